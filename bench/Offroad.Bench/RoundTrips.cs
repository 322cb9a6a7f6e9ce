using System.Globalization;

namespace Offroad.Bench;

/// <summary>
/// A long evening of play: menu -> race 10 (the autopilot drives it) -> menu, TRIPS times in the window, the resident
/// memory read at the menu after a full collection (the script line <c>memory</c>) before the first race and after
/// each trip. Several runs, each its own process; the medians are compared: the tenth trip within 15 MB of the first.
/// </summary>
internal static class RoundTrips
{
    public const double AllowedGrowthMb = 15;

    public static int Run(int trips, int runs, TextWriter output)
    {
        var table = new List<double[]>();
        for (int run = 0; run < runs; run++)
        {
            var dir = Path.Combine(Path.GetTempPath(), "offroad-bench", Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(dir);
            try
            {
                var script = Path.Combine(dir, "trips.txt");
                File.WriteAllLines(script, Script(trips));
                var args = new List<string> { "--data-dir", Path.Combine(dir, "data"), "--script", script, "--autopilot" };
                args.AddRange(Scenario.BaseArgs);
                var r = Executable.Run(args, TimeSpan.FromMinutes(2 + trips));
                if (r.ExitCode != 0) { output.WriteLine($"run {run + 1}: exit code {r.ExitCode}: {r.Stderr.Trim()}"); return 1; }
                table.Add(r.Stdout.Split('\n').Where(l => l.StartsWith("memory: resident ", StringComparison.Ordinal))
                    .Select(l => double.Parse(l.Split(' ')[2], CultureInfo.InvariantCulture)).ToArray());
            }
            finally
            {
                try { Directory.Delete(dir, true); } catch (IOException) { }
            }
        }

        output.WriteLine($"Resident MB at the menu after a full collection, menu -> race 10 -> menu, {runs} runs:");
        output.WriteLine("  trip " + string.Concat(Enumerable.Range(1, runs).Select(i => $"  run {i}")) + "  median");
        var medians = new double[trips + 1];
        for (int t = 0; t <= trips; t++)
        {
            var row = table.Select(r => t < r.Length ? r[t] : double.NaN).ToArray();
            medians[t] = Median(row);
            output.WriteLine($"  {(t == 0 ? "none" : t.ToString(CultureInfo.InvariantCulture)),4} " + string.Concat(row.Select(v => $" {v,6:0.0}")) + $"  {medians[t],6:0.0}");
        }
        double growth = medians[trips] - medians[1];
        output.WriteLine($"  trip {trips} against trip 1: {growth:+0.0;-0.0} MB ({(growth <= AllowedGrowthMb ? "within" : "over")} {AllowedGrowthMb} MB); against the menu before any race: {medians[trips] - medians[0]:+0.0;-0.0} MB");
        return 0;
    }

    private static IEnumerable<string> Script(int trips)
    {
        // A returning player: the intro is skipped, no advert comes between.
        string[] toMenu = { "wait 3", "expect scene 1", "call MainMenuCutScene.Skip", "wait 2", "memory" };
        yield return "pref set firstInstall 1";
        yield return "wait 0.2";
        foreach (var l in toMenu) yield return l;
        for (int i = 0; i < trips; i++)
        {
            foreach (var l in new[] { "show LevelSelectionPanelRacing", "frames 2", "call MainmenuRacing.MenuSelection levels10", "wait 6", "expect scene 3", "wait 10", "load MainMenu" })
                yield return l;
            foreach (var l in toMenu) yield return l;
        }
    }

    private static double Median(double[] values)
    {
        var v = values.Where(double.IsFinite).Order().ToArray();
        return v.Length == 0 ? double.NaN : v.Length % 2 == 1 ? v[v.Length / 2] : (v[v.Length / 2 - 1] + v[v.Length / 2]) / 2;
    }
}
