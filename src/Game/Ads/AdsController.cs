using System.Collections;
using System.Globalization;
using Offroad.Platform.Core;
using Offroad.Platform.Timing;
using Offroad.Platform.Ui;
using Offroad.Game.Flow;

namespace Offroad.Game.Ads;

/// <summary>The loading countdown panel shown before an advert by the countdown forms.</summary>
public sealed class _loadingAdStuff
{
    public SceneObject? _Timer_Panel;
    public SceneObject? _BackGround;
    public Text? _CountdownDisplay;
    /// <summary>Whole seconds counted down.</summary>
    public int _CountdownTime = 5;
    /// <summary>End the count early once the advert for the slot has loaded.</summary>
    public bool ShowWhenLoaded;
    public bool ShowBackground = true;
    /// <summary>Freeze the game (time scale 0) during the count; otherwise it runs at time scale 1.</summary>
    public bool PauseTimeScale = true;
}

/// <summary>
/// The one door through which every screen asks for adverts. It routes requests to the ad manager, drops banners and
/// interstitials when adverts are removed, falls back from rewarded to rewarded-interstitial adverts and then to the
/// failure callback, runs the optional loading countdown, and keeps banners and the black backdrop out of the way
/// of full-screen adverts.
/// </summary>
public sealed partial class AdsController : Component
{
    /// <summary>The live facade; set by the first one created, kept through scene changes.</summary>
    public static AdsController? Instance { get => InstanceSlot.Value; set => InstanceSlot.Value = value; }
    private static readonly EngineLocal<AdsController?> InstanceSlot = new();

    public bool TestMode = true;
    public bool DebugMode;
    public AdmobManager? _admobManager;
    public _loadingAdStuff _LoadingAdStuff = new();
    /// <summary>Banners and interstitials are not shown (read once from "AdsRemoved").</summary>
    public bool _adsRemoved;
    /// <summary>Full-screen black backdrop while a full-screen advert is up.</summary>
    public SceneObject? BlackBackgroundImage;

    private bool _subscribed;

    /// <summary>Every request the game made, in order ("ShowBanner 1", "HideBanner 0", "Interstitial", "Rewarded"...).</summary>
    public List<string> Requests { get; } = new();

    /// <summary>Banner slots the game wants up: showing, or hidden only while a full-screen advert is up.</summary>
    public IReadOnlyCollection<int> BannersShown
    {
        get
        {
            var list = new List<int>();
            var m = _admobManager;
            if (m?._bannerShowing == null || m._bannerShowingForAllADs == null) return list;
            for (int i = 0; i < m._bannerShowing.Length; i++)
                if (m._bannerShowing[i] || m._bannerShowingForAllADs[i]) list.Add(i);
            return list;
        }
    }

    protected override void Awake()
    {
        if (Instance != null && Instance != this && Instance.Engine == Engine && !Instance.SceneObject.IsDestroyed)
        {
            // A second facade (the first scene loaded again) steps aside for the first.
            Engine.Destroy(SceneObject);
        }
        else
        {
            Instance = this;
            Engine.KeepThroughSceneChanges(SceneObject);
        }
        if (_admobManager != null) _admobManager._TestMode = TestMode;
        if (Engine.Prefs.HasKey(PrefKeys.AdsRemoved)) _adsRemoved = Engine.Prefs.GetInt(PrefKeys.AdsRemoved) == 1;
    }

    protected override void OnEnable()
    {
        if (_subscribed || _admobManager == null) return;
        _admobManager.FullScreenAd_Shown += HideActiveBanners_All;
        _admobManager.FullScreenAd_Closed += ShowActiveBanners_All;
        _subscribed = true;
    }

    protected override void Start() => _LoadingAdStuff._Timer_Panel?.SetActive(false);

    /// <summary>Diagnostic text, logged only in debug mode.</summary>
    public void PrintStatus(string text)
    {
        if (DebugMode) Engine.Log.Info(text);
    }

    public void HideActiveBanners_All()
    {
        _admobManager?.HideActiveBanners();
        BlackBackgroundImage?.SetActive(true);
    }

    public void ShowActiveBanners_All()
    {
        _admobManager?.ShowActiveBanners();
        BlackBackgroundImage?.SetActive(false);
    }

    private static string Slot(string request, int index) =>
        index == 0 ? request : request + " " + index.ToString(CultureInfo.InvariantCulture);

    // ------------------------------------------------------------------ banners

    public void ShowBannerAd_Admob(int index) => ShowBanner_Admob(index);

    public void HideBannerAd_Admob(int index) => HideBanner_Admob(index);

    public void ShowBanner_Admob(int index)
    {
        Requests.Add("ShowBanner " + index.ToString(CultureInfo.InvariantCulture));
        if (_adsRemoved) return;
        _admobManager?.Show_BannerAd(index);
    }

    public void HideBanner_Admob(int index)
    {
        Requests.Add("HideBanner " + index.ToString(CultureInfo.InvariantCulture));
        if (_adsRemoved) return;
        _admobManager?.Hide_BannerAd(index);
    }

    public void DestroyBanner_Admob(int index)
    {
        Requests.Add("DestroyBanner " + index.ToString(CultureInfo.InvariantCulture));
        if (_adsRemoved) return;
        _admobManager?.Destroy_BannerAd(index);
    }

    public void HideAllBanners_Admob()
    {
        int count = _admobManager?._BannerAdUnit.Count ?? 0;
        for (int i = 0; i < count; i++) HideBannerAd_Admob(i);
    }

    // ------------------------------------------------------------------ interstitials

    public void ShowInterstitialAd_Admob() => ShowInterstitial_Admob(0);

    public void ShowInterstitial_Admob(int index)
    {
        Requests.Add(Slot("Interstitial", index));
        var m = _admobManager;
        if (m == null) return;
        if (m._InterstitialAdUnit.Count == 0) { PrintStatus("_InterstitialAdUnit is Null"); return; }
        if (_adsRemoved) return;
        if (RefusedWhileAdvertUp(m)) return;
        if (m.IsInterstitialReady(index)) m.ShowInterstitialAd(index);
        else m.RequestAndLoadInterstitialAd(index);
    }

    public void ShowInterstitialAd_Loading_Admob() => ShowInterstitial_Loading_Admob(0);

    public void ShowInterstitial_Loading_Admob(int index)
    {
        Requests.Add(Slot("InterstitialLoading", index));
        StartRoutine(Countdown_Admob(index, rewarded: false, null, null));
    }

    // ------------------------------------------------------------------ rewarded

    /// <summary>Rewarded advert: the reward after it was watched; with nothing ready the failure callback runs at once, inside this call.</summary>
    public void ShowRewardedAd_Admob(Action? _reward, Action? _failed) => ShowRewardedAd_Admob(0, _reward, _failed);

    public void ShowRewardedAd_Admob(Action? _reward) => ShowRewardedAd_Admob(0, _reward, null);

    public void ShowRewardedAd_Admob(int index, Action? _reward, Action? _failed)
    {
        Requests.Add(Slot("Rewarded", index));
        RewardedRequest(index, _reward, _failed);
    }

    // Rewarded first, a ready rewarded interstitial second, the failure callback last.
    private void RewardedRequest(int index, Action? _reward, Action? _failed)
    {
        var m = _admobManager;
        if (m == null) { _failed?.Invoke(); return; }
        if (m._RewardedAdUnit.Count == 0) { PrintStatus("_RewardedAdUnit is Null"); return; }
        if (RefusedWhileAdvertUp(m)) return;
        if (m.IsRewardedReady(index))
        {
            m.ShowRewardedAd(index, _reward, _failed);
            return;
        }
        if (m._RewardedInterstitalAdUnit.Count > 0 && m.IsRewardedInterstitialReady(index))
        {
            m.RequestAndLoadRewardedAd(index);
            m.ShowRewardedInterstitalAd(index, _reward, _failed);
            return;
        }
        _failed?.Invoke();
        m.RequestAndLoadRewarded_InterstitalAd(index);
    }

    public void ShowRewardedAd_Loading_Admob(Action? _reward, Action? _failed = null) => ShowRewarded_Loading_Admob(0, _reward, _failed);

    public void ShowRewarded_Loading_Admob(int index, Action? _reward, Action? _failed)
    {
        Requests.Add(Slot("RewardedLoading", index));
        StartRoutine(Countdown_Admob(index, rewarded: true, _reward, _failed));
    }

    public void ShowRewardedInterstitialAd_Admob(Action? _reward, Action? _failed = null) => ShowRewardedInterstitialAd_Admob(0, _reward, _failed);

    public void ShowRewardedInterstitialAd_Admob(int index, Action? _reward, Action? _failed)
    {
        Requests.Add(Slot("RewardedInterstitial", index));
        var m = _admobManager;
        if (m == null) { _failed?.Invoke(); return; }
        if (m._RewardedInterstitalAdUnit.Count == 0) { PrintStatus("_RewardedInterstitialAdUnit is Null"); return; }
        if (RefusedWhileAdvertUp(m)) return;
        if (m.IsRewardedInterstitialReady(index))
        {
            m.ShowRewardedInterstitalAd(index, _reward, _failed);
            return;
        }
        _failed?.Invoke();
        m.RequestAndLoadRewarded_InterstitalAd(index);
    }

    // ------------------------------------------------------------------ loading countdown

    /// <summary>Counts down whole real seconds on the panel, then shows the advert (interstitial or the full rewarded request).</summary>
    public IEnumerator Countdown_Admob(int index, bool rewarded, Action? _reward, Action? _failed)
    {
        var m = _admobManager;
        if (m == null) yield break;
        if (rewarded)
        {
            if (m._RewardedAdUnit.Count == 0) { PrintStatus("_RewardedAdUnit is Null"); yield break; }
        }
        else
        {
            if (m._InterstitialAdUnit.Count == 0) { PrintStatus("_InterstitialAdUnit is Null"); yield break; }
            if (_adsRemoved) yield break;
        }
        var ls = _LoadingAdStuff;
        ls._Timer_Panel?.SetActive(true);
        ls._BackGround?.SetActive(ls.ShowBackground);
        Engine.Clock.TimeScale = ls.PauseTimeScale ? 0f : 1f;
        if (rewarded)
        {
            if (m.RewardedAdObject(index) == null) m.RequestAndLoadRewardedAd(index);
            else if (m.RewardedInterstitialAdObject(index) == null) m.RequestAndLoadRewarded_InterstitalAd(index);
        }
        else if (m.InterstitialAdObject(index) == null) m.RequestAndLoadInterstitialAd(index);

        float remaining = ls._CountdownTime;
        while (remaining > 0f)
        {
            if (ls._CountdownDisplay != null) ls._CountdownDisplay.Value = remaining.ToString("0", CultureInfo.InvariantCulture);
            yield return Wait.RealSeconds(1f);
            bool loaded = rewarded
                ? m.RewardedAdObject(index) != null || m.RewardedInterstitialAdObject(index) != null
                : m.InterstitialAdObject(index) != null;
            if (ls.ShowWhenLoaded && loaded) remaining = 0f;
            else remaining -= 1f;
        }
        if (ls._CountdownDisplay != null) ls._CountdownDisplay.Value = "0";
        ls._Timer_Panel?.SetActive(false);
        Engine.Clock.TimeScale = 1f;
        if (rewarded) RewardedRequest(index, _reward, _failed);
        else if (!RefusedWhileAdvertUp(m) && m.IsInterstitialReady(index)) m.ShowInterstitialAd(index);
    }

    // A request while a full-screen advert is up is refused (no callback, no load): reloading its slot would
    // destroy the advert the player is looking at.
    private bool RefusedWhileAdvertUp(AdmobManager m)
    {
        if (!m.AnyFullScreenAdShowing) return false;
        PrintStatus("AnyFullScreenAdShowing == true");
        return true;
    }
}
