using Veltaro.Status.Components;
using BigInteger = Veltaro.BigInteger;

namespace Veltaro.Offline.Components;

/// <summary>
/// Offers the income the selected country earned while the game was away: collect the plain amount, or watch a
/// rewarded advert for the larger one. It hears every offer of the production loop, and takes the last one at start
/// when the offer came before the dialog existed. An offer is shown once and paid at most once; the close button
/// pays nothing, Esc does nothing here, and with a guide on screen the offer is dropped unpaid.
/// </summary>
public sealed class OfflineRewardsPanel : GameDialog<OfflineRewardsPanel>
{
    public BigInteger moneyRewards = new();
    public BigInteger AdMoneyRewards = new();

    /// <summary>Every place that shows the country's money icon.</summary>
    public List<Image> moneyIconImage = new();

    public Text? collectMoneyText;
    public Text? AdCollectMoneyText;

    /// <summary>The rays behind the money: they turn every frame.</summary>
    public RectTransform? rotateRect;

    public Button? collectButton;
    public AdvertisingButton? AdcollectButton;
    public Button? offerCloseButton;

    /// <summary>Shown while the buttons work, and while they wait.</summary>
    public GameObject? objMoneyValue;
    public GameObject? objCooldown;

    public Text? cooldownValue;
    public Text? descText;

    /// <summary>The permanent offline boost (already counted in the amounts by the production loop).</summary>
    public int boostMultiplier = 1;

    /// <summary>Seconds left before the buttons work.</summary>
    public float cooldownSeconds;

    private OfflineOffer? _offer;
    private Country? _country;
    private bool _paid;
    private bool _advertPlaying;
    private bool _buttonsEnabled = true;
    private int _shownCooldown = -1;
    private bool _listening;

    /// <summary>The offer on screen (null once it is closed).</summary>
    public OfflineOffer? Offer => _offer;

    /// <summary>The offer on screen has been paid.</summary>
    public bool IsPaid => _paid;

    /// <summary>A rewarded advert of this offer is playing.</summary>
    public bool IsAdvertPlaying => _advertPlaying;

    /// <summary>Esc passes this dialog by: a habit key never throws earned money away.</summary>
    public override bool HasCloseAction => false;

    /// <summary>The offer is the player's to collect before a guide takes the screen.</summary>
    public override bool KeepsGuidesWaiting => true;

    private OfflineOffer? _waiting;

    private static GameConfiguration Cfg => StatusConfig.Current;

    protected override void GameSetup()
    {
        SetButtonsEnabled(false);
        base.GameSetup();
        collectButton?.onClick.AddListener(OnCilckCollect);
        AdcollectButton?.button?.onClick.AddListener(AdvertDblRewards);
        offerCloseButton?.onClick.AddListener(OnClickClose);
        if (!_listening)
        {
            _listening = true;
            CountryProcesser.OfflineOfferReady += OnOfferReady;
        }
    }

    protected override void GameDestroy()
    {
        if (_listening)
        {
            _listening = false;
            CountryProcesser.OfflineOfferReady -= OnOfferReady;
        }
        base.GameDestroy();
    }

    protected override void Start()
    {
        base.Start();
        GameAdvert.PreloadInterstitialAd(InterstitialAdType.Offline, null, null);
        // an offer computed before this dialog existed
        if (CountryProcesser.Instance?.LastOffer is { } offer)
            OnOfferReady(offer);
    }

    private void OnOfferReady(OfflineOffer offer)
    {
        if (!IsAlive || !offer.WorthOffering || !offer.TryClaim())
            return;
        Show(offer);
    }

    /// <summary>The plain canvas operation is not how the offer opens: without an offer it logs the mistake and shows nothing.</summary>
    public override void Show()
    {
        if (_offer == null)
        {
            GameDebug.LogError("OfflineRewardsPanel.Show() without an offer: it opens with Show(offer)");
            return;
        }
        base.Show();
    }

    /// <summary>Offers the amount of <paramref name="rewards"/> for <paramref name="offlineSeconds"/> seconds away, for the selected country.</summary>
    public void Show(BigInteger rewards, int offlineSeconds)
    {
        Country? c = Sample.ItemManager?.GetSelected<Country>();
        Show(new OfflineOffer(c?.sid ?? 0, rewards, offlineSeconds * 1000L, offlineSeconds * 1000L));
    }

    /// <summary>An offer that came while a guide was on screen; it is shown once the guide has gone.</summary>
    public OfflineOffer? Waiting => _waiting;

    /// <summary>Offers <paramref name="offer"/>; while a guide is on screen it waits and is shown once the guide ends.</summary>
    public void Show(OfflineOffer offer)
    {
        ArgumentNullException.ThrowIfNull(offer);
        if (GuideHooks.guidePanel?.isShowing == true)
        {
            if (_waiting == null)
                GameDebug.Info("Offline income of country " + offer.CountryId + " waits until the guide on screen ends");
            _waiting = offer;
            return;
        }
        _waiting = null;
        _offer = offer;
        _paid = false;
        _advertPlaying = false;
        _country = Sample.ItemManager?.Get(offer.CountryId) as Country ?? Sample.ItemManager?.GetSelected<Country>();
        GameConfiguration cfg = Cfg;
        if (descText != null)
            descText.text = Feedback.Format("lbl.offline.desc1", Utils.SecondsToHourMinutes((int)Math.Min(int.MaxValue, offer.OfflineSeconds)),
                Utils.SecondsToHourMinutes(offer.CountedSeconds), Percent(offer.PaidShare(cfg.offlineIncomeMultiplier, cfg.OfflineShareOfOnline())));
        // every showing waits before its buttons work, so a tap meant for the screen behind does not collect
        cooldownSeconds = Math.Max(0, cfg.offlineButtonsDelayActive);
        _shownCooldown = -1;
        SetButtonsEnabled(cooldownSeconds <= 0);
        moneyRewards = offer.Rewards;
        AdMoneyRewards = OfflineRewardRules.AdvertAmount(moneyRewards, _country?.GetScienceOfflineMultiplier() ?? cfg.AdverOfflineIncomeMultiplier);
        boostMultiplier = Math.Max(1, EconomyMath.TruncateToInt(cfg.boostInfo?.offlineRewards?.multiplier ?? 1f));
        Sprite? icon = _country?.Money?.GetIcon();
        foreach (Image image in moneyIconImage)
        {
            if (image != null && image.IsAlive)
                image.sprite = icon;
        }
        if (collectMoneyText != null)
            collectMoneyText.text = moneyRewards.Symbolize(2);
        if (AdCollectMoneyText != null)
            AdCollectMoneyText.text = AdMoneyRewards.Symbolize(2);
        UpdateCooldownText();
        base.Show();
        foreach (AdvertisingButton ad in gameObject.GetComponentsInChildren<AdvertisingButton>(includeInactive: true))
            ad.InitReset();
    }

    /// <summary>The collect and close buttons work or wait; the two captions say which.</summary>
    public void SetButtonsEnabled(bool enable)
    {
        _buttonsEnabled = enable;
        if (objMoneyValue != null && objCooldown != null)
        {
            objMoneyValue.SetActive(enable);
            objCooldown.SetActive(!enable);
        }
        SetButton(collectButton, enable && !_advertPlaying);
        SetButton(offerCloseButton, enable);
        // the advert button waits with them: it looks unavailable until a press can play the advert
        AdcollectButton?.Hold(!enable);
    }

    private static void SetButton(Button? b, bool on)
    {
        if (b == null)
            return;
        b.interactable = on;
        Utils.SetGray(b, !on);
    }

    protected override void Update()
    {
        if (_waiting != null && GuideHooks.guidePanel?.isShowing != true)
            Show(_waiting);
        if (rotateRect != null)
            rotateRect.localRotationZ = (rotateRect.localRotationZ + Cfg.gyrateAminSpeed) % 360f;
        if (cooldownSeconds <= 0)
            return;
        cooldownSeconds -= Time.deltaTime;
        if (cooldownSeconds <= 0)
        {
            cooldownSeconds = 0;
            SetButtonsEnabled(true);
        }
        UpdateCooldownText();
    }

    /// <summary>A share as a whole percentage, such as "20 %".</summary>
    private static string Percent(float share) =>
        Feedback.Format("lbl.Percent", MathF.Round(share * 100f).ToString("0", System.Globalization.CultureInfo.InvariantCulture));

    private void UpdateCooldownText()
    {
        if (cooldownValue == null)
            return;
        // whole seconds still to wait, never 0 while the buttons wait
        int s = (int)MathF.Ceiling(Math.Max(0, cooldownSeconds));
        if (s == _shownCooldown)
            return;
        _shownCooldown = s;
        cooldownValue.text = Feedback.Format("lbl.TimeCollection", s.ToString("f0", System.Globalization.CultureInfo.InvariantCulture));
    }

    private bool CanAct => IsDisplaying && _offer != null && !_paid && !_advertPlaying && _buttonsEnabled && cooldownSeconds <= 0;

    /// <summary>
    /// Pays <paramref name="amount"/> once for the offer on screen: the money and its save under the country's
    /// economy lock, the one-shot flag set inside it. False when the offer was already paid or is gone.
    /// </summary>
    private bool Pay(OfflineOffer offer, BigInteger amount)
    {
        Country? c = _country;
        Money? money = c?.Money;
        if (c == null || money == null)
        {
            GameDebug.LogError("Offline income of country " + offer.CountryId + " cannot be paid: the country or its money is missing");
            return false;
        }
        lock (c.EconomyLock)
        {
            if (_paid || !ReferenceEquals(offer, _offer))
                return false;
            _paid = true;
            money.Add(amount);
            money.UpdatePlayerPrefs();
            PreferencesFactory.Save();
        }
        return true;
    }

    /// <summary>The collect button: the plain amount, then perhaps an interstitial.</summary>
    public void OnCilckCollect()
    {
        if (!CanAct)
            return;
        OfflineOffer offer = _offer!;
        if (!Pay(offer, moneyRewards))
            return;
        Feedback.Ordinary();
        Close();
        Celebrate(collectButton, 7, moneyRewards);
        AfterPlainCollection(offer);
    }

    /// <summary>The interstitial rule after a plain collection (the advert facade counts a watched one).</summary>
    private static void AfterPlainCollection(OfflineOffer offer)
    {
        Player p = Player.CreateSingleton();
        int n = p.UpCountToday(Player.CountType.OfflineTimes, 1);
        GameDebug.Info(">> Offline collections today: " + n);
        if (OfflineRewardRules.ShowsInterstitial(n, offer.OfflineSeconds, p.GetCountToday(Player.CountType.VideoAdvertPlayCount, 0), Cfg))
            GameAdvert.ShowInterstitialAd(InterstitialAdType.Offline, null, null, null, null);
    }

    /// <summary>The advert button: both buttons off while the advert plays; a completed advert pays the larger amount.</summary>
    public void AdvertDblRewards()
    {
        if (!CanAct)
            return;
        OfflineOffer offer = _offer!;
        _advertPlaying = true;
        SetButton(collectButton, false);
        AdcollectButton?.SetButtonEnabled(false);
        Feedback.Sound(a => a.advertClip);
        GameAdvert.Show(AdvertType.OfflineRewards, () => OnAdvertComplete(offer), () => OnAdvertFailed(offer), () => OnAdvertFailed(offer));
    }

    private void OnAdvertComplete(OfflineOffer offer)
    {
        if (!ReferenceEquals(offer, _offer))
        {
            GameDebug.LogWarning("An offline advert finished after its offer was closed; nothing is paid");
            return;
        }
        _advertPlaying = false;
        if (!Pay(offer, AdMoneyRewards))
            return;
        Close();
        Celebrate(AdcollectButton?.button, 14, AdMoneyRewards);
    }

    /// <summary>A skipped or failed advert pays nothing; the offer stays open with its buttons back.</summary>
    private void OnAdvertFailed(OfflineOffer offer)
    {
        if (!ReferenceEquals(offer, _offer))
            return;
        _advertPlaying = false;
        SetButton(collectButton, _buttonsEnabled);
        AdcollectButton?.InitReset();
    }

    /// <summary>The close button: the offer ends unpaid.</summary>
    public void OnClickClose()
    {
        if (!IsDisplaying)
            return;
        Feedback.CloseSound();
        Close();
    }

    public override void Close()
    {
        _offer = null;
        _advertPlaying = false;
        base.Close();
    }

    private void Celebrate(Button? from, int icons, BigInteger amount)
    {
        if (from != null && from.IsAlive)
        {
            Vector2 c = RectTransformUtility.GetScreenBounds(from.Rect()).Center;
            FlyingTarget.SetPosition(new Vector3(c, 0));
        }
        FlyingTarget.Show(FlyingTargetType.MoneyValue, icons, null);
        string name = _country?.Money?.Name ?? string.Empty;
        Tips.ShowReward(RewardType.MoneyValue, name + " +" + amount.Symbolize(2));
    }

    // ---- the dialog ----

    public const string BodyPath = "Canvas/Panel/Body/";
    public const string FooterPath = "Canvas/Panel/Footer/";

    public static OfflineRewardsPanel Build(GameObject? parent = null)
    {
        OfflineRewardsPanel panel;
        using (EngineCore.BeginBuild())
        {
            DialogShell shell = DialogShell.Create("OfflineRewardsPanel", parent, DialogOrder.Offline, new Vector2(620, 800),
                "lbl.offline.title", out panel, closeCross: false);
            shell.Dimmer.raycastTarget = true;
            panel.offerCloseButton = DialogShell.HeaderCross(shell.Card.gameObject.Find(DialogShell.HeaderName)!);
            RectTransform body = shell.Body(10);

            // the money icon on its turning rays
            RectTransform stage = UiKit.Box(body.gameObject, "Stage", new Vector2(300, 250));
            RectTransform rays = UiKit.Box(stage.gameObject, "Rays", new Vector2(300, 300));
            PictureKit.Icon(rays.gameObject, "offline_rays");
            // the turning rays glow out over the card's body on purpose; the header is drawn over them
            LayoutOverlap.Declare(rays.gameObject, body.gameObject);
            shell.Card.gameObject.Find(DialogShell.HeaderName)!.transform.SetAsLastSibling();
            panel.rotateRect = rays;
            panel.moneyIconImage.Add(Veltaro.Buildings.Components.BuildingUi.Icon(stage.gameObject, "MoneyIcon", new Vector2(150, 150), Vector2.Zero, "money"));

            panel.descText = UiKit.Label(body.gameObject, "Description", string.Empty, UiKit.BodySize, Palette.Text);
            panel.descText.rectTransform.sizeDelta = new Vector2(560, 80);

            // the two amounts over their buttons
            RectTransform amounts = UiKit.Box(body.gameObject, "Amounts", new Vector2(560, 120));
            Layouts.Row(amounts.gameObject, 22, TextAnchor.MiddleCenter);
            panel.collectMoneyText = Amount(amounts.gameObject, "Plain", panel, Palette.Text);
            panel.AdCollectMoneyText = Amount(amounts.gameObject, "Advert", panel, Palette.Primary);

            // what the buttons do, or how long they wait
            RectTransform state = UiKit.Box(body.gameObject, "State", new Vector2(560, 56));
            Text ready = UiKit.Label(state.gameObject, "Ready", string.Empty, UiKit.CaptionSize, Palette.TextSecondary, key: "lbl.offline.choose");
            Place(ready, new Vector2(560, 56), Vector2.Zero);
            panel.objMoneyValue = ready.gameObject;
            panel.cooldownValue = UiKit.Label(state.gameObject, "Cooldown", string.Empty, UiKit.CaptionSize, Palette.TextSecondary);
            Place(panel.cooldownValue, new Vector2(560, 56), Vector2.Zero);
            panel.objCooldown = panel.cooldownValue.gameObject;

            RectTransform footer = shell.Footer(100);
            panel.collectButton = UiKit.PrimaryButton(footer.gameObject, "CollectButton", Feedback.Text("lbl.offline.collect"), new Vector2(250, 100));
            UiKit.Localise(panel.collectButton, "lbl.offline.collect");
            PriceButton advert = PriceButton.Build(footer.gameObject, "AdvertButton", PriceKind.Advert, "btn.offline.ViewAds", new Vector2(250, 100), Vector2.Zero);
            panel.AdcollectButton = AdvertisingButton.On(advert, AdvertType.OfflineRewards, "btn.offline.ViewAds");
        }
        return panel;
    }

    /// <summary>A label of a fixed size at a place in its parent (not stretched over it).</summary>
    private static void Place(Text t, Vector2 size, Vector2 position)
    {
        RectTransform rt = t.rectTransform;
        rt.anchorMin = rt.anchorMax = new Vector2(0.5f, 0.5f);
        rt.sizeDelta = size;
        rt.anchoredPosition = position;
    }

    private static Text Amount(GameObject parent, string name, OfflineRewardsPanel panel, Color color)
    {
        RectTransform box = UiKit.Box(parent, name, new Vector2(250, 110));
        Image card = box.gameObject.AddComponent<Image>();
        card.color = Palette.Darken(Palette.Card, 0.04f);
        card.cornerRadius = 16;
        card.raycastTarget = false;
        panel.moneyIconImage.Add(Veltaro.Buildings.Components.BuildingUi.Icon(box.gameObject, "Icon", new Vector2(56, 56), new Vector2(-78, 0), "money"));
        Text amount = UiKit.Label(box.gameObject, "Amount", string.Empty, UiKit.AmountSize, color, TextAnchor.MiddleLeft);
        Place(amount, new Vector2(160, 80), new Vector2(36, 0));
        return amount;
    }
}
