/*
 * Checks the staged scenes before races one to three and how they hand over to the countdown. A
 * hand-over comes from the scene's CutSceneTrigger or from a skip, and sets cutSceneOver, after
 * which later hand-overs must do nothing. The tests keep the tempStartCounting object and compare
 * it by reference, as a countdown started again would be a different object. Limits given to Until
 * are only the longest wait; exact times are measured apart.
 */
using Offroad.Game.Cutscene;
using Offroad.Game.Racing;

namespace Offroad.Game.Tests.Racing;

public class CutsceneTests
{
    /// <summary>
    /// Races are numbered from 1 and the scenes are children counted from 0, so race 3 finds its
    /// trigger under child 2.
    /// </summary>
    private static CutSceneTrigger Trigger(RaceGame g) => g.Manager.StartCutScene!.GetChild(g.Manager.LevelNo - 1)!.GetComponentInChildren<CutSceneTrigger>()!;

    [Fact]
    public void Race_one_waits_for_two_staged_cars_then_hands_over_to_one_countdown_and_a_late_hand_over_does_nothing()
    {
        using var g = new RaceGame(1);
        var gm = g.Manager;
        var trigger = Trigger(g);
        Assert.True(g.Until(() => trigger.count == 1, 20), "the first car arrives");
        Assert.False(trigger.IsInvoking(nameof(CutSceneTrigger.skipNow)), "one car schedules nothing");
        Assert.False(gm.cutSceneOver);
        Assert.True(g.Until(() => trigger.count == 2, 10), "the second car arrives");
        // Timed from the second car, since the first one schedules nothing; the hand-over follows
        // 2 s later.
        double arrived = g.Time;
        Assert.True(g.Until(() => gm.cutSceneOver, 3), "handed over");
        Assert.InRange(g.Time - arrived, 1.95, 2.1);
        Assert.False(gm.StartCutScene!.ActiveSelf);
        Assert.True(gm.goPanel!.ActiveSelf);
        Assert.True(gm.ActivePlayer!.ActiveSelf);
        Assert.Same(gm.GPMusicCllip, gm.GPmusic!.Clip);
        var countdown = gm.tempStartCounting;

        // A hand-over that arrives after the race has begun (a second schedule, a tap on a stale skip).
        g.Seconds(1f);
        // An odd speed used as a tell-tale. A hand-over that ran would put the time scale back to
        // 1, as race two shows, so 0.3 left in place means both calls were ignored.
        g.Game.Engine.Clock.TimeScale = 0.3f;
        trigger.skipNow();
        gm.skipCutScene();
        Assert.Same(countdown, gm.tempStartCounting);
        Assert.Equal(0.3f, g.Game.Engine.Clock.TimeScale);
        Assert.True(gm.goPanel.ActiveSelf);
    }

    [Fact]
    public void Race_two_wrecks_the_hurdle_car_in_slow_motion_and_starts_three_game_seconds_later()
    {
        using var g = new RaceGame(2);
        var gm = g.Manager;
        var hurdleCar = gm.StartCutScene!.GetChild(1)!.FindChild("HurdleCar")!;
        Assert.True(g.Until(() => !hurdleCar.ActiveSelf, 20), "the car reaches the hurdle");
        Assert.Equal("Untagged", hurdleCar.Tag);
        Assert.Equal(0.5f, g.Game.Engine.Clock.TimeScale);
        Assert.Contains(g.Game.Engine.Roots, r => r.Name == "Wreck");
        // Real time is used because the game clock runs at half speed here: 3 s of game time take
        // 3 / 0.5 = 6 s.
        double crashed = g.Game.Engine.Clock.RealTime;
        Assert.True(g.Until(() => gm.cutSceneOver, 8), "handed over after the crash");
        Assert.InRange(g.Game.Engine.Clock.RealTime - crashed, 5.9, 6.2); // 3 s of game time at half speed
        Assert.Equal(1f, g.Game.Engine.Clock.TimeScale);
    }

    /// <summary>
    /// Both ways of skipping are tried, the free button and the watched advert, because either can
    /// arrive while time is slowed to 0.5.
    /// </summary>
    [Theory]
    [InlineData("tap skipCutSceneButton")]
    [InlineData("tap watchVideoForSkip", "wait 2.5", "advert watch")]
    public void A_skip_in_race_twos_slow_motion_leaves_the_race_at_full_speed(params string[] skip)
    {
        using var g = new RaceGame(2);
        var gm = g.Manager;
        var hurdleCar = gm.StartCutScene!.GetChild(1)!.FindChild("HurdleCar")!;
        Assert.True(g.Until(() => !hurdleCar.ActiveSelf, 20), "the car reaches the hurdle");
        Assert.Equal(0.5f, g.Game.Engine.Clock.TimeScale);
        var runner = g.Game.RunScript(skip);
        Assert.True(runner.ExitCode == 0, runner.Failure);
        Assert.True(gm.cutSceneOver, "skipped");
        g.ToGo();
        g.Seconds(8f); // past the crash's own hand-over, which finds the cutscene over
        Assert.Equal(1f, g.Game.Engine.Clock.TimeScale);
    }

    [Fact]
    public void Race_three_stops_a_car_dead_and_the_skip_button_starts_the_race_once_before_the_cars_do()
    {
        using var g = new RaceGame(3);
        var gm = g.Manager;
        var stop = gm.StartCutScene!.GetChild(2)!.FindChild("StopCar")!.GetComponent<Offroad.Platform.Vehicles.VehicleController>()!;
        Assert.True(g.Until(() => !stop.Controllable, 20), "the car is stopped at the line");
        Assert.False(stop.EngineRunning);
        Assert.Equal(7f, stop.Body.Drag);
        Assert.True(g.Game.Engine.Log.Contains("AAA"));
        var trigger = Trigger(g);
        var runner = g.Game.RunScript("tap skipCutSceneButton");
        Assert.True(runner.ExitCode == 0, runner.Failure);
        Assert.True(gm.cutSceneOver);
        var countdown = gm.tempStartCounting;
        // The staged cars arrive later (the cutscene is off, but a schedule made before would still run).
        trigger.count = 1;
        // Plants a late hand-over by hand. It falls due after 0.5 s, inside the 1 s waited next,
        // so an unchanged countdown shows that it fired without effect.
        trigger.Invoke(nameof(CutSceneTrigger.skipNow), 0.5f);
        g.Seconds(1f);
        Assert.Same(countdown, gm.tempStartCounting);
        g.ToGo();
        Assert.True(gm.drivingControls!.ActiveSelf);
    }

    [Fact]
    public void Skipping_with_an_advert_that_cannot_be_shown_says_so_and_the_cutscene_goes_on()
    {
        // Makes rewarded adverts fail, so the skip that depends on one earns nothing and the
        // pop-up has to explain it.
        using var g = new RaceGame(1, args: new[] { "--ads-fail", "rewarded" });
        var gm = g.Manager;
        var runner = g.Game.RunScript("tap watchVideoForSkip", "wait 2");
        Assert.True(runner.ExitCode == 0, runner.Failure);
        Assert.True(gm.AdNotAvailabePopUp!.ActiveSelf);
        Assert.False(gm.cutSceneOver);
        Assert.True(gm.skipCutSceneButton!.ActiveSelf, "the free skip is still there");
    }
}
