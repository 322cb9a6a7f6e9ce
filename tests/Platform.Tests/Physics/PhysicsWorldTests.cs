/*
 * Checks rigid bodies, contacts, triggers, raycasts and terrain through a running engine. A frame
 * is one fixed step of 0.02 s, so expected speeds and positions follow from counting frames.
 * StaticBox and BoxBody create the objects, and PhysicsProbe components write callbacks into a
 * journal that the tests search by text. TriggerFixture prepares the shared scene for the trigger
 * tests: a trigger volume at the origin and a car without gravity.
 */
using System.Numerics;
using Offroad.Platform.Core;
using Offroad.Platform.Physics;
using Offroad.Platform.Tests.Support;

namespace Offroad.Platform.Tests.Physics;

public class PhysicsWorldTests
{
    // One frame is one fixed step, so frame counts are step counts.
    private const float Step = 0.02f;

    /// <summary>
    /// A collider without a Body is what makes the object static. Size is the full edge length: the
    /// ground, 1 high and centred at y = -0.5, has its top at y = 0.
    /// </summary>
    internal static SceneObject StaticBox(Engine e, string name, Vector3 at, Vector3 size, bool trigger = false)
    {
        var o = e.CreateObject(name);
        o.Transform.Position = at;
        var c = o.AddComponent<BoxCollider>();
        c.Size = size;
        c.IsTrigger = trigger;
        return o;
    }

    /// <summary>
    /// The collider keeps its default size, a cube of 1 m, and the numbers in the tests count on
    /// that. Angular drag is set to 0 so that it does not affect the results.
    /// </summary>
    internal static (SceneObject Obj, Body Body) BoxBody(Engine e, string name, Vector3 at, float mass = 1f, bool gravity = true)
    {
        var o = e.CreateObject(name);
        o.Transform.Position = at;
        var b = o.AddComponent<Body>();
        b.Mass = mass;
        b.UseGravity = gravity;
        b.AngularDrag = 0f;
        o.AddComponent<BoxCollider>();
        return (o, b);
    }

    [Fact]
    public void A_box_falls_and_comes_to_rest_on_static_ground()
    {
        using var t = new TestEngine(Step);
        var e = t.Engine;
        StaticBox(e, "Ground", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        var (crate, body) = BoxBody(e, "Crate", new Vector3(0, 4, 0));

        // 0.4 s of free fall at about 9.8 m/s² is close to 0.8 m, so the crate should be near 3.2
        // and still in the air.
        t.Frames(20);
        Assert.True(crate.Transform.Position.Y < 3.5f, "it falls under gravity");
        t.Frames(130);
        // The top of the ground is at 0 and the crate is 1 m high, so its centre rests at 0.5. The
        // margin of 0.05 allows for a little sinking or separation at the contact.
        Assert.InRange(crate.Transform.Position.Y, 0.45f, 0.55f);
        Assert.True(body.Velocity.Length() < 0.05f, $"at rest, not {body.Velocity}");
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.5f)]
    [InlineData(2f)]
    [InlineData(5f)]
    public void Drag_slows_the_body_by_its_per_second_rate(float drag)
    {
        using var t = new TestEngine(Step);
        var (_, body) = BoxBody(t.Engine, "Puck", Vector3.Zero, gravity: false);
        body.Drag = drag;
        body.Velocity = new Vector3(10, 0, 0);

        t.Frames(50); // one second
        // Each step divides the velocity by 1 + drag * 0.02. With drag 2 that leaves 1 / 1.04^50 =
        // 0.141 after a second, against e^-2 = 0.135. With drag 5 it is 0.0085 against 0.0067,
        // outside the 15 percent, which is why the range below has an extra 0.001.
        float expected = 10f * MathF.Pow(1f / (1f + drag * Step), 50);
        Assert.Equal(expected, body.Velocity.X, 3);
        // Close to the continuous decay e^(-drag) a designer expects from "drag per second".
        Assert.InRange(body.Velocity.X / 10f, MathF.Exp(-drag) * 0.85f, MathF.Exp(-drag) * 1.15f + 1e-3f);
    }

    /// <summary>
    /// Pushes from FixedUpdate, so a push belongs to one physics step and not to a frame. It acts
    /// once unless EveryStep is set.
    /// </summary>
    private sealed class Pusher : Component
    {
        public ForceMode Mode;
        public Vector3 Amount;
        public bool EveryStep;
        private bool _done;
        protected override void FixedUpdate()
        {
            if (_done && !EveryStep) return;
            _done = true;
            GetComponent<Body>()!.AddForce(Amount, Mode);
        }
    }

    /// <summary>
    /// The same amount of 10 is used for each mode. Mass matters for Force and Impulse, and the
    /// step length for Force and Acceleration, so a 2 kg body and a 0.02 s step give four different
    /// speeds.
    /// </summary>
    [Theory]
    [InlineData(ForceMode.Force, 0.1f)]          // 10 N on 2 kg for 0.02 s
    [InlineData(ForceMode.Acceleration, 0.2f)]   // 10 m/s² for 0.02 s
    [InlineData(ForceMode.Impulse, 5f)]          // 10 N·s on 2 kg
    [InlineData(ForceMode.VelocityChange, 10f)]
    public void EachForceModeChangesVelocityByItsOwnRule(ForceMode mode, float expectedSpeed)
    {
        using var t = new TestEngine(Step);
        var (obj, body) = BoxBody(t.Engine, "Puck", Vector3.Zero, mass: 2f, gravity: false);
        var p = obj.AddComponent<Pusher>();
        p.Mode = mode;
        p.Amount = new Vector3(10, 0, 0);

        // The push acts in one step alone. The frames after it show that the speed neither grows
        // again nor fades, as gravity is off.
        t.Frames(3);
        Assert.Equal(expectedSpeed, body.Velocity.X, 3);
    }

    [Fact]
    public void A_kinematic_body_ignores_forces_and_gravity_but_follows_move_position()
    {
        using var t = new TestEngine(Step);
        var (obj, body) = BoxBody(t.Engine, "Lift", new Vector3(0, 3, 0));
        var p = obj.AddComponent<Pusher>();
        p.Mode = ForceMode.Force;
        p.Amount = new Vector3(100, 0, 0);
        p.EveryStep = true;
        body.IsKinematic = true;
        // A kinematic body does not keep a velocity it is given: it must read zero afterwards, and
        // the object must not have moved at all.
        body.Velocity = new Vector3(5, 0, 0);

        t.Frames(50);
        Assert.Equal(new Vector3(0, 3, 0), obj.Transform.Position);
        Assert.Equal(Vector3.Zero, body.Velocity);

        // The move is carried out by the next step and lands exactly on the target, hence the
        // comparison without tolerance.
        body.MovePosition(new Vector3(1, 3, 0));
        t.Frames(1);
        Assert.Equal(new Vector3(1, 3, 0), obj.Transform.Position);

        body.IsKinematic = false;
        // Half a second of fall is about 1.2 m, from 3 to below 2.5. The pusher has kept calling
        // AddForce all along, so its pushes take effect as soon as the body is dynamic.
        t.Frames(25);
        Assert.True(obj.Transform.Position.Y < 2.5f, "dynamic again, it falls");
        Assert.True(body.Velocity.X > 1f, "and the pushes act again");
    }

    [Fact]
    public void Nothing_moves_at_time_scale_zero_and_moving_the_transform_teleports_the_body()
    {
        using var t = new TestEngine(Step);
        var (obj, body) = BoxBody(t.Engine, "Crate", new Vector3(0, 10, 0));
        body.Velocity = new Vector3(3, 0, 0);
        t.Engine.Clock.TimeScale = 0f;
        // Frames go by but no simulated time does, so the velocity must be kept without being
        // applied; it is still 3 at the end of the test.
        t.Frames(30);
        Assert.Equal(new Vector3(0, 10, 0), obj.Transform.Position);

        t.Engine.Clock.TimeScale = 1f;
        obj.Transform.Position = new Vector3(50, 20, 0);
        // One step at 3 m/s adds 0.06 to x, and gravity takes off a few millimetres. The narrow
        // ranges show that the body continued from the new place with its old velocity.
        t.Frames(1);
        Assert.InRange(obj.Transform.Position.X, 50f, 50.1f);
        Assert.InRange(obj.Transform.Position.Y, 19.9f, 20f);
        Assert.Equal(3f, body.Velocity.X, 3);
    }

    [Fact]
    public void First_contact_reaches_both_objects_once_with_the_other_object()
    {
        using var t = new TestEngine(Step);
        var e = t.Engine;
        var journal = new List<string>();
        var ground = StaticBox(e, "Ground", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        var gp = ground.AddComponent<PhysicsProbe>();
        // Both probes share one list, so the order between the two objects can be checked as well.
        gp.Journal = journal; gp.Label = "ground";
        var (crate, _) = BoxBody(e, "Crate", new Vector3(0, 2, 0));
        var cp = crate.AddComponent<PhysicsProbe>();
        cp.Journal = journal; cp.Label = "crate";

        t.Frames(150);
        var hits = journal.Where(j => j.Contains(":Hit:")).ToList();
        // The crate lies on the ground for most of the 150 steps, yet there is one hit per side:
        // contact that lasts is not reported again.
        Assert.Equal(2, hits.Count);
        Assert.StartsWith("ground:Hit:Crate@", hits[0]);
        Assert.StartsWith("crate:Hit:Ground@", hits[1]);
        // The part after the @ is the step count, so both sides must have been told in the same
        // step.
        Assert.Equal(hits[0].Split('@')[1], hits[1].Split('@')[1]);
        var c = cp.Collisions.Single();
        Assert.True(c.Normal.Y > 0.9f, $"the normal points from the ground up into the crate, got {c.Normal}");
        // Negative y is downwards: the velocity is that of the crate relative to the ground, taken
        // as it arrives and not after it has been stopped.
        Assert.True(c.RelativeVelocity.Y < -1f, "the crate was falling onto the ground");
        Assert.DoesNotContain(journal, j => j.Contains(":Apart:"));

        // Lifted off, they separate; falling back is a new first contact.
        crate.Transform.Position = new Vector3(0, 3, 0);
        t.Frames(150);
        // One separation, told to both objects, makes two entries. The second landing then brings
        // the hits from two to four.
        Assert.Equal(2, journal.Count(j => j.StartsWith("crate:Apart:Ground")) + journal.Count(j => j.StartsWith("ground:Apart:Crate")));
        Assert.Equal(4, journal.Count(j => j.Contains(":Hit:")));
    }

    private static (TestEngine T, List<string> Journal, SceneObject Volume, SceneObject Car, Body CarBody) TriggerFixture(Vector3 carAt, Vector3 carVelocity)
    {
        // The objects are made by the first scene callback. The second one builds an empty scene,
        // which the scene change test loads as number 1.
        var t = new TestEngine(Step, e =>
        {
            var volume = StaticBox(e, "Mud", Vector3.Zero, new Vector3(2, 2, 2), trigger: true);
            volume.AddComponent<PhysicsProbe>().Label = "mud";
            var (car, body) = BoxBody(e, "Car", carAt, gravity: false);
            car.AddComponent<PhysicsProbe>().Label = "car";
        }, _ => { });
        var e = t.Engine;
        var journal = new List<string>();
        // The probes were created with lists of their own. From here on both write into the one
        // the test reads.
        foreach (var p in e.FindComponents<PhysicsProbe>()) p.Journal = journal;
        // The volume has no Body, so the only one to be found is the car's.
        var carObj = e.FindComponent<Body>()!.SceneObject;
        var b = carObj.GetComponent<Body>()!;
        b.Velocity = carVelocity;
        return (t, journal, e.FindComponents<BoxCollider>().First(c => c.IsTrigger).SceneObject, carObj, b);
    }

    [Fact]
    public void A_trigger_reports_enter_stay_every_step_and_exit_to_both_sides()
    {
        // The car moves 0.1 m a step from -5.05. After 35 steps it is at -1.55, still outside, and
        // after 36 at -1.45, inside. The odd 0.05 keeps it from landing exactly on the border,
        // where rounding would decide.
        var (t, journal, _, _, _) = TriggerFixture(new Vector3(-5.05f, 0, 0), new Vector3(5, 0, 0));
        using var _t = t;
        // Read before the run so that the expected steps are relative to any the engine has
        // already taken.
        long start = PhysicsWorld.Of(t.Engine).StepCount;
        t.Frames(100);

        // The car (1 m) touches the volume (2 m) once its centre passes x = -1.5: after 36 steps of 0.1 m.
        Assert.Equal($"mud:Enter:Car@{start + 36}", journal.First());
        Assert.Equal($"car:Enter:Mud@{start + 36}", journal[1]);
        int stays = journal.Count(j => j.StartsWith("mud:Stay:Car"));
        Assert.Equal(stays, journal.Count(j => j.StartsWith("car:Stay:Mud")));
        // Inside while the centre is within 1.5 m: 30 steps, the first of which is the enter.
        Assert.Equal(29, stays);
        Assert.Single(journal, j => j.StartsWith("mud:Exit:Car"));
        Assert.Single(journal, j => j.StartsWith("car:Exit:Mud"));
        var stepsOfStay = journal.Where(j => j.StartsWith("mud:Stay")).Select(j => long.Parse(j.Split('@')[1])).ToList();
        // The stays must fill steps start + 37 to start + 65 without a gap or a repeat, which a
        // plain count would not prove.
        Assert.Equal(Enumerable.Range((int)(start + 37), 29).Select(i => (long)i), stepsOfStay);
    }

    // A volume's shape is kept between steps: a move of its parent, of itself or a new size must still be seen.
    [Theory]
    [InlineData("parent moves")]
    [InlineData("volume moves")]
    [InlineData("volume grows")]
    public void A_volume_that_comes_over_a_resting_body_reports_the_enter(string change)
    {
        var (t, journal, volume, _, _) = TriggerFixture(new Vector3(-4f, 0, 0), Vector3.Zero);
        using var _t = t;
        var holder = t.Engine.CreateObject("Holder");
        // The world pose is kept and the holder is at the origin, so the volume does not move yet
        // and its local position equals its world position.
        volume.SetParent(holder, keepWorldPose: true);
        // Lets the world see the volume at its old place first: the car ends at x = -3.5 and the
        // volume begins at -1, so no enter may come.
        t.Frames(3);
        Assert.DoesNotContain(journal, j => j.Contains("Enter"));
        // Moved to -3.5, the volume covers -4.5 to -2.5 and takes in the whole car. Grown to 8 m,
        // it reaches -4 and covers half of it.
        switch (change)
        {
            case "parent moves": holder.Transform.Position = new Vector3(-3.5f, 0, 0); break;
            case "volume moves": volume.Transform.LocalPosition = new Vector3(-3.5f, 0, 0); break;
            case "volume grows": volume.GetComponent<BoxCollider>()!.Size = new Vector3(8f, 2f, 2f); break;
        }
        t.Frames(2);
        Assert.Contains(journal, j => j.StartsWith("mud:Enter:Car"));
    }

    [Theory]
    [InlineData("car", "off")]
    [InlineData("car", "destroy")]
    [InlineData("mud", "off")]
    [InlineData("mud", "destroy")]
    public void Switching_either_side_off_inside_a_volume_raises_the_exit(string which, string how)
    {
        // Both are centred at the origin, so they overlap without anything having to move.
        var (t, journal, volume, car, _) = TriggerFixture(Vector3.Zero, Vector3.Zero);
        using var _t = t;
        t.Frames(3);
        Assert.Contains(journal, j => j.StartsWith("mud:Enter:Car"));

        var target = which == "car" ? car : volume;
        var survivor = which == "car" ? "mud" : "car";
        var gone = which == "car" ? "Car" : "Mud";
        // Drops the enter and stay entries so far, leaving just what the switching off causes.
        journal.Clear();
        if (how == "off") target.SetActive(false);
        else t.Engine.Destroy(target);
        // Switching off must raise the exit inside SetActive, so no frame is run. Destroying takes
        // effect at the end of a frame, so that case needs one.
        t.Frames(how == "off" ? 0 : 1);

        // A destroyed object is still there until the end of the frame, so that frame may still report a stay.
        int exit = journal.FindIndex(j => j.StartsWith($"{survivor}:Exit:{gone}"));
        Assert.True(exit >= 0, string.Join(", ", journal));
        // Just the side that remains is told: with the car gone there is mud:Exit:Car and no entry
        // written by the car.
        Assert.DoesNotContain(journal, j => j.StartsWith($"{which}:"));
        t.Frames(5);
        // Looks from the exit onwards, where neither a late stay nor a new enter may follow in
        // five more frames. The exit itself must not be repeated.
        Assert.DoesNotContain(journal.Skip(exit), j => j.Contains("Stay") || j.Contains("Enter"));
        Assert.Single(journal, j => j.Contains("Exit"));

        if (how == "off")
        {
            // Back on, still overlapping: a fresh enter.
            target.SetActive(true);
            t.Frames(1);
            Assert.Contains(journal, j => j.StartsWith($"{survivor}:Enter:{gone}"));
        }
    }

    [Fact]
    public void A_scene_change_raises_no_trigger_exit()
    {
        var (t, journal, _, _, _) = TriggerFixture(Vector3.Zero, Vector3.Zero);
        using var _t = t;
        t.Frames(3);
        Assert.Contains(journal, j => j.StartsWith("car:Enter:Mud"));
        // The old entries are removed, so anything found below was written after the change was
        // asked for.
        journal.Clear();
        t.Engine.Scenes.LoadScene(1);
        t.Frames(3);
        // The frame that asks for the change still runs its steps; the change itself tells no one.
        Assert.DoesNotContain(journal, j => j.Contains("Exit"));
        t.Frames(2);
        // The new scene is empty, so a body left here would be one the world still held from the
        // scene that was replaced.
        Assert.Empty(PhysicsWorld.Of(t.Engine).Bodies);
    }

    [Fact]
    public void Raycasts_hit_the_first_solid_collider_within_range_and_honour_filters()
    {
        using var t = new TestEngine(Step);
        var e = t.Engine;
        var ground = StaticBox(e, "Ground", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        StaticBox(e, "Zone", new Vector3(0, 5, 0), new Vector3(4, 4, 4), trigger: true);
        var (crate, crateBody) = BoxBody(e, "Crate", new Vector3(0, 2, 0), gravity: false);
        var world = PhysicsWorld.Of(e);
        t.Frames(1);

        // The ray starts at y = 10 and the crate's top is at 2.5, which gives 7.5. On its way it
        // passes through the trigger zone between 3 and 7.
        Assert.True(world.Raycast(new Vector3(0, 10, 0), -Vector3.UnitY, 100, out var hit));
        Assert.Equal(crate, hit.SceneObject);     // triggers are not hit
        Assert.Equal(7.5f, hit.Distance, 3);
        Assert.Same(crateBody, hit.Body);
        Assert.True(hit.Normal.Y > 0.99f);

        // The direction has length 3, yet the distance must come out as 10: it is measured in
        // world units, not in multiples of the vector given.
        Assert.True(world.Raycast(new Vector3(0, 10, 0), new Vector3(0, -3, 0), 100, out hit, ignore: crateBody));
        Assert.Equal(ground, hit.SceneObject);
        Assert.Equal(10f, hit.Distance, 3);
        Assert.Equal(0f, hit.Point.Y, 3);
        // The ground is a collider with no Body, so callers have to expect null here.
        Assert.Null(hit.Body);

        // The predicate decides which colliders count: where it returns false, the ray goes on to
        // what lies behind.
        Assert.True(world.Raycast(new Vector3(0, 10, 0), -Vector3.UnitY, 100, out hit, c => c.SceneObject.Name != "Crate"));
        Assert.Equal(ground, hit.SceneObject);
        // The crate is 7.5 away, so a range of 7 ends before it and there is no hit.
        Assert.False(world.Raycast(new Vector3(0, 10, 0), -Vector3.UnitY, 7f, out _));
        // Regression: a ray starting inside a shape came back with a NaN normal and poisoned a vehicle's forces.
        Assert.True(world.Raycast(new Vector3(0, -0.2f, 0), -Vector3.UnitY, 5f, out hit, ignore: crateBody));
        // The ray began inside the ground slab, 0.2 below its top. It still counts as a hit, and
        // the normal has to be finite, though no particular direction is required.
        Assert.True(float.IsFinite(hit.Normal.X) && float.IsFinite(hit.Normal.Y) && float.IsFinite(hit.Normal.Z), $"normal {hit.Normal}");
        // The ground ends at x = 10, so a ray at x = 30 meets nothing.
        Assert.False(world.Raycast(new Vector3(30, 10, 0), -Vector3.UnitY, 100, out _));
    }

    [Fact]
    public void A_body_rests_on_a_height_field_terrain_and_rays_find_its_surface()
    {
        using var t = new TestEngine(Step);
        var e = t.Engine;
        var terrain = e.CreateObject("Terrain");
        terrain.Transform.Position = new Vector3(-10, 0, -10);
        // Eleven samples 2 m apart span 20 m, and the terrain's position of -10 centres that on
        // the origin. The first index runs along x, the second along z.
        var heights = new float[11, 11];
        for (int x = 0; x <= 10; x++)
            for (int z = 0; z <= 10; z++)
                heights[x, z] = x * 0.2f; // a ramp rising along +X
        terrain.AddComponent<TerrainCollider>().SetHeights(heights, 2f);
        var world = PhysicsWorld.Of(e);

        // World x = 0.3 is 10.3 m into the terrain, between sample 5 at height 1.0 and sample 6 at
        // 1.2. The hit must be interpolated: 1.0 + 0.15 * 0.2 = 1.03.
        Assert.True(world.Raycast(new Vector3(0.3f, 10, 0.7f), -Vector3.UnitY, 20, out var hit), "the ray finds the terrain");
        Assert.Equal(1.03f, hit.Point.Y, 2);       // 10.3 m along a ramp rising 0.1 m per metre
        Assert.True(hit.Normal.Y > 0.99f && hit.Normal.X < 0, $"the ramp faces up and back, got {hit.Normal}");
        Assert.Equal(terrain, hit.SceneObject);

        var (crate, _) = BoxBody(e, "Crate", new Vector3(0, 3, 0));
        crate.GetComponent<Body>()!.Drag = 2f;
        t.Frames(100);
        // The ramp is 1 m high at x = 0, so the crate's centre comes to rest near 1.5. The wide
        // range lets it slide or tilt a little but fails if it drops through the surface.
        Assert.InRange(crate.Transform.Position.Y, 1.0f, 2.2f);
    }
}
