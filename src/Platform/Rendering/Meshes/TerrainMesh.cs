using System.Numerics;
using Offroad.Platform.Core;

namespace Offroad.Platform.Rendering.Meshes;

/// <summary>One square piece of a terrain mesh: grid squares [X0, X0+N) by [Z0, Z0+N) of its height field.</summary>
public sealed record TerrainChunk(MeshData Mesh, int X0, int Z0, int Quads);

/// <summary>Cuts a height field into square chunk meshes (world coordinates, vertex colours) so the far ones can be culled.</summary>
public static class TerrainMesh
{
    /// <summary>
    /// Builds chunks of CHUNKQUADS grid squares a side; COLOR gives each vertex's colour from its position and
    /// smooth normal. Chunks along the far edges may be smaller. Border vertices repeat in both chunks with the same
    /// position and normal, so there are no seams.
    /// </summary>
    public static List<TerrainChunk> Build(HeightField field, int chunkQuads, Func<Vector3, Vector3, Rgba> color, string name = "Terrain")
    {
        if (chunkQuads < 1) throw new ArgumentOutOfRangeException(nameof(chunkQuads));
        int quads = field.Resolution - 1;
        var chunks = new List<TerrainChunk>();
        for (int z0 = 0; z0 < quads; z0 += chunkQuads)
        for (int x0 = 0; x0 < quads; x0 += chunkQuads)
        {
            int nx = Math.Min(chunkQuads, quads - x0), nz = Math.Min(chunkQuads, quads - z0);
            var mesh = new MeshData($"{name}_{x0 / chunkQuads}_{z0 / chunkQuads}");
            for (int z = 0; z <= nz; z++)
            for (int x = 0; x <= nx; x++)
            {
                var p = field.Vertex(x0 + x, z0 + z);
                var n = field.VertexNormal(x0 + x, z0 + z);
                mesh.AddVertex(p, n, color(p, n), new Vector2(p.X, p.Z) * 0.1f);
            }
            int row = nx + 1;
            for (int z = 0; z < nz; z++)
            for (int x = 0; x < nx; x++)
            {
                int a = z * row + x, b = a + 1, c = a + row, d = c + 1;
                // Split from (x, z) to (x+1, z+1), as HeightField.Sample assumes; wound to face up.
                mesh.AddTriangle(a, d, b);
                mesh.AddTriangle(a, c, d);
            }
            chunks.Add(new TerrainChunk(mesh, x0, z0, Math.Max(nx, nz)));
        }
        return chunks;
    }
}
