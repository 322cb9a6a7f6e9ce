using Offroad.Game.Menu;
using Offroad.Platform.Core;

namespace Offroad.Game.Content.Menu;

/// <summary>Child 8: a START button over a shade, closed by <see cref="MainMenuController.StartGame"/>.</summary>
public static class StartPanel
{
    public static void Build(SceneObject root, MainMenuController menu)
    {
        var p = UiKit.Screen(root, "StartPanel", active: false, backing: Palette.Shade);
        UiKit.Button(p, "StartGame", "START", Place.Center(0, 0, 320, 80), menu.StartGame);
    }
}
