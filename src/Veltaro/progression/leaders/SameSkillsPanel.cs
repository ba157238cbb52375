using Veltaro.Buildings.Components;

namespace Veltaro.Leaders.Components;

/// <summary>
/// Every skill of the same type as the one tapped, lowest grade first, the tapped one highlighted, each with what
/// it does in the selected country's currency. Opened from any skill tile; it stays across scene loads.
/// </summary>
public sealed class SameSkillsPanel : GameDialog<SameSkillsPanel>
{
    /// <summary>The skill samples, taken when the list is first drawn with these samples.</summary>
    [NotAuthored]
    public List<LeaderSkill> leaderSkills = new();

    /// <summary>The skill shown.</summary>
    [NotAuthored]
    public LeaderSkill? LeaderSkill;

    public Image? iconImage;
    public Text? nameText;
    public BaseContainer? skillContainer;

    private RowList<SameSkillBar>? _rows;
    private SampleFactory? _skillsOf;
    private readonly List<LeaderSkill> _shown = new();

    public RowList<SameSkillBar> Rows => _rows ??= new RowList<SameSkillBar>(skillContainer);

    /// <summary>The skills listed, in row order.</summary>
    public IReadOnlyList<LeaderSkill> Shown => _shown;

    protected override void GameSetup()
    {
        base.GameSetup();
        skillContainer?.GameSetup();
        EngineCore.DontDestroyOnLoad(gameObject);
    }

    public void Show(LeaderSkill skill)
    {
        Show();
        LeaderSkill = skill;
        Refresh();
    }

    public void Refresh()
    {
        LeaderSkill? chosen = LeaderSkill;
        if (chosen == null)
            return;
        SampleFactory? samples = Sample.ItemManager;
        if (samples != _skillsOf)
        {
            _skillsOf = samples;
            leaderSkills = samples?.GetListAll<LeaderSkill>().ToList() ?? new List<LeaderSkill>();
        }
        if (nameText != null)
            nameText.text = chosen.Name;
        if (iconImage != null)
            iconImage.sprite = chosen.GetIcon();
        _shown.Clear();
        foreach (LeaderSkill s in leaderSkills)
        {
            if (s.typeId == chosen.typeId)
                _shown.Add(s);
        }
        _shown.Sort(static (a, b) => a.quality != b.quality ? a.quality.CompareTo(b.quality) : a.sid.CompareTo(b.sid));
        Rows.Show(_shown, (row, s, _) => row.Show(s, s.sid == chosen.sid));
    }

    public static SameSkillsPanel Build(GameObject? parent = null) =>
        DialogShell.Build<SameSkillsPanel>("SameSkillsPanel", parent, DialogOrder.LeaderSkills, new Vector2(600, 860), "leaderui.SameSkillTitle", (shell, panel) =>
        {
            GameObject body = shell.Body().gameObject;
            panel.skillContainer = LeaderCardParts.HeadAndRows(body, "Skill", new Vector2(540, 80), "Icon", new Vector2(72, 72), -230,
                new Vector2(440, 40), 40, new Vector2(560, 640), out panel.iconImage, out panel.nameText);
            SameSkillBar.Build(panel.skillContainer.gameObject, BaseContainer.NAME + "0", new Vector2(540, 72));
        });
}
