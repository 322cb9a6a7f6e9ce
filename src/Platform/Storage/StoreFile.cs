using System.Runtime.InteropServices;

namespace Offroad.Platform.Storage;

/// <summary>What sits at a store's path, found without opening it: opening a FIFO blocks and a device never ends.</summary>
internal static class StoreFile
{
    public enum Kind { Missing, Regular, Folder, Special }

    /// <summary>A store is a few KB; anything past this is damage, not progress.</summary>
    public const int MaxBytes = 4 * 1024 * 1024;

    /// <summary>The file a write must land in: the final target when PATH is a symbolic link, PATH otherwise.</summary>
    public static string WriteTarget(string path)
    {
        var info = new FileInfo(path);
        if (info.LinkTarget == null) return info.FullName;
        return File.ResolveLinkTarget(path, returnFinalTarget: true)?.FullName ?? info.FullName;
    }

    public static Kind KindOf(string path)
    {
        if (Directory.Exists(path)) return Kind.Folder;
        if (!File.Exists(path)) return Kind.Missing;
        return IsSpecial(path) ? Kind.Special : Kind.Regular;
    }

    /// <summary>Reads at most MAXBYTES + 1 bytes, so an oversized file is seen as such without reading it all.</summary>
    public static byte[] ReadCapped(string path)
    {
        using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        var buffer = new byte[(int)Math.Min(fs.Length, MaxBytes) + 1];
        int total = 0, read;
        while (total < buffer.Length && (read = fs.Read(buffer, total, buffer.Length - total)) > 0) total += read;
        return buffer.AsSpan(0, total).ToArray();
    }

    private static bool IsSpecial(string path)
    {
        if (!OperatingSystem.IsLinux()) return false; // elsewhere no FIFO or device sits in a data folder unasked
        var buf = new byte[256];
        try
        {
            if (statx(AtFdCwd, path, 0, StatxType, buf) != 0) return false;
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
            return false;
        }
        int mode = BitConverter.ToUInt16(buf, 28);
        return (mode & 0xF000) != 0x8000;
    }

    private const int AtFdCwd = -100;
    private const uint StatxType = 1;

    // statx's buffer is laid out the same on every Linux architecture (stx_mode at byte 28).
    [DllImport("libc", SetLastError = true)]
    private static extern int statx(int dirfd, string pathname, int flags, uint mask, byte[] statxbuf);
}
