/*
 * Drives race 1 with the autopilot, then puts copies of the kept replay file through
 * ReplayVerification and compares the exit code and the printed text. Check reads the kept file
 * afresh for each case, so one case's change never reaches the next, and Verify runs the
 * verification in this process with string writers for its two outputs. Both helpers are internal
 * because the story-level replay tests put their own files through them.
 */
using Offroad.App;
using Offroad.Game.Replays;
using Offroad.Game.Tests.Racing;
using Offroad.Platform.Vehicles;
using Xunit.Abstractions;

namespace Offroad.Game.Tests.Replays;

/// <summary>--verify-replay on a race 1 run: the file as kept passes; a changed time or changed inputs fail; junk is unreadable.</summary>
public class VerifyReplayTests(ITestOutputHelper output)
{
    [Fact]
    public void A_kept_run_verifies_and_a_changed_time_or_changed_inputs_do_not()
    {
        string best;
        string dir = Path.Combine(Path.GetTempPath(), "offroad-game-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        using (var g = new RaceGame(1))
        {
            AutopilotSwitch.Of(g.Game.Engine).Enabled = true;
            RaceRunTests.Drive(g, out _);
            best = Path.Combine(dir, "race-01.best");
            // Copied while the game still exists; the checks below start only after it has been
            // disposed.
            File.Copy(Path.Combine(g.Game.DataDir, "replays", "race-01.best"), best);
        }
        var record = ReplayFile.TryRead(best, out string why) ?? throw new Xunit.Sdk.XunitException(why);
        Assert.True(record.Actions.Count > 0, "the autopilot's nitro and the like are in the file");

        var cases = new (string Name, Action<RunRecord>? Change, int Code, string Says)[]
        {
            ("as kept", null, 0, "verified"),
            ("a finish time 0.10 s faster", r => r.TotalMs -= 100, 1, "header was changed"),
            ("two seconds of inputs let go", r =>
            {
                // 100 steps of 0.02 s make the two seconds. The run must hold at least 600 inputs,
                // or the index throws.
                for (int i = 500; i < 600; i++) r.Inputs[i] = r.Inputs[i] with { Throttle = 0f };
            }, 1, "inputs do not drive"),
        };
        Check(best, cases, output, record);

        string junk = Path.Combine(dir, "junk.best");
        File.WriteAllText(junk, "not a replay");
        // Exit code 2 means the file could not be read as a replay, whereas 1 means it was read
        // but did not verify.
        Assert.Equal(2, Verify(junk).Code);
        Assert.Equal(2, Verify(Path.Combine(dir, "missing.best")).Code);
        Directory.Delete(dir, recursive: true);
    }

    /// <summary>Each case's change written to a copy of KEPT, verified: its exit code and what it says.</summary>
    internal static void Check(string kept, IEnumerable<(string Name, Action<RunRecord>? Change, int Code, string Says)> cases, ITestOutputHelper output, RunRecord record)
    {
        foreach (var c in cases)
        {
            string path = kept + "." + c.Name.Replace(' ', '-');
            var r = ReplayFile.TryRead(kept, out _)!;
            c.Change?.Invoke(r);
            ReplayFile.Write(path, r);
            var (code, text) = Verify(path);
            output.WriteLine($"{c.Name}: {code} {text}");
            Assert.True(code == c.Code, $"{c.Name}: exit {code}, {text}");
            Assert.Contains(c.Says, text);
            // RECORD is the run without any case's change, so a case that passes must print that
            // run's time on both sides.
            if (code == 0) Assert.Contains($"recorded {ReplayStore.Clock(record.TotalMs)} ({record.EndStep} steps), replayed {ReplayStore.Clock(record.TotalMs)}", text);
            File.Delete(path);
        }
    }

    internal static (int Code, string Text) Verify(string path)
    {
        var o = new StringWriter();
        var e = new StringWriter();
        int code = ReplayVerification.Run(path, o, e);
        // Both writers are joined, so a case finds its message whichever one it went to.
        return (code, o.ToString() + e.ToString());
    }
}
