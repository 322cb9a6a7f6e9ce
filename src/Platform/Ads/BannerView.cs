using System.Numerics;
using Offroad.Platform.Core;
using Offroad.Platform.Ui;

namespace Offroad.Platform.Ads;

/// <summary>
/// A banner of the stand-in SDK: created for a unit id, size and position, it loads after the SDK's latency and
/// becomes visible by itself once loaded unless it was hidden. Clicking it counts as a click on the advert.
/// </summary>
public sealed class BannerView
{
    private static int _counter;
    private readonly AdsPlatform _sdk;
    private readonly SceneObject _root;
    private int _loadGeneration;
    private bool _impressionPending;

    public BannerView(AdsPlatform sdk, string adUnitId, AdSize size, AdPosition position)
    {
        _sdk = sdk;
        AdUnitId = adUnitId;
        Size = size;
        Position = position;
        var engine = sdk.Engine;
        _root = AdWidgets.Root(engine, $"BannerAd#{Interlocked.Increment(ref _counter)}", AdWidgets.BannerSortOrder);
        var (anchor, pivot) = AdWidgets.Place(position);
        var frame = AdWidgets.Node(_root, "BannerFrame", anchor, pivot, Vector2.Zero, new Vector2(size.Width, size.Height));
        AdWidgets.Fill(frame, AdWidgets.Frame);
        var paper = AdWidgets.Node(frame, "BannerPaper", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(size.Width - 4, size.Height - 4));
        AdWidgets.Fill(paper, AdWidgets.Paper);
        var button = frame.AddComponent<Button>();
        button.AddListener(Click);
        button.Deliberate = true; // an advert is opened on purpose, never by an Enter pressed to get on
        float badge = Math.Clamp(size.Height * 0.3f, 14f, 24f);
        AdWidgets.TestAdBadge(paper, badge);
        float text = Math.Clamp(size.Height * 0.3f, 14f, 26f);
        AdWidgets.Label(paper, "BannerText", $"Nice job! This is a {size} test ad.", new Vector2(0.5f, 0.5f), new Vector2(0, badge * 0.4f), new Vector2(size.Width - 16, size.Height - badge), text, AdWidgets.Ink);
        _root.SetActive(false);
        sdk.AddBanner(this);
    }

    public string AdUnitId { get; }
    public AdSize Size { get; }
    public AdPosition Position { get; }

    /// <summary>The request of the last load, with its extras.</summary>
    public AdRequest? LastRequest { get; private set; }

    public bool IsLoaded { get; private set; }
    public bool IsDestroyed { get; private set; }

    /// <summary>Not hidden by the game (a loaded banner that is not hidden is on screen).</summary>
    public bool IsShown { get; private set; } = true;

    /// <summary>On screen now.</summary>
    public bool IsVisible => !IsDestroyed && IsLoaded && IsShown;

    /// <summary>The root object that carries the banner's widgets.</summary>
    public SceneObject Root => _root;

    public event Action? OnBannerAdLoaded;
    public event Action<LoadAdError>? OnBannerAdLoadFailed;
    public event Action<AdValue>? OnAdPaid;
    public event Action? OnAdImpressionRecorded;
    public event Action? OnAdClicked;
    public event Action? OnAdFullScreenContentOpened;
    public event Action? OnAdFullScreenContentClosed;

    /// <summary>Loads an advert into the view; a later load replaces the result of an earlier one still on its way.</summary>
    public void LoadAd(AdRequest request)
    {
        if (IsDestroyed) return;
        LastRequest = request;
        _sdk.RecordLoad(AdFormat.Banner, AdUnitId, request);
        int generation = ++_loadGeneration;
        _sdk.After(_sdk.Settings.LatencySeconds, () =>
        {
            if (IsDestroyed || generation != _loadGeneration) return;
            var error = _sdk.LoadOutcome(AdFormat.Banner);
            if (error != null)
            {
                IsLoaded = false;
                Refresh();
                _sdk.Raise("banner load failed", OnBannerAdLoadFailed, error);
                return;
            }
            IsLoaded = true;
            _impressionPending = true;
            Refresh();
            _sdk.Raise("banner loaded", OnBannerAdLoaded);
            RecordImpressionIfVisible();
        });
    }

    public void Show()
    {
        if (IsDestroyed) return;
        IsShown = true;
        Refresh();
        RecordImpressionIfVisible();
    }

    public void Hide()
    {
        if (IsDestroyed) return;
        IsShown = false;
        Refresh();
    }

    public void Destroy()
    {
        if (IsDestroyed) return;
        IsDestroyed = true;
        IsLoaded = false;
        _root.SetActive(false);
        _root.Engine.Destroy(_root);
        _sdk.RemoveBanner(this);
    }

    /// <summary>A player's click on the banner: the click, then the advertiser's page opening and (next frame) closing again.</summary>
    public void Click()
    {
        if (!IsVisible) return;
        _sdk.Raise("banner clicked", OnAdClicked);
        _sdk.Raise("banner full screen opened", OnAdFullScreenContentOpened);
        _sdk.After(0f, () => _sdk.Raise("banner full screen closed", OnAdFullScreenContentClosed));
    }

    private void Refresh() => _root.SetActive(IsVisible);

    // Each loaded advert counts one impression, when it is first on screen, and reports its revenue then.
    private void RecordImpressionIfVisible()
    {
        if (!_impressionPending || !IsVisible) return;
        _impressionPending = false;
        _sdk.Raise("banner impression", OnAdImpressionRecorded);
        _sdk.Raise("banner paid", OnAdPaid, new AdValue(AdValuePrecision.Estimated, _sdk.PaidMicros[AdFormat.Banner], _sdk.CurrencyCode));
    }
}
