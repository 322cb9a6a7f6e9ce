using System.Globalization;
using System.Text.Json;
using System.Text;
using Offroad.Platform.Diagnostics;

namespace Offroad.Platform.Storage;

/// <summary>
/// Durable typed key/value store in one JSON file. Absent keys read 0, 0.0 or "". Every write is visible at once
/// and replaces the file atomically; a damaged file is set aside and what could be read of it is kept.
/// </summary>
public sealed class Preferences
{
    private const string Header = "{\"format\":\"offroad-preferences\",\"version\":1,\"values\":{";
    private readonly Dictionary<string, object> _values = new(StringComparer.Ordinal);
    private readonly EngineLog _log;
    private bool _lastWriteFailed;

    public Preferences(string path, EngineLog log)
    {
        FilePath = path;
        _log = log;
        Load();
    }

    public string FilePath { get; }

    /// <summary>Number of successful writes to disk, for tests and the benchmark.</summary>
    public int SaveCount { get; private set; }

    public IReadOnlyDictionary<string, object> Values => _values;

    public bool HasKey(string key) => _values.ContainsKey(key);

    public int GetInt(string key) => _values.TryGetValue(key, out var v) && v is int i ? i : 0;
    public float GetFloat(string key) => _values.TryGetValue(key, out var v) && v is float f ? f : 0f;
    public string GetString(string key) => _values.TryGetValue(key, out var v) && v is string s ? s : "";

    public void SetInt(string key, int value) => Set(key, value);
    public void SetFloat(string key, float value) => Set(key, value);
    public void SetString(string key, string value) => Set(key, value ?? "");

    public void DeleteKey(string key)
    {
        if (_values.Remove(key)) Save();
    }

    private void Set(string key, object value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (_values.TryGetValue(key, out var old) && old.Equals(value)) return;
        _values[key] = value;
        Save();
    }

    // ---------------------------------------------------------------- file

    private void Load()
    {
        if (!File.Exists(FilePath)) return;
        string text;
        try { text = File.ReadAllText(FilePath, Encoding.UTF8); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Error($"preferences could not be read from {FilePath}: {e.Message}; starting empty");
            return;
        }
        if (TryParseWhole(text)) return;

        // Damaged: keep every entry line that still reads, set the file aside, and write a clean one.
        int recovered = Salvage(text);
        string aside = FilePath + ".damaged-" + DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        try
        {
            File.Move(FilePath, aside, overwrite: true);
            _log.Warn($"preferences file {FilePath} was damaged; set aside as {aside}, {recovered} value(s) recovered");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Warn($"preferences file {FilePath} was damaged ({recovered} value(s) recovered) and could not be set aside: {e.Message}");
        }
        Save();
    }

    private bool TryParseWhole(string text)
    {
        try
        {
            using var doc = JsonDocument.Parse(text);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return false; // a list or a bare number is damage too
            if (!doc.RootElement.TryGetProperty("values", out var values) || values.ValueKind != JsonValueKind.Object) return false;
            var read = new Dictionary<string, object>(StringComparer.Ordinal);
            foreach (var p in values.EnumerateObject())
            {
                if (!TryReadEntry(p.Value, out var v)) return false;
                read[p.Name] = v;
            }
            foreach (var kv in read) _values[kv.Key] = kv.Value;
            return true;
        }
        catch (JsonException)
        {
            return false;
        }
    }

    private int Salvage(string text)
    {
        int count = 0;
        foreach (var raw in text.Split('\n'))
        {
            var line = raw.Trim().TrimEnd(',');
            if (!line.StartsWith('"')) continue;
            try
            {
                using var doc = JsonDocument.Parse("{" + line + "}");
                foreach (var p in doc.RootElement.EnumerateObject())
                    if (TryReadEntry(p.Value, out var v)) { _values[p.Name] = v; count++; }
            }
            catch (JsonException) { }
        }
        return count;
    }

    private static bool TryReadEntry(JsonElement e, out object value)
    {
        value = 0;
        if (e.ValueKind != JsonValueKind.Object) return false;
        foreach (var p in e.EnumerateObject())
        {
            switch (p.Name)
            {
                case "int" when p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetInt32(out int i): value = i; return true;
                case "float" when p.Value.ValueKind == JsonValueKind.Number: value = (float)p.Value.GetDouble(); return true;
                case "string" when p.Value.ValueKind == JsonValueKind.String: value = p.Value.GetString()!; return true;
            }
        }
        return false;
    }

    /// <summary>The file's text: one entry a line, so a damaged file loses only the lines that were hit.</summary>
    internal string Serialise()
    {
        var sb = new StringBuilder();
        sb.Append(Header).Append('\n');
        int n = 0;
        foreach (var kv in _values.OrderBy(k => k.Key, StringComparer.Ordinal))
        {
            sb.Append(JsonSerializer.Serialize(kv.Key)).Append(":{");
            switch (kv.Value)
            {
                case int i: sb.Append("\"int\":").Append(i.ToString(CultureInfo.InvariantCulture)); break;
                case float f: sb.Append("\"float\":").Append(FormatFloat(f)); break;
                case string s: sb.Append("\"string\":").Append(JsonSerializer.Serialize(s)); break;
            }
            sb.Append('}');
            if (++n < _values.Count) sb.Append(',');
            sb.Append('\n');
        }
        sb.Append("}}\n");
        return sb.ToString();
    }

    private static string FormatFloat(float f)
    {
        if (!float.IsFinite(f)) f = 0f;
        var s = f.ToString("R", CultureInfo.InvariantCulture);
        return s;
    }

    private void Save()
    {
        string tmp = FilePath + ".tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(FilePath))!);
            var bytes = Encoding.UTF8.GetBytes(Serialise());
            using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            File.Move(tmp, FilePath, overwrite: true);
            SaveCount++;
            if (_lastWriteFailed) _log.Info($"preferences saved again to {FilePath}");
            _lastWriteFailed = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!_lastWriteFailed) _log.Error($"preferences could not be saved to {FilePath}: {e.Message}; the game goes on with the values in memory");
            _lastWriteFailed = true;
            try { if (File.Exists(tmp)) File.Delete(tmp); } catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
        }
    }
}
