/*
 * Drives race 1 on the autopilot, loads it again in the same game and checks what the first run
 * left behind. Drive takes a run to its result panel and returns its recorder, and Again reloads
 * the race over the same data folder. Between the two, a test can hold the second run back to make
 * it slower, or damage the best file. The second run then shows whether the ghost, split times,
 * prefs and files follow from the first. The autopilot has to be switched on before Drive, which
 * presses no keys itself.
 */
using System.Numerics;
using Offroad.Game.Replays;
using Offroad.Game.Tests.Racing;
using Offroad.Platform.Core;
using Offroad.Platform.Vehicles;
using Xunit.Abstractions;

namespace Offroad.Game.Tests.Replays;

/// <summary>Race 1 driven by the autopilot, twice in one data folder: the best run kept, then raced as a ghost.</summary>
public class RaceRunTests(ITestOutputHelper output)
{
    [Fact]
    public void A_finished_race_keeps_its_best_run_and_the_next_race_drives_it_as_a_ghost_with_split_times()
    {
        using var g = new RaceGame(1);
        var engine = g.Game.Engine;
        AutopilotSwitch.Of(engine).Enabled = true;

        // at20 is the first run's position at 20 s, which the ghost has to match at the same
        // recorded time in the second run.
        var first = Drive(g, out var at20);
        Assert.True(first.Ended && first.Record.Finished, "the first run reaches the line");
        string best = Path.Combine(g.Game.DataDir, "replays", "race-01.best");
        Assert.True(File.Exists(best), "replays/race-01.best is kept");
        Assert.True(File.Exists(Path.Combine(g.Game.DataDir, "replays", "race-01.last")), "and the last run");
        int bestMs = engine.Prefs.GetInt("best.race.1");
        // The pref and the recorded total are both whole milliseconds, so they must agree exactly.
        Assert.Equal(first.Record.TotalMs, bestMs);
        Assert.True(first.NewBest);
        Assert.StartsWith("NEW BEST! ", g.Game.Object("completePanel/BestTime").GetComponent<Offroad.Platform.Ui.Text>()!.Value);
        Assert.True(g.Game.Object("completePanel/RaceGhostButton").ActiveSelf, "a new best offers its ghost");
        output.WriteLine($"first run {ReplayStore.Clock(bestMs)}, {first.Record.Samples} samples, {first.Record.SplitSteps.Count} checkpoints");

        // The second run: the ghost drives the first's line, and the first checkpoint shows the difference to it.
        Again(g);
        var ghost = g.Game.Object("Ghost");
        Assert.True(ghost.ActiveInHierarchy, "Ghost is active");
        // The reload brings a new recorder; first still refers to the earlier run.
        var rec = engine.FindComponent<RunRecorder>()!;
        g.ToGo();
        Assert.True(g.Until(() => rec.Seconds >= 20f, 30), "20 s of the second run");
        Assert.True(Vector3.Distance(ghost.Transform.Position, at20) < 1f, $"the ghost at 20 s is at {ghost.Transform.Position}, the first run was at {at20}");
        // A ghost may be fully faded only when it is within 12 m of the player.
        Assert.True(ghost.GetComponent<Ghost>()!.Alpha > 0f || Vector3.Distance(ghost.Transform.Position, g.Player.Transform.Position) < 12f, "it is drawn unless the camera is on it");
        var split = g.Game.Object("SplitTime");
        Assert.True(g.Until(() => split.ActiveSelf, 120), "a split time at the first checkpoint");
        string diff = split.GetComponent<Offroad.Platform.Ui.Text>()!.Value;
        // A sign, whole seconds and two decimals, such as +0.35 or -1.20; the sign is required
        // even when the second run is behind.
        Assert.Matches(@"^[+-]\d+\.\d\d$", diff);
        Assert.True(g.Until(() => rec.Ended, 300), "the second run ends");
        output.WriteLine($"second run {ReplayStore.Clock(rec.Record.TotalMs)}, first split {diff}");
    }

    [Fact]
    public void A_slower_run_keeps_the_old_best_and_its_file()
    {
        using var g = new RaceGame(1);
        var engine = g.Game.Engine;
        AutopilotSwitch.Of(engine).Enabled = true;
        var first = Drive(g, out _);
        string best = Path.Combine(g.Game.DataDir, "replays", "race-01.best");
        // Read before the second run, so the comparison at the end shows whether the slower run
        // touched the file.
        var bytes = File.ReadAllBytes(best);
        int bestMs = first.Record.TotalMs;

        Again(g);
        var rec = engine.FindComponent<RunRecorder>()!;
        g.ToGo();
        // Held back at the start for 3 s: a slower run.
        AutopilotSwitch.Of(engine).Enabled = false;
        // The recorder is already past the start while the car waits, so these 3 s count towards
        // the run's total.
        g.Seconds(3);
        AutopilotSwitch.Of(engine).Enabled = true;
        Assert.True(g.Until(() => rec.Ended, 360), "the slow run ends");
        Assert.True(rec.Record.TotalMs > bestMs, $"slower: {rec.Record.TotalMs} ms against {bestMs} ms");
        Assert.False(rec.NewBest);
        Assert.Equal(bestMs, engine.Prefs.GetInt("best.race.1"));
        Assert.Equal(bytes, File.ReadAllBytes(best));
        // The held-back car may lose the race, so either panel can come up, and the checks below
        // read from whichever is showing.
        g.Until(() => g.Manager.completePanel!.ActiveSelf || g.Manager.FailPanel!.ActiveSelf, 20);
        var panel = g.Manager.completePanel!.ActiveSelf ? "completePanel" : "FailPanel";
        Assert.Equal("BEST " + ReplayStore.Clock(bestMs), g.Game.Object($"{panel}/BestTime").GetComponent<Offroad.Platform.Ui.Text>()!.Value);
        Assert.False(g.Game.Object($"{panel}/RaceGhostButton").ActiveSelf, "no new best, no ghost button");
        Assert.True(g.Game.Object("SplitTime").ActiveSelf || rec.Record.SplitSteps.Count > 0);
    }

    /// <summary>The same race again, the result's advert closed.</summary>
    internal static void Again(RaceGame g)
    {
        // Closed before the load so the result's advert does not carry over, and once more after
        // two frames in case one is showing by then. With no advert, both calls do nothing.
        Offroad.Platform.Ads.AdsPlatform.Of(g.Game.Engine).Showing?.Close();
        g.Game.Engine.Scenes.LoadScene(3);
        g.Game.Frames(2);
        Offroad.Platform.Ads.AdsPlatform.Of(g.Game.Engine).Showing?.Close();
    }

    /// <summary>Drives the race to its end; AT20 is where the player was 20 s after the hand-over.</summary>
    internal static RunRecorder Drive(RaceGame g, out Vector3 at20)
    {
        // Fetched after any reload, so it is the recorder of the run about to be driven.
        var rec = g.Game.Engine.FindComponent<RunRecorder>()!;
        g.ToGo();
        Assert.True(g.Until(() => rec.Seconds >= 20f, 30), "20 s of racing");
        at20 = g.Player.Transform.Position;
        // The run ends before its result appears, so the panel gets a separate wait of up to 20 s.
        Assert.True(g.Until(() => rec.Ended, 360), "the run ends");
        Assert.True(g.Until(() => g.Manager.completePanel!.ActiveSelf || g.Manager.FailPanel!.ActiveSelf, 20), "the result shows");
        return rec;
    }
}

/// <summary>Best files that cannot be used: each is passed over with one log line, and the race runs without a ghost.</summary>
public class UnusableReplayTests
{
    [Theory]
    [InlineData("truncated")]
    [InlineData("foreign")]
    [InlineData("unknown format")]
    [InlineData("oversized")]
    public void A_best_file_that_cannot_be_used_is_ignored_with_a_log_line(string kind)
    {
        using var g = new RaceGame(1);
        AutopilotSwitch.Of(g.Game.Engine).Enabled = true;
        // A real run comes first, so each case damages a best file the game wrote itself.
        RaceRunTests.Drive(g, out _);
        string best = Path.Combine(g.Game.DataDir, "replays", "race-01.best");
        var bytes = File.ReadAllBytes(best);
        switch (kind)
        {
            // The first half is left untouched, so the start of the file still looks right and
            // only the missing rest can give it away.
            case "truncated": File.WriteAllBytes(best, bytes[..(bytes.Length / 2)]); break;
            case "foreign": File.WriteAllText(best, "{\"this\": \"is some other program's file\"}"); break;
            // Only the fifth byte changes; everything else is still the valid run, so the refusal
            // has to come from that byte.
            case "unknown format": bytes[4] = 99; File.WriteAllBytes(best, bytes); break;
            case "oversized":
                // One byte over the limit. SetLength keeps the valid run at the front, so size is
                // what sets this file apart.
                using (var f = File.OpenWrite(best)) f.SetLength(ReplayFile.MaxFileBytes + 1);
                break;
        }
        // Lines logged up to here belong to the first run and are skipped when the message is
        // looked for.
        int before = g.Game.Engine.Log.Lines.Count;
        RaceRunTests.Again(g);
        var lines = g.Game.Engine.Log.Lines.Skip(before).Where(l => l.Contains("race-01.best ignored")).ToList();
        // Exactly one line: none would hide the problem, and two would mean the file was reported
        // twice.
        Assert.Single(lines);
        // Inactive objects are searched too, so a ghost that was created but hidden would also
        // fail.
        Assert.Null(g.Game.Engine.FindComponent<Ghost>(includeInactive: true));
        var rec = g.Game.Engine.FindComponent<RunRecorder>()!;
        g.ToGo();
        Assert.True(g.Until(() => rec.Seconds > 5f, 20), "the race runs");
    }
}
