/*
 * Builds the cards that show a country's boosts: one for a running boost by multiplier, one for
 * the advert boost and one for the permanent price boost, all on the same face from EffectCard.
 * Build creates the objects and fills the fields; the two timed cards then need Init for their
 * country and UpdateRemainingSeconds for their time. They run no clock of their own: the caller
 * passes the seconds left, and a card remembers what it last wrote so that an unchanged text is
 * left alone. The permanent card is complete once built.
 */
using System.Globalization;
using System.Numerics;
using Veltaro.Engine;
using Veltaro.Engine.UI;
using Veltaro.UI.Components;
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
    /// No real time left equals this start value, so the first update writes the timer even at 0
    /// seconds.
    /// </summary>
    private long _shownSeconds = long.MinValue;

    /// <summary>
    /// May be called again to reuse the card for another boost: the remembered seconds are reset,
    /// so the next update rewrites the timer even if the new boost has the same time left.
    /// </summary>
    public void Init(Country country, int multiplier)
    {
        targetCountry = country;
        this.multiplier = multiplier;
        _shownSeconds = long.MinValue;
        if (textName != null)
            textName.text = multiplier.ToString(CultureInfo.InvariantCulture) + "x";
        if (imageIcon != null)
            imageIcon.sprite = ResManager.GetIcon<Props>(PropsArt.EffectIconName(multiplier));
        PropsArt.ShowQuality(qualityContainer, PropsArt.EffectQualityIndex(multiplier));
    }

    /// <summary>The time left as a clock with hours; rewritten only when the whole seconds change.</summary>
    public void UpdateRemainingSeconds(float seconds)
    {
        // The cast drops the fraction, so 59.9 and 59.2 both give 59 and the text is written once.
        // With no timer text the method returns before storing the seconds, so a text assigned
        // later is still filled.
        long whole = (long)seconds;
        if (whole == _shownSeconds || textTimer == null)
            return;
        _shownSeconds = whole;
        textTimer.text = TimeHelper.ConvertToTimeString(whole, true);
    }

    /// <summary>The grade from 1 (1 to 5).</summary>
    public static int Multiplier2Quality(int multiplier) => PropsArt.Multiplier2Quality(multiplier);

    public static readonly Vector2 Size = new(300, 150);

    /// <summary>
    /// The name and timer stay empty until Init and the first UpdateRemainingSeconds.
    /// </summary>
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
    /// The sliced image keeps the sprite's borders unstretched at the card's size; the other cards
    /// of this namespace call this too, so a change here alters them all.
    /// </summary>
    internal static RectTransform EffectCard(GameObject parent, string name)
    {
        RectTransform card = UiKit.Box(parent, name, Size);
        Image face = card.gameObject.AddComponent<Image>();
        face.sprite = SpriteLibrary.Shared.Get("card");
        face.type = ImageType.Sliced;
        face.color = Color.Hex("#EEF4FA");
        return card;
    }
}

/// <summary>The watched-advert boost of the country: its time left and multiplier, and an advert to extend it.</summary>
public sealed class AdvertEffectItem : DisplayObject
{
    public Text? textTimer;
    public Text? textValue;
    public Button? advertButton;
    public Country? targetCountry;

    private long _shownSeconds = long.MinValue;
    /// <summary>
    /// NaN is unequal to every number, so the first update writes the multiplier whatever it is.
    /// </summary>
    private float _shownMultiplier = float.NaN;
    private bool _bound;

    /// <summary>
    /// Clears the flag on the clone so that its own Init adds its own ViewAdvert; a flag carried
    /// over as true would make Init skip that.
    /// </summary>
    protected override void OnCloned(Component source)
    {
        base.OnCloned(source);
        _bound = false;
    }

    /// <summary>
    /// The country is replaced on each call, but the listener is added once: a second one would
    /// start two adverts with one press.
    /// </summary>
    public void Init(Country country)
    {
        targetCountry = country;
        if (!_bound && advertButton != null)
        {
            _bound = true;
            advertButton.onClick.AddListener(ViewAdvert);
        }
    }

    public void UpdateRemainingSeconds(float seconds, float multiplier)
    {
        long whole = (long)seconds;
        if (textTimer != null && whole != _shownSeconds)
        {
            _shownSeconds = whole;
            textTimer.text = TimeHelper.ConvertToTimeString(whole, true);
        }
        // Checked apart from the time, since either can change alone; a multiplier of 2 is written
        // as "2.0X".
        if (textValue != null && multiplier != _shownMultiplier)
        {
            _shownMultiplier = multiplier;
            textValue.text = string.Format(CultureInfo.InvariantCulture, "{0:F1}X", multiplier);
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
        // The country is read when the advert completes, not when it was pressed; without one,
        // nothing is extended or saved.
        if (targetCountry == null)
            return;
        // The boost comes first, so that the country's state written and saved after it includes
        // the extension.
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
        // Governs only readiness, greying and label; the press itself is wired in Init. The type
        // must match the one ViewAdvert shows, or the button would report on a different advert.
        AdvertisingButton.On(advert, AdvertType.PropIncome);
        return item;
    }
}

/// <summary>The permanent selling-price boost (configured); its content is its template's.</summary>
public sealed class PersistentEffectItem : DisplayObject
{
    public static PersistentEffectItem Build(GameObject parent, string name)
    {
        RectTransform card = PropsEffectItem.EffectCard(parent, name);
        PersistentEffectItem item = card.gameObject.AddComponent<PersistentEffectItem>();
        Image icon = PropsArt.Icon(card.gameObject, "Icon", new Vector2(96, 96), new Vector2(-86, 6));
        icon.sprite = ResManager.GetIcon<Props>("Props/price_boost");
        // Any missing part of the configuration gives a factor of 1, shown as "1.0X". It is read
        // once here, so a later change needs a new card.
        float m = Game.cfg?.boostInfo?.sellingPrice?.multiplier ?? 1f;
        Text value = UiKit.Label(card.gameObject, "Value", string.Format(CultureInfo.InvariantCulture, "{0:F1}X", m), UiKit.AmountSize, Palette.Text);
        value.rectTransform.sizeDelta = new Vector2(160, 40);
        value.rectTransform.anchoredPosition = new Vector2(56, 30);
        Text label = UiKit.Label(card.gameObject, "Label", string.Empty, UiKit.CaptionSize, Palette.TextSecondary, key: "props.Permanent");
        label.rectTransform.sizeDelta = new Vector2(170, 60);
        label.rectTransform.anchoredPosition = new Vector2(56, -28);
        return item;
    }
}
