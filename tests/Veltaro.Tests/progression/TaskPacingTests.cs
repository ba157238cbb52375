/*
 * Plays the first country with a scripted player, awards the finished tasks after each step and
 * notes when the coins first reach the configured hire price. The loop runs its whole length even
 * after that moment, so the log covers the full run. The log is written before the assertions, so
 * a failing run shows it too.
 */
using System.Globalization;
using Veltaro.Tests.play;

namespace Veltaro.Tests.progression;

/// <summary>How the shipped tasks pay out for a simple player of the first country who collects every finished task.</summary>
public sealed class TaskPacingTests(Xunit.Abstractions.ITestOutputHelper output)
{
    /// <summary>
    /// Length of the run in hours, 1 when the variable is unset; a value of 0.5 plays 1800 seconds.
    /// Invariant parsing keeps the decimal point the same under any machine culture.
    /// </summary>
    private static readonly float Hours = float.Parse(Environment.GetEnvironmentVariable("PACING_HOURS") ?? "1", CultureInfo.InvariantCulture);

    [Fact]
    public void TheFirstHoursTasks_PayForACoinHire()
    {
        using CountryPlay play = new CountryPlay().Start();
        play.Fast();
        var player = new ScriptedPlayer(play);
        TaskManager tasks = (TaskManager)play.Country.taskManager!;
        int price = (Game.cfg ?? new GameConfiguration()).outlayCoins;
        float affordAt = -1;
        var log = new List<string>();
        while (player.Clock < Hours * 3600)
        {
            player.Play(30);
            foreach (Task done in tasks.GetTasks(TaskStatus.Finished))
            {
                tasks.Award(done, false);
                log.Add(done.sid + "@" + player.Clock.ToString("0", CultureInfo.InvariantCulture));
            }
            // Adds a state line when a step ends on a multiple of 300 whole seconds, so every
            // tenth step if steps last exactly 30.
            if ((int)player.Clock % 300 == 0)
                log.Add("[" + player.Clock.ToString("0", CultureInfo.InvariantCulture) + " s: " + (play.Country.MoneyPerMinute / 60).Symbolize(2) + "/s, "
                    + play.Country.Money!.Value.Symbolize(2) + ", " + play.Country.deedUnlockedCount + " plots, stars "
                    + string.Join("", play.Plots.Where(d => d.IsConstructed).Select(d => d.building.star)) + "]");
            if (affordAt < 0 && Game.player!.Coins >= price)
                affordAt = player.Clock;
        }
        output.WriteLine("collected: " + string.Join(", ", log));
        output.WriteLine("coins " + Game.player!.Coins + ", a coin hire affordable at " + affordAt.ToString("0", CultureInfo.InvariantCulture)
            + " s; income line " + (play.Country.MoneyPerMinute / 60) + "/s; plots " + play.Country.deedUnlockedCount);
        Assert.True(affordAt > 0, "the tasks of the first hour do not pay for a coin hire (" + Game.player.Coins + " of " + price + ")");
        Assert.Empty(play.Errors.Errors);
    }
}
