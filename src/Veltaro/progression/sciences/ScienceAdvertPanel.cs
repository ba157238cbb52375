namespace Veltaro.Sciences.Components;

/// <summary>
/// Shortens the running study of a tree: a rewarded advert takes a fixed number of seconds off (while the study
/// can still be shortened), or coins finish it at once (5 per started 300 s by default).
/// </summary>
public sealed class ScienceAdvertPanel : GameDialog<ScienceAdvertPanel>
{
    public ScienceManager? scienceManager;
    public int reduceTime;
    public Text? textMessage;
    public PriceButton? buttonAdvert;
    public AdvertisingButton? advertising;
    public Button? buttonCoins;
    public Text? textCoins;

    protected override void GameSetup()
    {
        base.GameSetup();
        buttonAdvert?.button?.onClick.AddListener(Advert);
        buttonCoins?.onClick.AddListener(FinishByCoins);
        RefreshOn<CoinsChangedMessage>();
    }

    public void Show(ScienceManager manager, int cutSeconds)
    {
        scienceManager = manager;
        reduceTime = cutSeconds;
        base.Show();
        Refresh();
    }

    protected override void Redraw() => Refresh();

    public void Refresh()
    {
        if (scienceManager == null)
            return;
        if (textMessage != null)
            textMessage.text = Feedback.Format("science.ReduceByTime", Utils.SecondsToHourMinutes(reduceTime));
        if (advertising != null)
        {
            if (scienceManager.State == ScienceState.waitQuicken)
            {
                advertising.enabled = true;
                advertising.InitReset();
            }
            else
            {
                advertising.SetButtonEnabled(false);
                advertising.enabled = false;
            }
        }
        if (textCoins != null)
            textCoins.text = Feedback.CoinPrice(ScienceManager.GetFinishByCoins(scienceManager.RemainingTime));
    }

    protected override void Update()
    {
        // the coin price falls as the study runs
        if (IsDisplaying && scienceManager != null && textCoins != null && Time.frameCount % 15 == 0)
        {
            textCoins.text = Feedback.CoinPrice(ScienceManager.GetFinishByCoins(scienceManager.RemainingTime));
        }
    }

    /// <summary>The coin button: pays and completes the study, or, short of coins, changes nothing.</summary>
    public void FinishByCoins()
    {
        if (scienceManager == null)
            return;
        FinishOutcome outcome = scienceManager.FinishByCoins(Player.CreateSingleton());
        if (outcome.Refusal == ActionRefusal.NotEnoughMoney)
        {
            Feedback.Refuse(Feedback.Format("lbl.goldCoins", outcome.Cost.Symbolize(2)));
            return;
        }
        if (!outcome.Done)
            return;
        if (outcome.LevelGained)
            Feedback.Confirm(Feedback.Format("science.StudyFinish", outcome.Science!.Name, outcome.NewLevel), a => a.rightFinishClip);
        SciencePanel.Instance?.Refresh();
        Close();
    }

    /// <summary>The advert button: while the study can be shortened, a rewarded advert; its completion cuts the study.</summary>
    public void Advert()
    {
        if (scienceManager == null || scienceManager.State != ScienceState.waitQuicken)
        {
            Feedback.Wrong();
            return;
        }
        Feedback.Sound(a => a.advertClip);
        ScienceManager tree = scienceManager;
        GameAdvert.Show(AdvertType.LessenScienceStudyTime, () => OnAdvertComplete(tree));
    }

    /// <summary>A watched advert (the facade's completion, on the main thread): the cut, the text, and the dialog closes.</summary>
    public void OnAdvertComplete(ScienceManager tree)
    {
        long t0 = Game.GetTimeMillis();
        bool stillRuns = tree.PlayAdReduceStudyTime(reduceTime, t0);
        SciencePanel.Instance?.Refresh();
        if (stillRuns)
            Feedback.Say(Feedback.Text("science.QuickenSuccess"));
        Close();
    }

    public static ScienceAdvertPanel Build(GameObject? parent = null) =>
        DialogShell.Build<ScienceAdvertPanel>("ScienceAdvertPanel", parent, DialogOrder.OverScience, new Vector2(600, 420), "science.SpeedUpTitle", (shell, panel) =>
        {
            RectTransform body = shell.Body();
            shell.Gap(20);
            panel.textMessage = UiKit.Label(body.gameObject, "Message", string.Empty, UiKit.BodySize, Palette.Text);
            panel.textMessage.rectTransform.sizeDelta = new Vector2(540, 100);
            RectTransform footer = shell.Footer(100);
            panel.buttonAdvert = PriceButton.Build(footer.gameObject, "AdvertButton", PriceKind.Advert, "btn.ViewAds", new Vector2(250, 100), Vector2.Zero);
            panel.advertising = AdvertisingButton.On(panel.buttonAdvert, AdvertType.LessenScienceStudyTime);
            PriceButton coins = PriceButton.Build(footer.gameObject, "CoinButton", PriceKind.Coins, null, new Vector2(250, 100), Vector2.Zero);
            panel.buttonCoins = coins.button;
            panel.textCoins = coins.label;
        });
}
