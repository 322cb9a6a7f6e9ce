using Offroad.Game.Flow;
using Offroad.Platform.Hosting;
using Offroad.Platform.Ui;

namespace Offroad.Game.Content;

/// <summary>The story and racing scenes until their own content arrives: what was chosen, and a way home.</summary>
public static class GameplayStandInScene
{
    public static void Build(Engine engine, bool racing)
    {
        var canvas = UiKit.Canvas(engine, racing ? "RacingCanvas" : "StoryCanvas");
        var back = UiKit.Screen(canvas, "Background", backing: racing ? Rgba.FromBytes(30, 26, 40) : Rgba.FromBytes(26, 34, 28));
        var panel = UiKit.Panel(back, "InfoPanel", 0.5f, 0.5f, 0, 0, 760, 300);
        var info = UiKit.Label(panel, "info", "", 0.5f, 0f, 0, 90, 700, 70, 40f, bold: true);
        UiKit.Label(panel, "Note", "Press Escape to go home", 0.5f, 0f, 0, 150, 700, 40, 24f, color: Palette.TextDim);
        var ctl = engine.CreateObject(racing ? "RacingStandIn" : "StoryStandIn", canvas).AddComponent<GameplayStandIn>();
        ctl.Racing = racing;
        ctl.info = info;
        UiKit.Button(panel, "Home", "HOME", 0.5f, 1f, 0, -50, 220, 60, ctl.Home);
    }
}
