namespace Veltaro;

/// <summary>
/// The science badges' state, refreshed by the hint pass once a second for the selected country: a study can start
/// in the world's or the country's tree, and the earliest end of a running study (0 when none runs).
/// </summary>
public static class ScienceHints
{
    public const string CheckCanStudyScienceName = "CheckCanStudyScience";
    public const string SetScienceLessStudyEndTimeName = "SetScienceLessStudyEndTime";

    public static bool isNewScienceStudy { get; private set; }

    public static long scienceLessStudyTime { get; private set; }

    private static IEnumerable<ScienceManager> Trees(Country? country)
    {
        if (country?.World?.scienceManager is ScienceManager world)
            yield return world;
        else if (Sample.ItemManager?.GetSelected<World>()?.scienceManager is ScienceManager selected)
            yield return selected;
        if (country?.scienceManager is ScienceManager own)
            yield return own;
    }

    public static void CheckCanStudyScience(Country? country)
    {
        int tech = Player.CreateSingleton().TechValue;
        bool any = false;
        foreach (ScienceManager tree in Trees(country))
            any |= tree.IsHasStudyScience(tech);
        isNewScienceStudy = any;
    }

    public static void SetScienceLessStudyEndTime(Country? country)
    {
        long least = 0;
        foreach (ScienceManager tree in Trees(country))
        {
            if (tree.IsIdle)
                continue;
            if (least == 0 || tree.studyEndTime < least)
                least = tree.studyEndTime;
        }
        scienceLessStudyTime = least;
    }

    internal static void Reset()
    {
        isNewScienceStudy = false;
        scienceLessStudyTime = 0;
    }
}
