using Veltaro.Status.Components;

namespace Veltaro.Boosts.Components;

/// <summary>
/// Sells the advert selling-price boost: what one advert gives, the time the boost still runs, a bar of that time
/// against the cap and a second bar of what one more advert would make of it (never past the cap).
/// </summary>
public sealed class BoostPanel : GameDialog<BoostPanel>
{
    public Text? textDescription;
    public Text? textCountdown;
    public Slider? sliderDuration;
    public Slider? sliderNextDuration;
    public PriceButton? advertButton;
    public AdvertisingButton? advertising;

    /// <summary>The country the dialog shows, taken at each refresh.</summary>
    public Country? country;

    private long _shownSecond = long.MinValue;

    protected override void GameSetup()
    {
        Refresh();
        base.GameSetup();
        if (advertButton?.button != null)
        {
            advertButton.button.onClick.AddListener(Advert);
        }
        RefreshOn<LocalisationChangedMessage>();
        // a finished study may change what one advert gives
        RefreshOn<BuildingStateMessgae>(m =>
        {
            if (m.state == BuildingMessage.scienceChange)
                Refresh();
        });
    }

    protected override void Redraw()
    {
        Refresh();
        _shownSecond = long.MinValue;
    }

    /// <summary>The description: the advert's factor and the time one advert adds (the sciences count).</summary>
    public void Refresh()
    {
        Country? c = country = Sample.ItemManager?.GetSelected<Country>();
        if (c == null || textDescription == null)
            return;
        textDescription.text = Feedback.Format("lbl.AboutAdsIncome1", BoostText.Number(c.GetAdvertSellingPriceMultiplier()),
            Utils.SecondsToHourMinutes(c.GetAdvertPriceDelayTime()));
    }

    /// <summary>The share of the cap the boost holds and what one more advert would make of it, both within 0 and 1.</summary>
    public static (float Now, float Next) Shares(long deadline, long now, int cap, int perAdvert)
    {
        long s = (deadline - now) / 1000;
        float x = cap > 0 && s > 0 ? (float)s / cap : 0f;
        float next = cap > 0 ? x + (float)perAdvert / cap : 0f;
        return (Math.Clamp(x, 0f, 1f), Math.Clamp(next, 0f, 1f));
    }

    protected override void Update()
    {
        if (!IsDisplaying)
            return;
        Country? c = country ??= Sample.ItemManager?.GetSelected<Country>();
        if (c == null)
            return;
        long now = Game.GetTimeMillis();
        long deadline = c.Effects.Advert.deadline;
        long s = (deadline - now) / 1000;
        if (textCountdown != null && Math.Max(s, 0) != _shownSecond)
        {
            _shownSecond = Math.Max(s, 0);
            textCountdown.text = Feedback.Format("percentageBoost", BoostText.Clock(_shownSecond));
        }
        int cap = StatusConfig.Current.advertSellingPrice?.max ?? 0;
        (float x, float next) = Shares(deadline, now, cap, c.GetAdvertPriceDelayTime());
        sliderDuration?.SetValueWithoutNotify(x);
        sliderNextDuration?.SetValueWithoutNotify(next);
    }

    /// <summary>The advert button: a watched advert extends the boost.</summary>
    public void Advert()
    {
        if (!IsDisplaying)
            return;
        Feedback.Sound(a => a.advertClip);
        GameAdvert.Show(AdvertType.PropIncome, OnAdvertComplete, () => advertising?.InitReset(), () => advertising?.InitReset());
    }

    private void OnAdvertComplete()
    {
        if ((country ?? Sample.ItemManager?.GetSelected<Country>()) is not { } c)
            return;
        BoostActions.AddAdvertBoost(c);
        Feedback.Say(Feedback.Text("msg.AdsIncome"));
        advertising?.InitReset();
    }

    public static BoostPanel Build(GameObject? parent = null) =>
        DialogShell.Build<BoostPanel>("BoostPanel", parent, DialogOrder.Boost, new Vector2(600, 620), "title.Boost", (shell, panel) =>
        {
            RectTransform body = shell.Body(14);
            RectTransform stage = UiKit.Box(body.gameObject, "Stage", new Vector2(160, 150));
            UiKit.Icon(stage.gameObject, "Icon", "boost", new Vector2(140, 140));
            panel.textDescription = UiKit.Label(body.gameObject, "Description", string.Empty, UiKit.BodySize, Palette.Text);
            panel.textDescription.rectTransform.sizeDelta = new Vector2(552, 96);
            panel.textCountdown = UiKit.Label(body.gameObject, "Countdown", string.Empty, UiKit.AmountSize, Palette.Primary);
            panel.textCountdown.rectTransform.sizeDelta = new Vector2(552, 50);
            // the next-advert bar behind, the running bar in front
            RectTransform bars = UiKit.Box(body.gameObject, "Bars", new Vector2(480, 24));
            panel.sliderNextDuration = HudKit.Meter(bars.gameObject, "Next", SpriteLibrary.Shared.Get("card"), Vector2.Zero, out Image nextFill);
            nextFill.color = Palette.Gold.WithAlpha(0.45f);
            panel.sliderNextDuration.Rect().sizeDelta = new Vector2(480, 24);
            panel.sliderDuration = HudKit.Meter(bars.gameObject, "Now", SpriteLibrary.Shared.Get("card"), Vector2.Zero, out Image nowFill);
            nowFill.color = Palette.Primary;
            panel.sliderDuration.Rect().sizeDelta = new Vector2(480, 24);
            if (panel.sliderDuration.gameObject.GetComponent<Image>() is { } back)
                back.color = Color.Clear;
            RectTransform footer = shell.Footer(100);
            panel.advertButton = PriceButton.Build(footer.gameObject, "AdvertButton", PriceKind.Advert, "btn.ViewAds", new Vector2(300, 100), Vector2.Zero);
            panel.advertising = AdvertisingButton.On(panel.advertButton, AdvertType.PropIncome);
        });
}
