/*
 * Tests how the shown camera is picked, how world points map to pixels and which spheres survive
 * culling. Each test builds its own engine and adds cameras through AddCamera, then asks
 * Camera.Current, TryWorldToScreen or MaySee directly. No frame is run, so the answers must follow
 * from the present state of the objects.
 */
using System.Numerics;
using Offroad.Platform.Core;
using Offroad.Platform.Rendering;
using Offroad.Platform.Tests.Support;

namespace Offroad.Platform.Tests.Rendering;

public class CameraTests
{
    /// <summary>
    /// The object gets its active state before the camera is added, so an inactive camera has not
    /// been active even for a moment.
    /// </summary>
    private static Camera AddCamera(Engine e, string name, float depth, bool active = true)
    {
        var o = e.CreateObject(name, null, active);
        var c = o.AddComponent<Camera>();
        c.Depth = depth;
        return c;
    }

    [Fact]
    public void The_active_camera_with_the_highest_depth_is_shown_and_ties_go_to_the_later_one()
    {
        using var t = new TestEngine();
        var e = t.Engine;
        Assert.Null(Camera.Current(e));
        var low = AddCamera(e, "Low", 0);
        var high = AddCamera(e, "High", 5);
        var off = AddCamera(e, "Off", 9, active: false);
        // "Off" has the greatest depth, 9, but its object is inactive, so the camera with depth 5
        // wins. The steps below build on each other: disabling the component and activating the
        // object must each change the choice at once.
        Assert.Same(high, Camera.Current(e));
        high.Enabled = false;
        Assert.Same(low, Camera.Current(e));
        off.SceneObject.SetActive(true);
        Assert.Same(off, Camera.Current(e));
        var tie = AddCamera(e, "Tie", 9);
        Assert.Same(tie, Camera.Current(e));
    }

    [Fact]
    public void World_points_land_on_screen_as_the_camera_sees_them()
    {
        using var t = new TestEngine();
        var cam = AddCamera(t.Engine, "Cam", 0);
        cam.Transform.Position = new Vector3(10, 2, 0);
        cam.Transform.Rotation = Offroad.Platform.Core.Transform.FromEuler(new Vector3(0, 90, 0)); // looking along +X; its right is -Z
        var size = new Vector2(1280, 720);

        // The point lies 10 m straight ahead at the camera's own height, so it must land in the
        // middle, 1280 / 2 by 720 / 2, whatever the field of view.
        Assert.True(cam.TryWorldToScreen(new Vector3(20, 2, 0), size, out var ahead));
        Assert.Equal(640f, ahead.X, 2);
        Assert.Equal(360f, ahead.Y, 2);
        // Built from the camera's own axes, so a mirrored projection fails here even though the
        // centre point would pass.
        Assert.True(cam.TryWorldToScreen(cam.Transform.Position + cam.Transform.Forward * 10 + cam.Transform.Right * 2, size, out var right));
        Assert.True(right.X > 640f, "a point to the camera's right must show on the right of the screen");
        Assert.True(cam.TryWorldToScreen(new Vector3(20, 5, 0), size, out var above));
        Assert.True(above.Y < 360f, "a point above must show higher up (Y down)");
        // This point is 10 m behind the camera. Dividing by its negative depth would still give a
        // spot on the screen, so the result must be false.
        Assert.False(cam.TryWorldToScreen(new Vector3(0, 2, 0), size, out _));
    }

    /// <summary>
    /// The columns are the sphere's centre, its radius and the expected answer. The camera keeps
    /// its default pose, in which +Z is ahead. In the last row the centre is behind the camera, but
    /// the sphere reaches from -1.5 to 0.5 and so comes out in front.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 20, 1, true)]     // straight ahead
    [InlineData(0, 0, -20, 1, false)]   // behind
    [InlineData(0, 0, 2000, 1, false)]  // past the far distance
    [InlineData(80, 0, 20, 1, false)]   // far off to the side
    [InlineData(-20, 0, 20, 8, true)]   // off to the side but big enough to reach into view
    [InlineData(0, 0, -0.5, 1, true)]   // straddles the camera
    public void Culling_keeps_what_may_be_seen(float x, float y, float z, float radius, bool seen)
    {
        using var t = new TestEngine();
        var cam = AddCamera(t.Engine, "Cam", 0);
        cam.FieldOfView = 60f;
        cam.Far = 500f;
        Assert.Equal(seen, cam.MaySee(new Vector3(x, y, z), radius, 16f / 9f, float.PositiveInfinity));
    }
}
