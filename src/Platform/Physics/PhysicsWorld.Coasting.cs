using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Offroad.Platform.Core;

namespace Offroad.Platform.Physics;

/// <summary>
/// Coasting: a Jitter2 step costs a fixed tens of microseconds even for an empty world (it scans its pair table).
/// When no body touches or comes near anything (vehicles riding on their ray-cast wheels), the step would only
/// integrate the bodies, so we integrate them ourselves the way Jitter2 does (forces turned into a velocity change
/// for the next step, gravity, the world-space inverse inertia), and hand back to Jitter2 the moment anything
/// comes within reach. The outcome matches a Jitter2 step to float rounding and stays single-threaded.
/// </summary>
public sealed partial class PhysicsWorld
{
    // Bodies closer than this to anything (metres, plus how far they travel in a step) need a full step.
    private const float ClearMargin = 0.12f;
    private Vector3[] _boundsMin = new Vector3[16];
    private Vector3[] _boundsMax = new Vector3[16];
    private float[] _reach = new float[16];

    /// <summary>Integrate free bodies without Jitter2 when nothing can touch (on by default; off to compare).</summary>
    public bool CoastWhenClear { get; set; } = true;

    /// <summary>Fixed steps that ran Jitter2, and steps that only coasted.</summary>
    public long SolverSteps { get; private set; }
    public long CoastSteps { get; private set; }

    private void StepBodies(float dt)
    {
        if (CoastWhenClear && CanCoast(dt))
        {
            CoastSteps++;
            for (int i = 0; i < _bodies.Count; i++) Coast(_bodies[i].Rigid!, dt);
            return;
        }
        SolverSteps++;
        KeepPairTableSmall();
        _world.Step(dt, false);
    }

    /// <summary>Keep Jitter2's pair table small (<see cref="PairTable"/>); on by default, off to compare.</summary>
    public bool SmallPairTable { get; set; } = true;

    /// <summary>Times the pair table was made small again (it grows back to its floor when pairs come and go).</summary>
    public long PairTableShrinks { get; private set; }

    private bool _pairTableRefused;

    private void KeepPairTableSmall()
    {
        if (!SmallPairTable || _pairTableRefused) return;
        var (size, count) = _world.DynamicTree.HashSetInfo;
        int want = 256;
        while (want < count * 8) want *= 2;
        if (size <= want * 4) return;
        if (PairTable.Shrink(_world.DynamicTree, want)) PairTableShrinks++;
        else _pairTableRefused = true;
    }

    private bool CanCoast(float dt)
    {
        int n = _bodies.Count;
        if (n == 0) return true;
        if (_boundsMin.Length < n)
        {
            Array.Resize(ref _boundsMin, n * 2);
            Array.Resize(ref _boundsMax, n * 2);
            Array.Resize(ref _reach, n * 2);
        }
        for (int i = 0; i < n; i++)
        {
            var b = _bodies[i];
            var rigid = b.Rigid!;
            if (b.IsKinematic) return false;
            // A sleeping body may have been asked to wake, which only a Jitter2 step carries out.
            if (!rigid.IsActive) return false;
            if (Touching(rigid) || rigid.Constraints.Count > 0) return false;
            var shapes = rigid.Shapes;
            if (shapes.Count == 0) { _boundsMin[i] = new Vector3(float.MaxValue); _boundsMax[i] = new Vector3(float.MinValue); continue; }
            Vector3 lo = shapes[0].WorldBoundingBox.Min, hi = shapes[0].WorldBoundingBox.Max;
            for (int k = 1; k < shapes.Count; k++)
            {
                lo = Vector3.Min(lo, shapes[k].WorldBoundingBox.Min);
                hi = Vector3.Max(hi, shapes[k].WorldBoundingBox.Max);
            }
            float reach = ClearMargin;
            {
                // Against the ground, test where the step takes it; turning can swing its ends a little further.
                float radius = (hi - lo).Length() * 0.5f;
                Vector3 move = (Vector3)(rigid.Velocity + rigid.Data.DeltaVelocity) * dt;
                float ground = ClearMargin + ((Vector3)rigid.AngularVelocity).Length() * radius * dt;
                if (!ClearOfGround(b, move, ground)) return false;
                reach += move.Length() + ((Vector3)rigid.AngularVelocity).Length() * radius * dt;
            }
            _reach[i] = reach;
            _boundsMin[i] = lo - new Vector3(reach);
            _boundsMax[i] = hi + new Vector3(reach);
        }
        for (int i = 0; i < n; i++)
        {
            for (int j = i + 1; j < n; j++)
                if (Overlaps(_boundsMin[i], _boundsMax[i], _boundsMin[j], _boundsMax[j]) && !ApartWithin(_bodies[i], _reach[i], _bodies[j], _reach[j])) return false;
            for (int s = 0; s < _statics.Count; s++)
            {
                var c = _statics[s];
                if (c.StaticRigid == null || c is TerrainCollider { FieldRays: true }) continue;
                var shapes = c.StaticRigid.Shapes;
                for (int k = 0; k < shapes.Count; k++)
                    if (Overlaps(_boundsMin[i], _boundsMax[i], shapes[k].WorldBoundingBox.Min, shapes[k].WorldBoundingBox.Max)) return false;
            }
        }
        return true;
    }

    /// <summary>True while a Jitter2 contact of RIGID holds a live contact point (pairs that only overlap in bounds do not count).</summary>
    private static bool Touching(RigidBody rigid)
    {
        foreach (var arbiter in rigid.Contacts)
            if (arbiter.Handle.Data.UsageMask != 0) return true;
        return false;
    }

    /// <summary>
    /// True when no solid collider of A, grown by REACHA, overlaps one of B grown by REACHB: two vehicles side by
    /// side on a diagonal have overlapping axis-aligned bounds long before their boxes come near.
    /// </summary>
    private static bool ApartWithin(Body a, float reachA, Body b, float reachB)
    {
        var ca = a.Colliders;
        var cb = b.Colliders;
        for (int i = 0; i < ca.Count; i++)
        {
            if (ca[i].IsTrigger) continue;
            if (!ca[i].TryGetWorldShape(out var p)) return false;
            p = Grown(p, reachA);
            for (int j = 0; j < cb.Count; j++)
            {
                if (cb[j].IsTrigger) continue;
                if (!cb[j].TryGetWorldShape(out var q)) return false;
                if (Overlap.Test(p, Grown(q, reachB))) return false;
            }
        }
        return true;
    }

    /// <summary>A volume holding every point within BY of SHAPE.</summary>
    private static OverlapShape Grown(in OverlapShape shape, float by) => shape.Kind switch
    {
        OverlapKind.Box => OverlapShape.Box(shape.Center, shape.Rotation, shape.HalfExtents + new Vector3(by)),
        OverlapKind.Sphere => OverlapShape.Sphere(shape.Center, shape.Radius + by),
        _ => OverlapShape.Capsule(shape.A, shape.B, shape.Radius + by),
    };

    private static bool Overlaps(Vector3 aMin, Vector3 aMax, Vector3 bMin, Vector3 bMax) =>
        aMin.X <= bMax.X && aMax.X >= bMin.X && aMin.Y <= bMax.Y && aMax.Y >= bMin.Y && aMin.Z <= bMax.Z && aMax.Z >= bMin.Z;

    /// <summary>True when every solid collider of B stays more than REACH above the height-field grounds.</summary>
    private bool ClearOfGround(Body b, Vector3 move, float reach)
    {
        if (_fieldGrounds.Count == 0) return true;
        var colliders = b.Colliders;
        for (int g = 0; g < _fieldGrounds.Count; g++)
        {
            var field = _fieldGrounds[g].Field!;
            for (int i = 0; i < colliders.Count; i++)
            {
                var c = colliders[i];
                if (c.IsTrigger || !c.TryGetWorldShape(out var shape)) continue;
                if (shape.Kind == OverlapKind.Box ? !BoxClear(field, shape, move, reach) : !BoundsClear(field, shape.Bounds, move, reach)) return false;
            }
        }
        return true;
    }

    private static bool BoxClear(Core.HeightField field, in OverlapShape box, Vector3 move, float reach)
    {
        var centre = box.Center + move;
        var rot = box.Rotation;
        var h = box.HalfExtents;
        var ax = Vector3.Transform(new Vector3(h.X, 0, 0), rot);
        var ay = Vector3.Transform(new Vector3(0, h.Y, 0), rot);
        var az = Vector3.Transform(new Vector3(0, 0, h.Z), rot);
        var (lo, hi) = box.Bounds;
        lo = Vector3.Min(lo, lo + move);
        hi = Vector3.Max(hi, hi + move);
        // Most of the time the box's lowest point is well above the highest ground under it.
        float lowest = centre.Y - (MathF.Abs(ax.Y) + MathF.Abs(ay.Y) + MathF.Abs(az.Y));
        if (lowest - HighestGround(field, lo, hi) >= reach) return true;
        // The box's corners, edge middles and face middles above the ground...
        for (int i = -1; i <= 1; i++)
            for (int j = -1; j <= 1; j++)
                for (int k = -1; k <= 1; k++)
                {
                    var p = centre + ax * i + ay * j + az * k;
                    if (p.Y - field.Sample(p.X, p.Z) < reach) return false;
                }
        // ...and no grid point of the ground inside it.
        var inv = Quaternion.Conjugate(rot);
        var limit = h + new Vector3(reach);
        GridRange(field, lo, hi, out int x0, out int x1, out int z0, out int z1);
        for (int z = z0; z <= z1; z++)
            for (int x = x0; x <= x1; x++)
            {
                var local = Vector3.Transform(GridVertex(field, x, z) - centre, inv);
                if (MathF.Abs(local.X) <= limit.X && MathF.Abs(local.Y) <= limit.Y && MathF.Abs(local.Z) <= limit.Z) return false;
            }
        return true;
    }

    private static bool BoundsClear(Core.HeightField field, (Vector3 Min, Vector3 Max) bounds, Vector3 move, float reach)
    {
        var lo = Vector3.Min(bounds.Min, bounds.Min + move);
        var hi = Vector3.Max(bounds.Max, bounds.Max + move);
        float floor = lo.Y - reach;
        if (field.Sample(lo.X, lo.Z) > floor || field.Sample(hi.X, lo.Z) > floor || field.Sample(lo.X, hi.Z) > floor || field.Sample(hi.X, hi.Z) > floor) return false;
        GridRange(field, lo, hi, out int x0, out int x1, out int z0, out int z1);
        for (int z = z0; z <= z1; z++)
            for (int x = x0; x <= x1; x++)
                if (GridVertex(field, x, z).Y > floor) return false;
        return true;
    }

    /// <summary>The highest ground under the X-Z rectangle of LO..HI: its corners and the grid points inside.</summary>
    private static float HighestGround(Core.HeightField field, Vector3 lo, Vector3 hi)
    {
        float top = MathF.Max(MathF.Max(field.Sample(lo.X, lo.Z), field.Sample(hi.X, lo.Z)), MathF.Max(field.Sample(lo.X, hi.Z), field.Sample(hi.X, hi.Z)));
        GridRange(field, lo, hi, out int x0, out int x1, out int z0, out int z1);
        var heights = field.Heights;
        for (int z = z0; z <= z1; z++)
            for (int x = x0; x <= x1; x++)
                top = MathF.Max(top, heights[z * field.Resolution + x]);
        return top;
    }

    /// <summary>The grid points of FIELD within the X-Z rectangle of LO..HI.</summary>
    private static void GridRange(Core.HeightField field, Vector3 lo, Vector3 hi, out int x0, out int x1, out int z0, out int z1)
    {
        float c = field.CellSize;
        int last = field.Resolution - 1;
        x0 = Math.Max(0, (int)MathF.Ceiling((lo.X - field.Origin.X) / c));
        x1 = Math.Min(last, (int)MathF.Floor((hi.X - field.Origin.X) / c));
        z0 = Math.Max(0, (int)MathF.Ceiling((lo.Z - field.Origin.Y) / c));
        z1 = Math.Min(last, (int)MathF.Floor((hi.Z - field.Origin.Y) / c));
    }

    private static Vector3 GridVertex(Core.HeightField field, int x, int z) =>
        new(field.Origin.X + x * field.CellSize, field.Heights[z * field.Resolution + x], field.Origin.Y + z * field.CellSize);

    /// <summary>One step of a free body as Jitter2 takes it: last step's velocity change, move, then the next change from forces.</summary>
    private void Coast(RigidBody rigid, float dt)
    {
        if (!rigid.IsActive || rigid.MotionType != MotionType.Dynamic) return;
        ref var d = ref rigid.Data;
        d.Velocity += d.DeltaVelocity;
        d.AngularVelocity += d.DeltaAngularVelocity;
        d.Position += d.Velocity * dt;
        Vector3 w = d.AngularVelocity;
        float angle = w.Length() * dt;
        if (angle > 1e-9f)
        {
            Quaternion q = d.Orientation;
            d.Orientation = Quaternion.Normalize(Quaternion.CreateFromAxisAngle(Vector3.Normalize(w), angle) * q);
        }
        d.InverseInertiaWorld = JSymmetricMatrix.Transform(rigid.InverseInertia, JMatrix.CreateFromQuaternion(d.Orientation));
        var gravity = rigid.AffectedByGravity ? _world.Gravity : JVector.Zero;
        d.DeltaVelocity = (rigid.Force * (1f / rigid.Mass) + gravity) * dt;
        d.DeltaAngularVelocity = JVector.Transform(rigid.Torque, (JMatrix)d.InverseInertiaWorld) * dt;
        rigid.Force = JVector.Zero;
        rigid.Torque = JVector.Zero;
        RefreshBounds(rigid);
    }
}
