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

    /// <summary>READBYTES stands in for reading the file (tests make it refuse: as root every file reads).</summary>
    internal Preferences(string path, EngineLog log, Func<string, byte[]>? readBytes)
    {
        FilePath = path;
        WritePath = path;
        _log = log;
        _readBytes = readBytes ?? StoreFile.ReadCapped;
        Load();
    }

    private readonly Func<string, byte[]> _readBytes;
    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    public string FilePath { get; }

    /// <summary>The file saves replace: the link's target when FILEPATH is a symbolic link, so the link stays a link.</summary>
    public string WritePath { get; private set; }

    /// <summary>True when the file is read-only: the game runs on, its changes kept in memory for this run.</summary>
    public bool IsReadOnly { get; private set; }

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

    /// <summary>True for text with half a surrogate pair: no file can hold it, and one such value must not stop every save.</summary>
    private static bool HasLoneSurrogate(string text)
    {
        for (int i = 0; i < text.Length; i++)
        {
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1])) i++;
            else if (char.IsSurrogate(text[i])) return true;
        }
        return false;
    }

    public void DeleteKey(string key)
    {
        if (_values.Remove(key)) Save();
    }

    private static string Printable(string text) =>
        string.Concat(text.Select(c => char.IsSurrogate(c) ? $"\\u{(int)c:x4}" : c.ToString()));

    private void Set(string key, object value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (HasLoneSurrogate(key) || value is string text && HasLoneSurrogate(text))
        {
            _log.Warn($"preferences: the value for \"{Printable(key)}\" holds half a character and cannot be saved; the old value is kept");
            return;
        }
        if (_values.TryGetValue(key, out var old) && old.Equals(value)) return;
        _values[key] = value;
        Save();
    }

    // ---------------------------------------------------------------- file

    /// <summary>True when the file exists but could not be read: the game runs on values in memory and never overwrites it.</summary>
    public bool KeepsFileUntouched { get; private set; }

    private void Load()
    {
        StoreFile.Kind kind;
        try
        {
            WritePath = StoreFile.WriteTarget(FilePath);
            kind = StoreFile.KindOf(WritePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            KeepsFileUntouched = true; // a loop of links, or a folder we may not look into
            _log.Error($"preferences file {FilePath} could not be followed: {e.Message}; the game runs on defaults in memory and leaves it as it is");
            return;
        }
        if (kind == StoreFile.Kind.Missing) return;
        if (kind != StoreFile.Kind.Regular)
        {
            KeepsFileUntouched = true;
            string what = kind == StoreFile.Kind.Folder ? "a folder" : "a special file (a pipe, a device or a socket)";
            _log.Error($"preferences file {WritePath} is {what}, not a regular file: it is not read or written; the game runs on defaults in memory");
            return;
        }
        IsReadOnly = new FileInfo(WritePath).IsReadOnly;
        if (IsReadOnly) _log.Warn($"preferences file {WritePath} is read-only: it is read, and changes made this run are kept in memory only");

        byte[] bytes;
        try { bytes = _readBytes(WritePath); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Saving now would replace the player's progress with a fresh install's.
            KeepsFileUntouched = true;
            _log.Error($"preferences could not be read from {FilePath}: {e.Message}; the game runs on defaults in memory and leaves the file as it is");
            return;
        }
        var damage = new List<string>();
        bool oversized = bytes.Length > StoreFile.MaxBytes;
        if (oversized)
            damage.Add($"it is over {StoreFile.MaxBytes / (1024 * 1024)} MB, far more than a store holds, and is not read");
        else
        {
            var body = WithoutBom(bytes);
            if (!IsUtf8(body.Span)) damage.Add("it holds bytes that are not UTF-8 text, and the entries they fall in are dropped");
            if (!TryParseWhole(body, damage))
            {
                _values.Clear();
                int salvaged = Salvage(DecodeLines(body.Span));
                damage.Insert(0, $"the file does not read as a whole ({salvaged} value(s) recovered line by line)");
            }
        }
        if (damage.Count == 0) return;

        // Keep the damaged copy beside the file first, then replace the file by a clean one: at every moment
        // one of the two is in place, so a crash during recovery loses nothing that could be read.
        string aside = WritePath + ".damaged-" + DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string whatHit = string.Join("; ", damage.Take(5)) + (damage.Count > 5 ? $"; and {damage.Count - 5} more" : "");
        try
        {
            if (oversized) File.Move(WritePath, aside, overwrite: true); // copying gigabytes would hold the start up
            else File.Copy(WritePath, aside, overwrite: true);
            _log.Warn($"preferences file {FilePath} was damaged ({whatHit}); a copy is kept as {aside}, {_values.Count} value(s) recovered");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Warn($"preferences file {FilePath} was damaged ({whatHit}), {_values.Count} value(s) recovered; no copy could be kept: {e.Message}");
        }
        Save();
    }

    private static ReadOnlyMemory<byte> WithoutBom(byte[] bytes) =>
        bytes.AsSpan().StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]) ? bytes.AsMemory(3) : bytes.AsMemory();

    private static bool IsUtf8(ReadOnlySpan<byte> bytes) => System.Text.Unicode.Utf8.IsValid(bytes);

    /// <summary>The text of BYTES line by line; a line with bytes that are not UTF-8 is left out, never guessed at.</summary>
    private static string DecodeLines(ReadOnlySpan<byte> bytes)
    {
        if (IsUtf8(bytes)) return StrictUtf8.GetString(bytes);
        var sb = new StringBuilder();
        while (bytes.Length > 0)
        {
            int end = bytes.IndexOf((byte)'\n');
            var line = end < 0 ? bytes : bytes[..(end + 1)];
            bytes = bytes[line.Length..];
            sb.Append(IsUtf8(line) ? StrictUtf8.GetString(line) : "\n");
        }
        return sb.ToString();
    }

    /// <summary>False when the text is not a store at all; entries that do not read are skipped and named in DAMAGE.</summary>
    private bool TryParseWhole(ReadOnlyMemory<byte> bytes, List<string> damage)
    {
        try
        {
            // Parsed as bytes: a name or text with bytes that are not UTF-8 then fails to read, and costs its entry alone.
            using var doc = JsonDocument.Parse(bytes);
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
            key = p.Name; // a lone surrogate or bytes that are not UTF-8 in the name throw here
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
        if (IsReadOnly) return; // said once at start
        string tmp = WritePath + ".tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(WritePath)!);
            var bytes = StrictUtf8.GetBytes(Serialise());
            using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            File.Move(tmp, WritePath, overwrite: true);
            SaveCount++;
            if (_lastWriteFailed) _log.Info($"preferences saved again to {FilePath}");
            _lastWriteFailed = false;
        }
        catch (Exception e)
        {
            // Whatever went wrong, the values stay in memory and the next change tries again.
            if (!_lastWriteFailed) _log.Error($"preferences could not be saved to {FilePath}: {e.Message}; the game goes on with the values in memory and tries again at the next change");
            _lastWriteFailed = true;
            try { if (File.Exists(tmp)) File.Delete(tmp); } catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
        }
    }
}
