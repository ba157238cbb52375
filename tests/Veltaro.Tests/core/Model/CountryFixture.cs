using Veltaro.Engine;

namespace Veltaro.Tests.Model;

/// <summary>A studied science with settable effects (each 0 unless set).</summary>
public sealed class FakeScience : IScienceEffect
{
    public float Produce;
    public float Cycle;
    public float Price;
    public readonly Dictionary<ScienceType, float> Universal = new();

    public float GetProduceMultiplier(int factoryId, int recipeId, int productId) => productId == 0 ? 0f : Produce;

    public float GetCycleMultiplier(int factoryId, int recipeId) => Cycle;

    public float GetPriceMultiplier(int productId) => Price;

    public float GetUniversalTypeMultiplier(ScienceType type) => Universal.GetValueOrDefault(type);
}

/// <summary>A science tree whose studied sciences, study state and saved text the test sets.</summary>
public sealed class FakeTree : IScienceTree
{
    public readonly List<IScienceEffect> Studied = new();
    public string Json = string.Empty;
    public readonly List<long> Fixes = new();

    public bool IsIdle { get; set; } = true;
    public long StudyEndTime { get; set; }
    public IEnumerable<IScienceEffect> StudiedSciences => Studied;

    /// <summary>Set it after changing a studied science's effects in place; adding or removing one changes it by itself.</summary>
    public int Version;

    public int EffectVersion => Version + Studied.Count;

    public void FixOfflineSeconds(long milliseconds)
    {
        Fixes.Add(milliseconds);
        if (!IsIdle)
            StudyEndTime -= milliseconds;
    }

    public string ToJson() => Json;

    public void FromJson(string json) => Json = json;
}

/// <summary>A rage whose end and saved text the test sets.</summary>
public sealed class FakeRage : IRageProduction
{
    public string Json = string.Empty;
    public int duration { get; set; } = 30;
    public float multiplyer { get; set; } = 5f;
    public long endTime { get; set; }
    public long Now;

    public bool IsInRage(long time) => time < endTime;

    public bool Start()
    {
        if (IsInRage(Now))
            return false;
        endTime = Now + duration * 1000L;
        return true;
    }

    public void FixOfflineSeconds(long milliseconds) => endTime -= milliseconds;

    public string ToJson() => Json;

    public void FromJson(string json) => Json = json;
}

/// <summary>A task manager that keeps the block it read.</summary>
public sealed class FakeTasks : ICountryTaskManager
{
    public StoredTaskBlock Block = new();
    public int Reads;

    public void Write(IBufferWriter w) => Block.Write(w);

    public void Read(IBufferReader r)
    {
        Reads++;
        Block = StoredTaskBlock.Read(r);
    }
}

/// <summary>Makes fake managers and remembers them by country (0: the tree made last for a world).</summary>
public sealed class FakeManagers : ICountryManagerFactory
{
    public readonly Dictionary<int, FakeTasks> Tasks = new();
    public readonly Dictionary<int, FakeRage> Rages = new();
    public readonly Dictionary<int, FakeTree> Trees = new();

    public ICountryTaskManager? CreateTaskManager(Country country) => Tasks[country.sid] = new FakeTasks();

    public IRageProduction? CreateRageProduction(Country country) => Rages[country.sid] = new FakeRage();

    public IScienceTree? CreateScienceManager(int countryId) => Trees[countryId] = new FakeTree();

    public IProductLineManager? CreateProductLineManager(Country country) => null;
}

/// <summary>Leaders by id for every country; free leaders are never offered.</summary>
public sealed class FakeLeaders : ICountryLeaders
{
    public readonly Dictionary<int, IBuildingLeader> ById = new();
    public readonly List<int> Recalled = new();
    public bool Free;

    public IBuildingLeader? GetLeaderById(int leaderId) => ById.GetValueOrDefault(leaderId);

    public void RemoveLeaderFromDeed(Deed deed)
    {
        Recalled.Add(deed.sid);
        deed.building.leaderId = 0;
        deed.UpdatePlayerPrefs();
    }

    public bool HasFreeLeaders(Country country) => Free;

    public bool IsBindLeaderToDeed(Country country, Deed deed) => Free && deed.sid != 20201;
}

/// <summary>An instant-money prop stand-in with a settable held count.</summary>
public sealed class TestInstantMoneyProp : Sample, IInstantMoneyProp
{
    public int count;

    public override string IdentifierBasePrefs => "PROP";

    public int HeldCount => count;
}

/// <summary>
/// The small country of <see cref="BuildingWorld"/> (wheat, flour, bread; farm, mill, bakery; two areas of three
/// and one plots) as a real <see cref="Veltaro.Country"/> of a one-country world with the coin ladder 100, 500, 2000.
/// </summary>
internal sealed class CountryWorld : SmallCountryWorld
{
    public const int CountryId = 60002;
    public const int WorldId = 90001;

    private readonly string[] _samples;

    public CountryWorld(params string[] extra)
    {
        XmlHelper.RegisterSampleType(typeof(TestInstantMoneyProp));
        _samples = BuildingWorld.Fixture.Where(s => !s.Contains("TestEconomy", StringComparison.Ordinal))
            .Append(EconomyScene.S("Country", CountryId, "moneyId=\"70002\" factoryIds=\"40201,40202,40203\" areaIds=\"10201,10202\" _startUnlocked=\"true\" firstFactoryId=\"40201\""))
            .Append(EconomyScene.S("World", WorldId, "countryIds=\"60002\" unlockCoins=\"100,500,2000\""))
            .Concat(extra)
            .ToArray();
        Samples = Scene.Load(_samples);
    }

    /// <summary>The next launch: the store and the record files written, everything read again.</summary>
    public void Relaunch()
    {
        Scene.Restart();
        Samples = Scene.Load(_samples);
    }

    public Country Country => Samples.Get<Country>(CountryId)!;

    protected override ICountryEconomy Economy => Country;

    public World World => Samples.Get<World>(WorldId)!;

    public List<Product> Products => Samples.GetListAll<Product>();

    /// <summary>Where the country's record lives.</summary>
    public static string RecordPath => Path.Combine(PrefsData._baseDir, Country.RecordPrefix + CountryId + PrefsData.Extension);

    /// <summary>A record file: the header, then the payload.</summary>
    public static byte[] RecordFile(Action<BufferWriter> payload)
    {
        using BufferWriter w = BufferWriter.CreateMemory();
        w.Write(PrefsData.Header);
        payload(w);
        return w.ToArray();
    }

    /// <summary>Writes a record file for the country before the samples are read again.</summary>
    public static void WriteRecord(string path, Action<BufferWriter> payload)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, RecordFile(payload));
    }

    /// <summary>Reads the country's current record bytes back as a record.</summary>
    public CountryRecord BuiltRecord(long now)
    {
        byte[] payload;
        lock (Country.EconomyLock)
            payload = Country.BuildRecord(now);
        using BufferReader r = BufferReader.CreateMemory(payload);
        return CountryRecord.Read(r);
    }

    public override void Dispose()
    {
        base.Dispose();
        GameContext.Reset();
    }
}
