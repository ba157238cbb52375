/*
 * Shows what raising a building by one star would change and carries the raise out. Show stores
 * the plot and the caller's callback, fills the dialog through Refresh and then opens it.
 * OnClickUpStar asks the building to raise itself and, only on success, runs the callback, queues
 * a message for the plot, closes the dialog and may request an advert. Build assembles the object
 * tree and must fill the widget fields, which the other methods skip when they are null.
 */
using Vector2 = System.Numerics.Vector2;

namespace Veltaro.Buildings.Components;

/// <summary>
/// The star-up dialog: what the next star brings and costs, and the raise button. A raise pays through the
/// building (which checks the star and the money under the country's lock); a refusal changes nothing.
/// </summary>
public sealed class UpStarPanel : GameDialog<UpStarPanel>
{
    public float maxImageSize = 200;
    public Deed? deed;

    /// <summary>Runs after a successful raise; cleared when the dialog closes.</summary>
    public Action? eventCilck;

    public Text? nameText;
    public Text? costText;
    public Image? iconImage;
    public StarGrid? starGrid;
    public Button? unStarbutton;
    public BaseContainer? tipsContainer;

    protected override void GameSetup()
    {
        base.GameSetup();
        starGrid?.GameSetup();
        tipsContainer?.GameSetup();
    }

    protected override void Start()
    {
        unStarbutton?.onClick.AddListener(OnClickUpStar);
    }

    /// <summary>
    /// A null or unbuilt plot is logged and leaves the dialog, its plot and its callback as they
    /// were. Otherwise the content is refreshed before opening, so the previous plot's values are
    /// not shown.
    /// </summary>
    public void Show(Deed deed, Action? eventCilck)
    {
        if (deed == null || !deed.IsConstructed)
        {
            GameDebug.LogError("UpStarPanel: " + (deed?.ToString() ?? "no plot") + " has no building");
            return;
        }
        this.deed = deed;
        this.eventCilck = eventCilck;
        Refresh();
        Show();
    }

    /// <summary>
    /// Drops the callback so that it cannot run for a later raise; the plot reference stays until
    /// the next Show.
    /// </summary>
    public override void Close()
    {
        eventCilck = null;
        base.Close();
    }

    /// <summary>
    /// Rereads the building and rewrites the whole card; without a building the old content stays.
    /// </summary>
    public void Refresh()
    {
        Building? b = deed?.building;
        if (b == null)
            return;
        Factory? factory = b.factory;
        if (nameText != null)
            nameText.text = factory?.Name ?? string.Empty;
        if (costText != null)
            costText.text = Feedback.Format("buildingui.UpstarCost", b.GetNextUpStarCost().Symbolize(2));
        if (iconImage != null)
            Utils.LimitImage(iconImage, factory?.GetIcon(), maxImageSize);
        if (starGrid != null)
        {
            starGrid.star = b.star;
            // One less than StarsCount, and never negative: a count of 5 gives 4, a count of 0
            // gives 0.
            starGrid.starCount = Math.Max(b.StarsCount - 1, 0);
            starGrid.isUpStar = true;
            starGrid.Refresh();
        }
        RefreshTips(b, b.GetNextStarRecipe());
    }

    /// <summary>What the running recipe makes a cycle now, and at level 1 of the next star (what the raise leaves).</summary>
    public static (BigInteger Now, BigInteger After) CycleOutput(Building b)
    {
        // One timestamp serves both calculations, so the two figures differ by star and level and
        // not by the moment they were taken.
        long time = Game.GetTimeMillis();
        return (Total(b.CalculateRecipeInputOutput(time, b.recipeId, b.star, b.level)),
            Total(b.CalculateRecipeInputOutput(time, b.recipeId, b.star + 1, 1)));
    }

    private static BigInteger Total(RecipeData rd)
    {
        // Adds the amounts of all outputs whatever the product; a recipe without outputs gives
        // zero.
        var sum = new BigInteger();
        foreach (ProductAmount a in rd.outputs)
            sum += a.amount;
        return sum;
    }

    private void RefreshTips(Building b, Recipe? recipe)
    {
        if (tipsContainer == null)
            return;
        var rows = new List<UpStarState>(5);
        // The recipe row appears only when the next star brings a recipe, so the list has five
        // rows with one and four without.
        if (recipe != null)
            rows.Add(UpStarState.newRecipe);
        rows.AddRange([UpStarState.raiseProduct, UpStarState.delayTime, UpStarState.raiseUpPrice, UpStarState.resetLevel]);
        (BigInteger now, BigInteger after) = CycleOutput(b);
        string output = Feedback.Format("upStarui.CycleOutput", now.Symbolize(2), after.Symbolize(2));
        new RowList<UpStarTipsBar>(tipsContainer).Show(rows, (row, state, _) =>
        {
            row.Refresh(state, recipe);
            // Must follow row.Refresh, which writes the general state text that this replaces with
            // the before and after amounts.
            if (state == UpStarState.raiseProduct)
                row.ShowState(output);
        });
    }

    /// <summary>The raise button.</summary>
    public void OnClickUpStar()
    {
        Deed? d = deed;
        Building? b = d?.building;
        if (d == null || b == null)
            return;
        // A refusal ends here with the dialog still open and the callback kept, so the player can
        // try again.
        if (!b.UpStar().Done)
        {
            Feedback.Refuse(Feedback.Text("building.UnStarFail"));
            return;
        }
        Action? after = eventCilck;
        // The star is already raised at this point, so an exception from the callback is logged
        // and the message, sound and closing still follow.
        try
        {
            after?.Invoke();
        }
        catch (Exception e)
        {
            GameDebug.LogException(e, "UpStarPanel callback");
        }
        GameManager.SafeQueueMessage(new BuildingStateMessgae(d.sid, BuildingMessage.upStar));
        Feedback.Sound(a => a.builingUpStarClip);
        Feedback.Say(Feedback.Text("building.UnStarSuccess"));
        Close();

        // Read after the raise, so this is the building's recipe as the raise left it. The advert
        // is requested only if that recipe wants one and has not had it shown.
        Recipe? recipe = b.GetRecipe();
        if (recipe != null && recipe.shouldShowAds && !recipe.isAdvertShown)
        {
            GameAdvert.TryShowInterstitialAd4Recipe(InterstitialAdType.Idle, shown =>
            {
                if (!shown)
                    return; // skipped by the caps or failed: it may show at a later raise
                // Saved only once the advert was really shown, which stops later raises from
                // requesting it again for this recipe.
                recipe.isAdvertShown = true;
                recipe.UpdatePlayerPrefs();
                PreferencesFactory.Save();
            });
        }
    }

    // ---- template ----

    public const float CardWidth = 600;
    public const float CardHeight = 940;

    public static UpStarPanel Build(GameObject? parent = null)
    {
        UpStarPanel panel;
        using (EngineCore.BeginBuild())
        {
            DialogShell shell = DialogShell.Create("UpStarPanel", parent, DialogOrder.UpStar, new Vector2(CardWidth, CardHeight), "upStarui.Title", out panel);
            shell.Dimmer.raycastTarget = true;
            GameObject c = shell.Card.gameObject;

            float top = CardHeight / 2 - UiKit.HeaderHeight;
            (panel.iconImage, panel.nameText, panel.starGrid) = BuildingUi.Heading(c, top, iconSize: 150, iconDepth: 100, nameWidth: 520, nameDepth: 200, starsDepth: 248);

            // Room for five rows: five of 72 plus four gaps of 6 take 384 of the 390 units.
            // Subtracting half the height puts the list's upper edge 290 below the header.
            RectTransform list = UiKit.Box(c, "TipsContainer", new Vector2(540, 5 * 78), new Vector2(0, top - 290 - 5 * 78 / 2f));
            var column = list.gameObject.AddComponent<VerticalLayoutGroup>();
            column.spacing = 6;
            column.childAlignment = TextAnchor.UpperCenter;
            panel.tipsContainer = list.gameObject.AddComponent<BaseContainer>();
            UpStarTipsBar.Build(list.gameObject, BaseContainer.NAME + "0");

            panel.costText = BuildingUi.Label(c, "CostText", new Vector2(520, 44), new Vector2(0, -CardHeight / 2 + 170), string.Empty, UiKit.BodySize, Palette.Text);
            panel.unStarbutton = UiKit.PrimaryButton(c, "UnStarButton", "Raise", new Vector2(320, 104));
            // Measured from the card's lower edge at -470: the button is centred at -386 and the
            // cost text at -300, which leaves 12 units between them.
            panel.unStarbutton.Rect().anchoredPosition = new Vector2(0, -CardHeight / 2 + 84);
            UiKit.Localise(panel.unStarbutton, "upStarui.Raise");
        }
        return panel;
    }
}
