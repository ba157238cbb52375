namespace Veltaro.News;

/// <summary>
/// What the news panel reads from other features, set where the features are put together: a country's tasks that
/// are not collected yet (none until the tasks say otherwise) and whether another working panel holds the screen.
/// </summary>
public static class NewsHooks
{
    // one host's hooks: the tasks' answer, the mute and the panels that hold the screen
    private sealed class State
    {
        public Func<Country, IEnumerable<INewsTask>>? NonAwardedTasks;
        public bool Muted;
        public readonly List<Func<bool>> BusyPanels = new();
    }

    private static State S => GameContext.Current.Part<State>();

    /// <summary>The country's tasks not yet collected, in order; none when unset.</summary>
    public static Func<Country, IEnumerable<INewsTask>>? nonAwardedTasks { get => S.NonAwardedTasks; set => S.NonAwardedTasks = value; }

    /// <summary>No news at all while set: scripted sessions (showcases of other screens, play tests) keep the screen to themselves.</summary>
    public static bool muted { get => S.Muted; set => S.Muted = value; }

    /// <summary>Panels during which no news is checked (the building, build and order panels).</summary>
    public static List<Func<bool>> busyPanels => S.BusyPanels;

    /// <summary>Adds a panel during which no news is checked, once however often its feature is installed.</summary>
    public static void WaitWhile(Func<bool> busy)
    {
        if (!busyPanels.Contains(busy))
            busyPanels.Add(busy);
    }

    internal static IEnumerable<INewsTask> Tasks(Country country)
    {
        try
        {
            return nonAwardedTasks?.Invoke(country) ?? [];
        }
        catch (Exception e)
        {
            GameDebug.LogException(e, "The news tasks of " + country);
            return [];
        }
    }

    internal static bool AnyPanelBusy()
    {
        foreach (Func<bool> busy in busyPanels)
        {
            try
            {
                if (busy())
                    return true;
            }
            catch (Exception e)
            {
                GameDebug.LogException(e, "A news blocker");
            }
        }
        return false;
    }
}
