using System.Numerics;
using Offroad.Game.Content;
using Offroad.Platform.Core;
using Offroad.Platform.Rendering;
using Offroad.Platform.Ui;
using Offroad.Platform.Vehicles;

namespace Offroad.Game.Story;

/// <summary>
/// The story scene's driving kit (made with the first level built): equips every player vehicle with its event handlers (<see cref="CarsController"/>,
/// <see cref="Controllers"/>, <see cref="RespawnController"/>) and their effects, holds the shared objects they show
/// (the checkpoint notices, the mud on the screen, the respawn button and marker, the checkpoint marker under the
/// vehicle camera), hands the shown level's own objects to them, and lets the autopilot drive the level's route
/// when it is switched on.
/// </summary>
public sealed class StoryDrive : Component
{
    public static StoryDrive? Current { get => CurrentSlot.Value; set => CurrentSlot.Value = value; }
    private static readonly EngineLocal<StoryDrive?> CurrentSlot = new();

    public List<SceneObject?> CPobjects = new();
    public List<SceneObject?> mudonscreen = new();
    public SceneObject? REspawnButton, P;
    /// <summary>The road loop the autopilot drives in free mode, where no level gives a route.</summary>
    public List<Vector3> FreeRoute = new();
    public LevelRoute? Route;

    private readonly List<(CarsController Cars, Controllers Tiger, RespawnController Respawn)> _equipped = new();
    private HoldButton? _gas;
    private Autopilot? _pilot;
    private LevelRoute? _pilotRoute;

    /// <summary>
    /// What each checkpoint notice says; the level picks its own by index and shows them at every one of its
    /// checkpoints, so a line holds true at the first as at the last.
    /// </summary>
    public static readonly string[] CheckpointTexts =
    {
        "Checkpoint! Nicely done", "Checkpoint! The pump is not far", "Checkpoint! Steady with those fuel cans",
        "Checkpoint! The party is near", "Can you hear the music?", "Checkpoint! Away from the fire",
        "Checkpoint! On to the car wash", "Great driving!", "Hurry, the tank is nearly dry!", "Checkpoint!",
        "Keep going, don't look back!", "Keep clear of the trees", "4x4 helps in the mud", "Keep following the orange beams",
        "Follow the beams to the lake",
    };


    /// <summary>The driving screen's respawn button, or one of our own where the screen has none.</summary>
    private SceneObject RespawnButtonOf(SceneObject? controls)
    {
        var theirs = controls?.FindDescendant("REspawnButton");
        if (theirs != null) return theirs;
        var canvas = SceneObject.FindChild("StoryDriveCanvas")!;
        var own = UiKit.Button(canvas, "REspawnButton", "RESPAWN", Offroad.Game.Menu.HudLayout.PlaceOf(Offroad.Game.Menu.HudLayout.Respawn),
            () => GameManagerController.Instance?.RespawnBtn(), primary: false, textSize: 24f);
        own.SceneObject.SetActive(false);
        return own.SceneObject;
    }

    protected override void Awake() => Current = this;

    protected override void OnDestroy()
    {
        if (Current == this) Current = null;
    }

    protected override void Start()
    {
        var gm = Engine.FindComponent<GameManagerController>(includeInactive: true);
        var lc = LevelController.Instance ?? Engine.FindComponent<LevelController>(includeInactive: true);
        _gas = lc?.DrivingControls?.GetComponent<DrivingControls>()?.GasButton;
        if (_gas != null)
        {
            // The gas pedal's press and release reach the vehicle in play.
            _gas.Pressed += () => CarsController.Instance?.gasspressed();
            _gas.Released += () => CarsController.Instance?.gassrelese();
        }
        MakeCheckpointMarker(lc?.VehicleCamera);
        REspawnButton = RespawnButtonOf(lc?.DrivingControls);
        if (gm != null)
            foreach (var buggy in gm.Buggies) Equip(buggy, gm);
        if (Route == null)
            foreach (var r in Engine.FindComponents<LevelRoute>()) { UseLevel(r); break; }
    }

    /// <summary>
    /// The checkpoint marker is reached from the vehicle camera by taking the first child three times: the chain
    /// is made where the camera has none. Its last link is a green tick low in the view that flashes and fades at
    /// each checkpoint: a confirmation, never a light that hangs in the view like a goal.
    /// </summary>
    private void MakeCheckpointMarker(SceneObject? camera)
    {
        if (camera == null) return;
        var o = camera;
        for (int depth = 0; depth < 3; depth++)
        {
            if (o.ChildCount == 0)
            {
                var link = Engine.CreateObject(depth < 2 ? $"MarkerRig{depth}" : "CheckpointMarker", o, active: depth < 2);
                if (depth == 2)
                {
                    link.Transform.LocalPosition = new Vector3(0, -0.55f, 1.6f);
                    Guidance.ConfirmFlash.AddTo(link, 0.22f);
                }
            }
            o = o.GetChild(0)!;
        }
    }

    private void Equip(SceneObject buggy, GameManagerController gm)
    {
        if (buggy.GetComponent<CarsController>() != null) return;
        if (buggy.Tag == "Untagged") buggy.Tag = "Player";
        var v = buggy.GetComponent<VehicleController>();
        var cars = buggy.AddComponent<CarsController>();
        cars.CPobjects = CPobjects;
        cars.mudonscreen = mudonscreen;
        cars.X4button = gm.X4button;
        float drop = v == null ? 0.6f : v.RestSpringLength + v.Stats.WheelRadius;
        // The wheel layout from the stats: a vehicle that has not been switched on yet has no wheels built.
        var st = v?.Stats ?? Content.Vehicles.VehicleCatalogue.Buggy.Driving;
        float x = st.Track * 0.5f, z = st.WheelBase * 0.5f;
        var mounts = new[] { new Vector3(-x, 0, z), new Vector3(x, 0, z), new Vector3(-x, 0, -z), new Vector3(x, 0, -z) };
        var wheelMud = new List<ParticleEmitter>();
        for (int i = 0; i < mounts.Length; i++)
        {
            var o = Engine.CreateObject($"WheelMud{i}", buggy);
            o.Transform.LocalPosition = mounts[i] - new Vector3(0, drop - 0.2f, 0.3f);
            var e = ParticleEmitter.AddTo(o, ParticlePreset.Mud);
            e.PlayOnEnable = false;
            e.Stop(clear: true);
            wheelMud.Add(e);
        }
        cars.Mud = wheelMud.ElementAtOrDefault(0);
        cars.Mud1 = wheelMud.ElementAtOrDefault(1);
        cars.Mud2 = wheelMud.ElementAtOrDefault(2);
        cars.Mud3 = wheelMud.ElementAtOrDefault(3);
        var spray = Engine.CreateObject("MudParticles[0]", buggy, active: false);
        spray.Transform.LocalPosition = new Vector3(0, -drop + 0.3f, -(v?.Stats.ChassisSize.Z ?? 3f) * 0.5f);
        var se = ParticleEmitter.AddTo(spray, ParticlePreset.Mud);
        se.Direction = new Vector3(0, 0.6f, -1f);
        se.Rate = 40f;
        cars.MudParticles.Add(spray);
        cars.Particles1 = Effect(buggy, "Particles1", ParticlePreset.Confetti, new Vector3(-1f, 2.5f, 0), 60f);
        cars.Particles3 = Effect(buggy, "Particles3", ParticlePreset.Confetti, new Vector3(1f, 2.5f, 0), 60f);
        cars.Particles4 = Effect(buggy, "Particles4", ParticlePreset.Confetti, new Vector3(0, 4f, 0), 140f);
        float roofY = (v?.Stats.ChassisSize.Y ?? 1f) + 0.1f, back = -(v?.Stats.ChassisSize.Z ?? 3f) * 0.3f;
        var tyre = Primitives.Cylinder(0.36f, 0.24f, 14, Rgba.FromBytes(28, 28, 30));
        for (int i = 0; i < 4; i++)
        {
            var t = Engine.CreateObject($"tyres[{i}]", buggy);
            t.Transform.LocalPosition = new Vector3(i < 2 ? -0.4f : 0.4f, roofY + (i % 2) * 0.25f, back);
            var r = t.AddComponent<MeshRenderer>();
            r.Mesh = tyre;
            r.Material = new Material(Rgba.White);
            t.SetActive(false);
            cars.tyres.Add(t);
        }

        var tiger = buggy.AddComponent<Controllers>();
        tiger.GassButton = _gas;
        var respawn = buggy.AddComponent<RespawnController>();
        respawn.P = P;
        respawn.REspawnButton = REspawnButton;
        _equipped.Add((cars, tiger, respawn));
        if (Route != null) Hand(Route, cars, tiger);
    }

    private SceneObject Effect(SceneObject parent, string name, ParticlePreset preset, Vector3 at, float rate)
    {
        var o = Engine.CreateObject(name, parent, active: false);
        o.Transform.LocalPosition = at;
        ParticleEmitter.AddTo(o, preset).Rate = rate;
        return o;
    }

    /// <summary>The shown level's objects go to the handlers of every vehicle; the respawn marker starts at its start.</summary>
    public void UseLevel(LevelRoute route)
    {
        Route = route;
        foreach (var (cars, tiger, _) in _equipped) Hand(route, cars, tiger);
        if (P != null && route.Path.Count > 1)
        {
            var d = route.Path[1] - route.Path[0];
            P.Transform.Position = route.Path[0] + new Vector3(0, 1.2f, 0);
            float degrees = MathF.Atan2(d.X, d.Z) * 180f / MathF.PI;
            P.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * MathF.PI / 180f);
        }
    }

    private void Hand(LevelRoute route, CarsController cars, Controllers tiger)
    {
        var chaser = route.sheru1;
        var follow = chaser?.GetComponent<Sheru1>();
        if (follow != null && follow.TargetPlayers.Count == 0)
        {
            var gm = Engine.FindComponent<GameManagerController>(includeInactive: true);
            if (gm != null) follow.TargetPlayers.AddRange(gm.Buggies);
        }
        var attack = chaser?.GetComponent<DistanceCalculate>();
        if (attack != null) attack.GassButton ??= _gas;
        cars.FinishParticles = route.FinishParticles;
        cars.CarwashBrushes = route.CarwashBrushes;
        cars.musicain = route.musicain;
        cars.p4 = route.p4;
        tiger.Sheru = route.Sheru;
        tiger.sheru1 = route.sheru1;
        tiger.Ins4 = route.Ins4;
        tiger.ThingsOffCube = route.ThingsOffCube;
    }

    protected override void Update()
    {
        var on = AutopilotSwitch.Of(Engine).Enabled;
        var gm = GameManagerController.Instance;
        var buggy = gm?.ActiveBuggy;
        if (!on || buggy == null)
        {
            if (_pilot != null && _pilot.Enabled) _pilot.Enabled = false;
            return;
        }
        var lc = LevelController.Instance;
        var controls = lc?.DrivingControls?.GetComponent<DrivingControls>();
        if (controls == null) return;
        var route = Route != null && Route.SceneObject.ActiveInHierarchy ? Route : null;
        if (_pilot == null || _pilot.SceneObject != buggy)
        {
            _pilot = buggy.GetComponent<Autopilot>() ?? buggy.AddComponent<Autopilot>();
            _pilot.Controls = controls;
            _pilotRoute = null;
            _pilot.TapWhenShown.Clear();
            foreach (var b in new[] { gm!.X4button, lc!.startButton })
            {
                var button = b?.GetComponent<Button>();
                if (button != null) _pilot.TapWhenShown.Add(button);
            }
            // Stuck for good: back to the last respawn point, as a player would.
            _pilot.GiveUp = () => GameManagerController.Instance?.RespawnBtn();
        }
        if (!_pilot.Enabled) _pilot.Enabled = true;
        if (_pilot.Path.Count == 0 || _pilotRoute != route)
        {
            _pilotRoute = route;
            if (route != null)
            {
                _pilot.SetPath(route.Path, loop: false);
                _pilot.MaxSpeedKmh = route.AutopilotSpeedKmh;
            }
            else _pilot.SetPath(FreeRoute, loop: true);
        }
        // A chase holds the gas once the chaser is loose, as the level tells the player to.
        _pilot.HoldGas = route is { HoldGas: true } && (route.sheru1 == null || route.sheru1.ActiveInHierarchy);
    }
}
