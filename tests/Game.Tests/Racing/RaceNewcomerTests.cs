using System.Numerics;
using Offroad.App.Automation;
using Offroad.Game.Flow;
using Offroad.Game.Racing;
using Xunit.Abstractions;

namespace Offroad.Game.Tests.Racing;

/// <summary>One race driven headless from GO to the player's crossing of the line.</summary>
public sealed record RaceDrive(int Race, bool Finished, double Seconds, double FirstOpponent, int Place, int Cars, int BackToTrack, int Reverses, Vector3 Where, string Trail)
{
    /// <summary>Drives RACE under the driver the flag names (--autopilot or --newcomer) for at most MAXSECONDS after GO.</summary>
    public static RaceDrive Run(int race, string driver, double maxSeconds = 360)
    {
        using var g = new RaceGame(race, 0, null, driver);
        var gm = g.Manager;
        g.ToGo();
        double go = g.Time, nextMark = go;
        var newcomer = NewcomerDriver.Of(g.Game.Engine);
        var guard = gm.GetComponent<TrackReturn>()!;
        var trail = new List<string>();
        string me = gm.ActivePlayer!.Name;
        bool Crossed() => FailPassManager.instance!.crossings.Any(c => c.Name == me);
        g.Until(() =>
        {
            if (g.Time >= nextMark)
            {
                // Where it was every 10 s and what the newcomer last saw: enough to find where a run goes wrong.
                nextMark += 10;
                var p = g.Player.Transform.Position;
                string seen = newcomer.LastActedOn is { } v ? v.ArrowShown ? $"arrow {v.ArrowDegrees:0}, {v.SpeedKmh:0} km/h" : "no arrow" : "-";
                trail.Add($"{g.Time - go:0}s ({p.X:0},{p.Y:0},{p.Z:0}) {seen}");
            }
            return Crossed();
        }, (float)maxSeconds);
        var crossings = FailPassManager.instance!.crossings;
        int at = crossings.FindIndex(c => c.Name == me);
        double t = at >= 0 ? crossings[at].Time - go : g.Time - go;
        int rival = crossings.FindIndex(c => c.Name != me);
        double first = rival >= 0 ? crossings[rival].Time - go : double.NaN;
        return new RaceDrive(race, at >= 0, t, first, at + 1, gm.Enemies().Count() + 1, guard.Returns, newcomer.Reverses,
            g.Player.Transform.Position, string.Join("; ", trail));
    }

    public string Outcome => (Finished ? $"{Seconds:0.0} s, {Place} of {Cars}" : $"not over the line after {Seconds:0.0} s")
        + (double.IsNaN(FirstOpponent) ? "" : $" (first opponent {FirstOpponent:0.0} s)");
}

/// <summary>
/// A newcomer who reads only the screen (the route arrow, the speedometer) reaches the finish of every race within
/// three times the autopilot's time, and wins the first race.
/// </summary>
public sealed class RaceNewcomerTests(ITestOutputHelper output)
{
    public const double Allowance = 3.0;

    public static TheoryData<int> Races => new(Enumerable.Range(1, GameLimits.RaceCount));

    [Theory]
    [MemberData(nameof(Races))]
    public void A_newcomer_reaches_the_finish_within_three_times_the_autopilots_time(int race)
    {
        var pilot = RaceDrive.Run(race, "--autopilot");
        Assert.True(pilot.Finished, $"the autopilot finishes race {race}: {pilot.Outcome}");
        double allowed = Allowance * pilot.Seconds;
        var run = RaceDrive.Run(race, "--newcomer", allowed + 1);
        string line = $"| {race} | {run.Outcome} | {pilot.Outcome} | {run.Seconds / pilot.Seconds:0.00} | {run.BackToTrack} | {run.Reverses} |";
        output.WriteLine(line);
        output.WriteLine(run.Trail);
        Assert.True(run.Finished && run.Seconds <= allowed, line);
        if (race == 1) Assert.True(run.Place == 1, $"the newcomer wins race 1: {line}");
    }
}

public sealed class RaceNewcomerKeysTests
{
    [Fact]
    public void Enter_pressed_to_get_on_in_the_cutscene_never_pauses_the_race()
    {
        using var g = new RaceGame(1);
        var input = g.Game.Engine.Input;
        bool paused = false;
        // A player pressing Enter to get on: the first shows where the keys are, the next presses what it landed on.
        for (int i = 0; i < 6 && !g.Manager.cutSceneOver; i++)
        {
            input.SetKey(Offroad.Platform.Input.Key.Enter, true);
            g.Game.Frames(3);
            input.SetKey(Offroad.Platform.Input.Key.Enter, false);
            g.Game.Frames(20);
            paused |= g.Manager.PausePanel!.ActiveSelf;
        }
        Assert.False(paused, "an Enter landed on the pause button");
        Assert.True(g.Manager.cutSceneOver, "the Enters skipped the cutscene");
    }

    [Fact]
    public void A_newcomer_stalled_in_a_race_goes_back_to_the_track_with_the_back_to_track_key()
    {
        using var g = new RaceGame(4, 0, null, "--newcomer");
        g.ToGo();
        var newcomer = NewcomerDriver.Of(g.Game.Engine);
        var guard = g.Manager.GetComponent<TrackReturn>()!;
        // A car that goes nowhere, whatever the keys: stalled, backing out three times, then the key.
        g.Player.Enabled = false;
        Assert.True(g.Until(() => guard.Returns > 0, 30), $"put back on the track; {newcomer.Reverses} back-outs, {newcomer.Respawns} presses");
        Assert.Equal(NewcomerDriver.ReversesBeforeRespawn, newcomer.Reverses);
        Assert.Equal(1, newcomer.Respawns);
    }
}
