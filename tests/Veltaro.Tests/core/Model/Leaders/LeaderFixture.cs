/*
 * Provides the world the leader tests run in: a CountryWorld loaded with leader skills and
 * templates, plus the leader manager tied to its country. The constructor loads the samples,
 * selects the country and only then opens the manager. Relaunch repeats these steps after flushing
 * the data, so tests can check what survives on disk.
 */
using Veltaro.Tests.framework;
namespace Veltaro.Tests.Model;

/// <summary>
/// The small country of <see cref="CountryWorld"/> with a few skills and templates and the game's leader manager
/// reading and writing its record file in the test's data folder.
/// </summary>
internal sealed class LeaderWorld : IDisposable
{
    /// <summary>
    /// Tests rely on the odd entries: template 3 is limited to factory 40202, and template 4 has
    /// two skills of type 1 and names skill 99, which is not defined.
    /// </summary>
    public static readonly string[] LeaderSamples =
    [
        EconomyScene.S("LeaderSkill", 5, "value=\"80\" quality=\"1\" typeId=\"1\" techValue=\"1\""),
        EconomyScene.S("LeaderSkill", 6, "value=\"150\" quality=\"2\" typeId=\"2\" techValue=\"2\""),
        EconomyScene.S("LeaderSkill", 7, "value=\"120\" quality=\"3\" typeId=\"4\" techValue=\"4\""),
        EconomyScene.S("LeaderSkill", 8, "value=\"90\" quality=\"5\" typeId=\"1\" techValue=\"16\""),
        EconomyScene.S("LeaderSkill", 9, "value=\"0\" quality=\"1\" typeId=\"3\" techValue=\"1\""),
        EconomyScene.S("LeaderSkill", 10, "value=\"7\" quality=\"4\" typeId=\"6\" techValue=\"8\""),
        EconomyScene.S("LeaderTemplate", 1, "_name=\"#!random!#\" skillId_1=\"5\" skillId_2=\"7\" typeId=\"1\""),
        EconomyScene.S("LeaderTemplate", 2, "_name=\"#!leader.name_3!#\" skillId_1=\"6\" skillId_2=\"10\" typeId=\"2\""),
        EconomyScene.S("LeaderTemplate", 3, "_name=\"#!leader.name_4!#\" skillId_1=\"5\" factoryIds=\"40202\" typeId=\"1\""),
        EconomyScene.S("LeaderTemplate", 4, "_name=\"#!leader.name_5!#\" skillId_1=\"8\" skillId_2=\"5\" skillId_3=\"99\" typeId=\"1\""),
    ];

    public readonly CountryWorld World;

    public LeaderWorld(params string[] extra)
    {
        World = new CountryWorld([.. LeaderSamples, .. extra]);
        Samples.SetGetSelectet<Country>(CountryWorld.CountryId);
        OpenManager();
    }

    /// <summary>
    /// Replaced by Relaunch, so a manager or leader fetched before it is stale and must be looked
    /// up again.
    /// </summary>
    public LeaderManager Leaders { get; private set; } = null!;
    public SampleFactory Samples => World.Samples;
    public Country Country => World.Country;
    public LogCapture Log => World.Scene.Log;

    private void OpenManager()
    {
        // The instance is static. Without forgetting it, Inst could hand back the manager of an
        // earlier launch instead of reading the record.
        LeaderManager.ForgetInstance();
        Leaders = LeaderManager.Inst;
        Country.Leaders = Leaders;
    }

    /// <summary>The next launch: everything written, read again, and the two sides reconciled.</summary>
    public int Relaunch()
    {
        // Pending writes must reach the disk before the world is loaded again.
        PrefsData.FlushAll();
        World.Relaunch();
        Samples.SetGetSelectet<Country>(CountryWorld.CountryId);
        OpenManager();
        // Returns the number of links between leaders and plots that had to be mended, 0 when both
        // sides agree.
        return Leaders.Reconcile(Samples);
    }

    public static string RecordPath => Path.Combine(PrefsData._baseDir, LeaderManager.RecordName + PrefsData.Extension);

    public void Dispose()
    {
        // Keeps the static manager from leaking into the next test.
        LeaderManager.ForgetInstance();
        World.Dispose();
    }
}
