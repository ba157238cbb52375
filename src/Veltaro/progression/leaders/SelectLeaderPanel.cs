using System.Numerics;
using Veltaro.Engine;
using Veltaro.Engine.UI;
using Veltaro.UI.Components;

namespace Veltaro.Leaders.Components;

/// <summary>
/// The appointment dialog of one built plot: the country's free leaders, those that may run the plot first and
/// best effect first, and the two hire buttons (a contract or coins). A hire adds its leader to the list when the
/// hire dialog is closed.
/// </summary>
public sealed class SelectLeaderPanel : GameDialog<SelectLeaderPanel>
{
    public Deed? deed;
    public BaseContainer? leadersContainer;
    public Text? contracCountText;
    public Text? goldCountText;
    public Button? contractButton;
    public Button? goldButton;
    public GameObject? notLeaderObject;

    private RowList<SelectLeaderBar>? _rows;
    private List<LeaderChoice> _choices = new();
    private bool _bound;

    public RowList<SelectLeaderBar> Rows => _rows ??= new RowList<SelectLeaderBar>(leadersContainer);

    /// <summary>The leaders listed, in row order.</summary>
    public IReadOnlyList<LeaderChoice> Choices => _choices;

    protected override void GameSetup()
    {
        base.GameSetup();
        leadersContainer?.GameSetup();
        if (_bound)
            return;
        _bound = true;
        contractButton?.onClick.AddListener(() => ObtainLeaderPanel.OnCilckContractExtract(OnSucceed, OnComplete));
        goldButton?.onClick.AddListener(() => ObtainLeaderPanel.OnCilckCoinsExtract(OnSucceed, OnComplete));
        RefreshOn<BuildingStateMessgae>();
    }

    protected override void OnCloned(Component source)
    {
        base.OnCloned(source);
        _rows = null;
        _bound = false;
        _choices = new List<LeaderChoice>();
        deed = null;
    }

    public void Show(Deed d)
    {
        Show();
        deed = d;
        Refresh();
    }

    protected override void Redraw() => Refresh();

    public void OnComplete(int leaderId) => Refresh();

    public static void OnSucceed()
    {
        if (ObtainLeaderPanel.Instance is { IsDisplaying: true } hire)
            hire.CloseCanvas();
    }

    public void Refresh()
    {
        Deed? d = deed;
        if (d is not { IsConstructed: true } || d.building.country is not Country c)
            return;
        if (contracCountText != null)
            contracCountText.text = Feedback.Format("leaderui.Contracts", (Game.player?.Leaders ?? 0).Symbolize(2));
        if (goldCountText != null)
            goldCountText.text = Feedback.Format("leaderui.HirePrice", (Game.cfg?.outlayCoins ?? 500).Symbolize(2));
        _choices = LeaderManager.Inst.GetAppointChoices(c, d);
        Rows.Show(_choices, (row, choice, _) => row.Show(d, choice.Leader, choice.Scale));
        notLeaderObject?.SetActive(_choices.Count == 0);
    }

    public static SelectLeaderPanel Build(GameObject? parent = null)
    {
        SelectLeaderPanel panel;
        using (EngineCore.BeginBuild())
        {
            DialogShell shell = DialogShell.Create("SelectLeaderPanel", parent, DialogOrder.Science + 2, new Vector2(700, 1000), "leaderui.SelectTitle", out panel);
            shell.Dimmer.raycastTarget = true;
            RectTransform body = shell.Body();
            RectTransform view = UiKit.Box(body.gameObject, "Rows", new Vector2(660, 740));
            view.gameObject.AddComponent<LayoutElement>().preferredHeight = 740;
            (_, RectTransform content) = UiKit.ScrollColumn(view, 10, new RectOffset(6, 6, 4, 4));
            panel.leadersContainer = content.gameObject.AddComponent<BaseContainer>();
            SelectLeaderBar.Build(content.gameObject, BaseContainer.NAME + "0", new Vector2(640, 130));
            panel.notLeaderObject = UiKit.Label(view.gameObject, "NotLeader", string.Empty, key: "leaderui.NoCandidates").gameObject;
            RectTransform counts = UiKit.Box(body.gameObject, "Counts", new Vector2(660, 30));
            counts.gameObject.AddComponent<LayoutElement>().preferredHeight = 30;
            panel.contracCountText = UiKit.Label(counts.gameObject, "ContractCount", string.Empty, UiKit.CaptionSize);
            panel.contracCountText.rectTransform.anchoredPosition = new Vector2(-165, 0);
            panel.goldCountText = UiKit.Label(counts.gameObject, "GoldCount", string.Empty, UiKit.CaptionSize);
            panel.goldCountText.rectTransform.anchoredPosition = new Vector2(165, 0);
            GameObject footer = shell.Footer(80).gameObject;
            panel.contractButton = UiKit.PrimaryButton(footer, "ContractButton", Feedback.Text("leaderui.but.Contract"));
            panel.goldButton = UiKit.PrimaryButton(footer, "GoldButton", Feedback.Text("leaderui.but.Coins"));
        }
        return panel;
    }
}
