using System.Globalization;
using Offroad.Platform.Core;

namespace Offroad.Game.Replays;

/// <summary>
/// Where runs are kept: replays/ in the data folder, the best run of each race and level ("race-04.best",
/// "level-07.best") and the last ("race-04.last"), and the best time in the store ("best.race.4", milliseconds).
/// </summary>
public static class ReplayStore
{
    public const string Folder = "replays";

    public static string Dir(Engine engine) => Path.Combine(engine.DataDir, Folder);

    public static string Name(RunKind kind, int number, bool best) =>
        string.Create(CultureInfo.InvariantCulture, $"{(kind == RunKind.Race ? "race" : "level")}-{number:00}.{(best ? "best" : "last")}");

    public static string PathOf(Engine engine, RunKind kind, int number, bool best) => Path.Combine(Dir(engine), Name(kind, number, best));

    /// <summary>The store key of the best time, in milliseconds.</summary>
    public static string BestKey(RunKind kind, int number) =>
        string.Create(CultureInfo.InvariantCulture, $"best.{(kind == RunKind.Race ? "race" : "level")}.{number}");

    /// <summary>The best time in milliseconds; 0 when there is none.</summary>
    public static int BestMs(Engine engine, RunKind kind, int number) => Math.Max(0, engine.Prefs.GetInt(BestKey(kind, number)));

    /// <summary>The best run of a race or level, or null (a file that cannot be used says why in one log line).</summary>
    public static RunRecord? LoadBest(Engine engine, RunKind kind, int number)
    {
        string path = PathOf(engine, kind, number, best: true);
        if (!File.Exists(path)) return null;
        var r = ReplayFile.TryRead(path, out string why);
        if (r == null) { engine.Log.Info($"replay {path} ignored: {why}"); return null; }
        if (r.Kind != kind || r.Number != number || r.Samples == 0)
        {
            engine.Log.Info($"replay {path} ignored: it holds {Name(r.Kind, r.Number, true)} with {r.Samples} samples");
            return null;
        }
        return r;
    }

    /// <summary>The best run's ghost is shown: on unless the option switched it off.</summary>
    public static bool GhostOn(Engine engine) =>
        !engine.Prefs.HasKey(Offroad.Game.Flow.OptionKeys.Ghost) || engine.Prefs.GetInt(Offroad.Game.Flow.OptionKeys.Ghost) != 0;

    /// <summary>m:ss.cc, as every race, best and split time is shown.</summary>
    public static string Clock(int ms)
    {
        ms = Math.Max(0, ms);
        int cs = (ms + 5) / 10;
        return string.Create(CultureInfo.InvariantCulture, $"{cs / 6000}:{cs / 100 % 60:00}.{cs % 100:00}");
    }

    /// <summary>A signed difference in seconds and hundredths, "-1.24" or "+0.80".</summary>
    public static string Delta(int ms)
    {
        int cs = (Math.Abs(ms) + 5) / 10;
        string sign = ms < 0 ? "-" : "+";
        return string.Create(CultureInfo.InvariantCulture, $"{sign}{cs / 100}.{cs % 100:00}");
    }

    /// <summary>"BEST 1:07.43", or nothing without a best time.</summary>
    public static string BestText(Engine engine, RunKind kind, int number)
    {
        int best = BestMs(engine, kind, number);
        return best > 0 ? "BEST " + Clock(best) : "";
    }
}
