/*
 * Checks that log lines written under Log.Hold stay back until HeldLines.Write is called, and that
 * a hold touches only the flow that took it. The test listens to Log.MessageLogged and compares
 * the lines in the order they arrive. A hold is ended by Stop, which lets the flow write directly
 * again, and its lines come out at Write, which may follow much later.
 */
namespace Veltaro.Engine.Tests;

/// <summary>Lines of work done ahead of their time are held on the work's flow and written, in order, when it is taken.</summary>
public sealed class HeldLogTests : IDisposable
{
    private readonly TestHost _host = new();
    private readonly List<string> _written = new();

    /// <summary>
    /// The field initializers have already made the host when this runs, so the handler is added
    /// with the host in place.
    /// </summary>
    public HeldLogTests() => Log.MessageLogged += OnMessage;

    public void Dispose()
    {
        Log.MessageLogged -= OnMessage;
        _host.Dispose();
    }

    private void OnMessage(LogKind kind, string text, string? stack)
    {
        // Messages may come from pool threads while the test reads, so the list is only touched
        // under its lock.
        lock (_written)
            _written.Add($"{kind} {text}");
    }

    private string[] Written()
    {
        lock (_written)
            return _written.ToArray();
    }

    [Fact]
    public async Task The_held_work_s_lines_wait_for_the_write_while_other_flows_write_at_once()
    {
        // The hold is taken inside the task, so it covers the task's flow and not the test's own.
        Log.HeldLines held = await Task.Run(() =>
        {
            Log.HeldLines lines = Log.Hold();
            Log.Info("opened");
            Log.Warning("a file is missing");
            lines.Stop();
            return lines;
        });
        Log.Info("meanwhile");
        Assert.Equal(["Log meanwhile"], Written());
        held.Write();
        Assert.Equal(["Log meanwhile", "Log opened", "Warning a file is missing"], Written());
        // written once: a second write has nothing left
        held.Write();
        Assert.Equal(3, Written().Length);
    }

    [Fact]
    public async Task A_line_the_held_work_logs_after_its_lines_were_written_is_written_at_once()
    {
        var late = new TaskCompletionSource();
        Log.HeldLines? held = null;
        Task work = Task.Run(async () =>
        {
            held = Log.Hold();
            Log.Info("opened");
            await late.Task;
            Log.Info("a late line of the work");
        });
        // Waits until the work has taken its hold. The work then stands at the awaited task, so
        // its second line can only come after the write.
        Assert.True(SpinWait.SpinUntil(() => held != null && Written().Length == 0, 5000));
        held!.Write();
        late.SetResult();
        await work;
        Assert.Equal(["Log opened", "Log a late line of the work"], Written());
    }

    [Fact]
    public void A_hold_started_inside_another_gives_the_flow_back_to_it_when_it_stops()
    {
        Log.HeldLines outer = Log.Hold();
        Log.Info("the group opened");
        Log.HeldLines inner = Log.Hold();
        Log.Info("a document read");
        inner.Stop();
        Log.Info("the group's last line");
        outer.Stop();
        Assert.Empty(Written());
        // The outer hold writes its own two lines; the inner hold's line is not passed on to it
        // and waits for its own write.
        outer.Write();
        Assert.Equal(["Log the group opened", "Log the group's last line"], Written());
        inner.Write();
        Assert.Equal(["Log the group opened", "Log the group's last line", "Log a document read"], Written());
    }

    [Fact]
    public void After_the_hold_stops_the_flow_writes_at_once()
    {
        Log.HeldLines held = Log.Hold();
        Log.Info("held");
        held.Stop();
        Log.Info("after");
        Assert.Equal(["Log after"], Written());
        held.Write();
        // The order is that of writing, not of logging: the held line is older but comes out last.
        Assert.Equal(["Log after", "Log held"], Written());
    }
}
