using System.Collections;
using Offroad.Game.Content.Vehicles;
using Offroad.Game.Flow;
using Offroad.Game.Menu;
using Offroad.Platform.Core;
using Offroad.Platform.Physics;
using Offroad.Platform.Rendering;
using Offroad.Platform.Timing;
using Offroad.Platform.Ui;

namespace Offroad.Game.Story;

/// <summary>
/// On each player vehicle of the story scene: turns the tagged volumes and obstacles the vehicle meets into story
/// events (mud and its drag, checkpoints, the finish with the level's end, mid cutscenes, notices, pick-ups,
/// obstacles) and reacts to the gas button while the vehicle is in mud.
/// </summary>
public sealed class CarsController : Component
{
    /// <summary>The vehicle in play: the last whose first frame ran.</summary>
    public static CarsController? Instance { get => InstanceSlot.Value; set => InstanceSlot.Value = value; }
    private static readonly EngineLocal<CarsController?> InstanceSlot = new();

    /// <summary>1 while a vehicle is in a mud zone, 0 after it leaves one; shared, and kept through scene loads.</summary>
    public static int counter { get => CounterSlot.Value; set => CounterSlot.Value = value; }
    private static readonly EngineLocal<int> CounterSlot = new();

    /// <summary>
    /// 1 and 3 are on from the finish until LevelComplete has been called; 4 belongs to level 4's
    /// ending alone.
    /// </summary>
    public SceneObject? Particles1, Particles3, Particles4;
    /// <summary>
    /// Both are used only by level 6's ending, which hides musicain and shows the brushes.
    /// </summary>
    public SceneObject? CarwashBrushes, musicain;
    /// <summary>
    /// Indexed by the numbers in CheckpointObjects, so reordering this list changes what each level
    /// shows.
    /// </summary>
    public List<SceneObject?> CPobjects = new();
    public List<SceneObject?> p4 = new();
    /// <summary>
    /// Only element 0 is switched here, on in mud and off on leaving it.
    /// </summary>
    public List<SceneObject?> MudParticles = new();
    public List<SceneObject?> tyres = new();
    public ParticleEmitter? Mud, Mud1, Mud2, Mud3;
    /// <summary>
    /// Elements 0 and 1 are the splashes the gas button toggles; the parent of element 1 is the
    /// overlay that the mud zones switch.
    /// </summary>
    public List<SceneObject?> mudonscreen = new();
    public SceneObject? X4button;
    public SceneObject? FinishParticles;

    private Body? _body;

    /// <summary>The record of the level being played (the level flow holds the story's records).</summary>
    private static LevelRecord? Record => Gm?.Record;
    private static GameManagerController? Gm => GameManagerController.Instance;
    private static LevelController? Lc => LevelController.Instance;
    private static CutSceneHandler? Cut => CutSceneHandler.Instance;

    /// <summary>
    /// Looked up on first use and then kept. The vehicle needs a Body on this same object, because
    /// callers use the result without a null check.
    /// </summary>
    private Body Body => _body ??= GetComponent<Body>()!;

    protected override void Start() => Instance = this;

    protected override void OnDestroy()
    {
        // Clears the reference only if it is still this vehicle's, so destroying an older vehicle
        // does not unset one that started later.
        if (Instance == this) Instance = null;
    }

    // ---------------------------------------------------------------- mud zones

    protected override void OnTriggerStay(SceneObject other)
    {
        if (other.CompareTag("MUD"))
        {
            counter = 1;
            ShowMudOverlay(true);
            At(MudParticles, 0)?.SetActive(true);
            X4button?.SetActive(true);
            LogOnce(other, "workingTrigger");
        }
        else if (other.CompareTag("4x"))
        {
            counter = 1;
            LogOnce(other, "workingTrigger4X");
            ShowMudOverlay(true);
            At(MudParticles, 0)?.SetActive(true);
            Body.Drag = 2.1f;
            X4button?.SetActive(true);
        }
    }

    // The mud volumes whose line is in the log: one line as the vehicle enters, not one every physics step it stays.
    private readonly HashSet<SceneObject> _logged = new();

    private void LogOnce(SceneObject volume, string line)
    {
        if (_logged.Add(volume)) Engine.Log.Info(line);
    }

    protected override void OnTriggerExit(SceneObject other)
    {
        bool mud = other.CompareTag("MUD");
        if (!mud && !other.CompareTag("4x")) return;
        counter = 0;
        _logged.Remove(other);
        Engine.Log.Info(mud ? "workingExit" : "workingExit4X");
        Body.Drag = 0.01f;
        X4button?.SetActive(false);
        At(MudParticles, 0)?.SetActive(false);
        MudStop();
        ShowMudOverlay(false);
    }

    /// <summary>The mud overlay is the parent of the second splash on the screen.</summary>
    private void ShowMudOverlay(bool on) => At(mudonscreen, 1)?.Parent?.SetActive(on);

    public void Mudstart()
    {
        Mud?.Play(); Mud1?.Play(); Mud2?.Play(); Mud3?.Play();
    }

    public void MudStop()
    {
        Mud?.Stop(); Mud1?.Stop(); Mud2?.Stop(); Mud3?.Stop();
    }

    /// <summary>The gas button went down: in mud the wheels stop spraying and the screen clears.</summary>
    public void gasspressed()
    {
        // Everything below goes through Instance, so a button wired to any vehicle's component
        // still affects the vehicle in play.
        if (counter != 1 || Instance == null) return;
        Instance.MudStop();
        At(Instance.mudonscreen, 0)?.SetActive(false);
        At(Instance.mudonscreen, 1)?.SetActive(false);
    }

    /// <summary>The gas button came up: in mud the wheels spray and mud splashes the screen.</summary>
    public void gassrelese()
    {
        if (counter != 1 || Instance == null) return;
        Instance.Mudstart();
        At(Instance.mudonscreen, 0)?.SetActive(true);
        At(Instance.mudonscreen, 1)?.SetActive(true);
    }

    // ---------------------------------------------------------------- obstacles

    protected override void OnCollisionEnter(Collision collision)
    {
        var other = collision.Other;
        if (other.CompareTag("Obstacle")) StartRoutine(Obstacle(other));
        else if (other.CompareTag("ObstaGle"))
        {
            bool gathering = Record?.Creature == LevelCreature.TigerGathering;
            if (gathering) Gm?.tiger?.Play();
            other.Tag = "Untagged";
            Body.IsKinematic = true;
            // The tigers' gathering and the wild places' tigers wear this tag; anything else solid is an obstacle.
            Gm?.FailBecause(gathering || other.Name.StartsWith("Tiger", StringComparison.Ordinal) ? FailReason.Tiger : FailReason.Obstacle);
        }
    }

    private IEnumerator Obstacle(SceneObject obstacle)
    {
        obstacle.Tag = "Untagged";
        Paint(obstacle, new Rgba(1, 0, 0, 1));
        yield return Wait.Seconds(1f);
        Paint(obstacle, new Rgba(1, 1, 1, 1));
        yield return Wait.Seconds(1f);
        Paint(obstacle, new Rgba(0, 0, 1, 1));
        Body.IsKinematic = true;
        Gm?.FailBecause(FailReason.Obstacle);
    }

    private static void Paint(SceneObject obj, Rgba colour)
    {
        // Takes the renderer on the object itself, else one from its children, inactive ones
        // included; with neither, nothing is painted.
        var r = obj.GetComponent<MeshRenderer>() ?? obj.GetComponentInChildren<MeshRenderer>(includeInactive: true);
        if (r != null) r.Material.Color = colour;
    }

    // ---------------------------------------------------------------- volumes entered

    // The mid cutscenes now holding the vehicle, so that a skip can end them.
    private readonly List<Routine> _midCuts = new();

    protected override void OnTriggerEnter(SceneObject other)
    {
        bool mid = other.CompareTag("MidCam") || other.CompareTag("MidCam2");
        var routine = StartRoutine(Entered(other));
        if (!mid) return;
        _midCuts.RemoveAll(r => !r.IsRunning);
        if (routine.IsRunning) _midCuts.Add(routine);
    }

    /// <summary>
    /// A skip during a mid cutscene: the vehicle's own wait ends now instead of 7 or 8 s later, giving back the camera
    /// and the body and stopping the cutscene music (the skip starts the gameplay music itself).
    /// </summary>
    public void EndMidCutscene()
    {
        bool held = false;
        foreach (var r in _midCuts)
            if (r.IsRunning) { StopRoutine(r); held = true; }
        _midCuts.Clear();
        if (!held) return;
        Lc?.VehicleCamera?.SetActive(true);
        Gm?.cutScenemusic?.Pause();
        Body.IsKinematic = false;
    }

    private IEnumerator Entered(SceneObject other)
    {
        switch (other.Tag)
        {
            case "thingsoff":
                if (Record?.PlaceOffAtThingsoff is { } place) ThingsOnOff.Intance?.Place(place)?.SetActive(false);
                break;
            case "Missile":
                if (Cut != null) Cut.StartRoutine(Cut.MidLoadScene());
                break;
            case "MUD2":
                Body.Drag = 5.1f;
                other.SetActive(false);
                yield return Wait.Seconds(1f);
                other.SetActive(true);
                break;
            case "Tyers":
                for (int i = 0; i < 4; i++) At(tyres, i)?.SetActive(true);
                break;
            case "CP":
                yield return Checkpoint(other);
                break;
            case "Obstagle":
                // The sinkhole takes the vehicle.
                Body.IsKinematic = true;
                Gm?.FailBecause(FailReason.Wrecked);
                break;
            case "Finish":
                yield return Finish(other);
                break;
            case "MidCam":
                yield return MidCam(other);
                break;
            case "MidCam2":
                yield return MidCam2(other);
                break;
        }
    }

    /// <summary>The object below the vehicle camera, three first children down: the checkpoint marker.</summary>
    public static SceneObject? CheckpointMarker(SceneObject? camera) => camera?.GetChild(0)?.GetChild(0)?.GetChild(0);

    private IEnumerator Checkpoint(SceneObject cp)
    {
        cp.Tag = "Untagged";
        cp.SetActive(false);
        var marker = CheckpointMarker(Lc?.VehicleCamera);
        marker?.SetActive(true);
        // Already on after the first checkpoint: its tick flashes again.
        marker?.GetComponent<Guidance.ConfirmFlash>()?.Flash();
        var shown = Record?.CheckpointObjects;
        if (shown is not { Count: > 0 }) yield break;
        var chime = Gm?.checkPmusic;
        chime?.Play();
        foreach (int i in shown) At(CPobjects, i)?.SetActive(true);
        yield return Wait.Seconds(3f);
        foreach (int i in shown) At(CPobjects, i)?.SetActive(false);
        chime?.Pause();
        cp.Tag = "CP";
    }

    private IEnumerator Finish(SceneObject volume)
    {
        var gm = Gm;
        Engine.Clock.TimeScale = 1f;
        Particles1?.SetActive(true);
        Particles3?.SetActive(true);
        Engine.Prefs.SetInt(PrefKeys.Coins, Engine.Prefs.GetInt(PrefKeys.Coins) + 1000);
        if (gm != null) gm.finishBonus = 1000;
        gm?.finish?.Play();
        gm?.GPmusic?.Pause();
        volume.SetActive(false);
        Body.IsKinematic = true;
        Body.IsKinematic = false;
        yield return Wait.Seconds(0.3f);
        Body.IsKinematic = true;
        Lc?.VehicleCamera?.SetActive(false);
        Lc?.DrivingControls?.SetActive(false);
        yield return LevelEnd(Record);
        gm?.LevelComplete();
        Particles1?.SetActive(false);
        Particles3?.SetActive(false);
    }

    /// <summary>The level's ending from its record: its end shots, panels and sounds, and the objects of its finish.</summary>
    private IEnumerator LevelEnd(LevelRecord? level)
    {
        var steps = level?.Ending ?? Array.Empty<CutStep>();
        foreach (var wait in CutSteps.Run(steps, s => ApplyOwn(s) || CutSteps.Apply(s, Cut))) yield return wait;
    }

    // The steps on the things this vehicle holds; false for the rest.
    private bool ApplyOwn(in CutStep step)
    {
        if (step.Op == CutOp.Wash)
        {
            // The brushes take the level's mud off while the shot of the wash runs.
            GetComponent<VehicleLook>()?.Wash(step.Seconds);
            return true;
        }
        if (step.Op is not (CutOp.On or CutOp.Off)) return false;
        bool on = step.Op == CutOp.On;
        switch (step.Thing)
        {
            case CutThing.Particles4: Particles4?.SetActive(on); return true;
            case CutThing.FinishParticles: FinishParticles?.SetActive(on); return true;
            case CutThing.Musician: musicain?.SetActive(on); return true;
            case CutThing.CarwashBrushes: CarwashBrushes?.SetActive(on); return true;
            case CutThing.MudOnScreen: At(mudonscreen, step.Index)?.SetActive(on); return true;
            case CutThing.Onlookers:
                for (int i = 0; i < 4; i++) At(p4, i)?.SetActive(on);
                return true;
            default: return false;
        }
    }

    /// <summary>
    /// Holds the vehicle still and hides its camera for 7 s while the cut scene runs on its
    /// handler. The wait is a fixed time and not tied to that routine's end, so a change in the cut
    /// scene's length needs a matching change here.
    /// </summary>
    private IEnumerator MidCam(SceneObject volume)
    {
        var gm = Gm;
        volume.SetActive(false);
        Body.IsKinematic = true;
        Lc?.VehicleCamera?.SetActive(false);
        gm?.GPmusic?.Pause();
        gm?.cutScenemusic?.Play();
        if (Cut != null) Cut.StartRoutine(Cut.MidLoadScene2());
        yield return Wait.Seconds(7f);
        Lc?.VehicleCamera?.SetActive(true);
        gm?.GPmusic?.Play();
        gm?.cutScenemusic?.Pause();
        Body.IsKinematic = false;
    }

    /// <summary>
    /// Starts the same MidLoadScene2 as MidCam but gives control back after 8 s instead of 7.
    /// </summary>
    private IEnumerator MidCam2(SceneObject volume)
    {
        var gm = Gm;
        Lc?.VehicleCamera?.SetActive(false);
        gm?.GPmusic?.Pause();
        gm?.cutScenemusic?.Play();
        Body.IsKinematic = true;
        volume.SetActive(false);
        if (Cut != null) Cut.StartRoutine(Cut.MidLoadScene2());
        yield return Wait.Seconds(8f);
        gm?.GPmusic?.Play();
        gm?.cutScenemusic?.Pause();
        Lc?.VehicleCamera?.SetActive(true);
        Body.IsKinematic = false;
    }

    /// <summary>
    /// Returns null for a missing list or an index outside it, which lets callers use fixed indices
    /// with ?. on lists that are shorter or empty. Controllers uses it too.
    /// </summary>
    internal static SceneObject? At(IReadOnlyList<SceneObject?>? list, int i) =>
        list != null && i >= 0 && i < list.Count ? list[i] : null;
}
