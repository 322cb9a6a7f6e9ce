using Offroad.Game.Flow;
using Offroad.Game.Menu;
using Offroad.Game.Story;
using Offroad.Game.Tests.Support;
using Offroad.Platform.Core;
using Offroad.Platform.Vehicles;
using Xunit.Abstractions;

namespace Offroad.Game.Tests.Story;

/// <summary>
/// Every story level driven headless by the autopilot from its start sequence to the complete panel, once per
/// vehicle; one class per vehicle so the four run side by side.
/// </summary>
public abstract class AutopilotLevelRun(ITestOutputHelper output, int car)
{
    public static TheoryData<int> Levels => new(Enumerable.Range(1, GameLimits.StoryLevelCount));

    /// <summary>Seconds of the free buggy's driving (hand-over to finish) a level should take: level 1 the shortest, level 9 the longest.</summary>
    private static (double Least, double Most) DrivingWindow(int level) => level switch
    {
        1 => (40, 65),
        9 => (125, 165),
        // The drive ends at the escape, the high trail's last bend, with the gas held since the tiger's meeting.
        7 => (45, 135),
        _ => (55, 135),
    };

    /// <summary>The countdown of the levels against the clock, from the moment the level is shown.</summary>
    private const double Countdown = 280;

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_autopilot_finishes_the_level_from_its_start_sequence_to_the_complete_panel(int level)
    {
        using var game = new GameFixture(extraArgs: new[] { "--dt", "0.02", "--autopilot" }).ToMainMenu();
        game.Engine.Prefs.SetInt(PrefKeys.Coins, 0);
        MainMenuController.levelNo = level;
        MainMenuController.carNumber = car;
        MainMenuController.Instance!.Mode = 0;
        game.Engine.Scenes.LoadScene(GameScenes.Story);
        game.Frames(3);
        Assert.Equal(GameScenes.Story, game.Engine.Scenes.ActiveSceneIndex);
        foreach (var line in game.Engine.Log.Lines.Where(l => l.Contains("error"))) output.WriteLine(line);
        var gm = GameManagerController.Instance!;
        var lc = LevelController.Instance!;
        var route = lc.levels[level - 1].GetComponent<LevelRoute>()!;
        Assert.NotNull(gm.CompletePanel);
        double start = game.Engine.Clock.Time, handOver = double.NaN, chase = double.NaN;
        var passed = route.Checkpoints.Select(_ => double.NaN).ToArray();
        bool done = game.Host.RunUntil(() =>
        {
            double now = game.Engine.Clock.Time;
            if (double.IsNaN(handOver) && lc.DrivingControls!.ActiveInHierarchy) handOver = now;
            if (double.IsNaN(chase) && route.sheru1 is { ActiveInHierarchy: true }) chase = now;
            for (int i = 0; i < passed.Length; i++)
                if (double.IsNaN(passed[i]) && route.Checkpoints[i] is { IsDestroyed: false, ActiveSelf: false }) passed[i] = now;
            return gm.CompletePanel!.ActiveInHierarchy || gm.FailPanel!.ActiveInHierarchy;
        }, 600);
        double end = game.Engine.Clock.Time;
        var pilot = gm.ActiveBuggy!.GetComponent<Autopilot>();
        var pos = gm.ActiveBuggy!.Transform.Position;
        string log = string.Join(" | ", game.Engine.Log.Lines.Where(l => l.Contains("Game Fail") || l.Contains("error")).Take(3));
        string where = $"{log}; at ({pos.X:0},{pos.Y:0},{pos.Z:0}), {pilot?.Progress:0} of {pilot?.PathLength:0} m, {pilot?.Recoveries} recoveries, {pilot?.GiveUps} give-ups";
        Assert.True(done, $"level {level} ended within 600 s; {where}");
        Assert.True(gm.CompletePanel!.ActiveInHierarchy, $"level {level} was completed, not failed; {where}");
        int coins = game.Engine.Prefs.GetInt(PrefKeys.Coins);
        double driving = end - handOver;
        var marks = new List<double> { handOver };
        marks.AddRange(passed);
        string gaps = string.Join(", ", marks.Append(end).Zip(marks.Skip(1).Append(end), (a, b) => $"{b - a:0}").SkipLast(1)) + $", finish {end - marks[^1]:0}";
        string chased = double.IsNaN(chase) ? "" : $", chased for {end - 2 - chase:0.0} s";
        output.WriteLine($"level {level}, car {car}: complete panel after {end - start:0.0} s, driving {driving:0.0} s{chased}, checkpoints after {gaps} s, {coins} coins paid; {where}");
        // Level 7 ends in the escape, which pays no finish bonus; the others cross the finish (1000) before the reward.
        Assert.Equal((level == 7 ? 0 : 1000) + 150 + 300 * level, coins);
        Assert.DoesNotContain(double.NaN, passed);
        if (car != 0) return;
        var (least, most) = DrivingWindow(level);
        Assert.InRange(driving, least, most);
        // A careful player, at one and a half times the autopilot's driving time, keeps a minute of the countdown.
        // The tiger is behind the vehicle long enough to feel like a chase, up to the escape (2 s before the result).
        if (level == 7) Assert.True(end - 2 - chase >= 25, $"a chase of {end - 2 - chase:0.0} s");
        if (Offroad.Game.Content.Story.StoryLevels.Of(level)!.Countdown) Assert.True(handOver - start + 1.5 * driving + 60 <= Countdown, $"level {level}: {handOver - start:0} s start, {driving:0} s driving");
        // A checkpoint every 20 to 40 s of driving, give or take the autopilot's own pace, and on to the finish.
        for (int i = 1; i < marks.Count; i++) Assert.InRange(marks[i] - marks[i - 1], 15, 45);
        Assert.InRange(end - marks[^1], 0, 45);
    }
}

public sealed class AutopilotLevelTests(ITestOutputHelper output) : AutopilotLevelRun(output, car: 0)
{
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

public sealed class AutopilotLevelCar1Tests(ITestOutputHelper output) : AutopilotLevelRun(output, car: 1);

public sealed class AutopilotLevelCar2Tests(ITestOutputHelper output) : AutopilotLevelRun(output, car: 2);

public sealed class AutopilotLevelCar3Tests(ITestOutputHelper output) : AutopilotLevelRun(output, car: 3);
