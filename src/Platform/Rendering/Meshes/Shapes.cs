using System.Numerics;
using Offroad.Platform.Core;

namespace Offroad.Platform.Rendering.Meshes;

/// <summary>
/// Low-poly building blocks, flat shaded (each face its own vertices) and coloured per vertex, so props can be
/// merged into one mesh per area with <see cref="MeshData.Append"/>. Shapes sit on their base at y = 0 unless said.
/// </summary>
public static class Shapes
{
    /// <summary>Adds one flat triangle (A, B, C counter-clockwise seen from outside).</summary>
    public static void Triangle(MeshData mesh, Vector3 a, Vector3 b, Vector3 c, Rgba color)
    {
        var n = Vector3.Cross(b - a, c - a);
        n = n.LengthSquared() > 1e-14f ? Vector3.Normalize(n) : Vector3.UnitY;
        int i = mesh.AddVertex(a, n, color);
        mesh.AddVertex(b, n, color);
        mesh.AddVertex(c, n, color);
        mesh.AddTriangle(i, i + 1, i + 2);
    }

    /// <summary>Adds a flat quad A, B, C, D (counter-clockwise seen from outside).</summary>
    public static void Quad(MeshData mesh, Vector3 a, Vector3 b, Vector3 c, Vector3 d, Rgba color)
    {
        var n = Vector3.Cross(b - a, c - a);
        n = n.LengthSquared() > 1e-14f ? Vector3.Normalize(n) : Vector3.UnitY;
        int i = mesh.AddVertex(a, n, color, new Vector2(0, 0));
        mesh.AddVertex(b, n, color, new Vector2(1, 0));
        mesh.AddVertex(c, n, color, new Vector2(1, 1));
        mesh.AddVertex(d, n, color, new Vector2(0, 1));
        mesh.AddTriangle(i, i + 1, i + 2);
        mesh.AddTriangle(i, i + 2, i + 3);
    }

    /// <summary>A box of SIZE centred on CENTER (12 triangles).</summary>
    public static MeshData Box(Vector3 size, Rgba color, Vector3? center = null, string name = "Box")
    {
        var mesh = new MeshData(name);
        AddBox(mesh, center ?? Vector3.Zero, size, color);
        return mesh;
    }

    public static void AddBox(MeshData mesh, Vector3 center, Vector3 size, Rgba color)
    {
        var h = size * 0.5f;
        Vector3 P(float x, float y, float z) => center + new Vector3(x * h.X, y * h.Y, z * h.Z);
        Quad(mesh, P(-1, -1, 1), P(1, -1, 1), P(1, 1, 1), P(-1, 1, 1), color);     // +Z
        Quad(mesh, P(1, -1, -1), P(-1, -1, -1), P(-1, 1, -1), P(1, 1, -1), color); // -Z
        Quad(mesh, P(1, -1, 1), P(1, -1, -1), P(1, 1, -1), P(1, 1, 1), color);     // +X
        Quad(mesh, P(-1, -1, -1), P(-1, -1, 1), P(-1, 1, 1), P(-1, 1, -1), color); // -X
        Quad(mesh, P(-1, 1, 1), P(1, 1, 1), P(1, 1, -1), P(-1, 1, -1), color);     // +Y
        Quad(mesh, P(-1, -1, -1), P(1, -1, -1), P(1, -1, 1), P(-1, -1, 1), color); // -Y
    }

    /// <summary>
    /// A frustum standing on BASE (a cylinder when the radii match, a cone when TOPRADIUS is 0) with SIDES faces,
    /// capped at both ends.
    /// </summary>
    public static void AddCylinder(MeshData mesh, Vector3 basePoint, float bottomRadius, float topRadius, float height, int sides, Rgba color, bool caps = true)
    {
        sides = Math.Max(3, sides);
        var top = basePoint + new Vector3(0, height, 0);
        for (int i = 0; i < sides; i++)
        {
            float a0 = i * MathF.Tau / sides, a1 = (i + 1) * MathF.Tau / sides;
            var d0 = new Vector3(MathF.Sin(a0), 0, MathF.Cos(a0));
            var d1 = new Vector3(MathF.Sin(a1), 0, MathF.Cos(a1));
            var b0 = basePoint + d0 * bottomRadius;
            var b1 = basePoint + d1 * bottomRadius;
            if (topRadius <= 0f) Triangle(mesh, b0, b1, top, color);
            else Quad(mesh, b0, b1, top + d1 * topRadius, top + d0 * topRadius, color);
            if (caps)
            {
                Triangle(mesh, basePoint, b1, b0, color);
                if (topRadius > 0f) Triangle(mesh, top, top + d0 * topRadius, top + d1 * topRadius, color);
            }
        }
    }

    /// <summary>A squashable low-poly ball: an icosahedron split SUBDIVISIONS times (20, 80 or 320 faces), centred on 0.</summary>
    public static void AddSphere(MeshData mesh, Vector3 center, Vector3 radii, int subdivisions, Rgba color, Func<Vector3, float>? bump = null)
    {
        var tris = Icosphere(Math.Clamp(subdivisions, 0, 3));
        foreach (var (a, b, c) in tris)
        {
            Vector3 P(Vector3 d) => center + d * radii * (bump?.Invoke(d) ?? 1f);
            Triangle(mesh, P(a), P(b), P(c), color);
        }
    }

    /// <summary>A gable roof over a WIDTH (x) by DEPTH (z) rectangle at height 0, ridge along Z at RISE.</summary>
    public static void AddGableRoof(MeshData mesh, Vector3 basePoint, float width, float depth, float rise, float overhang, Rgba color)
    {
        float w = width * 0.5f + overhang, d = depth * 0.5f + overhang;
        var o = basePoint;
        var l0 = o + new Vector3(-w, 0, -d); var l1 = o + new Vector3(-w, 0, d);
        var r0 = o + new Vector3(w, 0, -d); var r1 = o + new Vector3(w, 0, d);
        var t0 = o + new Vector3(0, rise, -d); var t1 = o + new Vector3(0, rise, d);
        Quad(mesh, l0, l1, t1, t0, color);  // left slope faces -X and up
        Quad(mesh, r1, r0, t0, t1, color);  // right slope
        Triangle(mesh, l1, r1, t1, color);  // front gable (+Z)
        Triangle(mesh, r0, l0, t0, color);  // back gable (-Z)
        Quad(mesh, l0, r0, r1, l1, color);  // underside
    }

    private static readonly Dictionary<int, List<(Vector3, Vector3, Vector3)>> IcoCache = new();

    private static List<(Vector3, Vector3, Vector3)> Icosphere(int subdivisions)
    {
        lock (IcoCache)
        {
            if (IcoCache.TryGetValue(subdivisions, out var cached)) return cached;
            float t = (1f + MathF.Sqrt(5f)) / 2f;
            var v = new[]
            {
                new Vector3(-1, t, 0), new Vector3(1, t, 0), new Vector3(-1, -t, 0), new Vector3(1, -t, 0),
                new Vector3(0, -1, t), new Vector3(0, 1, t), new Vector3(0, -1, -t), new Vector3(0, 1, -t),
                new Vector3(t, 0, -1), new Vector3(t, 0, 1), new Vector3(-t, 0, -1), new Vector3(-t, 0, 1),
            }.Select(Vector3.Normalize).ToArray();
            int[] f =
            {
                0, 11, 5, 0, 5, 1, 0, 1, 7, 0, 7, 10, 0, 10, 11, 1, 5, 9, 5, 11, 4, 11, 10, 2, 10, 7, 6, 7, 1, 8,
                3, 9, 4, 3, 4, 2, 3, 2, 6, 3, 6, 8, 3, 8, 9, 4, 9, 5, 2, 4, 11, 6, 2, 10, 8, 6, 7, 9, 8, 1,
            };
            var tris = new List<(Vector3, Vector3, Vector3)>();
            for (int i = 0; i < f.Length; i += 3) tris.Add((v[f[i]], v[f[i + 1]], v[f[i + 2]]));
            for (int s = 0; s < subdivisions; s++)
            {
                var next = new List<(Vector3, Vector3, Vector3)>(tris.Count * 4);
                foreach (var (a, b, c) in tris)
                {
                    var ab = Vector3.Normalize(a + b); var bc = Vector3.Normalize(b + c); var ca = Vector3.Normalize(c + a);
                    next.Add((a, ab, ca)); next.Add((b, bc, ab)); next.Add((c, ca, bc)); next.Add((ab, bc, ca));
                }
                tris = next;
            }
            IcoCache[subdivisions] = tris;
            return tris;
        }
    }
}
