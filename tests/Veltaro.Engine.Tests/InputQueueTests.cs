using System.Numerics;

namespace Veltaro.Engine.Tests;

/// <summary>
/// The platform's queued input replayed by the frames: each button's and key's first change a frame, a second change
/// of the same one in the next frame, in the order they came, the pointer where each press and release happened.
/// </summary>
public sealed class InputQueueTests : IDisposable
{
    private readonly TestHost _host = new();

    public InputQueueTests() => _host.Step(2);

    public void Dispose() => _host.Dispose();

    /// <summary>What the frame saw of the primary button and Esc: "down", "up", "held" or "-" for each.</summary>
    private static string Frame() =>
        (Input.GetMouseButtonDown(0) ? "down" : Input.GetMouseButtonUp(0) ? "up" : Input.GetMouseButton(0) ? "held" : "-") + " "
        + (Input.GetKeyDown(Key.Escape) ? "down" : Input.GetKeyUp(Key.Escape) ? "up" : Input.GetKey(Key.Escape) ? "held" : "-");

    private List<string> Frames(int n)
    {
        var seen = new List<string>();
        for (int i = 0; i < n; i++)
        {
            _host.Step();
            seen.Add(Frame());
        }
        return seen;
    }

    [Fact]
    public void ADoubleClickBetweenTwoFrames_IsPressReleasePressRelease_OverFourFrames()
    {
        for (int i = 0; i < 2; i++)
        {
            _host.InputState.SetButton(0, true);
            _host.InputState.SetButton(0, false);
        }

        Assert.Equal(["down -", "up -", "down -", "up -", "- -"], Frames(5));
    }

    [Fact]
    public void AButtonAndAKey_ChangeInTheSameFrame_WhenEachChangesOnce()
    {
        _host.InputState.SetButton(0, true);
        _host.InputState.SetKey(Key.Escape, true);
        _host.InputState.SetKey(Key.Escape, false);
        _host.InputState.SetButton(0, false);

        // the key's release waits for the next frame, and the button's release (after it) with it
        Assert.Equal(["down down", "up up", "- -"], Frames(3));
    }

    [Fact]
    public void ThePointer_StandsWhereEachPressAndReleaseHappened()
    {
        var press = new Vector2(100, 200);
        var release = new Vector2(160, 260);
        var now = new Vector2(300, 400);
        _host.MovePointer(press);
        _host.InputState.SetButton(0, true);
        _host.MovePointer(release);
        _host.InputState.SetButton(0, false);
        _host.MovePointer(now);

        _host.Step();
        Assert.Equal(press, Input.mousePosition);
        _host.Step();
        Assert.Equal(release, Input.mousePosition);
        _host.Step();
        Assert.Equal(now, Input.mousePosition);
    }

    [Fact]
    public void WheelStepsBetweenTwoFrames_AddUpInTheNext()
    {
        _host.InputState.AddWheel(1);
        _host.InputState.AddWheel(1);
        _host.InputState.AddWheel(-0.5f);

        _host.Step();
        Assert.Equal(1.5f, Input.mouseScrollDelta);
        _host.Step();
        Assert.Equal(0f, Input.mouseScrollDelta);
    }
}
