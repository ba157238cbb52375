/*
 * Checks GameConfiguration: its built-in defaults, how LoadFromJson lays a file over them, how
 * skill colours are looked up, and what the shipped file holds. The Defaults list is the reference
 * for the built-in values and Tuned for the values the shipped file changes, so a new or changed
 * field must be entered there too. Whole configurations are compared through their JSON text.
 * Loading reports problems through the log, so each test captures it and checks errors and
 * warnings apart.
 */
using System.Reflection;
using System.Text.Json;
using Veltaro.Engine;
using Veltaro.Tests.framework;

namespace Veltaro.Tests;

public sealed class GameConfigurationTests : IDisposable
{
    /// <summary>
    /// xunit makes a new instance for each test case, so the captured errors and warnings start
    /// empty and belong to that case alone.
    /// </summary>
    private readonly LogCapture _log;

    public GameConfigurationTests()
    {
        Log.ConsoleEnabled = false;
        _log = new LogCapture();
    }

    public void Dispose() => _log.Dispose();

    /// <summary>
    /// The folder the tests run from; the bundled resources must be there beside the test assembly
    /// for the shipped-file tests to pass.
    /// </summary>
    private static readonly string ShippedRoot = AppContext.BaseDirectory;

    private static string ShippedFile =>
        Path.Combine(ShippedRoot, "BundledResources", "Client", "config", "GameConfiguration.json");

    /// <summary>A field or nested field ("boostInfo.scienceCycle.multiplier") of a configuration.</summary>
    private static object? Get(object obj, string path)
    {
        // Goes down one field per name, so "boostInfo.scienceCycle.multiplier" takes three steps.
        // A name that is no public instance field ends in a null reference exception and so fails
        // the test.
        foreach (string part in path.Split('.'))
            obj = obj.GetType().GetField(part, BindingFlags.Public | BindingFlags.Instance)!.GetValue(obj)!;
        return obj;
    }

    /// <summary>
    /// Two configurations with the same text hold the same values in every field that is written,
    /// which spares the tests a comparison field by field.
    /// </summary>
    private static string Serialize(GameConfiguration c) => JsonSerializer.Serialize(c, GameConfiguration.JsonOptions);

    /// <summary>Every field of the configuration with its built-in default (the nested records' fields by path).</summary>
    public static TheoryData<string, object> Defaults => new()
    {
        { "gameCustomVersion", "frv6" },
        { "mobileBindingRewardId", 0 },
        { "firstCountryId", 60002 },
        { "deedCountWarehouse", 4 },
        { "deedCountTimedFreePrize", 5 },
        { "deedCountRageWorking", 7 },
        { "deedCountLeaderManager", 8 },
        { "deedCountIndustry", 13 },
        { "deedCountScience", 17 },
        { "deedCountWorld", 18 },
        { "deedCountBindMobile", 8 },
        { "customOrderInterval", new MinMax(70, 210) },
        { "customOrderFlySeconds", 32 },
        { "customOrderPoolMax", 20 },
        { "customOrderMinutes", 45 },
        { "autoAdvertOfflineTimes", 5 },
        { "autoAdvertOfflineSeconds", 3600 },
        { "autoAdvertIdleSeconds", 120 },
        { "offlineButtonsDelayActive", 3 },
        { "defaultCoins", 100 },
        { "defaultTechValue", 100 },
        { "defaultPropsSid", 1 },
        { "defaultContractCount", 1 },
        { "maxLeaders", 1000 },
        { "defaultCoinsSid", 2 },
        { "outlayCoins", 500 },
        { "leaderheadCount", 1 },
        { "leaderNameCount", 30 },
        { "leaderNameHead", "leader.name_" },
        { "leaderSkillColors", new Color[] { new(255, 255, 255, 255), new(162, 243, 42, 255), new(81, 164, 244, 255), new(224, 137, 244, 255),
            new(255, 243, 119, 255), new(255, 190, 73, 255), new(244, 104, 69, 255) } },
        { "saleScale", 0.3f },
        { "defaultMoneyNum", 2 },
        { "selectUplevelNumber", new[] { 1, 10, 50, 0 } },
        { "advertSellingPrice.multiplier", 2f },
        { "advertSellingPrice.duration", 1800 },
        { "advertSellingPrice.max", 86400 },
        { "advertOrderDelaySeconds", 3600 },
        { "advertDailyFreeCoins", 50 },
        { "advertCoverShare", 1f },
        { "advertLessenScienceStudyTime", 1 },
        { "defailtCoinsUnlockMinValue", 1 },
        { "defailtCoinsUnlockMaxValue", 10000 },
        { "defailtPowCoinsUnlock", 0.2f },
        { "defailtMultipleCoinsUnlock", 100 },
        { "gyrateAminSpeed", 3f },
        { "rageInfo.duration", 30 },
        { "rageInfo.multiplyer", 5f },
        { "boostInfo.sellingPrice.multiplier", 2f },
        { "boostInfo.offlineRewards.multiplier", 2f },
        { "boostInfo.scienceCycle.multiplier", 0.5f },
        { "boostInfo.rageDuration.multiplier", 2f },
        { "notifyMinutes", 480 },
        { "notifyCount", 1 },
        { "defaultTimeStudyScience", 300 },
        { "defaultCoinsStudyScience", 5 },
        { "defaultLongestOfflineTime", 300 },
        { "intervalGuider", 5f },
        { "SkillNames", new[] { "D", "C", "B", "A", "S", "SS", "SSS" } },
        { "GameCenterUnlockFactory", 2 },
        { "GameCenterUnlockDeed", 1 },
        { "GameCenterUnlockProduct", 1 },
        { "offlineIncomeMultiplier", 0.1f },
        { "AdverOfflineIncomeMultiplier", 5f },
        { "IndustryChainBuffMultiplier", 0.1f },
        { "IndustryChainBuffTime", 30 },
        { "CountryUnlockProgressQuotiety", 2f },
        { "PropPrizeStay", 30 },
        { "PropPrizeInterval", 90 },
        { "LeaderPrizeStay", 30 },
        { "LeaderPrizeInterval", 110 },
        { "IndustryChainStay", 30 },
        { "IndustryChainInterval", 140 },
    };

    // the paths of every field of a configuration, the nested records' fields by path
    private static IEnumerable<string> FieldPaths(Type type, string prefix)
    {
        foreach (FieldInfo f in type.GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            // Only classes declared inside GameConfiguration are opened up. Strings and arrays are
            // classes too but are declared elsewhere, so they count as single fields, as MinMax
            // does. That gives customOrderInterval as one path but
            // boostInfo.sellingPrice.multiplier as a nested one.
            bool nested = f.FieldType.IsClass && f.FieldType.DeclaringType == typeof(GameConfiguration);
            if (!nested)
            {
                yield return prefix + f.Name;
                continue;
            }
            foreach (string inner in FieldPaths(f.FieldType, prefix + f.Name + "."))
                yield return inner;
        }
    }

    [Fact]
    public void TheDefaultsList_NamesEveryFieldOfTheConfiguration()
    {
        // Both sides are sorted, so the order of the list is free. A field added without a row in
        // Defaults fails here, and so does a row whose field is gone.
        Assert.Equal(FieldPaths(typeof(GameConfiguration), string.Empty).Order(), Defaults.Select(row => (string)row[0]).Order());
    }

    [Theory]
    [MemberData(nameof(Defaults))]
    public void AFreshConfiguration_HasTheDefaults(string field, object expected)
    {
        // Arrays are compared element by element, so the colours and the number choices need the
        // same values in the same order.
        Assert.Equal(expected, Get(new GameConfiguration(), field));
    }

    [Fact]
    public void APartialFile_ChangesOnlyWhatItNames_NestedRecordsIncluded()
    {
        var cfg = new GameConfiguration();
        // Each kind of value is changed only in part: a plain number, one half of a range, one
        // field of a record, one field two levels down, and whole arrays.
        Assert.True(cfg.LoadFromJson("""
            // comments and trailing commas are allowed
            {
              "defaultCoins": 7,
              "customOrderInterval": { "Max": 300 },
              "advertSellingPrice": { "duration": 60 },
              "boostInfo": { "scienceCycle": { "multiplier": 0.25 } },
              "selectUplevelNumber": [5],
              "leaderSkillColors": ["#010203", "#0A0B0C80"],
            }
            """));
        Assert.Null(cfg.LoadError);
        Assert.Empty(_log.Errors);
        Assert.Empty(_log.Warnings);

        Assert.Equal(7, cfg.defaultCoins);
        // The file gives only Max, so Min keeps its default of 70.
        Assert.Equal(new MinMax(70, 300), cfg.customOrderInterval);
        Assert.Equal(60, cfg.advertSellingPrice.duration);
        Assert.Equal(0.25f, cfg.boostInfo.scienceCycle.multiplier);
        Assert.Equal([5], cfg.selectUplevelNumber); // an array is replaced, never appended to
        // Six digits leave the colour opaque; with eight the last pair is the alpha, so 80 in hex
        // becomes 128.
        Assert.Equal([new Color(1, 2, 3), new Color(10, 11, 12, 128)], cfg.leaderSkillColors);

        // Everything the file leaves out, at every depth, keeps its default.
        var d = new GameConfiguration();
        Assert.Equal(d.defaultTechValue, cfg.defaultTechValue);
        Assert.Equal(d.advertSellingPrice.multiplier, cfg.advertSellingPrice.multiplier);
        Assert.Equal(d.advertSellingPrice.max, cfg.advertSellingPrice.max);
        Assert.Equal(d.boostInfo.sellingPrice.multiplier, cfg.boostInfo.sellingPrice.multiplier);
        Assert.Equal(d.boostInfo.rageDuration.multiplier, cfg.boostInfo.rageDuration.multiplier);
        Assert.Equal(d.rageInfo.multiplyer, cfg.rageInfo.multiplyer);
        Assert.Equal(d.SkillNames, cfg.SkillNames);

        // The nested records of the read file are not the ones of the defaults (no sharing between configurations).
        Assert.NotSame(d.boostInfo, cfg.boostInfo);
        // Changes a record of the loaded configuration and then makes a fresh one, which must
        // still have the default of 2.
        cfg.boostInfo.sellingPrice.multiplier = 9;
        Assert.Equal(2f, new GameConfiguration().boostInfo.sellingPrice.multiplier);
    }

    /// <summary>
    /// Each case sets defaultCoins to 7 next to one fault: a value of the wrong type, a number
    /// written as text, a fraction or null for a whole number, a colour that is not # with six or
    /// eight hex digits, text that breaks off, or an array in place of the outer object. Null is a
    /// fault of the file only where the field cannot hold it; for strings, arrays and records the
    /// next test expects a milder result.
    /// </summary>
    [Theory]
    [InlineData("""{ "defaultCoins": 7, "saleScale": "lots" }""")]
    [InlineData("""{ "defaultCoins": 7, "maxLeaders": "12" }""")]
    [InlineData("""{ "defaultCoins": 7, "maxLeaders": 1.5 }""")]
    [InlineData("""{ "defaultCoins": 7, "maxLeaders": null }""")]
    [InlineData("""{ "defaultCoins": 7, "boostInfo": 3 }""")]
    [InlineData("""{ "defaultCoins": 7, "boostInfo": { "sellingPrice": { "multiplier": true } } }""")]
    [InlineData("""{ "defaultCoins": 7, "selectUplevelNumber": [1, "x"] }""")]
    [InlineData("""{ "defaultCoins": 7, "customOrderInterval": [70, 210] }""")]
    [InlineData("""{ "defaultCoins": 7, "leaderSkillColors": ["#12345"] }""")]
    [InlineData("""{ "defaultCoins": 7, "leaderSkillColors": ["123456"] }""")]
    [InlineData("""{ "defaultCoins": 7, "leaderSkillColors": ["#GG0000"] }""")]
    [InlineData("""{ "defaultCoins": 7, "leaderSkillColors": [" #FF0000"] }""")]
    [InlineData("""{ "defaultCoins": 7, "leaderSkillColors": [16777215] }""")]
    [InlineData("""{ "defaultCoins": 7, "leaderSkillColors": [null] }""")]
    [InlineData("""{ "defaultCoins": 7, """)]
    [InlineData("""[ { "defaultCoins": 7 } ]""")]
    public void AMalformedFile_IsReported_AndChangesNothing(string json)
    {
        var cfg = new GameConfiguration();
        // Taken before loading, so the last check can show that no other field was changed on the
        // way to the fault.
        string before = Serialize(cfg);
        Assert.False(cfg.LoadFromJson(json));
        Assert.StartsWith("The game configuration is malformed: ", cfg.LoadError);
        // The same text must be in both places: LoadError for the calling code and the log for
        // whoever reads it.
        Assert.Contains(cfg.LoadError, _log.Errors);
        // The valid value before the fault is not taken either: the file is read whole or not at all.
        Assert.Equal(100, cfg.defaultCoins);
        Assert.Equal(before, Serialize(cfg));
    }

    [Theory]
    [InlineData("gameCustomVersion")]
    [InlineData("leaderSkillColors")]
    [InlineData("SkillNames")]
    [InlineData("boostInfo")]
    [InlineData("boostInfo.offlineRewards")]
    [InlineData("rageInfo")]
    [InlineData("advertSellingPrice")]
    public void ANullForAField_IsReported_AndThatFieldKeepsItsDefault(string path)
    {
        // {"a":{"b":null}} for "a.b", next to a valid change that must still be taken.
        string[] parts = path.Split('.');
        string json = "null";
        // Built from the inside out. For "boostInfo.offlineRewards" the first round wraps null as
        // { "offlineRewards": null } and the second puts that inside { "boostInfo": ... }.
        for (int i = parts.Length - 1; i >= 0; i--)
            json = $"{{ \"{parts[i]}\": {json} }}";
        // Position 1 is just after the outer opening brace, so defaultCoins becomes the first
        // member and the rest follows its comma.
        json = json.Insert(1, " \"defaultCoins\": 7,");

        var cfg = new GameConfiguration();
        // Loading still succeeds: a null here costs only the field it was given for, not the whole
        // file.
        Assert.True(cfg.LoadFromJson(json));
        Assert.Equal(7, cfg.defaultCoins);
        // Exactly one message, naming the field by its full path; a null for a whole record is not
        // repeated for the fields within it.
        Assert.Equal($"The game configuration gives null for {path}; its default is kept", Assert.Single(_log.Errors));
        // Apart from the 7 the result must equal a fresh configuration, so the record that was
        // given null is complete again with all its defaults.
        Assert.Equal(Serialize(new GameConfiguration { defaultCoins = 7 }), Serialize(cfg));
    }

    [Fact]
    public void ANullInsideAStringArray_KeepsTheDefaultArray()
    {
        var cfg = new GameConfiguration();
        Assert.True(cfg.LoadFromJson("""{ "SkillNames": ["D", null] }"""));
        // One null element discards the whole array from the file, the valid "D" included. The
        // message names the field, not the position of the element.
        Assert.Equal(new GameConfiguration().SkillNames, cfg.SkillNames);
        Assert.Equal("The game configuration gives null for SkillNames; its default is kept", Assert.Single(_log.Errors));
    }

    [Fact]
    public void NamesThatMatchNoField_AreWarned_AndTheRegistryPropertiesAreNeverRead()
    {
        var cfg = new GameConfiguration();
        // Names must match exactly, case included, so DefaultCoins is as unknown as defaultCoin.
        // Manager, Source and LoadError exist on the object but are not configuration fields, and
        // a file must not be able to set them.
        Assert.True(cfg.LoadFromJson("""
            {
              "defaultCoin": 5,
              "DefaultCoins": 6,
              "boostInfo": { "selling": { "multiplier": 4 }, "rageDuration": { "multiplier": 3, "extra": 1 } },
              "Manager": { "GroupName": "x" },
              "Source": { "guid": "x" },
              "LoadError": "x"
            }
            """));
        // The warnings come in the order of the file. An unknown object is named once and not
        // searched further, so boostInfo.selling appears without its multiplier, and Manager
        // without GroupName.
        Assert.Equal(
            [
                "The game configuration has no field defaultCoin; it is ignored",
                "The game configuration has no field DefaultCoins; it is ignored",
                "The game configuration has no field boostInfo.selling; it is ignored",
                "The game configuration has no field boostInfo.rageDuration.extra; it is ignored",
                "The game configuration has no field Manager; it is ignored",
                "The game configuration has no field Source; it is ignored",
                "The game configuration has no field LoadError; it is ignored",
            ],
            _log.Warnings);
        Assert.Empty(_log.Errors);
        Assert.Equal(100, cfg.defaultCoins);
        // The unknown "extra" beside it does not keep the valid multiplier of the same record from
        // being read.
        Assert.Equal(3f, cfg.boostInfo.rageDuration.multiplier);
        Assert.Null(cfg.Manager);
        Assert.Null(cfg.Source);
        Assert.Null(cfg.LoadError);
    }

    /// <summary>
    /// Quality 1 is the first colour and 7 the last, so quality 2 gives the entry at index 1, (162,
    /// 243, 42). Anything lower or higher takes the nearest end. The row for int.MinValue matters
    /// because subtracting 1 before clamping would wrap round to the largest int and give the last
    /// colour instead of the first.
    /// </summary>
    [Theory]
    [InlineData(int.MinValue, 255, 255, 255)]
    [InlineData(-1, 255, 255, 255)]
    [InlineData(0, 255, 255, 255)]
    [InlineData(1, 255, 255, 255)]
    [InlineData(2, 162, 243, 42)]
    [InlineData(3, 81, 164, 244)]
    [InlineData(4, 224, 137, 244)]
    [InlineData(5, 255, 243, 119)]
    [InlineData(6, 255, 190, 73)]
    [InlineData(7, 244, 104, 69)]
    [InlineData(8, 244, 104, 69)]
    [InlineData(9, 244, 104, 69)]
    [InlineData(int.MaxValue, 244, 104, 69)]
    public void GetLeaderSkillColor_MapsQualitiesOneToSeven_AndClampsTheRest(int quality, int r, int g, int b)
    {
        Assert.Equal(new Color((byte)r, (byte)g, (byte)b, 255), new GameConfiguration().GetLeaderSkillColor(quality));
    }

    [Fact]
    public void GetLeaderSkillColor_FollowsTheConfiguredCount_AndFallsBackWithNoColours()
    {
        var first = new Color(1, 2, 3, 4);
        var last = new Color(5, 6, 7, 8);
        // With two colours the upper end moves down to quality 2, so 3 already gives the last one.
        // The limit must come from the array's length and not from a fixed seven.
        var cfg = new GameConfiguration { leaderSkillColors = [first, last] };
        Assert.Equal(first, cfg.GetLeaderSkillColor(0));
        Assert.Equal(first, cfg.GetLeaderSkillColor(1));
        Assert.Equal(last, cfg.GetLeaderSkillColor(2));
        Assert.Equal(last, cfg.GetLeaderSkillColor(3));

        // The colour used when there is none to pick from. An array that is empty, one that is
        // null and an empty one read from a file must all lead to it instead of an index error.
        var yellow = new Color(255, 204, 1, 255);
        Assert.Equal(yellow, new GameConfiguration { leaderSkillColors = [] }.GetLeaderSkillColor(1));
        Assert.Equal(yellow, new GameConfiguration { leaderSkillColors = null! }.GetLeaderSkillColor(1));
        // An empty array is a valid value and replaces the seven default colours, unlike a null,
        // which would keep them.
        Assert.True(cfg.LoadFromJson("""{ "leaderSkillColors": [] }"""));
        Assert.Equal(yellow, cfg.GetLeaderSkillColor(4));
    }

    [Fact]
    public void Colours_AreWrittenAsTheyAreRead()
    {
        var cfg = new GameConfiguration { leaderSkillColors = [new Color(0xA2, 0xF3, 0x2A), new Color(1, 2, 3, 0)] };
        string json = Serialize(cfg);
        // A full alpha is left out when writing, while any other is added as a fourth pair, so
        // alpha 0 gives the trailing 00. The hex digits are written in upper case.
        Assert.Contains("\"leaderSkillColors\":[\"#A2F32A\",\"#01020300\"]", json);
        var back = new GameConfiguration();
        Assert.True(back.LoadFromJson(json));
        Assert.Equal(cfg.leaderSkillColors, back.leaderSkillColors);
        // Lower-case digits are read as well, so a file edited by hand need not follow the case
        // used for writing.
        Assert.True(back.LoadFromJson("""{ "leaderSkillColors": ["#a2f32a"] }"""));
        Assert.Equal([new Color(0xA2, 0xF3, 0x2A)], back.leaderSkillColors);
    }

    // ---- the shipped file ----

    /// <summary>Every member path of a JSON value ("boostInfo.sellingPrice.multiplier"), objects only.</summary>
    private static SortedSet<string> Paths(JsonElement e, string prefix = "", SortedSet<string>? into = null)
    {
        // The outermost call makes the set and the inner calls add to the same one. Ordinal
        // sorting puts the paths of two documents in the same order, whatever order their members
        // were written in.
        into ??= new SortedSet<string>(StringComparer.Ordinal);
        if (e.ValueKind == JsonValueKind.Object)
        {
            foreach (JsonProperty p in e.EnumerateObject())
            {
                // The path of an object is added as well as those of its members, so both
                // boostInfo and boostInfo.sellingPrice are in the set. Arrays are not entered.
                into.Add(prefix + p.Name);
                Paths(p.Value, prefix + p.Name + ".", into);
            }
        }
        return into;
    }

    [Fact]
    public void TheShippedFile_NamesEveryField_AndHoldsTheDefaults()
    {
        Assert.True(File.Exists(ShippedFile), ShippedFile);
        string text = File.ReadAllText(ShippedFile);

        var cfg = new GameConfiguration();
        Assert.True(cfg.LoadFromJson(text), cfg.LoadError);
        // With no warnings, every name in the shipped file matches a field; the path comparison at
        // the end covers the other direction, fields the file leaves out.
        Assert.Empty(_log.Errors);
        Assert.Empty(_log.Warnings);
        // Any value changed in the shipped file must also be entered in Tuned, or this fails.
        Assert.Equal(Serialize(ShippedTuning()), Serialize(cfg));

        using JsonDocument shipped = JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip });
        using JsonDocument all = JsonDocument.Parse(Serialize(new GameConfiguration()));
        // Loading alone would not notice a missing field, since it would quietly keep its default.
        // The shipped text is parsed here with comments skipped but without allowing trailing
        // commas, so the shipped file must do without them although LoadFromJson accepts them.
        Assert.Equal(Paths(all.RootElement), Paths(shipped.RootElement));
    }

    [Fact]
    public void TheShippedGroup_SetsUpTheConfigurationFromItsFile()
    {
        // This test goes through the bundled resource group instead of handing the text to
        // LoadFromJson, so it also covers finding the configuration in the group and filling it
        // from its file.
        Game.RegisterContentTypes();
        var res = new BundledResourceManager("BundledResources/Client", new AssetGuidManager(ShippedRoot));
        Assert.Null(res.LoadError);
        GameConfiguration cfg = res.GetAssetRegistry<GameConfiguration>()!;
        Assert.NotNull(cfg);
        Assert.Null(cfg.LoadError);
        Assert.Empty(_log.Errors);
        // The same expectation as for the file read directly: both ways must give the same values.
        Assert.Equal(Serialize(ShippedTuning()), Serialize(cfg));
    }

    /// <summary>
    /// The values the shipped game tunes away from the built-in defaults, for the pace of the first hours: the
    /// science and product-line modules and the world open sooner, an advert covers a quarter of a price, and the
    /// idle guider lets a player watch for half a minute (the code keeps 5 s), and the idle advert waits a quarter of an
    /// hour, so a player watching the factories is not interrupted (the code keeps 120 s).
    /// </summary>
    public static readonly Dictionary<string, object> Tuned = new()
    {
        ["deedCountIndustry"] = 10,
        ["deedCountScience"] = 6,
        ["deedCountWorld"] = 13,
        ["advertCoverShare"] = 0.25f,
        ["intervalGuider"] = 30f,
        ["autoAdvertIdleSeconds"] = 900,
        // 24 leader portraits are drawn, an advert takes ten minutes off a study, three reminders are scheduled
        ["leaderheadCount"] = 24,
        ["advertLessenScienceStudyTime"] = 600,
        ["notifyCount"] = 3,
    };

    /// <summary>The built-in defaults with <see cref="Tuned"/> applied: what the shipped file must hold.</summary>
    private static GameConfiguration ShippedTuning()
    {
        var cfg = new GameConfiguration();
        // Only top-level fields can be tuned this way, as a dotted path would find no field. The
        // boxed values must fit the field's type: a double for a float field is refused by
        // SetValue, hence the f on the fractions.
        foreach ((string field, object value) in Tuned)
            typeof(GameConfiguration).GetField(field, BindingFlags.Public | BindingFlags.Instance)!.SetValue(cfg, value);
        return cfg;
    }
}
