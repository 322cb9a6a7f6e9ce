using System.Buffers;
using System.Text.Encodings.Web;
using System.Text.Json;
using Offroad.Platform.Core;

namespace Offroad.Platform.Analytics;

/// <summary>One analytics event as a service received it.</summary>
public sealed record AnalyticsEvent(string Service, string Kind, string Name, IReadOnlyDictionary<string, string> Parameters, double RealTime)
{
    public string? this[string parameter] => Parameters.TryGetValue(parameter, out var v) ? v : null;
}

/// <summary>
/// Where the stand-in analytics services put their events: in memory for tests, and appended one JSON object
/// a line to analytics.jsonl in the data folder. A file that cannot be written is reported once and left alone.
/// </summary>
public sealed class AnalyticsLog : EngineSystem
{
    // Placements such as "<RewardedAd>" are written as they are, so a plain-text search of the file finds them;
    // quotes, backslashes and control characters are still escaped, so every line stays valid JSON.
    private static readonly JsonWriterOptions LineOptions = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    private readonly List<AnalyticsEvent> _events = new();
    private bool _fileFailed;
    private long _fileBytes = -1;

    /// <summary>Bytes the file grows to before it is moved aside as analytics.jsonl.1 and a new one begins.</summary>
    public long MaxFileBytes { get; set; } = Diagnostics.FileRotation.DefaultMaxBytes;

    private AnalyticsLog(Engine engine) : base(engine)
    {
        FilePath = Path.Combine(engine.DataDir, "analytics.jsonl");
    }

    public static AnalyticsLog Of(Engine engine) => engine.GetSystem(e => new AnalyticsLog(e));

    public string FilePath { get; }

    /// <summary>Every event recorded since start, oldest first.</summary>
    public IReadOnlyList<AnalyticsEvent> Events => _events;

    public IEnumerable<AnalyticsEvent> Of(string service) => _events.Where(e => e.Service == service);

    internal void Record(string service, string kind, string name, IReadOnlyDictionary<string, string> parameters)
    {
        var e = new AnalyticsEvent(service, kind, name, parameters, Engine.Clock.RealTime);
        _events.Add(e);
        if (_fileFailed) return;
        var bytes = Line(e);
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
            if (_fileBytes < 0) _fileBytes = Diagnostics.FileRotation.SizeOf(FilePath);
            if (_fileBytes > 0 && _fileBytes + bytes.Length > MaxFileBytes && Diagnostics.FileRotation.Rotate(FilePath)) _fileBytes = 0;
            using (var fs = new FileStream(FilePath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) fs.Write(bytes);
            _fileBytes += bytes.Length;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _fileFailed = true;
            Engine.Log.Warn($"analytics file {FilePath} could not be written: {ex.Message}; events stay in memory only");
        }
    }

    /// <summary>
    /// The event's line, written field by field: the serialiser's first call builds its type metadata by reflection,
    /// tens of milliseconds in the frame the first advert or event happens in.
    /// </summary>
    private static byte[] Line(AnalyticsEvent e)
    {
        var buffer = new ArrayBufferWriter<byte>(256);
        using (var w = new Utf8JsonWriter(buffer, LineOptions))
        {
            w.WriteStartObject();
            w.WriteString("service", e.Service);
            w.WriteString("kind", e.Kind);
            w.WriteString("name", e.Name);
            w.WriteStartObject("params");
            foreach (var (key, value) in e.Parameters) w.WriteString(key, value);
            w.WriteEndObject();
            w.WriteNumber("realTime", Math.Round(e.RealTime, 3));
            w.WriteString("wallClock", DateTime.UtcNow.ToString("O"));
            w.WriteEndObject();
        }
        buffer.Write("\n"u8);
        return buffer.WrittenSpan.ToArray();
    }
}
