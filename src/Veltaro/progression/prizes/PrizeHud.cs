namespace Veltaro.Prizes.Components;

/// <summary>
/// The prizes on the country screen's head-up layer: the timed prize in the side column (its caption the countdown),
/// and a column at the left edge with the daily coins (marker and countdown) and the leader and prop prizes that come
/// and go.
/// </summary>
public static class PrizeHud
{
    public const float ButtonSize = 96;

    public static void Wire(CountryHud hud)
    {
        if (hud.sideColumn is { } side)
        {
            TimedFreePrizeButton? timed = null;
            Button b = side.AddModule(GameModule.TimedFreePrize, ModuleArt.NameKey(GameModule.TimedFreePrize), () => timed?.ShowAdvertPanel());
            timed = b.gameObject.AddComponent<TimedFreePrizeButton>();
            if (b.gameObject.Find("Caption")?.GetComponent<Text>() is { } caption)
            {
                caption.gameObject.SetActive(false);
                Text timer = UiKit.Label(b.gameObject, "Timer", string.Empty, UiKit.CaptionSize - 2, Palette.Text);
                timer.rectTransform.sizeDelta = caption.rectTransform.sizeDelta;
                timer.rectTransform.anchoredPosition = caption.rectTransform.anchoredPosition;
                timed.timerText = timer;
            }
            if (b.gameObject.FindPath("Face") is { } face)
            {
                RectTransform glow = UiKit.Box(face, "Ready", new Vector2(ButtonSize + 12, ButtonSize + 12));
                Image g = glow.gameObject.AddComponent<Image>();
                g.sprite = SpriteLibrary.Shared.Get("circle");
                g.color = Palette.Gold.WithAlpha(0.45f);
                g.raycastTarget = false;
                glow.SetAsFirstSibling();
                timed.awardmask = glow.gameObject;
                glow.gameObject.SetActive(false);
            }
            timed.onAllFine = () => side.Remove(GameModule.TimedFreePrize);
        }

        GameObject canvas = hud.gameObject;
        RectTransform column = UiObject.Create("PrizeColumn", canvas).Rect();
        column.anchorMin = new Vector2(0, 1);
        column.anchorMax = new Vector2(0, 1);
        column.pivot = new Vector2(0, 1);
        column.sizeDelta = new Vector2(ButtonSize, 3 * (ButtonSize + 40));
        column.anchoredPosition = new Vector2(8, -CountryHud.PrizeColumnTop);

        RectTransform daily = Round(column.gameObject, "DailyCoinsButton", "coins", Slot(0), out Button dailyButton);
        daily.anchorMin = daily.anchorMax = new Vector2(0.5f, 1);
        var show = daily.gameObject.AddComponent<OnClickShowDailyFreeCoins>();
        show.button = dailyButton;
        // the binding guide points at it
        Veltaro.Guides.Components.GuideNodeEvent.On(daily.gameObject, "dailycoins", "button", dailyButton);
        show.tipsobObject = Badge(daily.gameObject);
        var countdown = daily.gameObject.AddComponent<DailyFreeCoinsCountdown>();
        countdown.textComponent = Caption(daily.gameObject);

        RectTransform leaderHolder = UiKit.Box(column.gameObject, "LeaderPrize", new Vector2(ButtonSize, ButtonSize), Slot(1), new Vector2(0.5f, 1));
        var leader = leaderHolder.gameObject.AddComponent<LeaderFreePrizeButton>();
        RectTransform leaderFace = Round(leaderHolder.gameObject, "Button", ModuleArt.SpriteName(GameModule.LeaderPrize), Vector2.Zero, out Button leaderButton);
        leader.button = leaderButton;
        leader.freePrizeButton = leaderFace.gameObject;
        leader.timeText = Caption(leaderFace.gameObject);
        leaderFace.gameObject.SetActive(false);

        RectTransform propHolder = UiKit.Box(column.gameObject, "PropPrize", new Vector2(ButtonSize, ButtonSize), Slot(2), new Vector2(0.5f, 1));
        var prop = propHolder.gameObject.AddComponent<PropFreePrizeButton>();
        RectTransform propFace = Round(propHolder.gameObject, "Button", ModuleArt.SpriteName(GameModule.PropsPrize), Vector2.Zero, out Button propButton);
        prop.button = propButton;
        prop.freePrizeButton = propFace.gameObject;
        prop.timeText = Caption(propFace.gameObject);
        propFace.gameObject.SetActive(false);
    }

    /// <summary>The centre of the n-th button from the column's top.</summary>
    private static Vector2 Slot(int n) => new(0, -ButtonSize / 2 - 4 - n * (ButtonSize + 40));

    private static RectTransform Round(GameObject parent, string name, string sprite, Vector2 position, out Button button)
    {
        RectTransform rt = UiKit.Box(parent, name, new Vector2(ButtonSize, ButtonSize), position);
        Image face = rt.gameObject.AddComponent<Image>();
        face.sprite = SpriteLibrary.Shared.Get("circle");
        face.color = Palette.Card;
        RectTransform iconBox = UiKit.Box(rt.gameObject, "Icon", new Vector2(68, 68));
        Image icon = iconBox.gameObject.AddComponent<Image>();
        icon.sprite = SpriteLibrary.Shared.Get(sprite);
        icon.preserveAspect = true;
        icon.raycastTarget = false;
        button = rt.gameObject.AddComponent<Button>();
        button.targetGraphic = face;
        return rt;
    }

    private static Text Caption(GameObject parent)
    {
        Text t = UiKit.Label(parent, "Caption", string.Empty, UiKit.CaptionSize - 2, Palette.Text);
        t.rectTransform.sizeDelta = new Vector2(ButtonSize + 16, 28);
        t.rectTransform.anchoredPosition = new Vector2(0, -ButtonSize / 2 - 12);
        t.raycastTarget = false;
        return t;
    }

    private static GameObject Badge(GameObject parent) => HudKit.Badge(parent, "Marker");
}
