/*
 * Keeps three families of advert calls available to callers on the facade. The Max forms only pass
 * one fixed message to PrintStatus, so they load nothing, show nothing and add nothing to
 * Requests. The non-loading All forms do real work: they reach the ad manager directly or through
 * the Admob forms, using slot 0 for full-screen adverts. The Test forms call these same entry
 * points with callbacks that only log, so a button press takes the path a screen's request would
 * take.
 */
namespace Offroad.Game.Ads;

// The second network's forms (its SDK is not part of the build), the all-networks forms and the developer test operations.
public sealed partial class AdsController
{
    private const string MaxMissing = "Max SDK is removed from project, Please Add";

    public void ShowBannerAd_Max(int index) => PrintStatus(MaxMissing);
    public void HideBannerAd_Max(int index) => PrintStatus(MaxMissing);
    public void HideAllBanners_Max() => PrintStatus(MaxMissing);
    public void DestroyBanner_Max(int index) => PrintStatus(MaxMissing);
    public void ShowInterstitialAd_Max() => PrintStatus(MaxMissing);
    public void ShowInterstitialAd_Loading_Max() => PrintStatus(MaxMissing);
    /// <summary>
    /// Neither callback is invoked, so a caller must not wait on one to continue.
    /// </summary>
    public void ShowRewardedAd_Max(Action? _reward, Action? _failed) => PrintStatus(MaxMissing);
    public void ShowRewardedAd_Max(Action? _reward) => PrintStatus(MaxMissing);
    public void ShowRewardedAd_Loading_Max(Action? _reward, Action? _failed = null) => PrintStatus(MaxMissing);
    public void ShowRewardedInterstitialAd_Max(Action? _reward, Action? _failed) => PrintStatus(MaxMissing);
    public void ShowRewardedInterstitialAd_Max(Action? _reward) => PrintStatus(MaxMissing);

    public void ShowDebugger_Max() { }

    // ---- all networks (one network present)

    public void HideAllBanners_ALL()
    {
        // Goes slot by slot through HideBannerAd_Admob, so Requests gains one entry per configured
        // banner: five slots add "HideBanner 0" to "HideBanner 4".
        if (_admobManager != null) HideAllBanners_Admob();
    }

    /// <summary>Interstitial 0 without the ads-removed check.</summary>
    public void ShowInterstitialAd_All()
    {
        // Recorded before the manager check, so the request is listed even when nothing can be
        // shown.
        Requests.Add("InterstitialAll");
        var m = _admobManager;
        if (m == null) return;
        if (m._InterstitialAdUnit.Count == 0 || !m.IsInterstitialReady(0))
        {
            // This call shows nothing; the load serves a later request.
            m.RequestAndLoadInterstitialAd(0);
            PrintStatus("Admob Interstitial Ad Not Ready ");
            return;
        }
        m.ShowInterstitialAd(0);
    }

    /// <summary>
    /// Inherits the fallback of RewardedRequest: rewarded, then a ready rewarded interstitial, then
    /// the failure callback.
    /// </summary>
    public void ShowRewardedAd_All(Action? reward, Action? failed) => ShowRewardedAd_Admob(0, reward, failed);

    public void ShowRewardedInterstitialAd_All(Action? reward, Action? failed) => ShowRewardedInterstitialAd_Admob(0, reward, failed);

    public void ShowInterstitialAd_Loading_All() => PrintStatus(MaxMissing);
    public void ShowRewardedAd_Loading_All() => PrintStatus(MaxMissing);
    public void ShowRewardedInterstitialAd_Loading_All() => PrintStatus(MaxMissing);

    // ---- developer operations for test buttons

    public void Test_ShowReward_Admob() => ShowRewardedAd_Admob(0, Test_Reward, null);
    public void Test_ShowRewardLoading_Admob() => ShowRewarded_Loading_Admob(0, Test_Reward, null);
    public void Test_ShowRewardInter_Admob() => ShowRewardedInterstitialAd_Admob(0, Test_Reward, null);
    /// <summary>
    /// Visible only with DebugMode on, since PrintStatus drops the text otherwise.
    /// </summary>
    public void Test_Reward() => PrintStatus("Reward Given");

    public void Test_ShowReward_All() => ShowRewardedAd_All(Test_Reward_All, null);
    public void Test_ShowRewardedInsterstitialAd_All() => ShowRewardedInterstitialAd_All(Test_Reward_All, null);
    public void Test_Reward_All() => PrintStatus("Reward Given All");

    public void Test_ShowRewardedAd_Loading_All() => ShowRewardedAd_Loading_All();
    public void Test_ShowReward_Max() => ShowRewardedAd_Max(Test_Reward_Max, null);
    public void Test_ShowRewardedAd_Loading_Max() => ShowRewardedAd_Loading_Max(Test_Reward_Max);
    public void Test_ShowRewardedInsterstitialAd_Max() => ShowRewardedInterstitialAd_Max(Test_Reward_Max, null);
    public void Test_Reward_Max() => PrintStatus("Reward Given Max");

    public void scenechange() => Engine.Scenes.LoadScene(Flow.GameScenes.MainMenu);
}
