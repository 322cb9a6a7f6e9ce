/*
 * Drives full-screen adverts through the game's facade and checks what the player, the menu and
 * the analytics services get from them. Each test builds its own AdsFixture, calls Ready before
 * asking for an advert, moves time on with Frames or Seconds, and then reads the fixture's SDK,
 * log and recorded events. The theories run once for each format: Request picks the facade call,
 * WithBannerUp sets the starting state and AssertRestored checks the state after the advert has
 * gone.
 */
using Offroad.Game.Ads;
using Offroad.Platform.Ads;
using Offroad.Platform.Analytics;

namespace Offroad.Game.Tests.Ads;

public class FullScreenAdTests
{
    public static TheoryData<AdFormat> Formats() => new() { AdFormat.Interstitial, AdFormat.Rewarded, AdFormat.RewardedInterstitial };

    /// <summary>
    /// The interstitial call takes no callbacks, so entries in calls can come only from the two
    /// rewarded formats. That is why a test can expect an empty list for an interstitial.
    /// </summary>
    private static void Request(AdsFixture ads, AdFormat format, List<string> calls)
    {
        switch (format)
        {
            case AdFormat.Interstitial: ads.Facade.ShowInterstitialAd_Admob(); break;
            case AdFormat.Rewarded: ads.Facade.ShowRewardedAd_Admob(() => calls.Add("reward"), () => calls.Add("failed")); break;
            default: ads.Facade.ShowRewardedInterstitialAd_Admob(() => calls.Add("reward"), () => calls.Add("failed")); break;
        }
    }

    private static AdsFixture WithBannerUp()
    {
        var ads = new AdsFixture().Ready();
        ads.Facade.ShowBannerAd_Admob(1);
        ads.Seconds(1.5);
        // Checks the starting point: a banner has to be visible here, or finding one in
        // AssertRestored would say nothing about its return.
        Assert.Contains(ads.Sdk.Banners, b => b.IsVisible);
        return ads;
    }

    /// <summary>
    /// The showing flag and the black background must be clear as soon as the advert goes, so both
    /// are checked before time moves. Only the banners are given a delay.
    /// </summary>
    private static void AssertRestored(AdsFixture ads)
    {
        Assert.False(ads.Manager.AnyFullScreenAdShowing);
        Assert.False(ads.Facade.BlackBackgroundImage!.ActiveSelf);
        ads.Seconds(0.6); // the banners come back half a second later
        Assert.Contains(ads.Sdk.Banners, b => b.IsVisible);
    }

    [Theory]
    [MemberData(nameof(Formats))]
    public void Further_requests_while_an_advert_is_up_leave_it_on_screen_and_it_still_pays_and_restores_the_menu(AdFormat format)
    {
        using var ads = WithBannerUp();
        var calls = new List<string>();
        Request(ads, format, calls);
        // Kept as a reference so that Assert.Same can tell this advert from another one of the
        // same format.
        var shown = ads.Sdk.Showing!;
        Assert.Equal(format, shown.Format);
        ads.Frames(2);
        // Counted after the advert is up, so that a load started by one of the repeated requests
        // would show as a difference.
        int loads = ads.Sdk.Loads.Count;
        // every kind of request, as a player pressing on through the menu under it would make them
        foreach (var again in Formats()) Request(ads, again, calls);
        ads.Frames(2);
        Assert.Same(shown, ads.Sdk.Showing);
        Assert.False(shown.IsDestroyed);
        Assert.Equal(loads, ads.Sdk.Loads.Count);
        // A refused request is silent: it calls neither its reward nor its failed callback.
        Assert.Empty(calls);

        // Passes the five-second point at which a rewarded advert pays.
        ads.Seconds(5.1);
        shown.Close();
        // The repeated requests handed over callbacks that write to this same list, so a payment
        // to one of them as well would show as a second "reward".
        Assert.Equal(shown.PaysReward ? new[] { "reward" } : Array.Empty<string>(), calls);
        AssertRestored(ads);
        // and the next rewarded request is answered
        calls.Clear();
        ads.Seconds(1.5);
        Request(ads, AdFormat.Rewarded, calls);
        Assert.NotNull(ads.Sdk.Showing);
    }

    [Theory]
    [MemberData(nameof(Formats))]
    public void An_advert_destroyed_while_up_closes_and_the_menu_comes_back(AdFormat format)
    {
        using var ads = WithBannerUp();
        Request(ads, format, new List<string>());
        ads.Frames(2);
        // Makes sure the background was really up, so that finding it down in AssertRestored shows
        // a change.
        Assert.True(ads.Facade.BlackBackgroundImage!.ActiveSelf);
        switch (format)
        {
            case AdFormat.Interstitial: ads.Manager.DestroyInterstitialAd(0); break;
            case AdFormat.Rewarded: ads.Manager.DestroyRewardedlAd(0); break;
            default: ads.Manager.DestroyRewarded_InterstitalAd(0); break;
        }
        Assert.Null(ads.Sdk.Showing);
        AssertRestored(ads);
    }

    [Fact]
    public void A_rewarded_request_while_an_interstitial_is_up_is_refused_without_any_callback()
    {
        using var ads = new AdsFixture().Ready();
        ads.Facade.ShowInterstitialAd_Admob();
        var calls = new List<string>();
        ads.Facade.ShowRewardedAd_Admob(() => calls.Add("reward"), () => calls.Add("failed"));
        // Longer than the five seconds that earn a reward, so a callback that was merely held back
        // would have arrived by now.
        ads.Seconds(6);
        Assert.Empty(calls);
        Assert.Contains("AnyFullScreenAdShowing == true", ads.Log);
        Assert.Equal(AdFormat.Interstitial, ads.Sdk.Showing!.Format);
    }

    [Fact]
    public void Closing_a_rewarded_advert_early_pays_nothing_but_still_reports_and_reloads()
    {
        using var ads = new AdsFixture().Ready();
        int rewards = 0;
        ads.Facade.ShowRewardedAd_Admob(() => rewards++, () => Assert.Fail("an advert was ready"));
        // Two seconds is short of the five that pay, which makes the close below an early one.
        ads.Seconds(2);
        Assert.True(ads.Manager.isShowingRewarded);
        Assert.Contains("Rewarded ad full screen content opened.", ads.Log);
        ads.Sdk.Showing!.Close();
        Assert.Equal(0, rewards);
        Assert.False(ads.Manager.isShowingRewarded);
        // The RewardReceived event is recorded once even though rewards is still 0, so its
        // presence does not show that the player was paid.
        Assert.Single(ads.GameAnalytics, e => e["adAction"] == nameof(GAAdAction.RewardReceived) && e["adPlacement"] == "<RewardedAd>");
        // One load for the advert just shown and one for its replacement.
        Assert.Equal(2, ads.Loads(AdFormat.Rewarded));
    }

    [Fact]
    public void A_rewarded_advert_watched_to_the_end_pays_once_and_reports_its_revenue()
    {
        using var ads = new AdsFixture().Ready();
        ads.Sdk.PaidMicros[AdFormat.Rewarded] = 700;
        int rewards = 0;
        ads.Facade.ShowRewardedAd_Admob(() => rewards++);
        // The two steps stand on either side of the payment: nothing at 4.9 seconds, one reward at
        // 5.1. Closing afterwards must not pay again.
        ads.Seconds(4.9);
        Assert.Equal(0, rewards);
        ads.Seconds(0.2);
        Assert.Equal(1, rewards);
        Assert.True(ads.Manager.isShowingRewarded); // the player closes it
        ads.Sdk.Showing!.Close();
        Assert.Equal(1, rewards);

        var business = ads.GameAnalytics.Single(e => e.Kind == "business" && e["itemType"] == "Rewarded");
        // The 700 set in PaidMicros arrives as it is, with no conversion from micros.
        Assert.Equal("700", business["amount"]);
        Assert.Equal(AdmobManager.TestRewardedId, business["itemId"]);
        var fb = ads.Firebase.Single(e => e.Name == "adValue.CurrencyCode = USD");
        // The Firebase event carries values inside its name and its parameter key, so the lookup
        // works only if the currency and the amount are both right. The spelling and the leading
        // commas are part of the expected text.
        Assert.Equal(", Formate = Rewarded video, Rewarded Ad Id = " + AdmobManager.TestRewardedId, fb[", adValue.Value = 700"]);
    }

    [Fact]
    public void An_advert_that_fails_to_open_counts_as_closed_and_reloads()
    {
        using var ads = new AdsFixture(settings: ("ads-fail", "interstitial:show")).Ready();
        int closed = 0;
        ads.Manager.FullScreenAd_Closed += () => closed++;
        ads.Facade.ShowInterstitialAd_Admob();
        // The flag goes up with the request itself. The failure arrives within the next two frames
        // and takes it down again.
        Assert.True(ads.Manager.isShowingInterstitial);
        ads.Frames(2);
        Assert.False(ads.Manager.isShowingInterstitial);
        // A failed opening raises the closed event once, so listeners that wait for the end of an
        // advert are not left waiting.
        Assert.Equal(1, closed);
        Assert.Contains("Interstitial ad 0 failed to open full screen content with error : The ad failed to show (--ads-fail).", ads.Log);
        Assert.Equal(2, ads.Loads(AdFormat.Interstitial));
        Assert.Null(ads.Sdk.Showing);
    }

    [Fact]
    public void Without_Firebase_the_adverts_still_run_and_only_GameAnalytics_hears_of_them()
    {
        using var ads = new AdsFixture(settings: ("ads-fail", "firebase")).Ready();
        Assert.Contains("error: Could not resolve all Firebase dependencies: UnavailableOther", ads.Log);
        ads.Facade.ShowBannerAd_Admob(0);
        ads.Facade.ShowInterstitialAd_Admob();
        ads.Seconds(2);
        ads.Sdk.Showing!.Watch();
        Assert.Contains(ads.GameAnalytics, e => e.Kind == "business" && e["itemType"] == "InterStitial ad id");
        Assert.Contains(ads.GameAnalytics, e => e["adPlacement"] == "<InterStitial>");
        // Firebase stays empty while the two checks above find GameAnalytics events, so one
        // service failing does not silence the other.
        Assert.Empty(ads.Firebase);
        Assert.False(FirebaseAnalyticsHandler.Instance!.isInitialized);
    }

    [Fact]
    public void A_rewarded_interstitial_shown_on_request_reports_its_show_to_both_services()
    {
        using var ads = new AdsFixture().Ready();
        int rewards = 0;
        ads.Facade.ShowRewardedInterstitialAd_Admob(() => rewards++);
        Assert.True(ads.Manager.isShowingRewardedInterstitial);
        // Single also proves that the show was reported no more than once. The spaces at the ends
        // of the expected texts count.
        var ga = ads.GameAnalytics.Single(e => e["adSdkName"] == "ADMOB");
        Assert.Equal(" RewardedInterstitialAdId " + AdmobManager.TestRewardedInterstitialId, ga["adPlacement"]);
        var fb = ads.Firebase.Single(e => e.Name == "Ad Action = Show");
        Assert.Equal(", RewardedInterstitial Ad Id = " + AdmobManager.TestRewardedInterstitialId, fb[", Ad Type = RewardedInterstitial "]);
        ads.Frames(2);
        ads.Sdk.Showing!.Watch();
        Assert.Equal(1, rewards);
        Assert.Contains("Rewarded interstitial ad full screen content closed.", ads.Log);
    }
}
