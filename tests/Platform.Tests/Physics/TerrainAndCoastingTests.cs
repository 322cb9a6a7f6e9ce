using System.Numerics;
using Offroad.Platform.Core;
using Offroad.Platform.Physics;
using Offroad.Platform.Rendering.Meshes;
using Offroad.Platform.Tests.Support;
using static Offroad.Platform.Tests.Physics.PhysicsWorldTests;

namespace Offroad.Platform.Tests.Physics;

/// <summary>The height-field ray path and coasting past Jitter2: both must give what the full Jitter2 path gives.</summary>
public class TerrainAndCoastingTests
{
    /// <summary>
    /// Seconds per frame handed to each engine here, so 50 frames make one second of game time.
    /// </summary>
    private const float Step = 0.02f;

    /// <summary>Rolling ground, 64 m square from (-32, -32), 2 m squares.</summary>
    private static HeightField Hills() =>
        HeightField.FromFunction(new Vector2(-32, -32), 64f, 33, (x, z) => 2f * MathF.Sin(x * 0.21f) + 1.5f * MathF.Cos(z * 0.17f + 0.4f));

    /// <summary>
    /// The object's name matters: the landing test looks for ":Hit:Ground" in the probe's journal.
    /// The position decides the ray path, since only a collider at the origin is expected to report
    /// UsesFieldRays.
    /// </summary>
    private static TerrainCollider Ground(Engine e, HeightField field, Vector3 at)
    {
        var o = e.CreateObject("Ground");
        o.Transform.Position = at;
        var t = o.AddComponent<TerrainCollider>();
        t.SetHeightField(field);
        return t;
    }

    /// <summary>
    /// Directions need not have unit length; both engines get the same one. The last ray starts 8 m
    /// outside the grid and drops 0.4 m per metre of X, so it crosses the edge at a height of 9 -
    /// 3.2 = 5.8, above the highest possible hill of 2 + 1.5 = 3.5.
    /// </summary>
    public static TheoryData<Vector3, Vector3> Rays => new()
    {
        { new Vector3(3.3f, 10f, -7.1f), -Vector3.UnitY },                  // straight down, as a wheel casts
        { new Vector3(0.9f, 8f, 1.7f), new Vector3(0.6f, -1f, 0.3f) },      // slanted across several squares
        { new Vector3(-31f, 6f, -20f), new Vector3(1f, -0.12f, 0.05f) },    // low and long, along X
        { new Vector3(-40f, 9f, 5f), new Vector3(1f, -0.4f, 0f) },          // from outside the grid
    };

    [Theory]
    [MemberData(nameof(Rays))]
    public void A_height_field_ray_hits_where_the_triangles_are(Vector3 origin, Vector3 dir)
    {
        var field = Hills();
        using var grid = new TestEngine(Step);
        var fast = Ground(grid.Engine, field, Vector3.Zero);
        using var tris = new TestEngine(Step);
        // Off the origin the collider has to use its triangles; shift the ray by the same amount.
        var shift = new Vector3(0.5f, 0f, 0f);
        Ground(tris.Engine, field, shift);
        // Proves that the first engine takes the short path; otherwise the test could compare
        // triangles with triangles and still pass.
        Assert.True(fast.UsesFieldRays);

        bool a = PhysicsWorld.Of(grid.Engine).Raycast(origin, dir, 80f, out var ha);
        bool b = PhysicsWorld.Of(tris.Engine).Raycast(origin + shift, dir, 80f, out var hb);
        // Agreement comes first, so that a ray which hits in one engine only is reported as a
        // difference between the paths. The next check rules out that both missed.
        Assert.Equal(b, a);
        Assert.True(a, "every ray of the table meets the ground");
        Assert.Equal(hb.Distance, ha.Distance, 2);
        // Ground and ray moved together, so distances and normals must match as they are, while
        // the points differ by the shift, which is added back before comparing.
        Assert.True(Vector3.Distance(ha.Point + shift, hb.Point) < 0.01f, $"{ha.Point} vs {hb.Point - shift}");
        Assert.True(Vector3.Dot(ha.Normal, hb.Normal) > 0.999f, $"normals {ha.Normal} and {hb.Normal}");
        Assert.True(Vector3.Dot(ha.Normal, dir) < 0f, "the normal faces back along the ray");
        Assert.Same(fast, ha.Collider);
    }

    [Fact]
    public void A_height_field_ray_misses_past_its_length_and_off_the_grid()
    {
        using var t = new TestEngine(Step);
        Ground(t.Engine, Hills(), Vector3.Zero);
        var world = PhysicsWorld.Of(t.Engine);
        // The ray ends at 20 - 5 = 15, well over the highest hill of 3.5. The next one goes down
        // at X = 50, past the grid's edge at 32, and the third points away from the ground.
        Assert.False(world.Raycast(new Vector3(0, 20, 0), -Vector3.UnitY, 5f, out _));
        Assert.False(world.Raycast(new Vector3(50, 20, 0), -Vector3.UnitY, 100f, out _));
        Assert.False(world.Raycast(new Vector3(0, 20, 0), Vector3.UnitY, 100f, out _));
        // Like the triangles, the ground is seen from above only.
        Assert.False(world.Raycast(new Vector3(10f, -5f, 12f), new Vector3(-0.2f, 1f, 0.1f), 100f, out _));
        // A body above the ground is still found first.
        var (crate, _) = BoxBody(t.Engine, "Crate", new Vector3(0, 10, 0), gravity: false);
        // No frame has run since the crate was made, so a new body must be visible to rays at
        // once.
        Assert.True(world.Raycast(new Vector3(0, 20, 0), -Vector3.UnitY, 100f, out var hit));
        Assert.Same(crate, hit.SceneObject);
    }

    /// <summary>
    /// Flies one box for 150 frames (3 s) and returns its pose after each. The two calls must
    /// differ in nothing but the coast flag, or the frame by frame comparison loses its meaning.
    /// </summary>
    private static List<(Vector3 P, Quaternion Q)> Flight(bool coast)
    {
        using var t = new TestEngine(Step);
        var e = t.Engine;
        PhysicsWorld.Of(e).CoastWhenClear = coast;
        Ground(e, Hills(), Vector3.Zero);
        var (o, b) = BoxBody(e, "Box", new Vector3(0, 30, 0), mass: 3f);
        o.GetComponent<BoxCollider>()!.Size = new Vector3(1f, 0.5f, 2f);
        t.Frames(1);
        b.Velocity = new Vector3(2f, 3f, 1f);
        b.AngularVelocity = new Vector3(0.4f, 1.3f, -0.2f);
        var path = new List<(Vector3, Quaternion)>();
        for (int i = 0; i < 150; i++)
        {
            // Forces off the centre, as wheels push: they turn it too.
            b.AddForceAtPosition(new Vector3(5f * MathF.Sin(i * 0.1f), 20f, 3f), b.Position + new Vector3(0.3f, 0, 0.8f));
            t.Frames(1);
            path.Add((o.Transform.Position, o.Transform.Rotation));
        }
        return path;
    }

    [Fact]
    public void A_coasting_body_follows_the_path_a_Jitter2_step_would_give()
    {
        var stepped = Flight(coast: false);
        var coasted = Flight(coast: true);
        for (int i = 0; i < stepped.Count; i++)
        {
            Assert.True(Vector3.Distance(stepped[i].P, coasted[i].P) < 1e-3f, $"frame {i}: {stepped[i].P} vs {coasted[i].P}");
            // A quaternion and its negative are the same rotation, hence the absolute value. A dot
            // product of 0.99999 allows about half a degree between the two poses.
            Assert.True(MathF.Abs(Quaternion.Dot(stepped[i].Q, coasted[i].Q)) > 0.99999f, $"frame {i}: turned apart");
        }
    }

    [Fact]
    public void Coasting_hands_over_to_Jitter2_before_the_ground_so_a_falling_box_lands_and_rests()
    {
        using var t = new TestEngine(Step);
        var e = t.Engine;
        // CoastWhenClear is not set here, so the counts below also rely on coasting being on by
        // default.
        var world = PhysicsWorld.Of(e);
        var ground = Ground(e, new HeightField(new Vector2(-32, -32), 64f, 33), Vector3.Zero);
        var (o, b) = BoxBody(e, "Box", new Vector3(4, 25, -3));
        var probe = o.AddComponent<PhysicsProbe>();
        t.Frames(200);
        Assert.True(world.CoastSteps > 50, $"it coasted through the fall ({world.CoastSteps} steps)");
        Assert.True(world.SolverSteps > 10, "Jitter2 took over for the landing");
        // The ground height is read below the spot where the box ended up, so a sideways drift
        // does not upset the check.
        float floor = ground.Field!.Sample(o.Transform.Position.X, o.Transform.Position.Z);
        Assert.InRange(o.Transform.Position.Y - floor, 0.2f, 1.2f);
        Assert.True(b.Velocity.Length() < 0.5f, $"at rest, moving at {b.Velocity.Length()} m/s");
        Assert.Contains(probe.Journal, j => j.Contains(":Hit:Ground"));
    }

    [Fact]
    public void Regression_a_sleeping_body_lifted_by_code_wakes_and_falls_again_while_coasting_is_on()
    {
        using var t = new TestEngine(Step);
        var e = t.Engine;
        StaticBox(e, "Floor", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        var (o, _) = BoxBody(e, "Crate", new Vector3(0, 1, 0));
        t.Frames(200); // long enough to fall asleep
        // The move goes through the transform, not the body, so the physics has to notice it and
        // wake the crate. Were it still asleep, it would hang at 3; 20 frames give it 0.4 s to
        // drop below 2.9.
        o.Transform.Position = new Vector3(0, 3, 0);
        t.Frames(20);
        Assert.True(o.Transform.Position.Y < 2.9f, $"still hanging at {o.Transform.Position.Y}");
    }
    [Fact]
    public void Boxes_turned_side_by_side_coast_while_apart_and_still_collide_when_they_meet()
    {
        using var t = new TestEngine(Step);
        var e = t.Engine;
        var world = PhysicsWorld.Of(e);
        // Two long boxes turned 45 degrees, 1.6 m apart across their long sides: their axis-aligned bounds overlap.
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4f);
        var across = Vector3.Transform(Vector3.UnitX, turn);
        // The boxes are 1 m wide along the line between them, so centres 2.6 m apart leave the 1.6
        // m gap. Along X and Z each box reaches (0.5 + 2.25) * 0.707 = 1.94 m from its centre,
        // while the centres are only 1.84 m apart on each axis, so the bounds overlap clearly.
        // Gravity is off to keep this layout.
        var (a, ba) = BoxBody(e, "A", new Vector3(0, 10, 0), gravity: false);
        var (b, bb) = BoxBody(e, "B", across * 2.6f + new Vector3(0, 10, 0), gravity: false);
        foreach (var o in new[] { a, b })
        {
            o.Transform.Rotation = turn;
            o.GetComponent<BoxCollider>()!.Size = new Vector3(1f, 1f, 4.5f);
        }
        var probe = a.AddComponent<PhysicsProbe>();
        t.Frames(30);
        // Overlapping bounds alone must not call the solver: the test for a clear path has to take
        // the boxes' rotation into account.
        Assert.Equal(0, world.SolverSteps);
        Assert.True(world.CoastSteps >= 20, $"coasted {world.CoastSteps} steps");
        // Now they drive into each other: Jitter2 must take over and they bounce apart.
        ba.Velocity = across * 2f;
        bb.Velocity = -across * 2f;
        // They close in at 4 m/s, so the 1.6 m gap is gone after 0.4 s, or 20 frames; the other 40
        // leave time for the contact and the bounce.
        t.Frames(60);
        Assert.True(world.SolverSteps > 0, "Jitter2 ran for the contact");
        Assert.Contains(probe.Journal, j => j.Contains(":Hit:B"));
        Assert.True(Vector3.Distance(a.Transform.Position, b.Transform.Position) > 0.95f, "the boxes did not pass through each other");
    }

    /// <summary>A box (or ball) let go above the hills, where it ends after some seconds on either kind of ground.</summary>
    private static (Vector3 P, float Speed, int Shapes, bool Hit) Settle(bool grid, Vector3 from, Vector3 push, bool ball)
    {
        using var t = new TestEngine(Step);
        var e = t.Engine;
        // Moved off the origin, the ground is made of one Jitter2 shape per triangle; shift the drop to match.
        var shift = grid ? Vector3.Zero : new Vector3(0.5f, 0f, 0f);
        var ground = Ground(e, Hills(), shift);
        var (o, b) = BoxBody(e, "Load", from + shift);
        if (ball)
        {
            o.RemoveComponent(o.GetComponent<BoxCollider>()!);
            o.AddComponent<SphereCollider>().Radius = 0.6f;
        }
        var probe = o.AddComponent<PhysicsProbe>();
        t.Frames(1);
        b.Velocity = push;
        t.Frames(250);
        int shapes = ground.StaticRigid?.Shapes.Count ?? -1;
        return (o.Transform.Position - shift, b.Velocity.Length(), shapes, probe.Journal.Any(j => j.Contains(":Hit:Ground")));
    }

    public static TheoryData<Vector3, Vector3, bool> Drops => new()
    {
        { new Vector3(4f, 8f, -3f), Vector3.Zero, false },          // falls onto a slope
        { new Vector3(-10f, 6f, 12f), new Vector3(3f, 0f, 1f), false }, // thrown sideways, slides over many squares
        { new Vector3(7f, 9f, 6f), Vector3.Zero, true },            // a ball rolls down the hills
    };

    [Theory]
    [MemberData(nameof(Drops))]
    public void A_height_field_ground_holds_no_shape_per_triangle_and_meets_bodies_as_its_triangles_do(Vector3 from, Vector3 push, bool ball)
    {
        var grid = Settle(true, from, push, ball);
        var tris = Settle(false, from, push, ball);
        Assert.Equal(0, grid.Shapes);
        Assert.True(tris.Shapes > 2000, $"the moved ground is made of its triangles ({tris.Shapes})");
        Assert.True(grid.Hit, "the landing is reported");
        var field = Hills();
        float above = grid.P.Y - field.Sample(grid.P.X, grid.P.Z);
        Assert.InRange(above, 0.2f, 1.2f);
        // Jitter2's edge handling and ours differ a little, and seconds of sliding or rolling grow it (0.4-0.6 m seen).
        Assert.True(Vector3.Distance(grid.P, tris.P) < 1f, $"grid ground {grid.P}, triangles {tris.P}");
        Assert.Equal(tris.Speed, grid.Speed, 0.5f);
    }

    [Fact]
    public void A_box_slides_across_the_grid_ground_without_catching_on_its_edges()
    {
        using var t = new TestEngine(Step);
        var e = t.Engine;
        var ground = Ground(e, new HeightField(new Vector2(-32, -32), 64f, 33), Vector3.Zero);
        var (o, b) = BoxBody(e, "Crate", new Vector3(-20.3f, 0.55f, 0.4f));
        t.Frames(30);
        b.Velocity = new Vector3(6f, 0f, 0f);
        float lowest = float.MaxValue, highest = float.MinValue;
        for (int i = 0; i < 150; i++)
        {
            t.Frames(1);
            lowest = MathF.Min(lowest, o.Transform.Position.Y);
            highest = MathF.Max(highest, o.Transform.Position.Y);
        }
        // Friction stops it some metres on; a caught edge would tip it or throw it up.
        Assert.InRange(o.Transform.Position.X, -18f, 0f);
        Assert.True(highest - lowest < 0.05f, $"it bounced between {lowest} and {highest}");
        Assert.True(MathF.Abs(Vector3.Dot(Vector3.Transform(Vector3.UnitY, o.Transform.Rotation), Vector3.UnitY)) > 0.999f, "it stayed flat");
    }
}
