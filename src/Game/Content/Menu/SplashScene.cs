using Offroad.Game.Ads;
using Offroad.Game.Flow;
using Offroad.Platform.Core;
using Offroad.Platform.Ui;

namespace Offroad.Game.Content.Menu;

/// <summary>Scene 0: the title and a progress bar that hands over to the main menu, and the advert facade that lives on from here.</summary>
public static class SplashScene
{
    public static void Build(Engine engine)
    {
        AdsObjects.Build(engine);

        var canvas = UiKit.Canvas(engine, "SplashCanvas");
        var back = UiKit.Screen(canvas, "Background", backing: Rgba.FromBytes(24, 28, 34));
        UiKit.Label(back, "Title", "OFFROAD", Place.At(0.5f, 0.4f, 0, -40, 900, 140), 110f, bold: true, color: Palette.Accent);
        UiKit.Label(back, "Subtitle", "Mud, hills and a tiger or two", Place.At(0.5f, 0.4f, 0, 60, 900, 50), 30f, color: Palette.TextDim);

        var slide = UiKit.Slider(back, "slide", Place.At(0.5f, 0.78f, 0, 0, 640, 22), 0, 100, 0);
        slide.Interactable = false;
        slide.ShowHandle = false;
        var percentage = UiKit.Label(back, "percentageText", "0%", Place.At(0.5f, 0.78f, 0, 40, 200, 40), 26f, color: Palette.TextDim);

        var splash = engine.CreateObject("SplashLoad");
        var load = splash.AddComponent<SplashLoad>();
        load.slide = slide;
        load.percentageText = percentage;
        load.slideValue = 0f;
        load.duration = SplashLoad.DefaultRate;

        // The bar's three seconds are idle time: the menu's 3D stage is made meanwhile and uploaded in the spare frame time.
        MenuStage.MakeAhead(engine);
    }
}
