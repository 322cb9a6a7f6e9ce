/*
 * Checks what crossing the finish line does in race 4, for the player and for an opponent.
 * PutOnLine stands in for driving there, and two frames let the crossing register with GameManager
 * and FailPassManager. The first car over decides the result, but the closing panel waits for the
 * player and comes up several seconds after the player's crossing. The waits within a test add up,
 * so changing one shifts the checks after it.
 */
using System.Numerics;
using Offroad.Game.Racing;
using Offroad.Platform.Core;
using Offroad.Platform.Vehicles;

namespace Offroad.Game.Tests.Racing;

public class FinishLineTests
{
    [Fact]
    public void The_player_first_wins_stops_every_opponent_and_a_later_opponent_changes_nothing()
    {
        using var g = new RaceGame(4);
        g.ToGo();
        var gm = g.Manager;
        g.Seconds(2f);
        g.PutOnLine(gm.ActivePlayer!);
        g.Game.Frames(2);
        Assert.True(gm.isVictory);
        Assert.Equal("Untagged", gm.ActivePlayer!.Tag);
        Assert.True(gm.ActivePlayer.GetComponent<PlayerScript>()!.headLight!.ActiveSelf);
        // Levels is counted from 0, so index 3 is race 4.
        Assert.True(gm.Levels[3].GetChild(1)!.GetChild(3)!.ActiveSelf, "the finish particles");
        Assert.False(g.Player.Controllable);
        Assert.Equal(5f, g.Player.Body.Drag);
        foreach (var e in gm.Enemies())
        {
            var v = e.GetComponent<VehicleController>()!;
            Assert.False(v.Controllable);
            Assert.False(v.EngineRunning);
            Assert.Equal(5f, v.Body.Drag);
        }
        Assert.True(g.Player.EngineRunning, "the player's engine runs through the roll-out");
        var late = gm.Enemies().First();
        // An opponent crosses after the win is settled; isVictory and the panels are checked again
        // at the end to show that it changed nothing.
        g.PutOnLine(late);
        g.Seconds(2.1f);
        Assert.False(g.Player.EngineRunning, "killed after the 2 s roll-out");
        Assert.False(gm.drivingControls!.ActiveSelf);
        Assert.False(gm.dashboardDisplay!.SceneObject.ActiveInHierarchy, "the speedometer leaves the finish camera's view with the controls");
        Assert.Same(gm.ActivePlayer.Transform, gm.tempCam!.Parent);
        // About 3.2 s after the crossing by now (2.1 + 1.1): the camera has arrived but the panel
        // is still hidden. The next 5 s take it to about 8.2 s, when the panel is up.
        g.Seconds(1.1f);
        var target = gm.ActivePlayer.GetComponent<PlayerScript>()!.finalCamPostion!.Transform;
        Assert.True(Vector3.Distance(gm.tempCam.Position, target.Position) < 3f, "the camera has moved to the finish view");
        Assert.False(gm.completePanel!.ActiveSelf);
        g.Seconds(5f);
        Assert.True(gm.completePanel.ActiveSelf);
        Assert.False(gm.FailPanel!.ActiveSelf);
        Assert.True(gm.isVictory);
        Assert.True(gm.levelCompleteClapping!.PlayCount > 0, "applause");
        Assert.Same(gm.GameOverClip, gm.GPmusic!.Clip);
    }

    [Fact]
    public void An_opponent_first_stops_past_the_line_and_the_race_is_lost_when_the_player_arrives()
    {
        using var g = new RaceGame(4);
        g.ToGo();
        var gm = g.Manager;
        g.Seconds(2f);
        var winner = gm.Enemies().Last();
        g.PutOnLine(winner);
        g.Game.Frames(2);
        var fpm = FailPassManager.instance!;
        Assert.True(fpm.isFail);
        Assert.Same(winner, fpm.Enemy);
        Assert.Equal("Untagged", winner.Tag);
        g.Seconds(0.5f);
        Assert.False(winner.GetComponent<VehicleController>()!.Controllable, "put on the line at a stand, it stops there");
        Assert.Equal(5f, winner.GetComponent<VehicleController>()!.Body.Drag);
        // Neither panel may show yet: an opponent's arrival settles that the race is lost but
        // doesn't end it.
        Assert.False(gm.completePanel!.ActiveSelf || gm.FailPanel!.ActiveSelf, "the race goes on until the player arrives");

        g.PutOnLine(gm.ActivePlayer!);
        g.Game.Frames(2);
        Assert.False(gm.isVictory);
        // Unlike a win, which stops all opponents, a loss leaves the others driving; only the one
        // that finished was stopped.
        Assert.All(gm.Enemies().Where(e => e != winner), e => Assert.True(e.GetComponent<VehicleController>()!.Controllable, $"{e.Name} races on"));
        g.Seconds(8.3f);
        Assert.True(gm.FailPanel!.ActiveSelf);
        Assert.False(gm.completePanel.ActiveSelf);
        Assert.True(g.Player.EngineRunning, "a loss leaves the engine running");
    }

    [Fact]
    public void Crossing_the_line_a_second_time_changes_nothing()
    {
        using var g = new RaceGame(4);
        g.ToGo();
        var gm = g.Manager;
        g.PutOnLine(gm.ActivePlayer!);
        g.Game.Frames(2);
        var fpm = FailPassManager.instance!;
        Assert.Single(fpm.crossings);
        var body = g.Player.Body;
        // Takes the car 30 m off the line for a few frames, so that the next PutOnLine is a new
        // arrival and not the same crossing going on.
        body.Teleport(body.Position + new Vector3(0, 0, 30f), body.Rotation);
        g.Game.Frames(3);
        g.PutOnLine(gm.ActivePlayer!);
        g.Game.Frames(3);
        // The second arrival adds no entry, so a car is listed once however many times it crosses.
        Assert.Single(fpm.crossings);
        Assert.True(gm.isVictory);
    }
}
