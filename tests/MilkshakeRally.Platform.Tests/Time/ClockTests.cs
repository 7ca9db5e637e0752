/*
 * Feeds a clock one frame and checks that scaled time is clamped while real time is not.
 */
using MilkshakeRally.Platform.Time;

namespace MilkshakeRally.Platform.Tests.Time;

public class ClockTests
{
    [Theory]
    [InlineData(1.0 / 60, 1f, 1f / 60)]
    [InlineData(2.0, 1f, 1f / 3)]      // a stall is clamped
    [InlineData(0.1, 0.5f, 0.05f)]
    [InlineData(0.1, 0f, 0f)]
    [InlineData(-1.0, 1f, 0f)]         // a clock going backwards is no time at all
    public void Frame_time_is_scaled_and_clamped_while_unscaled_and_real_time_follow_the_real_frame(double real, float scale, float expected)
    {
        var clock = new Clock { TimeScale = scale };
        clock.Advance(real);
        Assert.Equal(expected, clock.FrameTime, 5);
        Assert.Equal(expected, clock.GameTime, 5);
        // A stall of 2 seconds gives a third of a second of game time, but real time keeps all 2.
        Assert.Equal(Math.Max(0, real), clock.RealTime, 5);
        Assert.Equal((float)Math.Max(0, real), clock.UnscaledFrameTime, 5);
    }
}
