namespace Veltaro.Tests.Model;

/// <summary>
/// What the two small-country fixtures share: the scene, the samples of <see cref="BuildingWorld.Fixture"/> by name
/// (the currency, wheat, flour and bread, the farm, mill and bakery, the two areas and their plots), and setting the
/// money and placing a building on a plot of the fixture's country.
/// </summary>
internal abstract class SmallCountryWorld : IDisposable
{
    public readonly EconomyScene Scene = new();

    public SampleFactory Samples { get; protected set; } = null!;

    /// <summary>The country the plots are built for.</summary>
    protected abstract ICountryEconomy Economy { get; }

    public Money Money => Samples.Get<Money>(70002)!;
    public Product Wheat => Samples.Get<Product>(30201)!;
    public Product Flour => Samples.Get<Product>(30202)!;
    public Product Bread => Samples.Get<Product>(30203)!;
    public Factory Farm => Samples.Get<Factory>(40201)!;
    public Factory Mill => Samples.Get<Factory>(40202)!;
    public Factory Bakery => Samples.Get<Factory>(40203)!;
    public Area FirstArea => Samples.Get<Area>(10201)!;
    public Area SecondArea => Samples.Get<Area>(10202)!;

    /// <summary>Plot 1 (plain, free), 2 (+20 % output on the mill), 3 (-25 % cycle, farm preset), 4 (second area).</summary>
    public Deed Plot(int n) => Samples.Get<Deed>(20200 + n)!;

    public void SetMoney(long amount)
    {
        Money.Remove(Money.Value);
        Money.Add(amount);
    }

    /// <summary>Unlocks the plot and builds the factory at <paramref name="now"/> (paid), then sets its level and star.</summary>
    public Building Place(int plot, Factory factory, int level = 1, int star = 0, long now = 1000)
    {
        Deed d = Plot(plot);
        if (!d.IsUnlocked)
            d.IsUnlocked = true;
        Assert.True(d.Construct(Economy, factory, now, paid: factory.unlockValue.value));
        Building b = d.building;
        b.level = level;
        b.star = star;
        d.UpdatePlayerPrefs();
        return b;
    }

    public virtual void Dispose() => Scene.Dispose();
}
