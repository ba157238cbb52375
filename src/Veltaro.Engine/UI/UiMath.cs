using System.Numerics;

namespace Veltaro.Engine.UI;

/// <summary>Affine helpers of the UI space.</summary>
internal static class UiMath
{
    /// <summary>
    /// A child's world matrix from its parent's (size and pivot of the parent's rect); also the child's own rect size
    /// and pivot (zero for plain transforms). <paramref name="drawing"/> includes the press scale (drawing only, not hit tests).
    /// </summary>
    public static Matrix3x2 ChildWorld(Transform child, Vector2 parentSize, Vector2 parentPivot, Matrix3x2 parentWorld, bool drawing,
        out Vector2 childSize, out Vector2 childPivot)
    {
        if (child is RectTransform crt)
        {
            childPivot = crt.pivot;
            return crt.LocalMatrix(parentSize, parentPivot, drawing, out childSize) * parentWorld;
        }
        Vector3 lp = child.localPosition;
        childSize = Vector2.Zero;
        childPivot = Vector2.Zero;
        return Trs(new Vector2(lp.X, lp.Y), child.localRotationZ, new Vector2(child.localScale.X, child.localScale.Y)) * parentWorld;
    }

    /// <summary>
    /// Whether a child takes part in drawing and hit tests (alive and switched on) and, when it does, its world matrix,
    /// rect size and pivot as <see cref="ChildWorld"/> gives them.
    /// </summary>
    public static bool ShownChild(GameObject child, Vector2 parentSize, Vector2 parentPivot, in Matrix3x2 parentWorld, bool drawing,
        out Matrix3x2 world, out Vector2 size, out Vector2 pivot)
    {
        if (child._destroyed || !child.activeSelf)
        {
            world = default;
            size = pivot = Vector2.Zero;
            return false;
        }
        world = ChildWorld(child.transform, parentSize, parentPivot, parentWorld, drawing, out size, out pivot);
        return true;
    }

    /// <summary>
    /// What a node's own enabled components do to it and its subtree: the alpha its group gives (from the parent's
    /// <paramref name="alpha"/>), whether it clips its children (a mask), whether its mask hides its own graphics,
    /// and whether its group lets the pointer through.
    /// </summary>
    public static float NodeLook(IReadOnlyList<Component> comps, float alpha, out bool clips, out bool hideGraphics, out bool letsThrough)
    {
        clips = hideGraphics = letsThrough = false;
        for (int i = 0; i < comps.Count; i++)
        {
            Component c = comps[i];
            if (!c._enabledHooked)
                continue;
            if (c is CanvasGroup g)
            {
                alpha = g.ignoreParentGroups ? g.alpha : alpha * g.alpha;
                letsThrough |= !g.blocksRaycasts;
            }
            else if (c is Mask m)
            {
                clips = true;
                hideGraphics |= !m.showMaskGraphic;
            }
            else if (c is RectMask2D)
            {
                clips = true;
            }
        }
        return alpha;
    }

    /// <summary>Scale, then rotate (degrees, counter-clockwise), then translate, as <see cref="Transform"/> applies them.</summary>
    public static Matrix3x2 Trs(Vector2 position, float rotationDegrees, Vector2 scale)
    {
        Matrix3x2 m = Matrix3x2.CreateScale(scale);
        if (rotationDegrees != 0)
            m *= Matrix3x2.CreateRotation(rotationDegrees * MathF.PI / 180f);
        m.M31 += position.X;
        m.M32 += position.Y;
        return m;
    }

    /// <summary>Local-to-world matrix of any transform, following the space parents up to the root.</summary>
    public static Matrix3x2 WorldMatrix(Transform t)
    {
        Matrix3x2 m = Matrix3x2.Identity;
        for (Transform? x = t; x != null; x = x.spaceParent)
        {
            Vector3 lp = x.localPosition;
            m *= Trs(new Vector2(lp.X, lp.Y), x.localRotationZ, new Vector2(x.localScale.X, x.localScale.Y));
        }
        return m;
    }
}
