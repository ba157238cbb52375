namespace Veltaro.Engine.Tests;

public sealed class FramePacingTests
{
    // a window paced at one frame every 10 s of its clock (round numbers): the frame that was due at 100 ends at now
    [Theory]
    [InlineData(105, 110, 5)] // on time: the next one is due a period on, and the rest of the period is waited
    [InlineData(115, 110, 0)] // late by less than a period: the count goes on, the next one starts at once to catch up
    [InlineData(150, 150, 0)] // late by more (a start-up frame building a screen): the count starts afresh, nothing is waited
    [InlineData(50, 60, 10)] // the count far ahead (a slower rate just ended): afresh, one period on
    public void The_next_frame_is_due_a_period_on_and_a_long_frame_is_followed_at_once(double now, double due, double wait)
    {
        (double nextDue, double nextWait) = RaylibPlatform.NextFrame(100, now, 10);
        Assert.Equal(due, nextDue);
        Assert.Equal(wait, nextWait);
    }
}
