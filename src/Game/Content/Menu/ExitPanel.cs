/*
 * Builds the quit question as a hidden window inside a shade, and hands QUIT and STAY to the menu
 * controller as the selections "yes" and "no".
 */
using Offroad.Game.Menu;
using Offroad.Platform.Core;

namespace Offroad.Game.Content.Menu;

/// <summary>The quit question.</summary>
public static class ExitPanel
{
    public static SceneObject Build(SceneObject root, MainMenuController menu)
    {
        var shade = UiKit.Screen(root, "ExitPanel", active: false, backing: Palette.Shade);
        var p = UiKit.Panel(shade, "Window", Place.Center(0, 0, 560, 280), color: Palette.Window);
        UiKit.Label(p, "Question", "Leave the valley already?", Place.Top(0, 80, 500, 60), 32f, bold: true);
        UiKit.Button(p, "yes", "QUIT", Place.Bottom(-120, -70, 200, 64), () => menu.MenuSelection("yes"), primary: false);
        // staying takes the square banner the panel brought with it
        void Stay()
        {
            menu.MenuSelection("no");
            menu.HideSquareBanner();
        }
        UiKit.Button(p, "no", "STAY", Place.Bottom(120, -70, 200, 64), Stay);
        // Back runs the same Stay as the button, so either way of staying also hides the square
        // banner; wiring back to the selection alone would leave it up.
        UiKit.OnBack(shade, Stay, 1);
        return shade;
    }
}
