/*
 * Shows the advert boost as one card: multiplier, time left and a button that plays a rewarded
 * advert. The card keeps no clock of its own; CurrentEffectsTab clones the built template, calls
 * Init on the clone and passes in the seconds while the boost runs. A tap goes through ViewAdvert
 * to OnAdvertComplete, which changes the country, and the new time comes back with the tab's next
 * update.
 */
using Veltaro.Countries.Components;

namespace Veltaro.PropsPanels.Components;

/// <summary>The watched-advert boost of the country: its time left and multiplier, and an advert to extend it.</summary>
public sealed class AdvertEffectItem : DisplayObject
{
    public Text? textTimer;
    public Text? textValue;
    public Button? advertButton;
    public Country? targetCountry;

    /// <summary>
    /// Starts at a value no countdown reaches, and the multiplier below at NaN, which is unequal to
    /// everything, so the first update writes both texts.
    /// </summary>
    private long _shownSeconds = long.MinValue;
    private float _shownMultiplier = float.NaN;
    private OnceListener _tap;

    public void Init(Country country)
    {
        targetCountry = country;
        _tap.Bind(advertButton, ViewAdvert);
    }

    public void UpdateRemainingSeconds(float seconds, float multiplier)
    {
        // The cast drops the fraction: 1.9 and 1.2 seconds both give 1, so the text is set once
        // for that second and not every frame.
        long whole = (long)seconds;
        if (textTimer != null && whole != _shownSeconds)
        {
            _shownSeconds = whole;
            textTimer.SetTime(whole, true);
        }
        if (textValue != null && multiplier != _shownMultiplier)
        {
            _shownMultiplier = multiplier;
            textValue.text = Veltaro.Status.Components.BoostText.Factor(multiplier);
        }
    }

    /// <summary>The advert button: a rewarded advert, whose completion extends the boost.</summary>
    public void ViewAdvert()
    {
        Feedback.Sound(a => a.advertClip);
        GameAdvert.Show(AdvertType.PropIncome, OnAdvertComplete);
    }

    /// <summary>Extends the country's advert boost and saves.</summary>
    public void OnAdvertComplete()
    {
        if (targetCountry == null)
            return;
        // The boost goes onto the country before its prefs are updated, and those before the save;
        // in another order the stored state could lack the reward.
        targetCountry.AddAdvertEffect();
        targetCountry.UpdatePlayerPrefs();
        PreferencesFactory.Save();
    }

    public static AdvertEffectItem Build(GameObject parent, string name)
    {
        RectTransform card = PropsEffectItem.EffectCard(parent, name);
        AdvertEffectItem item = card.gameObject.AddComponent<AdvertEffectItem>();
        Image icon = PropsArt.Icon(card.gameObject, "Icon", new Vector2(80, 80), new Vector2(-96, 20));
        icon.sprite = CountryArt.AdvertIcon;
        item.textValue = UiKit.Label(card.gameObject, "Value", string.Empty, UiKit.AmountSize, Palette.Text);
        item.textValue.rectTransform.sizeDelta = new Vector2(150, 40);
        item.textValue.rectTransform.anchoredPosition = new Vector2(50, 38);
        item.textTimer = UiKit.Label(card.gameObject, "Timer", string.Empty, UiKit.BodySize, Palette.Success);
        item.textTimer.rectTransform.sizeDelta = new Vector2(170, 36);
        item.textTimer.rectTransform.anchoredPosition = new Vector2(50, 0);
        PriceButton advert = PriceButton.Build(card.gameObject, "AdvertButton", PriceKind.Advert, "props.MoreTime", new Vector2(200, 52), new Vector2(50, -44));
        item.advertButton = advert.button;
        AdvertisingButton.On(advert, AdvertType.PropIncome);
        return item;
    }
}
