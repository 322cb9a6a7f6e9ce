/*
 * Checks that switches, help text and messages agree with what the program then does. RunHeadless
 * takes arguments through the real parser, engine creation and headless run, and returns the exit
 * code the statistics test compares. The help test feeds the printed frame step back into the
 * parser, while the autopilot and link tests play through a GameFixture and look at the resulting
 * scene.
 */
using Offroad.App;
using Offroad.Game.Menu;
using Offroad.Game.Tests.Support;
using Offroad.Platform.Diagnostics;
using Offroad.Platform.Vehicles;

namespace Offroad.Game.Tests.Automation;

/// <summary>Switches and messages that once said one thing and did another.</summary>
public class SwitchesThatSayWhatTheyDoTests
{
    private static int RunHeadless(string dataDir, params string[] extra)
    {
        // The data folder is always passed, so a run keeps to the test's own folder; the extra
        // switches follow it.
        var args = new List<string> { "--headless", "--data-dir", dataDir };
        args.AddRange(extra);
        Assert.True(CommandLine.TryParse(args.ToArray(), out var cl, out var error), error);
        using var engine = GameRunner.CreateEngine(cl, new EngineLog { EchoToStderr = false });
        return GameRunner.RunHeadless(cl, engine, TextWriter.Null);
    }

    public static TheoryData<string, int> StatsFiles => new()
    {
        { "/dev/full", 3 },     // opens, then every write fails: no space
        { "/proc/version", 3 }, // opens, then the write is refused
        { "", 0 },              // a plain file in the data folder
    };

    [Theory]
    [MemberData(nameof(StatsFiles))]
    public void Frame_statistics_that_cannot_be_written_end_the_run_with_exit_3(string file, int code)
    {
        // The two device paths exist only on Linux, so on other systems each case returns here
        // with nothing checked.
        if (!OperatingSystem.IsLinux()) return;
        var dir = Path.Combine(Path.GetTempPath(), "offroad-switches", Guid.NewGuid().ToString("N"));
        try
        {
            string path = file == "" ? Path.Combine(dir, "frames.txt") : file;
            Directory.CreateDirectory(dir);
            Assert.Equal(code, RunHeadless(Path.Combine(dir, "data"), "--frames", "5", "--frame-stats", path));
            // One line is written per frame with no heading, so five frames make exactly five
            // lines.
            if (code == 0) Assert.Equal(5, File.ReadAllLines(path).Length);
        }
        finally { try { Directory.Delete(dir, true); } catch (IOException) { } }
    }

    [Fact]
    public void The_help_gives_the_frame_step_the_code_uses_and_passing_it_back_gives_the_same_step()
    {
        var line = CommandLine.Usage.Split('\n').Single(l => l.TrimStart().StartsWith("--dt", StringComparison.Ordinal));
        // Takes the last word of the help line without its closing bracket: a line ending in
        // "default 0.5)" would give "0.5".
        string shown = line[(line.LastIndexOf(' ') + 1)..].TrimEnd(')', '\r');
        Assert.True(CommandLine.TryParse(["--dt", shown], out var cl, out var error), error);
        // The comparison is exact, so the help must print enough digits to parse back to the very
        // same float.
        Assert.Equal(new CommandLine().Dt, cl.Dt);
        Assert.Equal(1f / 60f, cl.Dt);
    }

    [Fact]
    public void The_autopilot_in_the_sandbox_drives_the_road()
    {
        using var game = new GameFixture(extraArgs: ["--sandbox", "--autopilot", "--ai-cars", "0", "--dt", "0.02"]);
        game.Frames(2);
        var player = game.Find<VehicleController>("PlayerVehicle");
        var start = player.Transform.Position;
        // 1000 frames of 0.02 s make the 20 s named in the message.
        game.Frames(20 * 50);
        // This is the straight line from the start, not the road driven, so circling near the
        // start would not pass.
        float moved = System.Numerics.Vector3.Distance(start, player.Transform.Position);
        Assert.True(moved > 100f, $"20 s of autopilot on the road loop covers more than 100 m, got {moved:0} m");
    }

    [Fact]
    public void A_link_that_cannot_be_opened_is_told_on_screen_with_its_address()
    {
        using var game = new GameFixture().ToMainMenu();
        game.Engine.UrlOpener = _ => false; // no browser on this machine
        game.Menu.MenuSelection("policy");
        game.Frames(1);
        Assert.True(game.Object("LinkPopUp").ActiveSelf);
        // The address counts as opened even though the opener returned false, so the last entry is
        // the one the pop-up must show.
        Assert.Equal(game.Engine.OpenedUrls[^1], game.Find<Offroad.Platform.Ui.Text>("LinkPopUp/Window/Address").Value);
        Assert.Contains(game.Engine.Log.Lines, l => l.Contains("no program could open"));
    }
}
