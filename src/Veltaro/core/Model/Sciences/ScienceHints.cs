namespace Veltaro;

/// <summary>
/// The science badges' state, refreshed by the hint pass once a second for the selected country: a study can start
/// in the world's or the country's tree, and the earliest end of a running study (0 when none runs).
/// </summary>
public static class ScienceHints
{
    public const string CheckCanStudyScienceName = "CheckCanStudyScience";
    public const string SetScienceLessStudyEndTimeName = "SetScienceLessStudyEndTime";

    // one host's science badges
    private sealed class State
    {
        public bool IsNewScienceStudy;
        public long ScienceLessStudyTime;
    }

    private static State S => GameContext.Current.Part<State>();

    public static bool isNewScienceStudy { get => S.IsNewScienceStudy; private set => S.IsNewScienceStudy = value; }

    public static long scienceLessStudyTime { get => S.ScienceLessStudyTime; private set => S.ScienceLessStudyTime = value; }

    /// <summary>The world's tree (the country's world, else the selected one) and the country's own.</summary>
    private static (ScienceManager? World, ScienceManager? Own) Trees(Country? country) =>
        (country?.World?.scienceManager as ScienceManager ?? Sample.ItemManager?.GetSelected<World>()?.scienceManager as ScienceManager,
            country?.scienceManager as ScienceManager);

    public static void CheckCanStudyScience(Country? country)
    {
        int tech = Player.CreateSingleton().TechValue;
        (ScienceManager? world, ScienceManager? own) = Trees(country);
        isNewScienceStudy = (world?.IsHasStudyScience(tech) ?? false) | (own?.IsHasStudyScience(tech) ?? false);
    }

    public static void SetScienceLessStudyEndTime(Country? country)
    {
        (ScienceManager? world, ScienceManager? own) = Trees(country);
        scienceLessStudyTime = Earlier(Earlier(0, world), own);
    }

    /// <summary>The earlier of an end time (0 for none) and the tree's running study's end.</summary>
    private static long Earlier(long least, ScienceManager? tree) =>
        tree == null || tree.IsIdle || (least != 0 && tree.studyEndTime >= least) ? least : tree.studyEndTime;
}
