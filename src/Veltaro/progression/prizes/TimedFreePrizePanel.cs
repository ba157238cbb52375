/*
 * Counts a timed prize down and offers the advert that pays it. Show stores the opening button,
 * resets the countdown state and refreshes before the dialog appears; Update then refreshes on
 * later frames until the time reaches zero. From there isUpdateFinished stops further refreshes,
 * and Award runs the advert and hands its completion back to the opener.
 */
namespace Veltaro.Prizes.Components;

/// <summary>
/// The timed prize's dialog: what the prize pays, the countdown and, once due, the advert that claims it. The time
/// left is read from the button at every refresh, so the advert never shows before the prize is due.
/// </summary>
public sealed class TimedFreePrizePanel : GameDialog<TimedFreePrizePanel>
{
    public RewardGrid? rewardGrid;
    public GameObject? advertButton;
    public Button? advert;
    public Text? textInfo;
    public TimedFreePrizeButton? button;
    public float remainingSeconds;
    public bool isUpdateFinished;

    /// <summary>
    /// Whole seconds last written to the label; long.MinValue matches no real countdown, so the
    /// first refresh after Show writes the text.
    /// </summary>
    private long _shownSeconds = long.MinValue;

    protected override void GameSetup()
    {
        base.GameSetup();
        if (advert != null)
        {
            advert.onClick.AddListener(Award);
        }
        rewardGrid?.GameSetup();
    }

    public void Show(TimedFreePrizeButton opener, int rewardId, int remaining)
    {
        Feedback.Sound(a => a.enterGiftsPanelClip);
        button = opener;
        remainingSeconds = remaining;
        // Must be cleared before Refresh, which returns at once while it is set and would leave
        // the previous opening's text and advert button.
        isUpdateFinished = false;
        _shownSeconds = long.MinValue;
        if (rewardGrid != null && Sample.ItemManager?.Get<Reward>(rewardId) is { } reward)
            rewardGrid.Init(reward);
        Refresh();
        base.Show();
    }

    protected override void Update()
    {
        // The local count matters only when the button can't be read; otherwise Refresh overwrites
        // it with the button's own time.
        remainingSeconds -= Time.deltaTime;
        Refresh();
    }

    public void Refresh()
    {
        if (isUpdateFinished)
            return;
        if (button != null && button.IsAlive && button.Track != null)
            remainingSeconds = button.RemainingSeconds;
        isUpdateFinished = remainingSeconds <= 0;
        if (advertButton != null && advertButton.activeSelf != isUpdateFinished)
            advertButton.SetActive(isUpdateFinished);
        if (textInfo == null)
            return;
        if (isUpdateFinished)
        {
            textInfo.text = Feedback.Text("lbl.TimedFreePrizeInfo");
            return;
        }
        // The cast drops the fraction, so 59.9 and 59.2 both give 59 and the label is written once
        // for that second.
        long whole = (long)remainingSeconds;
        if (whole == _shownSeconds)
            return;
        _shownSeconds = whole;
        textInfo.SetTime(remainingSeconds, true);
    }

    /// <summary>The advert button: a rewarded advert; its completion pays through the button and closes the dialog.</summary>
    public void Award()
    {
        Feedback.Sound(a => a.advertClip);
        // Captured now because another Show could replace the field while the advert runs; the
        // callback checks IsAlive since the button may be gone by then.
        TimedFreePrizeButton? opener = button;
        GameAdvert.Show(AdvertType.TimedFreePrize, () =>
        {
            Close();
            if (opener != null && opener.IsAlive)
                opener.OnAdvertComplete();
        });
    }

    public static TimedFreePrizePanel Build(GameObject? parent = null) =>
        DialogShell.Build<TimedFreePrizePanel>("TimedFreePrizePanel", parent, DialogOrder.Prize, new Vector2(500, 640), "prize.TimedTitle", (shell, panel) =>
        {
            RectTransform body = shell.Body();
            Image chest = PrizeArt.Picture(body.gameObject, "Chest", ModuleArt.SpriteName(GameModule.TimedFreePrize), new Vector2(140, 140));
            _ = chest;
            panel.rewardGrid = RewardGrid.Build(body.gameObject, "Rewards", new Vector2(460, 200));
            panel.textInfo = UiKit.Label(body.gameObject, "Info", string.Empty, UiKit.AmountSize, Palette.Text);
            panel.textInfo.rectTransform.sizeDelta = new Vector2(460, 50);
            PriceButton advert = PrizeArt.AdvertFooter(shell, "AdvertButton", AdvertType.TimedFreePrize);
            panel.advert = advert.button;
            panel.advertButton = advert.gameObject;
        });
}
