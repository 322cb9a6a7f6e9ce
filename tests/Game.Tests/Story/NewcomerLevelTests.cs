using System.Numerics;
using Offroad.App.Automation;
using Offroad.Game.Flow;
using Offroad.Game.Menu;
using Offroad.Game.Story;
using Offroad.Game.Tests.Support;
using Xunit.Abstractions;

namespace Offroad.Game.Tests.Story;

/// <summary>One story level driven headless from the moment it is shown to its complete or fail panel.</summary>
public sealed record LevelDrive(int Level, int Car, bool Completed, bool Failed, double Seconds, double[] Checkpoints, int Respawns, int Reverses, Vector3 Where, string Trail)
{
    public const double MaxSeconds = 900;

    /// <summary>Drives LEVEL with vehicle CAR under the driver the flag names (--autopilot or --newcomer).</summary>
    public static LevelDrive Run(int level, int car, string driver, double maxSeconds = MaxSeconds)
    {
        using var game = new GameFixture(extraArgs: new[] { "--dt", "0.02", driver }).ToMainMenu();
        game.Engine.Prefs.SetInt(PrefKeys.Coins, 0);
        MainMenuController.levelNo = level;
        MainMenuController.carNumber = car;
        MainMenuController.Instance!.Mode = 0;
        game.Engine.Scenes.LoadScene(GameScenes.Story);
        game.Frames(3);
        Assert.Equal(GameScenes.Story, game.Engine.Scenes.ActiveSceneIndex);
        var gm = GameManagerController.Instance!;
        var route = LevelController.Instance!.levels[level - 1].GetComponent<LevelRoute>()!;
        var newcomer = NewcomerDriver.Of(game.Engine);
        double start = game.Engine.Clock.Time, nextMark = start;
        var passed = route.Checkpoints.Select(_ => double.NaN).ToArray();
        var trail = new List<string>();
        game.Host.RunUntil(() =>
        {
            double t = game.Engine.Clock.Time - start;
            for (int i = 0; i < passed.Length; i++)
                if (double.IsNaN(passed[i]) && route.Checkpoints[i] is { IsDestroyed: false, ActiveSelf: false }) passed[i] = t;
            if (game.Engine.Clock.Time >= nextMark && gm.ActiveBuggy is { } b)
            {
                // Where it was every 10 s and what the newcomer had last seen: enough to find where a run goes wrong.
                nextMark += 10;
                var p = b.Transform.Position;
                var s = newcomer.LastActedOn;
                string seen = s is { } v ? v.ArrowShown ? $"arrow {v.ArrowDegrees:0}, {v.SpeedKmh:0} km/h" : "no arrow" : "-";
                trail.Add($"{t:0}s ({p.X:0},{p.Y:0},{p.Z:0}) {seen}");
            }
            return gm.CompletePanel!.ActiveInHierarchy || gm.FailPanel!.ActiveInHierarchy;
        }, maxSeconds);
        var pos = gm.ActiveBuggy?.Transform.Position ?? Vector3.Zero;
        return new LevelDrive(level, car, gm.CompletePanel!.ActiveInHierarchy, gm.FailPanel!.ActiveInHierarchy,
            game.Engine.Clock.Time - start, passed, newcomer.Respawns, newcomer.Reverses, pos, string.Join("; ", trail));
    }

    public string Checkpoint => $"{Checkpoints.Count(c => !double.IsNaN(c))}/{Checkpoints.Length} checkpoints"
        + (Checkpoints.Length > 0 ? $" ({string.Join(", ", Checkpoints.Select(c => double.IsNaN(c) ? "-" : c.ToString("0")))} s)" : "");

    public string Outcome => Completed ? $"complete after {Seconds:0.0} s" : Failed ? $"FAILED after {Seconds:0.0} s" : $"not done after {Seconds:0.0} s";
}

/// <summary>
/// A newcomer who reads only the screen (the route arrow and the speedometer) and presses keys on and off finishes
/// every story level with every vehicle within three times the autopilot's time for it, both timed from the moment
/// the level is shown.
/// </summary>
public sealed class NewcomerLevelTests(ITestOutputHelper output)
{
    public const double Allowance = 3.0;

    public static TheoryData<int, int> Cases()
    {
        var d = new TheoryData<int, int>();
        for (int level = 1; level <= GameLimits.StoryLevelCount; level++)
            for (int car = 0; car < GameLimits.VehicleCount; car++) d.Add(level, car);
        return d;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_newcomer_finishes_the_level_within_three_times_the_autopilots_time(int level, int car)
    {
        var pilot = LevelDrive.Run(level, car, "--autopilot");
        Assert.True(pilot.Completed, $"the autopilot finishes level {level} with car {car}: {pilot.Outcome}, {pilot.Checkpoint}");
        double allowed = Allowance * pilot.Seconds;
        var run = LevelDrive.Run(level, car, "--newcomer", allowed + 1);
        string line = $"level {level}, car {car}: newcomer {run.Outcome}, autopilot {pilot.Seconds:0.0} s, ratio {run.Seconds / pilot.Seconds:0.00}, "
            + $"{run.Respawns} respawns, {run.Reverses} reverses, {run.Checkpoint}, at ({run.Where.X:0},{run.Where.Y:0},{run.Where.Z:0})";
        output.WriteLine(line);
        output.WriteLine(run.Trail);
        Assert.True(run.Completed && run.Seconds <= allowed, line);
    }
}
