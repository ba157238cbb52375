using System.Globalization;
using System.Numerics;
using Veltaro.Engine;
using Veltaro.Engine.UI;
using Veltaro.UI.Components;

namespace Veltaro.Buildings.Components;

/// <summary>
/// The recipes of the building dialog's information tab: one button per recipe of the factory's table, and the
/// selected recipe (the building's current one after binding) with its inputs and outputs per cycle at the
/// building's star and level and its cycle time. Tapping the current or a locked recipe previews it; tapping
/// another open one switches the building to it, after a question when some product of the country would be left
/// without a maker. The amounts are a snapshot taken by <see cref="CalculateInputOutputValue"/> under the country's
/// economy lock; <see cref="Refresh"/> only draws it.
/// </summary>
public class RecipeGrid : DisplayObject
{
    public Deed? deed;

    /// <summary>The recipe shown (the building's current one after binding).</summary>
    public int recipeId;

    public Text? recipeNameText;

    /// <summary>The input section (its caption and rows); hidden for a recipe without inputs.</summary>
    public GameObject? SrcBarObject;

    /// <summary>The arrow from the inputs to the outputs (shown with the inputs).</summary>
    public GameObject? arrowObject;

    /// <summary>The output section; centred when there are no inputs.</summary>
    public RectTransform? outputsRect;

    public BaseContainer? consumeContainer;
    public BaseContainer? outputContainer;
    public Text? workingTimeText;

    /// <summary>One <see cref="RecipeBar"/> per entry of the factory's recipe table.</summary>
    public BaseContainer? recipeContainer;

    /// <summary>The caption under the row; its parent is the caption area, shown only while the selected recipe is not the current one.</summary>
    public Text? recipeTipsText;

    /// <summary>The amounts of one cycle as last computed; read only.</summary>
    public RecipeData amounts { get; private set; } = new();

    private bool _setUp;
    private float _outputsX;

    public override void GameSetup()
    {
        base.GameSetup();
        if (_setUp)
            return;
        _setUp = true;
        _outputsX = outputsRect?.anchoredPosition.X ?? 0;
        consumeContainer?.GameSetup();
        outputContainer?.GameSetup();
        recipeContainer?.GameSetup();
    }

    protected override void OnCloned(Component source)
    {
        base.OnCloned(source);
        _setUp = false;
        amounts = new RecipeData();
    }

    /// <summary>Binds the grid to a plot: the building's current recipe is selected and its amounts computed.</summary>
    public void InitData(Deed deed)
    {
        this.deed = deed;
        recipeId = deed.building.recipeId;
        CalculateInputOutputValue(recipeId);
    }

    /// <summary>Selects a recipe of the building and computes its amounts.</summary>
    public void SetRecipe(int id)
    {
        recipeId = id;
        CalculateInputOutputValue(id);
        Refresh();
    }

    /// <summary>
    /// Computes one cycle of the recipe at the building's star and level now. The production step changes the
    /// building and the country's factors from its own thread, so the computation holds the country's lock and
    /// the result is kept as one value for the drawing.
    /// </summary>
    public void CalculateInputOutputValue(int recipeId)
    {
        this.recipeId = recipeId;
        Building? b = deed?.building;
        if (b == null || !b.IsConstructed)
        {
            amounts = new RecipeData();
            return;
        }
        ICountryEconomy? c = b.country;
        lock (c?.EconomyLock ?? b)
            amounts = b.CalculateRecipeInputOutput(Game.GetTimeMillis(), recipeId, b.star, b.level);
    }

    /// <summary>Draws the kept amounts: the recipe's name and icon, one row per input and output, the cycle time.</summary>
    public void Refresh()
    {
        GameSetup();
        Recipe? recipe = Sample.ItemManager?.Get(recipeId) as Recipe;
        if (recipeNameText != null)
            recipeNameText.text = recipe?.Name ?? string.Empty;
        RefreshRecipes();
        RecipeData data = amounts;
        Fill(consumeContainer, data.consume);
        Fill(outputContainer, data.outputs);
        bool inputs = data.consume.Count > 0;
        SrcBarObject?.SetActive(inputs);
        arrowObject?.SetActive(inputs);
        if (outputsRect != null)
            outputsRect.anchoredPosition = new Vector2(inputs ? Math.Abs(_outputsX) : 0, outputsRect.anchoredPosition.Y);
        if (workingTimeText != null)
            workingTimeText.text = BuildingUi.Format("lbl.Seconds", SecondsText(data.cycleTime));
    }

    /// <summary>The recipe buttons, the selected one framed, and the caption while a recipe other than the current one is selected.</summary>
    private void RefreshRecipes()
    {
        Building? b = deed?.building;
        FactoryLevelRecipe[] entries = b?.factory?.levelRecipes ?? [];
        if (recipeContainer != null && deed != null)
        {
            recipeContainer.ReSize(entries.Length);
            for (int i = 0; i < entries.Length; i++)
            {
                if (recipeContainer[i] is not RecipeBar row)
                    continue;
                row.Show(deed, entries[i], this);
                row.SetPitchOnState(entries[i].recipeId == recipeId);
            }
        }
        FactoryLevelRecipe? selected = Array.Find(entries, e => e.recipeId == recipeId);
        bool other = b != null && selected != null && recipeId != b.recipeId;
        if (recipeTipsText != null)
        {
            recipeTipsText.transform.parent?.gameObject.SetActive(other);
            if (other)
                recipeTipsText.text = b!.star < selected!.star ? BuildingUi.Format("buildingui.RecipeInfo", selected.star) : BuildingUi.Text("buildingui.MaybeUnlockRecipe");
        }
    }

    /// <summary>
    /// A tap on a recipe button: an open recipe other than the current one switches at once, or after the question
    /// naming the products that would be left without a maker (the switch only on OK); any other only previews.
    /// </summary>
    public void OnClickChangeRecipe(RecipeBar bar)
    {
        BuildingUi.Play(a => a.tabClip);
        FactoryLevelRecipe? entry = bar.levelRecipe;
        Building? b = deed?.building;
        if (entry == null || b == null || !b.IsConstructed)
            return;
        if (!bar.IsOpen || bar.IsCurrent)
        {
            SetRecipe(entry.recipeId);
            return;
        }
        List<Product> shortList = b.RecipeSwitchInfo(entry.recipeId);
        if (shortList.Count == 0)
        {
            ChangeRecipe(entry.recipeId);
            return;
        }
        var names = new System.Text.StringBuilder();
        foreach (Product p in shortList)
            names.Append(p.Name).Append(' ');
        int id = entry.recipeId;
        Deed shown = deed!;
        string question = BuildingUi.Format("recipeui.UseTips", names.ToString());
        if (GeneralDialog.Instance is not { } dialog)
        {
            GameDebug.LogError("RecipeGrid: no message box to ask before switching to recipe " + id + "; nothing switched");
            SetRecipe(id);
            return;
        }
        dialog.ShowConfirm(question, r =>
        {
            if (r == GeneralDialog.Result.OK && ReferenceEquals(deed, shown))
                ChangeRecipe(id);
        });
    }

    /// <summary>Switches the building to the recipe, saves, shows it selected and says so.</summary>
    public void ChangeRecipe(int id)
    {
        Building? b = deed?.building;
        if (b == null)
            return;
        RecipeChangeOutcome outcome = b.ChangeRecipe(id);
        if (!outcome.Done)
        {
            if (outcome.Refusal != ActionRefusal.AlreadyDone)
                Feedback.Refuse();
            return;
        }
        SetRecipe(id);
        GameManager.SafeQueueMessage(new BuildingStateMessgae(deed!.sid, BuildingMessage.recipeChange));
        PreferencesFactory.Save();
        BuildingUi.Tell(BuildingUi.Format("recipe.ChangeSuccess", outcome.Recipe?.Name ?? string.Empty));
    }

    private static void Fill(BaseContainer? container, List<ProductAmount> list)
    {
        if (container == null)
            return;
        container.ReSize(list.Count);
        for (int i = 0; i < list.Count; i++)
        {
            if (container[i] is RecipeAmountBar row)
                row.InitData(list[i]);
        }
    }

    /// <summary>A cycle length in milliseconds as seconds with up to two decimals ("2.5").</summary>
    public static string SecondsText(long milliseconds) =>
        (Math.Max(milliseconds, 0) / 1000m).ToString("0.##", CultureInfo.InvariantCulture);

    /// <summary>
    /// Builds the grid: the recipe's icon and name, the input rows, an arrow, the output rows and the cycle time,
    /// on a light panel of <paramref name="size"/>.
    /// </summary>
    public static RecipeGrid Build(GameObject parent, string name, Vector2 size, Vector2 position)
    {
        RectTransform box = BuildingUi.Inset(parent, name, size, position);
        RecipeGrid grid = box.gameObject.AddComponent<RecipeGrid>();
        float top = size.Y / 2;
        RectTransform recipes = UiKit.Box(box.gameObject, "Recipes", new Vector2(200, 60), new Vector2(-size.X / 2 + 112, top - 38));
        var recipeRow = recipes.gameObject.AddComponent<HorizontalLayoutGroup>();
        recipeRow.spacing = 8;
        recipeRow.childAlignment = TextAnchor.MiddleLeft;
        grid.recipeContainer = recipes.gameObject.AddComponent<BaseContainer>();
        RecipeBar.Build(recipes.gameObject, BaseContainer.NAME + "0", 58);
        grid.recipeNameText = BuildingUi.Label(box.gameObject, "RecipeName", new Vector2(size.X - 380, 44), new Vector2(10, top - 38), string.Empty, UiKit.BodySize, Palette.Text, TextAnchor.MiddleLeft);
        grid.workingTimeText = BuildingUi.Label(box.gameObject, "WorkingTime", new Vector2(140, 40), new Vector2(size.X / 2 - 86, top - 36), string.Empty, UiKit.CaptionSize, Palette.TextSecondary, TextAnchor.MiddleRight);

        float rowY = top - 36 - 90;
        RectTransform inputs = UiKit.Box(box.gameObject, "Inputs", new Vector2(size.X / 2 - 50, 100), new Vector2(-size.X / 4 - 10, rowY));
        grid.SrcBarObject = inputs.gameObject;
        grid.consumeContainer = Row(inputs.gameObject, "ConsumeContainer");
        grid.arrowObject = BuildingUi.Label(box.gameObject, "Arrow", new Vector2(60, 60), new Vector2(0, rowY), "\u2192", UiKit.TitleSize, Palette.Primary).gameObject;
        RectTransform outputs = UiKit.Box(box.gameObject, "Outputs", new Vector2(size.X / 2 - 50, 100), new Vector2(size.X / 4 + 10, rowY));
        grid.outputsRect = outputs;
        grid.outputContainer = Row(outputs.gameObject, "OutputContainer");
        RectTransform caption = UiKit.Box(box.gameObject, "RecipeTips", new Vector2(size.X - 20, 30), new Vector2(0, -size.Y / 2 + 17));
        grid.recipeTipsText = BuildingUi.Label(caption.gameObject, "Text", new Vector2(size.X - 20, 30), Vector2.Zero, string.Empty, UiKit.CaptionSize, Palette.Primary);
        return grid;
    }

    private static BaseContainer Row(GameObject parent, string name)
    {
        RectTransform row = UiKit.Stretched(parent, name);
        var layout = row.gameObject.AddComponent<HorizontalLayoutGroup>();
        layout.spacing = 8;
        layout.childAlignment = TextAnchor.MiddleCenter;
        BaseContainer container = row.gameObject.AddComponent<BaseContainer>();
        RecipeAmountBar.Build(row.gameObject, BaseContainer.NAME + "0");
        return container;
    }
}
