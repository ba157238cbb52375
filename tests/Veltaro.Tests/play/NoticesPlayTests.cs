using Veltaro.Notifications;

namespace Veltaro.Tests.play;

/// <summary>The desktop notices in the shipped game, started through the real start-up.</summary>
public sealed class NoticesPlayTests
{
    private sealed class Recorded : INotificationService
    {
        public readonly List<(uint Replaces, string Title, string Body)> Sent = new();
        public readonly List<uint> Closed = new();

        /// <summary>When set, the desktop's answers wait until it completes (a slow or busy session bus).</summary>
        public TaskCompletionSource? Answer;

        public Task<uint> NotifyAsync(uint replacesId, string title, string body)
        {
            uint id;
            lock (Sent)
            {
                Sent.Add((replacesId, title, body));
                id = (uint)Sent.Count;
            }
            return Answer == null ? System.Threading.Tasks.Task.FromResult(id) : Answer.Task.ContinueWith(_ => id);
        }

        public System.Threading.Tasks.Task CloseAsync(uint id)
        {
            lock (Closed)
                Closed.Add(id);
            return System.Threading.Tasks.Task.CompletedTask;
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)] // the player is back before the desktop has answered: what it then shows is closed all the same
    public void MinimisingTheShippedGame_SendsTheFirstReminderWhenDue_AndComingBackClosesIt(bool answersLate)
    {
        var now = new DateTime(2026, 3, 1, 12, 0, 0, DateTimeKind.Utc);
        var service = new Recorded { Answer = answersLate ? new TaskCompletionSource() : null };
        using var play = new CountryPlay(deviceUtc: () => now);
        NotificationHooks.service = service;
        play.Start();
        Assert.True(play.Host.StepUntil(() => GameNotification.Instance != null, 300), "the notices' component was not made");

        play.Host.Platform.IsPaused = true;
        play.Frames(2);
        now += TimeSpan.FromMinutes(Game.cfg!.notifyMinutes);
        play.Frames(2);
        // the first country's first timed prize is due well within the reminder's 8 hours: both notices went out
        Assert.Equal(2, service.Sent.Count);
        (uint replaces, string title, string body) = Assert.Single(service.Sent, n => n.Title == GlobalLocalisation.GetText("notify.Title.1"));
        Assert.Equal((0u, GlobalLocalisation.GetText("notify.Msg.1")), (replaces, body));
        Assert.Equal("Your factories are still working", title);
        Assert.Contains(service.Sent, n => n.Title == GlobalLocalisation.FormatText("notify.Title.Prize", play.Country.Name));

        play.Host.Platform.IsPaused = false;
        play.Frames(2);
        service.Answer?.SetResult();
        Assert.True(GameNotification.Instance!.WaitForService(TimeSpan.FromSeconds(10)), "the desktop was not reached");
        Assert.Equal([1u, 2u], service.Closed.Order());
        Assert.Empty(play.Errors.Errors);
    }
}
