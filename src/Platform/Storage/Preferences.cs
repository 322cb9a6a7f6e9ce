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

    public Preferences(string path, EngineLog log) : this(path, log, null) { }

    /// <summary>READTEXT stands in for reading the file (tests make it refuse: as root every file reads).</summary>
    internal Preferences(string path, EngineLog log, Func<string, string>? readText)
    {
        FilePath = path;
        _log = log;
        _readText = readText ?? (p => File.ReadAllText(p, Encoding.UTF8));
        Load();
    }

    private readonly Func<string, string> _readText;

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

    /// <summary>True when the file exists but could not be read: the game runs on values in memory and never overwrites it.</summary>
    public bool KeepsFileUntouched { get; private set; }

    private void Load()
    {
        if (!File.Exists(FilePath)) return;
        string text;
        try { text = _readText(FilePath); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Saving now would replace the player's progress with a fresh install's.
            KeepsFileUntouched = true;
            _log.Error($"preferences could not be read from {FilePath}: {e.Message}; the game runs on defaults in memory and leaves the file as it is");
            return;
        }
        var damage = new List<string>();
        if (!TryParseWhole(text, damage))
        {
            _values.Clear();
            int salvaged = Salvage(text);
            damage.Insert(0, $"the file does not read as a whole ({salvaged} value(s) recovered line by line)");
        }
        if (damage.Count == 0) return;

        // Keep the damaged copy beside the file first, then replace the file by a clean one: at every moment
        // one of the two is in place, so a crash during recovery loses nothing that could be read.
        string aside = FilePath + ".damaged-" + DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string what = string.Join("; ", damage.Take(5)) + (damage.Count > 5 ? $"; and {damage.Count - 5} more" : "");
        try
        {
            File.Copy(FilePath, aside, overwrite: true);
            _log.Warn($"preferences file {FilePath} was damaged ({what}); a copy is kept as {aside}, {_values.Count} value(s) recovered");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Warn($"preferences file {FilePath} was damaged ({what}), {_values.Count} value(s) recovered; no copy could be kept: {e.Message}");
        }
        Save();
    }

    /// <summary>False when the text is not a store at all; entries that do not read are skipped and named in DAMAGE.</summary>
    private bool TryParseWhole(string text, List<string> damage)
    {
        try
        {
            using var doc = JsonDocument.Parse(text);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return false; // a list or a bare number is damage too
            if (!doc.RootElement.TryGetProperty("values", out var values) || values.ValueKind != JsonValueKind.Object) return false;
            int index = 0;
            foreach (var p in values.EnumerateObject())
            {
                index++;
                if (TryReadProperty(p, out var key, out var v)) _values[key] = v;
                else damage.Add($"entry {index} does not read");
            }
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
                    if (TryReadProperty(p, out var key, out var v)) { _values[key] = v; count++; }
            }
            catch (JsonException) { }
        }
        return count;
    }

    /// <summary>One entry: a name that is whole text and a value of one of the three kinds that fits it.</summary>
    private static bool TryReadProperty(JsonProperty p, out string key, out object value)
    {
        key = "";
        value = 0;
        try
        {
            key = p.Name; // a lone surrogate in the name throws here
            return TryReadEntry(p.Value, out value);
        }
        catch (InvalidOperationException)
        {
            return false;
        }
    }

    private static bool TryReadEntry(JsonElement e, out object value)
    {
        value = 0;
        if (e.ValueKind != JsonValueKind.Object) return false;
        foreach (var p in e.EnumerateObject())
        {
            switch (p.Name)
            {
                // Only a whole number that fits: 2147483648 or 1.0 is not an int the game wrote.
                case "int" when p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetInt32(out int i): value = i; return true;
                case "float" when p.Value.ValueKind == JsonValueKind.Number && float.IsFinite((float)p.Value.GetDouble()):
                    value = (float)p.Value.GetDouble();
                    return true;
                case "string" when p.Value.ValueKind == JsonValueKind.String: value = p.Value.GetString()!; return true; // throws on a lone surrogate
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
            AppendJsonString(sb, kv.Key).Append(":{");
            switch (kv.Value)
            {
                case int i: sb.Append("\"int\":").Append(i.ToString(CultureInfo.InvariantCulture)); break;
                case float f: sb.Append("\"float\":").Append(FormatFloat(f)); break;
                case string s: AppendJsonString(sb.Append("\"string\":"), s); break;
            }
            sb.Append('}');
            if (++n < _values.Count) sb.Append(',');
            sb.Append('\n');
        }
        sb.Append("}}\n");
        return sb.ToString();
    }

    /// <summary>Loads the JSON encoder a save uses (off the main thread, at start), so the first save in a frame does not.</summary>
    public static void WarmUp() => JsonEncodedText.Encode("warm-up");

    // The serializer's escaping without the serializer: its first use costs some 40 ms, paid in the menu's first frame.
    private static StringBuilder AppendJsonString(StringBuilder sb, string s) =>
        sb.Append('"').Append(JsonEncodedText.Encode(s).Value).Append('"');

    private static string FormatFloat(float f)
    {
        if (!float.IsFinite(f)) f = 0f;
        var s = f.ToString("R", CultureInfo.InvariantCulture);
        return s;
    }

    private void Save()
    {
        if (KeepsFileUntouched)
        {
            if (!_lastWriteFailed) _log.Warn($"preferences are not saved to {FilePath}: the file could not be read at start and is kept as it is");
            _lastWriteFailed = true;
            return;
        }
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
