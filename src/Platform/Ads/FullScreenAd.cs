using System.Globalization;
using System.Numerics;
using Offroad.Platform.Core;
using Offroad.Platform.Ui;

namespace Offroad.Platform.Ads;

/// <summary>
/// A loaded full-screen advert of the stand-in SDK. Shown once: it covers the screen with a framed test advert, a
/// countdown of its viewing time and a close button. Rewarded formats pay their reward when the viewing time is up
/// and say so; closing earlier pays nothing. Its events are raised on the main thread.
/// </summary>
public abstract class FullScreenAd
{
    private SceneObject? _root;
    private Text? _countdown;
    private Action<Reward>? _onReward;

    protected FullScreenAd(AdsPlatform sdk, AdFormat format, string adUnitId)
    {
        Sdk = sdk;
        Format = format;
        AdUnitId = adUnitId;
    }

    protected AdsPlatform Sdk { get; }
    public AdFormat Format { get; }
    public string AdUnitId { get; }

    public bool IsDestroyed { get; private set; }
    public bool WasShown { get; private set; }
    public bool IsShowing { get; private set; }

    /// <summary>Seconds of real time the advert has been watched while the application was in the foreground.</summary>
    public float WatchedSeconds { get; private set; }

    public bool RewardEarned { get; private set; }

    /// <summary>Rewarded formats pay a reward at the end of the viewing time.</summary>
    public bool PaysReward => Format is AdFormat.Rewarded or AdFormat.RewardedInterstitial;

    /// <summary>The root object of the advert's widgets while it is up.</summary>
    public SceneObject? Root => _root;

    public event Action<AdValue>? OnAdPaid;
    public event Action? OnAdImpressionRecorded;
    public event Action? OnAdClicked;
    public event Action? OnAdFullScreenContentOpened;
    public event Action? OnAdFullScreenContentClosed;
    public event Action<AdError>? OnAdFullScreenContentFailed;

    /// <summary>True while the advert is loaded, not destroyed and not yet shown.</summary>
    public bool CanShowAd() => !IsDestroyed && !WasShown;

    public void Destroy()
    {
        if (IsDestroyed) return;
        IsDestroyed = true;
        // However an advert leaves the screen, its owner hears that it closed.
        if (IsShowing) Close();
    }

    /// <summary>Closes the advert at once, as its close button does; a reward not yet earned is lost.</summary>
    public void Close()
    {
        if (!IsShowing) return;
        TearDown();
        Sdk.Raise($"{Format} closed", OnAdFullScreenContentClosed);
    }

    /// <summary>Runs the rest of the viewing time at once (earning any reward), then closes.</summary>
    public void Watch()
    {
        if (!IsShowing) return;
        WatchedSeconds = Math.Max(WatchedSeconds, Sdk.ViewSeconds);
        if (PaysReward && !RewardEarned) Earn();
        Close();
    }

    /// <summary>A player's click on the advert itself.</summary>
    public void Click()
    {
        if (IsShowing) Sdk.Raise($"{Format} clicked", OnAdClicked);
    }

    protected void ShowCore(Action<Reward>? onReward)
    {
        string? why = IsDestroyed ? "The ad was destroyed."
            : WasShown ? "The ad has already been shown."
            : Sdk.Showing != null ? "Another full-screen ad is already showing."
            : Sdk.Settings.FailsShow(Format) ? "The ad failed to show (--ads-fail)."
            : null;
        if (why != null)
        {
            if (!IsDestroyed) WasShown = true;
            var error = new AdError(why.StartsWith("Another", StringComparison.Ordinal) ? 3 : 1, why);
            Sdk.After(0f, () => Sdk.Raise($"{Format} failed to open", OnAdFullScreenContentFailed, error));
            return;
        }
        WasShown = true;
        IsShowing = true;
        _onReward = onReward;
        Sdk.Showing = this;
        Build();
        Sdk.After(0f, () =>
        {
            if (!IsShowing) return;
            Sdk.Raise($"{Format} opened", OnAdFullScreenContentOpened);
            Sdk.Raise($"{Format} impression", OnAdImpressionRecorded);
            Sdk.Raise($"{Format} paid", OnAdPaid, new AdValue(AdValuePrecision.Estimated, Sdk.PaidMicros[Format], Sdk.CurrencyCode));
        });
    }

    internal void Advance(float seconds)
    {
        if (!IsShowing) return;
        WatchedSeconds += seconds;
        if (PaysReward && !RewardEarned && WatchedSeconds >= Sdk.ViewSeconds - 1e-6f) Earn();
        UpdateCountdown();
    }

    private void Earn()
    {
        RewardEarned = true;
        UpdateCountdown();
        Sdk.Raise($"{Format} reward", _onReward, new Reward("coins", 10));
    }

    private void TearDown()
    {
        IsShowing = false;
        if (Sdk.Showing == this) Sdk.Showing = null;
        if (_root != null)
        {
            _root.SetActive(false);
            _root.Engine.Destroy(_root);
            _root = null;
        }
    }

    private string Title => Format switch
    {
        AdFormat.Interstitial => "Interstitial test advert",
        AdFormat.Rewarded => "Rewarded test advert",
        AdFormat.RewardedInterstitial => "Rewarded interstitial test advert",
        _ => "App open test advert",
    };

    private (int Left, bool Earned) _shownCountdown = (-1, false);

    private void UpdateCountdown()
    {
        if (_countdown == null) return;
        int left = (int)MathF.Ceiling(Math.Max(0f, Sdk.ViewSeconds - WatchedSeconds) - 1e-4f);
        // The text changes once a second: build it only then, not every frame.
        var shown = (left, RewardEarned);
        if (shown == _shownCountdown) return;
        _shownCountdown = shown;
        string seconds = left.ToString(CultureInfo.InvariantCulture);
        _countdown.Value = PaysReward
            ? RewardEarned ? "Reward granted - close the advert to go on" : $"Reward in {seconds} s"
            : left > 0 ? $"Advert ends in {seconds} s" : "Advert finished - close it to go on";
    }

    private void Build()
    {
        var engine = Sdk.Engine;
        _root = AdWidgets.Root(engine, "FullScreenAd", AdWidgets.FullScreenSortOrder);
        // Escape and the pad's B are the advert's while it is up: they close it, as its X does.
        var back = _root.AddComponent<BackAction>();
        back.OnBack = Close;
        back.Priority = int.MaxValue;
        var centre = new Vector2(0.5f, 0.5f);
        var backdrop = engine.CreateObject("AdBackdrop", _root);
        backdrop.AddComponent<UiRect>().Stretch();
        AdWidgets.Fill(backdrop, new Rgba(0.03f, 0.03f, 0.04f, 0.96f));

        var frame = AdWidgets.Node(_root, "AdFrame", centre, centre, Vector2.Zero, new Vector2(960, 540));
        AdWidgets.Fill(frame, AdWidgets.Frame, 10f);
        var paper = AdWidgets.Node(frame, "AdPaper", centre, centre, Vector2.Zero, new Vector2(948, 528));
        AdWidgets.Fill(paper, AdWidgets.Paper, 6f);
        // A click on the advert is the player's choice: an Enter pressed to go on lands on the close button instead.
        var body = paper.AddComponent<Button>();
        body.AddListener(Click);
        body.Deliberate = true;
        AdWidgets.TestAdBadge(paper, 30f);
        AdWidgets.Label(paper, "AdTitle", Title, new Vector2(0.5f, 0.3f), Vector2.Zero, new Vector2(880, 70), 52f, AdWidgets.Ink, bold: true);
        string note = PaysReward ? "Watch to the end for the reward; closing earlier gives none." : "This advert comes from the stand-in SDK.";
        AdWidgets.Label(paper, "AdNote", note, new Vector2(0.5f, 0.45f), Vector2.Zero, new Vector2(880, 44), 28f, AdWidgets.Dim);
        _countdown = AdWidgets.Label(paper, "AdCountdown", "", new Vector2(0.5f, 0.68f), Vector2.Zero, new Vector2(880, 56), 38f, AdWidgets.Frame, bold: true);
        AdWidgets.Label(paper, "AdUnitText", AdUnitId, new Vector2(0.5f, 0.9f), Vector2.Zero, new Vector2(880, 30), 20f, AdWidgets.Dim);
        UpdateCountdown();

        AdWidgets.ButtonOn(_root, "AdCloseButton", "X", new Vector2(1f, 0f), new Vector2(1f, 0f), new Vector2(-20, 20), new Vector2(64, 64), new Rgba(0.25f, 0.26f, 0.29f), Close);
    }

    /// <summary>Starts a load that ends, after the SDK's latency, in an advert or a load error.</summary>
    protected static void LoadCore<T>(AdsPlatform sdk, AdFormat format, string adUnitId, AdRequest request, Func<T> make, Action<T?, LoadAdError?> callback) where T : FullScreenAd
    {
        sdk.RecordLoad(format, adUnitId, request);
        sdk.After(sdk.Settings.LatencySeconds, () =>
        {
            var error = sdk.LoadOutcome(format);
            if (error != null) callback(null, error);
            else callback(make(), null);
        });
    }
}

public sealed class InterstitialAd : FullScreenAd
{
    private InterstitialAd(AdsPlatform sdk, string id) : base(sdk, AdFormat.Interstitial, id) { }

    public static void Load(AdsPlatform sdk, string adUnitId, AdRequest request, Action<InterstitialAd?, LoadAdError?> callback) =>
        LoadCore(sdk, AdFormat.Interstitial, adUnitId, request, () => new InterstitialAd(sdk, adUnitId), callback);

    public void Show() => ShowCore(null);
}

public sealed class RewardedAd : FullScreenAd
{
    private RewardedAd(AdsPlatform sdk, string id) : base(sdk, AdFormat.Rewarded, id) { }

    public static void Load(AdsPlatform sdk, string adUnitId, AdRequest request, Action<RewardedAd?, LoadAdError?> callback) =>
        LoadCore(sdk, AdFormat.Rewarded, adUnitId, request, () => new RewardedAd(sdk, adUnitId), callback);

    /// <summary>Shows the advert; ON_REWARD runs when the player has watched it to the end.</summary>
    public void Show(Action<Reward>? onReward) => ShowCore(onReward);
}

public sealed class RewardedInterstitialAd : FullScreenAd
{
    private RewardedInterstitialAd(AdsPlatform sdk, string id) : base(sdk, AdFormat.RewardedInterstitial, id) { }

    public static void Load(AdsPlatform sdk, string adUnitId, AdRequest request, Action<RewardedInterstitialAd?, LoadAdError?> callback) =>
        LoadCore(sdk, AdFormat.RewardedInterstitial, adUnitId, request, () => new RewardedInterstitialAd(sdk, adUnitId), callback);

    public void Show(Action<Reward>? onReward) => ShowCore(onReward);
}

public sealed class AppOpenAd : FullScreenAd
{
    private AppOpenAd(AdsPlatform sdk, string id) : base(sdk, AdFormat.AppOpen, id) { }

    public static void Load(AdsPlatform sdk, string adUnitId, AdRequest request, Action<AppOpenAd?, LoadAdError?> callback) =>
        LoadCore(sdk, AdFormat.AppOpen, adUnitId, request, () => new AppOpenAd(sdk, adUnitId), callback);

    public void Show() => ShowCore(null);
}
