using Offroad.Platform.Input;
using Offroad.Platform.Core;

namespace Offroad.Game.Racing;

/// <summary>Keyboard and pad for the race's own controls: Shift or N (pad A) the nitro, R (pad Y) the reset, Escape (pad Start) pause and resume.</summary>
public sealed class RaceKeys : Component
{
    private bool _nos;

    protected override void Update()
    {
        var gm = GameManager.Instance;
        if (gm == null) return;
        var input = Engine.Input;
        bool driving = gm.drivingControls != null && gm.drivingControls.ActiveInHierarchy;
        bool nos = driving && (input.GetKey(Key.LeftShift) || input.GetKey(Key.N) || input.GetPadButton(PadButton.A));
        if (nos && !_nos) gm.NosDownPress();
        else if (!nos && _nos) gm.NosUpPress();
        _nos = nos;
        if (driving && (input.GetKeyDown(Key.R) || input.GetPadButtonDown(PadButton.Y))) gm.Respawn();
        bool paused = gm.PausePanel != null && gm.PausePanel.ActiveSelf;
        bool ended = gm.fail;
        bool back = input.GetKeyDown(Key.Escape) || input.GetPadButtonDown(PadButton.Start);
        if (back && paused) gm.Resume();
        else if (back && !ended) gm.pauseButton();
    }
}
