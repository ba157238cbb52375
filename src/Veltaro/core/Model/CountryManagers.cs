namespace Veltaro;

/// <summary>The kinds of science effect; which multiplier or duration each one feeds.</summary>
public enum ScienceType
{
    RaiseProduct = 0,
    RaisePrice = 1,
    ReduceCycleTime = 2,
    RaiseOnlineIncome = 3,
    RaiseNotlineIncome = 4,
    DelayAdBuffTime = 5,
    DelayRageTime = 6,
    DelayRageMultiplier = 7,
    ReduceCoolingTime = 8,
    ReduceStudyMultiplier = 9,
    ReducePlayAdStudyTime = 10,
    DelayDeliverTime = 11,
}

/// <summary>The effect queries of one studied science (each 0 when it does not apply).</summary>
public interface IScienceEffect
{
    float GetProduceMultiplier(int factoryId, int recipeId, int productId);

    float GetCycleMultiplier(int factoryId, int recipeId);

    float GetPriceMultiplier(int productId);

    float GetUniversalTypeMultiplier(ScienceType type);
}

/// <summary>
/// One science tree's study state: the world's tree or a country's own. The country multipliers ask it for the
/// studied sciences; the offline settlement moves its running study.
/// </summary>
public interface IScienceTree
{
    /// <summary>No study runs.</summary>
    bool IsIdle { get; }

    /// <summary>Game-clock ms when the running study ends.</summary>
    long StudyEndTime { get; }

    /// <summary>The finished sciences of the tree, in the tree's order.</summary>
    IEnumerable<IScienceEffect> StudiedSciences { get; }

    /// <summary>Moves a running study's end <paramref name="milliseconds"/> earlier.</summary>
    void FixOfflineSeconds(long milliseconds);

    /// <summary>The saved form (JSON).</summary>
    string ToJson();

    /// <summary>Overwrites the state from its saved form; an empty text leaves it idle.</summary>
    void FromJson(string json);
}

/// <summary>A country's rage speed-up: its state, its saved form and the offline shift of its end.</summary>
public interface IRageProduction
{
    /// <summary>Seconds of the current or last rage.</summary>
    int duration { get; }

    /// <summary>The cycle speed-up factor.</summary>
    float multiplyer { get; }

    /// <summary>Game-clock ms when the rage ends; 0 when it never started.</summary>
    long endTime { get; }

    bool IsInRage(long time);

    /// <summary>Starts a rage; false while one runs.</summary>
    bool Start();

    void FixOfflineSeconds(long milliseconds);

    string ToJson();

    void FromJson(string json);
}

/// <summary>A country's tasks: their statuses travel in the country record as one block.</summary>
public interface ICountryTaskManager
{
    /// <summary>Writes the task block.</summary>
    void Write(IBufferWriter w);

    /// <summary>Reads the task block back (entries of unknown tasks are dropped).</summary>
    void Read(IBufferReader r);
}

/// <summary>The product-line diagrams of a country.</summary>
public interface IProductLineManager
{
    /// <summary>The highest star grade among the country's diagrams (0 without any).</summary>
    int MaxStar { get; }
}

/// <summary>Makes the per-country managers and the world's science tree; set by the subsystems that own them.</summary>
public interface ICountryManagerFactory
{
    ICountryTaskManager? CreateTaskManager(Country country);

    IRageProduction? CreateRageProduction(Country country);

    /// <summary>The science tree of a country sid, or of the world for 0.</summary>
    IScienceTree? CreateScienceManager(int countryId);

    IProductLineManager? CreateProductLineManager(Country country);
}

/// <summary>The leaders that can run a country's buildings (the whole game's leader list).</summary>
public interface ICountryLeaders
{
    /// <summary>The leader of that id; null for 0 or an unknown id.</summary>
    IBuildingLeader? GetLeaderById(int leaderId);

    /// <summary>Recalls the plot's leader: the leader becomes free, the building's leaderId 0 and the plot is saved.</summary>
    void RemoveLeaderFromDeed(Deed deed);

    /// <summary>The country has free leaders.</summary>
    bool HasFreeLeaders(Country country);

    /// <summary>A free leader of the country can be appointed to the plot.</summary>
    bool IsBindLeaderToDeed(Country country, Deed deed);
}

/// <summary>A prop that pays income at once; a country holding one offers it when money runs short.</summary>
public interface IInstantMoneyProp
{
    /// <summary>How many the player holds.</summary>
    int HeldCount { get; }
}

/// <summary>
/// The task statuses of a country record kept as they were read, for a country whose task manager is not there:
/// the block is written back unchanged, so the statuses survive until a manager takes them.
/// </summary>
/// <remarks>
/// Layout (big-endian): int32 version, int32 count, then per task int32 sid, uint8 status and, from version 2 on,
/// one byte 0 or 1 for the news flag.
/// </remarks>
public sealed class StoredTaskBlock
{
    public const int Version = 2;

    /// <summary>A block holds at most this many entries; a larger count means the record is damaged.</summary>
    public const int MaxEntries = 1 << 20;

    public readonly record struct Entry(int Sid, byte Status, bool NewsPresented);

    private readonly Entry[] _entries;

    public StoredTaskBlock(IReadOnlyList<Entry>? entries = null, int version = Version)
    {
        _entries = entries?.ToArray() ?? [];
        BlockVersion = version;
    }

    /// <summary>The version the block was read with; it is written back with it (a version-1 block has no news flags).</summary>
    public int BlockVersion { get; }

    public IReadOnlyList<Entry> Entries => _entries;

    /// <summary>Reads one block; a negative or impossible count throws (the record is damaged).</summary>
    public static StoredTaskBlock Read(IBufferReader r)
    {
        int version = r.ReadInt32();
        int count = r.ReadInt32();
        if (count < 0 || count > MaxEntries)
            throw new InvalidDataException("task block with " + count + " entries");
        var list = new List<Entry>(Math.Min(count, 1024));
        for (int i = 0; i < count; i++)
        {
            int sid = r.ReadInt32();
            byte status = r.ReadByte();
            bool news = version >= 2 && r.ReadBoolean();
            list.Add(new Entry(sid, status, news));
        }
        return new StoredTaskBlock(list, version >= 2 ? Version : 1);
    }

    public void Write(IBufferWriter w)
    {
        w.Write(BlockVersion);
        w.Write(_entries.Length);
        foreach (Entry e in _entries)
        {
            w.Write(e.Sid);
            w.Write(e.Status);
            if (BlockVersion >= 2)
                w.Write(e.NewsPresented);
        }
    }

    /// <summary>The block as bytes (to hand it to a task manager's reader).</summary>
    public byte[] ToBytes()
    {
        using BufferWriter w = BufferWriter.CreateMemory();
        Write(w);
        return w.ToArray();
    }
}
