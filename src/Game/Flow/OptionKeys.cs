namespace Offroad.Game.Flow;

/// <summary>
/// Store keys of the desktop options, our own beside the game's documented ones (<see cref="PrefKeys"/>). The driving
/// key bindings live under <see cref="Offroad.Platform.Input.KeyBindings.StorePrefix"/>.
/// </summary>
public static class OptionKeys
{
    /// <summary>1 fullscreen, 0 windowed; absent: as the command line opened the window.</summary>
    public const string Fullscreen = "opt.fullscreen";
    /// <summary>Index into the offered window sizes; absent: as opened.</summary>
    public const string Resolution = "opt.resolution";
    /// <summary>1 off (vertical sync is on unless switched off).</summary>
    public const string VSyncOff = "opt.vsyncOff";
    /// <summary>0 low, 1 medium, 2 high; absent: high.</summary>
    public const string Quality = "opt.quality";
    /// <summary>1 shows the frame-rate counter.</summary>
    public const string FrameRate = "opt.fps";
    /// <summary>1 hides the key hint on the driving screen.</summary>
    public const string KeyHintsOff = "opt.keyHintsOff";
    /// <summary>The on-screen pedals, arrows and wheel: 0 auto (shown while the mouse or a touch drives them), 1 always, 2 never.</summary>
    public const string TouchControls = "opt.touchControls";
    /// <summary>The old touch pedals toggle (1 hid them while keys drove): read once, as never, into <see cref="TouchControls"/>.</summary>
    public const string TouchHide = "opt.touchHide";
    /// <summary>The chase view, 0 near to 3 bonnet; absent: normal.</summary>
    public const string CameraView = "opt.cameraView";
    /// <summary>0 hides the ghost of the best run; absent: shown.</summary>
    public const string Ghost = "opt.ghost";
}
