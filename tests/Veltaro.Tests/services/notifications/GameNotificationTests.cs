/*
 * Tests the reminder and prize notices from the choice of text to the calls heard on a private
 * session bus. Launch starts a game on the test's data folder, and the tests then pause, resume or
 * quit it and move the clock by hand. Pausing arms the notices, frames send those that are due,
 * and resuming closes what was sent. Since a second Launch reuses the same folder, one test can
 * follow stored state from one run into the next. The last two tests call the desktop service
 * without a reachable bus and read the log instead.
 */
using Veltaro.Engine;
using Veltaro.Notifications;
using Veltaro.Tests.framework;

namespace Veltaro.Tests.services.notifications;

/// <summary>The reminder's text rotation and interval, and the notices on a real session bus.</summary>
public sealed class GameNotificationTests : IDisposable
{
    /// <summary>
    /// One folder for each test instance, kept across launches so that stored preferences survive a
    /// restart, and removed at the end.
    /// </summary>
    private readonly string _data = Path.Combine(Path.GetTempPath(), "veltaro-notices-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// The context's clock lambda reads this field at each call, so adding to it makes notices fall
    /// due without real waiting.
    /// </summary>
    private DateTime _now = new(2026, 3, 1, 12, 0, 0, DateTimeKind.Utc);
    private TestHost? _host;

    public void Dispose()
    {
        _host?.Dispose();
        GameContext.Reset();
        Veltaro.Tests.framework.TestFolders.Remove(_data);
    }

    // stored "pn.msg.id", the text used this run, what is stored for the next (0: left as it is)
    [Theory]
    [InlineData(1, 1, 2)]
    [InlineData(2, 2, 3)]
    [InlineData(3, 3, 0)]
    [InlineData(7, 1, 2)]
    [InlineData(0, 1, 2)]
    [InlineData(-1, 1, 2)]
    public void TheReminderText_MovesOnByOneARun_AndStaysAtTheLast(int stored, int used, int next)
    {
        (int use, int? store) = GameNotification.NextMessage(stored, 3);
        Assert.Equal(used, use);
        // A 0 in the row means null, nothing to store. With three texts, 3 stays at 3, while 7, 0
        // and -1 are out of range and restart at text 1, storing 2.
        Assert.Equal(next == 0 ? null : next, store);
    }

    [Theory]
    [InlineData(90, 1, 30)]
    [InlineData(0, 8, 0)]
    [InlineData(-5, 8, 0)]
    public void TheReminderInterval_IsTheConfiguredMinutes_OrEightHours(int minutes, int hours, int mins)
    {
        // 90 minutes gives 1:30; zero or a negative number falls back to eight hours.
        Assert.Equal(new TimeSpan(hours, mins, 0), GameNotification.Interval(minutes));
    }

    /// <summary>A launch: the game manager, the reminder texts in two languages, the notices on the given service.</summary>
    private GameNotification Launch(INotificationService service, SoonestPrize? prize)
    {
        // Ends the previous run before the next one opens the same data folder; on the first
        // launch there is none.
        _host?.Dispose();
        GameContext.Reset(new GameContext { DeviceUtc = () => _now });
        _host = new TestHost(dataFolder: _data);
        // three reminder texts, as the shipped configuration sets
        Game.cfg = new GameConfiguration { notifyCount = 3 };
        new GameObject("gm").AddComponent<GameManager>();
        GlobalLocalisation.CustomLoad(LocalisationScene.Table(["English", "French"],
            ("notify.Title.1", ["Come back", "Revenez"]), ("notify.Msg.1", ["Factories work", "Les usines tournent"]),
            ("notify.Title.2", ["Boss?", "Patron ?"]), ("notify.Msg.2", ["Plots wait", "Les terrains attendent"]),
            ("notify.Title.3", ["Empire", "Empire"]), ("notify.Msg.3", ["Income", "Revenus"]),
            ("notify.Title.Prize", ["A prize in {0}", "Un cadeau à {0}"]), ("notify.Body.Prize", ["Collect it", "Récupérez-le"])));
        GlobalLocalisation.SetLanguage("English");
        NotificationHooks.service = service;
        // A null prize leaves the prize notice unarmed at the pause.
        NotificationHooks.soonestPrize = () => prize;
        GameNotification notices = GameNotification.Build();
        _host.Step(2);
        return notices;
    }

    /// <summary>
    /// Steps the game, then waits for the service's pending work, so a check that nothing was sent
    /// is not merely too early. A wait that runs out fails here.
    /// </summary>
    private void Frames(GameNotification notices, int n = 1)
    {
        _host!.Step(n);
        Assert.True(notices.WaitForService(TimeSpan.FromSeconds(20)));
    }

    [SessionBusFact]
    public void APause_ArmsTheReminderAndThePrize_EachIsSentOnceWhenDue_AndAResumeClosesBoth()
    {
        using var bus = new SessionBus();
        GameNotification notices = Launch(new DesktopNotificationService(bus.Address), new SoonestPrize(TimeSpan.FromSeconds(300), "Green Valley"));
        Assert.Equal(1, notices.msgIndex);
        Assert.Equal("Come back", notices.alertTitle);

        _host!.Platform.IsPaused = true; // minimised
        Frames(notices);
        // Slot 0 is the reminder and slot 1 the prize.
        Assert.True(notices.armed[0].active && notices.armed[1].active);
        Assert.Empty(bus.Heard); // nothing is due yet

        // One second short of the prize's 300.
        _now += TimeSpan.FromSeconds(299);
        Frames(notices, 3);
        Assert.Empty(bus.Heard);
        _now += TimeSpan.FromSeconds(1);
        Frames(notices, 3);
        Assert.True(bus.WaitFor(b => b.Notices.Count() == 1));
        HeardCall prize = bus.Notices.Single();
        Assert.Equal(("Veltaro", "A prize in Green Valley", "Collect it", (byte?)1), (prize.AppName, prize.Title, prize.Body, prize.Urgency));
        Frames(notices, 5);
        Assert.Single(bus.Notices); // sent once

        // the reminder after eight hours, then again eight hours later in place of the first
        _now += TimeSpan.FromHours(8) - TimeSpan.FromSeconds(300);
        // The 300 seconds already spent were taken off, so the clock stands exactly eight hours
        // after the pause.
        Frames(notices, 3);
        Assert.True(bus.WaitFor(b => b.Notices.Count() == 2));
        HeardCall reminder = bus.Notices.Last();
        // A ReplacesId of 0 asks for a new notice; the repeat below passes this one's id, so the
        // desktop keeps a single reminder.
        Assert.Equal(("Come back", "Factories work", 0u), (reminder.Title, reminder.Body, reminder.ReplacesId));
        _now += TimeSpan.FromHours(8);
        Frames(notices, 3);
        Assert.True(bus.WaitFor(b => b.Notices.Count() == 3));
        Assert.Equal(reminder.Id, bus.Notices.Last().ReplacesId);

        _host!.Platform.IsPaused = false;
        Frames(notices);
        // Three notices were sent but under two ids, as the second reminder reused the first's, so
        // two closings are expected.
        Assert.True(bus.WaitFor(b => b.Closed.Count() == 2));
        // Both sides are sorted because the order of closing does not matter.
        Assert.Equal(new[] { prize.Id, reminder.Id }.Order(), bus.Closed.Order());
        // A day spans three reminder intervals, so a schedule left armed would show up in the
        // count.
        _now += TimeSpan.FromDays(1);
        Frames(notices, 3);
        Assert.Equal(3, bus.Notices.Count()); // nothing after the resume
    }

    [SessionBusFact]
    public void WithoutAPrize_OnlyTheReminderIsArmed_AndALanguageChangeRetitlesIt()
    {
        using var bus = new SessionBus();
        GameNotification notices = Launch(new DesktopNotificationService(bus.Address), null);
        // The language changes after the launch but before the pause, so the notice must take the
        // French title when it is sent.
        GlobalLocalisation.SetLanguage("French");
        _host!.Step(2);
        _host!.Platform.IsPaused = true; // minimised
        Frames(notices);
        Assert.False(notices.armed[1].active);
        _now += TimeSpan.FromHours(8);
        Frames(notices, 2);
        Assert.True(bus.WaitFor(b => b.Notices.Any()));
        Assert.Equal("Revenez", Assert.Single(bus.Notices).Title);
    }

    [SessionBusFact]
    public void AQuitWhileANoticeShows_SchedulesNothing_AndTheNextStartClosesIt_AndUsesTheNextText()
    {
        using var bus = new SessionBus();
        GameNotification notices = Launch(new DesktopNotificationService(bus.Address), null);
        _host!.Platform.IsPaused = true; // minimised
        Frames(notices);
        _now += TimeSpan.FromHours(8);
        Frames(notices, 2);
        Assert.True(bus.WaitFor(b => b.Notices.Any()));
        uint shown = bus.Notices.Single().Id;
        // The id comes back in the bus's answer, which can arrive after the call was recorded.
        // Quitting before it arrives would leave no id to store.
        Assert.True(notices.WaitForService(TimeSpan.FromSeconds(10)), "the bus's answer did not come back"); // it shows
        _host!.Quit();
        // The id is stored as text so that the next run can close a notice this one left showing.
        Assert.Equal(shown.ToString(System.Globalization.CultureInfo.InvariantCulture), EnginePrefs.GetString(GameNotification.ShownIdsKey));

        // the next launch closes the stale notice, keeps no schedule and takes the next reminder text
        GameNotification again = Launch(new DesktopNotificationService(bus.Address), null);
        Assert.True(again.WaitForService(TimeSpan.FromSeconds(20)));
        Assert.True(bus.WaitFor(b => b.Closed.Contains(shown)));
        Assert.False(again.armed[0].active || again.armed[1].active);
        // The first run used text 1 and stored 2 for this one.
        Assert.Equal(2, again.msgIndex);
        Assert.Equal(string.Empty, EnginePrefs.GetString(GameNotification.ShownIdsKey));
        _now += TimeSpan.FromDays(1);
        Frames(again, 3);
        // The one notice is the first run's: the restarted game was never paused, so a day passes
        // without another.
        Assert.Single(bus.Notices);
    }

    [Fact]
    public async System.Threading.Tasks.Task WithNoSessionBus_TheNoticeIsLogged_WithOneWarningForTheRun()
    {
        using var log = new LogCapture();
        using var service = new DesktopNotificationService(string.Empty);
        // Id 0 means that no notice is showing; the call completes instead of throwing.
        Assert.Equal(0u, await service.NotifyAsync(0, "Come back", "Factories work"));
        Assert.Equal(0u, await service.NotifyAsync(0, "Again", "Still"));
        await service.CloseAsync(5);
        // Two notices and a closing went through, yet the warning is logged once.
        Assert.Single(log.Warnings, w => w.Contains("no session bus", StringComparison.Ordinal));
        Assert.Contains(log.Lines, l => l.Text.Contains("Come back | Factories work", StringComparison.Ordinal));
    }

    [Fact]
    public async System.Threading.Tasks.Task ABusThatCannotBeReached_LogsTheNotice_AndWarnsOnce()
    {
        using var log = new LogCapture();
        // The new GUID makes a socket path that does not exist, so here an address is given but
        // connecting fails.
        using var service = new DesktopNotificationService("unix:path=" + Path.Combine(Path.GetTempPath(), "no-such-bus-" + Guid.NewGuid().ToString("N")));
        Assert.Equal(0u, await service.NotifyAsync(0, "Come back", "Factories work"));
        Assert.Equal(0u, await service.NotifyAsync(0, "Again", "Still"));
        Assert.Single(log.Warnings, w => w.Contains("could not be reached", StringComparison.Ordinal));
    }
}
