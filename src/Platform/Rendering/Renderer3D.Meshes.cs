using System.Numerics;
using Offroad.Platform.Core;
using Raylib_cs;
using RlMesh = Raylib_cs.Mesh;

namespace Offroad.Platform.Rendering;

// Meshes on the GPU: cut into chunks culled on their own, packed into compact vertex buffers, freed when unused.
public sealed unsafe partial class Renderer3D
{
    private sealed class GpuMesh
    {
        public int Version;
        public RlMesh[] Parts = Array.Empty<RlMesh>();
        public Vector3[] PartCentres = Array.Empty<Vector3>();
        public float[] PartRadii = Array.Empty<float>();
        public Vector3 Centre;
        public float Radius;
        /// <summary>The mesh's plainer levels, nearest first: from the squared distance on, that level is drawn.</summary>
        public (float DistanceSq, GpuMesh Mesh)[] Levels = Array.Empty<(float, GpuMesh)>();

        public IEnumerable<RlMesh> AllParts()
        {
            foreach (var p in Parts) yield return p;
            foreach (var (_, level) in Levels) foreach (var p in level.Parts) yield return p;
        }

        public GpuMesh At(float distanceSq)
        {
            var chosen = this;
            for (int i = 0; i < Levels.Length && distanceSq >= Levels[i].DistanceSq; i++) chosen = Levels[i].Mesh;
            return chosen;
        }
    }

    private GpuMesh? Gpu(MeshData data)
    {
        if (data.BackendData is GpuMesh g && (g.Version == data.Version || data.Released)) return g;
        if (data.Positions.Count == 0 || data.Indices.Count < 3) return null;
        var gpu = data.BackendData as GpuMesh;
        bool fresh = gpu == null;
        if (gpu != null) foreach (var part in gpu.AllParts()) UnloadPart(part);
        gpu ??= new GpuMesh();
        gpu.Version = data.Version;
        Upload(data, gpu);
        if (fresh) data.TrimExcess();
        var (min, max) = data.Bounds;
        gpu.Centre = (min + max) / 2f;
        gpu.Radius = (max - min).Length() / 2f;
        if (fresh) _uploaded.Add((new WeakReference<MeshData>(data), gpu));
        data.BackendData = gpu;
        if (data.GpuOnly) data.ReleaseVertices();
        return gpu;
    }

    private static void Upload(MeshData d, GpuMesh gpu)
    {
        var parts = new List<RlMesh>();
        var centres = new List<Vector3>();
        var radii = new List<float>();
        foreach (var chunk in Chunks(d, d.Indices)) UploadRuns(d, chunk, parts, centres, radii);
        gpu.Parts = parts.ToArray();
        gpu.PartCentres = centres.ToArray();
        gpu.PartRadii = radii.ToArray();
        var levels = new List<(float, GpuMesh)>();
        foreach (var level in d.Levels)
        {
            if (level.Indices.Count < 3) continue;
            var lower = new GpuMesh { Version = gpu.Version };
            parts.Clear(); centres.Clear(); radii.Clear();
            foreach (var chunk in Chunks(d, level.Indices)) UploadRuns(d, chunk, parts, centres, radii);
            lower.Parts = parts.ToArray();
            lower.PartCentres = centres.ToArray();
            lower.PartRadii = radii.ToArray();
            levels.Add((level.Distance * level.Distance, lower));
        }
        gpu.Levels = levels.ToArray();
    }

    // The triangles (as index lists) of a grid over the mesh's two widest axes, or all of them for a small mesh.
    private static List<List<int>> Chunks(MeshData d, List<int> indices)
    {
        int tris = indices.Count / 3;
        if (tris <= ChunkTriangles * 2) return new List<List<int>> { indices };
        var (min, max) = d.Bounds;
        var size = max - min;
        // Axes 0..2 ordered by extent; the grid spans the two widest.
        int a = 0, b = 1, c = 2;
        if (size[b] > size[a]) (a, b) = (b, a);
        if (size[c] > size[a]) (a, c) = (c, a);
        if (size[c] > size[b]) (b, c) = (c, b);
        int n = Math.Clamp((int)MathF.Ceiling(MathF.Sqrt(tris / (float)ChunkTriangles)), 1, 16);
        var cells = new List<int>[n * n];
        for (int t = 0; t < tris; t++)
        {
            var centre = (d.Positions[indices[t * 3]] + d.Positions[indices[t * 3 + 1]] + d.Positions[indices[t * 3 + 2]]) / 3f;
            int ia = Cell(centre[a], min[a], size[a], n), ib = Cell(centre[b], min[b], size[b], n);
            var cell = cells[ia * n + ib] ??= new List<int>();
            cell.Add(indices[t * 3]); cell.Add(indices[t * 3 + 1]); cell.Add(indices[t * 3 + 2]);
        }
        var result = new List<List<int>>();
        foreach (var cell in cells) if (cell != null) result.Add(cell);
        return result;
    }

    private static int Cell(float v, float min, float size, int n) =>
        size <= 1e-6f ? 0 : Math.Clamp((int)((v - min) / size * n), 0, n - 1);

    // One raylib mesh per run of triangles whose vertices fit 16-bit indices, with the bounding sphere of each.
    private static void UploadRuns(MeshData d, List<int> indices, List<RlMesh> parts, List<Vector3> centres, List<float> radii)
    {
        int start = 0;
        var seen = new HashSet<int>();
        for (int i = 0; i < indices.Count; i += 3)
        {
            for (int k = 0; k < 3; k++) seen.Add(indices[i + k]);
            if (seen.Count > MaxIndexedVertices - 3 || i + 3 >= indices.Count)
            {
                parts.Add(UploadPart(d, indices, start, i + 3 - start));
                var min = new Vector3(float.MaxValue);
                var max = new Vector3(float.MinValue);
                foreach (int v in seen) { min = Vector3.Min(min, d.Positions[v]); max = Vector3.Max(max, d.Positions[v]); }
                centres.Add((min + max) / 2f);
                radii.Add((max - min).Length() / 2f);
                start = i + 3;
                seen.Clear();
            }
        }
    }

    // An uploaded part is one interleaved buffer: the position as floats, the normal as signed bytes (the shaders
    // normalise it), the colour as bytes (white where the mesh has none), texture coordinates only where the mesh
    // has them. 20 bytes a vertex instead of Raylib's 36 from separate float arrays; under a software renderer the
    // driver's copy is resident memory (about 20 MB of vertices in a race).
    private const int GlByte = 0x1400, GlUnsignedByte = 0x1401, GlFloat = 0x1406;
    private const uint AttribPosition = 0, AttribTexCoord = 1, AttribNormal = 2, AttribColor = 3;
    // Raylib's UnloadMesh frees the id array and deletes the buffers in its first slots: ours are the first two.
    private const int BufferSlots = 16;

    private static RlMesh UploadPart(MeshData d, List<int> indices, int start, int count)
    {
        // Remap the used vertices to a compact range.
        var map = new Dictionary<int, int>();
        var order = new List<int>();
        for (int i = start; i < start + count; i++)
            if (!map.ContainsKey(indices[i])) { map[indices[i]] = order.Count; order.Add(indices[i]); }
        int n = order.Count;
        bool colours = d.Colors.Count == d.Positions.Count;
        bool uvs = d.TexCoords.Count == d.Positions.Count;
        int stride = uvs ? 28 : 20;
        var vertices = (byte*)System.Runtime.InteropServices.NativeMemory.Alloc((nuint)(n * stride));
        var index = (ushort*)System.Runtime.InteropServices.NativeMemory.Alloc((nuint)(count * sizeof(ushort)));
        for (int j = 0; j < n; j++)
        {
            int v = order[j];
            byte* at = vertices + j * stride;
            var p = d.Positions[v];
            var f = (float*)at;
            f[0] = p.X; f[1] = p.Y; f[2] = p.Z;
            var nn = d.Normals.Count > v ? d.Normals[v] : Vector3.UnitY;
            var sn = (sbyte*)(at + 12);
            sn[0] = Snorm(nn.X); sn[1] = Snorm(nn.Y); sn[2] = Snorm(nn.Z); sn[3] = 0;
            var c = colours ? d.Colors[v] : Rgba.White;
            at[16] = B(c.R); at[17] = B(c.G); at[18] = B(c.B); at[19] = B(c.A);
            if (uvs)
            {
                var uv = d.TexCoords[v];
                var t = (float*)(at + 20);
                t[0] = uv.X; t[1] = uv.Y;
            }
        }
        for (int i = 0; i < count; i++) index[i] = (ushort)map[indices[start + i]];

        var mesh = new RlMesh { VertexCount = n, TriangleCount = count / 3 };
        mesh.VaoId = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(mesh.VaoId);
        uint vbo = Rlgl.LoadVertexBuffer(vertices, n * stride, false);
        Rlgl.SetVertexAttribute(AttribPosition, 3, GlFloat, false, stride, 0);
        Rlgl.EnableVertexAttribute(AttribPosition);
        Rlgl.SetVertexAttribute(AttribNormal, 3, GlByte, true, stride, 12);
        Rlgl.EnableVertexAttribute(AttribNormal);
        Rlgl.SetVertexAttribute(AttribColor, 4, GlUnsignedByte, true, stride, 16);
        Rlgl.EnableVertexAttribute(AttribColor);
        if (uvs)
        {
            Rlgl.SetVertexAttribute(AttribTexCoord, 2, GlFloat, false, stride, 20);
            Rlgl.EnableVertexAttribute(AttribTexCoord);
        }
        else
        {
            // A mesh without coordinates samples its texture's corner, as the zeros Raylib would upload did.
            var zero = Vector2.Zero;
            Rlgl.SetVertexAttributeDefault((int)AttribTexCoord, &zero, (int)ShaderAttributeDataType.Vec2, 1);
        }
        uint ebo = Rlgl.LoadVertexBufferElement(index, count * sizeof(ushort), false);
        Rlgl.DisableVertexArray();
        System.Runtime.InteropServices.NativeMemory.Free(vertices);
        System.Runtime.InteropServices.NativeMemory.Free(index);
        mesh.VboId = (uint*)Raylib.MemAlloc(BufferSlots * sizeof(uint));
        mesh.VboId[0] = vbo;
        mesh.VboId[1] = ebo;
        // Raylib draws indexed only while the index pointer is set; the indices live in the driver's buffer, so it
        // points at one shared stand-in.
        mesh.Indices = IndexStandIn;
        return mesh;
    }

    private static sbyte Snorm(float x) => (sbyte)MathF.Round(Math.Clamp(x, -1f, 1f) * 127f);

    private static readonly ushort* IndexStandIn = (ushort*)System.Runtime.InteropServices.NativeMemory.AllocZeroed(sizeof(ushort) * 3);

    private static void UnloadPart(RlMesh part)
    {
        // Raylib frees what the index pointer holds: never the shared stand-in.
        if (part.Indices == IndexStandIn) part.Indices = null;
        Raylib.UnloadMesh(part);
    }

    // Frees the GPU copies of meshes nobody holds any more.
    private void SweepUnused()
    {
        if (_engine.Clock.FrameCount - _lastSweep < 300) return;
        _lastSweep = _engine.Clock.FrameCount;
        int before = _uploaded.Count;
        for (int i = _uploaded.Count - 1; i >= 0; i--)
        {
            if (_uploaded[i].Data.TryGetTarget(out _)) continue;
            foreach (var part in _uploaded[i].Gpu.AllParts()) UnloadPart(part);
            _uploaded.RemoveAt(i);
        }
        if (_uploaded.Count < before) NativeHeap.Trim(); // the driver's copies of a left scene go back to the system
    }
}
