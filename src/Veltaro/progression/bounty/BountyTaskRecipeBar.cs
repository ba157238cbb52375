/*
 * The panel assigns taskRely and calls Refresh on each pass. Refresh works in three layers: a new
 * requirement object rewrites the pictures, names and product lists, a change in its flags
 * rewrites the marks, and the product bars are refreshed each time. Fill only assigns products to
 * the bars; their pictures appear when RefreshProducts runs afterwards, so that order has to stay.
 */
namespace Veltaro.Bounty.Components;

/// <summary>
/// One requirement of the picked bounty task: the factory's picture (greyed while no plot runs it) and name, the
/// recipe's inputs and outputs, and a tick once a plot runs the recipe (or the task is collected).
/// </summary>
public sealed class BountyTaskRecipeBar : DisplayObject
{
    /// <summary>
    /// The panel multiplies this height by four to size its list of rows.
    /// </summary>
    public static readonly Vector2 Size = new(620, 104);

    public float maxImageSize = 80;
    [NotAuthored]
    public BountyTaskRely? taskRely;
    public BaseContainer? inputLayoutGroup;
    public BaseContainer? outputLayoutGroup;
    public Image? factoryImage;
    public Text? factoryNameText;
    public GameObject? lineObject;
    public GameObject? effectObject;

    private BountyTaskRely? _shownRely;
    /// <summary>
    /// -1 is no possible flag value, so the next Refresh sets the greying and the tick.
    /// </summary>
    private int _shownState = -1;

    public override void GameSetup()
    {
        base.GameSetup();
        inputLayoutGroup?.GameSetup();
        outputLayoutGroup?.GameSetup();
    }

    /// <summary>The next refresh writes everything again (the language changed).</summary>
    public void Invalidate()
    {
        _shownRely = null;
        _shownState = -1;
    }

    /// <summary>Shows the requirement; pictures, names and product rows change only with the requirement, the marks with its flags.</summary>
    public void Refresh()
    {
        BountyTaskRely? rely = taskRely;
        if (rely == null)
            return;
        if (!ReferenceEquals(rely, _shownRely))
        {
            _shownRely = rely;
            // The new requirement may have the same flags as the last one; resetting the state
            // makes sure its marks are still written over the new picture.
            _shownState = -1;
            if (factoryImage != null)
                Utils.LimitImage(factoryImage, rely.Factory?.GetIcon(), maxImageSize);
            if (factoryNameText != null)
                factoryNameText.text = rely.Factory?.Name ?? string.Empty;
            Fill(inputLayoutGroup, rely.Recipe?.Inputs);
            Fill(outputLayoutGroup, rely.Recipe?.Outputs);
        }
        // Packs the flags into one number so that a single comparison finds a change: a running
        // factory without the recipe gives 1, with the recipe 1 + 2 = 3, and a collected task with
        // no such factory 2 + 4 = 6.
        int state = (rely.isHolBuilding ? 1 : 0) | (rely.isFinish || rely.isCoerceFinish ? 2 : 0) | (rely.isCoerceFinish ? 4 : 0);
        if (state != _shownState)
        {
            _shownState = state;
            // Only the factory flag counts here, so a collected requirement can show its tick
            // beside a grey factory.
            Utils.SetGray(factoryImage, !rely.isHolBuilding);
            effectObject?.SetActive(rely.isFinish || rely.isCoerceFinish);
        }
        // Kept outside the state check because a product's rate can rise or fall while the
        // requirement's flags stay the same. The bars skip the write themselves if nothing
        // changed.
        RefreshProducts(inputLayoutGroup, rely.isCoerceFinish);
        RefreshProducts(outputLayoutGroup, rely.isCoerceFinish);
    }

    private void Fill(BaseContainer? group, IReadOnlyList<ProductAmount>? amounts)
    {
        if (group == null)
            return;
        // A missing recipe counts as zero entries, which resizes the group to 0; the loop is then
        // skipped and amounts is not touched.
        int n = amounts?.Count ?? 0;
        group.ReSize(n);
        for (int i = 0; i < n; i++)
        {
            // An id that gives no Product leaves null in the bar, and the bar's Refresh then
            // returns at once.
            if (group[i] is BountyTaskProductBar bar)
                bar.product = Sample.ItemManager?.Get(amounts![i].productId) as Product;
        }
    }

    private static void RefreshProducts(BaseContainer? group, bool coerce)
    {
        if (group == null)
            return;
        for (int i = 0; i < group.Count; i++)
        {
            if (group[i] is BountyTaskProductBar bar)
            {
                // Set before the bar's Refresh, which reads it to decide on grey.
                bar.isCoerceFinish = coerce;
                bar.Refresh();
            }
        }
    }

    /// <summary>The row template: picture and name at the left, inputs, an arrow and outputs, the tick and the separator.</summary>
    public static BountyTaskRecipeBar Build(GameObject parent, string name)
    {
        RectTransform rt = UiKit.Box(parent, name, Size);
        LayoutElement le = rt.gameObject.AddComponent<LayoutElement>();
        le.preferredWidth = Size.X;
        le.preferredHeight = Size.Y;
        BountyTaskRecipeBar bar = rt.gameObject.AddComponent<BountyTaskRecipeBar>();
        // The parts share the 620 width by fixed centres measured from the left: inputs at 290
        // cover 215 to 365, the arrow at 385 covers 365 to 405, and outputs at 480 cover 405 to
        // 555. The tick, 30 in from the right edge, covers 566 to 614. Widening one part means
        // moving its neighbours.
        Image factory = UiKit.Box(rt.gameObject, "Factory", new Vector2(80, 80), new Vector2(58, 10), new Vector2(0, 0.5f)).gameObject.AddComponent<Image>();
        factory.preserveAspect = true;
        factory.raycastTarget = false;
        bar.factoryImage = factory;
        RectTransform nameBox = UiKit.Box(rt.gameObject, "FactoryName", new Vector2(150, 26), new Vector2(58 + 20, -40), new Vector2(0, 0.5f));
        bar.factoryNameText = UiKit.Label(nameBox.gameObject, "Text", string.Empty, UiKit.CaptionSize, Palette.Text);

        bar.inputLayoutGroup = ProductRow(rt.gameObject, "Inputs", new Vector2(290, 0));
        RectTransform arrowBox = UiKit.Box(rt.gameObject, "Arrow", new Vector2(40, 40), new Vector2(385, 0), new Vector2(0, 0.5f));
        UiKit.Label(arrowBox.gameObject, "Text", "\u00BB", UiKit.TitleSize, Palette.TextSecondary).raycastTarget = false;
        bar.outputLayoutGroup = ProductRow(rt.gameObject, "Outputs", new Vector2(480, 0));

        Image tick = UiKit.Box(rt.gameObject, "Done", new Vector2(48, 48), new Vector2(-30, 0), new Vector2(1, 0.5f)).gameObject.AddComponent<Image>();
        tick.sprite = SpriteLibrary.Shared.Get("task_done");
        tick.preserveAspect = true;
        tick.raycastTarget = false;
        // Hidden until a Refresh finds the requirement met or the task collected.
        tick.gameObject.SetActive(false);
        bar.effectObject = tick.gameObject;

        RectTransform line = UiKit.Box(rt.gameObject, "Line", new Vector2(Size.X - 40, 2), new Vector2(0, 1), new Vector2(0.5f, 0));
        Image li = line.gameObject.AddComponent<Image>();
        li.color = Color.Hex("#CFD8DC");
        li.raycastTarget = false;
        bar.lineObject = line.gameObject;
        return bar;
    }

    private static BaseContainer ProductRow(GameObject parent, string name, Vector2 centre)
    {
        RectTransform row = UiKit.Box(parent, name, new Vector2(150, 70), centre, new Vector2(0, 0.5f));
        var h = row.gameObject.AddComponent<HorizontalLayoutGroup>();
        h.spacing = 6;
        h.childAlignment = TextAnchor.MiddleCenter;
        // With control and expansion off, the bars keep their own 64 × 64 size and stay together
        // in the middle. Two bars take 64 + 6 + 64 = 134 of the 150 width.
        h.childControlWidth = false;
        h.childControlHeight = false;
        h.childForceExpandWidth = false;
        h.childForceExpandHeight = false;
        BaseContainer group = row.gameObject.AddComponent<BaseContainer>();
        BountyTaskProductBar.Build(row.gameObject, BaseContainer.NAME + "0");
        return group;
    }
}
