namespace Veltaro.Prizes.Components;

/// <summary>
/// A prize button of the country screen that comes and goes (<see cref="PrizeCycle"/>): live while the selected
/// country has a prize left, its module is open and no guide shows (unless the build opens every module); shown for
/// the stay with the time left, feeding the same time to its dialog. A tap opens the dialog; a taken prize starts
/// the cycle again. The next prize is the manager's cached answer, so a frame asks nothing of the samples.
/// </summary>
public abstract class CountryPrizeButton<TDialog, TPrize> : Component
    where TDialog : PrizeAdverDialog<TDialog, TPrize>, new()
    where TPrize : Sample, ICountryPrize
{
    public Country? country;
    public GameObject? freePrizeButton;
    public Text? timeText;
    public Button? button;
    public PrizeCycle cycle;

    private long _shownSeconds = long.MinValue;

    public float timer => cycle.timer;

    protected abstract GameModule Module { get; }

    protected abstract CountryPrizeSequence<TPrize> Prizes { get; }

    protected abstract float Interval { get; }

    protected abstract float Stay { get; }

    protected override void Start()
    {
        country = Sample.ItemManager?.GetSelected<Country>();
        if (button != null)
        {
            button.onClick.AddListener(OnClick);
        }
    }

    /// <summary>A prize is left, the module is open and no guide is in the way.</summary>
    public bool IsLive =>
        Prizes.HasPrize(country) && Player.IsModuleUnlocked(Module)
        && (Player.isModulesEnabled || GuideHooks.guidePanel is not { isShowing: true });

    protected override void Update()
    {
        TDialog? dialog = PrizeAdverDialog<TDialog, TPrize>.Instance;
        bool dialogShown = dialog != null && dialog.IsDisplaying;
        // a button under a press stays until the press has landed on it
        bool shown = cycle.Step(IsLive, Time.deltaTime, Interval, Stay, dialogShown, out float remaining, PressGate.PressUnderway);
        if (shown)
        {
            long whole = (long)remaining;
            if (timeText != null && whole != _shownSeconds)
            {
                _shownSeconds = whole;
                timeText.SetTime(whole, true);
            }
            if (dialogShown)
                dialog!.SetTime(remaining);
        }
        if (freePrizeButton != null && freePrizeButton.activeSelf != shown)
            freePrizeButton.SetActive(shown);
    }

    public void OnClick()
    {
        if (!Prizes.HasPrize(country) || PrizeAdverDialog<TDialog, TPrize>.Instance is not { } dialog)
            return;
        if (!Prizes.CanOpen(Prizes.GetPrize(country)))
            return;
        Feedback.Ordinary();
        dialog.Show(country!, () => cycle.Restart());
    }
}
