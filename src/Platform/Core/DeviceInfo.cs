namespace Offroad.Platform.Core;

/// <summary>What the game may ask of the device: memory size and the running platform, both overridable from the command line.</summary>
public sealed class DeviceInfo
{
    /// <summary>System memory in megabytes.</summary>
    public int MemoryMb { get; set; } = DetectMemoryMb();

    /// <summary>Running platform name ("Linux", "Windows", "OSX", or what --platform gave, e.g. "Android").</summary>
    public string Platform { get; set; } = DetectPlatform();

    private static int DetectMemoryMb()
    {
        long bytes = GC.GetGCMemoryInfo().TotalAvailableMemoryBytes;
        return bytes > 0 ? (int)Math.Min(int.MaxValue, bytes / (1024 * 1024)) : 4096;
    }

    private static string DetectPlatform()
    {
        if (OperatingSystem.IsWindows()) return "Windows";
        if (OperatingSystem.IsMacOS()) return "OSX";
        return "Linux";
    }
}
