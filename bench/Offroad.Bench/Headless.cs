using System.Diagnostics;
using System.Globalization;
using Offroad.App;
using Offroad.App.Automation;
using Offroad.Platform.Core;
using Offroad.Platform.Diagnostics;
using Offroad.Platform.Hosting;
using Offroad.Platform.Physics;

namespace Offroad.Bench;

/// <summary>
/// When ColdError is set, the cold speed and window length stay 0, but ColdProcessSeconds is still
/// filled.
/// </summary>
public sealed class HeadlessResult
{
    public string Scene { get; set; } = "";
    /// <summary>
    /// Simulated seconds per wall second: 60 s of play worked through in 0.5 s gives 120.
    /// </summary>
    public double WarmTimesRealTime { get; set; }
    public double WarmWallSeconds { get; set; }
    public double WarmSimulatedSeconds { get; set; }
    public double WarmBytesPerFrame { get; set; }
    /// <summary>
    /// Solver steps divided by physics steps, or 0 when no physics step was taken.
    /// </summary>
    public double SolverShare { get; set; }
    public double ColdTimesRealTime { get; set; }
    public double WindowSecondsSeconds { get; set; }
    /// <summary>
    /// The whole life of the process, with its start, set-up and exit, not just the timed window.
    /// </summary>
    public double ColdProcessSeconds { get; set; }
    public string? ColdError { get; set; }
}

/// <summary>
/// Simulation speed without a window, frames of 1/60 s, over the minute of play that follows a scene's set-up: warm
/// (in this process, the minute played again and again after a warm-up that lets the JIT settle, timed for at least
/// five seconds of wall time) and cold (the real executable from its start, its frames timed by its own --frame-stats).
/// </summary>
internal static class Headless
{
    private const float Dt = 1f / 60f;
    private const double WindowSeconds = 60, WarmupWall = 2, TimedWall = 5;

    public static HeadlessResult Run(Scenario s)
    {
        var r = new HeadlessResult { Scene = s.Name };
        Warm(s, r);
        Cold(s, r);
        return r;
    }

    // Warm and cold time the same thing: the WindowSeconds of simulation that follow the set-up.
    private static void Warm(Scenario s, HeadlessResult r)
    {
        // The first pass (and more while under WarmupWall) only warms the JIT; then fresh passes are timed until
        // WarmTimedWall seconds of wall time have been spent inside the window.
        double warmedFor = 0, timedWall = 0, simulated = 0;
        long bytes = 0, frames = 0, steps = 0, solver = 0;
        // Only time inside the window counts toward either limit. With passes of 1.5 s, two go to
        // warm-up (1.5, then 3.0) and four are timed (6.0), since a pass is counted whole or not
        // at all.
        while (warmedFor < WarmupWall || timedWall < TimedWall)
        {
            var pass = Pass(s);
            if (Environment.GetEnvironmentVariable("OFFROAD_BENCH_PASSES") == "1")
                Console.Error.WriteLine($"  {s.Name} pass: {pass.Frames * (double)Dt / pass.Wall:F0}x in {pass.Wall:F2} s");
            if (warmedFor < WarmupWall) { warmedFor += pass.Wall; continue; }
            timedWall += pass.Wall;
            simulated += pass.Frames * (double)Dt;
            frames += pass.Frames;
            bytes += pass.Bytes;
            steps += pass.Steps;
            solver += pass.SolverSteps;
        }
        r.WarmWallSeconds = timedWall;
        r.WarmSimulatedSeconds = simulated;
        // A ratio of totals, so a slow pass weighs in by its length, which an average of each
        // pass's speed would not do.
        r.WarmTimesRealTime = simulated / timedWall;
        r.WarmBytesPerFrame = bytes / (double)frames;
        r.SolverShare = steps > 0 ? solver / (double)steps : 0;
    }

    /// <summary>
    /// Plays one scenario from a new engine through set-up and then the window; the figures
    /// returned cover the window only.
    /// </summary>
    private static (double Wall, int Frames, long Bytes, long Steps, long SolverSteps) Pass(Scenario s)
    {
        var dataDir = Path.Combine(Path.GetTempPath(), "offroad-bench", Guid.NewGuid().ToString("N"));
        var args = new List<string> { "--headless", "--data-dir", dataDir };
        args.AddRange(Scenario.BaseArgs);
        args.AddRange(s.Args);
        CommandLine.TryParse(args.ToArray(), out var cl, out _);
        var engine = GameRunner.CreateEngine(cl, new EngineLog { EchoToStderr = false });
        try
        {
            var host = new HeadlessHost(engine, Dt);
            var runner = new ScriptRunner(new Host(engine), s.HeadlessSetup!, TextWriter.Null);
            host.BeforeFrame = () => runner.BeforeFrame();
            host.Start();
            while (!runner.IsDone) host.RunFrame();
            // The script must not run inside the timed frames.
            host.BeforeFrame = null;
            if (runner.Failure != null) throw new InvalidOperationException($"{s.Name}: headless setup failed: {runner.Failure}");

            var physics = PhysicsWorld.Of(engine);
            // These counters have been running since the engine started, so the window's share is
            // the difference taken at the end.
            long steps0 = physics.StepCount, solver0 = physics.SolverSteps;
            int frames = host.FramesFor(WindowSeconds);
            // Collected before the byte count and the clock start, so that set-up garbage is not
            // charged to the window.
            GC.Collect();
            long bytes0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            host.RunFrames(frames);
            double wall = (Stopwatch.GetTimestamp() - t0) / (double)Stopwatch.Frequency;
            return (wall, frames, GC.GetAllocatedBytesForCurrentThread() - bytes0, physics.StepCount - steps0, physics.SolverSteps - solver0);
        }
        finally
        {
            engine.Dispose();
            try { Directory.Delete(dataDir, true); } catch (IOException) { }
        }
    }

    private static void Cold(Scenario s, HeadlessResult r)
    {
        var dir = Path.Combine(Path.GetTempPath(), "offroad-bench", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var script = Path.Combine(dir, "cold.txt");
            // The added wait keeps the game running for the window once set-up is done; those
            // frames are the last ones written.
            File.WriteAllLines(script, s.HeadlessSetup!.Append($"wait {WindowSeconds.ToString(CultureInfo.InvariantCulture)}"));
            var stats = Path.Combine(dir, "frames.txt");
            var args = new List<string> { "--headless", "--data-dir", Path.Combine(dir, "data"), "--script", script, "--frame-stats", stats };
            args.AddRange(Scenario.BaseArgs);
            args.AddRange(s.Args);
            var run = Executable.Run(args, TimeSpan.FromMinutes(5));
            r.ColdProcessSeconds = run.Seconds;
            if (run.ExitCode != 0) { r.ColdError = $"exit code {run.ExitCode}: {run.Stderr.Trim()}"; return; }
            var ms = File.ReadAllLines(stats).Select(l => double.Parse(l, CultureInfo.InvariantCulture)).ToArray();
            // The small subtraction keeps a quotient a hair above a whole number from costing an
            // extra frame: 3600.0000001 still gives 3600.
            int frames = (int)Math.Ceiling(WindowSeconds / Dt - 1e-6);
            if (ms.Length < frames) { r.ColdError = $"only {ms.Length} frames were written"; return; }
            // The file holds one time in milliseconds per line, start and set-up included. Of 5000
            // lines the first 1400 are skipped and the last 3600 summed.
            double wall = ms.Skip(ms.Length - frames).Sum() / 1000.0;
            r.WindowSecondsSeconds = frames * (double)Dt;
            r.ColdTimesRealTime = r.WindowSecondsSeconds / wall;
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// Tells the script each frame is exactly Dt long, and refuses screenshots, as there is no
    /// window to take them from.
    /// </summary>
    private sealed class Host(Engine engine) : IScriptHost
    {
        public Engine Engine => engine;
        public float? FixedFrameSeconds => Dt;
        public bool TryScreenshot(string path, out string error) { error = "headless"; return false; }
    }
}

/// <summary>The real game executable, started as a player's shell would start it.</summary>
internal static class Executable
{
    /// <summary>
    /// The game's assembly is expected in the same directory as the running benchmark.
    /// </summary>
    public static string Dll => Path.Combine(AppContext.BaseDirectory, "Offroad.dll");

    /// <summary>
    /// Runs the game: the build beside the bench through dotnet, or, with PACKAGED (an unpacked release folder), that
    /// release's own executable as a player starts it.
    /// </summary>
    public static (int ExitCode, string Stdout, string Stderr, double Seconds) Run(IEnumerable<string> args, TimeSpan timeout, string? packaged = null)
    {
        var psi = new ProcessStartInfo(packaged != null ? Path.Combine(packaged, OperatingSystem.IsWindows() ? "Offroad.exe" : "Offroad") : "dotnet")
        { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (packaged != null) psi.WorkingDirectory = packaged;
        else psi.ArgumentList.Add(Dll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        var clock = Stopwatch.StartNew();
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeout))
        {
            p.Kill(entireProcessTree: true);
            return (-1, stdout.Result, "timed out", clock.Elapsed.TotalSeconds);
        }
        return (p.ExitCode, stdout.Result, stderr.Result, clock.Elapsed.TotalSeconds);
    }
}
