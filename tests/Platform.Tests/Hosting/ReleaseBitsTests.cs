/*
 * Covers the parts a released build relies on outside play: where its data goes, how it names its
 * version, what a crash report contains and how an icon is written as PNG. The operating system,
 * environment lookup, home folder and clock are passed in, so the results don't depend on the
 * machine running the tests. The file tests write to temporary paths or to memory and read the
 * bytes or text back.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Offroad.Platform.Core;
using Offroad.Platform.Diagnostics;
using Offroad.Platform.Rendering;

namespace Offroad.Platform.Tests.Hosting;

/// <summary>What a downloaded build stands on: its data folder per desktop, its version, its crash reports, its icon file.</summary>
public class ReleaseBitsTests
{
    [Theory]
    // os, XDG_DATA_HOME, APPDATA, home, the folder expected (as path parts)
    [InlineData(HostOs.Linux, "/x/data", null, "/home/ann", new[] { "/x/data", "offroad" })]
    [InlineData(HostOs.Linux, "", null, "/home/ann", new[] { "/home/ann", ".local", "share", "offroad" })]
    [InlineData(HostOs.Linux, null, "C:/ignored", "/home/ann", new[] { "/home/ann", ".local", "share", "offroad" })]
    [InlineData(HostOs.Windows, "/ignored", "C:/Users/ann/AppData/Roaming", "C:/Users/ann", new[] { "C:/Users/ann/AppData/Roaming", "offroad" })]
    [InlineData(HostOs.Windows, null, null, "C:/Users/ann", new[] { "C:/Users/ann", "AppData", "Roaming", "offroad" })]
    [InlineData(HostOs.MacOs, "/ignored", null, "/Users/ann", new[] { "/Users/ann", "Library", "Application Support", "offroad" })]
    public void Each_desktop_keeps_a_players_files_where_it_expects_them(HostOs os, string? xdg, string? appData, string home, string[] parts)
    {
        // Both variables are offered whatever the system, so the rows with an ignored value show
        // that XDG_DATA_HOME counts only on Linux and APPDATA only on Windows.
        string? Env(string name) => name switch { "XDG_DATA_HOME" => xdg, "APPDATA" => appData, _ => null };
        Assert.Equal(Path.Combine(parts), EngineOptions.DefaultDataDir(os, Env, home));
    }

    [Fact]
    public void The_version_carries_the_number_and_opens_the_log()
    {
        // A plain three-part number, or one followed by a plus sign and at least seven lowercase
        // hex digits, as in 1.2.3+0a1b2c3.
        Assert.Matches(@"^\d+\.\d+\.\d+(\+[0-9a-f]{7,})?$", GameVersion.Text);
        Assert.StartsWith(GameVersion.Number, GameVersion.Text);
        var log = new EngineLog { EchoToStderr = false };
        using var engine = new Engine(new EngineOptions { DataDir = Path.Combine(Path.GetTempPath(), "offroad-tests", Guid.NewGuid().ToString("N")), Log = log });
        // Creating the engine is enough to write this line, and it must come before anything else
        // in the log.
        Assert.Equal($"Offroad {GameVersion.Text}", log.Lines[0]);
    }

    [Fact]
    public void A_crash_report_names_the_build_and_the_error_keeps_the_last_log_lines_and_leaves_the_name_out()
    {
        var dir = Path.Combine(Path.GetTempPath(), "offroad-tests", Guid.NewGuid().ToString("N"));
        var log = new EngineLog { EchoToStderr = false };
        for (int i = 0; i < 250; i++) log.Info($"line {i}");
        log.Info("profile saved for Zebediah");
        // The fixed clock makes the file name predictable and forces both reports below into the
        // same second.
        var report = new CrashReport(dir, log, () => new DateTime(2027, 1, 2, 3, 4, 5)) { Private = () => new[] { "Zebediah", "" }, Graphics = "llvmpipe; OpenGL 4.5" };
        Exception thrown;
        // The exception is really thrown because one that is only constructed has no stack trace,
        // and the report is checked for this method's name in the stack.
        try { throw new InvalidOperationException("the brake fell off near Zebediah's farm"); }
        catch (InvalidOperationException e) { thrown = e; }

        var path = report.Write(thrown, "CarsController.Update on Buggy");
        var second = report.Write(thrown, "again");

        Assert.Equal(Path.Combine(dir, "crash-20270102-030405.txt"), path);
        Assert.NotEqual(path, second); // the same second never overwrites a report
        var text = File.ReadAllText(path!);
        Assert.Contains($"Offroad {GameVersion.Text} crash report", text);
        Assert.Contains("graphics: llvmpipe; OpenGL 4.5", text);
        Assert.Contains("where: CarsController.Update on Buggy", text);
        Assert.Contains("InvalidOperationException: the brake fell off near <name>'s farm", text);
        Assert.Contains(nameof(A_crash_report_names_the_build_and_the_error_keeps_the_last_log_lines_and_leaves_the_name_out), text); // the stack
        Assert.DoesNotContain("Zebediah", text);
        Assert.DoesNotContain("line 50\n", text.Replace("\r", ""));
        Assert.Contains("line 249", text);
        Assert.Contains("last 200 log lines:", text);
        // Both names carry the same second, so Newest has to tell the later report apart by more
        // than the time in its name.
        Assert.Equal(second, CrashReport.Newest(dir));
        Directory.Delete(dir, true);
    }

    [Fact]
    public void A_crash_report_that_cannot_be_written_is_logged_not_thrown()
    {
        var file = Path.GetTempFileName(); // a file where the folder should be
        var log = new EngineLog { EchoToStderr = false };
        // No folder can be made where a file already stands, so the write fails. Write answers
        // null and logs the failure, because an exception here would come on top of the crash
        // being reported.
        Assert.Null(new CrashReport(file, log).Write(new Exception("x"), "here"));
        Assert.True(log.Contains("crash report could not be written"));
        File.Delete(file);
    }

    [Fact]
    public void A_png_file_holds_the_pixels_it_was_given()
    {
        const int w = 3, h = 2;
        // The 24 values run from 0 to 253 without repeating, so a swapped or shifted byte shows
        // up. Unequal width and height likewise expose the two being exchanged.
        var rgba = Enumerable.Range(0, w * h * 4).Select(i => (byte)(i * 11)).ToArray();
        using var ms = new MemoryStream();
        PngFile.Write(ms, rgba, w, h);
        var png = ms.ToArray();
        Assert.Equal(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A }, png[..8]);
        // IHDR, then IDAT whose inflated rows are a filter byte and the row's pixels.
        Assert.Equal(w, BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(16)));
        Assert.Equal(h, BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(20)));
        // IDAT starts after the 8-byte signature and the IHDR chunk, which is 13 bytes of data
        // plus 12 for its length, type and checksum: offset 33.
        int idat = 8 + 12 + 13;
        int len = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(idat));
        Assert.Equal("IDAT", System.Text.Encoding.ASCII.GetString(png, idat + 4, 4));
        using var z = new ZLibStream(new MemoryStream(png, idat + 8, len), CompressionMode.Decompress);
        using var raw = new MemoryStream();
        z.CopyTo(raw);
        var rows = raw.ToArray();
        Assert.Equal(h * (1 + w * 4), rows.Length);
        Assert.Equal(rgba[..(w * 4)], rows[1..(1 + w * 4)]);
        // Each row is 1 + 12 = 13 bytes, so the second row's filter byte is at 13 and its pixels
        // start at 14.
        Assert.Equal(rgba[(w * 4)..], rows[(2 + w * 4)..]);
        // Three rows would need 36 bytes and the array has 24, so the mismatch must be refused.
        Assert.Throws<ArgumentException>(() => PngFile.Write(new MemoryStream(), rgba, w, h + 1));
    }
}
