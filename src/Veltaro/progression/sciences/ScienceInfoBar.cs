/*
 * Shows one science of a tech tree and lets the player start its next level. InitData only stores
 * the science with its manager; Refresh, which has to follow it, decides which parts show and what
 * they say. Between redraws Update renews just the time texts and the notice about another running
 * study. A press goes to OnClickStudy, which lets the manager accept or refuse the study and then
 * redraws through SciencePanel. Build lays out the parts with empty labels, so they too wait for a
 * Refresh.
 */
namespace Veltaro.Sciences.Components;

/// <summary>
/// The chosen science under the tree: name and level, the effect now and at the next level, the next level's
/// study time and tech-point price, and the study button (start and pay; for the science being studied, the
/// speed-up dialog). A greyed button still answers a press with the reason.
/// </summary>
public sealed class ScienceInfoBar : DisplayObject
{
    /// <summary>The picture's box: a larger picture ran over the study time under it.</summary>
    public const int maxImageSize = 100;

    public Science? science;
    public ScienceManager? scienceManager;
    public Image? iconImage;
    public Text? scienceNameText;
    public Text? scienceInfoText;
    public Text? nextScienceInfoText;
    public Text? studyTimeText;
    public Text? studyPriceText;
    public Text? studyStateText;
    /// <summary>
    /// Has two writers: Refresh gives the reason while the tree is idle, UpdateTimes names the
    /// running study while it is not.
    /// </summary>
    public Text? tipsText;
    public Button? studyButton;
    public GameObject? emptyObject;

    protected override void SetUpOnce() => studyButton?.onClick.AddListener(OnClickStudy);

    public void InitData(Science? s, ScienceManager? manager)
    {
        science = s;
        scienceManager = manager;
    }

    private static Player Player => Player.CreateSingleton();

    /// <summary>
    /// A study in waitQuicken still counts as the studied one, because only an idle tree is ruled
    /// out before the ids are compared.
    /// </summary>
    private bool IsStudied => science != null && scienceManager != null && !scienceManager.IsIdle && scienceManager.scienceId == science.sid;

    public void Refresh()
    {
        bool has = science != null && scienceManager != null;
        emptyObject?.SetActive(!has);
        foreach (Component? c in new Component?[] { iconImage, scienceNameText, scienceInfoText, nextScienceInfoText, studyButton })
            c?.gameObject.SetActive(has);
        SetParentActive(studyTimeText, has);
        SetParentActive(studyPriceText, has);
        SetParentActive(tipsText, has);
        if (!has)
            return;
        Science s = science!;
        ScienceManager m = scienceManager!;
        Set(scienceNameText, Feedback.Format("scienceui.NameAndLevel", s.Name, s.level, s.MaxLevel));
        Set(scienceInfoText, Feedback.Format("scienceui.NowLevelInfo", s.Description));
        Set(nextScienceInfoText, s.NextLevel != null ? Feedback.Format("scienceui.NextLevelInfo", s.FetchScienceInfo(s.level + 1, true)) : string.Empty);
        if (iconImage != null)
            Utils.LimitImage(iconImage, s.GetIcon(), maxImageSize);
        // The top level has no next one to price or time, so this case ends here; the code below
        // reads NextLevel without a check.
        if (s.NextLevel == null)
        {
            Utils.SetGray(studyButton, true);
            Set(studyStateText, Feedback.Text("scienceui.CannotUplevel"));
            SetParentActive(studyTimeText, false);
            SetParentActive(studyPriceText, false);
            SetParentActive(tipsText, false);
            return;
        }
        int price = s.NextLevel.expendCount;
        Set(studyPriceText, new BigInteger(price).Symbolize(2));
        bool gray;
        if (IsStudied)
        {
            Set(studyStateText, Feedback.Text(m.State == ScienceState.waitQuicken ? "scienceui.WaitQuicken" : "scienceui.Studying"));
            gray = false;
        }
        else
        {
            Set(studyStateText, Feedback.Text("scienceui.Study"));
            // Three conditions must hold together: tree idle, IsStudy true and enough points. With
            // a price of 300, 300 points leave the button coloured and 299 grey it.
            gray = !(m.IsIdle && s.IsStudy && Player.TechValue >= price);
            if (m.IsIdle)
            {
                // When both points and IsStudy are lacking, the second branch wins. With another
                // study running neither is written, since UpdateTimes fills the label below.
                if (s.IsStudy && Player.TechValue < price)
                    Set(tipsText, Feedback.Format("scienceui.ScienceProps", price));
                else if (!s.IsStudy)
                    Set(tipsText, Feedback.Text("scienceui.BeforeUplevelScience"));
            }
        }
        Utils.SetGray(studyButton, gray);
        SetParentActive(tipsText, gray);
        SetParentActive(studyTimeText, true);
        SetParentActive(studyPriceText, true);
        // Fills the labels just switched on within this same call, so no old time shows until the
        // next Update.
        UpdateTimes();
    }

    protected override void Update() => UpdateTimes();

    // the time texts are asked for every frame and made only when the second they show changes
    private SecondsText? _studyTime;
    /// <summary>
    /// Separate from _studyTime because both can be asked in one frame for different times, and a
    /// shared one would rebuild its text on each call.
    /// </summary>
    private SecondsText? _occupyTime;
    private string? _occupyShown;
    private string? _occupyTimeOf;
    private string? _occupyName;
    private string? _occupyLanguage;

    private void UpdateTimes()
    {
        if (science == null || scienceManager == null)
            return;
        _studyTime ??= new SecondsText();
        if (IsStudied)
        {
            // Time may run past the end before ScienceCompletion acts, for instance while a
            // tutorial guide shows; the clamp keeps the countdown at zero.
            Set(studyTimeText, _studyTime.Of(Math.Max(0, scienceManager.GetRemainingTime()), true));
            return;
        }
        if (science.NextLevel != null)
            Set(studyTimeText, _studyTime.Of(scienceManager.GetExpectStudyTime(science), true));
        // Reached only for a science that is not the running one. At the top level the label is
        // still written, but Refresh has hidden its box.
        if (!scienceManager.IsIdle && scienceManager.Science is { } running)
            Set(tipsText, OccupyText(running.Name, scienceManager.GetRemainingTime()));
    }

    /// <summary>"scienceui.ScienceOccupy" for the running study, formatted again only when its name, second or language changes.</summary>
    private string OccupyText(string name, double remaining)
    {
        _occupyTime ??= new SecondsText();
        string time = _occupyTime.Of(Math.Max(0, remaining), true);
        string? language = GlobalLocalisation.Language;
        // The reference test relies on SecondsText handing back the same string while the second
        // stands; a new instance merely costs one more formatting. Name and language are compared
        // apart, as either can change within that second.
        if (_occupyShown == null || !ReferenceEquals(time, _occupyTimeOf) || name != _occupyName || language != _occupyLanguage)
        {
            _occupyShown = Feedback.Format("scienceui.ScienceOccupy", name, time);
            _occupyTimeOf = time;
            _occupyName = name;
            _occupyLanguage = language;
        }
        return _occupyShown;
    }

    private static void Set(Text? t, string s)
    {
        if (t != null && t.text != s)
            t.text = s;
    }

    /// <summary>
    /// Meant for a label with a box to itself: on one placed directly under the bar it would switch
    /// off the whole bar.
    /// </summary>
    private static void SetParentActive(Text? t, bool on)
    {
        GameObject? parent = t?.gameObject.parent;
        if (parent != null && parent.activeSelf != on)
            parent.SetActive(on);
    }

    /// <summary>The study button, in the order of its refusals.</summary>
    public void OnClickStudy()
    {
        if (science == null || scienceManager == null)
            return;
        if (science.NextLevel == null)
        {
            Feedback.Wrong();
            return;
        }
        // Has to come before Study: the science already running is sped up here instead of being
        // offered as a new study.
        if (IsStudied)
        {
            ShowAdvertPanel();
            Feedback.Ordinary();
            return;
        }
        StudyOutcome outcome = scienceManager.Study(science, Player);
        switch (outcome.Block)
        {
            case StudyBlock.OtherStudyRunning:
                Feedback.Refuse(Feedback.Text("science.OnlyOne"));
                return;
            case StudyBlock.PrerequisitesMissing or StudyBlock.ScopeLocked:
                Feedback.Refuse(Feedback.Text("science.BeforeStudy"));
                return;
            case StudyBlock.NotEnoughTechPoints:
                Feedback.Refuse(Feedback.Text("science.PropNotEnough"));
                return;
            case StudyBlock.MaxLevel:
                Feedback.Wrong();
                return;
        }
        // Reached when no case above refused. The whole dialog is redrawn, since a started study
        // changes more than this bar; a study of zero length gets no start message.
        SciencePanel.Instance?.Refresh();
        if (outcome.StudyMilliseconds > 0)
            Feedback.Confirm(Feedback.Text("science.StudyStart"), a => a.startStudyClip);
    }

    /// <summary>
    /// A study advert straight from the bar, without the speed-up dialog (no control is bound to it); its
    /// completion cuts the study as the dialog's does.
    /// </summary>
    public void OnOpenAdPanel()
    {
        // The local keeps the tree the advert was asked for, even if InitData gives the bar
        // another before the callback runs.
        if (scienceManager is not { } tree)
            return;
        GameAdvert.Show(AdvertType.LessenScienceStudyTime, () =>
        {
            long t0 = Game.GetTimeMillis();
            bool stillRuns = tree.PlayAdReduceStudyTime(ScienceManager.AdvertCutSeconds(), t0);
            SciencePanel.Instance?.Refresh();
            if (stillRuns)
                Feedback.Say(Feedback.Text("science.QuickenSuccess"));
        });
    }

    public void ShowAdvertPanel()
    {
        if (scienceManager != null)
            ScienceAdvertPanel.Instance?.Show(scienceManager, ScienceManager.AdvertCutSeconds());
    }

    /// <summary>Builds the bar (a card under the tree).</summary>
    public static ScienceInfoBar Build(GameObject parent, string name, Vector2 size)
    {
        RectTransform rt = UiKit.Box(parent, name, size);
        PictureKit.Plate(rt.gameObject, 20, Palette.Lighten(Palette.Tech, 0.85f));
        ScienceInfoBar bar = rt.gameObject.AddComponent<ScienceInfoBar>();
        GameObject go = rt.gameObject;
        float left = -size.X / 2, top = size.Y / 2;

        // At the dialog's bar height of 250 the picture's lower edge is 125 - 78 - 50 = -3 and the
        // time box starts at -125 + 96 + 22 = -7, so only 4 units part them.
        RectTransform icon = UiKit.Box(go, "Icon", new Vector2(maxImageSize, maxImageSize), new Vector2(left + 84, top - 78));
        bar.iconImage = PictureKit.Icon(icon.gameObject);

        float textX = left + 160, textW = size.X - 180;
        bar.scienceNameText = Line(go, "Name", textX, top - 40, textW, UiKit.AmountSize, Palette.Text);
        bar.scienceInfoText = Line(go, "NowInfo", textX, top - 86, textW, UiKit.BodySize, Palette.TextSecondary);
        bar.nextScienceInfoText = Line(go, "NextInfo", textX, top - 126, textW, UiKit.BodySize, Palette.Tech);

        RectTransform time = UiKit.Box(go, "Time", new Vector2(210, 44), new Vector2(left + 24 + 105, -size.Y / 2 + 96));
        bar.studyTimeText = Line(time.gameObject, "Text", -105, 0, 210, UiKit.BodySize, Palette.Text);
        RectTransform price = UiKit.Box(go, "Price", new Vector2(210, 44), new Vector2(left + 24 + 105, -size.Y / 2 + 46));
        RectTransform techIcon = UiKit.Box(price.gameObject, "TechIcon", new Vector2(38, 38), new Vector2(-84, 0));
        PictureKit.Icon(techIcon.gameObject, "tech");
        bar.studyPriceText = Line(price.gameObject, "Text", -60, 0, 160, UiKit.BodySize, Palette.Text);

        // Starts at left + 240, just past the time box's end at left + 234, and its lower edge,
        // 108 above the bar's bottom, meets the button's top.
        RectTransform tips = UiKit.Box(go, "Tips", new Vector2(size.X - 290, 40), new Vector2(left + 240 + (size.X - 290) / 2, -size.Y / 2 + 128));
        bar.tipsText = Line(tips.gameObject, "Text", -(size.X - 290) / 2, 0, size.X - 290, UiKit.CaptionSize, Palette.Refusal);

        bar.studyButton = UiKit.PrimaryButton(go, "StudyButton", string.Empty, new Vector2(240, 88));
        bar.studyButton.Rect().anchoredPosition = new Vector2(size.X / 2 - 24 - 120, -size.Y / 2 + 64);
        bar.studyStateText = UiKit.ButtonLabel(bar.studyButton);

        Text empty = UiKit.Label(go, "Empty", Feedback.Text("scienceui.SelectHint"), UiKit.BodySize, Palette.TextSecondary, key: "scienceui.SelectHint");
        empty.rectTransform.sizeDelta = new Vector2(size.X - 40, 60);
        bar.emptyObject = empty.gameObject;
        return bar;
    }

    /// <summary>
    /// The pivot is on the left middle, so x is where the text begins and y its middle line, both
    /// measured from the parent's centre.
    /// </summary>
    private static Text Line(GameObject parent, string name, float x, float y, float width, int size, Color color)
    {
        Text t = UiKit.Label(parent, name, string.Empty, size, color, TextAnchor.MiddleLeft);
        RectTransform r = t.rectTransform;
        r.anchorMin = r.anchorMax = new Vector2(0.5f, 0.5f);
        r.pivot = new Vector2(0, 0.5f);
        r.sizeDelta = new Vector2(width, size + 16);
        r.anchoredPosition = new Vector2(x, y);
        t.raycastTarget = false;
        // a long name or effect (German runs longest) is drawn smaller on its one line rather than cut
        t.resizeTextForBestFit = true;
        t.resizeTextMaxSize = size;
        t.resizeTextMinSize = Math.Min(size, UiKit.CaptionSize - 4);
        return t;
    }
}
