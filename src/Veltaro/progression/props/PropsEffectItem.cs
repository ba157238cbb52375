/*
 * Shows one running boost as a card that Build lays out and wires to the item's fields. Init fills
 * in what depends on the multiplier and forgets the last time shown. UpdateRemainingSeconds then
 * touches only the timer text, comparing each new time with the one last written.
 */
using Veltaro.Countries.Components;

namespace Veltaro.PropsPanels.Components;

/// <summary>A running boost of the country by multiplier: its name ("3x"), icon, grade and the time left.</summary>
public sealed class PropsEffectItem : DisplayObject
{
    public Text? textName;
    public Image? imageIcon;
    public GameObject? qualityContainer;
    public Text? textTimer;
    public Country? targetCountry;
    public int multiplier;

    /// <summary>
    /// Whole seconds last written to the timer; long.MinValue means none yet, so a first value of 0
    /// is still written.
    /// </summary>
    private long _shownSeconds = long.MinValue;

    public void Init(Country country, int multiplier)
    {
        targetCountry = country;
        this.multiplier = multiplier;
        // Without this reset, a card reused for another boost with the same seconds left would
        // skip its first timer write.
        _shownSeconds = long.MinValue;
        if (textName != null)
            textName.text = Veltaro.Status.Components.BoostText.Factor(multiplier);
        if (imageIcon != null)
            imageIcon.sprite = ResManager.GetIcon<Props>(PropsArt.EffectIconName(multiplier));
        // A multiplier of 7 gives index 2, which shows the third badge, the one with three stars.
        PropsArt.ShowQuality(qualityContainer, PropsArt.EffectQualityIndex(multiplier));
    }

    /// <summary>The time left as a clock with hours; rewritten only when the whole seconds change.</summary>
    public void UpdateRemainingSeconds(float seconds)
    {
        // The cast drops the fraction, so 59.9 and 59.2 both give 59 and the text is set once.
        long whole = (long)seconds;
        if (whole == _shownSeconds || textTimer == null)
            return;
        _shownSeconds = whole;
        textTimer.SetTime(whole, true);
    }

    /// <summary>The grade from 1 (1 to 5).</summary>
    public static int Multiplier2Quality(int multiplier) => PropsArt.Multiplier2Quality(multiplier);

    public static readonly Vector2 Size = new(300, 150);

    public static PropsEffectItem Build(GameObject parent, string name)
    {
        RectTransform card = EffectCard(parent, name);
        PropsEffectItem item = card.gameObject.AddComponent<PropsEffectItem>();
        item.imageIcon = PropsArt.Icon(card.gameObject, "Icon", new Vector2(96, 96), new Vector2(-86, 6));
        item.textName = UiKit.Label(card.gameObject, "Name", string.Empty, UiKit.AmountSize, Palette.Text);
        item.textName.rectTransform.sizeDelta = new Vector2(160, 40);
        item.textName.rectTransform.anchoredPosition = new Vector2(56, 38);
        item.qualityContainer = PropsArt.QualityBadges(card.gameObject, new Vector2(120, 22), new Vector2(56, 4));
        item.textTimer = UiKit.Label(card.gameObject, "Timer", string.Empty, UiKit.BodySize, Palette.Success);
        item.textTimer.rectTransform.sizeDelta = new Vector2(170, 36);
        item.textTimer.rectTransform.anchoredPosition = new Vector2(56, -36);
        return item;
    }

    /// <summary>
    /// Makes only the sized background; the caller adds its own component and contents.
    /// </summary>
    internal static RectTransform EffectCard(GameObject parent, string name)
    {
        RectTransform card = UiKit.Box(parent, name, Size);
        PictureKit.Sliced(card.gameObject, "card", Color.Hex("#EEF4FA"));
        return card;
    }
}
