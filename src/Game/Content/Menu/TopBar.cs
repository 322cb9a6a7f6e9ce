using Offroad.Game.Menu;
using Offroad.Platform.Core;
using Offroad.Platform.Ui;

namespace Offroad.Game.Content.Menu;

/// <summary>The coin balance in the top corner, over every panel.</summary>
public static class TopBar
{
    public static void Build(SceneObject root, MainMenuController menu)
    {
        var bar = UiKit.Node(root, "TopBar", Place.TopRight(-150, 44, 260, 64));
        var img = bar.AddComponent<Image>();
        img.Color = Palette.Panel;
        img.CornerRadius = 30f;
        img.RaycastTarget = false;
        UiKit.Picture(bar, "CoinIcon", Pictures.Coin, Place.Left(36, 0, 44, 44));
        // the corner balance follows every change; totalCoins (on the profile card) shows the balance the menu opened with
        menu.coinTexts.Add(UiKit.Label(bar, "CoinBalance", "0", Place.Left(150, 0, 170, 50), 32f, TextAlign.Left, Palette.Coin, bold: true));
    }
}
