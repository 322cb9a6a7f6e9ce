/*
 * Checks how local and world poses, Euler angles and look-at rotations work on transforms. Most
 * tests set one view of a pose, such as the world position, and read another, comparing within
 * small tolerances. Rotations are compared as rotations rather than by their components or angles,
 * since several values can mean the same turn. The last test covers the kept world views: it reads
 * them, changes the tree and compares them with a tree built in the changed pose.
 */
using System.Numerics;
using Offroad.Platform.Core;
using Offroad.Platform.Tests.Support;

namespace Offroad.Platform.Tests.Scenes;

public class TransformTests
{
    private const float Tol = 1e-4f;

    private static void Near(Vector3 expected, Vector3 actual, float tol = Tol)
    {
        // A NaN distance also fails here, because comparing it with the tolerance gives false.
        Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");
    }

    /// <summary>Same rotation (q and -q are one rotation).</summary>
    private static void SameRotation(Quaternion expected, Quaternion actual)
    {
        // For unit quaternions the dot product is the cosine of half the angle between them, so
        // this limit allows about 0.07 degrees. A longer quaternion could pass wrongly, which is
        // why lengths are checked on their own where they matter.
        Assert.True(MathF.Abs(Quaternion.Dot(expected, actual)) > 1 - 2e-7f, $"expected {expected}, got {actual}");
    }

    /// <summary>
    /// A positive angle turns +Z towards +X, so Yaw(90) faces along +X.
    /// </summary>
    private static Quaternion Yaw(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * MathF.PI / 180f);

    [Fact]
    public void World_pose_composes_the_parents_position_rotation_and_scale()
    {
        using var t = new TestEngine();
        var parent = t.Engine.CreateObject("P");
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.Rotation = Yaw(90);              // its +Z now points along world +X
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = t.Engine.CreateObject("C", parent);
        child.Transform.LocalPosition = new Vector3(0, 1, 1);
        child.Transform.LocalRotation = Yaw(90);

        // Scale comes first, then rotation, then position: (0, 1, 1) doubles to (0, 2, 2), the yaw
        // turns it to (2, 2, 0), and adding (10, 0, 0) gives (12, 2, 0).
        Near(new Vector3(12, 2, 0), child.Transform.Position);
        SameRotation(Yaw(180), child.Transform.Rotation);
        Near(new Vector3(0, 0, -1), child.Transform.Forward);
        Near(new Vector3(1, 0, 0), parent.Transform.Forward);
        Near(new Vector3(2, 2, 2), child.Transform.LossyScale);
        Near(new Vector3(12, 2, 0), parent.Transform.TransformPoint(new Vector3(0, 1, 1)));
        Near(new Vector3(0, 1, 1), parent.Transform.InverseTransformPoint(new Vector3(12, 2, 0)));
        // Directions ignore scale and position: the result has length 1 although the parent's
        // scale is 2.
        Near(Vector3.UnitX, parent.Transform.TransformDirection(Vector3.UnitZ));
        Near(Vector3.UnitZ, parent.Transform.InverseTransformDirection(Vector3.UnitX));
    }

    [Fact]
    public void Setting_the_world_pose_under_a_parent_finds_the_local_pose_that_gives_it()
    {
        using var t = new TestEngine();
        var parent = t.Engine.CreateObject("P");
        // Offset, tilt and uneven scale are all present, so each of them must be undone to reach
        // the right local pose.
        parent.Transform.Position = new Vector3(5, 1, -3);
        parent.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0.7f, 0.3f, -0.2f);
        parent.Transform.LocalScale = new Vector3(1, 3, 0.5f);
        var child = t.Engine.CreateObject("C", parent);
        var want = new Vector3(-2, 4, 9);
        var wantRot = Quaternion.CreateFromYawPitchRoll(-1.1f, 0.2f, 0.4f);
        child.Transform.Position = want;
        child.Transform.Rotation = wantRot;
        // Read after both setters have run, so this also shows that setting the rotation leaves
        // the world position alone.
        Near(want, child.Transform.Position);
        SameRotation(wantRot, child.Transform.Rotation);

        // The move is along the world's X axis, not the object's own, although the child is
        // rotated.
        child.Transform.Translate(new Vector3(1, 0, 0));
        Near(want + Vector3.UnitX, child.Transform.Position);
    }

    [Fact]
    public void Reparenting_keeps_the_local_pose_unless_asked_to_keep_the_world_pose()
    {
        using var t = new TestEngine();
        var a = t.Engine.CreateObject("A");
        a.Transform.Position = new Vector3(0, 0, 10);
        var b = t.Engine.CreateObject("B");
        b.Transform.Position = new Vector3(3, 0, 0);
        b.SetParent(a, keepWorldPose: true);
        Near(new Vector3(3, 0, 0), b.Transform.Position);
        // The parent stands at (0, 0, 10), so staying at (3, 0, 0) in the world takes a local
        // position of (3, 0, -10).
        Near(new Vector3(3, 0, -10), b.Transform.LocalPosition);
        // Without the flag the local pose is kept, so the object moves: its local (3, 0, -10)
        // becomes its world position.
        b.SetParent(null);
        Near(new Vector3(3, 0, -10), b.Transform.Position);
        Assert.Contains(b, t.Engine.Roots);
        // Puts b back under a, so that the next call would close a loop.
        b.SetParent(a);
        Assert.Throws<InvalidOperationException>(() => a.SetParent(b)); // no loops
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(30f, 45f, 60f)]
    [InlineData(0f, 270f, 0f)]
    [InlineData(-30f, 10f, -170f)]
    [InlineData(80f, 200f, 15f)]
    [InlineData(120f, 0f, 0f)]   // past straight up: read back as another triple for the same rotation
    [InlineData(89.9f, 40f, 25f)]
    [InlineData(-89.97f, 300f, 100f)]
    public void Euler_angles_round_trip_to_the_same_rotation(float x, float y, float z)
    {
        var q = Transform.FromEuler(new Vector3(x, y, z));
        var back = Transform.ToEuler(q);
        // Compared through the rotation, because the triple may differ: (120, 0, 0) is the same
        // turn as (60, 180, 180).
        SameRotation(q, Transform.FromEuler(back));
        foreach (var a in new[] { back.X, back.Y, back.Z }) Assert.InRange(a, 0f, 360f);
        // Only with the pitch clear of straight up or down is the triple itself expected back,
        // wrapped into 0 to 360: -30 is read as 330 and -170 as 190. The extra remainder on Z lets
        // a reading of 360 match 0.
        if (MathF.Abs(x) < 89f)
        {
            Assert.Equal(((x % 360) + 360) % 360, back.X, 2);
            Assert.Equal(((y % 360) + 360) % 360, back.Y, 2);
            Assert.Equal(((z % 360) + 360) % 360 % 360, back.Z % 360, 2);
        }
    }

    [Theory]
    [InlineData(90f, 30f, 0f)]
    [InlineData(90f, 30f, 50f)]
    [InlineData(-90f, 0f, 45f)]
    [InlineData(89.99f, 40f, 25f)]
    public void Euler_angles_read_straight_up_or_down_fold_roll_into_yaw_and_keep_the_rotation(float x, float y, float z)
    {
        var q = Transform.FromEuler(new Vector3(x, y, z));
        var back = Transform.ToEuler(q);
        SameRotation(q, Transform.FromEuler(back));
        // Yaw and roll turn about the same axis here, so the split between them is arbitrary and
        // roll is read as exactly 0. A pitch of 89.99 is read as exactly 90; that 0.01 degree is
        // within what SameRotation allows.
        Assert.Equal(0f, back.Z);
        Assert.Equal(x > 0 ? 90f : 270f, back.X);
    }

    [Fact]
    public void Euler_angles_follow_y_up_and_z_forward_conventions()
    {
        using var t = new TestEngine();
        var o = t.Engine.CreateObject("O").Transform;
        o.EulerAngles = new Vector3(0, 90, 0);   // yaw right
        Near(Vector3.UnitX, o.Forward);
        o.EulerAngles = new Vector3(90, 0, 0);   // pitch nose down
        Near(-Vector3.UnitY, o.Forward);
        o.EulerAngles = new Vector3(0, 0, 90);   // roll: right side goes up
        Near(Vector3.UnitY, o.Right);
        o.LocalEulerAngles = new Vector3(10, 20, 30);
        // The wider tolerance is in degrees, for angles that have been through a quaternion and
        // back.
        Near(new Vector3(10, 20, 30), o.LocalEulerAngles, 1e-3f);
        o.Rotate(new Vector3(0, 90, 0));         // about its own up
        // A quarter turn about its own up points forward where its right side was, so the expected
        // value is the old rotation applied to +X.
        Near(Vector3.Transform(Vector3.UnitX, Transform.FromEuler(new Vector3(10, 20, 30))), o.Forward);
    }

    [Theory]
    [InlineData(0f, 0f, 5f)]
    [InlineData(5f, 0f, 0f)]
    [InlineData(-3f, 4f, -2f)]
    [InlineData(0f, 0f, -5f)]
    [InlineData(0f, 7f, 0f)]     // straight up: forward along up, still a valid rotation
    public void Look_at_turns_forward_to_the_target_and_keeps_up_as_near_as_it_can(float x, float y, float z)
    {
        using var t = new TestEngine();
        var parent = t.Engine.CreateObject("P");
        // The parent is turned and moved so that the world target has to be converted into the
        // child's local rotation.
        parent.Transform.Rotation = Yaw(37);
        parent.Transform.Position = new Vector3(1, 1, 1);
        var o = t.Engine.CreateObject("O", parent).Transform;
        o.Position = new Vector3(2, 0, 1);
        var target = o.Position + new Vector3(x, y, z);
        o.LookAt(target);
        var dir = Vector3.Normalize(new Vector3(x, y, z));
        Near(dir, o.Forward);
        Assert.Equal(1f, o.Rotation.Length(), 4);
        // Looking almost straight up or down leaves no usable up direction, so the (0, 7, 0) row
        // skips these checks.
        if (MathF.Abs(dir.Y) < 0.99f)
        {
            Assert.True(Vector3.Dot(o.Up, Vector3.UnitY) > 0f);
            // A level right-hand axis has no Y part, and that is what having no roll means here.
            Assert.Equal(0f, o.Right.Y, 4); // no roll
        }

        var before = o.Rotation;
        o.LookAt(o.Position); // nowhere to look: unchanged
        // Compared exactly: a zero direction must leave the rotation untouched rather than give a
        // nearly equal one.
        Assert.Equal(before, o.Rotation);
    }

    // World views are kept between reads: every way a grandparent, parent or the object itself changes must show in
    // the grandchild's next read, which is checked against a fresh tree built straight in the changed pose.
    public static TheoryData<string> PoseChanges => new() { "grand position", "parent rotation", "parent scale", "own local", "world position", "reparent", "unparent" };

    [Theory]
    [MemberData(nameof(PoseChanges))]
    public void A_change_anywhere_above_shows_in_the_world_views_read_before_it(string change)
    {
        using var t = new TestEngine();
        (SceneObject G, SceneObject P, SceneObject C, SceneObject Other) Tree(bool changed)
        {
            var g = t.Engine.CreateObject("G");
            var p = t.Engine.CreateObject("P", g);
            var c = t.Engine.CreateObject("C", p);
            var other = t.Engine.CreateObject("O");
            g.Transform.LocalPosition = new Vector3(1, 2, 3);
            p.Transform.LocalRotation = Yaw(30);
            p.Transform.LocalScale = new Vector3(2, 1, 1);
            c.Transform.LocalPosition = new Vector3(0, 0, 1);
            other.Transform.LocalPosition = new Vector3(-5, 0, 0);
            other.Transform.LocalRotation = Yaw(-45);
            // Applied before anything has read the tree's world views, so the expected values
            // cannot come from views kept from the earlier pose.
            if (changed) Change(g, p, c, other);
            return (g, p, c, other);
        }
        void Change(SceneObject g, SceneObject p, SceneObject c, SceneObject other)
        {
            // The cases must match the names in PoseChanges. A name without a case would leave
            // both trees unchanged, and the test would pass without checking anything.
            switch (change)
            {
                case "grand position": g.Transform.LocalPosition = new Vector3(7, 0, 0); break;
                case "parent rotation": p.Transform.LocalRotation = Yaw(120); break;
                case "parent scale": p.Transform.LocalScale = new Vector3(1, 3, 1); break;
                case "own local": c.Transform.LocalPosition = new Vector3(4, 0, 0); break;
                // Sets the world position of the middle object. Its parent stands unrotated at (1,
                // 2, 3), so the local position becomes (-1, 7, -3) and the child below has to
                // follow.
                case "world position": p.Transform.Position = new Vector3(0, 9, 0); break;
                case "reparent": c.SetParent(other); break;
                case "unparent": c.SetParent(null); break;
            }
        }
        var (g0, p0, c0, o0) = Tree(changed: false);
        // These reads fill the kept world views before the change. Without them the later reads
        // would be the first ones, and a stale view could not show up.
        _ = (c0.Transform.LocalToWorld, c0.Transform.Rotation, c0.Transform.LossyScale, c0.Transform.Position);
        Change(g0, p0, c0, o0);
        var expected = Tree(changed: true).C.Transform;
        // Equality is exact, with no tolerance: both trees hold the same local poses, so the
        // refreshed views should come out of the same arithmetic.
        Assert.Equal(expected.LocalToWorld, c0.Transform.LocalToWorld);
        Assert.Equal(expected.Rotation, c0.Transform.Rotation);
        Assert.Equal(expected.LossyScale, c0.Transform.LossyScale);
        Assert.Equal(expected.Position, c0.Transform.Position);
    }
}
