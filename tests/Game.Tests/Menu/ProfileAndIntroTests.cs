/*
 * Checks the main menu's first-run profile, the intro that follows it and the music and adverts
 * around them. Each test builds its own GameFixture, may seed the stored preferences before
 * ToMainMenu reads them, then acts on the components and compares scene objects, Prefs and the
 * list of advert requests. The preference firstInstall picks the path: without it the profile
 * panel opens, and SaveProfile sets it to 1 and starts the intro; when it is already 1 the intro
 * plays straight away. Time is moved on by Frames and RunSeconds, so the order of steps and waits
 * matters.
 */
using Offroad.Game.Menu;
using Offroad.Game.Tests.Support;
using Offroad.Platform.Core;
using Offroad.Platform.Ui;

namespace Offroad.Game.Tests.Menu;

public class ProfileAndIntroTests
{
    /// <summary>
    /// A choice shows that it is picked by its first child being switched on, so a choice needs at
    /// least one child. ActiveSelf reads the marker's own switch and not whether its panel is on
    /// screen.
    /// </summary>
    private static bool Marked(Offroad.Platform.Core.SceneObject choice) => choice.GetChild(0)!.ActiveSelf;

    [Fact]
    public void First_run_opens_the_profile_with_age_17_first_choices_marked_and_no_coins()
    {
        // Nothing is seeded, so firstInstall is missing and the profile opens over the menu in
        // place of the intro.
        using var game = new GameFixture().ToMainMenu();
        var profile = game.Engine.FindComponent<PlayerProfile>()!;
        Assert.True(game.Menu.playerProfilePanel!.ActiveSelf);
        Assert.False(game.Menu.CutsceneMainMenu!.ActiveSelf);
        // The default age is already in the store before any save, which is why the next test can
        // still read 17 after moving the slider.
        Assert.Equal(17, game.Engine.Prefs.GetInt("playerAge"));
        Assert.Equal(17f, profile.ageSlider!.Value);
        Assert.Equal("17", profile.ageText!.Value);
        Assert.True(Marked(profile.PlayerProfilephoto[0]));
        Assert.False(Marked(profile.PlayerProfilephoto[1]));
        Assert.True(Marked(profile.male!));
        Assert.False(Marked(profile.female!));
        Assert.True(Marked(profile.flags[0]));
        Assert.Equal("0", profile.coinsText!.Value);
    }

    [Fact]
    public void First_save_starts_the_intro_and_later_saves_only_request_an_interstitial()
    {
        // Only the coins are seeded. With firstInstall still missing this counts as a first run,
        // though the player already owns 3000.
        using var game = new GameFixture(seedPrefs: p => p.SetInt("paisa", 3000)).ToMainMenu();
        var profile = game.Engine.FindComponent<PlayerProfile>()!;
        Assert.Equal("3000", profile.coinsText!.Value);
        profile.ageSlider!.Value = 30;
        Assert.Equal("30", profile.ageText!.Value);
        Assert.Equal(17, game.Engine.Prefs.GetInt("playerAge")); // not stored until saved
        profile.SaveProfile();
        Assert.Equal(1, game.Engine.Prefs.GetInt("firstInstall"));
        Assert.Equal(30, game.Engine.Prefs.GetInt("playerAge"));
        Assert.True(game.Menu.CutsceneMainMenu!.ActiveSelf);
        Assert.Equal("Interstitial", game.Ads.Requests[^1]);
        Assert.Equal("30", game.Menu.myAgeText!.Value);

        // The intro is switched off by hand, so finding it still off after the second save proves
        // that this save did not start it again.
        game.Menu.CutsceneMainMenu.SetActive(false);
        int requests = game.Ads.Requests.Count;
        profile.SaveProfile();
        Assert.False(game.Menu.CutsceneMainMenu.ActiveSelf);
        Assert.Equal(requests + 1, game.Ads.Requests.Count);
    }

    [Theory]
    [InlineData(null, "", 10)] // set up before the profile, or by hand: no age was ever saved
    [InlineData(30, "30", 30)]
    public void The_menus_card_and_the_profile_show_a_saved_age_and_no_zero_for_an_age_never_saved(int? saved, string card, int panel)
    {
        // For the null case the playerAge key is left out altogether, not written as 0. The card
        // then stays empty while the slider and its label show 10; with 30 stored, all of them
        // show 30.
        using var game = new GameFixture(seedPrefs: p =>
        {
            p.SetInt("firstInstall", 1);
            if (saved is int age) p.SetInt("playerAge", age);
        }).ToMainMenu();
        Assert.Equal(card, game.Menu.myAgeText!.Value);
        // No gender is seeded in either case, so a missing gender reads as MALE on the card.
        Assert.Equal("MALE", game.Menu.myGenderText!.Value);
        game.Menu.playerProfilePanel!.SetActive(true);
        game.Frames(1);
        var profile = game.Engine.FindComponent<PlayerProfile>()!;
        Assert.Equal(panel, profile.ageSlider!.Value);
        Assert.Equal(panel.ToString(System.Globalization.CultureInfo.InvariantCulture), profile.ageText!.Value);
    }

    /// <summary>
    /// The stored switch is inverted: 0 means the music is on and 1 means it is off.
    /// </summary>
    [Theory]
    [InlineData(0, true)]  // music on
    [InlineData(1, false)] // music off
    public void A_first_runs_intro_gives_the_menu_music_back_as_its_switch_says(int musicSwitch, bool playing)
    {
        // A fill of 0 leaves the save's interstitial without an advert to show, so the wait below
        // is spent on the intro.
        using var game = new GameFixture(seedPrefs: p => p.SetInt("Music", musicSwitch), extraArgs: new[] { "--ads-fill", "0" }).ToMainMenu();
        var music = game.Menu.music!;
        Assert.Equal(playing, music.IsPlaying); // the profile is up, the menu music with it
        game.Engine.FindComponent<PlayerProfile>()!.SaveProfile();
        game.Frames(1);
        Assert.False(music.IsPlaying);
        // Just past the intro's 19 s, after the one frame already run.
        game.Host.RunSeconds(19.2);
        Assert.False(game.Menu.CutsceneMainMenu!.ActiveSelf);
        // The music's object comes back on whatever the switch says; only whether it plays follows
        // the switch. A test of the object alone would miss music started against the player's
        // choice.
        Assert.True(music.SceneObject.ActiveSelf);
        Assert.Equal(playing, music.IsPlaying);
    }

    [Fact]
    public void A_tap_whose_press_and_release_come_within_one_frame_puts_the_caret_in_the_name_field()
    {
        using var game = new GameFixture().ToMainMenu();
        var field = game.Object("NameInputField");
        Assert.True(field.ActiveInHierarchy, "the first run opens the profile");
        var ui = Offroad.Platform.Ui.UiSystem.Of(game.Engine);
        Assert.Null(ui.EditingField);
        // The field's rectangle is in canvas units and the mouse in window units, so its centre
        // has to be converted for the tap to land on it.
        var at = Offroad.Platform.Ui.Canvas.CanvasToWindow(field.GetComponent<Offroad.Platform.Ui.UiRect>()!.ScreenRect.Center, game.Engine.Input.WindowSize);
        // No frame runs between the two calls. Code that only looked at the button's state once a
        // frame would find it up both times and miss the tap.
        game.Engine.Input.SetMouse(at, true); // a touchpad tap: both events before the next frame
        game.Engine.Input.SetMouse(at, false);
        game.Frames(2);
        Assert.Same(field.GetComponent<Offroad.Platform.Ui.InputField>(), ui.EditingField);
    }

    [Fact]
    public void Name_is_stored_on_every_edit_and_kept_without_saving()
    {
        // A fresh folder name keeps this run's saves apart from others, and both fixtures below
        // open the same folder.
        var dir = Path.Combine(Path.GetTempPath(), "offroad-game-tests", Guid.NewGuid().ToString("N"));
        // The inner block disposes of the first game before the second one opens the folder, as
        // quitting and starting again would.
        using (var game = new GameFixture(dir).ToMainMenu())
        {
            // The script checks the preference straight after the edit and then closes the panel
            // without SaveProfile, so the edit itself must have stored the name.
            var run = game.RunScript("call PlayerProfile.NameInputField.set_Text Ann", "expect pref playerName Ann", "tap CloseProfile");
            Assert.True(run.ExitCode == 0, run.Failure);
            Assert.Equal(1f, game.Menu.MainMenuPanel!.GetComponent<CanvasGroup>()!.Alpha);
            // Has to be set before the block ends, because disposal would otherwise not leave the
            // name for the second game to load.
            game.KeepData = true;
        }
        using var again = new GameFixture(dir).ToMainMenu();
        Assert.Equal("Ann", again.Engine.FindComponent<PlayerProfile>()!.playerNameText!.Value);
        // Only the field draws the name: a second drawn text under it would cover the field's own (or its placeholder).
        var field = again.Object("NameInputField");
        Assert.Equal("Ann", field.GetComponent<InputField>()!.Text);
        Assert.DoesNotContain(field.GetComponentsInChildren<Text>(), t => t.Enabled && t.SceneObject.ActiveInHierarchy);
        Assert.True(again.Menu.playerProfilePanel!.ActiveSelf); // still a first run: never saved
    }

    [Fact]
    public void Gender_outside_the_two_choices_is_stored_but_changes_no_marker_or_summary()
    {
        using var game = new GameFixture().ToMainMenu();
        var profile = game.Engine.FindComponent<PlayerProfile>()!;
        // FEMALE is chosen first on purpose. The default is MALE, so after the odd value 2 a kept
        // FEMALE can be told from a fall back to the default.
        profile.genderSelection(1);
        game.Menu.UpdateBio();
        Assert.Equal("FEMALE", game.Menu.myGenderText!.Value);
        profile.genderSelection(2);
        Assert.Equal(2, game.Engine.Prefs.GetInt("gender"));
        Assert.True(Marked(profile.female!));
        game.Menu.UpdateBio();
        Assert.Equal("FEMALE", game.Menu.myGenderText.Value);
    }

    [Fact]
    public void Avatar_choice_moves_the_marker_and_the_pictures()
    {
        using var game = new GameFixture().ToMainMenu();
        var profile = game.Engine.FindComponent<PlayerProfile>()!;
        profile.selectedPhoto(3);
        // Comparing the whole row also proves that the marker left the first picture, which is
        // marked on a first run.
        Assert.Equal(new[] { false, false, false, true, false, false }, profile.PlayerProfilephoto.Select(Marked));
        Assert.Same(profile.AvatarSprites[3], profile.AvatarChnageAbleSprite!.Picture);
        // The menu has its own picture and sprite list, read here after UpdateBio; index 3 must
        // pick the matching sprite in both lists.
        game.Menu.UpdateBio();
        Assert.Same(game.Menu.AvatarSprites[3], game.Menu.AvatarChnageAbleSprite!.Picture);
    }

    /// <summary>
    /// Seeds a player whose profile was saved earlier, so the intro starts at the menu, with the
    /// music switched on (0). The caller still has to call ToMainMenu and dispose of the fixture.
    /// </summary>
    private static GameFixture ReturningPlayer(params string[] args) =>
        new GameFixture(seedPrefs: p => { p.SetInt("firstInstall", 1); p.SetInt("Music", 0); }, extraArgs: args);

    [Fact]
    public void Intro_runs_19_seconds_silences_the_music_then_hands_over_with_an_interstitial()
    {
        using var game = ReturningPlayer().ToMainMenu();
        // Inactive objects are included so that the lookup doesn't depend on the intro's state.
        var cut = game.Engine.FindComponent<MainMenuCutScene>(includeInactive: true)!;
        Assert.True(cut.SceneObject.ActiveSelf);
        Assert.False(game.Menu.music!.SceneObject.ActiveSelf);
        Assert.True(cut.Player1Cam!.ActiveSelf);
        game.Host.RunSeconds(6.1);
        Assert.True(cut.Player2Cam!.ActiveSelf);
        Assert.False(cut.Player1Cam.ActiveSelf);
        // The waits add up: 6.1 + 12.8 = 18.9 s, still running, and 0.2 s more makes 19.1 s, over.
        // This pins the length to about 19 s from both sides.
        game.Host.RunSeconds(12.8);
        Assert.True(cut.SceneObject.ActiveSelf);
        game.Host.RunSeconds(0.2);
        Assert.False(cut.SceneObject.ActiveSelf);
        Assert.True(cut.Player4Cam!.ActiveSelf); // the last shot is left on
        Assert.True(game.Menu.music.SceneObject.ActiveSelf);
        Assert.False(cut.skipButton!.ActiveSelf);
        var group = game.Menu.MainMenuPanel!.GetComponent<CanvasGroup>()!;
        Assert.Equal((1f, true), (group.Alpha, group.Interactable));
        Assert.Contains("Interstitial", game.Ads.Requests);
    }

    [Fact]
    public void Failed_skip_advert_shows_the_pop_up_and_the_intro_carries_on()
    {
        using var game = ReturningPlayer("--ads-fill", "0").ToMainMenu();
        var cut = game.Engine.FindComponent<MainMenuCutScene>(includeInactive: true)!;
        cut.ShowAdForSkip();
        Assert.False(cut.isAdWatchForSkip);
        Assert.True(cut.AdNotAvailabePopUp!.ActiveSelf);
        Assert.NotSame(game.Menu.AddPop, cut.AdNotAvailabePopUp); // the garage's pop-up is its own
        Assert.False(game.Menu.AddPop!.ActiveSelf);
        Assert.True(cut.SceneObject.ActiveSelf);
        // Counted from the failed skip, made as soon as the menu was reached: the failure neither
        // stops nor restarts the intro's 19 s.
        game.Host.RunSeconds(19.1);
        Assert.False(cut.SceneObject.ActiveSelf);
        // Banner calls may come after the interstitial, so they are left out when looking for the
        // last request.
        Assert.Equal("Interstitial", game.Ads.Requests.Last(r => r != "HideBanner 4" && r != "ShowBanner 4"));
    }

    [Fact]
    public void Skip_after_a_paid_skip_advert_requests_no_interstitial()
    {
        using var game = ReturningPlayer().ToMainMenu();
        var cut = game.Engine.FindComponent<MainMenuCutScene>(includeInactive: true)!;
        cut.isAdWatchForSkip = true; // the rewarded advert was watched and its reward calls Skip
        // Only interstitials are counted, so other advert calls made by Skip don't disturb the
        // comparison. The intro that runs to its end does request one; the flag set above is what
        // holds it back.
        int before = game.Ads.Requests.Count(r => r == "Interstitial");
        cut.Skip();
        Assert.Equal(before, game.Ads.Requests.Count(r => r == "Interstitial"));
        Assert.False(cut.SceneObject.ActiveSelf);
    }
}
