using System.Numerics;
using Offroad.Game.Content.Menu;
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
        var rec = gm.GetComponent<RunRecorder>() ?? gm.SceneObject.AddComponent<RunRecorder>();
        rec.Kind = RunKind.Race;
        rec.Number = race;
        rec.Vehicle = MainMenuController.SelectedVehicle;
        rec.Reserve(track.Opponents, ReserveSeconds);
        VehicleController? player = null;
        rec.PlayerOf = () => player != null && player.SceneObject == gm.ActivePlayer ? player : player = gm.ActivePlayer?.GetComponent<VehicleController>();
        rec.HandedOver = () => gm.drivingControls != null && gm.drivingControls.ActiveInHierarchy;
        rec.EndOf = () => Crossed(gm) ? 1 : 0;
        var hud = gm.GetComponent<RaceHud>();
        if (hud != null) hud.RecordedSeconds = () => rec.Ended && rec.Record.Finished ? rec.Record.TotalMs / 1000.0 : null;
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
                // Before the hand-over these keys do nothing in a race: nothing to replay.
                if (!rec.Running) return;
                if (a == DriveAction.FourByFour) rec.Note(RunAction.FourByFour);
                else if (a == DriveAction.Respawn) rec.Note(RunAction.Respawn);
            };
        var checks = level.FindChild("Checkpoints");
        rec.Checkpoints = checks == null ? Array.Empty<SceneObject>() : Enumerable.Range(0, checks.ChildCount).Select(i => checks.GetChild(i)!).ToArray();

        RunScreens.Begin(engine, rec, watch => RaceReplayViewer.Watch(gm, watch), () => gm.vehicleCamera?.GetChild(0)?.GetChild(0)?.Transform);
        // The right column under BACK TO TRACK, as in a story level: the middle above the car is the slow-down cue's.
        RunScreens.AddSplits(canvas, rec, HudLayout.PlaceOf(new RectF(1010, 152, 250, 110)));
        foreach (var screen in new[] { gm.completePanel, gm.FailPanel })
            // Left, under the place and time: the standings take the right half.
            RunScreens.AddToResult(screen, "ResultBox", Place.TopLeft(270, 168, 460, 30), rec, gm.RestartButton, () => RaceReplayViewer.Open(gm, rec), TextAlign.Left);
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
}
