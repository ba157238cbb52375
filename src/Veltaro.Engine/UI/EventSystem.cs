using System.Numerics;

namespace Veltaro.Engine.UI;

/// <summary>
/// Routes the mouse to the user interface. Every frame, before the components' Update, it finds the topmost
/// raycast-target graphic under the pointer (highest canvas sort order first, then the last drawn) and sends
/// enter/exit, down, up, click, drag and scroll events to the nearest handler up the hierarchy. After
/// LateUpdate it runs the layout pass. One instance per engine session, created with the first canvas.
/// </summary>
/// <remarks>
/// The hit test is kept from the frame before while the pointer stands still and nothing changed under it
/// (<see cref="SceneChanges"/>): no change of the scene's make-up, and no transform moved whose subtree covered the
/// pointer at the last hit test or covers it now (each visited subtree's world bounds are kept from the hit test). So a
/// still pointer over an idle screen costs no walk of the interface, even while something pulses elsewhere. A press, a
/// release or a scroll always hit-tests afresh, and so does a frame after a hit that asked a raycast filter whose answer
/// may change unseen (a sprite's alpha, a polygon).
/// </remarks>
public sealed class EventSystem : IEngineSystem
{
    /// <summary>Runs before other systems so that handlers see this frame's pointer first.</summary>
    public const int SystemOrder = -1000;

    private static readonly Action<IPointerEnterHandler, PointerEventData> EnterFn = static (h, d) => h.OnPointerEnter(d);
    private static readonly Action<IPointerExitHandler, PointerEventData> ExitFn = static (h, d) => h.OnPointerExit(d);
    private static readonly Action<IPointerDownHandler, PointerEventData> DownFn = static (h, d) => h.OnPointerDown(d);
    private static readonly Action<IPointerUpHandler, PointerEventData> UpFn = static (h, d) => h.OnPointerUp(d);
    private static readonly Action<IPointerClickHandler, PointerEventData> ClickFn = static (h, d) => h.OnPointerClick(d);
    private static readonly Action<IInitializePotentialDragHandler, PointerEventData> InitDragFn = static (h, d) => h.OnInitializePotentialDrag(d);
    private static readonly Action<IBeginDragHandler, PointerEventData> BeginDragFn = static (h, d) => h.OnBeginDrag(d);
    private static readonly Action<IDragHandler, PointerEventData> DragFn = static (h, d) => h.OnDrag(d);
    private static readonly Action<IEndDragHandler, PointerEventData> EndDragFn = static (h, d) => h.OnEndDrag(d);
    private static readonly Action<IDropHandler, PointerEventData> DropFn = static (h, d) => h.OnDrop(d);
    private static readonly Action<IScrollHandler, PointerEventData> ScrollFn = static (h, d) => h.OnScroll(d);

    private readonly PointerEventData _pointer;
    private readonly List<Canvas> _canvases = new();
    private long _canvasesVersion = long.MinValue;
    private readonly List<RaycastResult> _hits = new();
    private readonly List<GameObject> _passHits = new();
    private readonly List<GameObject> _passPressed = new();
    private RaycastResult _current;
    private float _pressScale = 1f;
    private int _depth;

    // what the kept hit test was made for: the pointer position and the scene version, and whether a filter that may
    // answer otherwise without a scene change was asked
    private Vector2 _hitAt = new(float.NaN, float.NaN);
    private long _hitVersion = long.MinValue;
    private bool _hitVolatile = true;
    private readonly List<Transform> _moved = new();
    private bool _recordBounds;
    private long _hitStamp;

    // numbers every hit test of the pointer in the process, so a transform's stamp from an earlier session never matches
    private static long s_hitStamps;

    /// <summary>Hit tests of the pointer made so far (a frame that keeps the last one makes none).</summary>
    public long PointerHitTests { get; private set; }

    /// <summary>Walks of the interface made so far to list the drawn canvases (a frame of a still scene makes none).</summary>
    public long CanvasListings { get; private set; }

    private EventSystem() => _pointer = new PointerEventData(this);

    /// <summary>The event system of the running engine session, or null before the first canvas.</summary>
    public static EventSystem? current => EngineCore.GetSystem<EventSystem>();

    /// <summary>The session's event system, created and registered when missing.</summary>
    public static EventSystem Ensure()
    {
        EventSystem? es = current;
        if (es == null)
        {
            es = new EventSystem();
            EngineCore.AddSystem(es);
        }
        return es;
    }

    public int Order => SystemOrder;

    /// <summary>Pointer travel (in reference pixels, scaled by the pressed canvas) before a press becomes a drag.</summary>
    public int pixelDragThreshold = 5;

    /// <summary>Seconds within which a second press on the same object counts as a double click.</summary>
    public float doubleClickTime = 0.3f;

    /// <summary>The mouse pointer's event data (state of the current press).</summary>
    public PointerEventData pointer => _pointer;

    /// <summary>The topmost blocking hit under the pointer this frame.</summary>
    public RaycastResult currentRaycast => _current;

    internal UiDrawer Drawer { get; } = new();

    internal LayoutSystem Layout { get; } = new();

    /// <summary>True when the pointer is over a raycast-target graphic (ordinary or pass-through).</summary>
    public bool IsPointerOverGameObject() => _current.isValid || _passHits.Count > 0;

    /// <summary>Same as <see cref="IsPointerOverGameObject()"/>: there is one pointer, whatever its id.</summary>
    public bool IsPointerOverGameObject(int pointerId) => IsPointerOverGameObject();

    public void PreUpdate()
    {
        CollectCanvases();
        for (int i = 0; i < _canvases.Count; i++)
            _canvases[i].UpdatePlacement();
        ProcessMouse();
    }

    public void PostUpdate()
    {
        Layout.RunChanged();
    }

    // ---- raycasting ----

    /// <summary>Every raycast-target graphic under a screen point, topmost first.</summary>
    public void RaycastAll(Vector2 screenPoint, List<RaycastResult> results)
    {
        results.Clear();
        CollectCanvases();
        RaycastInto(screenPoint);
        for (int i = _hits.Count - 1; i >= 0; i--)
            results.Add(_hits[i]);
    }

    public void RaycastAll(PointerEventData eventData, List<RaycastResult> results) => RaycastAll(eventData.position, results);

    /// <summary>The topmost blocking graphic under a screen point (pass-through graphics skipped).</summary>
    public RaycastResult Raycast(Vector2 screenPoint)
    {
        CollectCanvases();
        RaycastInto(screenPoint);
        return TopBlocking(recordPassThrough: false);
    }

    private RaycastResult TopBlocking(bool recordPassThrough)
    {
        if (recordPassThrough)
            _passHits.Clear();
        for (int i = _hits.Count - 1; i >= 0; i--)
        {
            RaycastResult h = _hits[i];
            if (h.graphic != null && h.graphic.passThrough)
            {
                if (recordPassThrough)
                    _passHits.Add(h.gameObject!);
                continue;
            }
            return h;
        }
        return default;
    }

    /// <summary>The root canvases that draw this frame, in draw order.</summary>
    internal List<Canvas> DrawnCanvases()
    {
        CollectCanvases();
        return new List<Canvas>(_canvases);
    }

    /// <summary>The root canvases that draw this frame, in draw order (as the engine's draw pass orders them).</summary>
    private void CollectCanvases()
    {
        // what the walk finds changes only with the scene's make-up (an object switched on or off, made, destroyed
        // or moved in the hierarchy, a component enabled, a canvas's sort order), so a still scene keeps its list
        if (_canvasesVersion == SceneChanges.Version)
            return;
        _canvasesVersion = SceneChanges.Version;
        CanvasListings++;
        _canvases.Clear();
        IReadOnlyList<GameObject> roots = EngineCore.RootObjects;
        var collector = new CanvasCollector(_canvases);
        for (int i = 0; i < roots.Count; i++)
            DrawnTree.Walk(roots[i], ref collector);
        // Stable insertion sort by sort order keeps hierarchy order among equals.
        for (int i = 1; i < _canvases.Count; i++)
        {
            Canvas c = _canvases[i];
            int j = i - 1;
            while (j >= 0 && _canvases[j].sortingOrder > c.sortingOrder)
            {
                _canvases[j + 1] = _canvases[j];
                j--;
            }
            _canvases[j + 1] = c;
        }
    }

    /// <summary>Keeps the canvases among the drawn drawables.</summary>
    private readonly struct CanvasCollector(List<Canvas> canvases) : IDrawnVisitor
    {
        public void Visit(IDrawable drawable)
        {
            if (drawable is Canvas c)
                canvases.Add(c);
        }
    }

    private void RaycastInto(Vector2 p)
    {
        _hits.Clear();
        for (int i = 0; i < _canvases.Count; i++)
        {
            Canvas canvas = _canvases[i];
            if (canvas.gameObject.transform is not RectTransform rt)
                continue;
            _depth = 0;
            Matrix3x2 world = rt.LocalMatrix(Vector2.Zero, Vector2.Zero, false, out Vector2 size);
            RaycastNode(canvas.gameObject, world, size, rt.pivot, p, canvas);
        }
    }

    /// <summary>The pointer's own hit test: every subtree it reaches keeps its world bounds with this test's number.</summary>
    private void PointerRaycast(Vector2 p)
    {
        _hitStamp = Interlocked.Increment(ref s_hitStamps);
        _recordBounds = true;
        try
        {
            RaycastInto(p);
        }
        finally
        {
            _recordBounds = false;
        }
    }

    /// <summary>
    /// Whether a transform moved since the last look could change the hit at <paramref name="p"/>: one the last hit test
    /// reached whose subtree covered the point then (by its kept bounds) or covers it now. A transform the hit test did
    /// not reach (switched off, in a group that lets rays through, clipped away from the point) cannot be hit there
    /// until the make-up or a clipping ancestor changes, which is seen on its own. The bounds of those that stay clear
    /// are brought up to date.
    /// </summary>
    private bool MovedUnderPointer(Vector2 p)
    {
        for (int i = 0; i < _moved.Count; i++)
        {
            Transform t = _moved[i];
            if (t._hitStamp != _hitStamp || t._destroyed)
                continue;
            if (t._hitBounds.Contains(p))
                return true;
            HitBox now = default;
            if (t is RectTransform rt)
            {
                RectF r = rt.rect;
                SubtreeBounds(t.gameObject, UiMath.WorldMatrix(t), new Vector2(r.Width, r.Height), rt.pivot, ref now);
            }
            else
            {
                SubtreeBounds(t.gameObject, UiMath.WorldMatrix(t), Vector2.Zero, Vector2.Zero, ref now);
            }
            if (now.Contains(p))
                return true;
            t._hitBounds = now;
        }
        return false;
    }

    private static void SubtreeBounds(GameObject go, in Matrix3x2 world, Vector2 size, Vector2 pivot, ref HitBox box)
    {
        box.Add(world, -pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);
        IReadOnlyList<GameObject> children = go.Children;
        for (int i = 0; i < children.Count; i++)
        {
            if (UiMath.ShownChild(children[i], size, pivot, world, false, out Matrix3x2 childWorld, out Vector2 childSize, out Vector2 childPivot))
                SubtreeBounds(children[i], childWorld, childSize, childPivot, ref box);
        }
    }

    private void RaycastNode(GameObject go, in Matrix3x2 world, Vector2 size, Vector2 pivot, Vector2 p, Canvas canvas) =>
        RaycastNode(go, world, size, pivot, p, canvas, out _);

    private void RaycastNode(GameObject go, in Matrix3x2 world, Vector2 size, Vector2 pivot, Vector2 p, Canvas canvas, out HitBox bounds)
    {
        bounds = default;
        IReadOnlyList<Component> comps = go.Components;
        bool clips = false, targets = false;
        for (int i = 0; i < comps.Count; i++)
        {
            Component c = comps[i];
            if (!c._enabledHooked)
                continue;
            if (c is CanvasGroup g && !g.blocksRaycasts)
                return; // the whole subtree lets the pointer through
            if (c is Mask or RectMask2D)
                clips = true;
            else if (c is Graphic gr && gr.raycastTarget)
                targets = true;
        }
        if (_recordBounds)
            bounds.Add(world, -pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);
        bool inside = false;
        if (clips || targets)
        {
            var local = new RectF(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);
            if (local.Width > 0 && local.Height > 0 && Matrix3x2.Invert(world, out Matrix3x2 inv))
                inside = local.Contains(Vector2.Transform(p, inv));
        }
        if (targets)
        {
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is not Graphic gr || !gr._enabledHooked || !gr.raycastTarget)
                    continue;
                _depth++;
                if (inside && !_hitVolatile && HasChangingFilter(comps))
                    _hitVolatile = true;
                if (inside && SafeRaycast(gr, p))
                {
                    _hits.Add(new RaycastResult
                    {
                        gameObject = go,
                        graphic = gr,
                        canvas = canvas,
                        sortingOrder = canvas.sortingOrder,
                        depth = _depth,
                        screenPosition = p,
                        worldPosition = new Vector3(p, 0),
                    });
                }
            }
        }
        if (!(clips && !inside)) // masked children cannot be hit outside the mask
        {
            IReadOnlyList<GameObject> children = go.Children;
            for (int i = 0; i < children.Count; i++)
            {
                if (!UiMath.ShownChild(children[i], size, pivot, world, false, out Matrix3x2 childWorld, out Vector2 childSize, out Vector2 childPivot))
                    continue;
                RaycastNode(children[i], childWorld, childSize, childPivot, p, canvas, out HitBox childBounds);
                bounds.Add(childBounds);
            }
        }
        if (_recordBounds)
        {
            go.transform._hitBounds = bounds;
            go.transform._hitStamp = _hitStamp;
        }
    }

    /// <summary>An enabled raycast filter whose answer may change without a scene change (all but a plain image).</summary>
    private static bool HasChangingFilter(IReadOnlyList<Component> comps)
    {
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is ICanvasRaycastFilter && comps[i]._enabledHooked
                && !(comps[i] is Image image && image.alphaHitTestMinimumThreshold <= 0))
                return true;
        }
        return false;
    }

    private static bool SafeRaycast(Graphic g, Vector2 p)
    {
        try
        {
            return g.Raycast(p);
        }
        catch (Exception e)
        {
            Log.Exception(e, $"Raycast filter of '{g.gameObject.Path}'");
            return false;
        }
    }

    // ---- pointer processing ----

    private void ProcessMouse()
    {
        PointerEventData d = _pointer;
        d.Reset();
        d.position = Input.mousePosition;
        d.delta = Input.mouseDelta;
        d.scrollDelta = new Vector2(0, Input.mouseScrollDelta);
        d.button = InputButton.Left;
        bool pressOrScroll = Input.GetMouseButtonDown(0) || Input.GetMouseButtonUp(0) || d.IsScrolling();
        SceneChanges.TakeMoved(_moved);
        if (pressOrScroll || _hitVolatile || d.position != _hitAt || SceneChanges.Version != _hitVersion || MovedUnderPointer(d.position))
        {
            _hitVolatile = false;
            PointerRaycast(d.position);
            _current = TopBlocking(recordPassThrough: true);
            _hitAt = d.position;
            _hitVersion = SceneChanges.Version;
            PointerHitTests++;
        }
        d.pointerCurrentRaycast = _current;
        GameObject? over = _current.gameObject;

        ProcessHover(d, over);
        if (Input.GetMouseButtonDown(0))
            ProcessPress(d, over);
        if (Input.GetMouseButton(0))
            ProcessDrag(d);
        if (Input.GetMouseButtonUp(0))
            ProcessRelease(d, over);
        if (d.IsScrolling() && over != null)
            ExecuteHierarchy(over, d, ScrollFn);
    }

    private void ProcessPress(PointerEventData d, GameObject? over)
    {
        d.eligibleForClick = true;
        d.dragging = false;
        d.useDragThreshold = true;
        d.pressPosition = d.position;
        d.pointerPressRaycast = _current;
        GameObject? pressed = ExecuteHierarchy(over, d, DownFn) ?? GetEventHandler<IPointerClickHandler>(over);
        double now = Time.unscaledTime;
        d.clickCount = pressed != null && pressed == d.lastPress && now - d.clickTime < doubleClickTime ? d.clickCount + 1 : 1;
        d.clickTime = now;
        d.pointerPress = pressed;
        d.rawPointerPress = over;
        d.pointerDrag = GetEventHandler<IDragHandler>(over);
        _pressScale = _current.canvas?.scaleFactor ?? 1f;
        if (d.pointerDrag != null)
            Execute(d.pointerDrag, d, InitDragFn);
        _passPressed.Clear();
        for (int i = 0; i < _passHits.Count; i++)
        {
            GameObject? h = ExecuteHierarchy(_passHits[i], d, DownFn) ?? GetEventHandler<IPointerClickHandler>(_passHits[i]);
            if (h != null && !_passPressed.Contains(h))
                _passPressed.Add(h);
        }
    }

    private void ProcessDrag(PointerEventData d)
    {
        GameObject? drag = d.pointerDrag;
        if (drag == null)
            return;
        if (!drag.IsAlive || !drag.activeInHierarchy)
        {
            // The dragged object went away mid-gesture: the drag ends without further events.
            d.pointerDrag = null;
            d.dragging = false;
            return;
        }
        if (!d.IsPointerMoving())
            return;
        if (!d.dragging)
        {
            float threshold = pixelDragThreshold * _pressScale;
            if (d.useDragThreshold && (d.position - d.pressPosition).LengthSquared() < threshold * threshold)
                return;
            Execute(drag, d, BeginDragFn);
            d.dragging = true;
            // A press that became a drag is never a click, even on an object that handles both.
            d.eligibleForClick = false;
        }
        if (d.pointerPress != drag)
        {
            // The press turned into a drag of something else (a list under a button): the press is over.
            Execute(d.pointerPress, d, UpFn);
            d.pointerPress = null;
            d.rawPointerPress = null;
            ReleasePassThrough(d, click: false);
        }
        if (d.pointerDrag != null)
            Execute(d.pointerDrag, d, DragFn);
    }

    private void ProcessRelease(PointerEventData d, GameObject? over)
    {
        Execute(d.pointerPress, d, UpFn);
        GameObject? clickHandler = GetEventHandler<IPointerClickHandler>(over);
        if (d.pointerPress != null && d.pointerPress == clickHandler && d.eligibleForClick)
            Execute(d.pointerPress, d, ClickFn);
        else if (d.pointerDrag != null && d.dragging && over != null)
            ExecuteHierarchy(over, d, DropFn);
        if (d.pointerDrag != null && d.dragging)
            Execute(d.pointerDrag, d, EndDragFn);
        ReleasePassThrough(d, click: d.eligibleForClick);
        d.eligibleForClick = false;
        d.lastPress = d.pointerPress;
        d.pointerPress = null;
        d.rawPointerPress = null;
        d.pointerDrag = null;
        d.dragging = false;
    }

    private void ReleasePassThrough(PointerEventData d, bool click)
    {
        for (int i = 0; i < _passPressed.Count; i++)
        {
            GameObject h = _passPressed[i];
            Execute(h, d, UpFn);
            if (click && IsPassThroughHandler(h))
                Execute(h, d, ClickFn);
        }
        _passPressed.Clear();
    }

    private bool IsPassThroughHandler(GameObject h)
    {
        for (int i = 0; i < _passHits.Count; i++)
        {
            if (GetEventHandler<IPointerClickHandler>(_passHits[i]) == h)
                return true;
        }
        return false;
    }

    private static void ProcessHover(PointerEventData d, GameObject? newEnter)
    {
        if (newEnter == null || d.pointerEnter == null || !d.pointerEnter.IsAlive)
        {
            for (int i = 0; i < d.hovered.Count; i++)
                Execute(d.hovered[i], d, ExitFn);
            d.hovered.Clear();
            d.pointerEnter = null;
            if (newEnter == null)
                return;
        }
        if (d.pointerEnter == newEnter)
            return;
        GameObject? common = CommonRoot(d.pointerEnter, newEnter);
        for (GameObject? t = d.pointerEnter; t != null && t != common; t = t.parent)
        {
            Execute(t, d, ExitFn);
            d.hovered.Remove(t);
        }
        d.pointerEnter = newEnter;
        for (GameObject? t = newEnter; t != null && t != common; t = t.parent)
        {
            Execute(t, d, EnterFn);
            d.hovered.Add(t);
        }
    }

    private static GameObject? CommonRoot(GameObject? a, GameObject? b)
    {
        if (a == null || b == null)
            return null;
        for (GameObject? x = a; x != null; x = x.parent)
        {
            for (GameObject? y = b; y != null; y = y.parent)
            {
                if (x == y)
                    return x;
            }
        }
        return null;
    }

    // ---- dispatch ----

    /// <summary>Calls the handler on every enabled component of that kind on the object; false when there is none.</summary>
    public static bool Execute<T>(GameObject? go, PointerEventData data, Action<T, PointerEventData> call) where T : class, IEventSystemHandler
    {
        if (go == null || !go.IsAlive)
            return false;
        bool any = false;
        IReadOnlyList<Component> comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not T handler || !comps[i]._enabledHooked)
                continue;
            any = true;
            try
            {
                call(handler, data);
            }
            catch (Exception e)
            {
                Log.Exception(e, $"{typeof(T).Name} of {comps[i]}");
            }
        }
        return any;
    }

    /// <summary>The nearest object from <paramref name="go"/> up its parents with an enabled handler of that kind.</summary>
    public static GameObject? GetEventHandler<T>(GameObject? go) where T : class, IEventSystemHandler
    {
        for (GameObject? g = go; g != null; g = g.parent)
        {
            if (!g.IsAlive)
                return null;
            IReadOnlyList<Component> comps = g.Components;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is T && comps[i]._enabledHooked)
                    return g;
            }
        }
        return null;
    }

    /// <summary>Sends the event to the nearest handler up the parents and returns its object (null when none handled it).</summary>
    public static GameObject? ExecuteHierarchy<T>(GameObject? go, PointerEventData data, Action<T, PointerEventData> call) where T : class, IEventSystemHandler
    {
        GameObject? h = GetEventHandler<T>(go);
        if (h != null)
            Execute(h, data, call);
        return h;
    }
}
