using System.Numerics;
using Raylib_cs;

namespace Offroad.Platform.Rendering;

// The sun's depth map: what casts a shadow near the camera, drawn from the sun each frame.
public sealed unsafe partial class Renderer3D
{
    /// <summary>Half the width of the square of ground the sun's depth map covers, and its texels, at each quality that draws one.</summary>
    public static (int Size, float HalfWidth) ShadowExtent(QualityPreset q) => q == QualityPreset.High ? (1024, 30f) : (768, 26f);

    // Draws what casts a shadow round the camera into the sun's depth map.
    private void DrawShadowMap(RenderSettings s, Camera cam, QualityPreset quality)
    {
        var sun = s.SunDirection.LengthSquared() > 0 ? Vector3.Normalize(s.SunDirection) : -Vector3.UnitY;
        var (size, half) = ShadowExtent(quality);
        if (size <= 0) return;
        var camPos = cam.Transform.Position;
        var f = cam.Transform.Forward;
        var flat = new Vector3(f.X, 0, f.Z);
        flat = flat.LengthSquared() > 1e-6f ? Vector3.Normalize(flat) : Vector3.UnitZ;
        // Most of the square lies ahead, where the player looks.
        _shadow.Fit(camPos + flat * (half * 0.55f), sun, size, half);
        Rlgl.DrawRenderBatchActive();
        LookUpGl();
        _shadow.EnsureTarget(_glTexParameteri);
        Rlgl.EnableFramebuffer(_shadow.Framebuffer);
        Rlgl.Viewport(0, 0, size, size);
        if (_glClear != null) _glClear(0x0100); else Rlgl.ClearScreenBuffers();
        Raylib.BeginMode3D(new Camera3D(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, 60f, CameraProjection.Perspective));
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(_shadow.Projection));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(_shadow.View));
        BeginDraws(Matrix4x4.Transpose(_shadow.View), Matrix4x4.Transpose(_shadow.Projection));
        Rlgl.DisableBackfaceCulling();
        // Every vertex and every draw here costs the software driver's one drawing thread: casters cast with their
        // plainest mesh, which makes the same outline at a shadow's softness, and a group of renderers (a vehicle's
        // body, panels, lamps and wheels) casts once with the one plain mesh it is drawn with far off.
        var groups = _engine.ComponentsOfType<LodGroup>();
        for (int i = 0; i < groups.Count; i++)
        {
            var g = groups[i];
            if (CastsForMembers(g) && Gpu(g.FarMesh!) is { } far) Cast(far, g.Transform.LocalToWorld, half);
        }
        var all = _engine.ComponentsOfType<MeshRenderer>();
        for (int i = 0; i < all.Count; i++)
        {
            var r = all[i];
            if (r.Mesh == null || !r.CastsShadow || r.AlwaysDraw || r.Material.Transparent || r.Material.Unlit
                || !r.IsActiveAndEnabled || r.Group is { UsingFar: true } || r.Group != null && CastsForMembers(r.Group)) continue;
            var gpu = Gpu(r.Mesh);
            if (gpu == null) continue;
            if (r.FarMesh != null && Gpu(r.FarMesh) is { } far) gpu = far;
            Cast(gpu, r.Transform.LocalToWorld, half);
        }
        EndDraws();
        Rlgl.DrawRenderBatchActive();
        Raylib.EndMode3D();
        Rlgl.DisableFramebuffer();
        Rlgl.Viewport(0, 0, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
    }

    private static bool CastsForMembers(LodGroup g) =>
        g.FarMesh != null && g.IsActiveAndEnabled && !g.FarMaterial.Transparent && !g.FarMaterial.Unlit;

    // Draws the plainest level of GPU at WORLD into the depth map, where it reaches into the map's box.
    private void Cast(GpuMesh gpu, Matrix4x4 world, float half)
    {
        var view = _shadow.View;
        float scale = MaxScale(world);
        if (!InShadowBox(Vector3.Transform(Vector3.Transform(gpu.Centre, world), view), gpu.Radius * scale, half)) return;
        if (gpu.Levels.Length > 0) gpu = gpu.Levels[^1].Mesh;
        var t = Matrix4x4.Transpose(world);
        bool chunked = gpu.Parts.Length > 1;
        for (int k = 0; k < gpu.Parts.Length; k++)
        {
            if (chunked && !InShadowBox(Vector3.Transform(Vector3.Transform(gpu.PartCentres[k], world), view), gpu.PartRadii[k] * scale, half)) continue;
            DrawPart(gpu.Parts[k], _depthMaterial, t);
            ShadowTriangles += gpu.Parts[k].TriangleCount;
        }
        ShadowCasters++;
    }

    // Whether a sphere at P (in the sun's view space) of RADIUS reaches into the depth map's box.
    private static bool InShadowBox(Vector3 p, float radius, float half) =>
        MathF.Abs(p.X) <= half + radius && MathF.Abs(p.Y) <= half + radius && -p.Z + radius >= 0f && -p.Z - radius <= ShadowMap.Depth;
}
