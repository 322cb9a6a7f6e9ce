/*
 * Plays level 7 to its complete panel, opens the replay from there and compares the scene with the
 * recorded run at chosen moments. Leaving with Escape must put back the state noted before the
 * replay began. The run's best file is then copied out while the first game is still open, and a
 * second game opens the copy through the --replay option. There the viewer has no panel to return
 * to, so Escape has to load the main menu.
 */
using System.Numerics;
using Offroad.App;
using Offroad.Game.Flow;
using Offroad.Game.Replays;
using Offroad.Game.Story;
using Offroad.Game.Tests.Support;
using Offroad.Platform.Vehicles;

namespace Offroad.Game.Tests.Replays;

/// <summary>
/// Level 7 watched: from REPLAY on its complete panel, with the tiger where the run had it and the wheels rolling, and
/// Escape back to the panel; then the kept file opened as --replay opens it, where Escape goes to the main menu.
/// </summary>
public class LevelReplayViewerTests
{
    [Fact]
    public void Level_7_plays_back_with_its_tiger_from_the_result_panel_and_from_its_file()
    {
        string kept;
        using (var game = VerifyLevelReplayTests.Level(7, "--ads-fill", "0"))
        {
            var rec = game.Engine.FindComponent<RunRecorder>()!;
            var gm = GameManagerController.Instance!;
            Assert.True(game.Host.RunUntil(() => gm.CompletePanel!.ActiveInHierarchy, 400), "level 7 complete");
            game.Frames(2);
            Assert.True(rec.Record.Finished);
            var run = rec.Record;
            // A zero position marks samples from before the tiger appears, so the first non-zero
            // one dates its entry. The check is made 3 s later, well into the chase.
            int loose = Enumerable.Range(0, run.Samples).First(i => run.OtherPoses[i].Position != Vector3.Zero);
            float tigerAt = run.SampleSeconds(loose) + 3f;
            var tiger = LevelController.Instance!.levels[6].GetComponent<LevelRoute>()!.sheru1!;
            // Noted before the viewer moves anything; the same tiger state and finish position are
            // expected after Escape.
            bool tigerWas = tiger.ActiveSelf;
            var finish = gm.ActiveBuggy!.Transform.Position;

            Assert.True(game.RunScript("click CompletePanel/ReplayButton").ExitCode == 0);
            var viewer = game.Engine.FindComponent<ReplayViewer>()!;
            Assert.False(gm.CompletePanel!.ActiveInHierarchy, "the panel makes way");
            game.Frames(1);
            Assert.False(tiger.ActiveSelf, "no tiger before its chase");
            var wheel = gm.ActiveBuggy.FindDescendant(VehicleController.WheelNames[0])!;
            // Waits for a sample above 30 km/h, so that a single frame turns the wheel far enough
            // to measure.
            int fast = Enumerable.Range(0, run.Samples).First(i => (float)run.Player[i].SpeedKmh > 30f);
            // Speed 0 is a setting that still plays, not a pause: the wait below needs Seconds to
            // advance.
            viewer.SetSpeed(0);
            game.Host.RunUntil(() => viewer.Seconds >= run.SampleSeconds(fast), 60);
            var spinBefore = wheel.Transform.LocalRotation;
            game.Frames(1);
            // The dot product of two rotations is the cosine of half the angle between them, so
            // under 0.999 means a turn of more than about 5 degrees.
            Assert.True(Quaternion.Dot(spinBefore, wheel.Transform.LocalRotation) < 0.999f, "the wheel rolls");
            viewer.SetSpeed(2);
            game.Host.RunUntil(() => viewer.Seconds >= tigerAt, 60);
            Assert.True(tiger.ActiveSelf, "the tiger is out");
            // Compared at the viewer's actual time rather than tigerAt, since the wait can stop a
            // little past it.
            var (at, _) = run.OtherAt(0, viewer.Seconds);
            Assert.True(Vector3.Distance(tiger.Transform.Position, at) < 0.01f, $"the tiger at {tiger.Transform.Position}, the run had it at {at}");
            var (pose, _, _) = run.PlayerAt(viewer.Seconds);
            Assert.True(Vector3.Distance(gm.ActiveBuggy.Transform.Position, pose) < 0.01f);

            Assert.True(game.RunScript("key down Escape", "frames 1", "key up Escape", "frames 1").ExitCode == 0);
            Assert.True(gm.CompletePanel.ActiveInHierarchy, "back to the result");
            // The same key pauses a level in play, so the viewer has to keep this press to itself.
            Assert.False(gm.PausePanel!.ActiveSelf, "Escape in the viewer did not pause the level");
            Assert.Equal(tigerWas, tiger.ActiveSelf);
            Assert.Equal(finish, gm.ActiveBuggy.Transform.Position);
            // A fresh name for each run keeps test runs that overlap from sharing a file.
            kept = Path.Combine(Path.GetTempPath(), "offroad-game-tests", $"watch-{Guid.NewGuid():N}.best");
            Directory.CreateDirectory(Path.GetDirectoryName(kept)!);
            File.Copy(ReplayStore.PathOf(game.Engine, RunKind.Level, 7, best: true), kept);
        }

        using (var game = new GameFixture(extraArgs: new[] { "--dt", "0.02", "--ads-fill", "0" }).ToMainMenu())
        {
            Assert.True(CommandLine.TryParse(new[] { "--replay", kept }, out var cl, out var error), error);
            // Has to come before the scene is loaded: the scene to load is read from cl
            // afterwards.
            Assert.True(ReplayVerification.PrepareWatch(cl, game.Engine, TextWriter.Null));
            Assert.Equal(GameScenes.Story, cl.ReplayScene);
            game.Engine.Scenes.LoadScene(cl.ReplayScene);
            game.Frames(4);
            var viewer = game.Engine.FindComponent<ReplayViewer>();
            Assert.NotNull(viewer);
            Assert.Equal(7, viewer!.run!.Number);
            // The game's clock stands still while the viewer's own Seconds moves on.
            Assert.Equal(0f, game.Engine.Clock.TimeScale);
            viewer.SetSpeed(2);
            game.Host.RunSeconds(3);
            // More than 11 s watched after about 3 s of running shows that the faster setting took
            // effect.
            Assert.True(viewer.Seconds > 11f, $"the replay runs: {viewer.Seconds:0.0} s");
            Assert.True(game.RunScript("key down Escape", "frames 1", "key up Escape", "frames 3").ExitCode == 0);
            Assert.Equal(GameScenes.MainMenu, game.Engine.Scenes.ActiveSceneIndex);
            Assert.False(File.Exists(ReplayStore.PathOf(game.Engine, RunKind.Level, 7, best: false)), "watching keeps no run");
        }
        File.Delete(kept);
    }
}
