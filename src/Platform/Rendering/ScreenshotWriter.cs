using Raylib_cs;

namespace Offroad.Platform.Rendering;

/// <summary>Writes what the window's back buffer holds as a PNG; call after drawing and before the frame is shown.</summary>
public static class ScreenshotWriter
{
    public static bool TryWrite(string path, out string error)
    {
        if (string.IsNullOrWhiteSpace(path)) { error = "no screenshot file given"; return false; }
        if (!Raylib.IsWindowReady()) { error = "no window to take a screenshot of"; return false; }
        try
        {
            var full = Path.GetFullPath(path);
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            if (!full.EndsWith(".png", StringComparison.OrdinalIgnoreCase)) full += ".png";
            Rlgl.DrawRenderBatchActive(); // what is still batched belongs in the picture
            var image = Raylib.LoadImageFromScreen();
            bool ok = Raylib.ExportImage(image, full);
            Raylib.UnloadImage(image);
            error = ok ? "" : $"could not write {full}";
            return ok;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error = $"could not write {path}: {e.Message}";
            return false;
        }
    }
}
