using System.Numerics;
using Offroad.Game.Content.Vehicles;
using Offroad.Game.Menu;
using Offroad.Game.Racing;
using Offroad.Game.Replays;
using Offroad.Platform.Core;
using Offroad.Platform.Input;
using Offroad.Platform.Rendering;
using Offroad.Platform.Ui;
using Offroad.Platform.Vehicles;

namespace Offroad.Game.Content.Racing;

/// <summary>
/// A race's runs: the recorder on the hub, the best run's ghost, the split times on the driving screen, and the best
/// time with the ghost and replay buttons on the result panels.
/// </summary>
public static class RaceReplays
{
    /// <summary>Seconds of run the recorder's buffers are made for ahead; longer runs grow them by chunks.</summary>
    public const float ReserveSeconds = 180f;

    public static RunRecorder Add(Engine engine, GameManager gm, SceneObject level, RaceTrack track, int race, SceneObject canvas)
    {
        var session = ReplaySession.Of(engine);
        var rec = gm.GetComponent<RunRecorder>() ?? gm.SceneObject.AddComponent<RunRecorder>();
        rec.Kind = RunKind.Race;
        rec.Number = race;
        rec.Vehicle = MainMenuController.SelectedVehicle;
        rec.Reserve(track.Opponents, ReserveSeconds);
        VehicleController? player = null;
        rec.PlayerOf = () => player != null && player.SceneObject == gm.ActivePlayer ? player : player = gm.ActivePlayer?.GetComponent<VehicleController>();
        rec.HandedOver = () => gm.drivingControls != null && gm.drivingControls.ActiveInHierarchy;
        rec.EndOf = () => Crossed(gm) ? 1 : 0;
        rec.OthersOf = gm.OpponentList;
        rec.BoostingOf = () => gm.ActivePlayer?.GetComponent<PlayerScript>()?.NosItems.IsNosRun == true;
        rec.GasHeldOf = () => gm.mobileButtons?.GasButton?.IsHeld == true;
        rec.HoldGas = held => { if (gm.mobileButtons?.GasButton is { } gas) gas.HeldByKeys = held; };
        // The driving controls would write the keys' input and pedals over the recorded ones.
        rec.StartPlayback = () => { if (gm.mobileButtons != null) gm.mobileButtons.Enabled = false; };
        rec.Perform = a =>
        {
            switch (a)
            {
                case RunAction.NitroOn: gm.NosDownPress(); break;
                case RunAction.NitroOff: gm.NosUpPress(); break;
                case RunAction.Respawn: gm.Respawn(); break;
                case RunAction.FourByFour: gm.mobileButtons?.Act(DriveAction.FourByFour); break;
            }
        };
        if (gm.mobileButtons != null)
            gm.mobileButtons.ActionPressed += a =>
            {
                if (a == DriveAction.FourByFour) rec.Note(RunAction.FourByFour);
                else if (a == DriveAction.Respawn) rec.Note(RunAction.Respawn);
            };
        var checks = level.FindChild("Checkpoints");
        rec.Checkpoints = checks == null ? Array.Empty<SceneObject>() : Enumerable.Range(0, checks.ChildCount).Select(i => checks.GetChild(i)!).ToArray();

        if (session.Watch is { } watch)
        {
            session.Watch = null;
            rec.Saves = false;
            engine.CreateObject("WatchReplay").AddComponent<WatchOnStart>().Open = () => RaceReplayViewer.Watch(gm, watch);
        }
        else if (session.Verify is { } verify)
        {
            session.Verify = null;
            rec.Playback = verify;
            rec.Saves = false;
        }
        else
        {
            rec.Best = ReplayStore.LoadBest(engine, RunKind.Race, race);
            bool ghost = session.GhostOnce || ReplayStore.GhostOn(engine);
            session.GhostOnce = false;
            if (rec.Best != null && ghost) AddGhost(engine, rec, () => gm.vehicleCamera?.GetChild(0)?.GetChild(0)?.Transform);
        }
        AddSplits(canvas, rec);
        AddToResult(gm.completePanel, rec, gm);
        AddToResult(gm.FailPanel, rec, gm);
        return rec;
    }

    private static bool Crossed(GameManager gm)
    {
        var line = FailPassManager.instance;
        var me = gm.ActivePlayer;
        if (line == null || me == null) return false;
        foreach (var c in line.crossings)
            if (c.Name == me.Name) return true;
        return false;
    }

    /// <summary>The see-through copy of the best run's vehicle, named "Ghost".</summary>
    public static Ghost AddGhost(Engine engine, RunRecorder rec, Func<Transform?> camera)
    {
        var root = engine.CreateObject("Ghost");
        var model = VehicleModels.Build(root, rec.Best!.Vehicle % VehicleCatalogue.All.Count, "GhostModel");
        var materials = new List<Material>();
        foreach (var r in root.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
        {
            var m = new Material(new Rgba(0.75f, 0.9f, 1f, 0f)) { Transparent = true, Emission = new Rgba(0.1f, 0.18f, 0.25f) };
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
        ghost.materials = materials.ToArray();
        ghost.CameraOf = camera;
        return ghost;
    }

    private static void AddSplits(SceneObject canvas, RunRecorder rec)
    {
        var node = UiKit.Node(canvas, "SplitTimes", Place.Top(0, 236, 320, 110));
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

    private static void AddToResult(SceneObject? screen, RunRecorder rec, GameManager gm)
    {
        var box = screen?.FindChild("ResultBox");
        if (screen == null || box == null) return;
        var best = UiKit.Label(box, "BestTime", "", Place.Top(0, 96, 520, 30), 24f, color: Palette.Coin, bold: true);
        var race = UiKit.Button(screen, "RaceGhostButton", "RACE YOUR GHOST", Place.Center(-150, 232, 280, 60), () =>
        {
            ReplaySession.Of(gm.Engine).GhostOnce = true;
            gm.RestartButton();
        }, textSize: 22f);
        var result = best.SceneObject.AddComponent<ResultBest>();
        result.recorder = rec;
        result.label = best;
        result.raceGhost = race.SceneObject;
        result.replay = UiKit.Button(screen, "ReplayButton", "REPLAY", Place.Center(150, 232, 200, 60), () => RaceReplayViewer.Open(gm, rec), primary: false).SceneObject;
    }
}
