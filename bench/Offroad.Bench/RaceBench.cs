/*
 * Measures race 10 and prints the figures to the console. Run does the headless pass, then the
 * window pass if its switch is on the command line. Both passes get an engine from NewEngine,
 * which also puts the race number in the static menu instance, so that has to happen before scene
 * 3 is loaded. They run unmeasured frames to get past the start, time a fixed stretch, then
 * dispose the engine and delete its temporary data directory.
 */
using System.Diagnostics;
using Offroad.App;
using Offroad.Game.Menu;
using Offroad.Game.Racing;
using Offroad.Platform.Diagnostics;
using Offroad.Platform.Hosting;
using Offroad.Platform.Vehicles;
using Offroad.Platform.Core;

namespace Offroad.Bench;

/// <summary>
/// Figures for race 10 (seven opponents, the autopilot driving the player): headless simulation speed over a minute
/// of racing, and with <c>--race-desktop</c> (under a display or xvfb) the rendered frame rate and 99th-percentile
/// frame time at 1280x720.
/// </summary>
public static class RaceBench
{
    private const int Race = 10;

    public static void Run()
    {
        Console.WriteLine($"Race {Race} (7 opponents, autopilot player; frames of 1/60 s, physics 0.02 s single-threaded)");
        Headless();
        if (Environment.GetCommandLineArgs().Contains("--race-desktop")) Desktop();
    }

    private static Engine NewEngine(bool headless, out string dataDir)
    {
        // A fresh GUID directory per engine keeps saved data from one run out of the next.
        dataDir = Path.Combine(Path.GetTempPath(), "offroad-bench", Guid.NewGuid().ToString("N"));
        var argv = new List<string> { "--data-dir", dataDir, "--ads-fail", "interstitial", "--autopilot" };
        if (headless) argv.Add("--headless");
        CommandLine.TryParse(argv.ToArray(), out var cl, out _);
        // The race the racing menu would have chosen.
        MainmenuRacing.Instance = new MainmenuRacing { levelsNo = Race };
        return GameRunner.CreateEngine(cl, new EngineLog { EchoToStderr = false });
    }

    private static void Headless()
    {
        var engine = NewEngine(headless: true, out var dataDir);
        var host = new HeadlessHost(engine, 1f / 60f);
        host.Start();
        // The build figure covers both the load call and the frame after it, so work done in
        // either is counted.
        var build = Stopwatch.StartNew();
        engine.Scenes.LoadScene(3);
        host.RunFrame();
        build.Stop();
        host.RunSeconds(8); // the countdown and the start
        const double seconds = 60;
        // Collecting before the clock starts keeps garbage from the build and the countdown from
        // being charged to the timed minute.
        GC.Collect();
        var sw = Stopwatch.StartNew();
        host.RunSeconds(seconds);
        sw.Stop();
        var ap = engine.FindComponent<RaceAutopilot>();
        Console.WriteLine($"  scene build (race {Race}):            {build.Elapsed.TotalMilliseconds,8:F0} ms");
        // The minute is 60 * 60 = 3600 frames: 1200 ms of wall time would print as 50x and 0.333
        // ms a frame. The last field shows whether the autopilot had a car to drive, without which
        // the figures describe a different load.
        Console.WriteLine($"  simulation, 8 cars racing:         {seconds / sw.Elapsed.TotalSeconds,8:F0}x real time  ({sw.Elapsed.TotalMilliseconds / (seconds * 60):F3} ms a frame; autopilot driving: {ap?.Driver != null})");
        engine.Dispose();
        TryDelete(dataDir);
    }

    private static void Desktop()
    {
        if (!DesktopHost.HasDisplay(out var why)) { Console.WriteLine($"  rendered: skipped ({why})"); return; }
        var engine = NewEngine(headless: false, out var dataDir);
        using (var host = new DesktopHost(engine, new DesktopOptions { Width = 1280, Height = 720, Uncapped = true }))
        {
            if (!host.TryOpen(out var error)) { Console.WriteLine($"  rendered: skipped ({error})"); return; }
            host.Start();
            engine.Scenes.LoadScene(3);
            for (int i = 0; i < 480; i++) host.RunFrame(); // through the countdown and into the race
            const int frames = 900;
            var times = new double[frames];
            var all = Stopwatch.StartNew();
            var one = new Stopwatch();
            for (int i = 0; i < frames; i++)
            {
                one.Restart();
                host.RunFrame();
                times[i] = one.Elapsed.TotalMilliseconds;
            }
            all.Stop();
            Array.Sort(times);
            // Needs the sorted array. For 900 frames p99 is index 890, which leaves nine slower
            // frames above it, and the median is index 450, the upper of the two middle values.
            double p99 = times[(int)(frames * 0.99) - 1], median = times[frames / 2];
            Console.WriteLine($"  rendered 1280x720 while racing:    {frames / all.Elapsed.TotalSeconds,8:F1} fps  (median {median:F1} ms, p99 {p99:F1} ms a frame)");
        }
        engine.Dispose();
        TryDelete(dataDir);
    }

    private static void TryDelete(string dir)
    {
        // Cleanup is best effort: a missing directory or a file in use raises an IOException and
        // is passed over, while other exception types still reach the caller.
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }
}
