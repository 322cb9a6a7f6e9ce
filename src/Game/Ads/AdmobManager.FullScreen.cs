/*
 * Loads, shows and destroys three kinds of full-screen advert through shared routines, which take
 * the format's differences from a FullScreenFormat object. Load empties the slot, requests an
 * advert and, on success, stores it and lets Attach wire its events. Show opens a ready advert,
 * raises the format's showing flag and fires FullScreenAd_Shown, or starts a load when none is
 * ready. When the advert closes or fails to open, Ended lowers the flag, fires FullScreenAd_Closed
 * and loads the slot again. The slot arrays and unit ids share one index.
 */
using Offroad.Platform.Ads;
using Offroad.Platform.Analytics;

namespace Offroad.Game.Ads;

// Interstitial, rewarded and rewarded-interstitial adverts: one slot per unit, reloaded after each showing.
// The three formats share one load, show, destroy and event routine; what differs (texts, the order of the
// reload on close, the extra analytics) is said once per format in FullScreenFormat.
public sealed partial class AdmobManager
{
    /// <summary>
    /// Each array holds one advert per unit; an entry is null while it loads, after a failed load
    /// and after a destroy.
    /// </summary>
    public InterstitialAd?[]? _interstitialAd;
    public RewardedAd?[]? _rewardedAd;
    public RewardedInterstitialAd?[]? _rewardedInterstitialAd;
    /// <summary>
    /// Raised when a show is started and again when the advert opens; lowered by Ended.
    /// </summary>
    public bool isShowingInterstitial, isShowingRewarded, isShowingRewardedInterstitial;

    private FullScreenFormat? _interstitial, _rewarded, _rewardedInterstitial;

    /// <summary>
    /// Built on first use and then kept; its delegates read the manager's lists and arrays at each
    /// call, so arrays assigned later are still seen.
    /// </summary>
    private FullScreenFormat Interstitial => _interstitial ??= FullScreenFormat.Interstitial(this);
    private FullScreenFormat Rewarded => _rewarded ??= FullScreenFormat.Rewarded(this);
    private FullScreenFormat RewardedInterstitial => _rewardedInterstitial ??= FullScreenFormat.RewardedInterstitial(this);

    /// <summary>
    /// Turns a missing array or an index outside it into null, so the ready checks below answer
    /// false rather than throw.
    /// </summary>
    private static T? Slot<T>(T?[]? slots, int index) where T : class =>
        slots != null && index >= 0 && index < slots.Length ? slots[index] : null;

    /// <summary>The interstitial advert object held for INDEX (loaded, maybe already shown), or null.</summary>
    public InterstitialAd? InterstitialAdObject(int index) => Slot(_interstitialAd, index);
    public RewardedAd? RewardedAdObject(int index) => Slot(_rewardedAd, index);
    public RewardedInterstitialAd? RewardedInterstitialAdObject(int index) => Slot(_rewardedInterstitialAd, index);

    public bool IsInterstitialReady(int index) => InterstitialAdObject(index)?.CanShowAd() == true;
    public bool IsRewardedReady(int index) => RewardedAdObject(index)?.CanShowAd() == true;
    public bool IsRewardedInterstitialReady(int index) => RewardedInterstitialAdObject(index)?.CanShowAd() == true;

    public void RequestAndLoadInterstitialAd(int index) => Load(Interstitial, index);
    /// <summary>
    /// An interstitial pays nothing, so it has neither a reward nor a failure callback.
    /// </summary>
    public void ShowInterstitialAd(int index) => Show(Interstitial, index, null, null);
    public void DestroyInterstitialAd(int index) => Destroy(Interstitial, index);

    public void RequestAndLoadRewardedAd(int index) => Load(Rewarded, index);
    /// <summary>Shows the rewarded advert of INDEX; with none ready _failed runs at once and a new load starts.</summary>
    public void ShowRewardedAd(int index, Action? _reward, Action? _failed) => Show(Rewarded, index, _reward, _failed);
    public void DestroyRewardedlAd(int index) => Destroy(Rewarded, index);

    public void RequestAndLoadRewarded_InterstitalAd(int index) => Load(RewardedInterstitial, index);
    public void ShowRewardedInterstitalAd(int index, Action? _reward, Action? _failed) => Show(RewardedInterstitial, index, _reward, _failed);
    public void DestroyRewarded_InterstitalAd(int index) => Destroy(RewardedInterstitial, index);

    // ------------------------------------------------------------------ the shared routine

    /// <summary>Low memory and an empty unit list refuse every operation of a format.</summary>
    private bool Refused(FullScreenFormat f, bool logEmpty = true)
    {
        if (lowRam) { PrintStatus("LowRAM"); return true; }
        if (f.UnitCount() > 0) return false;
        if (logEmpty) PrintStatus(f.EmptyText);
        return true;
    }

    private void Load(FullScreenFormat f, int index)
    {
        if (Refused(f, f.LogsEmptyOnLoad)) return;
        var slots = f.Slots();
        if (slots == null || index < 0 || index >= slots.Length)
        {
            if (f.LoadOutOfBoundText != null) PrintStatus(f.LoadOutOfBoundText(index));
            return;
        }
        // The advert the player is looking at is never destroyed from under them; it reloads when it closes.
        if (slots[index] is { IsShowing: true })
        {
            PrintStatus(f.Name + " ad " + I(index) + " is on screen; not reloaded.");
            return;
        }
        // The old advert goes before the request, so the slot stays empty until the load succeeds,
        // and a show in between counts as not ready.
        slots[index]?.Destroy();
        slots[index] = null;
        string id = f.Ids()![index];
        f.StartLoad(Sdk, id, (ad, error) =>
        {
            // A failed load leaves the slot empty and is not retried here; the next show or load
            // request starts again.
            if (error != null) { PrintStatus(f.LoadErrorText(index, error.GetMessage())); return; }
            if (ad == null) { PrintStatus(f.NullLoadText(index)); return; }
            // The array is really an array of the format's own advert type, and .NET checks each
            // store at run time; this holds because StartLoad delivers the same type as Slots.
            slots[index] = ad;
            Attach(f, ad, index, id);
        });
    }

    /// <summary>
    /// The failure callback runs only for an index out of range or an advert that is not ready. A
    /// refusal, or another advert on screen, returns without either callback.
    /// </summary>
    private void Show(FullScreenFormat f, int index, Action? reward, Action? failed)
    {
        if (Refused(f)) return;
        if (AnyFullScreenAdShowing) { PrintStatus("AnyFullScreenAdShowing == true"); return; }
        var slots = f.Slots();
        if (slots == null || index < 0 || index >= slots.Length)
        {
            if (f.PaysReward) failed?.Invoke();
            if (f.ReloadsWhenShowOutOfBound) Load(f, index);
            if (f.ShowOutOfBoundText != null) PrintStatus(f.ShowOutOfBoundText(index));
            return;
        }
        var ad = slots[index];
        if (ad != null && ad.CanShowAd())
        {
            f.StartShow(ad, reward);
            // Raised at once instead of waiting for the opened event, so the flag is already up
            // when FullScreenAd_Shown listeners run.
            f.SetShowing(true);
            FullScreenAd_Shown?.Invoke();
            // Only the rewarded interstitial sets this, to send its extra analytics.
            f.Accepted?.Invoke(f.Ids()![index]);
            return;
        }
        // The caller hears of the failure before the reload starts, and the advert that load
        // brings is not shown on its own.
        if (f.PaysReward) failed?.Invoke();
        Load(f, index);
        if (f.NotReadyText != null) PrintStatus(f.NotReadyText(index));
    }

    /// <summary>
    /// Has no on-screen check, unlike Load: an advert held in the slot is destroyed whether or not
    /// it is showing.
    /// </summary>
    private void Destroy(FullScreenFormat f, int index)
    {
        if (Refused(f)) return;
        var slots = f.Slots();
        if (slots == null || index < 0 || index >= slots.Length) return;
        slots[index]?.Destroy();
        slots[index] = null;
    }

    /// <summary>
    /// Index and id are captured here, so each event reports to the slot and unit the advert was
    /// loaded for.
    /// </summary>
    private void Attach(FullScreenFormat f, FullScreenAd ad, int index, string id)
    {
        ad.OnAdPaid += value => SendPaid(value, f.PaidItemType, id, f.PaidFirebaseValue + id);
        ad.OnAdClicked += () => PrintStatus(f.ClickedText(index));
        ad.OnAdFullScreenContentOpened += () =>
        {
            f.SetShowing(true);
            if (f.OpenedText != null) PrintStatus(f.OpenedText);
            GameAnalytics.NewAdEvent(GAAdAction.Show, f.AnalyticsType, "Admob", f.Placement);
        };
        // Both endings go to one routine; closed tells them apart, because only a real close may
        // send the reward event.
        ad.OnAdFullScreenContentClosed += () => Ended(f, index, f.ClosedText(index), closed: true);
        ad.OnAdFullScreenContentFailed += error => Ended(f, index, f.FailedText(index, error.GetMessage()), closed: false);
    }

    // Closed or failed to open: the flag goes, the banners come back and the slot loads its next advert.
    private void Ended(FullScreenFormat f, int index, string text, bool closed)
    {
        // For an interstitial the showing flag is still up while Load runs. The flag does not
        // block the reload, as Load asks the advert itself through IsShowing.
        if (f.ReloadsBeforeClosedEvent)
        {
            Load(f, index);
            PrintStatus(text);
            f.SetShowing(false);
            FullScreenAd_Closed?.Invoke();
            return;
        }
        // Lowered first, so listeners of FullScreenAd_Closed and the reload see the advert as
        // finished.
        f.SetShowing(false);
        FullScreenAd_Closed?.Invoke();
        Load(f, index);
        PrintStatus(text);
        // Sent on every close, earned or not.
        if (closed && f.PaysReward) GameAnalytics.NewAdEvent(GAAdAction.RewardReceived, f.AnalyticsType, "Admob", f.Placement);
    }

    /// <summary>What one full-screen format is: its slots and units, its SDK calls, and its texts.</summary>
    private sealed class FullScreenFormat
    {
        public required string Name;
        /// <summary>
        /// Decides whether a failed show runs the failure callback and whether a close sends
        /// RewardReceived.
        /// </summary>
        public required bool PaysReward;
        public required Func<int> UnitCount;
        /// <summary>
        /// A delegate rather than the array, because the array can still be null or be replaced
        /// after the format object is built.
        /// </summary>
        public required Func<FullScreenAd?[]?> Slots;
        /// <summary>
        /// Must run parallel to Slots: the index checked against the slots is used here without a
        /// check of its own.
        /// </summary>
        public required Func<string[]?> Ids;
        public required Action<bool> SetShowing;
        public required Action<AdsPlatform, string, Action<FullScreenAd?, LoadAdError?>> StartLoad;
        /// <summary>
        /// The casts inside rely on the advert coming from the same format's slots.
        /// </summary>
        public required Action<FullScreenAd, Action?> StartShow;
        public Action<string>? Accepted;

        public required string EmptyText;
        /// <summary>
        /// Off for the interstitial, whose load skips an empty unit list without a message.
        /// </summary>
        public bool LogsEmptyOnLoad = true;
        /// <summary>
        /// Like the other optional texts, null means that nothing is logged for that case.
        /// </summary>
        public Func<int, string>? LoadOutOfBoundText;
        public required Func<int, string, string> LoadErrorText;
        public required Func<int, string> NullLoadText;
        public Func<int, string>? ShowOutOfBoundText;
        public bool ReloadsWhenShowOutOfBound;
        public Func<int, string>? NotReadyText;
        public required Func<int, string> ClickedText;
        public string? OpenedText;
        public required Func<int, string> ClosedText;
        public required Func<int, string, string> FailedText;
        /// <summary>
        /// True only for the interstitial: reload, then flag, then event. Otherwise the order is
        /// flag, event, reload.
        /// </summary>
        public bool ReloadsBeforeClosedEvent;

        public required GAAdType AnalyticsType;
        public required string Placement;
        public required string PaidItemType;
        /// <summary>
        /// The unit id is appended directly to this text, so its closing equals sign and space
        /// matter.
        /// </summary>
        public required string PaidFirebaseValue;

        public static FullScreenFormat Interstitial(AdmobManager m) => new()
        {
            Name = "Interstitial",
            PaysReward = false,
            UnitCount = () => m._InterstitialAdUnit.Count,
            Slots = () => m._interstitialAd,
            Ids = () => m.InterstitialAdId,
            SetShowing = on => m.isShowingInterstitial = on,
            StartLoad = (sdk, id, done) => InterstitialAd.Load(sdk, id, new AdRequest(), (ad, error) => done(ad, error)),
            StartShow = (ad, _) => ((InterstitialAd)ad).Show(),
            EmptyText = "_InterstitialAdUnit is Null",
            LogsEmptyOnLoad = false,
            LoadOutOfBoundText = i => "_interstitialAd " + I(i) + " is Out of bound",
            LoadErrorText = (i, e) => "Interstitial ad " + I(i) + " failed to load an ad with error : " + e,
            NullLoadText = i => "Unexpected error: Interstitial ad  " + I(i) + " load event fired with null ad and null error.",
            ShowOutOfBoundText = i => "Interstitial Ad " + I(i) + " is Out of bound",
            NotReadyText = i => "Interstitial ad " + I(i) + " is not ready yet.",
            ClickedText = i => "Interstitial ad " + I(i) + "was clicked.",
            ClosedText = i => "Interstitial ad " + I(i) + " full screen content closed. ",
            FailedText = (i, e) => "Interstitial ad " + I(i) + " failed to open full screen content with error : " + e,
            // The next interstitial starts loading before the banners come back.
            ReloadsBeforeClosedEvent = true,
            AnalyticsType = GAAdType.Interstitial,
            Placement = "<InterStitial>",
            PaidItemType = "InterStitial ad id",
            PaidFirebaseValue = ", Formate = InterStitial, InterStitial Ad Id = ",
        };

        /// <summary>
        /// Sets neither ShowOutOfBoundText nor NotReadyText, so a failed show reaches the caller
        /// through the failure callback and has no status text of its own.
        /// </summary>
        public static FullScreenFormat Rewarded(AdmobManager m) => new()
        {
            Name = "Rewarded",
            PaysReward = true,
            UnitCount = () => m._RewardedAdUnit.Count,
            Slots = () => m._rewardedAd,
            Ids = () => m.RewardedAdId,
            SetShowing = on => m.isShowingRewarded = on,
            StartLoad = (sdk, id, done) => RewardedAd.Load(sdk, id, new AdRequest(), (ad, error) => done(ad, error)),
            StartShow = (ad, reward) => ((RewardedAd)ad).Show(_ => reward?.Invoke()),
            EmptyText = "_RewardedAdUnit is Null",
            LoadOutOfBoundText = i => "Rewarded Ad " + I(i) + " is Out of bound",
            LoadErrorText = (_, e) => "Rewarded ad failed to load an ad with error : " + e,
            NullLoadText = _ => "Unexpected error: Rewarded load event fired with null ad and null error.",
            ClickedText = _ => "Rewarded ad was clicked.",
            OpenedText = "Rewarded ad full screen content opened.",
            ClosedText = _ => "Rewarded ad full screen content closed.",
            FailedText = (_, e) => "Rewarded ad failed to open full screen content with error : " + e,
            AnalyticsType = GAAdType.RewardedVideo,
            Placement = "<RewardedAd>",
            PaidItemType = "Rewarded",
            PaidFirebaseValue = ", Formate = Rewarded video, Rewarded Ad Id = ",
        };

        /// <summary>
        /// Counted as RewardedVideo in analytics, like the plain rewarded format; the placement
        /// text tells the two apart. It has no LoadOutOfBoundText, so loading a bad index is
        /// silent.
        /// </summary>
        public static FullScreenFormat RewardedInterstitial(AdmobManager m) => new()
        {
            Name = "RewardedInterstital",
            PaysReward = true,
            UnitCount = () => m._RewardedInterstitalAdUnit.Count,
            Slots = () => m._rewardedInterstitialAd,
            Ids = () => m.RewardedInterstitialAdId,
            SetShowing = on => m.isShowingRewardedInterstitial = on,
            StartLoad = (sdk, id, done) => RewardedInterstitialAd.Load(sdk, id, new AdRequest(), (ad, error) => done(ad, error)),
            StartShow = (ad, reward) => ((RewardedInterstitialAd)ad).Show(_ => reward?.Invoke()),
            Accepted = id =>
            {
                // Sent when the show is started, in addition to the Show event that Attach sends
                // once the advert opens.
                m.GameAnalytics.NewAdEvent(GAAdAction.Show, GAAdType.RewardedVideo, "ADMOB", " RewardedInterstitialAdId " + id);
                Firebase("Ad Action = Show", ", Ad Type = RewardedInterstitial ", ", RewardedInterstitial Ad Id = " + id);
            },
            EmptyText = "_RewardedInterstitalAdUnit is Null",
            LoadErrorText = (_, e) => "RewardedInterstital ad failed to load with error: " + e,
            NullLoadText = _ => "RewardedInterstital ad failed to load.",
            ShowOutOfBoundText = _ => "Rewarded_Interstitalad is not ready yet, failed.",
            ReloadsWhenShowOutOfBound = true,
            ClickedText = _ => "Rewarded interstitial ad was clicked.",
            OpenedText = "Rewarded interstitial ad full screen content opened.",
            ClosedText = _ => "Rewarded interstitial ad full screen content closed.",
            FailedText = (_, e) => "Rewarded interstitial ad failed to open full screen content with error : " + e,
            AnalyticsType = GAAdType.RewardedVideo,
            Placement = "<Rewarded_InterstitialAd>",
            PaidItemType = "RewardedInterstital ",
            PaidFirebaseValue = ", Formate = RewardedInterstitial, RewardedInterstitial Ad Id = ",
        };
    }
}
