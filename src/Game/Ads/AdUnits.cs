using Offroad.Platform.Ads;

namespace Offroad.Game.Ads;

/// <summary>Banner sizes a designer picks per slot.</summary>
public enum BannerAdSize
{
    Banner = 0,
    MediumRectangle = 1,
    IABBanner = 2,
    Leaderboard = 3,
    adaptiveSize = 4,
    adaptiveCustomSize_500 = 5,
    collapsible = 6,
}

/// <summary>One banner slot: its unit id, where it sits and how big it is.</summary>
public sealed class _bannerAd
{
    public string ANDROID = "";
    /// <summary>Kept for the iOS build; never read here.</summary>
    public string IOS = "";
    public AdPosition _AdPosition = AdPosition.Bottom;
    public BannerAdSize adSize = BannerAdSize.Banner;
    /// <summary>The SDK size resolved from adSize when the view is made; what an unknown adSize falls back to.</summary>
    public AdSize? _adsize;

    /// <summary>Resolves and caches the SDK size of this slot.</summary>
    public AdSize Size
    {
        get
        {
            _adsize = adSize switch
            {
                BannerAdSize.Banner => AdSize.Banner,
                BannerAdSize.MediumRectangle => AdSize.MediumRectangle,
                BannerAdSize.IABBanner => AdSize.IABBanner,
                BannerAdSize.Leaderboard => AdSize.Leaderboard,
                BannerAdSize.adaptiveSize => AdSize.GetCurrentOrientationAnchoredAdaptiveBannerAdSizeWithWidth(AdSize.FullWidth),
                BannerAdSize.adaptiveCustomSize_500 => AdSize.GetCurrentOrientationAnchoredAdaptiveBannerAdSizeWithWidth(500),
                BannerAdSize.collapsible => AdSize.Banner,
                // a value the designer typed outside the list keeps the cached size, or the standard banner
                _ => _adsize ?? AdSize.Banner,
            };
            return _adsize;
        }
    }
}

public sealed class _InterstitialAd
{
    public string ANDROID = "";
    public string IOS = "";
}

public sealed class _RewardedAd
{
    public string ANDROID = "";
    public string IOS = "";
}

public sealed class _RewardedInterstitalAd
{
    public string ANDROID = "";
    public string IOS = "";
}

public sealed class _appOpen
{
    public string ANDROID = "";
    public string IOS = "";
}
