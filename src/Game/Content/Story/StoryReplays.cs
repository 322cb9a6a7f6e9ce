using Offroad.Game.Replays;
using Offroad.Game.Story;
using Offroad.Platform.Core;
using Offroad.Platform.Vehicles;

namespace Offroad.Game.Content.Story;

/// <summary>
/// A story level's runs: recorded from the hand-over (the driving controls first shown) to the finish volume or the
/// fail, with the level's checkpoints and, on level 7, the tiger; the best run's ghost, split times and the result's
/// best time, as a race has them.
/// </summary>
public static class StoryReplays
{
    public static RunRecorder Add(Engine engine, GameManagerController gm, int level, SceneObject levelRoot, VehicleController player,
        SceneObject drivingControls, SceneObject canvas, Func<Transform?> camera)
    {
        var rec = engine.CreateObject("LevelRecorder").AddComponent<RunRecorder>();
        rec.Kind = RunKind.Level;
        rec.Number = level;
        rec.Vehicle = Offroad.Game.Menu.MainMenuController.SelectedVehicle;
        // The chasing tiger is recorded beside the vehicle.
        bool chase = StoryLevels.Of(level)?.Creature == LevelCreature.TigerChase;
        rec.Reserve(chase ? 1 : 0, 180f);
        rec.PlayerOf = () => player;
        rec.HandedOver = () => drivingControls.ActiveInHierarchy;
        // The finish volume pays its bonus the moment it is driven into; a fail without it is a fail.
        rec.EndOf = () => gm.finishBonus > 0 ? 1 : gm.fail ? -1 : 0;
        rec.OthersOf = () => chase ? engine.FindComponents<TigerAnimator>(includeInactive: true).Select(t => (SceneObject?)t.SceneObject).Take(1).ToList() : Array.Empty<SceneObject?>();
        rec.Checkpoints = levelRoot.GetComponent<LevelRoute>()?.Checkpoints.Where(c => c != null).Select(c => c!).ToArray() ?? Array.Empty<SceneObject>();
        rec.Best = ReplayStore.LoadBest(engine, RunKind.Level, level);
        var session = ReplaySession.Of(engine);
        bool ghost = session.GhostOnce || ReplayStore.GhostOn(engine);
        session.GhostOnce = false;
        if (rec.Best != null && ghost) RunScreens.AddGhost(engine, rec, camera);
        // Right, under the speedometer: the middle holds the level's own checkpoint prompts and notices.
        RunScreens.AddSplits(canvas, rec, Offroad.Game.Menu.HudLayout.PlaceOf(new RectF(1010, 128, 250, 110)));
        RunScreens.AddToResult(gm.CompletePanel, "CompletePanelBox", 92f, rec, gm.Restart);
        RunScreens.AddToResult(gm.FailPanel, "FailPanelBox", 140f, rec, gm.Restart);
        return rec;
    }
}
