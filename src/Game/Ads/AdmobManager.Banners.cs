/*
 * Manages banner slots through four parallel arrays indexed by slot: the view, whether it has
 * loaded, whether the game wants it shown, and whether it must return after a full-screen advert.
 * Show_BannerAd shows a loaded view or hands over to LoadAndShow_BannerAd, which builds a new one
 * whose events update the loaded flag. HideActiveBanners moves each showing slot from the wanted
 * flag to the return flag, and ShowActiveBanners reverses that after a delay.
 */
using System.Collections;
using System.Globalization;
using Offroad.Platform.Ads;
using Offroad.Platform.Analytics;
using Offroad.Platform.Core;
using Offroad.Platform.Timing;

namespace Offroad.Game.Ads;

// Banner slots: created on the first show, hidden and restored around full-screen adverts.
public sealed partial class AdmobManager
{
    /// <summary>
    /// The array itself can be null before it is set up; an entry is null while its slot has no
    /// view yet or after its view was destroyed.
    /// </summary>
    public BannerView?[]? _bannerViews;
    /// <summary>
    /// Set by the load events of the slot's current view; it decides whether Show_BannerAd can
    /// reuse that view.
    /// </summary>
    public bool[]? _bannerLoaded;
    /// <summary>The game wants the slot visible.</summary>
    public bool[]? _bannerShowing;
    /// <summary>The slot was visible when a full-screen advert started and comes back when it closes.</summary>
    public bool[]? _bannerShowingForAllADs;

    /// <summary>
    /// The pending restore, kept so that a new full-screen advert or a later close can cancel it.
    /// </summary>
    private Routine? _showActiveBannersRoutine;

    private static string I(int index) => index.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// False also while the array does not exist, which is what lets callers use the array without
    /// a null check afterwards.
    /// </summary>
    private bool BannerIndexValid(int index) => _bannerViews != null && index >= 0 && index < _bannerViews.Length;

    public void LoadAndShow_BannerAd(int index)
    {
        PrintStatus("_Banner LoadAndShow called ");
        if (lowRam) { PrintStatus("LowRAM"); return; }
        if (_BannerAdUnit.Count == 0) { PrintStatus("_BannerAdUnit " + I(index) + " is Null"); return; }
        if (!BannerIndexValid(index)) { PrintStatus("Index for _bannerViews " + I(index) + " is Out of Bound"); return; }
        if (_bannerViews![index] != null)
        {
            // Destroying also clears the slot's three flags, so _bannerShowing has to be set after
            // this step.
            Destroy_BannerAd(index);
            PrintStatus(string.Format(CultureInfo.InvariantCulture, "Destroying _bannerViews [{0}] is not null", _bannerViews[index]));
        }
        var unit = _BannerAdUnit[index];
        string id = _BannerAdId![index];
        var view = new BannerView(Sdk, id, unit.Size, unit._AdPosition);
        _bannerViews[index] = view;
        // Marks the wish, not the result: the banner is still loading, and a hide before it
        // arrives sets this to false, which the load event then obeys.
        _bannerShowing![index] = true;

        view.OnBannerAdLoaded += () =>
        {
            // A late event from a view that has been replaced or destroyed must not change the
            // flags of the slot's present view.
            if (_bannerViews?[index] != view) return;
            _bannerLoaded![index] = true;
            // The game withdrew the request while the banner loaded.
            if (!_bannerShowing[index]) view.Hide();
        };
        view.OnBannerAdLoadFailed += error =>
        {
            if (_bannerViews?[index] != view) return;
            _bannerLoaded![index] = false;
            PrintStatus("_bannerViews " + I(index) + " Banner ad failed to load with error: " + error.GetMessage());
        };
        view.OnAdPaid += value => SendPaid(value, "Banner", id, ", Formate = Banner, Banner Ad Id = " + id);
        view.OnAdImpressionRecorded += () => { };
        view.OnAdClicked += () => PrintStatus("_bannerViews " + I(index) + " Banner ad recorded a click.");
        view.OnAdFullScreenContentOpened += () => PrintStatus("_bannerViews " + I(index) + " Banner view full screen content opened.");
        view.OnAdFullScreenContentClosed += () => PrintStatus("_bannerViews " + I(index) + " Banner view full screen content closed.");

        var request = new AdRequest();
        // A collapsible slot uses the standard banner size; only these request extras set it
        // apart.
        if (unit.adSize == BannerAdSize.collapsible)
        {
            request.Extras["collapsible"] = "bottom";
            request.Extras["collapsible_request_id"] = id;
        }
        // Requested last, when the handlers are attached, so that no load event can arrive
        // unheard.
        view.LoadAd(request);
    }

    /// <summary>Checks shared by show and hide; false (with its text) when the slot cannot be addressed.</summary>
    private bool BannerAddressable(int index)
    {
        if (lowRam) { PrintStatus("LowRAM"); return false; }
        if (_BannerAdUnit.Count == 0) { PrintStatus("_BannerAdUnit is Null"); return false; }
        if (index < 0 || index >= _BannerAdUnit.Count || !BannerIndexValid(index)) { PrintStatus("_bannerViews " + I(index) + " is Out of bound"); return false; }
        if (string.IsNullOrWhiteSpace(_BannerAdId![index])) { PrintStatus("_BannerAdId is IsNullOrWhiteSpace"); return false; }
        return true;
    }

    public bool CanShowBanner(int index)
    {
        PrintStatus("_Banner Show called");
        // Before start-up has resolved the ids there is nothing to show.
        if (_BannerAdId == null && !lowRam && _BannerAdUnit.Count > 0) { PrintStatus("_BannerAdId is IsNullOrWhiteSpace"); return false; }
        if (!BannerAddressable(index)) return false;
        // A slot that is already wanted is refused, so a repeated show neither reloads it nor
        // sends its analytics again.
        if (_bannerShowing![index]) { PrintStatus("_bannerShowing true _bannerShowing[index] is " + "True"); return false; }
        // A slot waiting behind a full-screen advert is refused too; ShowActiveBanners_Co brings
        // it back, and it clears the mark first to get past this test.
        if (_bannerShowingForAllADs![index]) { PrintStatus("_bannerShowingForAllADs true_bannerShowingForAllADs[index] is " + "True"); return false; }
        PrintStatus("_bannerViews " + I(index) + " CanShowBanner is returned true");
        return true;
    }

    public void Show_BannerAd(int index)
    {
        if (!CanShowBanner(index)) { PrintStatus("CanShowBanner"); return; }
        var view = _bannerViews![index];
        // Only a loaded view is shown again. A missing view, or one still loading or failed, is
        // replaced by a fresh one, for example when slot 0 is hidden and shown again before its
        // first load ends.
        if (view != null && _bannerLoaded![index])
        {
            view.Show();
            _bannerShowing![index] = true;
            string id = _BannerAdId![index];
            GameAnalytics.NewAdEvent(GAAdAction.Show, GAAdType.Banner, "ADMOB", " _BannerAdId " + id);
            Firebase("Ad Action = Show", ", Ad Type = Banner ", ", Formate = Banner, Banner Ad Id = " + id);
            return;
        }
        _bannerShowing![index] = true;
        LoadAndShow_BannerAd(index);
    }

    public bool CanHideBanner(int index)
    {
        if (_BannerAdId == null && !lowRam && _BannerAdUnit.Count > 0) { PrintStatus("_BannerAdId is IsNullOrWhiteSpace"); return false; }
        if (!BannerAddressable(index)) return false;
        if (_bannerShowing![index])
        {
            PrintStatus("_bannerViews " + I(index) + " CanHideBanner is returned true");
            return true;
        }
        PrintStatus("_bannerShowing false _bannerShowing[index] is " + "False");
        return false;
    }

    public void Hide_BannerAd(int index)
    {
        PrintStatus("_Banner Hide called");
        if (CanHideBanner(index))
        {
            _bannerShowing![index] = false;
            // Clearing the return mark as well makes this hide final, unlike Hide_BannerAdForADs.
            _bannerShowingForAllADs![index] = false;
            PrintStatus(string.Format(CultureInfo.InvariantCulture, "_bannerShowing[{0}] is {1}", index, "False"));
            _bannerViews![index]?.Hide();
            return;
        }
        PrintStatus(string.Format(CultureInfo.InvariantCulture, "CanHideBanner[{0}] is {1}", index, "False"));
        // A slot hidden behind a full-screen advert that the game now wants hidden stays hidden when the advert closes.
        if (!lowRam && BannerIndexValid(index) && _bannerShowingForAllADs![index])
        {
            _bannerShowingForAllADs[index] = false;
            PrintStatus(string.Format(CultureInfo.InvariantCulture, "_bannerShowingForAllADs[{0}] is {1}", index, "False"));
        }
    }

    /// <summary>
    /// Leaves _bannerShowingForAllADs as it is, because HideActiveBanners has just set it and
    /// ShowActiveBanners_Co relies on it.
    /// </summary>
    public void Hide_BannerAdForADs(int index)
    {
        if (CanHideBanner(index))
        {
            _bannerShowing![index] = false;
            PrintStatus(string.Format(CultureInfo.InvariantCulture, "_bannerShowing[{0}] is {1}", index, "False"));
            _bannerViews![index]?.Hide();
            return;
        }
        PrintStatus(string.Format(CultureInfo.InvariantCulture, "CanHideBanner {0} is {1}", index, "False"));
    }

    /// <summary>Hides every showing banner for a full-screen advert and marks it to come back.</summary>
    public void HideActiveBanners()
    {
        PrintStatus("HideActiveBanners");
        // Cancels a restore still waiting out its delay. Say slot 0 was hidden by one advert,
        // which closed 0.2 seconds ago: its mark is still set and its wanted flag is false, so the
        // loop below skips it and the mark survives until the second advert closes.
        _showActiveBannersRoutine?.Stop();
        _showActiveBannersRoutine = null;
        if (_BannerAdId == null || _bannerShowing == null) { PrintStatus("_BannerAdId is null"); return; }
        for (int i = 0; i < _bannerShowing.Length; i++)
        {
            if (!_bannerShowing[i]) continue;
            _bannerShowingForAllADs![i] = true;
            Hide_BannerAdForADs(i);
        }
    }

    /// <summary>Brings the marked banners back half a second of real time after a full-screen advert closed.</summary>
    public void ShowActiveBanners()
    {
        // Restarts the delay, so two closes in quick succession lead to one restore, timed from
        // the later one.
        _showActiveBannersRoutine?.Stop();
        _showActiveBannersRoutine = StartRoutine(ShowActiveBanners_Co());
    }

    public IEnumerator ShowActiveBanners_Co()
    {
        yield return Wait.RealSeconds(0.5f);
        // The marks stay set when another advert is up, so the close of that advert can restore
        // the banners.
        if (AnyFullScreenAdShowing)
        {
            PrintStatus("AnyFullScreenAdShowing returned False, means Full Screen Already Active");
            yield break;
        }
        if (_bannerShowingForAllADs == null) yield break;
        for (int i = 0; i < _bannerShowingForAllADs.Length; i++)
        {
            if (!_bannerShowingForAllADs[i]) continue;
            // Has to come before the show, since CanShowBanner refuses a marked slot.
            _bannerShowingForAllADs[i] = false;
            Show_BannerAd(i);
        }
    }

    public void Destroy_BannerAd(int index)
    {
        PrintStatus("_Banner Destroy Called");
        if (lowRam) { PrintStatus("LowRAM"); return; }
        if (_BannerAdUnit.Count == 0) { PrintStatus("_BannerAdUnit " + I(index) + " is Null"); return; }
        if (!BannerIndexValid(index)) { PrintStatus("_bannerViews " + I(index) + " is Out of bound"); return; }
        _bannerViews![index]?.Destroy();
        // Emptying the slot also makes the load events of the old view ineffective, as they
        // compare against it.
        _bannerViews[index] = null;
        _bannerLoaded![index] = false;
        _bannerShowing![index] = false;
        _bannerShowingForAllADs![index] = false;
    }
}
