using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Offroad.Platform.Core;
using Offroad.Platform.Rendering.Meshes;
using Offroad.Platform.Rendering;

namespace Offroad.Platform.Physics;

/// <summary>
/// Static ground made of triangles: from a height field (a grid of heights) or from a mesh. Always solid and
/// static; it takes part in contacts and ray casts, not in trigger tests.
/// </summary>
public sealed class TerrainCollider : Collider
{
    private Vector3[] _vertices = Array.Empty<Vector3>();
    private int[] _indices = Array.Empty<int>();

    public int TriangleCount => Field is { } f ? (f.Resolution - 1) * (f.Resolution - 1) * 2 : _indices.Length / 3;

    /// <summary>
    /// Wheels ride the height grid's smooth surface instead of its triangles (a race road driven fast over brows and
    /// dips); the chassis still meets the triangles.
    /// </summary>
    public bool SmoothForWheels { get; set; }

    /// <summary>The height grid this ground was made from, or null for a mesh; ray casts read it directly.</summary>
    public HeightField? Field { get; private set; }

    /// <summary>
    /// Ground from a height field in world units (the object stays at the world origin, unscaled and unturned for
    /// the fast ray path). The triangles split each square as the field does, so wheels touch what is drawn.
    /// </summary>
    public void SetHeightField(HeightField field)
    {
        // The triangles are built only if the world needs them as shapes (a moved or scaled ground): untransformed,
        // contacts and rays read the grid itself.
        _vertices = Array.Empty<Vector3>();
        _indices = Array.Empty<int>();
        Field = field;
        Changed();
    }

    private void BuildFieldTriangles(HeightField field)
    {
        int n = field.Resolution;
        float c = field.CellSize;
        var v = new Vector3[n * n];
        for (int z = 0; z < n; z++)
            for (int x = 0; x < n; x++)
                v[z * n + x] = new Vector3(field.Origin.X + x * c, field.Heights[z * n + x], field.Origin.Y + z * c);
        var idx = new int[(n - 1) * (n - 1) * 6];
        int k = 0;
        for (int z = 0; z < n - 1; z++)
            for (int x = 0; x < n - 1; x++)
            {
                int a = z * n + x, b = a + 1, cc = a + n, d = a + n + 1;
                // Split from (x, z) to (x+1, z+1); counter-clockwise seen from above.
                idx[k++] = a; idx[k++] = d; idx[k++] = b;
                idx[k++] = a; idx[k++] = cc; idx[k++] = d;
            }
        _vertices = v;
        _indices = idx;
    }

    /// <summary>The ground's one proxy in the physics world while it stands there as a height field.</summary>
    internal object? GroundProxy { get; set; }

    /// <summary>Set by the world while ray casts use the grid.</summary>
    internal bool FieldRays { get; set; }

    /// <summary>True when ray casts may use the height grid instead of the triangles: the object sits untransformed.</summary>
    internal bool UsesFieldRays => Field != null && Center == Vector3.Zero && Transform.Position == Vector3.Zero
        && Transform.Rotation == Quaternion.Identity && Transform.LossyScale == Vector3.One;

    /// <summary>
    /// Ground from HEIGHTS[x, z] (world units), one sample every CELLSIZE units along X and Z, starting at the
    /// object's origin (the grid's corner, like a height map mesh).
    /// </summary>
    public void SetHeights(float[,] heights, float cellSize)
    {
        int nx = heights.GetLength(0), nz = heights.GetLength(1);
        if (nx < 2 || nz < 2) throw new ArgumentException("a height field needs at least 2 x 2 samples", nameof(heights));
        if (!(cellSize > 0)) throw new ArgumentOutOfRangeException(nameof(cellSize), "the cell size must be positive");
        var v = new Vector3[nx * nz];
        for (int x = 0; x < nx; x++)
            for (int z = 0; z < nz; z++)
                v[x * nz + z] = new Vector3(x * cellSize, heights[x, z], z * cellSize);
        var idx = new int[(nx - 1) * (nz - 1) * 6];
        int k = 0;
        for (int x = 0; x < nx - 1; x++)
            for (int z = 0; z < nz - 1; z++)
            {
                int a = x * nz + z, b = (x + 1) * nz + z, c = x * nz + z + 1, d = (x + 1) * nz + z + 1;
                // Counter-clockwise seen from above.
                idx[k++] = a; idx[k++] = c; idx[k++] = b;
                idx[k++] = b; idx[k++] = c; idx[k++] = d;
            }
        SetTriangles(v, idx);
    }

    /// <summary>Ground from a mesh's positions and indices (in the object's local frame).</summary>
    public void SetMesh(MeshData mesh) => SetTriangles(mesh.Positions.ToArray(), mesh.Indices.ToArray());

    public void SetTriangles(Vector3[] vertices, int[] indices)
    {
        if (indices.Length % 3 != 0) throw new ArgumentException("indices come in threes", nameof(indices));
        Field = null;
        _vertices = vertices;
        _indices = indices;
        Changed();
    }

    internal override IEnumerable<RigidBodyShape> CreateShapes(Vector3 scale)
    {
        if (Field != null && _indices.Length == 0) BuildFieldTriangles(Field);
        if (_indices.Length == 0) return Array.Empty<RigidBodyShape>();
        var tris = new List<JTriangle>(_indices.Length / 3);
        for (int i = 0; i < _indices.Length; i += 3)
        {
            JVector a = _vertices[_indices[i]] * scale + Center * scale;
            JVector b = _vertices[_indices[i + 1]] * scale + Center * scale;
            JVector c = _vertices[_indices[i + 2]] * scale + Center * scale;
            // Degenerate triangles (flat spikes in a mesh) would make Jitter2 throw; they have no area to hit anyway.
            if (JVector.Cross(b - a, c - a).LengthSquared() < 1e-12f) continue;
            tris.Add(new JTriangle(a, b, c));
        }
        if (tris.Count == 0) return Array.Empty<RigidBodyShape>();
        var mesh = new TriangleMesh(tris.ToArray(), true);
        return TriangleShape.CreateAllShapes(mesh);
    }

    public override bool TryGetWorldShape(out OverlapShape shape)
    {
        shape = default;
        return false;
    }

    /// <summary>Terrain is never a trigger.</summary>
    protected override void Awake() => IsTrigger = false;
}
