/*
 * Checks how the follow camera places itself round a car: avoiding walls and hills, choosing a
 * side when reversing, limiting its swing and switching views. Each test starts from a fixture in
 * which car and rig have settled, then disturbs the scene or the car and steps frames. Results are
 * judged by geometry, mostly the distance to the car and the angle round it, so small changes of
 * tuning do not break them.
 */
using System.Numerics;
using Offroad.Platform.Physics;
using Offroad.Platform.Tests.Support;
using Offroad.Platform.Vehicles;
using static Offroad.Platform.Tests.Vehicles.VehicleFixture;
using Offroad.Platform.Core;

namespace Offroad.Platform.Tests.Vehicles;

public class FollowCameraTests
{
    private const float Step = 0.02f;

    /// <summary>
    /// Runs 30 frames, 0.6 s, so that the car is down on its springs and the rig has taken up its
    /// place before a test measures a starting distance or angle. The caller owns the engine and
    /// disposes it.
    /// </summary>
    private static (TestEngine T, VehicleController Car, FollowCamera Rig) Fixture()
    {
        var t = new TestEngine(Step);
        FlatGround(t.Engine);
        var car = Car(t.Engine, Jeep, Vector3.Zero);
        var rig = FollowCamera.CreateRig(t.Engine);
        rig.Target = car.Transform;
        t.Frames(30);
        return (t, car, rig);
    }

    /// <summary>
    /// Heading in degrees on the ground plane: 0 along +Z and 90 along +X. Height is ignored.
    /// </summary>
    private static float Yaw(Vector3 v) => MathF.Atan2(v.X, v.Z) * 180f / MathF.PI;

    /// <summary>Degrees round the car from straight behind it to where the camera is.</summary>
    private static float AngleFromBehind(FollowCamera rig, VehicleController car)
    {
        var toCamera = rig.Transform.Position - car.Transform.Position;
        var behind = -car.Transform.Forward;
        // The remainder brings the difference into -180 to 180 before its sign is dropped, so
        // headings of 170 and -170 count as 20 degrees apart, not 340.
        return MathF.Abs(MathF.IEEERemainder(Yaw(toCamera) - Yaw(behind), 360f));
    }

    [Fact]
    public void A_wall_between_the_car_and_the_camera_pulls_it_in_and_it_backs_out_once_the_wall_is_gone()
    {
        var (t, car, rig) = Fixture();
        using var _ = t;
        // The unobstructed distance is the yardstick for both the pulled-in position and the later
        // return.
        float free = Vector3.Distance(rig.Transform.Position, car.Transform.Position);
        Assert.False(rig.PulledIn);

        // A wall across the road 4 m behind the car, taller than the camera.
        var wall = t.Engine.CreateObject("Wall");
        wall.Transform.Position = new Vector3(0, 3f, -4f);
        var box = wall.AddComponent<BoxCollider>();
        box.Size = new Vector3(12f, 6f, 1f);
        t.Frames(2);
        Assert.True(rig.PulledIn);
        var p = rig.Transform.Position;
        // The wall is 1 m thick and centred on z = -4, so its near face is at -3.5. The camera has
        // to stay more than 0.2 m in front of that, at z above -3.3.
        Assert.True(p.Z > -3.5f + 0.2f, $"in front of the wall's face, at {p}");
        Assert.True(Vector3.Distance(p, car.Transform.Position) < free);

        // A trigger volume is not scenery.
        box.IsTrigger = true;
        // Three seconds are given for easing back out, while the pull-in above had to happen
        // within two frames.
        t.Frames(150);
        Assert.False(rig.PulledIn);
        Assert.Equal(free, Vector3.Distance(rig.Transform.Position, car.Transform.Position), 1);
    }

    [Fact]
    public void It_stays_behind_a_car_rolling_backwards_and_looks_back_only_when_the_driver_reverses()
    {
        var (t, car, rig) = Fixture();
        using var _ = t;
        // Motion alone must not flip the view: the car rolls back at 6 m/s, about 22 km/h, with no
        // reverse input.
        car.Body.Velocity = new Vector3(0, 0, -6f);   // rolling back, nothing pressed
        t.Frames(10);
        Assert.False(rig.LookingBack);
        Assert.True(AngleFromBehind(rig, car) < 5f);
        Assert.True(Vector3.Distance(rig.Transform.Position, car.Transform.Position) > rig.Distance * 0.8f, "it does not crowd the car");

        car.Input = new VehicleInput(-1f, 0f);        // reverse
        // Three seconds cover both the car gathering speed backwards and the camera swinging round
        // to the front.
        t.Frames(150);
        Assert.True(car.ForwardSpeedKmh < -5f);
        Assert.True(rig.LookingBack);
        Assert.True(AngleFromBehind(rig, car) > 160f, $"in front of the car looking back over it, {AngleFromBehind(rig, car):0} degrees round");

        car.Input = default;                          // let go: it stops and the camera goes back behind it
        t.Frames(250);
        Assert.False(rig.LookingBack);
        Assert.True(AngleFromBehind(rig, car) < 10f, $"behind again, {AngleFromBehind(rig, car):0} degrees round");
    }

    [Fact]
    public void A_sudden_spin_turns_the_camera_round_at_a_limited_rate()
    {
        var (t, car, rig) = Fixture();
        using var _ = t;
        float before = Yaw(rig.Transform.Position - car.Transform.Position);
        // Turns the car by 171 degrees in one go while keeping its position, so that any change in
        // the camera's bearing comes from its own swing.
        car.Body.Teleport(car.Transform.Position, Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI * 0.95f));
        t.Frames(10);
        float swung = MathF.Abs(MathF.IEEERemainder(Yaw(rig.Transform.Position - car.Transform.Position) - before, 360f));
        // Ten frames are 0.2 s, and 150 degrees a second allows 30 degrees in that time; 31 leaves
        // a little tolerance. The lower bound shows that the turn has begun.
        Assert.InRange(swung, 5f, 31f); // at most 150 degrees a second
        // At the full rate 171 degrees take about 1.2 s, so three more seconds are ample.
        t.Frames(150);
        Assert.True(AngleFromBehind(rig, car) < 5f, "behind it again in the end");
    }

    [Fact]
    public void The_views_sit_near_far_and_on_the_bonnet_and_a_hill_behind_keeps_the_camera_above_it()
    {
        var (t, car, rig) = Fixture();
        using var _ = t;
        float Distance() => Vector3.Distance(rig.Transform.Position, car.Transform.Position);
        var distances = new Dictionary<CameraView, float>();
        foreach (var view in new[] { CameraView.Near, CameraView.Normal, CameraView.Far })
        {
            rig.View = view;
            // Snap puts the rig at its place for the new view immediately, so the distance can be
            // read without running frames.
            rig.Snap();
            distances[view] = Distance();
        }
        Assert.True(distances[CameraView.Near] < distances[CameraView.Normal] && distances[CameraView.Normal] < distances[CameraView.Far]);
        // The loop ended on Far, so the next view is the bonnet.
        rig.NextView();
        Assert.Equal(CameraView.Bonnet, rig.View);
        t.Frames(1);
        Assert.True(Distance() < 2f);
        Assert.True(Vector3.Dot(rig.Transform.Forward, car.Transform.Forward) > 0.95f, "looking ahead over the bonnet");

        // A bank rising behind the car: the camera rides over it rather than into it.
        rig.View = CameraView.Far;
        var hill = t.Engine.CreateObject("Hill");
        hill.Transform.Position = new Vector3(0, 0, -14f);
        // Tilting the block by about 29 degrees leans its near face away from the car, rising from
        // about z = -6 at the ground to about z = -10 at the top.
        hill.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -0.5f);
        hill.AddComponent<BoxCollider>().Size = new Vector3(30f, 8f, 14f);
        t.Frames(100);
        var p = rig.Transform.Position;
        // The ray starts 30 m above the camera and reaches 30 m below it, so if the camera were
        // buried, the surface over its head would be found and the height check would fail.
        Assert.True(PhysicsWorld.Of(t.Engine).Raycast(p + new Vector3(0, 30, 0), -Vector3.UnitY, 60f, out var ground));
        Assert.True(p.Y > ground.Point.Y + 0.4f, $"camera at {p}, ground under it at {ground.Point.Y:0.00}");
    }
}
