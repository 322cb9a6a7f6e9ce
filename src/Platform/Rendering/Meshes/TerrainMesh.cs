using System.Numerics;
using Offroad.Platform.Core;

namespace Offroad.Platform.Rendering.Meshes;

/// <summary>One square piece of a terrain mesh: grid squares [X0, X0+N) by [Z0, Z0+N) of its height field.</summary>
public sealed record TerrainChunk(MeshData Mesh, int X0, int Z0, int Quads);

/// <summary>Cuts a height field into square chunk meshes (world coordinates, vertex colours) so the far ones can be culled.</summary>
public static class TerrainMesh
{
    /// <summary>
    /// The plainer levels each chunk gets: every STEP-th grid line, drawn once the camera is BEYOND metres past the
    /// chunk's half diagonal from its centre. Far ground is most of what a frame draws, and most of it is small on screen.
    /// </summary>
    public static readonly (int Step, float Beyond)[] Levels = { (2, 45f), (4, 140f) };

    /// <summary>
    /// Builds chunks of CHUNKQUADS grid squares a side; COLOR gives each vertex's colour from its position and
    /// smooth normal. Chunks along the far edges may be smaller. Border vertices repeat in both chunks with the same
    /// position and normal, so there are no seams.
    /// </summary>
    public static List<TerrainChunk> Build(HeightField field, int chunkQuads, Func<Vector3, Vector3, Rgba> color, string name = "Terrain")
    {
        var chunks = Empty(field, chunkQuads, name);
        // Each chunk reads only the field, so they are built side by side (a race's ground is most of its load time);
        // the list keeps their order, so the result is the same whichever thread built which.
        Parallel.For(0, chunks.Count, k => Fill(chunks[k].Mesh, field, chunkQuads, color, chunks[k].X0, chunks[k].Z0));
        return chunks;
    }

    /// <summary>
    /// As <see cref="Build"/>, but the meshes are made only when one of them is first read (the ground's first draw),
    /// all of them at once; FINISH then runs on each in order (a theme's recolouring). A headless run never makes them.
    /// </summary>
    public static List<TerrainChunk> BuildDeferred(HeightField field, int chunkQuads, Func<Vector3, Vector3, Rgba> color, string name = "Terrain", Action<MeshData>? finish = null)
    {
        var chunks = Empty(field, chunkQuads, name);
        void MakeAll()
        {
            // Every chunk is made here: none may start its own fill from inside another's.
            foreach (var c in chunks) c.Mesh.TakeDeferred();
            Parallel.For(0, chunks.Count, k => Fill(chunks[k].Mesh, field, chunkQuads, color, chunks[k].X0, chunks[k].Z0));
            if (finish != null) foreach (var c in chunks) finish(c.Mesh);
        }
        foreach (var c in chunks) c.Mesh.Defer(MakeAll);
        return chunks;
    }

    private static List<TerrainChunk> Empty(HeightField field, int chunkQuads, string name)
    {
        if (chunkQuads < 1) throw new ArgumentOutOfRangeException(nameof(chunkQuads));
        int quads = field.Resolution - 1;
        var chunks = new List<TerrainChunk>();
        for (int z0 = 0; z0 < quads; z0 += chunkQuads)
        for (int x0 = 0; x0 < quads; x0 += chunkQuads)
        {
            int nx = Math.Min(chunkQuads, quads - x0), nz = Math.Min(chunkQuads, quads - z0);
            chunks.Add(new TerrainChunk(new MeshData($"{name}_{x0 / chunkQuads}_{z0 / chunkQuads}"), x0, z0, Math.Max(nx, nz)));
        }
        return chunks;
    }

    private static void Fill(MeshData mesh, HeightField field, int chunkQuads, Func<Vector3, Vector3, Rgba> color, int x0, int z0)
    {
        int quads = field.Resolution - 1;
        int nx = Math.Min(chunkQuads, quads - x0), nz = Math.Min(chunkQuads, quads - z0);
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
        float halfDiagonal = MathF.Sqrt(nx * nx + nz * nz) * field.CellSize * 0.5f;
        foreach (var (step, beyond) in Levels)
            if (nx % step == 0 && nz % step == 0 && nx > step && nz > step)
                mesh.Levels.Add(new MeshLevel(halfDiagonal + beyond, Coarse(nx, nz, step)));
    }

    /// <summary>
    /// A chunk's triangles over every STEP-th grid line, as indices into its full grid of vertices. Cells along the
    /// chunk's edges keep every vertex of the edge (a fan from the cell's middle), so a chunk drawn at any level meets
    /// its neighbours at any other without a crack.
    /// </summary>
    internal static List<int> Coarse(int nx, int nz, int step)
    {
        int row = nx + 1;
        int V(int x, int z) => z * row + x;
        var indices = new List<int>();
        var rim = new List<int>();
        for (int z = 0; z < nz; z += step)
        for (int x = 0; x < nx; x += step)
        {
            bool left = x == 0, right = x + step == nx, bottom = z == 0, top = z + step == nz;
            if (!left && !right && !bottom && !top)
            {
                int a = V(x, z), b = V(x + step, z), c = V(x, z + step), d = V(x + step, z + step);
                indices.Add(a); indices.Add(d); indices.Add(b);
                indices.Add(a); indices.Add(c); indices.Add(d);
                continue;
            }
            // Round the cell's rim, turning the same way as the full grid's triangles: up the left side, along the
            // top, down the right, back along the bottom; a side on the chunk's edge keeps all its vertices.
            rim.Clear();
            for (int k = 0; k < step; k += left ? 1 : step) rim.Add(V(x, z + k));
            for (int k = 0; k < step; k += top ? 1 : step) rim.Add(V(x + k, z + step));
            for (int k = step; k > 0; k -= right ? 1 : step) rim.Add(V(x + step, z + k));
            for (int k = step; k > 0; k -= bottom ? 1 : step) rim.Add(V(x + k, z));
            int centre = V(x + step / 2, z + step / 2);
            for (int i = 0; i < rim.Count; i++)
            {
                indices.Add(centre); indices.Add(rim[i]); indices.Add(rim[(i + 1) % rim.Count]);
            }
        }
        return indices;
    }
}
