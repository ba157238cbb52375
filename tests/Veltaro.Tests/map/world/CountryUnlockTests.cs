/*
 * Exercises `CountryUnlock.Unlock` on a world with one start country and two for sale at 500 and
 * then 1000 coins. Each test gives the player an exact coin balance, tries a purchase and compares
 * the outcome with the coins, the country, the world's counters and the state messages collected
 * by a listener. Messages are read only after the scene has stepped. The countries and the world
 * are looked up by id on each use, so the same assertions work on the objects loaded after a
 * restart.
 */
using Veltaro.Tests.Model;

namespace Veltaro.Tests.map.world;

/// <summary>Buying a country with coins: all of it or nothing, once.</summary>
public sealed class CountryUnlockTests : IDisposable
{
    private readonly EconomyScene _scene = new();
    private readonly List<CountryChangeStateMessage> _states = new();

    /// <summary>
    /// Each locked country has its own starting money, 250 and 40, so a test can tell that a
    /// purchase paid out the right one. The start country 60002 is open without a purchase and does
    /// not count in `unlockCount`.
    /// </summary>
    private static readonly string[] Samples =
    [
            EconomyScene.S("Money", 70002, "defaultValue=\"100\""),
            EconomyScene.S("Money", 70003, "defaultValue=\"250\""),
            EconomyScene.S("Money", 70004, "defaultValue=\"40\""),
            EconomyScene.S("World", 90001, "countryIds=\"60002,60003,60004\" unlockCoins=\"500,1000\""),
            EconomyScene.S("Country", 60002, "moneyId=\"70002\" _startUnlocked=\"true\""),
            EconomyScene.S("Country", 60003, "moneyId=\"70003\""),
            EconomyScene.S("Country", 60004, "moneyId=\"70004\""),
    ];

    public CountryUnlockTests()
    {
        _scene.Load(Samples);
        GameManager.SafeAddListener<CountryChangeStateMessage>(m =>
        {
            _states.Add((CountryChangeStateMessage)m);
            return true;
        });
    }

    public void Dispose() => _scene.Dispose();

    private static World World => Sample.ItemManager!.Get<World>(90001)!;
    private static Country C(int sid) => Sample.ItemManager!.Get<Country>(sid)!;

    /// <summary>
    /// Empties the balance before adding, because `CreateSingleton` may hand over a player who
    /// already holds coins.
    /// </summary>
    private static Player PlayerWith(int coins)
    {
        Player p = Player.CreateSingleton();
        p.RemoveCoins(p.Coins);
        p.AddCoins(coins);
        return p;
    }

    /// <summary>
    /// One coin below the price of 500 is the tightest refusal; the outcome still reports the
    /// price, while the country's money stays 0 instead of its default 250.
    /// </summary>
    [Fact]
    public void ShortOfCoins_ChangesNothing()
    {
        Player p = PlayerWith(499);
        CountryUnlockOutcome o = CountryUnlock.Unlock(World, C(60003), p);
        _scene.Step();
        Assert.Equal(ActionRefusal.NotEnoughMoney, o.Refusal);
        Assert.Equal(500, o.Coins);
        Assert.Equal(499, p.Coins);
        Assert.False(C(60003).IsUnlocked);
        Assert.Equal(0, World.unlockCount);
        Assert.Equal(Country.NotSorted, C(60003).unlcokSort);
        Assert.Equal("0", C(60003).Money!.Value.ToString());
        Assert.Empty(_states);
    }

    [Fact]
    public void EnoughCoins_SetsEveryFieldAndSendsOneMessage_ARepeatIsRefused_AndARestartFindsItAll()
    {
        Player p = PlayerWith(1700);
        // Cleared first, so that finding it true later proves the purchase set it.
        World.isRage = false;
        CountryUnlockOutcome o = CountryUnlock.Unlock(World, C(60003), p);
        // Repeated before the scene steps, so the single message expected below covers both calls.
        // Coins go from 1700 to 1200 once, not twice.
        CountryUnlockOutcome again = CountryUnlock.Unlock(World, C(60003), p);
        _scene.Step();
        Assert.True(o.Done);
        Assert.Equal(500, o.Coins);
        Assert.Equal(ActionRefusal.AlreadyDone, again.Refusal);
        Assert.Equal(1200, p.Coins);
        Assert.True(C(60003).IsUnlocked);
        Assert.Equal(1, World.unlockCount);
        Assert.True(World.isRage);
        Assert.Equal(1, C(60003).unlcokSort);
        Assert.Equal("250", C(60003).Money!.Value.ToString());
        Assert.Equal([60003], _states.Select(m => m.countryId));

        // the next one costs the ladder's second price and comes second
        Assert.Equal(1000, World.UnlcokCountryCoins);
        // The second purchase takes 1000 of the remaining 1200 coins, leaving 200.
        Assert.True(CountryUnlock.Unlock(World, C(60004), p).Done);
        Assert.Equal(2, C(60004).unlcokSort);
        Assert.Equal(200, p.Coins);
        Assert.Equal(1000, World.UnlcokCountryCoins); // the last price repeats

        // The same samples are loaded again, so the unlocked state, sort numbers and count can
        // only come from what was saved.
        _scene.Restart();
        _scene.Load(Samples);
        Assert.True(C(60003).IsUnlocked);
        Assert.Equal(1, C(60003).unlcokSort);
        Assert.Equal(2, C(60004).unlcokSort);
        Assert.Equal(2, World.unlockCount);
        Assert.Equal("250", C(60003).Money!.Value.ToString());
    }

    [Fact]
    public void ACountryOfAnotherWorld_OrAnUnlockedOne_IsRefusedFree()
    {
        Player p = PlayerWith(5000);
        Assert.Equal(ActionRefusal.AlreadyDone, CountryUnlock.Unlock(World, C(60002), p).Refusal);
        // Taking 60003 out of the world's list makes it foreign to this world, although the player
        // could easily pay for it.
        World.countryIds = [60002, 60004];
        Assert.Equal(ActionRefusal.NotPossible, CountryUnlock.Unlock(World, C(60003), p).Refusal);
        Assert.Equal(5000, p.Coins);
    }
}
