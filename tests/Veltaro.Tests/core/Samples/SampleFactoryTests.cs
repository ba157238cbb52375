/*
 * Checks how SampleFactory turns an ordered list of text documents into samples, sets them up and
 * answers lookups. The loading tests build documents with the SampleDocs helpers, pass them to
 * SetDocuments, then load in one go with InternalInitialize or frame by frame with InitAsync, and
 * compare Items, LoadError and the captured log. Other tests cover lookups, the saved selection,
 * unlock flags and localised texts. Preferences, the log and the lists behind Country.Loaded and
 * Country.Unlocked outlive a single factory, so a test that loads twice must account for what the
 * first load left there.
 */
using System.Collections;
using Veltaro.Engine;
using Veltaro.Tests.framework;
using static Veltaro.Tests.Samples.SampleDocs;

namespace Veltaro.Tests.Samples;

public sealed class SampleFactoryTests : IDisposable
{
    private readonly TestHost _host = new();
    private readonly LogCapture _log = new();

    /// <summary>
    /// xUnit builds a new instance for every test case, theory rows included. The Country lists
    /// belong to the current GameContext, so they are cleared only after the reset has put the
    /// test's own context in place.
    /// </summary>
    public SampleFactoryTests()
    {
        GameContext.Reset();
        RegisterFixtures();
        Country.Unlocked.Clear();
        Country.Loaded.Clear();
    }

    public void Dispose()
    {
        _log.Dispose();
        _host.Dispose();
        GameContext.Reset();
    }

    /// <summary>
    /// Asserts that the load succeeds and shows LoadError if it does not, so tests that expect a
    /// failure build their factory themselves. A null entry is a valid, empty place in the document
    /// list.
    /// </summary>
    private static SampleFactory Load(params TextAsset?[] documents)
    {
        var f = new SampleFactory();
        f.SetDocuments(documents);
        Assert.True(f.InternalInitialize(), f.LoadError);
        return f;
    }

    [Fact]
    public void Documents_LoadInOrder_PackedOrPlain_ThenEverySampleIsLoadedAndSetUp()
    {
        SampleFactory f = Load(
            Doc("first.xml", S("World", 10, "_name=\"The #!world.name!# text\" _info=\"plain\""), S("Country", 60002)),
            null,
            Doc("second.txt", S("Country", 60001, "order=\"7\" _icon=\"Country/c1\"")));

        // Items follow document order and then element order, not the sid: 60002 stays ahead of
        // 60001.
        Assert.Equal([10, 60002, 60001], f.Items.Select(s => s.sid));
        Assert.Empty(f.xmlSample);
        Assert.True(f.IsLoaded);
        Assert.All(f.Items, s => Assert.True(s.IsInitialized));
        // World does not override OnLoad, so sid 10 leaves no trace here.
        Assert.Equal([60002, 60001], Country.Loaded);
        // Only the key between the markers is kept from _name; _info has no markers and so becomes
        // empty.
        Assert.Equal(("world.name", ""), (f.Items[0]._name, f.Items[0]._info));
        Assert.Equal((7, "Country/c1"), (((Country)f.Items[2]).order, f.Items[2]._icon));
        Assert.Contains("first.xml > 2", _log.Infos);
        Assert.Contains("second.txt > 1", _log.Infos);
        Assert.Empty(_log.Errors);

        // the set-up is one-time: running the load again only warns for each sample
        _log.Clear();
        // The first load emptied xmlSample, so this call has no document to read again and Items
        // stays at three.
        f.InternalInitialize();
        Assert.Equal(3, f.Items.Count);
        Assert.Equal(["GameItem World already initialzed.", "GameItem Country already initialzed.", "GameItem Country already initialzed."], _log.Warnings);
    }

    /// <summary>
    /// A repeated sid inside one document is logged as an error but does not fail the load. The
    /// dropped element is not counted either: three elements give "a.xml &gt; 2".
    /// </summary>
    [Fact]
    public void ASidTwiceInOneDocument_KeepsTheFirst_AndLogsTheDuplicateOnce()
    {
        SampleFactory f = Load(Doc("a.xml", S("Country", 5, "order=\"1\""), S("Country", 5, "order=\"2\""), S("World", 6)));

        Assert.Equal([5, 6], f.Items.Select(s => s.sid));
        Assert.Equal(1, f.Get<Country>(5)!.order);
        Assert.Equal(["Duplicate sample sid=5"], _log.Errors);
        Assert.Contains("a.xml > 2", _log.Infos);
    }

    /// <summary>
    /// Unlike a repeat within one document, a sid shared by two documents is no error: both samples
    /// stay in Items, and a lookup by id returns the one from the earlier document.
    /// </summary>
    [Fact]
    public void TheSameSidInTwoDocuments_KeepsBoth_AndLookupsFindTheFirstLoaded()
    {
        SampleFactory f = Load(Doc("a.xml", S("Country", 5, "order=\"1\"")), Doc("b.xml", S("Country", 5, "order=\"2\"")));

        Assert.Equal(2, f.Items.Count);
        Assert.Equal(1, f.Get<Country>(5)!.order);
        Assert.Same(f.Items[0], f.Get(5));
        Assert.Empty(_log.Errors);
    }

    /// <summary>
    /// One row for each stage at which reading can fail: a container cut to 12 bytes, a container
    /// with a changed body, XML whose samples element is never closed, a class that cannot be
    /// found, and a sid of 0. The assets are all named "broken", which the tests look for in
    /// LoadError.
    /// </summary>
    public static TheoryData<string, TextAsset> BrokenDocuments => new()
    {
        { "damaged container", new TextAsset("broken.xml", CompressedText.Encode("<samples/>")[..12]) },
        { "scrambled container", Scrambled() },
        { "malformed XML", Raw("broken.txt", "<samples><sample class=\"x\" sid=\"1\"></samples>") },
        { "unknown class", Doc("broken.xml", "<sample class=\"Veltaro.NoSuchType\" sid=\"3\"/>") },
        { "sid of zero", Doc("broken.xml", S("World", 0)) },
    };

    /// <summary>
    /// Keeps the header bytes and changes every byte after them, since XOR with a nonzero value
    /// never leaves a byte as it was. Unlike the cut row, this container still has its full length.
    /// </summary>
    private static TextAsset Scrambled()
    {
        byte[] c = CompressedText.Encode(string.Concat(Enumerable.Repeat("<samples><sample sid=\"1\"/></samples>", 30)));
        for (int i = CompressedText.HeaderSize; i < c.Length; i++)
            c[i] ^= 0x5A;
        return new TextAsset("broken.xml", c);
    }

    [Theory]
    [MemberData(nameof(BrokenDocuments))]
    public void ABrokenDocument_StopsTheLoadThere_AndIsReportedByName(string label, TextAsset broken)
    {
        // The direct and the stepped load must fail in the same way. Both passes share the log and
        // Country.Loaded, so these are cleared first; otherwise the second pass could succeed on
        // the first one's error line.
        foreach (bool stepped in new[] { false, true })
        {
            _log.Clear();
            Country.Loaded.Clear();
            var f = new SampleFactory();
            f.SetDocuments(Doc("good.xml", S("Country", 1)), broken, Doc("later.xml", S("Country", 2)));

            if (stepped)
            {
                IEnumerator routine = f.InitAsync();
                int frames = 0;
                // Three documents need only a few steps; the limit turns a routine that never ends
                // into a failure instead of a hang.
                while (routine.MoveNext())
                    Assert.True(++frames < 10, "the load must end");
            }
            else
            {
                Assert.False(f.InternalInitialize());
            }

            // IsLoaded means that the load has ended, not that it succeeded; success shows in the
            // return value or in LoadError.
            Assert.True(f.IsLoaded, label);
            Assert.Contains(broken.name, f.LoadError);
            Assert.Contains(f.LoadError, _log.Errors);
            Assert.DoesNotContain(f.Items, s => s.sid == 2);
            // One broken document holds back the set-up of all samples, including those already
            // read from good.xml.
            Assert.All(f.Items, s => Assert.False(s.IsInitialized));
            Assert.Empty(Country.Loaded);
            Assert.Empty(f.xmlSample);
        }
    }

    /// <summary>
    /// ReadAhead may do the reading early, but its visible effects wait for the load: count lines,
    /// OnLoad calls and IsLoaded.
    /// </summary>
    [Fact]
    public void Documents_read_ahead_are_taken_by_the_load_in_order_with_their_lines_written_then()
    {
        var f = new SampleFactory();
        f.SetDocuments(Doc("first.xml", S("World", 10), S("Country", 60002)), null, Doc("second.txt", S("Country", 60001, "order=\"7\"")));
        f.ReadAhead();
        // read, but nothing of it is said or set up before the load comes to it
        Assert.Empty(_log.Lines);
        Assert.Empty(Country.Loaded);
        Assert.False(f.IsLoaded);

        Assert.True(f.InternalInitialize(), f.LoadError);
        Assert.Equal([10, 60002, 60001], f.Items.Select(s => s.sid));
        Assert.All(f.Items, s => Assert.True(s.IsInitialized));
        Assert.Equal([60002, 60001], Country.Loaded);
        Assert.Equal(7, ((Country)f.Items[2]).order);
        // Single rather than Contains, because a document read ahead must not be announced a
        // second time by the load.
        Assert.Single(_log.Infos, l => l == "first.xml > 2");
        Assert.Single(_log.Infos, l => l == "second.txt > 1");
        Assert.Empty(_log.Errors);
    }

    [Theory]
    [MemberData(nameof(BrokenDocuments))]
    public void A_broken_document_read_ahead_stops_the_load_there_and_is_reported_when_the_load_comes_to_it(string label, TextAsset broken)
    {
        var f = new SampleFactory();
        f.SetDocuments(Doc("good.xml", S("Country", 1)), broken, Doc("later.xml", S("Country", 2)));
        f.ReadAhead();
        Assert.Empty(_log.Lines);
        // The failure is already there to be found, yet it stays unreported until the load reaches
        // that document.
        Assert.Null(f.LoadError);

        IEnumerator routine = f.InitAsync();
        int frames = 0;
        while (routine.MoveNext())
            Assert.True(++frames < 10, "the load must end");
        Assert.True(f.IsLoaded, label);
        Assert.Contains(broken.name, f.LoadError);
        Assert.Contains(f.LoadError, _log.Errors);
        // The good document's sample is in Items though never set up; sid 2 is left out even
        // though ReadAhead was called with its document in the list.
        Assert.Equal([1], f.Items.Select(s => s.sid));
        Assert.All(f.Items, s => Assert.False(s.IsInitialized));
        Assert.Empty(Country.Loaded);
        Assert.Empty(f.xmlSample);
    }

    /// <summary>
    /// A failing set-up is milder than a failing document: FaultySample throws from Init, the load
    /// returns false and names the class and sid, but samples before and after it are still
    /// initialized.
    /// </summary>
    [Fact]
    public void ASampleWhoseSetUpThrows_IsReported_AndTheOthersAreStillSetUp()
    {
        var f = new SampleFactory();
        f.SetDocuments(Doc("a.xml", S("World", 1), S("FaultySample", 2), S("Country", 3)));
        Assert.False(f.InternalInitialize());

        Assert.Contains("FaultySample 2", f.LoadError);
        Assert.True(f.Get(1)!.IsInitialized);
        Assert.True(f.Get(3)!.IsInitialized);
        Assert.False(f.Get(2)!.IsInitialized);
    }

    /// <summary>
    /// Four entries, one of them null, give three yields. Set-up runs after the last yield, inside
    /// the MoveNext call that returns false, so no sample is initialized while the loop body runs.
    /// </summary>
    [Fact]
    public void InitAsync_ReadsOneDocumentPerFrame_EmptyEntriesDoNotWait_AndSetsUpAtTheEnd()
    {
        var f = new SampleFactory();
        f.SetDocuments(Doc("a.xml", S("Country", 1)), null, Doc("b.txt", S("Country", 2)), Doc("c.xml", S("Country", 3)));
        IEnumerator routine = f.InitAsync();
        var seen = new List<int[]>();
        while (routine.MoveNext())
        {
            Assert.Null(routine.Current);
            // Copied to an array because Items keeps growing; a stored reference would show the
            // final list for every frame.
            seen.Add(f.Items.Select(s => s.sid).ToArray());
            Assert.DoesNotContain(f.Items, s => s.IsInitialized);
        }

        Assert.Equal([[1], [1, 2], [1, 2, 3]], seen);
        Assert.All(f.Items, s => Assert.True(s.IsInitialized));
        Assert.Empty(f.xmlSample);
    }

    [Fact]
    public void InitAsync_UnderTheEngine_TakesAFramePerDocument()
    {
        var f = new SampleFactory();
        f.SetDocuments(Doc("a.xml", S("World", 1)), Doc("b.xml", S("World", 2)), Doc("c.xml", S("World", 3)));
        var host = new GameObject("loader").AddComponent<RoutineHost>();
        host.StartCoroutine(f.InitAsync());
        int frames = 0;
        while (!f.IsLoaded && frames < 20)
        {
            _host.Step();
            frames++;
        }
        Assert.True(f.IsLoaded);
        // Three yields need three resumptions. If StartCoroutine already runs up to the first
        // yield, the third step finishes the load; if the routine first runs in a step, the fourth
        // does.
        Assert.InRange(frames, 3, 4);
    }

    private sealed class RoutineHost : Component
    {
    }

    [Fact]
    public void Lookups_ById_ByType_AndInOrder()
    {
        SampleFactory f = Load(Doc("a.xml", S("World", 1), S("Country", 2), S("IslandCountry", 3), S("Country", 4)));

        // A plain lookup of an unknown id is a quiet null, whereas GetList logs an error for one.
        Assert.Null(f.Get(99));
        Assert.Null(f.Get<Country>(99));
        Assert.Empty(_log.Errors);
        // Typed lookups accept derived classes: the IslandCountry with sid 3 is found as a Country
        // and is also part of GetListAll<Country>.
        Assert.Same(f.Items[2], f.Get<Country>(3));
        Assert.Same(f.Items[1], f.GetFirst<Country>());
        Assert.Same(f.Items[2], f.GetFirst<IslandCountry>());
        Assert.Null(f.GetFirst<Deed>());
        Assert.Equal([2, 3, 4], f.GetListAll<Country>().Select(c => c.sid));
        // A new list on each call, so callers can change theirs without touching the registry.
        Assert.NotSame(f.GetListAll<Country>(), f.GetListAll<Country>());

        // The id exists but belongs to a World: the result is null, and the logged cast message
        // ends with the sid and the requested type.
        Assert.Null(f.Get<Country>(1));
        Assert.Equal(
            "Unable to cast object of type 'Veltaro.Tests.Samples.World' to type 'Veltaro.Tests.Samples.Country'. 1 Veltaro.Tests.Samples.Country",
            Assert.Single(_log.Errors));
    }

    [Fact]
    public void GetList_KeepsTheGivenOrder_AndSkipsIdsItCannotFind()
    {
        SampleFactory f = Load(Doc("a.xml", S("Country", 2), S("Country", 3), S("World", 4)));

        Assert.Equal([3, 2], f.GetList<Country>([3, 999, 2]).Select(c => c.sid));
        Assert.Equal(["No sample with sid=999"], _log.Errors);
        Assert.Empty(f.GetList<Country>(null));
    }

    /// <summary>
    /// Without a saved value, or with one that matches no sample, the first Country in load order
    /// is taken, here 60002. The saved 60003 is an IslandCountry and still counts as a Country.
    /// </summary>
    [Theory]
    [InlineData(null, 60002)]
    [InlineData(0, 60002)]
    [InlineData(-4, 60002)]
    [InlineData(12345, 60002)]
    [InlineData(60001, 60001)]
    [InlineData(60003, 60003)]
    public void GetSelected_TakesTheSavedSample_ElseTheFirstOfItsType_AndStoresTheChoice(int? saved, int expected)
    {
        SampleFactory f = Load(Doc("a.xml", S("World", 1), S("Country", 60002), S("Country", 60001), S("IslandCountry", 60003)));
        if (saved != null)
            PreferencesFactory.SetInt("SelCountry", saved.Value);

        Assert.Equal(expected, f.GetSelected<Country>()!.sid);
        // The fallback is written back under "Sel" plus the type name; the default of -1 would
        // reveal a missing key.
        Assert.Equal(expected, PreferencesFactory.GetInt("SelCountry", -1));
        Assert.Equal(1, f.GetSelected<World>()!.sid);
        Assert.Equal(1, PreferencesFactory.GetInt("SelWorld", -1));
    }

    [Fact]
    public void GetSelected_OfATypeWithoutSamples_IsNull_AndStoresNothing()
    {
        SampleFactory f = Load(Doc("a.xml", S("World", 1)));
        Assert.Null(f.GetSelected<Country>());
        Assert.False(PreferencesFactory.HasKey("SelCountry"));

        // The setter stores the id without requiring a sample for it: no World has sid 77.
        f.SetGetSelectet<World>(77);
        Assert.Equal(77, PreferencesFactory.GetInt("SelWorld", -1));
    }

    /// <summary>
    /// The key runs from the first "#!" to the next "!#", so "#!a!#b!#" gives "a". Missing,
    /// reversed or unclosed markers and null all give an empty string, never null.
    /// </summary>
    [Theory]
    [InlineData("#!a.b!#", "a.b")]
    [InlineData("Name: #!country.c1!# (old)", "country.c1")]
    [InlineData("#!a!#b!#", "a")]
    [InlineData("#!!#", "")]
    [InlineData("plain name", "")]
    [InlineData("#!no end", "")]
    [InlineData("!#a#!", "")]
    [InlineData("", "")]
    [InlineData(null, "")]
    public void ParseLocalisableText_FindsTheKeyBetweenTheMarkers(string? text, string key) =>
        Assert.Equal(key, SampleFactory.ParseLocalisableText(text));

    [Fact]
    public void UnlockedSamples_RunOnUnlocked_AtEveryStartUp_AndTheFlagIsSavedPerSample()
    {
        TextAsset Countries() => Doc("a.xml",
            S("Country", 60002, "_startUnlocked=\"true\""), S("Country", 60003), S("Country", 60004));

        SampleFactory first = Load(Countries());
        Assert.Equal([60002], Country.Unlocked);
        // A sample unlocked by its document gets no stored flag, while a locked one has false
        // written at load; reading it with a default of true proves that the key exists.
        Assert.False(PreferencesFactory.HasKey("C60002.IsU"));
        Assert.False(PreferencesFactory.GetBool("C60003.IsU", true));

        var c3 = first.Get<Country>(60003)!;
        c3.IsUnlocked = true;
        // Setting the flag again must not run OnUnlocked a second time.
        c3.IsUnlocked = true;
        Assert.Equal([60002, 60003], Country.Unlocked);
        Assert.True(PreferencesFactory.GetBool("C60003.IsU", false));

        // the next launch: a new registry over the same preferences
        Country.Unlocked.Clear();
        SampleFactory second = Load(Countries());
        Assert.Equal([60002, 60003], Country.Unlocked);
        Assert.True(second.Get<Country>(60003)!.IsUnlocked);
        Assert.False(second.Get<Country>(60004)!.IsUnlocked);
    }

    /// <summary>
    /// The key is IdentifierBasePrefs, the sid, a dot and the given name: "DD", 1001 and "Info"
    /// make "DD1001.Info". Changing any part would orphan values already saved by players.
    /// </summary>
    [Fact]
    public void PreferenceKeys_ArePrefixSidDotKey()
    {
        SampleFactory f = Load(Doc("a.xml", S("Deed", 1001), S("Country", 60002)));
        Assert.Equal("DD1001.Info", f.Get(1001)!.PrefsKey("Info"));
        f.Get(60002)!.SetPrefsInt("Level", 3);
        Assert.Equal(3, PreferencesFactory.GetInt("C60002.Level", 0));
    }

    [Fact]
    public void NameAndDescription_AreLocalised_OrTheKeyWhenItHasNoText()
    {
        var data = new LocalisationData();
        data.AddLanguage("English", "en");
        data.AddEntry("world.name").Languages[0] = "Earth";
        GlobalLocalisation.CustomLoad(data);
        SampleFactory f = Load(Doc("a.xml", S("World", 1, "_name=\"#!world.name!#\" _info=\"#!world.info!#\""), S("World", 2)));

        // world.info has no entry, so the key itself is shown; sample 2 has no _info at all and
        // gives an empty description.
        Assert.Equal(("Earth", "world.info"), (f.Get(1)!.Name, f.Get(1)!.Description));
        Assert.Equal(string.Empty, f.Get(2)!.Description);
    }

    [Fact]
    public void ItemManager_IsTheRegistryOfTheGamesResourceManager()
    {
        var own = new SampleFactory();
        Sample.ItemManager = own;
        Assert.Same(own, Sample.ItemManager);

        BundledResourceManager? before = Game.res;
        try
        {
            SampleFactory.RegisterTypes();
            Game.res = new BundledResourceManager(Game.ResourceGroup);
            // Setting Game.res takes precedence over the registry assigned by hand above.
            Assert.Same(Game.res.GetAssetRegistry<SampleFactory>(), Sample.ItemManager);
            // Needed because Same would also pass if both sides were null.
            Assert.NotNull(Sample.ItemManager);
        }
        finally
        {
            Game.res = before;
        }
    }
}
