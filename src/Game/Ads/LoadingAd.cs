using Offroad.Platform.Core;

namespace Offroad.Game.Ads;

/// <summary>Keeps the square banner up exactly while its loading panel is visible.</summary>
public sealed class LoadingAd : Component
{
    protected override void OnEnable() => AdsController.Instance?.ShowBannerAd_Admob(BannerSlots.Square);

    protected override void OnDisable() => AdsController.Instance?.HideBannerAd_Admob(BannerSlots.Square);
}
