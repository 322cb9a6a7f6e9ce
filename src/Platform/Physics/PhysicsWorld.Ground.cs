using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Offroad.Platform.Physics;

/// <summary>
/// Height-field ground without a shape per triangle. A race track's ground is a grid of 230 thousand triangles,
/// and as Jitter2 shapes they held about 90 MB (the shapes, their tree nodes, our owner table) for the few a car
/// touches. The ground is one proxy in Jitter2's tree instead; when a shape's bounds reach it, the broad phase
/// hands us the pair and we test only the grid triangles under the shape, with the same narrow phase, contact
/// manifold and arbiters Jitter2 uses for its own triangles (one arbiter per triangle and shape, ids taken from
/// the world). Runs inside a single-threaded step only, so the shared scratch state is safe.
/// </summary>
public sealed partial class PhysicsWorld
{
    private GroundFilter? _groundFilter;

    /// <summary>The ground's stand-in in Jitter2's tree: bounds only.</summary>
    private sealed class GroundProxy(TerrainCollider ground, RigidBody rigid, ulong firstId, JBoundingBox bounds) : IDynamicTreeProxy
    {
        public readonly TerrainCollider Ground = ground;
        public readonly RigidBody Rigid = rigid;
        public readonly ulong FirstId = firstId;
        public int NodePtr { get; set; }
        public int SetIndex { get; set; } = -1;
        public JVector Velocity => JVector.Zero;
        public JBoundingBox WorldBoundingBox { get; } = bounds;
    }

    /// <summary>One grid triangle as a support map for the narrow phase (world frame: the ground sits untransformed).</summary>
    private readonly struct GroundTriangle(JVector a, JVector b, JVector c) : ISupportMappable
    {
        private readonly JVector _a = a, _b = b, _c = c;

        public void SupportMap(in JVector direction, out JVector result)
        {
            float da = JVector.Dot(_a, direction), db = JVector.Dot(_b, direction), dc = JVector.Dot(_c, direction);
            result = da >= db ? (da >= dc ? _a : _c) : (db >= dc ? _b : _c);
        }

        public void GetCenter(out JVector point) => point = (_a + _b + _c) * (1f / 3f);
    }

    private sealed class GroundFilter(PhysicsWorld physics) : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (proxyA is GroundProxy ga) { if (proxyB is RigidBodyShape sb) physics.CollideGround(ga, sb); return false; }
            if (proxyB is GroundProxy gb) { if (proxyA is RigidBodyShape sa) physics.CollideGround(gb, sa); return false; }
            return true;
        }
    }

    /// <summary>Puts a height-field ground into the world as one proxy; its body carries no shapes.</summary>
    private void MakeGround(TerrainCollider t)
    {
        var field = t.Field!;
        var rigid = _world.CreateRigidBody();
        rigid.Tag = t;
        rigid.MotionType = MotionType.Static;
        float lo = float.MaxValue, hi = float.MinValue;
        foreach (float h in field.Heights) { lo = MathF.Min(lo, h); hi = MathF.Max(hi, h); }
        var bounds = new JBoundingBox(
            new JVector(field.Origin.X, lo - 0.5f, field.Origin.Y),
            new JVector(field.Origin.X + field.Size, hi + 0.5f, field.Origin.Y + field.Size));
        int cells = field.Resolution - 1;
        var (first, _) = World.RequestId(Math.Max(1, cells * cells * 2));
        var proxy = new GroundProxy(t, rigid, first, bounds);
        _world.DynamicTree.AddProxy(proxy, false);
        t.GroundProxy = proxy;
        t.StaticRigid = rigid;
        _world.BroadPhaseFilter ??= _groundFilter ??= new GroundFilter(this);
    }

    private void DropGround(TerrainCollider t)
    {
        if (t.GroundProxy is GroundProxy proxy) _world.DynamicTree.RemoveProxy(proxy);
        t.GroundProxy = null;
    }

    // Cosine of the largest turn from a triangle's own normal that a contact keeps near a shared edge.
    private const float EdgeNormalCos = 0.999f;
    // How near a shared edge (metres) a contact must be for its normal to be replaced.
    private const float EdgeReach = 0.01f;

    private void CollideGround(GroundProxy g, RigidBodyShape shape)
    {
        var body = shape.RigidBody;
        if (body == null || body.MotionType == MotionType.Static) return;
        var field = g.Ground.Field!;
        var box = shape.WorldBoundingBox;
        float c = field.CellSize;
        int cells = field.Resolution - 1;
        int x0 = Math.Max(0, (int)MathF.Floor((box.Min.X - field.Origin.X) / c));
        int x1 = Math.Min(cells - 1, (int)MathF.Floor((box.Max.X - field.Origin.X) / c));
        int z0 = Math.Max(0, (int)MathF.Floor((box.Min.Z - field.Origin.Y) / c));
        int z1 = Math.Min(cells - 1, (int)MathF.Floor((box.Max.Z - field.Origin.Y) / c));
        if (x0 > x1 || z0 > z1) return;
        var heights = field.Heights;
        int n = field.Resolution;
        for (int z = z0; z <= z1; z++)
            for (int x = x0; x <= x1; x++)
            {
                float ha = heights[z * n + x], hb = heights[z * n + x + 1], hc = heights[(z + 1) * n + x], hd = heights[(z + 1) * n + x + 1];
                // The shape wholly above this square's ground: nothing to touch (the common case under a car's body).
                if (box.Min.Y > MathF.Max(MathF.Max(ha, hb), MathF.Max(hc, hd))) continue;
                float px = field.Origin.X + x * c, pz = field.Origin.Y + z * c;
                var a = new JVector(px, ha, pz);
                var b = new JVector(px + c, hb, pz);
                var cc = new JVector(px, hc, pz + c);
                var d = new JVector(px + c, hd, pz + c);
                ulong id = g.FirstId + (ulong)((z * cells + x) * 2);
                // Split from (x, z) to (x+1, z+1), as the field and its mesh split it.
                CollideTriangle(g, shape, body, id, a, d, b);
                CollideTriangle(g, shape, body, id + 1, a, cc, d);
            }
    }

    private void CollideTriangle(GroundProxy g, RigidBodyShape shape, RigidBody body, ulong id, in JVector a, in JVector b, in JVector c)
    {
        var box = shape.WorldBoundingBox;
        if (box.Min.Y > MathF.Max(a.Y, MathF.Max(b.Y, c.Y)) || box.Max.Y < MathF.Min(a.Y, MathF.Min(b.Y, c.Y))) return;
        var tri = new GroundTriangle(a, b, c);
        var qa = JQuaternion.Identity;
        var pa0 = JVector.Zero;
        var qb = body.Orientation;
        var pb0 = body.Position;
        if (!NarrowPhase.MprEpa(tri, shape, qa, qb, pa0, pb0, out var pA, out var pB, out var normal, out _)) return;

        // Inside the grid every edge is shared: a shape sliding over it must not catch on it, so a contact on an
        // edge (or pointing into the ground) takes the triangle's own normal, as the ground's surface there.
        var face = JVector.Normalize(JVector.Cross(b - a, c - a));
        if (face.Y < 0) face = -face;
        if (JVector.Dot(normal, face) < EdgeNormalCos && (NearSharedEdge(g, pA, a, b, c) || JVector.Dot(normal, face) < 0))
            normal = face;

        if (_world.EnableAuxiliaryContactPoints)
        {
            var manifold = default(CollisionManifold);
            manifold.BuildManifold(tri, shape, qa, qb, pa0, pb0, pA, pB, normal);
            _world.RegisterContact(id, shape.ShapeId, g.Rigid, body, normal, ref manifold);
        }
        else _world.RegisterContact(id, shape.ShapeId, g.Rigid, body, pA, pB, normal);
    }

    /// <summary>True when P lies within reach of an edge of the triangle that another grid triangle shares.</summary>
    private static bool NearSharedEdge(GroundProxy g, in JVector p, in JVector a, in JVector b, in JVector c)
    {
        var field = g.Ground.Field!;
        float minX = field.Origin.X + EdgeReach, maxX = field.Origin.X + field.Size - EdgeReach;
        float minZ = field.Origin.Y + EdgeReach, maxZ = field.Origin.Y + field.Size - EdgeReach;
        // Only the grid's outer border is unshared.
        bool inside = p.X > minX && p.X < maxX && p.Z > minZ && p.Z < maxZ;
        return inside && (EdgeDistance(p, a, b) < EdgeReach || EdgeDistance(p, b, c) < EdgeReach || EdgeDistance(p, c, a) < EdgeReach);
    }

    private static float EdgeDistance(in JVector p, in JVector a, in JVector b)
    {
        var ab = b - a;
        float t = Math.Clamp(JVector.Dot(p - a, ab) / MathF.Max(ab.LengthSquared(), 1e-12f), 0f, 1f);
        return (p - (a + ab * t)).Length();
    }
}
