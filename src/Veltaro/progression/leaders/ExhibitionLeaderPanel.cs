using Veltaro.Buildings.Components;

namespace Veltaro.Leaders.Components;

/// <summary>
/// The card of a leader, or of the leader a reward will give: portrait, name, what it may run and its skills. A
/// template is shown as it stands, nothing drawn: its fixed skills as tiles, each drawn slot as the types and
/// grades it may give, and a generic name for a template whose name is drawn. It stays across scene loads.
/// </summary>
public sealed class ExhibitionLeaderPanel : GameDialog<ExhibitionLeaderPanel>
{
    /// <summary>The name of a template whose leaders get a drawn name.</summary>
    public const string RandomName = "random";

    [NotAuthored]
    public Leader? leader;
    [NotAuthored]
    public LeaderTemplate? template;
    public Image? iconImage;
    public Text? nameText;
    public Text? forteText;
    public Text? infoText;
    public BaseContainer? skillContainer;
    public BaseContainer? slotContainer;

    private RowList<LeaderSlotBar>? _slots;
    private readonly List<LeaderTemplateSlot> _drawn = new();
    private readonly List<LeaderSkill> _fixed = new();

    public RowList<LeaderSlotBar> Slots => _slots ??= new RowList<LeaderSlotBar>(slotContainer);

    /// <summary>The skills shown as tiles (the leader's, or the template's fixed ones).</summary>
    public IReadOnlyList<LeaderSkill> FixedSkills => _fixed;

    /// <summary>The template's drawn slots shown, in order.</summary>
    public IReadOnlyList<LeaderTemplateSlot> DrawnSlots => _drawn;

    protected override void GameSetup()
    {
        base.GameSetup();
        skillContainer?.GameSetup();
        slotContainer?.GameSetup();
        EngineCore.DontDestroyOnLoad(gameObject);
    }

    /// <summary>Shows a leader that exists.</summary>
    public void Show(Leader l)
    {
        leader = l;
        template = null;
        Refresh();
        Show();
    }

    /// <summary>Shows the leader a template will make, without making one.</summary>
    public void Show(LeaderTemplate t)
    {
        template = t;
        leader = null;
        Refresh();
        Show();
    }

    /// <summary>The reward rows' entry: the card of a template, when the card dialog exists.</summary>
    public static void ShowTemplate(LeaderTemplate t) => Instance?.Show(t);

    public void Refresh()
    {
        _fixed.Clear();
        _drawn.Clear();
        if (leader is { } l)
        {
            if (nameText != null)
                nameText.text = l.Name;
            if (iconImage != null)
                iconImage.sprite = l.GetIcon("c");
            if (forteText != null)
                forteText.text = LeaderCardParts.LimitText(l);
            if (infoText != null)
                infoText.text = l.Description ?? string.Empty;
            _fixed.AddRange(l.Skills);
        }
        else if (template is { } t)
        {
            if (nameText != null)
                nameText.text = t._name == RandomName || t._name.Length == 0 ? Feedback.Text("leaderui.RandomName") : t.Name;
            if (iconImage != null)
                iconImage.sprite = (t._icon.Length > 0 ? t.GetIcon("c") : null) ?? ResManager.GetLeaderNullImage();
            if (forteText != null)
                forteText.text = LimitText(t);
            if (infoText != null)
                infoText.text = t.Description;
            foreach (LeaderTemplateSlot slot in LeaderTemplateSlot.Of(t, Sample.ItemManager?.GetListAll<LeaderSkill>() ?? []))
            {
                if (slot.Drawn)
                    _drawn.Add(slot);
                else
                    _fixed.Add(slot.Candidates[0]);
            }
        }
        else
        {
            return;
        }
        LeaderCardParts.ShowSkills(skillContainer, _fixed);
        skillContainer?.gameObject.SetActive(_fixed.Count > 0);
        Slots.Show(_drawn, static (row, slot, _) => row.Show(slot));
        slotContainer?.gameObject.SetActive(_drawn.Count > 0);
    }

    /// <summary>The limit caption of a template's leaders (their factory list, or their type's factories).</summary>
    private static string LimitText(LeaderTemplate t)
    {
        var probe = new Leader { factoryIds = t.factoryIds, factoryTypeId = t.factoryTypeId, countryId = t.countryId };
        if (probe.HasFactoryLimit || t.factoryTypeId > 0)
        {
            string names = LeaderCardParts.LimitedFactoryNames(probe);
            if (names.Length > 0)
                return Feedback.Format("leaderui.HaveLimit", names);
        }
        return Feedback.Text("leaderui.NotLimit");
    }

    public static ExhibitionLeaderPanel Build(GameObject? parent = null)
    {
        ExhibitionLeaderPanel panel;
        using (EngineCore.BeginBuild())
        {
            DialogShell shell = DialogShell.Create("ExhibitionLeaderPanel", parent, DialogOrder.LeaderCard, new Vector2(600, 860), "leaderui.CardTitle", out panel);
            shell.Dimmer.raycastTarget = true;
            GameObject body = shell.Body(10).gameObject;
            panel.iconImage = BuildingUi.Icon(body, "Portrait", new Vector2(200, 200), Vector2.Zero);
            panel.iconImage.gameObject.AddComponent<LayoutElement>().preferredHeight = 200;
            panel.nameText = LeaderCardParts.ColumnLabel(body, "Name", 40, UiKit.AmountSize, Palette.Text);
            panel.forteText = LeaderCardParts.ColumnLabel(body, "Forte", 30, UiKit.CaptionSize, Palette.TextSecondary);
            panel.infoText = LeaderCardParts.ColumnLabel(body, "Info", 30, UiKit.CaptionSize, Palette.TextSecondary);
            panel.skillContainer = LeaderCardParts.SkillRow(body, "Skills", new Vector2(520, 56));
            RectTransform slots = UiKit.Box(body, "Slots", new Vector2(540, 330));
            slots.gameObject.AddComponent<LayoutElement>().preferredHeight = 330;
            var column = slots.gameObject.AddComponent<VerticalLayoutGroup>();
            column.spacing = 6;
            column.childAlignment = TextAnchor.UpperCenter;
            column.childControlWidth = false;
            column.childControlHeight = false;
            panel.slotContainer = slots.gameObject.AddComponent<BaseContainer>();
            LeaderSlotBar.Build(slots.gameObject, BaseContainer.NAME + "0", new Vector2(540, 96));
        }
        return panel;
    }
}
