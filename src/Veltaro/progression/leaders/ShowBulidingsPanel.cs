/*
 * Dialog that lists the factories one leader may run. Show stores the leader, opens the dialog and
 * calls Refresh, which draws the leader's head, refills the factory list and passes it to the
 * rows. Each row is a ShowBuildingBar that draws its own factory.
 */
using Veltaro.Buildings.Components;

namespace Veltaro.Leaders.Components;

/// <summary>The factories a leader is limited to, each with its icon and name (ids without a factory are left out).</summary>
public sealed class ShowBulidingsPanel : GameDialog<ShowBulidingsPanel>
{
    [NotAuthored]
    public Leader? leader;
    public Text? nameText;
    public Image? iconImage;
    public BaseContainer? baseContainer;

    private RowList<ShowBuildingBar>? _rows;
    private readonly List<Factory> _factories = new();

    /// <summary>
    /// Created at first use and then kept with the container it was given, so baseContainer must be
    /// set before anything reads this; assigning another container later does not move the rows.
    /// </summary>
    public RowList<ShowBuildingBar> Rows => _rows ??= new RowList<ShowBuildingBar>(baseContainer);

    /// <summary>The factories listed, in row order.</summary>
    public IReadOnlyList<Factory> Factories => _factories;

    protected override void GameSetup()
    {
        base.GameSetup();
        baseContainer?.GameSetup();
    }

    public void Show(Leader l)
    {
        leader = l;
        Show();
        Refresh();
    }

    public void Refresh()
    {
        Leader? l = leader;
        if (l == null)
            return;
        LeaderCardParts.ShowHead(l, nameText, iconImage, "b");
        // The same list is emptied and refilled, so a reference taken earlier from Factories shows
        // the new leader's factories after a refresh.
        _factories.Clear();
        _factories.AddRange(LeaderCardParts.LimitedFactories(l));
        Rows.Show(_factories, static (row, f, _) => row.Show(f));
    }

    public static ShowBulidingsPanel Build(GameObject? parent = null) =>
        DialogShell.Build<ShowBulidingsPanel>("ShowBulidingsPanel", parent, DialogOrder.LeaderDismissal, new Vector2(560, 720), "leaderui.LimitTitle", (shell, panel) =>
        {
            GameObject body = shell.Body().gameObject;
            panel.baseContainer = LeaderCardParts.HeadAndRows(body, "Leader", new Vector2(500, 110), "Portrait", new Vector2(100, 100), -190,
                new Vector2(360, 40), 70, new Vector2(520, 480), out panel.iconImage, out panel.nameText);
            ShowBuildingBar.Build(panel.baseContainer.gameObject, BaseContainer.NAME + "0", new Vector2(500, 90));
        });
}
