/*
 * Checks the level countdown, the tiger's reach and attack, and the respawn point, each against
 * exact limits. The number formatting is tested as a plain calculation and the reach on two bare
 * objects in a PropEngine, while the rest runs inside a full StoryLevel. Those tests set up a
 * state, step the game until a flag or panel changes, and compare the engine clock with the moment
 * before.
 */
using System.Numerics;
using Offroad.Game.Story;
using Offroad.Platform.Core;
using Offroad.Platform.Vehicles;

namespace Offroad.Game.Tests.Story;

public class TimerDistanceRespawnTests
{
    /// <summary>
    /// Minutes are the floor of timer / 60 and seconds the floor of timer % 60, whose sign follows
    /// the timer. 279.98 gives 4 and 39; -61 gives floor(-1.02) = -2 and floor(-1) = -1, so both
    /// parts carry a minus sign.
    /// </summary>
    [Theory]
    [InlineData(279.98f, "04:39")]
    [InlineData(60f, "01:00")]
    [InlineData(0.4f, "00:00")]
    [InlineData(-0.02f, "-01:-01")]
    [InlineData(-61f, "-02:-01")]
    public void The_countdown_shows_whole_minutes_and_seconds_and_goes_negative_below_zero(float timer, string shown)
    {
        Assert.Equal(shown, BuggyLevelTime.Display(MathF.Floor(timer / 60f), MathF.Floor(timer % 60f)));
    }

    [Theory]
    [InlineData(2)]
    [InlineData(9)]
    public void The_countdown_starts_at_280_and_fails_the_level_2_1_seconds_after_it_runs_out(int level)
    {
        using var s = new StoryLevel(level, handOver: false);
        var timer = s.Game.Engine.FindComponent<BuggyLevelTime>()!;
        // The text is read as soon as the countdown runs, when a little of the 280 has already
        // gone: anything just under 280 floors to 04:39.
        s.Until(() => timer.isTimer, 2);
        Assert.Equal("04:39", timer.levelTime!.Value);
        s.Until(() => s.Controls.ActiveSelf, 30);
        Assert.True(timer.timer > 250f, "a careful player has the time: only the start sequence has gone");

        // Cuts the wait to a few frames. The expiry is then the first frame on which isTimer is
        // seen off, and the 2.1 s are counted from there.
        timer.timer = 0.05f;
        s.Until(() => !timer.isTimer, 1);
        double expired = s.Game.Engine.Clock.Time;
        // The text stays at the value that crossed zero: any timer between -1 and 0 floors to -1
        // in both parts.
        Assert.Equal("-01:-01", timer.levelTime.Value);
        Assert.True(timer.fail);
        s.Until(() => s.Gm.FailPanel!.ActiveInHierarchy, 5);
        Assert.InRange(s.Game.Engine.Clock.Time - expired, 2.05, 2.15);
        Assert.Equal("Time ran out.", s.Gm.FailReasonText!.Value);
    }

    [Theory]
    [InlineData(4.0f, true)]
    [InlineData(4.01f, false)]
    public void The_distance_check_reaches_exactly_four_units(float distance, bool attacks)
    {
        using var p = new PropEngine();
        var player = p.Engine.CreateObject("Player");
        player.Tag = "Player";
        var creature = p.Engine.CreateObject("Creature");
        creature.Transform.Position = new Vector3(3f, 0f, 5f);
        // Placed on the diagonal, so the limit is tested on the straight-line distance: 4.01 units
        // is only about 2.84 along each axis, and a check made axis by axis would wrongly accept
        // it.
        player.Transform.Position = creature.Transform.Position + Vector3.Normalize(new Vector3(1f, 0f, 1f)) * distance;
        var check = creature.AddComponent<DistanceCalculate>();
        p.Frames(2);
        Assert.Equal(attacks, p.Engine.Log.Contains("Check Distance"));
        p.Seconds(1);
        Assert.Equal(attacks, check.Attacked);
        // One line as the vehicle comes within reach, not one a frame while it stays; another when it comes back.
        Assert.Equal(attacks ? 1 : 0, p.Engine.Log.Lines.Count(l => l == "Check Distance"));
        // Ten units along X takes the player well out of reach, about 13 units away, and the move
        // back re-enters it; that second entry is what earns the second line.
        player.Transform.Position += new Vector3(10f, 0f, 0f);
        p.Frames(2);
        player.Transform.Position -= new Vector3(10f, 0f, 0f);
        p.Frames(2);
        Assert.Equal(attacks ? 2 : 0, p.Engine.Log.Lines.Count(l => l == "Check Distance"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)] // the gas key held counts as the gas pedal held
    public void Near_the_chasing_tiger_the_held_gas_keeps_it_off_and_letting_go_fails_the_level_about_4_1_seconds_later(bool byKey)
    {
        using var s = new StoryLevel(7);
        var tiger = s.Route.sheru1!;
        // Stopped before it is switched on, so the tiger stays where the test puts it and only the
        // gas decides the outcome.
        tiger.GetComponent<Offroad.Platform.Navigation.NavAgent>()!.IsStopped = true;
        if (byKey) s.Game.Engine.Input.SetKey(Offroad.Platform.Input.Key.W, true);
        else s.Gas.Press();
        // One frame with the gas down before the tiger appears, so it never finds the vehicle
        // within reach with the gas up.
        s.Game.Frames(1);
        tiger.SetActive(true);
        tiger.Transform.Position = s.Buggy.Transform.Position + s.Buggy.Transform.Right * 2.5f;
        s.Body.IsKinematic = true; // stand still beside it
        s.Seconds(1);
        var attack = tiger.GetComponent<DistanceCalculate>()!;
        Assert.False(attack.Attacked, "no attack while the gas is held");
        // The logged line proves that the tiger, 2.5 units away, was within reach; without it the
        // missing attack could be put down to distance.
        Assert.True(s.Game.Engine.Log.Contains("Check Distance"));

        double t0 = s.Game.Engine.Clock.Time;
        if (byKey) s.Game.Engine.Input.SetKey(Offroad.Platform.Input.Key.W, false);
        else s.Gas.Release();
        s.Until(() => s.Gm.BloodScreen!.ActiveSelf, 1);
        Assert.True(attack.Attacked);
        Assert.False(s.Controls.ActiveSelf, "the attack takes the controls");
        Assert.True(tiger.GetComponent<TigerAnimator>()!.Attack, "the tiger rears up to attack");
        s.Until(() => s.Gm.FailPanel!.ActiveInHierarchy, 6);
        // Counted from the release of the gas, not from the blood screen.
        Assert.InRange(s.Game.Engine.Clock.Time - t0, 4.05, 4.2);
        Assert.Equal("The tiger caught you.", s.Gm.FailReasonText!.Value);
    }

    [Fact]
    public void Respawn_returns_the_vehicle_to_the_last_respawn_volume_passed()
    {
        using var s = new StoryLevel(1);
        var respawn = s.Buggy.GetComponent<RespawnController>()!;
        var button = respawn.REspawnButton!;
        var points = s.Route.RespawnPoints;
        Assert.True(points.Count >= 3, "respawn points along the route");
        // The marker's own position is read before any teleport, while it still holds what the
        // level start gave it.
        var startPose = respawn.P!.Transform.Position;
        Assert.True(Vector3.Distance(startPose, s.Route.Path[0]) < 2f, "before any volume the marker holds the level's start");

        s.Teleport(points[1]);
        s.Game.Frames(3);
        Assert.True(button.ActiveInHierarchy, "the first volume shows the respawn button");
        Assert.False(respawn.Enb);
        s.Teleport(points[2]);
        s.Game.Frames(3);
        // Moved to the far end of the route, so a respawn has a clear distance to undo and cannot
        // pass by the vehicle standing there already.
        s.Teleport(s.Route.Path[^1] + new Vector3(0, 1.5f, 0), System.Numerics.Quaternion.Identity);
        s.Game.Frames(5);
        // The click acts at once: the position is compared with no frame in between, which allows
        // the tight 0.05. The key needs frames to be read, during which the vehicle may move,
        // hence 0.5 further down.
        Assert.True(button.GetComponent<Offroad.Platform.Ui.Button>()!.TryClick(out var why), why);
        Assert.True(Vector3.Distance(points[2].Transform.Position, s.Buggy.Transform.Position) < 0.05f, "back at the second volume");
        // The dot product of two unit quaternions is the cosine of half the angle between them, so
        // 0.999 allows about 5 degrees. The sign must agree too.
        Assert.True(Quaternion.Dot(points[2].Transform.Rotation, s.Buggy.Transform.Rotation) > 0.999f, "facing as it faces");

        // The respawn key (R) does what the button does.
        s.Teleport(s.Route.Path[^1] + new Vector3(0, 1.5f, 0), System.Numerics.Quaternion.Identity);
        s.Game.Frames(5);
        s.Game.Engine.Input.SetKey(Offroad.Platform.Input.Key.R, true);
        s.Game.Frames(1);
        s.Game.Engine.Input.SetKey(Offroad.Platform.Input.Key.R, false);
        s.Game.Frames(1);
        Assert.True(Vector3.Distance(points[2].Transform.Position, s.Buggy.Transform.Position) < 0.5f, "R is back at the second volume");
    }
}
