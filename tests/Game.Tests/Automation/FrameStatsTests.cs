/*
 * Checks the file written by --frame-stats through complete headless runs: one line of
 * milliseconds per frame, with or without a script, and a refusal when the file cannot be made or
 * named. Both tests go through Run, which parses real arguments, and then read the stats file or
 * the exit code.
 */
using System.Globalization;
using Offroad.App;
using Offroad.Game.Tests.Support;
using Offroad.Platform.Diagnostics;

namespace Offroad.Game.Tests.Automation;

public class FrameStatsTests
{
    /// <summary>
    /// Asserts that the arguments parse, then returns the exit code of the run. The data folder
    /// lies inside DIR, so deleting DIR clears it too, and the engine is disposed before the caller
    /// reads the stats.
    /// </summary>
    private static int Run(string dir, params string[] extra)
    {
        var args = new List<string> { "--headless", "--data-dir", Path.Combine(dir, "data") };
        args.AddRange(extra);
        Assert.True(CommandLine.TryParse(args.ToArray(), out var cl, out var error), error);
        using var engine = GameRunner.CreateEngine(cl, new EngineLog { EchoToStderr = false });
        return GameRunner.RunHeadless(cl, engine, TextWriter.Null);
    }

    [Fact]
    public void Every_frame_gets_a_line_with_its_milliseconds_when_the_game_ends_also_beside_a_script()
    {
        var dir = Path.Combine(Path.GetTempPath(), "offroad-frame-stats", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var stats = Path.Combine(dir, "frames.txt");
            Assert.Equal(0, Run(dir, "--frames", "45", "--frame-stats", stats));
            var lines = File.ReadAllLines(stats);
            Assert.Equal(45, lines.Length);
            // The first line counts from the process's start, which in a test run may be minutes ago.
            Assert.All(lines, l => Assert.True(double.TryParse(l, NumberStyles.Float, CultureInfo.InvariantCulture, out double ms) && ms >= 0, $"'{l}' is not a frame time"));
            // The first line is skipped because it includes the time since the process started.
            Assert.All(lines.Skip(1), l => Assert.True(double.Parse(l, CultureInfo.InvariantCulture) < 60_000, $"'{l}' is not one frame's time"));

            // Beside a script the file holds the script's frames: 20 of them here.
            var script = Path.Combine(dir, "s.txt");
            File.WriteAllLines(script, new[] { "frames 20" });
            // No --frames here: the end of the script ends the run. The same stats file is used
            // again, so 20 lines rather than 65 show that it is replaced, not appended to.
            Assert.Equal(0, Run(dir, "--script", script, "--frame-stats", stats));
            Assert.Equal(20, File.ReadAllLines(stats).Length);
        }
        finally
        {
            // A failed clean-up is ignored so that it cannot hide the test's own result.
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    [Fact]
    public void A_file_that_cannot_be_made_is_refused_before_play_and_a_missing_name_at_parse()
    {
        var dir = Path.Combine(Path.GetTempPath(), "offroad-frame-stats", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            // The parent folder does not exist, so the arguments parse but the run returns 2.
            Assert.Equal(2, Run(dir, "--frames", "5", "--frame-stats", Path.Combine(dir, "no-such-folder", "f.txt")));
            Assert.False(CommandLine.TryParse(new[] { "--frame-stats" }, out _, out var error));
            Assert.Equal("--frame-stats needs a file", error);
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
