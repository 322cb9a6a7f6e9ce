using System.Numerics;
using Offroad.Platform.Core;
using Raylib_cs;
using RlMaterial = Raylib_cs.Material;
using RlMesh = Raylib_cs.Mesh;

namespace Offroad.Platform.Rendering;

/// <summary>
/// Draws the scene through the current <see cref="Camera"/>: the sky gradient, every active mesh renderer
/// (opaque nearest first, then transparent back to front) culled by distance and view, and the particles.
/// Meshes are uploaded on first sight and again when their Version changes. Desktop only: needs an open window.
/// </summary>
public sealed unsafe partial class Renderer3D : IDisposable
{
    private const int RlQuads = 0x0007;
    private const int RlCullFaceFront = 0;
    private const int MaxIndexedVertices = 65535;
    // Big meshes (terrain, merged props) are cut into chunks of about this many triangles, each culled on its own,
    // so what is behind the camera costs no vertex work.
    private const int ChunkTriangles = 512;

    private readonly Engine _engine;
    private LitProgram _plain = null!;
    // The shader sets: the plain one (Low) and the richer ones (shadow map, weather, finish), by variant: bit 0 the
    // headlights' beam, bit 1 the wet glint; a variant is compiled the first time a scene needs it. A rich set holds
    // each program twice: with the depth-map lookup, and without it for what lies wholly outside the map's square,
    // where the lookup would only say "lit" (one lookup a pixel is a large share of a software renderer's frame).
    private LitProgram[] _base = Array.Empty<LitProgram>();
    private readonly LitProgram[]?[] _rich = new LitProgram[4][];
    private const int Unshadowed = 3;
    private LitProgram[] _programs = Array.Empty<LitProgram>();
    private bool _richFrame, _glowFrame;
    private readonly ShadowMap _shadow = new();
    private RlMaterial _depthMaterial;
    private Shader _depthShader, _spotShader;
    private readonly List<(Vector3 Centre, float Radius, Rgba Colour)> _halos = new(MaxHalos);
    private const int MaxHalos = 96;
    private Texture2D _white;
    private readonly Dictionary<string, Texture2D> _textures = new();
    private readonly HashSet<string> _unknownTextures = new();
    private readonly List<(WeakReference<MeshData> Data, GpuMesh Gpu)> _uploaded = new();
    private readonly List<(MeshRenderer R, float Dist)> _transparent = new();
    private readonly List<ParticleEmitter> _additive = new();
    // This frame's opaque draws, drawn nearest first: under a software renderer a pixel behind one already drawn
    // fails the depth test before it is shaded.
    private readonly List<OpaqueDraw> _opaque = new();

    private readonly record struct OpaqueDraw(GpuMesh Gpu, Material Material, Matrix4x4 World, bool AlwaysDraw, float Key);

    private static readonly Comparison<OpaqueDraw> NearFirst = (a, b) => a.Key.CompareTo(b.Key);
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

    /// <summary>Of those, the triangles drawn without the sun's depth-map lookup, lying wholly outside its square.</summary>
    public int UnshadowedTriangles { get; private set; }

    /// <summary>Meshes drawn and skipped in the last frame.</summary>
    public int DrawnMeshes { get; private set; }
    public int CulledMeshes { get; private set; }
    public int DrawnParticles { get; private set; }

    /// <summary>Compiles the shader and makes the default texture; called once the window is open.</summary>
    public void Load()
    {
        if (_loaded) return;
        _base = MakeSet(-1);
        _depthShader = Raylib.LoadShaderFromMemory(LitShader.DepthVertex, LitShader.DepthFragment);
        _depthMaterial = Raylib.LoadMaterialDefault();
        _depthMaterial.Shader = _depthShader;
        _spotShader = Raylib.LoadShaderFromMemory(LitShader.SpotVertex, LitShader.SpotFragment);
        UseSet(DisplaySettings.Of(_engine).Quality != QualityPreset.Low ? 0 : -1);
        _white = new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        _preloads = MeshPreloads.Of(_engine);
        _preloads.Taken = true;
        foreach (var name in ProceduralTextures.Names) _texturesAhead.Enqueue(name);
        _loaded = true;
    }

    /// <summary>Draws the 3D scene into the current frame buffer of SCREEN pixels.</summary>
    public void Draw(Vector2 screen)
    {
        if (!_loaded) Load();
        var settings = RenderSettings.Of(_engine);
        var cam = Camera.Current(_engine);
        DrawnMeshes = CulledMeshes = DrawnParticles = DrawnTriangles = UnshadowedTriangles = ShadowCasters = ShadowTriangles = 0;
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
            var farCentre = Vector3.Transform(gpu.Centre, world);
            float farRadius = gpu.Radius * MaxScale(world);
            if (!cam.MaySee(farCentre, farRadius, aspect, maxDist)) { CulledMeshes++; continue; }
            _opaque.Add(new OpaqueDraw(gpu, g.FarMaterial, world, false, Vector3.DistanceSquared(farCentre, camPos)));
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
            _opaque.Add(new OpaqueDraw(gpu, r.Material, world, r.AlwaysDraw, distSq));
            if (_glowFrame) AddHalo(r.Material, centre, radius);
        }

        BeginDraws(LastView, LastProjection);
        if (_opaque.Count > 0)
        {
            _opaque.Sort(NearFirst);
            foreach (var o in _opaque) DrawMesh(o.Gpu, o.Material, o.World, o.AlwaysDraw);
            _opaque.Clear();
        }
        if (_transparent.Count > 0)
        {
            _transparent.Sort(FarFirst);
            EndDraws();
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableDepthMask();
            foreach (var (r, _) in _transparent) DrawMesh(Gpu(r.Mesh!)!, r.Material, r.Transform.LocalToWorld, r.AlwaysDraw);
            EndDraws();
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableDepthMask();
        }
        EndDraws();

        DrawParticles(settings, cam);
        if (_halos.Count > 0) DrawHalos(cam, settings);
        Rlgl.SetCullFace(1);
        Raylib.EndMode3D();
        _cam = null;
        SweepUnused();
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
        Raylib.UnloadShader(_spotShader);
        Raylib.MemFree(_depthMaterial.Maps);
        _loaded = false;
    }
}
