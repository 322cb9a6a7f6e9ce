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
        if (log == null) engine.Log.OpenFile(Path.Combine(options.DataDir, "offroad.log"));
        Crashes = StartCrashReports(engine);
        engine.UrlOpener = DesktopLinks.Open;
        OffroadGame.Register(engine);
        AdvertCommands.Register();
        VehicleCommands.Register();
        NewcomerDriver.Register();
        // Made only when asked for, so a run without it keeps the engine's systems exactly as they are.
        if (cl.Settings.ContainsKey(NewcomerDriver.Setting)) NewcomerDriver.Of(engine);
        return engine;
    }

    /// <summary>This run's crash reporter (the last engine made); the window adds its graphics strings to it.</summary>
    public static CrashReport? Crashes { get; private set; }

    /// <summary>Setting that holds the path of a crash report the last run left, for the menu to mention once.</summary>
    public const string CrashNoticeSetting = Offroad.Game.Content.Menu.CrashNotice.Setting;
    public const string CrashNoticedKey = "crash.noticed";

    /// <summary>
    /// Tells once, in the log and (through the setting) on the menu, where the last run's crash report is, then makes
    /// this run write its own on the first exception the loop catches.
    /// </summary>
    public static CrashReport StartCrashReports(Engine engine)
    {
        var newest = CrashReport.Newest(engine.DataDir);
        if (newest != null && engine.Prefs.GetString(CrashNoticedKey) != Path.GetFileName(newest))
        {
            engine.Log.Info($"the last run stopped with an error; its crash report is {newest}");
            engine.Options.Settings[CrashNoticeSetting] = newest;
            engine.Prefs.SetString(CrashNoticedKey, Path.GetFileName(newest));
        }
        var report = new CrashReport(engine.DataDir, engine.Log)
        {
            Private = () => new[] { engine.Prefs.GetString(Offroad.Game.Flow.PrefKeys.PlayerName) },
        };
        engine.FirstException = (e, where) => report.Write(e, where);
        return report;
    }

    /// <summary>--write-icon: the icon as a PNG, no window needed.</summary>
    public static int WriteIcon(string path)
    {
        try
        {
            Offroad.Platform.Rendering.PngFile.Write(path, Offroad.Game.Content.GameIcon.Paint(), Offroad.Game.Content.GameIcon.Size, Offroad.Game.Content.GameIcon.Size);
            return (int)ExitCode.Ok;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Console.Error.WriteLine($"Offroad: cannot write the icon to {path}: {e.Message}");
            return (int)ExitCode.BadCommandLine;
        }
    }

    /// <summary>Runs headless until the script ends, the frame count is reached or the game quits; returns the exit code.</summary>
    public static int RunHeadless(CommandLine cl, Engine engine, TextWriter? output = null)
    {
        var host = new HeadlessHost(engine, cl.Dt);
        var scriptHost = new HeadlessScriptHost(engine, cl.Dt);
        ScriptRunner? runner = null;
        if (cl.Script != null)
        {
            if (!GameRunner.TryReadScript(cl.Script, out var lines)) return (int)ExitCode.BadCommandLine;
            runner = new ScriptRunner(scriptHost, lines, output);
        }
        using var stats = DesktopRun.OpenFrameStats(cl, out bool refused);
        if (refused) return (int)ExitCode.BadCommandLine;
        host.Start(cl.FirstScene);
        stats?.Start();
        long frames = 0;
        while (!engine.QuitRequested)
        {
            if (cl.Frames is int max && frames >= max) break;
            if (runner != null && !runner.BeforeFrame())
                break;
            host.Step();
            stats?.FrameEnded();
            frames++;
        }
        bool written = DesktopRun.WriteFrameStats(stats);
        return DesktopRun.WithStats(runner == null ? (int)ExitCode.Ok : ScriptResult(runner, cl.Frames, engine.QuitRequested), written);
    }

    /// <summary>The script's exit code, said on stderr; a script the run stopped before its end has not passed.</summary>
    internal static int ScriptResult(ScriptRunner runner, int? frameCap, bool quit, string stopped = "the game quit")
    {
        if (!runner.IsDone)
        {
            string why = quit ? stopped : $"--frames {frameCap} ran out";
            Console.Error.WriteLine($"the script had not ended when {why} (next line {runner.NextLine})");
            return (int)ExitCode.Failed;
        }
        if (runner.Failure != null) Console.Error.WriteLine(runner.Failure);
        return runner.ExitCode;
    }

    /// <summary>A script file's size limit and a line's: far past any real script, short of a device that never ends.</summary>
    public const int MaxScriptBytes = 1 << 20;
    public const int MaxLineChars = 4096;

    /// <summary>Reads a script file; an unreadable, endless or overlong one is reported on stderr.</summary>
    public static bool TryReadScript(string path, out string[] lines)
    {
        lines = Array.Empty<string>();
        if (!TryReadLines(path, out var read, out var error))
        {
            Console.Error.WriteLine($"cannot read script {path}: {error}");
            return false;
        }
        lines = read;
        return true;
    }

    internal static bool TryReadLines(string path, out string[] lines, out string error)
    {
        lines = Array.Empty<string>();
        error = "";
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            // Read at most one byte past the limit, so /dev/zero or a runaway file stops here.
            var buffer = new byte[MaxScriptBytes + 1];
            int total = 0, n;
            while (total < buffer.Length && (n = stream.Read(buffer, total, buffer.Length - total)) > 0) total += n;
            if (total > MaxScriptBytes) { error = $"it is longer than {MaxScriptBytes} bytes"; return false; }
            var text = new System.Text.UTF8Encoding(false, false).GetString(buffer, 0, total);
            if (text.Length > 0 && text[0] == '\uFEFF') text = text[1..];
            var list = new List<string>();
            using var reader = new StringReader(text);
            for (string? line; (line = reader.ReadLine()) != null;)
            {
                if (line.Length > MaxLineChars) { error = $"line {list.Count + 1} is longer than {MaxLineChars} characters"; return false; }
                list.Add(line);
            }
            lines = list.ToArray();
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error = e.Message;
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
