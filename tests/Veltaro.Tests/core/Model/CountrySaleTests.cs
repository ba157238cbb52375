namespace Veltaro.Tests.Model;

/// <summary>The sale by hand: a share of the stock as it is at the click, never the units held for orders.</summary>
public sealed class CountrySaleTests : IDisposable
{
    private readonly CountryWorld _world;

    public CountrySaleTests()
    {
        Country.ManagerFactory = new FakeManagers();
        _world = new CountryWorld();
        Game.cfg = new GameConfiguration();
    }

    public void Dispose() => _world.Dispose();

    [Theory]
    // share, stock, units held for orders, units sold (0: refused)
    [InlineData(0.3f, 10, 0, 3)]
    [InlineData(0.3f, 3, 0, 0)]    // 0.9 of a unit: nothing to sell
    [InlineData(0.3f, 1000, 0, 300)]   // 300 exactly, though 0.3 is stored a hair above it
    [InlineData(0.3f, 1001, 0, 300)]   // 300.3 rounds down
    [InlineData(0.25f, 7, 0, 1)]       // 1.75 rounds down
    [InlineData(1.0f, 10, 0, 10)]  // the whole stock
    [InlineData(1.0f, 10, 4, 6)]   // the reserved units stay
    [InlineData(0.3f, 10, 9, 1)]   // the share is cut to what is not reserved
    [InlineData(0.5f, 7, 7, 0)]    // all reserved
    [InlineData(0f, 10, 0, 0)]
    public void SellShare_SellsTheShareOfTheFreeStock(float share, long stock, long reserved, long sold)
    {
        Product wheat = _world.Wheat;
        wheat.Add(new BigInteger(stock));
        wheat.AddKeeper(new BigInteger(reserved));
        _world.SetMoney(100);
        BigInteger price = wheat.GetBuffsPrice(_world.Country, 5000);

        SaleOutcome outcome = _world.Country.SellShare(wheat, share, 5000);

        Assert.Equal(sold > 0, outcome.Done);
        Assert.Equal(new BigInteger(sold), outcome.Sold);
        Assert.Equal(new BigInteger(stock - sold), wheat.Count);
        Assert.Equal(new BigInteger(100) + new BigInteger(sold) * price, _world.Money.Value);
        Assert.Equal(new BigInteger(sold) * price, outcome.Earned);
    }

    [Fact]
    public void SellShare_TakesTheShareOfTheStockAtTheClick_NotOfWhatWasShownBefore()
    {
        Product wheat = _world.Wheat;
        wheat.Add(new BigInteger(10));
        Assert.Equal(new BigInteger(3), Country.ShareOf(wheat.Count, 0.3f)); // what a panel drawn now shows
        wheat.Remove(new BigInteger(5)); // the production step uses some before the click

        SaleOutcome outcome = _world.Country.SellShare(wheat, 0.3f, 5000);

        Assert.Equal(new BigInteger(1), outcome.Sold);
        Assert.Equal(new BigInteger(4), wheat.Count);
    }

    [Fact]
    public void SellShare_RefusesAnotherCountrysProduct()
    {
        Product wheat = _world.Wheat;
        wheat.Add(new BigInteger(10));
        wheat.fromCountryId = 1;
        try
        {
            Assert.Equal(ActionRefusal.NotPossible, _world.Country.SellShare(wheat, 1f, 5000).Refusal);
            Assert.Equal(new BigInteger(10), wheat.Count);
        }
        finally
        {
            wheat.fromCountryId = _world.Country.sid;
        }
    }

    [Theory]
    [InlineData(0f, 10, 0)]
    [InlineData(0.3f, 10, 3)]
    [InlineData(0.29f, 100, 29)]
    [InlineData(0.999f, 1000, 999)]
    [InlineData(1f, 12345, 12345)]
    [InlineData(0.5f, 0, 0)]
    public void ShareOf_TruncatesToThousandths(float share, long count, long expected) =>
        Assert.Equal(new BigInteger(expected), Country.ShareOf(new BigInteger(count), share));
}
