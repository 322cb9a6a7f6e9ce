namespace Offroad.Game.Flow;

/// <summary>The build list's indices and the one scene also loaded by name.</summary>
public static class GameScenes
{
    public const int Splash = 0;
    public const int MainMenu = 1;
    public const int Story = 2;
    public const int Racing = 3;
    /// <summary>The driving test ground, after the game's four scenes.</summary>
    public const int Sandbox = 4;

    public const string MainMenuName = "MainMenu";
    public const string SplashName = "Splash";
    public const string StoryName = "Story";
    public const string RacingName = "Racing";
    public const string SandboxName = "Sandbox";
}
