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
        Arrange(go.AddComponent<HorizontalLayoutGroup>(), spacing, alignment, padding, controlWidth, controlHeight, expandWidth, expandHeight);

    /// <summary>Lays the children of <paramref name="go"/> out top to bottom.</summary>
    public static VerticalLayoutGroup Column(GameObject go, float spacing, TextAnchor alignment, RectOffset padding = default,
        bool controlWidth = false, bool controlHeight = false, bool expandWidth = false, bool expandHeight = false) =>
        Arrange(go.AddComponent<VerticalLayoutGroup>(), spacing, alignment, padding, controlWidth, controlHeight, expandWidth, expandHeight);

    private static T Arrange<T>(T group, float spacing, TextAnchor alignment, RectOffset padding,
        bool controlWidth, bool controlHeight, bool expandWidth, bool expandHeight) where T : HorizontalOrVerticalLayoutGroup
    {
        group.spacing = spacing;
        group.padding = padding;
        group.childAlignment = alignment;
        group.childControlWidth = controlWidth;
        group.childControlHeight = controlHeight;
        group.childForceExpandWidth = expandWidth;
        group.childForceExpandHeight = expandHeight;
        return group;
    }
}
