namespace Veltaro.Tests.play;

/// <summary>The shipped country screen at rest, frame after frame for many seconds of play, makes no garbage on the main thread.</summary>
public sealed class RestMainThreadAllocationPlayTests
{
    [Fact]
    public void Seconds_of_play_at_rest_through_the_hint_refreshes_allocate_nothing_on_the_main_thread()
    {
        using CountryPlay play = new CountryPlay().Start();
        HintSystem hints = Game.hints!;
        // the first seconds settle the screen (its first texts and saves); a session played this fast keeps the
        // picture pages its screen was cut from, as a real one does for two seconds after each burst of pictures
        play.PlaySeconds(10);
        int refreshes = hints.Refreshes;

        long before = GC.GetAllocatedBytesForCurrentThread();
        play.PlaySeconds(8);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        // the hints are checked again once a second of play: eight seconds are seven or eight passes
        Assert.InRange(hints.Refreshes - refreshes, 7, 8);
        Assert.Equal(0, bytes);
    }
}
