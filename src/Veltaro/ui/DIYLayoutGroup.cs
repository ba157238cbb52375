namespace Veltaro.UI.Components;

/// <summary>
/// A container that places its shown rows by a fixed table: entry k of <see cref="layouts"/> holds the
/// positions for k + 1 rows, in units of <see cref="childSize"/>, which is also every row's size.
/// </summary>
public class DIYLayoutGroup : BaseContainer
{
    /// <summary>The positions of the rows for one row count.</summary>
    public sealed class LayoutNode
    {
        public Vector2[] layouts = [];
    }

    public Vector2 childSize;

    public LayoutNode[] layouts = [];

    /// <summary>Places and sizes the shown rows; a row count without a complete entry leaves them where they are.</summary>
    public void Layout()
    {
        int n = Count;
        if (n == 0)
            return;
        LayoutNode? node = n <= layouts.Length ? layouts[n - 1] : null;
        if (node == null || node.layouts.Length < n)
        {
            GameDebug.LogWarningFormat("DIYLayoutGroup '{0}' has no positions for {1} rows", gameObject.Path, n);
            return;
        }
        for (int i = 0; i < n; i++)
        {
            DisplayObject? row = this[i];
            if (row == null)
                continue;
            Vector2 at = node.layouts[i];
            row.localPosition = new Vector2(at.X * childSize.X, at.Y * childSize.Y);
            row.sizeDelta = childSize;
        }
    }
}
