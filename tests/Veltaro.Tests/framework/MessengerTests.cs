/*
 * Pins down who receives a message from Messenger, in what order, and what becomes of the queue
 * when a message is refused, a listener throws or a pass grows too long. Each test builds its own
 * bus and registers listeners, then either triggers a message for immediate delivery or queues it
 * and drains the queue with ProcessMessageQueue. QueueMessage reports through its result whether
 * the message was accepted, which depends on a listener being registered at that moment. The
 * listeners note what they get, and the tests compare those notes with the expected sequence.
 */
namespace Veltaro.Tests.framework;

public class MessengerTests
{
    private class PingMessage : BaseMessage
    {
        public int Id;
    }

    private sealed class SubPingMessage : PingMessage
    {
    }

    private sealed class FirstOnlyMessage : BaseMessage
    {
        public override SendModeType SendMode() => SendModeType.SendToFirst;
    }

    private sealed class Recorder
    {
        public readonly List<string> Calls = new();

        public bool Handle(BaseMessage m)
        {
            // A PingMessage with Id 2 is noted as "ping2", and so is a subclass of it; other
            // messages are noted by class name.
            Calls.Add(m is PingMessage p ? "ping" + p.Id : m.GetType().Name);
            return true;
        }
    }

    [Fact]
    public void Lent_messages_come_back_once_delivered_so_the_next_changes_make_nothing_and_each_is_heard_in_order()
    {
        var bus = new Messenger();
        var heard = new List<(int Id, long Old, long New)>();
        bus.AddListener<MoneyChangedMessage>(m =>
        {
            var c = (MoneyChangedMessage)m;
            heard.Add((c.moneyId, c.oldValue.LongValue(), c.newValue.LongValue()));
            // Returning false does not hold back delivery: all six changes are still heard.
            return false;
        });
        // three changes a frame, from..from+3 one by one
        void Changes(long from)
        {
            // Changes(10) queues 10 to 11, 11 to 12 and 12 to 13, each with money id 7.
            for (long v = from; v < from + 3; v++)
                bus.QueueMessage(bus.Lend<MoneyChangedMessage>().Set(7, v, v + 1));
        }

        Changes(0);
        bus.ProcessMessageQueue();
        // The first round has already been delivered, so its three messages are back and can be
        // lent again in the measured round.
        long before = GC.GetAllocatedBytesForCurrentThread();
        Changes(10);
        // Read before delivery, because the second round makes the heard list outgrow its first
        // capacity of four, and that allocation would be counted too.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        bus.ProcessMessageQueue();

        Assert.Equal(0, allocated);
        Assert.Equal([(7, 0L, 1L), (7, 1L, 2L), (7, 2L, 3L), (7, 10L, 11L), (7, 11L, 12L), (7, 12L, 13L)], heard);
    }

    [Fact]
    public void A_lent_message_nobody_listens_to_comes_back_at_once_and_a_message_made_by_its_sender_is_never_lent()
    {
        var bus = new Messenger();
        MoneyChangedMessage dropped = bus.Lend<MoneyChangedMessage>().Set(7, 1, 2);
        Assert.False(bus.QueueMessage(dropped));
        // A refused message goes back at the moment of refusal, without waiting for a pass, so the
        // next Lend hands out the same instance.
        Assert.Same(dropped, bus.Lend<MoneyChangedMessage>());

        bus.AddListener<ProductCountChangedMessage>(_ => false);
        var own = new ProductCountChangedMessage(3, 1, 2);
        Assert.True(bus.QueueMessage(own));
        bus.ProcessMessageQueue();
        // Delivery must not take in a message that did not come from Lend: its sender may still
        // hold it, and a later borrower would overwrite its values.
        Assert.NotSame(own, bus.Lend<ProductCountChangedMessage>());
    }

    [Fact]
    public void Message_queued_without_listener_is_dropped_even_if_a_listener_joins_before_delivery()
    {
        var bus = new Messenger();
        var rec = new Recorder();

        // Listeners are looked up when the message is queued. Message 1 is refused here and not
        // kept, so only "ping2" is heard although the listener joins before the pass.
        Assert.False(bus.QueueMessage(new PingMessage { Id = 1 }));
        bus.AddListener<PingMessage>(rec.Handle);
        Assert.True(bus.QueueMessage(new PingMessage { Id = 2 }));
        bus.ProcessMessageQueue();

        Assert.Equal(["ping2"], rec.Calls);
        Assert.Equal(0, bus.QueuedCount);
    }

    [Fact]
    public void Double_registration_runs_twice_and_one_removal_leaves_one()
    {
        var bus = new Messenger();
        var rec = new Recorder();
        bus.AddListener<PingMessage>(rec.Handle);
        bus.AddListener<PingMessage>(rec.Handle);

        bus.TriggerMessage(new PingMessage { Id = 1 });
        // The same handler is not merged with its earlier registration, so one trigger gives two
        // calls.
        Assert.Equal(2, rec.Calls.Count);

        // A fresh delegate over the same target and method is the same handler.
        Assert.True(bus.RemoveListener<PingMessage>(rec.Handle));
        rec.Calls.Clear();
        bus.TriggerMessage(new PingMessage { Id = 2 });
        Assert.Equal(["ping2"], rec.Calls);

        Assert.True(bus.RemoveListener<PingMessage>(rec.Handle));
        // With the second removal the class has no listener left, and queueing is refused again.
        Assert.False(bus.HasListeners(typeof(PingMessage)));
        Assert.False(bus.QueueMessage(new PingMessage()));
    }

    [Fact]
    public void Same_method_on_another_object_is_a_different_handler()
    {
        var bus = new Messenger();
        var a = new Recorder();
        var b = new Recorder();
        bus.AddListener<PingMessage>(a.Handle);

        using var log = new LogCapture();
        // A handler is matched by target object as well as method, so b.Handle does not remove
        // a.Handle and the count stays at one.
        Assert.False(bus.RemoveListener<PingMessage>(b.Handle));
        Assert.Equal(1, bus.ListenerCount(typeof(PingMessage)));
    }

    [Fact]
    public void Messages_queued_during_delivery_come_in_the_same_pass_after_those_waiting()
    {
        var bus = new Messenger();
        var order = new List<int>();
        bus.AddListener<PingMessage>(m =>
        {
            var p = (PingMessage)m;
            order.Add(p.Id);
            // Message 3 is queued while 2 is still waiting. It goes behind 2 and is delivered in
            // the running pass, which gives 1, 2, 3.
            if (p.Id == 1)
                bus.QueueMessage(new PingMessage { Id = 3 });
            return true;
        });
        bus.QueueMessage(new PingMessage { Id = 1 });
        bus.QueueMessage(new PingMessage { Id = 2 });

        bus.ProcessMessageQueue();

        Assert.Equal([1, 2, 3], order);
    }

    [Theory]
    [InlineData(false, "You are trying to remove a handler that a message type that isn't registered for PingMessage.")]
    [InlineData(true, "You are trying to remove a handler that isn't registered for PingMessage.")]
    public void Removing_an_unknown_handler_warns_and_changes_nothing(bool classHasListener, string warning)
    {
        var bus = new Messenger();
        var other = new Recorder();
        // The two cases differ in whether the class has any listener at all. Each has its own
        // warning, and the text is compared word for word.
        if (classHasListener)
            bus.AddListener<PingMessage>(other.Handle);

        using var log = new LogCapture();
        Assert.False(bus.RemoveListener<PingMessage>(new Recorder().Handle));

        Assert.Equal([warning], log.Warnings);
        // The failed removal leaves the other recorder registered, so the count is still 1 in the
        // second case.
        Assert.Equal(classHasListener ? 1 : 0, bus.ListenerCount(typeof(PingMessage)));
    }

    [Fact]
    public void Delivery_goes_to_the_exact_class_only()
    {
        var bus = new Messenger();
        var baseRec = new Recorder();
        var subRec = new Recorder();
        bus.AddListener<PingMessage>(baseRec.Handle);

        // The lookup uses the message's exact class. A listener for PingMessage does not count for
        // SubPingMessage, so this one is refused although it derives from PingMessage.
        Assert.False(bus.QueueMessage(new SubPingMessage { Id = 1 }));
        bus.AddListener<SubPingMessage>(subRec.Handle);
        Assert.True(bus.QueueMessage(new SubPingMessage { Id = 2 }));
        bus.QueueMessage(new PingMessage { Id = 3 });
        bus.ProcessMessageQueue();

        Assert.Equal(["ping3"], baseRec.Calls);
        Assert.Equal(["ping2"], subRec.Calls);
    }

    /// <summary>
    /// In the default mode the return values change nothing and all three listeners run. In
    /// SendToFirst mode the pass stops after the first listener that returns true: with false,
    /// true, true the calls are 0 and 1, and with three times false nobody stops it, so all three
    /// run.
    /// </summary>
    [Theory]
    [InlineData(false, new[] { false, true, true }, new[] { 0, 1, 2 })]
    [InlineData(false, new[] { false, false, false }, new[] { 0, 1, 2 })]
    [InlineData(true, new[] { false, true, true }, new[] { 0, 1 })]
    [InlineData(true, new[] { true, true, true }, new[] { 0 })]
    [InlineData(true, new[] { false, false, false }, new[] { 0, 1, 2 })]
    public void Send_mode_decides_how_many_listeners_run(bool toFirst, bool[] returns, int[] expectedCalls)
    {
        var bus = new Messenger();
        var called = new List<int>();
        Type type = toFirst ? typeof(FirstOnlyMessage) : typeof(PingMessage);
        for (int i = 0; i < returns.Length; i++)
        {
            // Copied for each turn, because the lambdas run after the loop, when i is already 3
            // and would index past the end of returns.
            int index = i;
            bus.AddListener(type, _ =>
            {
                called.Add(index);
                return returns[index];
            });
        }

        // The result is true even in the rows where every listener returns false, so it does not
        // tell whether a listener handled the message.
        Assert.True(bus.TriggerMessage(toFirst ? new FirstOnlyMessage() : new PingMessage()));
        Assert.Equal(expectedCalls, called);
    }

    [Fact]
    public void A_failing_listener_ends_the_pass_and_the_rest_waits_for_the_next()
    {
        var bus = new Messenger();
        var seen = new List<int>();
        bus.AddListener<PingMessage>(m =>
        {
            int id = ((PingMessage)m).Id;
            seen.Add(id);
            if (id == 2)
                throw new InvalidOperationException("boom");
            return true;
        });
        for (int i = 1; i <= 4; i++)
            bus.QueueMessage(new PingMessage { Id = i });

        // The exception reaches the caller of the pass. Message 2 has left the queue by then, so 3
        // and 4 remain, and the next pass goes on with 3 without trying 2 again.
        Assert.Throws<InvalidOperationException>(bus.ProcessMessageQueue);
        Assert.Equal([1, 2], seen);
        Assert.Equal(2, bus.QueuedCount);

        bus.ProcessMessageQueue();
        Assert.Equal([1, 2, 3, 4], seen);
    }

    [Fact]
    public void Message_whose_last_listener_left_before_delivery_is_dropped()
    {
        var bus = new Messenger();
        var rec = new Recorder();
        bus.AddListener<PingMessage>(rec.Handle);
        Assert.True(bus.QueueMessage(new PingMessage { Id = 1 }));
        // The message was accepted while a listener existed. Delivery looks again, finds none and
        // drops it, so it does not stay in the queue.
        bus.RemoveListener<PingMessage>(rec.Handle);

        bus.ProcessMessageQueue();

        Assert.Empty(rec.Calls);
        Assert.Equal(0, bus.QueuedCount);
    }

    [Fact]
    public void A_listener_removing_itself_does_not_make_the_next_one_miss_the_message()
    {
        var bus = new Messenger();
        var second = new Recorder();
        // Declared before it is assigned so that the lambda can name itself when it unregisters.
        Messenger.MessageListenerDelegate? first = null;
        first = _ =>
        {
            bus.RemoveListener<PingMessage>(first!);
            return true;
        };
        bus.AddListener<PingMessage>(first);
        bus.AddListener<PingMessage>(second.Handle);

        bus.TriggerMessage(new PingMessage { Id = 1 });
        bus.TriggerMessage(new PingMessage { Id = 2 });

        // The first trigger changes the listener list in the middle of delivery. If the loop
        // simply moved on by index over the shortened list, it would skip the second listener and
        // "ping1" would be missing.
        Assert.Equal(["ping1", "ping2"], second.Calls);
        Assert.Equal(1, bus.ListenerCount(typeof(PingMessage)));
    }

    [Fact]
    public void Listeners_that_feed_each_other_cannot_hold_the_frame_forever()
    {
        // Every delivery queues one more message, so the queue would not run dry by itself. The
        // pass stops after 50 deliveries with one logged error, and the message queued by the
        // fiftieth stays for the next pass.
        var bus = new Messenger { MaxDeliveriesPerPass = 50 };
        int deliveries = 0;
        bus.AddListener<PingMessage>(_ =>
        {
            deliveries++;
            bus.QueueMessage(new PingMessage());
            return true;
        });
        bus.QueueMessage(new PingMessage());

        using var log = new LogCapture();
        bus.ProcessMessageQueue();

        Assert.Equal(50, deliveries);
        Assert.Equal(1, bus.QueuedCount);
        Assert.Single(log.Errors);
    }

    [Fact]
    public void Bad_registrations_are_refused_with_an_error()
    {
        var bus = new Messenger();
        using var log = new LogCapture();

        // A type that is not a message, a missing handler and a missing message each return false
        // and log one error. None of them throws, and no registration is left behind.
        Assert.False(bus.AddListener(typeof(string), _ => true));
        Assert.False(bus.AddListener<PingMessage>(null!));
        Assert.False(bus.QueueMessage(null!));

        Assert.Equal(3, log.Errors.Count());
        Assert.False(bus.HasListeners(typeof(PingMessage)));
    }

    [Fact]
    public void Messages_queued_from_other_threads_are_each_delivered_once_in_their_thread_order()
    {
        const int threads = 4;
        const int perThread = 5000;
        var bus = new Messenger();
        // Needs no lock, because listeners run inside ProcessMessageQueue, which only the test's
        // own thread calls.
        var received = new List<(int Thread, int Seq)>();
        bus.AddListener<PingMessage>(m =>
        {
            int id = ((PingMessage)m).Id;
            // The Id carries both sender and position: 12345 gives thread 2 and sequence 2345.
            received.Add((id / perThread, id % perThread));
            return true;
        });

        // Refusals are counted and asserted later, since a failed assertion inside a sender thread
        // would be an unhandled exception.
        int refused = 0;
        Thread[] senders = Enumerable.Range(0, threads).Select(t => new Thread(() =>
        {
            for (int i = 0; i < perThread; i++)
            {
                if (!bus.QueueMessage(new PingMessage { Id = t * perThread + i }))
                    Interlocked.Increment(ref refused);
            }
        })).ToArray();
        foreach (Thread s in senders)
            s.Start();
        while (senders.Any(s => s.IsAlive))
            bus.ProcessMessageQueue();
        // A sender can queue its last message after the loop's final pass and then end, so one
        // more pass is needed to fetch it.
        bus.ProcessMessageQueue();

        Assert.Equal(0, refused);
        Assert.Equal(threads * perThread, received.Count);
        // Messages of different threads may mix freely; only the order within one thread is
        // checked, along with the absence of gaps and duplicates.
        foreach (IGrouping<int, (int Thread, int Seq)> g in received.GroupBy(r => r.Thread))
            Assert.Equal(Enumerable.Range(0, perThread), g.Select(r => r.Seq));
    }

    [Fact]
    public void Development_log_records_sends_and_drops_but_never_the_frame_message()
    {
        var bus = new Messenger { DevelopmentLog = true };
        var rec = new Recorder();
        using var log = new LogCapture();

        bus.QueueMessage(new PingMessage());
        // This one has no listener either, but its flag keeps it out of the log. The discard line
        // must therefore appear exactly once, for the PingMessage before it.
        bus.QueueMessage(new UpdateMessage { DontShowInEditorLog = true });
        bus.AddListener<PingMessage>(rec.Handle);
        // Registered a second time so that the trigger below reports 2 listeners.
        bus.AddListener<PingMessage>(rec.Handle);
        bus.TriggerMessage(new PingMessage());
        bus.AddListener<FirstOnlyMessage>(rec.Handle);
        bus.TriggerMessage(new FirstOnlyMessage());

        Assert.Contains("No listeners are setup. Discarding message!", log.Infos);
        Assert.Single(log.Infos, l => l == "No listeners are setup. Discarding message!");
        Assert.Contains("Sent to 2 listeners.", log.Infos);
        Assert.Contains("Sent to first listener.", log.Infos);
    }
}
