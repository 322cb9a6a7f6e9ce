using System.Numerics;
using System.Runtime.CompilerServices;
using Offroad.Platform.Core;
using Offroad.Platform.Rendering.Meshes;

namespace Offroad.Platform.Physics;

/// <summary>
/// Ray casts straight against a height grid: walks the grid squares under the ray and tests each square's two
/// triangles, split as <see cref="HeightField"/> splits them. A wheel's short ray touches one or two squares,
/// so this is far cheaper than searching thousands of triangle shapes.
/// </summary>
internal static class HeightFieldRay
{
    /// <summary>First hit from above along the unit DIR from ORIGIN within MAXDISTANCE; the normal faces back along the ray.</summary>
    public static bool Cast(HeightField field, Vector3 origin, Vector3 dir, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = Vector3.UnitY;
        float c = field.CellSize;
        int last = field.Resolution - 1;
        // In grid units.
        float gx = (origin.X - field.Origin.X) / c, gz = (origin.Z - field.Origin.Y) / c;
        float dx = dir.X / c, dz = dir.Z / c;
        float t0 = 0f, t1 = maxDistance;
        if (!Clip(gx, dx, last, ref t0, ref t1) || !Clip(gz, dz, last, ref t0, ref t1)) return false;

        float sx = gx + dx * t0, sz = gz + dz * t0;
        int i = Math.Clamp((int)MathF.Floor(sx), 0, last - 1);
        int j = Math.Clamp((int)MathF.Floor(sz), 0, last - 1);
        int stepI = dx > 0 ? 1 : -1, stepJ = dz > 0 ? 1 : -1;
        float nextX = dx != 0 ? ((dx > 0 ? i + 1 : i) - gx) / dx : float.PositiveInfinity;
        float nextZ = dz != 0 ? ((dz > 0 ? j + 1 : j) - gz) / dz : float.PositiveInfinity;
        float deltaX = dx != 0 ? MathF.Abs(1f / dx) : float.PositiveInfinity;
        float deltaZ = dz != 0 ? MathF.Abs(1f / dz) : float.PositiveInfinity;
        var h = field.Heights;
        int n = field.Resolution;
        while (true)
        {
            var p00 = new Vector3(field.Origin.X + i * c, h[j * n + i], field.Origin.Y + j * c);
            var p10 = new Vector3(p00.X + c, h[j * n + i + 1], p00.Z);
            var p01 = new Vector3(p00.X, h[(j + 1) * n + i], p00.Z + c);
            var p11 = new Vector3(p00.X + c, h[(j + 1) * n + i + 1], p00.Z + c);
            float best = float.PositiveInfinity;
            Vector3 bestN = default;
            if (Triangle(origin, dir, p00, p11, p10, out float ta) && ta >= 0f && ta <= maxDistance) { best = ta; bestN = Vector3.Cross(p11 - p00, p10 - p00); }
            if (Triangle(origin, dir, p00, p01, p11, out float tb) && tb >= 0f && tb <= maxDistance && tb < best) { best = tb; bestN = Vector3.Cross(p01 - p00, p11 - p00); }
            if (best <= maxDistance)
            {
                distance = best;
                var nn = Vector3.Normalize(bestN);
                normal = Vector3.Dot(nn, dir) > 0f ? -nn : nn;
                return true;
            }
            // On to the next square the ray enters.
            if (nextX < nextZ)
            {
                if (nextX > t1) return false;
                i += stepI;
                nextX += deltaX;
                if (i < 0 || i >= last) return false;
            }
            else
            {
                if (nextZ > t1) return false;
                j += stepJ;
                nextZ += deltaZ;
                if (j < 0 || j >= last) return false;
            }
        }
    }

    /// <summary>Narrows [T0, T1] to where P + D t lies within 0..LAST along one axis.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool Clip(float p, float d, int last, ref float t0, ref float t1)
    {
        if (MathF.Abs(d) < 1e-12f) return p >= 0f && p <= last;
        float a = (0f - p) / d, b = (last - p) / d;
        if (a > b) (a, b) = (b, a);
        t0 = MathF.Max(t0, a);
        t1 = MathF.Min(t1, b);
        return t0 <= t1;
    }

    /// <summary>Ray and triangle (Möller and Trumbore), from the side the winding faces (above the ground), as Jitter2's triangles.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool Triangle(Vector3 o, Vector3 d, Vector3 a, Vector3 b, Vector3 c, out float t)
    {
        t = 0f;
        var e1 = b - a;
        var e2 = c - a;
        var p = Vector3.Cross(d, e2);
        float det = Vector3.Dot(e1, p);
        if (det < 1e-12f) return false;
        float inv = 1f / det;
        var s = o - a;
        float u = Vector3.Dot(s, p) * inv;
        if (u < -1e-6f || u > 1f + 1e-6f) return false;
        var q = Vector3.Cross(s, e1);
        float v = Vector3.Dot(d, q) * inv;
        if (v < -1e-6f || u + v > 1f + 1e-6f) return false;
        t = Vector3.Dot(e2, q) * inv;
        return true;
    }
}
