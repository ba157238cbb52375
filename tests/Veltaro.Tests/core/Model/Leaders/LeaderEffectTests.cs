/*
 * Checks how much a leader would raise a plot's profit, how candidates are ordered by that figure,
 * and who is chosen and paid for in a mass dismissal. Each test builds a LeaderWorld with three
 * extra skills, places a farm or mill, adds handmade leaders through Add and then asks the leader
 * manager. The effect is the relative gain: profit with the leader minus profit without one,
 * divided by the latter. Rates per second are whole numbers, so small gains can vanish.
 */
namespace Veltaro.Tests.Model;

/// <summary>
/// A leader's effect on a plot's profit, the appointment order built on it, and the grade choice and payout of the
/// mass dismissal. The farm makes 4 wheat (price 2) every 4 s: 1 wheat a second, a profit of 2 a second.
/// </summary>
public sealed class LeaderEffectTests : IDisposable
{
    /// <summary>
    /// These come on top of the skills in LeaderWorld, so their ids must stay clear of 5 to 10.
    /// Skill 11 cuts the cycle to 50%, skill 12 adds 3 to the price of each product, and skill 13
    /// cuts the cycle to 1%.
    /// </summary>
    private static readonly string[] Extra =
    [
        EconomyScene.S("LeaderSkill", 11, "value=\"50\" quality=\"1\" typeId=\"1\" techValue=\"1\""),
        EconomyScene.S("LeaderSkill", 12, "value=\"3\" quality=\"2\" typeId=\"5\" techValue=\"2\""),
        EconomyScene.S("LeaderSkill", 13, "value=\"1\" quality=\"1\" typeId=\"1\" techValue=\"1\""),
    ];

    private readonly LeaderWorld _w = new(Extra);

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// Builds a leader without a template, so a test picks skills, country and limits itself.
    /// Country 0 does not bar it from the farm, and a null factory list becomes an empty one, which
    /// means no limit.
    /// </summary>
    private Leader Add(int[] skills, int country = 0, int[]? factories = null, bool deletable = true)
    {
        var l = new Leader { skillIds = skills, countryId = country, factoryIds = factories ?? [], deletable = deletable };
        _w.Leaders.AddMade(l, _w.Samples);
        return l;
    }

    /// <summary>
    /// Places the farm on plot 1 and returns the plot, since the effect is asked of a plot and not
    /// of a building.
    /// </summary>
    private Deed Farm()
    {
        _w.World.Place(1, _w.World.Farm);
        return _w.World.Plot(1);
    }

    /// <summary>
    /// The base profit is 2 a second. Skills 11 and 12 together give 2 wheat × (2 + 3) = 10, a gain
    /// of 8, so 8 / 2 = 4. Skill 10 adds 7 / 4, cut to 1 a second, so 1 / 2 = 0.5. Leaders who may
    /// not run the farm give 0.
    /// </summary>
    [Theory]
    [InlineData(new[] { 11 }, 0, 0, 1.0f)] // half the cycle: twice the profit
    [InlineData(new[] { 11, 12 }, 0, 0, 4.0f)] // 2 wheat a second, each paying 3 on top of its price 2
    [InlineData(new[] { 10 }, 0, 0, 0.5f)] // 7 per 4 s cycle, truncated to 1 a second
    [InlineData(new[] { 13, 13 }, 0, 0, 0f)] // a cycle of 0.0001 truncates to 0
    [InlineData(new[] { 11 }, 99999, 0, 0f)] // another country's leader
    [InlineData(new[] { 11 }, 0, 40202, 0f)] // limited to the mill
    public void Effect_OnTheFarm_WithoutACurrentLeader(int[] skills, int country, int onlyFactory, float expected)
    {
        Deed farm = Farm();
        Leader l = Add(skills, country, onlyFactory > 0 ? [onlyFactory] : null);
        Assert.Equal(expected, _w.Leaders.GetLeaderEffectBuilding(farm, l.sid), 4);
    }

    [Fact]
    public void Effect_OfTheCurrentLeader_IsMeasuredAgainstThePlotWithoutIt_AndOthersAgainstTheSameBase()
    {
        Deed farm = Farm();
        Leader seated = Add([11]);
        Leader other = Add([10]);
        Assert.True(_w.Leaders.Appoint(seated, _w.Country, farm).Done);
        // The leader is already at work, yet its effect stays 1.0, because it is compared with the
        // plot without any leader.
        Assert.Equal(1.0f, _w.Leaders.GetLeaderEffectBuilding(farm, seated.sid), 4);
        // Measured against the running profit of 4 the other leader would come out negative: (3 -
        // 4) / 4. Against the base of 2 it is 0.5, so candidates stay comparable whoever is
        // seated.
        Assert.Equal(0.5f, _w.Leaders.GetLeaderEffectBuilding(farm, other.sid), 4);
    }

    [Fact]
    public void Effect_IsZero_ForAPlotWithoutProfit_AnUnbuiltPlot_OrAnUnknownLeader()
    {
        // A base profit of 0 would make the relative gain a division by zero, so the result has to
        // be 0.
        _w.World.Place(2, _w.World.Mill); // 3 wheat into 1 flour every 4 s: both rates truncate to 0 a second
        Leader l = Add([11]);
        Assert.Equal(0f, _w.Leaders.GetLeaderEffectBuilding(_w.World.Plot(2), l.sid));
        Assert.Equal(0f, _w.Leaders.GetLeaderEffectBuilding(_w.World.Plot(3), l.sid));
        Assert.Equal(0f, _w.Leaders.GetLeaderEffectBuilding(null, l.sid));
        Assert.Equal(0f, _w.Leaders.GetLeaderEffectBuilding(Farm(), 4242));
    }

    /// <summary>
    /// The nearest float to 0.15 lies slightly above it, so times 100 gives a little more than 15,
    /// which rounds up to 16. The value 0.25 is exact and stays 25. NaN must not reach the text.
    /// </summary>
    [Theory]
    [InlineData(0.15f, "+16%")]
    [InlineData(0.25f, "+25%")]
    [InlineData(1.0f, "+100%")]
    [InlineData(0f, "+0%")]
    [InlineData(float.NaN, "+0%")]
    public void PercentText_RoundsUpInSinglePrecision(float scale, string expected) =>
        Assert.Equal(expected, LeaderEffect.ToPercentText(scale));

    [Fact]
    public void SortChoices_PutsEveryFittingLeader_BeforeThoseThatCannotRunThePlot()
    {
        // The leaders have equal skills, so only the flag and the scale given below can decide the
        // order.
        Leader a = Add([5]), b = Add([5]), c = Add([5]), d = Add([5]);
        var list = new List<LeaderChoice>
        {
            new(a, false, -1f),
            new(b, true, -1.5f),
            new(c, true, 0.5f),
            new(d, true, 0f),
        };
        LeaderManager.SortChoices(list);
        // Fitting comes before scale: b has -1.5, lower than the -1 of a, but still stands ahead
        // because it can run the plot. Within the fitting ones the higher scale goes first.
        Assert.Equal([c, d, b, a], list.ConvertAll(x => x.Leader));
    }

    [Fact]
    public void AppointChoices_ForTheFarm_AreBestEffectFirst_AndTheMillOnlyLeaderLast()
    {
        Deed farm = Farm();
        // It has the same strong skills as the best candidate, so only its limit to the mill can
        // push it to the end.
        Leader millOnly = Add([11, 12], _w.Country.sid, [40202]);
        Leader half = Add([11], _w.Country.sid);
        Leader rich = Add([11, 12], _w.Country.sid);
        List<LeaderChoice> list = _w.Leaders.GetAppointChoices(_w.Country, farm);
        Assert.Equal([rich, half, millOnly], list.ConvertAll(x => x.Leader));
        // A leader that does not fit carries -1 in place of a computed effect.
        Assert.Equal(-1f, list[2].Scale);
        Assert.False(list[2].Fits);
    }

    /// <summary>
    /// Skill 5 is grade d and skill 6 grade c. Raising the grade to c adds one leader, and sss adds
    /// no more, because the others are ruled out by country, by seat or by not being dismissable.
    /// </summary>
    [Theory]
    [InlineData("d", 2)] // the d leader and the one without skills
    [InlineData("c", 3)]
    [InlineData("zz", 2)] // an unknown grade counts as d
    [InlineData("sss", 3)]
    public void DismissChoice_TakesOnlyFreeDismissableLeadersOfTheCountry_AtOrBelowTheGrade(string grade, int expected)
    {
        int home = _w.Country.sid;
        Add([5], home);
        Add([6], home);
        Add([], home);
        Add([5], home, deletable: false);
        Add([5], 99999);
        Leader seated = Add([5], home);
        Assert.True(_w.Leaders.Appoint(seated, _w.Country, Farm()).Done);

        // The call takes no country. LeaderWorld has selected the home country beforehand.
        List<Leader> chosen = _w.Leaders.GetDismssLeaders(grade);
        Assert.Equal(expected, chosen.Count);
        Assert.DoesNotContain(seated, chosen);
        Assert.All(chosen, l => Assert.True(l.deletable && l.countryId == home && l.deedId == 0));
    }

    [Fact]
    public void DismissFreeLeaders_PaysOnlyForThoseRemoved_AndNeverUnseatsALeader()
    {
        int home = _w.Country.sid;
        Leader d = Add([5], home);   // 1 point
        Leader c = Add([6], home);   // 2 points
        Leader kept = Add([7], home, deletable: false);
        Deed farm = Farm();
        // Both d and c are free at this moment and get chosen. The list is only a snapshot, so the
        // dismissal has to check each leader again.
        List<Leader> chosen = _w.Leaders.GetDismssLeaders("sss");
        Assert.True(_w.Leaders.Appoint(c, _w.Country, farm).Done); // seated after the choice was made

        // The list now holds a free leader, a seated one and one that may not be dismissed. Only
        // the first may go, so the gain is 1 and not the 3 points that d and c would bring
        // together.
        int gain = _w.Leaders.DismissFreeLeaders([.. chosen, kept], out int removed);

        Assert.Equal(1, removed);
        Assert.Equal(1, gain);
        Assert.Null(_w.Leaders.GetLeaderById(d.sid));
        Assert.Same(c, _w.Leaders.GetLeaderById(c.sid));
        // The seat is checked as well as the roster, since removing c by mistake would leave the
        // farm naming a missing leader.
        Assert.Equal(c.sid, farm.building.leaderId);
        Assert.Same(kept, _w.Leaders.GetLeaderById(kept.sid));
    }
}
