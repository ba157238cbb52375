namespace Veltaro.Notifications;

/// <summary>
/// The notices shown while the game is in the background: a repeating reminder to come back (its texts chosen from
/// a numbered set, the next run taking the next text) and a one-off notice when the soonest timed free prize is due.
/// The desktop's service cannot schedule, so this component does: a pause arms both, each is sent when due (the
/// frame loop keeps running, slowly, while the window is minimised), and a resume disarms both and closes what was
/// shown. A quit schedules nothing, since a closed game cannot send; it keeps the ids of the notices still shown,
/// and the next start closes them.
/// </summary>
public sealed class GameNotification : Singleton<GameNotification>
{
    /// <summary>The engine store's key of the reminder text to use on the next run.</summary>
    public const string MessageIdKey = "pn.msg.id";

    /// <summary>The engine store's key of the notices a past run left on screen (service ids, comma-separated).</summary>
    public const string ShownIdsKey = "pn.shown";

    public const int ReminderId = 1;
    public const int PrizeId = 2;

    public static readonly TimeSpan DefaultInterval = TimeSpan.FromHours(8);

    public int msgIndex = 1;
    public TimeSpan interval = DefaultInterval;
    public string alertTitle = string.Empty;
    public string alertBody = string.Empty;

    /// <summary>One armed notice: what it says, when it is due and how often it repeats (zero: once).</summary>
    public struct Armed
    {
        public bool active;
        public string title;
        public string body;
        public DateTime due;
        public TimeSpan repeat;
    }

    /// <summary>The armed notices, by id - 1.</summary>
    public readonly Armed[] armed = new Armed[2];

    private readonly object _gate = new();
    private readonly uint[] _serviceIds = new uint[2]; // what the service calls our notice 1 and 2, 0 when not shown
    private readonly int[] _pauses = new int[2]; // bumped by each resume: a reply for an earlier pause closes its notice
    private readonly List<System.Threading.Tasks.Task> _pending = new();
    private Messenger.MessageListenerDelegate? _onLanguage;
    private bool _listening;

    private static INotificationService Service => NotificationHooks.service ??= new DesktopNotificationService();

    private static DateTime Now => NotificationHooks.Now;

    /// <summary>The text to use this run for a stored index, and what to store for the next run (null: keep it).</summary>
    public static (int Use, int? Store) NextMessage(int stored, int count)
    {
        int n = Math.Max(1, count);
        int use = stored > n || stored <= 0 ? 1 : stored;
        return (use, use < n ? use + 1 : null);
    }

    /// <summary>The reminder's delay and repeat for the configured minutes (the default when not above 0).</summary>
    public static TimeSpan Interval(int minutes) =>
        minutes > 0 ? new TimeSpan(minutes / 60, minutes % 60, 0) : DefaultInterval;

    protected override void GameSetup()
    {
        base.GameSetup();
        EngineCore.DontDestroyOnLoad(gameObject);
        // the screen never dims while the game runs: on the desktop that is the desktop's own setting
        CloseLeftOver();
    }

    protected override void Start()
    {
        GameConfiguration cfg = Game.cfg ?? new GameConfiguration();
        (int use, int? store) = NextMessage(EnginePrefs.GetInt(MessageIdKey, 1), cfg.notifyCount);
        msgIndex = use;
        if (store is int next)
        {
            EnginePrefs.SetInt(MessageIdKey, next);
            EnginePrefs.Save();
        }
        if (cfg.notifyMinutes > 0)
            interval = Interval(cfg.notifyMinutes);
        RefreshTexts();
    }

    protected override void OnEnable()
    {
        _onLanguage ??= _ =>
        {
            RefreshTexts();
            return false;
        };
        _listening = GameManager.SafeAddListener(typeof(LocalisationChangedMessage), _onLanguage);
    }

    protected override void OnDisable()
    {
        if (_listening && _onLanguage != null)
            GameManager.SafeRemoveListener(typeof(LocalisationChangedMessage), _onLanguage);
        _listening = false;
    }

    public void RefreshTexts()
    {
        string index = msgIndex.ToString(CultureInfo.InvariantCulture);
        alertTitle = GlobalLocalisation.GetText("notify.Title." + index, null, true) ?? string.Empty;
        alertBody = GlobalLocalisation.GetText("notify.Msg." + index, null, true) ?? string.Empty;
    }

    protected override void OnApplicationPause(bool paused)
    {
        base.OnApplicationPause(paused);
        if (string.IsNullOrEmpty(alertTitle))
            RefreshTexts();
        if (paused)
            ArmAll();
        else
            DisarmAll();
    }

    /// <summary>The pause: the reminder, and the soonest prize when a country has one left.</summary>
    private void ArmAll()
    {
        NotificationMessage(ReminderId, alertTitle, alertBody, interval, true);
        if (NotificationHooks.SoonestPrize() is { } prize)
        {
            TimeSpan delay = prize.Remaining < TimeSpan.Zero ? TimeSpan.Zero : prize.Remaining;
            NotificationMessage(PrizeId, GlobalLocalisation.FormatText("notify.Title.Prize", prize.CountryName) ?? string.Empty,
                GlobalLocalisation.GetText("notify.Body.Prize", null, true) ?? string.Empty, delay, false);
        }
    }

    /// <summary>Arms notice <paramref name="msgId"/> (replacing an earlier one of that id) to be sent after the delay.</summary>
    public void NotificationMessage(int msgId, string title, string body, TimeSpan delay, bool isRepeat)
    {
        if (msgId is not (ReminderId or PrizeId))
            return;
        GameDebug.Log("Notice " + msgId.ToString(CultureInfo.InvariantCulture) + " \"" + title + "\" in "
                      + ((long)delay.TotalSeconds).ToString(CultureInfo.InvariantCulture) + " s");
        armed[msgId - 1] = new Armed
        {
            active = true, title = title, body = body, due = Now + delay,
            repeat = isRepeat && delay > TimeSpan.Zero ? delay : TimeSpan.Zero,
        };
    }

    /// <summary>The resume: nothing more is sent, and what was shown is closed.</summary>
    private void DisarmAll()
    {
        for (int i = 0; i < armed.Length; i++)
        {
            armed[i].active = false;
            uint shown;
            lock (_gate)
            {
                shown = _serviceIds[i];
                _serviceIds[i] = 0;
                _pauses[i]++;
            }
            if (shown != 0)
                Track(Service.CloseAsync(shown));
        }
    }

    protected override void Update()
    {
        if (!armed[0].active && !armed[1].active)
            return;
        DateTime now = Now;
        for (int i = 0; i < armed.Length; i++)
        {
            ref Armed a = ref armed[i];
            if (!a.active || now < a.due)
                continue;
            Send(i, a.title, a.body);
            if (a.repeat > TimeSpan.Zero)
            {
                while (a.due <= now)
                    a.due += a.repeat;
            }
            else
                a.active = false;
        }
    }

    private void Send(int slot, string title, string body)
    {
        uint replaces;
        int pause;
        lock (_gate)
        {
            replaces = _serviceIds[slot];
            pause = _pauses[slot];
        }
        Task<uint> sent = Service.NotifyAsync(replaces, title, body);
        Track(sent.ContinueWith(t =>
        {
            if (!t.IsCompletedSuccessfully || t.Result == 0)
                return System.Threading.Tasks.Task.CompletedTask;
            bool late;
            lock (_gate)
            {
                // the player came back before the desktop answered: the notice it just showed is already stale
                late = pause != _pauses[slot];
                if (!late)
                    _serviceIds[slot] = t.Result;
            }
            return late ? Service.CloseAsync(t.Result) : System.Threading.Tasks.Task.CompletedTask;
        }, TaskScheduler.Default).Unwrap());
    }

    private void Track(System.Threading.Tasks.Task t)
    {
        lock (_gate)
        {
            _pending.RemoveAll(p => p.IsCompleted);
            _pending.Add(t);
        }
    }

    /// <summary>Waits (bounded) until the notices sent or closed so far have reached the service (tests, quitting).</summary>
    public bool WaitForService(TimeSpan limit)
    {
        System.Threading.Tasks.Task[] all;
        lock (_gate)
            all = _pending.ToArray();
        try
        {
            return System.Threading.Tasks.Task.WaitAll(all, limit);
        }
        catch (AggregateException)
        {
            return true;
        }
    }

    protected override void OnApplicationQuit()
    {
        base.OnApplicationQuit();
        RememberShown();
    }

    /// <summary>The quit: nothing is scheduled; the notices still shown are remembered for the next start to close.</summary>
    private void RememberShown()
    {
        WaitForService(TimeSpan.FromSeconds(1));
        string ids;
        lock (_gate)
            ids = string.Join(",", _serviceIds.Where(id => id != 0).Select(id => id.ToString(CultureInfo.InvariantCulture)));
        if (ids.Length > 0)
            EnginePrefs.SetString(ShownIdsKey, ids);
        else if (EnginePrefs.HasKey(ShownIdsKey))
            EnginePrefs.DeleteKey(ShownIdsKey);
        EnginePrefs.Save();
    }

    /// <summary>Closes the notices a past run left on screen.</summary>
    private void CloseLeftOver()
    {
        string stored = EnginePrefs.GetString(ShownIdsKey, string.Empty);
        if (stored.Length == 0)
            return;
        foreach (string part in stored.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            if (uint.TryParse(part, NumberStyles.None, CultureInfo.InvariantCulture, out uint id) && id != 0)
                Track(Service.CloseAsync(id));
            else
                GameDebug.LogWarning("Notices of the last run: \"" + part + "\" is not a notice id; skipped");
        }
        EnginePrefs.DeleteKey(ShownIdsKey);
        EnginePrefs.Save();
    }

    /// <summary>Builds the component on its own persistent object.</summary>
    public static GameNotification Build()
    {
        var go = new GameObject("GameNotification");
        return go.AddComponent<GameNotification>();
    }
}
