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
/// by the chosen <see cref="View"/>) with a little lag and looks at it. Scenery between the car and the camera pulls
/// the camera in; it never goes below the ground behind the car; it turns round behind the car at a limited rate, so a
/// spin or a roll backwards does not swing it wildly, and it looks back while the driver reverses.
/// The actual camera sits at child 0 of child 0 of the rig.
/// </summary>
public sealed class FollowCamera : Component
{
    // Half-size of the camera's own room: the probe rays run this far apart, and it stops this short of a hit.
    private const float CameraRadius = 0.35f;
    // Closest the pulled-in camera comes to the look point.
    private const float MinDistance = 1.2f;
    // Least height over the ground under the camera.
    private const float GroundMargin = 0.6f;
    // Most the chase camera turns round the car, degrees per second.
    private const float MaxTurnDegrees = 150f;
    // Reversing at more than this (km/h) with reverse asked for turns the camera to look back.
    private const float ReverseLookSpeed = 3f;
    // How quickly a pulled-in camera backs out again, per second (it comes in at once).
    private const float ReleaseSpeed = 3f;

    private static readonly (float Distance, float Height)[] ViewScale = { (0.75f, 0.8f), (1f, 1f), (1.4f, 1.35f) };

    private bool _placed;
    private float _yaw;
    private float _reach = float.MaxValue;
    private Vector3 _look;
    private PhysicsWorld? _world;

    public Transform? Target { get; set; }

    /// <summary>Metres behind the target in the normal view.</summary>
    public float Distance { get; set; } = 7f;

    /// <summary>Metres above the target in the normal view.</summary>
    public float Height { get; set; } = 2.8f;

    /// <summary>How quickly the position catches up, per second (higher: less lag).</summary>
    public float FollowSpeed { get; set; } = 6f;

    /// <summary>How quickly the camera swings round behind a turning target, per second.</summary>
    public float TurnSpeed { get; set; } = 3.5f;

    /// <summary>Metres above the target's origin the camera looks at.</summary>
    public float LookHeight { get; set; } = 1.2f;

    /// <summary>Where the bonnet view sits in the target's own frame.</summary>
    public Vector3 BonnetOffset { get; set; } = new(0f, 1.3f, 0.6f);

    /// <summary>Which view the player chose.</summary>
    public CameraView View { get; set; } = CameraView.Normal;

    /// <summary>True while scenery has pulled the camera in from where it would sit.</summary>
    public bool PulledIn { get; private set; }

    /// <summary>True while the camera looks back at a reversing car.</summary>
    public bool LookingBack { get; private set; }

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

    /// <summary>Jumps straight to the place behind the target (after a teleport or a cut).</summary>
    public void Snap()
    {
        if (Target == null) return;
        _yaw = TargetYaw();
        _look = LookPoint();
        _reach = float.MaxValue;
        Place(0f);
        _placed = true;
    }

    protected override void OnEnable()
    {
        _placed = false;
        View = VehicleSettings.Of(Engine).CameraView;
    }

    protected override void LateUpdate()
    {
        if (Target == null) return;
        if (!_placed) { Snap(); return; }
        float dt = Time.DeltaTime;
        if (dt <= 0f) return;
        float diff = MathF.IEEERemainder(TargetYaw() - _yaw, MathF.PI * 2f);
        float turn = diff * (1f - MathF.Exp(-TurnSpeed * dt));
        float most = MaxTurnDegrees * MathF.PI / 180f * dt;
        _yaw += Math.Clamp(turn, -most, most);
        _look = Vector3.Lerp(_look, LookPoint(), 1f - MathF.Exp(-FollowSpeed * dt));
        Place(dt);
    }

    private void Place(float dt)
    {
        var target = Target!;
        if (View == CameraView.Bonnet)
        {
            PulledIn = false;
            LookingBack = false;
            Transform.Position = target.Position + Vector3.Transform(BonnetOffset, target.Rotation);
            var ahead = target.Forward;
            Transform.LookAt(Transform.Position + new Vector3(ahead.X, ahead.Y * 0.5f, ahead.Z));
            return;
        }
        var (ds, hs) = ViewScale[(int)View];
        float distance = Distance * ds, height = Height * hs;
        var back = new Vector3(MathF.Sin(_yaw), 0, MathF.Cos(_yaw));
        var desired = _look - back * distance + new Vector3(0, height - LookHeight, 0);
        var toCamera = desired - _look;
        float full = toCamera.Length();

        // Scenery between the car and the camera pulls it in at once; it backs out again gently.
        float free = ClearReach(_look, toCamera / full, full);
        PulledIn = free < full - 0.01f;
        _reach = free < _reach || dt <= 0f ? free : MathF.Min(free, _reach + (full - _reach) * (1f - MathF.Exp(-ReleaseSpeed * dt)));
        var position = _look + toCamera / full * MathF.Max(MinDistance, MathF.Min(_reach, full));

        // Never below the ground under it (a hill behind a car facing downhill).
        var world = World;
        if (world.Raycast(position + new Vector3(0, 50f, 0), -Vector3.UnitY, 50f + GroundMargin, out var ground, Solid, TargetBody))
            position.Y = MathF.Max(position.Y, ground.Point.Y + GroundMargin);
        Transform.Position = position;
        Transform.LookAt(_look);
    }

    /// <summary>How far from FROM toward DIR the camera's room is free of scenery, up to LENGTH.</summary>
    private float ClearReach(Vector3 from, Vector3 dir, float length)
    {
        var world = World;
        var side = Vector3.Cross(Vector3.UnitY, dir);
        side = side.LengthSquared() < 1e-6f ? Vector3.UnitX : Vector3.Normalize(side);
        var up = Vector3.Cross(dir, side);
        float reach = length;
        // A thick ray: the centre and four rays round it stand in for a sphere the camera's size.
        Span<Vector3> offsets = stackalloc Vector3[] { Vector3.Zero, side, -side, up, -up };
        foreach (var o in offsets)
        {
            if (world.Raycast(from + o * CameraRadius, dir, length + CameraRadius, out var hit, Solid, TargetBody))
                reach = MathF.Min(reach, hit.Distance - CameraRadius);
        }
        return MathF.Max(0f, reach);
    }

    private static bool Solid(Collider c) => !c.IsTrigger;

    private PhysicsWorld World => _world ??= PhysicsWorld.Of(Engine);

    private Body? TargetBody => Target?.Owner.GetComponent<Body>();

    private Vector3 LookPoint() => Target!.Position + new Vector3(0, LookHeight, 0);

    private float TargetYaw()
    {
        var t = Target!;
        var f = t.Forward;
        var vehicle = t.Owner.GetComponent<VehicleController>();
        LookingBack = vehicle != null && vehicle.ForwardSpeedKmh < -ReverseLookSpeed && vehicle.Input.Throttle < 0f;
        if (LookingBack) f = -f;
        // Nose up or down a cliff the heading is unclear: keep the last one rather than flip.
        return f.X * f.X + f.Z * f.Z < 0.04f ? _yaw : MathF.Atan2(f.X, f.Z);
    }
}
