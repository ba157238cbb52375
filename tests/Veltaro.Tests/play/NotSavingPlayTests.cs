using Veltaro.Engine;
using Veltaro.UI.Components;

namespace Veltaro.Tests.play;

/// <summary>
/// The shipped game on a data folder whose record files cannot be written for a while: it plays on, the player is
/// told once that progress is not being saved, and once that it is saved again.
/// </summary>
public sealed class NotSavingPlayTests : IDisposable
{
    private readonly string _data = Path.Combine(Path.GetTempPath(), "veltaro-notsaving-" + Guid.NewGuid().ToString("N"));
    private readonly List<string> _said = new();

    public void Dispose()
    {
        Feedback.Said -= _said.Add;
        Veltaro.Tests.framework.TestFolders.Remove(_data);
    }

    /// <summary>Plays until <paramref name="text"/> was said (the writers write on the wall clock's time), at most 20 s.</summary>
    private bool PlayUntilSaid(CountryPlay play, string text)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (!_said.Contains(text) && watch.ElapsedMilliseconds < 20_000)
        {
            play.Frames(1);
            Thread.Sleep(10);
        }
        return _said.Contains(text);
    }

    [Fact]
    public void A_folder_that_refuses_the_saves_is_told_once_and_saving_again_is_told_once()
    {
        using CountryPlay play = new CountryPlay(_data).Start();
        play.Fast();
        play.Frames(10);
        string notSaving = Feedback.Text("save.NotSaving");
        string again = Feedback.Text("save.SavingAgain");
        Assert.NotEqual("save.NotSaving", notSaving);
        Feedback.Said += _said.Add;

        // the record files' folder becomes unusable (as a read-only or full disk would make it): every save fails
        string records = Path.Combine(_data, PrefsData.FolderName);
        Directory.Move(records, records + ".away");
        File.WriteAllText(records, "in the way");
        Assert.True(PlayUntilSaid(play, notSaving), "the player was not told that progress is not being saved");
        play.PlaySeconds(20); // more failed saves: nothing more is said
        Thread.Sleep(1500);
        play.Frames(5);
        Assert.Single(_said, notSaving);

        File.Delete(records);
        Directory.Move(records + ".away", records);
        Assert.True(PlayUntilSaid(play, again), "the player was not told that progress is saved again");
        Assert.Equal([notSaving, again], _said);
        Assert.NotNull(Tell.Instance);
    }
}
