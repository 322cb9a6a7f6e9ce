/*
 * Checks the small scene components one at a time: thrown debris, a waypoint patrol, a wheel that
 * copies another, and a timed hide or destroy. Each test makes its own PropEngine, builds bare
 * objects, sets the component's fields and then steps frames or seconds before looking at the
 * result. Nothing is shared between tests, so each can leave its objects moved or destroyed.
 */
using System.Numerics;
using Offroad.Game.Story;
using Offroad.Platform.Physics;
using Offroad.Platform.Scenes;

namespace Offroad.Game.Tests.Story;

public class ScenePropTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void Debris_is_thrown_by_a_whole_number_impulse_of_at_most_24_and_is_gone_two_seconds_later(int seed)
    {
        using var p = new PropEngine(seed);
        var debris = p.Engine.CreateObject("Debris");
        var body = debris.AddComponent<Body>();
        // A mass other than 1 keeps impulse and velocity apart: an impulse of 24 gives a speed of
        // 12.
        body.Mass = 2f;
        // With gravity off, the velocity read after the first frame comes from the throw alone.
        body.UseGravity = false;
        debris.AddComponent<BoxCollider>();
        var d = debris.AddComponent<DestroyTrcuk>();
        p.Frames(1);
        Assert.Same(body, d.rb);
        Assert.InRange(d.forceAmount, 15f, 24f);
        // Equal to its own floor means a whole number, so with the range above the force is one of
        // 15 to 24.
        Assert.Equal(MathF.Floor(d.forceAmount), d.forceAmount);
        Assert.InRange(d.randomDirection.Length(), 0f, 1f);
        // Velocity times mass recovers the impulse, which must match force times direction; as the
        // direction is at most 1 long, the impulse can't exceed 24 beyond rounding.
        var impulse = body.Velocity * body.Mass;
        Assert.InRange(impulse.Length(), 0f, 24.0001f);
        Assert.True(Vector3.Distance(impulse, d.forceAmount * d.randomDirection) < 1e-3f, $"impulse {impulse}");

        // With the first frame this makes 1.92 s, just short of the two seconds; the next 0.2 s
        // goes past them.
        p.Seconds(1.9);
        Assert.False(debris.IsDestroyed);
        p.Seconds(0.2);
        Assert.True(debris.IsDestroyed);
    }

    [Fact]
    public void Debris_without_a_body_is_only_destroyed()
    {
        using var p = new PropEngine();
        var debris = p.Engine.CreateObject("Debris");
        var d = debris.AddComponent<DestroyTrcuk>();
        p.Frames(1);
        Assert.Null(d.rb);
        // Called by hand with rb null: it must return without throwing, and the timed destruction
        // must still happen.
        d.ApplyForce(); // nothing to push
        p.Seconds(2.05);
        Assert.True(debris.IsDestroyed);
    }

    /// <summary>
    /// Spaces the waypoints evenly on a circle of radius 6 around the origin, starting at +Z. Six
    /// of them stand 60 degrees apart, so neighbours are also 6 apart.
    /// </summary>
    private static (SceneObject Walker, WayPoinySystem Patrol) Patrol(PropEngine p, int count)
    {
        var points = new Transform?[count];
        for (int i = 0; i < count; i++)
        {
            var wp = p.Engine.CreateObject($"waypoints[{i}]");
            float a = i * MathF.Tau / count;
            wp.Transform.Position = new Vector3(MathF.Sin(a) * 6f, 0, MathF.Cos(a) * 6f);
            points[i] = wp.Transform;
        }
        var walker = p.Engine.CreateObject("Boat");
        var patrol = walker.AddComponent<WayPoinySystem>();
        patrol.waypoints = points;
        return (walker, patrol);
    }

    [Fact]
    public void A_patrol_of_six_waypoints_circles_the_first_four_and_never_visits_the_fifth_or_sixth()
    {
        using var p = new PropEngine();
        var (walker, patrol) = Patrol(p, 6);
        Assert.Equal(5f, patrol.moveSpeed);
        Assert.Equal(5f, patrol.rotationSpeed);
        // Holds the starting index and then each change of it, so a long stretch towards one
        // waypoint counts once.
        var visited = new List<int> { patrol.currentWaypoint };
        float nearestToFifth = float.MaxValue;
        // 30 s at speed 5 covers about 150, and a lap of the first four is 6 + 6 + 6 and then 12
        // straight across, 30 in all, so there is time for more than 12 entries.
        for (int i = 0; i < 50 * 30; i++)
        {
            p.Frames(1);
            if (patrol.currentWaypoint != visited[^1]) visited.Add(patrol.currentWaypoint);
            nearestToFifth = MathF.Min(nearestToFifth, Vector3.Distance(walker.Transform.Position, patrol.waypoints[4]!.Position));
        }
        Assert.True(visited.Count > 12, $"several rounds, saw {string.Join(",", visited)}");
        // The sequence must be 0, 1, 2, 3, 0 and so on, with no index skipped or repeated.
        for (int i = 0; i < visited.Count; i++) Assert.Equal(i % 4, visited[i]);
        Assert.True(nearestToFifth > 1f, $"never near the fifth waypoint, came within {nearestToFifth}");
        // It faces where it goes.
        var towards = Vector3.Normalize(patrol.waypoints[patrol.currentWaypoint]!.Position - walker.Transform.Position);
        Assert.True(Vector3.Dot(walker.Transform.Forward, towards) > 0.9f);
    }

    [Theory]
    [InlineData(3, 0.02f)]
    [InlineData(2, 0.1f)]
    [InlineData(1, 0.1f)]
    public void With_fewer_than_four_waypoints_it_stops_at_the_last_even_with_long_frames(int count, float frame)
    {
        using var p = new PropEngine(frame: frame);
        var (walker, patrol) = Patrol(p, count);
        p.Seconds(20);
        // The index ends one past the last waypoint, so it can't be used to look up a target after
        // the stop.
        Assert.Equal(count, patrol.currentWaypoint);
        // At speed 5 a 0.1 s frame moves 0.5, so ending within 0.1 shows that a long step doesn't
        // carry it past the point.
        Assert.True(Vector3.Distance(walker.Transform.Position, patrol.waypoints[count - 1]!.Position) < 0.1f);
        var still = walker.Transform.Position;
        p.Seconds(1);
        Assert.Equal(still, walker.Transform.Position);
    }

    [Fact]
    public void A_dummy_wheel_takes_the_world_rotation_of_the_wheel_it_copies()
    {
        using var p = new PropEngine();
        var car = p.Engine.CreateObject("Car");
        // Turning the car makes the wheel's world rotation differ from its local one, so copying
        // only the local rotation would fail.
        car.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.7f);
        var driven = p.Engine.CreateObject("Wheel", car);
        var dummy = p.Engine.CreateObject("DummyWheel");
        var copy = dummy.AddComponent<wheelmovment>();
        copy.wheel1 = dummy;
        copy.wheel2 = driven;
        driven.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 1.1f);
        p.Frames(1);
        var a = dummy.Transform.Rotation;
        var b = driven.Transform.Rotation;
        // The absolute value is needed because q and -q are the same rotation.
        Assert.True(MathF.Abs(Quaternion.Dot(a, b)) > 0.99999f, $"{a} against {b}");
    }

    [Theory]
    [InlineData(true, false, false, false)]
    [InlineData(false, true, false, true)]
    [InlineData(false, false, true, false)]
    [InlineData(true, true, false, false)]
    public void AutoHide_hides_or_destroys_after_its_duration_or_does_nothing(bool hide, bool destroy, bool activeAfter, bool destroyedAfter)
    {
        using var p = new PropEngine();
        // Created inactive so that the fields are set before the object is switched on and its
        // count begins.
        var notice = p.Engine.CreateObject("Notice", active: false);
        var auto = notice.AddComponent<AutoHide>();
        auto.Hide = hide;
        auto.destroy = destroy;
        auto.duration = 1.5f;
        notice.SetActive(true); // switched on as the scene would: the count starts now
        p.Seconds(1.4);
        Assert.True(notice.ActiveSelf);
        p.Seconds(0.2);
        // Checked at 1.6 s, past the 1.5 s duration. With both flags set the object is hidden and
        // not destroyed, so hiding takes precedence.
        Assert.Equal(activeAfter, notice.ActiveSelf && !notice.IsDestroyed);
        Assert.Equal(destroyedAfter, notice.IsDestroyed);
        Assert.False(auto.IsInvoking(nameof(AutoHide.Call)));
        if (!hide) return;
        // Shown again, it hides itself again.
        notice.SetActive(true);
        p.Seconds(1.6);
        Assert.False(notice.ActiveSelf);
    }
}
