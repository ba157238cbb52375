using Veltaro.Tests.framework;

namespace Veltaro.Tests.play;

/// <summary>What the shipped game writes to its log while a player builds reads in English.</summary>
public sealed class EnglishLogPlayTests
{
    // the scripts of Chinese, Japanese and Korean, and their full-width punctuation
    private static bool IsEastAsian(char c) =>
        c is >= '\u3000' and <= '\u30ff' or >= '\u3400' and <= '\u9fff' or >= '\uac00' and <= '\ud7af' or >= '\uff00' and <= '\uffef';

    [Fact]
    public void BuildingTheFirstFactories_LogsEveryLineInEnglish_TheRecipesTheyOpenAmongThem()
    {
        using CountryPlay play = new CountryPlay().Start();
        using var log = new LogCapture();

        // two minutes of the scripted player: it opens plots and builds the farm and the mill
        play.Fast();
        new ScriptedPlayer(play).Play(120);

        // building a factory opens the next one with its first recipe, and the log says which
        Assert.Contains(log.Infos, l => l.StartsWith("Recipe unlocked sid=", StringComparison.Ordinal));
        string[] foreign = log.Lines.Select(l => l.Text).Where(t => t.Any(IsEastAsian)).ToArray();
        Assert.True(foreign.Length == 0, string.Join("\n", foreign));
    }
}
