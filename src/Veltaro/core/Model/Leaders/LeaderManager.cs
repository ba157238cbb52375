namespace Veltaro;

/// <summary>
/// Every leader of the player, over all countries, and the record file "leaders". The list is copy-on-write: a
/// change builds a new sorted array and id table and swaps them in whole under <see cref="Gate"/>, so the
/// production step's <see cref="GetLeaderById"/> reads a table nobody changes, without a lock and without
/// allocating. A leader's plot (<see cref="Leader.deedId"/>) changes under the same lock, which the record's
/// background writer holds while it writes, so a save never holds half an appointment.
/// </summary>
/// <remarks>
/// Lock order: a country's economy lock first, then <see cref="Gate"/>. Appointing and recalling change the
/// building and the leader together and save both the plot and the record; the two files are reconciled at start-up
/// (<see cref="Reconcile"/>), so a crash between the two writes costs nothing.
/// </remarks>
public sealed class LeaderManager : ICountryLeaders, IPrefsDataCallback
{
    /// <summary>The record file's name.</summary>
    public const string RecordName = "leaders";

    // one host's manager, made on first use
    private sealed class Slot
    {
        public LeaderManager? Instance;
    }

    private static Slot S => GameContext.Current.Part<Slot>();

    /// <summary>The manager's named lock: every change of the list or of a leader's plot, and the record writer.</summary>
    public readonly object Gate = new();

    private sealed class Roster
    {
        public static readonly Roster Empty = new([]);

        public readonly Leader[] List;
        public readonly Dictionary<int, Leader> ById;

        public Roster(Leader[] list)
        {
            List = list;
            ById = new Dictionary<int, Leader>(list.Length);
            foreach (Leader l in list)
                ById.TryAdd(l.sid, l);
        }
    }

    private Roster _roster = Roster.Empty;
    private int _lastLeaderId;
    private readonly PrefsData? _record;
    private readonly HashSet<int> _missingLogged = new();

    private LeaderManager(bool openRecord)
    {
        if (openRecord)
            _record = new PrefsData(RecordName, LeaderRecord.RecordTag, this, initialize: true);
    }

    /// <summary>The game's manager, made (and its record read) on first use.</summary>
    public static LeaderManager Inst
    {
        get
        {
            Slot slot = S;
            LeaderManager? m = Volatile.Read(ref slot.Instance);
            if (m != null)
                return m;
            lock (slot)
            {
                if (slot.Instance == null)
                    Volatile.Write(ref slot.Instance, new LeaderManager(openRecord: true));
                return slot.Instance;
            }
        }
    }

    /// <summary>Forgets the manager, as a relaunch does; the next use reads the record again.</summary>
    internal static void ForgetInstance() => Volatile.Write(ref S.Instance, null);

    /// <summary>A manager without a record file (benchmarks and model tests).</summary>
    public static LeaderManager CreateDetached() => new(openRecord: false);

    /// <summary>The record file, or null for a detached manager.</summary>
    public PrefsData? Record => _record;

    public int lastLeaderId => Volatile.Read(ref _lastLeaderId);

    private static GameConfiguration? Cfg => Game.cfg;

    // ---- queries ----

    /// <summary>Every leader, highest grade first (a snapshot; do not change it).</summary>
    public IReadOnlyList<Leader> GetLeaders() => Volatile.Read(ref _roster).List;

    /// <summary>The leader of that id, null for 0 or less or an unknown id. Lock-free and allocation-free.</summary>
    public Leader? GetLeaderById(int leaderId) =>
        leaderId > 0 && Volatile.Read(ref _roster).ById.TryGetValue(leaderId, out Leader? l) ? l : null;

    IBuildingLeader? ICountryLeaders.GetLeaderById(int leaderId) => GetLeaderById(leaderId);

    /// <summary>
    /// The leader a plot's building names, for the screens: a dangling id (no such leader) is logged once and
    /// answered as no leader, so the plot shows and runs without one.
    /// </summary>
    public Leader? GetLeaderOfDeed(Deed? deed)
    {
        int id = deed?.building.leaderId ?? 0;
        if (id <= 0)
            return null;
        Leader? l = GetLeaderById(id);
        if (l == null)
        {
            lock (_missingLogged)
            {
                if (_missingLogged.Add(id))
                    GameDebug.LogError("Leader " + id.ToString(CultureInfo.InvariantCulture) + " of " + deed + " not found; shown and run without a leader");
            }
        }
        return l;
    }

    /// <summary>The free leaders of the selected country, in list order.</summary>
    public List<Leader> GetCurrentCountryLeaders()
    {
        int country = Sample.ItemManager?.GetSelected<Country>()?.sid ?? 0;
        var list = new List<Leader>();
        foreach (Leader l in GetLeaders())
        {
            if (Volatile.Read(ref l.deedId) == 0 && l.countryId == country)
                list.Add(l);
        }
        return list;
    }

    /// <summary>The free leaders of the selected country that can be dismissed.</summary>
    public List<Leader> GetDismssLeaders() => GetCurrentCountryLeaders().FindAll(static l => l.deletable);

    public bool HasFreeLeaders(Country country)
    {
        foreach (Leader l in GetLeaders())
        {
            if (Volatile.Read(ref l.deedId) == 0 && (l.countryId <= 0 || l.countryId == country.sid))
                return true;
        }
        return false;
    }

    /// <summary>Some free leader could be appointed to the plot.</summary>
    public bool IsBindLeaderToDeed(Country country, Deed deed)
    {
        foreach (Leader l in GetLeaders())
        {
            if (Volatile.Read(ref l.deedId) == 0 && l.CanBeAppoint(country, deed))
                return true;
        }
        return false;
    }

    /// <summary>Sorts by grade key, highest first; equal keys by id.</summary>
    public static void SortLeaders(List<Leader> list) => list.Sort(CompareLeaders);

    private static int CompareLeaders(Leader a, Leader b)
    {
        int c = b.maxQuality.CompareTo(a.maxQuality);
        return c != 0 ? c : a.sid.CompareTo(b.sid);
    }

    // ---- making and dismissing ----

    /// <summary>
    /// Makes a leader of a template: null when the template is missing or, without <paramref name="forceCreate"/>,
    /// when the player already holds the most leaders. A "random" name becomes one of the configured name keys.
    /// The record is saved.
    /// </summary>
    public Leader? CreateLeader(int templateLeaderId, bool forceCreate)
    {
        GameConfiguration? cfg = Cfg;
        int max = cfg?.maxLeaders ?? 1000;
        SampleFactory? samples = Sample.ItemManager;
        if (samples?.Get(templateLeaderId) is not LeaderTemplate template)
        {
            GameDebug.LogWarning("Leader template " + templateLeaderId + " not found; no leader made");
            return null;
        }
        if (!forceCreate && GetLeaders().Count >= max)
            return null;
        int selected = samples.GetSelected<Country>()?.sid ?? 0;
        Leader leader = template.Create(samples.GetListAll<LeaderSkill>(), selected);
        if (leader.name == "random")
        {
            int count = Math.Max(cfg?.leaderNameCount ?? 30, 1);
            leader.name = (cfg?.leaderNameHead ?? "leader.name_") + GameContext.Current.Random.Next(count).ToString(CultureInfo.InvariantCulture);
        }
        leader.Initialize(samples);
        lock (Gate)
        {
            if (!forceCreate && _roster.List.Length >= max)
                return null;
            leader.sid = ++_lastLeaderId;
            var list = new List<Leader>(_roster.List.Length + 1);
            list.AddRange(_roster.List);
            list.Add(leader);
            SortLeaders(list);
            Volatile.Write(ref _roster, new Roster(list.ToArray()));
        }
        Save();
        return leader;
    }

    /// <summary>
    /// Dismisses a leader: false for an unknown id or one that cannot be dismissed. A seated leader leaves its plot
    /// first (the plot saved). The caller pays any tech points.
    /// </summary>
    public bool DeleteLeader(int leaderId) => DeleteLeader(leaderId, freeOnly: false);

    private bool DeleteLeader(int leaderId, bool freeOnly)
    {
        Leader? leader = GetLeaderById(leaderId);
        if (leader == null)
            return false;
        if (!leader.deletable)
        {
            GameDebug.LogWarning(leader + " cannot be dismissed");
            return false;
        }
        Deed? deed = Volatile.Read(ref leader.deedId) is > 0 and int d ? Sample.ItemManager?.Get(d) as Deed : null;
        object economy = deed?.building.country?.EconomyLock ?? Gate;
        lock (economy)
        {
            lock (Gate)
            {
                if (!_roster.ById.ContainsKey(leaderId))
                    return false;
                if (freeOnly && leader.deedId != 0)
                    return false;
                if (deed != null && deed.building.leaderId == leaderId)
                {
                    deed.building.leaderId = 0;
                    deed.building.Publish();
                    deed.UpdatePlayerPrefs();
                }
                leader.deedId = 0;
                Volatile.Write(ref _roster, new Roster(Array.FindAll(_roster.List, l => l.sid != leaderId)));
            }
        }
        if (deed != null)
            PreferencesFactory.Save();
        Save();
        return true;
    }

    /// <summary>The free dismissable leaders of the selected country with no skill above the grade (an unknown grade counts as "d").</summary>
    public List<Leader> GetDismssLeaders(string maxGrade) => GetDismssLeaders().FindAll(l => l.IsMaxSkill(maxGrade));

    /// <summary>
    /// Dismisses the given leaders that are still free and dismissable (a leader seated meanwhile stays where it is)
    /// and returns the tech points of those actually removed; the caller pays them.
    /// </summary>
    public int DismissFreeLeaders(IEnumerable<Leader> leaders, out int removed)
    {
        ArgumentNullException.ThrowIfNull(leaders);
        int gain = 0;
        removed = 0;
        foreach (Leader l in leaders)
        {
            if (l.deletable && DeleteLeader(l.sid, freeOnly: true))
            {
                gain += l.SkillTechValue;
                removed++;
            }
        }
        return gain;
    }

    // ---- effects ----

    /// <summary>The leader's effect on the plot's profit now (see <see cref="LeaderEffect.Of"/>).</summary>
    public float GetLeaderEffectBuilding(Deed? deed, int leaderId) => LeaderEffect.Of(this, deed, leaderId, Game.GetTimeMillis());

    /// <summary>
    /// The free leaders of the selected country for a plot, best first: those that may run it before those that
    /// may not, then by effect, then by grade and id. A leader that may not run the plot has the effect -1.
    /// </summary>
    public List<LeaderChoice> GetAppointChoices(Country country, Deed deed)
    {
        ArgumentNullException.ThrowIfNull(country);
        ArgumentNullException.ThrowIfNull(deed);
        List<Leader> free = GetCurrentCountryLeaders();
        var list = new List<LeaderChoice>(free.Count);
        foreach (Leader l in free)
        {
            bool fits = l.CanBeAppoint(country, deed);
            list.Add(new LeaderChoice(l, fits, fits ? GetLeaderEffectBuilding(deed, l.sid) : -1f));
        }
        SortChoices(list);
        return list;
    }

    /// <summary>Fitting first, then the larger effect, then the higher grade, then the lower id.</summary>
    public static void SortChoices(List<LeaderChoice> list) => list.Sort(static (a, b) =>
    {
        if (a.Fits != b.Fits)
            return a.Fits ? -1 : 1;
        int c = b.Scale.CompareTo(a.Scale);
        return c != 0 ? c : CompareLeaders(a.Leader, b.Leader);
    });

    // ---- appointing and recalling ----

    /// <summary>
    /// Seats a free leader on a plot without a leader: false when the leader may not run it, sits elsewhere, or the
    /// plot already has one. Both sides change together; the plot and the record are saved.
    /// </summary>
    public bool TryBindLeaderToDeed(Leader leader, Country country, Deed deed)
    {
        lock (country.EconomyLock)
        {
            lock (Gate)
            {
                if (!Bindable(leader, country, deed) || deed.building.leaderId > 0)
                    return false;
                Bind(leader, deed);
            }
        }
        SaveBoth();
        return true;
    }

    /// <summary>
    /// The leader row's one button: a leader already on this plot is recalled; a free leader that fits is seated,
    /// replacing the plot's leader when there is one (the new leader is checked before the old one leaves, and the
    /// old one sits again if the seat still cannot be taken). Refused, nothing changes.
    /// </summary>
    public LeaderOutcome Appoint(Leader leader, Country country, Deed deed)
    {
        LeaderOutcome outcome;
        lock (country.EconomyLock)
        {
            lock (Gate)
                outcome = AppointLocked(leader, country, deed);
        }
        if (outcome.Done)
            SaveBoth();
        return outcome;
    }

    private LeaderOutcome AppointLocked(Leader leader, Country country, Deed deed)
    {
        Building b = deed.building;
        if (!_roster.ById.ContainsKey(leader.sid))
            return LeaderOutcome.Refused(leader);
        if (b.leaderId == leader.sid && leader.deedId == deed.sid)
        {
            Unbind(deed);
            return new LeaderOutcome(ActionRefusal.None, LeaderChange.Recalled, leader, null);
        }
        if (!Bindable(leader, country, deed))
            return LeaderOutcome.Refused(leader);
        Leader? previous = b.leaderId > 0 ? GetLeaderById(b.leaderId) : null;
        Unbind(deed);
        if (!Bindable(leader, country, deed) || BindFault?.Invoke(leader, deed) == true)
        {
            if (previous != null && previous.deedId == 0)
                Bind(previous, deed);
            return LeaderOutcome.Refused(leader);
        }
        Bind(leader, deed);
        return new LeaderOutcome(ActionRefusal.None, previous != null ? LeaderChange.Replaced : LeaderChange.Appointed, leader, previous);
    }

    /// <summary>A seat that fails after the old leader left (tests force the rebinding path with it).</summary>
    internal Func<Leader, Deed, bool>? BindFault;

    /// <summary>Recalls the plot's leader; a plot without one changes nothing and saves nothing.</summary>
    public LeaderOutcome Recall(Deed deed)
    {
        int id = deed.building.leaderId;
        if (id <= 0)
            return LeaderOutcome.Refused(null);
        Leader? leader;
        lock (deed.building.country?.EconomyLock ?? Gate)
        {
            lock (Gate)
            {
                leader = GetLeaderById(deed.building.leaderId);
                if (deed.building.leaderId <= 0)
                    return LeaderOutcome.Refused(null);
                Unbind(deed);
            }
        }
        SaveBoth();
        return new LeaderOutcome(ActionRefusal.None, LeaderChange.Recalled, leader, null);
    }

    /// <summary>Recalls the plot's leader (the leader becomes free, the building's leaderId 0, both saved).</summary>
    public void RemoveLeaderFromDeed(Deed deed) => Recall(deed);

    private bool Bindable(Leader leader, Country country, Deed deed) =>
        _roster.ById.ContainsKey(leader.sid) && leader.deedId == 0 && leader.CanBeAppoint(country, deed);

    private static void Bind(Leader leader, Deed deed)
    {
        leader.deedId = deed.sid;
        deed.building.leaderId = leader.sid;
        deed.building.Publish();
        deed.UpdatePlayerPrefs();
    }

    private void Unbind(Deed deed)
    {
        int id = deed.building.leaderId;
        if (id <= 0)
            return;
        Leader? l = GetLeaderById(id);
        if (l != null)
        {
            if (l.deedId != deed.sid)
            {
                // the two sides disagree: both links go, and the plot the leader claimed lets it go too
                GameDebug.LogError("Logic error deed leader Id not matchs: " + l + " sits on " + l.deedId + ", " + deed + " names it; the leader is free");
                if (Sample.ItemManager?.Get(l.deedId) is Deed claimed && claimed != deed && claimed.building.leaderId == l.sid)
                    ClearLeaderId(claimed);
            }
            l.deedId = 0;
        }
        deed.building.leaderId = 0;
        deed.building.Publish();
        deed.UpdatePlayerPrefs();
    }

    private static void ClearLeaderId(Deed deed)
    {
        deed.building.leaderId = 0;
        deed.building.Publish();
        deed.UpdatePlayerPrefs();
    }

    // ---- start-up ----

    /// <summary>
    /// Makes the two sides agree after a launch: a leader whose plot does not name it is freed, a building naming a
    /// missing leader loses its leader id, and a building naming a leader seated on another plot loses it while the
    /// leader is freed (its deedId 0) and the plot it claimed, when that one names it, lets it go too, so a leader
    /// is never counted on a plot it does not sit on. Each fix is logged; fixes are saved. Returns the number of fixes.
    /// </summary>
    public int Reconcile(SampleFactory? samples)
    {
        if (samples == null)
            return 0;
        int fixes = 0;
        var changedDeeds = new List<Deed>();
        var contested = new List<(Leader Leader, int Claimed)>();
        bool freed = false;
        foreach (Deed deed in samples.GetListAll<Deed>())
        {
            int id = deed.building.leaderId;
            if (id <= 0)
                continue;
            lock (deed.building.country?.EconomyLock ?? Gate)
            {
                lock (Gate)
                {
                    Leader? l = GetLeaderById(id);
                    if (l != null && l.deedId == deed.sid && deed.building.factoryId > 0)
                        continue;
                    if (l != null && l.deedId > 0 && l.deedId != deed.sid)
                    {
                        GameDebug.LogError("Logic error deed leader Id not matchs: " + l + " sits on " + l.deedId + ", " + deed + " names it; the leader is free and both plots run without it");
                        contested.Add((l, l.deedId));
                        l.deedId = 0;
                        freed = true;
                        fixes++;
                    }
                    else
                        GameDebug.LogWarning(deed + " named leader " + id + (l == null ? ", which does not exist" : ", who sits on " + l.deedId) + "; the plot runs without a leader");
                    ClearLeaderId(deed);
                    changedDeeds.Add(deed);
                    fixes++;
                }
            }
        }
        // the plots the freed leaders claimed let them go too
        foreach ((Leader l, int claimedSid) in contested)
        {
            if (samples.Get(claimedSid) is not Deed claimed || claimed.building.leaderId != l.sid)
                continue;
            lock (claimed.building.country?.EconomyLock ?? Gate)
            {
                lock (Gate)
                    ClearLeaderId(claimed);
            }
            changedDeeds.Add(claimed);
            fixes++;
        }
        lock (Gate)
        {
            foreach (Leader l in _roster.List)
            {
                if (l.deedId == 0)
                    continue;
                if (samples.Get(l.deedId) is Deed d && d.building.leaderId == l.sid)
                    continue;
                GameDebug.LogWarning(l + " sat on plot " + l.deedId + ", which does not name it; the leader is free");
                l.deedId = 0;
                freed = true;
                fixes++;
            }
        }
        if (changedDeeds.Count > 0)
            PreferencesFactory.Save();
        if (freed)
            Save();
        return fixes;
    }

    // ---- the record ----

    /// <summary>Asks for the record's background rewrite.</summary>
    public void UpdatePlayerPrefs() => Save();

    private void Save() => _record?.Save();

    private void SaveBoth()
    {
        PreferencesFactory.Save();
        Save();
    }

    /// <summary>Writes the whole record under <see cref="Gate"/> (the background writer calls it).</summary>
    public bool Write(IBufferWriter w)
    {
        lock (Gate)
        {
            Leader[] list = _roster.List;
            w.Write(LeaderRecord.DATA_VER);
            w.Write(_lastLeaderId);
            w.Write(list.Length);
            foreach (Leader l in list)
                l.Write(w);
        }
        return true;
    }

    /// <summary>Reads the whole record and applies it once complete; the leaders' effects are worked out here.</summary>
    public void Read(IBufferReader r)
    {
        LeaderRecord record = LeaderRecord.Read(r);
        SampleFactory? samples = Sample.ItemManager;
        var list = new List<Leader>(record.Leaders.Count);
        var seen = new HashSet<int>();
        int last = record.LastLeaderId;
        foreach (Leader l in record.Leaders)
        {
            if (l.sid <= 0 || !seen.Add(l.sid))
            {
                GameDebug.LogError("Leaders record: leader id " + l.sid + " is not usable or repeated; that leader is dropped");
                continue;
            }
            l.Initialize(samples);
            last = Math.Max(last, l.sid);
            list.Add(l);
        }
        SortLeaders(list);
        lock (Gate)
        {
            _lastLeaderId = last;
            Volatile.Write(ref _roster, new Roster(list.ToArray()));
        }
    }

    /// <summary>A record always starts with its version.</summary>
    public bool AlwaysWritesPayload => true;

    /// <summary>Adds a leader made outside the templates (tests, benchmarks), sorted in; its effects are worked out here.</summary>
    internal void AddMade(Leader leader, SampleFactory? samples)
    {
        leader.Initialize(samples);
        lock (Gate)
        {
            if (leader.sid <= 0)
                leader.sid = ++_lastLeaderId;
            var list = new List<Leader>(_roster.List) { leader };
            SortLeaders(list);
            Volatile.Write(ref _roster, new Roster(list.ToArray()));
        }
    }
}
