using System.Globalization;

namespace Offroad.Bench;

public sealed class WholeRunResult
{
    public string Build { get; set; } = "";
    public string Scene { get; set; } = "";
    public double SimulatedSeconds { get; set; }
    /// <summary>Median over the runs of simulated seconds per wall second, the whole run, its first frame aside.</summary>
    public double TimesRealTime { get; set; }
    /// <summary>The same over the run's first 50 simulated seconds (the menu, the load and the start).</summary>
    public double First50TimesRealTime { get; set; }
    public double MedianProcessSeconds { get; set; }
    public int Runs { get; set; }
    /// <summary>The slowest and fastest runs beside the medians, and the machine's load average before and after.</summary>
    public double MinTimesRealTime { get; set; }
    public double MaxTimesRealTime { get; set; }
    public double MinFirst50 { get; set; }
    public double MaxFirst50 { get; set; }
    public string Load { get; set; } = "";
    public string? Error { get; set; }
}

/// <summary>
/// What a script, a CI test or a replay check pays: the real executable, one process, driven by the autopilot from the
/// menu through a whole race or level, its frames timed by its own --frame-stats (the first frame, the process's
/// start, aside) against the simulated time. Unlike the warm figure no minute is played twice, so the JIT's and the
/// load's costs all count.
/// </summary>
internal static class WholeRun
{
    private const double Dt = 1.0 / 60.0;
    private const int Runs = 5;

    private static readonly (string Name, double Seconds, string[] Lines)[] Plays =
    {
        ("race 10, 600 s", 600, new[] { "wait 3.2", "expect scene 1", "show LevelSelectionPanelRacing", "frames 2", "call MainmenuRacing.MenuSelection levels10", "wait 600" }),
        ("story level 9, 300 s", 300, new[] { "wait 3.2", "expect scene 1", "call MainMenuController.MenuSelection \" Level9 \"", "wait 300" }),
    };

    public static IEnumerable<WholeRunResult> Run(string build, string? packaged)
    {
        foreach (var (name, seconds, lines) in Plays) yield return One(build, packaged, name, seconds, lines);
    }

    private static WholeRunResult One(string build, string? packaged, string name, double seconds, string[] lines)
    {
        var r = new WholeRunResult { Build = build, Scene = name, SimulatedSeconds = seconds };
        var whole = new List<double>();
        var first = new List<double>();
        var process = new List<double>();
        string loadBefore = LoadAverage();
        for (int i = 0; i < Runs; i++)
        {
            var dir = Path.Combine(Path.GetTempPath(), "offroad-bench", Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(dir);
            try
            {
                var script = Path.Combine(dir, "whole.txt");
                File.WriteAllLines(script, lines);
                var stats = Path.Combine(dir, "frames.txt");
                var args = new List<string> { "--headless", "--autopilot", "--data-dir", Path.Combine(dir, "data"), "--script", script, "--frame-stats", stats };
                args.AddRange(Scenario.BaseArgs);
                var run = Executable.Run(args, TimeSpan.FromMinutes(10), packaged);
                if (run.ExitCode != 0) { r.Error = $"exit code {run.ExitCode}: {run.Stderr.Trim()}"; return r; }
                var ms = File.ReadAllLines(stats).Skip(1).Select(l => double.Parse(l, CultureInfo.InvariantCulture)).ToArray();
                int f50 = Math.Min(ms.Length, (int)Math.Round(50 / Dt));
                whole.Add(ms.Length * Dt / (ms.Sum() / 1000.0));
                first.Add(f50 * Dt / (ms.Take(f50).Sum() / 1000.0));
                process.Add(run.Seconds);
            }
            finally
            {
                try { Directory.Delete(dir, true); } catch (IOException) { }
            }
        }
        r.Runs = Runs;
        r.TimesRealTime = Median(whole);
        r.First50TimesRealTime = Median(first);
        r.MedianProcessSeconds = Median(process);
        r.MinTimesRealTime = whole.Min();
        r.MaxTimesRealTime = whole.Max();
        r.MinFirst50 = first.Min();
        r.MaxFirst50 = first.Max();
        r.Load = $"{loadBefore} -> {LoadAverage()}";
        return r;
    }

    /// <summary>The one-minute load average: other work on the machine slows every figure here.</summary>
    internal static string LoadAverage()
    {
        try { return File.ReadAllText("/proc/loadavg").Split(' ')[0]; } catch (IOException) { return "?"; } catch (UnauthorizedAccessException) { return "?"; }
    }

    internal static double Median(List<double> v)
    {
        var s = v.OrderBy(x => x).ToList();
        return s.Count == 0 ? 0 : s.Count % 2 == 1 ? s[s.Count / 2] : (s[s.Count / 2 - 1] + s[s.Count / 2]) / 2;
    }
}
