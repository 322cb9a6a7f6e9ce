/*
 * Drives the headless race game through its public objects and checks what a player would see:
 * place and progress, the result panels, the keys on them, a finished opponent's coasting, and the
 * text of clock and ordinals. Each race test builds its own RaceGame, and those that need a
 * running race call ToGo first. Cars are then teleported or put on the line rather than driven
 * there, so an outcome takes seconds. Crossing times are read from FailPassManager.instance, which
 * is static, so they belong to the game now running.
 */
using System.Numerics;
using System.Text.RegularExpressions;
using Offroad.Game.Racing;
using Offroad.Platform.Input;
using Offroad.Platform.Ui;
using Offroad.Platform.Vehicles;

namespace Offroad.Game.Tests.Racing;

public class RaceScreenTests
{
    public enum Move { FliesOverTheRouteAhead, CutsAcrossToALaterStretch, IsThrownBackDownTheRoad }

    /// <summary>
    /// Each move shifts the car's body without driving the road between, so progress measured by
    /// the nearest point of the line alone would jump; the test demands that metres and place stay
    /// as they were.
    /// </summary>
    [Theory]
    [InlineData(Move.FliesOverTheRouteAhead)]
    [InlineData(Move.CutsAcrossToALaterStretch)]
    [InlineData(Move.IsThrownBackDownTheRoad)]
    public void The_place_and_progress_hold_when_a_car_leaves_the_course(Move move)
    {
        using var g = new RaceGame(4);
        var gm = g.Manager;
        var place = g.Game.Engine.FindComponent<RacePlace>()!;
        // Ten seconds of autopilot take the car away from the grid, so there is real progress to
        // hold; it is switched off again before the move so that it cannot steer the car.
        AutopilotSwitch.Of(g.Game.Engine).Enabled = true;
        g.ToGo();
        g.Seconds(10f);
        AutopilotSwitch.Of(g.Game.Engine).Enabled = false;
        // The field held where it is (a hidden car keeps its progress), so only the player's move can change the order.
        foreach (var e in gm.Enemies()) e.SetActive(false);
        g.Game.Frames(2);
        var me = gm.ActivePlayer!;
        // Progress, place and line index are all read before the teleport, because they are the
        // baseline for the checks and for choosing the target point.
        float before = place.MetresAlong(me);
        int was = place.Place;
        int at = place.LineIndexOf(me);
        var line = place.line;
        var body = g.Player.Body;
        switch (move)
        {
            case Move.FliesOverTheRouteAhead:
                // The modulo wraps past the end of the closed line: with 200 points and the car at
                // 180, 30 ahead is point 10.
                body.Teleport(line[(at + 30) % line.Count] + new Vector3(0, 25f, 0), g.Player.Transform.Rotation);
                body.Velocity = new Vector3(20f, 2f, 0);
                g.Seconds(1.5f);
                break;
            case Move.CutsAcrossToALaterStretch:
                body.Teleport(line[(at + 40) % line.Count] + new Vector3(0, 1.1f, 0), g.Player.Transform.Rotation);
                body.Velocity = Vector3.Zero;
                // Driving on for three seconds along the later stretch must not earn progress
                // there either.
                g.Game.Engine.Input.SetKey(Key.W, true);
                g.Seconds(3f);
                g.Game.Engine.Input.SetKey(Key.W, false);
                break;
            case Move.IsThrownBackDownTheRoad:
                // Adding the count keeps the index from going negative, since % in C# keeps the
                // sign: with 200 points and the car at 3, the target is 195.
                body.Teleport(line[(at - 8 + line.Count) % line.Count] + new Vector3(0, 1.1f, 0), g.Player.Transform.Rotation);
                body.Velocity = Vector3.Zero;
                g.Seconds(1f);
                break;
        }
        // Progress may not fall at all, even when the car is thrown back, and may rise by one
        // metre at most.
        Assert.InRange(place.MetresAlong(me), before, before + 1f);
        Assert.Equal(was, place.Place);
        // The cut across ends right above a line point and still has to count as off course, so
        // nearness to some part of the line is not enough. The thrown-back car is exempt from this
        // check.
        if (move != Move.IsThrownBackDownTheRoad) Assert.True(place.MetresOffCourse(me) > 20f, "off the course as the race counts it");
    }

    [Fact]
    public void The_result_panel_shows_the_place_the_time_and_each_opponents_gap_and_a_loss_shows_the_winners_time()
    {
        // Each half has its own block, so the first game is disposed before the second starts and
        // crossings[0] is that game's own first crossing.
        using (var g = new RaceGame(4))
        {
            g.ToGo();
            double go = g.Time;
            g.Seconds(3f);
            g.PutOnLine(g.Manager.ActivePlayer!);
            g.Game.Frames(2);
            double crossed = FailPassManager.instance!.crossings[0].Time;
            Assert.True(g.Until(() => g.Manager.completePanel!.ActiveSelf, 12f));
            g.Game.Frames(1);
            Assert.Equal("1st of 5", g.Game.Find<Text>("ResultPlace").Value);
            var time = g.Game.Find<Text>("ResultTime").Value;
            Assert.Matches(new Regex(@"^\d+:\d\d\.\d\d$"), time);
            // The run record's time (the one a best keeps), within a physics step of the crossing on the clock.
            var record = g.Game.Engine.FindComponent<Offroad.Game.Replays.RunRecorder>()!.Record;
            Assert.Equal(RaceHud.Clock(record.TotalMs / 1000.0), time);
            // The margin is one 0.02 s physics step plus a little for rounding.
            Assert.InRange(record.TotalMs / 1000.0, crossed - go - 0.021, crossed - go + 0.021);
            Assert.True(g.Game.Object("ResultPlace").ActiveInHierarchy, "on the panel that opened");
            var rows = Enumerable.Range(0, 5).Select(i => g.Game.Find<Text>($"Standing[{i}]").Value).ToList();
            Assert.StartsWith("1st", rows[0]);
            Assert.Contains("You", rows[0]);
            Assert.EndsWith(time, rows[0]); // one run, one time: the standings' line says what the panel says
            // The other four cars have not crossed, yet each row must still end in a gap such as
            // "+12.3 s".
            Assert.All(rows.Skip(1), r => Assert.Matches(new Regex(@"\+\d+\.\d s$"), r));
        }
        using (var g = new RaceGame(4))
        {
            g.ToGo();
            double go = g.Time;
            g.Seconds(3f);
            var winner = g.Manager.Enemies().First();
            g.PutOnLine(winner);
            g.Game.Frames(2);
            double won = FailPassManager.instance!.crossings[0].Time;
            // Two seconds between the crossings make the opponent clearly first and the player
            // second, which opens the fail panel instead of the complete one.
            g.Seconds(2f);
            g.PutOnLine(g.Manager.ActivePlayer!);
            g.Game.Frames(2);
            Assert.True(g.Until(() => g.Manager.FailPanel!.ActiveSelf, 12f));
            g.Game.Frames(1);
            Assert.Equal("2nd of 5", g.Game.Find<Text>("ResultPlace").Value);
            Assert.True(g.Game.Object("ResultTime").ActiveInHierarchy, "on the fail panel");
            var first = g.Game.Find<Text>("Standing[0]").Value;
            Assert.Contains("Car 1", first);
            // The winner's row carries its own time from GO, not the player's and not a gap.
            Assert.EndsWith(RaceHud.Clock(won - go), first);
        }
    }

    [Theory]
    [InlineData("completePanel", "Next")]
    [InlineData("FailPanel", "RestartButton")]
    public void A_race_result_takes_the_keyboard_enter_on_its_main_button_and_escape_home(string panel, string main)
    {
        using var g = new RaceGame(1);
        g.ToGo();
        g.Manager.fail = true; // the race is over: the pause keys no longer pause
        // The panel is opened directly, so the test covers only its focus and keys, not how a
        // result is reached.
        g.Game.Object(panel).SetActive(true);
        g.Game.Frames(1);
        Assert.Same(g.Game.Object($"{panel}/{main}").GetComponent<Button>(), UiSystem.Of(g.Game.Engine).Focused);
        // The key is down for one frame and then released; the further frames let the scene change
        // take place.
        g.Game.Engine.Input.SetKey(Key.Escape, true);
        g.Game.Frames(1);
        g.Game.Engine.Input.SetKey(Key.Escape, false);
        g.Game.Frames(2);
        Assert.Equal(Offroad.Game.Flow.GameScenes.MainMenu, g.Game.Engine.Scenes.ActiveSceneIndex);
    }

    [Fact]
    public void An_opponent_over_the_line_at_speed_coasts_on_off_the_racing_line_then_stops()
    {
        using var g = new RaceGame(4);
        g.ToGo();
        var car = g.Manager.Enemies().First();
        var place = g.Game.Engine.FindComponent<RacePlace>()!;
        var line = place.line;
        // Ten metres before the line at 90 km/h along the road.
        var from = line[^1];
        // The line is a closed loop with the finish at its first point, so the last point to the
        // first gives the road's direction there.
        var dir = Vector3.Normalize(line[0] - from);
        var body = car.GetComponent<Offroad.Platform.Physics.Body>()!;
        // Atan2(X, Z) is the yaw that turns the Z axis onto the direction: (1, 0, 0) gives 90
        // degrees.
        body.Teleport(line[0] - dir * 10f + new Vector3(0, 1.1f, 0), Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(dir.X, dir.Z)));
        body.Velocity = dir * 25f;
        // The tag changing to "Untagged" is the sign that the crossing was counted; at 25 m/s the
        // ten metres take about 0.4 s, well inside the limit.
        Assert.True(g.Until(() => car.Tag == "Untagged", 2f), "it crosses");
        Assert.True(car.GetComponent<OpponentRacer>()!.Coasting);
        Assert.True(g.Until(() => !car.GetComponent<VehicleController>()!.Controllable, 6f), "and stops");
        g.Seconds(2f);
        var v = car.GetComponent<VehicleController>()!;
        Assert.Equal(5f, v.Body.Drag);
        // Projecting on the road's direction gives a signed distance past the line, so the
        // sideways drift checked below does not add to it.
        float past = Vector3.Dot(car.Transform.Position - line[0], dir);
        Assert.InRange(past, 25f, 70f);
        Assert.True(place.MetresOffCourse(car) > 2.5f, $"off the racing line ({place.MetresOffCourse(car):0.0} m)");
        // An opponent over the line before the player already marks the race as failed.
        Assert.True(FailPassManager.instance!.isFail);
    }

    /// <summary>
    /// Hundredths are cut off, not rounded: 600.999 s reads 10:00.99, where rounding would give
    /// 10:01.00.
    /// </summary>
    [Theory]
    [InlineData(0, "0:00.00")]
    [InlineData(67.425, "1:07.42")]
    [InlineData(600.999, "10:00.99")]
    public void The_race_clock_reads_minutes_seconds_and_hundredths(double seconds, string shown) =>
        Assert.Equal(shown, RaceHud.Clock(seconds));

    /// <summary>
    /// Eleven is the trap: going by the last digit alone would give "11st".
    /// </summary>
    [Theory]
    [InlineData(1, "1st")]
    [InlineData(2, "2nd")]
    [InlineData(3, "3rd")]
    [InlineData(4, "4th")]
    [InlineData(11, "11th")]
    public void Places_read_as_ordinals(int n, string shown) => Assert.Equal(shown, RaceHud.Ordinal(n));
}
