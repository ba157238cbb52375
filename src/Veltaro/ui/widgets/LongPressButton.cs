namespace Veltaro.UI.Components;

/// <summary>
/// A button that repeats its action while held: after <see cref="delayedTime"/> seconds the first repetition comes
/// at once, then ever faster (from about every 0.45 s towards every 0.05 s). A press that repeated does not also
/// count as a tap: subclasses return from <see cref="OnClick"/> while <see cref="isExecute"/> is false.
/// </summary>
public abstract class LongPressButton : Component, IPointerDownHandler, IPointerUpHandler
{
    public float delayedTime = 2f;
    public float speed = 1f;

    /// <summary>The button may act now; recomputed by <see cref="UpdateIsUnseal"/> at each press.</summary>
    public bool isUnseal { get; set; } = true;

    /// <summary>Set at each press, cleared after a successful repetition.</summary>
    public bool isExecute { get; set; } = true;

    [NotAuthored]
    public Button? button;
    [NotAuthored]
    public bool isDown;
    [NotAuthored]
    public bool isBreak;
    [NotAuthored]
    public float pressDownTime;
    [NotAuthored]
    public float intervalTime;
    [NotAuthored]
    public bool isOnClickedSuccess;

    /// <summary>The button is interactable and its image takes pointer hits.</summary>
    public bool IsOnClick
    {
        get
        {
            Button? b = button ?? GetComponent<Button>();
            if (b == null || !b.IsInteractable())
                return false;
            Graphic? g = b.targetGraphic ?? GetComponent<Graphic>();
            return g != null && g.raycastTarget;
        }
    }

    /// <summary>Kept for callers; the state follows the button itself.</summary>
    public void SetIsOnClick(bool value)
    {
    }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        UpdateIsUnseal();
        isExecute = true;
        if (!isUnseal)
            return;
        isDown = true;
        isBreak = false;
        isOnClickedSuccess = false;
        pressDownTime = 0;
        intervalTime = 1000;
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        if (!isUnseal)
            return;
        isDown = false;
        if (isOnClickedSuccess && !isBreak)
            LongOnClickEnd();
        pressDownTime = 0;
        intervalTime = 0;
        isBreak = false;
        isOnClickedSuccess = false;
    }

    protected override void Start()
    {
        button = GetComponent<Button>();
        if (button == null)
        {
            GameDebug.LogErrorFormat("{0} on '{1}' has no button to listen to.", GetType().Name, gameObject.Path);
            return;
        }
        button.onClick.AddListener(OnClick);
    }

    protected override void OnDestroy() => button?.onClick.RemoveListener(OnClick);

    protected override void Update()
    {
        if (!isUnseal || !isDown || isBreak)
            return;
        float dt = Time.deltaTime;
        pressDownTime += dt;
        if (pressDownTime <= delayedTime)
            return;
        float threshold = RepeatThreshold(pressDownTime);
        if (intervalTime > threshold)
        {
            if (LongOnClick())
            {
                LongOnClickTrue();
                isOnClickedSuccess = true;
                isExecute = false;
            }
            else
            {
                if (isOnClickedSuccess)
                    LongOnClickEnd();
                isBreak = true;
            }
            intervalTime = 0;
        }
        else
        {
            intervalTime += speed * dt;
        }
    }

    /// <summary>Seconds of accumulated repetition time needed after holding for <paramref name="held"/> seconds.</summary>
    /// <remarks>The easing position is clamped to 0..1, so a zero or negative hold never gives NaN.</remarks>
    public static float RepeatThreshold(float held) =>
        EaseMethods.EaseInCirc(0.05f, 3f, held > 1f ? 1f / held : 1f);

    /// <summary>Decides <see cref="isUnseal"/> for the press beginning now.</summary>
    public abstract void UpdateIsUnseal();

    /// <summary>The ordinary click; return at once while <see cref="isExecute"/> is false.</summary>
    public abstract void OnClick();

    /// <summary>One repetition; false stops repeating for this press.</summary>
    public abstract bool LongOnClick();

    /// <summary>After a successful repetition.</summary>
    public abstract void LongOnClickTrue();

    /// <summary>Once at the end of a press in which something succeeded.</summary>
    public abstract void LongOnClickEnd();
}
