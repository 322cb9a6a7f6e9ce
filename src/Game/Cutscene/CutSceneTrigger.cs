using Offroad.Game.Racing;
using Offroad.Platform.Vehicles;
using Offroad.Platform.Core;

namespace Offroad.Game.Cutscene;

/// <summary>
/// In a race's start cutscene: stops the staged cars as they arrive, wrecks one that hits the hurdle, and hands
/// over to the race once two cars have arrived or after the crash.
/// </summary>
public sealed class CutSceneTrigger : Component
{
    /// <summary>Staged cars that have arrived.</summary>
    public int count;
    /// <summary>The wrecked car put where a car hit the hurdle.</summary>
    public Template? car;
    public Transform? OrignalPos;

    /// <summary>Seconds of game time from the second arrival, and from the crash, to the hand-over.</summary>
    public const float ArrivalDelay = 2f, CrashDelay = 3f;

    protected override void OnTriggerEnter(SceneObject b)
    {
        if (b.CompareTag("dummycar"))
        {
            b.Tag = "Untagged";
            count++;
            var v = b.GetComponent<VehicleController>();
            if (v != null)
            {
                v.Controllable = false;
                if (v.Body != null) v.Body.Drag = 5f;
            }
            if (count == 2) Invoke(nameof(skipNow), ArrivalDelay);
        }
        else if (b.CompareTag("Stop"))
        {
            Engine.Log.Info("AAA");
            var v = b.GetComponent<VehicleController>();
            if (v != null)
            {
                v.Controllable = false;
                v.KillEngine();
                if (v.Body != null) v.Body.Drag = 7f;
            }
        }
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        var other = collision.Other;
        if (!other.CompareTag("Hurdle")) return;
        other.Tag = "Untagged";
        other.SetActive(false);
        if (car != null) Engine.Spawn(car, other.Transform.Position, other.Transform.Rotation);
        Time.TimeScale = 0.5f;
        Invoke(nameof(skipNow), CrashDelay);
    }

    /// <summary>Hands over to the race, unless the cutscene has already ended (a skip, or an earlier hand-over).</summary>
    public void skipNow()
    {
        var gm = GameManager.Instance;
        if (gm == null || gm.cutSceneOver) return;
        Time.TimeScale = 1f;
        gm.skipCutScene();
    }
}
