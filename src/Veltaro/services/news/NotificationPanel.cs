namespace Veltaro.News;

/// <summary>
/// In-game news of the selected country: once when its first building is due, when the player can afford the next
/// plot or area that the country marks as newsworthy, and when a task marked as news is finished (its button then
/// collects the task's reward). It checks at most every 0.65 s once start-up is done, and never while a guide or a
/// working panel holds the screen or a guide waits for its turn.
/// </summary>
public sealed class NotificationPanel : GameDialog<NotificationPanel>
{
    public const string FirstBuildingPrefix = "tn.FirstBuilding";
    public const string NextAreaPrefix = "tn.NextArea";
    public const string NextDeedPrefix = "tn.NextDeed";

    /// <summary>Seconds between two checks.</summary>
    public const float CheckSeconds = 0.65f;

    public Image? background;
    public Text? textTitle;
    public Text? textBody1;
    public Text? textBody2;
    public Text? textButton;
    public Image? image;
    public Sprite? spriteArea;
    public Sprite? spriteDeed;

    /// <summary>Seconds that must pass after a close before a plot news may open.</summary>
    public int minTimeInterval = 15;

    public string kFirstBuilding = string.Empty;
    public string kNextArea = string.Empty;
    public string kNextDeed = string.Empty;
    public bool isAllAreaUnlocked;
    public bool isBuildingFirst;
    public Country? country;
    public Vector2 imageSize;
    public Action? awardHandler;
    public float lastCloseTime;
    public bool delayed;
    public float timer = 2;

    /// <summary>The news shown last (for the player's eyes and the tests).</summary>
    public NewsKind shownKind;

    /// <summary>The task whose news is shown, while it is.</summary>
    public INewsTask? shownTask;

    public enum NewsKind
    {
        None,
        FirstBuilding,
        Area,
        Deed,
        Task,
    }

    /// <summary>Real seconds since start-up: the host's real clock (<see cref="GameContext.RealTime"/>), else the engine's.</summary>
    public static float realTime() => GameContext.Current.RealTime is { } clock ? (float)clock() : (float)Time.realtimeSinceStartup;

    protected override void GameSetup()
    {
        base.GameSetup();
        if (textButton?.gameObject.GetComponentInParent<Button>() is { } button)
            button.onClick.AddListener(Award);
    }

    protected override void Start()
    {
        TakeCountry();
        if (image != null)
            imageSize = image.rectTransform.sizeDelta;
    }

    private void TakeCountry()
    {
        Country? selected = Sample.ItemManager?.GetSelected<Country>();
        if (selected == null || ReferenceEquals(selected, country))
            return;
        country = selected;
        string sid = selected.sid.ToString(System.Globalization.CultureInfo.InvariantCulture);
        kFirstBuilding = FirstBuildingPrefix + sid;
        kNextArea = NextAreaPrefix + sid;
        kNextDeed = NextDeedPrefix + sid;
        isAllAreaUnlocked = false;
    }

    public override void Show()
    {
        Feedback.Sound(Game.audios?.enterNewsPanelClip);
        base.Show();
    }

    public override void Close()
    {
        lastCloseTime = realTime();
        awardHandler = null;
        shownTask = null;
        base.Close();
    }

    /// <summary>The button: runs what the news pays, then closes.</summary>
    public void Award()
    {
        Action? handler = awardHandler;
        awardHandler = null;
        handler?.Invoke();
        Close();
    }

    /// <summary>Fills the four texts (each when given) and the picture, fitted into the laid-out picture box.</summary>
    public void Refresh(string? title, string? content, string? summary, string? btnlabel, Sprite? sprite)
    {
        if (title != null && textTitle != null)
            textTitle.text = title;
        if (content != null && textBody1 != null)
            textBody1.text = content;
        if (summary != null && textBody2 != null)
            textBody2.text = summary;
        if (btnlabel != null && textButton != null)
            textButton.text = btnlabel;
        if (image == null)
            return;
        image.sprite = sprite;
        float scale = 1;
        if (sprite != null)
        {
            Vector2 own = sprite.size;
            image.rectTransform.sizeDelta = own;
            if (own.X > 0 && own.Y > 0 && (own.X > imageSize.X || own.Y > imageSize.Y))
                scale = MathF.Min(imageSize.X / own.X, imageSize.Y / own.Y);
        }
        scale *= 1.2f;
        image.rectTransform.localScale = new Vector3(scale, scale, 1);
    }

    protected override void Update()
    {
        if (IsDisplaying || !Game.isBootstrap || NewsHooks.muted)
            return;
        timer += Time.deltaTime;
        if (!delayed && GuideHooks.guidePanel is { isShowing: true })
        {
            delayed = true;
            timer = 0;
        }
        // no news over the guide, nor before a guide that waits for its turn (the first-run guide while the start-up
        // still makes its overlay), nor over a working panel, nor under a press that has not landed yet
        if (GuideHooks.guidePanel is { isShowing: true } || GuideHooks.IsGuideWaiting || NewsHooks.AnyPanelBusy() || timer <= CheckSeconds
            || PressGate.PressUnderway)
            return;
        timer = 0;
        Check();
    }

    /// <summary>One pass: the first-building news, else the next plot or area, else the first finished news task.</summary>
    public void Check()
    {
        // the country of the scene: another country is another scene, with its own panel
        if (country == null)
            TakeCountry();
        if (country == null)
            return;
        if (!isBuildingFirst)
        {
            isBuildingFirst = true;
            if (!PreferencesFactory.GetBool(kFirstBuilding))
            {
                PreferencesFactory.SetBool(kFirstBuilding, true);
                // news of a goal already met (the first guide built the factory) is not shown
                if (country.firstFactoryId > 0 && !HasBuiltAFactory(country))
                {
                    ShowFirstBuilding(country);
                    return;
                }
            }
        }
        if (TryNotiryUnlockable())
            return;
        // the shipped tasks come as a kept list, walked without an enumerator (this runs every few seconds)
        IEnumerable<INewsTask> tasks = NewsHooks.Tasks(country);
        if (tasks is IReadOnlyList<INewsTask> list)
        {
            for (int i = 0; i < list.Count; i++)
            {
                if (TryPresent(list[i]))
                    return;
            }
            return;
        }
        foreach (INewsTask task in tasks)
        {
            if (TryPresent(task))
                return;
        }
    }

    /// <summary>Shows the task as news when it is one to show now; one news a pass, the next task gets the next pass.</summary>
    private bool TryPresent(INewsTask task)
    {
        // a hidden task waits behind its pre-tasks, and a finished one belongs to the task panel already
        if (!task.isNews || task.IsNewsPresented || !task.IsProcessing || !task.IsFinished())
            return false;
        task.PresentAsNews();
        ShowTask(task);
        return true;
    }

    private static bool HasBuiltAFactory(Country c)
    {
        foreach (Area a in c.Areas)
        {
            foreach (Deed d in a.Deeds)
            {
                if (d.IsConstructed)
                    return true;
            }
        }
        return false;
    }

    private void ShowFirstBuilding(Country c)
    {
        Factory? factory = Sample.ItemManager?.Get<Factory>(c.firstFactoryId);
        string factoryName = factory?.Name ?? string.Empty;
        shownKind = NewsKind.FirstBuilding;
        Refresh(Feedback.Text("news.first.Title"), Feedback.Format("news.first.Content", c.Name, factoryName),
            Feedback.Format("news.first.Summary", c.Name, factoryName), Feedback.Text("news.btn.OK"), factory?.GetIcon());
        Show();
    }

    private void ShowTask(INewsTask task)
    {
        shownKind = NewsKind.Task;
        shownTask = task;
        Refresh(task.NewsTitle, task.NewsContent, task.NewsSummary, Feedback.Text("news.btn.Receive"), task.Icon);
        awardHandler = () =>
        {
            if (textTitle != null)
                FlyingTarget.SetPosition(textTitle.transform.position);
            if (task.CollectNews())
                GameManager.SafeQueueMessage(new BuildingStateMessgae());
        };
        Show();
    }

    /// <summary>The next plot or area the country announces, when it is affordable now; false when nothing opens.</summary>
    public bool TryNotiryUnlockable()
    {
        if (isAllAreaUnlocked || country == null)
            return false;
        Country c = country;
        if (StillLocked<Area>(PreferencesFactory.GetInt(kNextArea)) || StillLocked<Deed>(PreferencesFactory.GetInt(kNextDeed)))
            return false;
        IReadOnlyList<Area> areas = c.Areas;
        if (areas.Count == 0)
            return false;
        Area current = areas[0];
        for (int i = 0; i < areas.Count && areas[i].IsUnlocked; i++)
            current = areas[i];
        Money? money = c.Money;
        Deed? locked = null;
        IReadOnlyList<Deed> deeds = current.Deeds;
        for (int i = 0; i < deeds.Count && locked == null; i++)
        {
            if (!deeds[i].IsUnlocked)
                locked = deeds[i];
        }
        if (locked != null)
        {
            if (Array.IndexOf(c.notifyDeedIds, locked.sid) < 0 || money == null || money.Value < locked.unlockValue.value)
                return false;
            PreferencesFactory.SetInt(kNextDeed, locked.sid);
            // a plot news too soon after the last close is dropped; the plot still counts as announced
            if (realTime() - lastCloseTime >= minTimeInterval)
            {
                shownKind = NewsKind.Deed;
                Refresh(Feedback.Text("news.deed.Title"), Feedback.Text("news.deed.Content"), Feedback.Text("news.deed.Summary"),
                    Feedback.Text("news.btn.OK"), spriteDeed);
                Show();
            }
            return true;
        }
        Area? next = c.GetNextArea(current.sid);
        if (next == null)
        {
            isAllAreaUnlocked = true;
            return false;
        }
        if (Array.IndexOf(c.notifyAreaIds, next.sid) < 0 || money == null || money.Value < next.unlockValue.value)
            return false;
        PreferencesFactory.SetInt(kNextArea, next.sid);
        shownKind = NewsKind.Area;
        Refresh(Feedback.Text("news.area.Title"), Feedback.Text("news.area.Content"), Feedback.Text("news.area.Summary"),
            Feedback.Text("news.btn.OK"), spriteArea);
        Show();
        return true;
    }

    private static bool StillLocked<T>(int sid) where T : SampleUnlockable =>
        sid > 0 && Sample.ItemManager?.Get<T>(sid) is { IsUnlocked: false };

    public const float CardWidth = 600;

    /// <summary>The dialog: the header with the news' title, its picture, content and summary, and the one button.</summary>
    public static NotificationPanel Build(GameObject? parent = null)
    {
        NotificationPanel panel;
        using (EngineCore.BeginBuild())
        {
            DialogShell shell = DialogShell.Create("NotificationPanel", parent, DialogOrder.News, new Vector2(CardWidth, 780), null, out panel);
            panel.textTitle = shell.Title;
            panel.background = shell.Card.gameObject.GetComponent<Image>();
            RectTransform body = shell.Body(14);
            RectTransform pictureBox = UiKit.Box(body.gameObject, "Picture", new Vector2(240, 240));
            panel.image = UiKit.Icon(pictureBox.gameObject, "Image", null, new Vector2(200, 200));
            panel.imageSize = new Vector2(200, 200);
            RectTransform contentBox = UiKit.Box(body.gameObject, "Content", new Vector2(CardWidth - 2 * DialogShell.Padding, 130));
            panel.textBody1 = UiKit.Label(contentBox.gameObject, "Text", string.Empty, UiKit.BodySize);
            RectTransform summaryBox = UiKit.Box(body.gameObject, "Summary", new Vector2(CardWidth - 2 * DialogShell.Padding, 90));
            panel.textBody2 = UiKit.Label(summaryBox.gameObject, "Text", string.Empty, UiKit.CaptionSize, Palette.TextSecondary);
            Button button = UiKit.PrimaryButton(shell.Footer(96).gameObject, "AwardButton", Feedback.Text("news.btn.OK"), new Vector2(300, 88));
            panel.textButton = button.gameObject.Find("Label")?.GetComponent<Text>();
            DialogShell.FitCardToBody(shell.Card);
            panel.spriteArea = SpriteLibrary.Shared.Get("news_area_unlocked");
            panel.spriteDeed = SpriteLibrary.Shared.Get("news_new_factory");
        }
        return panel;
    }
}
