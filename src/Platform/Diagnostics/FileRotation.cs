namespace Offroad.Platform.Diagnostics;

/// <summary>
/// Keeps an appended file to a size: past it the file becomes FILE.1 (the one old copy, replacing the last) and a new
/// FILE begins, so a long evening of play never fills the disk.
/// </summary>
public static class FileRotation
{
    /// <summary>The size the log and the analytics file each grow to before they rotate.</summary>
    public const long DefaultMaxBytes = 4L * 1024 * 1024;

    public static string OldCopy(string path) => path + ".1";

    /// <summary>Moves PATH aside as its old copy; false (nothing moved) when the disk refuses.</summary>
    public static bool Rotate(string path)
    {
        try
        {
            File.Move(path, OldCopy(path), overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>The size of PATH now, 0 when it is not there.</summary>
    public static long SizeOf(string path)
    {
        try { return File.Exists(path) ? new FileInfo(path).Length : 0; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return 0; }
    }
}
