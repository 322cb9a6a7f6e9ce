using Offroad.App.Automation;
using Offroad.Platform.Audio;
using Offroad.Platform.Core;
using Offroad.Platform.Hosting;

namespace Offroad.App;

/// <summary>Runs the game in a window, with an optional script beside it.</summary>
public static class DesktopRun
{
    // Window icons are shown small; painting the full-size one would hold up the first frame.
    private const int WindowIconSize = 64;

    public static int Run(CommandLine cl, Engine engine)
    {
        using var stats = OpenFrameStats(cl, out bool refused);
        if (refused) return (int)ExitCode.BadCommandLine;
        using var host = new DesktopHost(engine, new DesktopOptions
        {
            Width = cl.Width, Height = cl.Height, Fullscreen = cl.Fullscreen,
            Icon = Offroad.Game.Content.GameIcon.Paint(WindowIconSize), IconSize = WindowIconSize,
        });
        if (!host.TryOpen(out var error))
        {
            engine.Log.Error(error); // stderr and offroad.log
            return (int)ExitCode.NoDisplay;
        }
        if (GameRunner.Crashes != null) GameRunner.Crashes.Graphics = host.Graphics;
        var device = OpenAudio(engine, host);

        ScriptRunner? runner = null;
        if (cl.Script != null)
        {
            if (!GameRunner.TryReadScript(cl.Script, out var lines)) return (int)ExitCode.BadCommandLine;
            runner = new ScriptRunner(new WindowScriptHost(host), lines);
        }
        bool scriptEnded = false;
        bool focused = true;
        var ads = Offroad.Platform.Ads.AdsPlatform.Of(engine);
        host.BeforeFrame = () =>
        {
            // Losing and regaining the window's focus is the desktop's background and foreground.
            bool nowFocused = Raylib_cs.Raylib.IsWindowFocused();
            if (nowFocused != focused)
            {
                focused = nowFocused;
                if (focused) ads.NotifyForeground(); else ads.NotifyBackground();
            }
            if (runner != null && !scriptEnded && !runner.BeforeFrame()) scriptEnded = true;
        };
        if (cl.Frames is int frames && cl.Screenshot != null) host.ScreenshotAtFrame(frames, cl.Screenshot);

        host.Start(cl.FirstScene);
        stats?.Start();
        while (host.RunFrame())
        {
            stats?.FrameEnded();
            // Once the splash is up (not before: it would slow the splash's first frame), compile the game's code
            // so the menu's first frames do not wait for the JIT.
            if (host.FramesRun == 1) StartWarmup();
            if (cl.Frames is int max && host.FramesRun >= max) break;
            if (scriptEnded && runner != null) break;
        }
        (device as IDisposable)?.Dispose();
        bool written = WriteFrameStats(stats);
        if (runner == null) return WithStats((int)ExitCode.Ok, written);
        bool capped = cl.Frames is int cap && host.FramesRun >= cap;
        return WithStats(GameRunner.ScriptResult(runner, cl.Frames, quit: !capped, stopped: "the window closed or the game quit"), written);
    }

    /// <summary>The --frame-stats file, created before play; REFUSED when it cannot be (said on stderr).</summary>
    internal static FrameStats? OpenFrameStats(CommandLine cl, out bool refused)
    {
        refused = false;
        if (cl.FrameStats == null) return null;
        var stats = FrameStats.TryCreate(cl.FrameStats, out var error);
        if (stats == null)
        {
            Console.Error.WriteLine($"Offroad: {error}");
            refused = true;
        }
        return stats;
    }

    /// <summary>Writes the --frame-stats file; false (said on stderr) when the disk refused it.</summary>
    internal static bool WriteFrameStats(FrameStats? stats)
    {
        if (stats == null || stats.TryWrite(out var error)) return true;
        Console.Error.WriteLine($"Offroad: {error}");
        return false;
    }

    /// <summary>CODE, or <see cref="ExitCode.WriteFailed"/> when all else went well but the statistics were lost.</summary>
    internal static int WithStats(int code, bool statsWritten) => code == (int)ExitCode.Ok && !statsWritten ? (int)ExitCode.WriteFailed : code;

    private sealed class WindowScriptHost(DesktopHost host) : IScriptHost
    {
        public Engine Engine => host.Engine;
        /// <summary>
        /// Null because a window run has no fixed frame step; --dt applies to headless runs.
        /// </summary>
        public float? FixedFrameSeconds => null;
        public bool TryScreenshot(string path, out string error) => host.TryScreenshot(path, out error);
    }

    /// <summary>The sound device once the window is open; without one the run is silent and keeps only the clips' lengths.</summary>
    internal static IAudioBackend? OpenAudio(Engine engine, DesktopHost host)
    {
        var device = RaylibAudioBackend.TryCreate(engine.Log);
        if (device != null) AudioSystem.Of(engine).Backend = device;
        else _ = Task.Run(() =>
        {
            Offroad.Game.Content.Audio.GameClips.ReleaseSamples();
            // The samples sit among long-lived objects: only a full collection gives them back.
            host.CompactSoon();
        });
        return device;
    }

    /// <summary>Compiles the game's code on a worker, then warms the preferences store; nothing waits for it.</summary>
    internal static void StartWarmup() =>
        _ = CodeWarmup.Start(typeof(Offroad.Game.OffroadGame).Assembly, typeof(Engine).Assembly, typeof(DesktopRun).Assembly)
            .ContinueWith(_ => Offroad.Platform.Storage.Preferences.WarmUp(), TaskScheduler.Default);
}
