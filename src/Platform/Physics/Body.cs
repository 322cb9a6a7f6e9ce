using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Offroad.Platform.Core;

namespace Offroad.Platform.Physics;

/// <summary>
/// A rigid body driven by the physics world: its colliders (on this object and below) give it shape, the world
/// moves it each fixed step and writes the pose to the transform. Moving the transform from game code teleports it.
/// </summary>
public sealed class Body : Component
{
    private float _mass = 1f;
    private bool _kinematic;
    private bool _useGravity = true;
    private Vector3 _velocity;
    private Vector3 _angularVelocity;
    private bool _hasMoveTarget;
    private Vector3 _movePosition;
    private Quaternion _moveRotation;

    internal RigidBody? Rigid { get; set; }

    /// <summary>Pose as the world last wrote it to the transform, to notice moves made by game code.</summary>
    internal Vector3 SyncedPosition;
    internal Quaternion SyncedRotation;

    /// <summary>The live colliders that belong to this body.</summary>
    internal readonly List<Collider> Colliders = new();

    /// <summary>Kilograms; above zero.</summary>
    public float Mass
    {
        get => _mass;
        set
        {
            _mass = float.IsFinite(value) && value > 1e-4f ? value : 1e-4f;
            if (Rigid != null) PhysicsWorld.ApplyMass(this);
        }
    }

    /// <summary>Linear drag per second: each fixed step the velocity is multiplied by 1 / (1 + Drag x dt). 0: none.</summary>
    public float Drag { get; set; }

    /// <summary>Angular drag per second, applied as <see cref="Drag"/> is.</summary>
    public float AngularDrag { get; set; } = 0.05f;

    public bool UseGravity
    {
        get => _useGravity;
        set
        {
            _useGravity = value;
            if (Rigid != null) Rigid.AffectedByGravity = value;
        }
    }

    /// <summary>A kinematic body ignores forces and gravity and stands still unless moved by <see cref="MovePosition"/> or its transform.</summary>
    public bool IsKinematic
    {
        get => _kinematic;
        set
        {
            if (_kinematic == value) return;
            _kinematic = value;
            _velocity = Vector3.Zero;
            _angularVelocity = Vector3.Zero;
            if (Rigid != null) PhysicsWorld.ApplyMotionType(this);
        }
    }

    /// <summary>Metres per second, world space. Always zero while kinematic.</summary>
    public Vector3 Velocity
    {
        get => Rigid != null ? (Vector3)Rigid.Velocity : _velocity;
        set
        {
            if (_kinematic || !IsFinite(value)) return;
            _velocity = value;
            if (Rigid != null)
            {
                Rigid.Velocity = value;
                Rigid.SetActivationState(true);
            }
        }
    }

    /// <summary>Radians per second about world axes.</summary>
    public Vector3 AngularVelocity
    {
        get => Rigid != null ? (Vector3)Rigid.AngularVelocity : _angularVelocity;
        set
        {
            if (_kinematic || !IsFinite(value)) return;
            _angularVelocity = value;
            if (Rigid != null)
            {
                Rigid.AngularVelocity = value;
                Rigid.SetActivationState(true);
            }
        }
    }

    /// <summary>World position of the body (its centre of mass is the object's origin).</summary>
    public Vector3 Position => Rigid != null ? (Vector3)Rigid.Position : Transform.Position;

    public Quaternion Rotation => Rigid != null ? (Quaternion)Rigid.Orientation : Transform.Rotation;

    /// <summary>True while the body is in the world (its object active and the component enabled).</summary>
    public bool IsSimulated => Rigid != null;

    /// <summary>Velocity of a world point fixed to the body.</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint) => Velocity + Vector3.Cross(AngularVelocity, worldPoint - Position);

    /// <summary>Adds a force at the centre of mass; see <see cref="ForceMode"/>. Ignored while kinematic.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (_kinematic || !IsFinite(force)) return;
        switch (mode)
        {
            case ForceMode.Force:
                if (Rigid != null) { JVector f = force; Rigid.AddForce(f); }
                break;
            case ForceMode.Acceleration:
                if (Rigid != null) { JVector f = force * _mass; Rigid.AddForce(f); }
                break;
            case ForceMode.Impulse:
                Velocity += force / _mass;
                break;
            case ForceMode.VelocityChange:
                Velocity += force;
                break;
        }
    }

    /// <summary>Adds a force at a world point, which also turns the body. Ignored while kinematic.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 worldPoint, ForceMode mode = ForceMode.Force)
    {
        if (_kinematic || !IsFinite(force) || !IsFinite(worldPoint)) return;
        if (Rigid == null)
        {
            AddForce(force, mode);
            return;
        }
        JVector f = mode is ForceMode.Acceleration or ForceMode.VelocityChange ? force * _mass : force;
        JVector p = worldPoint;
        if (mode is ForceMode.Force or ForceMode.Acceleration) Rigid.AddForce(f, p);
        else
        {
            Rigid.ApplyImpulse(f, p);
            Rigid.SetActivationState(true);
        }
    }

    /// <summary>Adds a torque (newton-metres) over the next fixed step. Ignored while kinematic.</summary>
    public void AddTorque(Vector3 torque)
    {
        if (_kinematic || Rigid == null || !IsFinite(torque)) return;
        Rigid.Torque += (JVector)torque;
        Rigid.SetActivationState(true);
    }

    /// <summary>Moves the body to a pose by the next fixed step: a kinematic body sweeps there and pushes what is in the way; a dynamic one is put there.</summary>
    public void MovePosition(Vector3 position) => MoveTo(position, _hasMoveTarget ? _moveRotation : Transform.Rotation);

    public void MoveRotation(Quaternion rotation) => MoveTo(_hasMoveTarget ? _movePosition : Transform.Position, rotation);

    internal void MoveTo(Vector3 position, Quaternion rotation)
    {
        if (!_kinematic || Rigid == null)
        {
            Teleport(position, rotation);
            return;
        }
        _hasMoveTarget = true;
        _movePosition = position;
        _moveRotation = Quaternion.Normalize(rotation);
    }

    /// <summary>Puts the body and its object at a pose at once, keeping its velocity.</summary>
    public void Teleport(Vector3 position, Quaternion rotation)
    {
        Transform.Position = position;
        Transform.Rotation = rotation;
        if (Rigid != null) PhysicsWorld.Of(Engine).PushPose(this);
    }

    internal bool TakeMoveTarget(out Vector3 position, out Quaternion rotation)
    {
        position = _movePosition;
        rotation = _moveRotation;
        bool had = _hasMoveTarget;
        _hasMoveTarget = false;
        return had;
    }

    internal Vector3 PendingVelocity => _velocity;
    internal Vector3 PendingAngularVelocity => _angularVelocity;

    internal void RememberVelocity()
    {
        if (Rigid == null) return;
        _velocity = Rigid.Velocity;
        _angularVelocity = Rigid.AngularVelocity;
    }

    protected override void OnEnable() => PhysicsWorld.Of(Engine).AddBody(this);

    protected override void OnDisable()
    {
        RememberVelocity();
        PhysicsWorld.Of(Engine).RemoveBody(this);
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
