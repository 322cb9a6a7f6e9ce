/*
 * Exercises the advert layer without a window: option parsing, loading, rewarded and interstitial
 * adverts, banners and consent. Apart from the parsing test, each test builds an Sdk, which owns
 * an engine, a headless host and a data folder of its own. Loads and updates answer through
 * callbacks while the host runs frames, so a test starts a request, runs the host for long enough,
 * and then looks at what the callback stored.
 */
using Offroad.Platform.Ads;
using Offroad.Platform.Core;
using Offroad.Platform.Diagnostics;
using Offroad.Platform.Hosting;

namespace Offroad.Platform.Tests.Ads;

public class AdsSdkTests
{
    /// <summary>An engine with advert settings, frames of 0.1 s of real time.</summary>
    private sealed class Sdk : IDisposable
    {
        /// <summary>
        /// The settings go into the options before the engine is made, and AdsPlatform is fetched
        /// only once the host has started.
        /// </summary>
        public Sdk(params (string, string)[] settings)
        {
            // A fresh folder for each instance, so preferences kept by one test cannot reach
            // another.
            DataDir = Path.Combine(Path.GetTempPath(), "offroad-tests", Guid.NewGuid().ToString("N"));
            var options = new EngineOptions { DataDir = DataDir, Log = new EngineLog { EchoToStderr = false } };
            foreach (var (k, v) in settings) options.Settings[k] = v;
            Engine = new Engine(options);
            Engine.Scenes.Register("Empty", _ => { });
            Host = new HeadlessHost(Engine, 0.1f);
            Host.Start();
            Ads = AdsPlatform.Of(Engine);
        }

        public Engine Engine { get; }
        public HeadlessHost Host { get; }
        public AdsPlatform Ads { get; }
        public string DataDir { get; }

        /// <summary>
        /// Runs one frame's worth of time beyond the configured latency, so the callback has come.
        /// A load that fails passes no advert, and the type check then fails the test here rather
        /// than later with a null.
        /// </summary>
        public RewardedAd LoadRewarded()
        {
            RewardedAd? loaded = null;
            RewardedAd.Load(Ads, "unit", new AdRequest(), (ad, _) => loaded = ad);
            Host.RunSeconds(Ads.Settings.LatencySeconds + 0.1);
            return Assert.IsType<RewardedAd>(loaded);
        }

        /// <summary>
        /// The engine goes first, so that it has let go of its files before the folder is deleted.
        /// A file still in use leaves the folder behind without failing the test.
        /// </summary>
        public void Dispose()
        {
            Engine.Dispose();
            try { Directory.Delete(DataDir, true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// The ads-fail row shows how the list is normalised: spaces trimmed, case lowered, and a bare
    /// format such as "Rewarded" read as "rewarded:load", while "consent" stays as it is. The
    /// result is sorted only for the comparison.
    /// </summary>
    [Theory]
    [InlineData("ads-fill", "0.25", "fill 0.25")]
    [InlineData("ads-latency", "2.5", "latency 2.5")]
    [InlineData("consent", "required", "consent Required")]
    [InlineData("ads-fail", "Rewarded, app-open:show ,consent", "fail app-open:show,consent,rewarded:load")]
    [InlineData("debug-ads", "true", "debug True")]
    public void Settings_read_each_option(string key, string value, string expected)
    {
        Assert.True(AdsSettings.TryParse(new Dictionary<string, string> { [key] = value }, out var s, out var error), error);
        // Numbers are written in the invariant culture, so 0.25 keeps its point on a machine set
        // to a decimal comma.
        string found = key switch
        {
            "ads-fill" => $"fill {s.FillRate.ToString(System.Globalization.CultureInfo.InvariantCulture)}",
            "ads-latency" => $"latency {s.LatencySeconds.ToString(System.Globalization.CultureInfo.InvariantCulture)}",
            "consent" => $"consent {s.Consent}",
            "ads-fail" => "fail " + string.Join(",", s.Failures.Order()),
            _ => $"debug {s.Debug}",
        };
        Assert.Equal(expected, found);
    }

    [Fact]
    public void A_load_arrives_after_the_latency_on_a_later_frame_and_no_fill_is_an_error()
    {
        using var sdk = new Sdk(("ads-latency", "0.5"), ("ads-fill", "0"));
        LoadAdError? error = null;
        InterstitialAd? ad = null;
        InterstitialAd.Load(sdk.Ads, "unit", new AdRequest(), (a, e) => { ad = a; error = e; });
        // At 0.1 s a frame, four frames make 0.4 s, short of the 0.5 s latency; the fifth reaches
        // it.
        sdk.Host.RunFrames(4);
        Assert.Null(error);
        sdk.Host.RunFrames(1);
        Assert.Null(ad);
        Assert.Equal("No fill.", error!.Message);
    }

    [Fact]
    public void The_reward_is_earned_after_the_viewing_time_in_the_foreground_only_and_an_early_close_earns_none()
    {
        using var sdk = new Sdk();
        var ad = sdk.LoadRewarded();
        int rewards = 0, closed = 0, opened = 0;
        ad.OnAdFullScreenContentOpened += () => opened++;
        ad.OnAdFullScreenContentClosed += () => closed++;
        Assert.True(ad.CanShowAd());
        ad.Show(_ => rewards++);
        Assert.Same(ad, sdk.Ads.Showing);
        Assert.True(ad.Root!.ActiveInHierarchy);
        Assert.False(ad.CanShowAd());
        sdk.Host.RunSeconds(3);
        Assert.Equal(1, opened);
        sdk.Ads.NotifyBackground();
        // Only foreground time counts: 3 s before and 2.1 s after make 5.1 s, enough for the
        // reward, while these 10 s add nothing.
        sdk.Host.RunSeconds(10); // the video waits while the game is away
        Assert.Equal(0, rewards);
        sdk.Ads.NotifyForeground();
        sdk.Host.RunSeconds(2.1);
        Assert.Equal(1, rewards);
        ad.Close();
        Assert.Equal(1, closed);
        Assert.Null(sdk.Ads.Showing);

        // Closed after 4 s, with the count still at 1, so the viewing time lies above 4 s and
        // within the 5.1 s of the first advert.
        var second = sdk.LoadRewarded();
        second.Show(_ => rewards++);
        sdk.Host.RunSeconds(4);
        second.Close();
        Assert.Equal(1, rewards);
    }

    [Fact]
    public void Enter_on_a_finished_advert_goes_to_its_close_button_and_closes_it_without_clicking_the_advert()
    {
        using var sdk = new Sdk();
        var ad = sdk.LoadRewarded();
        int clicks = 0, closed = 0;
        ad.OnAdClicked += () => clicks++;
        ad.OnAdFullScreenContentClosed += () => closed++;
        ad.Show(_ => { });
        // Longer than the 5.1 s that earned the reward in the test before, so the advert has
        // finished when Enter is pressed.
        sdk.Host.RunSeconds(6);
        // The key is up for a frame between the two presses, so they count as separate ones. The
        // totals are read after both: the advert must have closed exactly once.
        for (int press = 0; press < 2; press++)
        {
            sdk.Engine.Input.SetKey(Offroad.Platform.Input.Key.Enter, true);
            sdk.Host.RunFrames(1);
            sdk.Engine.Input.SetKey(Offroad.Platform.Input.Key.Enter, false);
            sdk.Host.RunFrames(1);
        }
        Assert.Equal(0, clicks);
        Assert.Equal(1, closed);
    }

    [Theory]
    [InlineData("already shown", "The ad has already been shown.")]
    [InlineData("another up", "Another full-screen ad is already showing.")]
    [InlineData("injected", "The ad failed to show (--ads-fail).")]
    public void A_show_that_cannot_happen_fails_to_open_on_the_next_frame(string why, string message)
    {
        // The injected failure names only the show step, so LoadRewarded still gets its advert.
        using var sdk = new Sdk(why == "injected" ? new[] { ("ads-fail", "rewarded:show") } : Array.Empty<(string, string)>());
        var ad = sdk.LoadRewarded();
        if (why == "already shown") { ad.Show(null); sdk.Host.RunFrames(1); ad.Close(); }
        // The second advert is left up, which blocks the first one's show.
        if (why == "another up") sdk.LoadRewarded().Show(null);
        AdError? error = null;
        ad.OnAdFullScreenContentFailed += e => error = e;
        ad.Show(null);
        // The failure must not arrive inside Show itself, so a caller has one frame before the
        // event is raised.
        Assert.Null(error);
        sdk.Host.RunFrames(1);
        Assert.Equal(message, error!.Message);
        Assert.False(ad.IsShowing);
    }

    [Fact]
    public void A_banner_shows_itself_once_loaded_unless_hidden_and_reports_one_impression_per_load()
    {
        using var sdk = new Sdk();
        var view = new BannerView(sdk.Ads, "unit", AdSize.MediumRectangle, AdPosition.BottomRight);
        int paid = 0;
        view.OnAdPaid += _ => paid++;
        view.LoadAd(new AdRequest());
        // Hidden while the load is still under way, so the banner arrives loaded but unseen, and
        // no impression is paid until the first Show. Hiding and showing it again must not pay
        // twice.
        view.Hide();
        sdk.Host.RunSeconds(1.2);
        Assert.True(view.IsLoaded);
        Assert.False(view.Root.ActiveInHierarchy);
        Assert.Equal(0, paid);
        view.Show();
        Assert.True(view.Root.ActiveInHierarchy);
        view.Hide();
        view.Show();
        Assert.Equal(1, paid);
        var frame = view.Root.FindDescendant("BannerFrame")!.GetComponent<Offroad.Platform.Ui.UiRect>()!.ScreenRect;
        // The bottom right corner: a 300 by 250 frame whose right and lower edges touch the canvas
        // edges.
        Assert.Equal(new Offroad.Platform.Core.RectF(Offroad.Platform.Ui.Canvas.Width - 300, Offroad.Platform.Ui.Canvas.Height - 250, 300, 250), frame);
        view.Destroy();
        Assert.Empty(sdk.Ads.Banners);
    }

    [Theory]
    [InlineData("not-required", ConsentStatus.Unknown, ConsentStatus.NotRequired, false)]
    [InlineData("obtained", ConsentStatus.Obtained, ConsentStatus.Obtained, false)]
    [InlineData("required", ConsentStatus.Unknown, ConsentStatus.Required, true)]
    public void Consent_status_follows_the_consent_mode(string mode, ConsentStatus before, ConsentStatus after, bool form)
    {
        using var sdk = new Sdk(("consent", mode));
        var consent = sdk.Ads.Consent;
        Assert.Equal(before, consent.Status);
        // Starts as an error, so finding null afterwards proves that the callback ran and reported
        // success.
        FormError? updateError = new(0, "not called");
        consent.Update(new ConsentRequestParameters(), e => updateError = e);
        sdk.Host.RunSeconds(0.3);
        Assert.Null(updateError);
        Assert.Equal(after, consent.Status);
        bool closed = false;
        // When no form is needed the callback comes without one. When one is needed the callback
        // waits, so closed stays false until a choice is made.
        consent.LoadAndShowConsentFormIfRequired(e => closed = e == null);
        sdk.Host.RunSeconds(0.3);
        Assert.Equal(form, consent.IsFormShowing);
        Assert.Equal(!form, closed);
        if (form)
        {
            consent.Choose(true);
            // Checked with no frame in between: Choose calls back before it returns.
            Assert.True(closed);
            Assert.Equal(ConsentStatus.Obtained, consent.Status);
            Assert.True(consent.CanRequestAds());
        }
    }
}
