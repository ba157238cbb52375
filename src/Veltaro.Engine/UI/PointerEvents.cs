using System.Numerics;

namespace Veltaro.Engine.UI;

/// <summary>Marks a component that receives pointer events from the event system.</summary>
public interface IEventSystemHandler
{
}

public interface IPointerEnterHandler : IEventSystemHandler
{
    void OnPointerEnter(PointerEventData eventData);
}

public interface IPointerExitHandler : IEventSystemHandler
{
    void OnPointerExit(PointerEventData eventData);
}

public interface IPointerDownHandler : IEventSystemHandler
{
    void OnPointerDown(PointerEventData eventData);
}

public interface IPointerUpHandler : IEventSystemHandler
{
    void OnPointerUp(PointerEventData eventData);
}

/// <summary>Raised on release over the object that received the press, unless the press became a drag.</summary>
public interface IPointerClickHandler : IEventSystemHandler
{
    void OnPointerClick(PointerEventData eventData);
}

/// <summary>Raised on press for the object that would be dragged, before the drag threshold is reached.</summary>
public interface IInitializePotentialDragHandler : IEventSystemHandler
{
    void OnInitializePotentialDrag(PointerEventData eventData);
}

public interface IBeginDragHandler : IEventSystemHandler
{
    void OnBeginDrag(PointerEventData eventData);
}

public interface IDragHandler : IEventSystemHandler
{
    void OnDrag(PointerEventData eventData);
}

public interface IEndDragHandler : IEventSystemHandler
{
    void OnEndDrag(PointerEventData eventData);
}

/// <summary>Raised on the object under the pointer when a drag ends over it.</summary>
public interface IDropHandler : IEventSystemHandler
{
    void OnDrop(PointerEventData eventData);
}

public interface IScrollHandler : IEventSystemHandler
{
    void OnScroll(PointerEventData eventData);
}

public enum InputButton
{
    Left = 0,
    Right = 1,
    Middle = 2,
}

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

/// <summary>Listeners without arguments (a button's click).</summary>
/// <remarks>
/// Copies of an object made by instantiation start with no listeners; the code that builds a copy wires it.
/// A listener that throws is logged and the others still run.
/// </remarks>
public class UiEvent
{
    private readonly List<Action> _listeners = new();
    private Action[] _snapshot = [];
    private bool _dirty;

    public int listenerCount => _listeners.Count;

    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _listeners.Add(listener);
        _dirty = true;
    }

    public void RemoveListener(Action listener)
    {
        if (_listeners.Remove(listener))
            _dirty = true;
    }

    public void RemoveAllListeners()
    {
        _listeners.Clear();
        _dirty = true;
    }

    public void Invoke()
    {
        if (_dirty)
        {
            _snapshot = _listeners.ToArray();
            _dirty = false;
        }
        Action[] run = _snapshot;
        for (int i = 0; i < run.Length; i++)
        {
            try
            {
                run[i]();
            }
            catch (Exception e)
            {
                Log.Exception(e, "UI event listener");
            }
        }
    }
}

/// <summary>Listeners with one argument (a slider's value, a scroll view's position).</summary>
public class UiEvent<T>
{
    private readonly List<Action<T>> _listeners = new();
    private Action<T>[] _snapshot = [];
    private bool _dirty;

    public int listenerCount => _listeners.Count;

    public void AddListener(Action<T> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _listeners.Add(listener);
        _dirty = true;
    }

    public void RemoveListener(Action<T> listener)
    {
        if (_listeners.Remove(listener))
            _dirty = true;
    }

    public void RemoveAllListeners()
    {
        _listeners.Clear();
        _dirty = true;
    }

    public void Invoke(T value)
    {
        if (_dirty)
        {
            _snapshot = _listeners.ToArray();
            _dirty = false;
        }
        Action<T>[] run = _snapshot;
        for (int i = 0; i < run.Length; i++)
        {
            try
            {
                run[i](value);
            }
            catch (Exception e)
            {
                Log.Exception(e, "UI event listener");
            }
        }
    }
}
