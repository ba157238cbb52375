namespace Veltaro.Prizes.Components;

/// <summary>
/// The country screen's timed prize: counts down to the current prize of the selected country (refreshed every half
/// second), lights up once it is due and opens the prize dialog. When the country's last prize is claimed the button
/// and the dialog go for good. The soonest prize of any country is <see cref="FreePrizeSchedule"/>'s to answer.
/// </summary>
public sealed class TimedFreePrizeButton : Singleton<TimedFreePrizeButton>
{
    public const float RefreshSeconds = 0.5f;

    public int defaultPushTime = FreePrizeSchedule.DefaultPushTime;
    public GameObject? awardmask;
    public GameObject? darkmask;
    public Text? timerText;
    public Button? button;
    public bool isIdle = true;
    public float timer = 5f;

    /// <summary>What finishing removes (the wiring removes the module bar's button; else the button's own object).</summary>
    public Action? onAllFine;

    private TimedFreePrizeTrack? _track;
    private int _shownSeconds = int.MinValue;
    private int _shownVersion = -1;
    private bool _finished;

    public TimedFreePrizeTrack? Track => _track;

    public FreePrize? Prize => _track?.Prize;

    protected override void GameSetup()
    {
        base.GameSetup();
        SetTimer(0);
    }

    protected override void Start()
    {
        if (button != null)
        {
            button.onClick.AddListener(ShowAdvertPanel);
        }
        Reload();
    }

    /// <summary>Reads the selected country's claim state again (the preferences changed under the button).</summary>
    public void Reload()
    {
        Country? country = Sample.ItemManager?.GetSelected<Country>();
        if (country == null)
            return;
        _track = TimedFreePrizeTrack.Load(country);
        timer = 5f;
        if (_track.Prize == null)
            OnAllFine();
    }

    /// <summary>Seconds left of the current prize now (-1 without one).</summary>
    public int RemainingSeconds => _track?.RemainingSeconds(PrizeClock.UtcNow) ?? -1;

    public void SetTimer(int seconds)
    {
        if (timerText == null || (seconds == _shownSeconds && _shownVersion == GlobalLocalisation.TextVersion))
            return;
        bool wasDue = _shownSeconds <= 0 && _shownSeconds != int.MinValue && _shownVersion == GlobalLocalisation.TextVersion;
        _shownSeconds = seconds;
        _shownVersion = GlobalLocalisation.TextVersion;
        if (seconds <= 0)
        {
            if (!wasDue)
                timerText.text = Feedback.Text("lbl.Receive");
        }
        else
        {
            timerText.SetTime(seconds, true);
        }
    }

    protected override void Update()
    {
        timer += Time.deltaTime;
        if (timer <= RefreshSeconds)
            return;
        timer = 0;
        Refresh();
    }

    public void Refresh()
    {
        if (_track == null)
            return;
        if (_track.Prize == null)
        {
            OnAllFine();
            return;
        }
        int s = _track.RemainingSeconds(PrizeClock.UtcNow);
        bool due = s <= 0;
        if (awardmask != null && awardmask.activeSelf != due)
            awardmask.SetActive(due);
        if (darkmask != null && darkmask.activeSelf == due)
            darkmask.SetActive(!due);
        isIdle = !due;
        SetTimer(s);
    }

    /// <summary>The button: the prize dialog for a current prize that can be opened.</summary>
    public void ShowAdvertPanel()
    {
        if (_track == null || !_track.CanOpen(out Reward? _) || TimedFreePrizePanel.Instance is not { } panel)
            return;
        FreePrize prize = _track.Prize!;
        panel.Show(this, prize.rewardId, _track.RemainingSeconds(PrizeClock.UtcNow));
    }

    /// <summary>
    /// A watched advert: pays the current prize when it is due, then the analytics event of the prize the advert was
    /// watched for, paid or not; then the next prize, or the end.
    /// </summary>
    public bool OnAdvertComplete()
    {
        if (_track == null || _track.Prize == null)
            return false;
        bool paid = _track.TryClaim(PrizeClock.UtcNow, out FreePrize? watched);
        if (watched != null)
            AnalyticsHelper.TimedPrize(_track.Country.sid, watched.sid);
        if (_track.Prize != null)
            Refresh();
        else
            OnAllFine();
        return paid;
    }

    /// <summary>Every prize is claimed: the dialog and the button go at once.</summary>
    public void OnAllFine()
    {
        if (_finished)
            return;
        _finished = true;
        if (TimedFreePrizePanel.Instance is { } panel)
            EngineCore.Destroy(panel.gameObject);
        if (onAllFine != null)
            onAllFine();
        else
            EngineCore.Destroy(gameObject);
    }

    /// <summary>The soonest prize of every unlocked country (the reminder notices ask it).</summary>
    public FreePrizeNotification GetCountryForSoonRewared() => FreePrizeSchedule.GetCountryForSoonRewared(defaultPushTime);
}
