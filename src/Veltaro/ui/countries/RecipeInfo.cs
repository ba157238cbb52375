/*
 * Shows whether recipes can run and what they consume and make. RecipeBar.Show colours an icon by
 * the rules in RecipeUsability; a tap on an open recipe hands the country, level recipe and star
 * count to the shared RecipeInfoPanel, which passes the recipe to its ProductGrid, and the grid
 * fills ProductBar rows for the inputs and outputs. The InitData methods only store values, so a
 * Refresh has to follow them, with country set before it. ProductInfoTips stands apart: it
 * animates text lines from its own Update once Init has been called.
 */
using System.Numerics;
using Veltaro.Buildings.Components;
using Veltaro.Engine;
using Veltaro.Engine.UI;
using Veltaro.UI.Components;

namespace Veltaro.Countries.Components;

/// <summary>Whether a recipe can run in a country: it is open and every input is being produced there.</summary>
public static class RecipeUsability
{
    /// <summary>
    /// A missing product counts as not produced, and so does a rate of zero or below.
    /// </summary>
    public static bool IsProduced(Product? product) => product != null && product.ProducePerMinute.Sign > 0;

    /// <summary>Every input of the recipe is produced (a recipe without inputs always is).</summary>
    public static bool InputsProduced(Recipe recipe)
    {
        foreach (ProductAmount input in recipe.Inputs)
        {
            // One input that is not produced settles the answer, so the remaining inputs are not
            // looked at.
            if (!IsProduced(input.Product))
                return false;
        }
        return true;
    }

    /// <summary>
    /// The null test has to come first, because the two later tests read the recipe.
    /// </summary>
    public static bool IsUsable(Recipe? recipe) => recipe != null && recipe.IsUnlocked && InputsProduced(recipe);
}

/// <summary>
/// A recipe icon of a factory row: white and bright while the recipe can run, grayed when it is open but its
/// inputs are not produced, a silhouette while it is still locked. A tap opens the recipe information.
/// </summary>
public sealed class RecipeBar : DisplayObject
{
    public FactoryLevelRecipe? recipeLevel;

    /// <summary>The factory's number of star grades.</summary>
    public int starCount;

    public Country? country;
    public Image? iconImage;
    public Image? bgImage;
    public GameObject? cannotUseObject;
    public Button? button;

    public static readonly Color UsableBackground = Color.White;
    public static readonly Color UnusableBackground = Color.Hex("#CFD8DC");

    public override void GameSetup()
    {
        base.GameSetup();
        CountryPanelKit.Bind(button, OnCilck);
    }

    /// <summary>
    /// Binds and redraws in one call, so callers need no separate Refresh. It does not set country,
    /// which the tap handler later passes on to the dialog.
    /// </summary>
    public void Show(FactoryLevelRecipe recipeLevel, int starCount)
    {
        this.recipeLevel = recipeLevel;
        this.starCount = starCount;
        Refresh();
    }

    public void Refresh()
    {
        // Hidden before the null check, so the overlay is off even when there is no recipe to
        // draw.
        cannotUseObject?.SetActive(false);
        Recipe? recipe = recipeLevel?.Recipe;
        if (recipe == null)
            return;
        bool unlocked = recipe.IsUnlocked;
        // A locked recipe is not usable even if its inputs are produced; the inputs are checked
        // only once it is open.
        bool usable = unlocked && RecipeUsability.InputsProduced(recipe);
        if (iconImage != null)
        {
            iconImage.sprite = recipe.GetIcon() ?? SpriteLibrary.Shared.Get(SpriteLibrary.PlaceholderName);
            // Being locked outranks missing inputs: locked gives the shadow material, open with an
            // unproduced input gives gray, and open with its inputs produced gives null, which
            // removes a material left by an earlier refresh.
            iconImage.material = !unlocked ? ResManager.GetShadowMaterial() : usable ? null : ResManager.GetGrayMaterial();
        }
        if (bgImage != null)
            bgImage.color = usable ? UsableBackground : UnusableBackground;
    }

    /// <summary>An open recipe shows its information; a locked one says at which star it opens.</summary>
    public void OnCilck()
    {
        Recipe? recipe = recipeLevel?.Recipe;
        // An unbound icon ignores the tap without sound or message.
        if (recipeLevel == null || recipe == null)
            return;
        // The lock is read again at the tap, so the answer follows the recipe's present state and
        // not the one last drawn.
        if (!recipe.IsUnlocked)
        {
            Tips.Show(CountryPanelKit.Format("recipe.NotUnlock", recipeLevel.star));
            return;
        }
        CountryPanelKit.Play(a => a.ordinaryClip);
        if (RecipeInfoPanel.Instance is not { } panel)
            return;
        // Country and recipe must both be in place before Refresh, which copies them down to the
        // rows; Show comes last so the dialog opens already filled.
        panel.country = country;
        panel.InitData(recipeLevel, starCount);
        panel.Refresh();
        panel.Show();
    }

    /// <summary>A square recipe button: a light tile with the recipe's icon.</summary>
    public static RecipeBar Build(GameObject parent, string name, float size)
    {
        RectTransform rt = UiKit.Box(parent, name, new Vector2(size, size));
        RecipeBar bar = rt.gameObject.AddComponent<RecipeBar>();
        Image bg = rt.gameObject.AddComponent<Image>();
        bg.sprite = SpriteLibrary.Shared.Get("card");
        bg.type = ImageType.Sliced;
        bar.bgImage = bg;
        bar.button = rt.gameObject.AddComponent<Button>();
        bar.button.targetGraphic = bg;
        // The icon is 12 units smaller than the tile and centred, which leaves a 6 unit margin on
        // each side: a size of 80 gives an icon of 68.
        bar.iconImage = CountryPanelKit.ImageAt(rt.gameObject, "Icon", null, new Vector2(size - 12, size - 12), Vector2.Zero);
        RectTransform cannot = UiKit.Stretched(rt.gameObject, "CannotUse");
        cannot.gameObject.AddComponent<Image>().color = Palette.Refusal.WithAlpha(0.35f);
        cannot.gameObject.SetActive(false);
        bar.cannotUseObject = cannot.gameObject;
        return bar;
    }
}

/// <summary>The recipe information dialog: name, icon, the star that opens it, and what it takes and makes per cycle.</summary>
public sealed class RecipeInfoPanel : CountryDialog<RecipeInfoPanel>
{
    public FactoryLevelRecipe? levelRecipe;
    public int starCount;
    public Country? country;
    public Text? nameText;
    public Image? iconImage;
    public StarGrid? starGrid;
    public ProductGrid? productGrid;

    protected override void GameSetup()
    {
        base.GameSetup();
        starGrid?.GameSetup();
        productGrid?.GameSetup();
    }

    /// <summary>
    /// Stores the values without drawing them; call Refresh afterwards.
    /// </summary>
    public void InitData(FactoryLevelRecipe levelRecipe, int starCount)
    {
        this.levelRecipe = levelRecipe;
        this.starCount = starCount;
    }

    public void Refresh()
    {
        Recipe? recipe = levelRecipe?.Recipe;
        // With nothing bound, the dialog keeps its previous contents.
        if (levelRecipe == null || recipe == null)
            return;
        if (nameText != null)
            nameText.text = recipe.Name;
        if (iconImage != null)
            iconImage.sprite = recipe.GetIcon() ?? SpriteLibrary.Shared.Get(SpriteLibrary.PlaceholderName);
        // The second argument is one less than the star count and is held at zero: 5 gives 4,
        // while 0 gives 0 instead of -1.
        starGrid?.Show(levelRecipe.star, Math.Max(0, starCount - 1), false);
        if (productGrid != null)
        {
            // The grid copies country into its rows during its own Refresh, so it is assigned
            // first.
            productGrid.country = country;
            productGrid.InitData(recipe);
            productGrid.Refresh();
        }
    }

    /// <summary>The dialog: a white card with the recipe's icon and name, its star row and the list of inputs and outputs.</summary>
    public static RecipeInfoPanel Build(GameObject? parent = null)
    {
        RecipeInfoPanel panel;
        using (EngineCore.BeginBuild())
        {
            (GameObject _, RectTransform card, Text title) = CountryPanelKit.Shell("RecipeInfoPanel", parent, new Vector2(600, 760), "recipe.InfoTitle", out panel);
            GameObject c = card.gameObject;
            // 380 is half of the card's height of 760, so top is that half less the header height.
            // The icon, name and stars are offset down from it; if the card height changes, this
            // number must change too.
            float top = 380 - UiKit.HeaderHeight;
            CountryPanelKit.ImageAt(c, "IconPad", SpriteLibrary.Shared.Get("plot_built"), new Vector2(150, 150), new Vector2(0, top - 90), Color.White.WithAlpha(0.6f));
            panel.iconImage = CountryPanelKit.ImageAt(c, "Icon", null, new Vector2(120, 120), new Vector2(0, top - 90));
            panel.nameText = CountryPanelKit.LabelAt(c, "Name", string.Empty, UiKit.AmountSize, Palette.Text, new Vector2(520, 44), new Vector2(0, top - 190));
            RectTransform stars = UiKit.Box(c, "StarsHolder", new Vector2(360, 48), new Vector2(0, top - 240));
            panel.starGrid = StarGrid.Build(stars.gameObject, "Stars", 40);

            RectTransform list = UiKit.Box(c, "Products", new Vector2(540, 360), new Vector2(0, -170));
            Image listBg = list.gameObject.AddComponent<Image>();
            listBg.sprite = SpriteLibrary.Shared.Get("card");
            listBg.type = ImageType.Sliced;
            listBg.color = Color.Hex("#F5F7FA");
            var column = list.gameObject.AddComponent<VerticalLayoutGroup>();
            column.padding = new RectOffset(12, 12, 10, 10);
            column.spacing = 6;
            column.childAlignment = TextAnchor.UpperCenter;
            column.childControlWidth = true;
            column.childControlHeight = false;
            column.childForceExpandWidth = true;
            ProductGrid grid = list.gameObject.AddComponent<ProductGrid>();
            panel.productGrid = grid;
            grid.SrcBarObject = CountryPanelKit.LabelAt(list.gameObject, "Inputs", CountryPanelKit.Text("recipe.Inputs"), UiKit.CaptionSize, Palette.TextSecondary, new Vector2(500, 32), Vector2.Zero, TextAnchor.MiddleLeft).gameObject;
            grid.SrcBarObject.AddComponent<LayoutElement>().preferredHeight = 32;
            CountryPanelKit.Localise(grid.SrcBarObject.GetComponent<Text>()!, "recipe.Inputs");
            // The list is built with a single row; ProductGrid.Refresh later asks ReSize for as
            // many as the recipe needs.
            ProductBar.Build(list.gameObject, BaseContainer.NAME + "0");
            // Created after the first row, but this order is not final: Refresh moves the time
            // line to sit between inputs and outputs.
            grid.workingTimeText = CountryPanelKit.LabelAt(list.gameObject, "WorkingTime", string.Empty, UiKit.BodySize, Palette.Header, new Vector2(500, 40), Vector2.Zero);
            grid.workingTimeText.gameObject.AddComponent<LayoutElement>().preferredHeight = 40;
            _ = title;
        }
        return panel;
    }
}

/// <summary>The inputs and outputs of a recipe: the inputs marker, the input rows, the cycle time, then the output rows.</summary>
public sealed class ProductGrid : BaseContainer
{
    public Recipe? recipe;
    public Country? country;

    /// <summary>The marker above the inputs.</summary>
    public GameObject? SrcBarObject;

    public Text? workingTimeText;

    public void InitData(Recipe recipe) => this.recipe = recipe;

    public void Refresh()
    {
        if (recipe == null)
            return;
        IReadOnlyList<ProductAmount> inputs = recipe.Inputs;
        IReadOnlyList<ProductAmount> outputs = recipe.Outputs;
        // Both sides share one run of rows, so 2 inputs and 1 output ask for 3 rows.
        ReSize(inputs.Count + outputs.Count);
        for (int i = 0; i < Count; i++)
        {
            if (this[i] is not ProductBar row)
                continue;
            bool isInput = i < inputs.Count;
            row.country = country;
            // Outputs start where the inputs end, hence the subtraction: with 2 inputs, row 2
            // shows outputs[0]. The last argument tells the row which usability rule applies to
            // it.
            row.InitData(recipe, isInput ? inputs[i] : outputs[i - inputs.Count], isInput);
            row.Refresh();
        }
        // The marker is hidden when there are no inputs, yet it still takes the first sibling
        // index below.
        SrcBarObject?.SetActive(inputs.Count > 0);
        if (workingTimeText != null)
            workingTimeText.text = CountryPanelKit.Format("lbl.Seconds", recipe.cycleSeconds);

        // the list reads: marker, inputs, time, outputs
        int place = 0;
        if (SrcBarObject != null)
            SrcBarObject.transform.SetSiblingIndex(place++);
        // Indexes are handed out in reading order through place. With 2 inputs and 1 output the
        // marker gets 0, the inputs 1 and 2, the time 3 and the output 4.
        for (int i = 0; i < Count; i++)
        {
            // Reached just before the first output is placed. With no inputs this happens at i =
            // 0, so the time line comes directly after the marker.
            if (i == inputs.Count && workingTimeText != null)
                workingTimeText.transform.SetSiblingIndex(place++);
            if (this[i] is { } row)
                row.transform.SetSiblingIndex(place++);
        }
        // A recipe without outputs never meets the test inside the loop, so the time line is put
        // after the last input here.
        if (Count == inputs.Count && workingTimeText != null)
            workingTimeText.transform.SetSiblingIndex(place);
    }
}

/// <summary>One input or output of a recipe: icon, name and amount per cycle, dimmed when it cannot be had.</summary>
public sealed class ProductBar : DisplayObject
{
    public Recipe? recipe;
    public ProductAmount? productAmount;
    public bool isMaterial;
    public Country? country;
    public Text? nameText;
    public Image? iocnImage;
    public Image? bgImage;
    public Text? countText;
    public GameObject? cannotUseObject;

    public static readonly Color UsableBackground = Color.White;
    public static readonly Color UnusableBackground = Color.Hex("#CFD8DC");

    /// <summary>
    /// Only stores the values; Refresh draws them. isMaterial is true for an input and false for an
    /// output.
    /// </summary>
    public void InitData(Recipe recipe, ProductAmount productAmount, bool isMaterial)
    {
        this.recipe = recipe;
        this.productAmount = productAmount;
        this.isMaterial = isMaterial;
    }

    /// <summary>The product is open and, as an input, produced; as an output, every input of the recipe is produced.</summary>
    public bool IsUsable
    {
        get
        {
            Product? p = productAmount?.Product;
            if (p == null || recipe == null || !p.IsUnlocked)
                return false;
            // An input is judged by its own production, an output by the inputs of the whole
            // recipe. If one of two inputs has a rate of zero, that input and the outputs are
            // dimmed while the other input stays bright, provided its product is open.
            return isMaterial ? RecipeUsability.IsProduced(p) : RecipeUsability.InputsProduced(recipe);
        }
    }

    public void Refresh()
    {
        Product? p = productAmount?.Product;
        if (productAmount == null || p == null)
            return;
        // Worked out once, so the background and the icon material agree within one refresh.
        bool usable = IsUsable;
        if (nameText != null)
            nameText.text = p.Name;
        if (countText != null)
            countText.text = productAmount.amount.Symbolize(2);
        if (bgImage != null)
            bgImage.color = usable ? UsableBackground : UnusableBackground;
        if (iocnImage != null)
        {
            iocnImage.sprite = p.GetIcon() ?? SpriteLibrary.Shared.Get(SpriteLibrary.PlaceholderName);
            iocnImage.material = usable ? null : ResManager.GetGrayMaterial();
            // The icon and the lock share one box and take opposite states, so a locked product
            // shows the lock in place of its icon.
            iocnImage.gameObject.SetActive(p.IsUnlocked);
        }
        cannotUseObject?.SetActive(!p.IsUnlocked);
    }

    /// <summary>
    /// Used for both the row's own size and its preferred layout height, which keeps the two equal.
    /// </summary>
    public const float RowHeight = 64f;

    /// <summary>A row: a tile with the product's icon (or a lock while it is not open), its name and its amount.</summary>
    public static ProductBar Build(GameObject parent, string name)
    {
        RectTransform rt = UiKit.Box(parent, name, new Vector2(500, RowHeight));
        rt.gameObject.AddComponent<LayoutElement>().preferredHeight = RowHeight;
        ProductBar bar = rt.gameObject.AddComponent<ProductBar>();
        Image bg = rt.gameObject.AddComponent<Image>();
        bg.sprite = SpriteLibrary.Shared.Get("card");
        bg.type = ImageType.Sliced;
        bg.raycastTarget = false;
        bar.bgImage = bg;
        RectTransform iconBox = UiKit.Box(rt.gameObject, "IconBox", new Vector2(52, 52), new Vector2(36, 0), new Vector2(0, 0.5f));
        bar.iocnImage = CountryPanelKit.ImageAt(iconBox.gameObject, "Icon", null, new Vector2(52, 52), Vector2.Zero);
        bar.cannotUseObject = CountryPanelKit.ImageAt(iconBox.gameObject, "Locked", SpriteLibrary.Shared.Get("lock"), new Vector2(44, 44), Vector2.Zero).gameObject;
        // The lock starts hidden; Refresh decides whether it is shown once a product is bound.
        bar.cannotUseObject.SetActive(false);
        bar.nameText = CountryPanelKit.LabelAt(rt.gameObject, "Name", string.Empty, UiKit.BodySize, Palette.Text, new Vector2(280, 50), new Vector2(-40, 0), TextAnchor.MiddleLeft);
        bar.countText = CountryPanelKit.LabelAt(rt.gameObject, "Count", string.Empty, UiKit.AmountSize, Palette.Text, new Vector2(120, 50), new Vector2(180, 0), TextAnchor.MiddleRight);
        return bar;
    }
}

/// <summary>
/// A text that plays a list of lines one after the other: each rises <see cref="UP_DISTANCE"/> above the rest
/// place, easing a tenth of the way every frame, then the next line starts from the rest place.
/// </summary>
public sealed class ProductInfoTips : Component
{
    /// <summary>
    /// Height each line climbs, in local position units, measured from the rest place.
    /// </summary>
    public const float UP_DISTANCE = 100f;

    public Text? tipsText;
    public List<string> tips = new();
    /// <summary>
    /// The rest place, x and y. Both at zero means not yet known, and Init then reads them from the
    /// transform.
    /// </summary>
    public float x;
    public float y;

    /// <summary>The current height.</summary>
    public float value;

    /// <summary>
    /// Position in tips of the line now playing; it moves on when that line's rise ends.
    /// </summary>
    public int index;
    public bool isPaly;

    /// <summary>
    /// Starts the list from its first line, also when another list is still playing. A null or
    /// empty list leaves nothing playing and hides the text.
    /// </summary>
    public void Init(List<string> tips)
    {
        // The list is kept by reference, so later changes the caller makes to it are seen by
        // Update.
        this.tips = tips ?? new List<string>();
        index = 0;
        tipsText ??= GetComponent<Text>() ?? GetComponentInChildren<Text>(includeInactive: true);
        // Once a rest place other than (0, 0) is known it is kept, so a call made in the middle of
        // a rise does not take the raised height as the new rest place.
        if (x == 0 && y == 0)
        {
            Vector3 p = transform.localPosition;
            x = p.X;
            y = p.Y;
        }
        value = y;
        Place();
        isPaly = this.tips.Count > 0;
        if (tipsText != null)
        {
            tipsText.gameObject.SetActive(isPaly);
            if (isPaly)
                tipsText.text = this.tips[0];
        }
    }

    protected override void Update()
    {
        if (!isPaly)
            return;
        // Guards the read of tips[index] below, for example when the shared list has become
        // shorter since Init.
        if (index >= tips.Count)
        {
            Stop();
            return;
        }
        if (tipsText != null)
        {
            tipsText.gameObject.SetActive(true);
            tipsText.text = tips[index];
        }
        float goal = y + UP_DISTANCE;
        // The remaining gap shrinks by a tenth per call: 100, 90, 81 and so on. The pace therefore
        // follows the number of frames, not elapsed time.
        value += (goal - value) * 0.1f;
        // Easing by a fraction only creeps towards the goal, so a gap of 2 or less counts as
        // arrival. From a gap of 100 that takes 38 updates.
        if (MathF.Abs(goal - value) <= 2f)
        {
            // Back to the rest height for the next line, whose text is written by the next Update.
            value = y;
            index++;
            if (index >= tips.Count)
            {
                Stop();
                return;
            }
        }
        Place();
    }

    /// <summary>
    /// Returns the text to its rest place before hiding it; clearing isPaly makes later updates
    /// return at once until Init starts a new list.
    /// </summary>
    private void Stop()
    {
        value = y;
        Place();
        isPaly = false;
        tipsText?.gameObject.SetActive(false);
    }

    private void Place()
    {
        // Only x and the height are driven from here; the z position is carried over unchanged.
        Vector3 p = transform.localPosition;
        transform.localPosition = new Vector3(x, value, p.Z);
    }
}
