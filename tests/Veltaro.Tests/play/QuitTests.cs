using Veltaro.Engine;
using Veltaro.Engine.UI;
using Veltaro.Settings.Components;

namespace Veltaro.Tests.play;

/// <summary>Quit in the settings dialog ends the game through the host's own loop, everything saved, as closing the window does.</summary>
public sealed class QuitTests : IDisposable
{
    private readonly string _data = Path.Combine(Path.GetTempPath(), "veltaro-quit-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        Veltaro.Tests.framework.TestFolders.Remove(_data);
    }

    [Fact]
    public void QuitInTheSettings_EndsTheHostsLoop_AndTheNextLaunchFindsWhatWasChangedJustBefore()
    {
        float music;
        using (CountryPlay play = new CountryPlay(_data).Start())
        {
            play.Host.ClickPath("HudCanvas/SettingsButton");
            play.Frames(15);
            SystemSettings settings = SystemSettings.Instance!;
            Assert.True(settings.IsDisplaying);
            // the music at a quarter of its track, pressed a moment before quitting
            RectF track = TestHost.ScreenRect(settings.musicSlider!.gameObject);
            play.Host.Click(new System.Numerics.Vector2(track.X + track.Width * 0.25f, track.Y + track.Height / 2));
            music = AudioManager.Instance!.BackgroundAudioVolume;
            Assert.InRange(music, 0.1f, 0.4f);

            play.Host.ClickPath("SystemSettings/Canvas/Panel/Footer/QuitButton");
            Assert.True(Application.QuitRequested);
            // the program's own loop: it ends after the frame under way and runs the quit sequence
            play.Host.Host.Run(maxFrames: 600);
            Assert.Equal(1, play.Host.Host.FramesRun);
            Assert.True(Application.isQuitting);
            Assert.True(play.Errors.Errors.Count == 0, string.Join("\n", play.Errors.Errors));
        }

        using (CountryPlay again = new CountryPlay(_data).Start())
        {
            Assert.Equal(music, AudioManager.Instance!.BackgroundAudioVolume);
        }
    }
}
