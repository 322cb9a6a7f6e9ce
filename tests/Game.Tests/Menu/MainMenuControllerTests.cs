/*
 * Drives the main menu's controller in a running game, by text commands through MenuSelection, by
 * direct method calls or by scripted taps, and checks the panels, sounds, ad requests,
 * preferences, opened addresses and scenes that result. Each test builds its own GameFixture and
 * has to call ToMainMenu before game.Menu can be used. The controller keeps Instance, levelNo and
 * carNumber in static members, so they can outlast a scene, and the tests pin down which of them a
 * new controller resets. Note that SFX is the effects volume control while SFx is the sound whose
 * plays are counted; they differ only in case.
 */
using Offroad.Game.Flow;
using Offroad.Game.Menu;
using Offroad.Game.Tests.Support;

namespace Offroad.Game.Tests.Menu;

public class MainMenuControllerTests
{
    [Theory]
    [InlineData(" Level3 ", 3)]
    [InlineData("level1", 1)]
    [InlineData("LEVEL10", 10)]
    public void Level_commands_are_trimmed_and_ignore_case(string command, int level)
    {
        using var game = new GameFixture().ToMainMenu();
        game.Menu.MenuSelection(command);
        Assert.Equal(level, MainMenuController.levelNo);
        Assert.True(game.Object("LoadingPanel").ActiveInHierarchy);
        Assert.False(game.Menu.LevelSelectionPanel!.ActiveInHierarchy);
    }

    /// <summary>
    /// The first entry is one past the last story level, so it follows the constant when levels are
    /// added. "level 3" shows that only outer spaces are trimmed, whereas " Level3 " is accepted
    /// elsewhere.
    /// </summary>
    public static TheoryData<string> UnknownCommands() => new()
    {
        "level" + (GameLimits.StoryLevelCount + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), "level0", "levels3", "", "level 3",
    };

    [Theory]
    [MemberData(nameof(UnknownCommands))]
    public void Unknown_commands_change_nothing_and_play_no_sound(string command)
    {
        using var game = new GameFixture().ToMainMenu();
        var clicks = game.Menu.SFx!.PlayCount;
        var before = ActivePanels(game);
        game.Menu.MenuSelection(command);
        // A few frames pass so that a scene load or panel change that only takes effect later
        // would be noticed.
        game.Frames(3);
        Assert.Equal(0, MainMenuController.levelNo);
        Assert.Equal(before, ActivePanels(game));
        Assert.Equal(clicks, game.Menu.SFx.PlayCount);
        Assert.Equal(1, game.Engine.Scenes.ActiveSceneIndex);
    }

    /// <summary>
    /// Joins the names of the controller's active direct children into one string, so two states
    /// can be compared at once and a failure shows both lists.
    /// </summary>
    private static string ActivePanels(GameFixture game) =>
        string.Join(",", game.Menu.SceneObject.Children.Where(c => c.ActiveSelf).Select(c => c.Name));

    /// <summary>
    /// Opening a panel must end with a ShowBanner request for slot 4, going back with a HideBanner
    /// request for slot 3. The back rows run straight from the main menu, without their panel
    /// having been opened first.
    /// </summary>
    [Theory]
    [InlineData("setting", "SettingPanel", "MainMenuPanel", 4, true)]
    [InlineData("exit", "ExitPanel", "MainMenuPanel", 4, true)]
    [InlineData("BackFromSetting", "MainMenuPanel", "SettingPanel", 3, false)]
    [InlineData("backfromsetting", "MainMenuPanel", "SettingPanel", 3, false)]
    [InlineData("no", "MainMenuPanel", "ExitPanel", 3, false)]
    public void Panel_commands_switch_panels_click_and_move_banners(string command, string shown, string hidden, int slot, bool slotShown)
    {
        using var game = new GameFixture().ToMainMenu();
        var clicks = game.Menu.SFx!.PlayCount;
        game.Menu.MenuSelection(command);
        Assert.True(game.Object(shown).ActiveSelf);
        Assert.False(game.Object(hidden).ActiveSelf);
        Assert.Equal(clicks + 1, game.Menu.SFx.PlayCount);
        // Only the latest request is compared, so the banner call has to be the last ad request
        // the command makes.
        Assert.Equal(slotShown ? $"ShowBanner {slot}" : $"HideBanner {slot}", game.Ads.Requests[^1]);
    }

    [Fact]
    public void Child_panels_by_position_follow_backfromselection_and_backfrommode()
    {
        using var game = new GameFixture().ToMainMenu();
        var root = game.Menu.SceneObject;
        // Child 1 is switched off and child 5 on by hand, so that the commands have something to
        // change.
        root.GetChild(1)!.SetActive(false);
        root.GetChild(5)!.SetActive(true);
        game.Menu.MenuSelection("backfrommode");
        Assert.True(root.GetChild(6)!.ActiveSelf);
        Assert.False(root.GetChild(5)!.ActiveSelf);
        // The previous command switched child 5 off; it is turned on again so that the next one
        // can be seen closing it.
        root.GetChild(5)!.SetActive(true);
        game.Menu.MenuSelection("backfromselection");
        Assert.False(root.GetChild(5)!.ActiveSelf);
        Assert.True(root.GetChild(1)!.ActiveSelf);
        // Pins the names at two of the positions, because the panels are addressed by child index
        // and a panel inserted before them would shift the commands to the wrong ones.
        Assert.Equal("Modeselection", root.GetChild(5)!.Name);
        Assert.Equal("StartPanel", root.GetChild(8)!.Name);
    }

    [Fact]
    public void Start_game_closes_the_start_panel_and_stores_nothing()
    {
        using var game = new GameFixture().ToMainMenu();
        var root = game.Menu.SceneObject;
        root.GetChild(8)!.SetActive(true);
        // Child 1 is hidden first; otherwise the later check that it is shown would hold without
        // StartGame doing anything.
        root.GetChild(1)!.SetActive(false);
        game.Menu.StartGame();
        Assert.False(root.GetChild(8)!.ActiveSelf);
        Assert.True(root.GetChild(1)!.ActiveSelf);
        Assert.False(game.Engine.Prefs.HasKey("coins"));
        Assert.False(game.Engine.Prefs.HasKey("startpanel"));
    }

    [Fact]
    public void Coin_texts_show_the_balance_with_and_without_the_leading_space()
    {
        using var game = new GameFixture(seedPrefs: p => p.SetInt("paisa", 2500)).ToMainMenu();
        Assert.Equal(" 2500", game.Menu.totalCoins!.Value);
        var extra = game.Engine.CreateObject("Extra").AddComponent<Offroad.Platform.Ui.Text>();
        // The extra text is registered before the refresh and gets the bare number, while
        // totalCoins carries a leading space: 2500 becomes " 2500" there, and 40 becomes "40"
        // here.
        game.Menu.coinTexts.Add(extra);
        game.Engine.Prefs.SetInt("paisa", 40);
        game.Menu.UpdateCoinsText();
        Assert.Equal("40", extra.Value);
    }

    [Fact]
    public void Creation_sets_statics_banners_and_frame_rate_and_first_frame_resets_vehicle_and_time_scale()
    {
        using var game = new GameFixture();
        MainMenuController.carNumber = 3; // the engine's own, before the menu's controller is made
        // An unusual time scale is planted before the menu loads, so the value 1 checked below can
        // only come from a reset.
        game.Engine.Clock.TimeScale = 0.3f;
        game.ToMainMenu();
        Assert.Same(game.Menu, MainMenuController.Instance);
        Assert.Equal(0, MainMenuController.carNumber);
        Assert.Equal(1f, game.Engine.Clock.TimeScale);
        Assert.Equal(0, game.Engine.Clock.TargetFrameRate);
        // The slots are sorted before comparing, so the order in which the banners appear does not
        // matter.
        Assert.Equal(new[] { 1, 2 }, game.Ads.BannersShown.Order());
    }

    [Fact]
    public void Returning_to_the_menu_makes_a_new_controller_with_mode_and_vehicle_reset()
    {
        using var game = new GameFixture().ToMainMenu();
        var first = game.Menu;
        // Mode, vehicle and level all get values other than 0, which makes it visible what is
        // reset on return: Mode and carNumber go back to 0, levelNo stays 4.
        first.Mode = 1;
        MainMenuController.carNumber = 2;
        MainMenuController.levelNo = 4;
        game.Engine.Scenes.LoadScene(2);
        game.Frames(2);
        Assert.Same(first, MainMenuController.Instance); // still readable from the story scene
        Assert.Equal(1, MainMenuController.Instance!.Mode);
        game.Engine.Scenes.LoadScene("MainMenu");
        game.Frames(2);
        Assert.NotSame(first, MainMenuController.Instance);
        Assert.Equal(0, MainMenuController.Instance!.Mode);
        Assert.Equal(0, MainMenuController.carNumber);
        Assert.Equal(4, MainMenuController.levelNo);
    }

    [Theory]
    [InlineData("policy", "https://offroad.example.org/privacy")]
    [InlineData("more", "https://offroad.example.org/games")]
    [InlineData("rateus", "https://offroad.example.org/offroad")]
    public void Links_open_the_configured_address(string command, string url)
    {
        using var game = new GameFixture().ToMainMenu();
        game.Menu.MenuSelection(command);
        // Single also fails when nothing or more than one address was opened.
        Assert.Equal(url, game.Engine.OpenedUrls.Single());
    }

    [Theory]
    [InlineData("CrossPromotion1", "https://offroad.example.org/hill-climb")]
    [InlineData("CrossPromotion2", "https://offroad.example.org/truck-cargo")]
    [InlineData("CrossPromotion3", "https://offroad.example.org/bike-stunts")]
    public void Each_cross_promotion_button_opens_its_game(string button, string url)
    {
        using var game = new GameFixture(seedPrefs: p => p.SetInt("firstInstall", 1)).ToMainMenu();
        // The cutscene is ended before the tap, and inactive objects are included in the search so
        // that it is found even when switched off.
        game.Engine.FindComponent<MainMenuCutScene>(includeInactive: true)!.Skip();
        Assert.True(game.RunScript("tap " + button).ExitCode == 0);
        Assert.Equal(url, game.Engine.OpenedUrls.Single());
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("https://ok.example.org/x; rm -rf ~")]
    public void Links_other_than_http_are_refused_and_nothing_reaches_a_shell(string url)
    {
        using var game = new GameFixture().ToMainMenu();
        var opened = new List<string>();
        // The replacement records the address and reports success, so no browser starts. It has to
        // be in place before the command runs.
        game.Engine.UrlOpener = u => { opened.Add(u); return true; };
        game.Menu.Links.PrivacyPolicy = url;
        game.Menu.MenuSelection("policy");
        // The https row is passed on in the form Uri gives it, with its spaces written as %20; the
        // other two rows must never reach the opener and must leave a line in the log.
        if (url.StartsWith("https", StringComparison.Ordinal))
            Assert.Equal(new Uri(url).AbsoluteUri, Assert.Single(opened)); // one argument, escaped, never split
        else
        {
            Assert.Empty(opened);
            Assert.True(game.Engine.Log.Contains("refused to open"));
        }
    }

    [Fact]
    public void Yes_quits()
    {
        using var game = new GameFixture().ToMainMenu();
        game.Menu.MenuSelection(" YES ");
        Assert.True(game.Engine.QuitRequested);
    }

    /// <summary>
    /// Walks the panels in the order a player meets them: vehicle, weather, mode, then the story
    /// list. Despite its name, freeModebutton leads to the story list with Mode 0; it is FreeMode
    /// that sets Mode 1 and loads scene 2.
    /// </summary>
    [Fact]
    public void Navigation_path_reaches_the_story_list_and_free_mode_loads_at_once()
    {
        using var game = new GameFixture().ToMainMenu();
        var m = game.Menu;
        m.Play();
        Assert.True(m.VehicleSelection!.ActiveSelf);
        m.Select1();
        Assert.True(m.Weatherselection!.ActiveSelf);
        Assert.Equal("Interstitial", game.Ads.Requests[^1]);
        Assert.True(game.Find<Offroad.Platform.Ui.Button>("WeatherNext").TryClick(out _));
        Assert.True(m.Modeselection!.ActiveSelf);
        m.freeModebutton();
        Assert.Equal(0, m.Mode);
        Assert.True(m.LevelSelectionPanel!.ActiveSelf);
        m.LevelBackbtn();
        Assert.True(m.Modeselection.ActiveSelf);
        // The count is taken just before FreeMode, because the interstitial requested after
        // Select1 is still in the list and must not be counted against it.
        int requests = game.Ads.Requests.Count;
        m.FreeMode();
        Assert.Equal(1, m.Mode);
        Assert.True(m.LoadingPanel!.ActiveSelf);
        game.Frames(1);
        Assert.Equal(2, game.Engine.Scenes.ActiveSceneIndex);
        Assert.DoesNotContain("Interstitial", game.Ads.Requests.Skip(requests));
    }

    [Fact]
    public void Settings_back_stores_both_volumes_and_clicks_twice_and_they_come_back_next_time()
    {
        // A fresh folder name for each run keeps stored volumes from an earlier or parallel run
        // out of the defaults checked first.
        var dir = Path.Combine(Path.GetTempPath(), "offroad-game-tests", Guid.NewGuid().ToString("N"));
        // The first game is disposed at the end of this block, before the second one opens the
        // same folder.
        using (var game = new GameFixture(dir).ToMainMenu())
        {
            Assert.Equal(1f, game.Menu.MusicControler!.Value);
            Assert.Equal(0.5f, game.Menu.SFX!.Value);
            game.Menu.MenuSelection("setting");
            game.Menu.MusicControler.Value = 0.25f;
            game.Menu.SFX.Value = 0.75f;
            int clicks = game.Menu.SFx!.PlayCount;
            game.Menu.SettingBack();
            // SettingBack makes two click sounds, unlike the single one of the "backfromsetting"
            // command.
            Assert.Equal(clicks + 2, game.Menu.SFx.PlayCount);
            Assert.Equal(0.25f, game.Engine.Prefs.GetFloat("voluemvalue"));
            Assert.Equal(0.75f, game.Engine.Prefs.GetFloat("Sfxvalue"));
            // One frame has to pass before the music volume is read, as it is expected to follow
            // its control by then.
            game.Frames(1);
            Assert.Equal(0.25f, game.Menu.music!.Volume);
            game.KeepData = true; // the next start reads the same folder
        }
        using var again = new GameFixture(dir).ToMainMenu();
        Assert.Equal(0.25f, again.Menu.MusicControler!.Value);
        Assert.Equal(0.75f, again.Menu.SFX!.Value);
        Assert.Equal(0.75f, again.Menu.carunlock!.Volume);
    }

    /// <summary>
    /// Only a stored 0 counts as on; 1 and 2 both leave the music silent.
    /// </summary>
    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    [InlineData(2, false)]
    public void Music_switch_starts_the_menu_music_only_when_on(int stored, bool playing)
    {
        using var game = new GameFixture(seedPrefs: p => p.SetInt("Music", stored)).ToMainMenu();
        Assert.Equal(playing, game.Menu.music!.IsPlaying);
    }

    [Theory]
    [InlineData("setting", "SettingBack")]
    [InlineData("setting", "CancelSettings")]
    [InlineData("setting", "SaveSettings")]
    [InlineData("setting", "escape")]
    [InlineData("exit", "no")]
    [InlineData("exit", "escape")]
    public void Leaving_settings_or_exit_takes_the_square_banner_away(string open, string leave)
    {
        // Interstitials are made to fail through the start arguments, so that no full-screen ad
        // stands between opening the panel and leaving it.
        using var game = new GameFixture(seedPrefs: p => p.SetInt("firstInstall", 1), extraArgs: new[] { "--ads-fail", "interstitial" }).ToMainMenu();
        game.Engine.FindComponent<MainMenuCutScene>(includeInactive: true)!.Skip();
        game.Host.RunSeconds(2);
        game.Menu.MenuSelection(open);
        game.Host.RunSeconds(1.5);
        var square = Offroad.Platform.Ads.AdsPlatform.Of(game.Engine).Banners.Single(b => b.Size.Name == "MediumRectangle");
        // The banner must be seen first, or its absence after leaving would prove nothing.
        Assert.True(square.IsVisible);
        if (leave == "escape")
        {
            // The key is held for one frame and then released, so the menu sees a single press.
            game.Engine.Input.SetKey(Offroad.Platform.Input.Key.Escape, true);
            game.Frames(1);
            game.Engine.Input.SetKey(Offroad.Platform.Input.Key.Escape, false);
        }
        else Assert.True(game.RunScript("tap " + leave).ExitCode == 0);
        game.Frames(2);
        Assert.True(game.Menu.MainMenuPanel!.ActiveSelf);
        // Checked on both sides: the platform's banner is no longer visible, and the slot is gone
        // from the fixture's list of shown banners.
        Assert.False(square.IsVisible);
        Assert.DoesNotContain(Offroad.Game.Ads.BannerSlots.Square, game.Ads.BannersShown);
    }
}
