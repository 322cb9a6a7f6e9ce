/*
 * Checks the advert shown when the app returns to the foreground: its backdrop delay, its expiry,
 * what blocks it and the start-up variant. Tests send NotifyBackground and NotifyForeground to the
 * SDK by hand and then step frames. Age is measured on the fixture's WallClock, which moves only
 * when a test moves it, while delays run on the engine's clock, so hours can pass without a frame.
 */
using Offroad.Game.Ads;
using Offroad.Platform.Ads;

namespace Offroad.Game.Tests.Ads;

public class AppOpenAdTests
{
    [Fact]
    public void Back_in_the_foreground_a_fresh_advert_shows_after_its_backdrop_and_the_banners_return_after_it()
    {
        using var ads = new AdsFixture().Ready();
        var f = ads.Facade;
        var m = ads.Manager;
        f.ShowBannerAd_Admob(1);
        ads.Seconds(1.1);
        Assert.NotNull(m._appOpenAd);

        ads.Sdk.NotifyBackground();
        ads.Seconds(60);
        ads.Sdk.NotifyForeground();
        Assert.Contains("App State changed to : Background", ads.Log);
        Assert.Contains("App State changed to : Foreground", ads.Log);
        // The flag, the backdrop and the hidden banners take effect inside the foreground call,
        // before the advert itself is up.
        Assert.True(m.isShowingAppopen);
        Assert.True(f.BlackBackgroundImage!.ActiveSelf);
        Assert.False(m._bannerViews![1]!.IsVisible);
        Assert.Null(ads.Sdk.Showing);
        ads.Frames(5); // 0.25 s
        Assert.Null(ads.Sdk.Showing);
        // Seven frames of 0.05 s make 0.35 s, just past the 0.3 s delay; the five frames before
        // made only 0.25 s.
        ads.Frames(2); // 0.3 s, within a frame
        Assert.Equal(AdFormat.AppOpen, ads.Sdk.Showing!.Format);

        int loads = ads.Loads(AdFormat.AppOpen);
        ads.Sdk.Showing.Close();
        Assert.False(m.isShowingAppopen);
        Assert.False(f.BlackBackgroundImage.ActiveSelf);
        Assert.Equal(loads + 1, ads.Loads(AdFormat.AppOpen));
        ads.Seconds(0.5);
        Assert.True(m._bannerViews[1]!.IsVisible);
    }

    [Fact]
    public void An_advert_older_than_four_hours_is_thrown_away_and_nothing_more_is_shown_from_the_foreground()
    {
        using var ads = new AdsFixture().Ready();
        var m = ads.Manager;
        // Exact equality is possible because the wall clock stood still while the advert loaded.
        Assert.Equal(ads.WallClock + TimeSpan.FromHours(4), m._expireTime);

        ads.WallClock += TimeSpan.FromHours(4) - TimeSpan.FromSeconds(1);
        ads.Sdk.NotifyBackground();
        ads.Sdk.NotifyForeground();
        Assert.True(m.isShowingAppopen); // still fresh a second before
        ads.Seconds(0.5);
        ads.Sdk.Showing!.Close();
        ads.Seconds(2); // the reload after the close succeeded: a new expiry
        var reloaded = m._expireTime;
        Assert.Equal(ads.WallClock + TimeSpan.FromHours(4), reloaded);

        ads.WallClock += TimeSpan.FromHours(4) + TimeSpan.FromSeconds(1);
        int loads = ads.Loads(AdFormat.AppOpen);
        // Two rounds separate the cases: the first finds an expired advert and destroys it, the
        // second finds none but still meets the old expiry time. So the expiry line is logged
        // twice, the destroy line once, and neither round requests a load.
        for (int i = 0; i < 2; i++)
        {
            ads.Sdk.NotifyBackground();
            ads.Sdk.NotifyForeground();
            ads.Seconds(2);
        }
        Assert.Null(m._appOpenAd);
        Assert.False(m.isShowingAppopen);
        Assert.Null(ads.Sdk.Showing);
        Assert.Equal(2, ads.Count("DateTime.Now > _expireTime "));
        Assert.Equal(1, ads.Count("Destroying app open ad."));
        Assert.Equal(loads, ads.Loads(AdFormat.AppOpen));
    }

    /// <summary>
    /// Without a successful load the expiry time keeps its default, DateTime.MinValue, which lies
    /// before any wall clock, so the expiry check alone turns the request away.
    /// </summary>
    [Fact]
    public void When_no_load_ever_succeeded_the_foreground_finds_it_expired()
    {
        using var ads = new AdsFixture(settings: ("ads-fail", "app-open")).Ready();
        ads.Sdk.NotifyBackground();
        ads.Sdk.NotifyForeground();
        Assert.Contains("DateTime.Now > _expireTime ", ads.Log);
        Assert.Equal(DateTime.MinValue, ads.Manager._expireTime);
        Assert.False(ads.Manager.isShowingAppopen);
    }

    /// <summary>
    /// An interstitial can itself cause a trip to the background, so returning from it must not put
    /// a second full-screen advert on top.
    /// </summary>
    [Fact]
    public void Coming_back_while_an_interstitial_is_up_shows_nothing()
    {
        using var ads = new AdsFixture().Ready();
        ads.Facade.ShowInterstitialAd_Admob();
        ads.Sdk.NotifyBackground();
        ads.Sdk.NotifyForeground();
        ads.Seconds(1);
        Assert.Contains("AnyFullScreenAdShowing == true", ads.Log);
        Assert.False(ads.Manager.isShowingAppopen);
        Assert.Equal(AdFormat.Interstitial, ads.Sdk.Showing!.Format);
    }

    [Fact]
    public void Switched_off_app_open_adverts_neither_load_nor_show()
    {
        using var ads = new AdsFixture(m => m.CanShowAppOpen = false).Ready();
        ads.Sdk.NotifyBackground();
        ads.Sdk.NotifyForeground();
        Assert.Equal(0, ads.Loads(AdFormat.AppOpen));
        Assert.Equal(2, ads.Count("CanShowAppOpen =false"));
    }

    [Theory]
    [InlineData("1.6", true)]  // initialised at 0.4 s, loaded at 2 s: inside the 3 s window
    [InlineData("3", false)]   // loaded at 3.4 s: too late, waits for the next foreground
    public void The_start_up_advert_shows_on_arrival_only_inside_the_start_up_window(string latency, bool shown)
    {
        using var ads = new AdsFixture(m => m.CanShowAppOpenAtStartup = true, settings: ("ads-latency", latency));
        ads.Seconds(4);
        Assert.NotNull(ads.Manager._appOpenAd);
        Assert.Equal(shown, ads.Sdk.Showing?.Format == AdFormat.AppOpen);
        // The start-up permission is used up either way, so an advert that arrives late cannot
        // appear by surprise in the middle of play.
        Assert.False(ads.Manager.CanShowAppOpenAtStartup);
    }
}
