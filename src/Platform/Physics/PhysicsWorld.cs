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
/// The phases live in their own files: bodies and colliders (Bodies), the step and its contacts (Step), trigger
/// volumes (Triggers), ray casts (Rays) and stepping free bodies without Jitter2 (Coasting).
/// </summary>
public sealed partial class PhysicsWorld : EngineSystem
{
    private readonly World _world;
    private readonly List<Body> _bodies = new();
    private readonly List<Collider> _statics = new();
    private readonly Dictionary<RigidBodyShape, Collider> _shapeOwner = new(ReferenceEqualityComparer.Instance);
    // Height-field ground answers ray casts from its grid; its triangles stay in Jitter2 for contacts only.
    private readonly List<TerrainCollider> _fieldGrounds = new();

    private PhysicsWorld(Engine engine) : base(engine)
    {
        // The regular solver, even single-threaded, takes contacts in an order that differs from process to
        // process, and so do the positions after the first crowded step: the same inputs must give the same run.
        _world = new World { Gravity = new JVector(0, -9.81f, 0), SolveMode = SolveMode.Deterministic };
        _rayPre = RayAccept;
        _pairOrder = Compare;
        _triggerEventOrder = (x, y) => Compare(x.Pair, y.Pair);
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

    private enum Callback { CollisionEnter, CollisionExit, TriggerEnter, TriggerStay, TriggerExit }

    /// <summary>
    /// Calls every component of an active object about OTHER (an enter also gets the contact's POINT, NORMAL and
    /// RELATIVE velocity); one that throws is logged and the rest still run.
    /// </summary>
    private void Deliver(SceneObject obj, Callback callback, SceneObject other, Vector3 point = default, Vector3 normal = default, Vector3 relative = default)
    {
        Collision? collision = null;
        if (obj.IsDestroyed || !obj.ActiveInHierarchy || BeingDestroyed(obj)) return;
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.IsDestroyed) continue;
            try
            {
                switch (callback)
                {
                    case Callback.CollisionEnter:
                        // Made only for a component that listens: cars brushing past each other cost nothing.
                        if (!Engine.Overrides(c.GetType(), "OnCollisionEnter")) break;
                        c.CallCollisionEnter(collision ??= new Collision(other, point, normal, relative));
                        break;
                    case Callback.CollisionExit: c.CallCollisionExit(other); break;
                    case Callback.TriggerEnter: c.CallTriggerEnter(other); break;
                    case Callback.TriggerStay: c.CallTriggerStay(other); break;
                    default: c.CallTriggerExit(other); break;
                }
            }
            catch (Exception e) { Engine.ReportException(e, $"{c.GetType().Name} physics callback on {obj.Name}"); }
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
        _touching.Clear();
        _inside.Clear();
        ForgetRayBoxes();
    }

    /// <summary>True while OBJ's body touches the other object's (solid contact reported and not yet ended).</summary>
    public bool AreTouching(SceneObject a, SceneObject b) => _touching.Contains(ObjectPair.Of(a, b));

    /// <summary>True while BODY overlaps the trigger volume.</summary>
    public bool IsInside(Body body, Collider trigger) => _inside.Contains(new TriggerPair(trigger, body));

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
