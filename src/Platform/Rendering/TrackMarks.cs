using System.Numerics;
using Offroad.Platform.Core;

namespace Offroad.Platform.Rendering;

/// <summary>
/// Wheel tracks on the ground: a fixed ring of flat strips in see-through meshes. A new strip takes the oldest
/// one's place once the ring is full, and each fades out after <see cref="HoldSeconds"/>, so the marks of a long
/// drive cost the same as those of a short one. The ring is cut into blocks, each its own mesh, and a block is sent
/// to the renderer again only when a strip of it was laid or is fading, a few times a second at most: sending the
/// whole ring each time cost a frame's worth of garbage and a millisecond or two of the frame.
/// A strip runs along three lines, its edges and its middle: a rut's middle lies lower and darker than its raised
/// lips, and its two slopes face each other, so the sun lights a groove pressed into the mud rather than a flat mark
/// (the ground's own grid is metres across, too coarse to dent a tyre's width).
/// </summary>
public sealed class TrackMarks : Component
{
    public const string ObjectName = "TrackMarks";

    /// <summary>Strips the ring holds.</summary>
    public const int Capacity = 1024;

    /// <summary>Strips in one block (one mesh, one draw).</summary>
    public const int BlockStrips = 64;

    private const int Blocks = Capacity / BlockStrips;

    /// <summary>Vertices a strip: left, middle and right where it starts, then where it ends.</summary>
    public const int StripVertices = 6;

    /// <summary>Seconds a strip stays at full strength, then the seconds it takes to fade.</summary>
    public float HoldSeconds { get; set; } = 35f;
    public float FadeSeconds { get; set; } = 20f;

    /// <summary>Seconds between uploads of a block while marks are being laid in it, and while it only fades.</summary>
    private const float LayingRefresh = 0.25f, FadingRefresh = 1f;

    // Metres a strip floats above the contact, so it is not lost in the ground it lies on.
    private const float Lift = 0.035f;

    private static readonly EngineLocal<TrackMarks?> Current = new();

    private readonly float[] _born = new float[Capacity];
    private readonly Rgba[] _colour = new Rgba[Capacity];
    private readonly bool[] _groove = new bool[Capacity];
    private readonly MeshData[] _meshes = new MeshData[Blocks];
    private readonly MeshRenderer[] _renderers = new MeshRenderer[Blocks];
    private readonly bool[] _laidIn = new bool[Blocks], _faded = new bool[Blocks];
    private readonly float[] _sinceUpload = new float[Blocks];
    private int _next;
    private int _count;

    /// <summary>Strips laid and not yet overwritten (at most <see cref="Capacity"/>).</summary>
    public int Count => _count;

    /// <summary>The meshes drawn, for tests: six vertices a strip, the same count however long the drive.</summary>
    public IReadOnlyList<MeshData> Meshes => _meshes;

    /// <summary>The scene's marks, made on first use.</summary>
    public static TrackMarks For(Engine engine)
    {
        if (Current.Get(engine) is { } marks && !marks.IsDestroyed && !marks.SceneObject.IsDestroyed) return marks;
        var obj = engine.CreateObject(ObjectName);
        var made = obj.AddComponent<TrackMarks>();
        Current.Set(engine, made);
        return made;
    }

    // The slot lives with the engine, which outlives the scene: a destroyed pool left in it would hold the whole left
    // scene through its renderers' objects.
    protected override void OnDestroy()
    {
        if (Current.Get(Engine) == this) Current.Set(Engine, null);
    }

    protected override void Awake()
    {
        var material = new Material(Rgba.White) { Transparent = true };
        for (int b = 0; b < Blocks; b++)
        {
            var mesh = new MeshData($"{ObjectName}{b}");
            for (int i = 0; i < BlockStrips; i++)
            {
                int v = i * StripVertices;
                for (int k = 0; k < StripVertices; k++) mesh.AddVertex(Vector3.Zero, Vector3.UnitY, Rgba.Black.WithAlpha(0f), new Vector2(k % 3 * 0.5f, k / 3));
                // Start row v..v+2 (left, middle, right), end row v+3..v+5: two quads side by side.
                for (int c = 0; c < 2; c++)
                {
                    mesh.AddTriangle(v + c, v + 3 + c, v + c + 1);
                    mesh.AddTriangle(v + c + 1, v + 3 + c, v + 4 + c);
                }
            }
            var r = Engine.CreateObject(mesh.Name, SceneObject).AddComponent<MeshRenderer>();
            r.Mesh = mesh;
            r.Material = material;
            r.AlwaysDraw = true;
            r.CastsShadow = false;
            // A block with nothing laid in it yet is not drawn.
            r.Enabled = false;
            (_meshes[b], _renderers[b], _faded[b]) = (mesh, r, true);
        }
    }

    /// <summary>
    /// Lays a strip from A to B (points on the ground, with its normal UP) WIDTH metres across, in COLOUR (its alpha
    /// is the strength at first).
    /// </summary>
    public void Lay(Vector3 a, Vector3 b, Vector3 up, float width, Rgba colour, float depth = 0f)
    {
        var side = Side(a, b, up, width);
        if (side == Vector3.Zero) return;
        Lay(a - side, a + side, b - side, b + side, up, colour, depth);
    }

    /// <summary>The half-width offset across a strip from A to B, or zero for one too short to lay.</summary>
    public static Vector3 Side(Vector3 a, Vector3 b, Vector3 up, float width)
    {
        var along = b - a;
        along.Y = 0f;
        if (along.LengthSquared() < 1e-6f) return Vector3.Zero;
        var side = Vector3.Cross(up, along);
        return side.LengthSquared() < 1e-10f ? Vector3.Zero : Vector3.Normalize(side) * (width / 2f);
    }

    /// <summary>
    /// Lays a strip by its corners: left and right where it starts, then where it ends. A run of strips that each
    /// start at the last one's end corners reads as one unbroken line through the bends. DEPTH (metres, at most
    /// the strip's lift) presses its middle down into a groove; 0 lays it flat.
    /// </summary>
    public void Lay(Vector3 startLeft, Vector3 startRight, Vector3 endLeft, Vector3 endRight, Vector3 up, Rgba colour, float depth = 0f)
    {
        var lift = up * Lift;
        var down = up * Math.Clamp(depth, 0f, Lift * 0.8f);
        int i = _next, block = i / BlockStrips, v = i % BlockStrips * StripVertices;
        var mesh = _meshes[block];
        var p = mesh.Positions;
        p[v] = startLeft + lift; p[v + 1] = (startLeft + startRight) * 0.5f + lift - down; p[v + 2] = startRight + lift;
        p[v + 3] = endLeft + lift; p[v + 4] = (endLeft + endRight) * 0.5f + lift - down; p[v + 5] = endRight + lift;
        // The slopes face the middle: the left lip's normal leans right, the right lip's left.
        var across = startRight - startLeft;
        float half = across.Length() * 0.5f;
        var lean = half > 1e-4f && depth > 0f ? across / half * (depth / half) * 6f : Vector3.Zero;
        var (leftN, rightN) = (Vector3.Normalize(up + lean), Vector3.Normalize(up - lean));
        for (int row = 0; row < 6; row += 3)
        {
            mesh.Normals[v + row] = leftN;
            mesh.Normals[v + row + 1] = up;
            mesh.Normals[v + row + 2] = rightN;
        }
        _groove[i] = depth > 0f;
        _born[i] = (float)Time.Time;
        _colour[i] = colour;
        SetColour(i, colour);
        _next = (_next + 1) % Capacity;
        if (_count < Capacity) _count++;
        _laidIn[block] = true;
        _faded[block] = false;
        if (!_renderers[block].Enabled) _renderers[block].Enabled = true;
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime, now = (float)Time.Time;
        for (int b = 0; b < Blocks; b++)
        {
            if (_faded[b]) continue;
            _sinceUpload[b] += dt;
            if (_sinceUpload[b] < (_laidIn[b] ? LayingRefresh : FadingRefresh)) continue;
            _sinceUpload[b] = 0f;
            _laidIn[b] = false;
            bool any = false;
            for (int i = b * BlockStrips; i < (b + 1) * BlockStrips; i++)
            {
                var c = _colour[i];
                if (c.A <= 0f) continue;
                float age = now - _born[i];
                if (age <= HoldSeconds) { any = true; continue; }
                float left = 1f - Math.Clamp((age - HoldSeconds) / FadeSeconds, 0f, 1f);
                if (left <= 0f) _colour[i] = c.WithAlpha(0f);
                else any = true;
                SetColour(i, c.WithAlpha(c.A * left));
            }
            _meshes[b].Version++;
            // Faded out whole, the block stops being drawn or looked at until a strip is laid in it again.
            if (!any) { _faded[b] = true; _renderers[b].Enabled = false; }
        }
    }

    /// <summary>The strength (alpha) strip I is drawn with now.</summary>
    public float StrengthOf(int i) => _meshes[i / BlockStrips].Colors[i % BlockStrips * StripVertices].A;

    /// <summary>Whether the block holding strip I is drawn.</summary>
    public bool DrawnAt(int i) => _renderers[i / BlockStrips].Enabled;

    private void SetColour(int i, Rgba c)
    {
        var colours = _meshes[i / BlockStrips].Colors;
        int v = i % BlockStrips * StripVertices;
        // A groove's lips are the mud pushed up, lighter; its floor is wetter and darker.
        var (lip, floor) = _groove[i] ? (new Rgba(c.R * 1.5f, c.G * 1.5f, c.B * 1.5f, c.A * 0.85f), new Rgba(c.R * 0.7f, c.G * 0.7f, c.B * 0.7f, c.A)) : (c, c);
        for (int row = 0; row < 6; row += 3)
        {
            colours[v + row] = lip;
            colours[v + row + 1] = floor;
            colours[v + row + 2] = lip;
        }
    }
}
