namespace Veltaro.Boosts.Components;

/// <summary>
/// Puts the boost widgets on the country screen's head-up canvas: the buff status bar under the money bar, the boost
/// button (with the props and advert factor under it) at the right under the top bar, and the industry-chain offer
/// at the left above the module bar.
/// </summary>
public static class BoostHud
{
    public const string BoostButtonName = "BoostButton";

    public const float ButtonWidth = 112;
    public const string IndustryChainName = "IndustryChainBuff";
    public const string BuffBarName = "BuffStatusBar";

    /// <summary>Room left under the money bar for the next area's marker, which the map opens on.</summary>
    public const float MarkerRoom = CountryHud.AreaMarkerRoom;

    public static void Build(CountryHud hud)
    {
        ArgumentNullException.ThrowIfNull(hud);
        GameObject canvas = hud.gameObject;
        float m = UiKit.SafeMargin;

        BuffStatusBar bar = BuffStatusBar.Build(canvas, BuffBarName);
        RectTransform b = bar.Rect();
        b.anchorMin = b.anchorMax = new Vector2(0, 1);
        b.pivot = new Vector2(0, 1);
        b.sizeDelta = new Vector2(BuffStatusBar.RowWidth, 6 * (BuffStatusBar.RowHeight + BuffStatusBar.RowGap));
        // under the room the next area's marker takes below the money bar
        b.anchoredPosition = new Vector2(m, -m - CountryHud.TopBarHeight - MarkerRoom);

        BuildBoostButton(canvas, m);
        BuildIndustryChain(canvas, m);
    }

    private static void BuildBoostButton(GameObject canvas, float m)
    {
        Button button = UiKit.SpriteButton(canvas, BoostButtonName, string.Empty, "button_primary", new Vector2(ButtonWidth, 104));
        RectTransform rt = button.Rect();
        rt.anchorMin = rt.anchorMax = new Vector2(1, 1);
        rt.pivot = new Vector2(1, 1);
        rt.anchoredPosition = new Vector2(-m, -m - CountryHud.TopBarHeight - 12);
        UiKit.Icon(button.gameObject, "Icon", "boost", new Vector2(58, 58), new Vector2(0, 14));
        Text label = BottomCaption(button, 34);
        label.text = Feedback.Text("menu.Boost");
        GameObject badge = HudKit.Badge(button.gameObject);
        BoostButton boost = button.gameObject.AddComponent<BoostButton>();
        boost.textLabel = label;
        boost.tipsobObject = badge;

        // the factor on a dark pill under the button
        RectTransform f = UiKit.Box(canvas, "PropIncomeMultiplier", new Vector2(140, 36));
        f.anchorMin = f.anchorMax = new Vector2(1, 1);
        f.pivot = new Vector2(1, 1);
        f.anchoredPosition = new Vector2(-m + 14, -m - CountryHud.TopBarHeight - 12 - 110);
        Image pill = f.gameObject.AddComponent<Image>();
        // dark enough to read the factor on over the bare map
        pill.color = new Color(0, 0, 0, 150);
        pill.cornerRadius = 18;
        pill.raycastTarget = false;
        Text factor = UiKit.Label(f.gameObject, "Value", string.Empty, UiKit.CaptionSize, UiKit.TextOnDark);
        factor.raycastTarget = false;
        factor.gameObject.AddComponent<ShowSellingPriceMultiplier>().textContent = factor;
    }

    private static void BuildIndustryChain(GameObject canvas, float m)
    {
        RectTransform holder = UiKit.Box(canvas, IndustryChainName, new Vector2(1, 1));
        holder.anchorMin = holder.anchorMax = new Vector2(0, 0);
        holder.anchoredPosition = new Vector2(m, m + CountryHud.BottomBarHeight + 24);
        IndustryChainBuffBar chain = holder.gameObject.AddComponent<IndustryChainBuffBar>();

        Button offer = UiKit.SpriteButton(holder.gameObject, "Offer", string.Empty, "button_success", new Vector2(120, 128));
        RectTransform o = offer.Rect();
        o.anchorMin = o.anchorMax = new Vector2(0, 0);
        o.pivot = new Vector2(0, 0);
        o.anchoredPosition = Vector2.Zero;
        UiKit.Icon(offer.gameObject, "Icon", IndustryChainBuffBar.IconSprite, new Vector2(80, 80), new Vector2(0, 16));
        Text time = BottomCaption(offer, 32);
        offer.gameObject.SetActive(false);
        chain.industryChainObject = offer.gameObject;
        chain.button = offer;
        chain.remainderTimeText = time;
    }

    /// <summary>The button's label moved to a strip of that height along its bottom edge, under its icon, in caption size.</summary>
    private static Text BottomCaption(Button button, float height)
    {
        Text label = UiKit.ButtonLabel(button)!;
        label.fontSize = UiKit.CaptionSize - 2;
        label.rectTransform.anchorMin = new Vector2(0, 0);
        label.rectTransform.anchorMax = new Vector2(1, 0);
        label.rectTransform.pivot = new Vector2(0.5f, 0);
        label.rectTransform.sizeDelta = new Vector2(0, height);
        label.rectTransform.anchoredPosition = new Vector2(0, 6);
        return label;
    }
}
