namespace Veltaro;

/// <summary>
/// The country record ("country" + sid) as read from its file, before it is applied to the country. A record is
/// applied only once it was read to its end, so a damaged file that is then read from its copy never leaves a
/// half-read country behind.
/// </summary>
/// <remarks>
/// Layout (big-endian): int32 version; the task block; string rage JSON; string science JSON; int32 n and n times
/// (int32 multiplier, int64 deadline) of props effects; from version 2 on: int32 advert multiplier, int64 advert
/// deadline, int64 industry-chain buff end, int32 unlock order. A version-1 record ends after the props effects.
/// After those, a record may hold the stamp its deadlines were settled up to: int64 trusted-clock time (a date's
/// binary value) and int64 game clock of the moment the closed time was last taken off the deadlines; readers that
/// stop before it see the record as it always was. A record of a known version ends there.
/// </remarks>
public sealed class CountryRecord
{
    /// <summary>The version written.</summary>
    public const int DATA_VER = 2;

    /// <summary>The tag of the record kind.</summary>
    public const long RecordTag = 10002;

    /// <summary>More props effects than this means the record is damaged (there are only a few multipliers).</summary>
    public const int MaxPropsEffects = 1 << 16;

    public int Version { get; private init; }
    public StoredTaskBlock Tasks { get; private init; } = new();
    public string RageJson { get; private init; } = string.Empty;
    public string ScienceJson { get; private init; } = string.Empty;

    /// <summary>The props effects, one per multiplier (a repeated multiplier replaces the earlier entry).</summary>
    public IReadOnlyList<TimedEffect> Props { get; private init; } = [];

    /// <summary>The fields a version-2 record adds; null for a version-1 record.</summary>
    public (TimedEffect Advert, long IndustryChainBuffEndTime, int UnlcokSort)? Version2 { get; private init; }

    /// <summary>The stamp the deadlines were settled up to (trusted clock as binary, game clock); null when not recorded.</summary>
    public (long WallBinary, long GameClock)? Settled { get; private init; }

    /// <summary>Reads a whole record; throws when it is cut short or impossible (the caller falls back to the copy).</summary>
    public static CountryRecord Read(IBufferReader r)
    {
        int version = r.ReadInt32();
        if (version < 1)
            throw new InvalidDataException("country record version " + version);
        StoredTaskBlock tasks = StoredTaskBlock.Read(r);
        string rage = r.ReadString();
        string science = r.ReadString();
        int n = r.ReadInt32();
        if (n < 0 || n > MaxPropsEffects)
            throw new InvalidDataException("country record with " + n + " props effects");
        var props = new List<TimedEffect>(Math.Min(n, 64));
        for (int i = 0; i < n; i++)
        {
            var e = new TimedEffect(r.ReadInt32(), r.ReadInt64());
            int at = props.FindIndex(p => p.multiplier == e.multiplier);
            if (at >= 0)
                props[at] = e;
            else
                props.Add(e);
        }
        (TimedEffect, long, int)? v2 = null;
        if (version >= 2)
        {
            var advert = new TimedEffect(r.ReadInt32(), r.ReadInt64());
            long chainEnd = r.ReadInt64();
            int sort = r.ReadInt32();
            v2 = (advert, chainEnd, sort);
        }
        (long, long)? settled = null;
        if (version >= 2 && r.ReadableBytes() >= 16)
            settled = (r.ReadInt64(), r.ReadInt64());
        if (version > DATA_VER)
            GameDebug.LogWarning("Country record of version " + version + " read as version " + DATA_VER);
        else
            PrefsData.ExpectEnd(r, "country");
        return new CountryRecord { Version = version, Tasks = tasks, RageJson = rage, ScienceJson = science, Props = props, Version2 = v2, Settled = settled };
    }
}
