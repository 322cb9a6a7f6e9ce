/*
 * Measures the driving sandbox and prints the figures to the console. Run times the simulation at
 * three car counts, works out the cost of an extra car from the first and last, then times ray
 * casts and, on request, the window. Every measurement builds its own engine and data directory
 * and disposes of them afterwards. The driving runs load the scene, run a frame, hand the player's
 * vehicle to an AI driver and let the cars get going before the clock starts.
 */
using System.Diagnostics;
using System.Numerics;
using Offroad.App;
using Offroad.Game.Content.Sandbox;
using Offroad.Platform.Core;
using Offroad.Platform.Diagnostics;
using Offroad.Platform.Hosting;
using Offroad.Platform.Physics;
using Offroad.Platform.Vehicles;

namespace Offroad.Bench;

/// <summary>
/// Figures for the driving sandbox: headless simulation speed (simulated seconds per wall second) with 1, 4 and
/// 10 AI cars and the player's vehicle driving the loop too, the cost of a wheel ray cast, and with
/// <c>--sandbox-desktop</c> (under a display or xvfb) the rendered frame rate with 10 AI cars.
/// </summary>
public static class SandboxBench
{
    private const double SimulatedSeconds = 120;

    public static void Run()
    {
        var args = Environment.GetCommandLineArgs();
        Console.WriteLine("Sandbox (headless, frames of 1/60 s, physics 0.02 s single-threaded)");
        var results = new List<(int Cars, double Speed, double StepMs)>();
        foreach (int cars in new[] { 1, 4, 10 })
        {
            var (speed, stepMs, laps, solved) = Headless(cars);
            results.Add((cars, speed, stepMs));
            Console.WriteLine($"  {cars,2} AI cars + player: {speed,8:F0}x real time  ({stepMs,6:F3} ms per fixed step with the frame logic; {solved:P0} of steps ran Jitter2; laps {laps:F2})");
        }
        if (results.Count >= 2)
        {
            var first = results[0];
            var last = results[^1];
            // Slope between the smallest and largest run, in microseconds. With 0.20 ms for 1 car
            // and 0.65 ms for 10, it is 0.45 / 9 * 1000 = 50 µs. The player's car is in both runs
            // and cancels out; the printed totals add it back with + 1.
            double perCar = (last.StepMs - first.StepMs) / (last.Cars - first.Cars) * 1000;
            Console.WriteLine($"  step cost {first.StepMs * 1000:F0} µs with {first.Cars + 1} cars, {last.StepMs * 1000:F0} µs with {last.Cars + 1}: {perCar:F1} µs per extra car;"
                + " the rest is fixed, and the steps that run Jitter2 (a car touching something) dominate it");
        }
        RayCost();
        if (args.Contains("--sandbox-desktop")) Desktop(10);
    }

    private static Engine NewEngine(int cars, bool headless, out string dataDir)
    {
        dataDir = Path.Combine(Path.GetTempPath(), "offroad-bench", Guid.NewGuid().ToString("N"));
        // The invariant culture keeps the number's text the same whatever the machine's regional
        // settings.
        var argv = new List<string> { "--data-dir", dataDir, "--ai-cars", cars.ToString(System.Globalization.CultureInfo.InvariantCulture) };
        if (headless) argv.Add("--headless");
        CommandLine.TryParse(argv.ToArray(), out var cl, out _);
        return GameRunner.CreateEngine(cl, new EngineLog { EchoToStderr = false });
    }

    /// <summary>The player's vehicle follows the loop too, so every car drives.</summary>
    private static void DrivePlayer(Engine engine)
    {
        var player = engine.FindWithTag("Player")!.GetComponent<VehicleController>()!;
        // Looked up before the player gets a driver of its own; afterwards the search could return
        // that new one, which has no path yet.
        var first = engine.FindComponent<AiDriver>();
        var ai = player.SceneObject.AddComponent<AiDriver>();
        if (first != null)
        {
            ai.SetPath(first.Waypoints, loop: true);
            // The player heads for the same waypoint as the car it copies, instead of starting the
            // loop from the beginning.
            ai.CurrentWaypoint = first.CurrentWaypoint;
        }
    }

    private static (double Speed, double StepMs, double Laps, double Solved) Headless(int cars)
    {
        var engine = NewEngine(cars, headless: true, out var dataDir);
        var host = new HeadlessHost(engine, 1f / 60f);
        host.Start();
        engine.Scenes.LoadScene("Sandbox");
        // DrivePlayer looks up the player and the AI cars in the scene, so a frame is run after
        // the load before it is called.
        host.RunFrame();
        DrivePlayer(engine);
        host.RunSeconds(40); // settle, get going and let the JIT finish its tiers
        var physics = PhysicsWorld.Of(engine);
        // Both counters keep running from the start of the engine, so the warm-up's share is noted
        // here and subtracted later.
        long steps0 = physics.StepCount, solver0 = physics.SolverSteps;
        GC.Collect();
        var sw = Stopwatch.StartNew();
        host.RunSeconds(SimulatedSeconds);
        sw.Stop();
        long steps = physics.StepCount - steps0;
        // Read before the engine is disposed. A car with 2 laps and waypoint 15 of 60 counts as
        // 2.25, and Max avoids dividing by zero for a driver without waypoints. The average
        // includes the player's driver and the distance covered in the 40 s warm-up.
        double laps = engine.FindComponents<AiDriver>().Average(a => a.Laps + a.CurrentWaypoint / (double)Math.Max(1, a.WaypointCount));
        engine.Dispose();
        TryDelete(dataDir);
        // Share of the timed steps that ran the solver: 1500 of 6000 gives 0.25, printed as 25%.
        double solved = (physics.SolverSteps - solver0) / (double)steps;
        // Time per step is the whole wall time over the steps, so it includes the frame logic. For
        // 120 s simulated in 2.4 s over 6000 steps, the result is 50x and 0.4 ms.
        return (SimulatedSeconds / sw.Elapsed.TotalSeconds, sw.Elapsed.TotalMilliseconds / steps, laps, solved);
    }

    /// <summary>
    /// Uses no AI cars, and does not advance the simulation while the rays are timed, so the figure
    /// is for the casts and the loop around them.
    /// </summary>
    private static void RayCost()
    {
        var engine = NewEngine(0, headless: true, out var dataDir);
        var host = new HeadlessHost(engine, 1f / 60f);
        host.Start();
        engine.Scenes.LoadScene("Sandbox");
        host.RunFrames(2);
        var world = PhysicsWorld.Of(engine);
        // A fixed seed repeats the same sequence of positions from run to run, which keeps the
        // figures comparable.
        var rng = new Random(3);
        const int n = 200_000;
        var origins = new Vector3[n];
        var ground = engine.FindComponent<TerrainCollider>()!;
        var field = ground.Field!;
        // The origins are worked out before the clock starts, so sampling the terrain height is
        // not timed.
        for (int i = 0; i < n; i++)
        {
            float x = (float)(rng.NextDouble() * 2 - 1) * 300f, z = (float)(rng.NextDouble() * 2 - 1) * 300f;
            // x and z lie between -300 and 300. Each origin is 0.5 above the sampled ground and
            // the ray is 0.8 long, so it can reach 0.3 below that height.
            origins[i] = new Vector3(x, field.Sample(x, z) + 0.5f, z);
        }
        int hits = 0;
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < n; i++) if (world.Raycast(origins[i], -Vector3.UnitY, 0.8f, out _)) hits++;
        sw.Stop();
        // 40 ms over 200,000 casts prints as 0.20 µs. The hit rate uses integer division, so a
        // single miss already shows as 99%; at most 20,000,000 is divided, well within an int.
        Console.WriteLine($"  wheel ray cast on the terrain: {sw.Elapsed.TotalMilliseconds * 1000 / n,6:F2} µs each ({hits * 100 / n}% hit)");
        engine.Dispose();
        TryDelete(dataDir);
    }

    private static void Desktop(int cars)
    {
        if (!DesktopHost.HasDisplay(out var why)) { Console.WriteLine($"  rendered: skipped ({why})"); return; }
        var engine = NewEngine(cars, headless: false, out var dataDir);
        using (var host = new DesktopHost(engine, new DesktopOptions { Width = 1280, Height = 720 }))
        {
            if (!host.TryOpen(out var error)) { Console.WriteLine($"  rendered: skipped ({error})"); return; }
            host.Start();
            engine.Scenes.LoadScene("Sandbox");
            host.RunFrame();
            DrivePlayer(engine);
            // These frames are run but not timed, so the cars are already moving when the measured
            // 600 begin.
            for (int i = 0; i < 120; i++) host.RunFrame();
            const int frames = 600;
            var sw = Stopwatch.StartNew();
            for (int i = 0; i < frames; i++) host.RunFrame();
            sw.Stop();
            // Both figures come from the total time: 600 frames in 5 s are 120 fps and 8.33 ms, an
            // average that hides single slow frames.
            Console.WriteLine($"  rendered 1280x720, {cars} AI cars: {frames / sw.Elapsed.TotalSeconds,6:F1} fps ({sw.Elapsed.TotalMilliseconds / frames:F2} ms a frame)");
        }
        engine.Dispose();
        TryDelete(dataDir);
    }

    private static void TryDelete(string dir)
    {
        // A directory that cannot be removed because of an IOException is left behind, so that
        // cleanup does not stop the remaining measurements.
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }
}
