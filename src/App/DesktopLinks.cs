using System.Diagnostics;

namespace Offroad.App;

/// <summary>Opens a web address in the desktop's default handler, passed as one argument and never through a shell.</summary>
public static class DesktopLinks
{
    public static bool Open(string url)
    {
        // Only http(s) reaches here (the engine checks); still never hand it to a shell.
        string opener = OperatingSystem.IsWindows() ? "explorer.exe" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        try
        {
            var psi = new ProcessStartInfo(opener) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            psi.ArgumentList.Add(url);
            using var p = Process.Start(psi);
            return p != null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            return false;
        }
    }
}
