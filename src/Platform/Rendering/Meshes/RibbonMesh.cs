using System.Numerics;
using Offroad.Platform.Core;

namespace Offroad.Platform.Rendering.Meshes;

/// <summary>A flat strip (road, trail, skid band) laid over the ground along a line of centre points.</summary>
public static class RibbonMesh
{
    /// <summary>
    /// Builds a strip HALFWIDTH either side of CENTERS (their heights are ignored), every vertex set LIFT metres
    /// above HEIGHT(x, z), split into ACROSS strips side to side so it bends with the ground. U runs 0 to 1 across,
    /// V counts widths along. EDGE, when given, colours the outer vertices (soft verges).
    /// </summary>
    public static MeshData Build(string name, IReadOnlyList<Vector3> centers, float halfWidth, Func<float, float, float> height,
        Rgba color, float lift = 0.08f, int across = 2, Rgba? edge = null, bool closed = false, float startV = 0f)
    {
        var mesh = new MeshData(name);
        int n = centers.Count;
        if (n < 2) return mesh;
        across = Math.Max(1, across);
        float v = startV;
        for (int i = 0; i < n; i++)
        {
            var prev = centers[i > 0 ? i - 1 : closed ? n - 1 : 0];
            var next = centers[i < n - 1 ? i + 1 : closed ? 0 : n - 1];
            var t = new Vector3(next.X - prev.X, 0f, next.Z - prev.Z);
            t = t.LengthSquared() > 1e-10f ? Vector3.Normalize(t) : Vector3.UnitZ;
            var right = Vector3.Cross(Vector3.UnitY, t);
            if (i > 0) v += Vector2.Distance(new(centers[i].X, centers[i].Z), new(centers[i - 1].X, centers[i - 1].Z)) / (2f * halfWidth);
            for (int k = 0; k <= across; k++)
            {
                float s = k / (float)across;
                var p = centers[i] + right * ((s * 2f - 1f) * halfWidth);
                p.Y = height(p.X, p.Z) + lift;
                var c = edge is Rgba e && (k == 0 || k == across) ? e : color;
                mesh.AddVertex(p, GroundNormal(height, p.X, p.Z), c, new Vector2(s, v));
            }
        }
        int row = across + 1;
        int segments = closed ? n : n - 1;
        for (int i = 0; i < segments; i++)
        {
            int r0 = i * row, r1 = (i + 1) % n * row;
            for (int k = 0; k < across; k++)
            {
                int a = r0 + k, b = a + 1, c = r1 + k, d = c + 1;
                mesh.AddTriangle(a, c, b);
                mesh.AddTriangle(b, c, d);
            }
        }
        return mesh;
    }

    private static Vector3 GroundNormal(Func<float, float, float> h, float x, float z)
    {
        const float e = 0.5f;
        float dx = (h(x + e, z) - h(x - e, z)) / (2f * e);
        float dz = (h(x, z + e) - h(x, z - e)) / (2f * e);
        return Vector3.Normalize(new Vector3(-dx, 1f, -dz));
    }
}
