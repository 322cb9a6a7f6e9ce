using System.Numerics;
using Offroad.Platform.Core;
using Offroad.Platform.Rendering;

namespace Offroad.Platform.Vehicles;

/// <summary>
/// The vehicle camera rig: follows its target from behind at <see cref="Distance"/> and <see cref="Height"/>
/// with a little lag and looks at it. The actual camera sits at child 0 of child 0 of the rig.
/// </summary>
public sealed class FollowCamera : Component
{
    private bool _placed;
    private float _yaw;

    public Transform? Target { get; set; }

    /// <summary>Metres behind the target.</summary>
    public float Distance { get; set; } = 7f;

    /// <summary>Metres above the target.</summary>
    public float Height { get; set; } = 2.8f;

    /// <summary>How quickly the position catches up, per second (higher: less lag).</summary>
    public float FollowSpeed { get; set; } = 6f;

    /// <summary>How quickly the camera swings round behind a turning target, per second.</summary>
    public float TurnSpeed { get; set; } = 3.5f;

    /// <summary>Metres above the target's origin the camera looks at.</summary>
    public float LookHeight { get; set; } = 1.2f;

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

    /// <summary>Jumps straight to the place behind the target (after a teleport or a cut).</summary>
    public void Snap()
    {
        if (Target == null) return;
        _yaw = TargetYaw();
        Transform.Position = Desired(_yaw);
        Transform.LookAt(Target.Position + new Vector3(0, LookHeight, 0));
        _placed = true;
    }

    protected override void OnEnable() => _placed = false;

    protected override void LateUpdate()
    {
        if (Target == null) return;
        if (!_placed) { Snap(); return; }
        float dt = Time.DeltaTime;
        if (dt <= 0f) return;
        float targetYaw = TargetYaw();
        float diff = MathF.IEEERemainder(targetYaw - _yaw, MathF.PI * 2f);
        _yaw += diff * (1f - MathF.Exp(-TurnSpeed * dt));
        float k = 1f - MathF.Exp(-FollowSpeed * dt);
        Transform.Position = Vector3.Lerp(Transform.Position, Desired(_yaw), k);
        Transform.LookAt(Target.Position + new Vector3(0, LookHeight, 0));
    }

    private float TargetYaw()
    {
        var f = Target!.Forward;
        return f.X * f.X + f.Z * f.Z < 1e-6f ? _yaw : MathF.Atan2(f.X, f.Z);
    }

    private Vector3 Desired(float yaw) =>
        Target!.Position - new Vector3(MathF.Sin(yaw), 0, MathF.Cos(yaw)) * Distance + new Vector3(0, Height, 0);
}
