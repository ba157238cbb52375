using Veltaro.Engine;

namespace Veltaro.Tests.play;

/// <summary>The game's sounds are made when first played, not at start-up, and not at all without a sound device.</summary>
public sealed class LazySoundTests : IDisposable
{
    private readonly CountryPlay _play = new();

    public void Dispose() => _play.Dispose();

    [Fact]
    public void Start_up_makes_no_sound_and_a_played_effect_is_made_on_its_first_play()
    {
        _play.Start();
        _play.Frames(30);
        AudioRegistry sounds = Game.audios!;
        AudioManager audio = AudioManager.Instance!;
        Assert.False(sounds.ordinaryClip!.IsMade);
        Assert.False(sounds.builingUpLevelClip!.IsMade);
        // the music plays on the silent device without its tune being made
        Assert.NotNull(audio.defaultBackgroundMusic);
        Assert.False(audio.defaultBackgroundMusic!.IsMade);

        audio.PlayEffect(sounds.builingUpLevelClip);
        Assert.True(sounds.builingUpLevelClip.IsMade);
        Assert.True(sounds.builingUpLevelClip.length > 0.1f);
        Assert.False(sounds.ordinaryClip.IsMade);
        Assert.Empty(_play.Errors.Errors);
    }
}
