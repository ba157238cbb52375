/*
 * Shows the next star of a constructed building with its price and expected gains, and carries out
 * the raise when the player presses the button. Build assembles the object tree, Show stores the
 * plot and callback and has Refresh fill the widgets, and OnClickUpStar asks the building to raise
 * itself. The stored deed and callback link these steps, so Show has to accept a plot before the
 * button can do anything. Closing drops the callback but keeps the deed.
 */
using Vector2 = System.Numerics.Vector2;
using Veltaro.Engine;
using Veltaro.Engine.UI;
using Veltaro.UI.Components;

namespace Veltaro.Buildings.Components;

/// <summary>
/// The star-up dialog: what the next star brings and costs, and the raise button. A raise pays through the
/// building (which checks the star and the money under the country's lock); a refusal changes nothing.
/// </summary>
public sealed class UpStarPanel : BasicCanvasBasedDialog<UpStarPanel>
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
    public Button? closeButton;
    public BaseContainer? tipsContainer;
    public RectTransform? panelRect;

    /// <summary>
    /// True once Start has added the button listeners; a second Start would otherwise add them
    /// again and one press would run its handler twice.
    /// </summary>
    private bool _bound;

    protected override void GameSetup()
    {
        base.GameSetup();
        starGrid?.GameSetup();
        tipsContainer?.GameSetup();
    }

    protected override void Start()
    {
        if (_bound)
            return;
        _bound = true;
        unStarbutton?.onClick.AddListener(OnClickUpStar);
        closeButton?.onClick.AddListener(OnClickClose);
    }

    /// <summary>
    /// The clone has to add listeners to its own buttons; with the flag left true, Start would
    /// return before doing so.
    /// </summary>
    protected override void OnCloned(Component source)
    {
        base.OnCloned(source);
        _bound = false;
    }

    /// <summary>
    /// Requires a plot with a constructed building. Otherwise it logs an error and returns before
    /// touching any state, so a dialog already open keeps its current plot and callback.
    /// </summary>
    public void Show(Deed deed, Action? eventCilck)
    {
        if (deed == null || !deed.IsConstructed)
        {
            GameDebug.LogError("UpStarPanel: " + (deed?.ToString() ?? "no plot") + " has no building");
            return;
        }
        // Read before Show() so the spin-in plays only on opening; calling this on an open dialog
        // just swaps its content.
        bool wasShown = IsDisplaying;
        this.deed = deed;
        this.eventCilck = eventCilck;
        Refresh();
        Show();
        if (!wasShown && panelRect != null)
            UiKit.SpinIn(panelRect);
    }

    public override void Close()
    {
        eventCilck = null;
        base.Close();
    }

    private void OnClickClose()
    {
        BuildingUi.Play(a => a.closeClip);
        Close();
    }

    public void Refresh()
    {
        Building? b = deed?.building;
        if (b == null)
            return;
        Factory? factory = b.factory;
        if (nameText != null)
            nameText.text = factory?.Name ?? string.Empty;
        if (costText != null)
            costText.text = BuildingUi.Format("buildingui.UpstarCost", b.GetNextUpStarCost().Symbolize(2));
        if (iconImage != null)
            Utils.LimitImage(iconImage, factory?.GetIcon(), maxImageSize);
        if (starGrid != null)
        {
            starGrid.star = b.star;
            // One less than StarsCount, floored at zero: 6 gives 5, while 0 gives 0 instead of -1.
            starGrid.starCount = Math.Max(b.StarsCount - 1, 0);
            starGrid.isUpStar = true;
            starGrid.Refresh();
        }
        RefreshTips(b.GetNextStarRecipe());
    }

    /// <summary>
    /// Lists four fixed gains, preceded by a recipe row when the next star brings a recipe, so the
    /// container holds 4 or 5 rows. Resizing comes first because the loop indexes a row for each
    /// entry.
    /// </summary>
    private void RefreshTips(Recipe? recipe)
    {
        if (tipsContainer == null)
            return;
        var rows = new List<UpStarState>(5);
        if (recipe != null)
            rows.Add(UpStarState.newRecipe);
        rows.AddRange([UpStarState.raiseProduct, UpStarState.delayTime, UpStarState.raiseUpPrice, UpStarState.resetLevel]);
        tipsContainer.ReSize(rows.Count);
        for (int i = 0; i < rows.Count; i++)
        {
            if (tipsContainer[i] is UpStarTipsBar row)
                row.Refresh(rows[i], recipe);
        }
    }

    /// <summary>The raise button.</summary>
    public void OnClickUpStar()
    {
        // Held in locals because the callback below may change the field through Show; the message
        // must still carry the sid of the plot that was raised.
        Deed? d = deed;
        Building? b = d?.building;
        if (d == null || b == null)
            return;
        if (!b.UpStar().Done)
        {
            BuildingUi.Tell(BuildingUi.Text("building.UnStarFail"));
            BuildingUi.Play(a => a.wrongClip);
            return;
        }
        Action? after = eventCilck;
        // The star is already raised here, so a failing callback is only logged, and the message,
        // sound, tip and Close still follow.
        try
        {
            after?.Invoke();
        }
        catch (Exception e)
        {
            GameDebug.LogException(e, "UpStarPanel callback");
        }
        GameManager.SafeQueueMessage(new BuildingStateMessgae(d.sid, BuildingMessage.upStar));
        BuildingUi.Play(a => a.builingUpStarClip);
        BuildingUi.Tell(BuildingUi.Text("building.UnStarSuccess"));
        Close();

        Recipe? recipe = b.GetRecipe();
        // The flag is set only after an advert was really shown, so a recipe that has had its
        // advert is not offered another here.
        if (recipe != null && recipe.shouldShowAds && !recipe.isAdvertShown)
        {
            GameAdvert.TryShowInterstitialAd4Recipe(InterstitialAdType.Idle, shown =>
            {
                if (!shown)
                    return; // skipped by the caps or failed: it may show at a later raise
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
            panel = UiKit.CanvasRoot<UpStarPanel>("UpStarPanel", parent, UiKit.DialogSortingOrder, out Canvas canvas);
            UiKit.Dimmer(canvas.gameObject).raycastTarget = true;
            RectTransform card = UiKit.Card(canvas.gameObject, "Panel", new Vector2(CardWidth, CardHeight));
            panel.panelRect = card;
            GameObject c = card.gameObject;
            Text title = UiKit.Header(card, "Header", "Title", "Raise the star");
            title.gameObject.AddComponent<LocaliseText>()._key = "upStarui.Title";
            panel.closeButton = UiKit.SecondaryButton(c, "CloseButton", "X", new Vector2(64, 64));
            panel.closeButton.Rect().anchoredPosition = new Vector2(CardWidth / 2 - 48, CardHeight / 2 - 44);

            // Lower edge of the header, measured from the card's centre. The content stacks down
            // from it: the icon spans top - 25 to top - 175, the name ends at top - 222 and the
            // stars at top - 270.
            float top = CardHeight / 2 - UiKit.HeaderHeight;
            panel.iconImage = BuildingUi.Icon(c, "Icon", new Vector2(150, 150), new Vector2(0, top - 100));
            panel.nameText = BuildingUi.Label(c, "NameText", new Vector2(520, 44), new Vector2(0, top - 200), string.Empty, UiKit.AmountSize, Palette.Text);
            panel.starGrid = StarGrid.Build(c, "StarGrid", 40);
            RectTransform stars = panel.starGrid.Rect();
            // Anchors that coincide make sizeDelta the actual size, and centring them gives the
            // position the same origin as top.
            stars.anchorMin = stars.anchorMax = stars.pivot = new Vector2(0.5f, 0.5f);
            stars.sizeDelta = new Vector2(300, 44);
            stars.anchoredPosition = new Vector2(0, top - 248);

            // Five rows of 78 make 390; placing the centre half of that lower keeps the upper edge
            // at top - 290.
            RectTransform list = UiKit.Box(c, "TipsContainer", new Vector2(540, 5 * 78), new Vector2(0, top - 290 - 5 * 78 / 2f));
            var column = list.gameObject.AddComponent<VerticalLayoutGroup>();
            column.spacing = 6;
            column.childAlignment = TextAnchor.UpperCenter;
            panel.tipsContainer = list.gameObject.AddComponent<BaseContainer>();
            // Only the first row is built here; RefreshTips sets the real count through ReSize.
            UpStarTipsBar.Build(list.gameObject, BaseContainer.NAME + "0");

            panel.costText = BuildingUi.Label(c, "CostText", new Vector2(520, 44), new Vector2(0, -CardHeight / 2 + 170), string.Empty, UiKit.BodySize, Palette.Text);
            panel.unStarbutton = UiKit.PrimaryButton(c, "UnStarButton", "Raise", new Vector2(320, 104));
            // The button's centre is at -386 and its upper edge at -334, leaving 12 below the cost
            // label, which ends at -322.
            panel.unStarbutton.Rect().anchoredPosition = new Vector2(0, -CardHeight / 2 + 84);
            if (UiKit.ButtonLabel(panel.unStarbutton) is { } label)
                label.gameObject.AddComponent<LocaliseText>()._key = "upStarui.Raise";
        }
        return panel;
    }
}
