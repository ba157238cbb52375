using System.Numerics;
using Veltaro.Engine;
using Veltaro.Engine.UI;
using Veltaro.UI.Components;

namespace Veltaro.Countries.Components;

/// <summary>
/// What the country screen's build, unlock and recipe dialogs share: localised texts with a readable fallback,
/// their sounds, the refusal text, the selected country, and the builders of their common pieces (dialog shell
/// with header and close button, price line, money, advert and coin buttons).
/// </summary>
internal static class CountryPanelKit
{
    public const string CloseButtonName = "CloseButton";

    /// <summary>The text of the key; the key itself when the table lacks it, so a missing text is noticed, not blank.</summary>
    public static string Text(string key) => GlobalLocalisation.GetText(key) ?? key;

    /// <summary>The key's text filled with the arguments; the key and the arguments when the table lacks it.</summary>
    public static string Format(string key, params object?[] args) =>
        GlobalLocalisation.FormatText(key, args) ?? key + " " + string.Join(" ", args.Select(a => Convert.ToString(a, System.Globalization.CultureInfo.InvariantCulture)));

    public static void Play(Func<AudioRegistry, AudioClip?> pick)
    {
        AudioRegistry? audios = Game.audios;
        AudioClip? clip = audios != null ? pick(audios) : null;
        if (clip != null)
            AudioManager.Instance?.PlayEffect(clip);
    }

    public static void Play(AudioClip? clip)
    {
        if (clip != null)
            AudioManager.Instance?.PlayEffect(clip);
    }

    /// <summary>A refusal: the floating text (when there is one) with the wrong-action sound.</summary>
    public static void Refuse(string? text)
    {
        if (!string.IsNullOrEmpty(text))
            Tips.Show(text);
        Play(a => a.wrongClip);
    }

    /// <summary>The player's selected country; null without samples.</summary>
    public static Country? SelectedCountry => Sample.ItemManager?.GetSelected<Country>();

    /// <summary>The money-shortage answer: the instant-cash offer when the country holds an instant-money prop and the offer may open, else the shortage text.</summary>
    public static bool TryInstantCash(Country? country) =>
        country != null && country.IsHoldInstantMoneyProp() && InstantCashPanel.IsShow && InstantCashPanel.Show();

    public static string MoneyName(Money? money) => money?.Name ?? string.Empty;

    // ---- builders ----

    /// <summary>The outer shape of a dialog: the root with the dialog component, an inactive-at-set-up canvas, the dimmer and the white card with its header and the dialog's close button.</summary>
    public static (GameObject root, RectTransform card, Text title) Shell<T>(string name, GameObject? parent, Vector2 cardSize, string titleKey, out T dialog)
        where T : CountryDialog<T>, new()
    {
        dialog = UiKit.CanvasRoot<T>(name, parent, UiKit.DialogSortingOrder, out Canvas canvas);
        GameObject root = dialog.gameObject;
        UiKit.Dimmer(canvas.gameObject);
        RectTransform card = UiKit.Card(canvas.gameObject, "Panel", cardSize);
        Text title = UiKit.Header(card, "Header", "Title", Text(titleKey));
        Localise(title, titleKey);
        dialog.closeButton = CloseButton(card.gameObject.Find("Header")!);
        return (root, card, title);
    }

    /// <summary>A round white cross at the right end of a header bar.</summary>
    public static Button CloseButton(GameObject header)
    {
        RectTransform rt = UiKit.Box(header, CloseButtonName, new Vector2(64, 64), new Vector2(-16, -4), new Vector2(1, 0.5f), new Vector2(1, 0.5f));
        Image img = rt.gameObject.AddComponent<Image>();
        img.sprite = SpriteLibrary.Shared.Get("circle");
        img.color = Palette.Darken(Palette.Header, 0.25f);
        Button b = rt.gameObject.AddComponent<Button>();
        b.targetGraphic = img;
        Text x = UiKit.Label(rt.gameObject, "Label", "X", UiKit.AmountSize, UiKit.TextOnDark);
        x.raycastTarget = false;
        return b;
    }

    public static void Localise(Text text, string key)
    {
        var loc = text.gameObject.AddComponent<LocaliseText>();
        loc.textComponent = text;
        loc._key = key;
    }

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

    /// <summary>The big orange button paying with money: the currency icon before its label.</summary>
    public static Button MoneyButton(GameObject parent, string name, string labelKey, Vector2 size, Vector2 position) =>
        IconButton(parent, name, labelKey, "button_primary", "money", size, position);

    /// <summary>The blue button that pays by watching an advert, marked with the advert icon.</summary>
    public static Button AdvertButton(GameObject parent, string name, string labelKey, Vector2 size, Vector2 position)
    {
        Button b = IconButton(parent, name, labelKey, "button_secondary", null, size, position);
        b.gameObject.Find("Icon")!.GetComponent<Image>()!.sprite = CountryArt.AdvertIcon;
        return b;
    }

    /// <summary>The green button that pays with coins: the coin icon before the coin price.</summary>
    public static Button CoinButton(GameObject parent, string name, Vector2 size, Vector2 position) =>
        IconButton(parent, name, null, "button_success", "coins", size, position);

    private static Button IconButton(GameObject parent, string name, string? labelKey, string spriteName, string? iconName, Vector2 size, Vector2 position)
    {
        Button b = UiKit.SpriteButton(parent, name, labelKey != null ? Text(labelKey) : string.Empty, spriteName, size);
        b.Rect().anchoredPosition = position;
        float icon = MathF.Min(size.Y - 30, 56);
        RectTransform iconRt = UiKit.Box(b.gameObject, "Icon", new Vector2(icon, icon), new Vector2(18 + icon / 2, 3), new Vector2(0, 0.5f));
        Image img = iconRt.gameObject.AddComponent<Image>();
        img.sprite = iconName != null ? SpriteLibrary.Shared.Get(iconName) : null;
        img.preserveAspect = true;
        img.raycastTarget = false;
        Text? label = UiKit.ButtonLabel(b);
        if (label != null)
        {
            label.rectTransform.offsetMin = new Vector2(24 + icon, 7);
            if (labelKey != null)
                Localise(label, labelKey);
        }
        return b;
    }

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
