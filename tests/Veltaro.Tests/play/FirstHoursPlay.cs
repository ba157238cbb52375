using System.Globalization;
using Veltaro.Engine;
using Veltaro.Hints.Components;

namespace Veltaro.Tests.play;

/// <summary>
/// The shipped game's first hours of simple play, played once for every test that reads them, as two sessions side
/// by side on hosts of their own: the scripted player of <see cref="ScriptedPlayer"/> on the real start-up for 90
/// minutes, looked at once a minute (the hint bar, the modules) with the state of the first hour written down when it
/// ends; the same player collecting every finished task for an hour (PACING_HOURS hours); and an hour at a
/// person's pace (<see cref="PacingSession"/>). Each session starts from a fixed clock and a seeded random source.
/// </summary>
public sealed class FirstHoursPlay
{
    public const float Hour = 3600;

    public const float Ninety = 90 * 60;

    /// <summary>The seed of the session's random source.</summary>
    public const int Seed = 20261219;

    /// <summary>Seconds of play at which the number of built plots first reached each count.</summary>
    public readonly SortedDictionary<int, float> BuiltAt;

    /// <summary>Star raises made in the first hour, and the second of the first one (0 when none).</summary>
    public readonly int StarRaisesInTheHour;
    public readonly float FirstStarAt;

    /// <summary>Plots built after an hour, and whether one of them had a star.</summary>
    public readonly int BuiltPlotsAfterAnHour;
    public readonly bool AStarAfterAnHour;

    /// <summary>The minutes of the first hour at which the hint bar showed nothing, and the cases it showed.</summary>
    public readonly IReadOnlyList<string> MinutesWithoutAHint;
    public readonly IReadOnlySet<ProductHintCase> HintCases;

    /// <summary>Seconds of play at which the Science module opened (-1 when it did not within 90 minutes).</summary>
    public readonly float ScienceOpenedAt;
    public readonly int PlotsUnlockedWhenScienceOpened;
    public readonly int PlotsBuiltWhenScienceOpened;

    /// <summary>Errors logged in the first hour, and up to the Science module's opening (or 90 minutes).</summary>
    public readonly IReadOnlyList<string> ErrorsInTheHour;
    public readonly IReadOnlyList<string> ErrorsUntilScience;

    /// <summary>What the hour left, for the test output: levels and factories of the built plots.</summary>
    public readonly string HourSummary;

    /// <summary>The task session: what it collected, when a coin hire became affordable (-1: never), its coins.</summary>
    public readonly TaskSession Tasks;

    /// <summary>The hour played at a person's pace, and the minute of each milestone in it.</summary>
    public readonly PacingSession Pacing;

    public FirstHoursPlay()
    {
        TaskSession? tasks = null;
        Exception? failed = null;
        var worker = new Thread(() =>
        {
            try
            {
                // a thread inherits its starter's host: this session plays on one of its own
                Veltaro.Engine.EngineContext.Use(new Veltaro.Engine.EngineContext());
                tasks = TaskSession.Play();
            }
            catch (Exception e)
            {
                failed = e;
            }
        }) { Name = "task session" };
        worker.Start();
        PacingSession? pacing = null;
        Exception? pacingFailed = null;
        var pacer = new Thread(() =>
        {
            try
            {
                Veltaro.Engine.EngineContext.Use(new Veltaro.Engine.EngineContext());
                pacing = PacingSession.Play();
            }
            catch (Exception e)
            {
                pacingFailed = e;
            }
        }) { Name = "pacing session" };
        pacer.Start();
        Veltaro.Engine.EngineContext.Use(new Veltaro.Engine.EngineContext());
        using CountryPlay play = new CountryPlay(seed: Seed).Start();
        play.Fast();
        // the session reads the game's state, not its pictures: an hour of frames goes undrawn
        EngineCore.DrawsFrames = false;
        var player = new ScriptedPlayer(play);
        var gaps = new List<string>();
        var cases = new HashSet<ProductHintCase>();
        float scienceAt = -1;
        List<string>? hourErrors = null, scienceErrors = null;
        string summary = string.Empty;
        while (player.Clock < Ninety)
        {
            player.Play(60);
            if (player.Clock <= Hour)
            {
                ProductStatusMessenger bar = play.Host.Get("HudCanvas/" + HintBarHud.Name).GetComponent<ProductStatusMessenger>()!;
                bar.Refresh();
                cases.Add(bar.shown.Case);
                if (!bar.messageBar!.activeSelf)
                    gaps.Add(player.Clock.ToString("0", CultureInfo.InvariantCulture) + " s, " + play.BuiltPlots + " plots");
            }
            if (scienceAt < 0 && Player.IsModuleUnlocked(GameModule.Science))
            {
                scienceAt = player.Clock;
                PlotsUnlockedWhenScienceOpened = play.Country.deedUnlockedCount;
                PlotsBuiltWhenScienceOpened = play.BuiltPlots;
                scienceErrors = play.Errors.Snapshot();
            }
            if (hourErrors == null && player.Clock >= Hour)
            {
                hourErrors = play.Errors.Snapshot();
                StarRaisesInTheHour = player.StarRaises;
                FirstStarAt = player.FirstStarAt;
                BuiltPlotsAfterAnHour = play.BuiltPlots;
                AStarAfterAnHour = play.Plots.Any(d => d.IsConstructed && d.building.star > 0);
                summary = "levels: " + string.Join(",", play.Plots.Where(d => d.IsConstructed).Select(d => d.building.star + "*" + d.building.level))
                    + "; factories: " + string.Join(",", play.Plots.Where(d => d.IsConstructed).Select(d => d.building.factoryId));
            }
            if (hourErrors != null && scienceAt >= 0)
                break;
        }
        BuiltAt = new SortedDictionary<int, float>(player.BuiltAt);
        MinutesWithoutAHint = gaps;
        HintCases = cases;
        ScienceOpenedAt = scienceAt;
        ErrorsInTheHour = hourErrors ?? play.Errors.Snapshot();
        ErrorsUntilScience = scienceErrors ?? play.Errors.Snapshot();
        HourSummary = summary;
        worker.Join();
        pacer.Join();
        Tasks = tasks ?? throw new InvalidOperationException("the task session failed", failed);
        Pacing = pacing ?? throw new InvalidOperationException("the pacing session failed", pacingFailed);
    }
}

/// <summary>An hour (PACING_HOURS hours) of the scripted player collecting every finished task.</summary>
public sealed record TaskSession(float Hours, float AffordAt, int Coins, int Price, IReadOnlyList<string> Collected, string Rate,
    IReadOnlyList<string> Errors)
{
    internal static TaskSession Play()
    {
        float hours = float.Parse(Environment.GetEnvironmentVariable("PACING_HOURS") ?? "1", CultureInfo.InvariantCulture);
        using CountryPlay play = new CountryPlay(seed: FirstHoursPlay.Seed).Start();
        play.Fast();
        EngineCore.DrawsFrames = false;
        var player = new ScriptedPlayer(play);
        TaskManager tasks = (TaskManager)play.Country.taskManager!;
        int price = (Game.cfg ?? new GameConfiguration()).outlayCoins;
        float affordAt = -1;
        var log = new List<string>();
        while (player.Clock < hours * 3600)
        {
            player.Play(30);
            foreach (Task done in tasks.GetTasks(TaskStatus.Finished))
            {
                tasks.Award(done, false);
                log.Add(done.sid + "@" + player.Clock.ToString("0", CultureInfo.InvariantCulture));
            }
            if ((int)player.Clock % 300 == 0)
                log.Add("[" + player.Clock.ToString("0", CultureInfo.InvariantCulture) + " s: " + (play.Country.MoneyPerMinute / 60).Symbolize(2) + "/s, "
                    + play.Country.Money!.Value.Symbolize(2) + ", " + play.Country.deedUnlockedCount + " plots, stars "
                    + string.Join("", play.Plots.Where(d => d.IsConstructed).Select(d => d.building.star)) + "]");
            if (affordAt < 0 && Game.player!.Coins >= price)
                affordAt = player.Clock;
        }
        string rate = "income line " + (play.Country.MoneyPerMinute / 60) + "/s; plots " + play.Country.deedUnlockedCount;
        return new TaskSession(hours, affordAt, Game.player!.Coins, price, log, rate, play.Errors.Snapshot());
    }
}

/// <summary>The checks on the first 90 minutes of play, each reading the one shared session.</summary>
[Slow]
public sealed class FirstHoursTests(FirstHoursPlay hours, Xunit.Abstractions.ITestOutputHelper output) : IClassFixture<FirstHoursPlay>
{
    private static string Seconds(float s) => s.ToString("0", CultureInfo.InvariantCulture);

    [Fact]
    public void AnHourOfSimplePlay_BuildsAtLeastEightPlotsAndRaisesAStarInTheFirstCountry_WithoutAnError()
    {
        output.WriteLine("built plots reached at (s): " + string.Join(", ", hours.BuiltAt.Select(e => e.Key + "@" + Seconds(e.Value))));
        output.WriteLine(hours.HourSummary);
        output.WriteLine("star raises: " + hours.StarRaisesInTheHour + ", the first at " + Seconds(hours.FirstStarAt) + " s");
        Assert.True(hours.BuiltPlotsAfterAnHour >= 8, "built plots after an hour: " + hours.BuiltPlotsAfterAnHour);
        Assert.True(hours.StarRaisesInTheHour > 0, "no star was raised in an hour");
        Assert.True(hours.AStarAfterAnHour, "no built plot has a star after an hour");
        Assert.True(hours.ErrorsInTheHour.Count == 0, string.Join("\n", hours.ErrorsInTheHour));
    }

    [Fact]
    public void InAnHourOfPlay_TheHintBarHasAHintAtEveryStage()
    {
        Assert.True(hours.MinutesWithoutAHint.Count == 0,
            "no hint at " + string.Join("; ", hours.MinutesWithoutAHint) + " (cases seen: " + string.Join(", ", hours.HintCases) + ")");
        Assert.Empty(hours.ErrorsInTheHour);
    }

    [Fact]
    public void TheFirstHoursTasks_PayForACoinHire()
    {
        TaskSession t = hours.Tasks;
        output.WriteLine("collected: " + string.Join(", ", t.Collected));
        output.WriteLine("coins " + t.Coins + ", a coin hire affordable at " + Seconds(t.AffordAt) + " s; " + t.Rate);
        Assert.True(t.AffordAt > 0, "the tasks of the first " + t.Hours + " hours do not pay for a coin hire (" + t.Coins + " of " + t.Price + ")");
        Assert.Empty(t.Errors);
    }

    [Fact]
    public void AtAPersonsPace_TheFirstHourBringsEachMechanicInTime_AndANewOneAtLeastEvery15Minutes()
    {
        PacingSession p = hours.Pacing;
        output.WriteLine(p.ToString());
        var late = new List<string>();
        void By(string milestone, float minute)
        {
            float m = p.Minute(milestone);
            if (m < 0 || m > minute)
                late.Add(milestone + " at " + (m < 0 ? "never" : m.ToString("0.0", CultureInfo.InvariantCulture)) + ", wanted by " + minute);
        }
        By("2 buildings", 1);
        By("8 buildings", 20);
        By("science", 15);
        By("first study", 15);
        foreach (string m in new[] { "leaders", "first leader", "second leader", "third leader", "first order delivered", "world", "second country reachable" })
            By(m, PacingSession.Minutes);
        // the mechanics in the order they come: no stretch of more than 15 minutes without a new one
        List<float> opened = PacingSession.Milestones.Select(p.Minute).Where(m => m >= 0).Order().ToList();
        float last = 0;
        foreach (float m in opened)
        {
            if (m - last > 15)
                late.Add("nothing new from minute " + last.ToString("0.0", CultureInfo.InvariantCulture) + " to " + m.ToString("0.0", CultureInfo.InvariantCulture));
            last = m;
        }
        Assert.True(late.Count == 0, string.Join("; ", late));
        Assert.True(p.Errors.Count == 0, string.Join("\n", p.Errors));
    }

    [Fact]
    public void TheScienceModule_OpensWithinTheFirst90MinutesOfSimplePlay()
    {
        output.WriteLine("science opened at " + Seconds(hours.ScienceOpenedAt) + " s with " + hours.PlotsUnlockedWhenScienceOpened
            + " plots unlocked, " + hours.PlotsBuiltWhenScienceOpened + " built");
        Assert.True(hours.ScienceOpenedAt > 0, "the Science module did not open in 90 minutes");
        Assert.True(hours.ErrorsUntilScience.Count == 0, string.Join("\n", hours.ErrorsUntilScience));
    }
}
