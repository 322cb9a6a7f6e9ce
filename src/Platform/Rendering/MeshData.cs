using System.Numerics;
using Offroad.Platform.Core;

namespace Offroad.Platform.Rendering;

/// <summary>A plainer triangle list over a mesh's own vertices, drawn instead from DISTANCE metres (from the camera to
/// the mesh's centre) on.</summary>
public sealed record MeshLevel(float Distance, List<int> Indices);

/// <summary>
/// A triangle mesh in memory: positions, normals, optional vertex colours and texture coordinates, and indices
/// (three per triangle, counter-clockwise seen from outside). Built in code, uploaded by the desktop renderer on first draw.
/// </summary>
public sealed class MeshData
{
    public MeshData(string name) { Name = name; }

    public string Name { get; }
    private readonly List<Vector3> _positions = new();
    private readonly List<Vector3> _normals = new();
    private readonly List<Rgba> _colors = new();
    private readonly List<Vector2> _texCoords = new();
    private readonly List<int> _indices = new();
    private readonly List<MeshLevel> _levels = new();
    private Action? _fill;

    public List<Vector3> Positions { get { Fill(); return _positions; } }
    public List<Vector3> Normals { get { Fill(); return _normals; } }
    /// <summary>Per-vertex colours multiplied with the material colour; empty means white.</summary>
    public List<Rgba> Colors { get { Fill(); return _colors; } }
    public List<Vector2> TexCoords { get { Fill(); return _texCoords; } }
    public List<int> Indices { get { Fill(); return _indices; } }

    /// <summary>
    /// Leaves the mesh empty until something first reads it, then runs FILL to make it. A drawn-only mesh (the
    /// ground's chunks, merged props) is then made on its first draw, and a headless run, which never draws,
    /// never pays for it: they were most of a race's build frame.
    /// </summary>
    public void Defer(Action fill) => _fill = fill;

    /// <summary>True while a deferred mesh has not been made yet.</summary>
    public bool IsDeferred => _fill != null;

    /// <summary>Drops a pending fill without running it: for a fill that makes several meshes at once.</summary>
    public void TakeDeferred() => _fill = null;

    private void Fill()
    {
        if (_fill is not { } fill) return;
        _fill = null;
        fill();
    }

    /// <summary>
    /// Set on a finished mesh that nothing reads again once it is drawn (the ground, roads, merged props): the
    /// renderer then lets go of its vertex and index lists after uploading it, keeping its bounds and counts. The
    /// driver holds the drawable copy; a race's ground and props kept tens of megabytes twice over.
    /// </summary>
    public bool GpuOnly { get; set; }

    /// <summary>True once the lists of a <see cref="GpuOnly"/> mesh have been let go.</summary>
    public bool Released { get; private set; }

    private (Vector3 Min, Vector3 Max) _releasedBounds;
    private int _releasedTriangles;

    /// <summary>Empties the lists (their memory too), remembering the bounds and triangle count.</summary>
    public void ReleaseVertices()
    {
        if (Released) return;
        _releasedBounds = Bounds;
        _releasedTriangles = TriangleCount;
        Released = true;
        foreach (var list in new System.Collections.IList[] { Positions, Normals, Colors, TexCoords, Indices }) list.Clear();
        Positions.Capacity = Normals.Capacity = 0;
        Colors.Capacity = 0;
        TexCoords.Capacity = 0;
        Indices.Capacity = 0;
        foreach (var level in Levels) { level.Indices.Clear(); level.Indices.Capacity = 0; }
    }

    /// <summary>Local bounds, for culling.</summary>
    public (Vector3 Min, Vector3 Max) Bounds
    {
        get
        {
            if (Released) return _releasedBounds;
            if (Positions.Count == 0) return (Vector3.Zero, Vector3.Zero);
            var min = new Vector3(float.MaxValue);
            var max = new Vector3(float.MinValue);
            foreach (var p in Positions) { min = Vector3.Min(min, p); max = Vector3.Max(max, p); }
            return (min, max);
        }
    }

    public int TriangleCount => Released ? _releasedTriangles : Indices.Count / 3;

    /// <summary>Plainer levels of detail over the same vertices, nearest first (they share its colours as they change).</summary>
    public List<MeshLevel> Levels { get { Fill(); return _levels; } }

    /// <summary>Bumped when the mesh changes so the renderer uploads it again.</summary>
    public int Version { get; set; }

    /// <summary>Opaque handle the renderer keeps.</summary>
    public object? BackendData { get; set; }

    /// <summary>Gives back the lists' spare room (grown by doubling while built), once the mesh is complete.</summary>
    public void TrimExcess()
    {
        Positions.TrimExcess();
        Normals.TrimExcess();
        Colors.TrimExcess();
        TexCoords.TrimExcess();
        Indices.TrimExcess();
    }

    /// <summary>Adds a vertex and returns its index.</summary>
    public int AddVertex(Vector3 position, Vector3 normal, Rgba? color = null, Vector2? uv = null)
    {
        Positions.Add(position);
        Normals.Add(normal);
        if (color is Rgba c || Colors.Count > 0)
        {
            while (Colors.Count < Positions.Count - 1) Colors.Add(Rgba.White);
            Colors.Add(color ?? Rgba.White);
        }
        if (uv is Vector2 t || TexCoords.Count > 0)
        {
            while (TexCoords.Count < Positions.Count - 1) TexCoords.Add(Vector2.Zero);
            TexCoords.Add(uv ?? Vector2.Zero);
        }
        return Positions.Count - 1;
    }

    public void AddTriangle(int a, int b, int c)
    {
        Indices.Add(a);
        Indices.Add(b);
        Indices.Add(c);
    }

    /// <summary>Appends OTHER transformed by M (normals rotated), for merging static props into one mesh.</summary>
    public void Append(MeshData other, Matrix4x4 m, Rgba? tint = null)
    {
        int start = Positions.Count;
        for (int i = 0; i < other.Positions.Count; i++)
        {
            var n = Vector3.Normalize(Vector3.TransformNormal(other.Normals[i], m));
            Rgba col = other.Colors.Count > i ? other.Colors[i] : Rgba.White;
            if (tint is Rgba t) col = new Rgba(col.R * t.R, col.G * t.G, col.B * t.B, col.A * t.A);
            AddVertex(Vector3.Transform(other.Positions[i], m), n, col, other.TexCoords.Count > i ? other.TexCoords[i] : null);
        }
        foreach (var idx in other.Indices) Indices.Add(start + idx);
    }
}
