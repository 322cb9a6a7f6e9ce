using System.Numerics;
using Offroad.Game.Replays;

namespace Offroad.Game.Tests.Replays;

/// <summary>The viewer's cameras cut by themselves and hold a choice by hand; the wheels roll the way the car went.</summary>
public class ReplayCameraTests
{
    [Fact]
    public void The_cameras_cut_on_a_rhythm_and_at_the_trackside_pass()
    {
        var d = new ReplayDirector();
        // (seconds watched, trackside camera ahead, its metres from the car, camera expected after)
        var steps = new (float Seconds, int Ahead, float Metres, ReplayCamera View)[]
        {
            (4.9f, 0, 40f, ReplayCamera.Chase),
            (0.2f, 0, 40f, ReplayCamera.Trackside),   // 5 s behind the car, then the camera it is driving at
            (3.0f, 0, 10f, ReplayCamera.Trackside),
            (0.1f, 1, 110f, ReplayCamera.Orbit),      // the car went past it
            (4.1f, 1, 80f, ReplayCamera.Chase),
            (5.1f, 1, 130f, ReplayCamera.Chase),      // the next trackside camera is too far to see the car yet
            (3.0f, 1, 120f, ReplayCamera.Orbit),      // and stays so: round it
            (4.1f, 1, 60f, ReplayCamera.Chase),
            (5.1f, 1, 60f, ReplayCamera.Trackside),
            (0.5f, 2, 50f, ReplayCamera.Trackside),   // passed at once: the next camera along instead
            (8.1f, 2, 30f, ReplayCamera.Orbit),       // held long enough
            (0f, 2, 30f, ReplayCamera.Orbit),         // paused: no cut
        };
        foreach (var (seconds, ahead, metres, view) in steps)
        {
            d.Advance(seconds, ahead, metres);
            Assert.Equal(view, d.View);
        }

        // C: chase, trackside, orbit by hand, each held whatever the run does, then back to the automatic cuts.
        foreach (var view in new[] { ReplayCamera.Chase, ReplayCamera.Trackside, ReplayCamera.Orbit })
        {
            d.Cycle();
            d.Advance(30f, 3, 5f);
            Assert.True(d.Manual);
            Assert.Equal(view, d.View);
        }
        d.Cycle();
        Assert.False(d.Manual);
        d.Advance(4.1f, 3, 5f);
        Assert.Equal(ReplayCamera.Chase, d.View);
    }

    [Theory]
    // spin at the two samples (degrees), speed (km/h), forward or back, halfway spin expected: past the wrap both
    // ways, rolling slowly, and a fast wheel that turns more than half a round between samples (a plain blend of the
    // wrapped angles turns it the wrong way), forward and backing up.
    [InlineData(350f, 10f, 10f, 1f, 0f)]
    [InlineData(10f, 350f, 10f, -1f, 0f)]
    [InlineData(100f, 104f, 2f, 1f, 102f)]
    [InlineData(0f, 200f, 90f, 1f, 100f)]
    [InlineData(0f, 200f, 90f, -1f, 280f)]
    [InlineData(200f, 0f, 90f, -1f, 100f)]
    public void Played_back_wheels_roll_the_way_the_car_went(float from, float to, float kmh, float way, float halfway)
    {
        var run = new RunRecord();
        for (int i = 0; i < 2; i++)
            run.Player.Add(new PlayerSample
            {
                Pose = CarPose.Of(new Vector3(0f, 0f, i * way), Quaternion.Identity), SpinDegrees = (Half)(i == 0 ? from : to),
                SteerDegrees = (Half)(i * 20f), SpeedKmh = (Half)kmh,
            });
        // 0.04 s a sample; a wheel of 0.36 m at 90 km/h turns ~160 degrees in it.
        var (steer, at) = run.WheelsAt(run.SampleSeconds(1) / 2f, 0.36f);
        Assert.Equal(10f, steer, 0.1f);
        float wrapped = ((at % 360f) + 360f) % 360f;
        Assert.True(MathF.Abs(wrapped - halfway) < 1f || MathF.Abs(wrapped - halfway) > 359f, $"halfway at {wrapped}, expected {halfway}");
    }
}
