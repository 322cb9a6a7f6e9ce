using Offroad.Platform.Diagnostics;
using Offroad.Platform.Storage;

namespace Offroad.Platform.Tests.Storage;

public sealed class PreferencesTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "offroad-tests", "prefs-" + Guid.NewGuid().ToString("N"));
    private readonly EngineLog _log = new() { EchoToStderr = false };

    private string FilePath => Path.Combine(_dir, "preferences.json");

    private Preferences Open() => new(FilePath, _log);

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public void Absent_keys_read_their_type_default_and_are_not_there()
    {
        var p = Open();
        Assert.Equal(0, p.GetInt("missing"));
        Assert.Equal(0f, p.GetFloat("missing"));
        Assert.Equal("", p.GetString("missing"));
        Assert.False(p.HasKey("missing"));
        Assert.False(File.Exists(FilePath)); // reading writes nothing
    }

    [Fact]
    public void Values_keep_their_type_and_reading_another_type_gives_that_types_default()
    {
        var p = Open();
        p.SetInt("coins", 2500);
        p.SetFloat("volume", 0.35f);
        p.SetString("name", "Tiger");
        Assert.Equal(2500, p.GetInt("coins"));
        Assert.Equal(0.35f, p.GetFloat("volume"));
        Assert.Equal("Tiger", p.GetString("name"));
        Assert.Equal(0f, p.GetFloat("coins"));
        Assert.Equal("", p.GetString("coins"));
        Assert.Equal(0, p.GetInt("volume"));
        Assert.Equal(0, p.GetInt("name"));

        p.SetFloat("coins", 1.5f); // a write of another type replaces the value and its type
        Assert.Equal(0, p.GetInt("coins"));
        Assert.Equal(1.5f, p.GetFloat("coins"));
    }

    [Fact]
    public void Keys_are_case_sensitive_and_delete_removes_one_key()
    {
        var p = Open();
        p.SetInt("Level", 1);
        p.SetInt("level", 2);
        Assert.Equal(1, p.GetInt("Level"));
        Assert.Equal(2, p.GetInt("level"));
        p.DeleteKey("Level");
        Assert.False(p.HasKey("Level"));
        Assert.True(p.HasKey("level"));
        Assert.False(Open().HasKey("Level"));
    }

    [Theory]
    [InlineData("plain")]
    [InlineData("with \"quotes\", commas,\nnew lines and \\ slashes")]
    [InlineData("ünïcødé ✓")]
    [InlineData("")]
    public void Every_value_survives_a_restart_of_the_store(string text)
    {
        var p = Open();
        p.SetInt("int", -7);
        p.SetInt("big", int.MaxValue);
        p.SetFloat("float", 0.1f);
        p.SetFloat("tiny", 1e-30f);
        p.SetString("text", text);
        p.SetString("weird key \" , {", "x");

        var again = Open();
        Assert.Equal(-7, again.GetInt("int"));
        Assert.Equal(int.MaxValue, again.GetInt("big"));
        Assert.Equal(0.1f, again.GetFloat("float"));
        Assert.Equal(1e-30f, again.GetFloat("tiny"));
        Assert.Equal(text, again.GetString("text"));
        Assert.True(again.HasKey("text"));
        Assert.Equal("x", again.GetString("weird key \" , {"));
        Assert.Empty(_log.Lines);
    }

    [Fact]
    public void Each_write_replaces_the_file_at_once_and_leaves_no_temporary_file()
    {
        var p = Open();
        p.SetInt("a", 1);
        Assert.Equal(1, Open().GetInt("a"));
        p.SetInt("a", 2);
        Assert.Equal(2, Open().GetInt("a"));
        Assert.Equal(2, p.SaveCount);
        p.SetInt("a", 2); // unchanged: nothing to write
        Assert.Equal(2, p.SaveCount);
        Assert.Equal(new[] { "preferences.json" }, Directory.GetFiles(_dir).Select(Path.GetFileName));
    }

    [Fact]
    public void A_damaged_file_is_set_aside_beside_it_and_the_lines_that_still_read_are_kept()
    {
        var p = Open();
        p.SetInt("coins", 900);
        p.SetString("name", "Tiger");
        p.SetFloat("volume", 0.5f);
        var lines = File.ReadAllLines(FilePath).ToList();
        int hit = lines.FindIndex(l => l.Contains("\"name\""));
        lines[hit] = "\"name\":{\"str";                 // a torn line
        lines.RemoveAt(lines.Count - 1);                 // and a missing end
        File.WriteAllLines(FilePath, lines);
        string damaged = File.ReadAllText(FilePath);

        var again = Open();
        Assert.Equal(900, again.GetInt("coins"));
        Assert.Equal(0.5f, again.GetFloat("volume"));
        Assert.False(again.HasKey("name"));
        var aside = Directory.GetFiles(_dir, "preferences.json.damaged-*");
        Assert.Single(aside);
        Assert.Equal(damaged, File.ReadAllText(aside[0]));
        Assert.Contains(_log.Lines, l => l.Contains("damaged") && l.Contains("2 value(s) recovered"));

        // The store starts clean from what it read: the next start reads it without complaint.
        int logged = _log.Lines.Count;
        Assert.Equal(900, Open().GetInt("coins"));
        Assert.Equal(logged, _log.Lines.Count);
    }

    [Theory]
    [InlineData("")]
    [InlineData("not json at all")]
    [InlineData("[1, 2, 3]")]
    [InlineData("42")]
    [InlineData("\"a string\"")]
    [InlineData("{\"values\": 5}")]
    [InlineData("{\"values\": {\"k\": {\"int\": 1.5}}}")]
    public void A_file_that_is_not_a_store_is_set_aside_and_never_a_crash(string content)
    {
        Directory.CreateDirectory(_dir);
        File.WriteAllText(FilePath, content);
        var p = Open();
        Assert.Empty(p.Values);
        Assert.Single(Directory.GetFiles(_dir, "preferences.json.damaged-*"));
        Assert.Contains(_log.Lines, l => l.Contains("damaged"));
        p.SetInt("after", 1);
        Assert.Equal(1, Open().GetInt("after"));
    }

    public static TheoryData<string> BrokenFolders => new() { "temporary file path taken by a folder", "data folder path is a file" };

    [Theory]
    [MemberData(nameof(BrokenFolders))]
    public void A_write_the_disk_refuses_is_logged_once_and_the_value_stays_in_memory(string how)
    {
        // Tests may run as root, where a read-only folder still takes writes; these refuse for everyone.
        string path;
        if (how.StartsWith("temporary"))
        {
            path = FilePath;
            Directory.CreateDirectory(path + ".tmp");
        }
        else
        {
            Directory.CreateDirectory(_dir);
            File.WriteAllText(Path.Combine(_dir, "blocker"), "");
            path = Path.Combine(_dir, "blocker", "offroad", "preferences.json");
        }
        var p = new Preferences(path, _log);
        p.SetInt("coins", 10);
        p.SetInt("coins", 20);
        Assert.Equal(20, p.GetInt("coins"));
        Assert.Equal(0, p.SaveCount);
        Assert.Single(_log.Lines, l => l.Contains("could not be saved") && l.Contains("values in memory"));
        Assert.False(File.Exists(path));

        if (how.StartsWith("temporary"))
        {
            Directory.Delete(path + ".tmp");
            p.SetInt("coins", 30); // the disk is back: the next write lands and says so
            Assert.Equal(30, Open().GetInt("coins"));
            Assert.Contains(_log.Lines, l => l.Contains("saved again"));
        }
    }
}
