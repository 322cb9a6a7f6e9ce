using System.Numerics;
using Jitter2.Collision.Shapes;
using Offroad.Platform.Core;

namespace Offroad.Platform.Physics;

/// <summary>
/// The shape of an object for physics. On an object with a <see cref="Body"/> (or below one) it is part of that
/// body; otherwise it is a static body. A trigger takes no part in contacts: it reports what enters, stays in and
/// leaves it.
/// </summary>
public abstract class Collider : Component
{
    private bool _isTrigger;
    private Vector3 _center;

    /// <summary>A volume that reports overlaps instead of colliding.</summary>
    public bool IsTrigger { get => _isTrigger; set { if (_isTrigger == value) return; _isTrigger = value; Changed(); } }

    /// <summary>Offset of the shape from the object's origin, in local units (scaled with the object).</summary>
    public Vector3 Center { get => _center; set { if (_center == value) return; _center = value; Changed(); } }

    /// <summary>The body this collider belongs to while live, or null for a static collider.</summary>
    public Body? AttachedBody { get; internal set; }

    internal bool Registered { get; set; }

    /// <summary>Whether it was registered as a trigger (a change of IsTrigger moves it between lists).</summary>
    internal bool WasTrigger { get; set; }

    /// <summary>Shape pose as last given to the world (static colliders follow their transform).</summary>
    internal Vector3 SyncedPosition;
    internal Quaternion SyncedRotation;

    /// <summary>The static body made for a collider without a Body.</summary>
    internal Jitter2.Dynamics.RigidBody? StaticRigid;

    /// <summary>A switched-off static collider's body and shapes, kept out of the world's contacts so that switching it
    /// on again where it was costs no new body (scenery is switched on and off by area as cars drive about).</summary>
    internal Jitter2.Dynamics.RigidBody? ParkedRigid;
    internal List<RigidBodyShape> ParkedShapes = new(0);
    internal Vector3 SyncedScale;
    internal int ParkedVersion;

    /// <summary>Counts changes of the shape's settings.</summary>
    internal int ShapeVersion;

    protected override void OnEnable() => PhysicsWorld.Of(Engine).AddCollider(this);

    protected override void OnDisable() => PhysicsWorld.Of(Engine).RemoveCollider(this);

    protected override void OnDestroy() => PhysicsWorld.Of(Engine).ReleaseParked(this);

    /// <summary>Shape settings changed: the world rebuilds the body.</summary>
    protected void Changed()
    {
        ShapeVersion++;
        if (Registered) PhysicsWorld.Of(Engine).ColliderChanged(this);
    }

    /// <summary>The Jitter2 shapes of this collider in its object's local frame, scaled by SCALE; empty when it has no volume.</summary>
    internal abstract IEnumerable<RigidBodyShape> CreateShapes(Vector3 scale);

    /// <summary>The collider's volume in world space for the trigger tests; false when it has none (terrain).</summary>
    public abstract bool TryGetWorldShape(out OverlapShape shape);

    private OverlapShape _worldShape;
    private Vector3 _worldMin, _worldMax;
    private bool _hasWorldShape;
    private int _worldShapeVersion = -1, _worldShapePose = -1;

    /// <summary>The world shape and its bounds, worked out again only when the collider's settings or its world pose
    /// changed (most trigger volumes stand still, and every step tests them all).</summary>
    internal bool TryGetWorldShapeCached(out OverlapShape shape, out Vector3 min, out Vector3 max)
    {
        int pose = Transform.WorldVersion;
        if (_worldShapeVersion != ShapeVersion || _worldShapePose != pose)
        {
            _hasWorldShape = TryGetWorldShape(out _worldShape);
            if (_hasWorldShape) (_worldMin, _worldMax) = _worldShape.Bounds;
            _worldShapeVersion = ShapeVersion;
            // Read after the shape was worked out: its reads set the views, so this is the version a change will bump.
            _worldShapePose = Transform.WorldVersion;
        }
        (shape, min, max) = (_worldShape, _worldMin, _worldMax);
        return _hasWorldShape;
    }

    /// <summary>Wraps a shape centred at the local origin so it sits at the collider's centre.</summary>
    protected RigidBodyShape Offset(RigidBodyShape shape, Vector3 scale)
    {
        var c = _center * scale;
        return c == Vector3.Zero ? shape : new TransformedShape(shape, c);
    }

    /// <summary>The world position of the shape's centre.</summary>
    protected Vector3 WorldCenter => Transform.TransformPoint(_center);
}
