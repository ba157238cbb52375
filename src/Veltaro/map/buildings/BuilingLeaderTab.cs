using Veltaro.Leaders.Components;

namespace Veltaro.Buildings.Components;

/// <summary>
/// The leader page of the building dialog: the player's contracts and the coin price of a hire, the leader
/// appointed to the plot (or the empty seat, with a hint when a leader could be had), and the country's free
/// leaders as candidates: first those allowed on this factory, then those not allowed without a factory list,
/// then those limited to other factories. The two hire buttons hire with a contract or with coins and show the
/// hire dialog.
/// </summary>
public class BuilingLeaderTab : DisplayObject
{
    public Deed? deed;
    public Text? contracCountText;
    public Button? contractButton;
    public Text? goldCountText;
    public Button? goldButton;
    public Text? warehuseText;
    public ScrollRect? scrollRect;
    public LeaderBar? leaderBar;

    /// <summary>Shown when the plot has no leader.</summary>
    public GameObject? notLeaderObject;

    public BaseContainer? leaderContainer;

    /// <summary>Shown when there is no candidate.</summary>
    public GameObject? notLeadersObject;

    /// <summary>The hint that a leader can be had (a free one fits, or the contracts buy one).</summary>
    public GameObject? HasApproveLeaderTips;

    /// <summary>The tab that opens this page.</summary>
    public Tab? tabManage;

    /// <summary>The candidates as last listed, in row order.</summary>
    public IReadOnlyList<Leader> Candidates => _candidates;

    private readonly List<Leader> _candidates = new();

    protected override void SetUpOnce()
    {
        leaderBar?.GameSetup();
        leaderContainer?.GameSetup();
        contractButton?.onClick.AddListener(() => ObtainLeaderPanel.OnCilckContractExtract(OnHired, OnHireClosed));
        goldButton?.onClick.AddListener(() => ObtainLeaderPanel.OnCilckCoinsExtract(OnHired, OnHireClosed));
    }

    /// <summary>A hire from the hire dialog replaces the leader it shows.</summary>
    private static void OnHired()
    {
        if (ObtainLeaderPanel.Instance is { IsDisplaying: true } panel)
            panel.CloseCanvas();
    }

    /// <summary>The hire dialog was closed: the list shows the new leader.</summary>
    private void OnHireClosed(int leaderId)
    {
        Refresh();
        SetScrollRectToLeader(leaderId);
    }

    protected override void Start()
    {
        tabManage?.AddListener(() => Feedback.Sound(a => a.tabClip));
    }

    public void InitData(Deed deed)
    {
        GameSetup();
        this.deed = deed;
    }

    public void Refresh()
    {
        GameSetup();
        Deed? d = deed;
        if (d == null)
            return;
        GameConfiguration? cfg = Game.cfg;
        int contracts = Game.player?.Leaders ?? 0;
        if (contracCountText != null)
            contracCountText.text = Feedback.Format("leaderui.Contracts", contracts.Symbolize(2));
        if (goldCountText != null)
            goldCountText.text = Feedback.Format("leaderui.HirePrice", (cfg?.outlayCoins ?? 0).Symbolize(2));
        // a hire the player cannot pay looks unavailable; its press says what it takes
        Utils.SetGray(goldButton, !ObtainLeaderPanel.CanHireWithCoins);
        Utils.SetGray(contractButton, !ObtainLeaderPanel.CanHireWithContract);

        LeaderManager? leaders = Country.Leaders as LeaderManager;
        Country? country = d.building.country as Country;
        Leader? seated = leaders?.GetLeaderOfDeed(d);
        if (seated != null)
        {
            leaderBar?.InitData(seated, d);
            leaderBar?.Refresh();
            leaderBar?.gameObject.SetActive(true);
            notLeaderObject?.SetActive(false);
            HasApproveLeaderTips?.SetActive(false);
        }
        else
        {
            bool canHave = (leaders != null && country != null && leaders.IsBindLeaderToDeed(country, d))
                || contracts >= (cfg?.defaultContractCount ?? 1);
            HasApproveLeaderTips?.SetActive(canHave);
            leaderBar?.gameObject.SetActive(false);
            notLeaderObject?.SetActive(true);
        }

        ListCandidates(leaders, d);
        if (warehuseText != null)
            warehuseText.text = Feedback.Format("leaderui.CandidateLeaders", _candidates.Count);
        if (leaderContainer != null)
        {
            leaderContainer.ReSize(_candidates.Count);
            for (int i = 0; i < _candidates.Count; i++)
            {
                if (leaderContainer[i] is LeaderBar row)
                {
                    row.tab = this;
                    row.InitData(_candidates[i], d);
                    row.Refresh();
                }
            }
        }
        notLeadersObject?.SetActive(_candidates.Count == 0);
    }

    /// <summary>The free leaders of the selected country in the three groups, each in the manager's order.</summary>
    private void ListCandidates(LeaderManager? leaders, Deed d)
    {
        _candidates.Clear();
        if (leaders == null)
            return;
        List<Leader> free = leaders.GetCurrentCountryLeaders();
        int factory = d.building.factoryId;
        foreach (Leader l in free)
        {
            if (l.CanBeAppoint(factory))
                _candidates.Add(l);
        }
        foreach (Leader l in free)
        {
            if (!l.CanBeAppoint(factory) && !l.HasFactoryLimit)
                _candidates.Add(l);
        }
        foreach (Leader l in free)
        {
            if (!l.CanBeAppoint(factory) && l.HasFactoryLimit)
                _candidates.Add(l);
        }
    }

    /// <summary>
    /// Scrolls the candidate list to the row of that leader: the content's height for the last row, else the
    /// row's distance from the top; the row pulses once. Nothing when no row shows the leader.
    /// </summary>
    public void SetScrollRectToLeader(int leaderId)
    {
        int index = _candidates.FindIndex(l => l.sid == leaderId);
        if (index < 0 || scrollRect?.content is not { } content || leaderContainer?[index] is not { } row)
            return;
        LayoutRebuilder.ForceRebuildLayoutImmediate(content);
        float h = index == _candidates.Count - 1 ? content.rect.Height : Math.Abs(row.Rect().anchoredPosition.Y);
        content.anchoredPosition = new Vector2(0, h);
        ScrolledTo = h;
        (row as LeaderBar)?.scaleAnimation?.Play();
    }

    /// <summary>Where the last scroll put the list's content (its y).</summary>
    public float ScrolledTo { get; private set; }

    /// <summary>Builds the page of <paramref name="size"/>.</summary>
    public static BuilingLeaderTab Build(GameObject parent, string name, Vector2 size, Vector2 position)
    {
        RectTransform page = UiKit.Box(parent, name, size, position);
        BuilingLeaderTab tab = page.gameObject.AddComponent<BuilingLeaderTab>();
        GameObject p = page.gameObject;
        float top = size.Y / 2;
        // each way to hire: its caption on the first line, its button under it, left the contract, right the coins
        float captionLine = top - 13, buttonLine = top - 26 - 22;
        tab.contracCountText = BuildingUi.Label(p, "ContractCount", new Vector2(size.X / 2 - 10, 26), new Vector2(-size.X / 4, captionLine), string.Empty, UiKit.CaptionSize, Palette.TextSecondary);
        tab.goldCountText = BuildingUi.Label(p, "GoldCount", new Vector2(size.X / 2 - 10, 26), new Vector2(size.X / 4, captionLine), string.Empty, UiKit.CaptionSize, Palette.TextSecondary);
        tab.contractButton = UiKit.PrimaryButton(p, "ContractButton", string.Empty, new Vector2(180, 40));
        tab.contractButton.Rect().anchoredPosition = new Vector2(-size.X / 4, buttonLine);
        UiKit.Localise(tab.contractButton, "leaderui.but.Contract");
        tab.goldButton = UiKit.PrimaryButton(p, "GoldButton", string.Empty, new Vector2(180, 40));
        UiKit.Localise(tab.goldButton, "leaderui.but.Coins");
        tab.goldButton.Rect().anchoredPosition = new Vector2(size.X / 4, buttonLine);

        Vector2 rowSize = new(size.X - 20, 100);
        float seatY = buttonLine - 20 - rowSize.Y / 2 - 4;
        tab.leaderBar = LeaderBar.Build(p, "LeaderBar", rowSize);
        tab.leaderBar.Rect().anchoredPosition = new Vector2(0, seatY);
        tab.leaderBar.tab = tab;
        RectTransform empty = UiKit.Box(p, "NotLeader", rowSize, new Vector2(0, seatY));
        tab.notLeaderObject = empty.gameObject;
        BuildingUi.Icon(empty.gameObject, "Seat", new Vector2(80, 80), new Vector2(-rowSize.X / 2 + 50, 0), "leader_null");
        UiKit.Localise(BuildingUi.Label(empty.gameObject, "Text", new Vector2(rowSize.X - 120, 40), new Vector2(50, 20), string.Empty, UiKit.BodySize, Palette.Text, TextAnchor.MiddleLeft), "buildingui.NoLeader");
        Text tips = BuildingUi.Label(empty.gameObject, "Tips", new Vector2(rowSize.X - 120, 40), new Vector2(50, -22), string.Empty, UiKit.CaptionSize, Palette.Success, TextAnchor.MiddleLeft);
        UiKit.Localise(tips, "leaderui.CanHave");
        tab.HasApproveLeaderTips = tips.gameObject;

        float captionY = seatY - rowSize.Y / 2 - 18;
        tab.warehuseText = BuildingUi.Label(p, "CandidateCount", new Vector2(size.X - 20, 30), new Vector2(0, captionY), string.Empty, UiKit.CaptionSize, Palette.TextSecondary, TextAnchor.MiddleLeft);

        float listTop = captionY - 16;
        float listHeight = listTop + top;
        RectTransform view = UiKit.Box(p, "Candidates", new Vector2(size.X, listHeight), new Vector2(0, listTop - listHeight / 2));
        (ScrollRect scroll, RectTransform content) = UiKit.ScrollColumn(view, 8, new RectOffset(10, 10, 2, 4));
        tab.scrollRect = scroll;
        tab.leaderContainer = content.gameObject.AddComponent<BaseContainer>();
        LeaderBar.Build(content.gameObject, BaseContainer.NAME + "0", rowSize);
        Text none = BuildingUi.Label(p, "NotLeaders", new Vector2(size.X - 20, 40), new Vector2(0, listTop - 40), string.Empty, UiKit.BodySize, Palette.TextSecondary);
        UiKit.Localise(none, "leaderui.NoCandidates");
        tab.notLeadersObject = none.gameObject;
        return tab;
    }
}
