using System.Numerics;
using Offroad.Game.Menu;
using Offroad.Game.Racing;
using Offroad.Game.Tests.Support;
using Offroad.Platform.Vehicles;
using Xunit.Abstractions;

namespace Offroad.Game.Tests.Racing;

/// <summary>A scene load starts from the same state whatever ran before it in the process.</summary>
public class SameRaceTwiceTests(ITestOutputHelper output)
{
    [Theory]
    [InlineData(null)]   // the default step, 1/60 s: two frames in three hold a fixed step
    [InlineData("0.02")] // one fixed step a frame, where a carried remainder shifts them by one
    public void Race_10_three_times_in_one_process_with_the_autopilot_ends_in_the_same_place_each_time(string? dt)
    {
        // No adverts: a race waits for a full-screen advert to close, and when one comes up is the adverts' own rule.
        string[] args = dt == null ? ["--autopilot", "--ads-fill", "0"] : ["--dt", dt, "--autopilot", "--ads-fill", "0"];
        using var game = new GameFixture(extraArgs: args).ToMainMenu();
        var ends = new List<Vector3>();
        foreach (int race in new[] { 10, 4, 10, 10 })
        {
            MainMenuController.carNumber = 0;
            var menu = game.Engine.FindComponent<MainmenuRacing>(includeInactive: true)!;
            MainmenuRacing.Instance = menu;
            menu.levelsNo = race;
            game.Engine.Scenes.LoadScene(3);
            game.Frames((int)(150 / game.Host.FrameSeconds));
            var end = GameManager.Instance!.ActivePlayer!.Transform.Position;
            output.WriteLine($"race {race}: {end}");
            if (race == 10) ends.Add(end); // race 4 between them leaves its own traces
            game.Engine.Scenes.LoadScene(1);
            game.Frames(5);
        }
        Assert.True(ends.All(e => e == ends[0]), "the same end each time: " + string.Join(", ", ends));
    }

    [Fact]
    public void Story_level_7_twice_in_one_process_with_the_autopilot_is_the_same_drive()
    {
        using var game = new GameFixture(extraArgs: ["--autopilot"]).ToMainMenu();
        var ends = new List<Vector3>();
        for (int run = 0; run < 2; run++)
        {
            MainMenuController.levelNo = 7;
            game.Engine.Scenes.LoadScene(2);
            game.Frames(60 * 60);
            var player = game.Engine.FindComponents<Offroad.Platform.Vehicles.VehicleController>().First(v => v.SceneObject.Tag == "Player");
            ends.Add(player.Transform.Position);
            output.WriteLine($"level 7, run {run + 1}: {ends[^1]}");
            game.Engine.Scenes.LoadScene(1);
            game.Frames(5);
        }
        Assert.Equal(ends[0], ends[1]);
    }
}
