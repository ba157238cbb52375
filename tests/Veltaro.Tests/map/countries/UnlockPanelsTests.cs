/*
 * Exercises the two unlock dialogs, for an area and for a plot, through their three ways to pay:
 * money, coins and an advert. Shared theories reach both dialogs through UnlockPanelBaseView,
 * which Open binds to a target and its price. A typical test sets the balances, opens the dialog,
 * calls the pay methods in a chosen order, steps a frame to deliver messages and then checks
 * balances, lock state and announcements. The later tests cover the plot dialog's button swap and
 * effect strip, and the notifications for a new recipe.
 */
using Veltaro.Countries.Components;
using Veltaro.Engine;
using Veltaro.Engine.UI;
using Veltaro.Tests.Model;

namespace Veltaro.Tests.countries;

public sealed class UnlockPanelsTests : IDisposable
{
    // a plot whose effect names four factories, and one whose effect names none that exist
    private readonly CountryPanelScene _s = new(
        BuildingWorld.Factory(40209, "80201,0", 10, 10),
        EconomyScene.S("Deed", 20291, "unlockValue=\"70002,100\" effectType=\"1\" effectValue=\"10\" affectedFactoryIds=\"40201,40202,40203,40209\""),
        EconomyScene.S("Deed", 20292, "unlockValue=\"70002,100\" effectType=\"2\" effectValue=\"-10\" affectedFactoryIds=\"49999\""));

    public void Dispose() => _s.Dispose();

    private CountryWorld W => _s.World;

    /// <summary>
    /// Empties the purse before adding, so the balance is exactly n whatever the player started
    /// with.
    /// </summary>
    private void SetCoins(int n)
    {
        _s.Player.RemoveCoins(_s.Player.Coins);
        _s.Player.AddCoins(n);
    }

    /// <summary>
    /// Chooses which dialog a shared theory runs against; Open and the expected prices branch on
    /// it.
    /// </summary>
    public enum Dialog { Area, Plot }

    /// <summary>Binds the dialog to the second area (price 5000) or to its plot (price 100) and shows it.</summary>
    private UnlockPanelBaseView Open(Dialog dialog)
    {
        if (dialog == Dialog.Area)
        {
            _s.Area.Show(W.SecondArea);
            return new UnlockPanelBaseView(_s.Area, () => W.SecondArea.IsUnlocked, 5000);
        }
        _s.Plot.Show(W.SecondArea, W.Plot(4));
        return new UnlockPanelBaseView(_s.Plot, () => W.Plot(4).IsUnlocked, 100);
    }

    /// <summary>
    /// Gives both dialogs one face. IsUnlocked is a function because the lock state changes after
    /// the view is made, and Price lets a test compute the expected balance.
    /// </summary>
    private sealed record UnlockPanelBaseView(object Panel, Func<bool> IsUnlocked, long Price)
    {
        /// <summary>
        /// Members are looked up by name at run time, so both panels must expose the names used
        /// below. Renaming one there still compiles here and fails when the test runs.
        /// </summary>
        private dynamic P => Panel;
        public Button Money => (Button)P.moneyUnlockButton;
        public Button Advert => (Button)P.adverUnlockButton;
        public string MoneyText => ((Text)P.moneyCountText).text;
        public string TokenText => ((Text)P.tokenCountText).text;
        public string TypeText => ((Text)P.UnlockTypeText).text;
        public void Refresh() => P.Refresh();
        public void PayMoney() => P.OnClickMoneyUnlock();
        public void PayCoins() => P.OnClickTokenUnlock();
        public void PayAdvert() => P.OnClickAdverUnlcok();
        public bool IsDisplaying => (bool)P.IsDisplaying;
    }

    /// <summary>
    /// Names the one balance that is a single unit short; the other is exactly enough. In
    /// Affordable both are exact.
    /// </summary>
    public enum Case { Affordable, MoneyShort, CoinsShort }

    [Theory]
    [InlineData(Dialog.Area, Case.Affordable, "5K")]
    [InlineData(Dialog.Area, Case.MoneyShort, "4.99K / 5K")]
    [InlineData(Dialog.Area, Case.CoinsShort, "5K")]
    [InlineData(Dialog.Plot, Case.Affordable, "100")]
    [InlineData(Dialog.Plot, Case.MoneyShort, "99 / 100")]
    [InlineData(Dialog.Plot, Case.CoinsShort, "100")]
    public void The_price_shows_the_buttons_that_can_pay_and_each_way_pays_only_what_it_may(Dialog dialog, Case c, string moneyText)
    {
        long price = dialog == Dialog.Area ? 5000 : 100;
        // One unit below the price is the tightest failing balance. For the area that is 4999,
        // shown as "4.99K": the figure is cut, not rounded up to 5K.
        W.SetMoney(c == Case.MoneyShort ? price - 1 : price);
        // without income the coin price is the configured maximum, 50
        SetCoins(c == Case.CoinsShort ? 49 : 50);
        UnlockPanelBaseView v = Open(dialog);

        // A lack of money alone decides between the money and the advert button. A lack of coins
        // changes just the text of the coin button.
        bool affordable = c != Case.MoneyShort;
        Assert.Equal(moneyText, v.MoneyText);
        Assert.Equal(affordable, v.Money.gameObject.activeSelf);
        Assert.Equal(!affordable, v.Advert.gameObject.activeSelf);
        // the coin button says it unlocks, with its price; out of reach, what is needed
        Assert.Equal(c == Case.CoinsShort ? "50 short" : "Unlock: 50", v.TokenText);
        Assert.Equal("With " + W.Money.Name, v.TypeText);

        // Coins are tried first in every case. With 49 of 50 the attempt must leave both the lock
        // and the purse untouched, so the money payment below can still succeed.
        v.PayCoins();
        if (c == Case.CoinsShort)
        {
            Assert.False(v.IsUnlocked());
            Assert.Equal(49, _s.Player.Coins);
            v.PayMoney();
        }
        else if (c == Case.MoneyShort)
        {
            Assert.True(v.IsUnlocked());
            // The purse held exactly the price: 50 - 50 = 0.
            Assert.Equal(0, _s.Player.Coins);
            Assert.Equal(price - 1, W.Money.Value.LongValue()); // paid with coins, not with money
            return;
        }
        else
        {
            Assert.True(v.IsUnlocked());
            return;
        }
        // coins short: the money pays
        Assert.True(v.IsUnlocked());
        Assert.Equal(0, W.Money.Value.LongValue());
        // A successful payment also closes the dialog and shows the "Unlocked" text, without a
        // frame in between.
        Assert.False(v.IsDisplaying);
        Assert.Contains("Unlocked", _s.Texts);
    }

    [Theory]
    [InlineData(Dialog.Area)]
    [InlineData(Dialog.Plot)]
    public void Short_money_says_so_and_unlocks_nothing(Dialog dialog)
    {
        // One below each price, 5000 and 100, so a check that is off by one would let the payment
        // through.
        W.SetMoney(dialog == Dialog.Area ? 4999 : 99);
        UnlockPanelBaseView v = Open(dialog);

        v.PayMoney();
        // Delivers whatever was queued; without it the empty Messages list below would prove
        // nothing.
        _s.Step();

        Assert.False(v.IsUnlocked());
        Assert.Contains("Not enough " + W.Money.Name, _s.Texts);
        Assert.Equal(dialog == Dialog.Area ? 4999 : 99, W.Money.Value.LongValue());
        Assert.Empty(_s.Messages);
        Assert.True(v.IsDisplaying);
    }

    [Theory]
    [InlineData(Dialog.Area)]
    [InlineData(Dialog.Plot)]
    public void Nothing_is_unlocked_or_announced_twice_whichever_ways_are_used(Dialog dialog)
    {
        // Both balances cover several payments, so a second charge would show: the area leaves
        // 20000 - 5000 = 15000, and paying twice would leave 10000.
        W.SetMoney(20000);
        SetCoins(500);
        UnlockPanelBaseView v = Open(dialog);

        v.PayAdvert();                 // an advert starts...
        v.PayMoney();                  // ...the money pays meanwhile
        v.PayMoney();
        v.PayCoins();
        // The completion arrives after the money has already opened the target. It must neither
        // unlock again nor send another message.
        _s.Adverts.Complete!();        // the advert ends late
        v.PayAdvert();                 // the target is open: no second advert
        // Messages are queued, so the counts below are taken after a frame has delivered them.
        _s.Step();

        Assert.True(v.IsUnlocked());
        Assert.Equal(20000 - v.Price, W.Money.Value.LongValue());
        Assert.Equal(500, _s.Player.Coins);
        // The two PayAdvert calls lead to one Show. The placement name in it differs between the
        // area and the plot dialog.
        Assert.Equal(["Show " + (dialog == Dialog.Area ? "UnlockArea" : "UnlockDeed")], _s.Adverts.Calls);
        Assert.Equal(1, dialog == Dialog.Area ? _s.Count<AreaUnlockMessage>() : _s.Count<DeedUnlockMessage>());
        Assert.Single(_s.Messages);
        Assert.Single(_s.Texts, t => t == "Unlocked");
    }

    [Theory]
    [InlineData(Dialog.Area)]
    [InlineData(Dialog.Plot)]
    public void An_advert_unlocks_the_target_it_was_shown_for_without_payment(Dialog dialog)
    {
        // Ten is below both prices, so an unlock here cannot have been paid with money, and the
        // balance must still be 10 afterwards.
        W.SetMoney(10);
        UnlockPanelBaseView v = Open(dialog);
        v.PayAdvert();
        // Starting the advert is not enough; the target opens when the provider reports
        // completion.
        Assert.False(v.IsUnlocked());

        _s.Adverts.Complete!();
        _s.Step();

        Assert.True(v.IsUnlocked());
        Assert.Equal(10, W.Money.Value.LongValue());
        Assert.Single(_s.Messages);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void An_area_unlock_counts_the_plots_that_start_unlocked(bool plotStartsUnlocked, bool warehouseOpens)
    {
        // Two plots open the warehouse, while the other modules need 99 and stay out of reach. The
        // coin limits are repeated because this object replaces the scene's configuration as a
        // whole.
        Game.cfg = new GameConfiguration
        {
            firstCountryId = CountryWorld.CountryId,
            deedCountWarehouse = 2, deedCountTimedFreePrize = 99, deedCountRageWorking = 99, deedCountLeaderManager = 99,
            deedCountIndustry = 99, deedCountScience = 99, deedCountWorld = 99,
            defailtCoinsUnlockMinValue = 5, defailtCoinsUnlockMaxValue = 50,
        };
        GuideHooks.Reset();
        // Set directly on the plot while its area is still closed. If true, opening the area
        // brings the count to the warehouse's threshold; if false, the count stays below it.
        W.Plot(4).IsUnlocked = plotStartsUnlocked;
        W.SetMoney(5000);
        UnlockPanelBaseView v = Open(Dialog.Area);

        v.PayMoney();
        _s.Step();

        Assert.True(W.SecondArea.IsUnlocked);
        Assert.Equal(warehouseOpens, Player.IsModuleUnlocked(GameModule.Warehouse));
        Assert.Equal(1, _s.Count<AreaUnlockMessage>());
        // A plot that was open from the start is counted but not announced: the area's own message
        // is the one that goes out.
        Assert.Equal(0, _s.Count<DeedUnlockMessage>());
    }

    [Fact]
    public void The_plot_dialog_swaps_the_money_button_for_the_advert_within_two_seconds_of_money_falling_short()
    {
        // Exactly the price, which still counts as affordable, so the dialog opens with the money
        // button.
        W.SetMoney(100);
        UnlockPanelBaseView v = Open(Dialog.Plot);
        Assert.True(v.Money.gameObject.activeSelf);

        W.SetMoney(50);
        // Nothing calls Refresh here. The dialog has to notice the change by itself, and 2.05
        // seconds is just past the two it is allowed.
        _s.Host.StepSeconds(2.05f);

        Assert.False(v.Money.gameObject.activeSelf);
        Assert.True(v.Advert.gameObject.activeSelf);
    }

    [Fact]
    public void The_effect_strip_moves_one_factory_per_press_and_stops_at_its_ends()
    {
        // This plot comes from the extra samples given to the scene, and its effect names four
        // factories.
        _s.Plot.Show(W.SecondArea, W.Samples.Get<Deed>(20291)!);
        ScrollRect strip = _s.Plot.factoryScrollRect!;

        Assert.Equal(4, _s.Plot.factoryCount);
        // The children follow the order of the ids in affectedFactoryIds.
        Assert.Equal(["factory 40201", "factory 40202", "factory 40203", "factory 40209"], strip.content!.gameObject.Children.Select(c => c.name));
        Assert.True(_s.Plot.scrollNext!.gameObject.activeSelf);
        Assert.Equal(0, strip.horizontalNormalizedPosition, 3);
        // At the left end the back button stays visible but grey; the forward button is the one
        // that can be used.
        Assert.Equal(GraphicLook.Grey, _s.Plot.scrollPrev!.GetComponent<Image>()!.look);

        var seen = new List<float>();
        // Five presses for four factories: each moves the strip by 1/4, and the fifth finds it at
        // 1 and must leave it there.
        for (int i = 0; i < 5; i++)
        {
            _s.Plot.OnClickScrollNext();
            seen.Add(MathF.Round(strip.horizontalNormalizedPosition, 3));
        }
        Assert.Equal([0.25f, 0.5f, 0.75f, 1f, 1f], seen);
        Assert.Equal(GraphicLook.Grey, _s.Plot.scrollNext.GetComponent<Image>()!.look);
        Assert.Equal(GraphicLook.Normal, _s.Plot.scrollPrev.GetComponent<Image>()!.look);
    }

    [Fact]
    public void A_plot_effect_without_existing_factories_leaves_an_empty_strip_that_does_not_move()
    {
        // The effect names factory 49999, which does not exist, so the info panel opens with a
        // count of 0.
        _s.Plot.Show(W.SecondArea, W.Samples.Get<Deed>(20292)!);
        ScrollRect strip = _s.Plot.factoryScrollRect!;

        Assert.True(_s.Plot.deedInfoPanel!.activeSelf);
        Assert.Equal(0, _s.Plot.factoryCount);
        Assert.Empty(strip.content!.gameObject.Children);
        Assert.False(_s.Plot.scrollNext!.gameObject.activeSelf);
        // The handlers are called directly although the forward button is hidden. With no
        // factories a step of 1/count has no finite value, hence the NaN and range checks on the
        // position.
        _s.Plot.OnClickScrollNext();
        _s.Plot.OnClickScrollPrev();
        float p = strip.horizontalNormalizedPosition;
        Assert.False(float.IsNaN(p));
        Assert.InRange(p, 0f, 1f);

        // a plain plot hides the effect panel
        _s.Plot.Show(W.SecondArea, W.Plot(4));
        Assert.False(_s.Plot.deedInfoPanel.activeSelf);
    }

    [Fact]
    public void The_plots_announce_a_new_recipe_through_the_new_recipe_dialog()
    {
        // Building the dialog and running a frame is what puts a DeedNotifications into the static
        // Deed.Notifications; the calls below go through it.
        UnlockNewRecipePanel panel = UnlockNewRecipePanel.Build();
        _s.Step();
        // The recipe with this id is chosen because showing it also unlocks the Order module,
        // which is checked below.
        Recipe flour = W.Samples.Get<Recipe>(Player.OrderRecipeId)!;

        Assert.IsType<DeedNotifications>(Deed.Notifications);
        Deed.Notifications!.ShowNewRecipe(W.Plot(1), flour);

        Assert.True(panel.IsDisplaying);
        Assert.Equal("New: " + flour.Name, panel.infoImage!.text);
        Assert.True(Player.IsModuleUnlocked(GameModule.Order));
        panel.Close();
        Assert.False(panel.IsDisplaying);
        // Closing lets go of the plot, so the dialog holds no reference to it between uses.
        Assert.Null(panel.deed);

        // the recipe interstitial counts as shown only once it has closed
        int shown = 0;
        // The callback runs on closing: the counter stays 0 while the interstitial is up and
        // becomes 1 after InterstitialClose.
        Deed.Notifications.ShowRecipeInterstitial(flour, () => shown++);
        Assert.Equal(["ShowInterstitial Idle"], _s.Adverts.Calls);
        Assert.Equal(0, shown);
        _s.Adverts.InterstitialClose!();
        Assert.Equal(1, shown);

        // The immediate form removes the dialog within this call, so the next line can check that
        // the static notifications went with it.
        EngineCore.DestroyImmediate(panel.gameObject);
        Assert.Null(Deed.Notifications);
    }
}
