using System.Numerics;
using Offroad.Platform.Core;
using Offroad.Platform.Rendering.Meshes;
using Offroad.Platform.Rendering;
using Offroad.Platform.Ui;

namespace Offroad.Game.Content.World;

/// <summary>Shape and size of a terrain. The defaults give an 800 m valley in 64 chunks, 51,200 triangles in all.</summary>
public sealed class TerrainSettings
{
    /// <summary>Metres along each side; the terrain is centred on the origin.</summary>
    public float Size { get; init; } = 800f;

    /// <summary>Grid squares along each side.</summary>
    public int Quads { get; init; } = 160;

    /// <summary>Grid squares along each side of one drawn chunk: small enough that each chunk picks its own level of
    /// detail by distance and is culled whole.</summary>
    public int ChunkQuads { get; init; } = 20;

    public int Seed { get; init; } = 1;

    /// <summary>Height in metres of the rolling hills (half up, half down).</summary>
    public float HillHeight { get; init; } = 14f;

    /// <summary>Metres the valley's sides rise above its floor.</summary>
    public float ValleyDepth { get; init; } = 22f;

    /// <summary>Half-width in metres of the valley floor's bowl.</summary>
    public float ValleyWidth { get; init; } = 110f;

    /// <summary>Metres the valley's line swings to either side as it runs along Z.</summary>
    public float Meander { get; init; } = 60f;

    /// <summary>Height in metres of the mountains that ring the edge.</summary>
    public float MountainHeight { get; init; } = 85f;

    /// <summary>Above this height (metres) flat ground is snow.</summary>
    public float SnowLine { get; init; } = 62f;

    /// <summary>Flat ground everywhere (height 0): for tests and flat arenas.</summary>
    public bool Flat { get; init; }
}

/// <summary>
/// A valley of hills, ringed by snowy mountains, as a <see cref="HeightField"/> that roads and building pads are
/// carved into. Build the scene objects with <see cref="Build"/> after the carving; heights and normals read the
/// same triangles that are drawn.
/// </summary>
public sealed class Terrain
{
    private static readonly Rgba Grass = Rgba.FromBytes(96, 140, 60);
    private static readonly Rgba LushGrass = Rgba.FromBytes(74, 124, 52);
    private static readonly Rgba DryEarth = Rgba.FromBytes(160, 128, 84);
    private static readonly Rgba Rock = Rgba.FromBytes(122, 112, 104);
    private static readonly Rgba Snow = Rgba.FromBytes(238, 242, 248);
    private static readonly Rgba Bed = Rgba.FromBytes(164, 146, 96); // dry verge, lighter than the track

    private readonly float[] _carved; // 0..1 how much of each grid point belongs to a road bed

    public Terrain(TerrainSettings? settings = null)
    {
        Settings = settings ?? new TerrainSettings();
        float half = Settings.Size / 2f;
        Field = HeightField.FromFunction(new Vector2(-half, -half), Settings.Size, Settings.Quads + 1, BaseHeight);
        _carved = new float[Field.Heights.Length];
    }

    public TerrainSettings Settings { get; }

    /// <summary>The heights as drawn, carving included (what a terrain collider should use).</summary>
    public HeightField Field { get; }

    /// <summary>X of the valley's floor line at Z.</summary>
    public float ValleyCenterX(float z) => Settings.Meander * MathF.Sin(z / 170f) + 0.3f * Settings.Meander * MathF.Sin(z / 61f + 1.3f);

    /// <summary>The uncarved shape: valley bowl, hills and edge mountains.</summary>
    public float BaseHeight(float x, float z)
    {
        var s = Settings;
        if (s.Flat) return 0f;
        float across = (x - ValleyCenterX(z)) / s.ValleyWidth;
        float bowl = 1f - MathF.Exp(-across * across);
        float hills = Noise.Fractal(x, z, 140f, 4, s.Seed) * s.HillHeight * (0.25f + 0.75f * bowl);
        float edge = MathF.Max(MathF.Abs(x), MathF.Abs(z)) / (s.Size / 2f);
        float ridge = 0.65f + 0.35f * Noise.Fractal(x, z, 90f, 3, s.Seed + 7);
        float mountains = Noise.SmoothStep(0.55f, 0.97f, edge) * s.MountainHeight * ridge;
        // The floor drops gently toward -Z, so the river has somewhere to run.
        return s.ValleyDepth * bowl + hills + mountains + z * Fall;
    }

    /// <summary>Metres the floor drops per metre toward -Z.</summary>
    public const float Fall = 0.01f;

    /// <summary>Ground height at (x, z) on the drawn surface.</summary>
    public float Height(float x, float z) => Field.Sample(x, z);

    public Vector3 Normal(float x, float z) => Field.Normal(x, z);

    /// <summary>The point on the ground below (x, z), raised by LIFT metres.</summary>
    public Vector3 OnGround(float x, float z, float lift = 0f) => new(x, Field.Sample(x, z) + lift, z);

    public int TriangleCount => Settings.Quads * Settings.Quads * 2;

    /// <summary>
    /// Levels a bed for ROAD: flat across HALFWIDTH plus about one and a half grid squares, blending back to the
    /// hills over SHOULDER metres, or over SHOULDERAT's metres (at most SHOULDER) at a grid point where it is given.
    /// Along the road the bed follows the ground, smoothed over SMOOTHING metres so it rolls instead of bumps.
    /// </summary>
    public void CarveRoad(RoadSpline road, float halfWidth, float shoulder = 8f, float smoothing = 30f, Func<Vector2, float>? shoulderAt = null)
    {
        const float step = 2f;
        var points = road.Sample(step);
        int n = points.Count;
        var bed = new float[n];
        for (int i = 0; i < n; i++) bed[i] = Field.Sample(points[i].X, points[i].Z);
        int window = Math.Max(1, (int)(smoothing / step / 2f));
        for (int pass = 0; pass < 3; pass++)
        {
            var copy = (float[])bed.Clone();
            for (int i = 0; i < n; i++)
            {
                float sum = 0f; int count = 0;
                for (int k = -window; k <= window; k++)
                {
                    int j = i + k;
                    if (road.Closed) j = ((j % n) + n) % n;
                    else if (j < 0 || j >= n) continue;
                    sum += copy[j]; count++;
                }
                bed[i] = sum / count;
            }
        }
        // Level out far enough that every grid triangle under the road has all three corners on the bed, or the
        // hillside beyond would tilt the ground under the verges.
        float cell = Field.CellSize;
        float flat = halfWidth + 0.5f + cell * 1.42f, reach = flat + shoulder;
        // Per grid point: the nearest stretch of road and the bed height there.
        var best = new float[Field.Heights.Length];
        var target = new float[Field.Heights.Length];
        Array.Fill(best, float.MaxValue);
        int segments = road.Closed ? n : n - 1;
        for (int s = 0; s < segments; s++)
        {
            var a = new Vector2(points[s].X, points[s].Z);
            var b = new Vector2(points[(s + 1) % n].X, points[(s + 1) % n].Z);
            float ha = bed[s], hb = bed[(s + 1) % n];
            var lo = Vector2.Min(a, b) - new Vector2(reach);
            var hi = Vector2.Max(a, b) + new Vector2(reach);
            int x0 = Math.Max(0, (int)MathF.Floor((lo.X - Field.Origin.X) / cell));
            int x1 = Math.Min(Field.Resolution - 1, (int)MathF.Ceiling((hi.X - Field.Origin.X) / cell));
            int z0 = Math.Max(0, (int)MathF.Floor((lo.Y - Field.Origin.Y) / cell));
            int z1 = Math.Min(Field.Resolution - 1, (int)MathF.Ceiling((hi.Y - Field.Origin.Y) / cell));
            var ab = b - a;
            float l2 = MathF.Max(ab.LengthSquared(), 1e-8f);
            for (int z = z0; z <= z1; z++)
            for (int x = x0; x <= x1; x++)
            {
                var p = Field.GridPoint(x, z);
                float t = Math.Clamp(Vector2.Dot(p - a, ab) / l2, 0f, 1f);
                float d = Vector2.Distance(p, a + ab * t);
                int idx = z * Field.Resolution + x;
                if (d < best[idx]) { best[idx] = d; target[idx] = ha + (hb - ha) * t; }
            }
        }
        for (int i = 0; i < best.Length; i++)
        {
            if (best[i] >= reach) continue;
            float end = shoulderAt == null ? reach : flat + Math.Min(shoulder, shoulderAt(Field.GridPoint(i % Field.Resolution, i / Field.Resolution)));
            if (best[i] >= end) continue;
            float w = best[i] <= flat ? 1f : 1f - Noise.SmoothStep(flat, end, best[i]);
            Field.Heights[i] += (target[i] - Field.Heights[i]) * w;
            // Bare earth just beyond the verges, fading into the grass.
            _carved[i] = MathF.Max(_carved[i], 1f - Noise.SmoothStep(halfWidth, halfWidth + cell * 1.2f, best[i]));
        }
    }

    /// <summary>Levels a round pad (village, petrol station, party ground) at its centre's height or HEIGHT.</summary>
    public void FlattenDisc(Vector2 center, float radius, float falloff = 12f, float? height = null)
    {
        float h = height ?? Field.Sample(center.X, center.Y);
        for (int z = 0; z < Field.Resolution; z++)
        for (int x = 0; x < Field.Resolution; x++)
        {
            float d = Vector2.Distance(Field.GridPoint(x, z), center);
            if (d >= radius + falloff) continue;
            float w = d <= radius ? 1f : 1f - Noise.SmoothStep(radius, radius + falloff, d);
            int i = z * Field.Resolution + x;
            Field.Heights[i] += (h - Field.Heights[i]) * w;
        }
    }

    /// <summary>Ground colour at P with smooth normal N: grass, dry earth patches, rock on steep slopes, snow up high.</summary>
    public Rgba ColorAt(Vector3 p, Vector3 n)
    {
        var s = Settings;
        float steep = 1f - n.Y; // 0 flat .. about 0.3 for 45 degrees
        float patch = Noise.Value(p.X / 45f, p.Z / 45f, s.Seed + 31);
        float speck = Noise.Hash((int)MathF.Floor(p.X), (int)MathF.Floor(p.Z), s.Seed + 5) * 0.06f - 0.03f;
        var c = Rgba.Lerp(LushGrass, Grass, Noise.Value(p.X / 20f, p.Z / 20f, s.Seed + 3));
        c = Rgba.Lerp(c, DryEarth, Noise.SmoothStep(0.58f, 0.75f, patch) * 0.85f);
        c = Rgba.Lerp(c, Rock, Noise.SmoothStep(0.10f, 0.22f, steep));
        float snow = Noise.SmoothStep(s.SnowLine - 4f, s.SnowLine + 4f, p.Y + patch * 6f) * (1f - Noise.SmoothStep(0.25f, 0.4f, steep));
        c = Rgba.Lerp(c, Snow, snow);
        return new Rgba(Math.Clamp(c.R + speck, 0f, 1f), Math.Clamp(c.G + speck, 0f, 1f), Math.Clamp(c.B + speck, 0f, 1f));
    }

    /// <summary>The chunk meshes, coloured; carved road beds show as bare earth under the road.</summary>
    /// <summary>The ground's chunk meshes, made when first drawn (or read); FINISH then runs on each.</summary>
    public List<TerrainChunk> BuildChunks(Action<MeshData>? finish = null)
    {
        return TerrainMesh.BuildDeferred(Field, Settings.ChunkQuads, GroundColorAt, finish: finish);
    }

    /// <summary>The ground's colour as its mesh has it at P with normal N: <see cref="ColorAt"/> with the road beds' bare earth.</summary>
    public Rgba GroundColorAt(Vector3 p, Vector3 n)
    {
        var c = ColorAt(p, n);
        float gx = (p.X - Field.Origin.X) / Field.CellSize, gz = (p.Z - Field.Origin.Y) / Field.CellSize;
        int i = (int)MathF.Round(gz) * Field.Resolution + (int)MathF.Round(gx);
        return i >= 0 && i < _carved.Length && _carved[i] > 0f ? Rgba.Lerp(c, Bed, _carved[i]) : c;
    }

    /// <summary>Makes the terrain's scene objects: NAME with one child per chunk, each with a mesh renderer.</summary>
    public SceneObject Build(Engine engine, SceneObject? parent = null, string name = "Terrain")
    {
        var root = engine.CreateObject(name, parent);
        var material = new Material(Rgba.White);
        foreach (var chunk in BuildChunks())
        {
            var obj = engine.CreateObject(chunk.Mesh.Name, root);
            var r = obj.AddComponent<MeshRenderer>();
            r.Mesh = chunk.Mesh;
            chunk.Mesh.GpuOnly = true;
            r.Material = material;
            r.AlwaysDraw = true; // far hills fade in the fog rather than vanish
            r.CastsShadow = false;
        }
        GroundDetail.AddTo(root, material);
        return root;
    }
}
