using System.Numerics;

namespace Veltaro.Engine.UI;

/// <summary>What a pointer ray hit: the topmost graphic under the pointer.</summary>
public struct RaycastResult
{
    public GameObject? gameObject;
    public Graphic? graphic;

    /// <summary>The root canvas the graphic is drawn by.</summary>
    public Canvas? canvas;

    public int sortingOrder;

    /// <summary>Position of the graphic in the draw order of its canvas (higher is on top).</summary>
    public int depth;

    public Vector2 screenPosition;

    public Vector3 worldPosition;

    public readonly bool isValid => gameObject != null;

    public override readonly string ToString() => gameObject == null ? "nothing" : $"{gameObject.Path} (canvas order {sortingOrder}, depth {depth})";
}
