using System.Text;

namespace Offroad.Platform.Diagnostics;

/// <summary>The engine log: every line goes to stderr, to a log file in the data folder, and is kept in memory so tests and `expect log` can read it.</summary>
public sealed class EngineLog : IDisposable
{
    private readonly List<string> _lines = new();
    private StreamWriter? _file;

    /// <summary>When false nothing is written to stderr (tests keep their output clean).</summary>
    public bool EchoToStderr { get; set; } = true;

    /// <summary>Every line logged since the log was created, oldest first.</summary>
    public IReadOnlyList<string> Lines => _lines;

    /// <summary>Raised for each line after it is stored.</summary>
    public event Action<string>? LineWritten;

    /// <summary>
    /// Starts writing to FILE as well (appending), beginning with the lines logged before it opened (the store's
    /// notices come before the log file can). A file that cannot be opened is reported once and skipped.
    /// </summary>
    public void OpenFile(string path)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            _file = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite), new UTF8Encoding(false)) { AutoFlush = true };
            foreach (var line in _lines) _file.WriteLine(line);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _file = null;
            Warn($"log file {path} could not be opened: {e.Message}");
        }
    }

    public void Info(string message) => Write(message);
    public void Warn(string message) => Write("warning: " + message);
    public void Error(string message) => Write("error: " + message);

    /// <summary>Logs an exception with its stack, as an engine does for a component that threw.</summary>
    public void Exception(Exception e, string where) => Write($"error: exception in {where}: {e}");

    public bool Contains(string part)
    {
        foreach (var line in _lines)
            if (line.Contains(part, StringComparison.Ordinal)) return true;
        return false;
    }

    private void Write(string message)
    {
        _lines.Add(message);
        if (EchoToStderr) Console.Error.WriteLine(message);
        try { _file?.WriteLine(message); }
        catch (IOException) { _file = null; }
        LineWritten?.Invoke(message);
    }

    public void Dispose()
    {
        _file?.Dispose();
        _file = null;
    }
}
