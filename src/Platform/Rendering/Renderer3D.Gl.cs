using Raylib_cs;

namespace Offroad.Platform.Rendering;

// The GL calls Raylib does not offer, looked up in the system's GL library.
public sealed unsafe partial class Renderer3D
{
    private static bool _glLooked;
    private static delegate* unmanaged<uint, void> _glClear;
    private static delegate* unmanaged<float, float, float, float, void> _glClearColor;
    private static delegate* unmanaged<uint, uint, int, void> _glTexParameteri;

    /// <summary>
    /// Clears colour, depth and stencil of the frame to COLOUR. Raylib's clear leaves the stencil alone, and a depth
    /// clear that must keep the stencil bits is a slow per-pixel loop in Mesa's software rasteriser; clearing all three
    /// is a plain fill. Falls back to Raylib's clear where the GL library cannot be looked up.
    /// </summary>
    public static void ClearFrame(Color colour)
    {
        LookUpGl();
        if (_glClear == null) { Raylib.ClearBackground(colour); return; }
        const uint colourDepthStencil = 0x4000 | 0x0100 | 0x0400;
        _glClearColor(colour.R / 255f, colour.G / 255f, colour.B / 255f, colour.A / 255f);
        _glClear(colourDepthStencil);
    }

    private static void LookUpGl()
    {
        if (!_glLooked)
        {
            _glLooked = true;
            string lib = OperatingSystem.IsWindows() ? "opengl32.dll" : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL" : "libGL.so.1";
            if (System.Runtime.InteropServices.NativeLibrary.TryLoad(lib, out var gl)
                && System.Runtime.InteropServices.NativeLibrary.TryGetExport(gl, "glClear", out var clear)
                && System.Runtime.InteropServices.NativeLibrary.TryGetExport(gl, "glClearColor", out var clearColor))
            {
                _glClear = (delegate* unmanaged<uint, void>)clear;
                _glClearColor = (delegate* unmanaged<float, float, float, float, void>)clearColor;
                if (System.Runtime.InteropServices.NativeLibrary.TryGetExport(gl, "glTexParameteri", out var texParameter))
                    _glTexParameteri = (delegate* unmanaged<uint, uint, int, void>)texParameter;
            }
        }
    }
}
