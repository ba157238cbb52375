using System.Text.Json.Nodes;
using Veltaro.Engine;

namespace Veltaro.Tests.play;

/// <summary>
/// The engine store of a played game, written by the real start-up and quit, with one entry damaged: every other
/// entry reads as it was, and every module the plots opened is open after the next start, its button on the bar.
/// </summary>
public sealed class EngineStoreDamagePlayTests : IDisposable
{
    private readonly string _data = Path.Combine(Path.GetTempPath(), "veltaro-storedamage-" + Guid.NewGuid().ToString("N"));

    public void Dispose() => Veltaro.Tests.framework.TestFolders.Remove(_data);

    private string StorePath => Path.Combine(_data, EnginePrefs.FileName);

    private static string Key(GameModule m) => Player._moduleUnlockedKeyPrefix + ((int)m).ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Each entry's JSON text, by name.</summary>
    private static Dictionary<string, string> Entries(string file) =>
        JsonNode.Parse(File.ReadAllText(file))!["values"]!.AsObject().ToDictionary(p => p.Key, p => p.Value!.ToJsonString(), StringComparer.Ordinal);

    [Theory]
    [InlineData("wrong type", false)]
    [InlineData("duplicate", false)]
    [InlineData("huge number", false)]
    [InlineData("cut text", false)]
    [InlineData("wrong type", true)]
    [InlineData("cut text", true)]
    public void One_damaged_entry_loses_nothing_else_and_no_module(string damage, bool copyKept)
    {
        GameModule[] opened;
        using (CountryPlay play = new CountryPlay(_data).Start())
        {
            // the first country's plots up to the industry's count, each unlocked as the plot dialog does
            Country c = play.Country;
            GameConfiguration cfg = Game.cfg!;
            while (c.deedUnlockedCount < cfg.deedCountIndustry)
            {
                Area area = c.Areas.First(a => !a.IsUnlocked || a.Deeds.Any(d => !d.IsUnlocked));
                if (!area.IsUnlocked)
                {
                    Assert.True(area.Unlock());
                    continue;
                }
                Deed deed = area.Deeds.First(d => !d.IsUnlocked);
                Assert.True(deed.Unlock(area));
                Player.OnDeedUnlocked(c, area, deed);
            }
            play.Frames(3);
            opened = Enum.GetValues<GameModule>().Where(Player.IsModuleUnlocked).ToArray();
            Assert.Contains(GameModule.Warehouse, opened);
            Assert.Contains(GameModule.ProductLine, opened);
            play.Quit();
        }

        Dictionary<string, string> before = Entries(StorePath);
        string text = File.ReadAllText(StorePath);
        string warehouse = Key(GameModule.Warehouse);
        string entry = "\"" + warehouse + "\": {";
        int at = text.IndexOf(entry, StringComparison.Ordinal);
        Assert.True(at >= 0, "the store holds no " + warehouse);
        string damaged = damage switch
        {
            "wrong type" => text.Replace(entry + Environment.NewLine + "      \"i\": 1", entry + Environment.NewLine + "      \"i\": \"1\"", StringComparison.Ordinal),
            "huge number" => text.Replace(entry + Environment.NewLine + "      \"i\": 1", entry + Environment.NewLine + "      \"i\": 99999999999999999999", StringComparison.Ordinal),
            // the same name again, locked, ahead of the real one
            "duplicate" => text.Insert(at, entry + " \"i\": 0 }," + Environment.NewLine + "    "),
            // the file ends in the middle of its last entry
            _ => text[..(text.LastIndexOf("\": {", StringComparison.Ordinal) + 4 + Environment.NewLine.Length + 9)],
        };
        Assert.NotEqual(text, damaged);
        string lost = damage == "cut text" ? before.Keys.Order(StringComparer.Ordinal).Last() : warehouse;
        File.WriteAllText(StorePath, damaged);
        if (!copyKept)
            File.Delete(StorePath + "~"); // the whole copy written after every write

        // what a second start reads: every other entry as it was (and, from the copy, the damaged one too)
        string look = Path.Combine(_data, "look");
        Directory.CreateDirectory(look);
        foreach (string f in Directory.GetFiles(_data, EnginePrefs.FileName + "*"))
            File.Copy(f, Path.Combine(look, Path.GetFileName(f)));
        var store = new KeyValueStore(Path.Combine(look, EnginePrefs.FileName));
        store.Flush();
        Dictionary<string, string> after = Entries(store.FilePath);
        foreach ((string key, string value) in before)
        {
            if (key == lost && !copyKept)
                continue;
            Assert.True(after.TryGetValue(key, out string? now), key + " was lost");
            Assert.Equal(value, now);
        }

        // the real start: every module open again, the warehouse's button on the bar
        using (CountryPlay play = new CountryPlay(_data).Start())
        {
            play.Frames(5);
            foreach (GameModule m in opened)
                Assert.True(Player.IsModuleUnlocked(m), m + " was shut by the damage");
            Assert.True(play.Host.Get("HudCanvas/BottomBar/WarehouseButton").activeSelf, "the warehouse's button is gone");
            Assert.Empty(play.Errors.Errors);
        }
    }
}
