/*
 * Runs the game twice as separate processes and compares what they print. The test writes one
 * script to a temporary directory, Start launches a process with the shared seed and script but
 * its own data directory, and Finish waits for it and keeps the dump lines of its output. Both are
 * started before either is waited for, so they run side by side.
 */
using System.Diagnostics;

namespace Offroad.Game.Tests.Sandbox;

/// <summary>Replays and trustworthy checks stand on this: the same seed and script give the same run in any process.</summary>
public class SandboxReplayTests
{
    [Fact]
    public void Two_processes_with_the_same_seed_and_script_dump_the_same_positions_bit_for_bit()
    {
        var dir = Path.Combine(Path.GetTempPath(), "offroad-replay", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            // Ten AI cars bunch up behind the player on the road and against the verges: the solver runs often.
            var lines = new List<string> { "wait 3.5", "load Sandbox", "frames 2", "hold GasButton" };
            for (int i = 0; i < 12; i++)
            {
                lines.Add("wait 2.5");
                lines.Add("dump PlayerVehicle");
                for (int car = 1; car <= 10; car++) lines.Add($"dump AiCar{car}");
            }
            var script = Path.Combine(dir, "replay.txt");
            File.WriteAllLines(script, lines);

            var runs = new[] { Start(dir, "a", script), Start(dir, "b", script) };
            var dumps = runs.Select(Finish).ToArray();
            // Twelve rounds of one player and ten AI cars make 132 dumps. Checking the count first
            // keeps two empty outputs from passing as equal.
            Assert.Equal(12 * 11, dumps[0].Count);
            for (int i = 0; i < dumps[0].Count; i++)
                Assert.True(dumps[0][i] == dumps[1][i], $"dump {i + 1} differs between the processes:\n{dumps[0][i]}\n{dumps[1][i]}");
        }
        finally
        {
            // An exception thrown here would replace the test's own failure, so a directory that
            // cannot be deleted is left behind.
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    private static (Process Process, Task<string> Out, Task<string> Err) Start(string dir, string name, string script)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Offroad.dll"));
        foreach (var a in new[] { "--headless", "--seed", "777", "--ai-cars", "10", "--data-dir", Path.Combine(dir, name), "--script", script })
            psi.ArgumentList.Add(a);
        var p = Process.Start(psi)!;
        // Both pipes are read from the start: a child that fills an unread pipe blocks on its
        // write and would not exit.
        return (p, p.StandardOutput.ReadToEndAsync(), p.StandardError.ReadToEndAsync());
    }

    private static List<string> Finish((Process Process, Task<string> Out, Task<string> Err) run)
    {
        using var p = run.Process;
        Assert.True(p.WaitForExit(120_000), "the run did not finish in two minutes");
        Assert.True(p.ExitCode == 0, $"exit code {p.ExitCode}: {run.Err.Result}");
        return run.Out.Result.Split('\n').Where(l => l.StartsWith("{\"scene\"", StringComparison.Ordinal)).ToList();
    }
}
