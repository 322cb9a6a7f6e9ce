using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Offroad.Platform.Core;

namespace Offroad.Platform.Physics;

/// <summary>Ray casts: the height-field grounds from their grid, then other shapes one by one or through the tree.</summary>
public sealed partial class PhysicsWorld
{
    private readonly DynamicTree.RayCastFilterPre _rayPre;
    private Func<Collider, bool>? _rayFilter;
    private RigidBody? _rayIgnore;
    // Up to this many other shapes, a ray tests them one by one rather than searching the tree.
    private const int DirectRayShapes = 48;

    /// <summary>
    /// The first solid collider along a ray from ORIGIN in DIRECTION (any length) within MAXDISTANCE metres.
    /// FILTER, when given, says which colliders may be hit; IGNORE leaves out one body (a vehicle casting its wheels).
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit, Func<Collider, bool>? filter = null, Body? ignore = null)
    {
        hit = default;
        if (direction.LengthSquared() < 1e-12f || !(maxDistance > 0)) return false;
        var dir = Vector3.Normalize(direction);
        bool found = false;
        float best = maxDistance;
        for (int i = 0; i < _fieldGrounds.Count; i++)
        {
            var g = _fieldGrounds[i];
            if (filter != null && !filter(g)) continue;
            if (HeightFieldRay.Cast(g.Field!, origin, dir, best, out float d, out var gn))
            {
                best = d;
                hit = new RaycastHit(origin + dir * d, gn, d, g);
                found = true;
            }
        }
        _rayFilter = filter;
        _rayIgnore = ignore?.Rigid;
        try
        {
            // Anything else nearer than the ground: one by one when there are few shapes, else through the tree.
            if (OtherShapeCount() <= DirectRayShapes) found |= RayDirect(origin, dir, ref best, ref hit);
            else found |= RayTree(origin, dir, ref best, ref hit);
        }
        finally
        {
            _rayFilter = null;
            _rayIgnore = null;
        }
        return found;
    }

    // Shapes other than the height-field grounds, counted again after any body or collider change.
    private int _otherShapes = -1;

    private int OtherShapeCount()
    {
        if (_otherShapes < 0) _otherShapes = CountOtherShapes();
        return _otherShapes;
    }

    private int CountOtherShapes()
    {
        int n = 0;
        for (int i = 0; i < _bodies.Count && n <= DirectRayShapes; i++) n += _bodies[i].Rigid!.Shapes.Count;
        for (int i = 0; i < _statics.Count && n <= DirectRayShapes; i++)
            if (_statics[i] is not TerrainCollider { FieldRays: true } && _statics[i].StaticRigid is { } r) n += r.Shapes.Count;
        return n;
    }

    // Each body's and solid static's box around all its shapes, in the order rays test them: a ray first
    // compares these few boxes, packed together, before it reads any shape.
    private RayBox[] _rayBoxes = new RayBox[16];
    private int _rayBoxCount;
    private bool _rayBoxesStale = true;

    private readonly record struct RayBox(Vector3 Min, Vector3 Max, RigidBody Rigid);

    /// <summary>
    /// Anything moved, or shapes came or went: the packed boxes are gathered again, and the shapes counted again,
    /// before the next ray. Every change to bodies, statics or their bounds comes through here.
    /// </summary>
    private void ClearRayCache()
    {
        _otherShapes = -1;
        _rayBoxesStale = true;
    }

    private void GatherRayBoxes()
    {
        int before = _rayBoxCount;
        _rayBoxCount = 0;
        for (int i = 0; i < _bodies.Count; i++) AddRayBox(_bodies[i].Rigid!);
        for (int i = 0; i < _statics.Count; i++)
            if (_statics[i] is not TerrainCollider { FieldRays: true } && _statics[i].StaticRigid is { } r) AddRayBox(r);
        // Boxes past the count would keep their bodies, and a left scene's objects through them.
        if (before > _rayBoxCount) Array.Clear(_rayBoxes, _rayBoxCount, before - _rayBoxCount);
        _rayBoxesStale = false;
    }

    private void ForgetRayBoxes()
    {
        Array.Clear(_rayBoxes, 0, _rayBoxCount);
        _rayBoxCount = 0;
        ClearRayCache();
    }

    private void AddRayBox(RigidBody rigid)
    {
        var shapes = rigid.Shapes;
        if (shapes.Count == 0) return;
        Vector3 lo = shapes[0].WorldBoundingBox.Min, hi = shapes[0].WorldBoundingBox.Max;
        for (int k = 1; k < shapes.Count; k++)
        {
            lo = Vector3.Min(lo, shapes[k].WorldBoundingBox.Min);
            hi = Vector3.Max(hi, shapes[k].WorldBoundingBox.Max);
        }
        if (_rayBoxCount == _rayBoxes.Length) Array.Resize(ref _rayBoxes, _rayBoxCount * 2);
        _rayBoxes[_rayBoxCount++] = new RayBox(lo, hi, rigid);
    }

    private bool RayDirect(Vector3 origin, Vector3 dir, ref float best, ref RaycastHit hit)
    {
        if (_rayBoxesStale) GatherRayBoxes();
        bool found = false;
        SegmentBounds(origin, dir, best, out var lo, out var hi);
        for (int i = 0; i < _rayBoxCount; i++)
        {
            ref readonly var box = ref _rayBoxes[i];
            if (box.Rigid == _rayIgnore || !Overlaps(lo, hi, box.Min, box.Max)) continue;
            if (RayShapes(box.Rigid, origin, dir, ref best, ref hit))
            {
                found = true;
                SegmentBounds(origin, dir, best, out lo, out hi);
            }
        }
        return found;
    }

    /// <summary>The box around the ray from ORIGIN along DIR for LENGTH (which may be infinite).</summary>
    private static void SegmentBounds(Vector3 origin, Vector3 dir, float length, out Vector3 lo, out Vector3 hi)
    {
        // An axis the ray does not move along stays put (0 times infinity would be NaN).
        var end = new Vector3(
            dir.X == 0f ? origin.X : origin.X + dir.X * length,
            dir.Y == 0f ? origin.Y : origin.Y + dir.Y * length,
            dir.Z == 0f ? origin.Z : origin.Z + dir.Z * length);
        lo = Vector3.Min(origin, end);
        hi = Vector3.Max(origin, end);
    }

    private bool RayShapes(RigidBody rigid, Vector3 origin, Vector3 dir, ref float best, ref RaycastHit hit)
    {
        bool found = false;
        JVector o = origin, d = dir;
        var shapes = rigid.Shapes;
        for (int k = 0; k < shapes.Count; k++)
        {
            var shape = shapes[k];
            var box = shape.WorldBoundingBox;
            // Most shapes are nowhere near a short wheel ray: compare boxes before the slab test.
            SegmentBounds(origin, dir, best, out var lo, out var hi);
            if (!Overlaps(lo, hi, box.Min, box.Max)) continue;
            if (!box.RayIntersect(o, d, out float enter) || enter > best) continue;
            if (!RayAccept(shape)) continue;
            if (!shape.RayCast(o, d, out var normal, out float lambda) || lambda > best || lambda < 0f) continue;
            best = lambda;
            hit = MakeHit(origin, dir, lambda, normal, _shapeOwner[shape]);
            found = true;
        }
        return found;
    }

    private bool RayTree(Vector3 origin, Vector3 dir, ref float best, ref RaycastHit hit)
    {
        if (!_world.DynamicTree.RayCast(origin, dir, best, _rayPre, null, out var proxy, out var normal, out var lambda)) return false;
        if (proxy is not RigidBodyShape shape || !_shapeOwner.TryGetValue(shape, out var collider) || lambda > best) return false;
        best = lambda;
        hit = MakeHit(origin, dir, lambda, normal, collider);
        return true;
    }

    private static RaycastHit MakeHit(Vector3 origin, Vector3 dir, float lambda, JVector normal, Collider collider)
    {
        // A ray that starts inside a shape gets no normal from Jitter2: face it back along the ray.
        Vector3 n = normal;
        n = n.LengthSquared() > 1e-12f && float.IsFinite(n.X + n.Y + n.Z) ? Vector3.Normalize(n) : -dir;
        return new RaycastHit(origin + dir * lambda, n, lambda, collider);
    }

    private bool RayAccept(IDynamicTreeProxy proxy)
    {
        if (proxy is not RigidBodyShape shape) return false;
        if (_rayIgnore != null && shape.RigidBody == _rayIgnore) return false;
        if (!_shapeOwner.TryGetValue(shape, out var c) || c is TerrainCollider { FieldRays: true }) return false;
        return _rayFilter == null || _rayFilter(c);
    }
}
