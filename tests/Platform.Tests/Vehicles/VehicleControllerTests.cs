/*
 * Drives simulated cars over flat ground and checks engine, steering, suspension, upright reset
 * and impacts. Each test builds its own engine and ground, puts a Jeep or a Buggy on it and
 * advances time only by running frames, so results depend on how many frames pass before a check.
 * Drive holds an input for a number of seconds and returns the speed in km/h. The limits are
 * mostly ranges with room to spare, because the values come out of a physics simulation.
 */
using System.Numerics;
using Offroad.Platform.Input;
using Offroad.Platform.Tests.Support;
using Offroad.Platform.Ui;
using Offroad.Platform.Vehicles;
using static Offroad.Platform.Tests.Vehicles.VehicleFixture;
using Offroad.Platform.Core;

namespace Offroad.Platform.Tests.Vehicles;

public class VehicleControllerTests
{
    /// <summary>
    /// Seconds per frame, so 60 frames are 1.2 s and a time divided by Step gives a frame count.
    /// </summary>
    private const float Step = 0.02f;

    [Theory]
    [InlineData(true, true, true)]
    [InlineData(false, true, false)]   // engine killed: no drive
    [InlineData(true, false, false)]   // control flag cleared: no input reaches it
    public void AVehicleAcceleratesOnlyWithItsEngineRunningAndItsControlFlagSet(bool engine, bool controllable, bool moves)
    {
        using var t = new TestEngine(Step);
        FlatGround(t.Engine);
        var v = Car(t.Engine, Jeep, Vector3.Zero);
        t.Frames(60); // settle on the springs
        Assert.True(v.IsGrounded);
        Assert.True(v.SpeedKmh < 1f, "it stands still on flat ground");
        if (!engine) v.KillEngine();
        v.Controllable = controllable;

        // The input is throttle first, then steer, then an optional brake, so this is full
        // throttle straight ahead for 3 s.
        float speed = Drive(t, v, new VehicleInput(1f, 0f), 3f);
        if (moves)
        {
            Assert.True(speed > 40f, $"it should pick up speed, got {speed} km/h");
            Assert.True(v.Transform.Position.Z > 15f, "forward is +Z");
            Assert.True(v.Revs > 0.2f);
        }
        else
        {
            Assert.True(speed < 1f, $"it should not move, got {speed} km/h");
            Assert.InRange(v.Transform.Position.Z, -0.5f, 0.5f);
        }
        // Checks a different thing per case: with the engine on, the revs must be above 0, even
        // when the control flag is cleared and the car stands still; with it killed, they must be
        // exactly 0.
        Assert.Equal(engine ? v.Revs > 0 : true, engine ? true : v.Revs == 0f);
        Assert.True(v.Transform.Up.Y > 0.95f, "it stays on its wheels");
    }

    [Fact]
    public void Killing_the_engine_stops_its_sound_and_starting_it_again_gives_drive_back()
    {
        using var t = new TestEngine(Step);
        FlatGround(t.Engine);
        var v = Car(t.Engine, Buggy, Vector3.Zero);
        var sound = v.SceneObject.AddComponent<Offroad.Platform.Audio.AudioSource>();
        sound.Clip = new Offroad.Platform.Audio.AudioClip("engine", new float[4410]);
        v.EngineSound = sound;
        // The car comes with its engine running, so it is killed first to make StartEngine a real
        // change from stopped to running, which must start the sound.
        v.KillEngine();
        v.StartEngine();
        Assert.True(sound.IsPlaying);
        Drive(t, v, new VehicleInput(1f, 0f), 2f);
        v.KillEngine();
        Assert.False(sound.IsPlaying);
        float before = v.SpeedKmh;
        // The throttle stays fully open here, so any drive left in the killed engine would show as
        // a gain in speed.
        float after = Drive(t, v, new VehicleInput(1f, 0f), 2f);
        Assert.True(after < before, $"a killed engine only coasts: {before} then {after}");
        v.StartEngine();
        Assert.True(Drive(t, v, new VehicleInput(1f, 0f), 2f) > after + 10f);
    }

    [Fact]
    public void Steering_turns_right_for_positive_steer_and_braking_stops_the_vehicle()
    {
        using var t = new TestEngine(Step);
        FlatGround(t.Engine);
        var v = Car(t.Engine, Jeep, Vector3.Zero);
        t.Frames(30);
        Drive(t, v, new VehicleInput(0.6f, 0f), 3f);
        Drive(t, v, new VehicleInput(0.4f, 1f), 2f);
        // The car starts facing +Z, where forward X is 0. A value of 0.3 is the sine of a turn of
        // about 17 degrees.
        Assert.True(v.Transform.Forward.X > 0.3f, $"turned toward +X (right), forward {v.Transform.Forward}");
        Assert.True(v.Wheels[0].SteerAngle > 2f && v.Wheels[2].SteerAngle == 0f, "front wheels steer, rear ones do not");
        Assert.True(Drive(t, v, new VehicleInput(0f, 0f, 1f), 4f) < 1f, "the brakes stop it");
    }

    [Fact]
    public void Steering_ramps_in_narrows_with_speed_and_returns_when_let_go()
    {
        using var t = new TestEngine(Step);
        FlatGround(t.Engine);
        var v = Car(t.Engine, Jeep, Vector3.Zero);
        t.Frames(30);
        Drive(t, v, new VehicleInput(0f, 1f), 0.1f);
        Assert.InRange(v.SteerAngle, 1f, Jeep.MaxSteerDegrees * 0.5f); // a held key turns the wheel in, not at once
        // With the 0.1 s above, the key has now been held for 0.5 s. The throttle is closed, so
        // the car stands and speed does not narrow the lock.
        Drive(t, v, new VehicleInput(0f, 1f), 0.4f);
        Assert.Equal(Jeep.MaxSteerDegrees, v.SteerAngle, 2);
        Drive(t, v, new VehicleInput(0f, 0f), 0.22f);
        // Compared without a tolerance: the return must land on 0, not creep towards it or swing
        // past.
        Assert.Equal(0f, v.SteerAngle);

        // Full lock at speed asks the tyres for less than they can give: wide of the standstill lock.
        Assert.True(v.SteerLock(30f) < v.SteerLock(3f) / 5f, $"lock at 108 km/h {v.SteerLock(30f):0.0}, at walking pace {v.SteerLock(3f):0.0}");
        // The tightest circle the tyres can hold at 30 m/s, from speed squared over grip times
        // gravity. A grip of 1 would give 900 / 9.81, about 92 m.
        float radius = 30f * 30f / (Jeep.Grip * 9.81f);
        // Wheel base over the tangent of the steering angle is the radius the car is steered on.
        // It has to be the larger of the two, or full lock would ask for more than the grip.
        Assert.True(Jeep.WheelBase / MathF.Tan(v.SteerLock(30f) * MathF.PI / 180f) > radius, "the narrowed lock stays within the tyres' grip");
    }

    [Fact]
    public void Off_the_roads_the_drive_fades_short_of_the_top_speed_and_the_ground_slows_a_coasting_car_sooner()
    {
        // Two cars side by side on the same flat ground; for one of them all of it is off the roads.
        using var t = new TestEngine(Step);
        FlatGround(t.Engine);
        var road = Car(t.Engine, Buggy, Vector3.Zero, "Road");
        var grass = Car(t.Engine, Buggy, new Vector3(20f, 0, 0), "Grass");
        // The callback decides for a position whether it is off the roads. A constant answer makes
        // the whole plane one kind of ground, so the two cars differ in nothing else but their
        // lane.
        grass.OffRoad = _ => true;
        road.OffRoad = _ => false;
        t.Frames(30);
        road.Input = grass.Input = new VehicleInput(1f, 0f);
        // 25 s, long enough for both cars to stop gaining noticeably, so the grass car can be held
        // against its cap.
        t.Frames((int)(25f / Step));
        Assert.True(grass.IsOffRoad && !road.IsOffRoad);
        float cap = Buggy.TopSpeedKmh * VehicleController.OffRoadTopSpeedShare;
        Assert.InRange(grass.SpeedKmh, cap - 8f, cap + 1f);
        Assert.True(road.SpeedKmh > cap + 25f, $"on the road {road.SpeedKmh:0} km/h");

        // Let go at the same speed: the grass takes it out faster.
        grass.Body.Velocity = road.Body.Velocity = new Vector3(0, 0, 15f);
        // The default input has no throttle, steer or brake. Both cars start from 15 m/s, which is
        // 54 km/h, so the gap after 3 s comes from the ground alone.
        road.Input = grass.Input = default;
        t.Frames((int)(3f / Step));
        Assert.True(grass.SpeedKmh < road.SpeedKmh - 3f, $"after 3 s coasting: grass {grass.SpeedKmh:0}, road {road.SpeedKmh:0} km/h");
    }

    [Theory]
    [InlineData("on its roof", 0f, false, true)]
    [InlineData("on its side, moving", 8f, false, false)]
    [InlineData("on its roof, kinematic", 0f, true, false)]
    public void The_upright_reset_works_only_below_five_kmh_and_when_not_kinematic(string _, float speedMs, bool kinematic, bool resets)
    {
        using var t = new TestEngine(Step);
        FlatGround(t.Engine);
        var v = Car(t.Engine, Jeep, Vector3.Zero);
        var yaw = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.7f);
        var over = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, speedMs > 0 ? MathF.PI / 2 : MathF.PI);
        // The product applies the yaw first and then the roll about the world's Z axis. On the
        // roof, forward goes from (0.64, 0, 0.76) to (-0.64, 0, 0.76), so the heading to be kept
        // is -0.7 rad.
        v.Body.Teleport(new Vector3(0, 1f, 0), over * yaw);
        // Without gravity and drag the car neither falls nor slows in the two frames below. The
        // moving case keeps its 8 m/s, about 29 km/h and well over the limit.
        v.Body.UseGravity = false;
        v.Body.Drag = 0f;
        v.Body.IsKinematic = kinematic;
        v.Body.Velocity = new Vector3(speedMs, 0, 0);
        // Far longer than the frames run here, so the automatic reset stays out and only the
        // direct call can turn the car.
        v.ResetTime = 100f;
        t.Frames(2);
        var before = v.Transform.Position;
        var fwd = v.Transform.Forward;
        float heading = MathF.Atan2(fwd.X, fwd.Z);
        // A value other than 0 tells the outcomes apart: a reset clears it, a refused one leaves
        // 1.5.
        v.ResetTimer = 1.5f;

        v.resetTovek();

        if (resets)
        {
            Assert.Equal(before.Y + 1.5f, v.Transform.Position.Y, 3);
            Assert.Equal(before.X, v.Transform.Position.X, 3);
            Assert.True(v.Transform.Up.Y > 0.999f, "upright");
            var f = v.Transform.Forward;
            Assert.Equal(heading, MathF.Atan2(f.X, f.Z), 2);   // heading kept
            Assert.True(MathF.Abs(heading) > 0.5f, "the fixture turned it");
            Assert.Equal(0f, v.ResetTimer);
        }
        else
        {
            // No frame runs between the two readings, so a refused reset must leave the position
            // exactly equal.
            Assert.Equal(before, v.Transform.Position);
            Assert.True(v.Transform.Up.Y < 0.1f, "still lying over");
            Assert.Equal(1.5f, v.ResetTimer);
        }
    }

    [Fact]
    public void A_vehicle_left_on_its_roof_is_put_upright_when_its_reset_timer_runs_out()
    {
        using var t = new TestEngine(Step);
        FlatGround(t.Engine);
        var v = Car(t.Engine, Buggy, Vector3.Zero);
        v.Body.Teleport(new Vector3(0, 1.2f, 0), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI));
        t.Frames(100);
        Assert.True(v.Transform.Up.Y < -0.9f, "lying on its roof");
        // The timer counts up in seconds while the car lies over: 100 frames are 2 s. In the 3 s
        // that follow it reaches the limit, the car is turned, and the timer starts again from 0.
        Assert.InRange(v.ResetTimer, 1.5f, 2.5f);
        t.Frames(150);
        Assert.True(v.Transform.Up.Y > 0.95f, "back on its wheels");
        Assert.True(v.ResetTimer < 1f);
    }

    [Fact]
    public void Wheel_state_follows_springs_spin_and_steering_and_moves_the_wheel_objects()
    {
        using var t = new TestEngine(Step);
        FlatGround(t.Engine);
        var v = Car(t.Engine, Jeep, Vector3.Zero);
        t.Frames(60);
        foreach (var w in v.Wheels)
        {
            Assert.True(w.Grounded);
            Assert.InRange(w.Compression, 0.05f, 0.9f);
            Assert.Equal(0f, w.ContactPoint.Y, 2);
        }
        Drive(t, v, new VehicleInput(1f, -1f), 1f);
        var fl = v.Wheels[0];
        Assert.True(fl.SteerAngle < -5f, "steering left");
        Assert.True(fl.SpinRate > 5f, "rolling forward");
        var wheelObj = v.SceneObject.FindChild("WheelFL")!;
        // The wheel object hangs one spring length below its mount: a mount at 0.5 with a spring
        // of 0.3 puts it at 0.2.
        Assert.Equal(fl.Mount.Y - fl.SpringLength, wheelObj.Transform.LocalPosition.Y, 3);
        Assert.True(fl.SpringLength < v.Stats.SuspensionTravel, "loaded springs are shorter than at full reach");
    }

    [Fact]
    public void A_hit_on_a_wall_is_one_impact_with_the_speed_lost_and_a_landing_or_a_nudge_is_none()
    {
        using var t = new TestEngine(Step);
        FlatGround(t.Engine);
        var wall = t.Engine.CreateObject("Wall");
        wall.Transform.Position = new Vector3(0, 2f, 20f);
        // Centred 2 m up and 4 m tall, the wall stands on the ground. It is 1 m thick around z =
        // 20, so the face the car meets is at 19.5.
        wall.AddComponent<Offroad.Platform.Physics.BoxCollider>().Size = new Vector3(30, 4, 1);
        var v = Car(t.Engine, Jeep, Vector3.Zero);
        var rig = FollowCamera.CreateRig(t.Engine);
        rig.Target = v.Transform;
        var hits = new List<float>();
        float speedBefore = 0f;
        // Called from the physics step, before the vehicle's own step reads the speed again.
        v.Impacted += kmh => { hits.Add(kmh); speedBefore = v.SpeedKmh; };

        // Dropped from 2 m onto its wheels and belly: the ground is no obstacle.
        v.Body.Teleport(new Vector3(0, 2.5f, 0), Quaternion.Identity);
        t.Frames(100);
        Assert.Empty(hits);

        Assert.Equal(0f, rig.ShakeAmount);
        // 10 m/s is 36 km/h at the start; the car loses a little on the way to the wall.
        v.Body.Velocity = new Vector3(0, 0, 10f);
        float shaken = 0f;
        // The shake dies away within these 3 s, so its peak is caught by looking after each frame.
        for (int f = 0; f < 150; f++) { t.Frames(1); shaken = MathF.Max(shaken, rig.ShakeAmount); }
        Assert.Single(hits);
        Assert.InRange(shaken, 0.3f, 1f); // the camera that follows the car felt it
        Assert.Equal(0f, rig.ShakeAmount); // and settled
        Assert.True(speedBefore > 20f, $"it met the wall at {speedBefore:0} km/h");
        // The reported figure is the speed lost, and the wall takes nearly all of it: met at 30
        // km/h, it must lie between 27 and 31.5.
        Assert.InRange(hits[0], speedBefore * 0.9f, speedBefore * 1.05f);
        Assert.Equal("Wall", v.LastImpactOther?.Name);
        Assert.InRange(v.LastImpactPoint.Z, 18f, 20f);

        // Backed off and rolled into it at walking pace: below the threshold, no hit.
        v.Body.Teleport(new Vector3(0, 1.2f, 14f), Quaternion.Identity);
        t.Frames(20);
        // 2.5 m/s is 9 km/h. The list still holds the first hit, so a single entry at the end
        // means that this contact added none.
        v.Body.Velocity = new Vector3(0, 0, 2.5f);
        t.Frames(150);
        Assert.Single(hits);
    }
}
