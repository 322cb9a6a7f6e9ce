/*
 * Checks size-based rotation of the engine log and the analytics file against real files on disk.
 * Each test sets a small limit, writes far more than one file may hold, then measures and reads
 * back both the current file and the copy named by FileRotation.OldCopy. Reading the old copy
 * first puts the entries in the order they were written.
 */
using Offroad.Platform.Analytics;
using Offroad.Platform.Diagnostics;
using Offroad.Platform.Tests.Support;

namespace Offroad.Platform.Tests.Analytics;

/// <summary>The log and the analytics file stop at a size and keep one old copy, however long the game runs.</summary>
public class RotationTests
{
    [Fact]
    public void The_log_moves_aside_past_its_size_keeping_one_old_copy_and_every_line_of_the_newest()
    {
        var dir = Path.Combine(Path.GetTempPath(), "offroad-tests", Guid.NewGuid().ToString("N"));
        try
        {
            string path = Path.Combine(dir, "offroad.log");
            Directory.CreateDirectory(dir);
            File.WriteAllText(path, new string('x', 5000) + "\n"); // a file past the size from an earlier run
            var log = new EngineLog { EchoToStderr = false, MaxFileBytes = 4096 };
            log.Info("before the file");
            log.OpenFile(path);
            // Each line is 26 characters plus a line end, so 400 come to at least 10,800 bytes,
            // more than two files of 4096 can hold. The oversized first file must therefore have
            // been pushed out of the old copy as well.
            for (int i = 0; i < 400; i++) log.Info($"line {i:000} of a long evening");
            log.Dispose();

            Assert.True(new FileInfo(path).Length <= 4096, $"the log is {new FileInfo(path).Length} bytes");
            Assert.True(new FileInfo(FileRotation.OldCopy(path)).Length <= 4096);
            Assert.Equal(new[] { "offroad.log", "offroad.log.1" }, Directory.GetFiles(dir).Select(Path.GetFileName).Order());
            var lines = File.ReadAllLines(FileRotation.OldCopy(path)).Concat(File.ReadAllLines(path)).ToList();
            Assert.Equal("line 399 of a long evening", lines[^1]);
            // Nothing between the old copy and the new file is lost.
            int first = lines.FindIndex(l => l.StartsWith("line ", StringComparison.Ordinal));
            // The surviving lines must be consecutive and end at 399: if 250 remain, the first has
            // to be 399 - 250 + 1 = 150.
            Assert.Equal(Enumerable.Range(399 - (lines.Count - first) + 1, lines.Count - first).Select(i => $"line {i:000} of a long evening"), lines.Skip(first));
        }
        finally { try { Directory.Delete(dir, true); } catch (IOException) { } }
    }

    [Fact]
    public void The_analytics_file_moves_aside_past_its_size_and_each_file_stays_whole_json_lines()
    {
        using var t = new TestEngine();
        var ga = GameAnalyticsService.Of(t.Engine);
        ga.Initialize();
        var log = AnalyticsLog.Of(t.Engine);
        log.MaxFileBytes = 2048;
        for (int i = 0; i < 200; i++) ga.NewAdEvent(GAAdAction.Show, GAAdType.Banner, "ADMOB", $"event:{i}");

        Assert.True(new FileInfo(log.FilePath).Length <= 2048);
        Assert.True(File.Exists(FileRotation.OldCopy(log.FilePath)));
        Assert.False(File.Exists(log.FilePath + ".2"));
        foreach (var line in File.ReadAllLines(FileRotation.OldCopy(log.FilePath)).Concat(File.ReadAllLines(log.FilePath)))
            using (System.Text.Json.JsonDocument.Parse(line)) { }
        Assert.Contains("event:199", File.ReadAllLines(log.FilePath)[^1]);
        // Rotation drops old entries from disk only; the list in memory keeps all 200, and
        // Initialize adds none of its own.
        Assert.Equal(200, log.Events.Count);
    }
}
