namespace Veltaro.Buildings.Components;

/// <summary>
/// The recipes of the building dialog's information tab: one button per recipe of the factory's table, the name of
/// the selected recipe (the building's current one after binding), and under them the product flows of the
/// selected recipe (<see cref="ProductGrid"/>). Tapping the current or a locked recipe previews it; tapping another
/// open one switches the building to it, after a question when some product of the country would be left without
/// a maker. The country's flows are a snapshot taken by <see cref="CalculateInputOutputValue"/>; <see cref="Refresh"/>
/// only draws.
/// </summary>
public class RecipeGrid : DisplayObject
{
    public Deed? deed;

    /// <summary>The recipe shown (the building's current one after binding).</summary>
    public int recipeId;

    public Text? recipeNameText;

    /// <summary>One <see cref="RecipeBar"/> per entry of the factory's recipe table.</summary>
    public BaseContainer? recipeContainer;

    /// <summary>The caption under the row; its parent is the caption area, shown only while the selected recipe is not the current one.</summary>
    public Text? recipeTipsText;

    /// <summary>The selected recipe's inputs and outputs with the building's and the country's flows.</summary>
    public ProductGrid? productGrid;

    protected override void SetUpOnce()
    {
        recipeContainer?.GameSetup();
        productGrid?.GameSetup();
    }

    /// <summary>Binds the grid to a plot: the building's current recipe is selected and its flows computed.</summary>
    public void InitData(Deed deed)
    {
        GameSetup();
        this.deed = deed;
        recipeId = deed.building.recipeId;
        productGrid?.InitData(deed, recipeId);
    }

    /// <summary>Selects a recipe of the building, computes its flows and draws it.</summary>
    public void SetRecipe(int id)
    {
        CalculateInputOutputValue(id);
        Refresh();
    }

    /// <summary>Selects the recipe and takes the country's flows of its products afresh (under the country's lock).</summary>
    public void CalculateInputOutputValue(int recipeId)
    {
        this.recipeId = recipeId;
        productGrid?.CalculateInputOutputValue(recipeId);
    }

    /// <summary>Draws the recipe buttons, the selected recipe's name and its flows.</summary>
    public void Refresh()
    {
        GameSetup();
        Recipe? recipe = Sample.ItemManager?.Get(recipeId) as Recipe;
        if (recipeNameText != null)
            recipeNameText.text = recipe?.Name ?? string.Empty;
        RefreshRecipes();
        productGrid?.Refresh(recipeId);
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
                recipeTipsText.text = b!.star < selected!.star ? Feedback.Format("buildingui.RecipeInfo", selected.star) : Feedback.Text("buildingui.MaybeUnlockRecipe");
        }
    }

    /// <summary>
    /// A tap on a recipe button: an open recipe other than the current one switches at once, or after the question
    /// naming the products that would be left without a maker (the switch only on OK); any other only previews.
    /// </summary>
    public void OnClickChangeRecipe(RecipeBar bar)
    {
        Feedback.Sound(a => a.tabClip);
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
        string question = Feedback.Format("recipeui.UseTips", names.ToString());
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
        Feedback.Say(Feedback.Format("recipe.ChangeSuccess", outcome.Recipe?.Name ?? string.Empty));
    }

    /// <summary>A cycle length in milliseconds as seconds with up to two decimals ("2.5").</summary>
    public static string SecondsText(long milliseconds) =>
        (Math.Max(milliseconds, 0) / 1000m).ToString("0.##", CultureInfo.InvariantCulture);

    /// <summary>
    /// Builds the grid as a column of <paramref name="width"/>: the recipe buttons beside the selected recipe's
    /// name, the caption, then the product flows. Its height follows what it shows.
    /// </summary>
    public static RecipeGrid Build(GameObject parent, string name, float width)
    {
        RectTransform box = BuildingUi.FittedColumn(parent, name, width);
        RecipeGrid grid = box.gameObject.AddComponent<RecipeGrid>();

        RectTransform head = UiKit.Box(box.gameObject, "Head", new Vector2(width, 64));
        head.gameObject.AddComponent<LayoutElement>().preferredHeight = 64;
        // the recipe buttons' widths, the name takes the rest
        Layouts.Row(head.gameObject, 12, TextAnchor.MiddleLeft, new RectOffset(10, 10, 0, 0), controlWidth: true);
        RectTransform recipes = UiKit.Box(head.gameObject, "Recipes", new Vector2(10, 60));
        Layouts.Row(recipes.gameObject, 8, TextAnchor.MiddleLeft);
        grid.recipeContainer = recipes.gameObject.AddComponent<BaseContainer>();
        RecipeBar.Build(recipes.gameObject, BaseContainer.NAME + "0", 58);
        grid.recipeNameText = BuildingUi.Label(head.gameObject, "RecipeName", new Vector2(width - 240, 44), Vector2.Zero, string.Empty, UiKit.BodySize, Palette.Text, TextAnchor.MiddleLeft);
        LayoutElement nameSize = grid.recipeNameText.gameObject.AddComponent<LayoutElement>();
        nameSize.preferredWidth = 100;
        nameSize.flexibleWidth = 1;

        RectTransform caption = UiKit.Box(box.gameObject, "RecipeTips", new Vector2(width - 20, 30));
        caption.gameObject.AddComponent<LayoutElement>().preferredHeight = 30;
        grid.recipeTipsText = BuildingUi.Label(caption.gameObject, "Text", new Vector2(width - 20, 30), Vector2.Zero, string.Empty, UiKit.CaptionSize, Palette.Primary);

        grid.productGrid = ProductGrid.BuildFlows(box.gameObject, "ProductGrid", width - 20);
        return grid;
    }
}
