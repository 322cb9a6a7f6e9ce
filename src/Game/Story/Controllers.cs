using System.Collections;
using Offroad.Game.Menu;
using Offroad.Platform.Core;
using Offroad.Platform.Navigation;
using Offroad.Platform.Physics;
using Offroad.Platform.Timing;
using Offroad.Platform.Vehicles;

namespace Offroad.Game.Story;

/// <summary>
/// On each player vehicle: level 7's tiger encounter. The meeting volume ("Sheru") plays the encounter and lets the
/// chasing tiger loose, the fail volume ("SheruOff") ends the run, and the escape volume ("thingsoff") completes the
/// level when it is entered with the gas button held. In other levels it does nothing.
/// </summary>
public sealed class Controllers : Component
{
    public SceneObject? Sheru, sheru1, Ins4;
    public List<SceneObject?> ThingsOffCube = new();
    public HoldButton? GassButton;

    private Body? _body;
    private Body Body => _body ??= GetComponent<Body>()!;

    protected override void OnTriggerEnter(SceneObject other)
    {
        // Every volume entered in the tiger chase's level gets its routine: the gas test at its end is made for each of them.
        if (GameManagerController.Instance?.Record?.Creature == LevelCreature.TigerChase) StartRoutine(Entered(other));
    }

    private IEnumerator Entered(SceneObject other)
    {
        var gm = GameManagerController.Instance;
        var controls = LevelController.Instance?.DrivingControls;
        var cut = CutSceneHandler.Instance;
        if (other.CompareTag("Sheru"))
        {
            gm?.GPmusic?.Pause();
            other.SetActive(false);
            Body.IsKinematic = true;
            controls?.SetActive(false);
            var meet = CarsController.At(cut?.MidCutScene, 7);
            meet?.SetActive(true);
            yield return Wait.Seconds(3.5f);
            meet?.SetActive(false);
            cut?.ParentInst2?.SetActive(true);
            yield return Wait.Seconds(6.5f);
            cut?.ParentInst2?.SetActive(false);
            foreach (var o in ThingsOffCube) o?.SetActive(true);
            sheru1?.SetActive(true);
            Sheru?.SetActive(false);
            var chase = CarsController.At(cut?.MidCutScene, 6);
            chase?.SetActive(true);
            gm?.tiger?.Play();
            yield return Wait.Seconds(3.5f);
            gm?.tiger?.Pause();
            chase?.SetActive(false);
            controls?.SetActive(true);
            Body.IsKinematic = false;
            GasCue.Show();
        }
        else if (other.CompareTag("SheruOff"))
        {
            Engine.Log.Info("Game Fail");
            Body.IsKinematic = true;
            controls?.SetActive(false);
            Ins4?.SetActive(true);
            yield return Wait.Seconds(4.5f);
            Ins4?.SetActive(false);
            gm?.FailBecause(FailReason.Tiger);
        }

        if (GassButton == null || !GassButton.IsHeld) yield break;
        Engine.Log.Info("checkkk");
        if (!other.CompareTag("thingsoff")) yield break;
        Engine.Log.Info("Complete with Pressing ");
        EndChase();
        controls?.SetActive(false);
        ThingsOnOff.Intance?.L7?.SetActive(false);
        gm?.OnlyBloodScreen?.SetActive(true);
        yield return Wait.Seconds(2f);
        Body.IsKinematic = true;
        gm?.OnlyBloodScreen?.SetActive(false);
        gm?.LevelComplete();
        yield return Wait.Seconds(1f);
        Body.IsKinematic = false;
        Body.IsKinematic = true;
    }

    // The escape leaves the tiger behind: it would otherwise reach the stopped vehicle behind the complete panel.
    private void EndChase()
    {
        if (sheru1 == null) return;
        if (sheru1.GetComponent<Sheru1>() is { } follow) follow.Enabled = false;
        if (sheru1.GetComponent<DistanceCalculate>() is { } attack) attack.Enabled = false;
        if (sheru1.GetComponent<NavAgent>() is { } agent) { agent.IsStopped = true; agent.ResetPath(); }
    }
}
