namespace Veltaro;

/// <summary>
/// Puts a row or a column layout group on an object: the gap between the children, where they sit and the padding
/// around them. Unless a flag says otherwise each child keeps its own size and takes no share of the spare room.
/// </summary>
public static class Layouts
{
    /// <summary>Lays the children of <paramref name="go"/> out left to right.</summary>
    public static HorizontalLayoutGroup Row(GameObject go, float spacing, TextAnchor alignment, RectOffset padding = default,
        bool controlWidth = false, bool controlHeight = false, bool expandWidth = false, bool expandHeight = false) =>
        Arrange<HorizontalLayoutGroup>(go, spacing, alignment, padding, controlWidth, controlHeight, expandWidth, expandHeight);

    /// <summary>Lays the children of <paramref name="go"/> out top to bottom.</summary>
    public static VerticalLayoutGroup Column(GameObject go, float spacing, TextAnchor alignment, RectOffset padding = default,
        bool controlWidth = false, bool controlHeight = false, bool expandWidth = false, bool expandHeight = false) =>
        Arrange<VerticalLayoutGroup>(go, spacing, alignment, padding, controlWidth, controlHeight, expandWidth, expandHeight);

    private static T Arrange<T>(GameObject go, float spacing, TextAnchor alignment, RectOffset padding,
        bool controlWidth, bool controlHeight, bool expandWidth, bool expandHeight) where T : HorizontalOrVerticalLayoutGroup, new() =>
        (T)go.AddComponent(new T
        {
            spacing = spacing,
            padding = padding,
            childAlignment = alignment,
            childControlWidth = controlWidth,
            childControlHeight = controlHeight,
            childForceExpandWidth = expandWidth,
            childForceExpandHeight = expandHeight,
        });
}
