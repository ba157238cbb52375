namespace Veltaro;

/// <summary>
/// The plain toast: played by the animator on its object when that animator is set up for toasts (it has a
/// "Tips" state, entered by the "Tips" trigger, and fires a "Finished" event at its end); otherwise shown for
/// <see cref="delaySeconds"/> of game time and switched off.
/// </summary>
public class DefaultTipsItem : TipsItem
{
    /// <summary>The animator trigger, and the state it leads to.</summary>
    public const string TipsTrigger = "Tips";

    /// <summary>The animator event that ends the toast.</summary>
    public const string FinishedEvent = "Finished";

    /// <summary>Seconds a toast without animation stays up.</summary>
    public float delaySeconds = 1f;

    public Animator? m_Animator;

    private Coroutine? _hide;

    protected override void Awake()
    {
        base.Awake();
        m_Animator = GetComponent<Animator>();
        m_Animator?.On(FinishedEvent, Finished);
    }

    /// <summary>The animator is there, enabled, and knows the toast state.</summary>
    public bool HasAnimation => m_Animator != null && m_Animator.IsAlive && m_Animator.enabled && m_Animator.GetState(TipsTrigger) != null;

    public override void StartAnimation()
    {
        if (HasAnimation)
        {
            m_Animator!.SetTrigger(TipsTrigger);
            return;
        }
        gameObject.SetActive(true);
        // A toast shown again while up stays its full time from now, not from the first show.
        if (_hide != null)
            StopCoroutine(_hide);
        _hide = StartCoroutine(HideLater());
    }

    private IEnumerator HideLater()
    {
        yield return new WaitForSeconds(delaySeconds);
        _hide = null;
        Finished();
    }

    protected override void OnDisable() => _hide = null;

    /// <summary>The width of a toast built by <see cref="Build"/>.</summary>
    public const float ToastWidth = 520f;

    /// <summary>
    /// Builds an inactive toast template under <paramref name="parent"/>: a dark rounded pill with a white
    /// caption, centred at <paramref name="position"/> of its parent. Register it with <see cref="TipsManager.RegisterItem"/>.
    /// </summary>
    public static DefaultTipsItem Build(GameObject parent, string name, Vector2 position)
    {
        using (EngineCore.BeginBuild())
        {
            RectTransform rt = UiKit.Box(parent, name, new Vector2(ToastWidth, 72), position);
            Image pill = rt.gameObject.AddComponent<Image>();
            pill.color = new Color(38, 50, 56, 225);
            pill.cornerRadius = 36;
            pill.raycastTarget = false;
            Text text = UiKit.FittedLabel(rt.gameObject, UiKit.BodySize, UiKit.TextOnDark, UiKit.SafeMargin, UiKit.SafeMargin);
            var item = rt.gameObject.AddComponent<DefaultTipsItem>();
            item.textComponent = text;
            rt.gameObject.SetActive(false);
            return item;
        }
    }
}
