using System.Numerics;

namespace Veltaro.Engine.UI;

/// <summary>
/// A scroll view: the pointer drags <see cref="content"/> inside <see cref="viewport"/>, the wheel scrolls it,
/// and after a release it glides on and slows down (inertia). Movement is free, clamped to the content's
/// edges, or elastic (may overshoot while dragged, springs back after). The drag handlers are virtual so a
/// derived view can take over dragging (zooming with two fingers, for example).
/// </summary>
public class ScrollRect : Component, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    public enum MovementType
    {
        Unrestricted,
        Elastic,
        Clamped,
    }

    private Vector2 _velocity;
    private bool _dragging;
    private bool _scrolling;
    private Vector2 _pointerStartLocal;
    private Vector2 _contentStartPosition;
    private RectF _viewBounds, _contentBounds;
    private RectF _prevViewBounds, _prevContentBounds;
    private Vector2 _prevPosition;
    private bool _hasPrev;

    /// <summary>The moving rectangle, usually a child of the viewport.</summary>
    public RectTransform? content;

    /// <summary>The visible window; the own rectangle when not set.</summary>
    public RectTransform? viewport;

    /// <summary>
    /// How far past the content's edges (left, bottom, right, top, in the view's units) the view may be moved: room
    /// for what is drawn over the view's edges (bars), so that what lies along the content's edge can come clear of it.
    /// </summary>
    public Vector4 contentMargin;

    public bool horizontal = true;

    public bool vertical = true;

    public MovementType movementType = MovementType.Elastic;

    /// <summary>Spring time (seconds) of the elastic return.</summary>
    public float elasticity = 0.1f;

    public bool inertia = true;

    /// <summary>Share of the speed kept after one second of gliding.</summary>
    public float decelerationRate = 0.135f;

    /// <summary>Content movement (UI units) per wheel step.</summary>
    public float scrollSensitivity = 40f;

    /// <summary>Raised with <see cref="normalizedPosition"/> whenever the content moved or the view or content changed size.</summary>
    public UiEvent<Vector2> onValueChanged { get; private set; } = new();

    public RectTransform viewRect => viewport ?? this.Rect();

    /// <summary>Content speed in UI units per second.</summary>
    public Vector2 velocity
    {
        get => _velocity;
        set => _velocity = value;
    }

    /// <summary>True between a drag's begin and end.</summary>
    public bool isDragging => _dragging;

    public void StopMovement() => _velocity = Vector2.Zero;

    // ---- pointer ----

    public virtual void OnInitializePotentialDrag(PointerEventData eventData)
    {
        if (eventData.button != InputButton.Left)
            return;
        _velocity = Vector2.Zero;
    }

    public virtual void OnBeginDrag(PointerEventData eventData)
    {
        if (eventData.button != InputButton.Left || !isActiveAndEnabled || content == null)
            return;
        UpdateBounds();
        RectTransformUtility.ScreenPointToLocalPointInRectangle(viewRect, eventData.position, out _pointerStartLocal);
        _contentStartPosition = content.anchoredPosition;
        _dragging = true;
    }

    public virtual void OnDrag(PointerEventData eventData)
    {
        if (!_dragging || eventData.button != InputButton.Left || !isActiveAndEnabled || content == null)
            return;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(viewRect, eventData.position, out Vector2 local))
            return;
        UpdateBounds();
        Vector2 position = _contentStartPosition + (local - _pointerStartLocal);
        Vector2 offset = CalculateOffset(position - content.anchoredPosition);
        position += offset;
        if (movementType == MovementType.Elastic)
        {
            if (offset.X != 0)
                position.X -= RubberDelta(offset.X, _viewBounds.Width);
            if (offset.Y != 0)
                position.Y -= RubberDelta(offset.Y, _viewBounds.Height);
        }
        SetContentAnchoredPosition(position);
    }

    public virtual void OnEndDrag(PointerEventData eventData)
    {
        if (eventData.button != InputButton.Left)
            return;
        _dragging = false;
    }

    public virtual void OnScroll(PointerEventData eventData)
    {
        if (!isActiveAndEnabled || content == null)
            return;
        UpdateBounds();
        // Wheel away from the user shows what is above: the content moves down.
        Vector2 delta = eventData.scrollDelta;
        delta.Y = -delta.Y;
        if (vertical && !horizontal)
        {
            if (MathF.Abs(delta.X) > MathF.Abs(delta.Y))
                delta.Y = delta.X;
            delta.X = 0;
        }
        if (horizontal && !vertical)
        {
            if (MathF.Abs(delta.Y) > MathF.Abs(delta.X))
                delta.X = delta.Y;
            delta.Y = 0;
        }
        if (eventData.IsScrolling())
            _scrolling = true;
        Vector2 position = content.anchoredPosition + delta * scrollSensitivity;
        if (movementType == MovementType.Clamped)
            position += CalculateOffset(position - content.anchoredPosition);
        SetContentAnchoredPosition(position);
        UpdateBounds();
    }

    // ---- per frame ----

    protected internal override void OnEnable() => _hasPrev = false;

    protected internal override void OnDisable() => _velocity = Vector2.Zero;

    protected internal override void LateUpdate()
    {
        if (content == null)
            return;
        UpdateBounds();
        float dt = Time.unscaledDeltaTime;
        Vector2 offset = CalculateOffset(Vector2.Zero);
        if (dt > 0 && !_dragging && (offset != Vector2.Zero || _velocity != Vector2.Zero))
        {
            Vector2 position = content.anchoredPosition;
            for (int axis = 0; axis < 2; axis++)
            {
                float off = axis == 0 ? offset.X : offset.Y;
                float speed = axis == 0 ? _velocity.X : _velocity.Y;
                float p = axis == 0 ? position.X : position.Y;
                if (movementType == MovementType.Elastic && off != 0)
                {
                    float smooth = elasticity * (_scrolling ? 3f : 1f);
                    p = Damping.SmoothDamp(p, p + off, ref speed, smooth, dt);
                    if (MathF.Abs(speed) < 1)
                        speed = 0;
                }
                else if (inertia)
                {
                    speed *= MathF.Pow(decelerationRate, dt);
                    if (MathF.Abs(speed) < 1)
                        speed = 0;
                    p += speed * dt;
                }
                else
                {
                    speed = 0;
                }
                if (axis == 0)
                {
                    position.X = p;
                    _velocity.X = speed;
                }
                else
                {
                    position.Y = p;
                    _velocity.Y = speed;
                }
            }
            if (movementType == MovementType.Clamped)
            {
                offset = CalculateOffset(position - content.anchoredPosition);
                position += offset;
            }
            SetContentAnchoredPosition(position);
        }
        if (_dragging && inertia && dt > 0 && _hasPrev)
        {
            Vector2 newVelocity = (content.anchoredPosition - _prevPosition) / dt;
            _velocity = Vector2.Lerp(_velocity, newVelocity, MathF.Min(1f, dt * 10));
        }
        if (!_hasPrev || _viewBounds != _prevViewBounds || _contentBounds != _prevContentBounds || content.anchoredPosition != _prevPosition)
        {
            bool first = !_hasPrev;
            UpdatePrevData();
            if (!first)
                onValueChanged.Invoke(normalizedPosition);
        }
        _scrolling = false;
    }

    private void UpdatePrevData()
    {
        _prevPosition = content?.anchoredPosition ?? Vector2.Zero;
        _prevViewBounds = _viewBounds;
        _prevContentBounds = _contentBounds;
        _hasPrev = true;
    }

    // ---- position ----

    /// <summary>Scroll position per axis: 0 at the left/bottom end, 1 at the right/top end.</summary>
    public Vector2 normalizedPosition
    {
        get => new(horizontalNormalizedPosition, verticalNormalizedPosition);
        set
        {
            SetNormalizedPosition(value.X, 0);
            SetNormalizedPosition(value.Y, 1);
        }
    }

    public float horizontalNormalizedPosition
    {
        get => GetNormalizedPosition(0);
        set => SetNormalizedPosition(value, 0);
    }

    public float verticalNormalizedPosition
    {
        get => GetNormalizedPosition(1);
        set => SetNormalizedPosition(value, 1);
    }

    /// <summary>The scroll position on the axis (0 horizontal, 1 vertical); content no longer than the view is at 0 or 1.</summary>
    private float GetNormalizedPosition(int axis)
    {
        UpdateBounds();
        float contentSize = axis == 0 ? _contentBounds.Width : _contentBounds.Height;
        float viewSize = axis == 0 ? _viewBounds.Width : _viewBounds.Height;
        float viewMin = axis == 0 ? _viewBounds.X : _viewBounds.Y;
        float contentMin = axis == 0 ? _contentBounds.X : _contentBounds.Y;
        if (contentSize <= viewSize + 1e-3f)
            return viewMin > contentMin ? 1 : 0;
        return (viewMin - contentMin) / (contentSize - viewSize);
    }

    protected void SetNormalizedPosition(float value, int axis)
    {
        if (content == null)
            return;
        LayoutRebuilder.ForceRebuildLayoutImmediate(content);
        UpdateBounds();
        float hidden = axis == 0 ? _contentBounds.Width - _viewBounds.Width : _contentBounds.Height - _viewBounds.Height;
        float viewMin = axis == 0 ? _viewBounds.X : _viewBounds.Y;
        float contentMin = axis == 0 ? _contentBounds.X : _contentBounds.Y;
        float target = viewMin - value * hidden;
        Vector2 ap = content.anchoredPosition;
        float current = axis == 0 ? ap.X : ap.Y;
        float next = current + target - contentMin;
        if (MathF.Abs(next - current) <= 0.01f)
            return;
        if (axis == 0)
        {
            ap.X = next;
            _velocity.X = 0;
        }
        else
        {
            ap.Y = next;
            _velocity.Y = 0;
        }
        content.anchoredPosition = ap;
        UpdateBounds();
    }

    protected void SetContentAnchoredPosition(Vector2 position)
    {
        if (content == null)
            return;
        Vector2 ap = content.anchoredPosition;
        if (!horizontal)
            position.X = ap.X;
        if (!vertical)
            position.Y = ap.Y;
        if (position != ap)
        {
            content.anchoredPosition = position;
            UpdateBounds();
        }
    }

    // ---- bounds ----

    /// <summary>The view's rectangle and the content's bounds, both in the view's local space; content smaller than the view is padded to its size.</summary>
    protected void UpdateBounds()
    {
        RectTransform view = viewRect;
        _viewBounds = view.rect;
        if (content == null)
        {
            _contentBounds = default;
            return;
        }
        RectF cb = ContentBoundsInView(view);
        cb = new RectF(cb.X - contentMargin.X, cb.Y - contentMargin.Y, cb.Width + contentMargin.X + contentMargin.Z, cb.Height + contentMargin.Y + contentMargin.W);
        float w = cb.Width, h = cb.Height;
        float cx = cb.X + w * 0.5f, cy = cb.Y + h * 0.5f;
        Vector2 pivot = content.pivot;
        float excessX = _viewBounds.Width - w, excessY = _viewBounds.Height - h;
        if (excessX > 0)
        {
            cx -= excessX * (pivot.X - 0.5f);
            w = _viewBounds.Width;
        }
        if (excessY > 0)
        {
            cy -= excessY * (pivot.Y - 0.5f);
            h = _viewBounds.Height;
        }
        _contentBounds = new RectF(cx - w * 0.5f, cy - h * 0.5f, w, h);
    }

    private RectF ContentBoundsInView(RectTransform view)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        content!.GetWorldCorners(corners);
        Matrix3x2 toView = view.worldToLocalMatrix;
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        for (int i = 0; i < 4; i++)
        {
            Vector2 p = Vector2.Transform(new Vector2(corners[i].X, corners[i].Y), toView);
            x0 = MathF.Min(x0, p.X);
            y0 = MathF.Min(y0, p.Y);
            x1 = MathF.Max(x1, p.X);
            y1 = MathF.Max(y1, p.Y);
        }
        return new RectF(x0, y0, x1 - x0, y1 - y0);
    }

    /// <summary>How far the content must move (after moving by <paramref name="delta"/>) to be back inside its limits.</summary>
    protected Vector2 CalculateOffset(Vector2 delta)
    {
        Vector2 offset = Vector2.Zero;
        if (movementType == MovementType.Unrestricted)
            return offset;
        float minX = _contentBounds.X, maxX = _contentBounds.XMax, minY = _contentBounds.Y, maxY = _contentBounds.YMax;
        if (horizontal)
        {
            minX += delta.X;
            maxX += delta.X;
            float maxOffset = _viewBounds.XMax - maxX, minOffset = _viewBounds.X - minX;
            if (minOffset < -0.001f)
                offset.X = minOffset;
            else if (maxOffset > 0.001f)
                offset.X = maxOffset;
        }
        if (vertical)
        {
            minY += delta.Y;
            maxY += delta.Y;
            float maxOffset = _viewBounds.YMax - maxY, minOffset = _viewBounds.Y - minY;
            if (maxOffset > 0.001f)
                offset.Y = maxOffset;
            else if (minOffset < -0.001f)
                offset.Y = minOffset;
        }
        return offset;
    }

    private static float RubberDelta(float overStretching, float viewSize) =>
        viewSize <= 0 ? 0 : (1 - 1 / (MathF.Abs(overStretching) * 0.55f / viewSize + 1)) * viewSize * MathF.Sign(overStretching);
}
