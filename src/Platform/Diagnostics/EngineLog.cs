using System.Text;

namespace Offroad.Platform.Diagnostics;

/// <summary>The engine log: every line goes to stderr, to a log file in the data folder, and is kept in memory so tests and `expect log` can read it.</summary>
public sealed class EngineLog : IDisposable
{
    private readonly List<string> _lines = new();
    private StreamWriter? _file;
    private string? _path;
    private long _fileBytes;

    /// <summary>Bytes the log file grows to before it is moved aside as offroad.log.1 and a new one begins.</summary>
    public long MaxFileBytes { get; set; } = FileRotation.DefaultMaxBytes;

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
            _path = path;
            if (FileRotation.SizeOf(path) >= MaxFileBytes) FileRotation.Rotate(path);
            OpenWriter();
            foreach (var line in _lines) WriteToFile(line);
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
        try { WriteToFile(message); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { _file = null; }
        LineWritten?.Invoke(message);
    }

    private void OpenWriter()
    {
        var stream = new FileStream(_path!, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
        _fileBytes = stream.Length;
        _file = new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = true };
    }

    private void WriteToFile(string line)
    {
        if (_file == null) return;
        long bytes = Encoding.UTF8.GetByteCount(line) + 1;
        if (_fileBytes + bytes > MaxFileBytes && _fileBytes > 0)
        {
            _file.Dispose();
            _file = null;
            FileRotation.Rotate(_path!); // refused: the file goes on growing rather than losing lines
            OpenWriter();
        }
        _file!.WriteLine(line);
        _fileBytes += bytes;
    }

    public void Dispose()
    {
        _file?.Dispose();
        _file = null;
    }
}
