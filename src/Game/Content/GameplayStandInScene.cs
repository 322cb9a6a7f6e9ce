using Offroad.Game.Content.Sandbox;
using Offroad.Game.Flow;
using Offroad.Platform.Core;
using Offroad.Platform.Ui;

namespace Offroad.Game.Content;

/// <summary>
/// The story and racing scenes until their own content arrives: the chosen vehicle driving the valley (the story
/// alone, a race with the sandbox's AI cars), a banner saying what was chosen, and a way home.
/// </summary>
public static class GameplayStandInScene
{
    public static void Build(Engine engine, bool racing)
    {
        SandboxScene.Build(engine, racing ? SandboxScene.AiCarCount(engine) : 0);
        var canvas = UiKit.Canvas(engine, racing ? "RacingCanvas" : "StoryCanvas", sortOrder: 1);
        var panel = UiKit.Panel(canvas, "InfoPanel", 0.5f, 0f, 0, 50, 640, 80, color: new Rgba(0.08f, 0.09f, 0.1f, 0.7f));
        var info = UiKit.Label(panel, "info", "", 0f, 0.5f, 210, -12, 400, 40, 30f, bold: true);
        UiKit.Label(panel, "Note", "Escape goes home", 0f, 0.5f, 210, 22, 400, 26, 20f, color: Palette.TextDim);
        var ctl = engine.CreateObject(racing ? "RacingStandIn" : "StoryStandIn", canvas).AddComponent<GameplayStandIn>();
        ctl.Racing = racing;
        ctl.info = info;
        UiKit.Button(panel, "Home", "HOME", 1f, 0.5f, -80, 0, 130, 56, ctl.Home);
    }
}
