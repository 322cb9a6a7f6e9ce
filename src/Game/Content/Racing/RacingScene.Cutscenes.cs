/*
 * Stages the short start scene of races 1 to 3 at CutsceneAt metres along the road. BuildCutscenes
 * makes three inactive children under one root and fills just the one whose number equals the
 * race, so for later races all three stay empty. The helpers hang the scene's pieces under that
 * child: StageTrigger an arch with a trigger volume, StageMark a spark mark short of it, StageCar
 * a vehicle with a path of its own. The theme's light must have been applied first, because the
 * camera takes its far plane from the fog distance in RenderSettings.
 */
using System.Numerics;
using Offroad.Game.Content.Sandbox;
using Offroad.Game.Cutscene;
using Offroad.Platform.Core;
using Offroad.Platform.Physics;
using Offroad.Platform.Rendering;
using Offroad.Platform.Ui;
using Offroad.Platform.Vehicles;

namespace Offroad.Game.Content.Racing;

public static partial class RacingScene
{
    /// <summary>
    /// The start cutscenes of races 1 to 3 (children 0 to 2, all off until the race's first frame): two cars arrive and
    /// stop at the line; a car hits a hurdle and wrecks in slow motion; a car is stopped dead, then two arrive beside it.
    /// </summary>
    private static SceneObject BuildCutscenes(Engine engine, TrackArea area, int race)
    {
        var root = engine.CreateObject("StartCutScene");
        for (int i = 1; i <= 3; i++)
        {
            var cut = engine.CreateObject($"CutScene{i}", root, active: false);
            if (i != race) continue;
            var at = CutsceneAt;
            var line = area.At(at);
            var right = area.Road.RightAt(at);
            var fwd = area.Road.TangentAt(at);
            var cam = engine.CreateObject("CutsceneCamera", cut);
            var c = cam.AddComponent<Camera>();
            // Depth 8 stands above the 5 given to the countdown cameras. The far plane lies 40 m
            // beyond full fog, so it cuts off only what the fog already covers.
            c.Depth = 8f;
            c.Far = RenderSettings.Of(engine).FogEnd + 40f;
            var shot = cam.AddComponent<CameraShot>();
            shot.LookAt = line - fwd * 8f + Vector3.UnitY;
            shot.From = line + right * 16f - fwd * 30f + Vector3.UnitY * 5f;
            shot.To = line + right * 12f + fwd * 6f + Vector3.UnitY * 3f;
            shot.OrbitDegrees = 0f;
            shot.Length = 9f;
            switch (i)
            {
                case 1:
                    StageTrigger(engine, cut, area, at);
                    // At full speed 48 km/h is 13.3 m/s, so 75 m take about 5.6 s; the second
                    // car's 62 m at 44 km/h take about 5.1 s. Both fit the 9 s shot, and both cars
                    // start behind the mark 30 m short of the line.
                    StageCar(engine, cut, area, "dummycar", at - 75f, -2.6f, 1, 48f);
                    StageCar(engine, cut, area, "dummycar", at - 62f, 2.6f, 2, 44f);
                    StageMark(engine, cut, area, at - 30f);
                    break;
                case 2:
                    var barrier = engine.CreateObject("Hurdle Barrier", cut);
                    barrier.Transform.Position = area.At(at);
                    barrier.Transform.Rotation = area.HeadingAt(at);
                    var box = barrier.AddComponent<BoxCollider>();
                    box.Size = new Vector3(area.HalfWidth * 2f, 1.6f, 0.8f);
                    // Half the box's height, so it stands on the road and reaches 1.6 m.
                    box.Center = new Vector3(0, 0.8f, 0);
                    var trigger = barrier.AddComponent<CutSceneTrigger>();
                    trigger.car = RaceProps.WreckTemplate();
                    var r = barrier.AddComponent<MeshRenderer>();
                    r.Mesh = RaceProps.Barrier(area.HalfWidth * 2f);
                    r.Material = new Material(Rgba.White);
                    StageCar(engine, cut, area, "Hurdle", at - 80f, 0f, 1, 62f);
                    // Replaces the shared framing with a closer one, aimed at the barrier itself
                    // instead of 8 m short of it.
                    shot.LookAt = line + Vector3.UnitY;
                    shot.From = line + right * 14f - fwd * 18f + Vector3.UnitY * 3f;
                    shot.To = line + right * 10f + fwd * 4f + Vector3.UnitY * 2.5f;
                    break;
                case 3:
                    StageTrigger(engine, cut, area, at);
                    // The centre car has 50 m to go and the other two 95 m and 105 m, so it
                    // reaches the line first; their 3.4 m offsets bring them up on either side of
                    // it.
                    StageCar(engine, cut, area, "Stop", at - 50f, 0f, 3, 46f);
                    StageCar(engine, cut, area, "dummycar", at - 95f, -3.4f, 1, 50f);
                    StageCar(engine, cut, area, "dummycar", at - 105f, 3.4f, 2, 50f);
                    StageMark(engine, cut, area, at - 40f);
                    break;
            }
        }
        return root;
    }

    private static void StageTrigger(Engine engine, SceneObject cut, TrackArea area, float at)
    {
        var o = engine.CreateObject("CutSceneTrigger", cut);
        o.Transform.Position = area.At(at) + new Vector3(0, 2f, 0);
        o.Transform.Rotation = area.HeadingAt(at);
        var box = o.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(area.HalfWidth * 2f + 2f, 5f, 4f);
        o.AddComponent<CutSceneTrigger>();
        // The arch mesh stands on y = 0, so it needs its own object at road level; the trigger's
        // object is raised 2 m.
        var look = engine.CreateObject("StopLine", cut);
        look.Transform.Position = area.At(at);
        look.Transform.Rotation = area.HeadingAt(at);
        var r = look.AddComponent<MeshRenderer>();
        r.Mesh = RaceProps.Arch(area.HalfWidth, Rgba.FromBytes(230, 210, 60), low: true);
        r.Material = new Material(Rgba.White);
    }

    private static void StageMark(Engine engine, SceneObject cut, TrackArea area, float at)
    {
        var o = engine.CreateObject("CutSceneTrigger1", cut);
        o.Transform.Position = area.At(at) + new Vector3(0, 1.5f, 0);
        o.Transform.Rotation = area.HeadingAt(at);
        var box = o.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(area.HalfWidth * 2f, 3f, 2f);
        o.AddComponent<CutSceneTrigger1>().checkParticle = RaceProps.SparkTemplate();
    }

    /// <summary>A staged car with its own driver, from FROM metres along to past the cutscene's line.</summary>
    private static void StageCar(Engine engine, SceneObject cut, TrackArea area, string tag, float from, float side, int model, float kmh)
    {
        // The vehicle is placed in world space first, then moved under the scene's child with its
        // pose kept. Tags other than "dummycar" give names such as "HurdleCar".
        var v = SandboxScene.AddVehicle(engine, tag == "dummycar" ? "dummycar" : tag + "Car", model, area.At(from, side), area.RotationAt(from, side));
        v.SceneObject.SetParent(cut, keepWorldPose: true);
        v.SceneObject.Tag = tag;
        var ai = v.SceneObject.AddComponent<AiDriver>();
        var path = new List<Vector3>();
        // Waypoints keep the car's own side offset. From 90 m they run 100, 110 and so on to 230
        // m, 60 m past the line, so the path does not end at the trigger.
        for (float s = from + 10f; s <= CutsceneAt + 60f; s += 10f) path.Add(area.At(s, side));
        ai.SetPath(path, loop: false);
        ai.MaxSpeedKmh = kmh;
        ai.FollowGap = 3f;
    }
}
