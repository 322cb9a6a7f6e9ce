using Offroad.Game.Ads;
using Offroad.Game.Menu;
using Offroad.Platform.Core;
using Offroad.Platform.Ui;

namespace Offroad.Game.Content.Menu;

/// <summary>The loading screen both level lists open: a heading, a bar and a tip, with the square banner beside them.</summary>
public static class LoadingPanel
{
    public static SceneObject Build(SceneObject root, MainMenuController menu, MainmenuRacing racing)
    {
        var p = UiKit.Screen(root, "LoadingPanel", active: false, backing: Rgba.FromBytes(18, 20, 24));
        p.AddComponent<LoadingAd>();
        // left of the middle: the square banner takes the bottom right corner
        UiKit.Label(p, "Heading", "LOADING", Place.Center(-100, -60, 600, 80), 56f, bold: true, color: Palette.Accent);
        var bar = UiKit.Slider(p, "loadingSlider", Place.Center(-100, 40, 700, 24), 0, 100, 0);
        UiKit.Label(p, "Tip", "Tip: keep the revs up through the mud", Place.Center(-100, 100, 700, 40), 24f, color: Palette.TextDim);
        bar.Interactable = false;
        bar.ShowHandle = false;
        menu.loadingSlider = bar;
        racing.loadingSlider = bar;
        racing.LoadingPanel = p;
        return p;
    }
}
