using System.Globalization;
using System.Numerics;
using Offroad.Game.Content.Audio;
using Offroad.Game.Content.Vehicles;
using Offroad.Game.Content.World;
using Offroad.Game.Menu;
using Offroad.Platform.Audio;
using Offroad.Platform.Core;
using Offroad.Platform.Physics;
using Offroad.Platform.Ui;
using Offroad.Platform.Vehicles;

namespace Offroad.Game.Content.Sandbox;

/// <summary>What a built sandbox holds, for the scenes that reuse it and for tests.</summary>
public sealed class SandboxWorld
{
    public required ValleyWorld Valley { get; init; }
    public required TerrainCollider Ground { get; init; }
    public required VehicleController Player { get; init; }
    public required IReadOnlyList<AiDriver> AiCars { get; init; }
    public required DrivingControls Controls { get; init; }
    public required FollowCamera Camera { get; init; }
    public required Dashboard Dashboard { get; init; }
    public required SceneObject Canvas { get; init; }
    /// <summary>The AI cars' path round the road loop.</summary>
    public required IReadOnlyList<Vector3> Loop { get; init; }
    /// <summary>The valley's edges, which put back on the road whatever leaves it.</summary>
    public WorldBounds? Bounds { get; init; }
}

/// <summary>
/// Scene 4, "Sandbox": free driving in the valley. The player's chosen vehicle on the road with the on-screen
/// controls of the current scheme, the follow camera and dashboard, AI cars lapping the road loop, engine sound,
/// dust from the wheels, a pause button and Escape home. The story and racing stand-ins drive the same valley.
/// </summary>
public static class SandboxScene
{
    /// <summary>AI cars in the sandbox when the command line does not say (<c>--ai-cars N</c>).</summary>
    public static int AiCars { get => AiCarsSlot.Value; set => AiCarsSlot.Value = value; }
    private static readonly EngineLocal<int> AiCarsSlot = new(4);

    /// <summary>The command-line setting that gives the number of AI cars.</summary>
    public const string AiCarsSetting = "ai-cars";

    /// <summary>The most AI cars the road start has room for.</summary>
    public const int MaxAiCars = 24;

    /// <summary>Metres along the road where the player starts; the AI cars line up ahead.</summary>
    private const float StartDistance = 30f;
    private const float WaypointSpacing = 12f;
    private const int Seed = 1;

    /// <summary>The number of AI cars this engine's sandbox gets: the command line's, else <see cref="AiCars"/>.</summary>
    public static int AiCarCount(Engine engine)
    {
        if (engine.Options.Settings.TryGetValue(AiCarsSetting, out var text)
            && int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n))
            return Math.Clamp(n, 0, MaxAiCars);
        return Math.Clamp(AiCars, 0, MaxAiCars);
    }

    /// <summary>The scene as registered: its own menu, the configured number of AI cars.</summary>
    public static void Build(Engine engine)
    {
        var world = Build(engine, AiCarCount(engine));
        SandboxGrounds.Build(engine, world.Valley, world.Valley.Root);
        SandboxAutopilot.Add(world);
        var menu = engine.CreateObject("SandboxMenu", world.Canvas).AddComponent<SandboxMenu>();
        menu.Build();
        world.Controls.ActionPressed += a => { if (a == Platform.Input.DriveAction.Pause) { if (menu.Paused) menu.Resume(); else menu.Pause(); } };
    }

    /// <summary>The drivable valley with AICARS AI cars and no menu (scenes add their own way home).</summary>
    public static SandboxWorld Build(Engine engine, int aiCars)
    {
        using (engine.BeginBuild())
        {
            var valley = ValleyWorld.Build(engine, Seed);
            var groundObj = engine.CreateObject("Ground", valley.Root);
            var ground = groundObj.AddComponent<TerrainCollider>();
            ground.SetHeightField(valley.Field);

            var bounds = ValleyBounds.Add(engine, valley);

            var road = valley.Road;
            var loop = road.Sample(WaypointSpacing).Select(p => valley.Terrain.OnGround(p.X, p.Z)).ToList();

            int car = MainMenuController.SelectedVehicle;
            var player = AddVehicle(engine, valley, "PlayerVehicle", car, StartDistance, 0f);
            player.SceneObject.Tag = "Player";
            AddEngineSound(engine, player);

            var ais = new List<AiDriver>();
            for (int i = 0; i < Math.Clamp(aiCars, 0, MaxAiCars); i++)
            {
                // In single file ahead of the player, staggered across the road.
                float along = StartDistance + 16f + 13f * i;
                float side = (i % 2 == 0 ? 1.8f : -1.8f);
                var v = AddVehicle(engine, valley, $"AiCar{i + 1}", (car + 1 + i) % VehicleCatalogue.All.Count, along, side);
                v.SceneObject.Tag = "AiCar";
                var ai = v.SceneObject.AddComponent<AiDriver>();
                ai.SetPath(loop, loop: true);
                ai.CurrentWaypoint = FirstWaypointAhead(loop, v.Transform.Position, road.TangentAt(along));
                // Each a little different, so they spread out rather than drive as a train.
                ai.MaxSpeedKmh = v.Stats.TopSpeedKmh * (0.62f + 0.04f * (i % 5));
                ai.Variation = AiVariation.Draw(engine.Random); // --seed: each car a little its own
                ais.Add(ai);
            }

            var canvas = UiKit.Canvas(engine, "SandboxCanvas");
            var controls = DrivingControls.Create(canvas);
            var dashboard = Dashboard.Create(canvas);
            dashboard.Vehicle = player;
            DrivingScreen.Add(canvas, nitro: false); // nitro is a race's alone
            HudLayout.Arrange(controls, dashboard);

            var rig = AddFollowCamera(engine, player, car);

            return new SandboxWorld
            {
                Valley = valley, Ground = ground, Player = player, AiCars = ais, Controls = controls,
                Camera = rig, Dashboard = dashboard, Canvas = canvas, Loop = loop, Bounds = bounds,
            };
        }
    }

    /// <summary>
    /// A vehicle of garage index MODEL, NAME, standing on the road ALONG metres from its start and SIDE metres to the
    /// right of its middle, facing along it. Its stats are the preset's with the wheels where the model has them.
    /// </summary>
    public static VehicleController AddVehicle(Engine engine, ValleyWorld valley, string name, int model, float along, float side)
    {
        var road = valley.Road;
        var flat = road.PositionAt(along) + road.RightAt(along) * side;
        var ground = valley.Terrain.OnGround(flat.X, flat.Z);
        // Stand it on the slope as it is there, so it settles on all four wheels at once and does not lurch off.
        var fwd = road.TangentAt(along);
        fwd = Vector3.Normalize(new Vector3(fwd.X, 0, fwd.Z));
        var right = Vector3.Cross(Vector3.UnitY, fwd);
        float Height(Vector3 p) => valley.Terrain.Height(p.X, p.Z);
        var alongSlope = Vector3.Normalize(fwd * 4f + Vector3.UnitY * (Height(ground + fwd * 2f) - Height(ground - fwd * 2f)));
        var acrossSlope = Vector3.Normalize(right * 3f + Vector3.UnitY * (Height(ground + right * 1.5f) - Height(ground - right * 1.5f)));
        var up = Vector3.Normalize(Vector3.Cross(alongSlope, acrossSlope));
        if (up.Y < 0) up = -up;
        var rotation = LookRotation(alongSlope, up);
        return AddVehicle(engine, name, model, ground, rotation);
    }

    // One set of meshes per look for every car of a scene: a race's field of the same looks built each car's body,
    // wheels and struts afresh. Made again in the next scene, so a left scene's meshes go with it.
    private static readonly EngineLocal<(int Load, VehicleModels.Meshes?[] Looks)> SceneMeshes = new();

    private static VehicleModels.Meshes MeshesOf(Engine engine, int model)
    {
        var (load, looks) = SceneMeshes.Get(engine);
        int now = engine.Scenes.LoadCount;
        if (looks == null || load != now) looks = new VehicleModels.Meshes?[model + 1];
        else if (model >= looks.Length) Array.Resize(ref looks, model + 1);
        SceneMeshes.Set(engine, (now, looks));
        return looks[model] ??= VehicleModels.MakeMeshes(model, "Model");
    }

    /// <summary>A vehicle with its model at rest on the ground point GROUND.</summary>
    public static VehicleController AddVehicle(Engine engine, string name, int model, Vector3 ground, Quaternion rotation)
    {
        using (engine.BeginBuild())
        {
            // Build the look first (hidden under a holder) to take the wheel layout from it.
            var holder = engine.CreateObject(name + "Model", active: false);
            var look = VehicleModels.Build(holder, model, "Model", MeshesOf(engine, model));
            var m = look.WheelMounts;
            float halfTrack = MathF.Abs(m[1].X - m[0].X) / 2f;
            float front = m[0].Z, rear = m[2].Z;
            var preset = VehicleCatalogue.At(model).Driving;
            var stats = preset with
            {
                Track = halfTrack * 2f,
                WheelBase = front - rear,
                WheelRadius = look.WheelRadius,
                ChassisSize = new Vector3(look.BodySize.X * 0.95f, preset.ChassisSize.Y, look.BodySize.Z * 0.95f),
            };
            float rest = MathF.Max(0f, stats.SuspensionTravel - stats.MassKg * 9.81f / (4f * stats.SuspensionStiffness));
            var position = ground + Vector3.Transform(new Vector3(0, rest + stats.WheelRadius + 0.05f, 0), rotation);
            var v = VehicleController.Create(engine, name, stats, position, rotation);
            // The model's origin is on the ground under its middle; the body's is at the suspension tops between the axles.
            look.Root.SetParent(v.SceneObject, keepWorldPose: false);
            look.Root.Transform.LocalPosition = new Vector3(0, -rest - stats.WheelRadius, -(front + rear) / 2f);
            look.Root.Transform.LocalRotation = Quaternion.Identity;
            engine.Destroy(holder);
            var looks = v.SceneObject.AddComponent<VehicleLook>();
            (looks.Paint, looks.LowerPaint, looks.Tyres, looks.Brakes, looks.TyreWidth) = (look.Paint, look.LowerPaint, look.Tyres, look.Brakes, look.TyreWidth);
            AddDust(engine, v, m, -(front + rear) / 2f, rest + stats.WheelRadius);
            ImpactEffects.AddTo(v);
            return v;
        }
    }

    private static void AddDust(Engine engine, VehicleController v, Vector3[] mounts, float zShift, float drop)
    {
        var dust = v.SceneObject.AddComponent<WheelDust>();
        for (int i = 2; i < 4; i++)
        {
            var o = engine.CreateObject(i == 2 ? "DustRL" : "DustRR", v.SceneObject);
            o.Transform.LocalPosition = new Vector3(mounts[i].X, -drop + 0.15f, mounts[i].Z + zShift - 0.2f);
            var e = Platform.Rendering.ParticleEmitter.AddTo(o, Platform.Rendering.ParticlePreset.Dust);
            e.Rate = 0f;
            e.MaxParticles = 60;
            dust.Emitters.Add(e);
        }
    }

    /// <summary>The vehicle camera rig behind PLAYER, set back and up by the size of garage model SIZE.</summary>
    public static FollowCamera AddFollowCamera(Engine engine, VehicleController player, int size, SceneObject? parent = null)
    {
        var rig = FollowCamera.CreateRig(engine, parent: parent);
        rig.Target = player.Transform;
        rig.Distance = 6.5f + 1.2f * size;
        rig.Height = 2.4f + 0.5f * size;
        rig.LookHeight = 1.0f + 0.3f * size;
        var cam = rig.Camera;
        // Past the fog's end everything is the fog colour, which is also the sky's horizon: culling there is invisible.
        if (cam != null) { cam.FieldOfView = 60f; cam.Far = Offroad.Platform.Rendering.RenderSettings.Of(engine).FogEnd + 40f; }
        return rig;
    }

    /// <summary>The engine's looping sound on V.</summary>
    public static void AddEngineSound(Engine engine, VehicleController v)
    {
        var o = engine.CreateObject("EngineSound", v.SceneObject);
        var s = o.AddComponent<AudioSource>();
        s.Clip = GameSounds.Clip("EngineSound") ?? GameClips.EngineLoop;
        s.Loop = true;
        s.Volume = 0.55f;
        s.PlayOnAwake = true;
        v.EngineSound = s;
    }

    /// <summary>The rotation that turns +Z to FORWARD and +Y toward UP.</summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        var z = Vector3.Normalize(forward);
        var x = Vector3.Normalize(Vector3.Cross(up, z));
        var y = Vector3.Cross(z, x);
        var m = new Matrix4x4(x.X, x.Y, x.Z, 0, y.X, y.Y, y.Z, 0, z.X, z.Y, z.Z, 0, 0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    /// <summary>Index of the first loop point ahead of POSITION going along DIRECTION.</summary>
    private static int FirstWaypointAhead(IReadOnlyList<Vector3> loop, Vector3 position, Vector3 direction)
    {
        int best = 0;
        float bestD = float.MaxValue;
        for (int i = 0; i < loop.Count; i++)
        {
            var d = loop[i] - position;
            d.Y = 0;
            if (Vector3.Dot(d, direction) < 4f) continue;
            float l = d.LengthSquared();
            if (l < bestD) { bestD = l; best = i; }
        }
        return best;
    }
}
