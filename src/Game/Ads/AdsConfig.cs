using Offroad.Platform.Ads;

namespace Offroad.Game.Ads;

/// <summary>
/// The advert configuration a designer edits: unit ids per format, banner slots with their positions and sizes,
/// and the switches of the ad manager and the facade. Slots 0 to 4 are the ones the game's screens use.
/// In test mode every unit uses Google's published test id of its format instead of the ids below.
/// </summary>
public static class AdsConfig
{
    /// <summary>Use the published test units (keep on until the real units are approved).</summary>
    public const bool TestMode = true;

    /// <summary>Diagnostic advert texts in the log; --debug-ads also turns them on.</summary>
    public const bool DebugMode = false;

    // The game's own units, used only with TestMode off.
    private const string Publisher = "ca-app-pub-0000000000000000";

    /// <summary>
    /// Banner slots by index: 0 the gameplay banner (bottom centre, clear of the pedals in the lower corners),
    /// 1 and 2 the main menu's (top, clear of the coin balance at the top right), 3 spare, 4 the square banner of the
    /// loading, settings and exit screens (bottom right, beside their buttons).
    /// </summary>
    public static List<_bannerAd> Banners() => new()
    {
        new() { ANDROID = Publisher + "/1000000000", _AdPosition = AdPosition.Bottom, adSize = BannerAdSize.Banner },
        new() { ANDROID = Publisher + "/1000000001", _AdPosition = AdPosition.Top, adSize = BannerAdSize.Banner },
        new() { ANDROID = Publisher + "/1000000002", _AdPosition = AdPosition.TopLeft, adSize = BannerAdSize.Banner },
        new() { ANDROID = Publisher + "/1000000003", _AdPosition = AdPosition.Bottom, adSize = BannerAdSize.adaptiveCustomSize_500 },
        new() { ANDROID = Publisher + "/1000000004", _AdPosition = AdPosition.BottomRight, adSize = BannerAdSize.MediumRectangle },
    };

    public static List<_InterstitialAd> Interstitials() => new() { new() { ANDROID = Publisher + "/2000000000" } };

    public static List<_RewardedAd> Rewarded() => new() { new() { ANDROID = Publisher + "/3000000000" } };

    public static List<_RewardedInterstitalAd> RewardedInterstitials() => new() { new() { ANDROID = Publisher + "/4000000000" } };

    public static _appOpen AppOpen() => new() { ANDROID = Publisher + "/5000000000" };

    /// <summary>Applies the units and switches to a manager (before its first frame).</summary>
    public static void Apply(AdmobManager m)
    {
        m._BannerAdUnit = Banners();
        m._InterstitialAdUnit = Interstitials();
        m._RewardedAdUnit = Rewarded();
        m._RewardedInterstitalAdUnit = RewardedInterstitials();
        m._AppOpenAdUnit = AppOpen();
        m._UseRemoteConfig = false;
        // Devices below 1 GB of memory get no adverts at all (try --device-ram-mb 1023).
        m.StopShowingAdsOnLowEndDevices = true;
        m.minRamSize_GB = 1;
        m.CanShowAppOpen = true;
        m.CanShowAppOpenAtStartup = false;
        m.SecondsLimitToShowAppOpen = 3;
    }

    /// <summary>The loading countdown shown before an advert by the facade's countdown forms.</summary>
    public static void Apply(_loadingAdStuff countdown)
    {
        countdown._CountdownTime = 5;
        countdown.ShowWhenLoaded = false;
        countdown.ShowBackground = true;
        countdown.PauseTimeScale = true;
    }
}
