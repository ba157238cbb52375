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
