using Offroad.Platform.Hosting;

namespace Offroad.App;

/// <summary>Runs the game in a window.</summary>
public static class DesktopRun
{
    public static int Run(CommandLine cl, Engine engine)
    {
        Console.Error.WriteLine("The window is not built yet: run with --headless.");
        return 1;
    }
}
