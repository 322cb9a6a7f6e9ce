/*
 * Checks the advert facade inside the whole game, through GameFixture: its rewarded callbacks, its
 * life across scenes and its debug log. Instance is shared by all scenes, so a facade built later
 * must give way to the first.
 */
using Offroad.Game.Ads;
using Offroad.Game.Tests.Support;

namespace Offroad.Game.Tests.Ads;

public class AdsControllerTests
{
    [Fact]
    public void Rewarded_request_with_nothing_ready_runs_the_failure_callback_inside_the_call()
    {
        using var game = new GameFixture();
        var order = new List<string>();
        game.Ads.ShowRewardedAd_Admob(() => order.Add("reward"), () => order.Add("failed"));
        order.Add("returned");
        Assert.Equal(new[] { "failed", "returned" }, order);
        // The failure callback is optional; leaving it out must neither throw nor grant the
        // reward.
        game.Ads.ShowRewardedAd_Admob(() => order.Add("reward"));
        Assert.DoesNotContain("reward", order);
    }

    [Fact]
    public void The_facade_survives_scene_changes_and_a_second_one_steps_aside()
    {
        using var game = new GameFixture().ToMainMenu();
        var first = AdsController.Instance;
        game.Engine.Scenes.LoadScene(0); // the splash again builds another facade
        game.Frames(2);
        Assert.Same(first, AdsController.Instance);
        Assert.False(first!.SceneObject.IsDestroyed);
        // Inactive objects are counted too, so a duplicate that was only switched off would fail
        // here.
        Assert.Single(game.Engine.FindComponents<AdsController>(includeInactive: true));
    }

    [Fact]
    public void Print_status_logs_only_in_debug_mode()
    {
        using var game = new GameFixture();
        game.Ads.PrintStatus("quiet line");
        game.Ads.DebugMode = true;
        game.Ads.PrintStatus("loud line");
        Assert.False(game.Engine.Log.Contains("quiet line"));
        Assert.True(game.Engine.Log.Contains("loud line"));
    }
}
