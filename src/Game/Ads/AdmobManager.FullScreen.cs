using Offroad.Platform.Ads;
using Offroad.Platform.Analytics;

namespace Offroad.Game.Ads;

// Interstitial, rewarded and rewarded-interstitial adverts: one slot per unit, reloaded after each showing.
public sealed partial class AdmobManager
{
    public InterstitialAd?[]? _interstitialAd;
    public RewardedAd?[]? _rewardedAd;
    public RewardedInterstitialAd?[]? _rewardedInterstitialAd;
    public bool isShowingInterstitial, isShowingRewarded, isShowingRewardedInterstitial;

    private static T? Slot<T>(T?[]? slots, int index) where T : class =>
        slots != null && index >= 0 && index < slots.Length ? slots[index] : null;

    /// <summary>The interstitial advert object held for INDEX (loaded, maybe already shown), or null.</summary>
    public InterstitialAd? InterstitialAdObject(int index) => Slot(_interstitialAd, index);
    public RewardedAd? RewardedAdObject(int index) => Slot(_rewardedAd, index);
    public RewardedInterstitialAd? RewardedInterstitialAdObject(int index) => Slot(_rewardedInterstitialAd, index);

    public bool IsInterstitialReady(int index) => InterstitialAdObject(index)?.CanShowAd() == true;
    public bool IsRewardedReady(int index) => RewardedAdObject(index)?.CanShowAd() == true;
    public bool IsRewardedInterstitialReady(int index) => RewardedInterstitialAdObject(index)?.CanShowAd() == true;

    // ------------------------------------------------------------------ interstitial

    public void RequestAndLoadInterstitialAd(int index)
    {
        if (lowRam) { PrintStatus("LowRAM"); return; }
        if (_InterstitialAdUnit.Count == 0) return;
        if (_interstitialAd == null || index < 0 || index >= _interstitialAd.Length) { PrintStatus("_interstitialAd " + I(index) + " is Out of bound"); return; }
        _interstitialAd[index]?.Destroy();
        _interstitialAd[index] = null;
        string id = InterstitialAdId![index];
        InterstitialAd.Load(Sdk, id, new AdRequest(), (ad, error) =>
        {
            if (error != null) { PrintStatus("Interstitial ad " + I(index) + " failed to load an ad with error : " + error.GetMessage()); return; }
            if (ad == null) { PrintStatus("Unexpected error: Interstitial ad  " + I(index) + " load event fired with null ad and null error."); return; }
            _interstitialAd[index] = ad;
            RegisterInterstitialHandlers(ad, index, id);
        });
    }

    public void ShowInterstitialAd(int index)
    {
        if (lowRam) { PrintStatus("LowRAM"); return; }
        if (_InterstitialAdUnit.Count == 0) { PrintStatus("_InterstitialAdUnit is Null"); return; }
        if (AnyFullScreenAdShowing) { PrintStatus("AnyFullScreenAdShowing == true"); return; }
        if (_interstitialAd == null || index < 0 || index >= _interstitialAd.Length) { PrintStatus("Interstitial Ad " + I(index) + " is Out of bound"); return; }
        var ad = _interstitialAd[index];
        if (ad != null && ad.CanShowAd())
        {
            ad.Show();
            isShowingInterstitial = true;
            FullScreenAd_Shown?.Invoke();
            return;
        }
        RequestAndLoadInterstitialAd(index);
        PrintStatus("Interstitial ad " + I(index) + " is not ready yet.");
    }

    public void DestroyInterstitialAd(int index)
    {
        if (lowRam) { PrintStatus("LowRAM"); return; }
        if (_InterstitialAdUnit.Count == 0) { PrintStatus("_InterstitialAdUnit is Null"); return; }
        if (_interstitialAd == null || index < 0 || index >= _interstitialAd.Length) return;
        _interstitialAd[index]?.Destroy();
        _interstitialAd[index] = null;
    }

    private void RegisterInterstitialHandlers(InterstitialAd ad, int index, string id)
    {
        ad.OnAdPaid += value => SendPaid(value, "InterStitial ad id", id, ", Formate = InterStitial, InterStitial Ad Id = " + id);
        ad.OnAdClicked += () => PrintStatus("Interstitial ad " + I(index) + "was clicked.");
        ad.OnAdFullScreenContentOpened += () =>
        {
            isShowingInterstitial = true;
            GameAnalytics.NewAdEvent(GAAdAction.Show, GAAdType.Interstitial, "Admob", "<InterStitial>");
        };
        ad.OnAdFullScreenContentClosed += () =>
        {
            // The next interstitial starts loading before the banners come back.
            RequestAndLoadInterstitialAd(index);
            PrintStatus("Interstitial ad " + I(index) + " full screen content closed. ");
            isShowingInterstitial = false;
            FullScreenAd_Closed?.Invoke();
        };
        ad.OnAdFullScreenContentFailed += error =>
        {
            RequestAndLoadInterstitialAd(index);
            PrintStatus("Interstitial ad " + I(index) + " failed to open full screen content with error : " + error.GetMessage());
            isShowingInterstitial = false;
            FullScreenAd_Closed?.Invoke();
        };
    }

    // ------------------------------------------------------------------ rewarded

    public void RequestAndLoadRewardedAd(int index)
    {
        if (lowRam) { PrintStatus("LowRAM"); return; }
        if (_RewardedAdUnit.Count == 0) { PrintStatus("_RewardedAdUnit is Null"); return; }
        if (_rewardedAd == null || index < 0 || index >= _rewardedAd.Length) { PrintStatus("Rewarded Ad " + I(index) + " is Out of bound"); return; }
        _rewardedAd[index]?.Destroy();
        _rewardedAd[index] = null;
        string id = RewardedAdId![index];
        RewardedAd.Load(Sdk, id, new AdRequest(), (ad, error) =>
        {
            if (error != null) { PrintStatus("Rewarded ad failed to load an ad with error : " + error.GetMessage()); return; }
            if (ad == null) { PrintStatus("Unexpected error: Rewarded load event fired with null ad and null error."); return; }
            _rewardedAd[index] = ad;
            RegisterRewardedHandlers(ad, index, id);
        });
    }

    /// <summary>Shows the rewarded advert of INDEX; with none ready _failed runs at once and a new load starts.</summary>
    public void ShowRewardedAd(int index, Action? _reward, Action? _failed)
    {
        if (lowRam) { PrintStatus("LowRAM"); return; }
        if (_RewardedAdUnit.Count == 0) { PrintStatus("_RewardedAdUnit is Null"); return; }
        if (AnyFullScreenAdShowing) { PrintStatus("AnyFullScreenAdShowing == true"); return; }
        if (_rewardedAd == null || index < 0 || index >= _rewardedAd.Length) { _failed?.Invoke(); return; }
        var ad = _rewardedAd[index];
        if (ad != null && ad.CanShowAd())
        {
            ad.Show(_ => _reward?.Invoke());
            isShowingRewarded = true;
            FullScreenAd_Shown?.Invoke();
            return;
        }
        _failed?.Invoke();
        RequestAndLoadRewardedAd(index);
    }

    public void DestroyRewardedlAd(int index)
    {
        if (lowRam) { PrintStatus("LowRAM"); return; }
        if (_RewardedAdUnit.Count == 0) { PrintStatus("_RewardedAdUnit is Null"); return; }
        if (_rewardedAd == null || index < 0 || index >= _rewardedAd.Length) return;
        _rewardedAd[index]?.Destroy();
        _rewardedAd[index] = null;
    }

    private void RegisterRewardedHandlers(RewardedAd ad, int index, string id)
    {
        ad.OnAdPaid += value => SendPaid(value, "Rewarded", id, ", Formate = Rewarded video, Rewarded Ad Id = " + id);
        ad.OnAdClicked += () => PrintStatus("Rewarded ad was clicked.");
        ad.OnAdFullScreenContentOpened += () =>
        {
            isShowingRewarded = true;
            PrintStatus("Rewarded ad full screen content opened.");
            GameAnalytics.NewAdEvent(GAAdAction.Show, GAAdType.RewardedVideo, "Admob", "<RewardedAd>");
        };
        ad.OnAdFullScreenContentClosed += () =>
        {
            isShowingRewarded = false;
            FullScreenAd_Closed?.Invoke();
            RequestAndLoadRewardedAd(index);
            PrintStatus("Rewarded ad full screen content closed.");
            // Sent on every close, earned or not.
            GameAnalytics.NewAdEvent(GAAdAction.RewardReceived, GAAdType.RewardedVideo, "Admob", "<RewardedAd>");
        };
        ad.OnAdFullScreenContentFailed += error =>
        {
            isShowingRewarded = false;
            FullScreenAd_Closed?.Invoke();
            RequestAndLoadRewardedAd(index);
            PrintStatus("Rewarded ad failed to open full screen content with error : " + error.GetMessage());
        };
    }

    // ------------------------------------------------------------------ rewarded interstitial

    public void RequestAndLoadRewarded_InterstitalAd(int index)
    {
        if (lowRam) { PrintStatus("LowRAM"); return; }
        if (_RewardedInterstitalAdUnit.Count == 0) { PrintStatus("_RewardedInterstitalAdUnit is Null"); return; }
        if (_rewardedInterstitialAd == null || index < 0 || index >= _rewardedInterstitialAd.Length) return;
        _rewardedInterstitialAd[index]?.Destroy();
        _rewardedInterstitialAd[index] = null;
        string id = RewardedInterstitialAdId![index];
        RewardedInterstitialAd.Load(Sdk, id, new AdRequest(), (ad, error) =>
        {
            if (error != null) { PrintStatus("RewardedInterstital ad failed to load with error: " + error.GetMessage()); return; }
            if (ad == null) { PrintStatus("RewardedInterstital ad failed to load."); return; }
            _rewardedInterstitialAd[index] = ad;
            RegisterRewardedInterstitialHandlers(ad, index, id);
        });
    }

    public void ShowRewardedInterstitalAd(int index, Action? _reward, Action? _failed)
    {
        if (lowRam) { PrintStatus("LowRAM"); return; }
        if (_RewardedInterstitalAdUnit.Count == 0) { PrintStatus("_RewardedInterstitalAdUnit is Null"); return; }
        if (AnyFullScreenAdShowing) { PrintStatus("AnyFullScreenAdShowing == true"); return; }
        if (_rewardedInterstitialAd == null || index < 0 || index >= _rewardedInterstitialAd.Length)
        {
            _failed?.Invoke();
            RequestAndLoadRewarded_InterstitalAd(index);
            PrintStatus("Rewarded_Interstitalad is not ready yet, failed.");
            return;
        }
        var ad = _rewardedInterstitialAd[index];
        if (ad != null && ad.CanShowAd())
        {
            ad.Show(_ => _reward?.Invoke());
            isShowingRewardedInterstitial = true;
            FullScreenAd_Shown?.Invoke();
            string id = RewardedInterstitialAdId![index];
            GameAnalytics.NewAdEvent(GAAdAction.Show, GAAdType.RewardedVideo, "ADMOB", " RewardedInterstitialAdId " + id);
            Firebase("Ad Action = Show", ", Ad Type = RewardedInterstitial ", ", RewardedInterstitial Ad Id = " + id);
            return;
        }
        _failed?.Invoke();
        RequestAndLoadRewarded_InterstitalAd(index);
    }

    public void DestroyRewarded_InterstitalAd(int index)
    {
        if (lowRam) { PrintStatus("LowRAM"); return; }
        if (_RewardedInterstitalAdUnit.Count == 0) { PrintStatus("_RewardedInterstitalAdUnit is Null"); return; }
        if (_rewardedInterstitialAd == null || index < 0 || index >= _rewardedInterstitialAd.Length) return;
        _rewardedInterstitialAd[index]?.Destroy();
        _rewardedInterstitialAd[index] = null;
    }

    private void RegisterRewardedInterstitialHandlers(RewardedInterstitialAd ad, int index, string id)
    {
        ad.OnAdPaid += value => SendPaid(value, "RewardedInterstital ", id, ", Formate = RewardedInterstitial, RewardedInterstitial Ad Id = " + id);
        ad.OnAdClicked += () => PrintStatus("Rewarded interstitial ad was clicked.");
        ad.OnAdFullScreenContentOpened += () =>
        {
            isShowingRewardedInterstitial = true;
            PrintStatus("Rewarded interstitial ad full screen content opened.");
            GameAnalytics.NewAdEvent(GAAdAction.Show, GAAdType.RewardedVideo, "Admob", "<Rewarded_InterstitialAd>");
        };
        ad.OnAdFullScreenContentClosed += () =>
        {
            isShowingRewardedInterstitial = false;
            FullScreenAd_Closed?.Invoke();
            RequestAndLoadRewarded_InterstitalAd(index);
            PrintStatus("Rewarded interstitial ad full screen content closed.");
            GameAnalytics.NewAdEvent(GAAdAction.RewardReceived, GAAdType.RewardedVideo, "Admob", "<Rewarded_InterstitialAd>");
        };
        ad.OnAdFullScreenContentFailed += error =>
        {
            isShowingRewardedInterstitial = false;
            FullScreenAd_Closed?.Invoke();
            RequestAndLoadRewarded_InterstitalAd(index);
            PrintStatus("Rewarded interstitial ad failed to open full screen content with error : " + error.GetMessage());
        };
    }
}
