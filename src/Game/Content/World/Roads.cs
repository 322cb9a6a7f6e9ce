using System.Numerics;
using Offroad.Platform.Core;
using Offroad.Platform.Rendering.Meshes;
using Offroad.Platform.Rendering;
using Offroad.Platform.Ui;

namespace Offroad.Game.Content.World;

/// <summary>How a road looks: width, surface colour and verge colour, and how strongly it glows after dark (1: <see cref="RoadGlow.FullGlow"/>).</summary>
public sealed record RoadStyle(float HalfWidth, Rgba Surface, Rgba Verge, float Lift = 0.1f, float Glow = 1f)
{
    // Darker than the bare earth of its bed, so by day and in the evening light it reads against the verge.
    public static readonly RoadStyle Dirt = new(4.5f, Rgba.FromBytes(101, 76, 50), Rgba.FromBytes(140, 112, 76));
    // Darker than the road and narrow: it needs more glow to stand apart from the bare earth beside it at dusk.
    public static readonly RoadStyle Trail = new(2.5f, Rgba.FromBytes(84, 63, 42), Rgba.FromBytes(112, 100, 62), Glow: 1.3f);
    public static readonly RoadStyle Asphalt = new(5f, Rgba.FromBytes(70, 70, 76), Rgba.FromBytes(150, 146, 132));
}

/// <summary>Lays road ribbons over a terrain along a spline, in pieces so the far ones can be culled.</summary>
public static class Roads
{
    /// <summary>Metres between rows of ribbon vertices: finer than the terrain grid so the strip hugs it.</summary>
    public const float RowSpacing = 2f;

    /// <summary>The ribbon meshes of ROAD, PIECELENGTH metres each.</summary>
    public static List<MeshData> BuildMeshes(Terrain terrain, RoadSpline road, RoadStyle style, float pieceLength = 120f, string name = "Road")
    {
        var pieces = new List<MeshData>();
        int rows = Math.Max(2, (int)MathF.Ceiling(road.Length / RowSpacing));
        int perPiece = Math.Max(2, (int)(pieceLength / RowSpacing));
        float spacing = road.Length / rows;
        for (int start = 0; start < rows; start += perPiece)
        {
            int end = Math.Min(rows, start + perPiece);
            var centers = new List<Vector3>(end - start + 1);
            for (int i = start; i <= end; i++) centers.Add(road.PositionAt(i * spacing));
            pieces.Add(RibbonMesh.Build($"{name}_{pieces.Count}", centers, style.HalfWidth, terrain.Height, style.Surface,
                lift: style.Lift, across: 4, edge: style.Verge, startV: start * spacing / (2f * style.HalfWidth)));
        }
        return pieces;
    }

    /// <summary>Makes NAME with a child per road piece, each with a mesh renderer. Carve the terrain first.</summary>
    public static SceneObject Build(Engine engine, Terrain terrain, RoadSpline road, RoadStyle style, SceneObject? parent = null, string name = "Road")
    {
        var root = engine.CreateObject(name, parent);
        var material = new Material(Rgba.White);
        var glow = root.AddComponent<RoadGlow>();
        glow.Material = material;
        glow.Glow = new Rgba(RoadGlow.FullGlow.R * style.Glow, RoadGlow.FullGlow.G * style.Glow, RoadGlow.FullGlow.B * style.Glow);
        foreach (var mesh in BuildMeshes(terrain, road, style, name: name))
        {
            var r = engine.CreateObject(mesh.Name, root).AddComponent<MeshRenderer>();
            r.Mesh = mesh;
            mesh.GpuOnly = true;
            r.Material = material;
            r.CastsShadow = false;
        }
        return root;
    }
}
