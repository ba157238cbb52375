using System.Text.RegularExpressions;

namespace Veltaro.Tests.framework;

/// <summary>
/// The shipped texts name one thing with one word in each language, write a multiplier one way, and put the names of
/// products and buildings where no article has to agree with them (a German "die" before "Bauernhof" reads wrong).
/// </summary>
public sealed class ShippedWordingTests
{
    private static readonly Lazy<List<OrderedDictionary<string, string>>> Entries = new(() =>
        XmlHelper.ParseXmlSamples(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "BundledResources", "Client", "texts", "Localisation.txt"))).ToList());

    private static IEnumerable<(string Key, string Text)> Texts(string language) =>
        Entries.Value.Where(e => e.ContainsKey(language)).Select(e => (e["key"], e[language]));

    private static string Text(string key, string language) => Entries.Value.Single(e => e["key"] == key)[language];

    /// <summary>Words that name the leader (or another thing) differently from the rest of the game.</summary>
    [Theory]
    [InlineData("en", @"\bmanagers?\b")]
    [InlineData("de", @"\bManager")]
    [InlineData("fr", @"\bmanagers?\b|\bgérants?\b")]
    [InlineData("de", @"Kopfgeld")]
    [InlineData("de", @"Hochbetrieb|\bEile\b")]
    [InlineData("fr", @"[Cc]oup de feu")]
    // French speaks to the player as "vous" everywhere: no "tu", no "ton", no singular imperative
    [InlineData("fr", @"\b(tu|toi|ton|ta|tes|te)\b|\bt['’]|\b\w*[^z\s]-(toi|moi|le|la|les|lui|en)\b")]
    [InlineData("fr", @"(^|[.!?:;]\s+)(Amène|Associe|Choisis|Confie|Construis|Débloque|Économise|Étudie|Fais|Gagne|Livre|Montre|Ouvre|Passe|Produis|Récupère|Touche|Tourne)\b")]
    public void NoTextUsesAnotherWordForTheSameThing(string language, string pattern)
    {
        var found = Texts(language).Where(t => Regex.IsMatch(t.Text, pattern, RegexOptions.IgnoreCase)).Select(t => t.Key + ": " + t.Text).ToList();
        Assert.True(found.Count == 0, string.Join("\n", found));
    }

    /// <summary>A module's button and its dialog's title read the same.</summary>
    [Theory]
    [InlineData("lbl.Science", "module.Science")]
    [InlineData("lbl.Science", "science.Title")]
    [InlineData("lbl.Science", "scienceui.ScienceTree")]
    [InlineData("module.BountyTask", "bounty.Title")]
    [InlineData("lbl.Leader", "module.LeaderManagement")]
    [InlineData("lbl.Leader", "leaderui.ManagerTitle")]
    [InlineData("module.ProductLine", "productline.Title")]
    [InlineData("module.ProductLine", "lbl.ProductLine")]
    [InlineData("overview.Button", "overview.Title")]
    public void AModuleAndItsDialogShareTheirName(string button, string dialog)
    {
        foreach (string language in (string[])["en", "de", "fr"])
            Assert.Equal(Text(button, language), Text(dialog, language));
    }

    /// <summary>
    /// No article stands before a name the game fills in (an article would have to agree with a name it does not
    /// know); English "a" would also be wrong before "Ore mine".
    /// </summary>
    [Theory]
    [InlineData("en", @"\ban?\s+\{\d")]
    [InlineData("de", @"\b(der|die|das|den|dem|des|ein|eine|einen|einem|einer|eines)\s+\{\d|\(e\)")]
    [InlineData("fr", @"\b(le|la|les|un|une|du|des)\s+\{\d|\(e\)")]
    public void NoArticleStandsBeforeAFilledInName(string language, string pattern)
    {
        var found = Texts(language).Where(t => Regex.IsMatch(t.Text, pattern)).Select(t => t.Key + ": " + t.Text).ToList();
        Assert.True(found.Count == 0, string.Join("\n", found));
    }

    /// <summary>
    /// The name of a country or an area the game fills in stands where no preposition or article has to agree with it
    /// (German "in Grünes Tal", French "à Vallée verte" read wrong).
    /// </summary>
    [Theory]
    [InlineData("notify.Title.Prize")]
    [InlineData("news.first.Content")]
    [InlineData("news.first.Summary")]
    [InlineData("bounty.AllFinished")]
    [InlineData("area.NotYet")]
    public void APlacesNameFollowsNoPreposition(string key)
    {
        Assert.DoesNotMatch(@"\b(in|im|ins|von|vom|aus|nach|zu|zum|der|die|das|den|dem)\s+\{0\}", Text(key, "de"));
        Assert.DoesNotMatch(@"(\b|^)(à|au|aux|de|du|des|d['’]|en|dans|le|la|les|l['’])\s*\{0\}", Text(key, "fr"));
    }

    /// <summary>Texts that read wrong once filled in: a factor without its word, a currency without its article, one leader's pronoun for several.</summary>
    [Theory]
    [InlineData("rageui.RageMultiplyer", "de", @"^x\{0\}$")]
    [InlineData("unlock.UnlockType", "fr", @"avec \{0\}")]
    [InlineData("leaderui.DismissalTipsMany", "fr", @"\b(son|sa|ses)\b")]
    [InlineData("leaderui.DismissalTipsMany", "en", @"\b(his|her|its)\b")]
    public void AFilledInTextReadsRight(string key, string language, string wrong) =>
        Assert.DoesNotMatch(wrong, Text(key, language));

    /// <summary>
    /// The selling price's boosts add up to its total factor ("= Total x7"): each row says what it adds ("+2"), so
    /// that no row writes a factor that the total then adds.
    /// </summary>
    [Theory]
    [InlineData("status.AlwaysBuffEffect")]
    [InlineData("status.AdvertBuffEffect")]
    [InlineData("status.BuffEffect")]
    public void ABoostThatIsAddedIsWrittenAsWhatItAdds(string key)
    {
        foreach (string language in (string[])["en", "de", "fr"])
            Assert.Matches(@"\+\{0\}", Text(key, language));
        Assert.Matches(@"x\{0\}", Text("status.BuffEffectCount", "en"));
    }

    /// <summary>A multiplier is "x2" in every text: never "2x" or "2X".</summary>
    [Theory]
    [InlineData("en")]
    [InlineData("de")]
    [InlineData("fr")]
    public void AMultiplierIsWrittenWithTheXInFront(string language)
    {
        var found = Texts(language).Where(t => Regex.IsMatch(t.Text, @"(\{\d[^}]*\}|\d)\s?[xX](?![\w{])")).Select(t => t.Key + ": " + t.Text).ToList();
        Assert.True(found.Count == 0, string.Join("\n", found));
    }
}
