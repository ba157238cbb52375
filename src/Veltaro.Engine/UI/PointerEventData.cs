using System.Numerics;

namespace Veltaro.Engine.UI;

/// <summary>State of the pointer handed to every handler; one instance per pointer, reused between events.</summary>
public sealed class PointerEventData
{
    public PointerEventData(EventSystem? eventSystem) => this.eventSystem = eventSystem;

    public EventSystem? eventSystem { get; }

    /// <summary>-1 for the primary mouse button, -2 right, -3 middle (as touches would have 0, 1, ...).</summary>
    public int pointerId = -1;

    /// <summary>Pointer position, y-up screen pixels.</summary>
    public Vector2 position;

    /// <summary>Movement since the previous frame.</summary>
    public Vector2 delta;

    /// <summary>Where the current press started.</summary>
    public Vector2 pressPosition;

    /// <summary>Wheel movement of this frame (y positive away from the user).</summary>
    public Vector2 scrollDelta;

    public InputButton button;

    /// <summary>Presses in quick succession on the same object (2 for a double click).</summary>
    public int clickCount;

    /// <summary>Unscaled time of the last press.</summary>
    public double clickTime;

    public RaycastResult pointerCurrentRaycast;

    public RaycastResult pointerPressRaycast;

    /// <summary>The deepest object the pointer is over (the one that received the last enter).</summary>
    public GameObject? pointerEnter;

    /// <summary>The object that handled the press (down handler, or click handler when there is none).</summary>
    public GameObject? pointerPress;

    /// <summary>The object the press hit, whether it handles anything or not.</summary>
    public GameObject? rawPointerPress;

    /// <summary>The previous press object (for double clicks).</summary>
    public GameObject? lastPress;

    /// <summary>The object that receives the drag events of this press.</summary>
    public GameObject? pointerDrag;

    /// <summary>True once the pointer moved past the drag threshold (or at once when the drag handler turned the threshold off).</summary>
    public bool dragging;

    /// <summary>True while a release would still be a click (no drag began).</summary>
    public bool eligibleForClick;

    /// <summary>Handlers may turn the threshold off (a slider follows the pointer at once).</summary>
    public bool useDragThreshold = true;

    /// <summary>Objects the pointer is over, deepest first.</summary>
    public readonly List<GameObject> hovered = new();

    public bool used { get; private set; }

    public void Use() => used = true;

    internal void Reset() => used = false;

    public bool IsPointerMoving() => delta.LengthSquared() > 0;

    public bool IsScrolling() => scrollDelta.LengthSquared() > 0;

    /// <summary>The graphic's object under the pointer now.</summary>
    public GameObject? pointerCurrentRaycastObject => pointerCurrentRaycast.gameObject;

    public override string ToString() =>
        $"Pointer {pointerId} at {position} (press {pressPosition}, delta {delta}); over {pointerCurrentRaycast}; press {pointerPress?.Path ?? "-"}, drag {pointerDrag?.Path ?? "-"}{(dragging ? " (dragging)" : "")}";
}
