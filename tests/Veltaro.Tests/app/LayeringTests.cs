using System.Text.RegularExpressions;

namespace Veltaro.Tests.app;

/// <summary>
/// The layers read from the sources: the framework and core name no screen, panel or service, and the engine names
/// no art, colour or sound of the game. Everything is one assembly per layer pair, so the compiler cannot hold this.
/// </summary>
public sealed class LayeringTests
{
    internal static readonly string Root = FindRoot();

    private static string FindRoot()
    {
        for (DirectoryInfo? d = new(AppContext.BaseDirectory); d != null; d = d.Parent)
        {
            if (File.Exists(Path.Combine(d.FullName, "Veltaro.slnx")))
                return d.FullName;
        }
        throw new InvalidOperationException("The sources are not above " + AppContext.BaseDirectory);
    }

    private static IEnumerable<string> Sources(string folder) =>
        Directory.EnumerateFiles(Path.Combine(Root, folder), "*.cs", SearchOption.AllDirectories)
            .Where(f => !f.Contains(Path.DirectorySeparatorChar + "obj" + Path.DirectorySeparatorChar)
                        && !f.Contains(Path.DirectorySeparatorChar + "bin" + Path.DirectorySeparatorChar));

    /// <summary>The code of a file without its comments and string literals.</summary>
    internal static string Code(string path)
    {
        string text = File.ReadAllText(path);
        text = Regex.Replace(text, @"/\*.*?\*/", " ", RegexOptions.Singleline);
        text = Regex.Replace(text, @"//[^\n]*", " ");
        text = Regex.Replace(text, @"@?\$?""(?:[^""\\\n]|\\.)*""", "\"\"");
        return text;
    }

    private static readonly Regex TypeDeclaration = new(
        @"^(?:public |internal )?(?:sealed |static |abstract |partial )*(?:class|struct|interface|enum|record) ([A-Za-z0-9_]+)",
        RegexOptions.Multiline);

    /// <summary>
    /// The top-level types (nested ones such as a dialog's Result are named through their owner) the screens, panels, services and the composition root declare. The game's look (ui/art: palette,
    /// sprites, sounds) stands on the engine alone and every layer of the game may use it.
    /// </summary>
    private static HashSet<string> UpperTypes() =>
        new[] { "src/Veltaro/map", "src/Veltaro/ui", "src/Veltaro/progression", "src/Veltaro/services", "src/Veltaro/app" }
            .SelectMany(Sources)
            .Where(f => !f.Contains(Path.Combine("src", "Veltaro", "ui", "art") + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            .SelectMany(f => TypeDeclaration.Matches(File.ReadAllText(f)).Select(m => m.Groups[1].Value))
            .ToHashSet(StringComparer.Ordinal);

    [Theory]
    [InlineData("src/Veltaro/core")]
    [InlineData("src/Veltaro/framework")]
    public void TheLowerLayers_NameNoScreenPanelOrService(string folder)
    {
        HashSet<string> upper = UpperTypes();
        Assert.Contains("BuildingPanel", upper);
        Assert.Contains("GameScenes", upper);
        var found = new List<string>();
        foreach (string file in Sources(folder))
        {
            string code = Code(file);
            foreach (Match m in Regex.Matches(code, @"\bVeltaro\.(UI|Countries|Buildings)\b"))
                found.Add($"{Path.GetFileName(file)}: {m.Value}");
            foreach (Match m in Regex.Matches(code, @"\b[A-Z][A-Za-z0-9_]*\b"))
            {
                if (upper.Contains(m.Value))
                    found.Add($"{Path.GetFileName(file)}: {m.Value}");
            }
        }
        Assert.Empty(found.Distinct());
    }

    [Fact]
    public void TheEngine_NamesNoSpriteColourOrSoundOfTheGame()
    {
        var plain = new Veltaro.Engine.PlainSpriteArt();
        string[] gameNames = new GameSprites().Names
            .Where(n => !plain.Names.Contains(n) && n != Veltaro.Engine.SpriteLibrary.PlaceholderName)
            .ToArray();
        Assert.Contains("coin", gameNames);
        string[] gameColours = Regex.Matches(File.ReadAllText(Path.Combine(Root, "src/Veltaro/ui/art/Palette.cs")), "\"(#[0-9A-Fa-f]{6})\"")
            .Select(m => m.Groups[1].Value.ToUpperInvariant())
            .ToArray();
        Assert.Contains("#4FA3D1", gameColours);
        var found = new List<string>();
        foreach (string file in Sources("src/Veltaro.Engine"))
        {
            string text = Regex.Replace(File.ReadAllText(file), @"(?m)^\s*///[^\n]*", " ");
            string code = Code(file);
            foreach (Match m in Regex.Matches(code, @"\b(Palette|SoundSynth|IconArt|IconRecipe|IconSheet|GameSprites|GameLook)\b"))
                found.Add($"{Path.GetFileName(file)}: {m.Value}");
            foreach (Match m in Regex.Matches(text, "\"([^\"\\\n]*)\""))
            {
                string literal = m.Groups[1].Value;
                if (gameNames.Contains(literal, StringComparer.OrdinalIgnoreCase) || gameColours.Contains(literal.ToUpperInvariant()))
                    found.Add($"{Path.GetFileName(file)}: \"{literal}\"");
            }
        }
        Assert.Empty(found.Distinct());
    }
}
