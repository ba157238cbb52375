using Vector2 = System.Numerics.Vector2;

namespace Veltaro;

/// <summary>
/// A world: its countries in order, the coin price ladder of the country unlocks, the rage switch and the world's
/// science tree. The player's state is kept under "W" + sid + "." + key.
/// </summary>
public sealed class World : Sample
{
    public const string UnlockCountPrefsKey = "Coins.Unlcok.Count";
    public const string IsRagePrefsKey = "isRageKey";
    public const string SciencePrefsKey = "SCI";

    /// <summary>The country whose worlds start without the rage offer.</summary>
    public const int NoRageCountryId = 60001;

    /// <summary>Configured: the place of the world.</summary>
    public Vector2 position;

    /// <summary>Configured: the countries in map order.</summary>
    public int[] countryIds = [];

    /// <summary>Configured: the coin price of the 1st, 2nd, ... country bought; the last price repeats.</summary>
    public int[] unlockCoins = [];

    /// <summary>Countries bought with coins so far.</summary>
    public int unlockCount;

    /// <summary>The rage boost is offered.</summary>
    public bool isRage;

    /// <summary>The world's science tree; null until the science subsystem provides it (its state is kept meanwhile).</summary>
    public IScienceTree? scienceManager;

    private volatile List<Country>? _countries;
    private string _storedScience = string.Empty;
    private bool _emptyLadderLogged;
    private Sprite? _iconSprite;

    public override string IdentifierBasePrefs => "W";

    /// <summary>The countries of <see cref="countryIds"/> that exist, resolved once: the one shared list (a view may re-sort it in place).</summary>
    public List<Country> Countries => _countries ??= ResolveCountries();

    private List<Country> ResolveCountries()
    {
        var list = new List<Country>(countryIds?.Length ?? 0);
        SampleFactory? registry = ItemManager;
        if (registry == null)
            return list;
        foreach (int id in countryIds ?? [])
        {
            if (registry.Get(id) is Country c)
                list.Add(c);
            else
                GameDebug.LogError(this + ": country " + id + " not found");
        }
        return list;
    }

    public override void OnLoad()
    {
        if (ItemManager != null)
            _countries = ResolveCountries();
    }

    /// <summary>
    /// The coin price of the next country: the ladder's entry at the unlock count, its last entry once the count
    /// is past it. A world without a ladder asks the configured highest coin price.
    /// </summary>
    public int UnlcokCountryCoins
    {
        get
        {
            int[] ladder = unlockCoins ?? [];
            if (ladder.Length == 0)
            {
                if (!_emptyLadderLogged)
                {
                    _emptyLadderLogged = true;
                    GameDebug.LogError(this + ": no coin price ladder; countries cost the highest coin price");
                }
                return (Game.cfg ?? new GameConfiguration()).defailtCoinsUnlockMaxValue;
            }
            return ladder[Math.Clamp(unlockCount, 0, ladder.Length - 1)];
        }
    }

    /// <summary>Reads the unlock count, the rage switch and the science tree's state.</summary>
    public override void Init()
    {
        unlockCount = GetPrefsInt(UnlockCountPrefsKey, 0);
        Country? first = ItemManager?.GetFirst<Country>();
        isRage = GetPrefsBool(IsRagePrefsKey, first != null && first.sid != NoRageCountryId);
        scienceManager = Country.ManagerFactory?.CreateScienceManager(0);
        _storedScience = GetPrefsString(SciencePrefsKey, string.Empty);
        scienceManager?.FromJson(_storedScience);
    }

    /// <summary>Writes the science tree's state, the unlock count and the rage switch (memory only; the caller saves).</summary>
    public override void UpdatePlayerPrefs()
    {
        SetPrefsString(SciencePrefsKey, scienceManager?.ToJson() ?? _storedScience);
        SetPrefsInt(UnlockCountPrefsKey, unlockCount);
        SetPrefsBool(IsRagePrefsKey, isRage);
    }

    /// <summary>Moves the running study of the world's tree <paramref name="milliseconds"/> earlier (the time the game was closed).</summary>
    public void FixOfflineSeconds(long milliseconds) => scienceManager?.FixOfflineSeconds(milliseconds);

    /// <summary>
    /// Of the unlocked countries, the one away longest since its last-online stamp (the first of equals), when that
    /// is at least cfg.defaultLongestOfflineTime whole seconds; else null.
    /// </summary>
    public Country? GetCountryLongestOfflineTime() => GetCountryLongestOfflineTime(static c => c.MillisSinceLastOnline);

    internal Country? GetCountryLongestOfflineTime(Func<Country, long> millisSinceOnline)
    {
        Country? best = null;
        long bestMs = 0;
        foreach (Country c in Countries)
        {
            if (!c.IsUnlocked)
                continue;
            long ms = millisSinceOnline(c);
            if (best == null || ms > bestMs)
            {
                best = c;
                bestMs = ms;
            }
        }
        int least = (Game.cfg ?? new GameConfiguration()).defaultLongestOfflineTime;
        return best != null && bestMs / 1000 >= least ? best : null;
    }

    /// <summary>The world's picture.</summary>
    public override Sprite? GetIcon() => CachedIcon(ref _iconSprite, _icon);

    public override string ToString() => "World " + sid.ToString(CultureInfo.InvariantCulture);
}
