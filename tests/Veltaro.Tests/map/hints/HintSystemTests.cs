using System.Collections;
using Veltaro.Tests.framework;
using Veltaro.Tests.Model.Tasks;

namespace Veltaro.Tests.hints;

/// <summary>The badge state's pass: its fixed order, its guard, the props count and a real pass on the small country.</summary>
public sealed class HintSystemTests : IDisposable
{
    private TaskWorld? _w;

    public void Dispose()
    {
        _w?.Dispose();
        Game.cfg = null;
    }

    private static void Run(IEnumerator pass)
    {
        int frames = 0;
        while (pass.MoveNext())
            frames++;
        Assert.True(frames < 20);
    }

    private static T Held<T>(int count) where T : Props, new()
    {
        var p = new T();
        p.Add(count);
        return p;
    }

    /// <summary>A kind the game does not ship, in the badge's third tier: counted only while the two before count at most eight.</summary>
    private sealed class LaterKind : Props
    {
        public override PropGift Gives(Country? country) => PropGift.Lasting(60);
        public override int BadgeTier => 2;
        public override bool TryApply(Country country, int coins, bool isFly) => false;
    }

    [Theory]
    [InlineData(new[] { 6 }, new[] { 3 }, 9)]
    [InlineData(new[] { 9 }, new[] { 5 }, 9)]
    [InlineData(new[] { 12 }, new[] { 5 }, 12)]
    [InlineData(new[] { 4, 4, 4, 4 }, new[] { 5 }, 12)]
    [InlineData(new[] { 8 }, new[] { 1, 1, 1, 5 }, 10)]
    [InlineData(new int[0], new[] { 0, 2 }, 2)]
    [InlineData(new[] { int.MaxValue }, new[] { 1 }, int.MaxValue)]
    public void TheHeldProps_AreCountedUpToAboutTen_TheInstantOnesOnlyWhileAtMostEight(int[] selling, int[] instant, int expected)
    {
        using var log = new LogCapture();
        // the instant ones listed first: the tiers decide the order, not the list
        List<Props> props = [.. instant.Select(Held<InstantMoneyProp>), .. selling.Select(Held<SellingPriceProp>)];
        Assert.Equal(expected, HintSystem.CountProps(props));
    }

    [Theory]
    // boosts 3 + payments 4 = 7, at most eight: the new kind's 5 is added (12)
    [InlineData(3, 4, 5, 12)]
    // boosts 5 + payments 4 = 9, over eight: the new kind is left out
    [InlineData(5, 4, 5, 9)]
    // no boosts nor payments: the new kind alone counts, up to the cap's pass (12 held, 12 counted)
    [InlineData(0, 0, 12, 12)]
    public void ANewPropKind_CountsOnTheBadge_InItsOwnTier(int boosts, int payments, int later, int expected)
    {
        using var log = new LogCapture();
        List<Props> props = [Held<LaterKind>(later), Held<InstantMoneyProp>(payments), Held<SellingPriceProp>(boosts)];
        Assert.Equal(expected, HintSystem.CountProps(props));
    }

    [Fact]
    public void APass_RunsTheChecksInItsFixedOrder_OneAFrame_AndOneThatThrowsDoesNotStopIt()
    {
        _w = new TaskWorld();
        var hints = new HintSystem();
        var ran = new List<string>();
        foreach (string name in hints.CheckNames)
        {
            string n = name;
            Assert.True(hints.ReplaceCheck(n, c =>
            {
                ran.Add(n);
                if (n == OrderHints.CheckOrdersName)
                    throw new InvalidOperationException("broken order");
            }));
        }
        Assert.False(hints.ReplaceCheck("Unknown", _ => { }));
        Run(hints.UpdateAsync(_w.Country));
        Assert.Equal(["CheckProps", "CheckOrders", "CheckTasks", "CheckNewCountryUnlcok", "CheckCanStudyScience", "SetScienceLessStudyEndTime"], ran);
        Assert.Equal(1, hints.Refreshes);
        Assert.Contains(_w.Scene.Log.Errors, e => e.Contains("broken order", StringComparison.Ordinal));
    }

    [Fact]
    public void WithoutACountry_APassChecksNothing_AndSaysSoOnce()
    {
        using var log = new LogCapture();
        var hints = new HintSystem();
        var ran = new List<string>();
        foreach (string name in hints.CheckNames)
            hints.ReplaceCheck(name, _ => ran.Add(name));
        Run(hints.UpdateAsync(null));
        Run(hints.UpdateAsync(null));
        Assert.Empty(ran);
        Assert.Equal(2, hints.Refreshes);
        Assert.Single(log.Warnings, w => w.Contains("no country", StringComparison.Ordinal));
    }

    [Fact]
    public void TwoAchievableTasks_FinishInTwoPasses_AndTheStateReadsThem()
    {
        _w = new TaskWorld(TaskWorld.Task(7001, 4), TaskWorld.Task(7002, 4));
        _w.Country.Money!.Add(new BigInteger(5));
        var hints = new HintSystem();
        Run(hints.UpdateAsync(_w.Country));
        Assert.True(hints.hasFinishedTasks);
        Assert.Equal([TaskStatus.Finished, TaskStatus.Processing], _w.Tasks.Tasks.Select(t => t.Status));
        _w.Tasks.Award(_w.T(7001), false);
        Run(hints.UpdateAsync(_w.Country));
        Assert.Equal([TaskStatus.Awarded, TaskStatus.Finished], _w.Tasks.Tasks.Select(t => t.Status));
        Assert.True(hints.hasFinishedTasks);
        // once the second is collected too, nothing finished waits any more
        _w.Tasks.Award(_w.T(7002), false);
        Run(hints.UpdateAsync(_w.Country));
        Assert.Equal([TaskStatus.Awarded, TaskStatus.Awarded], _w.Tasks.Tasks.Select(t => t.Status));
        Assert.False(hints.hasFinishedTasks);
    }
}
