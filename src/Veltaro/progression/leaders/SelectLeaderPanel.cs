namespace Veltaro.Leaders.Components;

/// <summary>
/// The appointment dialog of one built plot: the country's free leaders, those that may run the plot first and
/// best effect first, the two hire buttons (a contract or coins) and the mass dismissal. A hire adds its leader to
/// the list when the hire dialog is closed. The list makes rows only for the leaders in view, so a thousand free
/// leaders cost a few rows.
/// </summary>
public sealed class SelectLeaderPanel : GameDialog<SelectLeaderPanel>
{
    [NotAuthored]
    public Deed? deed;
    public BaseContainer? leadersContainer;
    public Text? contracCountText;
    public Text? goldCountText;
    public Button? contractButton;
    public Button? goldButton;
    public Button? dismssalButton;
    public GameObject? notLeaderObject;
    public ScrollRect? scrollRect;

    /// <summary>The height of a row and the gap between rows, as the list places them.</summary>
    public const float RowHeight = 130, RowSpacing = 10, RowPadding = 4;

    private RowList<SelectLeaderBar>? _rows;
    private VirtualRowList<SelectLeaderBar>? _list;
    private List<LeaderChoice> _choices = new();

    /// <summary>The rows made, in order; row 0 shows the first leader in view (<see cref="List"/>).</summary>
    public RowList<SelectLeaderBar> Rows => _rows ??= new RowList<SelectLeaderBar>(leadersContainer);

    /// <summary>The list placing the rows at the leaders in view.</summary>
    public VirtualRowList<SelectLeaderBar> List => _list ??= new VirtualRowList<SelectLeaderBar>(scrollRect, leadersContainer, RowHeight, RowSpacing, RowPadding);

    /// <summary>The leaders listed, in row order.</summary>
    public IReadOnlyList<LeaderChoice> Choices => _choices;

    protected override void GameSetup()
    {
        base.GameSetup();
        leadersContainer?.GameSetup();
        contractButton?.onClick.AddListener(() => ObtainLeaderPanel.OnCilckContractExtract(OnSucceed, OnComplete));
        goldButton?.onClick.AddListener(() => ObtainLeaderPanel.OnCilckCoinsExtract(OnSucceed, OnComplete));
        dismssalButton?.onClick.AddListener(ShowDismssalPanel);
        List.Listen();
        RefreshOn<BuildingStateMessgae>();
    }

    public void Show(Deed d)
    {
        Show();
        deed = d;
        Refresh();
    }

    protected override void Redraw() => Refresh();

    public void OnComplete(int leaderId) => Refresh();

    /// <summary>The mass dismissal; when it dismisses, this list is drawn again.</summary>
    public void ShowDismssalPanel()
    {
        Feedback.Ordinary();
        DismissesLaederPanel.Instance?.Show(Refresh);
    }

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
            goldCountText.text = Feedback.Format("leaderui.HirePrice", ObtainLeaderPanel.HireCoins.Symbolize(2));
        // a hire the player cannot pay looks unavailable; its press says what it takes
        Utils.SetGray(goldButton, !ObtainLeaderPanel.CanHireWithCoins);
        Utils.SetGray(contractButton, !ObtainLeaderPanel.CanHireWithContract);
        _choices = LeaderManager.Inst.GetAppointChoices(c, d);
        List<LeaderChoice> choices = _choices;
        List.Show(choices.Count, (row, i) => row.Show(d, choices[i].Leader, choices[i].Scale));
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
            (ScrollRect scroll, RectTransform content) = UiKit.ScrollView(view);
            panel.scrollRect = scroll;
            panel.leadersContainer = content.gameObject.AddComponent<BaseContainer>();
            SelectLeaderBar.Build(content.gameObject, BaseContainer.NAME + "0", new Vector2(640, RowHeight));
            panel.notLeaderObject = UiKit.Label(view.gameObject, "NotLeader", string.Empty, key: "leaderui.NoCandidates").gameObject;
            RectTransform counts = UiKit.Box(body.gameObject, "Counts", new Vector2(660, 30));
            counts.gameObject.AddComponent<LayoutElement>().preferredHeight = 30;
            panel.contracCountText = UiKit.Label(counts.gameObject, "ContractCount", string.Empty, UiKit.CaptionSize);
            panel.contracCountText.rectTransform.anchoredPosition = new Vector2(-165, 0);
            panel.goldCountText = UiKit.Label(counts.gameObject, "GoldCount", string.Empty, UiKit.CaptionSize);
            panel.goldCountText.rectTransform.anchoredPosition = new Vector2(165, 0);
            GameObject footer = shell.Footer(80).gameObject;
            panel.contractButton = UiKit.PrimaryButton(footer, "ContractButton", Feedback.Text("leaderui.but.Contract"), new Vector2(196, 80));
            panel.goldButton = UiKit.PrimaryButton(footer, "GoldButton", Feedback.Text("leaderui.but.Coins"), new Vector2(196, 80));
            panel.dismssalButton = UiKit.DangerButton(footer, "DismssalButton", Feedback.Text("leaderui.but.MassDismiss"), new Vector2(196, 80));
            UiKit.Localise(panel.dismssalButton, "leaderui.but.MassDismiss");
        }
        return panel;
    }
}
