using System.Numerics;
using Offroad.Platform.Core;
using Offroad.Platform.Physics;
using Offroad.Platform.Rendering;

namespace Offroad.Platform.Vehicles;

/// <summary>The player's choice of driving view: three chase distances and one from the bonnet.</summary>
public enum CameraView
{
    Near = 0,
    Normal = 1,
    Far = 2,
    Bonnet = 3,
}

/// <summary>
/// The vehicle camera rig: follows its target from behind at <see cref="Distance"/> and <see cref="Height"/> (scaled
/// by the chosen <see cref="View"/>) with a little lag and looks at it, tilted with the slope the car is on so a
/// climb shows the road ahead. Nothing hides the car: scenery and tree canopies (<see cref="SightBlockers"/>)
/// between them pull the camera in, never closer than the car's length; what still stands between is cut away by
/// the camera's near plane. It never goes below the ground behind the car; it swings round behind a spinning car
/// within a second, and looks back while the driver reverses. The actual camera sits at child 0 of child 0 of the
/// rig; <see cref="Shake"/> shakes the pivot between them.
/// </summary>
public sealed class FollowCamera : Component
{
    // Half-size of the camera's own room: the probe rays run this far apart, and it stops this short of a hit.
    private const float CameraRadius = 0.35f;
    // Closest the chase camera comes to the look point without a vehicle to measure (metres).
    private const float DefaultCarLength = 4f;
    // Least height over the ground under the camera.
    private const float GroundMargin = 0.6f;
    // Most the chase camera turns round the car, degrees per second.
    private const float MaxTurnDegrees = 360f;
    // Reversing at more than this (km/h) with reverse asked for, for ReverseLookSeconds, turns the camera to look back;
    // a car sliding backwards out of a spin with the brake held is not reversing.
    private const float ReverseLookSpeed = 3f;
    private const float ReverseLookSeconds = 0.5f;
    private const float SpinDegreesPerSecond = 60f;
    // How quickly a pulled-in camera backs out again, per second (it comes in at once).
    private const float ReleaseSpeed = 3f;
    // The tilt with the slope: at most this steep, caught up at this rate per second.
    private const float MaxPitchDegrees = 30f;
    private const float PitchSpeed = 3f;
    // A full shake dies away over this long; its reach at full strength.
    private const float ShakeSeconds = 0.6f;
    private const float ShakeMetres = 0.22f;
    private const float ShakeDegrees = 2.5f;
    // The near plane stops this far short of the car's middle, whatever it cuts away.
    private const float NearMarginToCar = 0.3f;

    // Where the camera looks for a way round something close behind the car: radians round it, metres higher; and
    // how quickly it moves there, per second.
    private static readonly (float Yaw, float Lift)[] Dodges = { (0.6f, 0f), (-0.6f, 0f), (0f, -1f), (0f, -2f), (1.2f, 0f), (-1.2f, 0f), (0f, 2.5f) };
    private const float DodgeSpeed = 4f;

    private static readonly (float Distance, float Height)[] ViewScale = { (0.75f, 0.8f), (1f, 1f), (1.4f, 1.35f) };

    private bool _placed;
    private float _yaw, _yawRate, _pitch;
    private float _dodgeYaw, _dodgeLift, _dodgeTargetYaw, _dodgeTargetLift;
    private float _reversing;
    private float _reach = float.MaxValue;
    private float _shake, _shakeTime;
    private float _baseNear = -1f;
    private Vector3 _look;
    private PhysicsWorld? _world;
    private Transform? _vehicleOf;
    private VehicleController? _vehicle;
    private Camera? _camera;

    public Transform? Target { get; set; }

    /// <summary>Metres behind the target in the normal view.</summary>
    public float Distance { get; set; } = 7f;

    /// <summary>Metres above the target in the normal view.</summary>
    public float Height { get; set; } = 2.8f;

    /// <summary>How quickly the position catches up, per second (higher: less lag).</summary>
    public float FollowSpeed { get; set; } = 6f;

    /// <summary>How briskly the camera swings round behind a turning target (the swing's natural rate, per second).</summary>
    public float TurnSpeed { get; set; } = 6f;

    /// <summary>Metres above the target's origin the camera looks at.</summary>
    public float LookHeight { get; set; } = 1.2f;

    /// <summary>Where the bonnet view sits in the target's own frame.</summary>
    public Vector3 BonnetOffset { get; set; } = new(0f, 1.3f, 0.6f);

    /// <summary>Which view the player chose.</summary>
    public CameraView View { get; set; } = CameraView.Normal;

    /// <summary>True while scenery has pulled the camera in from where it would sit.</summary>
    public bool PulledIn { get; private set; }

    /// <summary>True while the near plane cuts away something between the camera and the car.</summary>
    public bool CuttingAway { get; private set; }

    /// <summary>True while the camera looks back at a reversing car.</summary>
    public bool LookingBack { get; private set; }

    /// <summary>How strong the shake is now, 0 to 1.</summary>
    public float ShakeAmount => _shake;

    /// <summary>Closest the chase views come to the car's middle: the target vehicle's length.</summary>
    public float MinDistance => Vehicle?.Stats.ChassisSize.Z ?? DefaultCarLength;

    /// <summary>
    /// Builds the rig NAME: the follow object, child 0 a pivot, its child 0 the camera object with a
    /// <see cref="Camera"/>. ATTACHCAMERA, when given, sets the camera object up instead (effects, a different camera).
    /// </summary>
    public static FollowCamera CreateRig(Engine engine, string name = "VehicleCamera", Action<SceneObject>? attachCamera = null, SceneObject? parent = null)
    {
        using (engine.BeginBuild())
        {
            var rig = engine.CreateObject(name, parent);
            var follow = rig.AddComponent<FollowCamera>();
            var pivot = engine.CreateObject("CameraPivot", rig);
            var cam = engine.CreateObject("Camera", pivot);
            if (attachCamera != null) attachCamera(cam);
            else cam.AddComponent<Camera>();
            return follow;
        }
    }

    /// <summary>The camera object: child 0 of child 0.</summary>
    public SceneObject? CameraObject => SceneObject.GetChild(0)?.GetChild(0);

    /// <summary>The camera component on the camera object, if it has one.</summary>
    public Camera? Camera => CameraObject?.GetComponent<Camera>();

    /// <summary>Steps to the next view (near, normal, far, bonnet, then near again).</summary>
    public void NextView() => View = (CameraView)(((int)View + 1) % 4);

    /// <summary>
    /// Shakes the view: AMOUNT 0 is nothing, 1 a hard crash. Shakes add up to at most 1 and die away within
    /// a little over half a second.
    /// </summary>
    public void Shake(float amount)
    {
        if (!(amount > 0f)) return;
        _shake = MathF.Min(1f, _shake + MathF.Min(amount, 1f));
    }

    /// <summary>Jumps straight to the place behind the target (after a teleport or a cut).</summary>
    public void Snap()
    {
        if (Target == null) return;
        _yaw = TargetYaw();
        _yawRate = 0f;
        _dodgeYaw = _dodgeLift = _dodgeTargetYaw = _dodgeTargetLift = 0f;
        _pitch = TargetPitch(_pitch);
        _look = LookPoint();
        _reach = float.MaxValue;
        Place(0f);
        _placed = true;
    }

    protected override void OnEnable()
    {
        _placed = false;
        _reversing = 0f;
        LookingBack = false;
        View = VehicleSettings.Of(Engine).CameraView;
    }

    protected override void LateUpdate()
    {
        if (Target == null) return;
        if (!_placed) { Snap(); return; }
        float dt = Time.DeltaTime;
        if (dt <= 0f) return;
        UpdateLookingBack(dt);
        Swing(TargetYaw(), dt);
        _pitch += (TargetPitch(_pitch) - _pitch) * (1f - MathF.Exp(-PitchSpeed * dt));
        _look = Vector3.Lerp(_look, LookPoint(), 1f - MathF.Exp(-FollowSpeed * dt));
        Place(dt);
        ShakeStep(dt);
    }

    /// <summary>Turns the camera round toward YAW as a critically damped spring, solved exactly for the step.</summary>
    private void Swing(float target, float dt)
    {
        float w = TurnSpeed;
        float e = MathF.IEEERemainder(_yaw - target, MathF.PI * 2f);
        float decay = MathF.Exp(-w * dt);
        float k = _yawRate + w * e;
        float next = (e + k * dt) * decay;
        float most = MaxTurnDegrees * MathF.PI / 180f;
        _yawRate = Math.Clamp((_yawRate - w * k * dt) * decay, -most, most);
        // The rate limit holds for the step too.
        _yaw = target + Math.Clamp(next - e, -most * dt, most * dt) + e;
    }

    private void Place(float dt)
    {
        var target = Target!;
        var cam = CameraComponent;
        if (View == CameraView.Bonnet)
        {
            PulledIn = false;
            CuttingAway = false;
            LookingBack = false;
            if (cam != null) cam.Near = _baseNear;
            Transform.Position = target.Position + Vector3.Transform(BonnetOffset, target.Rotation);
            var ahead = target.Forward;
            Transform.LookAt(Transform.Position + new Vector3(ahead.X, ahead.Y * 0.5f, ahead.Z));
            return;
        }
        var (ds, hs) = ViewScale[(int)View];
        float distance = Distance * ds, height = Height * hs;
        // The view is kept clear to the car's middle, under a low canopy where the look point above its roof is not.
        var car = target.Position;
        var toCamera = CameraOffset(car, distance, height, _yaw + _dodgeYaw, _dodgeLift);
        float full = toCamera.Length();
        var dir = toCamera / full;
        float least = MathF.Min(MinDistance, full);

        // Scenery between the car and the camera pulls it in at once; it backs out again gently.
        float free = ClearReach(car, dir, full);
        if (dt > 0f) Dodge(car, distance, height, dt, _dodgeYaw == 0f && _dodgeLift == 0f ? free : -1f);
        PulledIn = free < full - 0.01f;
        _reach = free < _reach || dt <= 0f ? free : MathF.Min(free, _reach + (full - _reach) * (1f - MathF.Exp(-ReleaseSpeed * dt)));
        var position = car + dir * Math.Clamp(_reach, least, full);

        // Never below the ground under it (a hill behind a car facing downhill).
        var world = World;
        if (world.Raycast(position + new Vector3(0, 50f, 0), -Vector3.UnitY, 50f + GroundMargin, out var ground, Solid, TargetBody))
            position.Y = MathF.Max(position.Y, ground.Point.Y + GroundMargin);
        Transform.Position = position;
        Transform.LookAt(_look);
        CutAway(cam, car, position);
    }

    /// <summary>
    /// From the car to where the rig puts the camera YAW round it and LIFT metres higher: the rig lags the car, and
    /// the view from the car itself is what must be clear.
    /// </summary>
    private Vector3 CameraOffset(Vector3 car, float distance, float height, float yaw, float lift)
    {
        float cp = MathF.Cos(_pitch);
        var along = new Vector3(MathF.Sin(yaw) * cp, MathF.Sin(_pitch), MathF.Cos(yaw) * cp);
        var offset = _look - along * distance + new Vector3(0, height - LookHeight + lift, 0) - car;
        return offset.LengthSquared() < 1e-6f ? -along : offset;
    }

    /// <summary>
    /// Something nearer the car than its length behind it (a tree it backed into): the camera moves round it, to a
    /// side or lower or higher, to the first place with a view of the car from at least its length; back behind
    /// once the straight view is clear again. STRAIGHT is the straight view's clear reach when already known, else
    /// negative. It takes effect from the next frame.
    /// </summary>
    private void Dodge(Vector3 car, float distance, float height, float dt, float straight)
    {
        float Reach(float yaw, float lift, out float least, float known = -1f)
        {
            var v = CameraOffset(car, distance, height, _yaw + yaw, lift);
            float full = v.Length();
            least = MathF.Min(MinDistance, full);
            return known >= 0f ? known : ClearReach(car, v / full, full);
        }
        float targetYaw = 0f, targetLift = 0f;
        float free = Reach(0f, 0f, out float least, straight);
        if (free < least)
        {
            bool keep = (_dodgeTargetYaw != 0f || _dodgeTargetLift != 0f) && Reach(_dodgeTargetYaw, _dodgeTargetLift, out least) >= least;
            if (keep) (targetYaw, targetLift) = (_dodgeTargetYaw, _dodgeTargetLift);
            else
            {
                // The side it is already moving to first.
                float side = _dodgeYaw < 0f ? -1f : 1f;
                foreach (var (yaw, lift) in Dodges)
                {
                    if (Reach(yaw * side, lift, out least) < least) continue;
                    (targetYaw, targetLift) = (yaw * side, lift);
                    break;
                }
            }
        }
        _dodgeTargetYaw = targetYaw;
        _dodgeTargetLift = targetLift;
        float k = 1f - MathF.Exp(-DodgeSpeed * dt);
        _dodgeYaw += (targetYaw - _dodgeYaw) * k;
        _dodgeLift += (targetLift - _dodgeLift) * k;
        // Home again exactly, so the straight view's reach is the one the frame worked out.
        if (MathF.Abs(_dodgeYaw - targetYaw) < 1e-3f && MathF.Abs(_dodgeLift - targetLift) < 1e-3f) (_dodgeYaw, _dodgeLift) = (targetYaw, targetLift);
    }

    /// <summary>
    /// Whatever still stands between the placed camera and the car (it could come no nearer) is cut away by moving
    /// the near plane past it, short of the car itself.
    /// </summary>
    private void CutAway(Camera? cam, Vector3 car, Vector3 position)
    {
        CuttingAway = false;
        if (cam == null) return;
        var back = position - car;
        float length = back.Length();
        float near = _baseNear;
        if (length > 1e-3f)
        {
            var dir = back / length;
            float hit = FirstBlocker(car, dir, length);
            if (hit < length - 0.05f)
            {
                // Along the view, from the camera to the blocker's side nearest the car.
                float most = length - MinDistance * 0.5f - NearMarginToCar;
                near = MathF.Max(_baseNear, MathF.Min(length - hit + 0.1f, most));
                CuttingAway = near > _baseNear;
            }
        }
        cam.Near = near;
    }

    /// <summary>How far from FROM toward DIR the camera's room is free of scenery and canopies, up to LENGTH.</summary>
    private float ClearReach(Vector3 from, Vector3 dir, float length)
    {
        var side = Vector3.Cross(Vector3.UnitY, dir);
        side = side.LengthSquared() < 1e-6f ? Vector3.UnitX : Vector3.Normalize(side);
        var up = Vector3.Cross(dir, side);
        float reach = length;
        // A thick ray: the centre and four rays round it stand in for a sphere the camera's size.
        Span<Vector3> offsets = stackalloc Vector3[] { Vector3.Zero, side, -side, up, -up };
        foreach (var o in offsets)
            reach = MathF.Min(reach, FirstBlocker(from + o * CameraRadius, dir, length + CameraRadius) - CameraRadius);
        return MathF.Max(0f, reach);
    }

    /// <summary>Distance along the ray to the first solid collider or sight blocker, LENGTH when there is none.</summary>
    private float FirstBlocker(Vector3 from, Vector3 dir, float length)
    {
        float best = length;
        if (World.Raycast(from, dir, length, out var hit, Solid, TargetBody)) best = hit.Distance;
        var blockers = Engine.ComponentsOfType<SightBlockers>();
        for (int i = 0; i < blockers.Count; i++)
        {
            var b = blockers[i];
            if (b.IsActiveAndEnabled && b.Raycast(from, dir, best, out float d)) best = d;
        }
        return best;
    }

    /// <summary>A short decaying shake of the pivot under the rig, the same for the same shakes at the same times.</summary>
    private void ShakeStep(float dt)
    {
        var pivot = SceneObject.GetChild(0)?.Transform;
        if (pivot == null) return;
        if (_shake <= 0f)
        {
            if (_shakeTime != 0f)
            {
                _shakeTime = 0f;
                pivot.LocalPosition = Vector3.Zero;
                pivot.LocalRotation = Quaternion.Identity;
            }
            return;
        }
        _shakeTime += dt;
        float t = _shakeTime, a = _shake * _shake;
        float x = MathF.Sin(t * 31f) * 0.6f + MathF.Sin(t * 53f + 1.3f) * 0.4f;
        float y = MathF.Sin(t * 37f + 0.7f) * 0.6f + MathF.Sin(t * 61f + 2.1f) * 0.4f;
        float roll = MathF.Sin(t * 43f + 0.4f);
        pivot.LocalPosition = new Vector3(x, y, 0f) * (ShakeMetres * a);
        pivot.LocalRotation = Quaternion.CreateFromYawPitchRoll(0f, y * 0.5f * ShakeDegrees * a * MathF.PI / 180f, roll * ShakeDegrees * a * MathF.PI / 180f);
        _shake = MathF.Max(0f, _shake - dt / ShakeSeconds);
    }

    private static bool Solid(Collider c) => !c.IsTrigger;

    private PhysicsWorld World => _world ??= PhysicsWorld.Of(Engine);

    private Body? TargetBody => Target?.Owner.GetComponent<Body>();

    /// <summary>Speed lost in a hit, km/h, that shakes the view fully.</summary>
    public const float FullShakeKmh = 40f;

    // The followed car's hits shake the view: a tap on a post barely, a wall at speed fully. One delegate, made once.
    private Action<float>? _onImpact;

    private void OnImpact(float kmh) => Shake(kmh / FullShakeKmh);

    private VehicleController? Vehicle
    {
        get
        {
            if (Target != _vehicleOf)
            {
                _vehicleOf = Target;
                _onImpact ??= OnImpact;
                if (_vehicle != null) _vehicle.Impacted -= _onImpact;
                _vehicle = Target?.Owner.GetComponent<VehicleController>();
                if (_vehicle != null) _vehicle.Impacted += _onImpact;
            }
            return _vehicle;
        }
    }

    private Camera? CameraComponent
    {
        get
        {
            if (_camera == null || _camera.IsDestroyed)
            {
                _camera = Camera;
                if (_camera != null && _baseNear < 0f) _baseNear = _camera.Near;
            }
            return _camera;
        }
    }

    private Vector3 LookPoint() => Target!.Position + new Vector3(0, LookHeight, 0);

    private void UpdateLookingBack(float dt)
    {
        var vehicle = Vehicle;
        bool reversing = vehicle != null && vehicle.ForwardSpeedKmh < -ReverseLookSpeed && vehicle.Input.Throttle < 0f
            && (vehicle.Body == null || MathF.Abs(vehicle.Body.AngularVelocity.Y) < SpinDegreesPerSecond * MathF.PI / 180f);
        _reversing = reversing ? _reversing + dt : 0f;
        LookingBack = _reversing >= ReverseLookSeconds;
    }

    private float TargetYaw()
    {
        var f = Target!.Forward;
        if (LookingBack) f = -f;
        // Nose up or down a cliff the heading is unclear: keep the last one rather than flip.
        return f.X * f.X + f.Z * f.Z < 0.04f ? _yaw : MathF.Atan2(f.X, f.Z);
    }

    /// <summary>The slope the car stands on, along the way the camera looks; CURRENT while it is in the air or on its side.</summary>
    private float TargetPitch(float current)
    {
        var t = Target!;
        var vehicle = Vehicle;
        if (t.Up.Y < 0.5f || (vehicle != null && !vehicle.IsGrounded)) return current;
        var f = t.Forward;
        float pitch = MathF.Asin(Math.Clamp(f.Y, -1f, 1f));
        if (LookingBack) pitch = -pitch;
        float most = MaxPitchDegrees * MathF.PI / 180f;
        return Math.Clamp(pitch, -most, most);
    }
}
