using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Offroad.App;

/// <summary>
/// The time of every frame, kept in memory while the game runs and written when it ends (<c>--frame-stats FILE</c>):
/// one line per frame, its milliseconds (the first from the process's start). The file is created at start so a bad path is refused before play.
/// </summary>
public sealed class FrameStats : IDisposable
{
    private readonly FileStream _file;
    private float[] _ms = new float[8192];
    private int _count;
    private long _last;

    private FrameStats(FileStream file) => _file = file;

    public string Path => _file.Name;
    public int Count => _count;

    /// <summary>Creates FILE (empty until the game ends); null with ERROR when it cannot be.</summary>
    public static FrameStats? TryCreate(string path, out string error)
    {
        try
        {
            error = "";
            // Unbuffered: a write the disk refuses fails once, in TryWrite, and is not tried again on dispose.
            return new FrameStats(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read, bufferSize: 0));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error = $"cannot write frame statistics to {path}: {e.Message}";
            return null;
        }
    }

    /// <summary>
    /// Timing starts: the first frame counts from the process's start, so its line holds the start-up a player
    /// waits through (runtime, window, sounds, the first scene).
    /// </summary>
    public void Start()
    {
        long now = Stopwatch.GetTimestamp();
        double since;
        try { since = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalSeconds; }
        catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception or NotSupportedException) { since = 0; }
        _last = now - (long)(Math.Clamp(since, 0, 3600) * Stopwatch.Frequency);
    }

    /// <summary>Called as each frame ends: its time is the time since the last one ended.</summary>
    public void FrameEnded()
    {
        long now = Stopwatch.GetTimestamp();
        if (_count == _ms.Length) Array.Resize(ref _ms, _count * 2);
        _ms[_count++] = (float)((now - _last) * 1000.0 / Stopwatch.Frequency);
        _last = now;
    }

    /// <summary>Writes every frame's time; false with ERROR when the disk refuses.</summary>
    public bool TryWrite(out string error)
    {
        error = "";
        try
        {
            var text = new StringBuilder(_count * 7);
            for (int i = 0; i < _count; i++) text.Append(_ms[i].ToString("0.###", CultureInfo.InvariantCulture)).Append('\n');
            var bytes = Encoding.ASCII.GetBytes(text.ToString());
            _file.SetLength(0);
            _file.Write(bytes);
            _file.Flush(true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            error = $"cannot write frame statistics to {Path}: {e.Message}";
            return false;
        }
    }

    public void Dispose() => _file.Dispose();
}
