/*
 * Assembles the building dialog's object tree in code and hands its widgets to the panel's fields.
 * Build creates the shell and calls one helper per section; each helper parents its boxes to the
 * card, or to a box on it, and returns or assigns what the rest of the class later fills in. The
 * calls are ordered: the tab row needs both finished pages, and later siblings draw over earlier
 * ones. Texts left empty here, such as level, goal and price, get their content when the dialog
 * refreshes, and GameSetup hides the two effect objects before use.
 */
using Vector2 = System.Numerics.Vector2;
using Vector3 = System.Numerics.Vector3;
using Veltaro.Countries.Components;

namespace Veltaro.Buildings.Components;

/// <summary>The building dialog's template: its frame, header, sections and effects.</summary>
public sealed partial class BuildingPanel
{
    // ---- template ----

    public const float CardWidth = 660;
    /// <summary>
    /// The vertical positions in the builders are fixed offsets from the card's centre, not derived
    /// from this height. The level-up section, 220 tall and centred at -440, reaches down to -550,
    /// so a card shorter than 1100 would no longer hold it.
    /// </summary>
    public const float CardHeight = DialogShell.TallestUnderTopBar;

    /// <summary>Builds the dialog: inactive canvas, dimmer and the white card with all its sections.</summary>
    public static BuildingPanel Build(GameObject? parent = null)
    {
        // Declared outside the using block because DialogShell.Create assigns it through its out
        // parameter and the return comes after the build scope has ended, when the fields below
        // are filled.
        BuildingPanel panel;
        using (EngineCore.BeginBuild())
        {
            // the header shows the factory's name, filled in at every refresh
            DialogShell shell = DialogShell.Create("BuildingPanel", parent, DialogOrder.Building, new Vector2(CardWidth, CardHeight), null, out panel, titleName: "NameText");
            // Lets the dimmer receive pointer hits, so a press beside the card lands on it instead
            // of on what lies behind the dialog.
            shell.Dimmer.raycastTarget = true;
            panel.nameText = shell.Title;
            GameObject c = shell.Card.gameObject;

            panel.BeforeBuildBuildingButton = UiKit.SecondaryButton(c, "BeforeButton", "<", new Vector2(80, 80));
            // Half the card's width is 330, so the centre lies at -266 and the 80 wide button
            // keeps 24 from the card's edge. The next button mirrors this on the right.
            panel.BeforeBuildBuildingButton.Rect().anchoredPosition = new Vector2(-CardWidth / 2 + 64, 390);
            panel.nextToBuildBuildingButton = UiKit.SecondaryButton(c, "NextButton", ">", new Vector2(80, 80));
            panel.nextToBuildBuildingButton.Rect().anchoredPosition = new Vector2(CardWidth / 2 - 64, 390);

            panel.infoTab = BuildInfoTab(c);
            // Centred at -105 and 320 tall, the page runs from 55 down to -265; the step tab row
            // starts at -270.
            panel.leaderTab = BuilingLeaderTab.Build(c, "LeaderTab", new Vector2(600, 320), new Vector2(0, -105)); // ends above the level-up steps
            panel.tabGroup = BuildTabs(c, panel.infoTab, panel.leaderTab);

            panel.upLevelTabGroup = BuildStepTabs(c);
            BuildUplevelSection(c, panel);
            // Shares the centre of the level-up section at -440. RefreshUplevel shows one of the
            // two and hides the other, so they don't appear together after a refresh.
            panel.maxLevelTipsText = BuildingUi.Label(c, "MaxLevelTips", new Vector2(560, 80), new Vector2(0, -440), "Fully upgraded", UiKit.AmountSize, Palette.Success);
            UiKit.Localise(panel.maxLevelTipsText, "buildingui.MaxLevelTips");

            Image burst = BuildingUi.Icon(c, "UpstarEffect", new Vector2(220, 220), new Vector2(0, 380), "star");
            burst.color = Palette.Gold.WithAlpha(0.85f);
            panel.upstarEffectObject = burst.gameObject;
            // Lies almost exactly over the level text, which is centred at 276. SetLevelGlow hides
            // that text while this one shows; moving one means moving the other.
            Text glow = BuildingUi.Label(c, "UplevelEffect", new Vector2(400, 48), new Vector2(0, 274), "Level up!", UiKit.TitleSize, Palette.Primary);
            UiKit.Localise(glow, "buildingui.LevelUpEffect");
            panel.upleveEffect = glow.gameObject;

            panel.flyingConfig = BuildFlyPath(c);
            // the star tip is built last, so that it is drawn over the progress bar, the tabs and the level-up row
            panel.infoTab.upStarTips = BuildBubble(c);
        }
        return panel;
    }

    private static BuildingInfoTab BuildInfoTab(GameObject card)
    {
        // Stretched over the whole card, so positions inside the tab count from the same centre as
        // those Build places directly on the card.
        RectTransform area = UiKit.Stretched(card, "InfoTab");
        BuildingInfoTab tab = area.gameObject.AddComponent<BuildingInfoTab>();
        GameObject a = area.gameObject;
        tab.factroyIcon = BuildingUi.Icon(a, "FactoryIcon", new Vector2(180, 180), new Vector2(0, 390));
        tab.effectButton = DeedEffectButton.Build(a, "EffectButton", new Vector2(-200, 300));
        tab.levelText = BuildingUi.Label(a, "LevelText", new Vector2(320, 44), new Vector2(0, 276), string.Empty, UiKit.AmountSize, Palette.Text);
        tab.starGrid = StarGrid.Build(a, "StarGrid", 40);
        RectTransform stars = tab.starGrid.Rect();
        // Anchors and pivot are joined in the centre first: only with coinciding anchors is
        // sizeDelta the real size, and the position then counts from the middle like that of the
        // neighbouring widgets.
        stars.anchorMin = stars.anchorMax = stars.pivot = new Vector2(0.5f, 0.5f);
        stars.sizeDelta = new Vector2(300, 44);
        stars.anchoredPosition = new Vector2(0, 230);
        tab.showStarTipsButton = UiKit.SecondaryButton(a, "StarTipsButton", "?", new Vector2(56, 56));
        tab.showStarTipsButton.Rect().anchoredPosition = new Vector2(200, 230);

        tab.latelyBigLevelText = BuildingUi.Label(a, "LatelyBigLevelText", new Vector2(560, 36), new Vector2(0, 182), string.Empty, UiKit.CaptionSize, Palette.TextSecondary);
        // Both bars have the same size and position so that their fills can be compared directly.
        // The predicted one must be created first, or it would cover the current progress.
        tab.predicBigSlider = BuildingUi.Bar(a, "PredicBigSlider", new Vector2(520, 22), new Vector2(0, 150), Color.Hex("#FFE0B2"));
        tab.stepBigSlider = BuildingUi.Bar(a, "StepBigSlider", new Vector2(520, 22), new Vector2(0, 150), Palette.Primary);
        // The current progress lies over the predicted one: only its fill is drawn.
        if (tab.stepBigSlider.GetComponent<Image>() is { } back)
            back.color = back.color.WithAlpha(0);
        // The bar is 520 wide and centred, so x = 260 puts the star on its right end, where the
        // fill arrives at a milestone.
        Image stepFx = BuildingUi.Icon(a, "StepLevelEffect", new Vector2(120, 120), new Vector2(260, 150), "star");
        tab.stepLevelEffectObject = stepFx.gameObject;

        RectTransform page = UiKit.Box(a, "InfoPage", new Vector2(InfoPageWidth, InfoPageHeight), new Vector2(0, -110));
        RectTransform list = ScrollList(page.gameObject, out tab.infoScroll);
        // Created before the recipe grid, so the column places the notice above the recipe when it
        // is switched on. The width leaves 8 on either side of the list.
        RectTransform waiting = UiKit.SizedBox(list.gameObject, "Waiting", new Vector2(InfoPageWidth - 16, 64));
        UiKit.Label(waiting.gameObject, "Text", Feedback.Text("buildingui.Waiting"), UiKit.CaptionSize, Palette.Refusal, key: "buildingui.Waiting");
        waiting.gameObject.SetActive(false);
        tab.waitingObject = waiting.gameObject;
        tab.recipeGrid = RecipeGrid.Build(list.gameObject, "RecipeGrid", InfoPageWidth - 16);
        // The row sits at the page's bottom: (84 - 330) / 2 = -123, so it spans -165 to -81 within
        // a page that ends at -165.
        RectTransform buttons = UiKit.Box(page.gameObject, "Buttons", new Vector2(InfoPageWidth, InfoButtonsHeight), new Vector2(0, (InfoButtonsHeight - InfoPageHeight) / 2));
        Layouts.Row(buttons.gameObject, 24, TextAnchor.MiddleCenter, new RectOffset(0, 0, 0, 12));
        tab.stopWorkingButton = UiKit.SecondaryButton(buttons.gameObject, "StopButton", "Stop", new Vector2(240, 64));
        UiKit.Localise(tab.stopWorkingButton, "buildingui.Stop");
        tab.openRemoveButton = UiKit.SpriteButton(buttons.gameObject, "RemoveButton", "Remove", "button_refusal", new Vector2(200, 64));
        UiKit.Localise(tab.openRemoveButton, "buildingui.Remove");
        return tab;
    }

    public const float InfoPageWidth = 600, InfoPageHeight = 330;

    /// <summary>Height of the information page's button row (stop, remove) under its list.</summary>
    public const float InfoButtonsHeight = 84;

    /// <summary>
    /// The information page's list over its button row: a masked view on a light panel that scrolls vertically
    /// when the recipe and its flows are taller than the page; its content is a column that fits its children.
    /// </summary>
    private static RectTransform ScrollList(GameObject page, out ScrollRect scroll)
    {
        // 330 - 84 leaves 246 for the list. Its centre at (330 - 246) / 2 = 42 makes it span 165
        // to -81, exactly down to the button row; changing either height constant keeps the two
        // joined.
        float height = InfoPageHeight - InfoButtonsHeight;
        RectTransform view = BuildingUi.Inset(page, "InfoList", new Vector2(InfoPageWidth, height), new Vector2(0, (InfoPageHeight - height) / 2));
        view.gameObject.GetComponent<Image>()!.raycastTarget = true; // a drag anywhere on the panel scrolls it
        (scroll, RectTransform content) = UiKit.ScrollOver(view, "Content");
        Layouts.Column(content.gameObject, 0, TextAnchor.UpperCenter, new RectOffset(0, 0, 6, 8), controlHeight: true);
        content.gameObject.AddComponent<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        return content;
    }

    private static BubbleItem BuildBubble(GameObject parent)
    {
        // Parented to the card rather than to the information tab, since drawing order follows the
        // siblings on the card. It starts inactive.
        RectTransform card = UiKit.Card(parent, "UpStarTips", new Vector2(380, 140));
        card.anchoredPosition = new Vector2(90, 140); // under the stars and their button, clear of the picture
        // a tip shown over the dialog's face for a moment, on purpose
        LayoutOverlap.Declare(card.gameObject);
        BubbleItem bubble = card.gameObject.AddComponent<BubbleItem>();
        bubble.nameText = BuildingUi.Label(card.gameObject, "Title", new Vector2(350, 40), new Vector2(0, 36), string.Empty, UiKit.BodySize, Palette.Header);
        bubble.infoText = BuildingUi.Label(card.gameObject, "Info", new Vector2(350, 70), new Vector2(0, -22), string.Empty, UiKit.CaptionSize, Palette.Text);
        card.gameObject.SetActive(false);
        return bubble;
    }

    private static TabGroup BuildTabs(GameObject card, BuildingInfoTab info, BuilingLeaderTab leader)
    {
        RectTransform row = UiKit.Box(card, "Tabs", new Vector2(600, 64), new Vector2(0, 86));
        TabGroup group = row.gameObject.AddComponent<TabGroup>();
        info.tabManage = TabButton(row.gameObject, "InfoTabButton", "Info", "buildingui.InfoTab", new Vector2(-150, 0), new Vector2(290, 60), group);
        // Takes just the InfoPage box, found by the name BuildInfoTab gives it. The picture,
        // level, stars and bars are outside that box, so this tab doesn't control them, whereas
        // the leader tab is handed its whole object.
        info.tabManage.controlObjects = [info.gameObject.Find("InfoPage")];
        leader.tabManage = TabButton(row.gameObject, "LeaderTabButton", "Leader", "buildingui.LeaderTab", new Vector2(150, 0), new Vector2(290, 60), group);
        leader.tabManage.controlObjects = [leader.gameObject];
        return group;
    }

    private static UpLevelTabGroup BuildStepTabs(GameObject card)
    {
        RectTransform row = UiKit.Box(card, "UpLevelTabs", new Vector2(600, 60), new Vector2(0, -300));
        UpLevelTabGroup group = row.gameObject.AddComponent<UpLevelTabGroup>();
        int[] steps = Game.cfg?.selectUplevelNumber ?? new GameConfiguration().selectUplevelNumber;
        // Divides the row evenly: four steps give w = 150 and centres at -225, -75, 75 and 225,
        // each tab 138 wide with a gap of 12. The Max keeps the division finite for an empty list,
        // which yields a row without tabs.
        float w = 600f / Math.Max(steps.Length, 1);
        for (int i = 0; i < steps.Length; i++)
        {
            UpLevelTab tab = TabButton<UpLevelTab>(row.gameObject, "UpLevelTab" + i, string.Empty, null, new Vector2(-300 + w * (i + 0.5f), 0), new Vector2(w - 12, 56), group);
            // SetUpStepTabs later passes the steps again by position, so tabs must be created in
            // the order of the configured array.
            tab.level = steps[i];
        }
        return group;
    }

    private static Tab TabButton(GameObject parent, string name, string label, string? key, Vector2 position, Vector2 size, TabGroup group) =>
        TabButton<Tab>(parent, name, label, key, position, size, group);

    /// <summary>A tab: the blue face while selected, the grey one otherwise, and its label on top.</summary>
    private static T TabButton<T>(GameObject parent, string name, string label, string? key, Vector2 position, Vector2 size, TabGroup group) where T : Tab, new()
    {
        RectTransform rt = UiKit.Box(parent, name, size, position);
        // A fully transparent image over the tab's whole box takes the pointer hits for the
        // button, because both faces below have raycastTarget off.
        Image hit = rt.gameObject.AddComponent<Image>();
        hit.color = Color.White.WithAlpha(0);
        Button b = rt.gameObject.AddComponent<Button>();
        b.targetGraphic = hit;
        foreach ((string child, string sprite) in new[] { (CheckBox.PitchOnName, "button_secondary"), (CheckBox.NotPitchOnName, "button_disabled") })
        {
            Image face = UiKit.Stretched(rt.gameObject, child).gameObject.AddComponent<Image>();
            face.sprite = SpriteLibrary.Shared.Get(sprite);
            face.type = ImageType.Sliced;
            face.raycastTarget = false;
        }
        // Added after the faces so that it draws over them. SetUpStepTabs looks this child up by
        // the name "Label" to give step tabs their text, so the name must stay in step with it.
        UiKit.Label(rt.gameObject, "Label", label, UiKit.BodySize, UiKit.TextOnDark, key: key);
        T tab = rt.gameObject.AddComponent<T>();
        tab.tabGroup = group;
        return tab;
    }

    private static void BuildUplevelSection(GameObject card, BuildingPanel panel)
    {
        // Start stores this position as defaultUplevelVector2, and RefreshUplevel puts the section
        // back there for an ordinary level-up.
        RectTransform section = UiKit.Box(card, "UplevelObject", new Vector2(600, 220), new Vector2(0, -440));
        panel.uplevelObject = section;
        panel.goalUpLevelText = BuildingUi.Label(section.gameObject, "GoalText", new Vector2(560, 44), new Vector2(0, 70), string.Empty, UiKit.BodySize, Palette.Text);
        Button button = UiKit.PrimaryButton(section.gameObject, "UplevelButton", string.Empty, new Vector2(360, 112));
        button.Rect().anchoredPosition = new Vector2(0, -30);
        panel.uplevelButton = button;
        panel.moneyIconImage = BuildingUi.Icon(button.gameObject, "MoneyIcon", new Vector2(60, 60), new Vector2(-120, 4), "money");
        Text price = UiKit.ButtonLabel(button)!;
        // Moves the label's left edge inwards to make room for the money icon on the button's left
        // side.
        price.rectTransform.offsetMin = new Vector2(80, 7);
        price.fontSize = UiKit.TitleSize;
        // Raised together with fontSize, since best-fit text is limited by its maximum size and
        // not by fontSize.
        price.resizeTextMaxSize = UiKit.TitleSize;
        // The price keeps its colour (red when short) when the button is grayed.
        price.gameObject.AddComponent<GrayTarget>().isIgnore = true;
        panel.uplevelCountText = price;
    }

    private static FlyingConfig BuildFlyPath(GameObject card)
    {
        RectTransform path = UiKit.Stretched(card, "FlyingConfig");
        FlyingConfig config = path.gameObject.AddComponent<FlyingConfig>();
        Transform Point(string n, Vector2 p)
        {
            RectTransform t = UiKit.Box(path.gameObject, n, Vector2.Zero, p);
            return t;
        }
        // A is the centre of the level-up button: section at -440 plus button at -30. The points
        // then swing out to the left and end at D, at the height of the star row (230), so moving
        // the button or the stars calls for new points here.
        config.A = Point("A", new Vector2(0, -470));
        config.B = Point("B", new Vector2(-260, -200));
        config.C = Point("C", new Vector2(-200, 120));
        config.D = Point("D", new Vector2(-20, 230));
        config.spacing = 40;
        config.duration = 0.8f;
        return config;
    }
}
