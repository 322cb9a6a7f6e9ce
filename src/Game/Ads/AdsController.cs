using Offroad.Platform.Scenes;

namespace Offroad.Game.Ads;

/// <summary>
/// The one door through which every screen asks for adverts. Until the ad manager is wired in, no advert is ever
/// ready: rewarded requests fail at once and everything else is only recorded.
/// </summary>
public sealed class AdsController : Component
{
    /// <summary>The live facade; set by the first one created, kept through scene changes.</summary>
    public static AdsController? Instance;

    public bool TestMode = true;
    public bool DebugMode;

    private readonly HashSet<int> _bannersShown = new();

    /// <summary>Every request made, in order ("ShowBanner 1", "Interstitial", "Rewarded"...), for tests and the log.</summary>
    public List<string> Requests { get; } = new();

    /// <summary>Banner slots a show request has been made for and not yet hidden.</summary>
    public IReadOnlyCollection<int> BannersShown => _bannersShown;

    protected override void Awake()
    {
        if (Instance != null && Instance != this && Instance.Engine == Engine && !Instance.SceneObject.IsDestroyed)
        {
            // A second facade (a scene loaded again) steps aside for the first.
            Engine.Destroy(SceneObject);
            return;
        }
        Instance = this;
        Engine.KeepThroughSceneChanges(SceneObject);
    }

    public void ShowBannerAd_Admob(int index)
    {
        Record($"ShowBanner {index}");
        _bannersShown.Add(index);
    }

    public void HideBannerAd_Admob(int index)
    {
        Record($"HideBanner {index}");
        _bannersShown.Remove(index);
    }

    public void ShowInterstitialAd_Admob() => Record("Interstitial");

    /// <summary>Rewarded advert: with none ready the failure callback runs at once, inside this call.</summary>
    public void ShowRewardedAd_Admob(Action? _reward, Action? _failed)
    {
        Record("Rewarded");
        _failed?.Invoke();
    }

    public void ShowRewardedAd_Admob(Action? _reward) => ShowRewardedAd_Admob(_reward, null);

    /// <summary>Diagnostic text, logged only in debug mode.</summary>
    public void PrintStatus(string text)
    {
        if (DebugMode) Engine.Log.Info(text);
    }

    private void Record(string request)
    {
        Requests.Add(request);
        PrintStatus(request);
    }
}
