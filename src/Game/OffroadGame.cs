/*
 * Hands the engine's scene registry a name and a build method for each scene; the builders are
 * passed as delegates, not called here.
 */
using Offroad.Game.Content;
using Offroad.Game.Content.Menu;
using Offroad.Platform.Core;

namespace Offroad.Game;

/// <summary>The game's build list: splash, main menu, story scene, racing scene.</summary>
public static class OffroadGame
{
    public static void Register(Engine engine)
    {
        engine.Scenes.Register("Splash", SplashScene.Build);
        engine.Scenes.Register("MainMenu", MainMenuScene.Build);
        // Content here resolves through the enclosing Offroad.Game namespace, so this and the next
        // two builders need no using directive.
        engine.Scenes.Register("Story", Content.Story.StoryScene.Build);
        engine.Scenes.Register("Racing", Content.Racing.RacingScene.Build);
        engine.Scenes.Register("Sandbox", Content.Sandbox.SandboxScene.Build);
    }
}
