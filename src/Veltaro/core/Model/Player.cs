using System.Text.Json;

namespace Veltaro;

/// <summary>
/// What belongs to the player across all countries: coins, tech points and leader contracts (clamped
/// counters that announce their changes once set up), and the daily usage counters that gate adverts.
/// </summary>
public sealed partial class Player : GameIdentifier, ICounterIntChangedCallback
{
    public enum CountType
    {
        VideoAdvertPlayCount = 0,
        OfflineTimes = 1,
    }

    public const string _coinsPrefsKey = "C.I.Coins";
    public const string _techValuePrefsKey = "C.I.TechValue";
    public const string _leadersPrefsKey = "C.I.Leaders";

    // one host's player and its clock for the daily counters
    private sealed class State
    {
        public Player? Instance;
        public Func<DateTime> LocalNow = static () => GameContext.Current.ToLocal(TrustedClock.Current.UtcNow);
    }

    private static State S => GameContext.Current.Part<State>();

    private IntCounter _coinsCounter = null!;
    private IntCounter _techValueCounter = null!;
    private IntCounter _leadersCounter = null!;

    public bool IsInitialized { get; private set; }

    public int lastLoginAt;
    public bool isLoggedin;

    private Player() { }

    /// <summary>The one player: created and set up on first call.</summary>
    public static Player CreateSingleton()
    {
        State s = S;
        if (s.Instance != null)
            return s.Instance;
        s.Instance = new Player();
        s.Instance.Init();
        return s.Instance;
    }

    /// <summary>Forgets the player (tests simulate launches).</summary>
    internal static void ResetSingleton() => S.Instance = null;

    public override string PrefsKey(string key) => "PL." + key;

    public int playerId
    {
        get => EnginePrefs.GetInt("player.playerId", 0);
        private set => EnginePrefs.SetInt("player.playerId", value);
    }

    public string playerName
    {
        get => EnginePrefs.GetString("player.playerName", string.Empty);
        private set => EnginePrefs.SetString("player.playerName", value);
    }

    private void Init()
    {
        GameConfiguration cfg = Game.cfg ?? new GameConfiguration();
        _coinsCounter = MakeCounter("Coins", _coinsPrefsKey, cfg.defaultCoins);
        _techValueCounter = MakeCounter("TechValue", _techValuePrefsKey, cfg.defaultTechValue);
        _leadersCounter = MakeCounter("Leaders", _leadersPrefsKey, cfg.defaultContractCount);
        IsInitialized = true;
    }

    private IntCounter MakeCounter(string identifier, string key, int defaultValue) =>
        new(identifier, 0, int.MaxValue, this) { Amount = GetPrefsInt(key, defaultValue) };

    public int Coins => _coinsCounter.Amount;

    public int TechValue => _techValueCounter.Amount;

    public int Leaders => _leadersCounter.Amount;

    public void AddCoins(int n) => _coinsCounter.Amount = Saturating(_coinsCounter.Amount, n);

    public void RemoveCoins(int n) => _coinsCounter.Amount = Saturating(_coinsCounter.Amount, -(long)n);

    public void AddTechValue(int n) => _techValueCounter.Amount = Saturating(_techValueCounter.Amount, n);

    public void RemoeTechValue(int n) => _techValueCounter.Amount = Saturating(_techValueCounter.Amount, -(long)n);

    public void AddLeaders(int n) => _leadersCounter.Amount = Saturating(_leadersCounter.Amount, n);

    public void RemoveLeaders(int n) => _leadersCounter.Amount = Saturating(_leadersCounter.Amount, -(long)n);

    /// <summary>amount + n without wrapping round: a huge reward saturates instead of turning negative.</summary>
    private static int Saturating(int amount, long n) => (int)Math.Clamp(amount + n, int.MinValue, int.MaxValue);

    /// <summary>Writes the three amounts into the preferences (memory only; callers save).</summary>
    public void UpdatePlayerPrefs()
    {
        SetPrefsInt(_coinsPrefsKey, Coins);
        SetPrefsInt(_techValuePrefsKey, TechValue);
        SetPrefsInt(_leadersPrefsKey, Leaders);
    }

    public void CounterIntChanged(IntCounter counter, int oldAmount)
    {
        if (!IsInitialized)
            return;
        switch (counter.identifier)
        {
            case "Coins":
                GameManager.SafeQueueMessage(new CoinsChangedMessage(oldAmount, counter.Amount));
                break;
            case "TechValue":
                GameManager.SafeQueueMessage(new TechValueChangedMessage(oldAmount, counter.Amount));
                break;
            case "Leaders":
                GameManager.SafeQueueMessage(new ContractChangedMessage(oldAmount, counter.Amount));
                break;
        }
    }

    // ---- daily counters ----

    /// <summary>The local time of the trusted clock; tests move it.</summary>
    public static Func<DateTime> LocalNow { get => S.LocalNow; set => S.LocalNow = value; }

    private static readonly CountType[] CountTypes = Enum.GetValues<CountType>();

    /// <summary>Engine key of the latest day the counters were brought back from ("yyMMdd").</summary>
    private const string AheadDayKey = "today.ahead";

    private static void CheckResetValueToday()
    {
        DateTime localNow = LocalNow();
        string d = localNow.ToString("yyMMdd", CultureInfo.InvariantCulture);
        string stored = EnginePrefs.GetString("today", string.Empty);
        if (stored == d)
            return;
        DateTime day = default;
        if (stored.Length > 0 && !TryReadDay(stored, out day))
        {
            GameDebug.LogWarning("Daily counters: the stored day \"" + stored + "\" is not a date; the counters start today");
        }
        else if (stored.Length > 0 && string.CompareOrdinal(d, stored) < 0)
        {
            // the counters roll over only when the date moves forward: a clock set back and then forth again must not
            // open a second day's rewards (the text compares as the date for the years 2000 to 2099); a day far ahead
            // was counted with the clock far ahead and is brought back to today, its counts kept as today's
            if (!TrustedClock.IsFarAhead("Daily counters' day", "today", day, localNow))
                return;
            if (string.CompareOrdinal(stored, EnginePrefs.GetString(AheadDayKey, string.Empty)) > 0)
                EnginePrefs.SetString(AheadDayKey, stored);
            EnginePrefs.SetString("today", d);
            EnginePrefs.Save();
            return;
        }
        else if (stored.Length > 0 && EnginePrefs.GetString(AheadDayKey, string.Empty) == d)
        {
            // the day brought back earlier has come again: the clock had been set back, and this day's counts are kept
            EnginePrefs.DeleteKey(AheadDayKey);
            EnginePrefs.SetString("today", d);
            EnginePrefs.Save();
            return;
        }
        foreach (CountType t in CountTypes)
        {
            EnginePrefs.SetInt("c.reward_today_" + (int)t, 0);
            EnginePrefs.SetInt("c.today_" + (int)t, 0);
        }
        EnginePrefs.SetString("today", d);
        EnginePrefs.Save();
    }

    /// <summary>A day as the counters store it, "yyMMdd" of the years 2000 to 2099.</summary>
    private static bool TryReadDay(string text, out DateTime day)
    {
        day = default;
        if (text.Length != 6 || !int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int n))
            return false;
        int year = 2000 + n / 10000, month = n / 100 % 100, date = n % 100;
        if (month is < 1 or > 12 || date < 1 || date > DateTime.DaysInMonth(year, month))
            return false;
        day = new DateTime(year, month, date);
        return true;
    }

    public int UpCountToday(CountType type, int adds)
    {
        int today = GetCountToday(type, 0) + adds;
        EnginePrefs.SetInt("c.today_" + (int)type, today);
        EnginePrefs.SetInt("c.t" + (int)type, GetTotalCount(type, 0) + adds);
        EnginePrefs.Save();
        return today;
    }

    public int GetCountToday(CountType type, int defaultValue)
    {
        CheckResetValueToday();
        return EnginePrefs.GetInt("c.today_" + (int)type, defaultValue);
    }

    public int GetTotalCount(CountType type, int defaultValue) => EnginePrefs.GetInt("c.t" + (int)type, defaultValue);

    public bool CheckIsTodayRewarded(CountType type)
    {
        CheckResetValueToday();
        return EnginePrefs.GetInt("c.reward_today_" + (int)type, 0) == 1;
    }

    public void SetTodayRewarded(CountType type)
    {
        CheckResetValueToday();
        EnginePrefs.SetInt("c.reward_today_" + (int)type, 1);
        EnginePrefs.Save();
    }

    public void Login(int id, string name, int lastLogin)
    {
        GameDebug.Info("<color=blue>Player login succeed!</color> playerId=" + id + " lastLoginAt " +
                       DateTimeOffset.FromUnixTimeSeconds(lastLogin).UtcDateTime.ToString("u", CultureInfo.InvariantCulture));
        playerId = id;
        playerName = name ?? string.Empty;
        lastLoginAt = lastLogin;
        EnginePrefs.Save();
        isLoggedin = true;
    }

    // ---- export ----

    public sealed class PlayerData
    {
        public int playerId { get; set; }
        public string playerName { get; set; } = string.Empty;
        public int techValue { get; set; }
        public int coins { get; set; }
        public GameData data { get; set; } = new();
    }

    public sealed class GameData
    {
        public List<CountryData> countries { get; set; } = new();
    }

    public sealed class CountryData
    {
        public int countryId { get; set; }
        public int areas { get; set; }
        public int score { get; set; }
    }

    /// <summary>
    /// The player as JSON: id, name, tech points, coins and the progress of every country sample in load order
    /// (areas before the first locked one and their score; 0 and 0 for a locked country). An error while collecting
    /// is logged and the export keeps what it collected.
    /// </summary>
    public override string ToString()
    {
        var data = new GameData();
        try
        {
            foreach (Country c in Sample.ItemManager?.GetListAll<Country>() ?? [])
                data.countries.Add(c.GetExportData());
        }
        catch (Exception e)
        {
            GameDebug.LogException(e, "Player export");
        }
        var pd = new PlayerData { playerId = playerId, playerName = playerName, techValue = TechValue, coins = Coins, data = data };
        return JsonSerializer.Serialize(pd);
    }
}
