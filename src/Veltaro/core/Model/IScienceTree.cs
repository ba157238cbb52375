namespace Veltaro;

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

    /// <summary>Changes whenever the finished sciences or their levels change (the countries' kept effect sums compare it).</summary>
    int EffectVersion { get; }

    /// <summary>The finished sciences of the tree, in the tree's order.</summary>
    IEnumerable<IScienceEffect> StudiedSciences { get; }

    /// <summary>Moves a running study's end <paramref name="milliseconds"/> earlier.</summary>
    void FixOfflineSeconds(long milliseconds);

    /// <summary>The saved form (JSON).</summary>
    string ToJson();

    /// <summary>Overwrites the state from its saved form; an empty text leaves it idle.</summary>
    void FromJson(string json);
}
