/*
 * Assembles the scene in one pass and hands its parts to the menu, intro and weather objects given
 * to Build. The helpers hang their pieces under the stage object, except IntroShots, which adds
 * cameras to objects the intro already holds, so those four must be set before Build is called.
 * Distances are shared between methods as plain numbers: the turntable sits at the origin, the
 * ground is flat up to 30 from it, and the garage, trees and cameras are placed to suit.
 */
using System.Numerics;
using Offroad.Game.Content.Vehicles;
using Offroad.Game.Cutscene;
using Offroad.Game.Menu;
using Offroad.Platform.Core;
using Offroad.Platform.Rendering;
using Offroad.Platform.Ui;

namespace Offroad.Game.Content;

/// <summary>
/// The main menu's 3D stage: a valley clearing with the garage, a turntable with the four vehicles, the menu camera
/// and its two placements, the intro's camera shots, and the weather effects.
/// </summary>
public static class MenuStage
{
    public static readonly Vector3 Turntable = new(0, 0, 0);

    public static void Build(Engine engine, MainMenuController menu, MainMenuCutScene intro, WeatherManager weather)
    {
        var stage = engine.CreateObject("MenuStage");
        Ground(engine, stage);
        Garage(engine, stage);
        Trees(engine, stage);

        var table = engine.CreateObject("VehicleStage", stage);
        var disc = engine.CreateObject("Turntable", table);
        disc.AddComponent<MeshRenderer>().Mesh = Primitives.Cylinder(4.2f, 0.2f, 32, Rgba.FromBytes(70, 72, 78));
        disc.Transform.LocalPosition = new Vector3(0, 0.1f, 0);
        var ring = engine.CreateObject("TurntableRing", table);
        ring.AddComponent<MeshRenderer>().Mesh = Primitives.Cylinder(4.4f, 0.12f, 32, Palette.Accent);
        ring.Transform.LocalPosition = new Vector3(0, 0.06f, 0);

        var models = new SceneObject[4];
        // All four models stand on the same spot, so only the first starts active. Their height of
        // 0.2 is the top of the disc, which is 0.2 thick and centred at 0.1; the wider ring ends
        // lower, at 0.12, and shows as a rim.
        for (int i = 0; i < 4; i++)
        {
            var m = VehicleModels.Build(table, i, $"player{i + 1}");
            m.Root.Transform.LocalPosition = new Vector3(0, 0.2f, 0);
            m.Root.Transform.LocalRotation = Transform.FromEuler(new Vector3(0, 210, 0));
            if (i > 0) m.Root.SetActive(false);
            models[i] = m.Root;
        }
        (menu.player1, menu.player2, menu.player3, menu.player4) = (models[0], models[1], models[2], models[3]);

        var sparkle = engine.CreateObject("garageParticles", table);
        sparkle.Transform.LocalPosition = new Vector3(0, 0.4f, 0);
        var fx = ParticleEmitter.AddTo(sparkle, ParticlePreset.Confetti);
        // With looping and play-on-enable both off, the confetti waits until something plays it
        // through menu.garageParticles.
        fx.Looping = false;
        fx.PlayOnEnable = false;
        fx.Duration = 0.6f;
        menu.garageParticles = fx;

        ArrowSign(engine, stage);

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
        // The poses lie on the turntable's axis and differ only in height. They are appended, so
        // Poses[i] matches centreHeights[i] only if the list starts empty.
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
        // This is the whole table, so switching it off hides the turntable, the vehicles and the
        // confetti, but not the garage or the ground.
        intro.playerSelectionObject = table;

        Weather(engine, stage, weather);
    }

    private static void Ground(Engine engine, SceneObject stage)
    {
        const int n = 48;
        const float cell = 5f;
        var grass = Rgba.FromBytes(104, 150, 70);
        var earth = Rgba.FromBytes(150, 120, 80);
        var rock = Rgba.FromBytes(130, 128, 122);
        var snow = Rgba.FromBytes(240, 242, 246);
        // Height at a grid point, measured from the middle of the grid. Up to 30 from the origin
        // rim is 0 and the ground is exactly flat at 0, which the garage and turntable stand on.
        // Beyond that it rises with the square of rim: at 65 rim is 0.5, giving 6.5, and at 100 it
        // is 1, giving 26. The ripple of up to 2.5 fades in with rim and has its full strength
        // from 65 on.
        float H(int x, int z)
        {
            float wx = (x - n / 2) * cell, wz = (z - n / 2) * cell;
            float d = MathF.Sqrt(wx * wx + wz * wz);
            float rim = MathF.Max(0f, d - 30f) / 70f;
            return rim * rim * 26f + MathF.Sin(wx * 0.05f) * MathF.Cos(wz * 0.04f) * 2.5f * MathF.Min(1f, rim * 2f);
        }
        var mesh = Primitives.Heightmap(n, n, cell, cell, H, (p, nrm) =>
        {
            // The order matters: height is tested first, so steep faces above 18 turn to snow and
            // not rock. A normal with Y under 0.8 means a slope steeper than about 37 degrees.
            if (p.Y > 18f) return snow;
            if (nrm.Y < 0.8f) return rock;
            float d = MathF.Sqrt(p.X * p.X + p.Z * p.Z);
            return d < 14f ? earth : Rgba.Lerp(grass, earth, 0.15f * MathF.Sin(p.X * 0.3f) * MathF.Sin(p.Z * 0.2f) + 0.1f);
        }, "MenuGround");
        var ground = engine.CreateObject("Ground", stage);
        var r = ground.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.AlwaysDraw = true;
    }

    private static void Garage(Engine engine, SceneObject stage)
    {
        var wall = Rgba.FromBytes(200, 190, 170);
        var roof = Rgba.FromBytes(150, 60, 45);
        var trim = Rgba.FromBytes(60, 60, 66);
        var m = new MeshData("GarageBuilding");
        // c is the centre and s the full size, so a wall 6 high at y = 3 stands on the ground. The
        // boxes share one mesh and so need one renderer.
        void Box(Vector3 c, Vector3 s, Rgba col) => m.Append(Primitives.Box(s, col), Matrix4x4.CreateTranslation(c));
        Box(new Vector3(-8f, 3f, -10f), new Vector3(0.4f, 6f, 10f), wall);
        Box(new Vector3(8f, 3f, -10f), new Vector3(0.4f, 6f, 10f), wall);
        Box(new Vector3(0f, 3f, -15f), new Vector3(16.4f, 6f, 0.4f), wall);
        // The front is two pieces and a lintel round a doorway. The pieces cover 3 to 8 on either
        // side, leaving 6 open, and the lintel spans y 4.8 to 6, so the opening is 4.8 high.
        // Change one of the three and the others, and the trim, must follow.
        Box(new Vector3(-5.5f, 3f, -5f), new Vector3(5f, 6f, 0.4f), wall);
        Box(new Vector3(5.5f, 3f, -5f), new Vector3(5f, 6f, 0.4f), wall);
        Box(new Vector3(0f, 5.4f, -5f), new Vector3(6f, 1.2f, 0.4f), wall);
        Box(new Vector3(0f, 6.3f, -10f), new Vector3(17.2f, 0.6f, 11f), roof);
        Box(new Vector3(0f, 4.7f, -4.75f), new Vector3(6.2f, 0.2f, 0.2f), trim);
        // The top lies at 0.04, just above the flat ground at 0, so the two surfaces do not
        // flicker through each other.
        Box(new Vector3(0f, 0.02f, -10f), new Vector3(15.6f, 0.04f, 9.6f), Rgba.FromBytes(90, 92, 96)); // floor
        var building = engine.CreateObject("GarageJeep", stage);
        building.AddComponent<MeshRenderer>().Mesh = m;
        var sign = engine.CreateObject("GarageSign", building);
        sign.Transform.Position = new Vector3(0, 7.3f, -4.6f);
        var sr = sign.AddComponent<MeshRenderer>();
        sr.Mesh = Primitives.Box(new Vector3(6f, 1.2f, 0.2f), Palette.Accent);
        sr.Material = new Material(Rgba.White) { Emission = new Rgba(0.35f, 0.18f, 0.02f) };
    }

    private static void Trees(Engine engine, SceneObject stage)
    {
        var m = new MeshData("MenuTrees");
        // The fixed seed gives the same wood on each run. The trees draw from one sequence and a
        // skipped one uses only two numbers, so changing a draw or the skip test rearranges the
        // trees after it.
        var rnd = new Random(7);
        for (int i = 0; i < 70; i++)
        {
            float a = (float)(rnd.NextDouble() * MathF.Tau);
            float d = 22f + (float)rnd.NextDouble() * 45f;
            var p = new Vector3(MathF.Cos(a) * d, 0, MathF.Sin(a) * d);
            if (p.Z > 5f && MathF.Abs(p.X) < 20f) continue; // keep the camera's view open
            float s = 0.8f + (float)rnd.NextDouble() * 0.7f;
            // The same rim formula as in Ground, so change both together. At d = 65 it gives 6.5 -
            // 0.2 = 6.3, the 0.2 sinking the trunk's foot.
            float rim = MathF.Max(0f, d - 30f) / 70f;
            p.Y = rim * rim * 26f - 0.2f;
            m.Append(Primitives.Cylinder(0.25f * s, 2f * s, 6, Rgba.FromBytes(100, 70, 45), flat: true), Matrix4x4.CreateTranslation(p + new Vector3(0, s, 0)));
            var green = Rgba.FromBytes((byte)(45 + rnd.Next(25)), (byte)(105 + rnd.Next(40)), (byte)(50 + rnd.Next(20)));
            for (int k = 0; k < 3; k++)
                m.Append(Primitives.Cone((1.9f - k * 0.45f) * s, 2.2f * s, 8, green), Matrix4x4.CreateTranslation(p + new Vector3(0, (1.6f + k * 1.25f) * s, 0)));
        }
        engine.CreateObject("Trees", stage).AddComponent<MeshRenderer>().Mesh = m;
    }

    private static void ArrowSign(Engine engine, SceneObject stage)
    {
        var post = engine.CreateObject("ArrowSign", stage);
        post.Transform.Position = new Vector3(6.5f, 0f, 2.5f);
        post.Transform.Rotation = Transform.FromEuler(new Vector3(0, -20, 0));
        var postMesh = new MeshData("SignPosts");
        postMesh.Append(Primitives.Box(new Vector3(0.15f, 2.2f, 0.15f), Rgba.FromBytes(90, 70, 50)), Matrix4x4.CreateTranslation(-1.2f, 1.1f, 0));
        postMesh.Append(Primitives.Box(new Vector3(0.15f, 2.2f, 0.15f), Rgba.FromBytes(90, 70, 50)), Matrix4x4.CreateTranslation(1.2f, 1.1f, 0));
        post.AddComponent<MeshRenderer>().Mesh = postMesh;
        var board = engine.CreateObject("MovingArrows", post);
        board.Transform.LocalPosition = new Vector3(0, 2.2f, 0.05f);
        var r = board.AddComponent<MeshRenderer>();
        r.Mesh = Primitives.Box(new Vector3(2.8f, 0.7f, 0.06f), Rgba.White);
        r.Material = new Material(Palette.Accent) { Texture = "arrows", TextureScale = new Vector2(3f, 1f), Emission = new Rgba(0.2f, 0.1f, 0f) };
        board.AddComponent<MovingArrows>();
    }

    private static void IntroShots(Engine engine, MainMenuCutScene intro)
    {
        // Shots and plans are paired by index, and a camera object that is null fails in the loop
        // below. In the third plan From equals To, so its motion comes from the 150 degree orbit
        // alone. The last plan ends at the position of TargetMainMenu, (7.5, 3.4, 13.5); if that
        // moves, this must follow, or the view jumps from the intro to the menu.
        var shots = new[] { intro.Player1Cam, intro.Player2Cam, intro.Player3Cam, intro.Player4Cam };
        // crane down over the valley, dolly past the garage, orbit the vehicle, pull back to the menu view
        var plans = new (Vector3 From, Vector3 To, Vector3 Look, float Orbit, float Length)[]
        {
            (new Vector3(-40, 30, 50), new Vector3(-18, 12, 28), new Vector3(0, 2, -5), 0, 6),
            (new Vector3(-14, 3, 2), new Vector3(12, 3.5f, 3), new Vector3(0, 3, -9), 0, 4),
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
        // Both effects start inactive and are handed over through the fields set on weather at the
        // end. They spawn in a thin layer at height 14, shifted 4 towards +Z, the side the menu
        // cameras look from.
        var rain = engine.CreateObject("rain", stage, active: false);
        rain.Transform.Position = new Vector3(0, 14, 4);
        var r = ParticleEmitter.AddTo(rain, ParticlePreset.Rain);
        r.SpawnBox = new Vector3(40, 1, 40);
        var snow = engine.CreateObject("snow", stage, active: false);
        snow.Transform.Position = new Vector3(0, 14, 4);
        var s = ParticleEmitter.AddTo(snow, ParticlePreset.Snow);
        s.SpawnBox = new Vector3(40, 1, 40);
        weather.rain = rain;
        weather.snow = snow;
    }
}
