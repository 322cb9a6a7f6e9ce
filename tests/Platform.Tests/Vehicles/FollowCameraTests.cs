/*
 * Checks where the follow camera settles round a car, how fast it gets there, and what it does
 * about walls, foliage, slopes, spins and shakes. Fixture gives a jeep on flat ground and a rig
 * that has had 0.6 s to settle behind it. Tests then add obstacles or set the car's body and input
 * directly, run frames of 0.02 s, and measure distance and angle from the car. The car starts at
 * the origin facing +Z, so behind it means negative Z. The engine belongs to the caller, who must
 * dispose it.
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
    /// The 30 frames let the car and camera come to rest, so a distance measured straight
    /// afterwards can serve as the unobstructed one.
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
        // The remainder takes the short way round. Headings of 175 and -175 differ by 350, which
        // becomes -10 and so 10 degrees; the result lies between 0 and 180.
        return MathF.Abs(MathF.IEEERemainder(Yaw(toCamera) - Yaw(behind), 360f));
    }

    [Fact]
    public void A_wall_between_the_car_and_the_camera_pulls_it_in_and_it_backs_out_once_the_wall_is_gone()
    {
        var (t, car, rig) = Fixture();
        using var _ = t;
        float free = Vector3.Distance(rig.Transform.Position, car.Transform.Position);
        Assert.False(rig.PulledIn);

        // A wall across the road 6 m behind the car, taller than the camera.
        var wall = t.Engine.CreateObject("Wall");
        wall.Transform.Position = new Vector3(0, 3f, -6f);
        var box = wall.AddComponent<BoxCollider>();
        box.Size = new Vector3(12f, 6f, 1f);
        t.Frames(2);
        Assert.True(rig.PulledIn);
        var p = rig.Transform.Position;
        // The wall is 1 m thick with its middle at z -6, so its face toward the car is at -5.5.
        // The camera has to keep at least 0.2 m clear of that face.
        Assert.True(p.Z > -5.5f + 0.2f, $"in front of the wall's face, at {p}");
        Assert.False(rig.CuttingAway);
        Assert.True(Vector3.Distance(p, car.Transform.Position) < free);

        // A trigger volume is not scenery.
        box.IsTrigger = true;
        // Three seconds to back out, since the return is gradual. The distance must then match the
        // free one to one decimal.
        t.Frames(150);
        Assert.False(rig.PulledIn);
        Assert.Equal(free, Vector3.Distance(rig.Transform.Position, car.Transform.Position), 1);
    }

    [Fact]
    public void It_stays_behind_a_car_rolling_backwards_and_looks_back_only_when_the_driver_reverses()
    {
        var (t, car, rig) = Fixture();
        using var _ = t;
        // Velocity is set on the body while the input stays empty. Movement alone must not turn
        // the camera; it takes the driver's reverse input as well.
        car.Body.Velocity = new Vector3(0, 0, -6f);   // rolling back, nothing pressed
        t.Frames(10);
        Assert.False(rig.LookingBack);
        Assert.True(AngleFromBehind(rig, car) < 5f);
        Assert.True(Vector3.Distance(rig.Transform.Position, car.Transform.Position) > rig.Distance * 0.8f, "it does not crowd the car");

        car.Input = new VehicleInput(-1f, 0f);        // reverse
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
    public void After_a_spin_the_camera_is_behind_the_car_again_within_a_second_without_jumping_round()
    {
        var (t, car, rig) = Fixture();
        using var _ = t;
        // A turn and a half at 540 degrees a second, the car ending up facing back the way it came.
        var at = car.Transform.Position;
        float most = 0f;
        var last = rig.Transform.Position - car.Transform.Position;
        for (int f = 1; f <= 50; f++)
        {
            // Three pi radians a second is 540 degrees, or 10.8 degrees a frame. The car is put
            // back at the same spot each time, so a change in the camera's bearing comes from its
            // own swing.
            car.Body.Teleport(at, Quaternion.CreateFromAxisAngle(Vector3.UnitY, f * Step * 3f * MathF.PI));
            t.Frames(1);
            var now = rig.Transform.Position - car.Transform.Position;
            most = MathF.Max(most, MathF.Abs(MathF.IEEERemainder(Yaw(now) - Yaw(last), 360f)));
            last = now;
        }
        // 360 degrees a second is 7.2 a frame, plus half a degree of tolerance. The car turns
        // faster than that, so the camera has to fall behind, which the next check relies on.
        Assert.True(most <= 360f * Step + 0.5f, $"at most 360 degrees a second round the car, found {most / Step:0} a second");
        Assert.True(AngleFromBehind(rig, car) > 30f, "still swinging round when the spin stops");
        t.Frames(50);
        Assert.True(AngleFromBehind(rig, car) < 10f, $"behind the car a second after the spin, {AngleFromBehind(rig, car):0} degrees round");
    }

    [Fact]
    public void A_car_sliding_backwards_out_of_a_spin_with_the_brake_held_is_not_looked_back_at_until_it_reverses_for_half_a_second()
    {
        var (t, car, rig) = Fixture();
        using var _ = t;
        // Still spinning as it slides: not reversing, however long.
        car.Input = new VehicleInput(-1f, 0f);
        for (int f = 0; f < 30; f++)
        {
            // Both velocities are set again before every frame, because the held brake and the
            // ground would otherwise slow the slide and the spin. The 30 frames last 0.6 s, longer
            // than the half second that reversing needs, so it must be the spinning that holds the
            // camera back.
            car.Body.Velocity = -car.Transform.Forward * 8f;
            car.Body.AngularVelocity = new Vector3(0, 3f, 0);
            t.Frames(1);
            Assert.False(rig.LookingBack);
        }
        // The spin over, still going backwards with the brake held: a moment before it counts as reversing.
        car.Body.AngularVelocity = Vector3.Zero;
        // Only 0.2 s after the spin ends, which is too soon. The 100 frames below bring it to 2.2
        // s, well past the half second.
        t.Frames(10);
        Assert.True(car.ForwardSpeedKmh < -3f);
        Assert.False(rig.LookingBack);
        t.Frames(100);
        Assert.True(car.ForwardSpeedKmh < -3f);
        Assert.True(rig.LookingBack, "reversing on purpose now");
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
            // Snap puts the camera in its place for the new view at once, so the distance can be
            // read without running frames.
            rig.Snap();
            distances[view] = Distance();
        }
        Assert.True(distances[CameraView.Near] < distances[CameraView.Normal] && distances[CameraView.Normal] < distances[CameraView.Far]);
        // The loop ended on Far, so this step also checks that Bonnet comes after it.
        rig.NextView();
        Assert.Equal(CameraView.Bonnet, rig.View);
        t.Frames(1);
        Assert.True(Distance() < 2f);
        Assert.True(Vector3.Dot(rig.Transform.Forward, car.Transform.Forward) > 0.95f, "looking ahead over the bonnet");

        // A bank rising behind the car: the camera rides over it rather than into it.
        rig.View = CameraView.Far;
        var hill = t.Engine.CreateObject("Hill");
        hill.Transform.Position = new Vector3(0, 0, -14f);
        hill.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -0.5f);
        hill.AddComponent<BoxCollider>().Size = new Vector3(30f, 8f, 14f);
        t.Frames(100);
        var p = rig.Transform.Position;
        // Casts down from 30 m above the camera to find the surface under it. Starting high keeps
        // the start of the ray out of the hill, even if the camera had sunk into it.
        Assert.True(PhysicsWorld.Of(t.Engine).Raycast(p + new Vector3(0, 30, 0), -Vector3.UnitY, 60f, out var ground));
        Assert.True(p.Y > ground.Point.Y + 0.4f, $"camera at {p}, ground under it at {ground.Point.Y:0.00}");
    }

    /// <summary>
    /// Adds a solid box and returns its collider, so that a test can destroy the object later.
    /// </summary>
    private static BoxCollider Wall(TestEngine t, Vector3 center, Vector3 size)
    {
        var wall = t.Engine.CreateObject("Wall");
        wall.Transform.Position = center;
        var box = wall.AddComponent<BoxCollider>();
        box.Size = size;
        return box;
    }

    [Fact]
    public void A_wall_nearer_behind_the_car_than_its_length_sends_the_camera_round_it_and_back_once_it_is_gone()
    {
        var (t, car, rig) = Fixture();
        using var _ = t;
        // The near face is at z -2.5, closer than a car's length, so pulling straight in would
        // crowd the car. At 30 m high the wall can't be seen over, which leaves going round to the
        // side.
        var wall = Wall(t, new Vector3(0, 15f, -3f), new Vector3(40f, 30f, 1f));
        t.Frames(60);
        float d = Vector3.Distance(rig.Transform.Position, car.Transform.Position);
        // The camera must never come closer than the car is long, less 5 cm of tolerance.
        Assert.True(d >= Jeep.ChassisSize.Z - 0.05f, $"{d:0.00} m from the car");
        Assert.True(rig.Transform.Position.Z > -2.5f, $"on the car's side of the wall, at {rig.Transform.Position}");
        Assert.False(rig.CuttingAway, "it sees the car past the wall's end");
        Assert.True(AngleFromBehind(rig, car) > 20f, $"{AngleFromBehind(rig, car):0} degrees round");

        t.Engine.Destroy(wall.SceneObject);
        t.Frames(150);
        Assert.True(AngleFromBehind(rig, car) < 5f, $"behind again, {AngleFromBehind(rig, car):0} degrees round");
        Assert.False(rig.PulledIn);
    }

    [Fact]
    public void Backed_into_a_shed_the_camera_stays_a_cars_length_away_and_cuts_away_the_wall()
    {
        var (t, car, rig) = Fixture();
        using var _ = t;
        var cam = rig.Camera!;
        // Kept so that the end of the test can check that the near plane goes back to exactly this
        // value.
        float baseNear = cam.Near;
        // Its back wall 2.5 m behind the car, nearer than the car is long; walls at its sides and a roof.
        var walls = new[]
        {
            Wall(t, new Vector3(0, 3f, -3f), new Vector3(12f, 6f, 1f)),
            Wall(t, new Vector3(-2.5f, 3f, 3f), new Vector3(1f, 6f, 12f)),
            Wall(t, new Vector3(2.5f, 3f, 3f), new Vector3(1f, 6f, 12f)),
            Wall(t, new Vector3(0, 5f, 3f), new Vector3(6f, 0.5f, 12f)),
        };
        // The side walls leave the camera no way round, so in these three views it has to stay
        // behind the back wall and see through it.
        foreach (var view in new[] { CameraView.Near, CameraView.Normal, CameraView.Far })
        {
            rig.View = view;
            t.Frames(30);
            float d = Vector3.Distance(rig.Transform.Position, car.Transform.Position);
            Assert.True(d >= Jeep.ChassisSize.Z - 0.05f, $"{view}: {d:0.00} m from the car, shorter than its {Jeep.ChassisSize.Z} m");
            Assert.True(rig.CuttingAway, $"{view}: the wall is cut away");
            // The near plane passes the back wall's face toward the car and stops short of the car.
            float wallFace = -2.5f - rig.Transform.Position.Z;
            Assert.True(cam.Near > wallFace && cam.Near < d - Jeep.ChassisSize.Z / 2f, $"{view}: near plane at {cam.Near:0.00} m, the wall's face {wallFace:0.00} m ahead, the car {d:0.00} m");
        }
        foreach (var w in walls) t.Engine.Destroy(w.SceneObject);
        t.Frames(150);
        Assert.False(rig.CuttingAway);
        Assert.Equal(baseNear, cam.Near);
    }

    [Fact]
    public void A_tree_canopy_between_the_car_and_the_camera_pulls_it_in_though_only_the_trunk_is_solid()
    {
        var (t, car, rig) = Fixture();
        using var _ = t;
        float free = Vector3.Distance(rig.Transform.Position, car.Transform.Position);
        // A pine 5.5 m behind and 1.2 m to the side: its trunk clear of the view, its foliage across it.
        var tree = t.Engine.CreateObject("Tree");
        tree.Transform.Position = new Vector3(1.2f, 1.75f, -5.5f);
        var trunk = tree.AddComponent<CapsuleCollider>();
        trunk.Radius = 0.4f;
        trunk.Height = 3.5f;
        // Tried with the trunk alone first, so that the pull-in below can only be due to the
        // foliage. The trunk's nearest side is at x 1.2 - 0.4 = 0.8, beside the line from car to
        // camera.
        t.Frames(5);
        Assert.False(rig.PulledIn, "the trunk alone does not hide the car");

        var canopies = t.Engine.CreateObject("Canopies").AddComponent<SightBlockers>();
        canopies.AddCone(new Vector3(1.2f, 1.5f, -5.5f), 1.9f, 6f);
        t.Frames(2);
        Assert.True(rig.PulledIn);
        var p = rig.Transform.Position;
        float d = Vector3.Distance(p, car.Transform.Position);
        Assert.True(d < free - 1f && d >= Jeep.ChassisSize.Z - 0.05f, $"pulled in to {d:0.00} m from {free:0.00}");
        var look = car.Transform.Position;
        // Asks the canopies themselves, since foliage has no collider for a physics ray to hit.
        // The ray runs from the car to the camera and must meet nothing on the way.
        Assert.False(canopies.Raycast(look, Vector3.Normalize(p - look), Vector3.Distance(p, look), out float hit), $"the view is clear, foliage at {hit:0.00} m");
        Assert.False(rig.CuttingAway);

        // Switched off, the canopy hides nothing and the camera backs out.
        canopies.Enabled = false;
        t.Frames(150);
        Assert.False(rig.PulledIn);
        Assert.Equal(free, Vector3.Distance(rig.Transform.Position, car.Transform.Position), 1);
    }

    [Theory]
    [InlineData(15f)]
    [InlineData(-15f)]
    public void On_a_slope_the_camera_looks_along_it(float slopeDegrees)
    {
        float flatPitch;
        {
            var (t0, _, flat) = Fixture();
            // The camera looks down a little even on flat ground, so that pitch is measured first
            // and taken off later. What remains must match the slope to within 3 degrees.
            using (t0) flatPitch = Pitch(flat.Transform.Forward);
        }
        using var t = new TestEngine(Step);
        FlatGround(t.Engine);
        // A long ramp rising (or falling) toward +Z, the car on it facing along it with the brake on.
        float s = slopeDegrees * MathF.PI / 180f;
        // A negative turn about X lifts the +Z end, so 15 degrees gives an uphill ramp and -15 a
        // downhill one.
        var tilt = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -s);
        var up = Vector3.Transform(Vector3.UnitY, tilt);
        var top = new Vector3(0, 15f, 0);
        var ramp = t.Engine.CreateObject("Ramp");
        // The box is 2 m thick, so lowering its centre by 1 m along its own up axis puts its
        // surface through top. At 15 degrees the low end of that surface is still about 3.4 m up,
        // clear of the ground.
        ramp.Transform.Position = top - up;
        ramp.Transform.Rotation = tilt;
        ramp.AddComponent<BoxCollider>().Size = new Vector3(30f, 2f, 90f);
        var car = VehicleController.Create(t.Engine, "Car", Jeep, top + up * 1.2f, tilt);
        car.UsePlayerControls = false;
        car.Input = new VehicleInput(0f, 0f, Brake: 1f);
        var rig = FollowCamera.CreateRig(t.Engine);
        rig.Target = car.Transform;
        t.Frames(100);
        Assert.True(car.IsGrounded);
        float pitch = Pitch(rig.Transform.Forward);
        Assert.InRange(pitch - flatPitch, slopeDegrees - 3f, slopeDegrees + 3f);
        Assert.True(AngleFromBehind(rig, car) < 5f);
    }

    /// <summary>
    /// Degrees above the horizon, negative when looking down. The argument must have length one, as
    /// Asin takes its Y directly.
    /// </summary>
    private static float Pitch(Vector3 forward) => MathF.Asin(forward.Y) * 180f / MathF.PI;

    [Fact]
    public void A_shake_moves_the_view_dies_away_to_nothing_and_shakes_do_not_add_up_past_one()
    {
        var (t, car, rig) = Fixture();
        using var _ = t;
        var pivot = rig.SceneObject.GetChild(0)!.Transform;
        rig.Shake(0.7f);
        // 0.7 + 0.7 would be 1.4, so this call checks the cap at 1. The NaN and negative calls
        // that follow must leave the amount as it is.
        rig.Shake(0.7f);
        Assert.Equal(1f, rig.ShakeAmount);
        rig.Shake(float.NaN);
        rig.Shake(-1f);
        Assert.Equal(1f, rig.ShakeAmount);
        float most = 0f;
        var offsets = new List<Vector3>();
        for (int f = 0; f < 10; f++)
        {
            t.Frames(1);
            // The shake is applied to the pivot between the rig and the camera, so its local
            // position shows the shake alone, without the following.
            offsets.Add(pivot.LocalPosition);
            most = MathF.Max(most, pivot.LocalPosition.Length());
        }
        Assert.InRange(most, 0.05f, 0.3f);
        Assert.True(rig.ShakeAmount < 1f);
        t.Frames(30);
        Assert.Equal(0f, rig.ShakeAmount);
        // Exact zero and identity, not merely small: a leftover offset would tilt or shift the
        // view for good.
        Assert.Equal(Vector3.Zero, pivot.LocalPosition);
        Assert.Equal(Quaternion.Identity, pivot.LocalRotation);

        // The same shake at the same time shakes the same way.
        rig.Shake(1f);
        // The first run also began at 1, thanks to the cap, so the ten offsets must match exactly.
        // The shake has to depend on its strength and the time since it began, not on random
        // numbers.
        for (int f = 0; f < 10; f++)
        {
            t.Frames(1);
            Assert.Equal(offsets[f], pivot.LocalPosition);
        }
    }
}
