using Offroad.App.Automation;
using Offroad.Platform.Audio;
using Offroad.Platform.Hosting;

namespace Offroad.App;

/// <summary>Runs the game in a window, with an optional script beside it.</summary>
public static class DesktopRun
{
    public static int Run(CommandLine cl, Engine engine)
    {
        using var stats = OpenFrameStats(cl, out bool refused);
        if (refused) return 2;
        using var host = new DesktopHost(engine, new DesktopOptions { Width = cl.Width, Height = cl.Height, Fullscreen = cl.Fullscreen });
        if (!host.TryOpen(out var error))
        {
            Console.Error.WriteLine($"Offroad: {error}");
            return 1;
        }
        var audio = AudioSystem.Of(engine);
        var device = RaylibAudioBackend.TryCreate(engine.Log);
        if (device != null) audio.Backend = device;

        ScriptRunner? runner = null;
        if (cl.Script != null)
        {
            if (!GameRunner.TryReadScript(cl.Script, out var lines)) return 2;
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

        host.Start();
        stats?.Start();
        while (host.RunFrame())
        {
            stats?.FrameEnded();
            if (cl.Frames is int max && host.FramesRun >= max) break;
            if (scriptEnded && runner != null) break;
        }
        (device as IDisposable)?.Dispose();
        WriteFrameStats(stats);
        if (runner == null) return 0;
        if (runner.Failure != null) Console.Error.WriteLine(runner.Failure);
        return runner.IsDone ? runner.ExitCode : 0;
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

    internal static void WriteFrameStats(FrameStats? stats)
    {
        if (stats != null && !stats.TryWrite(out var error)) Console.Error.WriteLine($"Offroad: {error}");
    }

    private sealed class WindowScriptHost(DesktopHost host) : IScriptHost
    {
        public Engine Engine => host.Engine;
        public float? FixedFrameSeconds => null;
        public bool TryScreenshot(string path, out string error) => host.TryScreenshot(path, out error);
    }
}
