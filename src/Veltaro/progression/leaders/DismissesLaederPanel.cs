using Veltaro.Buildings.Components;

namespace Veltaro.Leaders.Components;

/// <summary>
/// Dismissing at once every free dismissable leader of the country whose skills are all at or below a grade. The
/// seven grade toggles are named by their grade ("d" .. "sss") and pass that name when pressed; the grade chosen is
/// kept for the next opening ("d" the first time). The button chooses the leaders again when pressed and pays only
/// for those actually dismissed; a leader appointed meanwhile stays where it is.
/// </summary>
public sealed class DismissesLaederPanel : GameDialog<DismissesLaederPanel>
{
    /// <summary>One toggle per grade, lowest first, each named by its grade.</summary>
    public ToggleBox?[] skills = [];

    public string defaultSkill = "d";

    /// <summary>The grade chosen last (empty until one is chosen); kept between openings.</summary>
    [NotAuthored]
    public string maxQuality = string.Empty;

    /// <summary>The leaders the button would dismiss now.</summary>
    [NotAuthored]
    public List<Leader> dismssLeaders = new();

    [NotAuthored]
    public Action? onSucceed;
    public Text? dismsalText;
    public Text? tipsText;
    public Text? techText;
    public Button? DismissalButton;

    protected override void GameSetup()
    {
        base.GameSetup();
        for (int i = 0; i < skills.Length; i++)
        {
            if (skills[i]?.gameObject.Find("Grade")?.GetComponent<Image>() is { } badge)
                badge.sprite = ResManager.GetQualityIcon(i + 1);
        }
        foreach (ToggleBox? t in skills)
        {
            if (t != null)
                t.OnCilck = SetSelectSkill;
        }
        DismissalButton?.onClick.AddListener(Dismiss);
    }

    public void Show(Action? succeed)
    {
        Show();
        onSucceed = succeed;
        SetSelectSkill(maxQuality.Length > 0 ? maxQuality : defaultSkill);
    }

    public override void Close()
    {
        base.Close();
        onSucceed = null;
    }

    /// <summary>Chooses a grade: it and every lower grade shown on, the leaders at or below it chosen and counted.</summary>
    public void SetSelectSkill(string skillName)
    {
        int g = Array.FindIndex(skills, t => t != null && t.name == skillName);
        if (g < 0)
            g = 0;
        maxQuality = skillName;
        for (int j = 0; j < skills.Length; j++)
            skills[j]?.SetShow(j <= g);
        dismssLeaders = LeaderManager.Inst.GetDismssLeaders(maxQuality);
        if (dismsalText != null)
            dismsalText.text = Feedback.Format("leaderui.DismssLeaderCount", dismssLeaders.Count, LeaderManager.Inst.GetCurrentCountryLeaders().Count);
        if (techText != null)
            techText.text = Feedback.Format("leaderui.TechGain", SkillTechValue().Symbolize(2));
        if (tipsText != null)
            tipsText.text = Feedback.Text("leaderui.DismissalTipsMany");
    }

    /// <summary>The tech points the chosen leaders would pay.</summary>
    public int SkillTechValue()
    {
        int sum = 0;
        foreach (Leader l in dismssLeaders)
            sum += l.SkillTechValue;
        return sum;
    }

    /// <summary>Dismisses the leaders chosen now and pays for those that went.</summary>
    public void Dismiss()
    {
        List<Leader> chosen = LeaderManager.Inst.GetDismssLeaders(maxQuality.Length > 0 ? maxQuality : defaultSkill);
        if (chosen.Count == 0)
        {
            SetSelectSkill(maxQuality.Length > 0 ? maxQuality : defaultSkill);
            Feedback.Refuse(Feedback.Text("leaderui.NotDismssLeader"));
            return;
        }
        int gain = LeaderManager.Inst.DismissFreeLeaders(chosen, out int removed);
        if (removed == 0)
        {
            SetSelectSkill(maxQuality);
            Feedback.Refuse(Feedback.Text("leader.DismissFail"));
            return;
        }
        onSucceed?.Invoke();
        SetSelectSkill(maxQuality);
        LeaderDismissal.Pay(gain, DismissalButton?.transform);
    }

    public static DismissesLaederPanel Build(GameObject? parent = null)
    {
        DismissesLaederPanel panel;
        using (EngineCore.BeginBuild())
        {
            DialogShell shell = DialogShell.Create("DismissesLaederPanel", parent, DialogOrder.LeaderDismissal, new Vector2(640, 660), "leaderui.DismissesTitle", out panel);
            shell.Dimmer.raycastTarget = true;
            GameObject body = shell.Body(16).gameObject;
            LeaderCardParts.ColumnLabel(body, "Choose", 64, UiKit.BodySize, Palette.Text, key: "leaderui.DismissGrade", width: 560);
            RectTransform row = UiKit.Box(body, "Grades", new Vector2(560, 84));
            row.gameObject.AddComponent<LayoutElement>().preferredHeight = 84;
            var layout = row.gameObject.AddComponent<HorizontalLayoutGroup>();
            layout.spacing = 8;
            layout.childAlignment = TextAnchor.MiddleCenter;
            var toggles = new ToggleBox?[Leader.GradeNames.Length];
            for (int i = 0; i < toggles.Length; i++)
                toggles[i] = GradeToggle(row.gameObject, Leader.GradeNames[i], i + 1);
            panel.skills = toggles;
            panel.dismsalText = LeaderCardParts.ColumnLabel(body, "Count", 36, UiKit.BodySize, Palette.Text, width: 560);
            panel.tipsText = LeaderCardParts.ColumnLabel(body, "Tips", 80, UiKit.CaptionSize, Palette.TextSecondary, width: 560);
            panel.techText = LeaderCardParts.ColumnLabel(body, "Tech", 44, UiKit.AmountSize, Palette.Tech);
            panel.DismissalButton = UiKit.DangerButton(shell.Footer(90).gameObject, "DismissalButton", Feedback.Text("leaderui.but.Dismiss"));
            UiKit.Localise(panel.DismissalButton, "leaderui.but.Dismiss");
        }
        return panel;
    }

    /// <summary>A grade toggle named by its grade: the grade badge on a tile, the tick when it is on.</summary>
    private static ToggleBox GradeToggle(GameObject parent, string grade, int quality)
    {
        RectTransform rt = BuildingUi.Inset(parent, grade, new Vector2(70, 80), Vector2.Zero, Color.Hex("#E3F2FD"));
        Image face = rt.GetComponent<Image>()!;
        face.raycastTarget = true;
        Button b = rt.gameObject.AddComponent<Button>();
        b.targetGraphic = face;
        BuildingUi.Icon(rt.gameObject, "Grade", new Vector2(52, 52), new Vector2(0, 6)).sprite = ResManager.GetQualityIcon(quality);
        var toggle = rt.gameObject.AddComponent<ToggleBox>();
        RectTransform check = UiKit.Box(rt.gameObject, "Checkmark", new Vector2(70, 10), new Vector2(0, -33));
        Image bar = check.gameObject.AddComponent<Image>();
        bar.color = Palette.Success;
        bar.raycastTarget = false;
        toggle.checkmark = check.gameObject;
        toggle.isOn = false;
        return toggle;
    }
}
