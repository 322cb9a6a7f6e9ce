using System.Numerics;
using Offroad.Platform.Core;

namespace Offroad.Platform.Rendering;

/// <summary>
/// Mesh builders for the low-poly look: every triangle winds counter-clockwise seen from outside
/// ((b - a) x (c - a) points along the outward normal). Shapes are centred on the origin unless said otherwise.
/// </summary>
public static class Primitives
{
    /// <summary>A box of SIZE (full extents), one flat face per side.</summary>
    public static MeshData Box(Vector3 size, Rgba? color = null)
    {
        var m = new MeshData("Box");
        var h = size / 2f;
        Span<Vector3> axes = stackalloc Vector3[] { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ };
        foreach (var n in axes)
        {
            // Two axes across the face; their order is fixed up by Quad.
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            var v = Vector3.Cross(n, u);
            var c = n * h;
            var hu = u * h; var hv = v * h;
            Quad(m, c - hu - hv, c + hu - hv, c + hu + hv, c - hu + hv, n, color);
        }
        return m;
    }

    /// <summary>A flat plane on XZ facing +Y, WIDTH along X and DEPTH along Z, cut into SUBDIVISIONS squares a side.</summary>
    public static MeshData Plane(float width, float depth, int subdivisions = 1, Rgba? color = null)
    {
        int s = Math.Max(1, subdivisions);
        return Heightmap(s, s, width / s, depth / s, (_, _) => 0f, color == null ? null : (_, _) => color.Value, "Plane");
    }

    /// <summary>
    /// A grid of COLUMNS x ROWS cells centred on the origin, heights from HEIGHT(x, z) at each grid point (0..columns, 0..rows),
    /// colours from COLOR(position, normal). Smooth normals; UVs run 0..1 over the grid.
    /// </summary>
    public static MeshData Heightmap(int columns, int rows, float cellX, float cellZ, Func<int, int, float> height,
        Func<Vector3, Vector3, Rgba>? color = null, string name = "Heightmap")
    {
        columns = Math.Max(1, columns); rows = Math.Max(1, rows);
        var m = new MeshData(name);
        float ox = -columns * cellX / 2f, oz = -rows * cellZ / 2f;
        var h = new float[columns + 1, rows + 1];
        for (int z = 0; z <= rows; z++)
            for (int x = 0; x <= columns; x++) h[x, z] = height(x, z);
        for (int z = 0; z <= rows; z++)
            for (int x = 0; x <= columns; x++)
            {
                float l = h[Math.Max(x - 1, 0), z], r = h[Math.Min(x + 1, columns), z];
                float b = h[x, Math.Max(z - 1, 0)], f = h[x, Math.Min(z + 1, rows)];
                float dx = (x > 0 && x < columns ? 2 : 1) * cellX, dz = (z > 0 && z < rows ? 2 : 1) * cellZ;
                var n = Vector3.Normalize(new Vector3(-(r - l) / dx, 1f, -(f - b) / dz));
                var p = new Vector3(ox + x * cellX, h[x, z], oz + z * cellZ);
                m.AddVertex(p, n, color?.Invoke(p, n), new Vector2((float)x / columns, (float)z / rows));
            }
        int W = columns + 1;
        for (int z = 0; z < rows; z++)
            for (int x = 0; x < columns; x++)
            {
                int i0 = z * W + x, i1 = i0 + 1, i2 = i0 + W, i3 = i2 + 1;
                // Seen from above (+Y) with X right and Z away, i0 -> i2 -> i1 runs counter-clockwise.
                m.AddTriangle(i0, i2, i1);
                m.AddTriangle(i1, i2, i3);
            }
        return m;
    }

    /// <summary>A UV sphere. FLAT gives one normal per face, the faceted low-poly look.</summary>
    public static MeshData Sphere(float radius, int segments = 16, int rings = 10, Rgba? color = null, bool flat = false)
    {
        segments = Math.Max(3, segments); rings = Math.Max(2, rings);
        var m = new MeshData("Sphere");
        Vector3 P(int s, int r)
        {
            float theta = MathF.PI * r / rings, phi = 2 * MathF.PI * s / segments;
            return new Vector3(MathF.Sin(theta) * MathF.Cos(phi), MathF.Cos(theta), MathF.Sin(theta) * MathF.Sin(phi));
        }
        if (flat)
        {
            for (int r = 0; r < rings; r++)
                for (int s = 0; s < segments; s++)
                {
                    var a = P(s, r) * radius; var b = P(s + 1, r) * radius; var c = P(s + 1, r + 1) * radius; var d = P(s, r + 1) * radius;
                    if (r > 0) FlatTri(m, a, b, c, color, (a + b + c) / 3f);
                    if (r < rings - 1) FlatTri(m, a, c, d, color, (a + c + d) / 3f);
                }
            return m;
        }
        for (int r = 0; r <= rings; r++)
            for (int s = 0; s <= segments; s++)
            {
                var n = P(s, r);
                m.AddVertex(n * radius, n, color, new Vector2((float)s / segments, (float)r / rings));
            }
        int W = segments + 1;
        for (int r = 0; r < rings; r++)
            for (int s = 0; s < segments; s++)
            {
                int a = r * W + s, b = a + 1, c = a + W + 1, d = a + W;
                if (r > 0) OrientedTri(m, a, b, c);
                if (r < rings - 1) OrientedTri(m, a, c, d);
            }
        return m;
    }

    /// <summary>An upright cylinder of HEIGHT centred on the origin, with caps.</summary>
    public static MeshData Cylinder(float radius, float height, int segments = 16, Rgba? color = null, bool flat = false)
        => Frustum("Cylinder", radius, radius, -height / 2f, height / 2f, segments, color, flat);

    /// <summary>A cone with its base (capped) at y = 0 and its tip at y = HEIGHT: stack them for trees.</summary>
    public static MeshData Cone(float radius, float height, int segments = 12, Rgba? color = null, bool flat = true)
        => Frustum("Cone", radius, 0f, 0f, height, segments, color, flat);

    /// <summary>A capsule HEIGHT tall overall (at least its diameter), upright and centred.</summary>
    public static MeshData Capsule(float radius, float height, int segments = 16, int capRings = 4, Rgba? color = null)
    {
        segments = Math.Max(3, segments); capRings = Math.Max(1, capRings);
        float half = MathF.Max(height / 2f - radius, 0f);
        var m = new MeshData("Capsule");
        int rings = capRings * 2 + 1; // top cap rings, the straight band, bottom cap rings
        var ringY = new List<(float Y, float R, float Ny)>();
        for (int i = 0; i <= capRings; i++)
        {
            float a = MathF.PI / 2f * i / capRings; // 0 at the pole
            ringY.Add((half + MathF.Cos(a) * radius, MathF.Sin(a) * radius, MathF.Cos(a)));
        }
        for (int i = capRings; i >= 0; i--)
        {
            float a = MathF.PI / 2f * i / capRings;
            ringY.Add((-half - MathF.Cos(a) * radius, MathF.Sin(a) * radius, -MathF.Cos(a)));
        }
        int W = segments + 1;
        for (int r = 0; r < ringY.Count; r++)
            for (int s = 0; s <= segments; s++)
            {
                float phi = 2 * MathF.PI * s / segments;
                var (y, rr, ny) = ringY[r];
                float nr = MathF.Sqrt(MathF.Max(0, 1 - ny * ny));
                var n = new Vector3(MathF.Cos(phi) * nr, ny, MathF.Sin(phi) * nr);
                m.AddVertex(new Vector3(MathF.Cos(phi) * rr, y, MathF.Sin(phi) * rr), n, color, new Vector2((float)s / segments, (float)r / rings));
            }
        for (int r = 0; r < ringY.Count - 1; r++)
            for (int s = 0; s < segments; s++)
            {
                int a = r * W + s, b = a + 1, c = a + W + 1, d = a + W;
                if (ringY[r].R > 1e-6f) OrientedTri(m, a, b, c);
                if (ringY[r + 1].R > 1e-6f) OrientedTri(m, a, c, d);
            }
        return m;
    }

    // A truncated cone between two heights: the cylinder and the cone.
    private static MeshData Frustum(string name, float r0, float r1, float y0, float y1, int segments, Rgba? color, bool flat)
    {
        segments = Math.Max(3, segments);
        var m = new MeshData(name);
        float h = y1 - y0;
        float slope = (r0 - r1) / MathF.Max(h, 1e-6f); // outward tilt of the side normal
        for (int s = 0; s < segments; s++)
        {
            float a0 = 2 * MathF.PI * s / segments, a1 = 2 * MathF.PI * (s + 1) / segments;
            var d0 = new Vector3(MathF.Cos(a0), 0, MathF.Sin(a0));
            var d1 = new Vector3(MathF.Cos(a1), 0, MathF.Sin(a1));
            var b0 = d0 * r0 + Vector3.UnitY * y0; var b1 = d1 * r0 + Vector3.UnitY * y0;
            var t0 = d0 * r1 + Vector3.UnitY * y1; var t1 = d1 * r1 + Vector3.UnitY * y1;
            if (flat)
            {
                if (r1 > 1e-6f) FlatQuad(m, b0, b1, t1, t0, color, d0 + d1);
                else FlatTri(m, b0, b1, t0, color, d0 + d1);
            }
            else
            {
                var n0 = Vector3.Normalize(d0 + Vector3.UnitY * slope);
                var n1 = Vector3.Normalize(d1 + Vector3.UnitY * slope);
                float u0 = (float)s / segments, u1 = (float)(s + 1) / segments;
                int i0 = m.AddVertex(b0, n0, color, new Vector2(u0, 1));
                int i1 = m.AddVertex(b1, n1, color, new Vector2(u1, 1));
                int i2 = m.AddVertex(t1, n1, color, new Vector2(u1, 0));
                int i3 = m.AddVertex(t0, n0, color, new Vector2(u0, 0));
                OrientedTri(m, i0, i1, i2);
                if (r1 > 1e-6f) OrientedTri(m, i0, i2, i3);
            }
        }
        Cap(m, r0, y0, -Vector3.UnitY, segments, color);
        if (r1 > 1e-6f) Cap(m, r1, y1, Vector3.UnitY, segments, color);
        return m;
    }

    private static void Cap(MeshData m, float radius, float y, Vector3 n, int segments, Rgba? color)
    {
        int centre = m.AddVertex(new Vector3(0, y, 0), n, color, new Vector2(0.5f, 0.5f));
        int first = m.Positions.Count;
        for (int s = 0; s < segments; s++)
        {
            float a = 2 * MathF.PI * s / segments;
            m.AddVertex(new Vector3(MathF.Cos(a) * radius, y, MathF.Sin(a) * radius), n, color, new Vector2(0.5f + MathF.Cos(a) / 2, 0.5f + MathF.Sin(a) / 2));
        }
        for (int s = 0; s < segments; s++) OrientedTri(m, centre, first + s, first + (s + 1) % segments);
    }

    /// <summary>Adds a quad a-b-c-d with one normal, wound to face along N.</summary>
    public static void Quad(MeshData m, Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 n, Rgba? color = null)
    {
        int i0 = m.AddVertex(a, n, color, new Vector2(0, 1));
        int i1 = m.AddVertex(b, n, color, new Vector2(1, 1));
        int i2 = m.AddVertex(c, n, color, new Vector2(1, 0));
        int i3 = m.AddVertex(d, n, color, new Vector2(0, 0));
        OrientedTri(m, i0, i1, i2);
        OrientedTri(m, i0, i2, i3);
    }

    private static void FlatQuad(MeshData m, Vector3 a, Vector3 b, Vector3 c, Vector3 d, Rgba? color, Vector3 outward)
    {
        var n = FaceNormal(a, b, c, outward);
        Quad(m, a, b, c, d, n, color);
    }

    private static void FlatTri(MeshData m, Vector3 a, Vector3 b, Vector3 c, Rgba? color, Vector3 outward)
    {
        var n = FaceNormal(a, b, c, outward);
        int i0 = m.AddVertex(a, n, color, new Vector2(0, 1));
        int i1 = m.AddVertex(b, n, color, new Vector2(1, 1));
        int i2 = m.AddVertex(c, n, color, new Vector2(0.5f, 0));
        OrientedTri(m, i0, i1, i2);
    }

    // The face's normal on the side of OUTWARD, a rough direction away from the shape's inside.
    private static Vector3 FaceNormal(Vector3 a, Vector3 b, Vector3 c, Vector3 outward)
    {
        var n = Vector3.Cross(b - a, c - a);
        if (n.LengthSquared() < 1e-20f) return outward.LengthSquared() > 0 ? Vector3.Normalize(outward) : Vector3.UnitY;
        n = Vector3.Normalize(n);
        return Vector3.Dot(n, outward) < 0 ? -n : n;
    }

    // Adds a triangle, swapping two corners when needed so it winds counter-clockwise about its vertex normals.
    private static void OrientedTri(MeshData m, int a, int b, int c)
    {
        var pa = m.Positions[a];
        var face = Vector3.Cross(m.Positions[b] - pa, m.Positions[c] - pa);
        var n = m.Normals[a] + m.Normals[b] + m.Normals[c];
        if (Vector3.Dot(face, n) < 0) m.AddTriangle(a, c, b);
        else m.AddTriangle(a, b, c);
    }
}
