using Veltaro.Buildings.Components;

namespace Veltaro.Leaders.Components;

/// <summary>
/// One free leader in the appointment list: portrait, name, skills, what it would do for the plot, and its button.
/// A leader that may not run the plot shows the icons of the factories it may run (a tap opens a factory's bubble)
/// and, behind its caption, the list of them.
/// </summary>
public sealed class SelectLeaderBar : DisplayObject
{
    [NotAuthored]
    public Deed? deed;
    [NotAuthored]
    public Leader? leader;

    /// <summary>The leader's effect on the plot, -1 when it may not run it.</summary>
    public float scale;

    public Text? nameText;
    public Image? headImage;
    public BaseContainer? skillContainer;
    public Text? tipsText;
    public Button? appointButton;

    /// <summary>The factories the leader may run, shown when it may not run this plot.</summary>
    public BaseContainer? buldingGuids;

    /// <summary>The caption's button: the leader's factory list.</summary>
    public Button? limitButton;

    /// <summary>The caption's width beside the effect, and beside the factory icons.</summary>
    public float tipsWidth = 300, limitTipsWidth = 130;

    public override void GameSetup()
    {
        base.GameSetup();
        skillContainer?.GameSetup();
        buldingGuids?.GameSetup();
    }

    protected override void SetUpOnce()
    {
        appointButton?.onClick.AddListener(Appoint);
        limitButton?.onClick.AddListener(OnClickOpenShowBuildingsPanel);
    }

    public void Show(Deed d, Leader l, float effect)
    {
        deed = d;
        leader = l;
        scale = effect;
        Refresh();
    }

    private bool Fits => leader != null && deed?.building.country is Country c && leader.CanBeAppoint(c, deed);

    public void Refresh()
    {
        GameSetup();
        Leader? l = leader;
        if (l == null || deed is not { IsConstructed: true })
            return;
        LeaderCardParts.ShowHead(l, nameText, headImage, "c");
        LeaderCardParts.ShowSkills(skillContainer, l.Skills);
        bool fits = Fits;
        List<Factory> limited = fits ? [] : LeaderCardParts.LimitedFactories(l);
        if (tipsText != null)
        {
            // the profit is said on the line that announces it
            tipsText.text = fits ? Feedback.Format("leaderui.ManageAbility", LeaderEffect.ToPercentText(scale)) : Feedback.Text("leaderui.HasLimit");
            tipsText.rectTransform.sizeDelta = new Vector2(fits ? tipsWidth : limitTipsWidth, tipsText.rectTransform.sizeDelta.Y);
        }
        if (buldingGuids != null)
        {
            buldingGuids.ReSize(limited.Count);
            for (int i = 0; i < limited.Count; i++)
                (buldingGuids[i] as GridBuildingBar)?.Show(limited[i]);
            buldingGuids.gameObject.SetActive(!fits);
        }
        if (appointButton?.targetGraphic is Image img)
            img.material = fits ? null : ResManager.GetGrayMaterial();
    }

    /// <summary>The list of the factories the leader may run, for a leader with a factory limit.</summary>
    public void OnClickOpenShowBuildingsPanel()
    {
        Leader? l = leader;
        if (l == null || (!l.HasFactoryLimit && l.factoryTypeId <= 0))
            return;
        Feedback.Ordinary();
        ShowBulidingsPanel.Instance?.Show(l);
    }

    /// <summary>Seats the leader, replacing the plot's leader (who sits again if the seat cannot be taken).</summary>
    public void Appoint()
    {
        Leader? l = leader;
        Deed? d = deed;
        if (l == null || d is not { IsConstructed: true } || d.building.country is not Country c)
            return;
        if (!l.CanBeAppoint(c, d))
        {
            Feedback.Refuse(Feedback.Text("leader.NotAppoint"));
            return;
        }
        LeaderOutcome outcome = LeaderManager.Inst.Appoint(l, c, d);
        GameManager.SafeQueueMessage(new BuildingStateMessgae());
        if (!outcome.Done || outcome.Change == LeaderChange.Recalled)
        {
            Feedback.Refuse(Feedback.Text("leader.NotAppoint"));
            return;
        }
        Feedback.Say(Feedback.Text(outcome.Change == LeaderChange.Replaced ? "leader.ChangeSuccess" : "leader.AppointSuccess"));
        Feedback.Sound(a => a.leaderAppointClip);
        if (SelectLeaderPanel.Instance is { IsDisplaying: true } panel)
            panel.Close();
        if (LeaderManagerPanel.Instance is { IsDisplaying: true } manager)
            manager.Refresh(d.sid);
        Feedback.Ordinary();
    }

    public static SelectLeaderBar Build(GameObject parent, string name, Vector2 size)
    {
        RectTransform rt = BuildingUi.Inset(parent, name, size, Vector2.Zero);
        rt.gameObject.AddComponent<LayoutElement>().preferredHeight = size.Y;
        SelectLeaderBar bar = rt.gameObject.AddComponent<SelectLeaderBar>();
        GameObject g = rt.gameObject;
        float left = -size.X / 2, h = size.Y, w = size.X - h - 220;
        bar.headImage = BuildingUi.Icon(g, "Portrait", new Vector2(h - 16, h - 16), new Vector2(left + h / 2, 0));
        bar.nameText = BuildingUi.Label(g, "Name", new Vector2(w, 32), new Vector2(left + h + w / 2, h / 2 - 22), string.Empty, UiKit.BodySize, Palette.Text, TextAnchor.MiddleLeft);
        RectTransform skills = UiKit.Box(g, "Skills", new Vector2(w, 50), new Vector2(left + h + w / 2, 6));
        var row = skills.gameObject.AddComponent<HorizontalLayoutGroup>();
        row.spacing = 6;
        row.childAlignment = TextAnchor.MiddleLeft;
        bar.skillContainer = skills.gameObject.AddComponent<BaseContainer>();
        SkillBar.Build(skills.gameObject, BaseContainer.NAME + "0");
        bar.tipsText = BuildingUi.Label(g, "Tips", new Vector2(w, 40), new Vector2(left + h + w / 2, -h / 2 + 22), string.Empty, UiKit.CaptionSize, Palette.TextSecondary, TextAnchor.MiddleLeft);
        bar.tipsText.rectTransform.pivot = new Vector2(0, 0.5f);
        bar.tipsText.rectTransform.anchoredPosition = new Vector2(left + h, -h / 2 + 22);
        bar.tipsWidth = w;
        bar.tipsText.raycastTarget = true;
        bar.limitButton = bar.tipsText.gameObject.AddComponent<Button>();
        bar.limitButton.targetGraphic = bar.tipsText;
        RectTransform guids = UiKit.Box(g, "BuildingGuids", new Vector2(w - 134, 44), new Vector2(left + h + 134 + (w - 134) / 2, -h / 2 + 22));
        var guidRow = guids.gameObject.AddComponent<HorizontalLayoutGroup>();
        guidRow.spacing = 4;
        guidRow.childAlignment = TextAnchor.MiddleLeft;
        bar.buldingGuids = guids.gameObject.AddComponent<BaseContainer>();
        GridBuildingBar.Build(guids.gameObject, BaseContainer.NAME + "0", 42);
        float right = size.X / 2 - 100;
        bar.appointButton = UiKit.PrimaryButton(g, "AppointButton", string.Empty, new Vector2(170, 56));
        UiKit.Localise(bar.appointButton, "leaderui.but.Appointed");
        bar.appointButton.Rect().anchoredPosition = new Vector2(right, -14);
        return bar;
    }
}
