/*
 * Checks the pause after a headless frame: at 60 frames per second, 5 ms of work leaves 16.67 - 5
 * = 11.67 ms, and an overrun leaves none.
 */
using Desktop;

namespace EndToEnd.Tests.Desktop;

public sealed class HeadlessPacingTests
{
    [Theory]
    [InlineData(60, 5.0, 1000.0 / 60 - 5)]
    [InlineData(60, 20.0, 0.0)]
    [InlineData(30, 0.0, 1000.0 / 30)]
    [InlineData(-1, 0.0, 1.0)]
    [InlineData(-1, 50.0, 1.0)]
    [InlineData(0, 3.0, 1.0)]
    public void Frames_follow_the_target_rate_and_run_back_to_back_without_one(int targetFrameRate, double spentMs, double pauseMs)
    {
        var pause = RealtimeHeadlessRunner.PauseAfterFrame(targetFrameRate, TimeSpan.FromMilliseconds(spentMs));
        Assert.Equal(pauseMs, pause.TotalMilliseconds, 3);
    }
}
