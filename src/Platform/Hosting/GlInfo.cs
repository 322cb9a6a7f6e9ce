using System.Runtime.InteropServices;

namespace Offroad.Platform.Hosting;

/// <summary>The OpenGL renderer and version strings of the window's context, for crash reports and the log.</summary>
internal static class GlInfo
{
    private const uint GlVendor = 0x1F00, GlRenderer = 0x1F01, GlVersion = 0x1F02;

    private delegate IntPtr GetString(uint name);

    /// <summary>"renderer; OpenGL version; vendor", or what could not be read. Call with the window's context current.</summary>
    public static string Read()
    {
        string lib = OperatingSystem.IsWindows() ? "opengl32.dll"
            : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL" : "libGL.so.1";
        try
        {
            if (!NativeLibrary.TryLoad(lib, out var handle) || !NativeLibrary.TryGetExport(handle, "glGetString", out var fn))
                return "unknown (no OpenGL library to ask)";
            var get = Marshal.GetDelegateForFunctionPointer<GetString>(fn);
            string Text(uint name) => Marshal.PtrToStringAnsi(get(name)) ?? "?";
            return $"{Text(GlRenderer)}; OpenGL {Text(GlVersion)}; {Text(GlVendor)}";
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or MarshalDirectiveException)
        {
            return "unknown (" + e.Message + ")";
        }
    }
}
