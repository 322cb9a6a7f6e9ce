using Offroad.Game.Flow;
using Offroad.Game.Menu;
using Offroad.Game.Replays;
using Offroad.Game.Tests.Support;
using Offroad.Platform.Vehicles;
using Xunit.Abstractions;

namespace Offroad.Game.Tests.Replays;

/// <summary>
/// Each story level driven by the autopilot (the engine turned over by the gas, 4x4 and respawns among the actions), kept, and driven
/// again from the file by --verify-replay: the same end at the same step.
/// </summary>
public class VerifyLevelReplayTests(ITestOutputHelper output)
{
    public static TheoryData<int> Levels() => new(Enumerable.Range(1, GameLimits.StoryLevelCount));

    [Theory]
    [MemberData(nameof(Levels))]
    public void A_level_driven_by_the_autopilot_verifies_from_its_file(int level)
    {
        string kept = Record(level, _ => { }, out var rec);
        output.WriteLine($"level {level}: {(rec.Record.Finished ? "finished" : "failed")} {ReplayStore.Clock(rec.Record.TotalMs)}, {rec.Record.LeadSteps} steps before the hand-over, actions {string.Join(" ", rec.Record.Actions.Select(a => $"{a.Action}@{a.Step}"))}");
        Assert.Contains(rec.Record.Actions, a => a.Action == RunAction.EngineOn);
        var (code, text) = VerifyReplayTests.Verify(kept);
        output.WriteLine(text);
        Assert.True(code == 0, $"exit {code}: {text}");
        Assert.Contains($"recorded {(rec.Record.Finished ? "" : "fail at ")}{ReplayStore.Clock(rec.Record.TotalMs)} ({rec.Record.EndStep} steps), replayed", text);
        File.Delete(kept);
    }

    [Fact]
    public void The_skips_and_pauses_replay_at_their_steps_and_a_changed_file_does_not_verify()
    {
        // Level 5: the opening skipped by a watched advert (START ENGINE then), a pause and a resume on the way.
        string kept = Record(5, game =>
        {
            game.Host.RunSeconds(3); // the rewarded advert has loaded by now
            Offroad.Game.Story.CutSceneHandler.Instance!.WatchVideoForSkip();
            var watched = game.RunScript("advert watch");
            Assert.True(watched.ExitCode == 0, watched.Failure);
            game.Frames(2);
            Assert.True(game.Object("startButton").ActiveInHierarchy, "the skip offers START ENGINE");
            game.Frames(40);
            Assert.True(game.RunScript("tap startButton").ExitCode == 0);
            var rec = game.Engine.FindComponent<RunRecorder>()!;
            Assert.True(game.Host.RunUntil(() => rec.Seconds >= 6f, 60), "6 s after the hand-over");
            var gm = Offroad.Game.Story.GameManagerController.Instance!;
            gm.Pause();
            Offroad.Platform.Ads.AdsPlatform.Of(game.Engine).Showing?.Close();
            game.Frames(30);
            gm.Resume();
        }, out var run, "--ads-fill", "1");
        var actions = run.Record.Actions;
        output.WriteLine(string.Join(" ", actions.Select(a => $"{a.Action}@{a.Step}")));
        Assert.Contains(actions, a => a is { Action: RunAction.AdvertSkip, Step: < 0 });
        Assert.Contains(actions, a => a is { Action: RunAction.StartEngine, Step: <= 0 });
        Assert.Contains(actions, a => a is { Action: RunAction.Pause, Step: > 0 });

        var cases = new (string Name, Action<RunRecord>? Change, int Code, string Says)[]
        {
            ("as kept", null, 0, "verified: the inputs drive the recorded time"),
            ("a finish time 0.10 s faster", r => r.TotalMs -= 100, 1, "header was changed"),
            ("two seconds of steering", r =>
            {
                for (int i = 500; i < 600; i++) r.Inputs[i] = r.Inputs[i] with { Steer = 1f };
            }, 1, "inputs do not drive"),
            ("no advert skip", r => r.Actions.RemoveAll(a => a.Action == RunAction.AdvertSkip), 1, "not verified"),
        };
        VerifyReplayTests.Check(kept, cases, output, run.Record);
        File.Delete(kept);
    }

    [Fact]
    public void A_failed_level_verifies_when_it_fails_at_the_same_step()
    {
        // Level 2 with nobody at the wheel once the vehicle is handed over: its countdown runs out.
        string kept = Record(2, game =>
        {
            var rec = game.Engine.FindComponent<RunRecorder>()!;
            Assert.True(game.Host.RunUntil(() => rec.Running, 120), "the hand-over");
            AutopilotSwitch.Of(game.Engine).Enabled = false;
        }, out var run);
        Assert.False(run.Record.Finished, "the level failed");
        var (code, text) = VerifyReplayTests.Verify(kept);
        Assert.True(code == 0, $"exit {code}: {text}");
        Assert.Contains($"recorded fail at {ReplayStore.Clock(run.Record.TotalMs)} ({run.Record.EndStep} steps), replayed fail at", text);
        Assert.Contains("recorded fail to the step", text);
        File.Delete(kept);
    }

    /// <summary>A display's frame, which the 0.02 s physics step does not divide: the steps fall unevenly in frames.</summary>
    public const string FrameSeconds = "0.016666668";

    /// <summary>Story level LEVEL shown with vehicle 0 and the autopilot on, in frames of a 60 Hz display.</summary>
    public static GameFixture Level(int level, params string[] args)
    {
        var game = new GameFixture(extraArgs: new[] { "--dt", FrameSeconds, "--autopilot" }.Concat(args).ToArray()).ToMainMenu();
        MainMenuController.levelNo = level;
        MainMenuController.carNumber = 0;
        MainMenuController.Instance!.Mode = 0;
        game.Engine.Scenes.LoadScene(GameScenes.Story);
        game.Frames(2);
        return game;
    }

    /// <summary>Drives LEVEL with the autopilot to its end (after OPENING), in frames of uneven length, and returns a copy of its file.</summary>
    public static string Record(int level, Action<GameFixture> opening, out RunRecorder rec, params string[] args)
    {
        using var game = Level(level, args.Length > 0 ? args : new[] { "--ads-fill", "0" });
        var recorder = game.Engine.FindComponent<RunRecorder>()!;
        opening(game);
        // Frames of uneven length, as a window's are: what counts frame time must come out the same when verified.
        var jitter = new Random(level);
        for (int f = 0; f < 90_000 && !recorder.Ended; f++) game.Host.Step(0.012f + (float)jitter.NextDouble() * 0.014f);
        Assert.True(recorder.Ended, $"level {level} ends");
        rec = recorder;
        string copy = Path.Combine(Path.GetTempPath(), "offroad-game-tests", $"level-{level:00}-{Guid.NewGuid():N}.last");
        Directory.CreateDirectory(Path.GetDirectoryName(copy)!);
        File.Copy(ReplayStore.PathOf(game.Engine, RunKind.Level, level, best: false), copy);
        return copy;
    }
}
