using System.Numerics;
using Offroad.Platform.Core;

namespace Offroad.Platform.Rendering;

/// <summary>
/// A view into the scene from its object's transform (looking along +Z, +Y up). Of the enabled cameras on
/// active objects, the one with the highest <see cref="Depth"/> is shown; ties go to the one created last.
/// </summary>
public sealed class Camera : Component
{
    /// <summary>Vertical field of view in degrees (1 to 179).</summary>
    public float FieldOfView { get; set; } = 60f;

    /// <summary>Near clip distance in metres.</summary>
    public float Near { get; set; } = 0.3f;

    /// <summary>Far clip distance in metres; also the distance beyond which meshes are culled.</summary>
    public float Far { get; set; } = 1000f;

    /// <summary>Higher shows in front of lower when several cameras are on.</summary>
    public float Depth { get; set; }

    /// <summary>The camera the window shows, or null when none is on.</summary>
    public static Camera? Current(Engine engine)
    {
        Camera? best = null;
        var all = engine.ComponentsOfType<Camera>();
        for (int i = 0; i < all.Count; i++)
        {
            var c = all[i];
            if (c.IsActiveAndEnabled && (best == null || c.Depth >= best.Depth)) best = c;
        }
        return best;
    }

    /// <summary>
    /// World to eye space for OpenGL (eye looks down -Z, X right), row-vector convention. The world is
    /// left-handed (+Z forward, X right), so this matrix mirrors: screen winding of a face flips.
    /// </summary>
    public Matrix4x4 ViewMatrix
    {
        get
        {
            var p = Transform.Position;
            var q = Transform.Rotation;
            var r = Vector3.Transform(Vector3.UnitX, q);
            var u = Vector3.Transform(Vector3.UnitY, q);
            var f = Vector3.Transform(Vector3.UnitZ, q);
            return new Matrix4x4(
                r.X, u.X, -f.X, 0,
                r.Y, u.Y, -f.Y, 0,
                r.Z, u.Z, -f.Z, 0,
                -Vector3.Dot(p, r), -Vector3.Dot(p, u), Vector3.Dot(p, f), 1);
        }
    }

    /// <summary>Eye to clip space with depth from -1 to 1 (OpenGL), row-vector convention.</summary>
    public Matrix4x4 ProjectionMatrix(float aspect)
    {
        float fov = Math.Clamp(FieldOfView, 1f, 179f) * MathF.PI / 180f;
        float f = 1f / MathF.Tan(fov / 2f);
        float n = MathF.Max(Near, 1e-4f), far = MathF.Max(Far, n + 1e-3f);
        if (!(aspect > 0) || !float.IsFinite(aspect)) aspect = 16f / 9f;
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + n) / (n - far), -1,
            0, 0, 2 * far * n / (n - far), 0);
    }

    /// <summary>Window pixels (Y down) of a world point; false when it is behind the camera.</summary>
    public bool TryWorldToScreen(Vector3 world, Vector2 screenSize, out Vector2 screen)
    {
        var clip = Vector4.Transform(new Vector4(world, 1), ViewMatrix * ProjectionMatrix(screenSize.X / screenSize.Y));
        if (clip.W <= 1e-6f) { screen = default; return false; }
        float x = clip.X / clip.W, y = clip.Y / clip.W;
        screen = new Vector2((x + 1) / 2 * screenSize.X, (1 - y) / 2 * screenSize.Y);
        return true;
    }

    /// <summary>True when a sphere may be seen: inside the far distance and the view cone (a loose test, for culling).</summary>
    public bool MaySee(Vector3 centre, float radius, float aspect, float maxDistance)
    {
        var d = centre - Transform.Position;
        float dist2 = d.LengthSquared();
        float reach = MathF.Min(Far, maxDistance) + radius;
        if (dist2 > reach * reach) return false;
        var q = Transform.Rotation;
        float z = Vector3.Dot(d, Vector3.Transform(Vector3.UnitZ, q));
        if (z < -radius) return false;
        float halfV = Math.Clamp(FieldOfView, 1f, 179f) * MathF.PI / 360f;
        float tanV = MathF.Tan(halfV), tanH = tanV * MathF.Max(aspect, 0.1f);
        float x = Vector3.Dot(d, Vector3.Transform(Vector3.UnitX, q));
        float y = Vector3.Dot(d, Vector3.Transform(Vector3.UnitY, q));
        // Distance of the centre outside each side plane, compared with the radius.
        float sideH = (MathF.Abs(x) - z * tanH) / MathF.Sqrt(1 + tanH * tanH);
        float sideV = (MathF.Abs(y) - z * tanV) / MathF.Sqrt(1 + tanV * tanV);
        return sideH <= radius && sideV <= radius;
    }
}
