/*
 * Keeps a button's label in step with the control scheme held in the vehicle settings, finding its
 * Text once at start and rewriting it on every update.
 */
using Offroad.Platform.Core;
using Offroad.Platform.Ui;
using Offroad.Platform.Vehicles;

namespace Offroad.Game.Content.Story;

/// <summary>Names the control scheme in use on the button that changes it.</summary>
public sealed class ControlLabel : Component
{
    private Text? _text;

    protected override void Start() => _text = SceneObject.GetComponentInChildren<Text>();

    protected override void Update()
    {
        if (_text == null) return;
        // A scheme without its own arm reads as buttons.
        _text.Value = VehicleSettings.Of(Engine).ControlScheme switch
        {
            MobileControlScheme.SteeringWheel => "CONTROLS: WHEEL",
            MobileControlScheme.Gyro => "CONTROLS: TILT",
            _ => "CONTROLS: BUTTONS",
        };
    }
}
