/*
 * Drives adverts from outside the game code, through script lines and command-line options, and
 * checks that wrong input is refused with a useful message. Scripts run in a GameFixture and
 * report through ExitCode and Failure, while bad options are given to CommandLine.TryParse without
 * starting a game. The last two tests check that valid options arrive in the SDK's settings and
 * that a second splash does not start a second manager.
 */
using Offroad.App;
using Offroad.Game.Ads;
using Offroad.Game.Tests.Support;
using Offroad.Platform.Ads;
using Offroad.Platform.Core;

namespace Offroad.Game.Tests.Ads;

public class AdvertAutomationTests
{
    [Fact]
    public void A_script_watches_a_rewarded_advert_to_its_reward_and_sends_the_app_away_and_back()
    {
        using var game = new GameFixture(extraArgs: "--debug-ads").ToMainMenu();
        // The steps depend on each other: the first wait lets the preloads come back, the reward
        // must be logged before the app is sent away, and the 0.5 s wait outlasts the app-open
        // backdrop so that there is an advert to close.
        var runner = game.RunScript(
            "wait 3",
            "call AdsController.Test_ShowReward_Admob",
            "frames 2",
            "expect active AdCloseButton true",
            "expect field AdsController.Instance._admobManager.isShowingRewarded true",
            "advert watch",
            "expect log \"Reward Given\"",
            "wait 1",
            "expect field AdsController.Instance.BannersShown.Count 2",
            "app background",
            "app foreground",
            "expect log \"App State changed to : Foreground\"",
            "wait 0.5",
            "advert close",
            "expect field AdsController.Instance._admobManager.isShowingAppopen false");
        Assert.True(runner.ExitCode == 0, runner.Failure);
    }

    /// <summary>
    /// The first line is well formed but finds no advert on screen; the other two use words the
    /// command does not know. Both kinds end the script with exit code 1.
    /// </summary>
    [Theory]
    [InlineData("advert watch", "no full-screen advert is up")]
    [InlineData("advert skip", "expected 'advert watch|close'")]
    [InlineData("app asleep", "expected 'app background|foreground'")]
    public void Bad_advert_lines_fail_with_a_message(string line, string message)
    {
        using var game = new GameFixture();
        var runner = game.RunScript(line);
        Assert.Equal(1, runner.ExitCode);
        Assert.Contains(message, runner.Failure);
    }

    /// <summary>
    /// A ":show" suffix is not valid for every format: "banner:show" is refused here, while
    /// "rewarded:show" is accepted in the next test.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--ads-fill", "1.5" }, "--ads-fill needs a number from 0 to 1")]
    [InlineData(new[] { "--ads-fill", "half" }, "--ads-fill needs a number from 0 to 1")]
    [InlineData(new[] { "--ads-latency", "-1" }, "--ads-latency needs a number of seconds")]
    [InlineData(new[] { "--consent", "maybe" }, "--consent needs not-required, required or obtained")]
    [InlineData(new[] { "--ads-fail", "banner:show" }, "--ads-fail: 'banner:show' is not one of")]
    [InlineData(new[] { "--ads-fail", "video" }, "--ads-fail: 'video' is not one of")]
    [InlineData(new[] { "--consent" }, "--consent needs a value")]
    public void Bad_advert_options_are_refused_with_a_clear_message(string[] args, string message)
    {
        Assert.False(CommandLine.TryParse(args, out _, out var error));
        Assert.Contains(message, error);
    }

    [Fact]
    public void Advert_options_reach_the_sdk_by_name()
    {
        // A fill rate of 0 is the lowest value allowed, and --ads-fail takes several names
        // separated by commas.
        using var game = new GameFixture(extraArgs: new[] { "--ads-fill", "0", "--ads-latency", "0.5", "--consent", "obtained", "--ads-fail", "rewarded:show,init", "--debug-ads" });
        var s = AdsPlatform.Of(game.Engine).Settings;
        Assert.Equal(0f, s.FillRate);
        Assert.Equal(0.5f, s.LatencySeconds);
        Assert.Equal(ConsentMode.Obtained, s.Consent);
        Assert.True(s.FailsShow(AdFormat.Rewarded) && s.Fails("init"));
        Assert.True(s.Debug);
        Assert.True(game.Ads.DebugMode);
    }

    [Fact]
    public void A_second_splash_keeps_the_first_facade_and_its_one_manager()
    {
        using var game = new GameFixture().ToMainMenu();
        var manager = game.Ads._admobManager;
        game.Engine.Scenes.LoadScene(0);
        game.Frames(3);
        Assert.Same(manager, AdsController.Instance!._admobManager);
        Assert.Single(game.Engine.FindComponents<AdmobManager>(includeInactive: true));
        // The SDK is started once for the life of the engine, even though the splash scene was
        // built twice.
        Assert.Equal(1, AdsPlatform.Of(game.Engine).InitializeCalls);
    }
}
