using System.Numerics;
using Offroad.Platform.Core;
using Raylib_cs;
using RlMaterial = Raylib_cs.Material;
using RlMesh = Raylib_cs.Mesh;

namespace Offroad.Platform.Rendering;

/// <summary>
/// Draws the scene through the current <see cref="Camera"/>: the sky gradient, every active mesh renderer
/// (opaque first, then transparent back to front) culled by distance and view, and the particles.
/// Meshes are uploaded on first sight and again when their Version changes. Desktop only: needs an open window.
/// </summary>
public sealed unsafe class Renderer3D : IDisposable
{
    private const int RlQuads = 0x0007;
    private const int RlCullFaceFront = 0;
    private const int MaxIndexedVertices = 65535;
    // Big meshes (terrain, merged props) are cut into chunks of about this many triangles, each culled on its own,
    // so what is behind the camera costs no vertex work.
    private const int ChunkTriangles = 512;

    private readonly Engine _engine;
    private LitProgram _plain = null!, _textured = null!, _glossy = null!;
    // The shader sets: the plain one (Low) and the richer ones (shadow map, weather, finish), by variant: bit 0 the
    // headlights' beam, bit 1 the wet glint; a variant is compiled the first time a scene needs it.
    private LitProgram[] _base = Array.Empty<LitProgram>();
    private readonly LitProgram[]?[] _rich = new LitProgram[4][];
    private LitProgram[] _programs = Array.Empty<LitProgram>();
    private bool _richFrame, _glowFrame;
    private readonly ShadowMap _shadow = new();
    private RlMaterial _depthMaterial;
    private Shader _depthShader;
    private readonly List<(Vector3 Centre, float Radius, Rgba Colour)> _halos = new(MaxHalos);
    private const int MaxHalos = 96;
    private Texture2D _white;
    private readonly Dictionary<string, Texture2D> _textures = new();
    private readonly HashSet<string> _unknownTextures = new();
    private readonly List<(WeakReference<MeshData> Data, GpuMesh Gpu)> _uploaded = new();
    private readonly List<(MeshRenderer R, float Dist)> _transparent = new();
    private readonly List<ParticleEmitter> _additive = new();
    private bool _loaded;
    private MeshPreloads _preloads = null!;
    private readonly Queue<string> _texturesAhead = new();
    private long _lastSweep;
    private Camera? _cam;
    private float _aspect, _maxDist;


    private static readonly Comparison<(MeshRenderer R, float Dist)> FarFirst = (a, b) => b.Dist.CompareTo(a.Dist);

    public Renderer3D(Engine engine) { _engine = engine; }

    /// <summary>One mesh draw as handed to Raylib: the part, its transposed world matrix, colour, texture and shader.</summary>
    public readonly record struct MeshDraw(RlMesh Mesh, Matrix4x4 Transposed, Color Color, Texture2D Texture, Shader Shader);

    /// <summary>One particle quad: centre, half axes and colour.</summary>
    public readonly record struct ParticleQuad(Vector3 Centre, Vector3 AxisX, Vector3 AxisY, Color Color, bool Additive);

    /// <summary>When set, every mesh drawn is added here (the benchmark replays a frame straight through Raylib).</summary>
    public List<MeshDraw>? RecordedMeshes { get; set; }

    /// <summary>When set, every particle quad drawn is added here.</summary>
    public List<ParticleQuad>? RecordedParticles { get; set; }

    /// <summary>
    /// Asked before each frame with the frame's size: true when what is drawn over the scene hides all of it (a
    /// full-screen advert), and the scene is then skipped.
    /// </summary>
    public Func<Vector2, bool>? HiddenBy { get; set; }

    /// <summary>Meshes drawn into the sun's depth map in the last frame (0 where the quality draws no shadow map).</summary>
    public int ShadowCasters { get; private set; }
    public int ShadowTriangles { get; private set; }

    /// <summary>The sun's depth map as fitted in the last frame.</summary>
    public ShadowMap Shadow => _shadow;

    /// <summary>The material of the untextured lit shader and the last frame's transposed projection and view matrices.</summary>
    public RlMaterial RaylibMaterial => _plain.Material;
    public Matrix4x4 LastProjection { get; private set; }
    public Matrix4x4 LastView { get; private set; }

    /// <summary>The last frame's sky: the horizon's height in pixels from the top, and its two colours.</summary>
    public (int HorizonY, Color Top, Color Horizon) LastSky { get; private set; }

    /// <summary>Triangles handed to the GPU in the last frame.</summary>
    public int DrawnTriangles { get; private set; }

    /// <summary>Meshes drawn and skipped in the last frame.</summary>
    public int DrawnMeshes { get; private set; }
    public int CulledMeshes { get; private set; }
    public int DrawnParticles { get; private set; }

    private sealed class GpuMesh
    {
        public int Version;
        public RlMesh[] Parts = Array.Empty<RlMesh>();
        public Vector3[] PartCentres = Array.Empty<Vector3>();
        public float[] PartRadii = Array.Empty<float>();
        public Vector3 Centre;
        public float Radius;
        /// <summary>The mesh's plainer levels, nearest first: from the squared distance on, that level is drawn.</summary>
        public (float DistanceSq, GpuMesh Mesh)[] Levels = Array.Empty<(float, GpuMesh)>();

        public IEnumerable<RlMesh> AllParts()
        {
            foreach (var p in Parts) yield return p;
            foreach (var (_, level) in Levels) foreach (var p in level.Parts) yield return p;
        }

        public GpuMesh At(float distanceSq)
        {
            var chosen = this;
            for (int i = 0; i < Levels.Length && distanceSq >= Levels[i].DistanceSq; i++) chosen = Levels[i].Mesh;
            return chosen;
        }
    }

    // One compiled variant of the lit shader with its material and the per-draw values last given to it,
    // so a run of meshes with the same material sets no uniform twice.
    private sealed class LitProgram
    {
        public Shader Shader;
        public RlMaterial Material;
        public int SunDir, SunColor, Tint, Sky, Emission, Surface, ViewPos, FogColor, FogRange, Uv;
        public int LightVP, ShadowInfo, SpotPos, SpotDir, GradeGain, GradeInfo, Weather, FogFinished;
        public Vector4 LastUv = new(float.NaN), LastSurface = new(float.NaN);
        public Vector3 LastEmission = new(float.NaN);

        public LitProgram(string vertex, string fragment, int variant = -1)
        {
            Shader = variant < 0 ? Raylib.LoadShaderFromMemory(vertex, fragment)
                : Raylib.LoadShaderFromMemory(LitShader.Rich(vertex, (variant & 1) != 0, (variant & 2) != 0), LitShader.Rich(fragment, (variant & 1) != 0, (variant & 2) != 0));
            SunDir = Raylib.GetShaderLocation(Shader, "sunDirection");
            SunColor = Raylib.GetShaderLocation(Shader, "sunColor");
            Tint = Raylib.GetShaderLocation(Shader, "tint");
            Sky = Raylib.GetShaderLocation(Shader, "skyLight");
            Emission = Raylib.GetShaderLocation(Shader, "emission");
            Surface = Raylib.GetShaderLocation(Shader, "surface");
            ViewPos = Raylib.GetShaderLocation(Shader, "viewPos");
            FogColor = Raylib.GetShaderLocation(Shader, "fogColor");
            FogRange = Raylib.GetShaderLocation(Shader, "fogRange");
            Uv = Raylib.GetShaderLocation(Shader, "uvTransform");
            LightVP = Raylib.GetShaderLocation(Shader, "lightVP");
            ShadowInfo = Raylib.GetShaderLocation(Shader, "shadowInfo");
            SpotPos = Raylib.GetShaderLocation(Shader, "spotPos");
            SpotDir = Raylib.GetShaderLocation(Shader, "spotDir");
            GradeGain = Raylib.GetShaderLocation(Shader, "gradeGain");
            GradeInfo = Raylib.GetShaderLocation(Shader, "gradeInfo");
            Weather = Raylib.GetShaderLocation(Shader, "weather");
            FogFinished = Raylib.GetShaderLocation(Shader, "fogFinished");
            // The depth map's sampler always reads unit 1: left on unit 0 it would share the colour texture's unit.
            int shadowSampler = Raylib.GetShaderLocation(Shader, "texture1");
            if (shadowSampler >= 0) Raylib.SetShaderValue(Shader, shadowSampler, 1, ShaderUniformDataType.Int);
            Material = Raylib.LoadMaterialDefault();
            Material.Shader = Shader;
        }

        public void Set<T>(int loc, T value, ShaderUniformDataType type) where T : unmanaged
        {
            if (loc >= 0) Raylib.SetShaderValue(Shader, loc, value, type);
        }

        public void Unload()
        {
            Raylib.UnloadShader(Shader);
            Raylib.MemFree(Material.Maps);
        }
    }

    private static bool _glLooked;
    private static delegate* unmanaged<uint, void> _glClear;
    private static delegate* unmanaged<float, float, float, float, void> _glClearColor;
    private static delegate* unmanaged<uint, uint, int, void> _glTexParameteri;

    /// <summary>
    /// Clears colour, depth and stencil of the frame to COLOUR. Raylib's clear leaves the stencil alone, and a depth
    /// clear that must keep the stencil bits is a slow per-pixel loop in Mesa's software rasteriser; clearing all three
    /// is a plain fill. Falls back to Raylib's clear where the GL library cannot be looked up.
    /// </summary>
    public static void ClearFrame(Color colour)
    {
        LookUpGl();
        if (_glClear == null) { Raylib.ClearBackground(colour); return; }
        const uint colourDepthStencil = 0x4000 | 0x0100 | 0x0400;
        _glClearColor(colour.R / 255f, colour.G / 255f, colour.B / 255f, colour.A / 255f);
        _glClear(colourDepthStencil);
    }

    private static void LookUpGl()
    {
        if (!_glLooked)
        {
            _glLooked = true;
            string lib = OperatingSystem.IsWindows() ? "opengl32.dll" : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL" : "libGL.so.1";
            if (System.Runtime.InteropServices.NativeLibrary.TryLoad(lib, out var gl)
                && System.Runtime.InteropServices.NativeLibrary.TryGetExport(gl, "glClear", out var clear)
                && System.Runtime.InteropServices.NativeLibrary.TryGetExport(gl, "glClearColor", out var clearColor))
            {
                _glClear = (delegate* unmanaged<uint, void>)clear;
                _glClearColor = (delegate* unmanaged<float, float, float, float, void>)clearColor;
                if (System.Runtime.InteropServices.NativeLibrary.TryGetExport(gl, "glTexParameteri", out var texParameter))
                    _glTexParameteri = (delegate* unmanaged<uint, uint, int, void>)texParameter;
            }
        }
    }

    /// <summary>Compiles the shader and makes the default texture; called once the window is open.</summary>
    public void Load()
    {
        if (_loaded) return;
        _base = MakeSet(-1);
        _depthShader = Raylib.LoadShaderFromMemory(LitShader.DepthVertex, LitShader.DepthFragment);
        _depthMaterial = Raylib.LoadMaterialDefault();
        _depthMaterial.Shader = _depthShader;
        UseSet(DisplaySettings.Of(_engine).Quality != QualityPreset.Low ? 0 : -1);
        _white = new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        _preloads = MeshPreloads.Of(_engine);
        _preloads.Taken = true;
        foreach (var name in ProceduralTextures.Names) _texturesAhead.Enqueue(name);
        _loaded = true;
    }

    /// <summary>
    /// Uploads what is waiting to be needed (every texture, then the meshes handed to <see cref="MeshPreloads"/>)
    /// for up to BUDGET seconds of this frame, so a scene's first frame finds them on the GPU.
    /// </summary>
    public void UploadAhead(double budget)
    {
        if (!_loaded || _texturesAhead.Count == 0 && _preloads.Pending == 0 && _warmAhead.Count == 0) return;
        long limit = System.Diagnostics.Stopwatch.GetTimestamp() + (long)(budget * System.Diagnostics.Stopwatch.Frequency);
        do
        {
            if (_texturesAhead.TryDequeue(out var name)) TextureFor(name);
            else if (_preloads.TryTake(out var mesh))
            {
                if (Gpu(mesh) is { } gpu) foreach (var p in _programs) _warmAhead.Enqueue((gpu, p));
            }
            else break;
        } while (System.Diagnostics.Stopwatch.GetTimestamp() < limit);
        // Once everything is uploaded, in frames of their own: a first draw may cost a compile of 10 ms or more.
        if (_texturesAhead.Count == 0 && _preloads.Pending == 0 && _warmAhead.Count > 0) WarmShaders(limit);
    }

    private readonly Queue<(GpuMesh Gpu, LitProgram Program)> _warmAhead = new();

    // Draws meshes uploaded ahead once with each lit shader into a single pixel of the frame, until LIMIT: a software
    // GL driver compiles code for each shader, vertex layout and texture kind on its first draw with them (tens of ms
    // in all), so that happens in the spare time of frames before the scene that draws them, not in its first frame.
    private void WarmShaders(long limit)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.Viewport(0, 0, 1, 1);
        Raylib.BeginMode3D(new Camera3D(new Vector3(0, 0, -10), Vector3.Zero, Vector3.UnitY, 60f, CameraProjection.Perspective));
        Rlgl.SetCullFace(RlCullFaceFront);
        Rlgl.EnableBackfaceCulling();
        var textured = _textures.TryGetValue("arrows", out var t) ? t : _white;
        while (_warmAhead.TryDequeue(out var item))
        {
            var material = item.Program.Material;
            material.Maps[0].Color = Color.White;
            material.Maps[0].Texture = item.Program == _textured ? textured : _white;
            foreach (var part in item.Gpu.Parts) Raylib.DrawMesh(part, material, Matrix4x4.Identity);
            Rlgl.DrawRenderBatchActive();
            if (System.Diagnostics.Stopwatch.GetTimestamp() >= limit) break;
        }
        Rlgl.SetCullFace(1);
        Raylib.EndMode3D();
        Rlgl.Viewport(0, 0, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
    }

    /// <summary>Draws the 3D scene into the current frame buffer of SCREEN pixels.</summary>
    public void Draw(Vector2 screen)
    {
        if (!_loaded) Load();
        var settings = RenderSettings.Of(_engine);
        var cam = Camera.Current(_engine);
        DrawnMeshes = CulledMeshes = DrawnParticles = DrawnTriangles = ShadowCasters = ShadowTriangles = 0;
        if (HiddenBy != null && HiddenBy(screen)) { LastSky = (0, Color.Black, Color.Black); return; }
        var quality = DisplaySettings.Of(_engine).Quality;
        _richFrame = quality != QualityPreset.Low;
        _glowFrame = quality == QualityPreset.High;
        UseSet(_richFrame ? (settings.HeadlightsOn && settings.Darkness > 0f ? 1 : 0) | (settings.Wetness > 0f ? 2 : 0) : -1);
        _halos.Clear();
        if (_richFrame && cam != null) DrawShadowMap(settings, cam, quality);
        DrawSky(settings, cam, screen);
        if (cam == null) return;

        float aspect = screen.X / MathF.Max(screen.Y, 1f);
        Raylib.BeginMode3D(new Camera3D(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, 60f, CameraProjection.Perspective));
        LastProjection = Matrix4x4.Transpose(cam.ProjectionMatrix(aspect));
        LastView = Matrix4x4.Transpose(cam.ViewMatrix);
        Rlgl.SetMatrixProjection(LastProjection);
        Rlgl.SetMatrixModelView(LastView);
        // The view mirrors the left-handed world, so faces that wind counter-clockwise from outside appear clockwise.
        Rlgl.SetCullFace(RlCullFaceFront);
        Rlgl.EnableBackfaceCulling();
        SetFrameUniforms(settings, cam);

        float maxDist = settings.FogEnabled && settings.FogEnd > settings.FogStart ? settings.FogEnd : float.PositiveInfinity;
        (_cam, _aspect, _maxDist) = (cam, aspect, maxDist);
        var camPos = cam.Transform.Position;
        _transparent.Clear();
        var groups = _engine.ComponentsOfType<LodGroup>();
        for (int i = 0; i < groups.Count; i++)
        {
            var g = groups[i];
            g.UsingFar = g.FarMesh != null && g.IsActiveAndEnabled
                && Vector3.DistanceSquared(g.Transform.Position, camPos) > g.Distance * g.Distance;
            if (!g.UsingFar) continue;
            var gpu = Gpu(g.FarMesh!);
            if (gpu == null) continue;
            var world = g.Transform.LocalToWorld;
            if (!cam.MaySee(Vector3.Transform(gpu.Centre, world), gpu.Radius * MaxScale(world), aspect, maxDist)) { CulledMeshes++; continue; }
            DrawMesh(gpu, g.FarMaterial, world, false);
        }
        var all = _engine.ComponentsOfType<MeshRenderer>();
        for (int i = 0; i < all.Count; i++)
        {
            var r = all[i];
            if (r.Mesh == null || !r.IsActiveAndEnabled || r.Group is { UsingFar: true }) continue;
            var gpu = Gpu(r.Mesh);
            if (gpu == null) continue;
            var world = r.Transform.LocalToWorld;
            var centre = Vector3.Transform(gpu.Centre, world);
            float radius = gpu.Radius * MaxScale(world);
            // Drawn whatever the distance or not, what is out of view is skipped.
            if (!cam.MaySee(centre, radius, aspect, r.AlwaysDraw ? float.PositiveInfinity : maxDist)) { CulledMeshes++; continue; }
            float distSq = Vector3.DistanceSquared(centre, camPos);
            if (r.Material.Transparent) { _transparent.Add((r, distSq)); continue; }
            if (r.FarMesh != null && distSq > r.FarDistance * r.FarDistance) gpu = Gpu(r.FarMesh) ?? gpu;
            gpu = gpu.At(distSq);
            DrawMesh(gpu, r.Material, world, r.AlwaysDraw);
            if (_glowFrame) AddHalo(r.Material, centre, radius);
        }

        if (_transparent.Count > 0)
        {
            _transparent.Sort(FarFirst);
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableDepthMask();
            foreach (var (r, _) in _transparent) DrawMesh(Gpu(r.Mesh!)!, r.Material, r.Transform.LocalToWorld, r.AlwaysDraw);
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableDepthMask();
        }

        DrawParticles(settings, cam);
        if (_halos.Count > 0) DrawHalos(cam, settings);
        Rlgl.SetCullFace(1);
        Raylib.EndMode3D();
        _cam = null;
        SweepUnused();
    }

    private void DrawSky(RenderSettings s, Camera? cam, Vector2 screen)
    {
        var top = ToColor(_richFrame ? s.Finish(s.SkyTopTinted) : s.SkyTopTinted);
        var horizon = ToColor(_richFrame ? s.Finish(s.FogColor) : s.FogColor);
        float hy = screen.Y * 0.5f;
        if (cam != null)
        {
            var f = cam.Transform.Forward;
            var flat = new Vector3(f.X, 0, f.Z);
            if (flat.LengthSquared() > 1e-6f && cam.TryWorldToScreen(cam.Transform.Position + Vector3.Normalize(flat) * 10000f, screen, out var h))
                hy = h.Y;
        }
        int w = (int)screen.X, hh = (int)screen.Y;
        int y = Math.Clamp((int)hy, 0, hh);
        // Below the horizon the clear colour is the sky: a clear costs next to nothing, a full-screen quad does not.
        ClearFrame(horizon);
        LastSky = (y, top, horizon);
        if (y > 0) Raylib.DrawRectangleGradientV(0, 0, w, y, top, horizon);
        if (_richFrame && cam != null && y > 0) SkyDecor.Draw(s, cam, screen, y, (float)_engine.Clock.Time);
    }

    // ------------------------------------------------------------------ shadows and glow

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
        Rlgl.DisableBackfaceCulling();
        var view = _shadow.View;
        var all = _engine.ComponentsOfType<MeshRenderer>();
        for (int i = 0; i < all.Count; i++)
        {
            var r = all[i];
            if (r.Mesh == null || !r.CastsShadow || r.AlwaysDraw || r.Material.Transparent || r.Material.Unlit
                || !r.IsActiveAndEnabled || r.Group is { UsingFar: true }) continue;
            var gpu = Gpu(r.Mesh);
            if (gpu == null) continue;
            var world = r.Transform.LocalToWorld;
            float scale = MaxScale(world);
            var centre = Vector3.Transform(gpu.Centre, world);
            if (!InShadowBox(Vector3.Transform(centre, view), gpu.Radius * scale, half)) continue;
            // Every vertex drawn here costs the software driver's one drawing thread: casters cast with their plainest
            // mesh, which makes the same outline at a shadow's softness.
            if (r.FarMesh != null && Gpu(r.FarMesh) is { } far) gpu = far;
            if (gpu.Levels.Length > 0) gpu = gpu.Levels[^1].Mesh;
            var t = Matrix4x4.Transpose(world);
            bool chunked = gpu.Parts.Length > 1;
            for (int k = 0; k < gpu.Parts.Length; k++)
            {
                if (chunked && !InShadowBox(Vector3.Transform(Vector3.Transform(gpu.PartCentres[k], world), view), gpu.PartRadii[k] * scale, half)) continue;
                Raylib.DrawMesh(gpu.Parts[k], _depthMaterial, t);
                ShadowTriangles += gpu.Parts[k].TriangleCount;
            }
            ShadowCasters++;
        }
        Rlgl.DrawRenderBatchActive();
        Raylib.EndMode3D();
        Rlgl.DisableFramebuffer();
        Rlgl.Viewport(0, 0, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
    }

    // Whether a sphere at P (in the sun's view space) of RADIUS reaches into the depth map's box.
    private static bool InShadowBox(Vector3 p, float radius, float half) =>
        MathF.Abs(p.X) <= half + radius && MathF.Abs(p.Y) <= half + radius && -p.Z + radius >= 0f && -p.Z - radius <= ShadowMap.Depth;

    // Bright emissive things (lamps, headlights, windows at night) get a soft halo at High.
    private void AddHalo(Material m, Vector3 centre, float radius)
    {
        var e = m.Emission;
        if (0.3f * e.R + 0.59f * e.G + 0.11f * e.B < 0.3f || _halos.Count >= MaxHalos || radius > 3f) return;
        _halos.Add((centre, radius, e));
    }

    private void DrawHalos(Camera cam, RenderSettings s)
    {
        // Faint by day, where a lamp hardly glows against the sunlit scene; full at night.
        byte alpha = (byte)(18 + 62 * s.Darkness);
        var soft = TextureFor("soft");
        var right = cam.Transform.Right;
        var up = cam.Transform.Up;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        Raylib.BeginBlendMode(BlendMode.Additive);
        Rlgl.SetTexture(soft.Id);
        Rlgl.Begin(RlQuads);
        foreach (var (centre, radius, c) in _halos)
        {
            float size = radius * 1.8f + 0.25f;
            Rlgl.Color4ub(B(c.R), B(c.G), B(c.B), alpha);
            Quad(centre, right * size, up * size);
        }
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Raylib.EndBlendMode();
        Rlgl.SetTexture(0);
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    private void SetFrameUniforms(RenderSettings s, Camera cam)
    {
        var sun = s.SunDirection.LengthSquared() > 0 ? Vector3.Normalize(s.SunDirection) : -Vector3.UnitY;
        var tint = s.Tint;
        var fog = s.FogColor;
        var range = s.FogEnabled ? new Vector2(s.FogStart, s.FogEnd) : Vector2.Zero;
        foreach (var p in _programs)
        {
            p.Set(p.SunDir, sun, ShaderUniformDataType.Vec3);
            p.Set(p.SunColor, new Vector3(s.SunColor.R, s.SunColor.G, s.SunColor.B), ShaderUniformDataType.Vec3);
            p.Set(p.Tint, new Vector3(tint.R, tint.G, tint.B), ShaderUniformDataType.Vec3);
            p.Set(p.Sky, Math.Clamp(s.SkyLight, 0f, 1f), ShaderUniformDataType.Float);
            p.Set(p.ViewPos, cam.Transform.Position, ShaderUniformDataType.Vec3);
            p.Set(p.FogColor, new Vector3(fog.R, fog.G, fog.B), ShaderUniformDataType.Vec3);
            p.Set(p.FogRange, range, ShaderUniformDataType.Vec2);
        }
        if (!_richFrame) return;
        var lightVP = Matrix4x4.Transpose(_shadow.ViewProjection);
        // Moonlight casts a fainter shadow than the sun.
        float strength = s.Hour == DayHour.Night ? 0.5f : 0.8f;
        var info = new Vector4(0f, strength, 0.0007f, 0f);
        float beam = s.HeadlightsOn ? Math.Min(1f, s.Darkness * 2f) : 0f;
        var beamDir = s.HeadlightDirection.LengthSquared() > 1e-8f ? Vector3.Normalize(s.HeadlightDirection) : Vector3.UnitZ;
        var spotPos = new Vector4(s.HeadlightPosition, beam);
        var spotDir = new Vector4(beamDir, 0.86f);
        var gain = new Vector3(s.GradeGain.R, s.GradeGain.G, s.GradeGain.B);
        var grade = new Vector2(s.GradeLift, s.GradeSaturation);
        var weather = new Vector2(Math.Clamp(s.Wetness, 0f, 1f), Math.Clamp(s.SnowCover, 0f, 1f));
        var fogDone = s.Finish(fog);
        var fogFinished = new Vector3(fogDone.R, fogDone.G, fogDone.B);
        foreach (var p in _programs)
        {
            if (p.LightVP >= 0) Raylib.SetShaderValueMatrix(p.Shader, p.LightVP, lightVP);
            p.Set(p.ShadowInfo, info, ShaderUniformDataType.Vec4);
            p.Set(p.SpotPos, spotPos, ShaderUniformDataType.Vec4);
            p.Set(p.SpotDir, spotDir, ShaderUniformDataType.Vec4);
            p.Set(p.GradeGain, gain, ShaderUniformDataType.Vec3);
            p.Set(p.GradeInfo, grade, ShaderUniformDataType.Vec2);
            p.Set(p.Weather, weather, ShaderUniformDataType.Vec2);
            p.Set(p.FogFinished, fogFinished, ShaderUniformDataType.Vec3);
            p.Material.Maps[1].Texture = _shadow.DepthTexture;
        }
    }

    private LitProgram ProgramFor(Material m) => m.Gloss > 0f ? _glossy : m.Texture != null ? _textured : _plain;

    private static LitProgram[] MakeSet(int variant) => new[]
    {
        new LitProgram(LitShader.PlainVertex, LitShader.PlainFragment, variant),
        new LitProgram(LitShader.VertexLit, LitShader.TexturedFragment, variant),
        new LitProgram(LitShader.Vertex, LitShader.Fragment, variant),
    };

    // The shader set of VARIANT (-1 the plain one); the per-draw values a set remembers are its own, so a change sets them afresh.
    private void UseSet(int variant)
    {
        var set = variant < 0 ? _base : _rich[variant] ??= MakeSet(variant);
        if (ReferenceEquals(set, _programs)) return;
        _programs = set;
        (_plain, _textured, _glossy) = (set[0], set[1], set[2]);
        foreach (var p in set) { p.LastUv = p.LastSurface = new Vector4(float.NaN); p.LastEmission = new Vector3(float.NaN); }
    }

    private void DrawMesh(GpuMesh gpu, Material m, Matrix4x4 world, bool alwaysDraw)
    {
        var p = ProgramFor(m);
        var material = p.Material;
        material.Maps[0].Color = ToColor(m.Color);
        material.Maps[0].Texture = m.Texture == null ? _white : TextureFor(m.Texture);
        if (p != _plain)
        {
            var uv = new Vector4(m.TextureScale.X, m.TextureScale.Y, m.TextureOffset.X, m.TextureOffset.Y);
            if (uv != p.LastUv) { p.LastUv = uv; p.Set(p.Uv, uv, ShaderUniformDataType.Vec4); }
        }
        var emission = new Vector3(m.Emission.R, m.Emission.G, m.Emission.B);
        if (emission != p.LastEmission) { p.LastEmission = emission; p.Set(p.Emission, emission, ShaderUniformDataType.Vec3); }
        var surface = new Vector4(m.Unlit ? 1 : 0, Math.Clamp(m.Gloss, 0f, 1f), 0, 0);
        if (surface != p.LastSurface) { p.LastSurface = surface; p.Set(p.Surface, surface, ShaderUniformDataType.Vec4); }
        var t = Matrix4x4.Transpose(world);
        bool chunked = gpu.Parts.Length > 1 && _cam != null;
        float scale = chunked ? MaxScale(world) : 1f;
        for (int i = 0; i < gpu.Parts.Length; i++)
        {
            var part = gpu.Parts[i];
            if (chunked && !_cam!.MaySee(Vector3.Transform(gpu.PartCentres[i], world), gpu.PartRadii[i] * scale, _aspect,
                    alwaysDraw ? float.PositiveInfinity : _maxDist)) continue;
            Raylib.DrawMesh(part, material, t);
            DrawnTriangles += part.TriangleCount;
            RecordedMeshes?.Add(new MeshDraw(part, t, material.Maps[0].Color, material.Maps[0].Texture, p.Shader));
        }
        DrawnMeshes++;
    }

    // ------------------------------------------------------------------ particles

    private void DrawParticles(RenderSettings s, Camera cam)
    {
        var all = _engine.ComponentsOfType<ParticleEmitter>();
        var soft = TextureFor("soft");
        var camPos = cam.Transform.Position;
        var right = cam.Transform.Right;
        var up = cam.Transform.Up;
        var tint = s.Tint;
        var fog = s.FogColor;
        float fogStart = s.FogStart, fogEnd = s.FogEnabled && s.FogEnd > s.FogStart ? s.FogEnd : float.PositiveInfinity;

        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        _additive.Clear();
        for (int pass = 0; pass < 2; pass++)
        {
            if (pass == 1)
            {
                if (_additive.Count == 0) break;
                Rlgl.DrawRenderBatchActive();
                Raylib.BeginBlendMode(BlendMode.Additive);
            }
            int count = pass == 0 ? all.Count : _additive.Count;
            for (int i = 0; i < count; i++)
            {
                var e = pass == 0 ? all[i] : _additive[i];
                if (e.AliveCount == 0 || !e.IsActiveAndEnabled) continue;
                if (pass == 0 && e.Additive) { _additive.Add(e); continue; }
                if (Vector3.DistanceSquared(e.Transform.Position, camPos) > e.DrawDistance * e.DrawDistance) continue;
                Rlgl.SetTexture(soft.Id);
                Rlgl.Begin(RlQuads);
                foreach (ref readonly var p in e.Particles)
                {
                    var c = p.Color;
                    if (!e.Emissive) c = new Rgba(c.R * tint.R, c.G * tint.G, c.B * tint.B, c.A);
                    float d = Vector3.Distance(p.Position, camPos);
                    if (d > fogStart && !e.Additive)
                    {
                        float f = Math.Clamp((d - fogStart) / (fogEnd - fogStart), 0f, 1f);
                        c = new Rgba(c.R + (fog.R - c.R) * f, c.G + (fog.G - c.G) * f, c.B + (fog.B - c.B) * f, c.A);
                    }
                    float size = p.Size * 0.5f;
                    Vector3 ax, ay;
                    if (e.Stretch > 0 && p.Velocity.LengthSquared() > 1e-4f)
                    {
                        var along = p.Velocity * e.Stretch * 0.5f;
                        var side = Vector3.Cross(p.Velocity, p.Position - camPos);
                        side = side.LengthSquared() > 1e-8f ? Vector3.Normalize(side) * size : right * size;
                        ax = side; ay = along + Vector3.Normalize(along) * size;
                    }
                    else
                    {
                        float a = p.Rotation * MathF.PI / 180f, ca = MathF.Cos(a), sa = MathF.Sin(a);
                        ax = (right * ca + up * sa) * size;
                        ay = (up * ca - right * sa) * size;
                        if (e.SpinMax > 0) ay *= 0.35f + 0.65f * MathF.Abs(MathF.Sin(p.Rotation * 0.02f)); // paper turning over
                    }
                    Rlgl.Color4ub(B(c.R), B(c.G), B(c.B), B(c.A));
                    Quad(p.Position, ax, ay);
                    if (_glowFrame && e.Additive)
                    {
                        // A faint wide copy round each flame: the glow of nitro and fire at High.
                        Rlgl.Color4ub(B(c.R), B(c.G), B(c.B), B(c.A * 0.3f));
                        Quad(p.Position, ax * 2.4f, ay * 2.4f);
                    }
                    DrawnParticles++;
                    RecordedParticles?.Add(new ParticleQuad(p.Position, ax, ay, new Color(B(c.R), B(c.G), B(c.B), B(c.A)), e.Additive));
                }
                Rlgl.End();
            }
        }
        Rlgl.DrawRenderBatchActive();
        if (_additive.Count > 0) Raylib.EndBlendMode();
        Rlgl.SetTexture(0);
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    private static void Quad(Vector3 c, Vector3 ax, Vector3 ay)
    {
        var a = c - ax - ay; var b = c + ax - ay; var d = c + ax + ay; var e = c - ax + ay;
        Rlgl.TexCoord2f(0, 1); Rlgl.Vertex3f(a.X, a.Y, a.Z);
        Rlgl.TexCoord2f(1, 1); Rlgl.Vertex3f(b.X, b.Y, b.Z);
        Rlgl.TexCoord2f(1, 0); Rlgl.Vertex3f(d.X, d.Y, d.Z);
        Rlgl.TexCoord2f(0, 0); Rlgl.Vertex3f(e.X, e.Y, e.Z);
    }

    // ------------------------------------------------------------------ textures

    private Texture2D TextureFor(string name)
    {
        if (_textures.TryGetValue(name, out var t)) return t;
        var px = ProceduralTextures.Generate(name);
        if (px == null)
        {
            if (_unknownTextures.Add(name)) _engine.Log.Warn($"unknown texture '{name}': drawn plain");
            _textures[name] = _white;
            return _white;
        }
        var mipped = ProceduralTextures.WithMipmaps(px, ProceduralTextures.Size, out int levels);
        fixed (byte* p = mipped)
        {
            var img = new Raylib_cs.Image { Data = p, Width = ProceduralTextures.Size, Height = ProceduralTextures.Size, Mipmaps = levels, Format = PixelFormat.UncompressedR8G8B8A8 };
            t = Raylib.LoadTextureFromImage(img);
        }
        Raylib.SetTextureFilter(t, TextureFilter.Trilinear);
        Raylib.SetTextureWrap(t, TextureWrap.Repeat);
        _textures[name] = t;
        return t;
    }

    // ------------------------------------------------------------------ meshes

    private GpuMesh? Gpu(MeshData data)
    {
        if (data.BackendData is GpuMesh g && (g.Version == data.Version || data.Released)) return g;
        if (data.Positions.Count == 0 || data.Indices.Count < 3) return null;
        var gpu = data.BackendData as GpuMesh;
        bool fresh = gpu == null;
        if (gpu != null) foreach (var part in gpu.AllParts()) UnloadPart(part);
        gpu ??= new GpuMesh();
        gpu.Version = data.Version;
        Upload(data, gpu);
        if (fresh) data.TrimExcess();
        var (min, max) = data.Bounds;
        gpu.Centre = (min + max) / 2f;
        gpu.Radius = (max - min).Length() / 2f;
        if (fresh) _uploaded.Add((new WeakReference<MeshData>(data), gpu));
        data.BackendData = gpu;
        if (data.GpuOnly) data.ReleaseVertices();
        return gpu;
    }

    private static void Upload(MeshData d, GpuMesh gpu)
    {
        var parts = new List<RlMesh>();
        var centres = new List<Vector3>();
        var radii = new List<float>();
        foreach (var chunk in Chunks(d, d.Indices)) UploadRuns(d, chunk, parts, centres, radii);
        gpu.Parts = parts.ToArray();
        gpu.PartCentres = centres.ToArray();
        gpu.PartRadii = radii.ToArray();
        var levels = new List<(float, GpuMesh)>();
        foreach (var level in d.Levels)
        {
            if (level.Indices.Count < 3) continue;
            var lower = new GpuMesh { Version = gpu.Version };
            parts.Clear(); centres.Clear(); radii.Clear();
            foreach (var chunk in Chunks(d, level.Indices)) UploadRuns(d, chunk, parts, centres, radii);
            lower.Parts = parts.ToArray();
            lower.PartCentres = centres.ToArray();
            lower.PartRadii = radii.ToArray();
            levels.Add((level.Distance * level.Distance, lower));
        }
        gpu.Levels = levels.ToArray();
    }

    // The triangles (as index lists) of a grid over the mesh's two widest axes, or all of them for a small mesh.
    private static List<List<int>> Chunks(MeshData d, List<int> indices)
    {
        int tris = indices.Count / 3;
        if (tris <= ChunkTriangles * 2) return new List<List<int>> { indices };
        var (min, max) = d.Bounds;
        var size = max - min;
        // Axes 0..2 ordered by extent; the grid spans the two widest.
        int a = 0, b = 1, c = 2;
        if (size[b] > size[a]) (a, b) = (b, a);
        if (size[c] > size[a]) (a, c) = (c, a);
        if (size[c] > size[b]) (b, c) = (c, b);
        int n = Math.Clamp((int)MathF.Ceiling(MathF.Sqrt(tris / (float)ChunkTriangles)), 1, 16);
        var cells = new List<int>[n * n];
        for (int t = 0; t < tris; t++)
        {
            var centre = (d.Positions[indices[t * 3]] + d.Positions[indices[t * 3 + 1]] + d.Positions[indices[t * 3 + 2]]) / 3f;
            int ia = Cell(centre[a], min[a], size[a], n), ib = Cell(centre[b], min[b], size[b], n);
            var cell = cells[ia * n + ib] ??= new List<int>();
            cell.Add(indices[t * 3]); cell.Add(indices[t * 3 + 1]); cell.Add(indices[t * 3 + 2]);
        }
        var result = new List<List<int>>();
        foreach (var cell in cells) if (cell != null) result.Add(cell);
        return result;
    }

    private static int Cell(float v, float min, float size, int n) =>
        size <= 1e-6f ? 0 : Math.Clamp((int)((v - min) / size * n), 0, n - 1);

    // One raylib mesh per run of triangles whose vertices fit 16-bit indices, with the bounding sphere of each.
    private static void UploadRuns(MeshData d, List<int> indices, List<RlMesh> parts, List<Vector3> centres, List<float> radii)
    {
        int start = 0;
        var seen = new HashSet<int>();
        for (int i = 0; i < indices.Count; i += 3)
        {
            for (int k = 0; k < 3; k++) seen.Add(indices[i + k]);
            if (seen.Count > MaxIndexedVertices - 3 || i + 3 >= indices.Count)
            {
                parts.Add(UploadPart(d, indices, start, i + 3 - start));
                var min = new Vector3(float.MaxValue);
                var max = new Vector3(float.MinValue);
                foreach (int v in seen) { min = Vector3.Min(min, d.Positions[v]); max = Vector3.Max(max, d.Positions[v]); }
                centres.Add((min + max) / 2f);
                radii.Add((max - min).Length() / 2f);
                start = i + 3;
                seen.Clear();
            }
        }
    }

    // An uploaded part is one interleaved buffer: the position as floats, the normal as signed bytes (the shaders
    // normalise it), the colour as bytes (white where the mesh has none), texture coordinates only where the mesh
    // has them. 20 bytes a vertex instead of Raylib's 36 from separate float arrays; under a software renderer the
    // driver's copy is resident memory (about 20 MB of vertices in a race).
    private const int GlByte = 0x1400, GlUnsignedByte = 0x1401, GlFloat = 0x1406;
    private const uint AttribPosition = 0, AttribTexCoord = 1, AttribNormal = 2, AttribColor = 3;
    // Raylib's UnloadMesh frees the id array and deletes the buffers in its first slots: ours are the first two.
    private const int BufferSlots = 16;

    private static RlMesh UploadPart(MeshData d, List<int> indices, int start, int count)
    {
        // Remap the used vertices to a compact range.
        var map = new Dictionary<int, int>();
        var order = new List<int>();
        for (int i = start; i < start + count; i++)
            if (!map.ContainsKey(indices[i])) { map[indices[i]] = order.Count; order.Add(indices[i]); }
        int n = order.Count;
        bool colours = d.Colors.Count == d.Positions.Count;
        bool uvs = d.TexCoords.Count == d.Positions.Count;
        int stride = uvs ? 28 : 20;
        var vertices = (byte*)System.Runtime.InteropServices.NativeMemory.Alloc((nuint)(n * stride));
        var index = (ushort*)System.Runtime.InteropServices.NativeMemory.Alloc((nuint)(count * sizeof(ushort)));
        for (int j = 0; j < n; j++)
        {
            int v = order[j];
            byte* at = vertices + j * stride;
            var p = d.Positions[v];
            var f = (float*)at;
            f[0] = p.X; f[1] = p.Y; f[2] = p.Z;
            var nn = d.Normals.Count > v ? d.Normals[v] : Vector3.UnitY;
            var sn = (sbyte*)(at + 12);
            sn[0] = Snorm(nn.X); sn[1] = Snorm(nn.Y); sn[2] = Snorm(nn.Z); sn[3] = 0;
            var c = colours ? d.Colors[v] : Rgba.White;
            at[16] = B(c.R); at[17] = B(c.G); at[18] = B(c.B); at[19] = B(c.A);
            if (uvs)
            {
                var uv = d.TexCoords[v];
                var t = (float*)(at + 20);
                t[0] = uv.X; t[1] = uv.Y;
            }
        }
        for (int i = 0; i < count; i++) index[i] = (ushort)map[indices[start + i]];

        var mesh = new RlMesh { VertexCount = n, TriangleCount = count / 3 };
        mesh.VaoId = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(mesh.VaoId);
        uint vbo = Rlgl.LoadVertexBuffer(vertices, n * stride, false);
        Rlgl.SetVertexAttribute(AttribPosition, 3, GlFloat, false, stride, 0);
        Rlgl.EnableVertexAttribute(AttribPosition);
        Rlgl.SetVertexAttribute(AttribNormal, 3, GlByte, true, stride, 12);
        Rlgl.EnableVertexAttribute(AttribNormal);
        Rlgl.SetVertexAttribute(AttribColor, 4, GlUnsignedByte, true, stride, 16);
        Rlgl.EnableVertexAttribute(AttribColor);
        if (uvs)
        {
            Rlgl.SetVertexAttribute(AttribTexCoord, 2, GlFloat, false, stride, 20);
            Rlgl.EnableVertexAttribute(AttribTexCoord);
        }
        else
        {
            // A mesh without coordinates samples its texture's corner, as the zeros Raylib would upload did.
            var zero = Vector2.Zero;
            Rlgl.SetVertexAttributeDefault((int)AttribTexCoord, &zero, (int)ShaderAttributeDataType.Vec2, 1);
        }
        uint ebo = Rlgl.LoadVertexBufferElement(index, count * sizeof(ushort), false);
        Rlgl.DisableVertexArray();
        System.Runtime.InteropServices.NativeMemory.Free(vertices);
        System.Runtime.InteropServices.NativeMemory.Free(index);
        mesh.VboId = (uint*)Raylib.MemAlloc(BufferSlots * sizeof(uint));
        mesh.VboId[0] = vbo;
        mesh.VboId[1] = ebo;
        // Raylib draws indexed only while the index pointer is set; the indices live in the driver's buffer, so it
        // points at one shared stand-in.
        mesh.Indices = IndexStandIn;
        return mesh;
    }

    private static sbyte Snorm(float x) => (sbyte)MathF.Round(Math.Clamp(x, -1f, 1f) * 127f);

    private static readonly ushort* IndexStandIn = (ushort*)System.Runtime.InteropServices.NativeMemory.AllocZeroed(sizeof(ushort) * 3);

    private static void UnloadPart(RlMesh part)
    {
        // Raylib frees what the index pointer holds: never the shared stand-in.
        if (part.Indices == IndexStandIn) part.Indices = null;
        Raylib.UnloadMesh(part);
    }

    // Frees the GPU copies of meshes nobody holds any more.
    private void SweepUnused()
    {
        if (_engine.Clock.FrameCount - _lastSweep < 300) return;
        _lastSweep = _engine.Clock.FrameCount;
        int before = _uploaded.Count;
        for (int i = _uploaded.Count - 1; i >= 0; i--)
        {
            if (_uploaded[i].Data.TryGetTarget(out _)) continue;
            foreach (var part in _uploaded[i].Gpu.AllParts()) UnloadPart(part);
            _uploaded.RemoveAt(i);
        }
        if (_uploaded.Count < before) NativeHeap.Trim(); // the driver's copies of a left scene go back to the system

    }

    private static float MaxScale(Matrix4x4 m)
    {
        float x = new Vector3(m.M11, m.M12, m.M13).LengthSquared();
        float y = new Vector3(m.M21, m.M22, m.M23).LengthSquared();
        float z = new Vector3(m.M31, m.M32, m.M33).LengthSquared();
        return MathF.Sqrt(MathF.Max(x, MathF.Max(y, z)));
    }

    internal static byte B(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);
    internal static Color ToColor(Rgba c) => new(B(c.R), B(c.G), B(c.B), B(c.A));

    public void Dispose()
    {
        if (!_loaded) return;
        foreach (var (data, gpu) in _uploaded)
        {
            foreach (var part in gpu.AllParts()) UnloadPart(part);
            if (data.TryGetTarget(out var d)) d.BackendData = null;
        }
        _uploaded.Clear();
        foreach (var t in _textures.Values) if (t.Id != _white.Id) Raylib.UnloadTexture(t);
        _textures.Clear();
        foreach (var p in _base) p.Unload();
        for (int i = 0; i < _rich.Length; i++)
        {
            foreach (var p in _rich[i] ?? Array.Empty<LitProgram>()) p.Unload();
            _rich[i] = null;
        }
        _base = _programs = Array.Empty<LitProgram>();
        _shadow.Unload();
        Raylib.UnloadShader(_depthShader);
        Raylib.MemFree(_depthMaterial.Maps);
        _loaded = false;
    }
}
