using Offroad.App.Automation;
using Offroad.Game.Flow;
using Offroad.Game.Menu;
using Offroad.Game.Replays;
using Offroad.Platform.Core;
using Offroad.Platform.Diagnostics;
using Offroad.Platform.Hosting;

namespace Offroad.App;

/// <summary>
/// --verify-replay FILE: drives the recorded race again headless from the recorded inputs, with the recorded seed and
/// step and no advert, in a folder of its own, and compares the finish with the one the file claims.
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
        if (record.Kind != RunKind.Race)
        {
            errors.WriteLine($"cannot verify {path}: only races' runs can be verified so far, this one is story level {record.Number}");
            return (int)ExitCode.BadCommandLine;
        }
        if (!GameLimits.IsRace(record.Number) || !GameLimits.IsVehicle(record.Vehicle))
        {
            errors.WriteLine($"cannot verify {path}: it names race {record.Number} with vehicle {record.Vehicle}");
            return (int)ExitCode.BadCommandLine;
        }

        string dir = Path.Combine(Path.GetTempPath(), "offroad-verify", Guid.NewGuid().ToString("N"));
        try
        {
            var replayed = Replay(record, dir);
            string claimed = $"{ReplayStore.Clock(record.TotalMs)} ({record.EndStep} steps)";
            string got = replayed is not { Finished: true } ? "no finish" : $"{ReplayStore.Clock(replayed.TotalMs)} ({replayed.EndStep} steps)";
            output.WriteLine($"recorded {claimed}, replayed {got}");
            bool same = replayed != null && record.Finished && replayed.Finished
                && replayed.EndStep == record.EndStep && replayed.TotalMs == record.TotalMs;
            if (same)
            {
                output.WriteLine("verified: the inputs drive the recorded time to the step");
                return (int)ExitCode.Ok;
            }
            if (!record.Finished) output.WriteLine("not verified: the recorded run did not finish");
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

    /// <summary>--replay FILE: the racing scene opens on its race with the viewer; false (said on stderr) when it cannot be read.</summary>
    public static bool PrepareWatch(string path, Engine engine, TextWriter errors)
    {
        var record = ReplayFile.TryRead(path, out string why);
        if (record == null) { errors.WriteLine($"cannot read replay {path}: {why}"); return false; }
        if (record.Kind != RunKind.Race || !GameLimits.IsRace(record.Number))
        { errors.WriteLine($"cannot show {path}: only races' runs can be watched so far"); return false; }
        MainmenuRacing.Instance = new MainmenuRacing { levelsNo = record.Number };
        MainMenuController.carNumber = GameLimits.IsVehicle(record.Vehicle) ? record.Vehicle : 0;
        ReplaySession.Of(engine).Watch = record;
        return true;
    }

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
        int car = MainMenuController.carNumber;
        try
        {
            MainmenuRacing.Instance = new MainmenuRacing { levelsNo = record.Number };
            MainMenuController.carNumber = record.Vehicle;
            ReplaySession.Of(engine).Verify = record;
            var host = new HeadlessHost(engine, record.StepSeconds);
            host.Start(GameScenes.Racing);
            RunRecorder? rec = null;
            int limit = (int)((StartLimitSeconds + GraceSeconds) / record.StepSeconds) + record.EndStep;
            for (int f = 0; f < limit && !engine.QuitRequested; f++)
            {
                host.Step();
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
        }
    }
}
