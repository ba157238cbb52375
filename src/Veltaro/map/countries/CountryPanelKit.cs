namespace Veltaro.Countries.Components;

/// <summary>
/// What the country screen's build, unlock and recipe dialogs share: the selected country, the instant-cash answer
/// to a shortage, and the builders of their common pieces (price line, money, advert and coin buttons, labels and
/// images at a place). Their frame is a <see cref="DialogShell"/>. Their texts and sounds go through <see cref="Feedback"/>.
/// </summary>
internal static class CountryPanelKit
{
    /// <summary>The player's selected country; null without samples.</summary>
    public static Country? SelectedCountry => Sample.ItemManager?.GetSelected<Country>();

    /// <summary>The money-shortage answer: the instant-cash offer when the country holds an instant-money prop and the offer may open, else the shortage text.</summary>
    public static bool TryInstantCash(Country? country) =>
        InstantCashPanel.TryShow(country);

    // ---- builders ----

    /// <summary>An icon and an amount side by side: the currency icon, then the price in the amount size.</summary>
    public static (Image icon, Text amount) PriceLine(GameObject parent, string name, Vector2 size, Vector2 position, string iconName = "money")
    {
        RectTransform line = UiKit.Box(parent, name, size, position);
        float iconSize = MathF.Min(size.Y, 48);
        RectTransform iconRt = UiKit.Box(line.gameObject, "MoneyIcon", new Vector2(iconSize, iconSize), new Vector2(iconSize / 2, 0), new Vector2(0, 0.5f));
        Image icon = iconRt.gameObject.AddComponent<Image>();
        icon.sprite = SpriteLibrary.Shared.Get(iconName);
        icon.preserveAspect = true;
        icon.raycastTarget = false;
        Text amount = UiKit.Label(line.gameObject, "Amount", string.Empty, UiKit.AmountSize, Palette.Text, TextAnchor.MiddleLeft);
        amount.rectTransform.offsetMin = new Vector2(iconSize + 10, 0);
        amount.resizeTextForBestFit = true;
        amount.resizeTextMinSize = UiKit.CaptionSize - 6;
        amount.resizeTextMaxSize = UiKit.AmountSize;
        return (icon, amount);
    }

    /// <summary>The big orange button paying with money: the currency icon before its label (a <see cref="PriceButton"/>).</summary>
    public static Button MoneyButton(GameObject parent, string name, string labelKey, Vector2 size, Vector2 position) =>
        PriceButton.Build(parent, name, PriceKind.Money, labelKey, size, position).button!;

    /// <summary>
    /// The blue button that pays by watching an advert of <paramref name="type"/>, marked with the advert icon (a
    /// <see cref="PriceButton"/>); its <see cref="AdvertisingButton"/> keeps it greyed until an advert is ready.
    /// </summary>
    public static Button AdvertButton(GameObject parent, string name, string labelKey, Vector2 size, Vector2 position, AdvertType type)
    {
        PriceButton price = PriceButton.Build(parent, name, PriceKind.Advert, labelKey, size, position);
        AdvertisingButton.On(price, type, labelKey);
        return price.button!;
    }

    /// <summary>The green button that pays with coins: the coin icon before the coin price (a <see cref="PriceButton"/>).</summary>
    public static Button CoinButton(GameObject parent, string name, Vector2 size, Vector2 position) =>
        PriceButton.Build(parent, name, PriceKind.Coins, null, size, position).button!;

    /// <summary>A plain label at a place of its parent.</summary>
    public static Text LabelAt(GameObject parent, string name, string text, int size, Color color, Vector2 boxSize, Vector2 position, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        RectTransform box = UiKit.Box(parent, name, boxSize, position);
        Text t = box.gameObject.AddComponent<Text>();
        t.text = text;
        t.fontSize = size;
        t.color = color;
        t.alignment = alignment;
        t.raycastTarget = false;
        t.resizeTextForBestFit = true;
        t.resizeTextMinSize = Math.Min(size, UiKit.CaptionSize - 4);
        t.resizeTextMaxSize = size;
        return t;
    }

    /// <summary>An image at a place of its parent.</summary>
    public static Image ImageAt(GameObject parent, string name, Sprite? sprite, Vector2 size, Vector2 position, Color? color = null)
    {
        RectTransform box = UiKit.Box(parent, name, size, position);
        Image img = box.gameObject.AddComponent<Image>();
        img.sprite = sprite;
        img.color = color ?? Color.White;
        img.preserveAspect = true;
        img.raycastTarget = false;
        return img;
    }

    /// <summary>Rebinds a button's click to one handler: a copied template has no listeners, a re-set-up row must not get two.</summary>
    public static void Bind(Button? button, Action handler)
    {
        if (button == null)
            return;
        button.onClick.RemoveListener(handler);
        button.onClick.AddListener(handler);
    }

    public static Button? ButtonOf(GameObject? holder) =>
        holder == null ? null : holder.GetComponent<Button>() ?? holder.GetComponentInChildren<Button>(includeInactive: true);
}
