/*
 * Forwards each test action to AdsController.Instance and does nothing while there is no
 * controller; REWARD is handed over as a callback, so its log line shows that the controller
 * granted the reward.
 */
using Offroad.Platform.Core;

namespace Offroad.Game.Ads;

/// <summary>A developer's test panel for adverts.</summary>
public sealed class Testingads : Component
{
    public void ShowBanner(int index) => AdsController.Instance?.ShowBannerAd_Admob(index);
    public void HideBanner(int index) => AdsController.Instance?.HideBannerAd_Admob(index);
    public void DestroyBanner(int index) => AdsController.Instance?.DestroyBanner_Admob(index);
    public void ShowInterStitial() => AdsController.Instance?.ShowInterstitialAd_Max();
    public void ShowRewarded() => AdsController.Instance?.ShowRewardedAd_Admob(0, REWARD, null);
    public void REWARD() => Engine.Log.Info("REWARDED");
}
