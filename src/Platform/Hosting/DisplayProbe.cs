using System.Runtime.InteropServices;

namespace Offroad.Platform.Hosting;

/// <summary>
/// A connection to the X display, opened before the window and held while Raylib opens its own.
/// An X server with no clients left resets itself (Xvfb does by default), and for that moment it refuses new
/// connections: a probe that connected and let go at once made the server reset just as Raylib connected, and
/// Raylib, finding no display, went on into OpenGL calls that were never loaded and crashed. Holding the probe
/// open keeps the server from resetting; a server already resetting is given a few short waits.
/// </summary>
internal sealed class DisplayProbe : IDisposable
{
    private IntPtr _display;

    private DisplayProbe(IntPtr display) => _display = display;

    /// <summary>Connection attempts before the display is given up on, and the wait after the first refusal.</summary>
    internal const int Attempts = 8;
    internal const int FirstWaitMs = 50;

    /// <summary>
    /// Connects to the display and checks it can give an OpenGL context. Null, with a one-line reason, when it cannot;
    /// NODISPLAY tells "no display to reach" from "a display without OpenGL".
    /// </summary>
    public static DisplayProbe? Open(out string why, out bool noDisplay, Action<int>? sleep = null)
    {
        noDisplay = false;
        string? name = Environment.GetEnvironmentVariable("DISPLAY");
        if (!OperatingSystem.IsLinux())
        {
            why = "";
            return new DisplayProbe(IntPtr.Zero);
        }
        if (string.IsNullOrEmpty(name))
        {
            noDisplay = true;
            why = string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))
                ? DesktopHost.NoDisplayMessage + " (DISPLAY is not set)"
                : DesktopHost.NoDisplayMessage + " (DISPLAY is not set; the window needs X11 or XWayland)";
            return null;
        }
        sleep ??= Thread.Sleep;
        IntPtr display = IntPtr.Zero;
        try
        {
            for (int attempt = 0, wait = FirstWaitMs; attempt < Attempts; attempt++, wait *= 2)
            {
                display = XOpenDisplay(IntPtr.Zero);
                if (display != IntPtr.Zero) break;
                if (attempt + 1 < Attempts) sleep(Math.Min(wait, 1000));
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            why = "the X11 library (libX11) is missing";
            return null;
        }
        if (display == IntPtr.Zero)
        {
            noDisplay = true;
            why = $"{DesktopHost.NoDisplayMessage} (cannot connect to the X display {name})";
            return null;
        }
        var probe = new DisplayProbe(display);
        try
        {
            if (!glXQueryExtension(display, out _, out _))
            {
                probe.Dispose();
                why = $"the X display {name} offers no OpenGL (the GLX extension is missing)";
                return null;
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            probe.Dispose();
            why = "the OpenGL library (libGL) is missing";
            return null;
        }
        why = "";
        return probe;
    }

    public void Dispose()
    {
        if (_display == IntPtr.Zero) return;
        XCloseDisplay(_display);
        _display = IntPtr.Zero;
    }

    [DllImport("libX11.so.6")]
    private static extern IntPtr XOpenDisplay(IntPtr name);

    [DllImport("libX11.so.6")]
    private static extern int XCloseDisplay(IntPtr display);

    [DllImport("libGL.so.1")]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static extern bool glXQueryExtension(IntPtr display, out int errorBase, out int eventBase);
}
