/*
 * Kills the game process while it repairs a damaged preferences file and checks that the values
 * survive. An uncut run first measures how long after the start the damage notice appears; each
 * later run begins with the same damaged bytes and is killed at a random moment around that time.
 * After each kill the file is read back through Preferences in the test's own process, whether it
 * is still the damaged one or already the recovered one.
 */
using System.Diagnostics;
using System.Text;
using Offroad.Platform.Diagnostics;
using Offroad.Platform.Storage;
using Xunit.Abstractions;

namespace Offroad.Game.Tests.Storage;

/// <summary>The game process is killed at random moments while it recovers a damaged store; the next start must find every value that could be read.</summary>
public sealed class RecoveryKillTests(ITestOutputHelper output) : IDisposable
{
    private const int Entries = 20000; // a big file, so the recovery takes long enough to be hit
    private const int Kills = 24;
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "offroad-kill", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public void A_kill_at_any_moment_of_recovery_loses_no_value_that_could_be_read()
    {
        Directory.CreateDirectory(_dir);
        string prefsPath = Path.Combine(_dir, "preferences.json");
        byte[] damaged = DamagedStore();

        // One uncut run: when does the recovery happen after the start?
        File.WriteAllBytes(prefsPath, damaged);
        double noticeAt = RunUntilExit(out string stderr);
        Assert.Contains("was damaged", stderr);
        AssertEveryValueReads(prefsPath);

        var random = new Random(14);
        int beforeRecovery = 0, afterRecovery = 0;
        for (int kill = 0; kill < Kills; kill++)
        {
            // Whatever the last kill left goes too, half-written files included, so each round
            // starts alike.
            foreach (var f in Directory.GetFiles(_dir)) File.Delete(f);
            File.WriteAllBytes(prefsPath, damaged);
            // Between 0.7 and 1.3 times the measured moment: 0.7 to 1.3 s for a notice at 1 s. The
            // fixed seed repeats the factors, while the measured time varies with the machine.
            double delay = noticeAt * (0.7 + 0.6 * random.NextDouble());
            using (var p = Start())
            {
                Thread.Sleep(TimeSpan.FromSeconds(delay));
                try { p.Kill(entireProcessTree: true); } catch (InvalidOperationException) { } // already gone
                // Kill does not wait for the end, and until the process is gone it could still
                // hold or change the file.
                p.WaitForExit();
            }
            Assert.True(File.Exists(prefsPath), $"kill {kill} after {delay:0.000} s left no store, only {string.Join(", ", Directory.GetFiles(_dir).Select(Path.GetFileName))}");
            // Either state is accepted; the two counts only show in the output how the kills fell
            // around the recovery.
            if (File.ReadAllBytes(prefsPath).AsSpan().SequenceEqual(damaged)) beforeRecovery++; else afterRecovery++;
            AssertEveryValueReads(prefsPath);
        }
        output.WriteLine($"recovery notice at {noticeAt:0.000} s; {beforeRecovery} kills found the damaged file in place, {afterRecovery} the recovered one");
    }

    /// <summary>The game's file, one entry a line, with a torn line and its end cut off.</summary>
    private static byte[] DamagedStore()
    {
        var sb = new StringBuilder("{\"format\":\"offroad-preferences\",\"version\":1,\"values\":{\n");
        // The value follows from the key, so one read under the wrong key shows: key00003 holds
        // 21.
        for (int i = 0; i < Entries; i++) sb.Append($"\"key{i:00000}\":{{\"int\":{i * 7}}},\n");
        // The text stops inside a string with its braces open, so it is not valid JSON as a whole,
        // though each entry line before it is complete.
        sb.Append("\"torn\":{\"str\n");
        return Encoding.UTF8.GetBytes(sb.ToString());
    }

    private static void AssertEveryValueReads(string path)
    {
        var prefs = new Preferences(path, new EngineLog { EchoToStderr = false });
        for (int i = 0; i < Entries; i++)
            if (prefs.GetInt($"key{i:00000}") != i * 7)
                Assert.Fail($"key{i:00000} was lost: {prefs.Values.Count} values read");
    }

    private ProcessStartInfo Game()
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Offroad.dll"));
        foreach (var a in new[] { "--headless", "--data-dir", _dir, "--frames", "0" }) psi.ArgumentList.Add(a);
        return psi;
    }

    private Process Start()
    {
        var p = Process.Start(Game())!;
        // The output is thrown away but has to be read: a full pipe would block the game and move
        // it away from the moment of the kill.
        p.OutputDataReceived += (_, _) => { };
        p.ErrorDataReceived += (_, _) => { };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        return p;
    }

    /// <summary>Runs the game to its end; returns the seconds from the start to its damage notice.</summary>
    private double RunUntilExit(out string stderr)
    {
        var clock = Stopwatch.StartNew();
        double at = double.NaN;
        var err = new StringBuilder();
        using var p = Process.Start(Game())!;
        p.ErrorDataReceived += (_, e) =>
        {
            if (e.Data == null) return;
            // The handler runs on another thread than the method, so the text and the time are
            // guarded by one lock.
            lock (err)
            {
                if (double.IsNaN(at) && e.Data.Contains("was damaged")) at = clock.Elapsed.TotalSeconds;
                err.AppendLine(e.Data);
            }
        };
        p.OutputDataReceived += (_, _) => { };
        p.BeginErrorReadLine();
        p.BeginOutputReadLine();
        Assert.True(p.WaitForExit(60_000), "the game did not end");
        // The wait with a timeout can return before the last output lines are handled; this one
        // also waits for those, so the text is complete.
        p.WaitForExit();
        lock (err) stderr = err.ToString();
        // Without a notice the length of the run is returned, and the caller's check of the error
        // text then fails.
        return double.IsNaN(at) ? clock.Elapsed.TotalSeconds : at;
    }
}
