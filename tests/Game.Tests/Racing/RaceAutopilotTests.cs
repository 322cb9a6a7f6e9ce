/*
 * Lets the autopilot drive the player's car in the real racing scene. The theory runs each of the
 * ten races to its result and compares the manager's verdict, the shown place and the panel with
 * the recorded crossings. The other test puts one crawling car on the racing line and checks that
 * the autopilot gets past it without a touch. Nearest turns positions into line indices so that
 * the two cars' progress can be compared.
 */
using System.Numerics;
using Offroad.Game.Racing;
using Offroad.Platform.Vehicles;
using Xunit.Abstractions;

namespace Offroad.Game.Tests.Racing;

public class RaceAutopilotTests(ITestOutputHelper output)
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
    public void The_autopilot_drives_every_race_to_the_line_and_wins_the_first(int race)
    {
        using var g = new RaceGame(race);
        var gm = g.Manager;
        var autopilot = g.Game.Engine.FindComponent<RaceAutopilot>()!;
        Offroad.Platform.Vehicles.AutopilotSwitch.Of(g.Game.Engine).Enabled = true;
        g.ToGo();
        double go = g.Time;
        // The fail flag ends the wait for a win as well: race 1 must be won, yet it leaves this
        // loop through the same flag.
        Assert.True(g.Until(() => gm.fail, 360), $"race {race}: a result within six minutes; the player is at {g.Player.Transform.Position}");
        var crossings = FailPassManager.instance!.crossings;
        // FindIndex gives -1 for a name that is not in the list, which makes the place 0 and the
        // next line throw.
        int place = crossings.FindIndex(c => c.Name == gm.ActivePlayer!.Name) + 1;
        double mine = crossings[place - 1].Time - go, winner = crossings[0].Time - go;
        output.WriteLine($"race {race}: winner {crossings[0].Name} {winner:0.0} s, autopilot {mine:0.0} s, place {place} of {gm.Enemies().Count() + 1}, boosts {autopilot.Boosts}, put back on the track {g.Game.Engine.FindComponent<TrackGuard>()!.Catches} times");
        Assert.Equal(place == 1, gm.isVictory);
        Assert.Equal(place, g.Game.Engine.FindComponent<RacePlace>()!.Place);
        Assert.Equal(gm.isVictory, gm.completePanel!.ActiveSelf);
        Assert.InRange(mine, 50, 300);
        if (race == 1) Assert.True(gm.isVictory, $"race 1 is won; the autopilot came {place}");
    }

    [Fact]
    public void The_autopilot_goes_round_a_slow_car_in_its_lane_without_touching_it()
    {
        using var g = new RaceGame(4);
        var gm = g.Manager;
        var autopilot = g.Game.Engine.FindComponent<RaceAutopilot>()!;
        AutopilotSwitch.Of(g.Game.Engine).Enabled = true;
        g.ToGo();
        var enemies = gm.Enemies().ToList();
        foreach (var e in enemies.Skip(1)) e.SetActive(false);
        // One car crawling on the middle of the line a little way up the road, where the autopilot drives.
        var line = autopilot.line;
        int start = Nearest(line, g.Player.Transform.Position), at = start + 12;
        var slow = enemies[0];
        var ahead = Vector3.Normalize(line[at + 1] - line[at]);
        // Atan2(X, Z) is the yaw that turns +Z onto the road's direction: for (1, 0, 0) it gives
        // 90 degrees.
        slow.GetComponent<Offroad.Platform.Physics.Body>()!.Teleport(line[at] + Vector3.UnitY, Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(ahead.X, ahead.Z)));
        var ai = slow.GetComponent<AiDriver>()!;
        ai.SetPath(line, loop: true);
        ai.CurrentWaypoint = at + 1;
        ai.MaxSpeedKmh = 25f;

        bool touched = false;
        bool passed = g.Until(() =>
        {
            touched |= !slow.ActiveSelf; // a touch by the player wrecks an opponent
            return Nearest(line, g.Player.Transform.Position) > Nearest(line, slow.Transform.Position) + 2;
        }, 30);
        Assert.True(passed, $"past the slow car; the player at {g.Player.Transform.Position}, the car at {slow.Transform.Position}");
        Assert.False(touched, "went round without touching it");
    }

    /// <summary>
    /// Searches just the first half of the line, so a car near the start of the loop is not matched
    /// to the end of the lap. With 200 points the result lies in 0 to 99.
    /// </summary>
    private static int Nearest(List<Vector3> line, Vector3 p)
    {
        int best = 0;
        for (int i = 1; i < line.Count / 2; i++)
            if (Vector3.DistanceSquared(line[i], p) < Vector3.DistanceSquared(line[best], p)) best = i;
        return best;
    }
}
