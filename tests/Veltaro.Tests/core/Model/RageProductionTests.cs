/*
 * Follows a rage from its start through its bar share and saved form to the building cycles it
 * shortens. The tests own the clock: NewRage hands the rage a function that reads _now, so
 * changing that field moves time forward. The configuration is shared through the static Game.cfg,
 * and changes to _cfg take effect at the next start. Rage lengths are in seconds, while clock
 * values and end times are in milliseconds.
 */
namespace Veltaro.Tests.Model;

/// <summary>The rage speed-up: its start, its parameters, its bar share, its saved form and the cycles it shortens.</summary>
public sealed class RageProductionTests : IDisposable
{
    private readonly CountryWorld _world = new();
    private readonly GameConfiguration _cfg = new();
    private long _now = 10_000;

    public RageProductionTests() => Game.cfg = _cfg;

    public void Dispose() => _world.Dispose();

    private Country C => _world.Country;

    /// <summary>
    /// The rage is also attached to the country, because the country's own methods, such as
    /// TryRageProduce, work on the attached one.
    /// </summary>
    private RageProduction NewRage()
    {
        var rage = new RageProduction(C, () => _now);
        C.rageProduction = rage;
        return rage;
    }

    [Fact]
    public void Start_RunsOnce_AndASecondStartChangesNothing()
    {
        RageProduction rage = NewRage();
        Assert.False(rage.State);
        Assert.True(rage.Start());
        long end = rage.endTime;
        Assert.Equal(_now + 60_000, end); // 30 s × the permanent boost 2
        Assert.True(rage.State);

        _now += 5000;
        // Changed while the rage runs: the running one keeps its 60 s, and only the start after
        // the stop uses it, giving 100 × 2 = 200.
        _cfg.rageInfo.duration = 100;
        Assert.False(rage.Start());
        Assert.Equal(end, rage.endTime);
        Assert.Equal(60, rage.duration);

        Assert.True(rage.Stop());
        Assert.False(rage.State);
        Assert.False(rage.Stop());
        Assert.True(rage.Start()); // stopped: it can run again, with the new parameters
        Assert.Equal(200, rage.duration);
    }

    /// <summary>
    /// First row: (30 + 15) × 2 = 90 s. Third row: 15.9 is cut to 15 and 1.9 to 1, so 45 s. The
    /// multiplier science adds to the base of 5, so 1.5 gives 6.5.
    /// </summary>
    [Theory]
    // configured duration, DelayRageTime science, boost factor, DelayRageMultiplier science, duration, multiplier
    [InlineData(30, 15f, 2f, 0f, 90, 5f)]
    [InlineData(30, 0f, 1f, 1.5f, 30, 6.5f)]
    [InlineData(30, 15.9f, 1.9f, 0f, 45, 5f)] // whole seconds and a whole factor: 1.9 does not multiply
    [InlineData(20, 0f, 3f, 0f, 60, 5f)]
    public void TheDuration_AddsTheSciences_AndTheBoostMultipliesIt(int configured, float science, float boost, float factorScience, int expected, float multiplier)
    {
        _cfg.rageInfo.duration = configured;
        _cfg.boostInfo.rageDuration.multiplier = boost;
        var tree = new FakeTree();
        tree.Studied.Add(new FakeScience { Universal = { [ScienceType.DelayRageTime] = science, [ScienceType.DelayRageMultiplier] = factorScience } });
        // The sciences must be in place before the start, which fixes the duration and multiplier
        // for the whole run.
        C.scienceManager = tree;
        RageProduction rage = NewRage();

        Assert.Equal(expected, C.CalFinalRageDuration());
        Assert.True(rage.Start());
        Assert.Equal(expected, rage.duration);
        Assert.Equal(multiplier, rage.multiplyer, 4);
        Assert.Equal(_now + expected * 1000L, rage.endTime);
    }

    /// <summary>
    /// The run lasts 60 s, so 30,000 ms is half; time past the end stays at 1 and does not overfill
    /// the bar.
    /// </summary>
    [Theory]
    [InlineData(0, 0f)]
    [InlineData(30_000, 0.5f)]
    [InlineData(60_000, 1f)]
    [InlineData(600_000, 1f)]
    public void RagePercent_IsTheElapsedShare(long elapsed, float expected)
    {
        RageProduction rage = NewRage();
        rage.Start();
        _now += elapsed;
        Assert.Equal(expected, rage.RagePercent, 4);
    }

    [Fact]
    public void RagePercent_WithoutALength_IsZero()
    {
        RageProduction rage = NewRage();
        // A zero length would make the share 0 / 0, which is NaN in floating point.
        rage.FromJson("{\"duration\":0,\"multiplyer\":5,\"endTime\":0}");
        Assert.Equal(0f, rage.RagePercent);
        Assert.False(float.IsNaN(rage.RagePercent));
    }

    [Fact]
    public void TheSavedForm_RoundTrips_AndBadTextChangesNothing()
    {
        RageProduction rage = NewRage();
        rage.Start();
        // The amount is taken off the end time in milliseconds: 1500 here moves the end 1.5 s
        // earlier.
        rage.FixOfflineSeconds(1500);
        var again = new RageProduction(C, () => _now);
        again.FromJson(rage.ToJson());
        Assert.Equal((rage.duration, rage.multiplyer, rage.endTime), (again.duration, again.multiplyer, again.endTime));
        Assert.Equal(_now + 60_000 - 1500, again.endTime);

        // A field absent from the text keeps its value, so the duration stays 60 while the end
        // time becomes 77.
        again.FromJson("{\"endTime\":77}");
        Assert.Equal((60, 77L), (again.duration, again.endTime));
        // A wrong root, a wrong field type and broken syntax are each refused whole, with one
        // logged error apiece.
        foreach (string bad in new[] { "[1]", "{\"duration\":\"x\"}", "{broken" })
        {
            again.FromJson(bad);
            Assert.Equal((60, 77L), (again.duration, again.endTime));
        }
        Assert.Equal(3, _world.Scene.Log.Errors.Count(e => e.Contains("rage state", StringComparison.Ordinal)));
    }

    [Fact]
    public void TryRageProduce_ShortensOnlyTheRunningCycles_AndNewCyclesAreShorter()
    {
        _world.Place(1, _world.Farm, now: 1000);
        _world.Place(2, _world.Mill, now: 1000); // no wheat: it cannot start
        _now = 1000;
        // Starts the farm's cycle before the rage exists, so there is a running cycle to shorten
        // and an idle mill to compare it with.
        CountryProduction.Produce(C, 1000);
        Building farm = _world.Plot(1).building, mill = _world.Plot(2).building;
        Assert.Equal(BuildingState.Producing, farm.state);
        Assert.NotEqual(BuildingState.Producing, mill.state);
        long farmNext = farm.nextTime, millNext = mill.nextTime, cycle = farm.lastCycle;
        BuildingState millState = mill.state;
        NewRage();

        _now = 2000;
        Assert.True(C.TryRageProduce(now: 2000));
        // Only the time still left is divided by the multiplier 5; with 1000 ms left the cycle
        // would end 200 ms from now.
        Assert.Equal(2000 + (farmNext - 2000) / 5, farm.nextTime);
        Assert.Equal((millNext, millState), (mill.nextTime, mill.state));
        // The refused second start must not divide the remaining time again.
        Assert.False(C.TryRageProduce(now: 2000));
        Assert.Equal(2000 + (farmNext - 2000) / 5, farm.nextTime);
        Assert.True(C.IsInRage(2000));

        long next = farm.nextTime;
        CountryProduction.Produce(C, next); // the next cycle starts inside the rage
        // A cycle begun during the rage is shortened over its full length, unlike the one that was
        // already under way.
        Assert.Equal(next + cycle / 5, farm.nextTime);
    }
}
