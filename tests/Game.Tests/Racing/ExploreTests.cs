/*
 * Drives each of the ten races from cutscene to finish with the autopilot and prints measurements
 * for a reader to study. Only two things are asserted: that the cutscene ends and that the driving
 * controls appear. The rest, such as crossing times, boosts and recoveries, goes to the test
 * output.
 */
using Offroad.Game.Racing;
using Xunit.Abstractions;

namespace Offroad.Game.Tests.Racing;

public class ExploreTests(ITestOutputHelper output)
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    [InlineData(7)]
    [InlineData(8)]
    [InlineData(9)]
    [InlineData(10)]
    public void Explore(int race)
    {
        var sw = System.Diagnostics.Stopwatch.StartNew();
        using var g = new RaceGame(race);
        output.WriteLine($"built in {sw.ElapsedMilliseconds} ms");
        var gm = g.Manager;
        output.WriteLine($"cutscene over {gm.cutSceneOver}");
        Assert.True(g.Until(() => gm.cutSceneOver, 30), "cutscene ends");
        output.WriteLine($"cutscene ended at {g.Time:0.0}");
        // Engaged before the controls appear, so the autopilot is ready when the race starts.
        g.Game.Engine.FindComponent<RaceAutopilot>()!.engaged = true;
        // Samples 4 s in steps of 0.5 s, with the player's uprightness (1.00 is level) and the
        // distance to the nearest opponent.
        for (int k = 0; k < 8; k++) { g.Seconds(0.5f); output.WriteLine($"{g.Time:0.0} player {g.Player.Transform.Position} up {g.Player.Transform.Up.Y:0.00} near {gm.Enemies().Min(e => System.Numerics.Vector3.Distance(e.Transform.Position, g.Player.Transform.Position)):0.0}"); }
        Assert.True(g.Until(() => gm.drivingControls!.ActiveInHierarchy, 10), $"ts {g.Game.Engine.Clock.TimeScale} t {g.Time} " + string.Join("\n", g.Game.Engine.Log.Lines.TakeLast(8)));
        double t0 = g.Time;
        output.WriteLine($"go at {t0:0.0}, line {g.Game.Engine.FindComponent<RaceAutopilot>()!.line.Count * 10} m");
        // The result is printed and not asserted, so a race still running at the 400 limit also
        // reports where its cars are.
        bool done = g.Until(() => gm.fail, 400);
        var fpm = FailPassManager.instance!;
        // Times are relative to the go: with t0 at 12.0, a crossing at 95.5 prints as 83.5.
        foreach (var (n, t) in fpm.crossings) output.WriteLine($"{n} {t - t0:0.0}");
        output.WriteLine($"boosts {g.Game.Engine.FindComponent<RaceAutopilot>()!.Boosts} recoveries {string.Join(",", gm.Enemies().Select(e => e.GetComponent<OpponentRecovery>()!.Recoveries))}");
        output.WriteLine($"done {done} victory {gm.isVictory} t {g.Time:0.0} player at {g.Player.Transform.Position} speed {g.Player.SpeedKmh}");
        foreach (var e in gm.Enemies()) output.WriteLine($"{e.Name} {e.Transform.Position} wp {e.GetComponent<Offroad.Platform.Vehicles.AiDriver>()!.CurrentWaypoint}");
        output.WriteLine($"sim {sw.ElapsedMilliseconds} ms");
    }
}
