/*
 * Covers the game's start-up together with the built-in resources and sounds it takes.
 * GameRegistriesTests boots a game on a test host and inspects the static Game fields afterwards.
 * The other two classes need no host: one registers factories with BuiltInResources and watches
 * caching and failures, the other inspects a synthesised AudioRegistry and its resampling.
 */
using Veltaro.Engine;
using Veltaro.Tests.framework;

namespace Veltaro.Tests.Registries;

/// <summary>The start-up takes the language registry and a copy of the built-in sound set.</summary>
public sealed class GameRegistriesTests : IDisposable
{
    private readonly TestHost _host = new();

    public GameRegistriesTests()
    {
        GameContext.Reset(new GameContext { Clock = new ManualClock() });
    }

    public void Dispose()
    {
        _host.Quit();
        _host.Dispose();
        GameContext.Reset();
    }

    /// <summary>
    /// An empty component whose only use is to carry the start-up coroutine.
    /// </summary>
    private sealed class Runner : Component { }

    /// <summary>
    /// Starts the game in one of two ways. Stepped, the start-up coroutine runs over at most 300
    /// host steps before the Game component is added; otherwise that component has to finish the
    /// start-up itself within a single step. The callback runs once the managers exist and before
    /// any start-up work, so a log capture opened there misses none of it.
    /// </summary>
    private void Boot(bool stepped, Action? afterManagers = null)
    {
        var go = new GameObject("GameManager");
        go.AddComponent<GameManager>();
        go.AddComponent<MultiThreadManager>();
        afterManagers?.Invoke();
        if (stepped)
        {
            var runner = new GameObject("runner").AddComponent<Runner>();
            runner.StartCoroutine(Game.Bootstrap());
            Assert.True(_host.StepUntil(() => Game.isBootstrap, 300), "start-up did not finish: " + Game.BootError);
        }
        new GameObject("Game").AddComponent<Game>();
        _host.Step();
        Assert.True(Game.isBootstrap, Game.BootError);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void StartUp_TakesTheLanguages_AndACopyOfTheSoundSet(bool stepped)
    {
        Boot(stepped);
        Assert.Same(Game.res!.GetAssetRegistry<LanguageRegistry>(), Game.lang);
        AudioRegistry builtIn = BuiltInResources.Load<AudioRegistry>(AudioRegistry.ResourceName)!;
        Assert.NotNull(Game.audios);
        Assert.NotSame(builtIn, Game.audios);
        // The copy is shallow for clips: the registry object is new, but it points to the same
        // AudioClip objects.
        Assert.Same(builtIn.wrongClip, Game.audios.wrongClip);
        Assert.Equal("Ready", GlobalLocalisation.GetText("res.Ready", "English"));
    }

    [Fact]
    public void WithoutTheSoundSet_StartUpStillFinishes_AndLeavesTheSoundsUnset()
    {
        // The True result also proves that the sound set was registered beforehand, so the test
        // really takes something away.
        Assert.True(BuiltInResources.Unregister(AudioRegistry.ResourceName));
        LogCapture? log = null;
        // The capture opens the log level the game manager makes.
        Boot(stepped: true, () => log = new LogCapture());
        using LogCapture _ = log!;
        Assert.Null(Game.audios);
        Assert.Null(Game.BootError);
        Assert.Contains("Built-in resource Audios/AudioRegistry does not exist", log!.Warnings);
    }
}

/// <summary>
/// Each test registers factories in a static table, so Dispose puts the defaults back for the tests
/// that follow.
/// </summary>
public sealed class BuiltInResourcesTests : IDisposable
{
    private readonly LogCapture _log = new();

    public void Dispose()
    {
        BuiltInResources.ResetToDefaults();
        _log.Dispose();
    }

    [Fact]
    public void AResource_IsMadeOnce_AndUnknownOrFailingOnesGiveNull()
    {
        int made = 0;
        // The list holds the number of the run that made it, which ties the cached object to the
        // first and only run.
        BuiltInResources.Register("Test/Thing", () => new List<int> { ++made });
        BuiltInResources.Register("Test/Broken", () => throw new InvalidOperationException("no"));
        BuiltInResources.Register("Test/Nothing", () => null);

        Assert.Same(BuiltInResources.Load<List<int>>("Test/Thing"), BuiltInResources.Load<List<int>>("Test/Thing"));
        Assert.Equal(1, made);
        // Asking for the wrong type gives null and a warning, not a cast exception.
        Assert.Null(BuiltInResources.Load<string>("Test/Thing"));
        Assert.Null(BuiltInResources.Load<object>("Test/Broken"));
        Assert.Null(BuiltInResources.Load<object>("Test/Nothing"));
        Assert.Null(BuiltInResources.Load<object>("Test/Unknown"));
        Assert.Contains("Built-in resource Test/Unknown does not exist", _log.Warnings);
        Assert.Contains("Built-in resource Test/Thing is a List`1, not a String", _log.Warnings);
        Assert.NotEmpty(_log.Errors);

        // Registering a name again drops the object cached under it; otherwise the old list with 1
        // would come back.
        BuiltInResources.Register("Test/Thing", () => new List<int> { 42 });
        Assert.Equal([42], BuiltInResources.Load<List<int>>("Test/Thing")!);
    }
}

public sealed class AudioRegistryTests
{
    /// <summary>
    /// Synthesised once and shared by the tests of this class, so a test must change only a copy of
    /// it.
    /// </summary>
    private static readonly AudioRegistry Sounds = AudioRegistry.Synthesise();

    /// <summary>
    /// Found by reflection, so a new public AudioClip field is tested without being listed here.
    /// The buildClips array has another field type and gets its own test.
    /// </summary>
    public static TheoryData<string> ClipFields =>
        new(typeof(AudioRegistry).GetFields().Where(f => f.FieldType == typeof(AudioClip)).Select(f => f.Name));

    [Theory]
    [MemberData(nameof(ClipFields))]
    public void EveryClip_IsSet_AndAudible(string field)
    {
        var clip = (AudioClip?)typeof(AudioRegistry).GetField(field)!.GetValue(Sounds);
        Assert.NotNull(clip);
        Assert.True(clip.Peak() > 0.05f, field + " is silent");
        Assert.InRange(clip.length, 0.03f, 1.5f);
    }

    [Theory]
    [InlineData(nameof(AudioRegistry.wrongClip), "buzz")]
    [InlineData(nameof(AudioRegistry.tabClip), "click")]
    [InlineData(nameof(AudioRegistry.ordinaryClip), "click")]
    [InlineData(nameof(AudioRegistry.builingUpLevelClip), "level_up")]
    [InlineData(nameof(AudioRegistry.builingUpStarClip), "star")]
    [InlineData(nameof(AudioRegistry.saleSuccessClip), "sale")]
    [InlineData(nameof(AudioRegistry.flyCoinsClip), "coin")]
    [InlineData(nameof(AudioRegistry.enterSciencePanelClip), "whoosh")]
    public void TheSounds_FitTheirActions(string field, string sound)
    {
        var clip = (AudioClip)typeof(AudioRegistry).GetField(field)!.GetValue(Sounds)!;
        Assert.Equal(sound, clip.name);
    }

    [Fact]
    public void TheConstructionSounds_AreSeveral_AndACopyHasItsOwnList()
    {
        Assert.True(Sounds.buildClips.Length >= 2);
        Assert.All(Sounds.buildClips, Assert.NotNull);
        AudioRegistry copy = Sounds.Instantiate();
        // Clearing a slot in the copy would also clear it in the shared set if Instantiate copied
        // only the array reference.
        copy.buildClips[0] = null;
        copy.wrongClip = null;
        Assert.NotNull(Sounds.buildClips[0]);
        Assert.NotNull(Sounds.wrongClip);
    }

    [Theory]
    [InlineData(2f)]
    [InlineData(0.5f)]
    [InlineData(1.18f)]
    public void APitchedClip_IsTheSameSoundResampled(float speed)
    {
        AudioClip source = SoundSynth.Click();
        AudioClip pitched = AudioRegistry.Pitched(source, speed, "p");
        Assert.Equal(source.frequency, pitched.frequency);
        // Playing faster shortens the clip: speed 2 halves the sample count and 0.5 doubles it.
        // One sample either way allows for rounding.
        Assert.InRange(pitched.samples, (int)(source.samples / speed) - 1, (int)(source.samples / speed) + 1);
        for (int i = 0; i < pitched.samples; i += 97)
        {
            // Sample i of the result lies at i * speed in the source, between two samples as a
            // rule. With speed 0.5, i=97 falls at 48.5, so the expected value is halfway between
            // samples 48 and 49. At the end, where no next sample exists, the last one is used
            // unblended.
            float at = i * speed;
            int k = Math.Min((int)at, source.samples - 1);
            float expected = k + 1 < source.samples ? source.Data[k] + (source.Data[k + 1] - source.Data[k]) * (at - k) : source.Data[k];
            Assert.Equal(expected, pitched.Data[i], 5);
        }
        Assert.Throws<ArgumentOutOfRangeException>(() => AudioRegistry.Pitched(source, 0, "p"));
        // NaN needs a check that catches it, because a comparison such as speed <= 0 is false for
        // it.
        Assert.Throws<ArgumentOutOfRangeException>(() => AudioRegistry.Pitched(source, float.NaN, "p"));
    }
}
