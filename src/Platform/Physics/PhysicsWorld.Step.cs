/*
 * Runs one fixed step of the physics world and works out which objects began or stopped touching.
 * FixedStep first carries outside changes in: PrepareBody handles each body, and moved statics are
 * rebuilt. It then records velocities, steps Jitter2, writes the poses back to the transforms, and
 * only then raises callbacks. DispatchCollisions compares this step's object pairs with those in
 * _touching, so enter and exit are each reported on the change alone. ForgetContactsOf ends pairs
 * early when a collider is rebuilt between steps.
 */
using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Offroad.Platform.Core;

namespace Offroad.Platform.Physics;

/// <summary>The fixed step, and the first contacts and ends of contact it reports.</summary>
public sealed partial class PhysicsWorld
{
    private HashSet<ObjectPair> _touching = new();
    /// <summary>
    /// Filled during a step and then swapped with _touching, so the two sets are reused instead of
    /// allocated again.
    /// </summary>
    private HashSet<ObjectPair> _touchingNext = new();
    private readonly Dictionary<ObjectPair, (Vector3 Point, Vector3 Normal)> _newContacts = new();
    private readonly List<ObjectPair> _ended = new();
    /// <summary>
    /// Velocities just before the step. The solver changes them on impact, so the speed of a
    /// collision has to be read from here.
    /// </summary>
    private readonly Dictionary<RigidBody, Vector3> _velocityBefore = new(ReferenceEqualityComparer.Instance);

    protected internal override void FixedStep(float dt)
    {
        StepCount++;
        foreach (var b in _bodies) PrepareBody(b, dt);
        // Runs backwards because a rebuild takes entry i out and appends it at the end, which
        // leaves the lower indexes as they were.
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
        // The bodies have moved, so boxes packed before the step no longer match; the next ray
        // gathers them again.
        ClearRayCache();

        foreach (var b in _bodies)
        {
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

        DispatchCollisions();
        DispatchTriggers();
    }

    private void PrepareBody(Body b, float dt)
    {
        var rigid = b.Rigid!;
        if (b.Transform.Position != b.SyncedPosition || b.Transform.Rotation != b.SyncedRotation) PushPose(b);
        if (b.IsKinematic)
        {
            rigid.Velocity = JVector.Zero;
            rigid.AngularVelocity = JVector.Zero;
            // Peek at the target: the step sweeps the body there so it pushes what it meets.
            if (b.TakeMoveTarget(out var p, out var r))
            {
                rigid.Velocity = (p - (Vector3)rigid.Position) / dt;
                var delta = Quaternion.Normalize(r * Quaternion.Conjugate(rigid.Orientation));
                // A quaternion and its negative are the same turn, but only W >= 0 gives the short
                // way: W = -0.7071 would mean 270 degrees, while 0.7071 means 90.
                if (delta.W < 0) delta = -delta;
                float angle = 2f * MathF.Acos(Math.Clamp(delta.W, -1f, 1f));
                var axis = new Vector3(delta.X, delta.Y, delta.Z);
                if (axis.LengthSquared() > 1e-12f && angle > 1e-6f) rigid.AngularVelocity = Vector3.Normalize(axis) * (angle / dt);
                b.MoveTo(p, r);
                rigid.SetActivationState(true);
            }
            return;
        }
        if (!rigid.IsActive) return;
        // Dividing by 1 + drag * dt keeps the factor between 0 and 1, so strong drag slows a body
        // but cannot reverse it: drag 100 at dt 0.02 leaves a third.
        if (b.Drag > 0) rigid.Velocity *= 1f / (1f + b.Drag * dt);
        if (b.AngularDrag > 0) rigid.AngularVelocity *= 1f / (1f + b.AngularDrag * dt);
    }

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
                if (data.UsageMask == 0) continue;
                var a = OwnerOf(arbiter.Body1);
                var o = OwnerOf(arbiter.Body2);
                if (a == null || o == null || a == o) continue;
                var pair = ObjectPair.Of(a, o);
                // Add comes first so that a lasting pair is still recorded for this step. It
                // returns false when another arbiter, or the other body's list, has already given
                // the pair.
                if (!_touchingNext.Add(pair) || _touching.Contains(pair)) continue;
                // Normal as seen from the pair's first object: pointing from the second toward it.
                var point = (Vector3)(arbiter.Body1.Position + data.Contact0.RelativePosition1);
                Vector3 n = data.Contact0.Normal;
                var fromSecond = (Vector3)(pair.First == a ? arbiter.Body1.Position - arbiter.Body2.Position : arbiter.Body2.Position - arbiter.Body1.Position);
                if (Vector3.Dot(n, fromSecond) < 0) n = -n;
                _newContacts[pair] = (point, n);
            }
        }
        // Pairs that stopped touching.
        var ended = _ended;
        ended.Clear();
        // The old set minus the new one gives the exits; this must be read before the swap below.
        foreach (var p in _touching) if (!_touchingNext.Contains(p)) ended.Add(p);
        (_touching, _touchingNext) = (_touchingNext, _touching);

        foreach (var (pair, contact) in _newContacts)
        {
            var va = VelocityOf(pair.First);
            var vb = VelocityOf(pair.Second);
            var rel = va - vb;
            Deliver(pair.First, Callback.CollisionEnter, pair.Second, contact.Point, contact.Normal, rel);
            Deliver(pair.Second, Callback.CollisionEnter, pair.First, contact.Point, -contact.Normal, -rel);
        }
        foreach (var pair in ended)
        {
            Deliver(pair.First, Callback.CollisionExit, pair.Second);
            Deliver(pair.Second, Callback.CollisionExit, pair.First);
        }
        ended.Clear();
    }

    private Vector3 VelocityOf(SceneObject o)
    {
        var b = o.GetComponent<Body>();
        if (b?.Rigid == null) return Vector3.Zero;
        // A body registered since the step has no recorded velocity, so its present one is used.
        return _velocityBefore.TryGetValue(b.Rigid, out var v) ? v : b.Velocity;
    }

    private void ForgetContactsOf(SceneObject o)
    {
        if (_touching.Count == 0) return;
        var gone = new List<ObjectPair>();
        foreach (var p in _touching) if (p.First == o || p.Second == o) gone.Add(p);
        foreach (var p in gone)
        {
            _touching.Remove(p);
            if (Engine.IsUnloadingScene) continue;
            // Only the object left behind is told; the one whose contacts are dropped gets no
            // callback here.
            var other = p.First == o ? p.Second : p.First;
            Deliver(other, Callback.CollisionExit, o);
        }
    }
}
