using System.Numerics;
using Offroad.Platform.Core;
using Offroad.Platform.Rendering;
using Offroad.Platform.Ui;

namespace Offroad.Game.Content.World;

/// <summary>
/// Collects many static props and merges them into one mesh per square area of <see cref="CellSize"/> metres, so a
/// forest of hundreds of trees costs a handful of draw calls and far areas can still be culled.
/// </summary>
public sealed class PropBatch
{
    private readonly Dictionary<(int, int), List<(MeshData Mesh, Matrix4x4 Pose, Rgba? Tint)>> _cells = new();

    public PropBatch(float cellSize = 100f) { CellSize = Math.Max(1f, cellSize); }

    /// <summary>Props smaller than this (metres, their largest side as placed) are left out of an area's far level.</summary>
    public const float SmallProp = 2.5f;

    /// <summary>Metres past an area's half diagonal from which only its larger props are drawn.</summary>
    public const float FarBeyond = 80f;

    public float CellSize { get; }

    /// <summary>Props added so far.</summary>
    public int Count { get; private set; }

    public int TriangleCount { get; private set; }

    /// <summary>Adds PROP standing at POSITION, turned by YAWDEGREES and scaled by SCALE, optionally tinted.</summary>
    public void Add(MeshData prop, Vector3 position, float yawDegrees = 0f, float scale = 1f, Rgba? tint = null)
    {
        var pose = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateRotationY(yawDegrees * MathF.PI / 180f) * Matrix4x4.CreateTranslation(position);
        var key = ((int)MathF.Floor(position.X / CellSize), (int)MathF.Floor(position.Z / CellSize));
        if (!_cells.TryGetValue(key, out var list)) _cells[key] = list = new();
        list.Add((prop, pose, tint));
        Count++;
        TriangleCount += prop.TriangleCount;
    }

    /// <summary>The merged meshes, one per area that holds props.</summary>
    public List<MeshData> BuildMeshes(string name = "Props")
    {
        var meshes = DeferredMeshes(name);
        foreach (var mesh in meshes) _ = mesh.Indices;
        return meshes;
    }

    /// <summary>The merged meshes as <see cref="BuildMeshes"/> makes them, each made when first read (its first draw).</summary>
    public List<MeshData> DeferredMeshes(string name = "Props")
    {
        var meshes = new List<MeshData>();
        foreach (var (key, list) in _cells.OrderBy(k => k.Key.Item2).ThenBy(k => k.Key.Item1))
        {
            var mesh = new MeshData($"{name}_{key.Item1}_{key.Item2}");
            mesh.Defer(() => Merge(mesh, list));
            meshes.Add(mesh);
        }
        return meshes;
    }

    private void Merge(MeshData mesh, List<(MeshData Mesh, Matrix4x4 Pose, Rgba? Tint)> list)
    {
        var large = new List<int>();
        foreach (var (prop, pose, tint) in list)
        {
            int first = mesh.Indices.Count;
            mesh.Append(prop, pose, tint);
            var (min, max) = prop.Bounds;
            var size = Vector3.Abs(Vector3.TransformNormal(max - min, pose));
            if (MathF.Max(size.X, MathF.Max(size.Y, size.Z)) >= SmallProp)
                for (int i = first; i < mesh.Indices.Count; i++) large.Add(mesh.Indices[i]);
        }
        // Far off, the small props (stones, tufts) are a pixel or two: the area draws only its larger ones.
        if (large.Count < mesh.Indices.Count)
            mesh.Levels.Add(new MeshLevel(CellSize * 0.71f + FarBeyond, large));
    }

    /// <summary>Makes NAME with one child per area, each drawing its merged mesh.</summary>
    public SceneObject Build(Engine engine, string name = "Props", SceneObject? parent = null, Material? material = null)
    {
        var root = engine.CreateObject(name, parent);
        material ??= new Material(Rgba.White);
        foreach (var mesh in DeferredMeshes(name))
        {
            var r = engine.CreateObject(mesh.Name, root).AddComponent<MeshRenderer>();
            r.Mesh = mesh;
            mesh.GpuOnly = true;
            r.Material = material;
        }
        return root;
    }
}
