using System.Globalization;

namespace Offroad.App.Automation;

/// <summary>The process's memory after a full compacting collection, as the script line <c>memory</c> reports it.</summary>
public static class ProcessMemory
{
    /// <summary>Collects everything that can go, then reads the resident set (Linux) and the managed heap, in MB.</summary>
    public static (double ResidentMb, double ManagedMb) AfterFullCollection()
    {
        for (int i = 0; i < 2; i++)
        {
            System.Runtime.GCSettings.LargeObjectHeapCompactionMode = System.Runtime.GCLargeObjectHeapCompactionMode.CompactOnce;
            GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
            GC.WaitForPendingFinalizers();
        }
        return (ResidentMb(), GC.GetTotalMemory(false) / (1024.0 * 1024.0));
    }

    /// <summary>VmRSS of /proc/self/status in MB; 0 where there is none.</summary>
    public static double ResidentMb()
    {
        try
        {
            foreach (var line in File.ReadLines("/proc/self/status"))
                if (line.StartsWith("VmRSS:", StringComparison.Ordinal))
                    return double.Parse(line["VmRSS:".Length..].Trim().Split(' ')[0], CultureInfo.InvariantCulture) / 1024.0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        return 0;
    }
}
