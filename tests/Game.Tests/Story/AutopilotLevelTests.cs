using Offroad.Game.Flow;
using Offroad.Game.Menu;
using Offroad.Game.Story;
using Offroad.Game.Tests.Support;
using Offroad.Platform.Core;
using Offroad.Platform.Vehicles;
using Xunit.Abstractions;

namespace Offroad.Game.Tests.Story;

public class AutopilotLevelTests(ITestOutputHelper output)
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    [InlineData(7)]
    [InlineData(8)]
    [InlineData(9)]
    [InlineData(10)]
    public void The_autopilot_finishes_the_level_from_its_start_sequence_to_the_complete_panel(int level)
    {
        using var game = new GameFixture(extraArgs: new[] { "--dt", "0.02", "--autopilot" }).ToMainMenu();
        game.Engine.Prefs.SetInt(PrefKeys.Coins, 0);
        MainMenuController.levelNo = level;
        MainMenuController.carNumber = 0;
        MainMenuController.Instance!.Mode = 0;
        game.Engine.Scenes.LoadScene(GameScenes.Story);
        game.Frames(3);
        Assert.Equal(GameScenes.Story, game.Engine.Scenes.ActiveSceneIndex);
        foreach (var line in game.Engine.Log.Lines.Where(l => l.Contains("error"))) output.WriteLine(line);
        var gm = GameManagerController.Instance!;
        Assert.NotNull(gm.CompletePanel);
        double start = game.Engine.Clock.Time;
        bool done = game.Host.RunUntil(() => gm.CompletePanel!.ActiveInHierarchy || gm.FailPanel!.ActiveInHierarchy, 400);
        var pilot = gm.ActiveBuggy!.GetComponent<Autopilot>();
        var pos = gm.ActiveBuggy!.Transform.Position;
        string log = string.Join(" | ", game.Engine.Log.Lines.Where(l => l.Contains("Game Fail") || l.Contains("error")).Take(3)) + $" checks {game.Engine.Log.Lines.Count(l => l.Contains("Check Distance"))}";
        string where = $"{log}; at ({pos.X:0},{pos.Y:0},{pos.Z:0}), {pilot?.Progress:0} of {pilot?.PathLength:0} m, {pilot?.Recoveries} recoveries, {pilot?.GiveUps} give-ups";
        Assert.True(done, $"level {level} ended within 400 s; {where}");
        Assert.True(gm.CompletePanel!.ActiveInHierarchy, $"level {level} was completed, not failed; {where}");
        int coins = game.Engine.Prefs.GetInt(PrefKeys.Coins);
        output.WriteLine($"level {level}: complete panel after {game.Engine.Clock.Time - start:0.0} s, {coins} coins paid; {where}");
        // Level 7 ends in the escape, which pays no finish bonus; the others cross the finish (1000) before the reward.
        Assert.Equal((level == 7 ? 0 : 1000) + 150 + 300 * level, coins);
    }

    [Fact]
    public void In_free_mode_it_drives_the_valley_road()
    {
        using var game = new GameFixture(extraArgs: new[] { "--dt", "0.02", "--autopilot" }).ToMainMenu();
        MainMenuController.carNumber = 1;
        MainMenuController.Instance!.Mode = 1;
        game.Engine.Scenes.LoadScene(GameScenes.Story);
        game.Frames(3);
        var buggy = GameManagerController.Instance!.ActiveBuggy!;
        game.Host.RunSeconds(5);
        var pilot = buggy.GetComponent<Autopilot>()!;
        Assert.True(pilot.Loop, "the road loop, as no level gives a route");
        float start = pilot.Progress;
        game.Host.RunSeconds(40);
        float driven = (pilot.Progress - start + pilot.PathLength) % pilot.PathLength;
        Assert.True(driven > 300f, $"40 s of driving covers more than 300 m of the loop, got {driven:0} m");
    }
}
