namespace Veltaro.Prizes.Components;

/// <summary>
/// The daily free coins' dialog (kept across scene loads): once per local day of the trusted clock an advert pays
/// cfg.advertDailyFreeCoins. The claim state is <see cref="DailyCoins"/>; the completion asks again whether the
/// claim is open, so a second completion the same day pays nothing.
/// </summary>
public sealed class DailyFreeCoins : GameDialog<DailyFreeCoins>
{
    public Button? coinsButton;
    public Button? prizeButton;
    public Text? coinsCountText;

    private DailyCoins? _state;

    public DailyCoins State => _state ??= DailyCoins.Load();

    public TimeSpan TimeToPrize => State.TimeToPrize;

    public bool IsPrizeAvailable => State.IsPrizeAvailable;

    protected override void GameSetup()
    {
        base.GameSetup();
        _state = DailyCoins.Load();
        EngineCore.DontDestroyOnLoad(gameObject);
        // the binding guide starts at the daily coins: with today's coins claimed it has nothing to point at
        GuideHooks.RegisterGoal(Player.BindMobileGuideId, () => IsAlive && !State.IsPrizeAvailable);
        coinsButton?.onClick.AddListener(Award);
        prizeButton?.onClick.AddListener(ShowPrizeInfo);
    }

    private static string CoinsText => new BigInteger(DailyCoins.Coins).Symbolize(2);

    public Text? aboutText;

    public override void Show()
    {
        if (coinsCountText != null)
            coinsCountText.text = CoinsText;
        // once today's coins are claimed the advert looks unavailable and the dialog says when the next coins come
        bool open = State.IsPrizeAvailable;
        coinsButton?.GetComponent<AdvertisingButton>()?.ShowUnavailable(!open);
        if (aboutText != null)
            aboutText.text = Feedback.Text(open ? "prize.DailyInfo" : "msg.DailyCoinsUnavailable");
        base.Show();
    }

    private void ShowPrizeInfo()
    {
        if (prizeButton == null)
            return;
        Vector3 p = prizeButton.transform.position;
        BubbleItemPanel.Show(new Vector2(p.X, p.Y), Vector2.Zero, SpriteLibrary.Shared.Get("coins"), Feedback.Text("lbl.Coins"),
            Feedback.Format("lbl.AboutDailyCoins1", CoinsText), Feedback.Text("lbl.CoinsGetInfo"), null);
    }

    public void ResetNextFreePrize() => State.ResetNextFreePrize();

    /// <summary>The coins button: an advert while the claim is open, else the refusal.</summary>
    public void Award()
    {
        if (State.IsPrizeAvailable)
        {
            Feedback.Sound(a => a.advertClip);
            GameAdvert.Show(AdvertType.DailyCoins, () => OnAdvertComplete());
            return;
        }
        Feedback.Refuse(Feedback.Text("msg.DailyCoinsUnavailable"));
    }

    /// <summary>The watched advert: pays once a day (checked again), the note, the close and the coins' burst.</summary>
    public bool OnAdvertComplete()
    {
        if (!State.TryClaim(Player.CreateSingleton()))
        {
            GameDebug.Log("Daily coins: an advert completed after today's claim; nothing paid");
            return false;
        }
        Tips.ShowReward(RewardType.Coins, Feedback.Format("msg.Award", Feedback.Text("lbl.Coins"), CoinsText));
        Close();
        if (coinsButton != null)
            FlyingTarget.SetPosition(coinsButton.transform.position);
        FlyingTarget.Show(FlyingTargetType.Coins, RewardHooks.BurstSize, null);
        return true;
    }

    public static DailyFreeCoins Build(GameObject? parent = null) =>
        DialogShell.Build<DailyFreeCoins>("DailyFreeCoins", parent, DialogOrder.Prize, new Vector2(560, 560), "prize.DailyTitle", (shell, dialog) =>
        {
            RectTransform body = shell.Body();
            RectTransform prize = UiKit.Box(body.gameObject, "Prize", new Vector2(200, 180));
            prize.gameObject.AddComponent<LayoutElement>().preferredHeight = 180;
            Image pic = prize.gameObject.AddComponent<Image>();
            pic.sprite = SpriteLibrary.Shared.Get("coins");
            pic.preserveAspect = true;
            Button info = prize.gameObject.AddComponent<Button>();
            info.targetGraphic = pic;
            dialog.prizeButton = info;
            dialog.coinsCountText = UiKit.Label(body.gameObject, "Count", string.Empty, UiKit.TitleSize, Palette.GoldOutline);
            dialog.coinsCountText.rectTransform.sizeDelta = new Vector2(400, 56);
            Text about = UiKit.Label(body.gameObject, "About", Feedback.Text("prize.DailyInfo"), UiKit.CaptionSize, Palette.TextSecondary);
            about.rectTransform.sizeDelta = new Vector2(500, 60);
            dialog.aboutText = about;
            PriceButton advert = PrizeArt.AdvertFooter(shell, "CoinsButton", AdvertType.DailyCoins);
            dialog.coinsButton = advert.button;
        });
}
