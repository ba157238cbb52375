/*
 * Draws one plot's row and animates its effect text. Build creates the widgets; the panel's row
 * list then calls Show, which stores the plot and its effect and lets Refresh redraw the row.
 * Refresh looks the leader up afresh on each call but takes the effect from scale, so scale must
 * be set by Show or by a finished count. Evacuate recalls the leader first and only then starts
 * the count to 0, since the count begins with a Refresh that must already find the seat empty.
 */
using Veltaro.Buildings.Components;

namespace Veltaro.Leaders.Components;

/// <summary>
/// One built plot in the leader manager: the factory with its level and stars, the leader running it with its
/// skills and its effect on the plot's profit, and the buttons to appoint, change or recall the leader.
/// </summary>
public sealed class LeaderManagerBar : DisplayObject
{
    /// <summary>How long the effect takes to count to its new value, in seconds.</summary>
    public const float AnimSeconds = 0.5f;

    /// <summary>
    /// Set by Show and kept for the button handlers, which check again that the plot is still
    /// constructed before they act.
    /// </summary>
    [NotAuthored]
    public Deed? deed;

    /// <summary>The effect shown (0.25 = +25%).</summary>
    public float scale;

    public Text? nameText;
    public Image? headImage;
    public BaseContainer? skillContainer;
    public Text? buildingNameText;
    public Image? buildingImage;
    /// <summary>
    /// Limit handed to Utils.LimitImage; Build replaces the 200 with the row height less 66, so 84
    /// for a row 150 high.
    /// </summary>
    public float maxImageSize = 200;
    public StarGrid? starGrid;
    public Text? buildingLevelText;
    public Text? offlineText;
    public GameObject? hasLeaderObject;
    public GameObject? notlLeaderObject;
    public Button? appointButton;
    public Button? changeButton;
    public Button? evacuateButton;

    /// <summary>
    /// Handle of the running count, null when none runs; IsAnimating and the restart in
    /// AnimRefreshScale depend on it.
    /// </summary>
    private Coroutine? _anim;

    /// <summary>The effect animation is running.</summary>
    public bool IsAnimating => _anim != null;

    public override void GameSetup()
    {
        base.GameSetup();
        skillContainer?.GameSetup();
        starGrid?.GameSetup();
    }

    /// <summary>
    /// Listeners are added here and not in GameSetup, which Refresh calls on each redraw: added
    /// there they would pile up, and one press would run its handler several times.
    /// </summary>
    protected override void SetUpOnce()
    {
        appointButton?.onClick.AddListener(OpenAppoint);
        changeButton?.onClick.AddListener(OpenAppoint);
        evacuateButton?.onClick.AddListener(Evacuate);
    }

    /// <summary>
    /// The caller computes the effect; the row looks up the leader itself but not what that leader
    /// is worth.
    /// </summary>
    public void Show(Deed d, float effect)
    {
        deed = d;
        scale = effect;
        Refresh();
    }

    public void Refresh()
    {
        // Setup comes before the skill container and star grid are filled below.
        GameSetup();
        Deed? d = deed;
        // Without a constructed plot the row keeps whatever it showed before.
        if (d is not { IsConstructed: true })
            return;
        Building b = d.building;
        Leader? l = LeaderManager.Inst.GetLeaderOfDeed(d);
        bool has = l != null;
        if (l != null)
        {
            if (nameText != null)
                nameText.text = l.Name;
            if (headImage != null)
                headImage.sprite = l.GetIcon("c");
            IReadOnlyList<LeaderSkill> skills = l.Skills;
            if (skillContainer != null)
            {
                // Sized to the leader's skills before indexing, so three skills fill bars 0 to 2.
                skillContainer.ReSize(skills.Count);
                for (int i = 0; i < skills.Count; i++)
                    (skillContainer[i] as SkillBar)?.InitData(skills[i]);
            }
        }
        if (offlineText != null)
        {
            offlineText.text = LeaderEffect.ToPercentText(scale);
            // An effect of 0 hides the text, which covers both an empty seat and a leader that may
            // not run this plot.
            offlineText.gameObject.SetActive(scale > 0);
        }
        // From here the row switches between two exclusive sets: leader details with change and
        // recall, or the "no leader" text with appoint. Name and portrait keep their old content
        // while hidden.
        nameText?.gameObject.SetActive(has);
        headImage?.gameObject.SetActive(has);
        skillContainer?.gameObject.SetActive(has);
        hasLeaderObject?.SetActive(has);
        changeButton?.gameObject.SetActive(has);
        evacuateButton?.gameObject.SetActive(has);
        notlLeaderObject?.SetActive(!has);
        appointButton?.gameObject.SetActive(!has);

        // A building without a factory gets an empty name and 0 possible stars.
        Factory? f = b.factory;
        if (buildingNameText != null)
            buildingNameText.text = f?.Name ?? string.Empty;
        if (buildingImage != null)
            Utils.LimitImage(buildingImage, f?.GetIcon(), maxImageSize);
        if (buildingLevelText != null)
            buildingLevelText.text = Feedback.Format("buildingui.Level", b.level);
        starGrid?.Show(b.star, f?.StarsCount ?? 0, false);
    }

    /// <summary>
    /// Serves both the appoint and the change button; the selection dialog gets the plot either
    /// way.
    /// </summary>
    private void OpenAppoint()
    {
        Feedback.Ordinary();
        if (deed is { IsConstructed: true } d)
            SelectLeaderPanel.Instance?.Show(d);
    }

    /// <summary>Recalls the plot's leader: the leader's sound, the effect counted down to 0, one save, one refresh.</summary>
    public void Evacuate()
    {
        Deed? d = deed;
        // With nobody to recall, the press only gives the ordinary click feedback.
        if (d is not { IsConstructed: true } || LeaderManager.Inst.GetLeaderOfDeed(d) == null)
        {
            Feedback.Ordinary();
            return;
        }
        LeaderOutcome outcome = LeaderManager.Inst.Recall(d);
        // A refused recall returns before the count, so the row still shows its leader and effect.
        if (!outcome.Done)
        {
            Feedback.Refuse();
            return;
        }
        Feedback.Say(Feedback.Text("leader.RemoveSuccess"));
        Feedback.Sound(a => a.leaderRemovalClip);
        Feedback.Ordinary();
        AnimRefreshScale(0f);
        GameManager.SafeQueueMessage(new BuildingStateMessgae());
    }

    /// <summary>Counts the effect text from the shown value to the new one over half a second, slightly enlarged.</summary>
    public void AnimRefreshScale(float newScale)
    {
        // Two counts at once would write different values to the same text, so the older one is
        // stopped first.
        if (_anim != null)
            StopCoroutine(_anim);
        _anim = StartCoroutine(Animate(newScale));
    }

    private System.Collections.IEnumerator Animate(float newScale)
    {
        // Redraws the seat at once while scale still holds the old effect, so a new or recalled
        // leader shows before the number starts to move.
        Refresh();
        float from = scale;
        if (offlineText != null)
        {
            // Refresh hides the text at an effect of 0, so a count starting from 0 has to show it
            // again.
            offlineText.gameObject.SetActive(true);
            offlineText.rectTransform.localScale = new Vector3(1.2f, 1.2f, 1f);
        }
        float t = 0;
        while (t < AnimSeconds)
        {
            t += Time.deltaTime;
            // Linear count: from 0.25 to 0, 0.2 s in gives 0.25 - 0.25 * 0.4 = 0.15. Math.Min
            // holds the last frame at the target when t passes 0.5.
            if (offlineText != null)
                offlineText.text = LeaderEffect.ToPercentText(from + (newScale - from) * Math.Min(t / AnimSeconds, 1f));
            yield return new WaitForEndOfFrame();
        }
        // scale changes only once the count is over; the text is then hidden if the new effect is
        // 0.
        scale = newScale;
        if (offlineText != null)
        {
            offlineText.text = LeaderEffect.ToPercentText(newScale);
            offlineText.rectTransform.localScale = Vector3.One;
            offlineText.gameObject.SetActive(scale > 0);
        }
        _anim = null;
    }

    /// <summary>A row of <paramref name="size"/>: factory at the left, the leader in the middle, effect and buttons at the right.</summary>
    public static LeaderManagerBar Build(GameObject parent, string name, Vector2 size)
    {
        RectTransform rt = BuildingUi.Inset(parent, name, size, Vector2.Zero);
        rt.gameObject.AddComponent<LayoutElement>().preferredHeight = size.Y;
        LeaderManagerBar bar = rt.gameObject.AddComponent<LeaderManagerBar>();
        GameObject g = rt.gameObject;
        // Positions are offsets from the row's centre. In a 640 x 150 row, left is -320 and the
        // factory column is centred at x -245.
        float left = -size.X / 2, h = size.Y;
        // the picture keeps to its box, between the stars over it and the name under it
        bar.maxImageSize = h - 66;
        bar.buildingImage = BuildingUi.Icon(g, "BuildingIcon", new Vector2(h - 66, h - 66), new Vector2(left + h / 2, 16));
        bar.buildingNameText = BuildingUi.Label(g, "BuildingName", new Vector2(h + 20, 24), new Vector2(left + h / 2, -h / 2 + 34), string.Empty, UiKit.CaptionSize, Palette.Text);
        bar.buildingLevelText = BuildingUi.Label(g, "BuildingLevel", new Vector2(h, 22), new Vector2(left + h / 2, -h / 2 + 13), string.Empty, UiKit.CaptionSize, Palette.TextSecondary);
        bar.starGrid = StarGrid.Build(g, "Stars", 18);
        bar.starGrid.Rect().anchoredPosition = new Vector2(left + h / 2, h / 2 - 14);

        float mid = left + h + 20;
        // The 220 leaves a 20 gap after the factory column and 200 for the buttons: at 640 x 150
        // the seat is 270 wide, from x -150 to 120.
        RectTransform seat = UiKit.Box(g, "HasLeader", new Vector2(size.X - h - 220, h - 10), new Vector2(mid + (size.X - h - 220) / 2, 0));
        bar.hasLeaderObject = seat.gameObject;
        float sw = size.X - h - 220;
        bar.headImage = BuildingUi.Icon(seat.gameObject, "Portrait", new Vector2(90, 90), new Vector2(-sw / 2 + 48, 0));
        bar.nameText = BuildingUi.Label(seat.gameObject, "Name", new Vector2(sw - 100, 30), new Vector2(50, 30), string.Empty, UiKit.BodySize, Palette.Text, TextAnchor.MiddleLeft);
        RectTransform skills = UiKit.Box(seat.gameObject, "Skills", new Vector2(sw - 100, 50), new Vector2(50, -16));
        var row = skills.gameObject.AddComponent<HorizontalLayoutGroup>();
        row.spacing = 6;
        row.childAlignment = TextAnchor.MiddleLeft;
        bar.skillContainer = skills.gameObject.AddComponent<BaseContainer>();
        SkillBar.Build(skills.gameObject, BaseContainer.NAME + "0");
        // Lies over the seat's area, as Refresh shows only one of the two.
        Text none = BuildingUi.Label(g, "NotLeader", new Vector2(sw, 40), new Vector2(mid + sw / 2, 0), string.Empty, UiKit.BodySize, Palette.TextSecondary, TextAnchor.MiddleLeft);
        UiKit.Localise(none, "buildingui.NoLeader");
        bar.notlLeaderObject = none.gameObject;

        float right = size.X / 2 - 100;
        bar.offlineText = BuildingUi.Label(g, "Effect", new Vector2(180, 34), new Vector2(right, h / 2 - 26), string.Empty, UiKit.BodySize, Palette.Success);
        bar.appointButton = UiKit.PrimaryButton(g, "AppointButton", string.Empty, new Vector2(170, 56));
        UiKit.Localise(bar.appointButton, "leaderui.but.Appointed");
        // Overlaps the change and recall buttons, which Refresh never shows together with this
        // one.
        bar.appointButton.Rect().anchoredPosition = new Vector2(right, -8);
        bar.changeButton = UiKit.PrimaryButton(g, "ChangeButton", string.Empty, new Vector2(170, 48));
        UiKit.Localise(bar.changeButton, "leaderui.but.Change");
        bar.changeButton.Rect().anchoredPosition = new Vector2(right, 2);
        bar.evacuateButton = UiKit.SecondaryButton(g, "EvacuateButton", string.Empty, new Vector2(170, 40));
        UiKit.Localise(bar.evacuateButton, "leaderui.but.Evacuate");
        bar.evacuateButton.Rect().anchoredPosition = new Vector2(right, -h / 2 + 22);
        return bar;
    }
}
