using Veltaro.Countries.Components;

namespace Veltaro.UI.Components;

/// <summary>
/// A button that pays: with money, coins or an advert (<see cref="PriceKind"/>), its icon before its label, and
/// its state against what the player has (<see cref="PriceState"/>: affordable, short, waiting). An advert button
/// keeps an empty "AdvertSlot" over its face for the advert service's own button to live in.
/// </summary>
public sealed class PriceButton : Component
{
    public const string IconName = "Icon";
    public const string AdvertSlotName = "AdvertSlot";

    public PriceKind kind;
    public Button? button;
    public Image? icon;
    public Text? label;

    /// <summary>The place an advert button is hosted in (advert buttons only).</summary>
    public RectTransform? advertSlot;

    public PriceState State { get; private set; } = PriceState.Affordable;

    /// <summary>The price button of a button object, or null.</summary>
    public static PriceButton? Of(GameObject? holder) => holder?.GetComponent<PriceButton>();

    /// <summary>
    /// A money button shows the picture of the currency it spends (the plain money picture when there is none);
    /// the coin and advert buttons keep theirs.
    /// </summary>
    public void ShowCurrency(Money? money)
    {
        if (kind != PriceKind.Money || icon == null)
            return;
        Sprite? sprite = money?.GetIcon() ?? SpriteLibrary.Shared.Get("money");
        if (icon.sprite != sprite)
            icon.sprite = sprite;
    }

    /// <summary>Greys the button while short or waiting; only a waiting one stops taking presses.</summary>
    public void SetState(PriceState state)
    {
        State = state;
        Utils.SetGray(button, state != PriceState.Affordable);
        if (button != null)
            button.interactable = state != PriceState.Waiting;
    }

    /// <summary>Shows the price as the label and the state it is in against <paramref name="held"/>.</summary>
    public void Show(BigInteger price, BigInteger held)
    {
        if (label != null)
            label.text = price.Symbolize(2);
        SetState(held >= price ? PriceState.Affordable : PriceState.Short);
    }

    /// <summary>
    /// Builds the button: the face of its kind, the icon at its left (the currency, the coins or the advert
    /// mark), and the label after it (localised by <paramref name="labelKey"/>, or left for the price).
    /// </summary>
    public static PriceButton Build(GameObject parent, string name, PriceKind kind, string? labelKey, Vector2 size, Vector2 position)
    {
        string face = kind switch
        {
            PriceKind.Coins => "button_success",
            PriceKind.Advert => "button_secondary",
            _ => "button_primary",
        };
        Button b = UiKit.SpriteButton(parent, name, labelKey != null ? Feedback.Text(labelKey) : string.Empty, face, size);
        b.Rect().anchoredPosition = position;
        float iconSize = MathF.Min(size.Y - 30, 56);
        RectTransform iconRt = UiKit.Box(b.gameObject, IconName, new Vector2(iconSize, iconSize), new Vector2(18 + iconSize / 2, 3), new Vector2(0, 0.5f));
        Image img = iconRt.gameObject.AddComponent<Image>();
        img.sprite = kind switch
        {
            PriceKind.Coins => SpriteLibrary.Shared.Get("coins"),
            PriceKind.Advert => CountryArt.AdvertIcon,
            _ => SpriteLibrary.Shared.Get("money"),
        };
        img.preserveAspect = true;
        img.raycastTarget = false;
        Text? text = UiKit.ButtonLabel(b);
        if (text != null)
        {
            text.rectTransform.offsetMin = new Vector2(24 + iconSize, 7);
            if (labelKey != null)
                UiKit.Localise(text, labelKey);
        }
        PriceButton price = b.gameObject.AddComponent<PriceButton>();
        price.kind = kind;
        price.button = b;
        price.icon = img;
        price.label = text;
        if (kind == PriceKind.Advert)
            price.advertSlot = UiKit.Stretched(b.gameObject, AdvertSlotName);
        return price;
    }
}
