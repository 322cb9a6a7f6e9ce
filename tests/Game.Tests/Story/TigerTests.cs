/*
 * Checks the procedurally built tiger on a bare PropEngine, without loading a story level: its
 * part hierarchy, the gait its animator picks, and the baking of its parts into one mesh. Poses
 * are judged from transforms and mesh vertices after frames have run, since the animator moves the
 * limbs frame by frame. The gait tests set the animator's inputs (MeasureSpeed, Speed, Attack)
 * first, run frames, then read back Gait and the blend amounts. Part names such as "LegFL" and
 * "Jaw" are the lookup keys, so renaming a part in the builder breaks these tests.
 */
using System.Numerics;
using Offroad.Game.Content.Props;
using Offroad.Game.Story;
using Offroad.Platform.Physics;
using Offroad.Platform.Rendering;

namespace Offroad.Game.Tests.Story;

public class TigerTests
{
    // Where a leg's paw is, relative to its hip, in the tiger's own frame: +Z ahead, +Y up.
    private static Vector3 PawOffset(Offroad.Platform.Scenes.SceneObject tiger, string leg)
    {
        // Takes the point 0.9 below the leg's pivot into world space, subtracts the hip, then
        // undoes the tiger's rotation; the conjugate is the inverse of a unit quaternion. At unit
        // scale a leg hanging straight gives (0, -0.9, 0), and one swung forward gains positive Z.
        var t = tiger.FindDescendant(leg)!.Transform;
        var paw = t.TransformPoint(new Vector3(0, -0.9f, 0));
        var inv = Quaternion.Conjugate(tiger.Transform.Rotation);
        return Vector3.Transform(paw - t.Position, inv);
    }

    [Fact]
    public void A_tiger_is_built_from_named_parts_that_share_meshes_and_one_material_between_tigers()
    {
        using var p = new PropEngine();
        var a = Tiger.Build(p.Engine, null, "Sheru");
        var b = Tiger.Build(p.Engine, a, "sheru1");
        Assert.Equal("Sheru", a.Name);
        Assert.Same(a, b.Parent);
        foreach (var part in new[] { "Body", "Head", "Jaw", "LegFL", "LegFR", "LegBL", "LegBR", "Tail" })
            Assert.NotNull(b.FindDescendant(part));
        Assert.NotNull(a.GetComponent<TigerAnimator>());
        var ra = a.FindChild("Body")!.GetComponent<MeshRenderer>()!;
        var rb = b.FindChild("Body")!.GetComponent<MeshRenderer>()!;
        Assert.Same(ra.Mesh, rb.Mesh);
        Assert.Equal("tiger", ra.Material.Texture);
        // Standing, the paws are on the ground under the origin's level.
        p.Frames(2);
        // The lowest world height over the vertices of the leg meshes; it has to lie within 5 cm
        // of Y = 0, where the tiger's origin stands.
        float lowest = a.GetComponentsInChildren<MeshRenderer>().Where(r => r.SceneObject.Name.StartsWith("Leg"))
            .Min(r => r.Mesh!.Positions.Min(v => r.Transform.TransformPoint(v).Y));
        Assert.InRange(lowest, -0.05f, 0.05f);

        var c = Tiger.AddCollider(a);
        Assert.False(c.IsTrigger);
        Assert.Equal(Tiger.BodySize, c.Size);
    }

    [Theory]
    [InlineData(0f, false, TigerGait.Idle)]
    [InlineData(1.6f, false, TigerGait.Walk)]
    [InlineData(7f, false, TigerGait.Run)]
    [InlineData(7f, true, TigerGait.Attack)]
    public void Speed_and_the_attack_flag_choose_the_gait(float speed, bool attack, TigerGait gait)
    {
        using var p = new PropEngine();
        var tiger = Tiger.Build(p.Engine, null, "Sheru");
        var anim = tiger.GetComponent<TigerAnimator>()!;
        // Must be off here: the tiger stays in one place, so a measured speed would replace the
        // 1.6 or 7 set below.
        anim.MeasureSpeed = false;
        anim.Speed = speed;
        anim.Attack = attack;
        // Watch the forelegs over a second: a standing tiger keeps them still, a running one swings them wider than a walk.
        float minZ = float.MaxValue, maxZ = float.MinValue;
        for (int i = 0; i < 50; i++)
        {
            p.Frames(1);
            // The first 25 frames let the pose blend in from standing; the swing is taken from the
            // last 25, so the transition does not widen it.
            if (i < 25) continue;
            float z = PawOffset(tiger, "LegFL").Z;
            minZ = MathF.Min(minZ, z);
            maxZ = MathF.Max(maxZ, z);
        }
        Assert.Equal(gait, anim.Gait);
        float swing = maxZ - minZ;
        switch (gait)
        {
            case TigerGait.Idle: Assert.True(swing < 0.01f, $"still legs, swing {swing}"); break;
            // RunAmount is compared exactly: 1.6 must leave the run blend at 0 and 7 must bring it
            // all the way to 1, with no mixed gait at either speed.
            case TigerGait.Walk: Assert.InRange(swing, 0.3f, 1.0f); Assert.Equal(0f, anim.RunAmount); break;
            case TigerGait.Run: Assert.True(swing > 1.0f, $"a wide stride, swing {swing}"); Assert.Equal(1f, anim.RunAmount); break;
            case TigerGait.Attack:
                Assert.Equal(1f, anim.AttackAmount);
                var paw = PawOffset(tiger, "LegFL");
                // A hanging leg has its paw near Y = -0.9, so Y above -0.5 means it is raised by
                // at least 0.4.
                Assert.True(paw.Z > 0.6f && paw.Y > -0.5f, $"the forepaw reaches forward and up, at {paw}");
                // X here is a quaternion component, not an angle: for a turn about X it is the
                // sine of half the angle, so 0.2 is about 23 degrees.
                Assert.True(tiger.FindDescendant("Jaw")!.Transform.LocalRotation.X > 0.2f, "the jaw is open");
                Assert.True(tiger.FindDescendant("Head")!.Transform.Position.Y > 1.6f, "reared up");
                break;
        }
    }

    [Fact]
    public void The_attack_pose_blends_out_again_and_a_moved_tiger_measures_its_own_speed()
    {
        using var p = new PropEngine();
        var tiger = Tiger.Build(p.Engine, null, "sheru1");
        var anim = tiger.GetComponent<TigerAnimator>()!;
        anim.Attack = true;
        p.Frames(25);
        Assert.Equal(TigerGait.Attack, anim.Gait);
        anim.Attack = false;
        // Long enough for the blend to land on exactly 0, which the next check compares without
        // tolerance.
        p.Frames(40);
        Assert.Equal(0f, anim.AttackAmount);
        Assert.Equal(TigerGait.Idle, anim.Gait);

        // Moved 7 m/s by someone else (an agent): it runs; stopped, it stands.
        for (int i = 0; i < 50; i++)
        {
            // The move comes before the frame, so the animator sees 7 m/s worth of travel in each
            // one. MeasureSpeed is left at its default here, and Speed is read back as a result.
            tiger.Transform.Position += new Vector3(0, 0, 7f * PropEngine.Frame);
            p.Frames(1);
        }
        Assert.Equal(TigerGait.Run, anim.Gait);
        Assert.InRange(anim.Speed, 6.5f, 7.5f);
        p.Frames(50);
        Assert.Equal(TigerGait.Idle, anim.Gait);

        // Paused, the pose holds.
        anim.MeasureSpeed = false;
        // A set walking speed keeps the legs in motion, so the unchanged leg rotation further down
        // is owed to the zero time scale and not to a tiger that was standing anyway.
        anim.Speed = 2f;
        p.Frames(10);
        var before = tiger.FindDescendant("LegBL")!.Transform.LocalRotation;
        p.Engine.Clock.TimeScale = 0f;
        p.Frames(10);
        Assert.Equal(before, tiger.FindDescendant("LegBL")!.Transform.LocalRotation);
    }

    [Fact]
    public void A_baked_tiger_draws_its_pose_in_one_mesh_where_its_parts_stood()
    {
        using var p = new PropEngine();
        var tiger = Tiger.Build(p.Engine, null, "Still");
        tiger.Transform.Position = new Vector3(5, 0, 3);
        p.Frames(1);
        var parts = tiger.GetComponentsInChildren<MeshRenderer>();
        // The triangle count and top height are taken before Bake, because afterwards only one
        // renderer is left to ask.
        int triangles = parts.Sum(r => r.Mesh!.TriangleCount);
        float top = parts.Max(r => r.Mesh!.Positions.Max(v => r.Transform.TransformPoint(v).Y));
        Tiger.Bake(tiger);
        p.Frames(1);
        var all = tiger.GetComponentsInChildren<MeshRenderer>();
        Assert.Single(all);
        Assert.Same(tiger, all[0].SceneObject);
        Assert.Equal(triangles, all[0].Mesh!.TriangleCount);
        // The baked mesh hangs on the root, so its vertices go to world space through the tiger's
        // own transform; heights must agree to three decimals.
        Assert.Equal(top, all[0].Mesh!.Positions.Max(v => tiger.Transform.TransformPoint(v).Y), 3);
        Assert.Equal("tiger", all[0].Material.Texture);
    }
}
