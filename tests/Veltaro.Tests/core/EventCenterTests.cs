/*
 * Pins the rules of the static EventCenter: who is called, in what order, and which listeners and
 * broadcasts are refused. The listeners are reached through static calls and could outlive a test,
 * so GameContext.Reset runs before and after each one. The tests use codes with different argument
 * types because a code accepts only the signature its listeners have.
 */
namespace Veltaro.Tests;

public sealed class EventCenterTests : IDisposable
{
    public EventCenterTests() => GameContext.Reset();

    public void Dispose() => GameContext.Reset();

    [Fact]
    public void ListenersRunInOrderOfAddition_WithTheSameArguments_AndUnheardCodesDoNothing()
    {
        var calls = new List<string>();
        // Nobody listens to this code yet, and the call must pass without an exception.
        EventCenter.Broadcast(EventType.PlayGuideWrold);
        EventCenter.AddListener<float, float>(EventType.SetScaleMinMax, (a, b) => calls.Add($"first {a}-{b}"));
        EventCenter.AddListener<float, float>(EventType.SetScaleMinMax, (a, b) => calls.Add($"second {a}-{b}"));
        EventCenter.Broadcast(EventType.SetScaleMinMax, 0.5f, 2f);
        Assert.Equal(["first 0.5-2", "second 0.5-2"], calls);
    }

    [Fact]
    public void AMismatchedListener_IsRefused_AndTheExistingOnesStay()
    {
        int n = 0;
        EventCenter.AddListener(EventType.RefreshBuyTach, () => n++);
        // The listener already there fixes the signature: one that takes an int is refused, and so
        // is the broadcast with an int below.
        var e = Assert.Throws<EventCenterException>(() => EventCenter.AddListener<int>(EventType.RefreshBuyTach, _ => { }));
        Assert.Contains("RefreshBuyTach", e.Message);
        Assert.Throws<EventCenterException>(() => EventCenter.Broadcast(EventType.RefreshBuyTach, 3));
        EventCenter.Broadcast(EventType.RefreshBuyTach);
        Assert.Equal(1, n);
    }

    [Fact]
    public void RemovingTheLastListenerTwice_NamesTheMissingCode()
    {
        CallBack cb = () => { };
        EventCenter.AddListener(EventType.PlayGuideWrold, cb);
        EventCenter.RemoveListener(EventType.PlayGuideWrold, cb);
        Assert.False(EventCenter.HasListeners(EventType.PlayGuideWrold));
        // Removing the last listener dropped the code itself, so this second removal fails on the
        // missing code and not on the listener.
        var e = Assert.Throws<EventCenterException>(() => EventCenter.RemoveListener(EventType.PlayGuideWrold, cb));
        Assert.Equal("Listener not removed: no event PlayGuideWrold", e.Message);
    }

    [Fact]
    public void ABroadcastInsideABroadcast_Works_AndChangesDuringABroadcastWaitForTheNextOne()
    {
        string? found = null;
        int late = 0;
        // The guide's round trip: the panel asks by name, the marker answers with itself, within one call.
        EventCenter.AddListener<string>(EventType.AddGuideNode, name => found = name);
        EventCenter.AddListener<string>(EventType.FindGuideNode, name =>
        {
            if (name == "BuildButton")
                EventCenter.Broadcast(EventType.AddGuideNode, "marker:" + name);
            // Added while the broadcast is running, so it is first called by the next one. That
            // next broadcast adds another in the same way, which is why late ends at 1 and not 2.
            EventCenter.AddListener<string>(EventType.FindGuideNode, _ => late++);
        });
        EventCenter.Broadcast(EventType.FindGuideNode, "BuildButton");
        Assert.Equal("marker:BuildButton", found);
        Assert.Equal(0, late);
        EventCenter.Broadcast(EventType.FindGuideNode, "Other");
        Assert.Equal(1, late);
    }
}
