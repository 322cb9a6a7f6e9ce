using System.Numerics;
using Offroad.Game.Content;
using Offroad.Game.Content.Story;
using Offroad.Game.Content.World;
using Offroad.Platform.Core;
using Offroad.Platform.Rendering;
using Offroad.Platform.Ui;
using Offroad.Platform.Vehicles;

namespace Offroad.Game.Story;

/// <summary>
/// The story scene's driving kit: equips every player vehicle with its event handlers (<see cref="CarsController"/>,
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

    /// <summary>What each checkpoint notice says; the level picks its own by index.</summary>
    public static readonly string[] CheckpointTexts =
    {
        "Checkpoint! Nicely done", "Checkpoint! The pump is not far", "Checkpoint! Mind the falling stones",
        "Checkpoint! The party is near", "Can you hear the music?", "Checkpoint! Away from the fire",
        "Checkpoint! Clean through the swamp", "Great driving!", "Hurry, the tank is nearly dry!", "Checkpoint!",
        "Keep going, don't look back!", "The forest is just ahead", "4x4 helps in the mud", "The car wash is close",
        "Almost there!",
    };


    /// <summary>Makes the scene's kit once, the first time a level's route is built.</summary>
    public static StoryDrive Ensure(LevelBuild b)
    {
        var existing = b.Engine.FindComponent<StoryDrive>(includeInactive: true);
        if (existing != null && !existing.SceneObject.IsDestroyRequested) return existing;
        // Off-road legs and the chasing tiger find their way round the valley's trees, rocks and buildings.
        var nav = Platform.Navigation.NavSurface.Of(b.Engine);
        if (nav.HeightSampler == null) b.Valley.RegisterNavigation(b.Engine);
        var root = b.Engine.CreateObject("StoryDrive");
        var d = root.AddComponent<StoryDrive>();
        d.FreeRoute.AddRange(b.Valley.Road.Sample(8f).Select(p => b.Valley.Terrain.OnGround(p.X, p.Z)));
        d.P = b.Engine.CreateObject("P", root);
        d.BuildScreen(b.Engine, root);
        return d;
    }

    private void BuildScreen(Platform.Core.Engine engine, SceneObject root)
    {
        var canvas = engine.CreateObject("StoryDriveCanvas", root);
        canvas.AddComponent<Canvas>().SortOrder = 5;
        canvas.AddComponent<UiRect>().Stretch();
        var overlay = UiKit.Screen(canvas, "MudOverlay", active: false, backing: new Rgba(0.24f, 0.16f, 0.08f, 0.18f));
        mudonscreen.Add(UiKit.Picture(overlay, "mudonscreen[0]", Splat(1), Place.TopLeft(230, 190, 420, 300), new Rgba(0.32f, 0.22f, 0.12f, 0.85f)).SceneObject);
        mudonscreen.Add(UiKit.Picture(overlay, "mudonscreen[1]", Splat(2), Place.TopRight(-220, 400, 380, 320), new Rgba(0.28f, 0.19f, 0.1f, 0.8f)).SceneObject);
        for (int i = 0; i < CheckpointTexts.Length; i++)
        {
            // A line of the notices: the stack puts the ones a level shows together one under the other.
            var panel = UiKit.Panel(canvas, $"CPobjects[{i}]", Offroad.Game.Menu.HudLayout.PlaceOf(new RectF(0f, 0f, 520f, 24f)), active: false,
                color: new Rgba(0.08f, 0.1f, 0.12f, 0.78f));
            panel.AddComponent<Offroad.Game.Menu.Notice>();
            UiKit.Label(panel, "Text", CheckpointTexts[i], Place.Center(0f, 0f, 500f, 24f), size: 19f, color: new Rgba(1f, 0.78f, 0.3f, 1f), bold: true);
            CPobjects.Add(panel);
        }
    }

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

    private static Picture Splat(int seed) => new($"mud splat {seed}", (p, r, tint) =>
    {
        var rnd = new Random(seed);
        var c = r.Center;
        p.FillCircle(c, MathF.Min(r.Width, r.Height) * 0.32f, tint);
        for (int i = 0; i < 9; i++)
        {
            float a = (float)(rnd.NextDouble() * MathF.Tau), d = (float)(0.25 + rnd.NextDouble() * 0.25) * MathF.Min(r.Width, r.Height);
            p.FillCircle(c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * d, (float)(8 + rnd.NextDouble() * 30), tint);
        }
    });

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
            var t = RouteKit.Mesh(buggy, $"tyres[{i}]", tyre, new Vector3(i < 2 ? -0.4f : 0.4f, roofY + (i % 2) * 0.25f, back));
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
            P.Transform.Rotation = RouteKit.Yaw(MathF.Atan2(d.X, d.Z) * 180f / MathF.PI);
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
