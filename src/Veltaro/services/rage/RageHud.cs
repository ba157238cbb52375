namespace Veltaro.Rage.Components;

/// <summary>
/// Puts the rage bar on the country screen's head-up canvas, in the middle above the module bar: the offer (icon
/// and caption) while no rage runs, the remaining share and the multiplier while one does.
/// </summary>
public static class RageHud
{
    public const string Name = "RageBar";
    public const float Width = 200;
    public const float Height = 92;

    /// <summary>The bar's button, by path from the head-up canvas' root.</summary>
    public const string ButtonPath = "HudCanvas/" + Name + "/Bar";

    public static RageBar Build(CountryHud hud)
    {
        ArgumentNullException.ThrowIfNull(hud);
        float m = UiKit.SafeMargin;
        RectTransform holder = UiKit.Box(hud.gameObject, Name, new Vector2(Width, Height));
        // under the top bar, between the next area's marker and the settings button: lower down it would lie over
        // the level-up buttons of the bottom plots
        holder.anchorMin = holder.anchorMax = new Vector2(0.5f, 1);
        holder.pivot = new Vector2(0.5f, 1);
        holder.anchoredPosition = new Vector2(36, -(m + CountryHud.TopBarHeight + 8));
        RageBar rage = holder.gameObject.AddComponent<RageBar>();

        Button bar = UiKit.SpriteButton(holder.gameObject, "Bar", string.Empty, "button_primary", new Vector2(Width, Height));
        RectTransform b = bar.Rect();
        b.anchorMin = b.anchorMax = new Vector2(0.5f, 0.5f);
        b.anchoredPosition = Vector2.Zero;
        Text? caption = UiKit.ButtonLabel(bar);
        caption?.gameObject.SetActive(false);

        RectTransform icon = UiKit.Box(bar.gameObject, "Icon", new Vector2(72, 72), new Vector2(-Width / 2 + 46, 0));
        Image img = icon.gameObject.AddComponent<Image>();
        img.sprite = SpriteLibrary.Shared.Get(RageBar.IconSprite);
        img.preserveAspect = true;
        img.raycastTarget = false;
        // the rush module's icon lands here once the bar first shows
        icon.gameObject.AddComponent<ModuleFlyTarget>().module = GameModule.RageWorking;

        // no rage: the offer's caption
        Text offer = UiKit.Label(bar.gameObject, "Offer", Feedback.Text("title.ads.rage"), UiKit.CaptionSize, UiKit.TextOnDark, key: "title.ads.rage");
        RectTransform o = offer.rectTransform;
        o.anchorMin = o.anchorMax = new Vector2(0.5f, 0.5f);
        o.sizeDelta = new Vector2(Width - 96, Height - 16);
        o.anchoredPosition = new Vector2(40, 0);

        // rage running: the share still to come on a track, the multiplier over it
        RectTransform track = UiKit.Box(bar.gameObject, "Running", new Vector2(Width - 104, 30), new Vector2(40, -16));
        Image back = track.gameObject.AddComponent<Image>();
        back.color = new Color(0, 0, 0, 90);
        back.cornerRadius = 15;
        back.raycastTarget = false;
        RectTransform fillBox = UiKit.Box(track.gameObject, "Fill", new Vector2(Width - 110, 24));
        Image fill = fillBox.gameObject.AddComponent<Image>();
        fill.color = Palette.Refusal;
        fill.cornerRadius = 12;
        fill.type = ImageType.Filled;
        fill.fillMethod = FillMethod.Horizontal;
        fill.fillAmount = 1;
        fill.raycastTarget = false;
        Text multiplier = UiKit.Label(bar.gameObject, "Multiplier", string.Empty, UiKit.CaptionSize, UiKit.TextOnDark);
        multiplier.rectTransform.anchorMin = multiplier.rectTransform.anchorMax = new Vector2(0.5f, 0.5f);
        multiplier.rectTransform.sizeDelta = new Vector2(Width - 96, 36);
        multiplier.rectTransform.anchoredPosition = new Vector2(40, 20);
        // the factor with its word ("Ansturm x5") shrinks to fit rather than losing the word
        multiplier.horizontalOverflow = HorizontalWrapMode.Overflow;
        multiplier.resizeTextForBestFit = true;
        multiplier.resizeTextMinSize = 16;
        multiplier.resizeTextMaxSize = UiKit.CaptionSize;

        rage.rageBarObject = bar.gameObject;
        rage.rageButton = bar;
        rage.rageProgressImage = fill;
        rage.rageMultiplierText = multiplier;
        rage.rageingTargets = [track.gameObject, multiplier.gameObject];
        rage.disableTargets = [offer.gameObject];
        track.gameObject.SetActive(false);
        multiplier.gameObject.SetActive(false);
        bar.gameObject.SetActive(false);
        return rage;
    }
}
