using System.Numerics;
using Offroad.Game.Content.Vehicles;
using Offroad.Game.Cutscene;
using Offroad.Game.Menu;
using Offroad.Platform.Core;
using Offroad.Platform.Rendering;
using Offroad.Platform.Ui;

namespace Offroad.Game.Content.Menu;

/// <summary>
/// The main menu's 3D stage: a valley clearing with the garage, a turntable with the four vehicles, the menu camera
/// and its two placements, the intro's camera shots, and the weather effects.
/// </summary>
public static class MenuStage
{
    public static readonly Vector3 Turntable = new(0, 0, 0);

    /// <summary>The stage's meshes, which need no scene: made ahead (off the main thread) while the splash shows.</summary>
    public sealed class Meshes
    {
        public required MeshData Ground { get; init; }
        public required MeshData Garage { get; init; }
        public required MeshData GarageSign { get; init; }
        public required MeshData Trees { get; init; }
        public required MeshData Turntable { get; init; }
        public required MeshData TurntableRing { get; init; }
        public required MeshData SignPosts { get; init; }
        public required MeshData SignBoard { get; init; }
        public required VehicleModels.Meshes[] Vehicles { get; init; }

        public IEnumerable<MeshData> All =>
            new[] { Ground, Garage, GarageSign, Trees, Turntable, TurntableRing, SignPosts, SignBoard }.Concat(Vehicles.SelectMany(v => v.All));
    }

    private static readonly EngineLocal<Task<Meshes>?> Ahead = new();

    public static Meshes MakeMeshes() => new()
    {
        Ground = GroundMesh(),
        Garage = GarageMesh(),
        GarageSign = Primitives.Box(new Vector3(6f, 1.2f, 0.2f), Palette.Accent),
        Trees = TreesMesh(),
        Turntable = Primitives.Cylinder(4.2f, 0.2f, 32, Rgba.FromBytes(70, 72, 78)),
        TurntableRing = Primitives.Cylinder(4.4f, 0.12f, 32, Palette.Accent),
        SignPosts = SignPostsMesh(),
        SignBoard = Primitives.Box(new Vector3(2.8f, 0.7f, 0.06f), Rgba.White),
        Vehicles = Enumerable.Range(0, 4).Select(i => VehicleModels.MakeMeshes(i, $"player{i + 1}")).ToArray(),
    };

    /// <summary>
    /// Starts making the stage's meshes on a worker thread for ENGINE's next main menu; each is handed to the
    /// window's renderer as it is made, so it is uploaded in the splash's spare frame time rather than in the menu's first frame.
    /// </summary>
    public static void MakeAhead(Engine engine)
    {
        var preloads = MeshPreloads.Of(engine);
        Ahead.Set(engine, Task.Run(() =>
        {
            var meshes = MakeMeshes();
            foreach (var m in meshes.All) preloads.Add(m);
            return meshes;
        }));
    }

    // The meshes made ahead for ENGINE, once (a later menu makes its own), or fresh ones.
    private static Meshes TakeMeshes(Engine engine)
    {
        if (Ahead.Get(engine) is not { } ahead) return MakeMeshes();
        Ahead.Set(engine, null);
        try { return ahead.GetAwaiter().GetResult(); }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            engine.Log.Error($"the menu stage's meshes made ahead failed ({e.Message}): making them now");
            return MakeMeshes();
        }
    }

    public static void Build(Engine engine, MainMenuController menu, MainMenuCutScene intro, WeatherManager weather)
    {
        var meshes = TakeMeshes(engine);
        var stage = engine.CreateObject("MenuStage");
        Ground(engine, stage, meshes.Ground);
        Garage(engine, stage, meshes);
        engine.CreateObject("Trees", stage).AddComponent<MeshRenderer>().Mesh = meshes.Trees;

        var table = engine.CreateObject("VehicleStage", stage);
        var disc = engine.CreateObject("Turntable", table);
        disc.AddComponent<MeshRenderer>().Mesh = meshes.Turntable;
        disc.Transform.LocalPosition = new Vector3(0, 0.1f, 0);
        var ring = engine.CreateObject("TurntableRing", table);
        ring.AddComponent<MeshRenderer>().Mesh = meshes.TurntableRing;
        ring.Transform.LocalPosition = new Vector3(0, 0.06f, 0);

        var models = new SceneObject[4];
        for (int i = 0; i < 4; i++)
        {
            var m = VehicleModels.Build(table, i, $"player{i + 1}", meshes.Vehicles[i]);
            m.Root.Transform.LocalPosition = new Vector3(0, 0.2f, 0);
            m.Root.Transform.LocalRotation = Transform.FromEuler(new Vector3(0, 210, 0));
            if (i > 0) m.Root.SetActive(false);
            models[i] = m.Root;
        }
        (menu.player1, menu.player2, menu.player3, menu.player4) = (models[0], models[1], models[2], models[3]);

        var sparkle = engine.CreateObject("garageParticles", table);
        sparkle.Transform.LocalPosition = new Vector3(0, 0.4f, 0);
        var fx = ParticleEmitter.AddTo(sparkle, ParticlePreset.Confetti);
        fx.Looping = false;
        fx.PlayOnEnable = false;
        fx.Duration = 0.6f;
        menu.garageParticles = fx;

        ArrowSign(engine, stage, meshes);

        // Placements: the main view leaves the left of the screen to the menu, the garage view frames the vehicle.
        var targetMain = engine.CreateObject("TargetMainMenu", stage);
        // the world is left-handed: seen from +Z, +X lies to the left, so look left of the vehicle to keep it right of the menu
        targetMain.Transform.Position = new Vector3(7.5f, 3.4f, 13.5f);
        targetMain.Transform.LookAt(new Vector3(4.2f, 1.4f, 0));
        var targetVehicle = engine.CreateObject("TargetVehicle", stage);
        targetVehicle.Transform.Position = new Vector3(0.8f, 3.6f, 10.5f);
        targetVehicle.Transform.LookAt(new Vector3(0.3f, 0.4f, 0));
        menu.TargetMainMenu = targetMain.Transform;
        menu.TargetVehicle = targetVehicle.Transform;

        var rig = engine.CreateObject("myCam", stage);
        rig.Transform.Position = new Vector3(0, 1.0f, 0);
        menu.myCam = rig;
        float[] centreHeights = { 0.8f, 1.0f, 1.1f, 1.5f };
        for (int i = 0; i < 4; i++)
        {
            var pose = engine.CreateObject($"Poses[{i}]", stage);
            pose.Transform.Position = new Vector3(0, centreHeights[i], 0);
            menu.Poses.Add(pose);
        }
        stage.AddComponent<camupdate>();

        var cam = engine.CreateObject("mainCamera", stage);
        cam.Transform.Position = targetMain.Transform.Position;
        cam.Transform.Rotation = targetMain.Transform.Rotation;
        cam.AddComponent<Camera>().FieldOfView = 50f;
        var orbit = cam.AddComponent<CameraRotate>();
        orbit.vehicleRoot = rig.Transform;
        orbit.Enabled = false; // switched on once the camera has moved to the garage
        menu.mainCamera = cam.Transform;

        IntroShots(engine, intro);
        intro.playerSelectionCamera = cam;
        intro.playerSelectionObject = table;

        Weather(engine, stage, weather);
        Floodlight(engine, stage);
    }

    // A lamp over the garage yard, aimed at the turntable: it lights the vehicle when the night is chosen.
    private static void Floodlight(Engine engine, SceneObject stage)
    {
        var lamp = engine.CreateObject("Floodlight", stage);
        lamp.Transform.Position = new Vector3(4f, 7f, 9f);
        lamp.Transform.LookAt(new Vector3(0f, 0.3f, 0f));
        var r = lamp.AddComponent<MeshRenderer>();
        r.Mesh = Primitives.Box(new Vector3(0.5f, 0.3f, 0.2f), new Rgba(0.25f, 0.25f, 0.27f));
        r.CastsShadow = false;
        var beam = lamp.AddComponent<LightBeam>();
        beam.Drop = 0f;
        beam.Lamp = r.Material;
    }

    private static void Ground(Engine engine, SceneObject stage, MeshData mesh)
    {
        var ground = engine.CreateObject("Ground", stage);
        var r = ground.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.AlwaysDraw = true;
    }

    private static MeshData GroundMesh()
    {
        const int n = 48;
        const float cell = 5f;
        var grass = Rgba.FromBytes(104, 150, 70);
        var earth = Rgba.FromBytes(150, 120, 80);
        var rock = Rgba.FromBytes(130, 128, 122);
        var snow = Rgba.FromBytes(240, 242, 246);
        float H(int x, int z)
        {
            float wx = (x - n / 2) * cell, wz = (z - n / 2) * cell;
            float d = MathF.Sqrt(wx * wx + wz * wz);
            float rim = MathF.Max(0f, d - 30f) / 70f;
            return rim * rim * 26f + MathF.Sin(wx * 0.05f) * MathF.Cos(wz * 0.04f) * 2.5f * MathF.Min(1f, rim * 2f);
        }
        var mesh = Primitives.Heightmap(n, n, cell, cell, H, (p, nrm) =>
        {
            if (p.Y > 18f) return snow;
            if (nrm.Y < 0.8f) return rock;
            float d = MathF.Sqrt(p.X * p.X + p.Z * p.Z);
            return d < 14f ? earth : Rgba.Lerp(grass, earth, 0.15f * MathF.Sin(p.X * 0.3f) * MathF.Sin(p.Z * 0.2f) + 0.1f);
        }, "MenuGround");
        return mesh;
    }

    private static MeshData GarageMesh()
    {
        var wall = Rgba.FromBytes(200, 190, 170);
        var roof = Rgba.FromBytes(150, 60, 45);
        var trim = Rgba.FromBytes(60, 60, 66);
        var m = new MeshData("GarageBuilding");
        void Box(Vector3 c, Vector3 s, Rgba col) => m.Append(Primitives.Box(s, col), Matrix4x4.CreateTranslation(c));
        Box(new Vector3(-8f, 3f, -10f), new Vector3(0.4f, 6f, 10f), wall);
        Box(new Vector3(8f, 3f, -10f), new Vector3(0.4f, 6f, 10f), wall);
        Box(new Vector3(0f, 3f, -15f), new Vector3(16.4f, 6f, 0.4f), wall);
        Box(new Vector3(-5.5f, 3f, -5f), new Vector3(5f, 6f, 0.4f), wall);
        Box(new Vector3(5.5f, 3f, -5f), new Vector3(5f, 6f, 0.4f), wall);
        Box(new Vector3(0f, 5.4f, -5f), new Vector3(6f, 1.2f, 0.4f), wall);
        Box(new Vector3(0f, 6.3f, -10f), new Vector3(17.2f, 0.6f, 11f), roof);
        Box(new Vector3(0f, 4.7f, -4.75f), new Vector3(6.2f, 0.2f, 0.2f), trim);
        Box(new Vector3(0f, 0.02f, -10f), new Vector3(15.6f, 0.04f, 9.6f), Rgba.FromBytes(90, 92, 96)); // floor
        return m;
    }

    /// <summary>
    /// Metres the garage stands back from where its mesh is drawn: the garage camera's orbit (10.5 m round the
    /// vehicle) passes clear of its front wall instead of through the building.
    /// </summary>
    public const float GarageBack = 7f;

    private static void Garage(Engine engine, SceneObject stage, Meshes meshes)
    {
        var building = engine.CreateObject("GarageJeep", stage);
        building.Transform.Position = new Vector3(0, 0, -GarageBack);
        building.AddComponent<MeshRenderer>().Mesh = meshes.Garage;
        var sign = engine.CreateObject("GarageSign", building);
        sign.Transform.LocalPosition = new Vector3(0, 7.3f, -4.6f);
        var sr = sign.AddComponent<MeshRenderer>();
        sr.Mesh = meshes.GarageSign;
        sr.Material = new Material(Rgba.White) { Emission = new Rgba(0.35f, 0.18f, 0.02f) };
    }

    private static MeshData TreesMesh()
    {
        var m = new MeshData("MenuTrees");
        var rnd = new Random(7);
        for (int i = 0; i < 70; i++)
        {
            float a = (float)(rnd.NextDouble() * MathF.Tau);
            float d = 22f + (float)rnd.NextDouble() * 45f;
            var p = new Vector3(MathF.Cos(a) * d, 0, MathF.Sin(a) * d);
            if (p.Z > 5f && MathF.Abs(p.X) < 20f) continue; // keep the camera's view open
            float s = 0.8f + (float)rnd.NextDouble() * 0.7f;
            float rim = MathF.Max(0f, d - 30f) / 70f;
            p.Y = rim * rim * 26f - 0.2f;
            m.Append(Primitives.Cylinder(0.25f * s, 2f * s, 6, Rgba.FromBytes(100, 70, 45), flat: true), Matrix4x4.CreateTranslation(p + new Vector3(0, s, 0)));
            var green = Rgba.FromBytes((byte)(45 + rnd.Next(25)), (byte)(105 + rnd.Next(40)), (byte)(50 + rnd.Next(20)));
            for (int k = 0; k < 3; k++)
                m.Append(Primitives.Cone((1.9f - k * 0.45f) * s, 2.2f * s, 8, green), Matrix4x4.CreateTranslation(p + new Vector3(0, (1.6f + k * 1.25f) * s, 0)));
        }
        return m;
    }

    private static MeshData SignPostsMesh()
    {
        var postMesh = new MeshData("SignPosts");
        postMesh.Append(Primitives.Box(new Vector3(0.15f, 2.2f, 0.15f), Rgba.FromBytes(90, 70, 50)), Matrix4x4.CreateTranslation(-1.2f, 1.1f, 0));
        postMesh.Append(Primitives.Box(new Vector3(0.15f, 2.2f, 0.15f), Rgba.FromBytes(90, 70, 50)), Matrix4x4.CreateTranslation(1.2f, 1.1f, 0));
        return postMesh;
    }

    private static void ArrowSign(Engine engine, SceneObject stage, Meshes meshes)
    {
        var post = engine.CreateObject("ArrowSign", stage);
        post.Transform.Position = new Vector3(6.5f, 0f, 2.5f);
        post.Transform.Rotation = Transform.FromEuler(new Vector3(0, -20, 0));
        post.AddComponent<MeshRenderer>().Mesh = meshes.SignPosts;
        var board = engine.CreateObject("MovingArrows", post);
        board.Transform.LocalPosition = new Vector3(0, 2.2f, 0.05f);
        var r = board.AddComponent<MeshRenderer>();
        r.Mesh = meshes.SignBoard;
        r.Material = new Material(Palette.Accent) { Texture = "arrows", TextureScale = new Vector2(3f, 1f), Emission = new Rgba(0.2f, 0.1f, 0f) };
        board.AddComponent<MovingArrows>();
    }

    private static void IntroShots(Engine engine, MainMenuCutScene intro)
    {
        var shots = new[] { intro.Player1Cam, intro.Player2Cam, intro.Player3Cam, intro.Player4Cam };
        // crane down over the valley, dolly past the garage, orbit the vehicle, pull back to the menu view
        var plans = new (Vector3 From, Vector3 To, Vector3 Look, float Orbit, float Length)[]
        {
            (new Vector3(-40, 30, 50), new Vector3(-18, 12, 28), new Vector3(0, 2, -5 - GarageBack), 0, 6),
            (new Vector3(-14, 3, 2), new Vector3(12, 3.5f, 3), new Vector3(0, 3, -9 - GarageBack), 0, 4),
            (new Vector3(0, 1.8f, 7), new Vector3(0, 1.8f, 7), new Vector3(0, 1, 0), 150, 4),
            (new Vector3(-3, 1.2f, 4.5f), new Vector3(7.5f, 3.4f, 13.5f), new Vector3(3, 1.3f, 0), 0, 5),
        };
        for (int i = 0; i < 4; i++)
        {
            var o = shots[i]!;
            var c = o.AddComponent<Camera>();
            c.Depth = 10;
            c.FieldOfView = 55f;
            var shot = o.AddComponent<CameraShot>();
            (shot.From, shot.To, shot.LookAt, shot.OrbitDegrees, shot.Length) = plans[i];
        }
    }

    private static void Weather(Engine engine, SceneObject stage, WeatherManager weather)
    {
        var rain = engine.CreateObject("rain", stage, active: false);
        rain.Transform.Position = new Vector3(0, 14, 4);
        var r = ParticleEmitter.AddTo(rain, ParticlePreset.Rain);
        r.SpawnBox = new Vector3(40, 1, 40);
        // Flakes fall at under 2 m/s: born only up at the rain's height they took six seconds to come into view after
        // the choice, and died before the ground. Born anywhere from the ground up, the snow is falling at once.
        var snow = engine.CreateObject("snow", stage, active: false);
        snow.Transform.Position = new Vector3(0, 8, 4);
        var s = ParticleEmitter.AddTo(snow, ParticlePreset.Snow);
        s.SpawnBox = new Vector3(40, 14, 40);
        // Thick enough to read against the snow-capped ground in the few metres the view spans.
        s.Rate = 400f;
        s.MaxParticles = 3000;
        s.StartSizeMin = 0.08f;
        s.StartSizeMax = 0.15f;
        weather.rain = rain;
        weather.snow = snow;
    }
}
