using Veltaro.Buildings.Components;

namespace Veltaro.Countries.Components;

/// <summary>
/// Builds the plot button: a round pad in the middle; above it the factory's name plate, its stars and the short
/// inputs; around it the production ring; below it the level badge, the step bar and the level-up button. A locked
/// plot shows a lock with a price pill, an empty plot a "build here" pill.
/// </summary>
internal static class DeedButtonTemplate
{
    /// <summary>
    /// The least a plot's text shrinks to: the map opens zoomed out to about 0.8, where 20 is drawn at the smallest
    /// readable size.
    /// </summary>
    public const int MapMinimumSize = UiKit.CaptionSize - 2;

    public const float Width = 240f;
    public const float Height = 330f;

    // below the plot's centre: the price or build pill of a plot without a building, the level-up button of a built one
    // (the lowest control of all)
    private const float PillDrop = 92f, PillHeight = 46f, LevelUpDrop = 180f, LevelUpSize = 84f;

    /// <summary>How far below its centre a built plot's level-up button reaches.</summary>
    public const float LevelUpReach = LevelUpDrop + LevelUpSize / 2;
    private const float Ring = 168f;

    public static DeedButton Build(GameObject? parent)
    {
        DeedButton d;
        using (EngineCore.BeginBuild())
        {
            RectTransform root = UiObject.Create("DeedButton", parent).Rect();
            root.sizeDelta = new Vector2(Width, Height);
            d = root.gameObject.AddComponent<DeedButton>();
            d.lockingSprite = SpriteLibrary.Shared.Get("plot_locked");
            d.unlockSprite = SpriteLibrary.Shared.Get("plot_empty");
            Sprite ring = SpriteLibrary.Shared.Get("ring");
            d.saturatedSprite = ring;
            d.unSaturatedSprite = ring;
            d.stopSprite = ring;

            Image track = BuildBuiltView(d, root.gameObject);

            // the plot image: the pad of a locked or empty plot, the factory icon of a built one
            RectTransform plot = UiKit.Box(root.gameObject, "Plot", new Vector2(128, 128));
            Image plotImage = plot.gameObject.AddComponent<Image>();
            plotImage.sprite = d.unlockSprite;
            plotImage.preserveAspect = true;
            Button press = plot.gameObject.AddComponent<Button>();
            press.targetGraphic = plotImage;
            var pressScale = plot.gameObject.AddComponent<ScaleButton>();
            pressScale.zoom = plot;
            d.plotImage = plotImage;
            d.button = press;

            // the stop badge over the factory icon: the plot image is drawn after the built view
            RectTransform stop = Pill(root.gameObject, "Stop", new Vector2(64, 64), Vector2.Zero, Palette.Refusal);
            UiKit.Label(stop.gameObject, "Sign", "II", UiKit.AmountSize, UiKit.TextOnDark);
            stop.gameObject.SetActive(false);
            d.stopIcon = stop.gameObject;

            BuildLockedView(d, root.gameObject);
            BuildEmptyView(d, root.gameObject);
            AddGuideHooks(d, root.gameObject, press);

            RectTransform construction = UiKit.Box(root.gameObject, "Construction", new Vector2(200, 200));
            RawImage raw = construction.gameObject.AddComponent<RawImage>();
            raw.raycastTarget = false;
            raw.enabled = false;
            d.rawImage = raw;

            // the short inputs and the cycle tips above the rest, so nothing covers them
            BuildShortInputs(d, d.factoryObject!);
            BuildConsumeTips(d, d.factoryObject!);
            MarkStill(d, track);
        }
        return d;
    }

    /// <summary>
    /// The plot's large pictures stand still while only its ring turns, so each is shown from an image of its own
    /// (see <see cref="CachedLayer"/>): the pad and the ring's track under the ring, the plot image over it. A
    /// picture drawn alone is kept as it colours the screen, so it gives the same pixels; the smaller parts round
    /// them are drawn as they are.
    /// </summary>
    private static void MarkStill(DeedButton d, Image track)
    {
        foreach (GameObject part in new[] { d.padImage!.gameObject, track.gameObject, d.plotImage!.gameObject })
            part.AddComponent<CachedLayer>().startsImage = true;
    }

    /// <summary>The built plot's view; answers the ring's track.</summary>
    private static Image BuildBuiltView(DeedButton d, GameObject root)
    {
        RectTransform built = UiKit.Stretched(root, "Factory");
        d.factoryObject = built.gameObject;
        GameObject g = built.gameObject;

        d.inRagingTarget = UiKit.Glow(g, "Rage", new Vector2(230, 230), Palette.Refusal.WithAlpha(0.55f)).gameObject;

        d.padImage = Picture(g, "Pad", "plot_built", new Vector2(180, 180), Vector2.Zero);
        Image track = Picture(g, "RingTrack", "ring_track", new Vector2(Ring, Ring), Vector2.Zero);
        track.color = Color.White.WithAlpha(0.6f);
        Image fill = Picture(g, "Ring", "ring", new Vector2(Ring, Ring), Vector2.Zero);
        fill.type = ImageType.Filled;
        fill.fillMethod = FillMethod.Radial360;
        fill.fillOrigin = (int)Origin360.Top;
        fill.fillAmount = 0;
        fill.color = Palette.Success;
        d.effectsIcon = fill;

        // name plate and stars
        RectTransform plate = Pill(g, "NamePlate", new Vector2(200, 36), new Vector2(0, 122), Palette.Card.WithAlpha(0.92f));
        d.buildingName = UiKit.Label(plate.gameObject, "Name", string.Empty, UiKit.CaptionSize, Palette.Text);
        d.buildingName.resizeTextForBestFit = true;
        d.buildingName.resizeTextMinSize = MapMinimumSize;
        d.buildingName.resizeTextMaxSize = UiKit.CaptionSize;
        StarGrid stars = StarGrid.Build(g, "Stars", 24);
        ((RectTransform)stars.transform).anchoredPosition = new Vector2(0, 94);
        d.starGrid = stars;
        d.upStarEffectObject = UiKit.Glow(g, "UpStarEffect", new Vector2(150, 60), Palette.Gold.WithAlpha(0.8f), position: new Vector2(0, 94)).gameObject;

        // where a raised star flies from and to (the dialog's star flight reads these points)
        RectTransform flight = UiKit.Box(g, "StarFlight", new Vector2(10, 10), new Vector2(0, 94));
        var config = flight.gameObject.AddComponent<FlyingConfig>();
        config.A = UiKit.Box(flight.gameObject, "A", new Vector2(4, 4), new Vector2(0, -160));
        config.B = UiKit.Box(flight.gameObject, "B", new Vector2(4, 4), new Vector2(-80, -40));
        config.C = UiKit.Box(flight.gameObject, "C", new Vector2(4, 4), new Vector2(-40, 40));
        config.D = UiKit.Box(flight.gameObject, "D", new Vector2(4, 4), Vector2.Zero);
        config.spacing = 26;
        d.flyingConfig = config;

        // plot effect badges
        RectTransform match = Pill(g, "EffectMatch", new Vector2(40, 40), new Vector2(70, 58), Palette.Success);
        UiKit.Label(match.gameObject, "Sign", "%", UiKit.CaptionSize, UiKit.TextOnDark);
        match.gameObject.SetActive(false);
        RectTransform mismatch = Pill(g, "EffectMismatch", new Vector2(40, 40), new Vector2(70, 58), Palette.TextSecondary);
        UiKit.Label(mismatch.gameObject, "Sign", "%", UiKit.CaptionSize, UiKit.TextOnDark);
        mismatch.gameObject.SetActive(false);
        d.effectMatchings.Add(match.gameObject);
        d.effectMismatchs.Add(mismatch.gameObject);

        // recipe and stop icons on the ring
        RectTransform recipe = Pill(g, "RecipeBack", new Vector2(50, 50), new Vector2(66, -54), Palette.Card);
        Image recipeIcon = Picture(recipe.gameObject, "RecipeIcon", "placeholder", new Vector2(40, 40), Vector2.Zero);
        d.recipeIcon = recipeIcon;
        d.recipeBackObject = recipe.gameObject;

        // leader portrait
        var leaderButton = RoundButton<LeaderButton>(g, "Leader", 58, new Vector2(-96, 44), Color.White, ("PortraitBack", Palette.SkyLight), "Portrait", out Image edge, out Image portrait);
        leaderButton.leaderIconImage = portrait;
        leaderButton.edgeImage = edge;
        d.leaderButton = leaderButton;

        // level badge and the level-step bar
        RectTransform badge = Pill(g, "LevelBadge", new Vector2(104, 34), new Vector2(0, -96), Palette.Header);
        d.buildingLevel = UiKit.Label(badge.gameObject, "Level", string.Empty, UiKit.CaptionSize, UiKit.TextOnDark);
        d.levelBadgeObject = badge.gameObject;
        Slider step = BuildStepSlider(g, d);
        d.stepLevelSlider = step;

        UpLevelButton up = UpLevelButton.Build(g, LevelUpSize);
        RectTransform upRect = (RectTransform)up.transform;
        // low enough that its step tag clears the level-step bar above it
        upRect.anchoredPosition = new Vector2(0, -LevelUpDrop);
        d.upLevelButton = up;
        d.UpLevelButtonRect = upRect;
        return track;
    }

    private static Slider BuildStepSlider(GameObject parent, DeedButton d)
    {
        RectTransform bar = UiKit.Box(parent, "StepSlider", new Vector2(136, 14), new Vector2(0, -124));
        Image trackImg = bar.gameObject.AddComponent<Image>();
        trackImg.color = Palette.Darken(Palette.Grass, 0.3f);
        trackImg.cornerRadius = 7;
        trackImg.raycastTarget = false;
        RectTransform fillArea = UiKit.Stretched(bar.gameObject, "Fill Area");
        RectTransform fillRect = UiKit.Stretched(fillArea.gameObject, "Fill");
        Image fillImg = fillRect.gameObject.AddComponent<Image>();
        fillImg.color = Palette.Gold;
        fillImg.cornerRadius = 7;
        fillImg.raycastTarget = false;
        var slider = bar.gameObject.AddComponent<Slider>();
        slider.fillRect = fillRect;
        slider.interactable = false;
        slider.value = 0;

        RectTransform glow = UiKit.Box(bar.gameObject, "StepEffect", new Vector2(190, 48));
        Image gi = glow.gameObject.AddComponent<Image>();
        gi.sprite = SpriteLibrary.Shared.Get("soft_dot");
        gi.color = Palette.Gold.WithAlpha(0.9f);
        gi.raycastTarget = false;
        var handler = glow.gameObject.AddComponent<DeedUpStepLevelAnitatorHandler>();
        handler.deedButton = d;
        handler.duration = d.stepEffectSeconds;
        glow.gameObject.SetActive(false);
        d.stepLevelEffectObject = glow.gameObject;
        return slider;
    }

    /// <summary>
    /// The guide finds the plot's buttons by the plot button's name ("deed_" + sid): "deed_20201_build" (the build
    /// pill), "_unlock" (the price pill), "_plot" (the plot itself) and "_levelup" (the level-up button).
    /// </summary>
    private static void AddGuideHooks(DeedButton d, GameObject root, Button plot)
    {
        Button unlock = d.pillButtons[0], build = d.pillButtons[1];
        Veltaro.Guides.Components.GuideNodeEvent.On(unlock.gameObject, string.Empty, "unlock", unlock, root);
        Veltaro.Guides.Components.GuideNodeEvent.On(build.gameObject, string.Empty, "build", build, root);
        Veltaro.Guides.Components.GuideNodeEvent.On(plot.gameObject, string.Empty, "plot", plot, root);
        if (d.upLevelButton?.GetComponent<Button>() is { } up)
            Veltaro.Guides.Components.GuideNodeEvent.On(up.gameObject, string.Empty, "levelup", up, root);
    }

    private static void BuildLockedView(DeedButton d, GameObject root)
    {
        RectTransform locked = UiKit.Stretched(root, "Locked");
        d.lockingObject = locked.gameObject;
        RectTransform pill = Pill(locked.gameObject, "PricePill", new Vector2(170, PillHeight), new Vector2(0, -PillDrop), Palette.Card);
        d.pillButtons.Add(PressablePill(pill));
        Layouts.Row(pill.gameObject, 6, TextAnchor.MiddleCenter, new RectOffset(10, 12, 4, 4));
        Image money = Picture(pill.gameObject, "MoneyIcon", "money", new Vector2(34, 34), Vector2.Zero);
        d.moneyIconImage = money;
        RectTransform priceBox = UiKit.Box(pill.gameObject, "PriceBox", new Vector2(110, 40));
        Text price = UiKit.Label(priceBox.gameObject, "Price", string.Empty, UiKit.CaptionSize + 2, Palette.Text, TextAnchor.MiddleCenter);
        price.resizeTextForBestFit = true;
        price.resizeTextMinSize = MapMinimumSize;
        price.resizeTextMaxSize = UiKit.CaptionSize + 2;
        d.unlockValueText = price;
        locked.gameObject.SetActive(false);
    }

    private static void BuildEmptyView(DeedButton d, GameObject root)
    {
        RectTransform empty = UiKit.Stretched(root, "Empty");
        d.unlockedNoFactoryObject = empty.gameObject;
        RectTransform pill = Pill(empty.gameObject, "BuildPill", new Vector2(150, 42), new Vector2(0, -PillDrop), Palette.Primary);
        d.pillButtons.Add(PressablePill(pill));
        Text label = UiKit.Label(pill.gameObject, "Label", "Build", UiKit.CaptionSize, UiKit.TextOnDark);
        var loc = label.gameObject.AddComponent<LocaliseText>();
        loc.textComponent = label;
        loc._key = "deedbutton.BuildHere";
        empty.gameObject.SetActive(false);
    }

    private static void BuildShortInputs(DeedButton d, GameObject parent)
    {
        RectTransform row = UiKit.Box(parent, "ShortInputs", new Vector2(200, 52), new Vector2(0, 168));
        Layouts.Row(row.gameObject, 6, TextAnchor.MiddleCenter);
        var container = row.gameObject.AddComponent<BaseContainer>();
        var pb = RoundButton<ProductButton>(row.gameObject, BaseContainer.NAME + "0", 48, null, Palette.Refusal, ("InnerBack", Palette.Card), "Icon", out _, out Image icon);
        pb.procductIconImage = icon;
        d.consumecContainer = container;
    }

    private static void BuildConsumeTips(DeedButton d, GameObject parent)
    {
        RectTransform tip = UiKit.Box(parent, "CycleTips", new Vector2(160, 44), new Vector2(0, 150));
        var tips = tip.gameObject.AddComponent<ConsumeTips>();
        RectTransform content = UiKit.Box(tip.gameObject, "Content", new Vector2(160, 44));
        tips.icon = Picture(content.gameObject, "Icon", "placeholder", new Vector2(36, 36), new Vector2(-50, 0));
        RectTransform textBox = UiKit.Box(content.gameObject, "AmountBox", new Vector2(100, 40), new Vector2(24, 0));
        Text amount = UiKit.Label(textBox.gameObject, "Amount", string.Empty, UiKit.BodySize, Palette.Card, TextAnchor.MiddleLeft);
        tips.tips = amount;
        // a finished cycle's tip shows for a moment and rises over whatever lies above the plot, a neighbour's buttons too
        LayoutOverlap.DeclareDrifting(tip.gameObject);
        tip.gameObject.SetActive(false);
        d.consumeTips = tips;
    }

    /// <summary>A pill under the plot that acts as the plot image does (it looks pressable, so it is).</summary>
    private static Button PressablePill(RectTransform pill)
    {
        Image face = pill.GetComponent<Image>()!;
        face.raycastTarget = true;
        Button b = pill.gameObject.AddComponent<Button>();
        b.targetGraphic = face;
        return b;
    }

    /// <summary>
    /// A round button <paramref name="size"/> across with its <typeparamref name="T"/>: a disc of
    /// <paramref name="edgeColor"/> that takes the presses, a disc 8 smaller on it and a picture 14 smaller on that.
    /// </summary>
    private static T RoundButton<T>(GameObject parent, string name, float size, Vector2? position, Color edgeColor,
        (string name, Color color) inner, string pictureName, out Image edge, out Image picture) where T : Component, new()
    {
        RectTransform box = UiKit.Box(parent, name, new Vector2(size, size), position);
        edge = box.gameObject.AddComponent<Image>();
        edge.sprite = SpriteLibrary.Shared.Get("circle");
        edge.color = edgeColor;
        box.gameObject.AddComponent<Button>().targetGraphic = edge;
        T behaviour = box.gameObject.AddComponent<T>();
        Picture(box.gameObject, inner.name, "circle", new Vector2(size - 8, size - 8), Vector2.Zero).color = inner.color;
        picture = Picture(box.gameObject, pictureName, "placeholder", new Vector2(size - 14, size - 14), Vector2.Zero);
        return behaviour;
    }

    private static Image Picture(GameObject parent, string name, string sprite, Vector2 size, Vector2 position) =>
        UiKit.Icon(parent, name, sprite, size, position);

    private static RectTransform Pill(GameObject parent, string name, Vector2 size, Vector2 position, Color color)
    {
        RectTransform rt = UiKit.Box(parent, name, size, position);
        Image img = rt.gameObject.AddComponent<Image>();
        img.color = color; // no sprite: drawn as a filled rounded rectangle
        img.cornerRadius = Math.Min(size.X, size.Y) * 0.5f;
        img.raycastTarget = false;
        return rt;
    }
}
