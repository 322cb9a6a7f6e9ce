/*
 * Turns a parsed command line into a configured Engine and, for headless runs, drives it frame by
 * frame without a window. CreateEngine must run first, because RunHeadless takes the engine it
 * returns and starts the first scene on it. An optional script is read before the host starts and
 * is consulted ahead of each frame; it then supplies the exit code.
 */
using Offroad.App.Automation;
using Offroad.Game;
using Offroad.Platform.Core;
using Offroad.Platform.Diagnostics;
using Offroad.Platform.Hosting;

namespace Offroad.App;

/// <summary>Builds the engine for a command line and runs it headless; the window path lives in DesktopRun.</summary>
public static class GameRunner
{
    public static Engine CreateEngine(CommandLine cl, EngineLog? log = null)
    {
        var options = new EngineOptions
        {
            DataDir = cl.DataDir ?? EngineOptions.DefaultDataDir(),
            Seed = cl.Seed,
            DeviceRamMb = cl.DeviceRamMb,
            Platform = cl.Platform,
            Log = log,
        };
        foreach (var kv in cl.Settings) options.Settings[kv.Key] = kv.Value;
        var engine = new Engine(options);
        // A caller that passes its own log keeps it as it is; only without one does the engine's
        // log go to offroad.log in the data directory.
        if (log == null) engine.Log.OpenFile(Path.Combine(options.DataDir, "offroad.log"));
        engine.UrlOpener = DesktopLinks.Open;
        OffroadGame.Register(engine);
        AdvertCommands.Register();
        VehicleCommands.Register();
        return engine;
    }

    /// <summary>Runs headless until the script ends, the frame count is reached or the game quits; returns the exit code.</summary>
    public static int RunHeadless(CommandLine cl, Engine engine, TextWriter? output = null)
    {
        var host = new HeadlessHost(engine, cl.Dt);
        var scriptHost = new HeadlessScriptHost(engine, cl.Dt);
        ScriptRunner? runner = null;
        if (cl.Script != null)
        {
            // An unreadable script ends the run with code 2 before any scene has started.
            if (!GameRunner.TryReadScript(cl.Script, out var lines)) return 2;
            runner = new ScriptRunner(scriptHost, lines, output);
        }
        host.Start(cl.FirstScene);
        long frames = 0;
        while (!engine.QuitRequested)
        {
            // Tested before the step, so a limit of 3 runs frames 0, 1 and 2 and then stops, and a
            // limit of 0 runs none. Without a limit only the script or a quit ends the loop.
            if (cl.Frames is int max && frames >= max) break;
            if (runner != null && !runner.BeforeFrame())
                break;
            host.Step();
            frames++;
        }
        if (runner != null)
        {
            if (runner.Failure != null) Console.Error.WriteLine(runner.Failure);
            // With a script its exit code wins, whichever of the three conditions ended the loop.
            return runner.ExitCode;
        }
        return 0;
    }

    /// <summary>Reads a script file; an unreadable one is reported on stderr.</summary>
    public static bool TryReadScript(string path, out string[] lines)
    {
        try
        {
            lines = File.ReadAllLines(path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"cannot read script {path}: {e.Message}");
            lines = Array.Empty<string>();
            return false;
        }
    }

    private sealed class HeadlessScriptHost(Engine engine, float dt) : IScriptHost
    {
        public Engine Engine { get; } = engine;
        public float? FixedFrameSeconds { get; } = dt;

        public bool TryScreenshot(string path, out string error)
        {
            error = "screenshot needs the window: run without --headless (under xvfb-run where there is no display)";
            return false;
        }
    }
}
