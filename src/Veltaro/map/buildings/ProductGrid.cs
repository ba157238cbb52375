namespace Veltaro.Buildings.Components;

/// <summary>
/// The inputs and outputs of a recipe. For a recipe alone (the recipe information) it is itself the list: the
/// inputs marker, the input rows, the cycle time, then the output rows. Bound to a plot (<see cref="InitData(Deed, int)"/>)
/// it fills its input and output containers with the building's flows: per cycle or per second (the switch), the
/// gain at the target level (or at level 1 of the next star), and the country-wide balance of each product, whose
/// sums are a snapshot taken by <see cref="CalculateInputOutputValue"/>, never every frame.
/// </summary>
public sealed class ProductGrid : BaseContainer
{
    public Recipe? recipe;
    public Country? country;

    /// <summary>The marker above the inputs (the input section when bound to a plot).</summary>
    public GameObject? SrcBarObject;

    public Text? workingTimeText;

    // ---- bound to a plot ----

    public Sprite? redSprite;
    public Sprite? redligthSprite;
    public Deed? deed;
    public int recipeId;
    public BaseContainer? consumeContainer;
    public BaseContainer? outputContainer;

    /// <summary>The switch: 0 per cycle, 1 per second.</summary>
    public Slider? selectScrollbar;

    public CheckBox? amplifybBox;

    public float deltaTime;
    public float color_a = 1;
    public bool isAmplify = true;

    /// <summary>What the country's other buildings use (inputs) and make (outputs) of each product of the recipe, per second.</summary>
    public Dictionary<int, BigInteger> inputs = new();
    public Dictionary<int, BigInteger> outputs = new();

    /// <summary>The level the building dialog is about to buy (its target); the building's own level when not set.</summary>
    public Func<int>? upToLevel;

    /// <summary>The snapshot's position: where the building stood when the sums were taken.</summary>
    public (int Level, int Star, int RecipeId) snapshotAt;

    private Messenger.MessageListenerDelegate? _listener;

    protected override void SetUpOnce()
    {
        amplifybBox?.GameSetup();
        consumeContainer?.GameSetup();
        outputContainer?.GameSetup();
    }

    protected override void Start()
    {
        _listener = OnBuildingState;
        GameManager.SafeAddListener<BuildingStateMessgae>(_listener);
        selectScrollbar?.onValueChanged.AddListener(SelectChange);
    }

    protected override void OnDestroy()
    {
        if (_listener != null)
            GameManager.SafeRemoveListener<BuildingStateMessgae>(_listener);
        _listener = null;
    }

    /// <summary>A recipe alone.</summary>
    public void InitData(Recipe recipe)
    {
        this.recipe = recipe;
        deed = null;
    }

    /// <summary>Binds the grid to a plot's building and one of its recipes, and takes the country's sums.</summary>
    public void InitData(Deed deed, int recipeId)
    {
        if (!IsSetUp)
            GameSetup();
        this.deed = deed;
        this.recipeId = recipeId;
        CalculateInputOutputValue(recipeId);
    }

    public BigInteger GetProductInput(int productId) => inputs.GetValueOrDefault(productId);

    public BigInteger GetProductOutput(int productId) => outputs.GetValueOrDefault(productId);

    /// <summary>
    /// The country's sums per second for the recipe's inputs and outputs: what the other running buildings use and
    /// make of each (a stopped building counts for nothing), taken under the economy lock.
    /// </summary>
    public void CalculateInputOutputValue(int recipeId)
    {
        this.recipeId = recipeId;
        inputs.Clear();
        outputs.Clear();
        Building? b = deed?.building;
        Country? c = b?.country as Country ?? country ?? Sample.ItemManager?.GetSelected<Country>();
        if (b == null || c == null || Sample.ItemManager?.Get(recipeId) is not Recipe r)
            return;
        long t = Game.GetTimeMillis();
        foreach (ProductAmount a in r.Inputs.Concat(r.Outputs))
        {
            (BigInteger consume, BigInteger produce) = c.GetProductFlowsPerSecond(a.productId, deed!.sid, t);
            inputs[a.productId] = consume;
            outputs[a.productId] = produce;
        }
        snapshotAt = (b.level, b.star, recipeId);
    }

    /// <summary>The target the gain is shown for: level 1 of the next star at the top of a star, else the dialog's level capped at the top.</summary>
    public (int Star, int Level) Target(Building b)
    {
        if (b.IsCanUpStar)
            return (b.star + 1, 1);
        int to = upToLevel?.Invoke() ?? b.level;
        return (b.star, Math.Clamp(to, b.level, Math.Max(b.level, b.MaxLevel)));
    }

    /// <summary>Draws the rows of the bound plot's recipe (or the lone recipe's list when no plot is bound).</summary>
    public void Refresh(int recipeId)
    {
        this.recipeId = recipeId;
        Refresh();
    }

    public void Refresh()
    {
        if (deed == null)
        {
            RefreshRecipe();
            return;
        }
        Building b = deed.building;
        if (!b.IsConstructed)
            return;
        long t = Game.GetTimeMillis();
        (int star, int level) = Target(b);
        RecipeData now, target;
        lock (b.country?.EconomyLock ?? b)
        {
            now = b.CalculateRecipeInputOutput(t, recipeId, b.star, b.level);
            target = b.CalculateRecipeInputOutput(t, recipeId, star, level);
        }
        float show = selectScrollbar?.value ?? 0;
        Fill(consumeContainer, now.consume, target.consume, now.cycleTime, target.cycleTime, true, show);
        Fill(outputContainer, now.outputs, target.outputs, now.cycleTime, target.cycleTime, false, show);
        SrcBarObject?.SetActive(now.consume.Count > 0);
        if (workingTimeText != null)
            workingTimeText.text = Feedback.Format("lbl.Seconds", RecipeGrid.SecondsText(now.cycleTime));
    }

    private void Fill(BaseContainer? container, List<ProductAmount> now, List<ProductAmount> target, long cycleNow, long cycleTarget, bool material, float show)
    {
        if (container == null)
            return;
        container.ReSize(now.Count);
        for (int i = 0; i < container.Count; i++)
        {
            if (container[i] is not ProductBar row)
                continue;
            ProductAmount a = now[i];
            // an empty target (nothing computed there) shows no gain and no target markers
            ProductAmount? at = i < target.Count ? target[i] : null;
            row.deed = deed;
            row.productGrid = this;
            row.redSprite = redSprite;
            row.productAmount = a;
            row.upLevelAmount = at;
            BigInteger ownNow = Country.PerSecond(a.amount, cycleNow);
            row.InitData(material, show, ownNow, at != null ? Country.PerSecond(at.amount, cycleTarget) : ownNow);
            row.Refresh();
        }
    }

    /// <summary>The switch moved: to per cycle or per second, mirrored by the check box.</summary>
    public void SelectChange(float value)
    {
        bool on = amplifybBox?.isPitchOn ?? false;
        if ((value == 0 && !on) || (value == 1 && on))
            return;
        Feedback.Ordinary();
        amplifybBox?.SetPitchOn(value == 1);
        Refresh(recipeId);
    }

    private bool OnBuildingState(BaseMessage message)
    {
        if (message is not BuildingStateMessgae m || m.state != BuildingMessage.scienceChange || deed == null)
            return false;
        CalculateInputOutputValue(recipeId);
        if (BuildingPanel.Instance is { IsDisplaying: true } panel)
            panel.Refresh();
        return false;
    }

    protected override void Update()
    {
        if (deed == null)
            return;
        deltaTime += Time.deltaTime;
        float k = Math.Min(1, deltaTime);
        color_a += ((isAmplify ? 1 : 0.2f) - color_a) * k;
        if (isAmplify ? color_a >= 0.999f : color_a <= 0.201f)
        {
            color_a = isAmplify ? 1 : 0.2f;
            isAmplify = !isAmplify;
            deltaTime = 0;
        }
        Pulse(consumeContainer);
        Pulse(outputContainer);
    }

    private void Pulse(BaseContainer? container)
    {
        if (container == null)
            return;
        for (int i = 0; i < container.Count; i++)
            (container[i] as ProductBar)?.Pulse(redligthSprite, color_a);
    }

    /// <summary>
    /// The grid of a plot's building: the switch (per cycle or per second) with its check box, the input section with
    /// its rows, the cycle time and the output rows, stacked in a column of <paramref name="width"/>.
    /// </summary>
    public static ProductGrid BuildFlows(GameObject parent, string name, float width)
    {
        RectTransform box = BuildingUi.FittedColumn(parent, name, width);
        ProductGrid grid = box.gameObject.AddComponent<ProductGrid>();
        Sprite plain = SpriteLibrary.Shared.Get("card");
        grid.redSprite = grid.redligthSprite = plain;

        // the head: the cycle time on the left, the switch's label and the switch on the right
        RectTransform head = UiKit.Box(box.gameObject, "Head", new Vector2(width, 44));
        head.gameObject.AddComponent<LayoutElement>().preferredHeight = 44;
        Layouts.Row(head.gameObject, 10, TextAnchor.MiddleLeft, new RectOffset(10, 10, 0, 0));
        const float switchWidth = 90, labelWidth = 110;
        grid.workingTimeText = HudKit.Text(head.gameObject, "WorkingTime", UiKit.CaptionSize, Palette.TextSecondary, new Vector2(width - 20 - switchWidth - labelWidth - 20, 40), Vector2.Zero, TextAnchor.MiddleLeft);
        RectTransform boxRt = UiKit.Box(head.gameObject, "AmplifyBox", new Vector2(labelWidth, 30));
        RectTransform sw = UiKit.Box(head.gameObject, "Switch", new Vector2(switchWidth, 36));
        grid.selectScrollbar = ToggleSlider.Build(sw);
        CheckBox check = boxRt.gameObject.AddComponent<CheckBox>();
        Text perSecond = HudKit.Text(UiKit.Stretched(boxRt.gameObject, CheckBox.PitchOnName).gameObject, "Label", UiKit.CaptionSize, Palette.Header, new Vector2(labelWidth, 30), Vector2.Zero, TextAnchor.MiddleRight);
        perSecond.text = Feedback.Format("lbl.PerSecond", string.Empty);
        Text perCycle = HudKit.Text(UiKit.Stretched(boxRt.gameObject, CheckBox.NotPitchOnName).gameObject, "Label", UiKit.CaptionSize, Palette.Header, new Vector2(labelWidth, 30), Vector2.Zero, TextAnchor.MiddleRight);
        perCycle.text = Feedback.Format("lbl.PerCycle", string.Empty);
        grid.amplifybBox = check;

        grid.SrcBarObject = Section(box.gameObject, "Inputs", width, out grid.consumeContainer);
        Section(box.gameObject, "Outputs", width, out grid.outputContainer);
        return grid;
    }

    private static GameObject Section(GameObject parent, string name, float width, out BaseContainer? container)
    {
        RectTransform rt = BuildingUi.FittedColumn(parent, name, width);
        container = rt.gameObject.AddComponent<BaseContainer>();
        ProductBar.BuildFlowRow(rt.gameObject, NAME + "0");
        return rt.gameObject;
    }

    private void RefreshRecipe()
    {
        if (recipe == null)
            return;
        IReadOnlyList<ProductAmount> ins = recipe.Inputs;
        IReadOnlyList<ProductAmount> outs = recipe.Outputs;
        ReSize(ins.Count + outs.Count);
        for (int i = 0; i < Count; i++)
        {
            if (this[i] is not ProductBar row)
                continue;
            bool isInput = i < ins.Count;
            row.country = country;
            row.InitData(recipe, isInput ? ins[i] : outs[i - ins.Count], isInput);
            row.Refresh();
        }
        SrcBarObject?.SetActive(ins.Count > 0);
        if (workingTimeText != null)
            workingTimeText.text = Feedback.Format("lbl.Seconds", recipe.cycleSeconds);

        // the list reads: marker, inputs, time, outputs
        int place = 0;
        if (SrcBarObject != null)
            SrcBarObject.transform.SetSiblingIndex(place++);
        for (int i = 0; i < Count; i++)
        {
            if (i == ins.Count && workingTimeText != null)
                workingTimeText.transform.SetSiblingIndex(place++);
            if (this[i] is { } row)
                row.transform.SetSiblingIndex(place++);
        }
        if (Count == ins.Count && workingTimeText != null)
            workingTimeText.transform.SetSiblingIndex(place);
    }
}
