/*
 * Draws one factory as a list row: Build creates the row's objects and sizes them from the row's
 * height, and Show stores the factory that Refresh then reads, doing nothing while none is set.
 */
using Veltaro.Buildings.Components;

namespace Veltaro.Leaders.Components;

/// <summary>One factory of a leader's factory list: its icon and name.</summary>
public sealed class ShowBuildingBar : DisplayObject
{
    public Factory? factory;
    public Image? iconImage;
    public float maxImageSize = 200;
    public Text? nameImage;

    public void Show(Factory f)
    {
        factory = f;
        Refresh();
    }

    public void Refresh()
    {
        Factory? f = factory;
        if (f == null)
            return;
        if (iconImage != null)
            Utils.LimitImage(iconImage, f.GetIcon(), maxImageSize);
        if (nameImage != null)
            nameImage.text = f.Name;
    }

    public static ShowBuildingBar Build(GameObject parent, string name, Vector2 size)
    {
        RectTransform rt = BuildingUi.Inset(parent, name, size, Vector2.Zero);
        rt.gameObject.AddComponent<LayoutElement>().preferredHeight = size.Y;
        ShowBuildingBar bar = rt.gameObject.AddComponent<ShowBuildingBar>();
        float left = -size.X / 2;
        bar.iconImage = BuildingUi.Icon(rt.gameObject, "Icon", new Vector2(size.Y - 12, size.Y - 12), new Vector2(left + size.Y / 2, 0));
        // Replaces the default limit of 200 with the side of the icon's box, 78 for a row 90 high,
        // so Refresh passes LimitImage a limit that matches this row.
        bar.maxImageSize = size.Y - 12;
        bar.nameImage = BuildingUi.Label(rt.gameObject, "Name", new Vector2(size.X - size.Y - 20, 40), new Vector2(left + size.Y + (size.X - size.Y - 20) / 2, 0),
            string.Empty, UiKit.BodySize, Palette.Text, TextAnchor.MiddleLeft);
        return bar;
    }
}
