using Offroad.Game.Flow;
using Offroad.Game.Menu;
using Offroad.Game.Story;
using Offroad.Game.Tests.Support;
using Offroad.Platform.Core;

namespace Offroad.Game.Tests.Story;

/// <summary>The game headless, past the main menu and into the story scene with the given level, mode and vehicle.</summary>
internal static class StoryGame
{
    /// <summary>Frames of 0.05 s keep the long cutscene tests quick; fixed steps still run at 0.02 s.</summary>
    public const float Dt = 0.05f;

    public static GameFixture Start(int level, bool free = false, int car = 0, Action<Offroad.Platform.Storage.Preferences>? prefs = null, params string[] args)
    {
        var all = new List<string> { "--dt", "0.05" };
        all.AddRange(args);
        var game = new GameFixture(seedPrefs: prefs, extraArgs: all.ToArray()).ToMainMenu();
        MainMenuController.levelNo = level;
        MainMenuController.carNumber = car;
        game.Menu.Mode = free ? 1 : 0;
        game.Engine.Scenes.LoadScene(GameScenes.Story);
        game.Frames(2);
        Assert.Equal(GameScenes.Story, game.Engine.Scenes.ActiveSceneIndex);
        return game;
    }

    public static GameManagerController Gm(this GameFixture g) => GameManagerController.Instance!;
    public static LevelController Lc(this GameFixture g) => LevelController.Instance!;
    public static bool Active(this GameFixture g, string name) => g.Object(name).ActiveInHierarchy;
    public static void Seconds(this GameFixture g, double s) => g.Host.RunSeconds(s);
    public static int Coins(this GameFixture g) => g.Engine.Prefs.GetInt(PrefKeys.Coins);
    public static int Count(this GameFixture g, string request) => g.Ads.Requests.Count(r => r == request);
}
