/*
 * Sets up the small world the news panel tests run on: a country loaded from asset lines, a panel
 * over it and a clock the test moves by hand. The constructor installs the game context first,
 * then makes the scene, loads the records, builds the panel and runs one step. A test then sets
 * unlock flags, money and the clock, and calls the panel. The fake task keeps its state in plain
 * fields, so a test can read what the panel did to it.
 */
using Veltaro.Engine;
using Veltaro.News;
using Veltaro.Tests.Model;

namespace Veltaro.Tests.services.news;

/// <summary>A task as the news panel sees it, with the flags and the collecting counted.</summary>
internal sealed class FakeNewsTask(string title) : INewsTask
{
    public bool isNews { get; set; } = true;
    public bool IsNewsPresented { get; set; }
    public bool IsProcessing { get; set; } = true;
    public bool Done = true;
    public bool Finished;
    public int Collected;
    public int Saves;

    public bool IsFinished() => Done;

    public string NewsTitle => title;
    public string NewsContent => title + " content";
    public string NewsSummary => title + " summary";
    public Sprite? Icon => null;

    public void PresentAsNews()
    {
        Finished = true;
        IsProcessing = false;
        IsNewsPresented = true;
        Saves++;
    }

    public bool CollectNews()
    {
        // Pays only while Finished is set and clears it, so a second call returns false and
        // Collected stays at 1.
        if (!Finished)
            return false;
        Finished = false;
        Collected++;
        return true;
    }
}

/// <summary>
/// A country of two areas with three plots each (area 2 costs 1000; plots 100 to 500) whose plot 2, plot 4 and area
/// 2 make news, loaded through the real registry, with the news panel built over it.
/// </summary>
internal sealed class NewsWorld : IDisposable
{
    public const int CountryId = 60002;

    public readonly EconomyScene Scene;
    public readonly SampleFactory Samples;
    public readonly NotificationPanel Panel;
    /// <summary>
    /// Seconds, read through the context's clock lambda at each call, so a new value counts at
    /// once.
    /// </summary>
    public float Now;

    public NewsWorld()
    {
        // the news panel's real clock is the test's
        GameContext.Reset(new GameContext { RealTime = () => Now });
        Scene = new EconomyScene();
        // The shared fixture's own economy, area and plot lines are dropped, leaving the country
        // below as the one under test.
        string[] economy = BuildingWorld.Fixture.Where(s => !s.Contains("TestEconomy", StringComparison.Ordinal)
                                                            && !s.Contains("Veltaro.Area", StringComparison.Ordinal)
                                                            && !s.Contains("Veltaro.Deed", StringComparison.Ordinal)).ToArray();
        Samples = Scene.Load([
            .. economy,
            EconomyScene.S("Country", CountryId, "moneyId=\"70002\" factoryIds=\"40201,40202,40203\" areaIds=\"10201,10202\" _startUnlocked=\"true\" firstFactoryId=\"40201\" notifyAreaIds=\"10202\" notifyDeedIds=\"20202,20204\""),
            EconomyScene.S("Area", 10201, "unlockValue=\"70002,0\" deedIds=\"20201,20202,20203\""),
            EconomyScene.S("Deed", 20201, "unlockValue=\"70002,0\""),
            EconomyScene.S("Deed", 20202, "unlockValue=\"70002,100\""),
            EconomyScene.S("Deed", 20203, "unlockValue=\"70002,200\""),
            EconomyScene.S("Area", 10202, "unlockValue=\"70002,1000\" deedIds=\"20204,20205,20206\""),
            EconomyScene.S("Deed", 20204, "unlockValue=\"70002,300\""),
            EconomyScene.S("Deed", 20205, "unlockValue=\"70002,400\""),
            EconomyScene.S("Deed", 20206, "unlockValue=\"70002,500\""),
        ]);
        Panel = NotificationPanel.Build();
        Scene.Step();
    }

    public Country Country => Samples.Get<Country>(CountryId)!;

    /// <summary>
    /// Plots are numbered 1 to 6 across both areas: Plot(4) is 20204, the first plot of area 2.
    /// </summary>
    public Deed Plot(int n) => Samples.Get<Deed>(20200 + n)!;

    public Area Area(int n) => Samples.Get<Area>(10200 + n)!;

    /// <summary>
    /// Empties the balance before adding, so the amount is the new total and not an increase.
    /// </summary>
    public void SetMoney(long amount)
    {
        Money m = Samples.Get<Money>(70002)!;
        m.Remove(m.Value);
        m.Add(amount);
    }

    public void Dispose() => Scene.Dispose();
}
