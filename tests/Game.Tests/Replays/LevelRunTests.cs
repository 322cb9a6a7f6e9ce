/*
 * Runs story level 1 on the autopilot to a result, then loads it again in the same game so that
 * the stored best run comes back as a ghost. Play drives the first try and hands out the player's
 * position at 20 s of recorded time. The second try is driven only to that same moment, where the
 * ghost has to be within 1 m of that position. The files and prefs written by the first try must
 * therefore still be there for the second load.
 */
using System.Numerics;
using Offroad.Game.Flow;
using Offroad.Game.Menu;
using Offroad.Game.Replays;
using Offroad.Game.Story;
using Offroad.Game.Tests.Support;
using Xunit.Abstractions;

namespace Offroad.Game.Tests.Replays;

/// <summary>Story level 1 driven by the autopilot twice: the best run kept, then driven beside the player as its ghost.</summary>
public class LevelRunTests(ITestOutputHelper output)
{
    [Fact]
    public void A_completed_level_keeps_its_best_run_and_the_next_try_has_its_ghost()
    {
        using var game = new GameFixture(extraArgs: new[] { "--dt", "0.02", "--autopilot" }).ToMainMenu();
        // Level and mode are chosen before Play loads the story scene, and stay as they are for
        // the second load.
        MainMenuController.levelNo = 1;
        MainMenuController.Instance!.Mode = 0;
        var first = Play(game, out var at20);
        Assert.True(first.Record.Finished, "the level is completed");
        Assert.True(File.Exists(Path.Combine(game.DataDir, "replays", "level-01.best")));
        Assert.Equal(first.Record.TotalMs, game.Engine.Prefs.GetInt("best.level.1"));
        Assert.True(first.Record.SplitSteps.Count > 0, "its checkpoints are timed");
        Assert.StartsWith("NEW BEST! ", game.Object("CompletePanel/BestTime").GetComponent<Offroad.Platform.Ui.Text>()!.Value);
        output.WriteLine($"level 1 {ReplayStore.Clock(first.Record.TotalMs)}, {first.Record.SplitSteps.Count} checkpoints");

        // An advert may be showing over the result; it is closed before the level is loaded again,
        // and nothing happens if there is none.
        Offroad.Platform.Ads.AdsPlatform.Of(game.Engine).Showing?.Close();
        game.Engine.Scenes.LoadScene(GameScenes.Story);
        game.Frames(3);
        var ghost = game.Object("Ghost");
        // Looked up again, because the recorder Play returned belongs to the earlier load of the
        // scene.
        var rec = game.Engine.FindComponent<RunRecorder>()!;
        Assert.True(game.Host.RunUntil(() => rec.Seconds >= 20f, 200), "20 s of the second try");
        Assert.True(ghost.ActiveInHierarchy);
        Assert.True(Vector3.Distance(ghost.Transform.Position, at20) < 1f, $"the ghost at 20 s is at {ghost.Transform.Position}, the first try was at {at20}");
    }

    private static RunRecorder Play(GameFixture game, out Vector3 at20)
    {
        game.Engine.Scenes.LoadScene(GameScenes.Story);
        game.Frames(3);
        var rec = game.Engine.FindComponent<RunRecorder>()!;
        Assert.True(game.Host.RunUntil(() => rec.Seconds >= 20f, 200), "20 s after the hand-over");
        at20 = rec.PlayerOf()!.Transform.Position;
        var gm = GameManagerController.Instance!;
        // Either panel ends the wait, so a failed level is reported at once by the caller's
        // Finished check instead of by a timeout.
        Assert.True(game.Host.RunUntil(() => gm.CompletePanel!.ActiveInHierarchy || gm.FailPanel!.ActiveInHierarchy, 400), "a result");
        return rec;
    }
}
