namespace Veltaro;

/// <summary>
/// The game's sound effects, one clip per action. The built-in resource <see cref="ResourceName"/> is made by
/// <see cref="Synthesise"/>; the game keeps a copy of it as <c>Game.audios</c> and every feature plays the clip
/// named for its action through the audio manager.
/// </summary>
public sealed class AudioRegistry
{
    /// <summary>The built-in resource the start-up loads.</summary>
    public const string ResourceName = "Audios/AudioRegistry";

    public AudioClip? builingUpStarClip;
    public AudioClip? builingUpLevelClip;
    public AudioClip? builingRemoveClip;
    public AudioClip? buildingUpStepClip;
    public AudioClip? buildingRageStartClip;
    public AudioClip? leaderAppointClip;
    public AudioClip? leaderRemovalClip;
    public AudioClip? leaderDismissalClip;
    public AudioClip? leaderObtainPanelClip;
    public AudioClip? saleSuccessClip;
    public AudioClip? buyOrUsePropsClip;
    public AudioClip? flyCoinsClip;
    public AudioClip? flyOtherClip;
    public AudioClip? enterPropsPanelClip;
    public AudioClip? enterOrdersPanelClip;
    public AudioClip? enterSciencePanelClip;
    public AudioClip? enterWorldSceneClip;
    public AudioClip? enterGiftsPanelClip;
    public AudioClip? enterNewsPanelClip;
    public AudioClip? enterCountryUnlockClip;
    public AudioClip? tabClip;
    public AudioClip? wrongClip;
    public AudioClip? closeClip;
    public AudioClip? advertClip;
    public AudioClip? changeClip;
    public AudioClip? ordinaryClip;
    public AudioClip? dragClip;
    public AudioClip? pitchOnClip;

    /// <summary>Construction sounds; each country picks one of them.</summary>
    public AudioClip?[] buildClips = [];

    public AudioClip? mayBuildClip;
    public AudioClip? unlockedDeedClip;
    public AudioClip? unlockedAreaClip;
    public AudioClip? rightFinishClip;
    public AudioClip? startStudyClip;
    public AudioClip? studyFinishClip;
    public AudioClip? delayOrderClip;
    public AudioClip? abandonOrderClip;
    public AudioClip? deliverOrderClip;

    /// <summary>A copy of this set (the clips themselves are shared; they are never changed after they are made).</summary>
    public AudioRegistry Instantiate()
    {
        var copy = (AudioRegistry)MemberwiseClone();
        copy.buildClips = (AudioClip?[])buildClips.Clone();
        return copy;
    }

    /// <summary>
    /// The game's sound set, made by the synthesiser: a soft click for taps and tabs (a little higher for
    /// previous/next and selections, lower for drags), a low buzz for refusals, rising chimes for level-ups,
    /// stars, unlocks and finished work, a cascade of coins for sales, a coin jingle for purchases, deliveries and flying coins, and a
    /// whoosh for opening and closing panels and for things taken away; the leaders have four sounds of their own
    /// (<see cref="LeaderSounds"/>).
    /// </summary>
    public static AudioRegistry Synthesise()
    {
        // every clip is made the first time it is played: start-up synthesises nothing
        AudioClip click = Later("click", SoundSynth.Click);
        AudioClip buzz = Later("buzz", SoundSynth.Buzz);
        AudioClip levelUp = Later("level_up", SoundSynth.LevelUp);
        AudioClip star = Later("star", SoundSynth.Star);
        AudioClip coin = Later("coin", SoundSynth.CoinJingle);
        AudioClip whoosh = Later("whoosh", SoundSynth.Whoosh);

        AudioClip clickHigh = Pitched(click, 1.18f, "click_high");
        AudioClip clickLow = Pitched(click, 0.8f, "click_low");
        AudioClip whooshLow = Pitched(whoosh, 0.82f, "whoosh_low");
        AudioClip whooshHigh = Pitched(whoosh, 1.2f, "whoosh_high");
        AudioClip starLow = Pitched(star, 0.84f, "star_low");
        AudioClip sparkle = Pitched(star, 1.12f, "sparkle");
        AudioClip coinHigh = Pitched(coin, 1.12f, "coin_high");
        AudioClip rage = Pitched(levelUp, 1.25f, "rage");

        return new AudioRegistry
        {
            builingUpStarClip = star,
            builingUpLevelClip = levelUp,
            builingRemoveClip = whooshLow,
            buildingUpStepClip = clickHigh,
            buildingRageStartClip = rage,
            leaderAppointClip = Later("leader_appoint", LeaderSounds.Appoint),
            leaderRemovalClip = Later("leader_removal", LeaderSounds.Removal),
            leaderDismissalClip = Later("leader_dismissal", LeaderSounds.Dismissal),
            leaderObtainPanelClip = Later("leader_obtain", LeaderSounds.Obtain),
            saleSuccessClip = SoundSynth.Sale(),
            buyOrUsePropsClip = coinHigh,
            flyCoinsClip = coin,
            flyOtherClip = sparkle,
            enterPropsPanelClip = whoosh,
            enterOrdersPanelClip = whoosh,
            enterSciencePanelClip = whoosh,
            enterWorldSceneClip = whooshLow,
            enterGiftsPanelClip = whoosh,
            enterNewsPanelClip = whoosh,
            enterCountryUnlockClip = whoosh,
            tabClip = click,
            wrongClip = buzz,
            closeClip = whooshHigh,
            advertClip = clickLow,
            changeClip = clickHigh,
            ordinaryClip = click,
            dragClip = clickLow,
            pitchOnClip = clickHigh,
            buildClips = [Pitched(levelUp, 0.84f, "build_a"), Pitched(levelUp, 0.94f, "build_b")],
            mayBuildClip = clickHigh,
            unlockedDeedClip = star,
            unlockedAreaClip = Pitched(levelUp, 0.9f, "unlock_area"),
            rightFinishClip = star,
            startStudyClip = starLow,
            studyFinishClip = levelUp,
            delayOrderClip = click,
            abandonOrderClip = whooshLow,
            deliverOrderClip = coin,
        };
    }

    /// <summary>A clip of the synthesiser made on first use (at the synthesiser's rate).</summary>
    public static AudioClip Later(string name, Func<AudioClip> make, int frequency = SoundSynth.SampleRate) =>
        new(name, () => make().Data.ToArray(), frequency);

    /// <summary>
    /// The clip played faster (<paramref name="speed"/> above 1: higher and shorter) or slower, by linear
    /// resampling at the same sample rate.
    /// </summary>
    public static AudioClip Pitched(AudioClip clip, float speed, string name)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (!(speed > 0) || float.IsInfinity(speed))
            throw new ArgumentOutOfRangeException(nameof(speed), "The speed must be a positive number");
        // made on first use, like the clip it is made from
        return new AudioClip(name, () => Resampled(clip, speed), clip.frequency);
    }

    private static float[] Resampled(AudioClip clip, float speed)
    {
        ReadOnlySpan<float> src = clip.Data;
        int n = Math.Max(1, (int)MathF.Floor((src.Length - 1) / speed) + 1);
        var samples = new float[n];
        for (int i = 0; i < n; i++)
        {
            float at = i * speed;
            int k = (int)at;
            if (k >= src.Length - 1)
            {
                samples[i] = src.Length > 0 ? src[^1] : 0;
                continue;
            }
            float f = at - k;
            samples[i] = src[k] + (src[k + 1] - src[k]) * f;
        }
        return samples;
    }
}
