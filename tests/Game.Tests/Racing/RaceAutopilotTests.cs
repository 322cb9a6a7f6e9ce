/*
 * Runs races headless with the autopilot driving the player's car and judges them by line
 * crossings and place order. The theory drives a race until `gm.fail` is raised, feeding the order
 * to `PlaceChanges` as it goes, then compares crossing times counted from the release. The other
 * test leaves one crawling opponent in the autopilot's lane and measures progress by index along
 * the racing line. Both switch the autopilot on before `ToGo`, so it is ready when the controls
 * are released.
 */
using System.Numerics;
using Offroad.Game.Flow;
using Offroad.Game.Racing;
using Offroad.Platform.Vehicles;
using Xunit.Abstractions;

namespace Offroad.Game.Tests.Racing;

public class RaceAutopilotTests(ITestOutputHelper output)
{
    public static TheoryData<int> Races => new(Enumerable.Range(1, GameLimits.RaceCount));

    [Theory]
    [MemberData(nameof(Races))]
    public void The_autopilot_races_every_race_to_the_line_against_a_field_that_fights_for_the_places(int race)
    {
        using var g = new RaceGame(race);
        var gm = g.Manager;
        var autopilot = g.Game.Engine.FindComponent<RaceAutopilot>()!;
        var place = g.Game.Engine.FindComponent<RacePlace>()!;
        AutopilotSwitch.Of(g.Game.Engine).Enabled = true;
        g.ToGo();
        double go = g.Time;
        var changes = new PlaceChanges();
        // `Until` calls the condition before every frame, so the order is sampled at 0.02 s steps.
        // `gm.fail` ends the wait after a win as well as a loss; `isVictory` tells them apart
        // below.
        Assert.True(g.Until(() =>
        {
            changes.See(place.Order, g.Time - go);
            return gm.fail;
        }, 360),
            $"race {race}: a result within six minutes; the player is at {g.Player.Transform.Position}");
        var crossings = FailPassManager.instance!.crossings;
        // The index becomes a place by adding 1. A player missing from the crossings would give 0,
        // and the next line would then throw on index -1.
        int mine = crossings.FindIndex(c => c.Name == gm.ActivePlayer!.Name) + 1;
        double myTime = crossings[mine - 1].Time - go, winner = crossings[0].Time - go;
        // An opponent stopped by the player's win is given its gap behind the player at the line.
        double fastest = double.MaxValue;
        foreach (var e in gm.Enemies())
        {
            int at = crossings.FindIndex(c => c.Name == e.Name);
            // A car with no crossing of its own gets an estimate: with the player home at 100 s
            // and a gap of 3 s it counts as 103 s. Without a known gap, 999 s keeps it from being
            // the fastest.
            double t = at >= 0 ? crossings[at].Time - go : myTime + (place.GapBehindPlayer(e, crossings[mine - 1].Time) ?? 999);
            fastest = Math.Min(fastest, t);
        }
        var racers = gm.Enemies().Select(e => e.GetComponent<OpponentRacer>()!).ToList();
        // The margin is opponent minus player, so a plus sign means the player was quicker. The
        // row is written before the checks below, so a race that fails one of them still reports
        // its numbers.
        output.WriteLine($"| {race} | {winner:0.0} | {myTime:0.0} | {mine} of {gm.Enemies().Count() + 1} | {fastest:0.0} | {fastest - myTime:+0.0;-0.0} | {changes.Count} | {racers.Sum(r => r.Boosts)} | {racers.Sum(r => r.Passes)} | {autopilot.Boosts} | {gm.GetComponent<TrackReturn>()!.Returns} |");
        Assert.Equal(mine == 1, gm.isVictory);
        Assert.Equal(mine, place.Place);
        Assert.Equal(gm.isVictory, gm.completePanel!.ActiveSelf);
        Assert.InRange(myTime, 50, 300);
        var view = gm.targetPos!.Position;
        Assert.True(FinishView.IsClear(Offroad.Platform.Physics.PhysicsWorld.Of(g.Game.Engine), g.Player.Body, g.Player.Transform.TransformPoint(new Vector3(0, 0.6f, 0)), view),
            $"race {race}: the finish camera stands clear of anything solid, at {view}");
        Assert.True(changes.Count >= 3, $"race {race}: at least three place changes, saw {changes.Count}");
        if (race == 1) Assert.True(gm.isVictory, $"race 1 is won; the autopilot came {mine}");
        if (race is >= 5 and <= 9) Assert.True(Math.Abs(fastest - myTime) <= 10, $"race {race}: the fastest opponent within 10 s of the autopilot, {fastest - myTime:0.0} s");
        // One-sided, unlike the check above: a margin of -8 s, a loss, passes here, while a win by
        // 6 s does not.
        if (race == 10) Assert.True(fastest - myTime < 5, $"race 10: the autopilot wins by less than 5 s or loses, {fastest - myTime:0.0} s");
    }

    /// <summary>
    /// Place changes between any two cars, counted after the first 10 s and only once a new order has held for 2 s:
    /// each pair of cars that swapped between one held order and the next is one change.
    /// </summary>
    private sealed class PlaceChanges
    {
        /// <summary>
        /// `_held` is the order last counted from, `_seen` the latest one, and `_since` the time
        /// `_seen` first appeared.
        /// </summary>
        private List<string>? _held, _seen;
        private double _since;
        public int Count { get; private set; }

        public void See(IReadOnlyList<Offroad.Platform.Core.SceneObject> order, double t)
        {
            if (order.Count == 0) return;
            var now = order.Select(o => o.Name).ToList();
            if (t < 10 || _held == null) { _held = now; _seen = now; _since = t; return; }
            // A different order restarts the 2 s wait. If A B turns to B A at 20 s and stays, it
            // counts at 22 s; if it turns back at 21 s, `_seen` equals `_held` again and nothing
            // counts.
            if (!now.SequenceEqual(_seen!)) { _seen = now; _since = t; }
            if (t - _since < 2 || _seen!.SequenceEqual(_held)) return;
            // Counts the pairs whose order is reversed: from A B C to C A B, the pairs A-C and B-C
            // give 2. Cars are matched by name, so names must differ.
            for (int i = 0; i < _held.Count; i++)
            for (int j = i + 1; j < _held.Count; j++)
                if (_seen!.IndexOf(_held[i]) > _seen.IndexOf(_held[j])) Count++;
            _held = _seen;
        }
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
        // `Atan2(X, Z)` gives the yaw that turns +Z to the road's direction: a road along +X gives
        // 90 degrees.
        slow.GetComponent<Offroad.Platform.Physics.Body>()!.Teleport(line[at] + Vector3.UnitY, Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(ahead.X, ahead.Z)));
        var ai = slow.GetComponent<AiDriver>()!;
        ai.SetPath(line, loop: true);
        ai.CurrentWaypoint = at + 1;
        ai.MaxSpeedKmh = 25f;
        slow.GetComponent<OpponentRacer>()!.Enabled = false; // no racing line, boost or catch-up: a car crawling

        bool touched = false;
        // Two line points of lead are asked for, so drawing level is not yet a pass.
        bool passed = g.Until(() =>
        {
            touched |= !slow.ActiveSelf; // a touch by the player wrecks an opponent
            return Nearest(line, g.Player.Transform.Position) > Nearest(line, slow.Transform.Position) + 2;
        }, 30);
        Assert.True(passed, $"past the slow car; the player at {g.Player.Transform.Position}, the car at {slow.Transform.Position}");
        Assert.False(touched, "went round without touching it");
    }

    /// <summary>
    /// Only the first half of the line is searched, so a car near the start of the loop cannot
    /// match a point near its end and seem almost a lap ahead. Comparing indices therefore holds
    /// only while the cars are in that half.
    /// </summary>
    private static int Nearest(List<Vector3> line, Vector3 p)
    {
        int best = 0;
        for (int i = 1; i < line.Count / 2; i++)
            if (Vector3.DistanceSquared(line[i], p) < Vector3.DistanceSquared(line[best], p)) best = i;
        return best;
    }
}
