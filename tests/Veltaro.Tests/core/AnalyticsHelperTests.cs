/*
 * Checks which game actions AnalyticsHelper turns into analytics events, and under what names. The
 * constructor puts a recording service behind the static helper and loads a small economy scene; a
 * test then calls the helper and compares the recorded list as a whole, so an extra event fails
 * just as a missing one does. The helper's state is static, so it is reset before and after each
 * test.
 */
namespace Veltaro.Tests;

public sealed class AnalyticsHelperTests : IDisposable
{
    private sealed class Recorder : IAnalyticsService
    {
        public readonly List<string> Events = new();
        public string? User;

        /// <summary>
        /// An event without data is kept as its bare name, one with data as name(key=value,...), so
        /// UseProps with 9 reads propsUse(propsId=9).
        /// </summary>
        public void Send(string eventName, IReadOnlyDictionary<string, object> data) =>
            Events.Add(data.Count == 0 ? eventName : eventName + "(" + string.Join(",", data.Select(p => p.Key + "=" + p.Value)) + ")");

        public void SetUserId(string userId) => User = userId;
    }

    private readonly Recorder _sent = new();
    private readonly Model.EconomyScene _scene = new();

    public AnalyticsHelperTests()
    {
        AnalyticsHelper.Reset();
        AnalyticsHelper.Service = _sent;
        // a world of two countries: the first with three areas (plots 101 and 102, 201, 301), the second with one (401)
        _scene.Load(
            Model.EconomyScene.S("World", 50, "countryIds=\"60002,60003\""),
            Model.EconomyScene.S("Country", 60002, "areaIds=\"1,2,3\" _startUnlocked=\"true\""),
            Model.EconomyScene.S("Country", 60003, "areaIds=\"4\""),
            Model.EconomyScene.S("Area", 1, "deedIds=\"101,102\""),
            Model.EconomyScene.S("Area", 2, "deedIds=\"201\""),
            Model.EconomyScene.S("Area", 3, "deedIds=\"301\""),
            Model.EconomyScene.S("Area", 4, "deedIds=\"401\""),
            Model.EconomyScene.S("Deed", 101),
            Model.EconomyScene.S("Deed", 102),
            Model.EconomyScene.S("Deed", 201),
            Model.EconomyScene.S("Deed", 301),
            Model.EconomyScene.S("Deed", 401));
    }

    public void Dispose()
    {
        AnalyticsHelper.Reset();
        _scene.Dispose();
    }

    [Theory]
    [InlineData(101, "deedUnlock_101")]
    [InlineData(201, "deedUnlock_201")]
    [InlineData(301, null)] // a plot of a country's third area is not reported
    [InlineData(401, "deedUnlock_401")]
    public void PlotUnlocks_AreReportedForEachCountrysFirstTwoAreasOnly(int deed, string? expected)
    {
        // Plot 401 lies in country 60003 but is passed with 60002 here, and must still be reported
        // because it is in the first area of its own country.
        AnalyticsHelper.DeedUnlock(60002, 0, deed, 0);
        Assert.Equal(expected == null ? [] : [expected], _sent.Events);
    }

    [Theory]
    [InlineData(1, true, "scienceUpLevel_7")]
    [InlineData(2, true, null)]
    [InlineData(1, false, null)]
    public void ScienceLevels_ReportOnlyTheFirstLevelOfAFactoryScience(int level, bool affect, string? expected)
    {
        AnalyticsHelper.ScienceUpLevel(60002, 7, level, 0, affect);
        Assert.Equal(expected == null ? [] : [expected], _sent.Events);
    }

    [Fact]
    public void AFailingSubscriber_DoesNotStopTheEventOrTheOthers()
    {
        var heard = new List<string>();
        // The throwing handler is added first, so the second one is heard only if the failure of
        // the first is contained.
        AnalyticsHelper.OnCustomEvent += (_, _) => throw new InvalidOperationException("broken");
        AnalyticsHelper.OnCustomEvent += (name, _) => heard.Add(name);
        AnalyticsHelper.UseProps(60002, 9, 0);
        Assert.Equal(["propsUse(propsId=9)"], _sent.Events);
        Assert.Equal(["propsUse"], heard);
    }

    [Fact]
    public void LoginWithoutAnId_UsesARandomInstallId()
    {
        AnalyticsHelper.Login("");
        // The id is random, so only its length can be checked.
        Assert.Equal(32, _sent.User!.Length);
        Assert.Equal(["LOGIN"], _sent.Events);
    }
}
