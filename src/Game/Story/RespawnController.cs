using System.Collections;
using Offroad.Platform.Core;
using Offroad.Platform.Physics;
using Offroad.Platform.Timing;

namespace Offroad.Game.Story;

/// <summary>
/// On each player vehicle: remembers the pose of the last "Respawn" volume passed in its marker <c>P</c>, shows the
/// respawn button at the first one, and puts the vehicle back at the marker when the button is pressed.
/// </summary>
public sealed class RespawnController : Component
{
    public static RespawnController? Intance;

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

    /// <summary>Moves the vehicle to the marker's pose; its velocity is left as it was.</summary>
    public void RespawnButton()
    {
        if (P == null) return;
        var body = GetComponent<Body>();
        if (body != null && body.IsSimulated) body.Teleport(P.Transform.Position, P.Transform.Rotation);
        else
        {
            Transform.Position = P.Transform.Position;
            Transform.Rotation = P.Transform.Rotation;
        }
    }
}
