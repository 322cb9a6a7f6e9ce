/*
 * Covers the advert manager from creation to its first loads: the memory gate, the choice of unit
 * ids, the remote configuration block, consent, SDK start and preloading. Each test passes
 * AdsFixture a callback that changes the manager while the scene is being built, then moves time
 * forward and reads the manager's fields, the SDK's call counts and the log. Control runs from
 * consent to initialisation to loads, so a stop at one stage is proved by zero counts at the later
 * ones. AdsControllerTestMode, at the end, sets the test flag on both objects that hold it.
 */
using Offroad.Game.Ads;
using Offroad.Platform.Ads;
using Offroad.Platform.Core;

namespace Offroad.Game.Tests.Ads;

public class AdmobManagerSetupTests
{
    /// <summary>
    /// The gate compares megabytes with minRamSize_GB times 1024, and equality passes: with a
    /// minimum of 1, a device of 1024 MB runs adverts and one of 1023 MB is gated before consent is
    /// even asked for.
    /// </summary>
    [Theory]
    [InlineData(1024, false)]
    [InlineData(1023, true)]
    public void Memory_gate_passes_at_exactly_the_threshold_and_stops_everything_one_megabyte_below(int ramMb, bool gated)
    {
        using var ads = new AdsFixture(m => { m.StopShowingAdsOnLowEndDevices = true; m.minRamSize_GB = 1; }, ramMb: ramMb);
        // Four seconds leave room for consent and initialisation, so a zero count below means the
        // stage was blocked and not merely late.
        ads.Seconds(4);
        Assert.Equal(gated, ads.Manager.lowRam);
        Assert.Equal(ramMb, ads.Manager.deviceRam);
        Assert.Equal(gated ? 0 : 1, ads.Sdk.InitializeCalls);
        Assert.Equal(gated ? 0 : 1, ads.Sdk.Consent.UpdateCalls);
        Assert.Equal(gated, ads.Sdk.Loads.Count == 0);
        Assert.Equal(gated ? 0 : 1, ads.Loads(AdFormat.AppOpen));

        // The count is taken after start-up, so that only lines written by the four calls below
        // can raise it. A gated manager must log a refusal again when it is used, not just once at
        // start.
        int lowRamLines = ads.Count("LowRAM");
        ads.Facade.ShowBannerAd_Admob(1);
        ads.Facade.ShowInterstitialAd_Admob();
        ads.Sdk.NotifyBackground();
        ads.Sdk.NotifyForeground();
        Assert.Equal(gated, ads.Count("LowRAM") > lowRamLines);
        Assert.Equal(gated, ads.Facade.BannersShown.Count == 0);
    }

    [Fact]
    public void Preload_loads_each_full_screen_unit_in_turn_two_game_seconds_apart()
    {
        using var ads = new AdsFixture(m =>
        {
            m._InterstitialAdUnit = new() { new(), new(), new() };
            m._RewardedAdUnit = new() { new(), new() };
            m._RewardedInterstitalAdUnit = new() { new() };
        });
        // _isInitialized is a nullable flag that stays null until the SDK has started, hence the
        // comparison with true.
        ads.Until(() => AdmobManager._isInitialized == true, "initialisation");
        // A pause on the way holds the schedule: its waits are in game time.
        ads.Seconds(3);
        ads.Engine.Clock.TimeScale = 0f;
        ads.Seconds(5);
        ads.Engine.Clock.TimeScale = 1f;
        ads.Seconds(9);
        // The app-open advert loads on its own path, outside the two-second queue, so it is
        // filtered out before order and spacing are checked.
        var loads = ads.Sdk.Loads.Where(l => l.Format != AdFormat.AppOpen).ToList();
        Assert.Equal(new[]
        {
            AdFormat.Interstitial, AdFormat.Interstitial, AdFormat.Interstitial,
            AdFormat.Rewarded, AdFormat.Rewarded, AdFormat.RewardedInterstitial,
        }, loads.Select(l => l.Format));
        double start = loads[0].RealTime;
        var offsets = loads.Select(l => Math.Round(l.RealTime - start, 2)).ToArray();
        // In game time the loads fall at 0, 2, 4, 6, 8 and 10 s. The pause begins about 3 s in, so
        // the third load, due at 4, lands at 4 + 5 = 9 real seconds and the later ones shift by
        // the same 5.
        Assert.Equal(new double[] { 0, 2, 9, 11, 13, 15 }, offsets); // 5 s of pause between the second and third
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Test_mode_uses_the_published_test_units_and_otherwise_the_trimmed_configured_ids(bool testMode)
    {
        using var ads = new AdsFixture(m =>
        {
            // The spaces and the tab are deliberate input: ids are trimmed at both ends before
            // use, so " ca-app-pub-1/b0 " must come out as "ca-app-pub-1/b0".
            m._BannerAdUnit = new() { new() { ANDROID = " ca-app-pub-1/b0 " }, new() { ANDROID = "ca-app-pub-1/b1\t" } };
            m._InterstitialAdUnit = new() { new() { ANDROID = "  ca-app-pub-1/i0" } };
            m._AppOpenAdUnit = new() { ANDROID = "ca-app-pub-1/ao " };
            m.AdsControllerTestMode(testMode);
        });
        ads.Ready();
        var m = ads.Manager;
        Assert.Equal(testMode, m._TestMode);
        if (testMode)
        {
            Assert.All(m._BannerAdId!, id => Assert.Equal(AdmobManager.TestBannerId, id));
            Assert.Equal(AdmobManager.TestInterstitialId, m.InterstitialAdId![0]);
            Assert.Equal(AdmobManager.TestRewardedId, m.RewardedAdId![0]);
            Assert.Equal(AdmobManager.TestRewardedInterstitialId, m.RewardedInterstitialAdId![0]);
            Assert.Equal(AdmobManager.TestAppOpenId, m._AppOpenAdId);
            // The child-directed and under-age tags are sent only outside test mode; in test mode
            // no request configuration reaches the SDK.
            Assert.Null(ads.Sdk.RequestConfiguration);
        }
        else
        {
            Assert.Equal(new[] { "ca-app-pub-1/b0", "ca-app-pub-1/b1" }, m._BannerAdId);
            Assert.Equal("ca-app-pub-1/i0", m.InterstitialAdId![0]);
            Assert.Equal("ca-app-pub-1/ao", m._AppOpenAdId);
            Assert.Equal(TagForChildDirectedTreatment.False, ads.Sdk.RequestConfiguration!.TagForChildDirectedTreatment);
            Assert.Equal(TagForUnderAgeOfConsent.False, ads.Sdk.RequestConfiguration.TagForUnderAgeOfConsent);
        }
        // Checks that the resolved id is the one really sent with the load, not just stored in the
        // manager's list.
        Assert.Contains(ads.Sdk.Loads, l => l.Format == AdFormat.Interstitial && l.AdUnitId == m.InterstitialAdId![0]);
    }

    /// <summary>
    /// With _UseRemoteConfig on and test mode off, set-up stops before the id lists and advert
    /// arrays are created, so they stay null. Show calls made in that state must still return
    /// normally.
    /// </summary>
    [Fact]
    public void Remote_configuration_outside_test_mode_blocks_the_whole_run()
    {
        using var ads = new AdsFixture(m => { m._UseRemoteConfig = true; m.AdsControllerTestMode(false); });
        ads.Seconds(5);
        var m = ads.Manager;
        Assert.Contains("Import Firebase RemoteConfig", ads.Log);
        Assert.Null(m._BannerAdId);
        Assert.Null(m._interstitialAd);
        Assert.Equal(0, ads.Sdk.Consent.UpdateCalls);
        Assert.Equal(0, ads.Sdk.InitializeCalls);
        int failed = 0;
        ads.Facade.ShowBannerAd_Admob(1);
        ads.Facade.ShowInterstitialAd_Admob();
        ads.Facade.ShowRewardedAd_Admob(() => { }, () => failed++);
        // Gives a load wrongly started by the three show calls time to appear before the lists are
        // checked for being empty.
        ads.Seconds(3);
        Assert.Empty(ads.Sdk.Loads);
        Assert.Empty(ads.Facade.BannersShown);
        Assert.Equal(1, failed); // nothing ready: the failure callback, never an advert
    }

    /// <summary>
    /// Three routes lead to one start: consent not needed, consent stored earlier, and a consent
    /// update that fails. The failure is logged through the handler but does not hold adverts back.
    /// </summary>
    [Theory]
    [InlineData("not-required", null, "Google Mobile Ads consent updated.")]
    [InlineData("obtained", null, "Google Mobile Ads consent updated.")]
    [InlineData("not-required", "consent", "Failed to gather consent with error: Consent information could not be updated (--ads-fail consent).")]
    public void Consent_outcomes_each_initialise_the_sdk_exactly_once(string consent, string? fail, string handlerLine)
    {
        var settings = new List<(string, string)> { ("consent", consent) };
        if (fail != null) settings.Add(("ads-fail", fail));
        using var ads = new AdsFixture(settings: settings.ToArray());
        ads.Frames(1);
        // A returning player's stored consent starts the SDK at once, beside the consent update.
        Assert.Equal(consent == "obtained" ? 1 : 0, ads.Sdk.InitializeCalls);
        ads.Seconds(3);
        Assert.Contains("Gathering consent.", ads.Log);
        Assert.Equal(1, ads.Count(handlerLine));
        Assert.Equal(fail == null, ads.Log.Contains("Consent information updated."));
        // With "obtained" the SDK was already started in the first frame, and the consent update
        // that finishes later must not start it a second time.
        Assert.Equal(1, ads.Sdk.InitializeCalls);
        Assert.Equal(1, ads.Count("Google Mobile Ads Initializing."));
        Assert.Equal(1, ads.Count("Google Mobile Ads initialization complete."));
        Assert.True(AdmobManager._isInitialized);
    }

    /// <summary>
    /// While consent is required and unanswered, CanRequestAds is false and the SDK stays
    /// untouched. The answer itself triggers the start, without another call from the game.
    /// </summary>
    [Fact]
    public void Required_consent_shows_the_form_and_its_answer_starts_the_sdk()
    {
        using var ads = new AdsFixture(settings: ("consent", "required"));
        ads.Seconds(2);
        Assert.True(ads.Sdk.Consent.IsFormShowing);
        Assert.Equal(ConsentStatus.Required, ads.Sdk.Consent.Status);
        Assert.Equal(0, ads.Sdk.InitializeCalls);
        Assert.False(ads.Manager._consentController!.CanRequestAds);

        // Declining is used on purpose: it also counts as an answer, moves the status to Obtained
        // and lets the SDK start.
        var decline = ads.Sdk.Consent.Form!.FindDescendant("ConsentDecline")!.GetComponent<Offroad.Platform.Ui.Button>()!;
        Assert.True(decline.TryClick(out _));
        Assert.False(ads.Sdk.Consent.IsFormShowing);
        Assert.Equal(ConsentStatus.Obtained, ads.Sdk.Consent.Status);
        Assert.Contains("Google Mobile Ads consent updated.", ads.Log);
        ads.Seconds(1);
        Assert.True(AdmobManager._isInitialized);
        Assert.Equal(1, ads.Sdk.InitializeCalls);
    }

    [Fact]
    public void Failed_initialisation_is_logged_and_can_be_tried_again()
    {
        using var ads = new AdsFixture(settings: ("ads-fail", "init"));
        ads.Seconds(2);
        Assert.Contains("Google Mobile Ads initialization failed.", ads.Log);
        // A failed start leaves the flag at null, not false, and that lets the explicit second
        // call below get through to the SDK.
        Assert.Null(AdmobManager._isInitialized);
        Assert.Empty(ads.Sdk.Loads);
        ads.Manager.InitializeGoogleMobileAds();
        Assert.Equal(2, ads.Sdk.InitializeCalls);
    }

    [Fact]
    public void Load_failures_are_logged_once_and_not_retried_until_the_next_request()
    {
        using var ads = new AdsFixture(settings: ("ads-fail", "interstitial,rewarded,rewarded-interstitial,app-open"));
        ads.Ready();
        // Twenty idle seconds would expose a retry timer; each format must still stand at its
        // single preload attempt.
        ads.Seconds(20);
        Assert.Equal(1, ads.Loads(AdFormat.Interstitial));
        Assert.Equal(1, ads.Loads(AdFormat.Rewarded));
        Assert.Equal(1, ads.Loads(AdFormat.RewardedInterstitial));
        Assert.Equal(1, ads.Loads(AdFormat.AppOpen));
        const string error = "Internal error: the load was made to fail (--ads-fail).";
        Assert.Equal(1, ads.Count("Interstitial ad 0 failed to load an ad with error : " + error));
        Assert.Equal(1, ads.Count("Rewarded ad failed to load an ad with error : " + error));
        Assert.Equal(1, ads.Count("RewardedInterstital ad failed to load with error: " + error));
        Assert.Equal(1, ads.Count("App open ad failed to load an ad with error : " + error));
        Assert.Null(ads.Manager._interstitialAd![0]);

        // A show request that finds its slot empty asks for a new load, and this is what brings
        // the count from 1 to 2.
        ads.Facade.ShowInterstitialAd_Admob();
        Assert.Equal(2, ads.Loads(AdFormat.Interstitial));
    }
}

internal static class ManagerSetup
{
    /// <summary>The facade copies its TestMode into the manager when it is created; set both, as a scene would.</summary>
    public static void AdsControllerTestMode(this AdmobManager m, bool testMode)
    {
        m._TestMode = testMode;
        // The facade is looked up on the manager's parent object, so the manager must already be
        // attached to it; otherwise this helper throws.
        var facade = m.SceneObject.Parent!.GetComponent<AdsController>()!;
        facade.TestMode = testMode;
    }
}
