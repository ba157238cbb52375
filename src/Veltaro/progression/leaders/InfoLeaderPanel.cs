using Veltaro.Buildings.Components;

namespace Veltaro.Leaders.Components;

/// <summary>
/// Presents newly granted leaders one after another: each close shows the next one queued, until none is left.
/// A leader just obtained comes in with the reveal (its portrait growing out of a burst of rays); a leader only
/// looked at stands before the turning rays. Leaders granted while the dialog is up wait behind those queued. It
/// stays across scene loads and is the presenter of <see cref="LeaderGrants"/>.
/// </summary>
public sealed class InfoLeaderPanel : GameDialog<InfoLeaderPanel>
{
    /// <summary>Turning speed of the rays in degrees per frame at 60 frames a second, when no configuration says.</summary>
    public const float DefaultGyrateSpeed = 3f;

    [NotAuthored]
    public Leader? leader;

    /// <summary>The leaders still to present, first one next.</summary>
    [NotAuthored]
    public List<Leader> leaders = new();

    public Image? iconImage;
    public Image? effectIconImage;
    public Text? nameText;
    public Text? forteText;

    /// <summary>Objects that turn continuously while the dialog is shown.</summary>
    public RectTransform?[] rotateRect = [];

    /// <summary>The reveal of a leader just obtained.</summary>
    public GameObject? animator;

    public BaseContainer? skillContainer;
    public Button? okButton;

    protected override void GameSetup()
    {
        base.GameSetup();
        skillContainer?.GameSetup();
        EngineCore.DontDestroyOnLoad(gameObject);
        LeaderGrants.SetPresenter(Present);
        okButton?.onClick.AddListener(() =>
        {
            Feedback.Ordinary();
            Close();
        });
    }

    protected override void GameDestroy()
    {
        if (Instance == this)
            LeaderGrants.SetPresenter(null);
        base.GameDestroy();
    }

    // ---- the entries ----

    /// <summary>
    /// The rewards' entry: presents newly obtained leaders one by one with the reveal. Leaders granted while the
    /// dialog is up are queued behind those still waiting.
    /// </summary>
    /// <returns>False when there is no dialog to present them or nobody to present.</returns>
    public static bool Present(IReadOnlyList<Leader> granted)
    {
        InfoLeaderPanel? panel = Instance;
        if (panel == null || granted.Count == 0)
            return false;
        if (panel.IsDisplaying)
        {
            panel.leaders.AddRange(granted);
            return true;
        }
        panel.Show(granted.ToList(), true);
        return true;
    }

    /// <summary>One newly obtained leader: presented now, or after those already waiting.</summary>
    public static bool Enqueue(Leader granted) => Present([granted]);

    /// <summary>Presents one leader: the reveal when <paramref name="isObtain"/>, else the turning rays.</summary>
    public void Show(Leader l, bool isObtain)
    {
        SetLook(isObtain);
        leader = l;
        Refresh();
        Show();
        if (isObtain)
            PlayReveal();
    }

    /// <summary>Queues the leaders and presents the first.</summary>
    public void Show(List<Leader> list, bool isObtain)
    {
        SetLook(isObtain);
        leaders = new List<Leader>(list);
        ShowLeaderOne();
    }

    /// <summary>Presents the next queued leader, if any, in the look shown now.</summary>
    public void ShowLeaderOne()
    {
        if (leaders.Count == 0)
            return;
        Leader next = leaders[0];
        leaders.RemoveAt(0);
        Show(next, animator != null && animator.activeSelf);
    }

    /// <summary>Closes, then presents the next queued leader.</summary>
    public override void Close()
    {
        base.Close();
        ShowLeaderOne();
    }

    private void SetLook(bool isObtain)
    {
        EnsureRays();
        foreach (RectTransform? r in rotateRect)
            r?.gameObject.SetActive(!isObtain);
        iconImage?.gameObject.SetActive(!isObtain);
        animator?.SetActive(isObtain);
    }

    private bool _raysSet;
    private Transform? _burst;

    /// <summary>The rays' picture, set once the art is there.</summary>
    private void EnsureRays()
    {
        if (_raysSet)
            return;
        Sprite? rays = ResManager.GetIcon<LeaderTemplate>("Leader/rays");
        if (rays == null)
            return;
        _raysSet = true;
        foreach (RectTransform? r in rotateRect)
        {
            if (r?.GetComponent<Image>() is { } img)
                img.sprite = rays;
        }
        if (animator?.Find("Rays")?.GetComponent<Image>() is { } burst)
            burst.sprite = rays;
    }

    public void Refresh()
    {
        Leader? l = leader;
        if (l == null)
            return;
        if (nameText != null)
            nameText.text = l.Name;
        Sprite? portrait = l.GetIcon("c");
        if (iconImage != null)
            iconImage.sprite = portrait;
        if (effectIconImage != null)
            effectIconImage.sprite = portrait;
        if (forteText != null)
            forteText.text = LeaderCardParts.LimitText(l);
        LeaderCardParts.ShowSkills(skillContainer, l.Skills);
    }

    /// <summary>The reveal: the burst and the portrait grow in.</summary>
    private void PlayReveal()
    {
        if (animator?.transform is not { } t)
            return;
        Tweens.Kill(t, complete: true);
        t.localScale = new Vector3(0.2f, 0.2f, 1);
        Tweens.Scale(t, Vector3.One, 0.45f).From(t.localScale).SetEase(Ease.OutBack).SetUnscaled().SetTarget(t);
    }

    /// <summary>The rays turn by the configured speed each frame (at 60 frames a second).</summary>
    protected override void Update()
    {
        if (!IsDisplaying)
            return;
        float step = (Game.cfg?.gyrateAminSpeed ?? DefaultGyrateSpeed) * Time.unscaledDeltaTime * 60f;
        foreach (RectTransform? r in rotateRect)
        {
            if (r != null && r.gameObject.activeInHierarchy)
                r.localRotationZ = (r.localRotationZ + step) % 360f;
        }
        _burst ??= animator?.Find("Rays")?.transform;
        if (animator is { activeInHierarchy: true } && _burst is { } burst)
            burst.localRotationZ = (burst.localRotationZ - step) % 360f;
    }

    public static InfoLeaderPanel Build(GameObject? parent = null)
    {
        InfoLeaderPanel panel;
        using (EngineCore.BeginBuild())
        {
            DialogShell shell = DialogShell.Create("InfoLeaderPanel", parent, DialogOrder.LeaderCard, new Vector2(600, 745), "leaderui.InfoTitle", out panel);
            shell.Dimmer.raycastTarget = true;
            GameObject body = shell.Body(10).gameObject;
            RectTransform stage = UiKit.Box(body, "Stage", new Vector2(360, 320));
            stage.gameObject.AddComponent<LayoutElement>().preferredHeight = 320;
            Image rays = BuildingUi.Icon(stage.gameObject, "Rays", new Vector2(340, 340), Vector2.Zero);
            // the turning rays glow out over the card's body on purpose; the header is drawn over them
            LayoutOverlap.Declare(rays.gameObject, body);
            panel.rotateRect = [rays.rectTransform];
            panel.iconImage = BuildingUi.Icon(stage.gameObject, "Portrait", new Vector2(220, 220), Vector2.Zero);
            RectTransform reveal = UiKit.Box(stage.gameObject, "Reveal", new Vector2(360, 320));
            panel.animator = reveal.gameObject;
            LayoutOverlap.Declare(BuildingUi.Icon(reveal.gameObject, "Rays", new Vector2(360, 360), Vector2.Zero).gameObject, body);
            panel.effectIconImage = BuildingUi.Icon(reveal.gameObject, "Portrait", new Vector2(230, 230), Vector2.Zero);
            panel.nameText = LeaderCardParts.ColumnLabel(body, "Name", 40, UiKit.AmountSize, Palette.Text);
            panel.forteText = LeaderCardParts.ColumnLabel(body, "Forte", 30, UiKit.CaptionSize, Palette.TextSecondary);
            panel.skillContainer = LeaderCardParts.SkillRow(body, "Skills", new Vector2(520, 56));
            panel.okButton = UiKit.PrimaryButton(shell.Footer(90).gameObject, "OkButton", Feedback.Text("lbl.OK"));
            UiKit.Localise(panel.okButton, "lbl.OK");
            shell.Card.gameObject.Find(DialogShell.HeaderName)!.transform.SetAsLastSibling();
        }
        return panel;
    }
}
