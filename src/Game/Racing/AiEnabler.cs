using System.Numerics;
using Offroad.Platform.Physics;
using Offroad.Platform.Vehicles;
using Offroad.Platform.Core;

namespace Offroad.Game.Racing;

/// <summary>
/// On every opponent: rammed by the player while racing, it wrecks in slow motion, vanishes for 2 s and comes back
/// two metres higher where it was, still heading for the same waypoint.
/// </summary>
public sealed class AiEnabler : Component
{
    /// <summary>The wreck spawned where the opponent crashed.</summary>
    public Template? wreck;
    public Body? rigid;
    /// <summary>Shown when the opponent reappears.</summary>
    public SceneObject? spawnCamera;
    public VehicleController? vehicleController;

    /// <summary>Time scale of the crash's slow motion.</summary>
    public const float SlowMotion = 0.3f;
    /// <summary>Seconds of game time before the opponent reappears.</summary>
    public const float RespawnDelay = 2f;

    protected override void Start() => rigid = GetComponent<Body>();

    protected override void OnCollisionEnter(Collision collision)
    {
        rigid ??= GetComponent<Body>();
        if (!collision.Other.CompareTag("Player") || rigid == null || rigid.Drag > 1f) return;
        // Past the line it is a finished car coasting to its stop, as good as stopped.
        if (!SceneObject.CompareTag("AiCar")) return;
        vehicleController = GetComponent<VehicleController>();
        // Still waiting on the grid: a nudge there is not a crash.
        if (vehicleController != null && !vehicleController.Controllable) return;
        if (vehicleController?.Body != null) vehicleController.Body.Drag = 5f;
        SceneObject.SetActive(false);
        if (wreck != null) Engine.Spawn(wreck, Transform.Position, Transform.Rotation);
        Time.TimeScale = SlowMotion;
        GameManager.Instance?.SlomoEffect();
        Invoke(nameof(RespawnAI), RespawnDelay);
    }

    public void RespawnAI()
    {
        var ai = GetComponent<AiDriver>();
        Engine.Log.Info("Currrent Way Point is " + (ai?.CurrentWaypoint ?? 0).ToString(System.Globalization.CultureInfo.InvariantCulture));
        rigid ??= GetComponent<Body>();
        if (rigid != null) rigid.Drag = 0.01f;
        SceneObject.SetActive(true);
        var up = Transform.Position + new Vector3(0, 2f, 0);
        if (rigid != null && rigid.IsSimulated) rigid.Teleport(up, Transform.Rotation);
        else Transform.Position = up;
        spawnCamera?.SetActive(true);
    }
}
