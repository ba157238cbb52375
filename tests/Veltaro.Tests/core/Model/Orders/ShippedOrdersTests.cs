/*
 * Checks the shipped configuration itself, so a failure points at the game's data as often as at
 * its code. Each test starts from a fresh scene and the shipped samples, then walks the countries
 * of the selected world. The first test weighs every order's items against recipes and prices and
 * compares its prize with that worth. The second follows the links from task to reward to order
 * and compares the order in which tasks open them with the list in OrderManager.Orders.
 */
using System.Globalization;

namespace Veltaro.Tests.Model.Orders;

/// <summary>The configured orders the game ships, and their prizes.</summary>
public sealed class ShippedOrdersTests : IDisposable
{
    private readonly EconomyScene _scene;
    private readonly SampleFactory _samples;

    public ShippedOrdersTests()
    {
        // A static hook, set before the shipped samples load so that it is already in place when
        // their countries are read.
        Country.ManagerFactory = new GameCountryManagers();
        _scene = new EconomyScene();
        _samples = EconomyScene.LoadShipped();
    }

    public void Dispose() => _scene.Dispose();

    /// <summary>
    /// Goes through text to a double, so large amounts are rounded. That is enough here, where the
    /// results only feed ratios checked against wide ranges.
    /// </summary>
    private static double D(BigInteger v) => double.Parse(v.ToString(), CultureInfo.InvariantCulture);

    [Fact]
    public void EveryCountry_HasOrdersOfEveryQuality_OfTwoToFourOfItsProducts_For1To30MinutesOfAFactory_PaidAboutTwiceTheirWorth()
    {
        Assert.Empty(_scene.Log.Errors);
        List<Recipe> recipes = _samples.GetListAll<Recipe>();
        List<Order> orders = _samples.GetListAll<Order>();
        foreach (Country country in _samples.GetSelected<World>()!.Countries)
        {
            List<Order> own = orders.Where(o => o.countryId == country.sid).ToList();
            Assert.Equal([1, 2, 3, 4], own.Select(o => o.quality).Distinct().Order());
            Assert.Equal(own.Count, own.Select(o => o.sortId).Distinct().Count());
            foreach (Order o in own)
            {
                Assert.False(Order.IsCustomSid(o.sid, o.countryId), o + " has the sid of a custom order");
                Assert.InRange(o.items.Length, 2, 4);
                Assert.Equal(o.items.Length, o.items.Select(i => i.productId).Distinct().Count());
                double worth = 0;
                foreach (ProductAmount item in o.items)
                {
                    Product p = item.Product!;
                    Assert.Equal(country.sid, p.fromCountryId);
                    // minutes of the fastest factory at level 1 that makes it
                    double perMinute = recipes.Where(r => r.HasOutputProduct(p.sid))
                        .Max(r => D(r.Outputs.First(a => a.productId == p.sid).amount) * 60.0 / r.cycleSeconds);
                    // A recipe giving 2 per 10-second cycle makes 12 a minute, so an order for 60
                    // asks for 5 minutes. The upper bound leaves half a minute over thirty for
                    // rounded amounts.
                    Assert.InRange(D(item.amount) / perMinute, 1, 30.5);
                    worth += D(item.amount) * D(p.price.value);
                }
                Reward prize = o.Reward!;
                Assert.NotNull(prize);
                Assert.Equal(country.MoneyId, prize.moneyValue!.moneyId);
                Assert.InRange(D(prize.moneyValue.value) / worth, 1.5, 3.0);
                (int coins, int tech) bonus = o.quality switch { 1 => (0, 5), 2 => (0, 10), 3 => (10, 0), _ => (20, 0) };
                // The default arm stands for quality 4 alone, because the qualities were pinned to
                // 1 to 4 above.
                Assert.Equal(bonus, (prize.coinsValue, prize.techValue));
            }
        }
        Assert.Equal(orders.Count, OrderManager.Orders.Count);
    }

    [Fact]
    public void EveryConfiguredOrder_IsOpenedByOneTaskRewardOfItsCountry_InSortOrder()
    {
        var openers = new Dictionary<int, Task>();
        foreach (Task t in _samples.GetListAll<Task>())
        {
            // A task whose reward is missing, or whose reward has no positive orderId, opens
            // nothing and is passed over.
            if (_samples.Get<Reward>(t.rewardId) is { orderId: > 0 } r)
                Assert.True(openers.TryAdd(r.orderId, t), "order " + r.orderId + " is opened twice");
        }
        foreach (Country country in _samples.GetSelected<World>()!.Countries)
        {
            List<Order> own = OrderManager.Orders.Where(o => o.countryId == country.sid).ToList();
            Assert.All(own, o => Assert.True(openers.ContainsKey(o.sid), o + " is opened by no task reward"));
            // The indexer throws on a missing key, so the check that each order has an opener has
            // to come first.
            Assert.All(own, o => Assert.Equal(country.sid, openers[o.sid].countryId));
            // the tasks' order (sids rise along each chain) follows the orders' sort order
            Assert.Equal(own.Select(o => o.sid), own.OrderBy(o => openers[o.sid].sid).Select(o => o.sid));
        }
    }
}
