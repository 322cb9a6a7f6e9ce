using Offroad.Game.Content.Vehicles;
using Offroad.Game.Replays;
using Offroad.Platform.Core;
using Offroad.Platform.Rendering;
using Offroad.Platform.Ui;

namespace Offroad.Game.Content.Menu;

/// <summary>What every race and level shows of its runs: the best run's ghost, the split times, the result's best time.</summary>
public static class RunScreens
{
    /// <summary>
    /// What the session asks of the run about to start: to be watched (WATCH opens the viewer on its first frame), to be
    /// driven from a kept run's inputs (the verification), or else to be raced against the best run's ghost.
    /// </summary>
    public static void Begin(Engine engine, RunRecorder rec, Action<RunRecord> watch, Func<Transform?> camera)
    {
        var session = ReplaySession.Of(engine);
        if (session.Watch is { } run)
        {
            session.Watch = null;
            rec.Saves = false;
            engine.CreateObject("WatchReplay").AddComponent<WatchOnStart>().Open = () => watch(run);
        }
        else if (session.Verify is { } verify)
        {
            session.Verify = null;
            rec.Playback = verify;
            rec.Saves = false;
        }
        else
        {
            rec.Best = ReplayStore.LoadBest(engine, rec.Kind, rec.Number);
            bool ghost = session.GhostOnce || ReplayStore.GhostOn(engine);
            session.GhostOnce = false;
            if (rec.Best != null && ghost) AddGhost(engine, rec, camera);
        }
    }

    /// <summary>The see-through copy of the best run's vehicle, named "Ghost".</summary>
    public static Ghost AddGhost(Engine engine, RunRecorder rec, Func<Transform?> camera)
    {
        var root = engine.CreateObject("Ghost");
        int vehicle = rec.Best!.Vehicle % VehicleCatalogue.All.Count;
        var model = VehicleModels.Build(root, vehicle, "GhostModel");
        var materials = new List<Material>();
        foreach (var r in root.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
        {
            var m = new Material(new Rgba(0.75f, 0.9f, 1f, 0f)) { Transparent = true, Emission = new Rgba(0.15f, 0.35f, 0.5f) };
            r.Material = m;
            r.CastsShadow = false;
            materials.Add(m);
        }
        if (model.Root.GetComponent<LodGroup>() is { } lod)
        {
            var far = new Material(new Rgba(0.75f, 0.9f, 1f, 0f)) { Transparent = true };
            lod.FarMaterial = far;
            materials.Add(far);
        }
        var ghost = root.AddComponent<Ghost>();
        ghost.recorder = rec;
        ghost.wheels = model.Wheels;
        ghost.wheelRadius = VehicleCatalogue.All[vehicle].Driving.WheelRadius;
        ghost.materials = materials.ToArray();
        ghost.CameraOf = camera;
        return ghost;
    }

    /// <summary>The split time and its difference, at AT.</summary>
    public static void AddSplits(SceneObject canvas, RunRecorder rec, Place at)
    {
        var node = UiKit.Node(canvas, "SplitTimes", at);
        var clock = UiKit.Label(node, "SplitClock", "", Place.Top(0, 18, 320, 36), 28f, bold: true);
        var diff = UiKit.Label(node, "SplitTime", "", Place.Top(0, 66, 320, 56), 46f, bold: true);
        clock.SceneObject.SetActive(false);
        diff.SceneObject.SetActive(false);
        var splits = node.AddComponent<SplitTimes>();
        splits.recorder = rec;
        splits.clock = clock;
        splits.difference = diff;
        splits.ahead = Palette.Good;
        splits.behind = Palette.Bad;
    }

    /// <summary>How far above the box's lower edge the middle of the RACE YOUR GHOST and REPLAY row sits.</summary>
    public const float ReplayRowFromBottom = 135f;

    /// <summary>
    /// On a result screen: the best time in its box at BESTAT, and in the box, above its lower buttons, RACE YOUR GHOST,
    /// which runs it again with the ghost out (RESTART), and REPLAY, which opens WATCH. Null when the screen has no such box.
    /// </summary>
    public static ResultBest? AddToResult(SceneObject? screen, string boxName, Place bestAt, RunRecorder rec, Action restart, Action watch, TextAlign bestAlign = TextAlign.Center)
    {
        var box = screen?.FindChild(boxName);
        if (screen == null || box == null) return null;
        var best = UiKit.Label(box, "BestTime", "", bestAt, 24f, bestAlign, Palette.Coin, bold: true);
        var race = UiKit.Button(box, "RaceGhostButton", "RACE YOUR GHOST", Place.Bottom(-140, -ReplayRowFromBottom, 260, 56), () =>
        {
            ReplaySession.Of(screen.Engine).GhostOnce = true;
            restart();
        }, textSize: 22f);
        var replay = UiKit.Button(box, "ReplayButton", "REPLAY", Place.Bottom(140, -ReplayRowFromBottom, 200, 56), watch, primary: false);
        var result = best.SceneObject.AddComponent<ResultBest>();
        result.recorder = rec;
        result.label = best;
        result.raceGhost = race.SceneObject;
        result.replay = replay.SceneObject;
        return result;
    }
}
