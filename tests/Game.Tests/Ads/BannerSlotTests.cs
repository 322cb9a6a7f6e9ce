/*
 * Covers the life of a banner slot: load, show, hide, stepping aside for full-screen adverts, and
 * failure. Three arrays in the manager, indexed by slot, carry the state: _bannerShowing for what
 * the game asked for, _bannerLoaded for what has arrived, and _bannerShowingForAllADs for slots
 * hidden only until a full-screen advert closes. The tests compare these with the view's real
 * visibility, the facade's BannersShown list and the analytics events.
 */
using Offroad.Game.Ads;
using Offroad.Platform.Ads;
using Offroad.Platform.Analytics;
using Offroad.Platform.Core;

namespace Offroad.Game.Tests.Ads;

public class BannerSlotTests
{
    /// <summary>
    /// Counts the show events sent to game analytics for banners. Impression revenue is a separate
    /// "business" event and is not included.
    /// </summary>
    private static int BannerShowEvents(AdsFixture ads) =>
        ads.GameAnalytics.Count(e => e.Kind == "ad" && e["adType"] == nameof(GAAdType.Banner));

    [Fact]
    public void First_show_loads_and_appears_by_itself_without_a_show_event_and_a_repeat_is_refused()
    {
        using var ads = new AdsFixture().Ready();
        var m = ads.Manager;
        ads.Facade.ShowBannerAd_Admob(1);
        var view = m._bannerViews![1]!;
        // The slot is marked as showing at the request, before there is anything to see; the view
        // becomes visible when its load completes 1 s later.
        Assert.True(m._bannerShowing![1]);
        Assert.False(view.IsVisible);
        ads.Seconds(1.1);
        Assert.True(m._bannerLoaded![1]);
        Assert.True(view.IsVisible);
        Assert.True(view.Root.ActiveInHierarchy);
        Assert.Equal(0, BannerShowEvents(ads));

        ads.Facade.ShowBannerAd_Admob(1);
        Assert.Same(view, m._bannerViews[1]);
        Assert.Contains("_bannerShowing true _bannerShowing[index] is True", ads.Log);

        ads.Facade.HideBannerAd_Admob(1);
        Assert.False(view.IsVisible);
        ads.Facade.ShowBannerAd_Admob(1);
        Assert.True(view.IsVisible);
        // Only a show of an already loaded banner sends the event, so the first appearance, made
        // by the load itself, added nothing.
        Assert.Equal(1, BannerShowEvents(ads));
        var show = ads.Firebase.Single(e => e.Name == "Ad Action = Show");
        // Both the key and the value are compared exactly, including their commas, spaces and
        // spelling.
        Assert.Equal(", Formate = Banner, Banner Ad Id = " + AdmobManager.TestBannerId, show[", Ad Type = Banner "]);
        // the banner's impression reported its revenue once
        var paid = ads.GameAnalytics.Single(e => e.Kind == "business");
        Assert.Equal("Banner", paid["itemType"]);
        Assert.Equal("700", paid["amount"]);
    }

    [Fact]
    public void Hidden_before_its_load_completes_a_banner_stays_hidden_and_a_hide_of_a_hidden_slot_does_nothing()
    {
        using var ads = new AdsFixture().Ready();
        var m = ads.Manager;
        ads.Facade.HideBannerAd_Admob(2);
        Assert.Contains("CanHideBanner[2] is False", ads.Log);
        ads.Facade.ShowBannerAd_Admob(2);
        ads.Frames(2);
        ads.Facade.HideBannerAd_Admob(2);
        // The load is not cancelled by the hide. It completes and is recorded, but must not bring
        // the banner back on screen.
        ads.Seconds(1.5);
        Assert.True(m._bannerLoaded![2]);
        Assert.False(m._bannerViews![2]!.IsVisible);
        Assert.Empty(ads.Facade.BannersShown);
    }

    [Fact]
    public void Banners_step_aside_for_a_full_screen_advert_and_return_half_a_real_second_after_it_closes()
    {
        using var ads = new AdsFixture().Ready();
        var f = ads.Facade;
        var m = ads.Manager;
        f.ShowBannerAd_Admob(0);
        f.ShowBannerAd_Admob(4);
        ads.Seconds(1.1);
        int showsBefore = BannerShowEvents(ads);

        ads.Engine.Clock.TimeScale = 0f; // the wait is real time: a paused game does not hold it
        f.ShowInterstitialAd_Admob();
        Assert.True(m.isShowingInterstitial);
        Assert.True(f.BlackBackgroundImage!.ActiveSelf);
        Assert.False(m._bannerViews![0]!.IsVisible);
        Assert.False(m._bannerViews[4]!.IsVisible);
        // The marks remember which slots to restore, and BannersShown still lists them because the
        // game has not withdrawn its request.
        Assert.True(m._bannerShowingForAllADs![0] && m._bannerShowingForAllADs[4]);
        Assert.Equal(new[] { 0, 4 }, f.BannersShown);

        // a show request for a marked slot while the advert is up is refused
        f.ShowBannerAd_Admob(0);
        Assert.False(m._bannerViews[0]!.IsVisible);

        ads.Frames(2);
        ads.Sdk.Showing!.Close();
        Assert.False(m.isShowingInterstitial);
        Assert.False(f.BlackBackgroundImage.ActiveSelf);
        Assert.Equal(2, ads.Loads(AdFormat.Interstitial)); // the next one loads while the banners wait
        ads.Frames(9); // 0.45 s
        Assert.False(m._bannerViews[0]!.IsVisible);
        ads.Frames(1); // 0.5 s
        Assert.True(m._bannerViews[0]!.IsVisible);
        Assert.True(m._bannerViews[4]!.IsVisible);
        Assert.False(m._bannerShowingForAllADs[0] || m._bannerShowingForAllADs[4]);
        // Each of the two returning banners is already loaded, so each sends one show event.
        Assert.Equal(showsBefore + 2, BannerShowEvents(ads));
    }

    [Fact]
    public void A_slot_the_game_hides_behind_a_full_screen_advert_stays_hidden_when_it_closes()
    {
        using var ads = new AdsFixture().Ready();
        var f = ads.Facade;
        f.ShowBannerAd_Admob(1);
        f.ShowBannerAd_Admob(2);
        ads.Seconds(1.1);
        f.ShowInterstitialAd_Admob(); // as the menu's loading screen does, then hides its banners
        // A hide during the advert must also clear the slot's mark; if it did not, closing the
        // advert would bring slot 1 back.
        f.HideBannerAd_Admob(1);
        Assert.Equal(new[] { 2 }, f.BannersShown);
        ads.Frames(2);
        ads.Sdk.Showing!.Close();
        ads.Seconds(1);
        Assert.False(ads.Manager._bannerViews![1]!.IsVisible);
        Assert.True(ads.Manager._bannerViews[2]!.IsVisible);
    }

    /// <summary>
    /// Collapsible is not a size of its own for the SDK: the view uses the standard size, and the
    /// behaviour is requested through the extras.
    /// </summary>
    [Fact]
    public void A_collapsible_slot_loads_a_standard_banner_with_the_collapsible_extras()
    {
        using var ads = new AdsFixture(m => m._BannerAdUnit[3].adSize = BannerAdSize.collapsible).Ready();
        ads.Facade.ShowBannerAd_Admob(3);
        var view = ads.Manager._bannerViews![3]!;
        Assert.Equal(AdSize.Banner, view.Size);
        Assert.Equal("bottom", view.LastRequest!.Extras["collapsible"]);
        Assert.Equal(AdmobManager.TestBannerId, view.LastRequest.Extras["collapsible_request_id"]);
    }

    /// <summary>
    /// A failed load leaves the slot marked as showing, so a repeated show is refused as a
    /// duplicate. The hide clears that mark, and the next show destroys the old view and loads a
    /// new one.
    /// </summary>
    [Fact]
    public void After_a_failed_load_shows_are_refused_until_a_hide_and_the_next_show_makes_a_new_view()
    {
        using var ads = new AdsFixture(settings: ("ads-fail", "banner")).Ready();
        var m = ads.Manager;
        ads.Facade.ShowBannerAd_Admob(1);
        var first = m._bannerViews![1]!;
        ads.Seconds(1.1);
        Assert.Contains("_bannerViews 1 Banner ad failed to load with error: Internal error: the load was made to fail (--ads-fail).", ads.Log);
        ads.Seconds(5);
        Assert.Equal(1, ads.Loads(AdFormat.Banner));
        ads.Facade.ShowBannerAd_Admob(1);
        Assert.Equal(1, ads.Loads(AdFormat.Banner));
        ads.Facade.HideBannerAd_Admob(1);
        ads.Facade.ShowBannerAd_Admob(1);
        Assert.Equal(2, ads.Loads(AdFormat.Banner));
        Assert.NotSame(first, m._bannerViews[1]);
        Assert.True(first.IsDestroyed);
    }

    /// <summary>
    /// The default list has five slots, 0 to 4, so these are the nearest indexes outside it on
    /// either side.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(5)]
    public void Slots_outside_the_list_are_refused_with_a_message(int index)
    {
        using var ads = new AdsFixture().Ready();
        ads.Facade.ShowBannerAd_Admob(index);
        ads.Facade.HideBannerAd_Admob(index);
        ads.Facade.DestroyBanner_Admob(index);
        // One message each from show, hide and destroy.
        Assert.Equal(3, ads.Count($"_bannerViews {index} is Out of bound"));
        Assert.Empty(ads.Sdk.Banners);
    }
}
