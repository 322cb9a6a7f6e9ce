using Offroad.Platform.Core;
using Offroad.Platform.Ui;

namespace Offroad.Game.Menu;

/// <summary>Shows the name of the vehicle on the turntable.</summary>
public sealed class GarageNameplate : Component
{
    public Text? label;
    public string[] names = Array.Empty<string>();

    protected override void Update()
    {
        int i = MainMenuController.carNumber;
        if (label != null && i >= 0 && i < names.Length) label.Value = names[i];
    }
}
