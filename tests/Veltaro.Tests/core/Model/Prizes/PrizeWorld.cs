namespace Veltaro.Tests.Model.Prizes;

/// <summary>
/// The small country with props and prizes: three timed prizes (300 s, 600 s, 900 s), leader and prop prizes in the
/// sid order 5, 3, 8, one prize without a reward, and a trusted clock the test moves (local time = UTC).
/// </summary>
internal sealed class PrizeWorld : IDisposable
{
    public const int RewardCoins = 97001;
    public const int RewardTwoProps = 97002;
    public const int Triple = 96001;
    public const int Double = 96004;
    public const int Cash = 96003;
    public const int OffSale = 96005;

    public static readonly DateTime Start = new(2026, 12, 18, 12, 0, 0, DateTimeKind.Utc);

    public readonly ManualClock Clock = new() { UtcNow = Start };
    public readonly CountryWorld W;

    public PrizeWorld(params string[] extra)
    {
        // the player lives on UTC, so local days are the clock's days
        GameContext.Reset(new GameContext { Clock = Clock, ToLocal = static u => u });
        string[] samples =
        [
            EconomyScene.S("SellingPriceProp", Triple, "multiplier=\"3\" duration=\"1800\" price=\"20\" quality=\"2\" sale=\"true\" _info=\"triple\""),
            EconomyScene.S("SellingPriceProp", Double, "multiplier=\"2\" duration=\"600\" price=\"10\" quality=\"1\" sale=\"true\" _info=\"double\""),
            EconomyScene.S("SellingPriceProp", OffSale, "multiplier=\"5\" duration=\"600\" price=\"50\" quality=\"3\" sale=\"false\""),
            EconomyScene.S("InstantMoneyProp", Cash, "seconds=\"3600\" defaultValue=\"500\" price=\"30\" sale=\"true\""),
            EconomyScene.S("Reward", RewardCoins, "coinsValue=\"10\""),
            EconomyScene.S("Reward", RewardTwoProps, "props=\"96001,1|96004,2\""),
            EconomyScene.S("FreePrize", 98001, "countryId=\"60002\" typeId=\"0\" rewardId=\"97001\" seconds=\"300\""),
            EconomyScene.S("FreePrize", 98002, "countryId=\"60002\" typeId=\"0\" rewardId=\"97001\" seconds=\"600\""),
            EconomyScene.S("FreePrize", 98003, "countryId=\"60002\" typeId=\"0\" rewardId=\"97001\" seconds=\"900\""),
            EconomyScene.S("LeaderFreePrize", 5, "countryId=\"60002\" rewardId=\"97001\""),
            EconomyScene.S("LeaderFreePrize", 3, "countryId=\"60002\" rewardId=\"97001\""),
            EconomyScene.S("LeaderFreePrize", 8, "countryId=\"60002\" rewardId=\"97001\""),
            EconomyScene.S("PropFreePrize", 15, "countryId=\"60002\" rewardId=\"97002\""),
            EconomyScene.S("PropFreePrize", 16, "countryId=\"60002\" rewardId=\"0\""),
            .. extra,
        ];
        W = new CountryWorld(samples);
        Game.player = Player.CreateSingleton();
        // after the scene's fresh start, which puts the device's zone back
    }

    public Country Country => W.Country;

    public SampleFactory Samples => W.Samples;

    public Player Player => Player.CreateSingleton();

    public void SetCoins(int coins)
    {
        Player.RemoveCoins(Player.Coins);
        Player.AddCoins(coins);
    }

    /// <summary>The last claim of the timed prizes at <paramref name="at"/>.</summary>
    public void ClaimedAt(DateTime at) =>
        PreferencesFactory.SetString(FreePrizeSchedule.LastTimeKey(Country.sid), PrizeClock.Write(at));

    public void Dispose()
    {
        W.Dispose();
    }
}
