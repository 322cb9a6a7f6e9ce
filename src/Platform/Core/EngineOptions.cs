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

    public static string DefaultDataDir()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (string.IsNullOrEmpty(xdg))
        {
            var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            xdg = Path.Combine(string.IsNullOrEmpty(home) ? Path.GetTempPath() : home, ".local", "share");
        }
        return Path.Combine(xdg, "offroad");
    }
}
