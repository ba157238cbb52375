/*
 * Checks that GameManager's static messaging calls work only while a manager exists, and how the
 * bus behind them delivers. GameManagerScene starts a TestHost, builds one manager in it and
 * clears the shared GameContext on disposal, so a test opens it with using and then talks to the
 * static calls. Queued messages wait for a Host.Step, while triggered ones arrive within the call,
 * which is why the tests step frames between sending and checking.
 */
using Veltaro.Engine;

namespace Veltaro.Tests.framework;

/// <summary>A headless engine with a live game manager.</summary>
internal sealed class GameManagerScene : IDisposable
{
    public GameManagerScene()
    {
        Host = new TestHost();
        using (EngineCore.BeginBuild())
        {
            Root = new GameObject("GameManager");
            Manager = Root.AddComponent<GameManager>();
        }
    }

    public TestHost Host { get; }

    public GameObject Root { get; }

    public GameManager Manager { get; }

    public void Dispose()
    {
        Host.Dispose();
        GameContext.Reset();
    }
}

public class GameManagerMessagingTests
{
    private sealed class NewsMessage : BaseMessage
    {
        public int Id;
    }

    /// <summary>
    /// Only a host is started here, so the refusals come from the missing manager and show as false
    /// or null, not as an exception.
    /// </summary>
    [Fact]
    public void Without_a_game_manager_every_entry_point_refuses()
    {
        using var host = new TestHost();
        Assert.Null(GameManager.Messenger);
        Assert.False(GameManager.SafeAddListener<NewsMessage>(_ => true));
        Assert.False(GameManager.SafeAddListener(typeof(NewsMessage), _ => true));
        Assert.False(GameManager.SafeQueueMessage(new NewsMessage()));
        Assert.False(GameManager.SafeTriggerMessage(new NewsMessage()));
        Assert.False(GameManager.SafeRemoveListener<NewsMessage>(_ => true));
        Assert.False(GameManager.SafeRemoveListener(typeof(NewsMessage), _ => true));
    }

    [Fact]
    public void Queued_messages_reach_listeners_in_the_next_frame()
    {
        using var scene = new GameManagerScene();
        var seen = new List<(int Id, int Frame)>();
        Assert.True(GameManager.SafeAddListener<NewsMessage>(m =>
        {
            seen.Add((((NewsMessage)m).Id, Time.frameCount));
            return true;
        }));
        scene.Host.Step();
        // Read after the step, so both messages are expected one frame later, at queuedAt + 1.
        int queuedAt = Time.frameCount;

        Assert.True(GameManager.SafeQueueMessage(new NewsMessage { Id = 1 }));
        Assert.True(GameManager.SafeQueueMessage(new NewsMessage { Id = 1 }));
        Assert.Empty(seen);
        scene.Host.Step();

        // Two equal messages both arrive: the queue doesn't merge them.
        Assert.Equal([(1, queuedAt + 1), (1, queuedAt + 1)], seen);
        // No step follows, so the third entry proves that a trigger delivers before it returns.
        Assert.True(GameManager.SafeTriggerMessage(new NewsMessage { Id = 2 }));
        Assert.Equal(3, seen.Count);
    }

    [Fact]
    public void Every_frame_queues_one_update_message_kept_out_of_the_log()
    {
        using var scene = new GameManagerScene();
        var updates = new List<UpdateMessage>();
        GameManager.SafeAddListener<UpdateMessage>(m =>
        {
            updates.Add((UpdateMessage)m);
            return true;
        });

        scene.Host.Step(3);

        Assert.Equal(3, updates.Count);
        Assert.All(updates, u => Assert.True(u.DontShowInEditorLog));
        // Three distinct objects: each frame sends a message of its own, not one that is reused.
        Assert.Equal(3, updates.Distinct().Count());
    }

    [Fact]
    public void Removal_reports_true_with_a_manager_even_for_an_unknown_handler()
    {
        using var scene = new GameManagerScene();
        using var log = new LogCapture();
        Messenger.MessageListenerDelegate handler = _ => true;

        // True means that a manager took the call, not that a handler was found; the miss shows
        // only as a warning.
        Assert.True(GameManager.SafeRemoveListener<NewsMessage>(handler));
        Assert.Contains("You are trying to remove a handler that a message type that isn't registered for NewsMessage.", log.Warnings);

        Assert.True(GameManager.SafeAddListener<NewsMessage>(handler));
        Assert.True(GameManager.SafeRemoveListener<NewsMessage>(handler));
        Assert.False(GameManager.Messenger!.HasListeners(typeof(NewsMessage)));
    }

    [Fact]
    public void A_failing_listener_loses_one_frame_of_delivery_not_the_messages()
    {
        using var scene = new GameManagerScene();
        var seen = new List<int>();
        GameManager.SafeAddListener<NewsMessage>(m =>
        {
            int id = ((NewsMessage)m).Id;
            seen.Add(id);
            // Thrown after the Id is recorded, so seen shows that message 1 was delivered and did
            // not come again.
            if (id == 1)
                throw new InvalidOperationException("listener failed");
            return true;
        });
        GameManager.SafeQueueMessage(new NewsMessage { Id = 1 });
        GameManager.SafeQueueMessage(new NewsMessage { Id = 2 });

        using var log = new LogCapture();
        scene.Host.Step();
        Assert.Equal([1], seen);
        Assert.Contains(log.Errors, e => e.Contains("listener failed"));

        // The exception ended the first frame's delivery; message 2 stayed queued, and message 1
        // is not retried.
        scene.Host.Step();
        Assert.Equal([1, 2], seen);
    }

    [Fact]
    public void The_bus_goes_with_its_manager()
    {
        using var scene = new GameManagerScene();
        Assert.NotNull(GameManager.Messenger);
        Assert.True(GameManager.SafeAddListener<NewsMessage>(_ => true));

        EngineCore.Destroy(scene.Root);
        // The bus is checked only after a frame has passed since Destroy.
        scene.Host.Step();

        Assert.Null(GameManager.Messenger);
        Assert.False(GameManager.SafeQueueMessage(new NewsMessage()));
    }
}
