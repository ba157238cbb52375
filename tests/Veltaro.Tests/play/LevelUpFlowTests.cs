using Veltaro.Buildings.Components;
using Veltaro.Countries.Components;
using Veltaro.Engine;
using Veltaro.UI.Components;
using Veltaro.Engine.UI;
using Veltaro.Tests.framework;

namespace Veltaro.Tests.play;

/// <summary>
/// One level-up on the shipped country screen, once by the plot's level-up button and once by the building
/// dialog's, both pressed by path through the event system: they pay through the same model call and raise the same
/// feedback and messages.
/// </summary>
public sealed class LevelUpFlowTests : IDisposable
{
    private readonly string _data = Path.Combine(Path.GetTempPath(), "veltaro-levelup-" + Guid.NewGuid().ToString("N"));
    private readonly List<string> _events = new();

    public void Dispose()
    {
        Feedback.Said -= OnSaid;
        Feedback.Played -= OnPlayed;
        Veltaro.Tests.framework.TestFolders.Remove(_data);
    }

    private void OnSaid(string text) => _events.Add("said " + text);

    private void OnPlayed(AudioClip? clip) => _events.Add("sound " + (clip?.name ?? "none"));

    /// <summary>Clicks the object by its path, after checking the path leads to it, and lets the messages arrive.</summary>
    private static void ClickByPath(CountryPlay play, GameObject target)
    {
        string path = target.Path;
        Assert.Same(target, play.Host.Get(path));
        play.Host.ClickPath(path);
        play.Frames(2);
    }

    private List<string> LevelUpOnce(CountryPlay play, Building b, GameObject button)
    {
        int from = b.level;
        LevelUpOutcome quote = b.QuoteLevelUp(from + 1);
        Assert.True(quote.Done, quote.ToString());
        Assert.False(quote.CrossedMilestone);
        BigInteger before;
        lock (play.Country.EconomyLock)
            before = play.Country.Money!.Value;
        _events.Clear();

        ClickByPath(play, button);

        Assert.Equal(from + 1, b.level);
        lock (play.Country.EconomyLock)
            Assert.True(play.Country.Money!.Value <= before - quote.Cost); // production only sells; nothing else spends
        return _events.ToList();
    }

    [Fact]
    public void ThePlotsButtonAndTheDialogsButton_LevelUpThroughOneFlow_AndRaiseTheSameEvents()
    {
        using CountryPlay play = new CountryPlay(_data).Start();
        play.Country.selectUplevel = 1;
        DeedButton plot = play.Map.deedButtons.First(b => b.deed is { IsUnlocked: true, IsConstructed: false });
        Deed deed = plot.deed!;
        play.Tap(plot.GetComponentInChildren<Button>()!);
        BuildPanel.Instance!.GetFactoryBarByIndex(0)!.MoneyBuildOnClick();
        Assert.True(play.Host.StepUntil(() => plot.CurrentView == DeedButton.View.Built, 600), "the construction did not end");
        play.CloseAnnouncements();
        lock (play.Country.EconomyLock)
        {
            play.Country.Money!.Add(new BigInteger(1_000_000));
            play.Country.Money.UpdatePlayerPrefs();
        }
        play.Frames(2);

        Feedback.Said += OnSaid;
        Feedback.Played += OnPlayed;
        GameManager.SafeAddListener<BuildingStateMessgae>(m =>
        {
            var s = (BuildingStateMessgae)m;
            _events.Add("message " + s.state + " " + s.deedId);
            return false;
        });

        UpLevelButton up = plot.upLevelButton!;
        Assert.Same(plot, up.Plot);
        List<string> byButton = LevelUpOnce(play, deed.building, up.gameObject);

        ClickByPath(play, plot.button!.gameObject); // the plot itself opens its building dialog
        BuildingPanel dialog = BuildingPanel.Instance!;
        Assert.True(dialog.IsDisplaying);
        Assert.Equal(1, dialog.GetPicthOnUpLevelTab()!.level);
        List<string> byDialog = LevelUpOnce(play, deed.building, dialog.uplevelButton!.gameObject);

        // the sound at once, the message delivered in the next frame
        Assert.Equal(["sound " + Game.audios!.builingUpLevelClip!.name, "message " + BuildingMessage.upLevel + " " + deed.sid], byButton);
        Assert.Equal(byButton, byDialog);

        // with the money gone (and nothing sold meanwhile) both refuse alike, and nothing is paid
        lock (play.Country.EconomyLock)
        {
            foreach (Product p in play.Country.Products)
                p.AutomaticSelling = false;
            play.Country.Money!.Remove(play.Country.Money.Value);
        }
        play.Frames(2);
        int level = deed.building.level;
        _events.Clear();
        ClickByPath(play, dialog.uplevelButton.gameObject);
        List<string> refusedByDialog = _events.ToList();
        dialog.Close();
        play.Frames(1);
        _events.Clear();
        ClickByPath(play, up.gameObject);
        List<string> refusedByButton = _events.ToList();

        Assert.Equal(level, deed.building.level);
        Assert.Equal(2, refusedByButton.Count);
        Assert.StartsWith("said ", refusedByButton[0], StringComparison.Ordinal);
        Assert.Equal("sound " + Game.audios.wrongClip!.name, refusedByButton[1]);
        Assert.Equal(refusedByButton, refusedByDialog);
        Assert.Empty(play.Errors.Errors);
    }
}
