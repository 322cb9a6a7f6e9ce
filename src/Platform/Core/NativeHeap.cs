using System.Runtime.InteropServices;

namespace Offroad.Platform.Core;

/// <summary>
/// Gives the C heap's free pages back to the system. A left scene's native memory (mesh staging, the driver's copies
/// under a software renderer) is freed but kept by the allocator, so each race went back to the menu some 10 MB
/// heavier until the heap's high-water mark settled.
/// </summary>
public static class NativeHeap
{
    private static bool _unavailable;

    public static void Trim()
    {
        if (_unavailable || !OperatingSystem.IsLinux()) return;
        try { malloc_trim(0); }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException) { _unavailable = true; } // not glibc
    }

    [DllImport("libc")]
    private static extern int malloc_trim(nuint pad);
}
