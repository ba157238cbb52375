using System.Text.Json;

namespace Veltaro;

/// <summary>
/// One tech tree's study state (the world's for <see cref="countryId"/> 0, else that country's): at most one study
/// runs, paid in tech points at its start and ending on the game clock. Saved as JSON with the members scienceId,
/// State, studyEndTime, studyDuration and level (the level the study began at): the world's under its "SCI" key,
/// a country's inside the country record. Every change is saved at once.
/// </summary>
/// <remarks>
/// Starting, finishing and buying take the economy lock of the tree's country (the world's tree that of the
/// selected country), so the production step never sees a level half raised.
/// </remarks>
public sealed class ScienceManager : IScienceTree
{
    /// <summary>The study-time reductions never take more than this share off (a study never takes 0 or less).</summary>
    public const float MaxStudyReduction = 0.95f;

    public readonly int countryId;

    public int scienceId;
    public ScienceState State;
    public long studyEndTime;
    public long studyDuration;

    /// <summary>The level the running study began at; -1 when a save did not say (the study then raises whatever level it finds).</summary>
    public int studyLevel = -1;

    private List<Science>? _sciences;
    private readonly object _ownLock = new();

    public ScienceManager(int countryId) => this.countryId = countryId;

    private static SampleFactory? Items => Sample.ItemManager;

    private static GameConfiguration Cfg => Game.cfg ?? new GameConfiguration();

    /// <summary>The sciences of the tree, in sample order; built once.</summary>
    public IReadOnlyList<Science> Sciences
    {
        get
        {
            if (_sciences != null)
                return _sciences;
            List<Science>? all = Items?.GetListAll<Science>();
            if (all == null)
                return [];
            _sciences = all.Where(s => s.fromCountryId == countryId).ToList();
            return _sciences;
        }
    }

    /// <summary>The science being studied, or null.</summary>
    public Science? Science
    {
        get
        {
            if (scienceId == 0)
                return null;
            IReadOnlyList<Science> all = Sciences; // by index: the hint pass asks every second
            for (int i = 0; i < all.Count; i++)
            {
                if (all[i].sid == scienceId)
                    return all[i];
            }
            return null;
        }
    }

    /// <summary>The country of the tree; null for the world's tree.</summary>
    public Country? Country => countryId == 0 ? null : Items?.Get<Country>(countryId);

    private static Country? SelectedCountry => Items?.GetSelected<Country>();

    /// <summary>The lock a change of this tree takes.</summary>
    public object Lock => (Country ?? SelectedCountry)?.EconomyLock ?? _ownLock;

    // ---- IScienceTree ----

    public bool IsIdle => State == ScienceState.idle;

    public long StudyEndTime => studyEndTime;

    public int EffectVersion => Science.LevelVersion;

    public IEnumerable<IScienceEffect> StudiedSciences
    {
        get
        {
            foreach (Science s in Sciences)
            {
                if (s.IsStudyFinish)
                    yield return s;
            }
        }
    }

    // ---- queries ----

    public bool IsStudyScie(Science science) => science.sid == scienceId;

    public bool IsScienceChilds(Science science)
    {
        foreach (Science s in Sciences)
        {
            if (Array.IndexOf(s.prefixScience, science.sid) >= 0)
                return true;
        }
        return false;
    }

    /// <summary>No study runs, and some science has a next level that is open and that <paramref name="techValue"/> covers.</summary>
    public bool IsHasStudyScience(int techValue)
    {
        if (!IsIdle)
            return false;
        IReadOnlyList<Science> all = Sciences; // by index: the hint pass asks every second
        for (int i = 0; i < all.Count; i++)
        {
            Science s = all[i];
            if (s.NextLevel is { } next && s.IsPrefixFinish && s.IsUnlock && techValue >= next.expendCount)
                return true;
        }
        return false;
    }

    public bool IsHasStudyScience() => IsHasStudyScience(Player.CreateSingleton().TechValue);

    /// <summary>ms left: 0 when idle, else the end minus the game clock (negative once passed).</summary>
    public long RemainingTime => IsIdle ? 0 : studyEndTime - Game.GetTimeMillis();

    /// <summary>Whole seconds to the end, whatever the state.</summary>
    public double GetRemainingTime() => GetRemainingTime(Game.GetTimeMillis());

    public double GetRemainingTime(long now) => (studyEndTime - now) / 1000;

    /// <summary>The share of the study still to go, 0 to 1 (0 for a study without length).</summary>
    public float GetStudyRemainingPercent() => GetStudyRemainingPercent(Game.GetTimeMillis());

    public float GetStudyRemainingPercent(long now)
    {
        if (studyDuration <= 0)
            return 0f;
        return MathF.Max(0f, (float)((double)(studyEndTime - now) / studyDuration));
    }

    /// <summary>The share the studied reductions take off (world and selected country), 0 or more and held below 1.</summary>
    public static float StudyReduction()
    {
        float r = SelectedCountry?.GetUniversalTypeMultiplier(ScienceType.ReduceStudyMultiplier) ?? 0f;
        if (float.IsNaN(r) || r < 0)
            return 0f;
        return MathF.Min(r, MaxStudyReduction);
    }

    /// <summary>The study of <paramref name="seconds"/> in ms after the reductions <paramref name="r"/> and the boost <paramref name="boost"/>.</summary>
    public static long StudyMilliseconds(int seconds, float r, float boost)
    {
        long t = Math.Max(0, (long)seconds) * 1000L;
        if (r >= 0)
            t -= (long)Math.Truncate((double)r * t);
        if (boost > 0)
            t = t * (long)Math.Truncate(boost * 1000.0) / 1000L;
        return Math.Max(0, t);
    }

    /// <summary>Seconds the next level of <paramref name="science"/> would take now (0 at the last level).</summary>
    public float GetExpectStudyTime(Science science)
    {
        ScienceLeveLexpend? next = science.NextLevel;
        if (next == null)
            return 0f;
        float t = Math.Max(0, next.expendTime);
        float r = StudyReduction();
        t -= r * t;
        float b = Cfg.boostInfo?.scienceCycle?.multiplier ?? 0f;
        if (b > 0)
            t *= MathF.Truncate(b * 1000f) / 1000f;
        return t;
    }

    private long NextStudyMilliseconds(Science science) =>
        StudyMilliseconds(science.NextLevel?.expendTime ?? 0, StudyReduction(), Cfg.boostInfo?.scienceCycle?.multiplier ?? 0f);

    /// <summary>Why <paramref name="science"/> cannot be studied now with <paramref name="techValue"/> points (None: it can).</summary>
    public StudyBlock CheckStudy(Science science, int techValue)
    {
        if (science.NextLevel == null)
            return StudyBlock.MaxLevel;
        if (!IsIdle)
            return StudyBlock.OtherStudyRunning;
        if (!science.IsPrefixFinish)
            return StudyBlock.PrerequisitesMissing;
        if (!science.IsUnlock)
            return StudyBlock.ScopeLocked;
        if (techValue < science.NextLevel.expendCount)
            return StudyBlock.NotEnoughTechPoints;
        return StudyBlock.None;
    }

    // ---- decisions ----

    /// <summary>Starts the next level's study (no tech points taken): false while a study runs, at the last level, or while not open.</summary>
    public bool TryStudy(Science science) => TryStudy(science, Game.GetTimeMillis());

    public bool TryStudy(Science science, long now)
    {
        lock (Lock)
        {
            if (!IsIdle || science.NextLevel == null || !science.IsPrefixFinish || !science.IsUnlock)
                return false;
            State = ScienceState.waitQuicken;
            scienceId = science.sid;
            studyLevel = science.level;
            studyDuration = NextStudyMilliseconds(science);
            studyEndTime = now + studyDuration;
            SaveData();
            return true;
        }
    }

    /// <summary>
    /// The study button: checks everything, starts the study and only then takes the level's tech points from the
    /// player; a refusal changes and charges nothing.
    /// </summary>
    public StudyOutcome Study(Science science, Player player)
    {
        lock (Lock)
        {
            int price = science.NextLevel?.expendCount ?? 0;
            StudyBlock block = CheckStudy(science, player.TechValue);
            if (block != StudyBlock.None)
                return new StudyOutcome(block, science, price, 0);
            if (!TryStudy(science))
                return new StudyOutcome(StudyBlock.OtherStudyRunning, science, price, 0);
            player.RemoeTechValue(price);
            player.UpdatePlayerPrefs();
            PreferencesFactory.Save();
            return new StudyOutcome(StudyBlock.None, science, price, studyDuration);
        }
    }

    /// <summary>
    /// Completes the running study: the level is raised and saved first, then the study cleared and saved. A study
    /// whose science is gone, or already past the level the study began at, is cleared without a level.
    /// </summary>
    public FinishOutcome Complete()
    {
        lock (Lock)
        {
            if (IsIdle)
                return new FinishOutcome(ActionRefusal.NotPossible, 0, null, 0, false);
            Science? science = Science;
            bool gained = false;
            if (science != null && (studyLevel < 0 || science.level <= studyLevel))
                gained = science.UpLevel();
            else if (science == null)
                GameDebug.LogWarning("ScienceManager " + countryId + ": the studied science " + scienceId + " is not in the tree; the study is cleared without a level");
            Clear();
            return new FinishOutcome(ActionRefusal.None, 0, science, science?.level ?? 0, !gained);
        }
    }

    /// <summary>Completes the study when the game clock has reached its end; null when nothing was due.</summary>
    public FinishOutcome? CompleteIfDue(long now)
    {
        if (State == ScienceState.idle || now < studyEndTime)
            return null;
        return Complete();
    }

    /// <summary>Coins that finish a study with <paramref name="remaining"/> ms left: the coin unit per started time unit; 0 for 0 or less.</summary>
    public static int GetFinishByCoins(long remaining)
    {
        if (remaining <= 0)
            return 0;
        GameConfiguration cfg = Cfg;
        long unit = Math.Max(1, (long)cfg.defaultTimeStudyScience) * 1000L;
        long units = remaining / unit + (remaining % unit == 0 ? 0 : 1);
        long coins = units * Math.Max(0, cfg.defaultCoinsStudyScience);
        return coins > int.MaxValue ? int.MaxValue : (int)coins;
    }

    /// <summary>Finishes the running study at once for coins; a study whose science is gone is cleared for free.</summary>
    public FinishOutcome FinishByCoins(Player player)
    {
        lock (Lock)
        {
            if (IsIdle)
                return new FinishOutcome(ActionRefusal.NotPossible, 0, null, 0, false);
            if (Science == null)
                return Complete();
            int price = GetFinishByCoins(RemainingTime);
            if (player.Coins < price)
                return new FinishOutcome(ActionRefusal.NotEnoughMoney, price, Science, Science.level, false);
            player.RemoveCoins(price);
            player.UpdatePlayerPrefs();
            PreferencesFactory.Save();
            FinishOutcome done = Complete();
            return new FinishOutcome(ActionRefusal.None, price, done.Science, done.NewLevel, done.Cleared);
        }
    }

    /// <summary>
    /// A watched study advert: in state waitQuicken the end moves <paramref name="cutSeconds"/> earlier and is saved.
    /// True when the study still runs <paramref name="cutSeconds"/> after <paramref name="now"/> (the success text).
    /// </summary>
    public bool PlayAdReduceStudyTime(int cutSeconds, long now)
    {
        lock (Lock)
        {
            if (State != ScienceState.waitQuicken)
                return false;
            studyEndTime -= Math.Max(0, (long)cutSeconds) * 1000L;
            SaveData();
            return now + (long)cutSeconds * 1000L < studyEndTime;
        }
    }

    /// <summary>The cut of one study advert for the selected country (configured seconds and the studied bonus).</summary>
    public static int AdvertCutSeconds() => SelectedCountry?.GetScienceReduceStudyTime() ?? Cfg.advertLessenScienceStudyTime;

    public void FixOfflineSeconds(long milliseconds)
    {
        if (!IsIdle)
            studyEndTime -= milliseconds;
    }

    /// <summary>Clears the study without a level.</summary>
    public void StopStudying()
    {
        lock (Lock)
            Clear();
    }

    /// <summary>Ends the running study now (completed at the next check).</summary>
    public void ForceFinishStudy()
    {
        lock (Lock)
        {
            if (IsIdle)
                return;
            studyEndTime = Game.GetTimeMillis();
            State = ScienceState.studying;
            SaveData();
        }
    }

    private void Clear()
    {
        scienceId = 0;
        State = ScienceState.idle;
        studyEndTime = 0;
        studyDuration = 0;
        studyLevel = -1;
        SaveData();
    }

    /// <summary>Saves the owner: a country writes its record, the world its "SCI" key; then the preferences.</summary>
    public void SaveData()
    {
        if (countryId != 0)
            Country?.UpdatePlayerPrefs();
        else
            Items?.GetSelected<World>()?.UpdatePlayerPrefs();
        PreferencesFactory.Save();
    }

    // ---- saved form ----

    public string ToJson() =>
        "{\"scienceId\":" + scienceId.ToString(CultureInfo.InvariantCulture)
        + ",\"State\":" + ((int)State).ToString(CultureInfo.InvariantCulture)
        + ",\"studyEndTime\":" + studyEndTime.ToString(CultureInfo.InvariantCulture)
        + ",\"studyDuration\":" + studyDuration.ToString(CultureInfo.InvariantCulture)
        + ",\"level\":" + studyLevel.ToString(CultureInfo.InvariantCulture) + "}";

    /// <summary>Overwrites the members present; an empty text leaves the state as it is, bad JSON is logged and ignored.</summary>
    public void FromJson(string json)
    {
        if (string.IsNullOrWhiteSpace(json))
            return;
        try
        {
            using JsonDocument doc = JsonDocument.Parse(json);
            JsonElement root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
                throw new JsonException("not an object");
            // read whole before anything is set: a member of the wrong kind leaves the study as it was
            (int id, ScienceState state, long end, long duration, int level) = (scienceId, State, studyEndTime, studyDuration, studyLevel);
            if (root.TryGetProperty("scienceId", out JsonElement v) && v.TryGetInt32(out int sid))
                id = sid;
            if (root.TryGetProperty("State", out v) && v.TryGetInt32(out int st))
                state = Enum.IsDefined(typeof(ScienceState), st) ? (ScienceState)st : ScienceState.idle;
            if (root.TryGetProperty("studyEndTime", out v) && v.TryGetInt64(out long e))
                end = e;
            if (root.TryGetProperty("studyDuration", out v) && v.TryGetInt64(out long d))
                duration = d;
            if (root.TryGetProperty("level", out v) && v.TryGetInt32(out int l))
                level = l;
            (scienceId, State, studyEndTime, studyDuration, studyLevel) = (id, state, end, duration, level);
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            GameDebug.LogError("ScienceManager " + countryId + ": the saved study \"" + json + "\" cannot be read (" + e.Message + "); kept as it was");
        }
    }
}
