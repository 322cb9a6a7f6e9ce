/*
 * Checks that the monitor's size limits the window sizes, both in the list the options page steps
 * through and when PlayerOptions applies a stored choice, by setting MonitorSize by hand on the
 * running game.
 */
using Offroad.Game.Menu;
using Offroad.Game.Tests.Support;
using Offroad.Platform.Rendering;

namespace Offroad.Game.Tests.Menu;

public class WindowSizeTests
{
    [Theory]
    [InlineData(1280, 720, new[] { "1024 x 576", "1280 x 720" })]
    [InlineData(1600, 900, new[] { "1024 x 576", "1280 x 720", "1600 x 900" })]
    [InlineData(3840, 2160, new[] { "1024 x 576", "1280 x 720", "1600 x 900", "1920 x 1080" })]
    [InlineData(1024, 600, new[] { "1024 x 576" })]
    public void The_options_offer_only_the_window_sizes_that_fit_the_monitor(int width, int height, string[] offered)
    {
        using var game = new GameFixture().ToMainMenu();
        DisplaySettings.Of(game.Engine).MonitorSize = (width, height);
        game.Object("SettingPanel").SetActive(true);
        var page = game.Engine.FindComponent<OptionsPage>(includeInactive: true)!;
        page.SceneObject.SetActive(true);
        var seen = new List<string>();
        // Six presses outnumber the four sizes at most on offer, so the list comes round. Repeats
        // are dropped and both sides sorted, since the page may start at any size.
        for (int i = 0; i < 6; i++)
        {
            page.NextResolution();
            seen.Add(page.ResolutionLabel!.Value.Replace("WINDOW: ", ""));
        }
        Assert.Equal(offered.OrderBy(s => s), seen.Distinct().OrderBy(s => s));
    }

    [Fact]
    public void A_size_kept_from_a_larger_monitor_is_not_forced_on_a_smaller_one()
    {
        using var game = new GameFixture().ToMainMenu();
        var d = DisplaySettings.Of(game.Engine);
        d.MonitorSize = (1280, 720);
        // Choice 3 is 1920 x 1080. On a 1280 x 720 monitor it leaves WindowSize null, but the
        // stored choice survives and takes effect once the monitor is large enough.
        game.Engine.Prefs.SetInt(Offroad.Game.Flow.OptionKeys.Resolution, 3);
        d.WindowSize = null;
        PlayerOptions.Apply(game.Engine);
        Assert.Null(d.WindowSize);
        d.MonitorSize = (1920, 1080);
        PlayerOptions.Apply(game.Engine);
        Assert.Equal((1920, 1080), d.WindowSize);
    }
}
