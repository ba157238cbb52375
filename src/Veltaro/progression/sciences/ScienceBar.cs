/*
 * Draws one science in the tree and answers presses on it. Build makes the node, GameSetup
 * connects its button, and InitData must supply the science and its manager before Refresh can
 * show anything. Refresh sets everything that depends on the science's state, while Update moves
 * just the progress mask and the countdown, and does so only on the node being studied. A press
 * either explains why the science is closed or asks the tree to show its information.
 */
namespace Veltaro.Sciences.Components;

/// <summary>
/// One node of the tech tree at its science's place: the picture of its kind on a plate coloured by its scope
/// (factory, recipe or product), its level, the study progress of the science being studied, the selection mark,
/// the scope's kind mark (country trees) and a mark while its next level can be started.
/// </summary>
public sealed class ScienceBar : DisplayObject
{
    public const float Width = 180;
    public const float Height = 176;

    /// <summary>The rectangle that lines keep clear of (the plate).</summary>
    public static readonly Vector2 RangeSize = new(140, 140);

    /// <summary>The thickness of the line pieces.</summary>
    public const float LineThickness = 6;

    public const int maxImageSize = 200;

    public Science? science;
    public ScienceManager? scienceManager;
    /// <summary>
    /// Neither Build nor InitData sets this; the owner has to assign it, or a press on an open
    /// science shows no information.
    /// </summary>
    public ScienceTree? scienceTree;

    public Image? bgImage;
    public Image? pitchOnImage;
    public Image? indexImage;
    public Image? iconImage;
    public Image? studyTimeMask;
    public Text? levelText;
    public Text? studyTimeText;
    public RectTransform? rangeRect;
    public GameObject? canUpLevelEffects;
    public GameObject? cannotUseObject;
    public Button? button;

    public static readonly Color FactoryColor = Palette.Lighten(Palette.Header, 0.55f);
    public static readonly Color RecipeColor = Palette.Lighten(Palette.Success, 0.55f);
    public static readonly Color ProductColor = Palette.Lighten(Palette.Primary, 0.55f);

    /// <summary>
    /// Keeps a repeated GameSetup from adding a second listener, which would run OnClick twice per
    /// press. It stays false while there is no button, so a later call can still connect one.
    /// </summary>
    private bool _listening;

    public override void GameSetup()
    {
        base.GameSetup();
        if (!_listening && button != null)
        {
            _listening = true;
            button.onClick.AddListener(OnClick);
        }
        cannotUseObject?.SetActive(false);
    }

    public void InitData(Science s, ScienceManager manager)
    {
        science = s;
        scienceManager = manager;
    }

    /// <summary>The node's family: in the world's tree or with a factory scope the factory plate, else the recipe's, else the product's.</summary>
    public static Color Family(Science s) =>
        s.fromCountryId == 0 || s.affectFactoryId > 0 ? FactoryColor : s.affectRecipeId > 0 ? RecipeColor : ProductColor;

    /// <summary>The node can be started now: open, no study in the tree, a next level the tech points cover.</summary>
    public bool CanUpLevel =>
        science != null && scienceManager != null && science.IsStudy && scienceManager.IsIdle
        && science.NextLevel is { } next && Player.CreateSingleton().TechValue >= next.expendCount;

    /// <summary>
    /// The manager holds a single scienceId, so a node recognises its own study by comparing ids.
    /// The idle test keeps a matching id from counting when no study runs.
    /// </summary>
    public bool IsStudied => science != null && scienceManager != null && !scienceManager.IsIdle && scienceManager.scienceId == science.sid;

    public void Refresh()
    {
        if (science == null || scienceManager == null)
            return;
        if (rect != null)
            rect.anchoredPosition = science.position;
        if (levelText != null)
            levelText.text = Feedback.Format("percentage", science.level, science.MaxLevel);
        if (iconImage != null)
            Utils.LimitImage(iconImage, science.GetIcon(), maxImageSize);
        bool studied = IsStudied;
        studyTimeMask?.gameObject.SetActive(studied);
        // The text sits in a dark box of its own, so the parent is switched; hiding the text alone
        // would leave an empty box on the plate.
        studyTimeText?.gameObject.parent?.SetActive(studied);
        bool open = science.IsStudy;
        Utils.SetGray(gameObject, !open);
        if (bgImage != null)
            bgImage.color = Family(science);
        if (indexImage != null)
        {
            // World sciences and kinds without a picture give null, which hides the mark below
            // instead of leaving an earlier picture on it.
            string? mark = science.fromCountryId == 0 ? null : science.scienceType switch
            {
                ScienceType.ReduceCycleTime => "Science/reduce_cycle_time",
                ScienceType.RaisePrice => "Science/raise_price",
                ScienceType.RaiseProduct => "Science/raise_product",
                _ => null,
            };
            indexImage.gameObject.SetActive(mark != null);
            if (mark != null)
                indexImage.sprite = ResManager.GetIcon<Science>(mark);
        }
        // Worked out here and not in Update, so after a change in tech points or in the running
        // study the mark is right only once Refresh is called again.
        canUpLevelEffects?.SetActive(CanUpLevel);
        UpdateStudy();
    }

    /// <summary>
    /// Refresh leaves this mark alone, so a selection outlasts a redraw until it is cleared here.
    /// </summary>
    public void SetPitch(bool on) => pitchOnImage?.gameObject.SetActive(on);

    protected override void Update() => UpdateStudy();

    private void UpdateStudy()
    {
        if (!IsStudied || scienceManager == null)
            return;
        if (studyTimeMask != null)
            studyTimeMask.fillAmount = scienceManager.GetStudyRemainingPercent();
        if (studyTimeText != null)
        {
            // asked every frame, made only when the shown second changes
            _studyTime ??= new SecondsText();
            // A remaining time below zero is shown as zero. The reference test is enough because
            // the same string comes back while the second is unchanged; a different string with
            // equal text would merely be assigned again.
            string text = _studyTime.Of(Math.Max(0, scienceManager.GetRemainingTime()), true);
            if (!ReferenceEquals(studyTimeText.text, text))
                studyTimeText.text = text;
        }
    }

    private SecondsText? _studyTime;

    /// <summary>A press: a closed science says why; an open one shows its information.</summary>
    public void OnClick()
    {
        if (science == null)
            return;
        // Unfinished earlier sciences are reported before a locked scope, so when both apply the
        // player hears only of the first.
        if (!science.IsPrefixFinish)
        {
            Feedback.Refuse(Feedback.Text("science.BeforeStudy"));
            return;
        }
        Sample? locked = science.FirstLockedScope;
        if (locked != null)
        {
            string key = locked switch
            {
                Factory => "science.CannotUnlockFactroy",
                Recipe => "science.CannotUnlockRecipe",
                _ => "science.CannotUnlockProduct",
            };
            Feedback.Refuse(Feedback.Format(key, locked.Name));
            return;
        }
        // Pressing the science whose information is already open does nothing, not even the sound.
        if (scienceTree?.scienceInfoBar?.science != science && scienceManager != null)
        {
            scienceTree?.ShowScienceInfo(science, scienceManager);
            Feedback.Sound(a => a.pitchOnClip);
        }
    }

    /// <summary>
    /// Sizes the node's captions (its level, the study timer, the "+" mark) so that they read at the smallest readable
    /// size (its capitals too) wherever the tree is drawn zoomed out to <paramref name="treeScale"/>, never below the
    /// caption size.
    /// </summary>
    public void KeepCaptionsReadable(float treeScale)
    {
        // Dividing by the scale makes the drawn size at least half a unit above the smallest
        // readable one. If that were 16, a scale of 0.5 would give 16.5 / 0.5 = 33. The 0.1 floor
        // prevents division by zero and stops the captions growing without limit.
        int size = Math.Max(UiKit.CaptionSize, (int)MathF.Ceiling((LayoutCheck.SmallestReadable + 0.5f) / MathF.Max(treeScale, 0.1f)));
        if (levelText != null && levelText.fontSize != size)
        {
            levelText.fontSize = size;
            RectTransform lv = levelText.rectTransform;
            lv.sizeDelta = new Vector2(Width, size + 4);
            // Keeps the box's bottom edge 6 below the node, so a larger caption grows upward: size
            // 26 gives height 30, centre 9 and edges at -6 and 24. While the font still has the
            // size Build gave it and needs no other, this is skipped and Build's placement stays.
            lv.anchoredPosition = new Vector2(0, (size + 4) / 2f - 6);
        }
        if (studyTimeText != null && studyTimeText.fontSize != size)
        {
            studyTimeText.fontSize = size;
            if (studyTimeText.transform.parent is RectTransform time)
                time.sizeDelta = new Vector2(Width - 4, size + 4);
        }
        // The mark is inactive while no level can be started, so inactive children are searched
        // too; otherwise it could later appear with an outdated size.
        if (canUpLevelEffects?.GetComponentInChildren<Text>(includeInactive: true) is { } plus && plus.fontSize != size)
        {
            plus.fontSize = size;
            canUpLevelEffects.Rect().sizeDelta = new Vector2(size + 6, size + 6);
        }
    }
    /// <summary>Builds the template node under <paramref name="parent"/>: anchored at the tree's top-left corner.</summary>
    public static ScienceBar Build(GameObject parent, string name)
    {
        RectTransform rt = UiKit.Box(parent, name, new Vector2(Width, Height));
        // Anchor and pivot are both top-left, so Refresh can use the science's position directly
        // as the offset of the node's corner from the tree's corner.
        rt.anchorMin = rt.anchorMax = new Vector2(0, 1);
        rt.pivot = new Vector2(0, 1);
        GameObject go = rt.gameObject;
        ScienceBar bar = go.AddComponent<ScienceBar>();

        // Made before the plate so that it lies behind it, showing as a rim 8 wide on each side.
        // The shift of 18 puts the plate's top level with the node's top (88 + 18 + 70 = 176) and
        // leaves 36 below it for the level caption.
        RectTransform pitch = UiKit.Box(go, "PitchOn", RangeSize + new Vector2(16, 16), new Vector2(0, 18));
        bar.pitchOnImage = PictureKit.Mark(pitch.gameObject, "card", Palette.Gold);
        pitch.gameObject.SetActive(false);

        RectTransform plate = UiKit.Box(go, "Plate", RangeSize, new Vector2(0, 18));
        bar.rangeRect = plate;
        bar.bgImage = plate.gameObject.AddComponent<Image>();
        bar.bgImage.sprite = SpriteLibrary.Shared.Get("card");
        // The button is on the plate, not the whole node, so the level caption below is not part
        // of its target.
        bar.button = plate.gameObject.AddComponent<Button>();
        bar.button.targetGraphic = bar.bgImage;

        RectTransform icon = UiKit.Box(plate.gameObject, "Icon", new Vector2(104, 104));
        bar.iconImage = PictureKit.Icon(icon.gameObject);

        RectTransform mask = UiKit.Box(plate.gameObject, "StudyMask", RangeSize);
        bar.studyTimeMask = mask.gameObject.AddComponent<Image>();
        bar.studyTimeMask.sprite = SpriteLibrary.Shared.Get("circle");
        bar.studyTimeMask.color = new Color(0, 0, 0, 110);
        bar.studyTimeMask.type = ImageType.Filled;
        bar.studyTimeMask.fillMethod = FillMethod.Radial360;
        // The mask covers the whole plate, so it must let presses through or a science under study
        // could not be opened.
        bar.studyTimeMask.raycastTarget = false;
        mask.gameObject.SetActive(false);

        RectTransform kind = UiKit.Box(plate.gameObject, "Kind", new Vector2(44, 44), new Vector2(-6, -6), new Vector2(1, 1), new Vector2(1, 1));
        bar.indexImage = PictureKit.Icon(kind.gameObject);

        RectTransform can = UiKit.Box(plate.gameObject, "CanUpLevel", new Vector2(34, 34), new Vector2(6, -6), new Vector2(0, 1), new Vector2(0, 1));
        PictureKit.Mark(can.gameObject, "circle", Palette.Success);
        Text plus = UiKit.Label(can.gameObject, "Plus", "+", UiKit.CaptionSize, UiKit.TextOnDark);
        plus.raycastTarget = false;
        bar.canUpLevelEffects = can.gameObject;

        RectTransform time = UiKit.Box(plate.gameObject, "StudyTime", new Vector2(136, 34), new Vector2(0, 8), new Vector2(0.5f, 0), new Vector2(0.5f, 0));
        PictureKit.Mark(time.gameObject, "card", new Color(38, 50, 56, 200));
        bar.studyTimeText = UiKit.Label(time.gameObject, "Text", string.Empty, UiKit.CaptionSize, UiKit.TextOnDark);
        bar.studyTimeText.raycastTarget = false;
        time.gameObject.SetActive(false);

        bar.levelText = UiKit.Label(go, "Level", string.Empty, UiKit.CaptionSize, Palette.Text);
        RectTransform lv = bar.levelText.rectTransform;
        lv.anchorMin = lv.anchorMax = new Vector2(0.5f, 0);
        lv.sizeDelta = new Vector2(Width, 30);
        lv.anchoredPosition = new Vector2(0, 15);
        bar.levelText.raycastTarget = false;

        RectTransform cannot = UiKit.Box(go, "CannotUse", new Vector2(10, 10));
        bar.cannotUseObject = cannot.gameObject;
        cannot.gameObject.SetActive(false);
        return bar;
    }
}
