/*
 * Measures one scene in a real window, inside a child process, and leaves the figures as JSON for
 * the parent. RunChild builds the engine and the window, then Measure plays the set-up script
 * untimed and the measured script frame by frame. Each turn of that loop times a game frame and
 * then a bare replay of recorded calls. Stats reduces the collected times to medians and
 * percentiles, and ProcessCpu supplies the processor time. A failure is told by a non-zero exit
 * code and a line on stderr, and then no result is written.
 */
using System.Diagnostics;
using Offroad.App;
using Offroad.App.Automation;
using Offroad.Platform.Core;
using Offroad.Platform.Diagnostics;
using Offroad.Platform.Hosting;
using Offroad.Platform.Rendering;
using Offroad.Platform.Ui.Drawing;
using Raylib_cs;

namespace Offroad.Bench;

/// <summary>What one scene measured in the window.</summary>
public sealed class RenderedResult
{
    public string Scene { get; set; } = "";
    public int Frames { get; set; }
    public FrameFigures Game { get; set; } = new();
    public FrameFigures Bare { get; set; } = new();
    /// <summary>
    /// Ratio of the two medians: 6 ms for the game over 4 ms bare gives 1.5. Stays 0 when the bare
    /// median is 0.
    /// </summary>
    public double GameOverBare { get; set; }
    /// <summary>
    /// Counts only what the thread running the frame loop allocates; worker threads are not in it.
    /// </summary>
    public double BytesPerFrame { get; set; }
    /// <summary>
    /// Spans the whole measured loop, so unlike BytesPerFrame it also takes in the recorded frames
    /// and the bare draws.
    /// </summary>
    public int Gen0Collections { get; set; }
    /// <summary>Frames that allocated anything: one-off work (a first label, a pool's first use) against steady frames.</summary>
    public int AllocatingFrames { get; set; }
    public double RssMb { get; set; }
    public double PeakRssMb { get; set; }
    /// <summary>
    /// This and the other scene counts describe the last recorded frame, not an average over the
    /// run.
    /// </summary>
    public int MeshCalls { get; set; }
    public int Triangles { get; set; }
    public int Particles { get; set; }
    public int Widgets { get; set; }
    /// <summary>
    /// Each of the four sections has its own median, possibly from different frames, so they need
    /// not add up to the game's median frame.
    /// </summary>
    public double UpdateMs { get; set; }
    public double SceneMs { get; set; }
    public double UiMs { get; set; }
    public double PresentMs { get; set; }
    /// <summary>Processor time of every thread (the driver's drawing threads too) per game frame: the work, which a busy machine stretches less than the wall time.</summary>
    public double CpuMsPerFrame { get; set; }
}

public sealed class FrameFigures
{
    public double MedianMs { get; set; }
    public double P99Ms { get; set; }
    public double MaxMs { get; set; }
    /// <summary>
    /// Derived from the median rather than averaged: 8 ms gives 125. Having no setter, it is
    /// written to the JSON but worked out again after reading.
    /// </summary>
    public double MedianFps => MedianMs > 0 ? 1000.0 / MedianMs : 0;

    /// <summary>
    /// An empty list gives zeros throughout; Max needs its own check because it throws on an empty
    /// sequence.
    /// </summary>
    public static FrameFigures Of(IReadOnlyList<double> ms) => new()
    {
        MedianMs = Stats.Percentile(ms, 0.5),
        P99Ms = Stats.Percentile(ms, 0.99),
        MaxMs = ms.Count == 0 ? 0 : ms.Max(),
    };
}

/// <summary>
/// One scene in the real window, run in a process of its own so its resident memory is its own: the game uncapped
/// (no target frame rate, no vertical sync), and after each of its frames the bare loop drawing the calls of a recent
/// game frame, so both see the same machine load. The bare frame's time is kept out of the game's clock.
/// </summary>
internal static class Rendered
{
    // Every this many frames the game's calls are recorded afresh for the bare loop (that frame is not counted).
    private const int RecordEvery = 30;

    /// <summary>
    /// Returns 0 only once the result file is written, which is the parent's condition for reading
    /// it, and 1 for a failure it reports itself.
    /// </summary>
    public static int RunChild(Scenario s, string resultPath, string? quality = null)
    {
        if (!DesktopHost.HasDisplay(out var why)) { Console.Error.WriteLine($"{s.Name}: {why}"); return 1; }
        // A new directory for each run keeps preferences saved by one run from changing the next.
        var dataDir = Path.Combine(Path.GetTempPath(), "offroad-bench", Guid.NewGuid().ToString("N"));
        var args = new List<string> { "--data-dir", dataDir };
        args.AddRange(Scenario.BaseArgs);
        args.AddRange(s.Args);
        if (!CommandLine.TryParse(args.ToArray(), out var cl, out var error)) { Console.Error.WriteLine($"{s.Name}: {error}"); return 1; }
        // As the executable starts: every clip synthesised up front.
        Offroad.Game.Content.Audio.GameClips.BuildAll();
        Offroad.Game.Content.Audio.SoundMap.Use();
        var engine = GameRunner.CreateEngine(cl, new EngineLog { EchoToStderr = false });
        var host = new DesktopHost(engine, new DesktopOptions { Width = 1280, Height = 720, Uncapped = true });
        try
        {
            if (!host.TryOpen(out error)) { Console.Error.WriteLine($"{s.Name}: {error}"); return 1; }
            // As the executable goes on: the sound device (or a silent run), and the code compiled on a worker.
            using var device = DesktopRun.OpenAudio(engine, host) as IDisposable;
            DesktopRun.StartWarmup();
            // Set before Measure runs the first frame, so set-up and measurement share one preset.
            // Enum.Parse throws on an unknown name; the parent checks the name before starting the
            // child.
            if (quality != null) engine.Prefs.SetInt(Offroad.Game.Flow.OptionKeys.Quality, (int)Enum.Parse<QualityPreset>(quality, true));
            var result = Measure(s, host, out error);
            if (result == null) { Console.Error.WriteLine($"{s.Name}: {error}"); return 1; }
            File.WriteAllText(resultPath, System.Text.Json.JsonSerializer.Serialize(result));
            return 0;
        }
        finally
        {
            // The audio device, declared inside the try, is already disposed here; the window goes
            // next and the engine it was built on last.
            host.Dispose();
            engine.Dispose();
            try { Directory.Delete(dataDir, true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// Gives null with a reason in error, or a result with error empty. The host must be open
    /// already, but not started.
    /// </summary>
    private static RenderedResult? Measure(Scenario s, DesktopHost host, out string error)
    {
        var setup = new ScriptRunner(new BenchScriptHost(host), s.Setup, TextWriter.Null);
        host.BeforeFrame = () => setup.BeforeFrame();
        host.Start();
        // Ends when the script is done or the window closes; the check that follows tells the two
        // apart.
        while (!setup.IsDone && host.RunFrame()) { }
        if (!setup.IsDone || setup.Failure != null) { error = $"setup did not reach the scene: {setup.Failure ?? "the window closed"}"; return null; }

        var measure = new ScriptRunner(new BenchScriptHost(host), s.Measure, TextWriter.Null);
        host.BeforeFrame = () => measure.BeforeFrame();
        int width = Raylib.GetScreenWidth(), height = Raylib.GetScreenHeight();
        // Room for 4096 frames up front, so shorter runs do not grow these lists and add garbage
        // to the gen0 count.
        var game = new List<double>(4096);
        var bare = new List<double>(4096);
        var sections = new List<FrameSections>(4096);
        var meshes = new List<Renderer3D.MeshDraw>();
        var particles = new List<Renderer3D.ParticleQuad>();
        var widgets = new List<RaylibUiPainter.DrawCall>();
        Bare.RecordedFrame? recorded = null;
        int lastWidgets = 0;
        long bytes = 0;
        double cpu = 0;
        int allocatingFrames = 0;
        int gen0 = GC.CollectionCount(0);
        for (int i = 0; !measure.IsDone; i++)
        {
            // Turn 0 records, so there is a frame to replay from the start. In 100 turns, 0, 30,
            // 60 and 90 record, leaving 96 counted game frames.
            bool record = i % RecordEvery == 0;
            if (record)
            {
                // The same lists are refilled each time, and a new RecordedFrame is built from
                // them before the next bare draw.
                meshes.Clear(); particles.Clear(); widgets.Clear();
                host.Renderer.RecordedMeshes = meshes;
                host.Renderer.RecordedParticles = particles;
                host.Painter.Recorded = widgets;
            }
            // The wall clock is read closest to RunFrame, so the cost of the other two readings
            // stays out of the frame time.
            long allocBefore = GC.GetAllocatedBytesForCurrentThread();
            double cpu0 = ProcessCpu.Seconds();
            long t0 = Stopwatch.GetTimestamp();
            bool open = host.RunFrame();
            long t1 = Stopwatch.GetTimestamp();
            double cpu1 = ProcessCpu.Seconds();
            long allocated = GC.GetAllocatedBytesForCurrentThread() - allocBefore;
            // A frame that closed the window is not counted; the frames before it still make a
            // result if the script has not failed.
            if (!open) break;
            if (record)
            {
                // Detached at once, so the counted frames that follow do not pay for filling the
                // lists.
                host.Renderer.RecordedMeshes = null;
                host.Renderer.RecordedParticles = null;
                host.Painter.Recorded = null;
                recorded = new Bare.RecordedFrame(host.Renderer, meshes, particles, widgets);
                lastWidgets = host.Ui.DrawnWidgets;
            }
            else
            {
                game.Add(Stats.Ms(t1 - t0));
                sections.Add(host.LastSections);
                bytes += allocated;
                // Sums all threads, so it can exceed the wall time: four threads busy for 5 ms add
                // 20 ms.
                cpu += cpu1 - cpu0;
                if (allocated > 0) allocatingFrames++;
            }
            if (recorded == null) continue;
            long b0 = Stopwatch.GetTimestamp();
            // Replayed after recorded turns too, so the bare list holds more samples than the
            // game's: 100 against 96 in 100 turns.
            recorded.Draw(width, height, false, out _, out _);
            long b1 = Stopwatch.GetTimestamp();
            bare.Add(Stats.Ms(b1 - b0));
            // Takes seconds, where the list above holds milliseconds. Without this call the replay
            // would count as elapsed time for the game's next frame.
            host.ExcludeTime((b1 - b0) / (double)Stopwatch.Frequency);
        }
        host.BeforeFrame = null;
        if (measure.Failure != null) { error = $"the measured script failed: {measure.Failure}"; return null; }
        // A script that ends within its first turn yields only the recorded frame and stops here,
        // which also keeps the divisions by game.Count from meeting zero.
        if (game.Count == 0 || recorded == null) { error = "no frames were measured"; return null; }
        var (rss, peak) = Stats.ResidentMb();
        var r = new RenderedResult
        {
            Scene = s.Name,
            Frames = game.Count,
            Game = FrameFigures.Of(game),
            Bare = FrameFigures.Of(bare),
            BytesPerFrame = bytes / (double)game.Count,
            Gen0Collections = GC.CollectionCount(0) - gen0,
            AllocatingFrames = allocatingFrames,
            RssMb = rss,
            PeakRssMb = peak,
            MeshCalls = recorded.MeshCalls,
            Triangles = recorded.Triangles,
            Particles = particles.Count,
            Widgets = lastWidgets,
            UpdateMs = Stats.Percentile(sections.Select(x => x.Update * 1000).ToList(), 0.5),
            SceneMs = Stats.Percentile(sections.Select(x => x.Scene * 1000).ToList(), 0.5),
            UiMs = Stats.Percentile(sections.Select(x => x.Ui * 1000).ToList(), 0.5),
            PresentMs = Stats.Percentile(sections.Select(x => x.Present * 1000).ToList(), 0.5),
            CpuMsPerFrame = cpu * 1000 / game.Count,
        };
        r.GameOverBare = r.Bare.MedianMs > 0 ? r.Game.MedianMs / r.Bare.MedianMs : 0;
        error = "";
        return r;
    }

    /// <summary>
    /// Lets scripts drive the windowed host. The null frame length says that frames here have no
    /// fixed duration, unlike the headless host's 1/60 s.
    /// </summary>
    private sealed class BenchScriptHost(DesktopHost host) : IScriptHost
    {
        public Engine Engine => host.Engine;
        public float? FixedFrameSeconds => null;
        public bool TryScreenshot(string path, out string error) => host.TryScreenshot(path, out error);
    }
}

/// <summary>The process's processor time over all its threads, to the nanosecond where the system tells it.</summary>
internal static class ProcessCpu
{
    /// <summary>
    /// Field order and size must match the native structure that clock_gettime fills, as they do on
    /// 64-bit Linux.
    /// </summary>
    [System.Runtime.InteropServices.StructLayout(System.Runtime.InteropServices.LayoutKind.Sequential)]
    private struct TimeSpec { public long Seconds, Nanoseconds; }

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "clock_gettime")]
    private static extern int ClockGetTime(int clock, out TimeSpec t);

    /// <summary>
    /// The number is Linux's own, so Seconds checks the system before using it.
    /// </summary>
    private const int ProcessCpuClock = 2;

    /// <summary>
    /// A running total, useful as a difference between two readings. 3 s and 250,000,000 ns give
    /// 3.25; elsewhere, or if the call fails, the runtime's own total is used.
    /// </summary>
    public static double Seconds()
    {
        if (OperatingSystem.IsLinux() && ClockGetTime(ProcessCpuClock, out var t) == 0) return t.Seconds + t.Nanoseconds * 1e-9;
        return Process.GetCurrentProcess().TotalProcessorTime.TotalSeconds;
    }
}

internal static class Stats
{
    public static double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;

    /// <summary>
    /// Nearest rank, without interpolation: 150 values at 0.99 give ceil(148.5) - 1 = index 148,
    /// and four values at 0.5 give the second smallest. Sorts a copy, so the caller's order stays;
    /// the clamp keeps p = 0 at the first value.
    /// </summary>
    public static double Percentile(IReadOnlyList<double> values, double p)
    {
        if (values.Count == 0) return 0;
        var sorted = values.ToArray();
        Array.Sort(sorted);
        int i = Math.Clamp((int)Math.Ceiling(p * sorted.Length) - 1, 0, sorted.Length - 1);
        return sorted[i];
    }

    /// <summary>This process's resident memory now and at its peak, in MB (Linux; zeros elsewhere).</summary>
    public static (double Rss, double Peak) ResidentMb()
    {
        double rss = 0, peak = 0;
        // A missing file raises an IOException subclass, which leaves both figures at zero.
        try
        {
            foreach (var line in File.ReadLines("/proc/self/status"))
            {
                if (line.StartsWith("VmRSS:", StringComparison.Ordinal)) rss = Kb(line) / 1024.0;
                else if (line.StartsWith("VmHWM:", StringComparison.Ordinal)) peak = Kb(line) / 1024.0;
            }
        }
        catch (IOException) { }
        return (rss, peak);
    }

    /// <summary>
    /// Splitting on spaces gives label, number and unit, so index 1 is the number in kB; 204800
    /// becomes 200 MB in the caller.
    /// </summary>
    private static double Kb(string line) =>
        double.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], System.Globalization.CultureInfo.InvariantCulture);
}
