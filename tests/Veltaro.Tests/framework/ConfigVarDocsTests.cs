/*
 * Checks the declared configuration variables against two independent sources: the README's table
 * and the attributes found by reflection. Both tests call ConfigVar.Init() to fill
 * ConfigVar.ConfigVars and then compare names, defaults or counts. The game context is replaced
 * before each test and reset after it.
 */
using System.Reflection;
using System.Text.RegularExpressions;

namespace Veltaro.Tests.framework;

/// <summary>The README's table of configuration variables names every variable the game declares, with its default.</summary>
public sealed class ConfigVarDocsTests : IDisposable
{
    public ConfigVarDocsTests() => GameContext.Reset(new GameContext());

    public void Dispose() => GameContext.Reset();

    private static string Readme()
    {
        // Climbs from the test output folder until one holds Veltaro.slnx, so the working
        // directory does not matter. A README in a lower folder is passed over.
        for (DirectoryInfo? d = new(AppContext.BaseDirectory); d != null; d = d.Parent)
        {
            string path = Path.Combine(d.FullName, "README.md");
            if (File.Exists(Path.Combine(d.FullName, "Veltaro.slnx")))
                return File.ReadAllText(path);
        }
        throw new InvalidOperationException("No solution folder above " + AppContext.BaseDirectory);
    }

    [Fact]
    public void EveryDeclaredVariable_IsInTheReadmesTable_WithItsDefault()
    {
        ConfigVar.Init();
        // a row: | `name` | `default` or (empty) | what it does |
        var rows = Regex.Matches(Readme(), @"^\| `(?<name>[a-z.]+)` \| (?:`(?<value>[^`]*)`|\(empty\)) \|", RegexOptions.Multiline)
            .ToDictionary(m => m.Groups["name"].Value, m => m.Groups["value"].Value);

        // Without this an empty collection would skip the loop and prove nothing.
        Assert.NotEmpty(ConfigVar.ConfigVars);
        foreach ((string name, ConfigVar v) in ConfigVar.ConfigVars)
        {
            Assert.True(rows.TryGetValue(name, out string? documented), $"the README does not list {name}");
            // A row written as (empty) matches without the value group, which then reads as an
            // empty string.
            Assert.Equal(v.Value, documented);
        }
        // All declared names were found above, so equal counts mean the table has no row for a
        // variable that is gone.
        Assert.Equal(ConfigVar.ConfigVars.Count, rows.Count);
    }

    [Fact]
    public void The_types_the_start_up_reads_for_variables_are_every_type_of_the_game_that_declares_one()
    {
        Type[] declaring = typeof(ConfigVar).Assembly.GetTypes().Where(ConfigVar.Declares).OrderBy(t => t.FullName).ToArray();
        Assert.Equal(declaring, ConfigVar.Declaring.OrderBy(t => t.FullName));
        // and the start-up makes a variable of every marked member of the game
        const BindingFlags declared = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static | BindingFlags.Instance | BindingFlags.DeclaredOnly;
        // DeclaredOnly keeps an inherited member from being counted again for its derived types.
        int marked = typeof(ConfigVar).Assembly.GetTypes()
            .SelectMany(t => t.GetMembers(declared))
            .Count(m => m.GetCustomAttribute<ConfigVarAttribute>() != null);
        ConfigVar.Init();
        Assert.Equal(marked, ConfigVar.ConfigVars.Count);
    }
}
