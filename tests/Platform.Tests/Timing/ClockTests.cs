/*
 * Checks how the clock splits real time from scaled game time, and how the headless host turns
 * seconds into frames. Tests change TimeScale between runs of frames and compare the totals with
 * hand-worked sums.
 */
using Offroad.Platform.Core;
using Offroad.Platform.Hosting;
using Offroad.Platform.Tests.Support;

namespace Offroad.Platform.Tests.Timing;

public class ClockTests
{
    [Fact]
    public void The_headless_host_moves_real_time_by_its_step_and_game_time_by_the_scaled_step()
    {
        using var t = new TestEngine(0.05f);
        var clock = t.Engine.Clock;
        t.Frames(4);
        Assert.Equal(0.2, clock.RealTime, 6);
        Assert.Equal(0.2, clock.Time, 6);
        clock.TimeScale = 0f;
        t.Frames(4);
        Assert.Equal(0.4, clock.RealTime, 6);
        // Game time stays at 0.2 while four paused frames of 0.05 s take real time to 0.4.
        Assert.Equal(0.2, clock.Time, 6);
        Assert.Equal(0f, clock.DeltaTime);
        Assert.Equal(0.05f, clock.UnscaledDeltaTime);
        clock.TimeScale = 0.5f;
        t.Frames(2);
        // Two frames at half speed add 2 * 0.05 * 0.5 = 0.05 to the 0.2 from before the pause.
        Assert.Equal(0.25, clock.Time, 6);
        Assert.Equal(0.025f, clock.DeltaTime, 6);
        // Paused frames count too: 4 + 4 + 2.
        Assert.Equal(10, clock.FrameCount);
    }

    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(float.NaN, 0f)]
    [InlineData(float.PositiveInfinity, 0f)]
    [InlineData(2f, 2f)]
    public void Time_scale_takes_bad_values_as_paused(float set, float read)
    {
        using var t = new TestEngine();
        t.Engine.Clock.TimeScale = set;
        Assert.Equal(read, t.Engine.Clock.TimeScale);
    }

    [Theory]
    [InlineData(1.0, 60)]
    [InlineData(0.5, 30)]
    [InlineData(0.01, 1)]   // rounded up to a whole frame
    [InlineData(0.0, 0)]
    public void Running_for_seconds_runs_whole_frames_rounded_up(double seconds, int frames)
    {
        using var t = new TestEngine();
        long before = t.Engine.Clock.FrameCount;
        t.Host.RunSeconds(seconds);
        // With steps of 1/60 s, 0.01 s is 0.6 of a frame and so runs 1, while zero seconds runs
        // none.
        Assert.Equal(frames, t.Engine.Clock.FrameCount - before);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-0.1f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void A_headless_frame_step_must_be_a_positive_number_of_seconds(float step)
    {
        using var t = new TestEngine();
        Assert.Throws<ArgumentOutOfRangeException>(() => new HeadlessHost(t.Engine, step));
    }
}
