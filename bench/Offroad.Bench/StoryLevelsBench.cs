/*
 * Measures story level 7 played by the autopilot, first without a window, to see how much faster
 * than real time it simulates, and then, if the process was started with --story-desktop, in a
 * window for its frame rate. Both runs make an engine over a new temporary directory, go from the
 * menu into the level through StartLevel7 and stop when a result panel shows or a limit is
 * reached. The headless engine is disposed before the desktop one is created.
 */
using System.Diagnostics;
using Offroad.App;
using Offroad.Game.Flow;
using Offroad.Game.Menu;
using Offroad.Game.Story;
using Offroad.Platform.Core;
using Offroad.Platform.Diagnostics;
using Offroad.Platform.Hosting;

namespace Offroad.Bench;

/// <summary>
/// Figures for story level 7 driven by the autopilot with the chasing tiger: the headless simulation speed
/// (simulated seconds per wall second) over the whole level and over the chase alone, and with
/// <c>--story-desktop</c> (under a display or xvfb) the rendered frame rate of the level.
/// </summary>
public static class StoryLevelsBench
{
    /// <summary>
    /// The switch is read from the process's own command line, so callers pass nothing.
    /// </summary>
    public static void Run()
    {
        var args = Environment.GetCommandLineArgs();
        Console.WriteLine("Story level 7 with the autopilot and the chasing tiger (headless, frames of 1/60 s)");
        Headless();
        if (args.Contains("--story-desktop")) Desktop();
    }

    /// <summary>
    /// The caller owns both results: it disposes the engine and then deletes dataDir.
    /// </summary>
    private static Engine NewEngine(bool headless, out string dataDir)
    {
        dataDir = Path.Combine(Path.GetTempPath(), "offroad-bench", Guid.NewGuid().ToString("N"));
        var argv = new List<string> { "--data-dir", dataDir, "--autopilot", "--ads-fail", "interstitial" };
        if (headless) argv.Add("--headless");
        CommandLine.TryParse(argv.ToArray(), out var cl, out _);
        return GameRunner.CreateEngine(cl, new EngineLog { EchoToStderr = false });
    }

    /// <summary>
    /// Works for both hosts, as frame is whatever advances one frame. The host must already be
    /// started, since the first loop runs until the menu scene is active and has no limit of its
    /// own.
    /// </summary>
    private static void StartLevel7(Engine engine, Action frame)
    {
        while (engine.Scenes.ActiveSceneIndex != GameScenes.MainMenu) frame();
        frame();
        // Level, car and mode are set before LoadScene, so they are in place when the story scene
        // starts up.
        MainMenuController.levelNo = 7;
        MainMenuController.carNumber = 0;
        MainMenuController.Instance!.Mode = 0;
        engine.Scenes.LoadScene(GameScenes.Story);
        for (int i = 0; i < 3; i++) frame();
    }

    /// <summary>
    /// False while there is no game manager, so the timing loops simply carry on.
    /// </summary>
    private static bool Ended() =>
        GameManagerController.Instance is { } gm && (gm.CompletePanel!.ActiveInHierarchy || gm.FailPanel!.ActiveInHierarchy);

    private static bool Chasing(Engine engine) => engine.FindComponent<Sheru1>() != null;

    private static void Headless()
    {
        var engine = NewEngine(headless: true, out var dataDir);
        var host = new HeadlessHost(engine, 1f / 60f);
        host.Start();
        StartLevel7(engine, host.RunFrame);
        // Taken after the level has loaded, so menu and loading frames count in neither time.
        double t0 = engine.Clock.Time, chaseStart = 0;
        var all = Stopwatch.StartNew();
        var chase = new Stopwatch();
        // The limit is 300 simulated seconds, about 18,000 frames of 1/60 s, for a run that
        // neither completes nor fails.
        while (!Ended() && engine.Clock.Time - t0 < 300)
        {
            // The scene is searched only until the chase starts; after that IsRunning cuts the
            // test short and the search no longer weighs on the timing.
            if (!chase.IsRunning && Chasing(engine)) { chase.Start(); chaseStart = engine.Clock.Time; }
            host.RunFrame();
        }
        all.Stop();
        chase.Stop();
        // A chaseStart of 0 means no chase was seen. It cannot be a real start, because the clock
        // has moved on during the menu.
        double simulated = engine.Clock.Time - t0, chased = chaseStart > 0 ? engine.Clock.Time - chaseStart : 0;
        // A failed level and one stopped by the time limit both read "not complete".
        string result = GameManagerController.Instance?.CompletePanel?.ActiveInHierarchy == true ? "complete" : "not complete";
        // 120 s simulated in 0.5 s of wall time prints 240x.
        Console.WriteLine($"  whole level: {simulated,6:F1} s simulated in {all.Elapsed.TotalSeconds:F2} s: {simulated / all.Elapsed.TotalSeconds,6:F0}x real time ({result})");
        if (chased > 0)
            Console.WriteLine($"  the chase:   {chased,6:F1} s simulated in {chase.Elapsed.TotalSeconds:F2} s: {chased / chase.Elapsed.TotalSeconds,6:F0}x real time");
        engine.Dispose();
        TryDelete(dataDir);
    }

    private static void Desktop()
    {
        // Checked before NewEngine, so a skipped run has nothing to clean up.
        if (!DesktopHost.HasDisplay(out var why)) { Console.WriteLine($"  rendered: skipped ({why})"); return; }
        var engine = NewEngine(headless: false, out var dataDir);
        using (var host = new DesktopHost(engine, new DesktopOptions { Width = 1280, Height = 720 }))
        {
            if (!host.TryOpen(out var error)) { Console.WriteLine($"  rendered: skipped ({error})"); return; }
            host.Start();
            StartLevel7(engine, () => host.RunFrame());
            // Through the start shots to the drive, then time the drive and the chase as the player sees them.
            var lc = LevelController.Instance!;
            // Missing controls count as not active yet, because null is not true. The wait ends
            // after 3000 frames at the latest.
            for (int i = 0; i < 3000 && lc.DrivingControls?.ActiveInHierarchy != true; i++) if (!host.RunFrame()) break;
            var times = new List<double>();
            var sw = new Stopwatch();
            // At most 900 frames are timed, fewer if the level ends first; the count is printed
            // with the result.
            for (int i = 0; i < 900 && !Ended(); i++)
            {
                sw.Restart();
                if (!host.RunFrame()) break;
                times.Add(sw.Elapsed.TotalMilliseconds);
            }
            // With no frame timed there would be nothing to average, and Average throws on an
            // empty list.
            if (times.Count > 0)
            {
                times.Sort();
                // Sorting serves the percentile: of 150 times it takes index ceil(148.5) - 1 =
                // 148. The frame rate comes from the mean, so slow frames pull it down.
                double mean = times.Average(), p99 = times[(int)Math.Min(times.Count - 1, Math.Ceiling(times.Count * 0.99) - 1)];
                Console.WriteLine($"  rendered 1280x720, level 7 drive and chase: {1000 / mean,6:F1} fps ({mean:F2} ms a frame, p99 {p99:F2} ms, {times.Count} frames)");
            }
        }
        engine.Dispose();
        TryDelete(dataDir);
    }

    /// <summary>
    /// IOException covers a directory that does not exist as well as one still in use.
    /// </summary>
    private static void TryDelete(string dir)
    {
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }
}
