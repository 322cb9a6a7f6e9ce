/*
 * Feeds bad and borderline input to the script runner, the command line parser, the script file
 * reader and the game process, and checks the exit code or refusal text that comes back. The
 * script tests bring a GameFixture to the main menu and read ExitCode and Failure from a runner.
 * The headless test goes through CommandLine.TryParse, GameRunner.CreateEngine and
 * GameRunner.RunHeadless in that order, while the display test starts Offroad.dll as a separate
 * process. Tests that write files use a GUID-named temp folder, so runs do not meet each other's
 * files.
 */
using System.Diagnostics;
using Offroad.App;
using Offroad.App.Automation;
using Offroad.Game;
using Offroad.Game.Tests.Support;
using Offroad.Platform.Core;
using Offroad.Platform.Diagnostics;

namespace Offroad.Game.Tests.Automation;

/// <summary>Every input ends in one of the documented exit codes with a message: no crash, no false success.</summary>
public class ExitCodeContractTests
{
    /// <summary>
    /// The rows near 2147483000 guard exact comparison of whole numbers: as floats, 2147483000 and
    /// 2147483001 both round to 2147483008 and would pass as equal, and 2147485100 lies above
    /// int.MaxValue.
    /// </summary>
    [Theory]
    // line, the start of the failure message
    [InlineData("set SandboxScene.MaxAiCars 3", "'SandboxScene.MaxAiCars' is a constant")]
    [InlineData("set VehicleController.WheelNames null", "'VehicleController.WheelNames' is read-only")]
    [InlineData("set MainMenuController.SelectedVehicle 2", "'MainMenuController.SelectedVehicle' is read-only")]
    [InlineData("set MainMenuController.Instance.coinTexts.Item 0", "'MainMenuController.Instance.coinTexts.Item' is an indexer")]
    [InlineData("expect field MainMenuController.Instance.coinTexts.Item 0", "expect failed: InvalidOperationException: Item is an indexer")]
    [InlineData("dump MainMenuController.Instance.coinTexts.Item", "no object named")]
    [InlineData("set MainMenuController.Instance.targetVehicleRotation.X 5", "'MainMenuController.Instance.targetVehicleRotation.X' is part of a value")]
    [InlineData("call MainMenuController.Instance.coinTexts.RemoveRange -1 5", "call failed: ArgumentOutOfRangeException")]
    [InlineData("call PrefKeys.Car 9", "call failed: ArgumentOutOfRangeException")]
    [InlineData("call Renderer3D.ClearFrame Black", "Renderer3D works the devices directly")]
    [InlineData("wait NaN", "expected 'wait SECONDS' with SECONDS from 0 to 86400")]
    [InlineData("wait Infinity", "expected 'wait SECONDS'")]
    [InlineData("wait -1", "expected 'wait SECONDS'")]
    [InlineData("wait 1e300", "expected 'wait SECONDS'")]
    [InlineData("expect pref paisa 2147485100", "expected pref paisa to be \"2147485100\", found \"2147483000\"")]
    [InlineData("expect field MainMenuController.levelNo 2147483001", "expected MainMenuController.levelNo to be \"2147483001\", found \"2147483000\"")]
    [InlineData("expect pref paisa 2147483000.5", "expected pref paisa to be \"2147483000.5\"")]
    public void A_line_that_cannot_be_carried_out_fails_that_line_with_exit_1(string line, string message)
    {
        // The saved amount is seeded 647 below int.MaxValue, before the menu is reached, because
        // the paisa rows quote it as the value found.
        using var game = new GameFixture(seedPrefs: p => p.SetInt("paisa", 2147483000)).ToMainMenu();
        Offroad.Game.Menu.MainMenuController.levelNo = 2147483000;
        var runner = game.RunScript("expect pref paisa 2147483000", line, "expect scene 1");
        Assert.True(runner.ExitCode == 1, $"exit {runner.ExitCode}: {runner.Failure}");
        // Only the start is compared, so a row may leave out the tail of a message, such as the
        // parameter details of an ArgumentOutOfRangeException.
        Assert.StartsWith("line 2: " + message, runner.Failure);
    }

    [Fact]
    public void Reading_every_member_of_every_type_and_dumping_every_object_fails_lines_but_never_the_run()
    {
        using var game = new GameFixture().ToMainMenu();
        // One known type from each assembly is enough to reach the platform, the game and the app
        // as a whole.
        var assemblies = new[] { typeof(Offroad.Platform.Core.Engine).Assembly, typeof(OffroadGame).Assembly, typeof(ScriptRunner).Assembly };
        // DeclaredOnly keeps an inherited member from being read again under each derived type;
        // NonPublic brings private state into the sweep.
        const System.Reflection.BindingFlags all = System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic
            | System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Static | System.Reflection.BindingFlags.DeclaredOnly;
        int lines = 0, failed = 0;
        // Nested types are left out because the script line names a member by bare type name.
        // Names holding '<' are left out too, as no C# identifier can contain it.
        foreach (var type in assemblies.SelectMany(a => a.GetTypes()).Where(t => !t.IsNested && !t.Name.Contains('<')))
            foreach (var m in type.GetMembers(all).Where(m => m is System.Reflection.FieldInfo or System.Reflection.PropertyInfo && !m.Name.Contains('<')))
            {
                // The 0 is arbitrary: a member that happens to hold 0 gives exit 0 and a mismatch
                // or unreadable member gives exit 1. Both are fine here; another code means the
                // run itself broke.
                var run = game.RunScript($"expect field {type.Name}.{m.Name} 0");
                lines++;
                Assert.True(run.ExitCode is 0 or 1, $"{type.Name}.{m.Name}: exit {run.ExitCode}");
                if (run.ExitCode == 1) failed++;
            }
        // The names are copied into a list first, since the frames run inside the loop may change
        // the engine's objects. Distinct dumps a shared name once.
        foreach (var o in game.Engine.AllObjects().Where(o => !o.IsDestroyed).Select(o => o.Name).Distinct().ToList())
        {
            // This runner is driven by hand: BeforeFrame is called ahead of each frame, and the
            // loop runs one more frame for as long as it returns true. The dumped text itself is
            // discarded.
            var run = new ScriptRunner(new SweepHost(game), new[] { $"dump \"{o}\"" }, TextWriter.Null);
            while (run.BeforeFrame()) game.Frames(1);
            Assert.True(run.ExitCode is 0 or 1, $"dump {o}: exit {run.ExitCode}");
            lines++;
        }
        // Guards against an empty sweep: if the filters above matched nothing, no assertion in the
        // loops would run and the test would pass without having checked anything.
        Assert.True(lines > 1000 && failed > 0, $"{lines} lines, {failed} failed");
    }

    /// <summary>
    /// Lends the fixture's engine and frame length to a ScriptRunner; a screenshot is refused with
    /// an error, as there is no window to take it from.
    /// </summary>
    private sealed class SweepHost(GameFixture f) : IScriptHost
    {
        public Offroad.Platform.Core.Engine Engine => f.Engine;
        public float? FixedFrameSeconds => f.Host.FrameSeconds;
        public bool TryScreenshot(string path, out string error) { error = "none"; return false; }
    }

    [Theory]
    [InlineData(new[] { "--script", "" }, "--script needs a file")]
    [InlineData(new[] { "--ai-cars", "abc" }, "--ai-cars needs a whole number from 0 to 24, not 'abc'")]
    [InlineData(new[] { "--ai-cars", "NaN" }, "--ai-cars needs a whole number from 0 to 24, not 'NaN'")]
    [InlineData(new[] { "--ai-cars", "1.5" }, "--ai-cars needs a whole number from 0 to 24, not '1.5'")]
    [InlineData(new[] { "--ai-cars", "-1" }, "--ai-cars needs a whole number from 0 to 24, not '-1'")]
    [InlineData(new[] { "--ai-cars", "25" }, "--ai-cars needs a whole number from 0 to 24, not '25'")]
    [InlineData(new[] { "--dt", "1e-30" }, "--dt needs a number of seconds from 0.0005 to 1")]
    [InlineData(new[] { "--dt", "NaN" }, "--dt needs a number of seconds from 0.0005 to 1")]
    [InlineData(new[] { "--dt", "2" }, "--dt needs a number of seconds from 0.0005 to 1")]
    [InlineData(new[] { "--headless", "--frames", "5", "--screenshot", "a.png" }, "--screenshot needs the window: drop --headless (use xvfb-run where there is no display)")]
    [InlineData(new[] { "--script", "a.txt", "--screenshot", "a.png" }, "--screenshot needs --frames N")]
    [InlineData(new[] { "--headless", "--replay", "race-01.best" }, "--replay shows a replay in the window: drop --headless (--verify-replay checks one headless)")]
    [InlineData(new[] { "--headless", "--script", "a.txt", "--frames", "0" }, "--frames 0 would run no line of the script: give more frames or leave --frames out")]
    public void A_command_line_that_would_run_wrong_is_refused_with_a_message(string[] args, string error)
    {
        // Parsing itself must refuse these, before an engine exists, and the whole message is
        // compared, not just its start.
        Assert.False(CommandLine.TryParse(args, out _, out var found));
        Assert.Equal(error, found);
    }

    /// <summary>
    /// Both ends of the range count as inside it; the refusals above cover the neighbours -1 and
    /// 25.
    /// </summary>
    [Theory]
    [InlineData("0")]
    [InlineData("24")]
    public void AI_cars_in_range_are_taken(string n) => Assert.True(CommandLine.TryParse(new[] { "--ai-cars", n }, out _, out _));

    [Fact]
    public void Scripts_that_are_devices_too_long_or_not_there_are_refused_with_a_reason()
    {
        var dir = Path.Combine(Path.GetTempPath(), "offroad-game-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var longLine = Path.Combine(dir, "long.txt");
            File.WriteAllText(longLine, "wait 1\n" + new string('x', GameRunner.MaxLineChars + 1) + "\n");
            var big = Path.Combine(dir, "big.txt");
            // "frames 1\n" is 9 bytes, and the added repeat makes up for the integer division: a
            // limit of 100 would give 12 repeats, 108 bytes.
            File.WriteAllText(big, string.Concat(Enumerable.Repeat("frames 1\n", GameRunner.MaxScriptBytes / 9 + 1)));
            // /dev/zero never reaches an end of file, so its read has to stop at the byte limit.
            // The last two reasons are the starts of .NET's own exception texts for a missing file
            // and for a folder opened as a file.
            var cases = new (string Path, string Reason)[]
            {
                ("/dev/zero", $"longer than {GameRunner.MaxScriptBytes} bytes"),
                (longLine, $"line 2 is longer than {GameRunner.MaxLineChars} characters"),
                (big, "longer than"),
                (Path.Combine(dir, "missing.txt"), "Could not find"),
                (dir, "Access to the path"),
            };
            foreach (var (path, reason) in cases)
            {
                Assert.False(GameRunner.TryReadLines(path, out _, out var error), path);
                Assert.Contains(reason, error);
            }
            var good = Path.Combine(dir, "good.txt");
            // A byte order mark, mixed line endings and a final newline must leave no trace: two
            // clean lines come back, with no empty third.
            File.WriteAllText(good, "\uFEFFwait 1\r\nexpect scene 1\n");
            Assert.True(GameRunner.TryReadLines(good, out var lines, out _));
            Assert.Equal(new[] { "wait 1", "expect scene 1" }, lines);
        }
        finally { Directory.Delete(dir, true); }
    }

    /// <summary>
    /// Five frames end long before a 10 s wait does, so the first row must give 1 although no line
    /// failed.
    /// </summary>
    [Theory]
    [InlineData("wait 10", 5, 1)]      // the frames ran out before the script ended: not a pass
    [InlineData("frames 3", 50, 0)]
    [InlineData("expect scene 7", 50, 1)]
    public void A_headless_run_passes_only_when_its_script_ran_to_the_end(string line, int frames, int exit)
    {
        var dir = Path.Combine(Path.GetTempPath(), "offroad-game-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        var script = Path.Combine(dir, "s.txt");
        File.WriteAllText(script, line + "\n");
        Assert.True(CommandLine.TryParse(new[] { "--headless", "--data-dir", dir, "--script", script, "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture) }, out var cl, out var error), error);
        // The using block disposes the engine before its data folder is deleted below.
        using (var engine = GameRunner.CreateEngine(cl, new EngineLog { EchoToStderr = false }))
            Assert.Equal(exit, GameRunner.RunHeadless(cl, engine, TextWriter.Null));
        Directory.Delete(dir, true);
    }

    [Fact]
    public async Task Without_a_display_the_window_says_why_in_one_line_and_its_log_with_exit_4()
    {
        var dir = Path.Combine(Path.GetTempPath(), "offroad-game-tests", Guid.NewGuid().ToString("N"));
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Offroad.dll"));
        foreach (var a in new[] { "--data-dir", dir, "--frames", "5" }) psi.ArgumentList.Add(a);
        // Both variables are removed so that the child finds neither an X11 nor a Wayland display,
        // even when the tests run on a desktop.
        psi.Environment.Remove("DISPLAY");
        psi.Environment.Remove("WAYLAND_DISPLAY");
        using var p = Process.Start(psi)!;
        // Both streams are drained while the process runs; a full pipe would block the child and
        // it would never exit.
        var stderr = p.StandardError.ReadToEndAsync();
        _ = p.StandardOutput.ReadToEndAsync();
        // After 60 s the wait is cancelled and throws, so a hung child fails the test instead of
        // stalling the run.
        using var timeout = new CancellationTokenSource(60_000);
        await p.WaitForExitAsync(timeout.Token);
        Assert.Equal((int)ExitCode.NoDisplay, p.ExitCode);
        var lines = (await stderr).Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // Other stderr lines are allowed, but exactly one may speak of the display; the advice on
        // what to do is looked for in the log.
        Assert.Single(lines, l => l.Contains("no display"));
        Assert.Contains(File.ReadAllLines(Path.Combine(dir, "offroad.log")), l => l.Contains("no display: run with --headless or under xvfb-run"));
        Directory.Delete(dir, true);
    }
}
