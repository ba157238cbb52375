namespace Veltaro.Engine.Tests;

/// <summary>A screen that asks for few frames is drawn at most once per interval of real time, and the host's last frame always.</summary>
public sealed class DrawIntervalTests : IDisposable
{
    private readonly TestHost _host = new();

    public void Dispose() => _host.Dispose();

    private sealed class SlowScreen : Component
    {
        public double Seconds;

        protected internal override void Update() => EngineCore.DrawAtMostEvery(Seconds);
    }

    [Fact]
    public void A_frame_less_than_the_interval_after_the_last_drawn_one_is_not_drawn_and_the_hosts_last_frame_is()
    {
        // frames of 1/60 s and an interval of 50 ms: frame 1 is drawn, frames 2 and 3 come 16.7 and 33.3 ms after it,
        // frame 4 50 ms after it and is drawn, frame 5 is 16.7 ms after that but is the host's last
        new GameObject("slow").AddComponent<SlowScreen>().Seconds = 0.05;
        var drawn = new List<int>();
        for (int frame = 1; frame <= 4; frame++)
        {
            long before = EngineCore.FramesDrawn;
            _host.Step();
            if (EngineCore.FramesDrawn > before)
                drawn.Add(frame);
        }
        Assert.Equal([1, 4], drawn);

        long drawnBefore = EngineCore.FramesDrawn;
        _host.Host.Run(maxFrames: 1);
        Assert.Equal(drawnBefore + 1, EngineCore.FramesDrawn);
    }

    [Fact]
    public void Once_no_screen_asks_every_frame_is_drawn_again()
    {
        var slow = new GameObject("slow").AddComponent<SlowScreen>();
        slow.Seconds = 1;
        _host.Step(3);
        Assert.Equal(1, EngineCore.FramesDrawn);
        slow.enabled = false;
        _host.Step(3);
        Assert.Equal(4, EngineCore.FramesDrawn);
    }
}
