using System.Numerics;
using Offroad.Game.Menu;
using Offroad.Platform.Audio;
using Offroad.Platform.Core;
using Offroad.Platform.Physics;
using Offroad.Platform.Vehicles;

namespace Offroad.Game.Story;

/// <summary>
/// Shows the chosen story level's content, puts the vehicle on its start pose, starts the engine from the start
/// button, and holds the objects every story component switches: the driving controls, the vehicle camera, the
/// start button and the skip button.
/// </summary>
public sealed class LevelController : Component
{
    /// <summary>Set at creation, before the level flow's creation step needs it.</summary>
    public static LevelController? Instance { get => InstanceSlot.Value; set => InstanceSlot.Value = value; }
    private static readonly EngineLocal<LevelController?> InstanceSlot = new();

    /// <summary>Level N's content is entry N - 1.</summary>
    public List<SceneObject> levels = new();
    /// <summary>The on-screen driving controls.</summary>
    public SceneObject? DrivingControls;
    /// <summary>The follow camera rig.</summary>
    public SceneObject? VehicleCamera;
    public SceneObject? startButton;
    /// <summary>Level N's start pose is entry N - 1; entry 0 is not used (level 1 keeps the editor pose).</summary>
    public List<Transform> PlayerPos = new();
    public SceneObject? skipButton;
    public AudioSource? StartEngineClip;

    protected override void Awake()
    {
        Instance = this;
        Engine.Clock.TargetFrameRate = 0;
        if ((MainMenuController.Instance?.Mode ?? 0) != 1) Invoke(nameof(selectLevel), 0f);
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    public void selectLevel()
    {
        foreach (var l in levels) l.SetActive(false);
        int level = MainMenuController.levelNo;
        if (level >= 1 && level <= levels.Count) levels[level - 1].SetActive(true);
        var buggy = GameManagerController.Instance?.ActiveBuggy;
        if (level != 1 && PlayerPos.Count > 0 && level >= 1 && level <= PlayerPos.Count && buggy != null)
            Place(buggy, PlayerPos[level - 1].Position, PlayerPos[level - 1].Rotation);
    }

    public void StartEngine()
    {
        startButton?.SetActive(false);
        StartEngineClip?.Play();
        GameManagerController.Instance?.ActiveBuggy?.GetComponent<VehicleController>()?.StartEngine();
        DrivingControls?.SetActive(true);
    }

    // Until the player first gets the vehicle it stands still, as if parked: with the engine off nothing else
    // holds it on a slope through a long start sequence.
    private const float SettleSeconds = 0.6f;
    private float _settled;
    private bool _released;
    private Body? _held;

    protected override void FixedUpdate()
    {
        if (_released) return;
        bool handedOver = DrivingControls?.ActiveSelf == true || startButton?.ActiveSelf == true;
        var body = GameManagerController.Instance?.ActiveBuggy?.GetComponent<Body>();
        if (handedOver)
        {
            _released = true;
            if (_held != null) _held.IsKinematic = false;
            return;
        }
        if (body == null || !body.IsSimulated) return;
        _settled += Time.DeltaTime;
        if (_settled >= SettleSeconds && _held == null && !body.IsKinematic)
        {
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
            body.IsKinematic = true;
            _held = body;
        }
    }

    protected override void Update()
    {
        // The hand-over leaves the engine off; like the vehicle package, the first touch of the gas turns it over.
        if (DrivingControls?.ActiveInHierarchy != true || startButton?.ActiveInHierarchy == true) return;
        var v = GameManagerController.Instance?.ActiveBuggy?.GetComponent<VehicleController>();
        if (v == null || v.EngineRunning || !v.IsActiveAndEnabled) return;
        var controls = DrivingControls.GetComponent<Platform.Vehicles.DrivingControls>();
        if (controls != null && controls.Current.Throttle > 0f)
        {
            StartEngineClip?.Play();
            v.StartEngine();
        }
    }

    /// <summary>Moves OBJ (a vehicle with its body, or any object) to a pose, at rest.</summary>
    public static void Place(SceneObject obj, Vector3 position, Quaternion rotation)
    {
        var body = obj.GetComponent<Body>();
        if (body != null && body.IsSimulated)
        {
            body.Teleport(position, rotation);
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
        }
        obj.Transform.Position = position;
        obj.Transform.Rotation = rotation;
    }
}
