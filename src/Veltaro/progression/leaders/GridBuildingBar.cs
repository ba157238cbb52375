using System.Numerics;
using Veltaro.Buildings.Components;
using Veltaro.Engine;
using Veltaro.Engine.UI;
using Veltaro.UI.Components;

namespace Veltaro.Leaders.Components;

/// <summary>A small icon of a factory a leader is limited to; a tap opens the factory's information bubble beside it.</summary>
public sealed class GridBuildingBar : DisplayObject
{
    public Factory? factory;
    public Image? iconImage;
    public float maxImageSize = 200;

    /// <summary>Where the bubble opens, from the icon's centre.</summary>
    public Vector2 spacing = new(0, 60);

    public Button? button;
    private bool _bound;

    protected override void Start() => Bind();

    private void Bind()
    {
        if (_bound || button == null)
            return;
        _bound = true;
        button.onClick.AddListener(OnClick);
    }

    protected override void OnCloned(Component source)
    {
        base.OnCloned(source);
        _bound = false;
        factory = null;
    }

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
        Vector3 at = (iconImage != null ? iconImage.rectTransform : this.Rect()).position;
        BubbleItemPanel.Show(new Vector2(at.X, at.Y), spacing, f.GetIcon(), f.Name, f.Description, string.Empty, null);
        BubbleOverDialog.Raise(this);
    }

    public static GridBuildingBar Build(GameObject parent, string name, float size)
    {
        RectTransform rt = UiKit.Box(parent, name, new Vector2(size, size));
        GridBuildingBar bar = rt.gameObject.AddComponent<GridBuildingBar>();
        Image hit = rt.gameObject.AddComponent<Image>();
        hit.color = Color.White.WithAlpha(0.01f);
        bar.button = rt.gameObject.AddComponent<Button>();
        bar.button.targetGraphic = hit;
        bar.iconImage = BuildingUi.Icon(rt.gameObject, "Icon", new Vector2(size - 4, size - 4), Vector2.Zero);
        bar.maxImageSize = size - 4;
        return bar;
    }
}
