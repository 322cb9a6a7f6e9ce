/*
 * Gathers the figures of one bench run and prints them as text tables. The main program fills it
 * stage by stage, calls Print once at the end, and can serialise the same object to JSON, so
 * renaming a property also renames its JSON key. A stage that did not run leaves its list empty or
 * its result null, and Print then leaves that section out. Failures inside a stage are printed in
 * place of its figures, and the notes come last.
 */
namespace Offroad.Bench;

public sealed class BenchReport
{
    public string Machine { get; set; } = "";
    /// <summary>
    /// Round-trip format in UTC. Print does not show it, so it reaches the reader only through the
    /// JSON.
    /// </summary>
    public string StartedUtc { get; set; } = "";
    /// <summary>
    /// Holds a scene only if its child process delivered a result; failed attempts are told in
    /// Notes instead.
    /// </summary>
    public List<RenderedResult> Rendered { get; set; } = new();
    /// <summary>
    /// Null when the window's figures are skipped or only the scenes were asked for.
    /// </summary>
    public StartupResult? Startup { get; set; }
    /// <summary>
    /// A scene whose cold run failed is still listed, with its warm figures and a ColdError.
    /// </summary>
    public List<HeadlessResult> Headless { get; set; } = new();
    public List<WholeRunResult> WholeRuns { get; set; } = new();
    /// <summary>Start-up of the packaged release, beside <see cref="Startup"/> (the build run through dotnet).</summary>
    public StartupResult? PackagedStartup { get; set; }
    public List<string> Notes { get; set; } = new();

    /// <summary>
    /// Writes only, changing no figure. Numbers follow the current culture, which the main program
    /// sets to invariant before anything is measured.
    /// </summary>
    public void Print(TextWriter o)
    {
        o.WriteLine($"Offroad benchmark ({Machine})");
        if (Rendered.Count > 0)
        {
            o.WriteLine();
            o.WriteLine("In the window, 1280x720, uncapped; the bare Raylib loop draws a recent game frame's calls after each game frame");
            // Each width here must match the one in the row below, or the columns drift. Widths
            // pad but never cut, and a negative one aligns left. The ratio takes 8 in the row
            // because its x fills the ninth place.
            o.WriteLine($"  {"scene",-22} {"fps",6} {"median",7} {"p99",7} {"max",7} | {"bare fps",8} {"median",7} {"p99",7} | {"game/bare",9} | {"B/frame",8} {"alloc'd",7} {"gen0",4} | {"RSS MB",7} {"peak MB",7} | {"draws",5} {"tris",7} {"parts",5} {"widgets",7}");
            foreach (var r in Rendered)
                o.WriteLine($"  {r.Scene,-22} {r.Game.MedianFps,6:F1} {r.Game.MedianMs,7:F2} {r.Game.P99Ms,7:F2} {r.Game.MaxMs,7:F2} | {r.Bare.MedianFps,8:F1} {r.Bare.MedianMs,7:F2} {r.Bare.P99Ms,7:F2} | {r.GameOverBare,8:F2}x | {r.BytesPerFrame,8:F1} {r.AllocatingFrames,7} {r.Gen0Collections,4} | {r.RssMb,7:F0} {r.PeakRssMb,7:F0} | {r.MeshCalls,5} {r.Triangles,7} {r.Particles,5} {r.Widgets,7}");
            // The section times get lines of their own, matched to the first table by scene name.
            // They are separate medians, so their sum can differ from the median frame above.
            o.WriteLine("  (frame times in ms; alloc'd: frames that allocated at all; where a game frame's time went, median ms: update / scene / ui / present; cpu: processor ms of all threads per frame)");
            foreach (var r in Rendered)
                o.WriteLine($"  {r.Scene,-22} {r.UpdateMs,6:F2} / {r.SceneMs,6:F2} / {r.UiMs,6:F2} / {r.PresentMs,6:F2}   cpu {r.CpuMsPerFrame,6:F2}   over {r.Frames} frames");
        }
        if (Startup != null)
        {
            o.WriteLine();
            o.WriteLine($"Start-up in the window (the real executable, from the process's start; median of {Startup.Runs})");
            if (Startup.Error != null) o.WriteLine($"  failed: {Startup.Error}");
            else
            {
                o.WriteLine($"  to the splash's first drawn frame:  {Startup.ToSplashFirstFrameMs,8:F0} ms   ({Startup.ToSplashMinMs:F0}-{Startup.ToSplashMaxMs:F0})");
                o.WriteLine($"  to the menu's first drawn frame:    {Startup.ToMenuFirstFrameMs,8:F0} ms   ({Startup.ToMenuMinMs:F0}-{Startup.ToMenuMaxMs:F0}; that frame took {Startup.MenuFirstFrameMs:F0} ms)");
                o.WriteLine($"  slowest frame on the way:           {Startup.SlowestFrameOnTheWayMs,8:F0} ms   ({Startup.FramesOnTheWay} frames after the first)");
                // The class needs its full name here, because inside this type plain Startup means
                // the property.
                o.WriteLine($"  menu's first frame after the bar's designed end ({Offroad.Bench.Startup.DesignedBarMs:F0} ms after the splash's first): {Startup.AfterDesignedEndMs,6:F0} ms");
            }
        }
        if (Headless.Count > 0)
        {
            o.WriteLine();
            o.WriteLine("Headless, frames of 1/60 s: simulated seconds per wall second");
            o.WriteLine($"  {"scene",-22} {"warm",8} {"(wall s)",9} {"B/frame",8} {"solver",7} | {"cold exe",9} {"(process s)",11}");
            // The cold half is chosen separately, so a failed cold run still shows the scene's
            // warm figures. SolverShare is a fraction, which P0 multiplies by 100: 0.25 prints as
            // 25 percent.
            foreach (var h in Headless)
                o.WriteLine($"  {h.Scene,-22} {h.WarmTimesRealTime,7:F0}x {h.WarmWallSeconds,9:F1} {h.WarmBytesPerFrame,8:F1} {h.SolverShare,7:P0} | "
                    + (h.ColdError == null ? $"{h.ColdTimesRealTime,8:F0}x {h.ColdProcessSeconds,11:F1}" : $"failed: {h.ColdError}"));
            o.WriteLine("  (the minute of play after the set-up; warm: played again after a JIT warm-up, timed for at least 5 s; cold: the real executable's first)");
        }
        if (WholeRuns.Count > 0)
        {
            o.WriteLine();
            o.WriteLine("Whole runs: the real executable, one process, the autopilot from the menu (median of 5; simulated s per wall s)");
            o.WriteLine($"  {"build",-11} {"run",-22} {"whole",8} {"(range)",11} {"first 50 s",11} {"(range)",11} {"process s",10}  load");
            // Each range is built as one string first and then padded to 11, so 40-55 lines up as
            // a unit. A run with an error prints its message after the build and scene names
            // instead.
            foreach (var w in WholeRuns)
                o.WriteLine($"  {w.Build,-11} {w.Scene,-22} " + (w.Error == null
                    ? $"{w.TimesRealTime,7:F0}x {$"{w.MinTimesRealTime:F0}-{w.MaxTimesRealTime:F0}",11} {w.First50TimesRealTime,10:F0}x {$"{w.MinFirst50:F0}-{w.MaxFirst50:F0}",11} {w.MedianProcessSeconds,10:F1}  {w.Load}"
                    : $"failed: {w.Error}"));
        }
        // A shorter form than the build's own start-up section: only the two first-frame times and
        // their ranges, or the error.
        if (PackagedStartup is { } ps)
        {
            o.WriteLine();
            o.WriteLine(ps.Error != null ? $"Packaged start-up failed: {ps.Error}"
                : $"Packaged start-up (median of {ps.Runs}): splash's first frame {ps.ToSplashFirstFrameMs:F0} ms ({ps.ToSplashMinMs:F0}-{ps.ToSplashMaxMs:F0}), menu's first frame {ps.ToMenuFirstFrameMs:F0} ms ({ps.ToMenuMinMs:F0}-{ps.ToMenuMaxMs:F0})");
        }
        // Printed whatever else ran, so a run with no figures still says why they were skipped.
        foreach (var n in Notes) o.WriteLine($"note: {n}");
    }
}
