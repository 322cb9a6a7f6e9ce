using Offroad.Platform.Diagnostics;

namespace Offroad.Platform.Core;

/// <summary>Settings an engine starts from; the command line fills them.</summary>
public sealed class EngineOptions
{
    /// <summary>Folder of preferences, log and analytics.</summary>
    public string DataDir { get; set; } = DefaultDataDir();

    /// <summary>The seed a run takes when none is given (<c>--seed N</c>).</summary>
    public const int DefaultSeed = 12345;

    public int Seed { get; set; } = DefaultSeed;
    public int? DeviceRamMb { get; set; }
    public string? Platform { get; set; }

    /// <summary>A log to use (tests pass a quiet one); null makes a new one.</summary>
    public EngineLog? Log { get; set; }

    /// <summary>Free-form settings for subsystems (ads fill, consent...), keyed by option name without dashes.</summary>
    public Dictionary<string, string> Settings { get; } = new(StringComparer.Ordinal);

    /// <summary>Where this machine keeps a player's files: the folder each desktop expects for an application's data.</summary>
    public static string DefaultDataDir() => DefaultDataDir(CurrentOs(), Environment.GetEnvironmentVariable,
        Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));

    /// <summary>
    /// The data folder on OS: Linux (and any other Unix) $XDG_DATA_HOME/offroad or ~/.local/share/offroad, Windows
    /// %APPDATA%\offroad, macOS ~/Library/Application Support/offroad. ENV reads an environment variable.
    /// </summary>
    public static string DefaultDataDir(HostOs os, Func<string, string?> env, string? home)
    {
        if (string.IsNullOrEmpty(home)) home = Path.GetTempPath();
        switch (os)
        {
            case HostOs.Windows:
                var appData = env("APPDATA");
                return Path.Combine(string.IsNullOrEmpty(appData) ? Path.Combine(home, "AppData", "Roaming") : appData, "offroad");
            case HostOs.MacOs:
                return Path.Combine(home, "Library", "Application Support", "offroad");
            default:
                var xdg = env("XDG_DATA_HOME");
                return Path.Combine(string.IsNullOrEmpty(xdg) ? Path.Combine(home, ".local", "share") : xdg, "offroad");
        }
    }

    public static HostOs CurrentOs() =>
        OperatingSystem.IsWindows() ? HostOs.Windows : OperatingSystem.IsMacOS() ? HostOs.MacOs : HostOs.Linux;
}

/// <summary>The desktops the game knows where to keep files on; every other Unix is treated as Linux.</summary>
public enum HostOs { Linux, Windows, MacOs }
