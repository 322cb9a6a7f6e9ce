using System.Collections;
using System.Numerics;
using Offroad.Platform.Core;
using Offroad.Platform.Physics;
using Offroad.Platform.Timing;
using Offroad.Platform.Vehicles;

namespace Offroad.Game.Story;

/// <summary>
/// On each player vehicle: remembers the pose of the last "Respawn" volume passed in its marker <c>P</c>, shows the
/// respawn button at the first one, and puts the vehicle back at the marker when the button is pressed.
/// </summary>
public sealed class RespawnController : Component
{
    public static RespawnController? Intance { get => IntanceSlot.Value; set => IntanceSlot.Value = value; }
    private static readonly EngineLocal<RespawnController?> IntanceSlot = new();

    public SceneObject? P;
    public SceneObject? REspawnButton;
    public bool Enb = true;

    protected override void Start()
    {
        Intance = this;
        var gm = GameManagerController.Instance;
        if (gm != null) gm.RespawnTarget = () => Intance?.RespawnButton();
    }

    protected override void OnDestroy()
    {
        if (Intance == this) Intance = null;
    }

    protected override void OnTriggerEnter(SceneObject other)
    {
        if (other.CompareTag("Respawn")) StartRoutine(Passed(other));
    }

    private IEnumerator Passed(SceneObject volume)
    {
        if (Enb)
        {
            REspawnButton?.SetActive(true);
            Enb = false;
        }
        yield return Wait.Seconds(0.01f);
        if (P == null) yield break;
        P.Transform.Position = volume.Transform.Position;
        P.Transform.Rotation = volume.Transform.Rotation;
    }

    /// <summary>
    /// Moves the vehicle to the marker's pose, upright and at rest: a vehicle put back with the speed it had (31 km/h
    /// at the start) shot off the way it was going, or rolled over again.
    /// </summary>
    public void RespawnButton()
    {
        if (P == null) return;
        var pose = Upright(P.Transform.Rotation);
        var body = GetComponent<Body>();
        if (body != null && body.IsSimulated) body.Teleport(P.Transform.Position, pose);
        else
        {
            Transform.Position = P.Transform.Position;
            Transform.Rotation = pose;
        }
        var vehicle = GetComponent<VehicleController>();
        if (vehicle != null) vehicle.Halt();
        else if (body != null)
        {
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
        }
    }

    /// <summary>ROTATION's heading alone: no pitch or roll.</summary>
    public static Quaternion Upright(Quaternion rotation)
    {
        var f = Vector3.Transform(Vector3.UnitZ, rotation);
        var flat = new Vector3(f.X, 0f, f.Z);
        return flat.LengthSquared() < 1e-8f ? Quaternion.Identity : Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(flat.X, flat.Z));
    }
}
