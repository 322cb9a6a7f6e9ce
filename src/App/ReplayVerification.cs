using Offroad.App.Automation;
using Offroad.Game.Flow;
using Offroad.Game.Menu;
using Offroad.Game.Replays;
using Offroad.Platform.Core;
using Offroad.Platform.Diagnostics;
using Offroad.Platform.Hosting;

namespace Offroad.App;

/// <summary>
/// --verify-replay FILE: drives the recorded race or story level again headless from the recorded inputs and actions,
/// with the recorded seed and step and no advert, in a folder of its own, and compares the end with the one the file
/// claims: the finish time to the step, or for a level that failed, the fail at the same step.
/// </summary>
public static class ReplayVerification
{
    /// <summary>Seconds past the recorded end the run may go on before it counts as not finishing.</summary>
    public const float GraceSeconds = 60f, StartLimitSeconds = 120f;

    public static int Run(string path, TextWriter output, TextWriter errors)
    {
        var record = ReplayFile.TryRead(path, out string why);
        if (record == null)
        {
            errors.WriteLine($"cannot read replay {path}: {why}");
            return (int)ExitCode.BadCommandLine;
        }
        if (Unplayable(record) is { } wrong)
        {
            errors.WriteLine($"cannot verify {path}: it names {wrong}");
            return (int)ExitCode.BadCommandLine;
        }
        if (record.Kind == RunKind.Level && record.Format < 2)
        {
            output.WriteLine($"not verified: {path} was kept before level runs kept their opening (format {record.Format}); it can be watched, not verified");
            return (int)ExitCode.Failed;
        }

        string dir = Path.Combine(Path.GetTempPath(), "offroad-verify", Guid.NewGuid().ToString("N"));
        try
        {
            var replayed = Replay(record, dir);
            output.WriteLine($"recorded {Ending(record)}, replayed {(replayed == null ? "no start" : Ending(replayed))}");
            bool same = replayed is { EndStep: > 0 } && replayed.Finished == record.Finished
                && replayed.EndStep == record.EndStep && replayed.TotalMs == record.TotalMs;
            if (same)
            {
                output.WriteLine(record.Finished ? "verified: the inputs drive the recorded time to the step" : "verified: the inputs drive the recorded fail to the step");
                return (int)ExitCode.Ok;
            }
            if (record.EndStep == 0) output.WriteLine("not verified: the recorded run has no end");
            else if (record.TotalMs != record.Ms(record.EndStep)) output.WriteLine("not verified: the file's finish time is not the time of its own steps (the header was changed)");
            else output.WriteLine("not verified: the recorded inputs do not drive the recorded time (the inputs were changed, or the handling differs)");
            if (replayed != null && Parting(record, replayed) is float apart)
                output.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"the replayed car leaves the recorded line at {apart:0.00} s"));
            if (record.GameVersion != GameVersion.Text)
                output.WriteLine($"the replay was made with game version {record.GameVersion}; this is {GameVersion.Text}, whose handling may differ");
            return (int)ExitCode.Failed;
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    /// <summary>--replay FILE: the race's or level's scene opens with the viewer; false (said on stderr) when it cannot be read.</summary>
    public static bool PrepareWatch(CommandLine cl, Engine engine, TextWriter errors)
    {
        string path = cl.Replay!;
        var record = ReplayFile.TryRead(path, out string why);
        if (record == null) { errors.WriteLine($"cannot read replay {path}: {why}"); return false; }
        if (record.Kind == RunKind.Race ? !GameLimits.IsRace(record.Number) : !GameLimits.IsStoryLevel(record.Number))
        { errors.WriteLine($"cannot show {path}: it names {Name(record)}, which this game does not have"); return false; }
        cl.ReplayScene = Choose(record);
        MainMenuController.carNumber = GameLimits.IsVehicle(record.Vehicle) ? record.Vehicle : 0;
        ReplaySession.Of(engine).Watch = record;
        return true;
    }

    // The race or level the next scene plays, and that scene.
    private static int Choose(RunRecord record)
    {
        if (record.Kind == RunKind.Race)
        {
            MainmenuRacing.Instance = new MainmenuRacing { levelsNo = record.Number };
            return GameScenes.Racing;
        }
        MainMenuController.levelNo = record.Number;
        if (MainMenuController.Instance is { } menu) menu.Mode = 0;
        return GameScenes.Story;
    }

    private static string Name(RunRecord r) => r.Kind == RunKind.Race ? $"race {r.Number}" : $"story level {r.Number}";

    private static string? Unplayable(RunRecord r) =>
        (r.Kind == RunKind.Race ? GameLimits.IsRace(r.Number) : GameLimits.IsStoryLevel(r.Number)) && GameLimits.IsVehicle(r.Vehicle)
            ? null : $"{Name(r)} with vehicle {r.Vehicle}";

    private static string Ending(RunRecord r) =>
        r.EndStep == 0 ? "no end" : $"{(r.Finished ? "" : "fail at ")}{ReplayStore.Clock(r.TotalMs)} ({r.EndStep} steps)";

    /// <summary>Seconds from the hand-over at which the two runs' player poses are first half a metre apart, or null.</summary>
    private static float? Parting(RunRecord a, RunRecord b)
    {
        for (int i = 0; i < Math.Min(a.Samples, b.Samples); i++)
            if (System.Numerics.Vector3.Distance(a.Player[i].Pose.Position, b.Player[i].Pose.Position) > 0.5f) return a.SampleSeconds(i);
        return null;
    }

    /// <summary>The run the recorded inputs drive (finished or not), or null when it never starts.</summary>
    private static RunRecord? Replay(RunRecord record, string dir)
    {
        var args = new[] { "--headless", "--data-dir", dir, "--seed", record.Seed.ToString(System.Globalization.CultureInfo.InvariantCulture), "--ads-fill", "0" };
        if (!CommandLine.TryParse(args, out var cl, out var error)) throw new InvalidOperationException(error);
        using var engine = GameRunner.CreateEngine(cl, new EngineLog { EchoToStderr = false });
        var chosen = MainmenuRacing.Instance;
        int car = MainMenuController.carNumber, level = MainMenuController.levelNo;
        try
        {
            MainMenuController.carNumber = record.Vehicle;
            ReplaySession.Of(engine).Verify = record;
            var host = new HeadlessHost(engine, record.StepSeconds);
            host.Start(Choose(record));
            RunRecorder? rec = null;
            int limit = (int)((StartLimitSeconds + GraceSeconds) / record.StepSeconds) + record.LeadSteps + record.EndStep + record.Frames.Count;
            // The run's own frames first, then the fixed step for as long as a changed run goes on.
            for (int f = 0; f < limit && !engine.QuitRequested; f++)
            {
                host.Step(f < record.Frames.Count ? record.Frames[f] : record.StepSeconds);
                rec ??= engine.FindComponent<RunRecorder>();
                if (rec is { Ended: true }) return rec.Record;
                if (rec is { Running: true } && rec.Step > record.EndStep + (int)(GraceSeconds / record.StepSeconds)) return rec.Record;
            }
            return rec is { Running: true } ? rec.Record : null;
        }
        finally
        {
            MainmenuRacing.Instance = chosen;
            MainMenuController.carNumber = car;
            MainMenuController.levelNo = level;
        }
    }
}
