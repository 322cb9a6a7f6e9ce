using System.Numerics;
using System.Runtime.CompilerServices;
using Offroad.Platform.Core;

namespace Offroad.Platform.Rendering;

/// <summary>
/// Wheel tracks on the ground: a fixed ring of flat strips in one see-through mesh. A new strip takes the oldest
/// one's place once the ring is full, and each fades out after <see cref="HoldSeconds"/>, so the marks of a long
/// drive cost the same as those of a short one. The mesh is sent again a few times a second, not every frame.
/// </summary>
public sealed class TrackMarks : Component
{
    public const string ObjectName = "TrackMarks";

    /// <summary>Strips the ring holds.</summary>
    public const int Capacity = 768;

    /// <summary>Seconds a strip stays at full strength, then the seconds it takes to fade.</summary>
    public float HoldSeconds { get; set; } = 35f;
    public float FadeSeconds { get; set; } = 20f;

    /// <summary>Seconds between uploads of the mesh while marks are being laid, and while they only fade.</summary>
    private const float LayingRefresh = 0.2f, FadingRefresh = 1f;

    // Metres a strip floats above the contact, so it is not lost in the ground it lies on.
    private const float Lift = 0.035f;

    private static readonly ConditionalWeakTable<Engine, TrackMarks> Current = new();

    private readonly float[] _born = new float[Capacity];
    private readonly Rgba[] _colour = new Rgba[Capacity];
    private int _next;
    private int _count;
    private float _sinceUpload;
    private bool _laid;
    private MeshData _mesh = null!;

    /// <summary>Strips laid and not yet overwritten (at most <see cref="Capacity"/>).</summary>
    public int Count => _count;

    /// <summary>The mesh drawn, for tests: four vertices a strip, the same count however long the drive.</summary>
    public MeshData Mesh => _mesh;

    /// <summary>The scene's marks, made on first use.</summary>
    public static TrackMarks For(Engine engine)
    {
        if (Current.TryGetValue(engine, out var marks) && !marks.IsDestroyed && !marks.SceneObject.IsDestroyed) return marks;
        var obj = engine.CreateObject(ObjectName);
        marks = obj.AddComponent<TrackMarks>();
        Current.AddOrUpdate(engine, marks);
        return marks;
    }

    protected override void Awake()
    {
        _mesh = new MeshData(ObjectName);
        for (int i = 0; i < Capacity; i++)
        {
            int v = i * 4;
            for (int k = 0; k < 4; k++) _mesh.AddVertex(Vector3.Zero, Vector3.UnitY, Rgba.Black.WithAlpha(0f), new Vector2(k & 1, k >> 1));
            _mesh.AddTriangle(v, v + 2, v + 1);
            _mesh.AddTriangle(v + 1, v + 2, v + 3);
        }
        var r = SceneObject.AddComponent<MeshRenderer>();
        r.Mesh = _mesh;
        r.Material = new Material(Rgba.White) { Transparent = true };
        r.AlwaysDraw = true;
        r.CastsShadow = false;
    }

    /// <summary>
    /// Lays a strip from A to B (points on the ground, with its normal UP) WIDTH metres across, in COLOUR (its alpha
    /// is the strength at first).
    /// </summary>
    public void Lay(Vector3 a, Vector3 b, Vector3 up, float width, Rgba colour)
    {
        var along = b - a;
        along.Y = 0f;
        if (along.LengthSquared() < 1e-6f) return;
        var side = Vector3.Normalize(Vector3.Cross(up, along)) * (width / 2f);
        var lift = up * Lift;
        int i = _next, v = i * 4;
        var p = _mesh.Positions;
        p[v] = a - side + lift; p[v + 1] = a + side + lift;
        p[v + 2] = b - side + lift; p[v + 3] = b + side + lift;
        for (int k = 0; k < 4; k++) _mesh.Normals[v + k] = up;
        _born[i] = (float)Time.Time;
        _colour[i] = colour;
        SetColour(i, colour);
        _next = (_next + 1) % Capacity;
        if (_count < Capacity) _count++;
        _laid = true;
    }

    protected override void Update()
    {
        _sinceUpload += Time.DeltaTime;
        if (_count == 0 || _sinceUpload < (_laid ? LayingRefresh : FadingRefresh)) return;
        _sinceUpload = 0f;
        _laid = false;
        float now = (float)Time.Time;
        for (int i = 0; i < _count; i++)
        {
            float age = now - _born[i];
            if (age <= HoldSeconds) continue;
            float left = 1f - Math.Clamp((age - HoldSeconds) / FadeSeconds, 0f, 1f);
            var c = _colour[i];
            SetColour(i, c.WithAlpha(c.A * left));
        }
        _mesh.Version++;
    }

    /// <summary>The strength (alpha) strip I is drawn with now.</summary>
    public float StrengthOf(int i) => _mesh.Colors[i * 4].A;

    private void SetColour(int i, Rgba c)
    {
        int v = i * 4;
        for (int k = 0; k < 4; k++) _mesh.Colors[v + k] = c;
    }
}
