using System.Numerics;

namespace Veltaro.Engine.UI;

/// <summary>Tints of a selectable's target graphic per state, faded over <see cref="fadeDuration"/>.</summary>
public struct ColorBlock
{
    public Color normalColor;
    public Color highlightedColor;
    public Color pressedColor;
    public Color disabledColor;
    public float fadeDuration;

    public static ColorBlock defaultColorBlock => new()
    {
        normalColor = Color.White,
        highlightedColor = new Color(245, 245, 245),
        pressedColor = new Color(200, 200, 200),
        disabledColor = new Color(200, 200, 200, 128),
        fadeDuration = 0.1f,
    };
}

public enum Transition
{
    None,
    ColorTint,
}

/// <summary>
/// Base of the controls a pointer presses: tracks hover and press, tints the target graphic per state,
/// and can shrink while pressed. Interaction is off when <see cref="interactable"/> is false or a canvas
/// group above says so.
/// </summary>
public class Selectable : Component, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    public enum SelectionState
    {
        Normal,
        Highlighted,
        Pressed,
        Disabled,
    }

    private bool _interactable = true;
    private Color _fromTint = Color.White, _toTint = Color.White;
    private float _tintTime = 1f;
    private float _scaleFrom = 1f, _scaleTo = 1f, _scaleTime = 1f;
    private SelectionState _shownState = SelectionState.Normal;
    private Graphic? _tinted;
    private RectTransform? _scaled;

    public Transition transition = Transition.ColorTint;

    public ColorBlock colors = ColorBlock.defaultColorBlock;

    /// <summary>The graphic that takes the state tints; the graphic on the same object when not set.</summary>
    public Graphic? targetGraphic;

    /// <summary>Scale of <see cref="pressScaleTarget"/> while pressed (1 for none); drawn only, hit tests keep the rest size.</summary>
    public float pressScale = 1f;

    /// <summary>Seconds the press scale takes to go in and out.</summary>
    public float pressScaleDuration = 0.1f;

    /// <summary>The rectangle that shrinks while pressed; the own one when not set.</summary>
    public RectTransform? pressScaleTarget;

    protected bool isPointerInside { get; private set; }

    protected bool isPointerDown { get; private set; }

    public bool interactable
    {
        get => _interactable;
        set => _interactable = value;
    }

    /// <summary>Interactable and no canvas group above switches interaction off.</summary>
    public bool IsInteractable() => _interactable && CanvasGroup.AllowsInteraction(gameObject);

    /// <summary>The state the control shows now.</summary>
    public SelectionState currentSelectionState
    {
        get
        {
            if (!IsInteractable())
                return SelectionState.Disabled;
            if (isPointerDown && isPointerInside)
                return SelectionState.Pressed;
            if (isPointerInside)
                return SelectionState.Highlighted;
            return SelectionState.Normal;
        }
    }

    public RectTransform rectTransform => this.Rect();

    protected internal override void Awake()
    {
        targetGraphic ??= GetComponent<Graphic>();
    }

    protected internal override void OnEnable()
    {
        _shownState = currentSelectionState;
        ApplyTintInstant(TintFor(_shownState));
    }

    protected internal override void OnDisable()
    {
        isPointerDown = false;
        isPointerInside = false;
        ApplyTintInstant(Color.White);
        if (_scaled != null)
            _scaled._drawScale = 1f;
        _scaleFrom = _scaleTo = 1f;
        _scaleTime = 1f;
    }

    protected internal override void Update()
    {
        SelectionState s = currentSelectionState;
        if (s != _shownState)
        {
            _shownState = s;
            StartTint(TintFor(s));
            float target = s == SelectionState.Pressed ? pressScale : 1f;
            if (target != _scaleTo)
            {
                _scaleFrom = CurrentScale();
                _scaleTo = target;
                _scaleTime = 0;
            }
        }
        float dt = Time.unscaledDeltaTime;
        if (_tintTime < 1f)
        {
            _tintTime = colors.fadeDuration <= 0 ? 1f : MathF.Min(1f, _tintTime + dt / colors.fadeDuration);
            ApplyTint(Color.Lerp(_fromTint, _toTint, _tintTime));
        }
        if (_scaleTime < 1f)
        {
            _scaleTime = pressScaleDuration <= 0 ? 1f : MathF.Min(1f, _scaleTime + dt / pressScaleDuration);
            RectTransform target = pressScaleTarget ?? rectTransform;
            if (_scaled != null && _scaled != target)
                _scaled._drawScale = 1f;
            _scaled = target;
            target._drawScale = CurrentScale();
        }
    }

    /// <summary>The draw scale now: an eased step from the previous to the target scale.</summary>
    private float CurrentScale()
    {
        float t = _scaleTime;
        float eased = 1 - (1 - t) * (1 - t); // ease out
        return _scaleFrom + (_scaleTo - _scaleFrom) * eased;
    }

    private Color TintFor(SelectionState s) => s switch
    {
        SelectionState.Highlighted => colors.highlightedColor,
        SelectionState.Pressed => colors.pressedColor,
        SelectionState.Disabled => colors.disabledColor,
        _ => colors.normalColor,
    };

    private void StartTint(Color to)
    {
        if (transition != Transition.ColorTint)
            return;
        _fromTint = _tinted?._tint ?? Color.White;
        _toTint = to;
        _tintTime = 0;
    }

    private void ApplyTintInstant(Color c)
    {
        _tintTime = 1f;
        _fromTint = _toTint = c;
        ApplyTint(transition == Transition.ColorTint ? c : Color.White);
    }

    private void ApplyTint(Color c)
    {
        if (_tinted != null && _tinted != targetGraphic)
            _tinted._tint = Color.White;
        _tinted = targetGraphic;
        if (_tinted != null)
            _tinted._tint = c;
    }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (eventData.button != InputButton.Left)
            return;
        isPointerDown = true;
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        if (eventData.button != InputButton.Left)
            return;
        isPointerDown = false;
    }

    public virtual void OnPointerEnter(PointerEventData eventData) => isPointerInside = true;

    public virtual void OnPointerExit(PointerEventData eventData) => isPointerInside = false;

    protected internal override void OnCloned(Component source)
    {
        _tinted = null;
        _scaled = null;
        _scaleFrom = _scaleTo = 1f;
        _scaleTime = 1f;
        _tintTime = 1f;
        isPointerDown = false;
        isPointerInside = false;
    }
}

/// <summary>A pressable control: raises <see cref="onClick"/> when released over itself, with a short shrink while held.</summary>
public class Button : Selectable, IPointerClickHandler
{
    public Button() => pressScale = 0.9f;

    /// <summary>Raised on a click while the button is interactable.</summary>
    public UiEvent onClick { get; private set; } = new();

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.button != InputButton.Left || !isActiveAndEnabled || !IsInteractable())
            return;
        onClick.Invoke();
    }

    protected internal override void OnCloned(Component source)
    {
        base.OnCloned(source);
        onClick = new UiEvent();
    }
}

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

    private float _min, _max = 1f, _value;
    private bool _wholeNumbers;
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

    protected internal override void OnCloned(Component source)
    {
        base.OnCloned(source);
        onValueChanged = new UiEvent<float>();
    }
}
