using Offroad.Game.Menu;
using Offroad.Platform.Audio;
using Offroad.Platform.Core;
using Offroad.Platform.Timing;

namespace Offroad.Game.Story;

/// <summary>Does a level's cutscene steps on the story scene's controllers; waits are the caller's, so that a
/// sequence keeps its frames.</summary>
public static class CutSteps
{
    /// <summary>
    /// Runs STEPS inside a routine (<c>foreach (var w in Run(...)) yield return w;</c>): DO does each step, and each
    /// wait is handed to the routine, so the steps up to a wait happen in the same frame.
    /// </summary>
    public static IEnumerable<Wait> Run(IReadOnlyList<CutStep> steps, Func<CutStep, bool> apply)
    {
        foreach (var step in steps)
        {
            if (step.Op == CutOp.Wait) yield return Wait.Seconds(step.Seconds);
            else apply(step);
        }
    }

    /// <summary>Does STEP with the handler CUT; false when the step is a thing only the vehicle holds, or a wait.</summary>
    public static bool Apply(in CutStep step, CutSceneHandler? cut)
    {
        var gm = GameManagerController.Instance;
        switch (step.Op)
        {
            case CutOp.On:
            case CutOp.Off:
                if (!TryFind(step.Thing, step.Index, cut, out var thing)) return false;
                thing?.SetActive(step.Op == CutOp.On);
                return true;
            case CutOp.Play: Source(step.Sound)?.Play(); return true;
            case CutOp.Pause: Source(step.Sound)?.Pause(); return true;
            case CutOp.Mute:
            case CutOp.Unmute:
                if (Source(step.Sound) is { } source) source.Enabled = step.Op == CutOp.Unmute;
                return true;
            case CutOp.Music: gm?.setGPMusicClip(); return true;
            case CutOp.Say:
                if (cut?.InstructionText != null) cut.InstructionText.Value = step.Text ?? "";
                return true;
            case CutOp.Complete: gm?.LevelComplete(); return true;
            default: return false;
        }
    }

    /// <summary>The sound source SOUND of the level flow.</summary>
    public static AudioSource? Source(CutSound sound)
    {
        var gm = GameManagerController.Instance;
        return sound switch
        {
            CutSound.CutsceneMusic => gm?.cutScenemusic,
            CutSound.Waterfall => gm?.waterfall,
            CutSound.Stones => gm?.stones,
            CutSound.Bumb => gm?.bumbmusic,
            CutSound.Couple => gm?.couple,
            CutSound.Finish => gm?.finish,
            CutSound.Party => gm?.partymusic,
            CutSound.Tiger => gm?.tiger,
            _ => null,
        };
    }

    // The object THING names, which may be missing from the scene; false when the handler and level flow hold no such thing.
    private static bool TryFind(CutThing thing, int index, CutSceneHandler? cut, out SceneObject? found)
    {
        var lc = LevelController.Instance;
        found = thing switch
        {
            CutThing.Controls => lc?.DrivingControls,
            CutThing.Camera => lc?.VehicleCamera,
            CutThing.Panel => cut?.ParentInst,
            CutThing.MidPanel => cut?.ParentInst2,
            CutThing.StartShot => At(cut?.StartCutScene, index),
            CutThing.MidShot => At(cut?.MidCutScene, index),
            CutThing.EndShot => At(cut?.EndCutScene, index),
            CutThing.WashShot => At(cut?.playersScene, MainMenuController.SelectedVehicle),
            CutThing.Fuel => cut?.Fuel,
            CutThing.FuelCans => cut?.fuel,
            CutThing.FreeSkipHint => cut?.sskip,
            CutThing.Rush => cut?.RushInstruction,
            CutThing.Ins8 => cut?.Ins8,
            CutThing.Fire => GameManagerController.Instance?.fire,
            _ => null,
        };
        // The vehicle's own finish objects are its to switch.
        return thing is not (CutThing.None or CutThing.Particles4 or CutThing.FinishParticles or CutThing.Musician
            or CutThing.Onlookers or CutThing.MudOnScreen or CutThing.CarwashBrushes);
    }

    private static SceneObject? At(IReadOnlyList<SceneObject>? list, int i) => list != null && i >= 0 && i < list.Count ? list[i] : null;
}
