namespace Veltaro;

/// <summary>
/// The templates built by code: the shared services' here, then each feature's own (<see cref="IGameFeature"/>), under
/// the names its manifest entries (kind "template") give them. The main scenes create the ones listed in the
/// main-components registry's file ("prefabs").
/// </summary>
public static class GameTemplates
{
    public static void Register()
    {
        // The shared services: created once per launch ("permanents"), except the flying layer, which each main
        // scene asks for ("prefabs"); a second copy of any of them removes itself.
        Add("AudioManager", BuildAudioManager);
        Veltaro.UI.Components.UiTemplates.Register();
        // then every feature's own
        GameSceneNames scenes = GameFeatures.Scenes;
        foreach (IGameFeature feature in GameFeatures.All())
            feature.RegisterTemplates(scenes);
    }

    /// <summary>The sound desk: the calm tune looping as music, and the effect sources; it survives scene loads.</summary>
    private static GameObject BuildAudioManager()
    {
        // the tune is made when the music first plays (never on a machine without sound)
        AudioManager audio = AudioManager.Build(AudioRegistry.Later("tune", SoundSynth.Tune, SoundSynth.TuneSampleRate), effectSources: 4);
        audio.isPersistent = true;
        audio.gradualVolumeOnSwitchMusic = true;
        return audio.gameObject;
    }

    /// <summary>Registers a builder whose object is returned as built (the template table keeps it aside).</summary>
    public static void Add(string name, Func<GameObject> builder) => Prefabs.Register(name, builder);
}
