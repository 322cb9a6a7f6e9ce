/*
 * Plays the racing scene headless through RaceGame and drops the player's car onto an opponent to
 * see whether that wrecks it. The first test follows one wreck through its stages: the opponent
 * switched off, slow motion with the closer camera, normal speed again, then the return on its
 * waypoint. The second checks the two states in which a hit must not wreck, before the start and
 * after the finish. The clock's time scale tells in both whether a wreck began.
 */
using System.Numerics;
using Offroad.Game.Racing;
using Offroad.Platform.Core;
using Offroad.Platform.Vehicles;

namespace Offroad.Game.Tests.Racing;

public class OpponentCrashTests
{
    /// <summary>Drops the player onto OPPONENT so they touch; true once they have.</summary>
    private static bool Ram(RaceGame g, Offroad.Platform.Core.SceneObject opponent)
    {
        // The matched velocity keeps the falling player above a moving opponent. The opponent
        // being switched off counts as the hit, so a touch that does not wreck it returns false.
        var body = g.Player.Body;
        body.Teleport(opponent.Transform.Position + new Vector3(0, 2.2f, 0), opponent.Transform.Rotation);
        body.Velocity = opponent.GetComponent<VehicleController>()!.Body.Velocity;
        return g.Until(() => !opponent.ActiveSelf, 1.5f);
    }

    [Fact]
    public void A_rammed_opponent_wrecks_in_slow_motion_and_comes_back_two_metres_up_on_its_waypoint()
    {
        using var g = new RaceGame(4);
        g.ToGo();
        var gm = g.Manager;
        g.Seconds(3f);
        var victim = gm.Enemies().First();
        var ai = victim.GetComponent<AiDriver>()!;
        Assert.True(Ram(g, victim), "the opponent was hit");
        var at = victim.Transform.Position;
        int waypoint = ai.CurrentWaypoint;
        Assert.Equal(AiEnabler.SlowMotion, g.Game.Engine.Clock.TimeScale);
        Assert.Equal(GameManager.SlomoDistance, gm.cameraFollow!.Distance);
        Assert.Equal(GameManager.SlomoHeight, gm.cameraFollow.Height);
        Assert.Equal(5f, victim.GetComponent<VehicleController>()!.Body.Drag);
        Assert.Contains(g.Game.Engine.Roots, r => r.Name == "Wreck" && !r.IsDestroyed);

        // One game second of slow motion is about 3.3 s of play.
        g.Seconds(3.2f);
        // Seconds counts frames of 0.02 s whatever the time scale, so the checks at about 3.2 s
        // and 3.5 s bracket the end of slow motion.
        Assert.Equal(AiEnabler.SlowMotion, g.Game.Engine.Clock.TimeScale);
        g.Seconds(0.3f);
        Assert.Equal(1f, g.Game.Engine.Clock.TimeScale);
        Assert.Equal(gm.myTpsDistance, gm.cameraFollow.Distance);
        Assert.Equal(gm.myTPSHeight, gm.cameraFollow.Height);
        Assert.False(victim.ActiveSelf);

        Assert.True(g.Until(() => victim.ActiveSelf, 1.2f), "back after 2 s of game time");
        Assert.True(victim.Transform.Position.Y > at.Y + 1.5f, $"raised: {at.Y} -> {victim.Transform.Position.Y}");
        // Height was compared just above, so only X and Z count here.
        Assert.True(Vector2.Distance(new(at.X, at.Z), new(victim.Transform.Position.X, victim.Transform.Position.Z)) < 0.5f);
        Assert.Equal(waypoint, ai.CurrentWaypoint);
        Assert.Equal(0.01f, victim.GetComponent<VehicleController>()!.Body.Drag);
        Assert.True(victim.GetComponent<AiEnabler>()!.spawnCamera!.ActiveSelf);
        // The odd spelling is part of the text being matched.
        Assert.True(g.Game.Engine.Log.Contains("Currrent Way Point is " + waypoint));
        g.Seconds(4f);
        Assert.True(victim.GetComponent<VehicleController>()!.Controllable, "racing again");
        Assert.False(victim.GetComponent<AiEnabler>()!.spawnCamera!.ActiveSelf, "the marker hides itself");
    }

    [Fact]
    public void An_opponent_stopped_at_the_line_or_waiting_on_the_grid_is_not_wrecked()
    {
        using var g = new RaceGame(4);
        var gm = g.Manager;
        var waiting = gm.Enemies().First();
        Assert.False(Ram(g, waiting), "a nudge on the grid before the start");
        Assert.Equal(1f, g.Game.Engine.Clock.TimeScale);
        g.ToGo();
        var stopped = gm.Enemies().Last();
        g.PutOnLine(stopped);
        g.Game.Frames(3);
        g.Seconds(1f);
        // The raised drag shows that the line has stopped this car, which the second ram depends
        // on.
        Assert.Equal(5f, stopped.GetComponent<VehicleController>()!.Body.Drag);
        Assert.False(Ram(g, stopped));
        Assert.Equal(1f, g.Game.Engine.Clock.TimeScale);
    }
}
