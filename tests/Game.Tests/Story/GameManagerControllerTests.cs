/*
 * Checks how a level ends, pauses, restarts and moves on, and how stored settings reach the
 * controls, the vehicle and the music. The tests act on the controller returned by Gm(), directly
 * or through keys, pad and buttons, then read the panels, the stored preferences, the clock's time
 * scale and the log of advert requests. Preferences that matter at the start are passed to
 * StoryGame.Start, so they are in place before the level's first frame. MainMenuController.levelNo
 * is static and carries the chosen level across scene loads. A load also replaces the controller,
 * so Gm() is called again after one.
 */
using Offroad.Game.Flow;
using Offroad.Game.Menu;
using Offroad.Game.Tests.Support;
using Offroad.Platform.Core;
using Offroad.Platform.Input;
using Offroad.Platform.Vehicles;

namespace Offroad.Game.Tests.Story;

public class GameManagerControllerTests
{
    private const int Last = GameLimits.StoryLevelCount;

    /// <summary>
    /// Completing pays 150 plus 300 times the level, so level 3 gives 150 + 900 = 1050; failing a
    /// story level pays a flat 150. Free mode pays 150 or nothing and leaves "levels" alone. A
    /// stored value one below the completed level rises to the level plus one (2 becomes 4 for
    /// level 3), while a stored value equal to the level stays. The texts are time reward, coin
    /// reward and total.
    /// </summary>
    public static TheoryData<int, bool, int?, bool, int, int, string> Results() => new()
    {
        // level, free mode, stored "levels" (null: none), complete, "levels" after, coins paid, panel texts
        { 3, false, 2, true, 4, 1050, "150 900 1050" },
        { 3, false, 2, false, 2, 150, "0 150 150" },
        { Last, false, Last, true, Last, 150 + 300 * Last, $"150 {300 * Last} {150 + 300 * Last}" },
        { Last, false, Last - 1, true, Last + 1, 150 + 300 * Last, $"150 {300 * Last} {150 + 300 * Last}" },
        { 0, true, null, true, 0, 150, "150 0 150" },
        { 0, true, null, false, 0, 0, "0 0 0" },
    };

    [Theory]
    [MemberData(nameof(Results))]
    public void A_result_pays_unlocks_and_shows_its_panel(int level, bool free, int? stored, bool complete, int levelsAfter, int paid, string texts)
    {
        // Starting from 100 coins shows that the reward is added to the balance and does not
        // replace it.
        using var game = StoryGame.Start(level, free, prefs: p => { if (stored is int s) p.SetInt("levels", s); p.SetInt("paisa", 100); });
        var gm = game.Gm();
        Assert.Equal(level.ToString(), gm.LevelNum!.Value);
        // Counted before the result because the log may already hold requests; the result must add
        // exactly one.
        int interstitials = game.Count("Interstitial");
        if (complete) gm.LevelComplete(); else gm.LevelFail();

        Assert.Equal(100 + paid, game.Coins());
        Assert.Equal(levelsAfter, game.Engine.Prefs.GetInt("levels"));
        var panel = complete ? "CompletePanel" : "FailPanel";
        var kind = complete ? "Complete" : "Fail";
        Assert.True(game.Active(panel));
        Assert.False(game.Active(complete ? "FailPanel" : "CompletePanel"));
        string shown = string.Join(" ", game.Find<Offroad.Platform.Ui.Text>($"timeRewardText{kind}").Value,
            game.Find<Offroad.Platform.Ui.Text>($"coinRewardText{kind}").Value, game.Find<Offroad.Platform.Ui.Text>($"TotalRewradText{kind}").Value);
        Assert.Equal(texts, shown);
        Assert.Equal(interstitials + 1, game.Count("Interstitial"));
    }

    /// <summary>
    /// After the failure, the later calls must not pay again, unlock a level, swap the panel or ask
    /// for another interstitial: the coins stay at the single 150 and "levels" stays at 2.
    /// </summary>
    [Fact]
    public void The_first_result_is_final()
    {
        using var game = StoryGame.Start(3, prefs: p => p.SetInt("levels", 2));
        var gm = game.Gm();
        int before = game.Count("Interstitial");
        gm.LevelFail();
        game.Engine.Clock.TimeScale = 0.5f;
        gm.LevelComplete();
        gm.LevelFail();

        Assert.Equal(150, game.Coins());
        Assert.Equal(2, game.Engine.Prefs.GetInt("levels"));
        Assert.True(game.Active("FailPanel"));
        Assert.False(game.Active("CompletePanel"));
        Assert.Equal(before + 1, game.Count("Interstitial"));
        Assert.Equal(1f, game.Engine.Clock.TimeScale); // a late call still sets the time running
    }

    [Fact]
    public void Next_goes_on_from_the_last_but_one_level_and_home_from_the_last()
    {
        using var game = StoryGame.Start(Last - 1);
        // The story scene is active both before and after Next, so its index cannot show a reload;
        // the load count can.
        int loads = game.Engine.Scenes.LoadCount;
        game.Gm().Next();
        game.Frames(2);
        Assert.Equal(Last, MainMenuController.levelNo);
        Assert.Equal(GameScenes.Story, game.Engine.Scenes.ActiveSceneIndex);
        Assert.True(game.Engine.Scenes.LoadCount > loads, "the story scene is loaded again");
        Assert.Equal(Last.ToString(System.Globalization.CultureInfo.InvariantCulture), game.Gm().LevelNum!.Value);

        // Counted first because the banner may have been hidden earlier in the run; the way home
        // must add a request of its own.
        int hides = game.Count("HideBanner 0");
        game.Gm().Next();
        game.Frames(2);
        Assert.Equal(GameScenes.MainMenu, game.Engine.Scenes.ActiveSceneIndex);
        Assert.Equal(Last, MainMenuController.levelNo);
        Assert.True(game.Count("HideBanner 0") > hides);
        Assert.Contains("HideBanner 3", game.Ads.Requests);
    }

    [Fact]
    public void Next_past_the_last_level_only_sets_time_running()
    {
        using var game = StoryGame.Start(Last + 1);
        // Time is stopped beforehand so that the final check can show Next setting it running even
        // when it has no level to go to.
        game.Engine.Clock.TimeScale = 0f;
        game.Gm().Next();
        game.Frames(2);
        Assert.Equal(Last + 1, MainMenuController.levelNo);
        Assert.Equal(GameScenes.Story, game.Engine.Scenes.ActiveSceneIndex);
        Assert.Equal(1f, game.Engine.Clock.TimeScale);
    }

    /// <summary>
    /// The stored number plus one picks the scheme: 0 gives 1, 1 gives 2, and 2 wraps to 0.
    /// </summary>
    [Fact]
    public void ChangeControl_cycles_the_three_schemes_and_leaves_unknown_values()
    {
        using var game = StoryGame.Start(2);
        var gm = game.Gm();
        var settings = VehicleSettings.Of(game.Engine);
        var seen = new List<(int, MobileControlScheme)>();
        for (int i = 0; i < 3; i++)
        {
            gm.ChangeControl();
            seen.Add((game.Engine.Prefs.GetInt("controlType"), settings.ControlScheme));
        }
        Assert.Equal(new[] { (1, MobileControlScheme.SteeringWheel), (2, MobileControlScheme.Gyro), (0, MobileControlScheme.TouchScreen) }, seen);

        // 5 + 1 = 6 matches no scheme, so controlNumb moves on while the stored value and the
        // active scheme stay as they were.
        game.Engine.Prefs.SetInt("controlType", 5);
        gm.ChangeControl();
        Assert.Equal(5, game.Engine.Prefs.GetInt("controlType"));
        Assert.Equal(6, gm.controlNumb);
        Assert.Equal(MobileControlScheme.TouchScreen, settings.ControlScheme);

        // -1 + 1 = 0 is a known scheme, so this out-of-range value finds its way back into the
        // cycle.
        game.Engine.Prefs.SetInt("controlType", -1);
        gm.ChangeControl();
        Assert.Equal(0, game.Engine.Prefs.GetInt("controlType"));
    }

    [Fact]
    public void The_stored_scheme_and_vehicle_come_in_on_the_first_frame()
    {
        using var game = StoryGame.Start(4, car: 2, prefs: p => p.SetInt("controlType", 1));
        Assert.Equal(MobileControlScheme.SteeringWheel, VehicleSettings.Of(game.Engine).ControlScheme);
        var gm = game.Gm();
        Assert.Same(game.Object("Buggies[2]"), gm.ActiveBuggy);
        Assert.True(game.Active("Buggies[2]"));
        Assert.False(game.Active("Buggies[0]"));
        Assert.False(gm.ActiveBuggy!.GetComponent<VehicleController>()!.EngineRunning);
        Assert.Equal(new[] { 0 }, game.Ads.BannersShown.Order());
    }

    [Fact]
    public void Pause_resume_and_restart_by_keyboard_and_buttons()
    {
        using var game = StoryGame.Start(5);
        var gm = game.Gm();
        // The key is held for one frame and released for the next, so that the Escape in the
        // script further down counts as a new press.
        game.Engine.Input.SetKey(Key.Escape, true);
        game.Frames(1);
        game.Engine.Input.SetKey(Key.Escape, false);
        game.Frames(1);
        Assert.True(game.Active("PausePanel"));
        Assert.Equal(0f, game.Engine.Clock.TimeScale);
        Assert.Contains("Interstitial", game.Ads.Requests);
        Assert.True(game.Find<Offroad.Platform.Ui.Button>("PausePanel/Resume").IsFocused, "the pause panel opens on its first button");
        // Pausing asked for an interstitial, so the script closes the advert before it presses
        // Escape to resume.
        Assert.True(game.RunScript("advert close", "key down Escape", "frames 1", "key up Escape", "frames 1").ExitCode == 0);
        Assert.False(game.Active("PausePanel"));
        Assert.Equal(1f, game.Engine.Clock.TimeScale);

        gm.Pause();
        game.Find<Offroad.Platform.Ui.Button>("PausePanel/Restart").TryClick(out _);
        game.Frames(2);
        // Restart loads the scene again, which shows in a new controller; the time stopped by the
        // pause must be running again too.
        Assert.NotSame(gm, game.Gm());
        Assert.Equal(1f, game.Engine.Clock.TimeScale);
        Assert.False(game.Active("PausePanel"));
    }

    [Fact]
    public void The_pad_pauses_and_a_result_panel_answers_enter()
    {
        using var game = StoryGame.Start(2);
        // One full press: a frame down and a frame up, so that two calls in a row are seen as two
        // presses.
        void Press(PadButton b)
        {
            game.Engine.Input.SetPadButton(b, true);
            game.Frames(1);
            game.Engine.Input.SetPadButton(b, false);
            game.Frames(1);
        }
        // Level 2 hands over the controls at 6 s. The arrows are reserved for steering while
        // driving, and the pause panel must give them up and take them back on closing.
        game.Seconds(6.5); // driving: the arrow keys steer
        var ui = Offroad.Platform.Ui.UiSystem.Of(game.Engine);
        Assert.True(ui.ArrowsReserved);
        Press(PadButton.Start);
        Assert.True(game.Active("PausePanel"));
        Assert.False(ui.ArrowsReserved, "on the pause panel the arrows move the focus");
        Press(PadButton.Start);
        Assert.False(game.Active("PausePanel"));
        Assert.True(ui.ArrowsReserved);
        // The pause key of the key hint does the same.
        foreach (bool paused in new[] { true, false })
        {
            game.Engine.Input.SetKey(Key.P, true);
            game.Frames(1);
            game.Engine.Input.SetKey(Key.P, false);
            game.Frames(1);
            Assert.Equal(paused, game.Active("PausePanel"));
            Assert.Equal(paused ? 0f : 1f, game.Engine.Clock.TimeScale);
        }

        game.Gm().LevelComplete();
        game.Frames(1);
        Assert.True(game.Find<Offroad.Platform.Ui.Button>("CompletePanel/Next").IsFocused);
        Press(PadButton.Start); // no pause over a result
        Assert.False(game.Active("PausePanel"));
        // The result's interstitial keeps the pad until it closes; then A answers the panel.
        Offroad.Platform.Ads.AdsPlatform.Of(game.Engine).Showing?.Close();
        game.Frames(1);
        Press(PadButton.A);
        game.Frames(1);
        // Next was answered from level 2, so both the static level number and the reloaded scene's
        // label must read 3.
        Assert.Equal(3, MainMenuController.levelNo);
        Assert.Equal("3", game.Gm().LevelNum!.Value);
    }

    /// <summary>
    /// With "Music" stored as 1 the source is silent after the first frame, yet it still holds the
    /// cutscene clip and has counted a play. Resume starts it without regard to the setting.
    /// </summary>
    [Fact]
    public void Music_off_stops_the_cutscene_clip_on_the_first_frame_but_resume_plays()
    {
        using var game = StoryGame.Start(5, prefs: p => p.SetInt("Music", 1));
        var gm = game.Gm();
        Assert.False(gm.GPmusic!.IsPlaying);
        Assert.Same(gm.gpCutsceneClip, gm.GPmusic.Clip);
        Assert.True(gm.GPmusic.PlayCount >= 1, "the cutscene clip started when the controller was enabled");
        gm.Pause();
        gm.Resume();
        Assert.True(gm.GPmusic.IsPlaying);
    }

    [Fact]
    public void Volumes_follow_the_menu_music_slider_every_frame()
    {
        // This test goes through the main menu because the volume comes from its slider; the level
        // is then chosen by setting levelNo and loading the story scene by hand.
        using var game = new GameFixture(extraArgs: new[] { "--dt", "0.05" }).ToMainMenu();
        game.Menu.MusicControler!.Value = 0.3f;
        game.Frames(1);
        MainMenuController.levelNo = 2;
        game.Engine.Scenes.LoadScene(GameScenes.Story);
        game.Frames(2);
        var gm = game.Gm();
        Assert.Equal(0.3f, gm.GPmusic!.Volume, 3);
        Assert.Equal(0.3f, gm.waterfall!.Volume, 3);
        // The tiger sound does not follow the slider and keeps its full volume.
        Assert.Equal(1f, gm.tiger!.Volume, 3);
        // The volume is pushed away from the slider's value while the game is paused. One frame
        // must bring it back to 0.3, so the update has to run even with time stopped.
        gm.GPmusic.Volume = 1f;
        gm.Pause();
        game.Frames(1);
        Assert.Equal(0.3f, gm.GPmusic.Volume, 3);
    }
}
