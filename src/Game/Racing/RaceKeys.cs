using Offroad.Platform.Input;
using Offroad.Platform.Ui;
using Offroad.Platform.Core;
using Offroad.Platform.Vehicles;

namespace Offroad.Game.Racing;

/// <summary>
/// Keyboard and pad for the race's own controls: the nitro binding starts the race's boost, the pause binding or
/// Escape (pad Start) pause and resume, the back-to-track binding puts the car back on the line. The respawn binding
/// reaches the upright reset through the driving controls.
/// </summary>
public sealed class RaceKeys : Component
{
    private bool _nos;

    protected override void Update()
    {
        var gm = GameManager.Instance;
        if (gm == null) return;
        var input = Engine.Input;
        var keys = VehicleSettings.Of(Engine).Bindings;
        bool driving = gm.drivingControls != null && gm.drivingControls.ActiveInHierarchy;
        bool nos = driving && NitroFeel.Held(Engine);
        if (nos && !_nos) gm.NosDownPress();
        else if (!nos && _nos) gm.NosUpPress();
        _nos = nos;
        if (driving && keys.Pressed(input, DriveAction.BackToTrack)) gm.BackToTrack();
        bool paused = gm.PausePanel != null && gm.PausePanel.ActiveSelf;
        bool ended = gm.fail;
        // An Escape that closed something on top (an advert) this frame has done its job.
        bool escape = input.GetKeyDown(Key.Escape) && UiSystem.Of(Engine).BackTakenFrame != Engine.Clock.FrameCount && !gm.AdvertUp;
        bool back = escape || input.GetPadButtonDown(PadButton.Start) || keys.Pressed(input, DriveAction.Pause);
        if (back && paused) gm.ResumeDriving();
        else if (back && !ended) gm.pauseButton();
    }
}
