/*
 * Runs the purchase of a country from the press on its locked bar to the entry into its scene.
 * CountryBar.OnClick passes the country to Show, which stores it, fills the dialog and opens it;
 * coin changes redraw it while the same country is kept. The unlock button hands the decision to
 * CountryUnlock.Unlock and acts on its outcome, so the prices and coins read in Refresh serve the
 * display only. Build makes the dialog with its pictures and amounts unset, and they stay so until
 * Show has given it a country.
 */
namespace Veltaro.Worlds.Components;

/// <summary>
/// The dialog that buys a country with coins: its name, picture and the coin price, the unlock button (greyed while
/// the coins are short) and a button to the country's product lines. Buying is one model call
/// (<see cref="CountryUnlock.Unlock"/>); done, the dialog closes and the country scene opens on the new country.
/// </summary>
public sealed class UnlockCountryPanel : GameDialog<UnlockCountryPanel>
{
    public Country? country;
    public Text? titleText;
    public Image? moneyIconImage;
    public Image? countryImage;
    public Text? infoText;
    public Text? unlockPriceText;
    public Button? UnlockButton;
    public Button? productLineButton;
    public StartPanelAnimation? spin;

    protected override void GameSetup()
    {
        base.GameSetup();
        // The button's face depends on the coins held: at a price of 100, going from 90 to 110
        // coins must turn it from greyed to active.
        RefreshOn<CoinsChangedMessage>();
    }

    protected override void Start()
    {
        base.Start();
        // The handlers are added in Start and not in Show, so opening the dialog again does not
        // make one press count twice.
        UnlockButton?.onClick.AddListener(OnClickUnlockCountry);
        productLineButton?.onClick.AddListener(ShowProductLine);
    }

    protected override void PlayEntrance() => spin?.Play();

    /// <summary>
    /// The country is stored first because Refresh does nothing without one, and Refresh comes
    /// before the opening so the previous country's name and price are not seen. A null country
    /// throws.
    /// </summary>
    public void Show(Country c)
    {
        country = c ?? throw new ArgumentNullException(nameof(c));
        Refresh();
        Show();
    }

    protected override void Redraw() => Refresh();

    /// <summary>
    /// Falls back on the selected world when the country has none. It can still be null: Refresh
    /// then shows a price of 0, and the unlock press does nothing.
    /// </summary>
    private World? World => country?.World ?? Sample.ItemManager?.GetSelected<World>();

    public void Refresh()
    {
        Country? c = country;
        if (c == null)
            return;
        int price = World?.UnlcokCountryCoins ?? 0;
        int coins = (Game.player ?? Player.CreateSingleton()).Coins;
        if (titleText != null)
            titleText.text = Feedback.Format("unlock.UnLockCountry", c.Name);
        if (unlockPriceText != null)
            unlockPriceText.text = price.Symbolize(2);
        if (moneyIconImage != null)
            moneyIconImage.sprite = ResManager.spriteCoinsBig ?? SpriteLibrary.Shared.Get("coins");
        // A country without an icon shows its banner picture, or the default banner if none is
        // drawn for it.
        if (countryImage != null)
            countryImage.sprite = c.GetIcon() ?? SpriteLibrary.Shared.Get(CountryBarTemplate.BannerName(c));
        if (infoText != null)
            infoText.text = c.Description;
        // Only the picture turns grey; the button still takes presses, and a press with too few
        // coins ends in the refusal message. Coins equal to the price are enough.
        if (UnlockButton?.targetGraphic is Image face)
            face.sprite = SpriteLibrary.Shared.Get(coins < price ? "button_disabled" : "button_primary");
    }

    public void OnClickUnlockCountry()
    {
        Country? c = country;
        World? w = World;
        if (c == null || w == null)
            return;
        // Everything below the switch runs only when this call refuses nothing, so the sound, the
        // analytics event and the travel follow a completed purchase.
        CountryUnlockOutcome outcome = CountryUnlock.Unlock(w, c, Game.player ?? Player.CreateSingleton());
        switch (outcome.Refusal)
        {
            case ActionRefusal.None:
                break;
            case ActionRefusal.NotEnoughMoney:
                // The dialog stays open here, so the player can still see the price.
                Feedback.Refuse(Feedback.Text("unlock.CoinsNotEnough"));
                return;
            default:
                // bought already (a second press) or not of this world: nothing more to pay for
                Close();
                return;
        }
        Feedback.Sound(a => a.enterCountryUnlockClip);
        AnalyticsHelper.CountryUnlock(c.sid);
        Close();
        Feedback.Ordinary();
        // Uses the local taken at the start, so the country entered is the one just bought,
        // whatever the field holds by now.
        WorldTravel.Enter(c);
    }

    public void ShowProductLine()
    {
        // Goes through a hook that only logs when no product-line panel is attached; the press
        // feedback is given either way.
        if (country != null)
            WorldHooks.ShowProductLine(country);
        Feedback.Ordinary();
    }

    public static UnlockCountryPanel Build()
    {
        DialogShell shell = DialogShell.Create("UnlockCountryPanel", null, DialogOrder.Country, new Vector2(600, 660), null, out UnlockCountryPanel panel);
        // The shell gets no title text because Refresh writes the country's name into this field.
        panel.titleText = shell.Title;
        RectTransform body = shell.Body(14);
        panel.countryImage = UiKit.Icon(body.gameObject, "CountryImage", null, new Vector2(180, 180));
        panel.infoText = UiKit.Label(body.gameObject, "Info", string.Empty, UiKit.CaptionSize, Palette.TextSecondary);
        panel.infoText.rectTransform.sizeDelta = new Vector2(540, 64);
        RectTransform priceRow = UiKit.Box(body.gameObject, "Price", new Vector2(300, 64));
        panel.moneyIconImage = UiKit.Icon(priceRow.gameObject, "MoneyIcon", null, new Vector2(56, 56), new Vector2(-70, 0));
        panel.unlockPriceText = HudKit.Text(priceRow.gameObject, "Amount", UiKit.TitleSize, Palette.Text, new Vector2(180, 56), new Vector2(50, 0), TextAnchor.MiddleLeft);
        Text hint = UiKit.Label(body.gameObject, "Hint", Feedback.Text("unlock.CountryHint"), UiKit.CaptionSize, Palette.TextSecondary, key: "unlock.CountryHint");
        hint.rectTransform.sizeDelta = new Vector2(540, 60);
        RectTransform footer = shell.Footer(96);
        panel.productLineButton = UiKit.SecondaryButton(footer.gameObject, "ProductLineButton", Feedback.Text("unlock.ProductLine"));
        // The key lets the caption follow a language change; texts that Refresh writes carry none.
        UiKit.Localise(panel.productLineButton, "unlock.ProductLine");
        panel.UnlockButton = UiKit.PrimaryButton(footer.gameObject, "UnlockButton", Feedback.Text("unlock.Unlock"));
        UiKit.Localise(panel.UnlockButton, "unlock.Unlock");
        panel.spin = shell.Card.gameObject.AddComponent<StartPanelAnimation>();
        return panel;
    }
}
