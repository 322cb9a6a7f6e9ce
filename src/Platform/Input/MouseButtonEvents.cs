using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Offroad.Platform.Input;

/// <summary>
/// The left mouse button's presses and releases in the order the window got them. Raylib keeps only the button's
/// state at the frame, so a touchpad tap, which sends its press and release within one frame, never reads as a
/// press there. This hooks GLFW's button callback inside raylib's library (raylib's own callback still runs first);
/// the hook's address comes from the library's symbol table, checked against two of its exports and against the
/// callback it replaces. Where that cannot be done (no symbol table, not Linux) <see cref="TryInstall"/> says so
/// and the caller goes on reading the state.
/// </summary>
public static unsafe class MouseButtonEvents
{
    // A frame cannot sensibly carry more; beyond this the oldest are dropped.
    private const int MaxQueued = 64;

    private static readonly Queue<bool> Left = new();
    private static delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void> _raylibCallback;

    public static bool Installed { get; private set; }

    /// <summary>Hooks the open window's button callback; false with WHY when it cannot be done here.</summary>
    public static bool TryInstall(out string why)
    {
        why = "";
        if (Installed) return true;
        if (!OperatingSystem.IsLinux() || RuntimeInformation.ProcessArchitecture != Architecture.X64) { why = "only on Linux x64"; return false; }
        var path = LoadedLibraryPath("libraylib.so");
        if (path == null) { why = "raylib's library is not mapped"; return false; }
        if (!ElfSymbols.TryRead(path, out var symbols, out why)) return false;
        if (!NativeLibrary.TryLoad(path, out var handle)) { why = "raylib's library cannot be opened"; return false; }
        if (!TryBias(handle, symbols, "GetWindowHandle", out long bias) || !TryBias(handle, symbols, "InitWindow", out long bias2) || bias != bias2)
        {
            why = "raylib's exports do not match its symbol table";
            return false;
        }
        if (!symbols.TryGetValue("glfwSetMouseButtonCallback", out ulong set) || !symbols.TryGetValue("MouseButtonCallback", out ulong own))
        {
            why = "the button callback is not in raylib's symbol table";
            return false;
        }
        var window = (IntPtr)Raylib.GetWindowHandle();
        if (window == IntPtr.Zero) { why = "no window"; return false; }
        var swap = (delegate* unmanaged[Cdecl]<IntPtr, IntPtr, IntPtr>)(IntPtr)(bias + (long)set);
        var previous = swap(window, (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void>)&OnButton);
        if (previous != (IntPtr)(bias + (long)own))
        {
            // Not the callback we took it for: put back whatever was there.
            swap(window, previous);
            why = "the window's button callback is not raylib's";
            return false;
        }
        _raylibCallback = (delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void>)previous;
        Installed = true;
        return true;
    }

    /// <summary>The next left-button event since the last call: DOWN true for a press, false for a release.</summary>
    public static bool TryNextLeft(out bool down) => Left.TryDequeue(out down);

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnButton(IntPtr window, int button, int action, int mods)
    {
        _raylibCallback(window, button, action, mods);
        // GLFW calls back on the main thread, inside the frame's event poll.
        if (button != 0) return;
        if (Left.Count >= MaxQueued) Left.Dequeue();
        Left.Enqueue(action != 0);
    }

    private static bool TryBias(IntPtr handle, IReadOnlyDictionary<string, ulong> symbols, string export, out long bias)
    {
        bias = 0;
        if (!NativeLibrary.TryGetExport(handle, export, out var address) || !symbols.TryGetValue(export, out ulong value)) return false;
        bias = (long)address - (long)value;
        return true;
    }

    private static string? LoadedLibraryPath(string fileName)
    {
        try
        {
            foreach (var line in File.ReadLines("/proc/self/maps"))
            {
                int slash = line.IndexOf('/');
                if (slash >= 0 && line.EndsWith("/" + fileName, StringComparison.Ordinal)) return line[slash..];
            }
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
        return null;
    }
}
