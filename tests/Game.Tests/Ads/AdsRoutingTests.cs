/*
 * Follows requests through the facade to the advert that finally shows: the rewarded fallback
 * chain, the removed-adverts switch, the countdown panels, bad indexes and the developer calls.
 * Most tests call Ready first, so every preload is back, and then destroy chosen adverts to force
 * a branch. The SDK's Showing tells which advert is up, and a list of callback names records
 * whether a callback ran inside the call or after it.
 */
using Offroad.Game.Ads;
using Offroad.Platform.Ads;
using Offroad.Platform.Core;

namespace Offroad.Game.Tests.Ads;

public class AdsRoutingTests
{
    public enum Ready { Rewarded, RewardedInterstitialOnly, Neither }

    /// <summary>
    /// The chain is rewarded, then rewarded interstitial, then failure. A failure is reported
    /// before the call returns, while a reward comes only once the advert has been watched.
    /// </summary>
    [Theory]
    [InlineData(Ready.Rewarded)]
    [InlineData(Ready.RewardedInterstitialOnly)]
    [InlineData(Ready.Neither)]
    public void Rewarded_request_tries_rewarded_then_rewarded_interstitial_then_fails_inside_the_call(Ready ready)
    {
        using var ads = new AdsFixture().Ready();
        var m = ads.Manager;
        // The conditions overlap: Neither passes both lines and loses both adverts, while
        // RewardedInterstitialOnly passes just the first.
        if (ready != Ready.Rewarded) m.DestroyRewardedlAd(0);
        if (ready == Ready.Neither) m.DestroyRewarded_InterstitalAd(0);
        // Counted after the destroy calls, so the differences below come from the show request
        // alone.
        int rewardedLoads = ads.Loads(AdFormat.Rewarded), riLoads = ads.Loads(AdFormat.RewardedInterstitial);

        var calls = new List<string>();
        ads.Facade.ShowRewardedAd_Admob(() => calls.Add("reward"), () => calls.Add("failed"));
        calls.Add("returned");

        switch (ready)
        {
            case Ready.Rewarded:
                Assert.Equal(AdFormat.Rewarded, ads.Sdk.Showing!.Format);
                Assert.Equal(rewardedLoads, ads.Loads(AdFormat.Rewarded));
                break;
            case Ready.RewardedInterstitialOnly:
                Assert.Equal(AdFormat.RewardedInterstitial, ads.Sdk.Showing!.Format);
                Assert.Equal(rewardedLoads + 1, ads.Loads(AdFormat.Rewarded)); // a fresh rewarded advert for next time
                break;
            case Ready.Neither:
                Assert.Null(ads.Sdk.Showing);
                Assert.Equal(new[] { "failed", "returned" }, calls);
                // When both are missing, the reload goes to the rewarded interstitial, the last
                // one tried, and no rewarded load is requested.
                Assert.Equal(riLoads + 1, ads.Loads(AdFormat.RewardedInterstitial));
                Assert.Equal(rewardedLoads, ads.Loads(AdFormat.Rewarded));
                // Nothing is on screen to be watched in this case, so the reward steps after the
                // switch are skipped.
                return;
        }
        Assert.Equal(new[] { "returned" }, calls);
        ads.Frames(2);
        ads.Sdk.Showing!.Watch();
        Assert.Equal(new[] { "returned", "reward" }, calls);
    }

    /// <summary>
    /// An empty unit list differs from an advert that is not ready: the call only logs, and neither
    /// callback runs, so a caller cannot count on hearing back.
    /// </summary>
    [Fact]
    public void Rewarded_request_with_no_rewarded_units_does_nothing_at_all()
    {
        using var ads = new AdsFixture(m => m._RewardedAdUnit.Clear()).Ready();
        var calls = new List<string>();
        ads.Facade.ShowRewardedAd_Admob(() => calls.Add("reward"), () => calls.Add("failed"));
        Assert.Empty(calls);
        Assert.Contains("_RewardedAdUnit is Null", ads.Log);
        Assert.Null(ads.Sdk.Showing);
    }

    /// <summary>
    /// Here the rewarded list has a unit but its advert is gone, so the request goes on to the
    /// fallback. That list is empty, which still ends in the failure callback, and the reload
    /// attempt stops at a log line.
    /// </summary>
    [Fact]
    public void Rewarded_fallback_with_no_rewarded_interstitial_units_fails_and_only_logs_the_load()
    {
        using var ads = new AdsFixture(m => m._RewardedInterstitalAdUnit.Clear()).Ready();
        ads.Manager.DestroyRewardedlAd(0);
        int failed = 0;
        ads.Facade.ShowRewardedAd_Admob(() => { }, () => failed++);
        Assert.Equal(1, failed);
        Assert.Equal(0, ads.Loads(AdFormat.RewardedInterstitial));
        Assert.Contains("_RewardedInterstitalAdUnit is Null", ads.Log);
    }

    [Fact]
    public void With_adverts_removed_banners_and_interstitials_stop_but_rewarded_app_open_and_the_all_networks_interstitial_go_on()
    {
        // The preference has to be stored before the scene is built, because the facade reads it
        // only at that point.
        using var ads = new AdsFixture(before: e => e.Prefs.SetInt("AdsRemoved", 1)).Ready();
        var f = ads.Facade;
        Assert.True(f._adsRemoved);
        f.ShowBannerAd_Admob(1);
        f.HideBannerAd_Admob(1);
        f.DestroyBanner_Admob(1);
        f.ShowInterstitialAd_Admob();
        f.ShowInterstitialAd_Loading_Admob();
        Assert.Empty(ads.Sdk.Banners);
        Assert.Null(ads.Sdk.Showing);
        Assert.False(f._LoadingAdStuff._Timer_Panel!.ActiveSelf);

        // ShowInterstitialAd_All does not consult the removed flag, unlike the two interstitial
        // calls above.
        f.ShowInterstitialAd_All();
        Assert.Equal(AdFormat.Interstitial, ads.Sdk.Showing!.Format);
        ads.Frames(2);
        ads.Sdk.Showing.Close();

        int rewards = 0;
        f.ShowRewardedAd_Admob(() => rewards++);
        ads.Frames(2);
        ads.Sdk.Showing!.Watch();
        Assert.Equal(1, rewards);

        ads.Seconds(2);
        ads.Sdk.NotifyBackground();
        ads.Sdk.NotifyForeground();
        // Longer than the 0.3 s backdrop that comes before an app-open advert.
        ads.Seconds(0.5);
        Assert.Equal(AdFormat.AppOpen, ads.Sdk.Showing!.Format);
    }

    [Theory]
    [InlineData("0", false)]
    [InlineData("2", false)]
    [InlineData("1", true)]
    public void Ads_removed_is_read_once_and_only_a_stored_1_removes_them(string stored, bool removed)
    {
        using var ads = new AdsFixture(before: e => e.Prefs.SetInt("AdsRemoved", int.Parse(stored)));
        Assert.Equal(removed, ads.Facade._adsRemoved);
        // Writes the opposite choice after start-up; the facade must keep the value it read first.
        ads.Engine.Prefs.SetInt("AdsRemoved", removed ? 0 : 1);
        ads.Frames(3);
        Assert.Equal(removed, ads.Facade._adsRemoved);
    }

    [Theory]
    // showWhenLoaded, pause, advert already loaded, seconds shown, advert up at the end
    [InlineData(false, true, true, new[] { "5", "4", "3", "2", "1" }, true)]
    [InlineData(true, true, true, new[] { "5" }, true)]
    [InlineData(true, false, false, new[] { "5", "4" }, true)]   // loads after 1.5 s: the count ends at the next tick
    [InlineData(false, false, false, new[] { "5", "4", "3", "2", "1" }, true)]
    public void Interstitial_countdown_counts_real_seconds_then_shows_the_advert(bool showWhenLoaded, bool pause, bool loaded, string[] shown, bool advertUp)
    {
        // The latency of 1.5 s puts a load's arrival between two ticks of the count, which the
        // third row depends on.
        using var ads = new AdsFixture(settings: ("ads-latency", "1.5")).Ready();
        if (!loaded) ads.Manager.DestroyInterstitialAd(0);
        var ls = ads.Facade._LoadingAdStuff;
        ls.ShowWhenLoaded = showWhenLoaded;
        ls.PauseTimeScale = pause;
        // An unusual starting scale shows that the countdown sets its own value, 0 or 1, and
        // finishes at 1 instead of restoring the 0.5.
        ads.Engine.Clock.TimeScale = 0.5f;

        var seen = new List<string>();
        ads.Facade.ShowInterstitialAd_Loading_Admob();
        Assert.True(ls._Timer_Panel!.ActiveSelf);
        Assert.True(ls._BackGround!.ActiveSelf);
        Assert.Equal(pause ? 0f : 1f, ads.Engine.Clock.TimeScale);
        // The preload made by Ready is subtracted, so the comparison sees only a load requested
        // when the countdown opened.
        Assert.Equal(loaded ? 0 : 1, ads.Loads(AdFormat.Interstitial) - 1);
        while (ls._Timer_Panel.ActiveSelf)
        {
            var text = ls._CountdownDisplay!.Value;
            // The text is sampled every frame but stored only when it changes, giving one entry
            // for each second shown. The final "0" is never stored because the panel is already
            // closed by then.
            if (seen.Count == 0 || seen[^1] != text) seen.Add(text);
            Assert.Equal(pause ? 0f : 1f, ads.Engine.Clock.TimeScale);
            ads.Frames(1);
            Assert.True(ads.Now < 120, "the countdown never ended");
        }
        Assert.Equal(shown, seen);
        Assert.Equal("0", ls._CountdownDisplay!.Value);
        Assert.Equal(1f, ads.Engine.Clock.TimeScale);
        Assert.Equal(advertUp, ads.Sdk.Showing?.Format == AdFormat.Interstitial);
    }

    [Fact]
    public void Rewarded_countdown_ends_in_the_full_rewarded_request()
    {
        using var ads = new AdsFixture().Ready();
        // With both adverts gone, an immediate request would fail. The countdown asks for a
        // rewarded load as it opens, which returns after 1 s of the 5, so the request at the end
        // succeeds.
        ads.Manager.DestroyRewardedlAd(0);
        ads.Manager.DestroyRewarded_InterstitalAd(0);
        var ls = ads.Facade._LoadingAdStuff;
        ls.ShowBackground = false;
        int rewards = 0, failed = 0;
        ads.Facade.ShowRewardedAd_Loading_Admob(() => rewards++, () => failed++);
        Assert.False(ls._BackGround!.ActiveSelf);
        Assert.Equal(0f, ads.Engine.Clock.TimeScale);
        ads.Seconds(5.1);
        Assert.False(ls._Timer_Panel!.ActiveSelf);
        Assert.Equal(1f, ads.Engine.Clock.TimeScale);
        Assert.Equal(0, failed);
        Assert.Equal(AdFormat.Rewarded, ads.Sdk.Showing!.Format); // loaded during the count
        ads.Frames(2);
        ads.Sdk.Showing.Watch();
        Assert.Equal(1, rewards);
    }

    /// <summary>
    /// An interstitial request has no callback and only logs a bad index. The rewarded kinds must
    /// run their failure callback for an index too high as well as for a negative one.
    /// </summary>
    [Fact]
    public void Index_outside_the_lists_never_throws_and_a_rewarded_request_fails()
    {
        using var ads = new AdsFixture().Ready();
        int failed = 0;
        ads.Facade.ShowInterstitial_Admob(7);
        ads.Facade.ShowRewardedAd_Admob(7, () => { }, () => failed++);
        ads.Facade.ShowRewardedInterstitialAd_Admob(-1, () => { }, () => failed++);
        Assert.Equal(2, failed);
        Assert.Contains("_interstitialAd 7 is Out of bound", ads.Log);
        Assert.Equal(0, ads.Engine.ExceptionCount);
    }

    [Fact]
    public void Developer_and_second_network_operations_write_their_texts()
    {
        using var ads = new AdsFixture().Ready();
        var f = ads.Facade;
        f.Test_ShowReward_Admob();
        ads.Frames(2);
        ads.Sdk.Showing!.Watch();
        f.Test_ShowReward_Max();
        f.ShowBannerAd_Max(0);
        Assert.Contains("Reward Given", ads.Log);
        // One line comes from each of the two Max calls above.
        Assert.Equal(2, ads.Count("Max SDK is removed from project, Please Add"));
        // Test_Reward_All writes its text through the debug log, so nothing must appear once
        // DebugMode is off.
        f.DebugMode = false;
        f.Test_Reward_All();
        Assert.DoesNotContain("Reward Given All", ads.Log);
    }
}
