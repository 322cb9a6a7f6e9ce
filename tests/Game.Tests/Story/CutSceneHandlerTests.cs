/*
 * Drives the opening and mid-level cutscenes of a started game and checks, at chosen moments,
 * which shots, panels, cameras and buttons are active. Apart from the mid-cutscene skip test, the
 * tests start a level with StoryGame, step game time with Seconds or Frames, then read objects by
 * name or the shot lists on CutSceneHandler.Instance. That instance is static, so it is fetched
 * after the game has started. Skips are reached by calling the handler, by clicking buttons, or by
 * scripts that tap, press keys and watch an advert. The mid-cutscene skip test uses StoryLevel,
 * because it needs the vehicle's body and the trigger volumes.
 */
using Offroad.Game.Story;
using Offroad.Game.Cutscene;
using Offroad.Game.Flow;
using Offroad.Game.Tests.Story;
using Offroad.Platform.Core;

namespace Offroad.Game.Tests.Story;

public class CutSceneHandlerTests
{
    /// <summary>
    /// The times bracket the changes: 6.1 s is just after the cut to the second shot, 6.1 + 17 =
    /// 23.1 s is after that shot has given way to the panel and the vehicle camera, and 26.8 s and
    /// 27.2 s lie on either side of the handover.
    /// </summary>
    [Fact]
    public void Level_1_opens_with_27_seconds_of_shots_and_panel()
    {
        using var game = StoryGame.Start(1);
        var h = CutSceneHandler.Instance!;
        var gm = game.Gm();
        Assert.True(h.StartCutScene[0].ActiveSelf);
        Assert.False(game.Active("DrivingControls"));
        Assert.False(game.Active("VehicleCamera"));
        Assert.True(game.Active("skipoff"), "level 1 offers the free skip");

        game.Seconds(6.1);
        Assert.False(h.StartCutScene[0].ActiveSelf);
        Assert.True(h.StartCutScene[1].ActiveSelf);
        game.Seconds(17);
        Assert.False(h.StartCutScene[1].ActiveSelf);
        Assert.True(game.Active("VehicleCamera"));
        Assert.True(game.Active("ParentInst"));
        Assert.False(game.Active("DrivingControls"));
        // One source plays both clips, so the identity of its clip tells the cutscene phase from
        // the driving phase; the swap is expected by the handover.
        Assert.Same(gm.gpCutsceneClip, gm.GPmusic!.Clip);
        game.Seconds(3.7); // 26.8 s
        Assert.False(game.Active("DrivingControls"));
        game.Seconds(0.4);
        Assert.True(game.Active("DrivingControls"));
        Assert.False(game.Active("ParentInst"));
        Assert.False(game.Active("sskip"));
        Assert.Same(gm.gpMusicClip, gm.GPmusic.Clip);
        Assert.True(gm.GPmusic.IsPlaying);
    }

    /// <summary>
    /// Level 1 has its own test above. The row 4, 11.5, true, false expects the controls between
    /// about 11.3 s and 11.7 s, the panel in at least one frame, and at least one frame without the
    /// vehicle camera.
    /// </summary>
    public static TheoryData<int, double, bool, bool> Sequences() => new()
    {
        // level, seconds until the controls come on, shows the panel, keeps the vehicle camera on throughout
        { 2, 6, true, true },
        { 3, 11, true, false },
        { 4, 11.5, true, false },
        { 5, 6, true, true },
        { 6, 4.5, false, false },
        { 7, 8, true, false },
        { 8, 19, true, false },
        { 9, 15, true, false },
        { 10, 16, true, false },
    };

    [Theory]
    [MemberData(nameof(Sequences))]
    public void Each_level_hands_over_when_its_sequence_ends(int level, double seconds, bool panel, bool cameraStays)
    {
        using var game = StoryGame.Start(level);
        bool sawPanel = false, cameraOff = false;
        double t = 0;
        // Stops 0.2 s short, so that with the 0.4 s step after the loop the controls must come on
        // within about 0.2 s of the listed time. Sampling frame by frame catches a panel or a
        // camera change that lasts for only part of the sequence.
        while (t < seconds - 0.2)
        {
            game.Frames(1);
            t += StoryGame.Dt;
            sawPanel |= game.Active("ParentInst");
            cameraOff |= !game.Active("VehicleCamera");
            Assert.False(game.Active("DrivingControls"), $"controls on at {t:0.00} s");
        }
        game.Seconds(0.4);
        Assert.True(game.Active("DrivingControls"));
        Assert.False(game.Active("ParentInst"));
        Assert.True(game.Active("VehicleCamera"));
        Assert.Equal(panel, sawPanel);
        // cameraOff stays set once raised, so a single frame without the vehicle camera counts as
        // the camera not having stayed on.
        Assert.Equal(cameraStays, !cameraOff);
        Assert.Equal(level == 2, game.Active("Fuel"));
        Assert.All(CutSceneHandler.Instance!.StartCutScene, s => Assert.False(s.ActiveSelf));
    }

    /// <summary>
    /// The two values sit just outside both ends of the valid range, 1 to StoryLevelCount.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(GameLimits.StoryLevelCount + 1)]
    public void A_level_out_of_range_plays_nothing(int level)
    {
        using var game = StoryGame.Start(level);
        game.Seconds(1);
        var h = CutSceneHandler.Instance!;
        Assert.All(h.StartCutScene, s => Assert.False(s.ActiveSelf));
        Assert.False(game.Active("ParentInst"));
        Assert.True(game.Active("VehicleCamera"));
        // A mid cutscene asked for directly must do nothing either, and must not leave the handler
        // in its cutscene state.
        h.MidScene2();
        Assert.All(h.MidCutScene, s => Assert.False(s.ActiveSelf));
        Assert.False(h.InCutscene);
    }

    [Fact]
    public void The_advert_skip_in_level_1_leaves_the_controls_to_the_start_button()
    {
        using var game = StoryGame.Start(1);
        var h = CutSceneHandler.Instance!;
        game.Seconds(2);
        Assert.True(game.Active("skipButton"));
        // Called directly, so no advert is needed: this checks the state that follows a granted
        // skip.
        h.skip();
        Assert.False(h.StartCutScene[0].ActiveSelf);
        Assert.False(game.Active("skipButton"));
        Assert.False(game.Active("DrivingControls"));
        Assert.True(game.Active("startButton"));
        Assert.True(game.Active("VehicleCamera"));
        Assert.Same(game.Gm().gpMusicClip, game.Gm().GPmusic!.Clip);
        // 2 + 26 = 28 s, past the 27 s sequence. A sequence still running behind the skip would
        // have shown the second shot or the panel, or switched the controls on, somewhere before
        // this point.
        game.Seconds(26);
        Assert.False(h.StartCutScene[1].ActiveSelf);
        Assert.False(game.Active("ParentInst"));
        Assert.False(game.Active("DrivingControls"), "the sequence is over: nothing switches the controls on but the start button");
        Assert.True(game.Find<Offroad.Platform.Ui.Button>("startButton").IsFocused);
        // Enter reaches the start button because it has the focus. The key is down for one frame
        // and up for the next, so the game sees both the press and the release.
        Assert.True(game.RunScript("key down Enter", "frames 1", "key up Enter", "frames 1").ExitCode == 0);
        Assert.True(game.Active("DrivingControls"));
        Assert.False(game.Active("startButton"));
    }

    [Fact]
    public void The_advert_skip_in_a_late_level_still_gives_a_way_to_drive()
    {
        using var game = StoryGame.Start(9);
        var h = CutSceneHandler.Instance!;
        game.Seconds(3);
        // The shots of the levels share one list that is not indexed by level: at 3 s level 9
        // shows entry 11.
        Assert.True(h.StartCutScene[11].ActiveSelf);
        h.skip();
        Assert.All(h.StartCutScene, s => Assert.False(s.ActiveSelf));
        Assert.True(game.Active("startButton"));
        Assert.True(game.Active("VehicleCamera"));
    }

    /// <summary>
    /// Unlike the advert skip, the free skip switches the controls on itself, so the start button
    /// must stay off.
    /// </summary>
    [Fact]
    public void The_free_skip_hands_over_at_once_and_ends_the_sequence()
    {
        using var game = StoryGame.Start(1);
        var h = CutSceneHandler.Instance!;
        game.Seconds(2);
        game.Find<Offroad.Platform.Ui.Button>("skipoff").TryClick(out _);
        Assert.True(game.Active("DrivingControls"));
        Assert.True(game.Active("VehicleCamera"));
        Assert.False(game.Active("skipoff"));
        Assert.False(game.Active("startButton"));
        Assert.False(h.StartCutScene[0].ActiveSelf);
        Assert.Same(game.Gm().gpMusicClip, game.Gm().GPmusic!.Clip);
        game.Seconds(26);
        Assert.False(h.StartCutScene[1].ActiveSelf);
        Assert.False(game.Active("ParentInst"));
        Assert.True(game.Active("DrivingControls"));
    }

    [Fact]
    public void No_advert_shows_the_pop_up_and_the_sequence_goes_on()
    {
        // A fill of 0 leaves no advert to show, so the click below brings up the pop-up and the
        // current shot stays on.
        using var game = StoryGame.Start(3, args: new[] { "--ads-fill", "0" });
        game.Seconds(1);
        game.Find<Offroad.Platform.Ui.Button>("skipButton").TryClick(out _);
        Assert.True(game.Active("AdNotAvailabePopUp"));
        Assert.True(CutSceneHandler.Instance!.StartCutScene[2].ActiveSelf);
        Assert.True(game.Find<Offroad.Platform.Ui.Button>("ClosePopUp").IsFocused);
        Assert.True(game.RunScript("key down Enter", "frames 1", "key up Enter", "frames 1").ExitCode == 0);
        Assert.False(game.Active("AdNotAvailabePopUp"));
        // 1 + 10.5 s is past level 3's 11 s, so the controls come on in time only if the sequence
        // kept running behind the pop-up.
        game.Seconds(10.5);
        Assert.True(game.Active("DrivingControls"));
    }

    [Fact]
    public void A_watched_advert_skips()
    {
        using var game = StoryGame.Start(5);
        game.Seconds(3); // the rewarded advert has loaded by now
        // The call alone does not finish the skip: the script watches the advert to its end, and
        // two frames let the result take effect.
        CutSceneHandler.Instance!.WatchVideoForSkip();
        Assert.True(game.RunScript("advert watch").ExitCode == 0);
        game.Frames(2);
        Assert.True(game.Active("startButton"));
        Assert.False(game.Active("ParentInst"));
        Assert.False(game.Active("AdNotAvailabePopUp"));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(6)]
    public void An_advert_skip_in_a_mid_cutscene_ends_its_panel_its_sound_and_its_hold_on_the_vehicle(int level)
    {
        using var s = new StoryLevel(level);
        // The volume may carry either tag. Single makes the test fail if the level has no such
        // volume or more than one.
        var volume = s.Tagged("MidCam").Concat(s.Tagged("MidCam2")).Single();
        s.Teleport(volume);
        s.Game.Frames(2);
        Assert.True(s.Body.IsKinematic, "the mid cutscene holds the vehicle");
        Assert.True(s.Cut.ParentInst2!.ActiveSelf);
        var gm = s.Gm;
        var sounds = new[] { gm.cutScenemusic!, gm.waterfall!, gm.couple! };
        // At least one sound must be playing here, or the later check that they are all silent
        // would prove nothing.
        Assert.Contains(sounds, a => a.IsPlaying);
        var runner = s.Game.RunScript("tap skipButton", "wait 2.5", "advert watch", "frames 2");
        Assert.True(runner.ExitCode == 0, runner.Failure);
        Assert.True(s.Lc.startButton!.ActiveSelf, "the skip offers the start button");
        Assert.False(s.Controls.ActiveInHierarchy, "the controls wait for the start button");
        Assert.False(s.Cut.ParentInst2.ActiveSelf, "the mid-cutscene panel is gone");
        // MidCutScene is indexed by level less one, so level 6 uses entry 5.
        Assert.False(s.Cut.MidCutScene[level - 1].ActiveSelf);
        Assert.All(sounds, a => Assert.False(a.IsPlaying, $"{a.SceneObject.Name} stops with the skip"));
        Assert.True(gm.GPmusic!.IsPlaying);
        Assert.True(s.Lc.VehicleCamera!.ActiveSelf);
        Assert.False(s.Body.IsKinematic, "the vehicle is let go");

        // More than 3 m/s after three seconds of gas needs both the controls switched on and the
        // body no longer kinematic, so this proves the release in use and not just by its flags.
        Assert.True(s.Game.RunScript("tap startButton", "hold GasButton", "wait 3").ExitCode == 0);
        Assert.True(s.Controls.ActiveInHierarchy);
        Assert.True(s.Body.Velocity.Length() > 3f, $"the started vehicle drives: {s.Body.Velocity.Length():0.0} m/s");
        s.Seconds(6); // past the mid cutscene's own end
        Assert.False(s.Cut.ParentInst2.ActiveSelf);
        Assert.All(sounds, a => Assert.False(a.IsPlaying));
        Assert.True(s.Lc.VehicleCamera.ActiveSelf);
    }

    [Fact]
    public void The_level_5_mid_cutscene_burns_the_station_and_rewrites_the_instruction()
    {
        using var game = StoryGame.Start(5);
        // 6.5 s is past level 5's 6 s opening, so the controls found off below are the work of the
        // mid cutscene.
        game.Seconds(6.5);
        var h = CutSceneHandler.Instance!;
        var gm = game.Gm();
        // No frame runs between this call and the checks below, so the routine must do all of this
        // before its first wait, including setting the whole instruction text.
        h.StartRoutine(h.MidLoadScene2());
        Assert.True(h.MidCutScene[4].ActiveSelf);
        Assert.True(gm.fire!.ActiveSelf);
        Assert.True(gm.bumbmusic!.IsPlaying);
        Assert.False(gm.cutScenemusic!.Enabled);
        Assert.False(game.Active("DrivingControls"));
        Assert.Equal("Gas station is fired up and completly Destroy..!", h.InstructionText!.Value);
        game.Seconds(7.6);
        Assert.False(h.MidCutScene[4].ActiveSelf);
        Assert.True(gm.cutScenemusic.Enabled);
        Assert.True(game.Active("DrivingControls"));
        Assert.True(gm.fire.ActiveSelf, "the fire keeps burning");
    }

    /// <summary>
    /// The notice must still be up with its full text at 3.3 s and gone at 3.6 s, which brackets
    /// the 3.5 s.
    /// </summary>
    [Fact]
    public void The_short_notice_shows_for_3_5_seconds_and_types_again_each_time()
    {
        using var game = StoryGame.Start(5);
        var h = CutSceneHandler.Instance!;
        h.StartRoutine(h.MidLoadScene());
        Assert.True(game.Active("ParentInst3"));
        game.Seconds(3.3);
        Assert.Equal("Warning! The gas station is about to blow. Get away!", game.Find<Offroad.Platform.Ui.Text>("InstructionText3").Value);
        game.Seconds(0.3);
        Assert.False(game.Active("ParentInst3"));
        // Read before another frame runs: a new showing must clear the finished text first, or the
        // old warning would stand there in full.
        h.MidScene();
        Assert.Equal("", game.Find<Offroad.Platform.Ui.Text>("InstructionText3").Value);
    }

    [Fact]
    public void In_free_mode_the_instruction_panels_stay_off()
    {
        using var game = StoryGame.Start(3, free: true);
        // 12 s is longer than level 3's 11 s story sequence, so the controls would be on by now in
        // either mode.
        game.Seconds(12);
        Assert.False(game.Active("ParentInst"));
        Assert.False(game.Active("ParentInst2"));
        Assert.False(game.Active("ParentInst3"));
        Assert.True(game.Active("DrivingControls"));
    }
}
