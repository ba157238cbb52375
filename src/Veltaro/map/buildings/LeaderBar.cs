using Veltaro.Leaders.Components;

namespace Veltaro.Buildings.Components;

/// <summary>
/// One leader in the leader tab: portrait, name, skills, the factories it is limited to, and the button that
/// appoints it to the dialog's plot (or recalls it from there), and the dismiss button (greyed for a leader that
/// cannot be dismissed), which opens the dismissal dialog. The row pulses once when the tab scrolls to it.
/// </summary>
public sealed class LeaderBar : DisplayObject
{
    public Deed? deed;
    public Leader? leader;
    public Text? nameText;
    public Text? forteText;
    public Image? iconImage;
    public Text? evacuateText;
    public Button? evacuateButton;
    public Button? dissmissButton;
    public BaseContainer? skillContainer;

    /// <summary>The pulse played when the tab scrolls to this row.</summary>
    public ScaleAnimation? scaleAnimation;

    /// <summary>The tab this row belongs to (refreshed and scrolled after an appointment).</summary>
    public BuilingLeaderTab? tab;

    public override void GameSetup()
    {
        base.GameSetup();
        skillContainer?.GameSetup();
    }

    protected override void SetUpOnce()
    {
        evacuateButton?.onClick.AddListener(OnCilckDAButton);
        dissmissButton?.onClick.AddListener(OnCilckSeling);
    }

    public void InitData(Leader leader, Deed deed)
    {
        this.leader = leader;
        this.deed = deed;
    }

    public void Refresh()
    {
        GameSetup();
        Leader? l = leader;
        if (l == null || deed == null)
            return;
        if (nameText != null)
            nameText.text = l.Name;
        if (iconImage != null)
            iconImage.sprite = l.GetIcon("b") ?? ResManager.GetLeaderNullImage();
        LeaderCardParts.ShowSkills(skillContainer, l.Skills);
        if (forteText != null)
        {
            string limited = l.GetLimitedFactories(", ");
            forteText.gameObject.SetActive(limited.Length > 0);
            forteText.text = limited.Length > 0 ? Feedback.Text("leaderui.HasLimit") + " " + limited : string.Empty;
        }
        bool seated = l.deedId != 0;
        if (evacuateText != null)
            evacuateText.text = Feedback.Text(seated ? "leaderui.but.Evacuate" : "leaderui.but.Appointed");
        bool can = seated || l.CanBeAppoint(deed.building.country as Country, deed);
        if (evacuateButton?.targetGraphic is Image face)
        {
            // Recall is the other choice (blue) as in the leader manager; Appoint the main action (orange)
            face.sprite = SpriteLibrary.Shared.Get(seated ? "button_secondary" : "button_primary");
            face.material = can ? null : ResManager.GetGrayMaterial();
        }
        if (dissmissButton?.targetGraphic is Image dismissFace)
            dismissFace.material = l.deletable ? null : ResManager.GetGrayMaterial();
    }

    /// <summary>Opens the dismissal of the leader; one that cannot be dismissed is refused.</summary>
    public void OnCilckSeling()
    {
        Leader? l = leader;
        if (l == null)
            return;
        if (!l.deletable)
        {
            Feedback.Refuse(Feedback.Text("leader.NotDismiss"));
            return;
        }
        Feedback.Sound(a => a.leaderDismissalClip);
        DismissalLeaderPanel.Instance?.Show(l, static () => BuildingPanel.Instance?.Refresh());
    }

    /// <summary>Appoints the leader to the plot, recalls it from there, or replaces the plot's leader with it.</summary>
    public void OnCilckDAButton()
    {
        Leader? l = leader;
        Deed? d = deed;
        if (l == null || d == null || d.building.country is not Country country || Country.Leaders is not LeaderManager leaders)
            return;
        bool seatedHere = l.deedId == d.sid && d.building.leaderId == l.sid;
        if (!seatedHere && !l.CanBeAppoint(country, d))
        {
            Feedback.Refuse(Feedback.Text("leader.NotAppoint"));
            return;
        }
        LeaderOutcome outcome = leaders.Appoint(l, country, d);
        if (!outcome.Done)
        {
            Feedback.Refuse(Feedback.Text("leader.NotAppoint"));
            Feedback.Ordinary();
            return;
        }
        string key = outcome.Change switch
        {
            LeaderChange.Recalled => "leader.RemoveSuccess",
            LeaderChange.Replaced => "leader.ChangeSuccess",
            _ => "leader.AppointSuccess",
        };
        Feedback.Sound(a => outcome.Change == LeaderChange.Recalled ? a.leaderRemovalClip : a.leaderAppointClip);
        int scrollTo = outcome.Change == LeaderChange.Replaced && outcome.Previous != null ? outcome.Previous.sid : l.sid;
        BuilingLeaderTab? t = tab;
        BuildingPanel.Instance?.Refresh();
        t?.SetScrollRectToLeader(scrollTo);
        GameManager.SafeQueueMessage(new BuildingStateMessgae());
        Feedback.Confirm(Feedback.Text(key), a => a.ordinaryClip);
    }

    /// <summary>A row of <paramref name="size"/>: portrait, name, skills and the factory caption, the button at the right.</summary>
    public static LeaderBar Build(GameObject parent, string name, Vector2 size)
    {
        RectTransform rt = BuildingUi.Inset(parent, name, size, Vector2.Zero);
        rt.gameObject.AddComponent<LayoutElement>().preferredHeight = size.Y;
        LeaderBar bar = rt.gameObject.AddComponent<LeaderBar>();
        GameObject g = rt.gameObject;
        float left = -size.X / 2;
        bar.iconImage = BuildingUi.Icon(g, "Portrait", new Vector2(size.Y - 14, size.Y - 14), new Vector2(left + size.Y / 2, 0));
        // three lines beside the portrait, none over the next: the name, the skills' pictures, the forte
        float column = size.X - size.Y - 200, columnX = left + size.Y + column / 2;
        bar.nameText = BuildingUi.Label(g, "Name", new Vector2(column, 30), new Vector2(columnX, size.Y / 2 - 17), string.Empty, UiKit.BodySize, Palette.Text, TextAnchor.MiddleLeft);
        const float skillScale = 0.82f;
        RectTransform skills = UiKit.Box(g, "Skills", new Vector2(column / skillScale, 52), new Vector2(columnX, -6));
        skills.localScale = new Vector3(skillScale, skillScale, 1);
        var row = skills.gameObject.AddComponent<HorizontalLayoutGroup>();
        row.spacing = 6;
        row.childAlignment = TextAnchor.MiddleLeft;
        bar.skillContainer = skills.gameObject.AddComponent<BaseContainer>();
        SkillBar.Build(skills.gameObject, BaseContainer.NAME + "0");
        bar.forteText = BuildingUi.Label(g, "Forte", new Vector2(column, 24), new Vector2(columnX, -size.Y / 2 + 12), string.Empty, UiKit.CaptionSize, Palette.TextSecondary, TextAnchor.MiddleLeft);
        bar.evacuateButton = UiKit.PrimaryButton(g, "EvacuateButton", string.Empty, new Vector2(170, 50));
        bar.evacuateButton.Rect().anchoredPosition = new Vector2(size.X / 2 - 100, size.Y / 2 - 28);
        bar.evacuateText = UiKit.ButtonLabel(bar.evacuateButton);
        bar.dissmissButton = UiKit.DangerButton(g, "DismissButton", string.Empty, new Vector2(170, 38));
        UiKit.Localise(bar.dissmissButton, "leaderui.but.Dismiss");
        bar.dissmissButton.Rect().anchoredPosition = new Vector2(size.X / 2 - 100, -size.Y / 2 + 25);
        bar.scaleAnimation = g.AddComponent<ScaleAnimation>();
        bar.scaleAnimation.goalScale = new Vector3(1.2f, 1.2f, 1);
        return bar;
    }
}
