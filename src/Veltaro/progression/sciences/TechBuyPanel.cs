namespace Veltaro.Sciences.Components;

/// <summary>
/// Buys tech points with the countries' money: one row per ladder. Opening and closing it tells the science
/// dialog to check its tech badge again.
/// </summary>
public sealed class TechBuyPanel : GameDialog<TechBuyPanel>
{
    [NotAuthored]
    public List<TechCost> techCosts = new();
    public BaseContainer? itemContainer;

    private RowList<TechBuyBar>? _rows;

    public RowList<TechBuyBar> Rows => _rows ??= new RowList<TechBuyBar>(itemContainer);

    protected override void GameSetup()
    {
        base.GameSetup();
        techCosts = Sample.ItemManager?.GetListAll<TechCost>() ?? new List<TechCost>();
        itemContainer?.GameSetup();
        RefreshOn<MoneyChangedMessage>();
    }

    public override void Show()
    {
        base.Show();
        Refresh();
        EventCenter.Broadcast(Veltaro.EventType.RefreshBuyTach);
    }

    public override void Close()
    {
        base.Close();
        EventCenter.Broadcast(Veltaro.EventType.RefreshBuyTach);
    }

    protected override void Redraw() => Refresh();

    public void Refresh()
    {
        if (techCosts.Count == 0)
            techCosts = Sample.ItemManager?.GetListAll<TechCost>() ?? new List<TechCost>();
        Rows.Show(techCosts, static (row, cost, _) =>
        {
            row.techCost = cost;
            row.Refresh();
        });
    }

    /// <summary>While the science dialog shows, the next tech-point burst flies to its tech-point button (else to the default target).</summary>
    public static void AimBurst()
    {
        if (SciencePanel.Instance is { IsDisplaying: true } science && science.ScienceTree?.techValueBuyButton is { } target)
        {
            FlyingTarget.SetCustomTarget(FlyingTargetType.TechValue, target.transform);
            science.Refresh();
        }
    }

    public static TechBuyPanel Build(GameObject? parent = null) =>
        DialogShell.Build<TechBuyPanel>("TechBuyPanel", parent, DialogOrder.OverScience, new Vector2(640, 580), "scienceui.TechBuyTitle", (shell, panel) =>
        {
            RectTransform body = shell.Body();
            RectTransform list = UiKit.Box(body.gameObject, "Rows", new Vector2(592, 430));
            Layouts.Column(list.gameObject, 12, TextAnchor.UpperCenter);
            panel.itemContainer = list.gameObject.AddComponent<BaseContainer>();
            TechBuyBar.Build(list.gameObject, BaseContainer.NAME + "0", new Vector2(592, 120));
        });
}
