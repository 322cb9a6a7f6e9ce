using System.Numerics;

namespace Offroad.Platform.Core;

/// <summary>Position, rotation and scale of a scene object, local to its parent, with world-space views.</summary>
public sealed class Transform
{
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    // World views are read far more often than poses change (triggers, wheels, the renderer each read every object's
    // several times a step), so they are kept until this object's or an ancestor's pose or parent changes.
    private Matrix4x4 _world;
    private Quaternion _worldRotation;
    private Vector3 _lossyScale;
    private bool _worldValid, _rotationValid, _scaleValid;

    internal Transform(SceneObject owner) { Owner = owner; }

    /// <summary>Changes whenever a world view read since the last change goes stale: what is worked out from the world
    /// pose may be kept while this stays the same (each read after a change sets views, so the next change counts).</summary>
    internal int WorldVersion { get; private set; }

    /// <summary>Forgets the world views of this object and everything below it.</summary>
    internal void Invalidate()
    {
        // A child's view is only ever valid while its parent's is, so an object with nothing cached has nothing below.
        if (!_worldValid && !_rotationValid && !_scaleValid) return;
        _worldValid = _rotationValid = _scaleValid = false;
        WorldVersion++;
        var children = Owner.Children;
        for (int i = 0; i < children.Count; i++) children[i].Transform.Invalidate();
    }

    public SceneObject Owner { get; }
    public Transform? Parent => Owner.Parent?.Transform;

    public Vector3 LocalPosition { get => _localPosition; set { _localPosition = value; Invalidate(); } }
    public Quaternion LocalRotation { get => _localRotation; set { _localRotation = Quaternion.Normalize(value); Invalidate(); } }
    public Vector3 LocalScale { get => _localScale; set { _localScale = value; Invalidate(); } }

    /// <summary>Local rotation as Euler angles in degrees (x pitch, y yaw, z roll; applied z, x, y as the usual engine order).</summary>
    public Vector3 LocalEulerAngles
    {
        get => ToEuler(_localRotation);
        set => LocalRotation = FromEuler(value);
    }

    /// <summary>Matrix from local space to world space.</summary>
    public Matrix4x4 LocalToWorld
    {
        get
        {
            if (_worldValid) return _world;
            var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);
            var parent = Parent;
            _world = parent == null ? local : local * parent.LocalToWorld;
            _worldValid = true;
            return _world;
        }
    }

    public Vector3 Position
    {
        get
        {
            var parent = Parent;
            return parent == null ? _localPosition : Vector3.Transform(_localPosition, parent.LocalToWorld);
        }
        set
        {
            var parent = Parent;
            if (parent == null) { LocalPosition = value; return; }
            Matrix4x4.Invert(parent.LocalToWorld, out var inv);
            LocalPosition = Vector3.Transform(value, inv);
        }
    }

    public Quaternion Rotation
    {
        get
        {
            if (_rotationValid) return _worldRotation;
            var parent = Parent;
            _worldRotation = parent == null ? _localRotation : Quaternion.Normalize(parent.Rotation * _localRotation);
            _rotationValid = true;
            return _worldRotation;
        }
        set
        {
            var parent = Parent;
            LocalRotation = parent == null ? value : Quaternion.Inverse(parent.Rotation) * value;
        }
    }

    /// <summary>World rotation as Euler angles in degrees.</summary>
    public Vector3 EulerAngles
    {
        get => ToEuler(Rotation);
        set => Rotation = FromEuler(value);
    }

    /// <summary>Scale including the parents' (ignores shear).</summary>
    public Vector3 LossyScale
    {
        get
        {
            if (_scaleValid) return _lossyScale;
            var parent = Parent;
            _lossyScale = parent == null ? _localScale : _localScale * parent.LossyScale;
            _scaleValid = true;
            return _lossyScale;
        }
    }

    /// <summary>World +Z of this object.</summary>
    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        Matrix4x4.Invert(LocalToWorld, out var inv);
        return Vector3.Transform(world, inv);
    }

    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    public void Translate(Vector3 worldOffset) => Position += worldOffset;

    /// <summary>Rotates by Euler degrees about the object's own axes.</summary>
    public void Rotate(Vector3 eulerDegrees) => LocalRotation = _localRotation * FromEuler(eulerDegrees);

    /// <summary>Turns the object so its forward points at TARGET, keeping UP as near as possible.</summary>
    public void LookAt(Vector3 target, Vector3? up = null)
    {
        var dir = target - Position;
        if (dir.LengthSquared() < 1e-10f) return;
        Rotation = LookRotation(Vector3.Normalize(dir), up ?? Vector3.UnitY);
    }

    public Transform? GetChild(int index) => Owner.GetChild(index)?.Transform;
    public int ChildCount => Owner.ChildCount;

    /// <summary>Rotation whose +Z is FORWARD and whose +Y leans toward UP.</summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        forward = Vector3.Normalize(forward);
        var right = Vector3.Cross(up, forward);
        if (right.LengthSquared() < 1e-8f) right = Vector3.Cross(Vector3.UnitX, forward);
        right = Vector3.Normalize(right);
        var newUp = Vector3.Cross(forward, right);
        var m = new Matrix4x4(
            right.X, right.Y, right.Z, 0,
            newUp.X, newUp.Y, newUp.Z, 0,
            forward.X, forward.Y, forward.Z, 0,
            0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    /// <summary>Euler degrees to a rotation: roll about Z, then pitch about X, then yaw about Y.</summary>
    public static Quaternion FromEuler(Vector3 degrees)
    {
        const float k = MathF.PI / 180f;
        return Quaternion.CreateFromYawPitchRoll(degrees.Y * k, degrees.X * k, degrees.Z * k);
    }

    public static Vector3 ToEuler(Quaternion q)
    {
        const float k = 180f / MathF.PI;
        // Inverse of CreateFromYawPitchRoll (Y-X-Z order).
        q = Quaternion.Normalize(q);
        float sinPitch = 2f * (q.W * q.X - q.Y * q.Z);
        if (MathF.Abs(sinPitch) > 0.9999999f)
        {
            // Straight up or down: yaw and roll turn about one axis, so put it all in yaw (read off the right axis).
            var right = Vector3.Transform(Vector3.UnitX, q);
            float folded = MathF.Atan2(-right.Z, right.X);
            return new Vector3(Wrap(MathF.CopySign(90f, sinPitch)), Wrap(folded * k), 0f);
        }
        float pitch = MathF.Asin(sinPitch);
        float yaw = MathF.Atan2(2f * (q.W * q.Y + q.X * q.Z), 1f - 2f * (q.X * q.X + q.Y * q.Y));
        float roll = MathF.Atan2(2f * (q.W * q.Z + q.X * q.Y), 1f - 2f * (q.X * q.X + q.Z * q.Z));
        return new Vector3(Wrap(pitch * k), Wrap(yaw * k), Wrap(roll * k));
    }

    private static float Wrap(float deg)
    {
        deg %= 360f;
        if (deg < 0) deg += 360f;
        return deg;
    }
}
