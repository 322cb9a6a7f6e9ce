using Offroad.Platform.Core;
using Offroad.Platform.Input;

namespace Offroad.Platform.Vehicles;

/// <summary>The package's own numbering of its on-screen control schemes.</summary>
public enum MobileControlScheme
{
    TouchScreen = 0,
    Gyro = 1,
    SteeringWheel = 2,
}

/// <summary>When the on-screen driving controls show: auto (while the mouse or a touch drives them), always or never.</summary>
public enum OnScreenControls
{
    Auto = 0,
    Always = 1,
    Never = 2,
}

/// <summary>Settings shared by every vehicle: the on-screen control scheme and the player's current input.</summary>
public sealed class VehicleSettings : EngineSystem
{
    private VehicleSettings(Engine engine) : base(engine) { }

    public static VehicleSettings Of(Engine engine) => engine.GetSystem(e => new VehicleSettings(e));

    /// <summary>Which on-screen controls the driving controls show; kept through scene changes.</summary>
    public MobileControlScheme ControlScheme { get; set; } = MobileControlScheme.TouchScreen;

    /// <summary>Switches the controls of all vehicles at once to the package's scheme VALUE (0, 1 or 2); other values are ignored.</summary>
    public bool SetControlScheme(int value)
    {
        if (value is < 0 or > 2) return false;
        ControlScheme = (MobileControlScheme)value;
        return true;
    }

    /// <summary>The vehicles switched on now, in the order they came on (AI drivers keep their distance from these).</summary>
    public List<VehicleController> Vehicles { get; } = new();

    private KeyBindings? _bindings;

    /// <summary>The driving keys and pad buttons, read from the store the first time they are wanted.</summary>
    public KeyBindings Bindings
    {
        get
        {
            if (_bindings != null) return _bindings;
            _bindings = KeyBindings.Load(Engine.Prefs);
            if (_bindings.ResetOnLoad.Count > 0)
                Engine.Log.Warn($"stored key bindings put one key on two actions; the action listed first keeps it, reset: {string.Join("; ", _bindings.ResetOnLoad)}");
            return _bindings;
        }
        set => _bindings = value;
    }

    /// <summary>When the on-screen pedals, arrows and wheel show.</summary>
    public OnScreenControls OnScreenControls { get; set; } = OnScreenControls.Auto;

    /// <summary>
    /// Under <see cref="OnScreenControls.Auto"/>: the player last drove with the mouse or a touch on the controls
    /// (true) or with the keyboard or a pad (false, as a desktop player starts); kept through scene changes.
    /// </summary>
    public bool PointerDriving { get; set; }

    /// <summary>The chase view the player chose; driving cameras take it when they start.</summary>
    public CameraView CameraView { get; set; } = CameraView.Normal;

    /// <summary>What the shown driving controls ask for; zero while none are shown.</summary>
    public VehicleInput PlayerInput { get; set; }

    protected internal override void SceneUnloaded() => PlayerInput = default;
}
