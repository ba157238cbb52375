using System.Numerics;
using Veltaro.Countries.Components;
using Veltaro.Engine;
using Veltaro.Engine.UI;
using Veltaro.Tests.framework;
using Veltaro.UI.Components;

namespace Veltaro.Tests.play;

/// <summary>
/// On the shipped country screen every price shows the picture of the currency it takes: the country's money
/// (its own sprite "money_" + code) on the money bar, the locked plot, the unlock and build dialogs and their pay
/// buttons; coins keep the coin picture, and a shortage of coins is told as coins.
/// </summary>
public sealed class CurrencyLookTests : IDisposable
{
    private readonly string _data = Path.Combine(Path.GetTempPath(), "veltaro-currency-" + Guid.NewGuid().ToString("N"));
    private readonly List<string> _said = new();

    public void Dispose()
    {
        Feedback.Said -= _said.Add;
        Veltaro.Tests.framework.TestFolders.Remove(_data);
    }

    private static T One<T>() where T : Component =>
        EngineCore.RootObjects.SelectMany(r => r.GetComponentsInChildren<T>(true)).Single(c => c.gameObject.activeInHierarchy);

    private static void Click(CountryPlay play, Component c)
    {
        Assert.Same(c.gameObject, play.Host.Get(c.gameObject.Path));
        play.Host.ClickPath(c.gameObject.Path);
        play.Frames(1);
    }

    [Fact]
    public void Every_money_price_shows_the_countrys_money_and_a_coin_shortage_says_coins()
    {
        using CountryPlay play = new CountryPlay(_data).Start();
        Money money = play.Country.Money!;
        Sprite crown = money.GetIcon()!;
        Assert.Equal("money_crown", crown.name);
        Assert.NotEqual(SpriteLibrary.Shared.Get("coin").name, crown.name);
        lock (play.Country.EconomyLock)
        {
            money.Add(new BigInteger(1_000_000_000));
            money.UpdatePlayerPrefs();
        }
        Player.CreateSingleton().AddCoins(1_000_000);
        play.Frames(2);
        Assert.Same(crown, One<ShowCountryMoneyValue>().iconImage!.sprite);

        DeedButton locked = play.Map.deedButtons.First(b => b.deed is { IsUnlocked: false } && b.isActiveAndEnabled);
        Assert.Same(crown, locked.moneyIconImage!.sprite);
        Click(play, locked.button!);
        UnlockDeedPanel unlock = UnlockDeedPanel.Instance!;
        Assert.True(unlock.IsDisplaying);
        Assert.Same(crown, unlock.moneyIconImage!.sprite);
        Assert.Same(crown, PriceButton.Of(unlock.moneyUnlockButton!.gameObject)!.icon!.sprite);
        Assert.Same(SpriteLibrary.Shared.Get("coins"), PriceButton.Of(unlock.tokenUnlockButton!.gameObject)!.icon!.sprite);
        Assert.Matches("^Unlock: [0-9]", UiKit.ButtonLabel(unlock.tokenUnlockButton)!.text); // the coins it takes, and what for

        // no coins: the coin button says so in coins, and nothing is unlocked
        Player player = Player.CreateSingleton();
        player.AddCoins(-player.Coins);
        Assert.Equal(0, player.Coins);
        Feedback.Said += _said.Add;
        Click(play, unlock.tokenUnlockButton);
        Feedback.Said -= _said.Add;
        Assert.Equal([Feedback.Format("building.BuildFail", Feedback.Text("lbl.Coins"))], _said);
        Assert.Equal("Not enough Coins", _said[0]);
        Assert.False(locked.deed!.IsUnlocked);
        unlock.Close();
        play.Frames(30);

        DeedButton empty = play.Map.deedButtons.First(b => b.deed is { IsUnlocked: true, IsConstructed: false } && b.isActiveAndEnabled);
        Click(play, empty.button!);
        BuildPanel build = BuildPanel.Instance!;
        Assert.True(build.IsDisplaying);
        FactoryBar row = build.GetFactoryBarByIndex(0)!;
        Assert.Same(crown, row.moneyImage!.sprite);
        Assert.Same(crown, PriceButton.Of(CountryPanelKit.ButtonOf(row.moneyBuildButton)!.gameObject)!.icon!.sprite);
        Assert.Empty(play.Errors.Errors);
    }
}
