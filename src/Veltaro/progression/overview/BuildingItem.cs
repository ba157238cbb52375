namespace Veltaro.BuildingManager;

/// <summary>
/// One built plot in the overview (its factory is the chosen tab): which plot it is (the area's name and the plot's
/// place in it), the building's level and state, so that two plots of one factory read apart.
/// </summary>
public sealed class BuildingItem : Component
{
    public Text? textName;
    public Building? target;

    /// <summary>The plot this entry shows.</summary>
    public Deed? deed;

    public void Init(Deed plot)
    {
        deed = plot;
        target = plot.building;
        Refresh();
    }

    public void Refresh()
    {
        if (textName == null || target == null || deed == null)
            return;
        BuildingState state;
        int level;
        lock (target.country?.EconomyLock ?? target)
        {
            state = target.state;
            level = target.level;
        }
        (Area? area, int place) = PlaceOf(target.country as Country, deed);
        textName.text = Feedback.Format("overview.Plot", area?.Name ?? string.Empty, place, level, Feedback.Text(StateKey(state)));
    }

    /// <summary>The plot's area and its place among the area's plots (from 1); no area and 0 when it is in none.</summary>
    public static (Area? Area, int Place) PlaceOf(Country? country, Deed plot)
    {
        foreach (Area a in country?.Areas ?? [])
        {
            for (int i = 0; i < a.Deeds.Count; i++)
            {
                if (a.Deeds[i] == plot)
                    return (a, i + 1);
            }
        }
        return (null, 0);
    }

    /// <summary>The text key of a building state's name.</summary>
    public static string StateKey(BuildingState state) => state switch
    {
        BuildingState.Producing => "building.state.Producing",
        BuildingState.Waiting => "building.state.Waiting",
        _ => "building.state.Stopped",
    };

    /// <summary>The overview has no actions: a level-up changes nothing here.</summary>
    public void UpLevel() { }
}
