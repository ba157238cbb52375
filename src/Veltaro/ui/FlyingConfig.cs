namespace Veltaro.UI.Components;

/// <summary>
/// The curved path of a flying star, authored as four points A to D. <see cref="Init"/> moves the shape so that A
/// lands on the given offset (all scaled by 1/100), with the end shifted sideways; <see cref="Get"/> walks it.
/// </summary>
public sealed class FlyingConfig : Component
{
    public Transform? A;
    public Transform? B;
    public Transform? C;
    public Transform? D;
    public float spacing = 10f;
    public float duration = 1f;
    public bool alignToLeftBottom;
    public Vector3 p0;
    public Vector3 p1;
    public Vector3 p2;
    public Vector3 p3;

    private Vector3 Local(Transform? t, string name)
    {
        if (t != null && t.IsAlive)
            return t.localPosition;
        GameDebug.LogWarning("FlyingConfig on '" + gameObject.Path + "': point " + name + " is not set; the origin is used.");
        return Vector3.Zero;
    }

    public void Init(float z, Vector3 offset, Vector3 offsetX)
    {
        Vector3 o = offset / 100f;
        Vector3 a = Local(A, "A") / 100f - o;
        p0 = new Vector3(o.X, o.Y, z);
        Vector3 b = Local(B, "B") / 100f - a;
        Vector3 c = Local(C, "C") / 100f - a;
        Vector3 d = Local(D, "D") / 100f - a + offsetX / 100f;
        p1 = new Vector3(b.X, b.Y, z);
        p2 = new Vector3(c.X, c.Y, z);
        p3 = new Vector3(d.X, d.Y, z);
    }

    /// <summary>The point at progress <paramref name="delta"/> (0..1).</summary>
    public Vector3 Get(float delta) => Curve(p0, p1, p2, p3, delta);

    /// <summary>
    /// The cubic Bezier point of the four control points, pulled towards the last segment once more, which makes
    /// the second half of the path hug the end.
    /// </summary>
    public static Vector3 Curve(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float t)
    {
        Vector3 l1 = Vector3.Lerp(p0, p1, t), l2 = Vector3.Lerp(p1, p2, t), l3 = Vector3.Lerp(p2, p3, t);
        Vector3 l4 = Vector3.Lerp(l1, l2, t), l5 = Vector3.Lerp(l2, l3, t);
        return Vector3.Lerp(Vector3.Lerp(l4, l5, t), l3, t);
    }

    public override string ToString() => string.Format(CultureInfo.InvariantCulture, "p0{0}, p1{1}, p2{2}, p3{3}", p0, p1, p2, p3);
}
