using EventType = Veltaro.EventType;

namespace Veltaro.UI.Components;

/// <summary>
/// A scroll view whose content also zooms, by two fingers or the mouse wheel, around the point between the fingers
/// or under the mouse, within limits a scene can announce. A pinch zooms while a finger is held on the view; the wheel
/// zooms while the mouse is over the view (no button needs to be held), and a wheel turned elsewhere, over a dialog
/// for instance, leaves the view alone.
/// </summary>
public class ZoomableScrollRect : ScrollRect, IPointerDownHandler, IPointerUpHandler
{
    /// <summary>Zoom per unit of finger distance, over half the diagonal of the content.</summary>
    public const float PinchFactor = 3.5f;

    /// <summary>Zoom per unit of wheel turn.</summary>
    public const float WheelFactor = 0.5f;

    public Vector3 defaultScale = Vector3.One;
    public float scaleMin = 0.5f;
    public float scaleMax = 1.2f;
    public Vector2 mapSize;
    public float scaleValue = 1f;

    /// <summary>Raised with the zoom after each applied zoom.</summary>
    public UiEvent<float> OnZoom { get; private set; } = new();

    public Vector2 boxSize;
    public bool isInRange;
    public Vector3 lastScale;
    public int touchNum;

    private InputController? _input;
    private bool _listening;

    protected override void Start()
    {
        _input = InputController.Instance;
        if (_input == null)
            return;
        _input.Pinched += OnPinched;
        _input.MouseWheel += OnMouseWheel;
        if (content != null)
        {
            lastScale = content.localScale;
            mapSize = new Vector2(content.rect.Width, content.rect.Height);
        }
        // the zoom the content already has (an opening view may have set it before this starts)
        scaleValue = content != null && defaultScale.X != 0 ? content.localScale.X / defaultScale.X : 1f;
        boxSize = new Vector2(viewRect.rect.Width, viewRect.rect.Height);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        if (!_listening)
        {
            EventCenter.AddListener<float, float>(EventType.SetScaleMinMax, SetScaleMinMax);
            _listening = true;
        }
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        StopListening();
    }

    protected override void OnDestroy()
    {
        StopListening();
        if (_input != null)
        {
            _input.Pinched -= OnPinched;
            _input.MouseWheel -= OnMouseWheel;
            _input = null;
        }
    }

    private void StopListening()
    {
        if (!_listening)
            return;
        EventCenter.RemoveListener<float, float>(EventType.SetScaleMinMax, SetScaleMinMax);
        _listening = false;
    }

    /// <summary>Sets the zoom (within the limits) without moving the content; the caller places it.</summary>
    public void SetZoom(float zoom)
    {
        scaleValue = MathF.Max(MathF.Min(zoom, scaleMax), scaleMin);
        if (content == null)
            return;
        var s = new Vector3(defaultScale.X * scaleValue, defaultScale.Y * scaleValue, defaultScale.Z);
        content.localScale = s;
        lastScale = s;
        OnZoom.Invoke(scaleValue);
    }

    /// <summary>New limits, used from the next zoom on.</summary>
    public void SetScaleMinMax(float min, float max)
    {
        scaleMin = min;
        scaleMax = max;
    }

    public void OnPointerDown(PointerEventData eventData) => isInRange = true;

    public void OnPointerUp(PointerEventData eventData) => isInRange = false;

    /// <summary>Two fingers moved: zooms by the change of their distance around their midpoint.</summary>
    public void OnPinched(PinchInfo pinch)
    {
        if (!isInRange)
            return;
        float now = Vector2.Distance(pinch.touch1.currentPosition, pinch.touch2.currentPosition);
        float before = Vector2.Distance(pinch.touch1.previousPosition, pinch.touch2.previousPosition);
        float half = mapSize.Length() * 0.5f;
        if (half > 0)
            scaleValue += (now - before) * PinchFactor / half;
        Vector2 centre = (pinch.touch1.currentPosition + pinch.touch2.currentPosition) * 0.5f;
        ZoomScale(new Vector3(centre, 0));
    }

    /// <summary>
    /// The wheel turned: over the view (pressed or not) it zooms around the mouse within the limits; anywhere else it
    /// changes nothing.
    /// </summary>
    public void OnMouseWheel(WheelInfo wheel)
    {
        Vector2 mouse = Input.mousePosition;
        if (!isInRange && !IsOver(mouse))
            return;
        scaleValue += wheel.zoomAmount * WheelFactor;
        ApplyZoom(new Vector3(mouse, 0));
    }

    /// <summary>
    /// True when the topmost interface element under the screen point is this view or lies inside it, or is an
    /// overlay that hands its gestures to this view.
    /// </summary>
    public bool IsOver(Vector2 screenPoint)
    {
        EventSystem? events = EventSystem.current;
        if (events == null)
            return false;
        for (GameObject? g = events.Raycast(screenPoint).gameObject; g != null; g = g.parent)
        {
            if (g == gameObject)
                return true;
            foreach (Component c in g.Components)
            {
                if (c is IGestureRelay relay && c.enabled && relay.relayTarget == gameObject)
                    return true;
            }
        }
        return false;
    }

    /// <summary>
    /// Applies <see cref="scaleValue"/> (within the limits) around the screen point while a pointer is held on the
    /// view, keeping the content over the view.
    /// </summary>
    public void ZoomScale(Vector3 center)
    {
        if (isInRange)
            ApplyZoom(center);
    }

    private void ApplyZoom(Vector3 center)
    {
        if (content == null)
            return;
        scaleValue = MathF.Max(MathF.Min(scaleValue, scaleMax), scaleMin);
        var s = new Vector3(defaultScale.X * scaleValue, defaultScale.Y * scaleValue, defaultScale.Z);
        content.localScale = s;
        Vector3 p = content.localPosition;
        Vector3 d = center - content.position;
        Vector2 over = new Vector2(mapSize.X * s.X, mapSize.Y * s.Y) - boxSize;
        float x = Limit(p.X + d.X * (lastScale.X - s.X), over.X);
        float y = Limit(p.Y + d.Y * (lastScale.Y - s.Y), over.Y);
        content.localPosition = new Vector3(x, y, p.Z);
        lastScale = s;
        OnZoom.Invoke(scaleValue);
    }

    /// <summary>At most over/2, then at least -over/2: content smaller than the view ends at -over/2.</summary>
    private static float Limit(float v, float over) => MathF.Max(MathF.Min(v, over / 2), -over / 2);

    /// <summary>The fingers on the screen now (the mouse counts as one while pressed).</summary>
    protected virtual int TouchCount => _input != null && _input.ActiveTouchCount > 0 ? _input.ActiveTouchCount : Input.touchCount;

    public override void OnBeginDrag(PointerEventData eventData)
    {
        if (TouchCount >= 2)
            return;
        PlayDragSound();
        base.OnBeginDrag(eventData);
    }

    public override void OnDrag(PointerEventData eventData)
    {
        int touches = TouchCount;
        if (touches >= 2)
        {
            touchNum = touches;
            return;
        }
        if (touches == 1 && touchNum >= 2)
        {
            // One finger of a pinch lifted: start the drag afresh from here so the content does not jump.
            touchNum = 1;
            base.OnBeginDrag(eventData);
            return;
        }
        base.OnDrag(eventData);
    }

    /// <summary>The wheel zooms this view rather than scrolling it.</summary>
    public override void OnScroll(PointerEventData eventData)
    {
    }

    private static void PlayDragSound()
    {
        AudioClip? clip = Game.audios?.dragClip;
        AudioManager? audio = AudioManager.Instance;
        if (clip != null && audio != null)
            audio.PlayEffect(clip, 1f, 1f);
    }
}
