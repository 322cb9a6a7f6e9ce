/*
 * Keeps one app-open advert and its expiry time, and shows it on a return to the foreground or,
 * once, straight after a load when the start-up flag is set. LoadAppOpenAd stores the advert,
 * stamps _expireTime and attaches the event handlers; ShowAppOpenAdIfAvailable checks these,
 * raises isShowingAppopen and lets AppOpenAdShow_Co open it after a short wait. Closing or failing
 * to open lowers the flag, raises FullScreenAd_Closed and loads the next advert, which completes
 * the cycle.
 */
using System.Collections;
using Offroad.Platform.Ads;
using Offroad.Platform.Timing;

namespace Offroad.Game.Ads;

// The app-open advert: one loaded at a time, stale after TIMEOUT, shown when the player comes back to the game.
public sealed partial class AdmobManager
{
    public AppOpenAd? _appOpenAd;
    /// <summary>Local time after which the loaded app-open advert is stale.</summary>
    public DateTime _expireTime = DateTime.MinValue;
    public bool isShowingAppopen;

    private DateTime Now => Sdk.Now();

    public void LoadAppOpenAd()
    {
        PrintStatus("Loading app open ad.");
        if (lowRam) { PrintStatus("LowRAM"); return; }
        if (!CanShowAppOpen) { PrintStatus("CanShowAppOpen =false"); return; }
        AppOpenAd.Load(Sdk, _AppOpenAdId, new AdRequest(), (ad, error) =>
        {
            if (error != null) { PrintStatus("App open ad failed to load an ad with error : " + error.GetMessage()); return; }
            if (ad == null) { PrintStatus("Unexpected error: App open ad load event fired with  null ad and null error."); return; }
            PrintStatus("App open ad loaded ");
            _appOpenAd = ad;
            // Counted from the moment the load finished, not from the request.
            _expireTime = Now + TIMEOUT;
            RegisterEventHandlers(ad);
            if (CanShowAppOpenAtStartup)
            {
                ShowAppOpenAdIfAvailable();
                // Cleared even if the show was turned down, so later loads only store their
                // advert.
                CanShowAppOpenAtStartup = false;
            }
        });
    }

    public void ShowAppOpenAdIfAvailable()
    {
        if (lowRam) { PrintStatus("LowRAM"); return; }
        if (!CanShowAppOpen) { PrintStatus("CanShowAppOpen =false"); return; }
        if (AnyFullScreenAdShowing) { PrintStatus("AnyFullScreenAdShowing == true"); return; }
        var now = Now;
        // Strictly later than the expiry drops the advert and ends the call; at exact equality
        // neither this test nor the next one passes, and the call falls through to the reload.
        if (now > _expireTime)
        {
            DestroyAppOpenAd();
            PrintStatus("DateTime.Now > _expireTime ");
            return;
        }
        if (_appOpenAd != null && _appOpenAd.CanShowAd() && now < _expireTime)
        {
            AdsController.Instance?.BlackBackgroundImage?.SetActive(true);
            // Raised before the wait in AppOpenAdShow_Co, so the showing state covers the 0.3
            // seconds in which the advert is not open yet.
            isShowingAppopen = true;
            FullScreenAd_Shown?.Invoke();
            StartRoutine(AppOpenAdShow_Co());
            PrintStatus("Showing app open ad.");
            return;
        }
        isShowingAppopen = false;
        LoadAppOpenAd();
        PrintStatus("App open ad is not ready yet.");
    }

    /// <summary>The backdrop and the banner hiding are in place a moment before the advert appears.</summary>
    public IEnumerator AppOpenAdShow_Co()
    {
        yield return Wait.RealSeconds(0.3f);
        // The field is read again after the wait because DestroyAppOpenAd can have cleared it in
        // the meantime.
        if (_appOpenAd != null) { _appOpenAd.Show(); yield break; }
        // Destroyed meanwhile: nothing will open or close, so end the showing state here.
        isShowingAppopen = false;
        FullScreenAd_Closed?.Invoke();
    }

    /// <summary>
    /// Leaves isShowingAppopen alone; if a show is waiting, AppOpenAdShow_Co finds the null field
    /// and ends the showing state itself.
    /// </summary>
    public void DestroyAppOpenAd()
    {
        if (lowRam) { PrintStatus("LowRAM"); return; }
        if (_appOpenAd == null) return;
        PrintStatus("Destroying app open ad.");
        _appOpenAd.Destroy();
        _appOpenAd = null;
    }

    public void OnAppStateChanged(AppState state)
    {
        if (lowRam) { PrintStatus("LowRAM"); return; }
        PrintStatus("App State changed to : " + state);
        if (state == AppState.Foreground) ShowAppOpenAdIfAvailable();
    }

    public void RegisterEventHandlers(AppOpenAd ad)
    {
        ad.OnAdPaid += value => SendPaid(value, "AppOpen ", _AppOpenAdId, ", Formate = AppOpen, _AppOpen AdId = " + _AppOpenAdId);
        ad.OnAdImpressionRecorded += () => PrintStatus("App open ad recorded an impression.");
        ad.OnAdClicked += () => PrintStatus("App open ad was clicked.");
        ad.OnAdFullScreenContentOpened += () =>
        {
            isShowingAppopen = true;
            AdsController.Instance?.BlackBackgroundImage?.SetActive(true);
            PrintStatus("App open ad full screen content opened.");
        };
        ad.OnAdFullScreenContentClosed += () =>
        {
            // The flag falls before the event, so a listener that reads it already sees the advert
            // as gone.
            isShowingAppopen = false;
            FullScreenAd_Closed?.Invoke();
            LoadAppOpenAd();
            PrintStatus("App open ad full screen content closed.");
        };
        ad.OnAdFullScreenContentFailed += error =>
        {
            // A failed opening is wound up like a close, so the flag does not stay up and a
            // replacement is requested.
            isShowingAppopen = false;
            FullScreenAd_Closed?.Invoke();
            LoadAppOpenAd();
            PrintStatus("App open ad failed to open full screen content with error : " + error.GetMessage());
        };
    }
}
