/*
 * Plays the shipped game with a scripted player in steps of 60 and fails unless the Science module
 * unlocks within 90 minutes on the player's clock and the play ends with no errors. The unlock is
 * checked after a step, so the reported time can be up to a step late.
 */
using Veltaro.Tests.play;

namespace Veltaro.Tests.progression;

/// <summary>When the Science module opens for a simple player of the shipped game.</summary>
public sealed class SciencePacingTests(Xunit.Abstractions.ITestOutputHelper output)
{
    [Fact]
    public void TheScienceModule_OpensWithinTheFirst90MinutesOfSimplePlay()
    {
        using CountryPlay play = new CountryPlay().Start();
        play.Fast();
        var player = new ScriptedPlayer(play);
        // Negative means not open yet: it keeps the loop going and fails the assertion if it
        // survives.
        float openedAt = -1;
        while (player.Clock < 90 * 60 && openedAt < 0)
        {
            player.Play(60);
            if (Player.IsModuleUnlocked(GameModule.Science))
                openedAt = player.Clock;
        }
        output.WriteLine("science opened at " + openedAt.ToString("0", System.Globalization.CultureInfo.InvariantCulture) + " s with "
            + play.Country.deedUnlockedCount + " plots unlocked, " + play.BuiltPlots + " built");
        Assert.True(openedAt > 0, "the Science module did not open in 90 minutes; plots unlocked: " + play.Country.deedUnlockedCount);
        Assert.True(play.Errors.Errors.Count == 0, string.Join("\n", play.Errors.Errors));
    }
}
