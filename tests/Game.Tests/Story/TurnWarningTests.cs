/*
 * Checks the slow-down cue on level 1 by finding the first sharp turn on the guide's line, then
 * placing the vehicle 70 m before it, first at speed and then standing. The turn is searched for
 * rather than written down, so the test follows the route if it changes.
 */
using System.Numerics;
using Offroad.Game.Guidance;

namespace Offroad.Game.Tests.Story;

public class TurnWarningTests
{
    [Fact]
    public void Level_ones_turn_off_the_road_is_called_for_at_speed_before_it_and_not_while_crawling()
    {
        using var s = new StoryLevel(1);
        var guide = s.Game.Engine.FindComponent<RouteGuide>()!;
        var warning = s.Game.Engine.FindComponent<TurnWarning>()!;
        var cue = s.Controls.FindDescendant("TurnWarning")!;
        s.Game.Frames(2);
        var line = guide.Line!;
        // The route's first sharp turn: where it leaves the road across the field.
        float turnOff = 0f;
        // Steps along the line every 2 m from 20 m on and stops at the first sharp turn, to either
        // side. If there is none, turnOff stays 0 and the next assertion fails.
        for (float a = 20f; a < line.Length; a += 2f)
            if (MathF.Abs(TurnCue.TurnAt(line, a)) > 1f) { turnOff = a; break; }
        Assert.True(turnOff > 0f, "the route turns off somewhere");
        Assert.False(cue.ActiveSelf, "nothing to slow for at the start");

        // 70 m before it, along the road at 90 km/h.
        var p = line.PointAt(turnOff - 70f);
        var d = line.PointAt(turnOff - 68f) - line.PointAt(turnOff - 72f);
        // Yaw that turns +Z onto the road's direction, taken across 4 m around the spot: a road
        // along +X gives Atan2(1, 0), 90 degrees.
        var heading = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(d.X, d.Z));
        s.Teleport(p + new Vector3(0, 1.2f, 0), heading);
        s.Game.Frames(1);
        // 25 m/s is 90 km/h.
        s.Body.Velocity = Vector3.Transform(Vector3.UnitZ, heading) * 25f;
        s.Game.Frames(3);
        Assert.True(cue.ActiveInHierarchy, $"SLOW DOWN shown at {s.Cars.GetComponent<Offroad.Platform.Vehicles.VehicleController>()!.SpeedKmh:0} km/h, 70 m before the turn");
        Assert.Equal(MathF.Sign(TurnCue.TurnAt(line, turnOff)), warning.Side);

        // Standing there: no call to slow, once the cue's least time is up.
        s.Teleport(p + new Vector3(0, 1.2f, 0), heading);
        s.Seconds(TurnWarning.MinSeconds + 0.2);
        Assert.False(cue.ActiveSelf, "no cue for a standing car");
        Assert.Equal(0, warning.Side);
    }
}
