/*
 * Follows the game from scene to scene: splash to menu, menu to race, and back again. GameFixture
 * steps frames of fixed length, set by the --dt argument where a test needs exact arithmetic, so
 * loading bars and scene changes can be checked to the frame. The chosen level numbers have to
 * outlive the scene they were chosen in, and several tests check just that.
 */
using System.Text.RegularExpressions;
using Offroad.Game.Flow;
using Offroad.Game.Menu;
using Offroad.Game.Tests.Support;
using Offroad.Platform.Core;
using Offroad.Platform.Ui;

namespace Offroad.Game.Tests.Flow;

public class SceneFlowTests
{
    [Fact]
    public void Splash_shows_whole_percentages_and_hands_over_after_passing_99_in_about_three_seconds()
    {
        using var game = new GameFixture();
        var text = game.Find<Text>("percentageText");
        var seen = new List<string>();
        int frames = 0;
        // The limit of 600 frames, ten seconds at 60 a second, turns a stuck splash into a failed
        // assertion instead of an endless loop.
        while (game.Engine.Scenes.ActiveSceneIndex == 0 && frames < 600)
        {
            game.Frames(1);
            frames++;
            // The scene is checked again after the frame, since the text belongs to the splash and
            // the frame may just have left it.
            if (game.Engine.Scenes.ActiveSceneIndex == 0) seen.Add(text.Value);
        }
        Assert.Equal(1, game.Engine.Scenes.ActiveSceneIndex);
        Assert.All(seen, s => Assert.Matches(new Regex(@"^\d+%$"), s));
        Assert.InRange(frames / 60.0, 2.5, 3.5);
        Assert.True(int.Parse(seen[^1].TrimEnd('%')) >= 99, "the value that passes 99 is still shown for a frame");
    }

    [Fact]
    public void Splash_long_frame_can_show_more_than_100()
    {
        using var game = new GameFixture(extraArgs: new[] { "--dt", "0.5" });
        var text = game.Find<Text>("percentageText");
        var splash = game.Engine.FindComponent<SplashLoad>()!;
        // Starting at 95 with half-second frames, a single step overshoots 100, and the text must
        // show the value without clamping it.
        splash.slideValue = 95f;
        game.Frames(2);
        Assert.Equal("112%", text.Value);
    }

    [Fact]
    public void Racing_loading_from_an_empty_bar_requests_scene_3_after_3_8_seconds_of_unpaused_play()
    {
        using var game = new GameFixture(extraArgs: new[] { "--dt", "0.02" }).ToMainMenu();
        var racing = game.Engine.FindComponent<MainmenuRacing>()!;
        Assert.Same(racing, MainmenuRacing.Instance);
        // The stray spaces and the capital letter are deliberate: the number must still be read
        // from the name.
        racing.MenuSelection("  Levels3 ");
        Assert.Equal(3, racing.levelsNo);
        Assert.Equal("HideBanner 0", game.Ads.Requests[^1]);
        Assert.Contains("Interstitial", game.Ads.Requests);
        // 95 / 25 = 3.8 s of play; a pause on the way holds the bar
        var bar = game.Find<Slider>("loadingSlider");
        game.Frames(100);
        game.Engine.Clock.TimeScale = 0f;
        game.Frames(100);
        // Each 0.02 s frame adds 25 * 0.02 = 0.5, so 50.5 is 101 steps. The 100 frames under pause
        // have added nothing.
        Assert.Equal(50.5f, bar.Value, 3);
        game.Engine.Clock.TimeScale = 1f;
        game.Frames(90);
        // Ninety more steps add 45, which takes the bar just above 95 with the scene not yet
        // changed.
        Assert.Equal(95.5f, bar.Value, 3);
        Assert.Equal(1, game.Engine.Scenes.ActiveSceneIndex);
        game.Frames(1); // seen above 95: the background load is asked for
        Assert.Equal(1, game.Engine.Scenes.ActiveSceneIndex);
        game.Frames(1);
        Assert.Equal(3, game.Engine.Scenes.ActiveSceneIndex);
        Assert.Equal(3, MainmenuRacing.Instance!.levelsNo); // readable after the menu is gone
    }

    [Fact]
    public void Returning_to_the_menu_keeps_the_chosen_race()
    {
        using var game = new GameFixture().ToMainMenu();
        var first = MainmenuRacing.Instance!;
        first.MenuSelection("levels7");
        game.Engine.Scenes.LoadScene(1);
        game.Frames(3);
        // The reload makes a new controller, so the 7 below has to be carried over outside the old
        // object.
        Assert.NotSame(first, MainmenuRacing.Instance);
        Assert.Equal(7, MainmenuRacing.Instance!.levelsNo);
    }

    [Fact]
    public void Loading_panel_keeps_the_square_banner_up_exactly_while_shown()
    {
        using var game = new GameFixture().ToMainMenu();
        var panel = game.Object("LoadingPanel");
        panel.SetActive(true);
        Assert.Contains(4, game.Ads.BannersShown);
        panel.SetActive(false);
        Assert.DoesNotContain(4, game.Ads.BannersShown);
    }

    /// <summary>
    /// The component must not act while it is being added: the scene is still 2 after the build
    /// block closes, and becomes 1 only with the next frame.
    /// </summary>
    [Fact]
    public void Scene_load_component_sends_its_scene_to_the_main_menu_on_its_first_frame()
    {
        using var game = new GameFixture().ToMainMenu();
        game.Engine.Scenes.LoadScene(2);
        game.Frames(1);
        using (game.Engine.BeginBuild()) game.Engine.CreateObject("SceneLoad").AddComponent<SceneLoad>();
        Assert.Equal(2, game.Engine.Scenes.ActiveSceneIndex);
        game.Frames(1);
        Assert.Equal(1, game.Engine.Scenes.ActiveSceneIndex);
    }


    [Fact]
    public void Free_mode_after_a_story_level_keeps_the_level_number()
    {
        using var game = new GameFixture().ToMainMenu();
        // The level number is static, so it is set here as a finished story level would leave it;
        // entering free mode must neither reset nor replace it.
        MainMenuController.levelNo = 5;
        game.Menu.FreeMode();
        game.Frames(2);
        Assert.Equal(5, MainMenuController.levelNo);
        Assert.Equal("5", game.Find<Text>("LevelNum").Value);
    }
}
