using System.Numerics;

namespace Veltaro.Engine.UI;

/// <summary>A value between a minimum and a maximum chosen by pressing or dragging along a bar.</summary>
public class Slider : Selectable, IDragHandler, IInitializePotentialDragHandler
{
    public enum Direction
    {
        LeftToRight,
        RightToLeft,
        BottomToTop,
        TopToBottom,
    }

    [Authored]
    private float _min, _max = 1f, _value;
    [Authored]
    private bool _wholeNumbers;
    [Authored]
    private Direction _direction = Direction.LeftToRight;

    /// <summary>Stretched from the start of the bar to the value.</summary>
    public RectTransform? fillRect;

    /// <summary>Placed at the value; its parent is the area the pointer is measured in.</summary>
    public RectTransform? handleRect;

    /// <summary>Raised with the new value whenever it changes (by code or by the pointer).</summary>
    public UiEvent<float> onValueChanged { get; private set; } = new();

    public Direction direction
    {
        get => _direction;
        set
        {
            _direction = value;
            UpdateVisuals();
        }
    }

    public float minValue
    {
        get => _min;
        set
        {
            _min = value;
            Set(_value, notify: true);
        }
    }

    public float maxValue
    {
        get => _max;
        set
        {
            _max = value;
            Set(_value, notify: true);
        }
    }

    /// <summary>Round the value to whole numbers.</summary>
    public bool wholeNumbers
    {
        get => _wholeNumbers;
        set
        {
            _wholeNumbers = value;
            Set(_value, notify: true);
        }
    }

    public float value
    {
        get => _wholeNumbers ? MathF.Round(_value) : _value;
        set => Set(value, notify: true);
    }

    /// <summary>The value as a fraction of the range (0 when the range is empty).</summary>
    public float normalizedValue
    {
        get => MathF.Abs(_max - _min) < 1e-6f ? 0 : Math.Clamp((value - _min) / (_max - _min), 0f, 1f);
        set => this.value = _min + (_max - _min) * Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Sets the value without raising <see cref="onValueChanged"/>.</summary>
    public void SetValueWithoutNotify(float v) => Set(v, notify: false);

    private void Set(float v, bool notify)
    {
        if (float.IsNaN(v))
            v = _min;
        float lo = MathF.Min(_min, _max), hi = MathF.Max(_min, _max);
        float nv = Math.Clamp(v, lo, hi);
        if (_wholeNumbers)
            nv = MathF.Round(nv);
        bool changed = nv != _value;
        _value = nv;
        UpdateVisuals();
        if (changed && notify)
            onValueChanged.Invoke(nv);
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        UpdateVisuals();
    }

    private int axis => _direction is Direction.LeftToRight or Direction.RightToLeft ? 0 : 1;

    private bool reversed => _direction is Direction.RightToLeft or Direction.TopToBottom;

    /// <summary>Stretches the fill and places the handle for the current value.</summary>
    public void UpdateVisuals()
    {
        float n = normalizedValue;
        int a = axis;
        if (fillRect != null)
        {
            Vector2 min = Vector2.Zero, max = Vector2.One;
            if (reversed)
                Set(ref min, a, 1 - n);
            else
                Set(ref max, a, n);
            fillRect.anchorMin = min;
            fillRect.anchorMax = max;
        }
        if (handleRect != null)
        {
            Vector2 min = Vector2.Zero, max = Vector2.One;
            float at = reversed ? 1 - n : n;
            Set(ref min, a, at);
            Set(ref max, a, at);
            handleRect.anchorMin = min;
            handleRect.anchorMax = max;
        }
    }

    private static void Set(ref Vector2 v, int axis, float value)
    {
        if (axis == 0)
            v.X = value;
        else
            v.Y = value;
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (eventData.button == InputButton.Left && isActiveAndEnabled && IsInteractable())
            UpdateDrag(eventData);
    }

    public virtual void OnDrag(PointerEventData eventData)
    {
        if (eventData.button == InputButton.Left && isActiveAndEnabled && IsInteractable())
            UpdateDrag(eventData);
    }

    /// <summary>The handle follows the pointer at once: no drag threshold.</summary>
    public virtual void OnInitializePotentialDrag(PointerEventData eventData) => eventData.useDragThreshold = false;

    private void UpdateDrag(PointerEventData eventData)
    {
        RectTransform? area = handleRect?.parent as RectTransform ?? fillRect?.parent as RectTransform ?? rectTransform;
        RectF r = area.rect;
        float length = axis == 0 ? r.Width : r.Height;
        if (length <= 0 || !RectTransformUtility.ScreenPointToLocalPointInRectangle(area, eventData.position, out Vector2 local))
            return;
        float t = axis == 0 ? (local.X - r.X) / r.Width : (local.Y - r.Y) / r.Height;
        t = Math.Clamp(t, 0f, 1f);
        normalizedValue = reversed ? 1 - t : t;
    }
}
