/*
 * Drives a car with AiDriver on flat ground and checks lap counting, recovery from being stuck,
 * and speed planning after a change of path. The tests share a fixed step of 0.02 s, so 50 frames
 * make one simulated second. A driver is added to the car's own scene object and given its path
 * with SetPath. Controllable on the vehicle then decides whether it may move, and the tests read
 * progress from the driver's counters as frames go by.
 */
using System.Numerics;
using Offroad.Platform.Tests.Support;
using Offroad.Platform.Vehicles;
using static Offroad.Platform.Tests.Vehicles.VehicleFixture;
using Offroad.Platform.Core;

namespace Offroad.Platform.Tests.Vehicles;

public class AiDriverTests
{
    /// <summary>
    /// A 60 m square whose last point is the car's starting place, so a lap ends where it began.
    /// </summary>
    private static readonly Vector3[] Square =
    {
        new(0, 0, 60), new(60, 0, 60), new(60, 0, 0), new(0, 0, 0),
    };

    [Fact]
    public void An_AI_driver_laps_a_loop_with_its_waypoint_index_going_round_in_order()
    {
        using var t = new TestEngine(0.02f);
        FlatGround(t.Engine);
        var v = Car(t.Engine, Jeep, Vector3.Zero);
        var ai = v.SceneObject.AddComponent<AiDriver>();
        ai.SetPath(Square);
        var seen = new List<int> { ai.CurrentWaypoint };
        // Gives up after 3500 frames, which is 70 simulated seconds, and stops early at two laps.
        // The index is noted only when it changes, so seen holds the order of visits rather than
        // one entry a frame.
        for (int i = 0; i < 50 * 70 && ai.Laps < 2; i++)
        {
            t.Frames(1);
            if (ai.CurrentWaypoint != seen[^1]) seen.Add(ai.CurrentWaypoint);
        }
        Assert.True(ai.Laps >= 2, $"two laps within 70 s; waypoints seen {string.Join(",", seen)}");
        // 4 is the number of points in Square, so 3 must be followed by 0. A skipped or repeated
        // waypoint fails here.
        for (int i = 1; i < seen.Count; i++) Assert.Equal((seen[i - 1] + 1) % 4, seen[i]);
        Assert.True(v.Transform.Up.Y > 0.9f);
        Assert.Equal(0, ai.Recoveries);
    }

    [Fact]
    public void An_AI_driver_waits_for_the_control_flag_and_backs_out_when_stuck()
    {
        using var t = new TestEngine(0.02f);
        FlatGround(t.Engine);
        var v = Car(t.Engine, Jeep, Vector3.Zero);
        v.Controllable = false;
        var ai = v.SceneObject.AddComponent<AiDriver>();
        ai.SetPath(new[] { new Vector3(0, 0, 80), new Vector3(0, 0, 160) }, loop: false);
        // A wall across the way.
        var wall = t.Engine.CreateObject("Wall");
        // The wall's near face is at z 11.5 and it reaches 15 m to either side. The first waypoint
        // at z 80 is behind it, so the index must still be 0 at the end.
        wall.Transform.Position = new Vector3(0, 1.5f, 12);
        wall.AddComponent<Offroad.Platform.Physics.BoxCollider>().Size = new Vector3(30, 3, 1);

        t.Frames(100);
        Assert.True(v.SpeedKmh < 1f, "waiting for the control flag");
        v.Controllable = true;
        t.Frames(50 * 8);
        Assert.True(ai.Recoveries >= 1, "it noticed it was stuck and backed out");
        Assert.Equal(0, ai.CurrentWaypoint);
    }

    // The bends ahead are read once and kept: a new path of as many points must be read afresh, not the old one's.
    [Fact]
    public void A_driver_given_a_new_path_reads_its_bends_as_a_driver_that_had_it_from_the_start()
    {
        var straight = Enumerable.Range(1, 40).Select(k => new Vector3(0, 0, 10f * k)).ToArray();
        var bent = Enumerable.Range(1, 40).Select(k => k <= 2 ? new Vector3(0, 0, 10f * k) : new Vector3(10f * (k - 2), 0, 20f)).ToArray();
        (float Before, float After) Planned(Vector3[] first)
        {
            using var t = new TestEngine(0.02f);
            FlatGround(t.Engine);
            var v = Car(t.Engine, Jeep, Vector3.Zero);
            v.Controllable = false;
            var ai = v.SceneObject.AddComponent<AiDriver>();
            ai.CornerGrip = 4f;
            ai.SetPath(first, loop: false);
            t.Frames(20); // settled on its wheels, standing
            v.Controllable = true;
            t.Frames(1);
            float before = ai.FreeSpeedKmh;
            ai.SetPath(bent, loop: false);
            t.Frames(1);
            return (before, ai.FreeSpeedKmh);
        }
        var fresh = Planned(bent);
        var switched = Planned(straight);
        // Guards the check below: if both paths planned the same speed, equal After values would
        // prove nothing about rereading.
        Assert.True(MathF.Abs(switched.Before - fresh.Before) > 1f, $"the two paths plan alike: {switched.Before:0.0} and {fresh.Before:0.0} km/h");
        Assert.Equal(fresh.After, switched.After);
    }
}
