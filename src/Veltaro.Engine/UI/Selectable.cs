using System.Numerics;

namespace Veltaro.Engine.UI;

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

    [Authored]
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
    public bool IsInteractable() => _interactable && GroupsAllowInteraction();

    // the groups' answer changes only with the scene's make-up (a group switched, added or moved, the control moved
    // in the hierarchy) or a group's own settings, which all count as a change: a still screen asks them once
    private long _groupsAskedAt = long.MinValue;
    private bool _groupsAllow;

    private bool GroupsAllowInteraction()
    {
        long version = SceneChanges.Version;
        if (version != _groupsAskedAt)
        {
            _groupsAllow = CanvasGroup.AllowsInteraction(gameObject);
            _groupsAskedAt = version;
        }
        return _groupsAllow;
    }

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
}
