/*
 * Show stores the factory, binds the button and draws the icon; a tap reads that stored factory to
 * open the shared bubble at the icon. Start and Show both bind, so the tap is wired whichever runs
 * first.
 */
using Veltaro.Buildings.Components;

namespace Veltaro.Leaders.Components;

/// <summary>A small icon of a factory a leader is limited to; a tap opens the factory's information bubble beside it.</summary>
public sealed class GridBuildingBar : DisplayObject
{
    [NotAuthored]
    public Factory? factory;
    public Image? iconImage;
    public float maxImageSize = 200;

    /// <summary>Where the bubble opens, from the icon's centre.</summary>
    public Vector2 spacing = new(0, 60);

    public Button? button;
    private OnceListener _tap;

    protected override void Start() => Bind();

    private void Bind() => _tap.Bind(button, OnClick);

    public void Show(Factory f)
    {
        factory = f;
        Bind();
        Refresh();
    }

    public void Refresh()
    {
        if (iconImage != null && factory != null)
            Utils.LimitImage(iconImage, factory.GetIcon(), maxImageSize);
    }

    public void OnClick()
    {
        Factory? f = factory;
        if (f == null)
            return;
        Feedback.Ordinary();
        // Without an icon the bubble opens from this object's own rect.
        Vector3 at = (iconImage != null ? iconImage.rectTransform : this.Rect()).position;
        BubbleItemPanel.Show(new Vector2(at.X, at.Y), spacing, f.GetIcon(), f.Name, f.Description, string.Empty, null);
        // Passing this bar lets Raise walk up its parents to find the highest canvas order the
        // bubble must exceed.
        BubbleOverDialog.Raise(this);
    }

    public static GridBuildingBar Build(GameObject parent, string name, float size)
    {
        RectTransform rt = UiKit.Box(parent, name, new Vector2(size, size));
        GridBuildingBar bar = rt.gameObject.AddComponent<GridBuildingBar>();
        bar.button = UiKit.HitButton(rt.gameObject);
        bar.iconImage = BuildingUi.Icon(rt.gameObject, "Icon", new Vector2(size - 4, size - 4), Vector2.Zero);
        // Keeps the limit equal to the icon's box instead of the default 200: a size of 40 gives
        // 36.
        bar.maxImageSize = size - 4;
        return bar;
    }
}
