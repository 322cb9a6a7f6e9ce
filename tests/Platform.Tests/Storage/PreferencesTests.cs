/*
 * Checks the key-value store against real files in a temporary folder. Most tests write through
 * one Preferences, open a second on the same path as a restart would, and compare the values, the
 * files left in the folder and the log lines. The damage tests edit or replace the file between
 * the two opens, and expect a copy set aside and the readable entries kept. Others make the file
 * unreadable, read-only, oversized or not a regular file, or make saving fail, and expect the game
 * to go on with values in memory. All stores opened through Open share one log, so counts of log
 * lines span every store in a test.
 */
using Offroad.Platform.Diagnostics;
using Offroad.Platform.Storage;

namespace Offroad.Platform.Tests.Storage;

public sealed class PreferencesTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so every case gets its own
    /// folder. The folder is not created here: a test that puts a file there by hand creates it
    /// first, and otherwise the store's first write does.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "offroad-tests", "prefs-" + Guid.NewGuid().ToString("N"));
    private readonly EngineLog _log = new() { EchoToStderr = false };

    private string FilePath => Path.Combine(_dir, "preferences.json");

    private Preferences Open() => new(FilePath, _log);

    public void Dispose()
    {
        // A test that only reads never creates the folder. The DirectoryNotFoundException that
        // follows is an IOException, so it is swallowed here.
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
        // Nothing is converted between types: 2500 stored as an int reads as 0 when asked for as a
        // float.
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
        // A newly opened store reads from disk, so this shows that the delete was saved and not
        // just applied in memory.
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
        // GetString gives the same empty text for a missing key, so in the empty case only HasKey
        // shows that the entry was stored.
        Assert.True(again.HasKey("text"));
        Assert.Equal("x", again.GetString("weird key \" , {"));
        // Reading back what the store itself wrote must not be reported as damage, even with
        // quotes, line breaks and odd keys.
        Assert.Empty(_log.Lines);
    }

    [Fact]
    public void Each_write_replaces_the_file_at_once_and_leaves_no_temporary_file()
    {
        var p = Open();
        p.SetInt("a", 1);
        // Open reads the disk while p is still in use, so the value must have been written by the
        // time SetInt returned.
        Assert.Equal(1, Open().GetInt("a"));
        p.SetInt("a", 2);
        Assert.Equal(2, Open().GetInt("a"));
        Assert.Equal(2, p.SaveCount);
        p.SetInt("a", 2); // unchanged: nothing to write
        Assert.Equal(2, p.SaveCount);
        // The full folder listing would reveal a leftover temporary file or a damaged copy.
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
        // This relies on the store writing one entry per line, so that tearing one line harms one
        // entry.
        int hit = lines.FindIndex(l => l.Contains("\"name\""));
        lines[hit] = "\"name\":{\"str";                 // a torn line
        // Without its end the file no longer parses as a whole, so the values can only come from
        // reading the lines one by one.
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
        // Three values were saved and the torn name is lost, which leaves coins and volume as the
        // two recovered.
        Assert.Contains(_log.Lines, l => l.Contains("damaged") && l.Contains("2 value(s) recovered"));

        // The store starts clean from what it read: the next start reads it without complaint.
        int logged = _log.Lines.Count;
        // Nothing was set since the damaged file was opened, so opening it must itself have left a
        // file that reads cleanly.
        Assert.Equal(900, Open().GetInt("coins"));
        Assert.Equal(logged, _log.Lines.Count);
    }

    /// <summary>
    /// The cases go from an empty file, through text that is not JSON and JSON of the wrong shape,
    /// to a proper outline whose only entry is bad. None leaves a value to recover, so all of them
    /// must end with an empty store and one copy set aside.
    /// </summary>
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
        // Setting the damaged file aside must not stop saving: the same store writes a new file
        // that the next open can read.
        p.SetInt("after", 1);
        Assert.Equal(1, Open().GetInt("after"));
    }

    // One damaged entry between two good ones, as the file has them one a line.
    public static TheoryData<string, string> DamagedEntries => new()
    {
        { "lone surrogate in a text", "\"name\":{\"string\":\"Ti\\ud800ger\"}," },
        { "lone surrogate in a key", "\"\\udc00name\":{\"int\":1}," },
        { "int past the largest", "\"coins\":{\"int\":2147483648}," },
        { "int written as a fraction", "\"coins\":{\"int\":1.0}," },
        { "int written as text", "\"coins\":{\"int\":\"5\"}," },
        { "float past the largest", "\"volume\":{\"float\":1e300}," },
        { "no kind", "\"coins\":{}," },
        { "an unknown kind", "\"coins\":{\"bool\":true}," },
        { "a bare value", "\"coins\":5," },
    };

    /// <summary>
    /// The bad entry always sits between "a" and "z", so keeping both proves that reading goes on
    /// past the damage. For example, 2147483648 is one more than an int can hold: that entry is
    /// dropped, and a = 7 and z = "kept" remain.
    /// </summary>
    [Theory]
    [MemberData(nameof(DamagedEntries))]
    public void A_damaged_entry_costs_that_entry_alone_and_the_next_start_is_clean(string what, string entry)
    {
        Directory.CreateDirectory(_dir);
        // All on one line, as a hand-edited file may be: no line-by-line salvage to fall back on.
        string damaged = "{\"format\":\"offroad-preferences\",\"version\":1,\"values\":{\"a\":{\"int\":7}," + entry + "\"z\":{\"string\":\"kept\"}}}";
        File.WriteAllText(FilePath, damaged);

        var p = Open();
        Assert.Equal(2, p.Values.Count);
        Assert.Equal(7, p.GetInt("a"));
        Assert.Equal("kept", p.GetString("z"));
        Assert.Contains(_log.Lines, l => l.Contains("damaged") && l.Contains("2 value(s) recovered"));
        var aside = Directory.GetFiles(_dir, "preferences.json.damaged-*");
        // Assert.True is used for its message: it names the failing case, which Assert.Single
        // could not do.
        Assert.True(aside.Length == 1, what);
        Assert.Equal(damaged, File.ReadAllText(aside[0]));

        int logged = _log.Lines.Count;
        var again = Open();
        // The second open finds the same two values and adds no log line, so the damage is
        // reported on the first start alone.
        Assert.Equal(2, again.Values.Count);
        Assert.Equal(logged, _log.Lines.Count);
    }

    [Fact]
    public void A_file_that_cannot_be_read_is_never_replaced_by_a_fresh_start()
    {
        var first = Open();
        first.SetInt("coins", 900);
        string before = File.ReadAllText(FilePath);

        // The third argument stands in for the file read, so the failure can be forced without
        // changing the permissions of a real file.
        var p = new Preferences(FilePath, _log, _ => throw new UnauthorizedAccessException("Access to the path is denied."));
        Assert.True(p.KeepsFileUntouched);
        Assert.Equal(0, p.GetInt("coins"));
        p.SetInt("coins", 5);
        p.SetInt("levels", 3);
        Assert.Equal(5, p.GetInt("coins")); // the game goes on in memory
        Assert.Equal(before, File.ReadAllText(FilePath));
        // A file that cannot be read is not treated as damaged: there is no copy set aside, and
        // the 900 coins are still there for a later start.
        Assert.Equal(new[] { "preferences.json" }, Directory.GetFiles(_dir).Select(Path.GetFileName));
        Assert.Single(_log.Lines, l => l.Contains("could not be read") && l.Contains("defaults in memory"));
        // Two values were set, but the warning about not saving appears once.
        Assert.Single(_log.Lines, l => l.Contains("not saved"));
    }

    [Fact]
    public void Notices_logged_before_the_log_file_opens_reach_it()
    {
        Directory.CreateDirectory(_dir);
        File.WriteAllText(FilePath, "not json");
        // This test needs its own log, because it opens a log file and disposes the log before
        // reading that file.
        var log = new EngineLog { EchoToStderr = false };
        // The damage is found in the constructor, before OpenFile is called, so the log has to
        // hold the notice until there is a file to put it in.
        _ = new Preferences(FilePath, log);
        string logFile = Path.Combine(_dir, "offroad.log");
        log.OpenFile(logFile);
        log.Info("after");
        log.Dispose();
        var lines = File.ReadAllLines(logFile);
        Assert.Contains(lines, l => l.Contains("was damaged"));
        // The held notice comes before the later message, and the message is written as a bare
        // line with nothing in front of it.
        Assert.Equal("after", lines[^1]);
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
            // The store writes to this name before replacing the real file. A folder in its place
            // makes that write fail, and creating it creates the test folder too.
            Directory.CreateDirectory(path + ".tmp");
        }
        else
        {
            Directory.CreateDirectory(_dir);
            File.WriteAllText(Path.Combine(_dir, "blocker"), "");
            // One part of this path is an ordinary file, so the folders below it cannot be
            // created.
            path = Path.Combine(_dir, "blocker", "offroad", "preferences.json");
        }
        var p = new Preferences(path, _log);
        p.SetInt("coins", 10);
        p.SetInt("coins", 20);
        Assert.Equal(20, p.GetInt("coins"));
        // SaveCount counts writes that reached the disk, so two failed attempts leave it at zero.
        Assert.Equal(0, p.SaveCount);
        // Both writes fail, yet the failure is logged once. A game that saves often would
        // otherwise fill the log.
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

    // Text no file can hold: each is refused where it is set, and the store goes on saving.
    public static TheoryData<string, string> UnwritableTexts => new()
    {
        { "playerName", "Ann\ud83d" },            // an emoji cut after its first half
        { "playerName", "\ude00Ann" },            // the second half alone
        { "playerName", "abcdefghijklmnopq\ud83d" },
        { "name\ud800", "Ann" },                   // in a key
    };

    /// <summary>
    /// Three cases put the bad text in a value and one puts it in a key. Either way the set is
    /// refused, the earlier "Ann" stays, and nothing is stored under the bad key.
    /// </summary>
    [Theory]
    [MemberData(nameof(UnwritableTexts), DisableDiscoveryEnumeration = true)] // half pairs do not survive serialising a case
    public void A_text_that_cannot_be_written_is_refused_and_every_later_save_still_lands(string key, string text)
    {
        var p = Open();
        p.SetString("playerName", "Ann");
        p.SetString(key, text);
        Assert.Equal("Ann", p.GetString("playerName"));
        // The key playerName was set before and must appear once; the bad key must not appear at
        // all.
        Assert.Equal(key == "playerName" ? 1 : 0, p.Values.Count(kv => kv.Key == key));
        Assert.Single(_log.Lines, l => l.Contains("cannot be saved") && l.Contains("old value is kept"));

        // A save replaces the whole file, so a refused text left among the values would come up
        // again in each later save. These two writes show that it was not kept.
        p.SetInt("paisa", 1500); // coins earned after it are saved, and so is the purchase
        p.SetInt("Car1", 1);
        var again = Open();
        Assert.Equal(1500, again.GetInt("paisa"));
        Assert.Equal(1, again.GetInt("Car1"));
        Assert.Equal("Ann", again.GetString("playerName"));
    }

    // Bytes that are not UTF-8, put where the probe found them: in a text, in a key, and on a line of their own.
    public static TheoryData<string, byte[], string[]> BadBytes => new()
    {
        { "in a text", [0x54, 0x69, 0xFF, 0x67], new[] { "coins", "gender" } },
        { "in a key", [0x67, 0x65, 0xC3, 0x28], new[] { "coins", "name" } },
        { "a cut sequence", [0xE2, 0x82], new[] { "coins", "gender" } },
    };

    /// <summary>
    /// The bytes are swapped in after a normal save, because the store itself would not write them.
    /// Each case loses the one entry it touches: damage in the text costs name, and damage in the
    /// key costs gender.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadBytes))]
    public void Bytes_that_are_not_utf8_are_damage_with_a_copy_kept_and_every_clean_entry_read(string where, byte[] bad, string[] kept)
    {
        var p = Open();
        p.SetInt("coins", 900);
        p.SetInt("gender", 1);
        p.SetString("name", "Tiger");
        var text = File.ReadAllBytes(FilePath).ToList();
        string target = where == "in a key" ? "gender" : "Tiger";
        int at = IndexOf(text, System.Text.Encoding.UTF8.GetBytes(target));
        // The length in characters equals the length in bytes here because both targets are plain
        // ASCII. A target with accents would need its encoded length.
        text.RemoveRange(at, target.Length);
        text.InsertRange(at, bad);
        File.WriteAllBytes(FilePath, text.ToArray());

        var again = Open();
        // Both sides are sorted, so the test does not depend on the order in which the store lists
        // its keys.
        Assert.Equal(kept.Order(), again.Values.Keys.Order());
        Assert.Equal(900, again.GetInt("coins"));
        // A lenient decoder would turn bad bytes into U+FFFD and keep the entry. Finding none
        // shows that the entry was dropped and not altered.
        Assert.DoesNotContain(again.Values.Values, v => v is string s && s.Contains('\ufffd'));
        var aside = Directory.GetFiles(_dir, "preferences.json.damaged-*");
        Assert.Single(aside);
        // The comparison is on bytes, since reading the copy as text would hide a difference in
        // the bad ones.
        Assert.Equal(text.ToArray(), File.ReadAllBytes(aside[0]));
        Assert.Contains(_log.Lines, l => l.Contains("damaged") && l.Contains("not UTF-8"));

        // One file on one line, as a hand edit leaves it, keeps the clean entries too.
        var oneLine = System.Text.Encoding.UTF8.GetBytes("{\"values\":{\"a\":{\"int\":7},\"b\":{\"string\":\"x").Concat(bad)
            .Concat(System.Text.Encoding.UTF8.GetBytes("\"},\"z\":{\"int\":2}}}")).ToArray();
        // Here the bad bytes fall inside "b", on the same line as the others, so keeping "a" and
        // "z" cannot depend on line breaks.
        File.WriteAllBytes(FilePath, oneLine);
        var third = Open();
        Assert.Equal(new[] { "a", "z" }, third.Values.Keys.Order());
    }

    /// <summary>
    /// Finds the first place where the needle occurs by comparing at each offset. The last offset
    /// tried is the haystack length less the needle length, so 10 bytes and a needle of 4 give
    /// offsets 0 to 6. A miss throws, so a test cannot go on with a file it failed to damage.
    /// </summary>
    private static int IndexOf(List<byte> haystack, byte[] needle)
    {
        for (int i = 0; i + needle.Length <= haystack.Count; i++)
            if (haystack.Skip(i).Take(needle.Length).SequenceEqual(needle)) return i;
        throw new InvalidOperationException("not found");
    }

    [Fact]
    public void A_store_behind_a_symbolic_link_is_written_to_the_links_target_and_the_link_stays()
    {
        string realDir = Path.Combine(_dir, "real");
        Directory.CreateDirectory(realDir);
        string target = Path.Combine(realDir, "prefs-target.json");
        // The target is filled through its own path first, so the link has a real store to point
        // at.
        new Preferences(target, _log).SetInt("coins", 5);
        File.CreateSymbolicLink(FilePath, target);

        var p = Open();
        Assert.Equal(5, p.GetInt("coins"));
        p.SetInt("coins", 7);
        p.SetInt("levels", 3);
        // Moving a new file onto the link's own path would replace the link with an ordinary file,
        // and LinkTarget would then be null.
        Assert.NotNull(new FileInfo(FilePath).LinkTarget);
        // Reading through the target's own path proves that the new value went there.
        Assert.Equal(7, new Preferences(target, _log).GetInt("coins"));
        Assert.Equal(3, Open().GetInt("levels"));
        Assert.Equal(new[] { "prefs-target.json" }, Directory.GetFiles(realDir).Select(Path.GetFileName)); // its temporary file went beside it and is gone
        Assert.Empty(_log.Lines);
    }

    [Fact]
    public void A_read_only_store_is_read_and_never_replaced_and_the_game_says_so_once()
    {
        Open().SetInt("coins", 900);
        File.SetAttributes(FilePath, FileAttributes.ReadOnly);
        // On Unix a read-only file can still be replaced by a rename, because that depends on the
        // folder. The store has to check for itself, and the unchanged text shows that it does.
        string before = File.ReadAllText(FilePath);

        var p = Open();
        Assert.True(p.IsReadOnly);
        Assert.Equal(900, p.GetInt("coins"));
        p.SetInt("coins", 1000);
        p.SetInt("levels", 2);
        Assert.Equal(1000, p.GetInt("coins"));
        Assert.Equal(before, File.ReadAllText(FilePath));
        Assert.True(new FileInfo(FilePath).IsReadOnly);
        // One line covers the open and both refused saves.
        Assert.Single(_log.Lines);
        Assert.Contains("read-only", _log.Lines[0]);
    }

    public static TheoryData<string> SpecialFiles => new() { "fifo", "link to /dev/zero", "folder" };

    /// <summary>
    /// Opening a fifo waits for a writer and reading /dev/zero never ends, so the store has to look
    /// at the kind of file before it reads.
    /// </summary>
    [Theory]
    [MemberData(nameof(SpecialFiles))]
    public async Task Anything_but_a_regular_file_is_neither_read_nor_written_and_is_named_in_the_log(string what)
    {
        Directory.CreateDirectory(_dir);
        switch (what)
        {
            case "fifo": Assert.Equal(0, System.Diagnostics.Process.Start("mkfifo", FilePath)!.WaitForExitAndCode()); break;
            case "folder": Directory.CreateDirectory(FilePath); break;
            default: File.CreateSymbolicLink(FilePath, "/dev/zero"); break;
        }
        // Open runs on another thread because a blocked read could not be interrupted here.
        // WaitAsync stops waiting after ten seconds and throws.
        var p = await Task.Run(Open).WaitAsync(TimeSpan.FromSeconds(10)); // a hang fails here, not the run
        Assert.True(p.KeepsFileUntouched);
        p.SetInt("coins", 5);
        Assert.Equal(5, p.GetInt("coins"));
        Assert.Contains(_log.Lines, l => l.Contains("not a regular file"));
        Assert.Empty(Directory.GetFiles(_dir, "*.damaged-*"));
        // The command succeeds only for a named pipe, so this shows that the set did not replace
        // the fifo with an ordinary file.
        if (what == "fifo") Assert.Equal(0, System.Diagnostics.Process.Start("test", $"-p {FilePath}")!.WaitForExitAndCode());
    }

    [Fact]
    public void A_store_past_the_size_cap_is_damage_set_aside_whole()
    {
        Directory.CreateDirectory(_dir);
        // SetLength gives the file its size without writing any content, and the using closes it
        // before the store opens the same path.
        using (var fs = File.Create(FilePath)) fs.SetLength(5 * 1024 * 1024);
        var p = Open();
        Assert.Empty(p.Values);
        Assert.Contains(_log.Lines, l => l.Contains("damaged") && l.Contains("MB"));
        Assert.Single(Directory.GetFiles(_dir, "preferences.json.damaged-*"));
        // The oversized file was moved out of the way, so this save starts a new small one.
        p.SetInt("coins", 1);
        Assert.Equal(1, Open().GetInt("coins"));
    }
}

internal static class ProcessExtensions
{
    /// <summary>
    /// Waits first because ExitCode throws while the process is still running. Returning the code
    /// lets a test start a command and check it in one expression.
    /// </summary>
    public static int WaitForExitAndCode(this System.Diagnostics.Process p)
    {
        p.WaitForExit();
        return p.ExitCode;
    }
}
