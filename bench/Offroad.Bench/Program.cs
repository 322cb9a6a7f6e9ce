using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Offroad.Bench;
using Offroad.Platform.Hosting;
using Offroad.Platform.Core;

// Every figure in one run, side by side: the window's scenes (uncapped, beside the bare Raylib loop), start-up as the
// player sees it, and headless simulation speed. Under a display (xvfb-run -a -s "-screen 0 1280x720x24") for the
// window's figures; without one they are skipped and said so.
//   --json FILE      also write every figure as JSON
//   --only TEXT      only the scenes whose name contains TEXT (may repeat)
//   --no-window      headless figures only
//   --packaged DIR   also time an unpacked release (scripts/package.sh): its whole runs and its start-up
//   --only whole     just the whole runs
//   --round-trips N  only the long evening: N round trips menu -> race 10 -> menu in the window (--runs R, default 3)
//   --quality NAME   low, medium or high (the default) for the window's scenes
//   --scenes-only    the window's scenes alone: no start-up, headless or whole runs (quick before/after pairs)
CultureInfo.DefaultThreadCurrentCulture = CultureInfo.InvariantCulture;
CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;

string? Option(string name)
{
    int i = Array.IndexOf(args, name);
    return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
}

// A child run: one scene in the window, its figures written to a file for the parent.
if (Option("--rendered-child") is { } childScene)
{
    var s = Scenarios.Find(childScene);
    if (s == null) { Console.Error.WriteLine($"no scenario named '{childScene}'"); return 2; }
    return Rendered.RunChild(s, Option("--result") ?? throw new ArgumentException("--result FILE"), Option("--quality"));
}

if (Option("--round-trips") is { } tripsText)
{
    if (!DesktopHost.HasDisplay(out var why)) { Console.Error.WriteLine($"--round-trips needs a window: {why}"); return 2; }
    int runs = int.TryParse(Option("--runs"), out int r) && r > 0 ? r : 3;
    return RoundTrips.Run(int.Parse(tripsText, CultureInfo.InvariantCulture), runs, Console.Out);
}

var only = args.Select((a, i) => (a, i)).Where(x => x.a == "--only" && x.i + 1 < args.Length).Select(x => args[x.i + 1]).ToList();
var scenes = Scenarios.All.Where(s => only.Count == 0 || only.Any(o => s.Name.Contains(o, StringComparison.OrdinalIgnoreCase))).ToList();
bool window = !args.Contains("--no-window") && DesktopHost.HasDisplay(out _);
string? quality = Option("--quality");
bool scenesOnly = args.Contains("--scenes-only");
if (quality != null && !Enum.TryParse<Offroad.Platform.Rendering.QualityPreset>(quality, true, out _)) { Console.Error.WriteLine("--quality needs low, medium or high"); return 2; }
string threads = Environment.GetEnvironmentVariable("LP_NUM_THREADS") ?? "all";

var report = new BenchReport
{
    Machine = $"{Environment.ProcessorCount} cores, load {WholeRun.LoadAverage()}, LP_NUM_THREADS={threads}, quality {quality ?? "high"}",
    StartedUtc = DateTime.UtcNow.ToString("O"),
};

if (window)
{
    foreach (var s in scenes)
    {
        // A window that dies at its start (a crash inside the window system's start-up, seen on a loaded machine)
        // is tried again, and said so; a scene that fails in its own right is not.
        for (int attempt = 1; attempt <= 3; attempt++)
        {
            var (code, error, result) = RunWindowChild(s, quality);
            if (result != null) { report.Rendered.Add(result); break; }
            report.Notes.Add($"{s.Name} in the window, attempt {attempt}: exit code {code}{(string.IsNullOrWhiteSpace(error) ? "" : ": " + error.Trim())}");
            if (code is not (134 or 139)) break; // killed by a signal: try again
        }
    }
    if (!scenesOnly) report.Startup = Startup.Run();
}
else report.Notes.Add("window figures skipped: no display (run under xvfb-run -a -s \"-screen 0 1280x720x24\")");

foreach (var s in scenes.Where(s => s.HeadlessSetup != null && !scenesOnly)) report.Headless.Add(Headless.Run(s));
// --packaged DIR (an unpacked release, from scripts/package.sh) adds its whole runs and start-up beside this build's.
var packaged = Option("--packaged");
if (!scenesOnly && (only.Count == 0 || only.Any(o => "whole".Contains(o, StringComparison.OrdinalIgnoreCase))))
{
    report.WholeRuns.AddRange(WholeRun.Run("dotnet", null));
    if (packaged != null) report.WholeRuns.AddRange(WholeRun.Run("packaged", packaged));
}
if (packaged != null && window) report.PackagedStartup = Startup.Run(packaged);

report.Print(Console.Out);
if (Option("--json") is { } json)
{
    File.WriteAllText(json, JsonSerializer.Serialize(report, new JsonSerializerOptions { WriteIndented = true }));
    Console.WriteLine($"JSON written to {json}");
}
return 0;

static (int Code, string Error, RenderedResult? Result) RunWindowChild(Scenario s, string? quality)
{
    var result = Path.GetTempFileName();
    try
    {
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        psi.ArgumentList.Add(typeof(Scenarios).Assembly.Location);
        foreach (var a in new[] { "--rendered-child", s.Name, "--result", result }) psi.ArgumentList.Add(a);
        if (quality != null) { psi.ArgumentList.Add("--quality"); psi.ArgumentList.Add(quality); }
        using var p = Process.Start(psi)!;
        var err = p.StandardError.ReadToEndAsync();
        _ = p.StandardOutput.ReadToEndAsync();
        if (!p.WaitForExit(300_000)) { p.Kill(true); return (-1, "timed out", null); }
        if (p.ExitCode != 0) return (p.ExitCode, err.Result, null);
        return (0, "", JsonSerializer.Deserialize<RenderedResult>(File.ReadAllText(result)));
    }
    finally
    {
        File.Delete(result);
    }
}
