namespace Veltaro.Leaders.Components;

/// <summary>
/// The leader manager: one row per built plot of the country, in the country's order, with the leader running it
/// and the leader's effect on the plot's profit. The country is the one selected when the dialog first refreshes.
/// </summary>
public sealed class LeaderManagerPanel : GameDialog<LeaderManagerPanel>
{
    public BaseContainer? leadersContainer;
    [NotAuthored]
    public Country? country;
    public GameObject? notDeedObject;

    private RowList<LeaderManagerBar>? _rows;
    private readonly List<Deed> _deeds = new();

    public RowList<LeaderManagerBar> Rows => _rows ??= new RowList<LeaderManagerBar>(leadersContainer);

    /// <summary>The plots listed, in row order.</summary>
    public IReadOnlyList<Deed> Deeds => _deeds;

    protected override void GameSetup()
    {
        base.GameSetup();
        leadersContainer?.GameSetup();
    }

    public override void Show()
    {
        base.Show();
        Refresh();
    }

    /// <summary>The effect as the rows print it ("+25%" for 0.25).</summary>
    public static string LeaderOffLineToString(float scale) => LeaderEffect.ToPercentText(scale);

    /// <summary>The effect of a leader on a plot's profit (0 when it may not run it).</summary>
    public static float GetLeaderEffectBuilding(Deed? deed, int leaderId) => LeaderManager.Inst.GetLeaderEffectBuilding(deed, leaderId);

    public void Refresh()
    {
        country ??= Sample.ItemManager?.GetSelected<Country>();
        _deeds.Clear();
        if (country != null)
            _deeds.AddRange(country.GetIsConstructedBuildings());
        Rows.Show(_deeds, static (row, d, _) => row.Show(d, GetLeaderEffectBuilding(d, d.building.leaderId)));
        notDeedObject?.SetActive(_deeds.Count == 0);
    }

    /// <summary>Counts the plot's row to its leader's new effect (after an appointment).</summary>
    public void Refresh(int deedId)
    {
        LeaderManagerBar? row = Rows.Find(r => r.deed?.sid == deedId);
        if (row?.deed is { } d)
            row.AnimRefreshScale(GetLeaderEffectBuilding(d, d.building.leaderId));
    }

    public static LeaderManagerPanel Build(GameObject? parent = null) =>
        DialogShell.Build<LeaderManagerPanel>("LeaderManagerPanel", parent, DialogOrder.Science, new Vector2(700, 1000), "leaderui.ManagerTitle", (shell, panel) =>
        {
            RectTransform body = shell.Body();
            RectTransform view = UiKit.Box(body.gameObject, "Rows", new Vector2(660, 880));
            view.gameObject.AddComponent<LayoutElement>().preferredHeight = 880;
            (_, RectTransform content) = UiKit.ScrollColumn(view, 10, new RectOffset(6, 6, 4, 4));
            panel.leadersContainer = content.gameObject.AddComponent<BaseContainer>();
            // the guide finds the rows as "dynamic_index_leaders_" + index
            Veltaro.Guides.Components.GuideDynamicItemFinder.On(content.gameObject, "leaders");
            LeaderManagerBar.Build(content.gameObject, BaseContainer.NAME + "0", new Vector2(640, 150));
            Text none = UiKit.Label(view.gameObject, "NotDeed", string.Empty, key: "leaderui.NoBuiltPlot");
            panel.notDeedObject = none.gameObject;
        });
}
