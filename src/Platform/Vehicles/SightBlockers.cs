using System.Numerics;
using Offroad.Platform.Core;

namespace Offroad.Platform.Vehicles;

/// <summary>
/// Things that hide a car from its camera without being solid: tree canopies over the trunks' colliders, props
/// that have no collider (a tractor on its rounds, an arch's posts). Canopies stand where they are added, in world
/// space, sorted by area so a ray reads only those near it; boxes sit in this object's own frame and move with it.
/// The follow camera casts its line of sight against every enabled one beside the solid colliders.
/// </summary>
public sealed class SightBlockers : Component
{
    /// <summary>Metres on a side of one area of canopies.</summary>
    public const float CellSize = 16f;

    private enum Kind : byte { Cone, Ellipsoid }

    // A cone stands on its base's centre (At) with its apex Size.Y above, Size.X its base's radius; an ellipsoid
    // is centred on At with its three radii in Size.
    private readonly record struct Shape(Kind Kind, Vector3 At, Vector3 Size);

    private readonly List<Shape> _shapes = new();
    private readonly Dictionary<long, List<int>> _cells = new();
    private readonly List<(Vector3 Center, Vector3 Half)> _boxes = new();
    private int[] _seen = Array.Empty<int>();
    private int _query;

    /// <summary>Canopies and boxes held.</summary>
    public int Count => _shapes.Count + _boxes.Count;

    /// <summary>A cone of foliage (a pine's) standing on BASECENTER, BASERADIUS wide at its foot and HEIGHT tall.</summary>
    public void AddCone(Vector3 baseCenter, float baseRadius, float height) =>
        AddShape(new Shape(Kind.Cone, baseCenter, new Vector3(baseRadius, height, baseRadius)), baseCenter + new Vector3(0, height / 2f, 0), new Vector3(baseRadius, height / 2f, baseRadius));

    /// <summary>A round crown centred on CENTER with RADII along x, y and z.</summary>
    public void AddEllipsoid(Vector3 center, Vector3 radii) => AddShape(new Shape(Kind.Ellipsoid, center, radii), center, radii);

    /// <summary>A box of SIZE (full extents) centred on LOCALCENTER in this object's frame.</summary>
    public void AddBox(Vector3 localCenter, Vector3 size) => _boxes.Add((localCenter, size / 2f));

    private void AddShape(Shape shape, Vector3 center, Vector3 half)
    {
        int index = _shapes.Count;
        _shapes.Add(shape);
        Cells(center - half, center + half, out int x0, out int z0, out int x1, out int z1);
        for (int z = z0; z <= z1; z++)
            for (int x = x0; x <= x1; x++)
            {
                long key = Key(x, z);
                if (!_cells.TryGetValue(key, out var list)) _cells[key] = list = new List<int>();
                list.Add(index);
            }
    }

    /// <summary>
    /// Whether the ray from ORIGIN along DIRECTION (of length 1) meets a blocker within LENGTH metres, and how far
    /// along; a ray that starts inside one meets it at 0.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float length, out float distance)
    {
        distance = length;
        bool found = false;
        if (_boxes.Count > 0)
        {
            var t = Transform;
            var inverse = Quaternion.Conjugate(t.Rotation);
            var o = Vector3.Transform(origin - t.Position, inverse);
            var d = Vector3.Transform(direction, inverse);
            for (int i = 0; i < _boxes.Count; i++)
            {
                var (c, h) = _boxes[i];
                if (RayBox(o - c, d, h, distance, out float hit)) { distance = hit; found = true; }
            }
        }
        if (_shapes.Count == 0) return found;
        if (_seen.Length < _shapes.Count) _seen = new int[_shapes.Count];
        _query++;
        var end = origin + direction * length;
        Cells(Vector3.Min(origin, end), Vector3.Max(origin, end), out int x0, out int z0, out int x1, out int z1);
        for (int z = z0; z <= z1; z++)
            for (int x = x0; x <= x1; x++)
            {
                if (!_cells.TryGetValue(Key(x, z), out var list)) continue;
                for (int i = 0; i < list.Count; i++)
                {
                    int s = list[i];
                    if (_seen[s] == _query) continue;
                    _seen[s] = _query;
                    var shape = _shapes[s];
                    bool hit = shape.Kind == Kind.Cone
                        ? RayCone(origin - shape.At, direction, shape.Size.X, shape.Size.Y, distance, out float at)
                        : RayEllipsoid(origin - shape.At, direction, shape.Size, distance, out at);
                    if (hit) { distance = at; found = true; }
                }
            }
        return found;
    }

    private static void Cells(Vector3 lo, Vector3 hi, out int x0, out int z0, out int x1, out int z1)
    {
        x0 = (int)MathF.Floor(lo.X / CellSize);
        z0 = (int)MathF.Floor(lo.Z / CellSize);
        x1 = (int)MathF.Floor(hi.X / CellSize);
        z1 = (int)MathF.Floor(hi.Z / CellSize);
    }

    private static long Key(int x, int z) => ((long)x << 32) ^ (uint)z;

    // Slab test against a box of half extents H centred on the origin; O is the ray's start relative to its centre.
    private static bool RayBox(Vector3 o, Vector3 d, Vector3 h, float length, out float hit)
    {
        float enter = 0f, leave = length;
        for (int axis = 0; axis < 3; axis++)
        {
            float oa = axis == 0 ? o.X : axis == 1 ? o.Y : o.Z;
            float da = axis == 0 ? d.X : axis == 1 ? d.Y : d.Z;
            float ha = axis == 0 ? h.X : axis == 1 ? h.Y : h.Z;
            if (MathF.Abs(da) < 1e-9f)
            {
                if (MathF.Abs(oa) > ha) { hit = 0f; return false; }
                continue;
            }
            float t0 = (-ha - oa) / da, t1 = (ha - oa) / da;
            if (t0 > t1) (t0, t1) = (t1, t0);
            enter = MathF.Max(enter, t0);
            leave = MathF.Min(leave, t1);
            if (enter > leave) { hit = 0f; return false; }
        }
        hit = enter;
        return true;
    }

    // O relative to the ellipsoid's centre; scaled to a unit sphere, the distances along the ray stay the same.
    private static bool RayEllipsoid(Vector3 o, Vector3 d, Vector3 radii, float length, out float hit)
    {
        hit = 0f;
        var os = o / radii;
        var ds = d / radii;
        float a = Vector3.Dot(ds, ds), b = Vector3.Dot(os, ds), c = Vector3.Dot(os, os) - 1f;
        if (c <= 0f) return true;
        float disc = b * b - a * c;
        if (b >= 0f || disc < 0f) return false;
        hit = (-b - MathF.Sqrt(disc)) / a;
        return hit <= length;
    }

    // O relative to the centre of the cone's base; the solid is the lower nappe of the double cone round its apex,
    // cut at the base, so the ray's part inside it is one interval: where the double cone's quadratic is negative,
    // within the base-to-apex slab.
    private static bool RayCone(Vector3 o, Vector3 d, float radius, float height, float length, out float hit)
    {
        hit = 0f;
        // The slab first: most rays pass beside or over a cone.
        float lo = 0f, hi = length;
        if (MathF.Abs(d.Y) < 1e-9f)
        {
            if (o.Y < 0f || o.Y > height) return false;
        }
        else
        {
            float t0 = -o.Y / d.Y, t1 = (height - o.Y) / d.Y;
            if (t0 > t1) (t0, t1) = (t1, t0);
            lo = MathF.Max(lo, t0);
            hi = MathF.Min(hi, t1);
            if (lo > hi) return false;
        }
        float k = radius / height, k2 = k * k;
        float qy = o.Y - height;
        float a = d.X * d.X + d.Z * d.Z - k2 * d.Y * d.Y;
        float b = o.X * d.X + o.Z * d.Z - k2 * qy * d.Y;
        float c = o.X * o.X + o.Z * o.Z - k2 * qy * qy;
        float best = float.MaxValue;
        if (MathF.Abs(a) < 1e-9f)
        {
            // Along the cone's side: inside on one side of a single crossing.
            if (MathF.Abs(b) < 1e-9f) { if (c <= 0f) best = lo; }
            else
            {
                float t = -c / (2f * b);
                if (b < 0f) best = MathF.Max(lo, t); // inside from T on
                else if (t >= lo) best = lo;         // inside up to T
            }
        }
        else
        {
            float disc = b * b - a * c;
            if (disc < 0f)
            {
                if (a < 0f) best = lo; // never crosses the double cone, and inside it throughout
            }
            else
            {
                float root = MathF.Sqrt(disc);
                float r1 = (-b - root) / a, r2 = (-b + root) / a;
                if (r1 > r2) (r1, r2) = (r2, r1);
                if (a > 0f)
                {
                    // Inside between the roots.
                    if (r2 >= lo && r1 <= hi) best = MathF.Max(lo, r1);
                }
                else
                {
                    // Inside before the first root or after the second.
                    if (r1 >= lo) best = lo;
                    else if (r2 <= hi) best = MathF.Max(lo, r2);
                }
            }
        }
        if (best > hi) return false;
        hit = best;
        return true;
    }
}
