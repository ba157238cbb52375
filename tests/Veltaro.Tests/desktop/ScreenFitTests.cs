using System.Collections.Concurrent;
using System.Diagnostics;
using Run = System.Threading.Tasks.Task<(int Code, string Output)>;

namespace Veltaro.Tests.desktop;

/// <summary>
/// The shipped program's own layout check over the showcases, in the language each screen went wrong in: the
/// elements that lay over each other, were cut, drawn too small or covered report nothing any more. Each showcase
/// is played once (all of them side by side when the class starts), through the real start-up, headless, with
/// the window's font.
/// </summary>
public sealed class ScreenFitTests : IClassFixture<ScreenFitTests.Runs>
{
    private readonly Runs _runs;

    public ScreenFitTests(Runs runs) => _runs = runs;

    /// <summary>The showcase and language of every row below.</summary>
    public static readonly (string Showcase, string Language)[] Checked =
    [
        ("leaders", "en"), ("leaders", "de"), ("leaders", "fr"), ("hire", "en"), ("hire", "de"), ("hire", "fr"),
        ("science", "en"), ("science", "de"), ("tasks", "en"), ("map", "en"), ("rage", "en"), ("boosts", "en"),
        ("props", "en"), ("build", "fr"), ("leaderinfo", "de"), ("productline", "fr"), ("orders", "fr"), ("bubbles", "en"),
        ("manager", "en"), ("manager", "de"), ("manager", "fr"), ("sale", "fr"), ("map", "de"), ("tasks", "fr"), ("science", "fr"),
        ("leaderinfo", "en"), ("offline", "de"), ("building", "en"),
    ];

    /// <summary>Runs <c>--layout-check NAME --lang CODE</c> for every checked pair at once, each on its own data folder.</summary>
    public sealed class Runs : IDisposable
    {
        private readonly string _dir = Path.Combine(Path.GetTempPath(), "veltaro-screenfit-" + Guid.NewGuid().ToString("N"));
        private readonly ConcurrentDictionary<(string, string), Run> _runs = new();

        public Runs()
        {
            foreach ((string showcase, string language) in Checked)
                Of(showcase, language);
        }

        public Run Of(string showcase, string language) =>
            _runs.GetOrAdd((showcase, language), key => System.Threading.Tasks.Task.Run(() => Check(key.Item1, key.Item2)));

        private (int, string) Check(string showcase, string language)
        {
            var start = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (string a in new[] { DesktopProgramTests.ProgramPath(), "--layout-check", showcase, "--lang", language,
                         "--data", Path.Combine(_dir, showcase + "-" + language), "--log-level", "2" })
                start.ArgumentList.Add(a);
            using Process p = Process.Start(start)!;
            System.Threading.Tasks.Task<string> err = p.StandardError.ReadToEndAsync();
            string output = p.StandardOutput.ReadToEnd();
            if (!p.WaitForExit(600_000))
            {
                p.Kill(entireProcessTree: true);
                return (-1, output + "\n(the check did not finish in ten minutes)");
            }
            return (p.ExitCode, output + err.Result);
        }

        public void Dispose()
        {
            System.Threading.Tasks.Task.WaitAll(_runs.Values.ToArray<System.Threading.Tasks.Task>());
            Veltaro.Tests.framework.TestFolders.Remove(_dir);
        }
    }

    [Theory]
    // the leader tab: the Contract and Coins buttons lay over both hire captions
    [InlineData("leaders", "en", "BuildingPanel/Canvas/Panel/LeaderTab/GoldCount")]
    [InlineData("leaders", "de", "BuildingPanel/Canvas/Panel/LeaderTab/GoldCount")]
    [InlineData("leaders", "fr", "BuildingPanel/Canvas/Panel/LeaderTab/GoldCount")]
    // the leader rows: the name lay on the skills' pictures
    [InlineData("leaders", "en", "BuildingPanel/Canvas/Panel/LeaderTab/LeaderBar/Name")]
    [InlineData("leaders", "en", "BuildingPanel/Canvas/Panel/LeaderTab/Candidates/List/bar_0/Name")]
    // the hire dialog: the new leader's name over "Runs any factory"
    [InlineData("hire", "en", "ObtainLeaderPanel/Canvas/Panel/Body/Name")]
    [InlineData("hire", "de", "ObtainLeaderPanel/Canvas/Panel/Body/Name")]
    [InlineData("hire", "fr", "ObtainLeaderPanel/Canvas/Panel/Body/Name")]
    // the science nodes' level and timer at 12 px on the fitted tree; German lines of the information bar cut
    [InlineData("science", "en", "SciencePanel/Canvas/Panel/Body/TreeView/Map/")]
    [InlineData("science", "de", "SciencePanel/Canvas/Panel/Body/InfoBar/")]
    // the task rows' reward tiles at 10 and 14 px
    [InlineData("tasks", "en", "TaskPanel/Canvas/Panel/Body/Rows/List/")]
    // the level-up step badge on the zoomed map at 15 px
    [InlineData("map", "en", "MapCanvas/MapView/Viewport/Country60002/Deeds/deed_20201/Factory/UpLevelButton/")]
    // the Rush bar over the level-up buttons of the bottom plots
    [InlineData("rage", "en", "HudCanvas/RageBar/")]
    // the sixth boost chip under the coin bubble; the sale float over the next area's marker
    [InlineData("boosts", "en", "HudCanvas/BuffStatusBar/RageDuration")]
    [InlineData("boosts", "en", "HudCanvas/TopBar/MoneySlot/")]
    // the props count under its Use button
    [InlineData("props", "en", "PropsPanel/Canvas/Panel/Body/View/List/")]
    // "Construire" broken inside the word on the build buttons
    [InlineData("build", "fr", "BuildPanel/Canvas/Panel/Scroll/List/")]
    // a long title under the close cross
    [InlineData("leaderinfo", "de", "InfoLeaderPanel/Canvas/Panel/Header/Title")]
    // "Pas encore découvert" cut to its first line; "Points de technologie" cut to "Points de"
    [InlineData("productline", "fr", "ProductLinePanel/Canvas/Panel/Body/MapView/Map/Factories/")]
    [InlineData("orders", "fr", "OrderPanel/Canvas/Panel/Body/Details/Rewards/")]
    // the drifting order bubble passes over the map and the head-up buttons on purpose
    [InlineData("bubbles", "en", "OrderBubbleCanvas/")]
    // the leader rows' building picture grew over the name under it and the stars over it
    [InlineData("manager", "en", "LeaderManagerPanel/Canvas/Panel/Body/Rows/List/")]
    [InlineData("manager", "de", "LeaderManagerPanel/Canvas/Panel/Body/Rows/List/")]
    [InlineData("manager", "fr", "LeaderManagerPanel/Canvas/Panel/Body/Rows/List/")]
    // the automatic sale's "A" badge over "5 min de consommation"
    [InlineData("sale", "fr", "SalePanel/Canvas/Panel/Body/KeepTime")]
    // "Aufgaben Gegenstände" read as one; the side and prize captions and the price factor on the bare map
    [InlineData("map", "de", "HudCanvas/BottomBar/")]
    [InlineData("map", "en", "HudCanvas/SideColumn/")]
    [InlineData("map", "en", "HudCanvas/PrizeColumn/")]
    [InlineData("map", "en", "HudCanvas/PropIncomeMultiplier/")]
    // zoomed out the bottom plots' level-up buttons stayed under the module bar; their step badges' capitals 10 px
    [InlineData("map", "en", "MapCanvas/MapView/Viewport/Country60002/Deeds/")]
    // the reward tiles' captions with capitals 10 px tall
    [InlineData("tasks", "fr", "TaskPanel/Canvas/Panel/Body/Rows/List/")]
    // the nodes' "0/3" with capitals 10 px tall; the picture of the information bar over its study time
    [InlineData("science", "fr", "SciencePanel/Canvas/Panel/Body/")]
    // the turning rays over the dialogs' titles
    [InlineData("leaderinfo", "en", "InfoLeaderPanel/Canvas/Panel/")]
    [InlineData("offline", "de", "OfflineRewardsPanel/Canvas/Panel/")]
    // the money bar half hidden by the tall building dialog; the bottom bar and the columns cut by the cards' edges
    [InlineData("building", "en", "HudCanvas/")]
    [InlineData("leaders", "de", "HudCanvas/")]
    [InlineData("hire", "de", "HudCanvas/")]
    public async System.Threading.Tasks.Task TheShowcase_ReportsNothingOnTheElementThatDidNotFit(string showcase, string language, string element)
    {
        (int code, string output) = await _runs.Of(showcase, language);
        // the check ran to its end on that screen in that language
        Assert.Contains($"layout {showcase} [{language}]", output);
        Assert.True(code is 0 or 1, $"the check of {showcase} in {language} ended with {code}:\n{output}");
        string[] about = output.Split('\n').Where(l => l.StartsWith("layout ", StringComparison.Ordinal) && l.Contains(" " + element, StringComparison.Ordinal)).ToArray();
        Assert.True(about.Length == 0, string.Join("\n", about));
    }
}
