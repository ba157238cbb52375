namespace Veltaro.Sciences.Components;

/// <summary>
/// The Science module's button: while the module is locked a press says how many plots of the first country are
/// still missing; once open it shows the science dialog. Its badge shows while a study can start, and its label
/// counts down to the earliest study end while one runs.
/// </summary>
public sealed class ScienceButton : Component
{
    public GameObject? tipsobObject;
    public Text? studyTimetText;
    public Button? button;

    private OnceListener _tap;

    protected override void Start() => _tap.Bind(button, OnClick);

    /// <summary>Plots the first country still needs for the module (the gate's own count).</summary>
    public static int PlotsMissing()
    {
        GameConfiguration cfg = Game.cfg ?? new GameConfiguration();
        Country? first = Sample.ItemManager?.Get<Country>(cfg.firstCountryId);
        return Math.Max(0, cfg.deedCountScience - (first?.deedUnlockedCount ?? 0));
    }

    public void OnClick()
    {
        if (!Player.IsModuleUnlocked(GameModule.Science))
        {
            Feedback.Explain(Feedback.Format("msg.moduleIsLocking01", PlotsMissing(), Feedback.Text("lbl.Science")));
            return;
        }
        Feedback.Ordinary();
        SciencePanel.Instance?.Show();
    }

    protected override void Update()
    {
        bool open = Player.IsModuleUnlocked(GameModule.Science);
        bool badge = open && ScienceHints.isNewScienceStudy;
        if (tipsobObject != null && tipsobObject.activeSelf != badge)
            tipsobObject.SetActive(badge);
        if (studyTimetText == null)
            return;
        long end = ScienceHints.scienceLessStudyTime;
        long now = Game.GetTimeMillis();
        string text = end > 0 && now - end < 1000
            ? (_studyTime ??= new SecondsText()).Of(Math.Max(0, (end - now) / 1000), true)
            : Feedback.Text("scienceui.ScienceTree");
        if (studyTimetText.text != text)
            studyTimetText.text = text;
    }

    // the countdown is asked for every frame and made only when its second changes
    private SecondsText? _studyTime;

    /// <summary>Builds the button (for the module bar, which places it): the science picture, the label and the badge.</summary>
    public static ScienceButton Build(GameObject parent, string name = "ScienceButton")
    {
        Button b = UiKit.SpriteButton(parent, name, string.Empty, "button_secondary", new Vector2(120, 104));
        GameObject go = b.gameObject;
        RectTransform icon = UiKit.Box(go, "Icon", new Vector2(60, 60), new Vector2(0, 14));
        Image img = icon.gameObject.AddComponent<Image>();
        img.sprite = SpriteLibrary.Shared.Get("tech");
        img.preserveAspect = true;
        img.raycastTarget = false;
        Text label = UiKit.ButtonLabel(b)!;
        label.fontSize = UiKit.CaptionSize;
        label.rectTransform.anchorMin = new Vector2(0, 0);
        label.rectTransform.anchorMax = new Vector2(1, 0);
        label.rectTransform.sizeDelta = new Vector2(0, 30);
        label.rectTransform.anchoredPosition = new Vector2(0, 18);
        RectTransform badge = UiKit.Box(go, "Badge", new Vector2(28, 28), new Vector2(-4, -4), new Vector2(1, 1), new Vector2(1, 1));
        Image bi = badge.gameObject.AddComponent<Image>();
        bi.sprite = SpriteLibrary.Shared.Get("circle");
        bi.color = Palette.Refusal;
        bi.raycastTarget = false;
        badge.gameObject.SetActive(false);
        ScienceButton sb = go.AddComponent<ScienceButton>();
        sb.button = b;
        sb.tipsobObject = badge.gameObject;
        sb.studyTimetText = label;
        return sb;
    }
}
