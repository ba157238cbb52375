/*
 * Draws one line of the star-up dialog: an icon and name on the left, a state icon and state text
 * on the right. Build creates the widgets and loads the fixed sprites, then Refresh picks the four
 * contents for a given state and hands them to Set. UpStarPanel calls Refresh for each row and
 * afterwards ShowState on the output row.
 */
using Vector2 = System.Numerics.Vector2;

namespace Veltaro.Buildings.Components;

/// <summary>One row of the star-up dialog: an icon, what changes, and how.</summary>
public class UpStarTipsBar : DisplayObject
{
    public Sprite? raiseProductSprite;
    public Sprite? delayTimeSprite;
    public Sprite? raiseUpPriceSprite;
    public Sprite? resetLevelIconSprite;
    public Sprite? resetLevelSprite;
    public Sprite? lockSprite;
    public Sprite? upderSprite;
    public Image? iconImage;
    public Text? nameText;
    public Image? stateImage;
    public Text? stateNameText;

    /// <summary>The state shown last.</summary>
    public UpStarState state { get; private set; }

    /// <summary>
    /// The recipe matters only for newRecipe; the other states ignore it. When it is null there,
    /// the method returns before the state is stored, so the property keeps matching what the row
    /// displays.
    /// </summary>
    public void Refresh(UpStarState state, Recipe? recipe)
    {
        switch (state)
        {
            case UpStarState.newRecipe:
                // Without the recipe the row keeps what it showed.
                if (recipe == null)
                    return;
                Set(recipe.GetIcon(), lockSprite, recipe.Name, Feedback.Text("upStarui.NewRecipe"));
                break;
            case UpStarState.raiseProduct:
                // The state text set here is general; UpStarPanel overwrites it with the amounts
                // right after this call.
                Set(raiseProductSprite, upderSprite, Feedback.Text("upStarui.Capacity"), Feedback.Text("upStarui.UpaAbility"));
                break;
            case UpStarState.delayTime:
                Set(delayTimeSprite, upderSprite, Feedback.Text("upStarui.ProductTime"), Feedback.Text("upStarui.Augment"));
                break;
            case UpStarState.raiseUpPrice:
                Set(raiseUpPriceSprite, upderSprite, Feedback.Text("upStarui.UpLevelCost"), Feedback.Text("upStarui.Improve"));
                break;
            case UpStarState.resetLevel:
                // Uses its own state sprite, unlike the three cases above, which share
                // upderSprite.
                Set(resetLevelIconSprite, resetLevelSprite, Feedback.Text("upStarui.BuildingLevel"), Feedback.Text("upStarui.ReSet"));
                break;
        }
        this.state = state;
    }

    /// <summary>Replaces the row's state text (the output row shows the amounts a cycle before and after).</summary>
    public void ShowState(string text)
    {
        if (stateNameText != null)
            stateNameText.text = text;
    }

    /// <summary>
    /// Writes all four parts on each call, null sprites included, so a reused row keeps nothing
    /// from its former state. A widget that is missing is skipped.
    /// </summary>
    private void Set(Sprite? icon, Sprite? stateSprite, string name, string stateName)
    {
        if (iconImage != null)
            iconImage.sprite = icon;
        if (stateImage != null)
            stateImage.sprite = stateSprite;
        if (nameText != null)
            nameText.text = name;
        if (stateNameText != null)
            stateNameText.text = stateName;
    }

    public static UpStarTipsBar Build(GameObject parent, string name)
    {
        RectTransform rt = BuildingUi.Inset(parent, name, new Vector2(540, 72), Vector2.Zero);
        LayoutElement le = rt.gameObject.AddComponent<LayoutElement>();
        // Tells a parent layout group the row's size, matching the box created above. The dialog's
        // list height is reckoned from these 72 units, so change both together.
        le.preferredWidth = 540;
        le.preferredHeight = 72;
        UpStarTipsBar bar = rt.gameObject.AddComponent<UpStarTipsBar>();
        SpriteLibrary art = SpriteLibrary.Shared;
        // The game's own art comes first, and the shared library's sprite is used only when that
        // lookup gives null; the same holds for the time icon.
        bar.raiseProductSprite = GameArt.Get("buff_yield") ?? art.Get("upstar_capacity");
        bar.delayTimeSprite = GameArt.Get("buff_time") ?? art.Get("upstar_time");
        bar.raiseUpPriceSprite = art.Get("coins");
        bar.resetLevelIconSprite = art.Get("upstar_level");
        bar.resetLevelSprite = art.Get("star_empty");
        bar.lockSprite = art.Get("lock");
        bar.upderSprite = art.Get("star");
        // Offsets run from the centre of the 540-wide row, so its edges are at -270 and 270. The
        // icon covers -258 to -202, the name -185 to 65, the state icon 90 to 130 and the state
        // text 135 to 265; widening one part can make it overlap the next.
        bar.iconImage = BuildingUi.Icon(rt.gameObject, "Icon", new Vector2(56, 56), new Vector2(-230, 0));
        bar.nameText = BuildingUi.Label(rt.gameObject, "NameText", new Vector2(250, 44), new Vector2(-60, 0), string.Empty, UiKit.BodySize, Palette.Text, TextAnchor.MiddleLeft);
        bar.stateImage = BuildingUi.Icon(rt.gameObject, "StateImage", new Vector2(40, 40), new Vector2(110, 0));
        bar.stateNameText = BuildingUi.Label(rt.gameObject, "StateNameText", new Vector2(130, 44), new Vector2(200, 0), string.Empty, UiKit.CaptionSize, Palette.TextSecondary, TextAnchor.MiddleLeft);
        return bar;
    }
}
