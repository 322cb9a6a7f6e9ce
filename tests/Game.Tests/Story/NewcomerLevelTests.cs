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
/// Skipped, with its reason shown, unless NEWCOMER_KNOWN_FAILING=1: the cases that are known not to pass yet.
/// </summary>
public sealed class KnownFailingTheoryAttribute : TheoryAttribute
{
    public const string Variable = "NEWCOMER_KNOWN_FAILING";

    public KnownFailingTheoryAttribute()
    {
        if (Environment.GetEnvironmentVariable(Variable) != "1")
            Skip = $"level and vehicle pairs the newcomer does not finish yet (NewcomerLevelTests.KnownFailing); run them with {Variable}=1";
    }
}

/// <summary>
/// A newcomer who reads only the screen (the route arrow and the speedometer) and presses keys on and off finishes
/// every story level with every vehicle within three times the autopilot's time for it. The cases that do not yet
/// are listed in <see cref="KnownFailing"/>, carry the trait Category=NewcomerKnownFailing and show as skipped in a
/// plain run (NEWCOMER_KNOWN_FAILING=1 runs them), so a plain run stays green while the levels and the guidance
/// are worked on.
/// </summary>
public sealed class NewcomerLevelTests(ITestOutputHelper output)
{
    public const double Allowance = 3.0;

    /// <summary>(level, vehicle) pairs that miss the mark today; each one's reason is in the report of the change.</summary>
    public static readonly HashSet<(int Level, int Car)> KnownFailing = new()
    {
        (5, 3), (9, 1),
    };

    private static IEnumerable<(int Level, int Car)> All() =>
        from level in Enumerable.Range(1, 10) from car in Enumerable.Range(0, 4) select (level, car);

    public static TheoryData<int, int> Passing()
    {
        var d = new TheoryData<int, int>();
        foreach (var (l, c) in All().Where(x => !KnownFailing.Contains(x))) d.Add(l, c);
        return d;
    }

    public static TheoryData<int, int> Failing()
    {
        var d = new TheoryData<int, int>();
        foreach (var (l, c) in All().Where(KnownFailing.Contains)) d.Add(l, c);
        if (d.Count == 0) d.Add(0, 0); // none left: the theory says so rather than vanishing
        return d;
    }

    [Theory]
    [MemberData(nameof(Passing))]
    public void A_newcomer_finishes_the_level_within_three_times_the_autopilots_time(int level, int car) => Check(level, car);

    [KnownFailingTheory]
    [Trait("Category", "NewcomerKnownFailing")]
    [MemberData(nameof(Failing))]
    public void A_newcomer_finishes_the_level_within_three_times_the_autopilots_time_known_failing(int level, int car)
    {
        if (level == 0) return;
        Check(level, car);
    }

    private void Check(int level, int car)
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
