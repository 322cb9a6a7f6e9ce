/*
 * Opens the menu, race and story panels in a running game, switches on their optional parts, lets
 * frames pass and then measures the result. PanelCheck judges the contents of a box, Overlaps
 * compares two screen rectangles, and Backed or a plain alpha test decides whether the scene
 * behind can be seen. Menu tests use GameFixture directly, while RaceGame and StoryLevel expose
 * theirs as Game. Where another menu panel is to be examined, the profile panel is usually
 * switched off first so that it does not lie over it. ShowResultExtras fills the result panels for
 * both the story and the race tests.
 */
using Offroad.Game.Tests.Racing;
using Offroad.Game.Tests.Story;
using Offroad.Game.Tests.Support;
using Offroad.Platform.Core;
using Offroad.Platform.Ui;

namespace Offroad.Game.Tests.Menu;

/// <summary>The menu's windows and the result panels with all they can show at once: nothing outside its box, nothing on top of another.</summary>
public class PanelLayoutTests
{
    [Fact]
    public void The_profile_settings_controls_and_options_windows_keep_every_row_and_button_apart_inside_them()
    {
        using var g = new GameFixture().ToMainMenu();
        var profile = g.Object("playerProfilePanel/Window");
        PanelCheck.AssertClean(profile);
        Assert.False(Overlaps(profile.GetComponent<UiRect>()!.ScreenRect, g.Object("TopBar").GetComponent<UiRect>()!.ScreenRect), "the coin balance in the corner stays clear of the profile");
        // Opened from the menu's card, it lies over the menu's title and buttons: none may read through it.
        Assert.Equal(1f, profile.GetComponent<Image>()!.Color.A);
        g.Menu.playerProfilePanel!.SetActive(false);
        g.Menu.MenuSelection("setting");
        g.Frames(1);
        // The settings window is reached as the parent of one of its buttons, so moving
        // OpenOptions to another parent would change what is checked here.
        var settings = g.Object("OpenOptions").Parent!;
        PanelCheck.AssertClean(settings);
        foreach (var page in new[] { "ControlsPage", "OptionsPage" })
        {
            var screen = g.Object(page);
            // Each page is shown alone and switched off again, so that the two never stand over
            // each other during a check.
            screen.SetActive(true);
            // A long message is put in, so the row is measured with text in it.
            if (page == "ControlsPage") g.Find<Text>("ControlsMessage").Value = "Choose a slot, then press the key or pad button for it.";
            g.Frames(1);
            PanelCheck.AssertClean(g.Object($"{page}/Window"));
            screen.SetActive(false);
        }
    }

    /// <summary>
    /// The grid flag says whether the panel's Window is checked for overlaps too; for the mode
    /// cards only the backing is tested.
    /// </summary>
    [Theory]
    [InlineData("LevelSelectionPanel", true)]
    [InlineData("LevelSelectionPanelRacing", true)]
    [InlineData("Modeselection", false)]
    public void The_level_lists_and_the_mode_cards_stand_on_something_opaque_over_the_garage(string panel, bool grid)
    {
        using var g = new GameFixture().ToMainMenu();
        g.Menu.playerProfilePanel!.SetActive(false);
        g.Object(panel).SetActive(true);
        g.Host.RunSeconds(1.5); // the lists' pop-in
        var screen = g.Object(panel);
        // The names of all failing buttons are collected first, so one failure reports every one
        // of them.
        var seeThrough = screen.GetComponentsInChildren<Button>().Select(b => b.SceneObject).Where(b => !Backed(b, screen)).Select(b => b.Name).ToList();
        Assert.True(seeThrough.Count == 0, "the garage reads through " + string.Join(", ", seeThrough));
        if (grid) PanelCheck.AssertClean(g.Object($"{panel}/Window"));
    }

    // Drawn opaque itself (a locked button is drawn faded), or inside an opaque box that holds it.
    private static bool Backed(SceneObject button, SceneObject screen)
    {
        // A button that cannot be pressed does not pass here even when its own image is opaque,
        // and has to find a backing box among its parents.
        if (button.GetComponent<Button>()!.IsInteractableInHierarchy && button.GetComponent<Image>() is { Color.A: >= 1f }) return true;
        var r = button.GetComponent<UiRect>()!.ScreenRect;
        // Climbs from the button's parent up to and including the screen itself. A box counts only
        // if it is enabled, opaque and holds the whole button, shared edges allowed: a button from
        // x 100 to 280 fits a box from 100 to 600, but not one starting at 101.
        for (var o = button.Parent; o != null && o != screen.Parent; o = o.Parent)
            if (o.GetComponent<Image>() is { Enabled: true, Color.A: >= 1f } && o.GetComponent<UiRect>()!.ScreenRect is var box
                && box.X <= r.X && box.Y <= r.Y && box.Max.X >= r.Max.X && box.Max.Y >= r.Max.Y) return true;
        return false;
    }

    [Fact]
    public void Every_weather_choice_stands_in_the_choices_box_apart_from_the_others()
    {
        using var g = new GameFixture().ToMainMenu();
        g.Menu.playerProfilePanel!.SetActive(false);
        var screen = g.Object("Weatherselection");
        screen.SetActive(true);
        g.Frames(1);
        var box = g.Object("Weatherselection/Choices");
        PanelCheck.AssertClean(box);
        // The two navigation buttons are exempt. Every other button must be a direct child of the
        // box, so one nested deeper is reported as outside.
        var outside = screen.GetComponentsInChildren<Button>().Select(b => b.SceneObject)
            .Where(b => b.Name is not ("WeatherNext" or "WeatherBack") && b.Parent != box).Select(b => b.Name).ToList();
        Assert.True(outside.Count == 0, "outside the choices: " + string.Join(", ", outside));
    }

    [Fact]
    public void The_menus_windows_and_the_race_screens_boxes_hide_what_lies_under_them()
    {
        var seeThrough = new List<string>();
        // Adds to the shared list instead of failing at once, so the menu and the race are
        // reported together.
        void Check(GameFixture g, IEnumerable<string> names)
        {
            // Inactive objects are included because the boxes belong to panels that may be closed
            // at this point.
            var boxes = g.Engine.FindComponents<Image>(includeInactive: true).Where(i => names.Contains(i.SceneObject.Name)).ToList();
            // Without this, a renamed box would leave an empty list and the test would pass having
            // looked at nothing. It fails only when none of the names is found.
            Assert.NotEmpty(boxes);
            seeThrough.AddRange(boxes.Where(i => i.Color.A < 1f).Select(i => i.SceneObject.Path));
        }
        using (var menu = new GameFixture().ToMainMenu()) Check(menu, new[] { "Window" });
        using (var race = new RaceGame(1)) Check(race.Game, new[] { "PauseBox", "ResultBox", "AdNotAvailabePopUp" });
        Assert.True(seeThrough.Count == 0, "see-through: " + string.Join(", ", seeThrough));
    }

    [Fact]
    public void The_race_pause_box_leaves_the_arrows_readout_whole()
    {
        using var r = new RaceGame(1);
        r.ToGo();
        r.Manager.pauseButton();
        r.Game.Frames(1);
        var box = r.Game.Object("PauseBox");
        // The box has to be on screen, otherwise the comparison below would say nothing about what
        // a player sees.
        Assert.True(box.ActiveInHierarchy);
        foreach (var name in new[] { "GuideGoalPlate", "GuideGoal", "GuideDistance" })
            Assert.False(Overlaps(r.Game.Object(name).GetComponent<UiRect>()!.ScreenRect, box.GetComponent<UiRect>()!.ScreenRect), $"the pause box cuts {name}");
    }

    [Theory]
    [InlineData("successMsg")]
    [InlineData("notEnoughMsg")]
    public void The_garages_messages_keep_off_its_buttons_and_texts(string message)
    {
        using var g = new GameFixture().ToMainMenu();
        g.Menu.playerProfilePanel!.SetActive(false);
        g.Menu.Play();
        var m = g.Object(message);
        // The message is switched on directly, so no purchase has to succeed or fail to bring it
        // up.
        m.SetActive(true);
        g.Frames(1);
        var covered = PanelCheck.Covering(m, g.Object("VehicleSelection"));
        Assert.True(covered.Count == 0, string.Join("\n", covered));
    }

    [Theory]
    [InlineData("CompletePanel")]
    [InlineData("FailPanel")]
    public void A_story_result_box_holds_its_rewards_best_time_and_both_replay_buttons(string panel)
    {
        using var s = new StoryLevel(3);
        var screen = s.Game.Object(panel);
        screen.SetActive(true);
        ShowResultExtras(s.Game, screen);
        // The two panels differ in their last extra: a failure shows its reason, a completion its
        // finish row.
        if (panel == "FailPanel") s.Game.Find<Text>("FailReasonText").Value = "OUT OF FUEL";
        else s.Game.Object("FinishRow").SetActive(true);
        s.Game.Frames(1);
        // The panel is passed along with the box, since the extras are looked up under the panel
        // and not under the box.
        PanelCheck.AssertClean(s.Game.Object(panel + "Box"), screen);
    }

    [Theory]
    [InlineData("PausePanel", "PauseBox")]
    [InlineData("PausePanel", "PauseMission")]
    [InlineData("CompletePanel", "CompletePanelBox")]
    [InlineData("FailPanel", "FailPanelBox")]
    public void A_story_panel_over_a_notice_hides_it_instead_of_letting_its_text_read_through(string panel, string box)
    {
        using var s = new StoryLevel(3);
        // The mission line as it shows at the hand-over, and a mid-level text box.
        s.Game.Object("MissionLarge").SetActive(true);
        s.Game.Object("ParentInst2").SetActive(true);
        s.Game.Find<Text>("InstructionText2").Value = "Take these fuel cans over the rocky pass.";
        s.Game.Object(panel).SetActive(true);
        s.Game.Frames(1);
        var cover = s.Game.Object(box);
        // Only notices that are showing and really touch the box are kept. KeyHint is not switched
        // on here, so it counts only if the level shows it by itself.
        var under = new[] { "MissionLarge", "ParentInst2", "KeyHint" }.Select(s.Game.Object).Where(o => o.ActiveInHierarchy)
            .Where(o => Overlaps(o.GetComponent<UiRect>()!.ScreenRect, cover.GetComponent<UiRect>()!.ScreenRect)).ToList();
        // At least one notice must lie beneath, or the opacity checked next would hide nothing and
        // prove nothing.
        Assert.True(under.Count > 0, $"something of the level lies under {box}");
        Assert.Equal(1f, cover.GetComponent<Image>()!.Color.A);
    }

    [Fact]
    public void The_respawn_offer_leaves_the_screen_while_the_story_is_paused()
    {
        using var s = new StoryLevel(1);
        var notice = s.Controls.FindDescendant("RespawnOffer")!;
        s.Teleport(s.Route.RespawnPoints[0]); // through the first respawn volume: R works, the offer may show
        s.Seconds(1);
        s.Gm.Pause();
        // The notice is forced on after the pause, so a single frame has to take it away again;
        // hiding it only at the moment of pausing would not be enough.
        notice.SetActive(true);
        s.Game.Frames(1);
        Assert.False(notice.ActiveSelf);
    }

    /// <summary>
    /// The comparisons are strict, so rectangles that merely share an edge do not overlap: one from
    /// x 0 to 10 and one starting at 10 give 10 &lt; 10, which is false.
    /// </summary>
    private static bool Overlaps(RectF a, RectF b) => a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;

    [Theory]
    [InlineData("completePanel")]
    [InlineData("FailPanel")]
    public void A_race_result_box_holds_its_rewards_best_time_and_both_replay_buttons(string panel)
    {
        using var r = new RaceGame(1);
        var screen = r.Game.Object(panel);
        screen.SetActive(true);
        ShowResultExtras(r.Game, screen);
        r.Game.Frames(1);
        // The box has the same name in both result panels, so the path includes the panel to pick
        // the right one.
        PanelCheck.AssertClean(r.Game.Object(panel + "/ResultBox"), screen);
    }

    // Everything a result can show: a new best with its ghost button and a run to watch.
    private static void ShowResultExtras(GameFixture g, SceneObject screen)
    {
        // A frame passes first, so that anything the panel sets up on being shown happens before
        // the extras are switched on and does not undo them.
        g.Frames(1);
        foreach (var name in new[] { "RaceGhostButton", "ReplayButton", "BestTime" }) g.Object($"{screen.Name}/{name}").SetActive(true);
        g.Object($"{screen.Name}/BestTime").GetComponent<Text>()!.Value = "NEW BEST! 0:01.26";
    }
}
