using System.Collections;
using Offroad.Platform.Ads;
using Offroad.Platform.Analytics;
using Offroad.Platform.Core;
using Offroad.Platform.Timing;

namespace Offroad.Game.Ads;

/// <summary>
/// Owns every advert of the game and talks to the advertising SDK: resolves the unit ids (the published test units in
/// test mode), gates low-memory devices, gathers consent, initialises the SDK once and preloads the full-screen formats
/// two seconds apart. Banners, full-screen and app-open adverts are in the other parts of this class.
/// </summary>
public sealed partial class AdmobManager : Component
{
    public const string TestBannerId = "ca-app-pub-3940256099942544/6300978111";
    public const string TestInterstitialId = "ca-app-pub-3940256099942544/1033173712";
    public const string TestRewardedId = "ca-app-pub-3940256099942544/5224354917";
    public const string TestRewardedInterstitialId = "ca-app-pub-3940256099942544/5354046379";
    public const string TestAppOpenId = "ca-app-pub-3940256099942544/9257395921";

    // ---- configuration (AdsConfig fills it)
    public List<_bannerAd> _BannerAdUnit = new();
    public List<_InterstitialAd> _InterstitialAdUnit = new();
    public List<_RewardedAd> _RewardedAdUnit = new();
    public List<_RewardedInterstitalAd> _RewardedInterstitalAdUnit = new();
    public _appOpen? _AppOpenAdUnit;
    public bool _TestMode = true;
    public bool _UseRemoteConfig;
    public bool StopShowingAdsOnLowEndDevices;
    /// <summary>Memory threshold of the gate, in gigabytes.</summary>
    public int minRamSize_GB = 1;
    public bool CanShowAppOpen = true;
    public bool CanShowAppOpenAtStartup;
    /// <summary>Start-up window for the first app-open advert, in game seconds.</summary>
    public int SecondsLimitToShowAppOpen = 3;
    /// <summary>Lifetime of a loaded app-open advert.</summary>
    public static readonly TimeSpan TIMEOUT = TimeSpan.FromHours(4);
    public GoogleMobileAdsConsentController? _consentController;

    // ---- runtime state
    /// <summary>Device memory in megabytes.</summary>
    public float deviceRam;
    public bool lowRam;
    /// <summary>SDK initialisation: null not started or failed, false in progress, true done.</summary>
    public static bool? _isInitialized { get => IsInitializedSlot.Value; set => IsInitializedSlot.Value = value; }
    private static readonly EngineLocal<bool?> IsInitializedSlot = new();
    public string[]? _BannerAdId, InterstitialAdId, RewardedAdId, RewardedInterstitialAdId;
    public string _AppOpenAdId = "";

    /// <summary>Raised when a full-screen advert is accepted for showing, and when one closes or fails to open.</summary>
    public event Action? FullScreenAd_Shown, FullScreenAd_Closed;

    private bool _subscribedToAppState;

    public AdsPlatform Sdk => AdsPlatform.Of(Engine);

    /// <summary>A full-screen advert of any format is up; no other is started meanwhile.</summary>
    public bool AnyFullScreenAdShowing => isShowingInterstitial || isShowingRewarded || isShowingRewardedInterstitial || isShowingAppopen;

    protected override void Start()
    {
        // The manager of a second facade that is stepping aside does nothing.
        for (var o = SceneObject; o != null; o = o.Parent)
            if (o.IsDestroyRequested) return;
        var sdk = Sdk;
        sdk.PauseAppDuringFullScreen = true;
        sdk.RaiseAdEventsOnMainThread = true;
        if (_UseRemoteConfig && !_TestMode)
        {
            PrintStatus("Import Firebase RemoteConfig");
            return;
        }
        ResolveAdUnits();
        StartRoutine(StartSecond());
        if (PassesMemoryGate()) GatherConsentAndInitialize();
    }

    protected override void OnDestroy()
    {
        if (_subscribedToAppState) Sdk.AppStateChanged -= OnAppStateChanged;
        _subscribedToAppState = false;
    }

    /// <summary>Writes TEXT to the log when the facade is in debug mode.</summary>
    public void PrintStatus(string text) => AdsController.Instance?.PrintStatus(text);

    public void RemoteConfigUpdate()
    {
        if (_UseRemoteConfig && !_TestMode) PrintStatus("Import Firebase RemoteConfig");
    }

    public void JsonDataUpdate() => Engine.Log.Error("Import Firebase RemoteConfig");

    private void ResolveAdUnits()
    {
        _BannerAdId = Resolve(_BannerAdUnit.Select(u => u.ANDROID), TestBannerId);
        _bannerViews = new BannerView?[_BannerAdId.Length];
        _bannerLoaded = new bool[_BannerAdId.Length];
        _bannerShowing = new bool[_BannerAdId.Length];
        _bannerShowingForAllADs = new bool[_BannerAdId.Length];
        InterstitialAdId = Resolve(_InterstitialAdUnit.Select(u => u.ANDROID), TestInterstitialId);
        _interstitialAd = new InterstitialAd?[InterstitialAdId.Length];
        RewardedAdId = Resolve(_RewardedAdUnit.Select(u => u.ANDROID), TestRewardedId);
        _rewardedAd = new RewardedAd?[RewardedAdId.Length];
        RewardedInterstitialAdId = Resolve(_RewardedInterstitalAdUnit.Select(u => u.ANDROID), TestRewardedInterstitialId);
        _rewardedInterstitialAd = new RewardedInterstitialAd?[RewardedInterstitialAdId.Length];
        _AppOpenAdId = _TestMode ? TestAppOpenId : (_AppOpenAdUnit?.ANDROID ?? "").Trim();
    }

    private string[] Resolve(IEnumerable<string> configured, string testId) =>
        configured.Select(id => _TestMode ? testId : (id ?? "").Trim()).ToArray();

    /// <summary>False (and every later request refused) on a device below the memory threshold; exactly the threshold passes.</summary>
    private bool PassesMemoryGate()
    {
        deviceRam = Engine.Device.MemoryMb;
        if (StopShowingAdsOnLowEndDevices && deviceRam < minRamSize_GB * 1024f)
        {
            lowRam = true;
            return false;
        }
        return true;
    }

    private void GatherConsentAndInitialize()
    {
        // A returning player's stored decision lets the SDK start while the consent information refreshes.
        if (Sdk.Consent.CanRequestAds()) InitializeGoogleMobileAds();
        PrintStatus("Google Mobile Ads gathering consent.");
        if (_consentController == null)
        {
            Engine.Log.Error("AdmobManager has no consent controller: consent cannot be gathered");
            return;
        }
        _consentController.GatherConsent(OnConsentGathered);
    }

    private void OnConsentGathered(string? error)
    {
        PrintStatus(error != null ? "Failed to gather consent with error: " + error : "Google Mobile Ads consent updated.");
        InitializeGoogleMobileAds();
    }

    /// <summary>Starts the SDK unless it is starting or started; a failed start may be tried again.</summary>
    public void InitializeGoogleMobileAds()
    {
        if (_isInitialized.HasValue) return;
        _isInitialized = false;
        var sdk = Sdk;
        if (!_TestMode && sdk.Consent.CanRequestAds())
            sdk.SetRequestConfiguration(new RequestConfiguration
            {
                TagForChildDirectedTreatment = TagForChildDirectedTreatment.False,
                TagForUnderAgeOfConsent = TagForUnderAgeOfConsent.False,
            });
        PrintStatus("Google Mobile Ads Initializing.");
        sdk.Initialize(status =>
        {
            if (SceneObject.IsDestroyed) return;
            if (status == null)
            {
                PrintStatus("Google Mobile Ads initialization failed.");
                _isInitialized = null;
                return;
            }
            PrintStatus("Google Mobile Ads initialization complete.");
            _isInitialized = true;
            StartRoutine(InitiliazeAdUnits());
            if (!_subscribedToAppState)
            {
                sdk.AppStateChanged += OnAppStateChanged;
                _subscribedToAppState = true;
            }
            LoadAppOpenAd();
        });
    }

    /// <summary>Preloads the full-screen units one at a time, two game seconds apart (stalls while paused).</summary>
    public IEnumerator InitiliazeAdUnits()
    {
        for (int i = 0; i < _InterstitialAdUnit.Count; i++)
        {
            RequestAndLoadInterstitialAd(i);
            yield return Wait.Seconds(2f);
        }
        for (int i = 0; i < _RewardedAdUnit.Count; i++)
        {
            RequestAndLoadRewardedAd(i);
            yield return Wait.Seconds(2f);
        }
        for (int i = 0; i < _RewardedInterstitalAdUnit.Count; i++)
        {
            RequestAndLoadRewarded_InterstitalAd(i);
            yield return Wait.Seconds(2f);
        }
        yield return null;
    }

    /// <summary>The start-up window for the first app-open advert ends after SecondsLimitToShowAppOpen game seconds.</summary>
    public IEnumerator StartSecond()
    {
        yield return Wait.Seconds(SecondsLimitToShowAppOpen);
        CanShowAppOpenAtStartup = false;
    }

    // ---- analytics helpers shared by the formats

    private GameAnalyticsService GameAnalytics => GameAnalyticsService.Of(Engine);

    private static void Firebase(string eventName, string parameterName, string parameterValue) =>
        FirebaseAnalyticsHandler.Instance?.LogFirebaseEvent(eventName, parameterName, parameterValue);

    /// <summary>The paid events of every format: a GameAnalytics business event and a Firebase event.</summary>
    private void SendPaid(AdValue value, string itemType, string unitId, string firebaseValue)
    {
        int amount = (int)value.Value;
        GameAnalytics.NewBusinessEvent(value.CurrencyCode, amount, itemType, unitId, "");
        Firebase("adValue.CurrencyCode = " + value.CurrencyCode, ", adValue.Value = " + amount.ToString(System.Globalization.CultureInfo.InvariantCulture), firebaseValue);
    }
}
