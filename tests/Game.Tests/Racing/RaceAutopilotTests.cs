using Offroad.Game.Racing;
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
        Assert.True(g.Until(() => gm.fail, 360), $"race {race}: a result within six minutes; the player is at {g.Player.Transform.Position}");
        var crossings = FailPassManager.instance!.crossings;
        int place = crossings.FindIndex(c => c.Name == gm.ActivePlayer!.Name) + 1;
        double mine = crossings[place - 1].Time - go, winner = crossings[0].Time - go;
        output.WriteLine($"race {race}: winner {crossings[0].Name} {winner:0.0} s, autopilot {mine:0.0} s, place {place} of {gm.Enemies().Count() + 1}, boosts {autopilot.Boosts}, put back on the track {g.Game.Engine.FindComponent<TrackGuard>()!.Catches} times");
        Assert.Equal(place == 1, gm.isVictory);
        Assert.Equal(place, g.Game.Engine.FindComponent<RacePlace>()!.Place);
        Assert.Equal(gm.isVictory, gm.completePanel!.ActiveSelf);
        Assert.InRange(mine, 50, 300);
        if (race == 1) Assert.True(gm.isVictory, $"race 1 is won; the autopilot came {place}");
    }
}
