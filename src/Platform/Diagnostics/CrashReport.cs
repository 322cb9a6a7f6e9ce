using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;

namespace Offroad.Platform.Diagnostics;

/// <summary>
/// Writes crash-YYYYMMDD-HHMMSS.txt in the data folder: what a player can send us when the game broke, with the
/// version, the machine, the command line, the exception and the log lines before it. Nothing personal: the
/// profile name the player typed is cut out of every line.
/// </summary>
public sealed class CrashReport
{
    public const string Prefix = "crash-", Suffix = ".txt";
    public const int LogLines = 200;

    private readonly string _dataDir;
    private readonly EngineLog _log;
    private readonly Func<DateTime> _now;

    public CrashReport(string dataDir, EngineLog log, Func<DateTime>? now = null)
    {
        _dataDir = dataDir;
        _log = log;
        _now = now ?? (() => DateTime.Now);
    }

    /// <summary>The GL renderer and version strings, once a window has opened.</summary>
    public string Graphics { get; set; } = "no window";

    /// <summary>The command line as started.</summary>
    public string CommandLine { get; set; } = string.Join(' ', Environment.GetCommandLineArgs().Skip(1));

    /// <summary>Texts to leave out of the report (the profile name); read when a report is written.</summary>
    public Func<IEnumerable<string>>? Private { get; set; }

    /// <summary>Path of the report this run wrote, if any.</summary>
    public string? Written { get; private set; }

    /// <summary>Writes a report of E (thrown in WHERE) and returns its path, or null when the folder cannot be written.</summary>
    public string? Write(Exception e, string where)
    {
        var now = _now();
        string path = Path.Combine(_dataDir, Prefix + now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture) + Suffix);
        for (int n = 2; File.Exists(path); n++)
            path = Path.Combine(_dataDir, $"{Prefix}{now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture)}-{n}{Suffix}");
        try
        {
            Directory.CreateDirectory(_dataDir);
            File.WriteAllText(path, Compose(e, where, now), new UTF8Encoding(false));
            Written = path;
            _log.Info($"crash report written to {path}");
            return path;
        }
        catch (Exception io) when (io is IOException or UnauthorizedAccessException)
        {
            _log.Warn($"crash report could not be written to {path}: {io.Message}");
            return null;
        }
    }

    public string Compose(Exception e, string where, DateTime when)
    {
        var hide = (Private?.Invoke() ?? Array.Empty<string>()).Where(s => !string.IsNullOrWhiteSpace(s)).ToArray();
        string Clean(string line)
        {
            foreach (var h in hide) line = line.Replace(h, "<name>", StringComparison.Ordinal);
            return line;
        }
        var sb = new StringBuilder();
        sb.AppendLine($"Offroad {GameVersion.Text} crash report");
        sb.AppendLine($"time: {when.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture)}");
        sb.AppendLine($"os: {RuntimeInformation.OSDescription} ({RuntimeInformation.OSArchitecture}), .NET {Environment.Version}");
        sb.AppendLine($"graphics: {Clean(Graphics)}");
        sb.AppendLine($"command line: {Clean(CommandLine)}");
        sb.AppendLine($"where: {Clean(where)}");
        sb.AppendLine();
        sb.AppendLine(Clean(e.ToString()));
        sb.AppendLine();
        var lines = _log.Lines;
        int from = Math.Max(0, lines.Count - LogLines);
        sb.AppendLine($"last {lines.Count - from} log lines:");
        for (int i = from; i < lines.Count; i++) sb.AppendLine(Clean(lines[i]));
        return sb.ToString();
    }

    /// <summary>
    /// The newest report in DATADIR, if any. Two written within the file system's clock tick are told apart by their
    /// numbering (crash-...-2 after crash-...), not by the character order that puts "-2" first.
    /// </summary>
    public static string? Newest(string dataDir)
    {
        try
        {
            return Directory.Exists(dataDir)
                ? Directory.GetFiles(dataDir, Prefix + "*" + Suffix).OrderBy(File.GetLastWriteTimeUtc).ThenBy(p => p.Length).ThenBy(p => p, StringComparer.Ordinal).LastOrDefault()
                : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
    }
}
