using System.Text.RegularExpressions;
using Veltaro.Engine;
using Veltaro.Engine.UI;
using Veltaro.Hints.Components;

namespace Veltaro.Tests.play;

/// <summary>
/// A language chosen in the settings on the shipped game, pressed by path: every text on the screen follows at once,
/// the head-up layer's income and the hint bar included, and so do the dialogs opened afterwards.
/// </summary>
public sealed class LanguageChangePlayTests
{
    private const string LanguageList = "LanguagePanel/Canvas/Panel/Body/List/";

    /// <summary>
    /// A text of the table's English whose template has at least this many letters outside its placeholders: short
    /// ones ("{0} s") would also match the other languages' own texts.
    /// </summary>
    private const int MinLetters = 4;

    /// <summary>
    /// For every key whose English text differs from the chosen language's, the English template as a pattern (each
    /// placeholder matches anything) and the chosen language's: a label that reads as the first and not as the
    /// second still shows English.
    /// </summary>
    private static List<(string Key, Regex English, Regex Chosen)> EnglishOnly(string language) => OnlyIn("English", language);

    /// <summary>The same for any language left (<paramref name="before"/>) and the one chosen.</summary>
    private static List<(string Key, Regex English, Regex Chosen)> OnlyIn(string before, string language)
    {
        LocalisationData table = GlobalLocalisation.LocalisationData!;
        int en = table.GetLanguageIndex(before);
        int chosen = table.GetLanguageIndex(language);
        var list = new List<(string, Regex, Regex)>();
        foreach (LocalisationEntry e in table.Entries)
        {
            string? english = e.Languages[en];
            string? other = e.Languages[chosen];
            if (string.IsNullOrEmpty(english) || string.IsNullOrEmpty(other) || english == other)
                continue;
            if (Regex.Replace(english, @"\{[^}]*\}", string.Empty).Count(char.IsLetter) < MinLetters)
                continue;
            list.Add((e.Key, Pattern(english), Pattern(other)));
        }
        return list;
    }

    private static Regex Pattern(string template) =>
        new("^" + string.Join("(.*)", Regex.Split(template, @"\{[^}]*\}").Select(Regex.Escape)) + "$", RegexOptions.Singleline);

    /// <summary>The texts drawn now: every active label of the scene (templates left out) with something written in it.</summary>
    private static IEnumerable<Text> Shown() =>
        EngineCore.FindAll<Text>().Where(t => !string.IsNullOrWhiteSpace(t.text));

    private static List<string> StillEnglish(List<(string Key, Regex English, Regex Chosen)> english, string where) =>
        StillIn("English", english, where);

    private static List<string> StillIn(string before, List<(string Key, Regex English, Regex Chosen)> english, string where)
    {
        var found = new List<string>();
        foreach (Text t in Shown())
        {
            string text = t.text.Trim();
            foreach ((string key, Regex en, Regex chosen) in english)
            {
                if (en.IsMatch(text) && !chosen.IsMatch(text))
                {
                    found.Add($"{where}: {t.gameObject.Path} reads \"{text}\" ({before} of {key})");
                    break;
                }
            }
        }
        return found;
    }

    /// <summary>Closes the announcements and lets a module that opened fly into the bottom bar.</summary>
    private static void Settle(CountryPlay play)
    {
        play.CloseAnnouncements();
        Assert.True(play.Host.StepUntil(() => play.Host.Find("ModuleFlying/Canvas/FlyingImage") is not { activeInHierarchy: true }, 900));
        play.CloseAnnouncements();
    }

    [Theory]
    [InlineData("German", 1, "/Sek.", "Zeig es mir")]
    [InlineData("French", 2, "/s", "Montrez-moi")]
    public void ALanguageChosenInTheSettings_EveryTextOnScreenFollowsAtOnce_TheIncomeAndTheHintBarIncluded(
        string language, int row, string perSecond, string showMe)
    {
        using CountryPlay play = new CountryPlay().Start();
        play.CloseAnnouncements();
        play.Fast();
        new ScriptedPlayer(play).Play(240);
        play.Fast(1);
        play.CloseAnnouncements();
        // money for the next plot: the hint bar names it
        Deed next = ProductStatusRules.GetCanUnlockDeed(play.Country) ?? play.Plots.First(d => !d.IsUnlocked);
        play.Country.Money!.Add(next.unlockValue.value * 2);
        play.Frames(30);
        Settle(play);
        ProductStatusMessenger bar = play.Host.Get("HudCanvas/" + HintBarHud.Name).GetComponent<ProductStatusMessenger>()!;
        Assert.True(bar.messageBar!.activeSelf, "the hint bar did not show");
        Assert.Equal("English", GlobalLocalisation.Language);
        Text rate = play.Host.Get("HudCanvas/TopBar").GetComponentInChildren<Veltaro.UI.Components.ShowCountryMoneyValue>()!.textOffline!;
        Assert.EndsWith("/s", rate.text);
        string hintBefore = bar.textMessage!.text;

        Settle(play);
        play.Host.ClickPath("HudCanvas/SettingsButton");
        play.Frames(15);
        play.Host.ClickPath("SystemSettings/Canvas/Panel/Body/LanguageRow/LanguageButton");
        play.Frames(15);
        play.Host.ClickPath(LanguageList + "Language_" + row);
        play.Frames(2);
        Assert.Equal(language, GlobalLocalisation.Language);
        play.Host.PressKey(Key.Escape);
        play.Frames(2);

        var english = EnglishOnly(language);
        var found = StillEnglish(english, "country screen");
        // the income line reads in the new language, and so does the hint (a plot or an area to buy: no name in it)
        if (!Regex.IsMatch(rate.text, "^\\+[0-9]+([.,][0-9]+)?[KMBT]?" + Regex.Escape(perSecond) + "$"))
            found.Add("the income reads \"" + rate.text + "\"");
        Assert.Null(bar.shown.Arg0);
        if (bar.textMessage.text != GlobalLocalisation.GetText(bar.shown.Key) || bar.textMessage.text == hintBefore)
            found.Add("the hint bar reads \"" + bar.textMessage.text + "\"");

        // the idle guider's button, built with the screen, speaks the new language too
        ProductGuiderPanel.Suppressed = false;
        Assert.True(play.Host.StepUntil(() => ProductGuiderPanel.Instance!.IsDisplaying, (int)(Game.cfg!.intervalGuider * 60) + 60),
            "the guider did not open");
        play.Frames(20);
        string go = UiKit.ButtonLabel(play.Host.Get("ProductGuiderPanel/Canvas/Panel/Footer/GoButton").GetComponent<Button>()!)!.text;
        if (go != showMe)
            found.Add("the guider's button reads \"" + go + "\"");
        found.AddRange(StillEnglish(english, "guider"));
        Assert.True(found.Count == 0, string.Join("\n", found));
        Assert.Empty(play.Errors.Errors);
    }

    /// <summary>
    /// English, then German, then French on a country with prices of every size: after each choice no text of the
    /// language before is left, neither in the settings (Quit included, also once reopened) nor on the country screen,
    /// the locked world button still counts its plots, and no amount on screen (the map's price tags among them) is
    /// written with the other language's decimal separator.
    /// </summary>
    [Fact]
    public void EnglishThenGermanThenFrench_LeaveNoTextOfTheLanguageBefore_TheSettingsTheWorldButtonAndThePricesIncluded()
    {
        using CountryPlay play = new CountryPlay().Start();
        play.CloseAnnouncements();
        play.Fast();
        new ScriptedPlayer(play).Play(240);
        play.Fast(1);
        play.Country.Money!.Add(new BigInteger(1234));
        play.Frames(30);
        Settle(play);
        Text world = play.Host.Get("HudCanvas/BottomBar/WorldButton/Caption").GetComponent<Text>()!;
        Assert.False(Player.IsModuleUnlocked(GameModule.World));
        Assert.Matches("^[0-9]+/[0-9]+$", world.text);
        // an amount as the English short form writes it ("1.23K"), and as German and French do ("1,23K")
        var pointed = new Regex(@"[0-9]\.[0-9]+[KMBT]\b");
        Assert.Contains(Shown(), t => pointed.IsMatch(t.text));

        var found = new List<string>();
        string before = "English";
        foreach ((string language, int row) in new[] { ("German", 1), ("French", 2) })
        {
            var left = OnlyIn(before, language);
            Settle(play);
            play.Host.ClickPath("HudCanvas/SettingsButton");
            play.Frames(15);
            play.Host.ClickPath("SystemSettings/Canvas/Panel/Body/LanguageRow/LanguageButton");
            play.Frames(15);
            play.Host.ClickPath(LanguageList + "Language_" + row);
            play.Frames(2);
            Assert.Equal(language, GlobalLocalisation.Language);
            found.AddRange(StillIn(before, left, language + ", settings"));
            play.Host.PressKey(Key.Escape);
            play.Frames(30);
            Settle(play);
            found.AddRange(StillIn(before, left, language + ", country screen"));
            found.AddRange(Shown().Where(t => pointed.IsMatch(t.text)).Select(t => $"{language}: {t.gameObject.Path} reads \"{t.text}\""));
            if (!Regex.IsMatch(world.text, "^[0-9]+/[0-9]+$"))
                found.Add($"{language}: the locked world button reads \"{world.text}\"");
            play.Host.ClickPath("HudCanvas/SettingsButton");
            play.Frames(15);
            found.AddRange(StillIn(before, left, language + ", settings reopened"));
            play.Host.PressKey(Key.Escape);
            play.Frames(15);
            before = language;
        }
        Assert.True(found.Count == 0, string.Join("\n", found));
        Assert.Empty(play.Errors.Errors);
    }

    /// <summary>
    /// The short amounts write the language's decimal separator: 7,512 crowns are 7.51K in English and 7,51K in German
    /// and French (three digits in the head at most, two decimals, cut), on the head-up layer and in a text filled
    /// with a number.
    /// </summary>
    [Theory]
    [InlineData("English", 0, "7.51K", "x2.5")]
    [InlineData("German", 1, "7,51K", "x2,5")]
    [InlineData("French", 2, "7,51K", "x2,5")]
    public void TheMoneyOnTheHeadUpLayer_WritesTheLanguagesDecimalSeparator(string language, int row, string balance, string factor)
    {
        using CountryPlay play = new CountryPlay().Start();
        Settle(play);
        Money money = play.Country.Money!;
        money.Remove(money.Value);
        money.Add(new BigInteger(7512));
        if (row != 0)
        {
            play.Host.ClickPath("HudCanvas/SettingsButton");
            play.Frames(15);
            play.Host.ClickPath("SystemSettings/Canvas/Panel/Body/LanguageRow/LanguageButton");
            play.Frames(15);
            play.Host.ClickPath(LanguageList + "Language_" + row);
            play.Frames(2);
            play.Host.PressKey(Key.Escape);
        }
        play.Frames(30);
        Assert.Equal(language, GlobalLocalisation.Language);
        Text shown = play.Host.Get("HudCanvas/TopBar").GetComponentInChildren<Veltaro.UI.Components.ShowCountryMoneyValue>()!.textMoneyValue!;
        Assert.Equal(balance, shown.text);
        Assert.Equal(factor, Veltaro.Status.Components.BoostText.Factor(2.5f));
    }
}
