using System.Numerics;
using Offroad.Game.Guidance;

namespace Offroad.Game.Tests.Guidance;

public class TurnCueTests
{
    /// <summary>North 300 m, then a corner of TURNDEGREES (positive right) at 300 m, then on 200 m: points every 10 m.</summary>
    private static RouteLine Corner(float turnDegrees)
    {
        var pts = Enumerable.Range(0, 31).Select(i => new Vector3(0, 0, i * 10f)).ToList();
        float h = turnDegrees * MathF.PI / 180f;
        // Heading north is +Z; to the right of it is +X.
        var dir = new Vector3(MathF.Sin(h), 0, MathF.Cos(h));
        for (int i = 1; i <= 20; i++) pts.Add(pts[30] + dir * (i * 10f));
        return new RouteLine(pts);
    }

    private static int Cue(RouteLine line, float along, float kmh, bool shown = false)
    {
        float speed = kmh / 3.6f;
        var bend = TurnCue.Worst(line, along, TurnCue.BrakingReach(speed, 0f) + TurnCue.Chord, speed, TurnCue.Give(shown));
        // Facing along the route with the arrow dead ahead, far enough to be no turn of its own.
        return TurnCue.Judge(speed, bend, 28f, 0f, shown);
    }

    [Theory]
    [InlineData(90f, 90f, 230f, 1)]   // a right angle 70 m ahead at 90 km/h: in time to brake
    [InlineData(-90f, 90f, 230f, -1)] // the same to the left
    [InlineData(90f, 90f, 150f, 0)]   // 150 m off at 90 km/h: too early to say
    [InlineData(90f, 25f, 280f, 0)]   // at 25 km/h a right angle is taken as it comes
    [InlineData(45f, 100f, 240f, 1)]  // half a right angle at 100 km/h
    [InlineData(8f, 90f, 260f, 0)]    // a slight kink is no turn to slow for
    [InlineData(90f, 90f, 320f, 0)]   // past the corner
    public void A_bend_ahead_calls_for_slowing_once_it_is_within_braking_reach_and_too_sharp_for_the_speed(float turn, float kmh, float along, int side)
    {
        Assert.Equal(side, Cue(Corner(turn), along, kmh));
    }

    [Fact]
    public void A_smooth_wide_bend_is_taken_at_speed_and_a_tight_one_is_not()
    {
        // Arcs of 90 degrees after 100 m straight, 4 m between points.
        RouteLine Arc(float radius)
        {
            var pts = Enumerable.Range(0, 26).Select(i => new Vector3(0, 0, i * 4f)).ToList();
            int n = (int)(radius * MathF.PI / 2f / 4f);
            for (int i = 1; i <= n; i++)
            {
                float a = i / (float)n * MathF.PI / 2f;
                pts.Add(new Vector3(radius - radius * MathF.Cos(a), 0, 100f + radius * MathF.Sin(a)));
            }
            return new RouteLine(pts);
        }
        Assert.Equal(0, Cue(Arc(200f), 60f, 90f));
        Assert.Equal(1, Cue(Arc(30f), 60f, 90f));
        // A race's open bend: more than the keys hold at 105 km/h.
        Assert.Equal(1, Cue(Arc(80f), 60f, 105f));
        // The tight one is fine at the speed it can be taken at.
        Assert.Equal(0, Cue(Arc(30f), 60f, 3.6f * TurnCue.SafeSpeed(30f)));
    }

    [Fact]
    public void Once_shown_the_cue_stays_until_the_car_is_near_the_safe_speed()
    {
        var line = Corner(90f);
        float safe = TurnCue.SafeSpeed(TurnCue.Chord / (MathF.PI / 2f)) * 3.6f;
        Assert.Equal(1, Cue(line, 230f, 90f));
        // Braked to just over the safe speed, close in: not new, but kept once up.
        float slower = safe + TurnCue.Margin * 0.75f * 3.6f;
        Assert.Equal(0, Cue(line, 285f, slower));
        Assert.Equal(1, Cue(line, 285f, slower, shown: true));
        Assert.Equal(0, Cue(line, 285f, safe, shown: true));
    }

    [Theory]
    [InlineData(28f, 90f, 60f, 1)]    // the way 90 degrees right and near: the car would circle it at 60 km/h
    [InlineData(28f, -90f, 60f, -1)]
    [InlineData(28f, 90f, 20f, 0)]    // slow enough to make it
    [InlineData(28f, 20f, 100f, 0)]   // near enough ahead: steering is all it takes
    [InlineData(30f, -150f, 40f, -1)] // behind on the left: turn round slowly
    [InlineData(200f, 60f, 60f, 0)]   // far off: room to swing round
    public void An_arrow_too_far_round_for_the_speed_calls_for_slowing_toward_its_side(float distance, float degrees, float kmh, int side)
    {
        Assert.Equal(side, TurnCue.Judge(kmh / 3.6f, null, distance, degrees * MathF.PI / 180f, shown: false));
    }

    [Fact]
    public void A_car_facing_across_the_route_is_told_the_arrows_side_not_the_bends()
    {
        var line = Corner(90f);
        float speed = 60f / 3.6f;
        var bend = TurnCue.Worst(line, 265f, 100f, speed);
        Assert.NotNull(bend);
        Assert.True(bend!.Value.Turn > 0f, "the route bends right");
        // The arrow 50 degrees left, the target far: the bend is what calls for the cue, the arrow says which way.
        Assert.Equal(-1, TurnCue.Judge(speed, bend, 200f, -50f * MathF.PI / 180f, shown: false));
        // Facing away from the route: its bend says nothing.
        Assert.Equal(0, TurnCue.Judge(speed, bend, 200f, 2.2f, shown: false));
    }
}
