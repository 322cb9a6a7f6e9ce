using Offroad.Game.Content.Menu;
using Offroad.Game.Cutscene;
using Offroad.Game.Replays;
using Offroad.Game.Story;
using Offroad.Platform.Core;
using Offroad.Platform.Ui;
using Offroad.Platform.Vehicles;

namespace Offroad.Game.Content.Story;

/// <summary>
/// A story level's runs: recorded from the hand-over (the driving controls first shown) to the finish volume or the
/// fail, with the level's checkpoints and, on level 7, the tiger; the best run's ghost, split times and the result's
/// best time and REPLAY, as a race has them. The skips and START ENGINE before the hand-over are kept with the steps
/// of the scene they came at, so a played-back run (the verification) opens the level as the player did.
/// </summary>
public static class StoryReplays
{
    /// <summary>
    /// The recorder, made before the vehicles so that each physics step it gives a played-back input before the
    /// vehicle reads it.
    /// </summary>
    public static RunRecorder Create(Engine engine, int level)
    {
        var rec = engine.CreateObject("LevelRecorder").AddComponent<RunRecorder>();
        rec.Kind = RunKind.Level;
        rec.Number = level;
        // The chasing tiger is recorded beside the vehicle.
        rec.Reserve(Chased(level) ? 1 : 0, 180f);
        return rec;
    }

    public static void Add(RunRecorder rec, GameManagerController gm, SceneObject levelRoot, VehicleController player,
        StoryUi ui, Func<Transform?> camera)
    {
        var engine = rec.Engine;
        int level = rec.Number;
        var drivingControls = ui.DrivingControls;
        var canvas = drivingControls.Parent!;
        var controls = drivingControls.GetComponent<DrivingControls>();
        var route = levelRoot.GetComponent<LevelRoute>();
        rec.Vehicle = Offroad.Game.Menu.MainMenuController.SelectedVehicle;
        rec.PlayerOf = () => player;
        rec.HandedOver = () => drivingControls.ActiveInHierarchy;
        // The finish volume pays its bonus the moment it is driven into; level 7's escape pays none and ends complete.
        rec.EndOf = () => gm.finishBonus > 0 || (gm.fail && gm.CompletePanel?.ActiveSelf == true) ? 1 : gm.fail ? -1 : 0;
        var tiger = Chased(level) ? route?.sheru1 : null;
        var others = tiger == null ? Array.Empty<SceneObject?>() : new SceneObject?[] { tiger };
        rec.OthersOf = () => others;
        rec.Checkpoints = route?.Checkpoints.Where(c => c != null).Select(c => c!).ToArray() ?? Array.Empty<SceneObject>();
        rec.GasHeldOf = () => controls?.GasButton?.IsHeld == true;
        rec.HoldGas = held => { if (controls?.GasButton is { } gas) gas.HeldByKeys = held; };
        // The driving controls would write the keys' input and the pedal over the recorded ones.
        rec.StartPlayback = () => { if (controls != null) controls.Enabled = false; };
        rec.Perform = a =>
        {
            switch (a)
            {
                case RunAction.StartEngine: LevelController.Instance?.StartEngine(); break;
                case RunAction.Skip: skipbutton.Instance?.skip(); break;
                case RunAction.AdvertSkip: CutSceneHandler.Instance?.skip(); break;
                case RunAction.Pause: gm.Pause(); break;
                case RunAction.Resume: gm.Resume(); break;
                case RunAction.Respawn: gm.RespawnBtn(); break;
                case RunAction.FourByFour: gm.x4(); break;
                case RunAction.EngineOn:
                    if (!player.EngineRunning) { LevelController.Instance?.StartEngineClip?.Play(); player.StartEngine(); }
                    break;
            }
        };
        gm.Acted += rec.Note;
        ui.startButton.GetComponent<Button>()!.Clicked += () => rec.Note(RunAction.StartEngine);
        if (ui.skipoff.GetComponent<Button>() is { } freeSkip) freeSkip.Clicked += () => rec.Note(RunAction.Skip);

        RunScreens.Begin(engine, rec, watch => Watch(gm, rec, watch, others, ui), camera);
        // Right, under the speedometer: the middle holds the level's own checkpoint prompts and notices.
        RunScreens.AddSplits(canvas, rec, Offroad.Game.Menu.HudLayout.PlaceOf(new RectF(1010, 128, 250, 110)));
        foreach (var (panel, box, y) in new[] { (gm.CompletePanel, "CompletePanelBox", 92f), (gm.FailPanel, "FailPanelBox", 146f) })
            if (panel != null) RunScreens.AddToResult(panel, box, Place.Top(0, y, 520, 30), rec, gm.Restart, () => Open(gm, rec, panel, others, ui));
    }

    private static bool Chased(int level) => StoryLevels.Of(level)?.Creature == LevelCreature.TigerChase;

    /// <summary>Watches the run just driven from its result panel; leaving shows the panel again.</summary>
    private static void Open(GameManagerController gm, RunRecorder rec, SceneObject panel, IReadOnlyList<SceneObject?> others, StoryUi ui)
    {
        var hidden = Screens(gm, ui).Where(s => s.ActiveSelf).ToList();
        ReplayScreens.Show(rec.Engine, rec.Record, gm.ActiveBuggy, others, viewer =>
        {
            viewer.SceneObject.SetActive(false);
            gm.Watching = false;
            foreach (var s in hidden) s.SetActive(true);
        }, rec.Engine.FindComponent<Ghost>()?.SceneObject);
        gm.Watching = true;
        foreach (var s in hidden) s.SetActive(false);
    }

    /// <summary>Watches RUN in a scene built for it (--replay): the opening skipped, nothing paid; leaving goes to the menu.</summary>
    private static void Watch(GameManagerController gm, RunRecorder rec, RunRecord run, IReadOnlyList<SceneObject?> others, StoryUi ui)
    {
        gm.fail = true;
        gm.Watching = true;
        CutSceneHandler.Instance?.skip();
        foreach (var s in Screens(gm, ui)) s.SetActive(false);
        ReplayScreens.Show(rec.Engine, run, gm.ActiveBuggy, others, _ => gm.Engine.Scenes.LoadScene(Offroad.Game.Flow.GameScenes.MainMenu));
    }

    // The level's own screens, which the viewer's covers while it shows.
    private static IEnumerable<SceneObject> Screens(GameManagerController gm, StoryUi ui)
    {
        yield return ui.DrivingControls.Parent!;
        if (gm.CompletePanel?.Parent is { } story) yield return story;
        if (StoryDrive.Current?.SceneObject.FindChild("StoryDriveCanvas") is { } notices) yield return notices;
    }
}
