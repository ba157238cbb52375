/*
 * Builds the card for the permanent selling-price boost: icon, factor and caption. It has no Init
 * or update method, as the card shows no countdown; CurrentEffectsTab clones the built template
 * once the configured multiplier is above 1.
 */
using Veltaro.Countries.Components;

namespace Veltaro.PropsPanels.Components;

/// <summary>The permanent selling-price boost (configured); its content is its template's.</summary>
public sealed class PersistentEffectItem : DisplayObject
{
    public static PersistentEffectItem Build(GameObject parent, string name)
    {
        RectTransform card = PropsEffectItem.EffectCard(parent, name);
        PersistentEffectItem item = card.gameObject.AddComponent<PersistentEffectItem>();
        Image icon = PropsArt.Icon(card.gameObject, "Icon", new Vector2(96, 96), new Vector2(-86, 6));
        icon.sprite = ResManager.GetIcon<Props>("Props/price_boost");
        // Any missing link of the configuration gives 1, a factor that leaves a price unchanged,
        // so the template can be built without a configuration.
        float m = Game.cfg?.boostInfo?.sellingPrice?.multiplier ?? 1f;
        Text value = UiKit.Label(card.gameObject, "Value", Veltaro.Status.Components.BoostText.Factor(m), UiKit.AmountSize, Palette.Text);
        value.rectTransform.sizeDelta = new Vector2(160, 40);
        value.rectTransform.anchoredPosition = new Vector2(56, 30);
        Text label = UiKit.Label(card.gameObject, "Label", string.Empty, UiKit.CaptionSize, Palette.TextSecondary, key: "props.Permanent");
        label.rectTransform.sizeDelta = new Vector2(170, 60);
        label.rectTransform.anchoredPosition = new Vector2(56, -28);
        return item;
    }
}
