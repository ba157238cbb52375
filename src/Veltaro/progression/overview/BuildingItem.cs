namespace Veltaro.BuildingManager;

/// <summary>One built plot in the overview: its factory's name and the building's state.</summary>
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
        lock (target.country?.EconomyLock ?? target)
            state = target.state;
        string factory = target.factory?.Name ?? string.Empty;
        textName.text = factory + " " + Feedback.Text(StateKey(state));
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
