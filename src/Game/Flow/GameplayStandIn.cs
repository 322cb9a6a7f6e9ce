/*
 * Writes one caption at start from choices held by the menu classes, then polls each frame for the
 * way back to the main menu. The caption is never refreshed, so those choices must be set before
 * Start runs.
 */
using System.Globalization;
using Offroad.Game.Menu;
using Offroad.Platform.Core;
using Offroad.Platform.Input;
using Offroad.Platform.Ui;

namespace Offroad.Game.Flow;

/// <summary>Shows which level and vehicle a gameplay scene was given and goes home with Escape or its button.</summary>
public sealed class GameplayStandIn : Component
{
    /// <summary>
    /// When true, the race caption is used and the menu's Mode is not consulted.
    /// </summary>
    public bool Racing;
    public Text? info;

    protected override void Start()
    {
        if (info == null) return;
        int car = MainMenuController.carNumber;
        if (Racing)
        {
            // Without a racing menu instance the caption shows race 0, outside the valid 1..10.
            int race = MainmenuRacing.Instance?.levelsNo ?? 0;
            info.Value = string.Create(CultureInfo.InvariantCulture, $"Race {race}  -  vehicle {car}");
        }
        else if ((MainMenuController.Instance?.Mode ?? 0) == 1)
            info.Value = string.Create(CultureInfo.InvariantCulture, $"Free drive  -  vehicle {car}");
        else
            info.Value = string.Create(CultureInfo.InvariantCulture, $"Story level {MainMenuController.levelNo}  -  vehicle {car}");
    }

    protected override void Update()
    {
        if (Engine.Input.GetKeyDown(Key.Escape) || Engine.Input.GetPadButtonDown(PadButton.B)) Home();
    }

    public void Home()
    {
        Engine.Scenes.LoadScene(GameScenes.MainMenu);
    }
}
