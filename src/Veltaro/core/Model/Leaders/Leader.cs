namespace Veltaro;

/// <summary>
/// A hired leader: its own id, the plot it runs (0 = free), the name, description and icon keys, the skills drawn
/// when it was made, the country and factories it may run and whether it can be dismissed. The skills never
/// change, so the effects and the grade key are worked out once (<see cref="Initialize"/>, when the leader is made
/// or read) and read freely from any thread afterwards. <see cref="deedId"/> changes only under the leader
/// manager's lock.
/// </summary>
public sealed class Leader : IBuildingLeader
{
    /// <summary>The version of one leader record.</summary>
    public const int DATA_VER = 2;

    /// <summary>The grade names, lowest first (quality 1 to 7).</summary>
    public static readonly string[] GradeNames = ["d", "c", "b", "a", "s", "ss", "sss"];

    public int sid;
    public int deedId;
    public string name = string.Empty;
    public string desc = string.Empty;
    public string icon = string.Empty;
    public int[] skillIds = [];
    public int countryId;
    public int factoryTypeId;
    public int factoryId;

    /// <summary>Non-empty: only these factories; null for a record of version 1.</summary>
    public int[]? factoryIds = [];

    public bool deletable;

    private LeaderSkill[] _skills = [];
    private float _cycle = 1f, _raw = 1f, _product = 1f;
    private BigInteger _productReward = new(), _cycleReward = new();
    private int _maxQuality;

    public float cycleTimeMultiplyer => _cycle;
    public float rawMaterialMultiplyer => _raw;
    public float productMultiplyer => _product;
    public BigInteger productReward => _productReward;
    public BigInteger cycleReward => _cycleReward;

    /// <summary>The grade key: one skill of a higher grade outranks any set of lower-grade skills.</summary>
    public int maxQuality => _maxQuality;

    /// <summary>The skills (sids without a sample skipped), highest grade first.</summary>
    public IReadOnlyList<LeaderSkill> Skills => _skills;

    /// <summary>The name in the current language, the key itself when the text is missing.</summary>
    public string Name => GlobalLocalisation.GetText(name, null, true) ?? name;

    /// <summary>The description, null when there is none.</summary>
    public string? Description => string.IsNullOrEmpty(desc) ? null : GlobalLocalisation.GetText(desc, null, true);

    /// <summary>Tech points a dismissal pays back.</summary>
    public int SkillTechValue
    {
        get
        {
            int sum = 0;
            foreach (LeaderSkill s in _skills)
                sum += s.techValue;
            return sum;
        }
    }

    /// <summary>The best skill's grade (0 without skills): the plot's ring takes its colour.</summary>
    public int BestQuality => _skills.Length > 0 ? _skills[0].quality : 0;

    /// <summary>
    /// Resolves the skills against the loaded samples and works the effects out: percentages multiply (values of
    /// 0 or less are ignored), rewards add up. Called when the leader is made or read, before anyone else sees it.
    /// </summary>
    public void Initialize(SampleFactory? samples)
    {
        var list = new List<LeaderSkill>(skillIds.Length);
        foreach (int id in skillIds)
        {
            if (samples?.Get(id) is LeaderSkill s)
                list.Add(s);
        }
        list.Sort(static (a, b) => b.quality.CompareTo(a.quality));
        float cycle = 1f, raw = 1f, product = 1f;
        BigInteger pr = new(), cr = new();
        int key = 0;
        foreach (LeaderSkill s in list)
        {
            key += (int)(s.quality + Math.Pow(10, s.quality));
            if (s.value.Sign <= 0)
                continue;
            float x = (int)s.value / 100f;
            switch (s.SkillType)
            {
                case LeaderSkillType.CycleTime:
                    cycle *= x;
                    break;
                case LeaderSkillType.Efficiency:
                    raw *= x;
                    product *= x;
                    break;
                case LeaderSkillType.RawMaterial:
                    raw *= x;
                    break;
                case LeaderSkillType.Product:
                    product *= x;
                    break;
                case LeaderSkillType.ProductReward:
                    pr += s.value;
                    break;
                case LeaderSkillType.CycleReward:
                    cr += s.value;
                    break;
            }
        }
        _skills = list.ToArray();
        _cycle = cycle;
        _raw = raw;
        _product = product;
        _productReward = pr;
        _cycleReward = cr;
        _maxQuality = key;
    }

    /// <summary>True when every skill is at most of that grade (a name outside the list counts as "d").</summary>
    public bool IsMaxSkill(string skillName)
    {
        int g = Array.IndexOf(GradeNames, skillName) + 1;
        if (g <= 0)
            g = 1;
        foreach (LeaderSkill s in _skills)
        {
            if (s.quality > g)
                return false;
        }
        return true;
    }

    /// <summary>The leader may run this factory (no factory list, or the factory is in it).</summary>
    public bool CanBeAppoint(int factory) => factoryIds is not { Length: > 0 } ids || Array.IndexOf(ids, factory) >= 0;

    /// <summary>The leader may run the plot's building: its country, an unlocked built plot, the factory list and type.</summary>
    public bool CanBeAppoint(Country? country, Deed? deed)
    {
        if (country == null || deed == null)
            return false;
        if (countryId > 0 && countryId != country.sid)
            return false;
        Building b = deed.building;
        if (!deed.IsUnlocked || b.factoryId <= 0)
            return false;
        if (!CanBeAppoint(b.factoryId))
            return false;
        if (factoryTypeId <= 0)
            return true;
        return b.factory is { } f && f.typeId == factoryTypeId;
    }

    /// <summary>The leader has a factory list.</summary>
    public bool HasFactoryLimit => factoryIds is { Length: > 0 };

    /// <summary>The names of the listed factories (ids without a sample skipped) joined by the separator.</summary>
    public string GetLimitedFactories(string separator)
    {
        if (factoryIds is not { Length: > 0 } ids)
            return string.Empty;
        var names = new List<string>();
        foreach (int id in ids)
        {
            if (Sample.ItemManager?.Get(id) is Factory f)
                names.Add(f.Name);
        }
        return string.Join(separator, names);
    }

    /// <summary>
    /// The portrait's path for a size ("a", "b", "c"): the leader's icon, or "Leader/icon_leader_" and the sid modulo
    /// the number of heads in four digits (the sid itself with no heads configured).
    /// </summary>
    public string IconPath(string size, int headCount)
    {
        if (!string.IsNullOrEmpty(icon))
            return icon + size;
        int n = headCount > 0 ? sid % headCount : sid;
        return "Leader/icon_leader_" + n.ToString("d4", CultureInfo.InvariantCulture) + size;
    }

    /// <summary>The portrait for a size through the leaders' atlas (in memory).</summary>
    public Veltaro.Engine.Sprite? GetIcon(string size) =>
        ResManager.GetIcon<LeaderTemplate>(IconPath(size, Game.cfg?.leaderheadCount ?? 24));

    /// <summary>Writes one leader record.</summary>
    public void Write(IBufferWriter w)
    {
        w.Write(DATA_VER);
        w.Write(sid);
        w.Write(deedId);
        w.Write(name);
        w.Write(desc);
        w.Write(icon);
        w.Write(skillIds.Length);
        foreach (int id in skillIds)
            w.Write(id);
        w.Write(countryId);
        w.Write(factoryTypeId);
        w.Write(factoryId);
        w.Write(deletable);
        int[] ids = factoryIds ??= [];
        w.Write(ids.Length);
        foreach (int id in ids)
            w.Write(id);
    }

    /// <summary>
    /// Reads one leader record; every count and text length is checked against the bytes left before anything is
    /// allocated, so a damaged file throws (and is read from its copy) rather than asking for gigabytes.
    /// </summary>
    public static Leader Read(IBufferReader r)
    {
        int version = r.ReadInt32();
        if (version < 1)
            throw new InvalidDataException("leader record version " + version);
        var l = new Leader
        {
            sid = r.ReadInt32(),
            deedId = r.ReadInt32(),
            name = LeaderRecord.ReadText(r),
            desc = LeaderRecord.ReadText(r),
            icon = LeaderRecord.ReadText(r),
            skillIds = LeaderRecord.ReadInts(r),
            countryId = r.ReadInt32(),
            factoryTypeId = r.ReadInt32(),
            factoryId = r.ReadInt32(),
            deletable = r.ReadBoolean(),
        };
        l.factoryIds = version >= 2 ? LeaderRecord.ReadInts(r) : null;
        return l;
    }

    public override string ToString() => "Leader " + sid.ToString(CultureInfo.InvariantCulture);
}
