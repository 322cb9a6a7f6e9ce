using System.Globalization;

namespace Offroad.Bench;

public sealed class StartupResult
{
    public double ToSplashFirstFrameMs { get; set; }
    public double ToMenuFirstFrameMs { get; set; }
    public double MenuFirstFrameMs { get; set; }
    public double SlowestFrameOnTheWayMs { get; set; }
    /// <summary>The menu's first frame against the moment the splash's bar is designed to end (its first frame plus the bar's run).</summary>
    public double AfterDesignedEndMs { get; set; }
    public int FramesOnTheWay { get; set; }
    /// <summary>Starts timed; each figure is their median, and the spread of the two firsts is kept beside it.</summary>
    public int Runs { get; set; }
    public double ToSplashMinMs { get; set; }
    public double ToSplashMaxMs { get; set; }
    public double ToMenuMinMs { get; set; }
    public double ToMenuMaxMs { get; set; }
    public string? Error { get; set; }
}

/// <summary>
/// Start-up as the player sees it: the real executable in the window, from the process's start to the splash's first
/// drawn frame and to the menu's first drawn frame (its own --frame-stats, whose first line counts from the process's
/// start; a dump before every frame says which scene that frame draws).
/// </summary>
internal static class Startup
{
    private const int Frames = 600;

    /// <summary>The splash bar's designed run, from its first frame to the hand-over.</summary>
    public static readonly double DesignedBarMs = Offroad.Game.Flow.SplashLoad.HandOverAt / Offroad.Game.Flow.SplashLoad.DefaultRate * 1000.0;

    /// <summary>RUNS starts one after another (a start is a few seconds and varies with the machine's load): the medians.</summary>
    public static StartupResult Run(string? packaged = null, int runs = 5)
    {
        var all = new List<StartupResult>();
        for (int i = 0; i < runs; i++)
        {
            var one = RunOnce(packaged);
            if (one.Error != null) return one;
            all.Add(one);
        }
        double Median(Func<StartupResult, double> f) => WholeRun.Median(all.Select(f).ToList());
        return new StartupResult
        {
            Runs = all.Count,
            ToSplashFirstFrameMs = Median(x => x.ToSplashFirstFrameMs),
            ToMenuFirstFrameMs = Median(x => x.ToMenuFirstFrameMs),
            MenuFirstFrameMs = Median(x => x.MenuFirstFrameMs),
            SlowestFrameOnTheWayMs = Median(x => x.SlowestFrameOnTheWayMs),
            AfterDesignedEndMs = Median(x => x.AfterDesignedEndMs),
            FramesOnTheWay = all[0].FramesOnTheWay,
            ToSplashMinMs = all.Min(x => x.ToSplashFirstFrameMs),
            ToSplashMaxMs = all.Max(x => x.ToSplashFirstFrameMs),
            ToMenuMinMs = all.Min(x => x.ToMenuFirstFrameMs),
            ToMenuMaxMs = all.Max(x => x.ToMenuFirstFrameMs),
        };
    }

    private static StartupResult RunOnce(string? packaged)
    {
        var r = new StartupResult();
        var dir = Path.Combine(Path.GetTempPath(), "offroad-bench", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var script = Path.Combine(dir, "start.txt");
            var lines = new List<string>();
            for (int i = 0; i < Frames; i++) { lines.Add("dump"); lines.Add("frames 1"); }
            File.WriteAllLines(script, lines);
            var stats = Path.Combine(dir, "frames.txt");
            var args = new List<string> { "--data-dir", Path.Combine(dir, "data"), "--script", script, "--frame-stats", stats };
            args.AddRange(Scenario.BaseArgs);
            var run = Executable.Run(args, TimeSpan.FromMinutes(3), packaged);
            if (run.ExitCode != 0) { r.Error = $"exit code {run.ExitCode}: {run.Stderr.Trim()}"; return r; }
            var scenes = run.Stdout.Split('\n').Where(l => l.StartsWith("{\"scene\":", StringComparison.Ordinal))
                .Select(l => int.Parse(l.AsSpan(9, l.IndexOfAny(new[] { ',', '}' }, 9) - 9), CultureInfo.InvariantCulture)).ToList();
            var ms = File.ReadAllLines(stats).Select(l => double.Parse(l, CultureInfo.InvariantCulture)).ToArray();
            int menu = scenes.IndexOf(1);
            if (menu < 0 || menu >= ms.Length) { r.Error = $"the menu was not reached in {Frames} frames"; return r; }
            r.ToSplashFirstFrameMs = ms[0];
            r.ToMenuFirstFrameMs = ms.Take(menu + 1).Sum();
            r.MenuFirstFrameMs = ms[menu];
            r.FramesOnTheWay = menu;
            r.SlowestFrameOnTheWayMs = ms.Skip(1).Take(menu).DefaultIfEmpty(0).Max();
            r.AfterDesignedEndMs = r.ToMenuFirstFrameMs - r.ToSplashFirstFrameMs - DesignedBarMs;
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
        return r;
    }
}
