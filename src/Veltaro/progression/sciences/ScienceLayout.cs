namespace Veltaro.Sciences.Components;

/// <summary>
/// The geometry of a tech tree, apart from any scene object so it can be checked on its own: the tree's size, the
/// fit/full zoom, and the elbowed connections between a science and the sciences that need it. Tree space is y-up
/// with the origin at the tree's top-left corner; a node's position is its top-left corner (x ≥ 0, y ≤ 0).
/// </summary>
public static class ScienceLayout
{
    /// <summary>One node: its science, place, size, the rectangle lines avoid, and its links.</summary>
    public sealed record Node(int Id, Vector2 Position, Vector2 Size, Vector2 Range, int[] Prefix)
    {
        public float X => Position.X;
        public float Y => Position.Y;
        public float W => Size.X;
        public float H => Size.Y;

        public float RangeLeft => X + W / 2 - Range.X / 2;
        public float RangeRight => RangeLeft + Range.X;
        public float RangeTop => Y - H / 2 + Range.Y / 2;
        public float RangeBottom => RangeTop - Range.Y;
    }

    /// <summary>One straight piece of a connection: its top-left corner and size.</summary>
    public readonly record struct Piece(int From, int To, Vector2 Position, Vector2 Size, bool Vertical);

    /// <summary>The tree's size: the rightmost and lowest node plus a node, the height at least <paramref name="minHeight"/>.</summary>
    public static Vector2 TreeSize(IReadOnlyList<Node> nodes, Vector2 nodeSize, float barHeight, float minHeight)
    {
        float right = 0, bottom = 0;
        foreach (Node n in nodes)
        {
            right = MathF.Max(right, n.X);
            bottom = MathF.Min(bottom, n.Y);
        }
        float width = MathF.Abs(right) + nodeSize.X;
        float height = MathF.Max(MathF.Abs(bottom) + nodeSize.Y + barHeight, minHeight);
        return new Vector2(width, height);
    }

    /// <summary>
    /// The zoom of the tree: full size (<paramref name="value"/> above 0.5) keeps <paramref name="baseScale"/>; fit
    /// shrinks the tree by the dialog's width or height when it does not fit (by the width when only the width is
    /// too small), and never enlarges it.
    /// </summary>
    public static (float Scale, Vector2 Size) Zoom(float value, Vector2 dialog, float topHeight, float barHeight, Vector2 tree, float baseScale)
    {
        if (value > 0.5f)
            return (baseScale, tree);
        float sx = dialog.X / tree.X;
        float sy = (dialog.Y - topHeight - barHeight) / MathF.Max(1e-3f, tree.Y - barHeight);
        if (sx < 1 && sx >= sy)
            return (baseScale * sx, new Vector2(tree.X, tree.Y + (barHeight - sx * barHeight) / sx));
        if (sx <= sy && sy < 1)
            return (baseScale * sy, tree);
        // a tree too wide only (the height fits) is shrunk to the width as well
        if (sx < 1)
            return (baseScale * sx, tree);
        return (baseScale, tree);
    }

    /// <summary>Every connection of the tree: one per listed prerequisite, in node order (a prerequisite listed twice gives two).</summary>
    public static List<Piece> Lines(IReadOnlyList<Node> nodes, float g, float verticalWidth)
    {
        var pieces = new List<Piece>();
        foreach (Node start in nodes)
        {
            foreach (Node end in nodes)
            {
                foreach (int p in end.Prefix)
                {
                    if (p == start.Id)
                        Connect(nodes, start, end, g, verticalWidth, pieces);
                }
            }
        }
        return pieces;
    }

    private static List<Node> Dependants(IReadOnlyList<Node> nodes, Node s)
    {
        var list = new List<Node>();
        foreach (Node n in nodes)
        {
            if (Array.IndexOf(n.Prefix, s.Id) >= 0)
                list.Add(n);
        }
        return list;
    }

    private static List<Node> Prerequisites(IReadOnlyList<Node> nodes, Node e)
    {
        var list = new List<Node>();
        foreach (int id in e.Prefix)
        {
            foreach (Node n in nodes)
            {
                if (n.Id == id && !list.Contains(n))
                    list.Add(n);
            }
        }
        list.Sort((a, b) => b.Y.CompareTo(a.Y));
        return list;
    }

    /// <summary>How far a connection's end moves along the node, and how far its elbow, among the others that leave (or reach) it.</summary>
    private static (float Offset, float Shift) Fan(Node self, Node other, List<Node> siblings, float g)
    {
        if (siblings.Count <= 1 || other.Y == self.Y)
            return (0, 0);
        int k = 1, a = 0;
        bool up = other.Y > self.Y;
        foreach (Node d in siblings)
        {
            bool sameSide = up ? d.Y > self.Y : d.Y < self.Y;
            if (!sameSide)
                continue;
            if (other.X < d.X)
                k++;
            if (d.X == other.X && (up ? other.Y > d.Y : other.Y < d.Y))
            {
                k++;
                a++;
            }
        }
        return (up ? 2 * g * k : -2 * g * k, 2 * g * a);
    }

    private static void Connect(IReadOnlyList<Node> nodes, Node s, Node e, float g, float vw, List<Piece> pieces)
    {
        var exit = new Vector2(s.X + s.W / 2 + s.Range.X / 2, s.Y - s.H / 2 + g / 2);
        (float exitOffset, float startShift) = Fan(s, e, Dependants(nodes, s), g);
        exit.Y += exitOffset;
        var entry = new Vector2(e.X + e.W / 2 - e.Range.X / 2, e.Y - e.H / 2 + g / 2);
        (float entryOffset, float endShift) = Fan(e, s, Prerequisites(nodes, e), g);
        entry.Y += entryOffset;

        if (exit.Y == entry.Y)
        {
            pieces.Add(new Piece(s.Id, e.Id, exit, new Vector2(entry.X - exit.X, g), false));
            return;
        }
        float c = GetAutoWidth(nodes, exit, entry);
        float l1 = endShift + (c - startShift);
        pieces.Add(new Piece(s.Id, e.Id, exit, new Vector2(l1, g), false));
        pieces.Add(new Piece(s.Id, e.Id, new Vector2(exit.X + l1, MathF.Max(exit.Y, entry.Y)), new Vector2(vw, MathF.Abs(entry.Y - exit.Y) + g), true));
        float l3 = entry.X - exit.X - l1 - vw;
        pieces.Add(new Piece(s.Id, e.Id, new Vector2(entry.X - l3, entry.Y), new Vector2(l3, g), false));
    }

    /// <summary>
    /// Where the vertical piece of a connection stands, from the exit point: halfway, or clear of the first node
    /// in the way (before it when the exit is level with it or it starts a branch, after it when the entry is).
    /// </summary>
    public static float GetAutoWidth(IReadOnlyList<Node> nodes, Vector2 exit, Vector2 entry)
    {
        float minX = MathF.Min(exit.X, entry.X), maxX = MathF.Max(exit.X, entry.X);
        float minY = MathF.Min(exit.Y, entry.Y), maxY = MathF.Max(exit.Y, entry.Y);
        Node? first = null, last = null;
        foreach (Node n in nodes)
        {
            bool inScope = false;
            foreach (float cx in new[] { n.RangeLeft, n.RangeRight })
            {
                foreach (float cy in new[] { n.RangeTop, n.RangeBottom })
                {
                    if (cx > minX && cx < maxX && cy > minY && cy < maxY)
                        inScope = true;
                }
            }
            if (!inScope)
                continue;
            if (first == null || n.RangeLeft < first.RangeLeft)
                first = n;
            if (last == null || n.RangeRight > last.RangeRight)
                last = n;
        }
        float a = first?.RangeLeft ?? 0, b = last?.RangeRight ?? 0;
        if (first != null && a != 0 && exit.X < a
            && ((exit.Y < first.RangeTop && exit.Y > first.RangeBottom) || first.Prefix.Length == 0))
            return (a - exit.X) / 2;
        if (last != null && b != 0 && entry.X > b
            && ((entry.Y < last.RangeTop && entry.Y > last.RangeBottom) || Dependants(nodes, last).Count == 0))
            return b - exit.X + (entry.X - b) / 2;
        return (entry.X - exit.X) / 2;
    }
}
