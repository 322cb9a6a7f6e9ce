/*
 * Keeps a Jitter2 world matched to the engine's bodies and colliders, reports touching and
 * overlap, and answers ray casts. Registration calls turn components into rigid bodies and shapes,
 * with _shapeOwner leading from a shape back to its collider. FixedStep moves poses in, steps,
 * moves poses out, and then compares pair sets with the previous step to raise callbacks. Those
 * callbacks may add or remove components, so the pair sets are swapped before anything is
 * delivered. Rays use cached counts and boxes, which any change to shapes or bounds must mark
 * stale through _otherShapes and _rayBoxesStale.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Collision;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Jitter2;
using Offroad.Platform.Core;

namespace Offroad.Platform.Physics;

/// <summary>
/// The rigid-body world over Jitter2. Each fixed step it pushes transform changes into the bodies, applies drag,
/// steps Jitter2 single-threaded, writes poses back, then reports first contacts and trigger overlaps.
/// </summary>
public sealed partial class PhysicsWorld : EngineSystem
{
    private readonly World _world;
    /// <summary>
    /// Bodies listed here have a non-null Rigid: AddBody sets it before listing them and RemoveBody
    /// clears it just before taking them out. The loops that write Rigid! rely on this.
    /// </summary>
    private readonly List<Body> _bodies = new();
    /// <summary>
    /// Solid colliders without a body. One that produced no shapes is listed too, with a null
    /// StaticRigid, so that a later move still makes FixedStep try it again.
    /// </summary>
    private readonly List<Collider> _statics = new();
    private readonly List<Collider> _triggers = new();
    /// <summary>
    /// Keyed by the shape Jitter2 holds, which for a collider on a child object is the
    /// TransformedShape wrapper and not the raw shape inside it.
    /// </summary>
    private readonly Dictionary<RigidBodyShape, Collider> _shapeOwner = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Pairs in solid contact as of the last step, less any that were dropped since. AreTouching
    /// reads this set.
    /// </summary>
    private HashSet<ObjectPair> _touching = new();
    private HashSet<ObjectPair> _touchingNext = new();
    private readonly Dictionary<ObjectPair, (Vector3 Point, Vector3 Normal)> _newContacts = new();
    private HashSet<TriggerPair> _inside = new();
    private HashSet<TriggerPair> _insideNext = new();
    /// <summary>
    /// Kind is 0 for enter, 1 for stay and 2 for exit.
    /// </summary>
    private readonly List<(TriggerPair Pair, int Kind)> _triggerEvents = new();
    private readonly Dictionary<RigidBody, Vector3> _velocityBefore = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Held in a field so that a tree search does not create a new delegate for each ray.
    /// </summary>
    private readonly DynamicTree.RayCastFilterPre _rayPre;
    /// <summary>
    /// The tree's filter delegate receives only a proxy, so Raycast passes its filter and ignored
    /// body to RayAccept through these two fields, which are set only while it runs.
    /// </summary>
    private Func<Collider, bool>? _rayFilter;
    private RigidBody? _rayIgnore;
    // Height-field ground answers ray casts from its grid; its triangles stay in Jitter2 for contacts only.
    private readonly List<TerrainCollider> _fieldGrounds = new();
    // Up to this many other shapes, a ray tests them one by one rather than searching the tree.
    private const int DirectRayShapes = 48;

    private PhysicsWorld(Engine engine) : base(engine)
    {
        _world = new World { Gravity = new JVector(0, -9.81f, 0) };
        _rayPre = RayAccept;
    }

    public static PhysicsWorld Of(Engine engine) => engine.GetSystem(e => new PhysicsWorld(e));

    /// <summary>Physics runs before the other fixed-step systems.</summary>
    public override int Order => -500;

    /// <summary>Metres per second squared; (0, -9.81, 0) by default.</summary>
    public Vector3 Gravity { get => _world.Gravity; set => _world.Gravity = value; }

    /// <summary>The Jitter2 world, for tools that need more than the component interface.</summary>
    public World JitterWorld => _world;

    /// <summary>Fixed steps run so far.</summary>
    public long StepCount { get; private set; }

    public IReadOnlyList<Body> Bodies => _bodies;

    // ---------------------------------------------------------------- registration

    internal void AddBody(Body b)
    {
        // A non-null Rigid marks the body as registered, so a second call changes nothing.
        if (b.Rigid != null) return;
        var rigid = _world.CreateRigidBody();
        rigid.Tag = b;
        rigid.Position = b.Transform.Position;
        rigid.Orientation = b.Transform.Rotation;
        // Drag is applied in PrepareBody, so Jitter2's own damping is turned off; otherwise both
        // would slow the body.
        rigid.Damping = (0f, 0f);
        b.Rigid = rigid;
        b.Colliders.Clear();
        foreach (var c in b.SceneObject.GetComponentsInChildren<Collider>())
        {
            // The search also returns colliders below a nested body. Each collider belongs to the
            // nearest body at or above it, so those are left to that one.
            if (!c.Registered || c.SceneObject.GetComponentInParent<Body>() != b) continue;
            // The collider may have stood as a static until now; without this it would be in the
            // world twice.
            DropStatic(c);
            c.AttachedBody = b;
            b.Colliders.Add(c);
        }
        BuildShapes(b);
        ApplyMotionType(b);
        rigid.AffectedByGravity = b.UseGravity;
        if (!b.IsKinematic)
        {
            // Has to follow ApplyMotionType, which sets both velocities to zero.
            rigid.Velocity = b.PendingVelocity;
            rigid.AngularVelocity = b.PendingAngularVelocity;
        }
        _bodies.Add(b);
        _otherShapes = -1;
        _rayBoxesStale = true;
        SyncFromRigid(b);
    }

    internal void RemoveBody(Body b)
    {
        if (b.Rigid == null) return;
        // Exits are raised while the body is still registered, before its shapes and rigid body
        // go.
        ForgetContactsOf(b.SceneObject);
        ExitTriggersOf(b);
        // The rigid body's own shape list gives the keys to remove, so this comes before the body
        // is let go.
        foreach (var s in b.Rigid.Shapes) _shapeOwner.Remove(s);
        _world.Remove(b.Rigid);
        // The colliders keep their AttachedBody, so ColliderChanged leaves them alone until
        // AddBody gathers them again.
        b.Rigid = null;
        _bodies.Remove(b);
        _otherShapes = -1;
        _rayBoxesStale = true;
    }

    internal void AddCollider(Collider c)
    {
        if (c.Registered) return;
        c.Registered = true;
        // Remembers the role the collider was registered in. IsTrigger may change later, and
        // RemoveCollider has to undo the old role.
        c.WasTrigger = c.IsTrigger;
        if (c.IsTrigger) _triggers.Add(c);
        var body = c.SceneObject.GetComponentInParent<Body>();
        if (body != null)
        {
            // A collider whose body is switched off does nothing until the body is back.
            c.AttachedBody = body;
            // With the body off, Registered and AttachedBody are enough: AddBody looks for
            // registered colliders when the body returns.
            if (body.Rigid != null)
            {
                body.Colliders.Add(c);
                // A trigger joins the body's list but adds no Jitter2 shape, so nothing is rebuilt
                // for it.
                if (!c.IsTrigger) BuildShapes(body);
            }
            return;
        }
        c.AttachedBody = null;
        if (!c.IsTrigger) MakeStatic(c);
    }

    internal void RemoveCollider(Collider c)
    {
        if (!c.Registered) return;
        c.Registered = false;
        if (c.WasTrigger)
        {
            _triggers.Remove(c);
            ExitTriggersOf(c);
        }
        var body = c.AttachedBody;
        // Colliders.Remove comes before the trigger test because it must run for triggers too.
        // Only the loss of a solid collider on a live body calls for a rebuild.
        if (body != null && body.Colliders.Remove(c) && !c.WasTrigger && body.Rigid != null) BuildShapes(body);
        if (c.StaticRigid != null)
        {
            // Only a static's contacts end here. A body may still touch through its other
            // colliders, so its pairs are left for the next DispatchCollisions to judge.
            ForgetContactsOf(c.SceneObject);
            DropStatic(c);
        }
        c.AttachedBody = null;
    }

    internal void ColliderChanged(Collider c)
    {
        // A trigger's volume is read every step; only solid shapes need rebuilding.
        if (c.WasTrigger && c.IsTrigger) return;
        // A change of role goes through a full removal and registration, which moves the collider
        // between _triggers and the solid shapes and ends its overlaps if it was a trigger.
        if (c.WasTrigger != c.IsTrigger)
        {
            RemoveCollider(c);
            AddCollider(c);
            return;
        }
        // Three cases: a live body rebuilds all its shapes, no body means the static is replaced,
        // and a body that is switched off needs nothing now.
        if (c.AttachedBody is { Rigid: not null } body) BuildShapes(body);
        else if (c.AttachedBody == null)
        {
            ForgetContactsOf(c.SceneObject);
            DropStatic(c);
            MakeStatic(c);
        }
    }

    private void MakeStatic(Collider c)
    {
        var shapes = c.CreateShapes(c.Transform.LossyScale).ToList();
        // FixedStep compares the transform with this pose to notice that a static was moved.
        c.SyncedPosition = c.Transform.Position;
        c.SyncedRotation = c.Transform.Rotation;
        _statics.Add(c);
        _otherShapes = -1;
        _rayBoxesStale = true;
        if (shapes.Count == 0) return;
        var rigid = _world.CreateRigidBody();
        rigid.Tag = c;
        rigid.Position = c.SyncedPosition;
        rigid.Orientation = c.SyncedRotation;
        rigid.AddShapes(shapes, MassInertiaUpdateMode.Preserve);
        rigid.MotionType = MotionType.Static;
        foreach (var s in shapes)
        {
            // Rays and the tree filter skip a shape with no entry here, so each shape must be
            // entered.
            _shapeOwner[s] = c;
            // Bounds are otherwise first worked out by the next step; rays cast before it would miss.
            s.UpdateWorldBoundingBox(0f);
            _rayBoxesStale = true;
        }
        c.StaticRigid = rigid;
        if (c is TerrainCollider t && t.UsesFieldRays)
        {
            // From here on rays reach this ground through its grid. The flag makes RayAccept, the
            // shape count and the packed boxes pass over its triangles, so it is not tested twice.
            t.FieldRays = true;
            _fieldGrounds.Add(t);
        }
    }

    private void DropStatic(Collider c)
    {
        // AddBody also calls this for colliders that were never static; the removals then find
        // nothing and the null test below ends the call.
        _statics.Remove(c);
        _otherShapes = -1;
        _rayBoxesStale = true;
        if (c is TerrainCollider { FieldRays: true } t)
        {
            // Cleared together with the list entry, since the flag and _fieldGrounds must agree;
            // MakeStatic sets both again if the ground is rebuilt.
            t.FieldRays = false;
            _fieldGrounds.Remove(t);
        }
        if (c.StaticRigid == null) return;
        foreach (var s in c.StaticRigid.Shapes) _shapeOwner.Remove(s);
        _world.Remove(c.StaticRigid);
        c.StaticRigid = null;
    }

    /// <summary>
    /// Rebuilds the whole shape set of a body from its solid colliders, whichever of them changed.
    /// The body must be registered, as Rigid is read without a test.
    /// </summary>
    private void BuildShapes(Body b)
    {
        var rigid = b.Rigid!;
        // The old owners are removed while rigid.Shapes still lists them; after ClearShapes the
        // keys could no longer be found.
        foreach (var s in rigid.Shapes) _shapeOwner.Remove(s);
        rigid.ClearShapes(MassInertiaUpdateMode.Preserve);
        _otherShapes = -1;
        _rayBoxesStale = true;
        var bodyPos = b.Transform.Position;
        // The conjugate of a unit quaternion is its inverse, so this turns world offsets into the
        // body's own frame.
        var invRot = Quaternion.Conjugate(b.Transform.Rotation);
        var added = new List<RigidBodyShape>();
        foreach (var c in b.Colliders)
        {
            if (c.IsTrigger) continue;
            foreach (var raw in c.CreateShapes(c.Transform.LossyScale))
            {
                var shape = raw;
                if (c.SceneObject != b.SceneObject)
                {
                    // A collider on a child sits where the child is, relative to the body.
                    JVector rel = Vector3.Transform(c.Transform.Position - bodyPos, invRot);
                    // With the body at (10, 0, 0) turned 90 degrees about Y, a child at (10, 0, 1)
                    // has the offset (0, 0, 1), which becomes (-1, 0, 0) in the body's frame.
                    var relRot = JMatrix.CreateFromQuaternion(invRot * c.Transform.Rotation);
                    shape = new TransformedShape(raw, rel, relRot);
                }
                added.Add(shape);
                _shapeOwner[shape] = c;
            }
        }
        if (added.Count > 0) rigid.AddShapes(added, MassInertiaUpdateMode.Preserve);
        // Preserve left mass and inertia as they were, so they are set here, after the new shapes
        // are in place for the inertia to be worked out from.
        ApplyMass(b);
        RefreshBounds(rigid);
    }

    internal static void ApplyMass(Body b)
    {
        var rigid = b.Rigid!;
        var type = rigid.MotionType;
        // The mass is set while the body is Dynamic, and a kinematic body gets its own type back
        // afterwards.
        if (type != MotionType.Dynamic) rigid.MotionType = MotionType.Dynamic;
        rigid.SetMassInertia(b.Mass);
        if (type != MotionType.Dynamic) rigid.MotionType = type;
    }

    internal static void ApplyMotionType(Body b)
    {
        var rigid = b.Rigid!;
        rigid.MotionType = b.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        // Both velocities are lost on a change of type, so a caller that wants to keep one must
        // set it after this call.
        rigid.Velocity = JVector.Zero;
        rigid.AngularVelocity = JVector.Zero;
        rigid.SetActivationState(true);
    }

    /// <summary>Puts the Jitter2 body where the transform is now.</summary>
    internal void PushPose(Body b)
    {
        var rigid = b.Rigid!;
        rigid.Position = b.Transform.Position;
        rigid.Orientation = b.Transform.Rotation;
        // A sleeping body is woken, because at its new place it may have nothing under it.
        rigid.SetActivationState(true);
        // Recording the pose stops the next PrepareBody from seeing the same move and pushing it
        // again.
        b.SyncedPosition = b.Transform.Position;
        b.SyncedRotation = b.Transform.Rotation;
        RefreshBounds(rigid);
    }

    /// <summary>Bounds are otherwise first worked out by the next step: rays tested one by one read them.</summary>
    private void RefreshBounds(RigidBody rigid)
    {
        _rayBoxesStale = true;
        var shapes = rigid.Shapes;
        for (int i = 0; i < shapes.Count; i++) shapes[i].UpdateWorldBoundingBox(0f);
    }

    private static void SyncFromRigid(Body b)
    {
        var rigid = b.Rigid!;
        b.Transform.Position = rigid.Position;
        b.Transform.Rotation = rigid.Orientation;
        // Read back from the transform instead of copied from the rigid body: the later comparison
        // is exact, so rounding inside the transform would otherwise look like a move made by game
        // code.
        b.SyncedPosition = b.Transform.Position;
        b.SyncedRotation = b.Transform.Rotation;
    }

    // ---------------------------------------------------------------- the step

    protected internal override void FixedStep(float dt)
    {
        StepCount++;
        // Runs before the velocities are recorded, so those already include drag and the sweep of
        // kinematic bodies.
        foreach (var b in _bodies) PrepareBody(b, dt);
        // Backwards, because DropStatic removes entry i and MakeStatic appends it: the entries
        // still to be checked keep their indexes.
        for (int i = _statics.Count - 1; i >= 0; i--)
        {
            var c = _statics[i];
            if (c.Transform.Position != c.SyncedPosition || c.Transform.Rotation != c.SyncedRotation)
            {
                // Jitter2 does not move static bodies: build it again where it now is.
                ForgetContactsOf(c.SceneObject);
                DropStatic(c);
                MakeStatic(c);
            }
        }

        _velocityBefore.Clear();
        foreach (var b in _bodies) _velocityBefore[b.Rigid!] = b.Rigid!.Velocity;

        StepBodies(dt);
        // Only the boxes go stale: stepping moves shapes but does not change how many there are.
        _rayBoxesStale = true;

        foreach (var b in _bodies)
        {
            // This take finds the target that PrepareBody handed back, and uses it up so that the
            // body stays put next step.
            if (b.IsKinematic && b.TakeMoveTarget(out var p, out var r))
            {
                // Land exactly on the asked pose and stop there.
                b.Rigid!.Position = p;
                b.Rigid.Orientation = r;
                b.Rigid.Velocity = JVector.Zero;
                b.Rigid.AngularVelocity = JVector.Zero;
            }
            SyncFromRigid(b);
        }

        // Callbacks wait until every body has its new pose, so a callback that reads another
        // object's transform sees the finished step.
        DispatchCollisions();
        DispatchTriggers();
    }

    private void PrepareBody(Body b, float dt)
    {
        var rigid = b.Rigid!;
        if (b.Transform.Position != b.SyncedPosition || b.Transform.Rotation != b.SyncedRotation) PushPose(b);
        if (b.IsKinematic)
        {
            // A kinematic body moves only when it has a target, so speed left from before is
            // cleared first.
            rigid.Velocity = JVector.Zero;
            rigid.AngularVelocity = JVector.Zero;
            // Peek at the target: the step sweeps the body there so it pushes what it meets.
            if (b.TakeMoveTarget(out var p, out var r))
            {
                // The speed that covers the distance in one step: 0.1 m at dt 0.02 gives 5 m/s.
                rigid.Velocity = (p - (Vector3)rigid.Position) / dt;
                var delta = Quaternion.Normalize(r * Quaternion.Conjugate(rigid.Orientation));
                if (delta.W < 0) delta = -delta;
                // W is the cosine of half the angle. A quarter turn has W = 0.7071, so the angle
                // is 1.5708, and at dt 0.02 the body spins at 78.5 rad/s. The clamp keeps rounding
                // just above 1 from making Acos return NaN.
                float angle = 2f * MathF.Acos(Math.Clamp(delta.W, -1f, 1f));
                var axis = new Vector3(delta.X, delta.Y, delta.Z);
                // Almost no turn leaves an axis too short to normalize, so the spin stays at zero.
                if (axis.LengthSquared() > 1e-12f && angle > 1e-6f) rigid.AngularVelocity = Vector3.Normalize(axis) * (angle / dt);
                // Taking the target used it up; it is put back for FixedStep to land on after the
                // step.
                b.MoveTo(p, r);
                rigid.SetActivationState(true);
            }
            return;
        }
        if (!rigid.IsActive) return;
        // With drag 0.5 and dt 0.02 the factor is 1 / 1.01, about 0.99 a step.
        if (b.Drag > 0) rigid.Velocity *= 1f / (1f + b.Drag * dt);
        if (b.AngularDrag > 0) rigid.AngularVelocity *= 1f / (1f + b.AngularDrag * dt);
    }

    // ---------------------------------------------------------------- collisions

    private static SceneObject? OwnerOf(RigidBody rigid) => rigid.Tag switch
    {
        Body b => b.SceneObject,
        Collider c => c.SceneObject,
        _ => null,
    };

    private void DispatchCollisions()
    {
        _touchingNext.Clear();
        _newContacts.Clear();
        foreach (var b in _bodies)
        {
            var rigid = b.Rigid!;
            foreach (var arbiter in rigid.Contacts)
            {
                ref var data = ref arbiter.Handle.Data;
                // An arbiter can be listed with no contact point in use, and that does not count
                // as touching.
                if (data.UsageMask == 0) continue;
                var a = OwnerOf(arbiter.Body1);
                var o = OwnerOf(arbiter.Body2);
                // Leaves out rigid bodies whose tag is neither a Body nor a Collider, and contacts
                // between two rigid bodies of one object.
                if (a == null || o == null || a == o) continue;
                var pair = ObjectPair.Of(a, o);
                // One pair can turn up several times, from both bodies' lists or from several
                // shapes. The first one seen supplies the point and normal for the enter callback.
                if (!_touchingNext.Add(pair) || _touching.Contains(pair)) continue;
                // Normal as seen from the pair's first object: pointing from the second toward it.
                var point = (Vector3)(arbiter.Body1.Position + data.Contact0.RelativePosition1);
                Vector3 n = data.Contact0.Normal;
                var fromSecond = (Vector3)(pair.First == a ? arbiter.Body1.Position - arbiter.Body2.Position : arbiter.Body2.Position - arbiter.Body1.Position);
                // The line between the two centres decides the sign. With the first object 1 m
                // above the second, fromSecond is (0, 1, 0), so a normal of (0, -1, 0) is turned
                // to point up.
                if (Vector3.Dot(n, fromSecond) < 0) n = -n;
                _newContacts[pair] = (point, n);
            }
        }
        // Pairs that stopped touching.
        var ended = new List<ObjectPair>();
        // Collected into a list before the swap, so callbacks that change _touching cannot disturb
        // the loop that delivers the exits.
        foreach (var p in _touching) if (!_touchingNext.Contains(p)) ended.Add(p);
        (_touching, _touchingNext) = (_touchingNext, _touching);

        foreach (var (pair, contact) in _newContacts)
        {
            var va = VelocityOf(pair.First);
            var vb = VelocityOf(pair.Second);
            var rel = va - vb;
            // The first object gets the velocity relative to the second. Falling at 5 m/s onto a
            // static it receives (0, -5, 0), and the static receives (0, 5, 0).
            Deliver(pair.First, c => c.CallCollisionEnter(new Collision(pair.Second, contact.Point, contact.Normal, rel)));
            Deliver(pair.Second, c => c.CallCollisionEnter(new Collision(pair.First, contact.Point, -contact.Normal, -rel)));
        }
        foreach (var pair in ended)
        {
            Deliver(pair.First, c => c.CallCollisionExit(pair.Second));
            Deliver(pair.Second, c => c.CallCollisionExit(pair.First));
        }
    }

    private Vector3 VelocityOf(SceneObject o)
    {
        var b = o.GetComponent<Body>();
        // An object without a live body, such as a static, counts as standing still.
        if (b?.Rigid == null) return Vector3.Zero;
        return _velocityBefore.TryGetValue(b.Rigid, out var v) ? v : b.Velocity;
    }

    private void ForgetContactsOf(SceneObject o)
    {
        if (_touching.Count == 0) return;
        // Gathered first, since an exit callback can itself change _touching during the loop.
        var gone = new List<ObjectPair>();
        foreach (var p in _touching) if (p.First == o || p.Second == o) gone.Add(p);
        foreach (var p in gone)
        {
            _touching.Remove(p);
            // While a scene unloads the pairs are still removed, but nobody is told.
            if (Engine.IsUnloadingScene) continue;
            // OBJECT o hears nothing; its partner gets the exit at once instead of at the next
            // step.
            var other = p.First == o ? p.Second : p.First;
            Deliver(other, c => c.CallCollisionExit(o));
        }
    }

    // ---------------------------------------------------------------- triggers

    private void DispatchTriggers()
    {
        _insideNext.Clear();
        foreach (var t in _triggers)
        {
            if (!t.TryGetWorldShape(out var volume)) continue;
            foreach (var b in _bodies)
            {
                // A body does not set off the triggers that belong to it.
                if (b == t.AttachedBody) continue;
                foreach (var c in b.Colliders)
                {
                    if (c.IsTrigger || !c.TryGetWorldShape(out var shape)) continue;
                    if (!Overlap.Test(volume, shape)) continue;
                    _insideNext.Add(new TriggerPair(t, b));
                    // One overlapping collider is enough: a body made of several enters and leaves
                    // as a whole.
                    break;
                }
            }
        }
        _triggerEvents.Clear();
        // A pair that was also inside last step is a stay, otherwise an enter.
        foreach (var p in _insideNext) _triggerEvents.Add((p, _inside.Contains(p) ? 1 : 0));
        foreach (var p in _inside) if (!_insideNext.Contains(p)) _triggerEvents.Add((p, 2));
        (_inside, _insideNext) = (_insideNext, _inside);
        // Keep callbacks in a stable order: triggers as registered, then bodies as registered.
        _triggerEvents.Sort((x, y) => Compare(x.Pair, y.Pair));

        // The sets are already swapped, so a callback that removes a body or trigger takes its
        // pairs out of the current _inside, and the test below then drops their pending events.
        foreach (var (pair, kind) in _triggerEvents)
        {
            // A callback may have switched one of them off already (which raised its exit).
            if (kind != 2 && !_inside.Contains(pair)) continue;
            RaiseTrigger(pair, kind);
        }
    }

    private int Compare(TriggerPair x, TriggerPair y)
    {
        // Ordered by the creation order of the trigger's object and then of the body's. Only two
        // triggers on one object, overlapping the same body, get past both.
        int c = x.Trigger.SceneObject.CreationOrder.CompareTo(y.Trigger.SceneObject.CreationOrder);
        if (c != 0) return c;
        c = x.Other.SceneObject.CreationOrder.CompareTo(y.Other.SceneObject.CreationOrder);
        return c != 0 ? c : RuntimeHelpersCompare(x, y);
    }

    /// <summary>
    /// The runtime's identity hash stays fixed for an object's lifetime, so two such triggers keep
    /// their order from step to step within a run.
    /// </summary>
    private static int RuntimeHelpersCompare(TriggerPair x, TriggerPair y) =>
        System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(x.Trigger).CompareTo(System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(y.Trigger));

    private void RaiseTrigger(TriggerPair pair, int kind)
    {
        // The trigger side is the collider's own object, even when the collider belongs to a body
        // on a parent.
        var volume = pair.Trigger.SceneObject;
        var other = pair.Other.SceneObject;
        switch (kind)
        {
            case 0:
                Deliver(volume, c => c.CallTriggerEnter(other));
                Deliver(other, c => c.CallTriggerEnter(volume));
                break;
            case 1:
                Deliver(volume, c => c.CallTriggerStay(other));
                Deliver(other, c => c.CallTriggerStay(volume));
                break;
            default:
                Deliver(volume, c => c.CallTriggerExit(other));
                Deliver(other, c => c.CallTriggerExit(volume));
                break;
        }
    }

    private void ExitTriggersOf(Collider trigger) => ExitWhere(p => p.Trigger == trigger);

    private void ExitTriggersOf(Body body) => ExitWhere(p => p.Other == body);

    private void ExitWhere(Func<TriggerPair, bool> match)
    {
        if (_inside.Count == 0) return;
        var gone = new List<TriggerPair>();
        foreach (var p in _inside) if (match(p)) gone.Add(p);
        if (gone.Count == 0) return;
        // Every pair goes before the first callback, so IsInside already answers false there, and
        // a nested call cannot find the same pairs and raise them twice.
        foreach (var p in gone) _inside.Remove(p);
        // A scene change tears everything down without telling anyone.
        if (Engine.IsUnloadingScene) return;
        gone.Sort(Compare);
        foreach (var p in gone) RaiseTrigger(p, 2);
    }

    /// <summary>Calls every component of an active object; one that throws is logged and the rest still run.</summary>
    private void Deliver(SceneObject obj, Action<Component> call)
    {
        // Objects that are destroyed, switched off or about to be destroyed get no callbacks.
        if (obj.IsDestroyed || !obj.ActiveInHierarchy || BeingDestroyed(obj)) return;
        var comps = obj.Components;
        // An index loop that reads Count each time, because a callback may add or remove
        // components.
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.IsDestroyed) continue;
            try { call(c); }
            catch (Exception e) { Engine.ReportException(e, $"{c.GetType().Name} physics callback on {obj.Name}"); }
            // If a callback switched the object off, its remaining components are not called.
            if (!obj.ActiveInHierarchy) return;
        }
    }

    private static bool BeingDestroyed(SceneObject obj)
    {
        // A pending destroy on any parent takes the children with it, so the whole chain is
        // checked.
        for (var o = obj; o != null; o = o.Parent) if (o.IsDestroyRequested) return true;
        return false;
    }

    protected internal override void SceneUnloaded()
    {
        // Without this, the next scene's first step would find the old pairs missing and raise
        // exits for them.
        _touching.Clear();
        _inside.Clear();
    }

    /// <summary>True while OBJ's body touches the other object's (solid contact reported and not yet ended).</summary>
    public bool AreTouching(SceneObject a, SceneObject b) => _touching.Contains(ObjectPair.Of(a, b));

    /// <summary>True while BODY overlaps the trigger volume.</summary>
    public bool IsInside(Body body, Collider trigger) => _inside.Contains(new TriggerPair(trigger, body));

    // ---------------------------------------------------------------- ray casts

    /// <summary>
    /// The first solid collider along a ray from ORIGIN in DIRECTION (any length) within MAXDISTANCE metres.
    /// FILTER, when given, says which colliders may be hit; IGNORE leaves out one body (a vehicle casting its wheels).
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit, Func<Collider, bool>? filter = null, Body? ignore = null)
    {
        hit = default;
        // Too short a direction cannot be normalized. Writing the test as !(maxDistance > 0) also
        // turns away NaN, while infinity is accepted.
        if (direction.LengthSquared() < 1e-12f || !(maxDistance > 0)) return false;
        var dir = Vector3.Normalize(direction);
        bool found = false;
        // Shrinks with each hit and limits the searches after it, so the last hit accepted is the
        // nearest.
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
            // Cleared even if the caller's filter throws, so a later ray does not inherit them.
            _rayFilter = null;
            _rayIgnore = null;
        }
        return found;
    }

    // Shapes other than the height-field grounds, counted again after any body or collider change.
    private int _otherShapes = -1;

    private int OtherShapeCount()
    {
        // A negative value means the count is not known.
        if (_otherShapes < 0) _otherShapes = CountOtherShapes();
        return _otherShapes;
    }

    private int CountOtherShapes()
    {
        int n = 0;
        // Only whether the limit is passed matters, so counting stops there: with 30 shapes on
        // each body it ends at 60, after the second.
        for (int i = 0; i < _bodies.Count && n <= DirectRayShapes; i++) n += _bodies[i].Rigid!.Shapes.Count;
        for (int i = 0; i < _statics.Count && n <= DirectRayShapes; i++)
            if (_statics[i] is not TerrainCollider { FieldRays: true } && _statics[i].StaticRigid is { } r) n += r.Shapes.Count;
        return n;
    }

    // Each body's and solid static's box around all its shapes, in the order rays test them: a ray first
    // compares these few boxes, packed together, before it reads any shape.
    private RayBox[] _rayBoxes = new RayBox[16];
    /// <summary>
    /// Entries of _rayBoxes from this index on are unused or left from an earlier gathering.
    /// </summary>
    private int _rayBoxCount;
    private bool _rayBoxesStale = true;

    private readonly record struct RayBox(Vector3 Min, Vector3 Max, RigidBody Rigid);

    private void GatherRayBoxes()
    {
        _rayBoxCount = 0;
        for (int i = 0; i < _bodies.Count; i++) AddRayBox(_bodies[i].Rigid!);
        for (int i = 0; i < _statics.Count; i++)
            if (_statics[i] is not TerrainCollider { FieldRays: true } && _statics[i].StaticRigid is { } r) AddRayBox(r);
        _rayBoxesStale = false;
    }

    private void AddRayBox(RigidBody rigid)
    {
        var shapes = rigid.Shapes;
        // Without shapes there is no box to start from, and nothing for a ray to hit.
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
        // Gathered on the first direct ray after a change, so many changes between rays cost one
        // gathering.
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
                // A hit shortens the ray: after one at 12 m on a 100 m ray, boxes beyond 12 m are
                // passed over.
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
        // A ray from (1, 5, 0) straight down for 3 m gives (1, 2, 0) to (1, 5, 0); taking min and
        // max per axis allows for negative directions.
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
            // Comes after the box tests because it looks up the owner and may call the caller's
            // filter. Passing it also guarantees the _shapeOwner entry read below.
            if (!RayAccept(shape)) continue;
            // DIR has length 1, so lambda is in metres. A hit at exactly the same distance as the
            // best so far replaces it.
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
        // On failure best and hit are left alone, so a ground hit found earlier stands.
        if (proxy is not RigidBodyShape shape || !_shapeOwner.TryGetValue(shape, out var collider) || lambda > best) return false;
        best = lambda;
        hit = MakeHit(origin, dir, lambda, normal, collider);
        return true;
    }

    private static RaycastHit MakeHit(Vector3 origin, Vector3 dir, float lambda, JVector normal, Collider collider)
    {
        // A ray that starts inside a shape gets no normal from Jitter2: face it back along the ray.
        Vector3 n = normal;
        // One sum tests all three parts, since a NaN or infinite part makes the sum NaN or
        // infinite.
        n = n.LengthSquared() > 1e-12f && float.IsFinite(n.X + n.Y + n.Z) ? Vector3.Normalize(n) : -dir;
        return new RaycastHit(origin + dir * lambda, n, lambda, collider);
    }

    private bool RayAccept(IDynamicTreeProxy proxy)
    {
        if (proxy is not RigidBodyShape shape) return false;
        // RayDirect has already passed over the ignored body; a tree search relies on this test.
        if (_rayIgnore != null && shape.RigidBody == _rayIgnore) return false;
        if (!_shapeOwner.TryGetValue(shape, out var c) || c is TerrainCollider { FieldRays: true }) return false;
        return _rayFilter == null || _rayFilter(c);
    }

    // ---------------------------------------------------------------- keys

    private readonly record struct ObjectPair(SceneObject First, SceneObject Second)
    {
        /// <summary>
        /// Ordered by creation, so a pair is equal whichever way round it is found: objects created
        /// 7th and 3rd give (3rd, 7th) both times.
        /// </summary>
        public static ObjectPair Of(SceneObject a, SceneObject b) => a.CreationOrder <= b.CreationOrder ? new(a, b) : new(b, a);
    }

    /// <summary>
    /// The two sides have different roles, so unlike ObjectPair this key needs no ordering.
    /// </summary>
    private readonly record struct TriggerPair(Collider Trigger, Body Other);
}
