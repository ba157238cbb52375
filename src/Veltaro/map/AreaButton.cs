namespace Veltaro.Countries.Components;

/// <summary>The marker of a locked area: its price with the currency icon and a lock; tapping it offers the unlock.</summary>
public sealed class AreaButton : Component
{
    /// <summary>Shown only while the area can be unlocked now.</summary>
    public GameObject? unlockable;
    public Text? unlockMoneyText;
    public Image? iconImage;

    /// <summary>The area's own picture (its icon); the plain indigo badge while it has none.</summary>
    public Image? pictureImage;
    public bool isUnlockable;
    public Area? area;

    private readonly List<Button> _bound = new();
    private Messenger.MessageListenerDelegate? _onLanguage;

    // the price follows a language change at once (its decimal separator)
    protected override void OnEnable()
    {
        _onLanguage ??= _ =>
        {
            Refresh();
            return true;
        };
        GameManager.SafeAddListener<LocalisationChangedMessage>(_onLanguage);
    }

    protected override void OnDisable()
    {
        if (_onLanguage != null)
            GameManager.SafeRemoveListener<LocalisationChangedMessage>(_onLanguage);
    }

    public BigInteger unlockMoneyValue => area?.unlockValue.value ?? new BigInteger(0);

    protected override void Start()
    {
        // the green rim breathes so an area ready to open catches the eye
        if (unlockable != null)
            Tweens.Scale(unlockable.transform, new Vector3(1.05f, 1.1f, 1), 0.6f).From(Vector3.One).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo).SetTarget(unlockable.transform);
    }

    public bool isReadyToUnlock => area != null && !area.IsUnlocked && isUnlockable;

    public void Init(Area area, bool isUnlockable)
    {
        ArgumentNullException.ThrowIfNull(area);
        transform.localPosition = new Vector3(area.position, transform.localPosition.Z);
        SetUnlockable(isUnlockable);
        foreach (Button b in gameObject.GetComponentsInChildren<Button>(true))
        {
            if (_bound.Contains(b))
                continue;
            b.onClick.AddListener(OnClick);
            _bound.Add(b);
        }
        this.area = area;
        this.isUnlockable = isUnlockable;
    }

    public void SetUnlockable(bool value)
    {
        isUnlockable = value;
        unlockable?.SetActive(value);
    }

    public void Refresh()
    {
        if (area == null)
            return;
        if (unlockMoneyText != null)
            unlockMoneyText.text = NumExtensions.Symbolize(area.unlockValue.value, 2);
        if (iconImage != null)
            iconImage.sprite = area.unlockValue.Money?.GetIcon() ?? SpriteLibrary.Shared.Get("money");
        if (pictureImage != null && area.GetIcon() is Sprite picture)
        {
            pictureImage.sprite = picture;
            pictureImage.color = Color.White;
        }
    }

    /// <summary>The floating text of a tap on a marker that cannot be unlocked yet; {0} is the area to finish first.</summary>
    public const string NotYetKey = "area.NotYet";

    public void OnClick()
    {
        if (!isUnlockable)
        {
            // not an error: the player tapped the next goal early, so say what opens it
            Feedback.Say(NotYetText());
            Feedback.Wrong();
            return;
        }
        UnlockAreaPanel? panel = UnlockAreaPanel.Instance;
        if (panel == null)
        {
            GameDebug.LogWarning("No unlock-area dialog in the scene");
            return;
        }
        panel.area = area;
        panel.Refresh();
        panel.Show();
    }

    /// <summary>
    /// Why the marker cannot be unlocked yet: the first area before it that still has a locked plot (or is locked
    /// itself) must be finished first.
    /// </summary>
    public string NotYetText()
    {
        Area? before = null;
        IReadOnlyList<Area> areas = (GetComponentInParent<CountryMap>()?.country ?? CountryMap.Instance?.country)?.Areas ?? [];
        foreach (Area a in areas)
        {
            if (a == area)
                break;
            if (!a.IsUnlocked || a.Deeds.Any(d => !d.IsUnlocked))
            {
                before = a;
                break;
            }
        }
        string name = before?.Name ?? string.Empty;
        return GlobalLocalisation.FormatText(NotYetKey, name) ?? "Open every plot of " + name + " first";
    }

    /// <summary>Opens an area whose price is at most 1 without the dialog.</summary>
    public void SetUnlocked()
    {
        if (area == null || area.unlockValue.value > new BigInteger(1))
            return;
        area.Unlock();
    }
}
