/*
 * Builds the prize buttons of a country's head-up layer and connects them to the components that
 * run them. Wire is the entry point: it first dresses the timed prize's module button when a side
 * column exists, then creates the left column in any case. The daily coins take slot 0 and are
 * assembled in place, while the leader and prop prizes share one generic builder for slots 1 and
 * 2. Afterwards the components update the captions, marker and glow created here through the
 * fields assigned to them.
 */
namespace Veltaro.Prizes.Components;

/// <summary>
/// The prizes on the country screen's head-up layer: the timed prize in the side column (its caption the countdown),
/// and a column at the left edge with the daily coins (marker and countdown) and the leader and prop prizes that come
/// and go.
/// </summary>
public static class PrizeHud
{
    /// <summary>
    /// Also sets the column's width, the slot pitch and the caption offset; the icon inside keeps
    /// its own size of 68.
    /// </summary>
    public const float ButtonSize = 96;

    public static void Wire(CountryHud hud)
    {
        if (hud.sideColumn is { } side)
        {
            // Declared before the button because the click callback captures the variable, while
            // the component can only be added to the button AddModule returns. Its button field is
            // left unset here, so its Start adds no second click listener.
            TimedFreePrizeButton? timed = null;
            Button b = side.AddModule(GameModule.TimedFreePrize, ModuleArt.NameKey(GameModule.TimedFreePrize), () => timed?.ShowAdvertPanel());
            timed = b.gameObject.AddComponent<TimedFreePrizeButton>();
            if (b.gameObject.Find("Caption")?.GetComponent<Text>() is { } caption)
            {
                // The countdown takes over the caption's size and place. Without a caption
                // timerText stays null and SetTimer returns at once.
                caption.gameObject.SetActive(false);
                Text timer = UiKit.Label(b.gameObject, "Timer", string.Empty, UiKit.CaptionSize - 2, Palette.Text);
                timer.rectTransform.sizeDelta = caption.rectTransform.sizeDelta;
                timer.rectTransform.anchoredPosition = caption.rectTransform.anchoredPosition;
                timed.timerText = timer;
            }
            if (b.gameObject.FindPath("Face") is { } face)
            {
                RectTransform glow = UiKit.Box(face, "Ready", new Vector2(ButtonSize + 12, ButtonSize + 12));
                PictureKit.Mark(glow.gameObject, "circle", Palette.Gold.WithAlpha(0.45f));
                // First among its siblings, the glow is drawn behind the face's other children.
                glow.SetAsFirstSibling();
                timed.awardmask = glow.gameObject;
                // Hidden until the button's Refresh finds the prize due and switches it on.
                glow.gameObject.SetActive(false);
            }
            // Replaces the default ending, which destroys only the button's own object, so that
            // the side column drops its module entry too.
            timed.onAllFine = () => side.Remove(GameModule.TimedFreePrize);
        }

        GameObject canvas = hud.gameObject;
        RectTransform column = UiObject.Create("PrizeColumn", canvas).Rect();
        column.anchorMin = new Vector2(0, 1);
        column.anchorMax = new Vector2(0, 1);
        column.pivot = new Vector2(0, 1);
        // Room for three slots of 96 + 40 = 136 each, 408 in all.
        column.sizeDelta = new Vector2(ButtonSize, 3 * (ButtonSize + 40));
        column.anchoredPosition = new Vector2(8, -CountryHud.PrizeColumnTop);

        RectTransform daily = Round(column.gameObject, "DailyCoinsButton", "coins", Slot(0), out Button dailyButton);
        // Slot offsets count down from the column's top (-52, -188, -324), so the anchor moves
        // there; Round takes no anchor of its own.
        daily.anchorMin = daily.anchorMax = new Vector2(0.5f, 1);
        var show = daily.gameObject.AddComponent<OnClickShowDailyFreeCoins>();
        show.button = dailyButton;
        // the binding guide points at it
        Veltaro.Guides.Components.GuideNodeEvent.On(daily.gameObject, "dailycoins", "button", dailyButton);
        show.tipsobObject = Badge(daily.gameObject);
        var countdown = daily.gameObject.AddComponent<DailyFreeCoinsCountdown>();
        countdown.textComponent = Caption(daily.gameObject);

        CountryPrize<LeaderFreePrizeButton, LeaderFreePrizeAdverDialog, LeaderFreePrize>(column.gameObject, "LeaderPrize", 1, GameModule.LeaderPrize);
        CountryPrize<PropFreePrizeButton, PropFreePrizeAdverDialog, PropFreePrize>(column.gameObject, "PropPrize", 2, GameModule.PropsPrize);
    }

    /// <summary>
    /// The holder of a country prize's button in the n-th slot: the button with its countdown caption, hidden until
    /// the prize shows.
    /// </summary>
    private static void CountryPrize<TButton, TDialog, TPrize>(GameObject column, string name, int slot, GameModule module)
        where TButton : CountryPrizeButton<TDialog, TPrize>, new()
        where TDialog : PrizeAdverDialog<TDialog, TPrize>, new()
        where TPrize : Sample, ICountryPrize
    {
        // The holder carries the component and stays active; only the face below it is hidden,
        // since a component on an inactive object would get no updates.
        RectTransform holder = UiKit.Box(column, name, new Vector2(ButtonSize, ButtonSize), Slot(slot), new Vector2(0.5f, 1));
        var prize = holder.gameObject.AddComponent<TButton>();
        RectTransform face = Round(holder.gameObject, "Button", ModuleArt.SpriteName(module), Vector2.Zero, out Button button);
        prize.button = button;
        prize.freePrizeButton = face.gameObject;
        prize.timeText = Caption(face.gameObject);
        face.gameObject.SetActive(false);
    }

    /// <summary>The centre of the n-th button from the column's top.</summary>
    private static Vector2 Slot(int n) => new(0, -ButtonSize / 2 - 4 - n * (ButtonSize + 40));

    /// <summary>
    /// Position is relative to whatever anchor Box sets; the circle is the click graphic, and the
    /// caller attaches the behaviour through the button handed out.
    /// </summary>
    private static RectTransform Round(GameObject parent, string name, string sprite, Vector2 position, out Button button)
    {
        RectTransform rt = UiKit.Box(parent, name, new Vector2(ButtonSize, ButtonSize), position);
        Image face = rt.gameObject.AddComponent<Image>();
        face.sprite = SpriteLibrary.Shared.Get("circle");
        face.color = Palette.Card;
        RectTransform iconBox = UiKit.Box(rt.gameObject, "Icon", new Vector2(68, 68));
        PictureKit.Icon(iconBox.gameObject, sprite);
        button = rt.gameObject.AddComponent<Button>();
        button.targetGraphic = face;
        return rt;
    }

    private static Text Caption(GameObject parent)
    {
        Text t = UiKit.Label(parent, "Caption", string.Empty, UiKit.CaptionSize - 2, Palette.Text);
        t.rectTransform.sizeDelta = new Vector2(ButtonSize + 16, 28);
        // Puts the caption 12 below the face's lower edge (-48 - 12 = -60), inside the 40-unit gap
        // before the next slot.
        t.rectTransform.anchoredPosition = new Vector2(0, -ButtonSize / 2 - 12);
        t.raycastTarget = false;
        HudKit.Backing(t);
        return t;
    }

    private static GameObject Badge(GameObject parent) => HudKit.Badge(parent, "Marker");
}
