/*
 * Describes boxes, spheres and capsules in world space and tells whether two of them overlap. The
 * factory methods of OverlapShape fill one immutable value per shape, and Overlap.Test takes two
 * of them, rejects pairs whose axis-aligned bounds are apart, then picks an exact test by the pair
 * of kinds. Pairs with a sphere or capsule compare a squared distance with a squared radius sum,
 * while two boxes go through a separating-axis test. Nothing is stored between calls. The coasting
 * code of PhysicsWorld tests grown collider volumes against each other this way.
 */
using System.Numerics;
using Offroad.Platform.Core;

namespace Offroad.Platform.Physics;

/// <summary>
/// Bounds handles Capsule in its default arm and Overlap.Test handles box against box in its last
/// one, so a kind added here would fall into those arms unless both switches gain a case.
/// </summary>
public enum OverlapKind { Box, Sphere, Capsule }

/// <summary>
/// A convex volume in world space for the trigger tests: an oriented box (centre, rotation, half extents),
/// a sphere (centre, radius) or a capsule (segment A-B and radius).
/// </summary>
public readonly struct OverlapShape
{
    /// <summary>
    /// Private, so that the factories decide what the fields a kind does not use hold: zero
    /// extents, zero radius or the centre.
    /// </summary>
    private OverlapShape(OverlapKind kind, Vector3 center, Quaternion rotation, Vector3 halfExtents, Vector3 a, Vector3 b, float radius)
    {
        Kind = kind;
        Center = center;
        Rotation = rotation;
        HalfExtents = halfExtents;
        A = a;
        B = b;
        Radius = radius;
    }

    public OverlapKind Kind { get; }
    public Vector3 Center { get; }
    /// <summary>
    /// Must be a unit quaternion, since Overlap.ToLocal uses its conjugate as the inverse.
    /// </summary>
    public Quaternion Rotation { get; }
    public Vector3 HalfExtents { get; }
    /// <summary>Capsule segment ends.</summary>
    public Vector3 A { get; }
    public Vector3 B { get; }
    public float Radius { get; }

    /// <summary>
    /// Half extents are made non-negative because ClampToBox clamps between -h and h, which needs
    /// the lower bound below the upper.
    /// </summary>
    public static OverlapShape Box(Vector3 center, Quaternion rotation, Vector3 halfExtents) =>
        new(OverlapKind.Box, center, rotation, Vector3.Abs(halfExtents), center, center, 0f);

    public static OverlapShape Sphere(Vector3 center, float radius) =>
        new(OverlapKind.Sphere, center, Quaternion.Identity, Vector3.Zero, center, center, MathF.Abs(radius));

    public static OverlapShape Capsule(Vector3 a, Vector3 b, float radius) =>
        new(OverlapKind.Capsule, (a + b) * 0.5f, Quaternion.Identity, Vector3.Zero, a, b, MathF.Abs(radius));

    /// <summary>World-space bounds, for a cheap rejection before the exact test.</summary>
    public (Vector3 Min, Vector3 Max) Bounds
    {
        get
        {
            switch (Kind)
            {
                case OverlapKind.Box:
                    // Each half axis is turned into world space and the absolute parts are summed.
                    // Half extents (2, 1, 0.5) turned 90 degrees about Y give (0, 0, 2), (0, 1, 0)
                    // and (0.5, 0, 0), so e is (0.5, 1, 2).
                    var ax = Vector3.Abs(Vector3.Transform(new Vector3(HalfExtents.X, 0, 0), Rotation));
                    var ay = Vector3.Abs(Vector3.Transform(new Vector3(0, HalfExtents.Y, 0), Rotation));
                    var az = Vector3.Abs(Vector3.Transform(new Vector3(0, 0, HalfExtents.Z), Rotation));
                    var e = ax + ay + az;
                    return (Center - e, Center + e);
                case OverlapKind.Sphere:
                    return (Center - new Vector3(Radius), Center + new Vector3(Radius));
                default:
                    var r = new Vector3(Radius);
                    return (Vector3.Min(A, B) - r, Vector3.Max(A, B) + r);
            }
        }
    }
}

/// <summary>Exact overlap tests between boxes, spheres and capsules (touching counts as overlapping).</summary>
public static class Overlap
{
    public static bool Test(in OverlapShape p, in OverlapShape q)
    {
        var (pMin, pMax) = p.Bounds;
        var (qMin, qMax) = q.Bounds;
        // Strict comparisons let bounds that only touch go on to the exact test, as touching
        // counts.
        if (pMin.X > qMax.X || qMin.X > pMax.X || pMin.Y > qMax.Y || qMin.Y > pMax.Y || pMin.Z > qMax.Z || qMin.Z > pMax.Z) return false;

        // Distances stay squared to spare the square root: spheres of radius 1 and 2 with centres
        // 3 apart give 9 <= 9 and overlap. Mixed pairs swap their arguments so that the segment or
        // the box comes first.
        return (p.Kind, q.Kind) switch
        {
            (OverlapKind.Sphere, OverlapKind.Sphere) => Vector3.DistanceSquared(p.Center, q.Center) <= Sq(p.Radius + q.Radius),
            (OverlapKind.Sphere, OverlapKind.Capsule) => SegmentPoint(q.A, q.B, p.Center) <= Sq(p.Radius + q.Radius),
            (OverlapKind.Capsule, OverlapKind.Sphere) => SegmentPoint(p.A, p.B, q.Center) <= Sq(p.Radius + q.Radius),
            (OverlapKind.Capsule, OverlapKind.Capsule) => SegmentSegment(p.A, p.B, q.A, q.B) <= Sq(p.Radius + q.Radius),
            (OverlapKind.Box, OverlapKind.Sphere) => BoxPoint(p, q.Center) <= Sq(q.Radius),
            (OverlapKind.Sphere, OverlapKind.Box) => BoxPoint(q, p.Center) <= Sq(p.Radius),
            (OverlapKind.Box, OverlapKind.Capsule) => BoxSegment(p, q.A, q.B) <= Sq(q.Radius),
            (OverlapKind.Capsule, OverlapKind.Box) => BoxSegment(q, p.A, p.B) <= Sq(p.Radius),
            _ => BoxBox(p, q),
        };
    }

    private static float Sq(float x) => x * x;

    /// <summary>Squared distance from P to the segment A-B.</summary>
    public static float SegmentPoint(Vector3 a, Vector3 b, Vector3 p) => Vector3.DistanceSquared(ClosestOnSegment(a, b, p), p);

    private static Vector3 ClosestOnSegment(Vector3 a, Vector3 b, Vector3 p)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        // A segment without length counts as its point A, which also avoids dividing by zero
        // below.
        if (len2 < 1e-12f) return a;
        // For A (0, 0, 0), B (4, 0, 0) and P (6, 3, 0) the ratio is 24 / 16 = 1.5, clamped to 1,
        // so the closest point is B.
        float t = Math.Clamp(Vector3.Dot(p - a, ab) / len2, 0f, 1f);
        return a + ab * t;
    }

    /// <summary>Squared distance between segments P1-Q1 and P2-Q2 (the closest-points method of Ericson).</summary>
    public static float SegmentSegment(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2)
    {
        var d1 = q1 - p1;
        var d2 = q2 - p2;
        var r = p1 - p2;
        float a = d1.LengthSquared(), e = d2.LengthSquared(), f = Vector3.Dot(d2, r);
        float s, t;
        const float eps = 1e-12f;
        if (a <= eps && e <= eps) return r.LengthSquared();
        if (a <= eps)
        {
            s = 0f;
            t = Math.Clamp(f / e, 0f, 1f);
        }
        else
        {
            float c = Vector3.Dot(d1, r);
            if (e <= eps)
            {
                t = 0f;
                s = Math.Clamp(-c / a, 0f, 1f);
            }
            else
            {
                float b = Vector3.Dot(d1, d2);
                float denom = a * e - b * b;
                // A denominator near zero means parallel segments, where any s can serve as a
                // start; 0 is taken and t follows from it.
                s = denom > eps ? Math.Clamp((b * f - c * e) / denom, 0f, 1f) : 0f;
                t = (b * s + f) / e;
                // Once t is clamped to an end of the second segment, s no longer fits and is
                // worked out again as the closest point to that end.
                if (t < 0f) { t = 0f; s = Math.Clamp(-c / a, 0f, 1f); }
                else if (t > 1f) { t = 1f; s = Math.Clamp((b - c) / a, 0f, 1f); }
            }
        }
        return Vector3.DistanceSquared(p1 + d1 * s, p2 + d2 * t);
    }

    private static Vector3 ToLocal(in OverlapShape box, Vector3 p) => Vector3.Transform(p - box.Center, Quaternion.Conjugate(box.Rotation));

    private static Vector3 ClampToBox(Vector3 local, Vector3 h) => Vector3.Clamp(local, -h, h);

    /// <summary>Squared distance from a world point to a box.</summary>
    public static float BoxPoint(in OverlapShape box, Vector3 p)
    {
        var l = ToLocal(box, p);
        // A point inside the box clamps to itself, so its distance is 0.
        return Vector3.DistanceSquared(l, ClampToBox(l, box.HalfExtents));
    }

    /// <summary>Squared distance from a segment to a box.</summary>
    public static float BoxSegment(in OverlapShape box, Vector3 a, Vector3 b)
    {
        // In box space; the distance along the segment is convex, so a ternary search finds its minimum.
        var la = ToLocal(box, a);
        var lb = ToLocal(box, b);
        var h = box.HalfExtents;
        float Dist(float t)
        {
            var p = Vector3.Lerp(la, lb, t);
            return Vector3.DistanceSquared(p, ClampToBox(p, h));
        }
        float lo = 0f, hi = 1f;
        // Each round keeps two thirds of the range, so it falls below 1e-5 after about 29 rounds,
        // before the cap of 40.
        for (int i = 0; i < 40 && hi - lo > 1e-5f; i++)
        {
            float m1 = lo + (hi - lo) / 3f, m2 = hi - (hi - lo) / 3f;
            if (Dist(m1) <= Dist(m2)) hi = m2; else lo = m1;
        }
        // The search only closes in on 0 or 1 without reaching them, so both ends are measured as
        // well.
        return MathF.Min(Dist((lo + hi) * 0.5f), MathF.Min(Dist(0f), Dist(1f)));
    }

    /// <summary>Separating-axis test of two oriented boxes (3 + 3 face axes, 9 edge axes).</summary>
    public static bool BoxBox(in OverlapShape p, in OverlapShape q)
    {
        Span<Vector3> ua = stackalloc Vector3[3];
        Span<Vector3> ub = stackalloc Vector3[3];
        ua[0] = Vector3.Transform(Vector3.UnitX, p.Rotation);
        ua[1] = Vector3.Transform(Vector3.UnitY, p.Rotation);
        ua[2] = Vector3.Transform(Vector3.UnitZ, p.Rotation);
        ub[0] = Vector3.Transform(Vector3.UnitX, q.Rotation);
        ub[1] = Vector3.Transform(Vector3.UnitY, q.Rotation);
        ub[2] = Vector3.Transform(Vector3.UnitZ, q.Rotation);
        var d = q.Center - p.Center;
        for (int i = 0; i < 3; i++)
        {
            if (Separated(ua[i], p, q, ua, ub, d)) return false;
            if (Separated(ub[i], p, q, ua, ub, d)) return false;
        }
        for (int i = 0; i < 3; i++)
            for (int j = 0; j < 3; j++)
            {
                var axis = Vector3.Cross(ua[i], ub[j]);
                if (axis.LengthSquared() < 1e-10f) continue; // parallel edges: the face axes decide
                if (Separated(axis, p, q, ua, ub, d)) return false;
            }
        return true;
    }

    /// <summary>
    /// Compares the centre distance along the axis with the summed reach of both boxes. The axis
    /// need not have unit length, as both sides scale with it. Unturned boxes with X half extents
    /// of 1 are apart along X at 2.5 but not at 2, where the small slack keeps touching boxes
    /// overlapping.
    /// </summary>
    private static bool Separated(Vector3 axis, in OverlapShape p, in OverlapShape q, ReadOnlySpan<Vector3> ua, ReadOnlySpan<Vector3> ub, Vector3 d)
    {
        float rp = p.HalfExtents.X * MathF.Abs(Vector3.Dot(ua[0], axis)) + p.HalfExtents.Y * MathF.Abs(Vector3.Dot(ua[1], axis)) + p.HalfExtents.Z * MathF.Abs(Vector3.Dot(ua[2], axis));
        float rq = q.HalfExtents.X * MathF.Abs(Vector3.Dot(ub[0], axis)) + q.HalfExtents.Y * MathF.Abs(Vector3.Dot(ub[1], axis)) + q.HalfExtents.Z * MathF.Abs(Vector3.Dot(ub[2], axis));
        return MathF.Abs(Vector3.Dot(d, axis)) > rp + rq + 1e-6f;
    }
}
