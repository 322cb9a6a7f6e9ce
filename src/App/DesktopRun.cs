using Offroad.App.Automation;
using Offroad.Platform.Audio;
using Offroad.Platform.Core;
using Offroad.Platform.Hosting;

namespace Offroad.App;

/// <summary>Runs the game in a window, with an optional script beside it.</summary>
public static class DesktopRun
{
    public static int Run(CommandLine cl, Engine engine)
    {
        using var host = new DesktopHost(engine, new DesktopOptions { Width = cl.Width, Height = cl.Height, Fullscreen = cl.Fullscreen });
        if (!host.TryOpen(out var error))
        {
            engine.Log.Error(error); // stderr and offroad.log
            return (int)ExitCode.NoDisplay;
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

        host.Start(cl.FirstScene);
        while (host.RunFrame())
        {
            if (cl.Frames is int max && host.FramesRun >= max) break;
            if (scriptEnded && runner != null) break;
        }
        (device as IDisposable)?.Dispose();
        if (runner == null) return 0;
        if (runner.Failure != null) Console.Error.WriteLine(runner.Failure);
        return runner.IsDone ? runner.ExitCode : 0;
    }

    private sealed class WindowScriptHost(DesktopHost host) : IScriptHost
    {
        public Engine Engine => host.Engine;
        public float? FixedFrameSeconds => null;
        public bool TryScreenshot(string path, out string error) => host.TryScreenshot(path, out error);
    }
}
