namespace Veltaro.Worlds.Components;

/// <summary>
/// One country on the world map. Unlocked it shows the country's money, its income a second and how much of its
/// plots, factories and products is open, and a press enters it; locked it shows the coin price of the next
/// country against the coins held, pulses its lock once the coins suffice, and a press opens the unlock dialog.
/// It redraws on the money, coin, world-refresh and country-state messages only.
/// </summary>
public sealed class CountryBar : Component
{
    public Country? country;
    public Text? nameText;
    public Text? earningSecText;
    public MoneyValueComponent? moneyValue;
    public Image? unlockedImage;
    public Image? waitUnlockImage;
    public Image? progressUnlockImage;
    public SliderComponent? factoryUnlockRatio;
    public SliderComponent? productUnlockRatio;
    public SliderComponent? deedUnlockRatio;
    public GameObject? needTipsObject;
    public GameObject? lockObject;

    /// <summary>The card over the banner telling what the money buys there now and what it earned since the player left.</summary>
    public GameObject? awayObject;
    public Text? toBuyText;
    public Text? earnedText;

    /// <summary>The lock's pulse, played again and again while the coins buy the country (optional).</summary>
    public ScaleAnimation? lockAnimator;

    public List<GameObject?> unlockActive = new();
    public List<GameObject?> unlockHide = new();

    /// <summary>Animations running only while the country is unlocked.</summary>
    public List<Component?> unlockAminActive = new();

    /// <summary>Decorations made when the bar wakes.</summary>
    public List<GameObject?> extraTemplates = new();

    public Button? button;

    /// <summary>The lock says the coins suffice.</summary>
    public bool isUnlockable;

    /// <summary>The lock's "Unlock" state: set when the country was just bought.</summary>
    public bool isJustUnlocked;

    /// <summary>Redraws since the bar was made (tests see that frames alone redraw nothing).</summary>
    public int Refreshes { get; private set; }

    private Messenger.MessageListenerDelegate? _onMoney;
    private Messenger.MessageListenerDelegate? _onRefresh;
    private Messenger.MessageListenerDelegate? _onState;
    private bool _listening;
    private OnceListener _tap;
    private bool _extrasMade;

    protected override void Awake()
    {
        _onMoney = m =>
        {
            if (m is MoneyChangedMessage money && country != null && money.moneyId == country.moneyId)
                Refresh();
            return false;
        };
        _onRefresh = _ =>
        {
            Refresh();
            return false;
        };
        _onState = m =>
        {
            if (m is CountryChangeStateMessage s && country != null && s.countryId == country.sid)
            {
                isJustUnlocked = true;
                Refresh();
            }
            return false;
        };
        if (!_extrasMade)
        {
            _extrasMade = true;
            foreach (GameObject? t in extraTemplates)
            {
                if (t != null)
                    EngineCore.Instantiate(t, gameObject).SetActive(true);
            }
        }
    }

    protected override void Start() => _tap.Bind(button, OnClick);

    protected override void OnEnable() => Listen(true);

    protected override void OnDisable() => Listen(false);

    private void Listen(bool on)
    {
        if (on == _listening || _onMoney == null || _onRefresh == null || _onState == null)
            return;
        if (on && !GameManager.IsActive)
            return;
        _listening = on;
        if (on)
        {
            GameManager.SafeAddListener<MoneyChangedMessage>(_onMoney);
            GameManager.SafeAddListener<ReadyToRefreshWorldMessage>(_onRefresh);
            GameManager.SafeAddListener<CoinsChangedMessage>(_onRefresh);
            GameManager.SafeAddListener<CountryChangeStateMessage>(_onState);
        }
        else
        {
            GameManager.SafeRemoveListener<MoneyChangedMessage>(_onMoney);
            GameManager.SafeRemoveListener<ReadyToRefreshWorldMessage>(_onRefresh);
            GameManager.SafeRemoveListener<CoinsChangedMessage>(_onRefresh);
            GameManager.SafeRemoveListener<CountryChangeStateMessage>(_onState);
        }
    }

    public void Init(Country c)
    {
        country = c ?? throw new ArgumentNullException(nameof(c));
        lockObject?.SetActive(!c.IsUnlocked);
        if (unlockedImage != null && c.GetIcon() is { } medal)
            unlockedImage.sprite = medal;
        Listen(true);
        Refresh();
    }

    /// <summary>The world whose price the bar shows: the country's own, else the selected one.</summary>
    private World? World => country?.World ?? Sample.ItemManager?.GetSelected<World>();

    public void Refresh()
    {
        Country? c = country;
        if (c == null)
            return;
        Refreshes++;
        int coins = (Game.player ?? Player.CreateSingleton()).Coins;
        int price = World?.UnlcokCountryCoins ?? 0;
        bool unlocked = c.IsUnlocked;
        if (nameText != null)
            nameText.text = c.Name;
        if (moneyValue != null)
        {
            if (unlocked)
            {
                if (c.Money is { } money)
                    moneyValue.Init(money);
            }
            else
            {
                string key = coins < price ? "percentageE" : "percentage";
                moneyValue.SetValue(ResManager.spriteCoinsBig ?? SpriteLibrary.Shared.Get("coins"),
                    Feedback.Format(key, Math.Min(coins, price).Symbolize(2), price.Symbolize(2)));
            }
        }
        if (!unlocked && progressUnlockImage != null)
            progressUnlockImage.fillAmount = UnlockProgress(coins, price);
        if (earningSecText != null)
            earningSecText.text = "+" + Feedback.Format("lbl.PerSecond", c.EarningsPerSecond.Symbolize(2));

        Show(progressUnlockImage, !unlocked);
        needTipsObject?.SetActive(!unlocked);
        Show(waitUnlockImage, !unlocked);
        Show(unlockedImage, unlocked);
        Show(earningSecText, unlocked);
        Show(deedUnlockRatio, unlocked);
        Show(factoryUnlockRatio, unlocked);
        Show(productUnlockRatio, unlocked);
        if (unlocked)
        {
            deedUnlockRatio?.SetValue(c.DeedUnlockRatio);
            factoryUnlockRatio?.SetValue(c.FactoryUnlockRatio);
            productUnlockRatio?.SetValue(c.ProductUnlockRatio);
        }
        SetUnlockActive(unlocked);
        if (unlocked)
            ShowAway(c);
        isUnlockable = !unlocked && lockObject != null && coins >= price;
        if (unlocked)
            lockObject?.SetActive(false);
    }

    /// <summary>
    /// The away card: the plots the money buys now (else the next plot's price against the money), and what the
    /// country earned since the player left it; a line with nothing to tell hides, and the card with both.
    /// </summary>
    private void ShowAway(Country c)
    {
        int lines = 0;
        if (toBuyText != null)
        {
            PlotsToBuy plots = c.GetPlotsToBuy();
            string line = plots.NextPrice is not { } next ? string.Empty
                : plots.Affordable > 0 ? Feedback.Format("world.PlotsToBuy", plots.Affordable)
                : Feedback.Format("world.NextPlot", next.Symbolize(2), plots.Held.Symbolize(2));
            toBuyText.text = line;
            lines += Stack(toBuyText, line.Length > 0, lines);
        }
        if (earnedText != null)
        {
            BigInteger? earned = CountryAway.EarnedSinceLeft(c);
            string line = earned is { } e ? Feedback.Format("world.EarnedSinceLeft", e.Symbolize(2)) : string.Empty;
            earnedText.text = line;
            lines += Stack(earnedText, line.Length > 0, lines);
        }
        if (awayObject == null)
            return;
        if (awayObject.activeSelf != lines > 0)
            awayObject.SetActive(lines > 0);
        // the card hugs the lines it shows
        RectTransform card = awayObject.Rect();
        var size = new Vector2(card.sizeDelta.X, AwayPadding * 2 + CountryBarTemplate.AwayLineHeight * lines);
        if (card.sizeDelta != size)
            card.sizeDelta = size;
    }

    private const float AwayPadding = 4;

    /// <summary>Shows or hides one line of the away card, below the lines before it; 1 when shown.</summary>
    private static int Stack(Text line, bool on, int before)
    {
        Show(line, on);
        if (!on)
            return 0;
        var at = new Vector2(0, -AwayPadding - CountryBarTemplate.AwayLineHeight * before);
        if (line.rectTransform.anchoredPosition != at)
            line.rectTransform.anchoredPosition = at;
        return 1;
    }

    /// <summary>The share of the price the coins cover, 0 to 1 (0 for a free price).</summary>
    public static float UnlockProgress(int coins, int price) => price <= 0 ? 0f : Math.Clamp(coins / (float)price, 0f, 1f);

    private static void Show(Component? c, bool on)
    {
        if (c != null && c.gameObject.activeSelf != on)
            c.gameObject.SetActive(on);
    }

    public void SetUnlockActive(bool unlocked)
    {
        foreach (GameObject? go in unlockActive)
        {
            if (go != null && go.activeSelf != unlocked)
                go.SetActive(unlocked);
        }
        foreach (Component? a in unlockAminActive)
        {
            if (a != null)
                a.enabled = unlocked;
        }
        foreach (GameObject? go in unlockHide)
        {
            if (go != null && go.activeSelf == unlocked)
                go.SetActive(!unlocked);
        }
    }

    protected override void Update()
    {
        // the lock keeps pulsing while the coins buy the country
        if (isUnlockable && lockAnimator != null && !lockAnimator.isPlay && lockObject is { activeInHierarchy: true })
            lockAnimator.Play();
    }

    public void OnClick()
    {
        Country? c = country;
        if (c == null)
            return;
        if (c.IsUnlocked)
        {
            Feedback.Ordinary();
            WorldTravel.Enter(c);
            return;
        }
        if (UnlockCountryPanel.Instance is not { } panel)
        {
            GameDebug.LogWarning("The world scene has no unlock dialog; " + c + " stays locked");
            return;
        }
        panel.Show(c);
        Feedback.Ordinary();
    }
}
