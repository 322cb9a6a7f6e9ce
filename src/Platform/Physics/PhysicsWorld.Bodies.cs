/*
 * Keeps Jitter2 bodies and shapes in step with scene objects. A solid collider under a Body
 * becomes shapes on that body's rigid, rebuilt together by BuildShapes; one without a Body goes
 * through MakeStatic, and triggers get no shapes. A switched-off static collider is mostly parked,
 * so that switching it on again can reuse its rigid. _shapeOwner maps shapes back to their
 * collider and must follow each shape added or removed, and the ray cache is cleared whenever
 * shapes or poses change.
 */
using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Offroad.Platform.Core;

namespace Offroad.Platform.Physics;

/// <summary>Bodies and colliders coming, changing and going, and their poses between the scene and Jitter2.</summary>
public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Creates the rigid at the transform's pose, claims the colliders below it, and only then sets
    /// motion type and velocity. Does nothing if the body already has a rigid.
    /// </summary>
    internal void AddBody(Body b)
    {
        if (b.Rigid != null) return;
        var rigid = _world.CreateRigidBody();
        rigid.Tag = b;
        rigid.Position = b.Transform.Position;
        rigid.Orientation = b.Transform.Rotation;
        // Coast integrates without damping, so damping here would make Jitter2 steps and coasted
        // steps give different motion.
        rigid.Damping = (0f, 0f);
        b.Rigid = rigid;
        b.Colliders.Clear();
        foreach (var c in b.SceneObject.GetComponentsInChildren<Collider>())
        {
            // Only the nearest Body up the hierarchy owns a collider, so a Body nested under this
            // one keeps its own. Unregistered colliders are left for AddCollider to bring in
            // later.
            if (!c.Registered || c.SceneObject.GetComponentInParent<Body>() != b) continue;
            // The collider may have stood in the world as a static until now; left there, it would
            // exist twice and collide with its own body.
            DropStatic(c);
            c.AttachedBody = b;
            b.Colliders.Add(c);
        }
        BuildShapes(b);
        ApplyMotionType(b);
        rigid.AffectedByGravity = b.UseGravity;
        // ApplyMotionType has just zeroed both velocities, so the pending ones must be set after
        // it. A kinematic body stays at zero.
        if (!b.IsKinematic)
        {
            rigid.Velocity = b.PendingVelocity;
            rigid.AngularVelocity = b.PendingAngularVelocity;
        }
        _bodies.Add(b);
        ClearRayCache();
        SyncFromRigid(b);
    }

    /// <summary>
    /// The colliders keep their AttachedBody and do not turn static, so they take no part until
    /// AddBody collects them again. Shape owners are dropped while the rigid can still list its
    /// shapes.
    /// </summary>
    internal void RemoveBody(Body b)
    {
        if (b.Rigid == null) return;
        ForgetContactsOf(b.SceneObject);
        ExitTriggersOf(b);
        foreach (var s in b.Rigid.Shapes) _shapeOwner.Remove(s);
        _world.Remove(b.Rigid);
        b.Rigid = null;
        _bodies.Remove(b);
        ClearRayCache();
    }

    internal void AddCollider(Collider c)
    {
        if (c.Registered) return;
        c.Registered = true;
        // Remembers the role the collider was registered under. IsTrigger may flip later, and
        // RemoveCollider must undo the old role, not the new one.
        c.WasTrigger = c.IsTrigger;
        if (c.IsTrigger) _triggers.Add(c);
        var body = c.SceneObject.GetComponentInParent<Body>();
        if (body != null)
        {
            // A collider whose body is switched off does nothing until the body is back.
            c.AttachedBody = body;
            // With no rigid yet, nothing is listed here: AddBody finds the collider through its
            // Registered flag.
            if (body.Rigid != null)
            {
                body.Colliders.Add(c);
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
        // Remove comes before the trigger test so that a trigger also leaves the list, though only
        // a solid collider makes the shapes need rebuilding.
        if (body != null && body.Colliders.Remove(c) && !c.WasTrigger && body.Rigid != null) BuildShapes(body);
        if (c.StaticRigid != null)
        {
            ForgetContactsOf(c.SceneObject);
            if (c is TerrainCollider) DropStatic(c);
            else ParkStatic(c);
        }
        c.AttachedBody = null;
    }

    /// <summary>Takes a static collider's shapes out of the world but keeps its body for when it is switched on again.</summary>
    private void ParkStatic(Collider c)
    {
        var rigid = c.StaticRigid!;
        _statics.Remove(c);
        ClearRayCache();
        c.ParkedShapes.Clear();
        var shapes = rigid.Shapes;
        // Runs backwards because RemoveShape shortens the list. Shapes A, B, C are parked as C, B,
        // A, and TryUnpark also walks backwards, which adds them as A, B, C again.
        for (int i = shapes.Count - 1; i >= 0; i--)
        {
            var s = shapes[i];
            _shapeOwner.Remove(s);
            c.ParkedShapes.Add(s);
            rigid.RemoveShape(s, MassInertiaUpdateMode.Preserve);
        }
        c.ParkedRigid = rigid;
        c.ParkedVersion = c.ShapeVersion;
        c.StaticRigid = null;
    }

    /// <summary>A destroyed collider's kept body leaves the world.</summary>
    internal void ReleaseParked(Collider c)
    {
        if (c.ParkedRigid == null) return;
        _world.Remove(c.ParkedRigid);
        c.ParkedRigid = null;
        c.ParkedShapes.Clear();
    }

    /// <summary>Puts a parked body back when nothing about the collider has changed since; true when it did.</summary>
    private bool TryUnpark(Collider c, Vector3 position, Quaternion rotation, Vector3 scale)
    {
        var rigid = c.ParkedRigid;
        if (rigid == null) return false;
        // Cleared before the test because parking ends either way: the rigid is reused or removed
        // from the world.
        c.ParkedRigid = null;
        // The shapes were made for one version, pose and scale, and are compared exactly: any
        // difference means building afresh.
        if (c.ParkedVersion != c.ShapeVersion || c.SyncedPosition != position || c.SyncedRotation != rotation || c.SyncedScale != scale)
        {
            _world.Remove(rigid);
            c.ParkedShapes.Clear();
            return false;
        }
        _statics.Add(c);
        ClearRayCache();
        for (int i = c.ParkedShapes.Count - 1; i >= 0; i--)
        {
            var s = c.ParkedShapes[i];
            rigid.AddShape(s, MassInertiaUpdateMode.Preserve);
            _shapeOwner[s] = c;
            s.UpdateWorldBoundingBox(0f);
        }
        c.ParkedShapes.Clear();
        c.StaticRigid = rigid;
        return true;
    }

    internal void ColliderChanged(Collider c)
    {
        // A trigger's volume is read every step; only solid shapes need rebuilding.
        if (c.WasTrigger && c.IsTrigger) return;
        // Removal goes by WasTrigger and adding by the new IsTrigger, so the pair moves the
        // collider from one role to the other.
        if (c.WasTrigger != c.IsTrigger)
        {
            RemoveCollider(c);
            AddCollider(c);
            return;
        }
        // A collider whose body has no rigid matches neither branch; AddBody will build it from
        // its current settings.
        if (c.AttachedBody is { Rigid: not null } body) BuildShapes(body);
        else if (c.AttachedBody == null)
        {
            ForgetContactsOf(c.SceneObject);
            DropStatic(c);
            MakeStatic(c);
        }
    }

    /// <summary>
    /// Tries the parked rigid first, then records the pose and scale that a later TryUnpark
    /// compares with. A collider that yields no shapes is still listed in _statics, but has no
    /// StaticRigid.
    /// </summary>
    private void MakeStatic(Collider c)
    {
        var position = c.Transform.Position;
        var rotation = c.Transform.Rotation;
        var scale = c.Transform.LossyScale;
        if (TryUnpark(c, position, rotation, scale)) return;
        c.SyncedPosition = position;
        c.SyncedRotation = rotation;
        c.SyncedScale = scale;
        if (c is TerrainCollider ground && ground.UsesFieldRays)
        {
            _statics.Add(c);
            ClearRayCache();
            MakeGround(ground);
            ground.FieldRays = true;
            _fieldGrounds.Add(ground);
            return;
        }
        var shapes = c.CreateShapes(scale).ToList();
        // Room to park the shapes later without growing a list then.
        if (c.ParkedShapes.Capacity < shapes.Count) c.ParkedShapes = new List<RigidBodyShape>(shapes.Count);
        _statics.Add(c);
        ClearRayCache();
        if (shapes.Count == 0) return;
        var rigid = _world.CreateRigidBody();
        rigid.Tag = c;
        rigid.Position = c.SyncedPosition;
        rigid.Orientation = c.SyncedRotation;
        rigid.AddShapes(shapes, MassInertiaUpdateMode.Preserve);
        rigid.MotionType = MotionType.Static;
        foreach (var s in shapes)
        {
            _shapeOwner[s] = c;
            // Bounds are otherwise first worked out by the next step; rays cast before it would miss.
            s.UpdateWorldBoundingBox(0f);
        }
        c.StaticRigid = rigid;
        if (c is TerrainCollider t && t.UsesFieldRays)
        {
            t.FieldRays = true;
            _fieldGrounds.Add(t);
        }
    }

    /// <summary>
    /// Also called for colliders that were never static, where it finds nothing to remove. A parked
    /// rigid is not touched; ReleaseParked or TryUnpark deals with that.
    /// </summary>
    private void DropStatic(Collider c)
    {
        _statics.Remove(c);
        ClearRayCache();
        if (c is TerrainCollider { FieldRays: true } t)
        {
            t.FieldRays = false;
            _fieldGrounds.Remove(t);
            DropGround(t);
        }
        if (c.StaticRigid == null) return;
        foreach (var s in c.StaticRigid.Shapes) _shapeOwner.Remove(s);
        _world.Remove(c.StaticRigid);
        c.StaticRigid = null;
    }

    /// <summary>
    /// Replaces all shapes of the body, even when one collider changed, then sets the mass again,
    /// since the inertia depends on the shapes. Needs a rigid.
    /// </summary>
    private void BuildShapes(Body b)
    {
        var rigid = b.Rigid!;
        foreach (var s in rigid.Shapes) _shapeOwner.Remove(s);
        rigid.ClearShapes(MassInertiaUpdateMode.Preserve);
        ClearRayCache();
        var bodyPos = b.Transform.Position;
        // The conjugate of a unit quaternion is its inverse. For a body at (10, 0, 0) turned 90
        // degrees about Y, a child at (10, 0, 2) gets the relative position (-2, 0, 0).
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
                    var relRot = JMatrix.CreateFromQuaternion(invRot * c.Transform.Rotation);
                    shape = new TransformedShape(raw, rel, relRot);
                }
                added.Add(shape);
                // The key is the shape the rigid holds, which for a child is the wrapper and not
                // the raw shape; clean-up looks owners up by rigid.Shapes.
                _shapeOwner[shape] = c;
            }
        }
        if (added.Count > 0) rigid.AddShapes(added, MassInertiaUpdateMode.Preserve);
        ApplyMass(b);
        RefreshBounds(rigid);
    }

    /// <summary>
    /// Sets the mass while the rigid is dynamic, then puts its former motion type back. Shapes must
    /// be attached first, as Jitter2 works out the inertia from them.
    /// </summary>
    internal static void ApplyMass(Body b)
    {
        var rigid = b.Rigid!;
        var type = rigid.MotionType;
        if (type != MotionType.Dynamic) rigid.MotionType = MotionType.Dynamic;
        rigid.SetMassInertia(b.Mass);
        if (type != MotionType.Dynamic) rigid.MotionType = type;
    }

    /// <summary>
    /// Stops the body and wakes it, so a caller that wants to keep a velocity must set it
    /// afterwards.
    /// </summary>
    internal static void ApplyMotionType(Body b)
    {
        var rigid = b.Rigid!;
        rigid.MotionType = b.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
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
        rigid.SetActivationState(true);
        b.SyncedPosition = b.Transform.Position;
        b.SyncedRotation = b.Transform.Rotation;
        RefreshBounds(rigid);
    }

    /// <summary>Bounds are otherwise first worked out by the next step: rays tested one by one read them.</summary>
    private void RefreshBounds(RigidBody rigid)
    {
        ClearRayCache();
        var shapes = rigid.Shapes;
        for (int i = 0; i < shapes.Count; i++) shapes[i].UpdateWorldBoundingBox(0f);
    }

    /// <summary>
    /// The synced pose is read back from the transform, not from the rigid, so it equals what the
    /// transform reports even if rounding makes the two differ.
    /// </summary>
    private static void SyncFromRigid(Body b)
    {
        var rigid = b.Rigid!;
        b.Transform.Position = rigid.Position;
        b.Transform.Rotation = rigid.Orientation;
        b.SyncedPosition = b.Transform.Position;
        b.SyncedRotation = b.Transform.Rotation;
    }
}
