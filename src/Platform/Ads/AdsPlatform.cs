using Offroad.Platform.Core;

namespace Offroad.Platform.Ads;

/// <summary>
/// The stand-in mobile advertising SDK: initialisation, request configuration, loads with a latency and fill rate,
/// injected failures, the full-screen advert that is up, consent, and the application's foreground and background
/// notifications. Every callback is raised on the main thread from the frame loop, timed on real time.
/// </summary>
public sealed class AdsPlatform : EngineSystem
{
    private readonly List<Pending> _pending = new();
    private readonly List<Pending> _due = new();
    private readonly List<BannerView> _banners = new();
    private readonly Random _fill;
    private long _sequence;

    private AdsPlatform(Engine engine) : base(engine)
    {
        if (!AdsSettings.TryParse(engine.Options.Settings, out var settings, out var error))
        {
            engine.Log.Warn($"advert settings ignored: {error}");
            settings = new AdsSettings();
        }
        Settings = settings;
        _fill = new Random(engine.Options.Seed ^ 0x0AD5);
        Consent = new ConsentPlatform(this);
    }

    public static AdsPlatform Of(Engine engine) => engine.GetSystem(e => new AdsPlatform(e));

    public AdsSettings Settings { get; }

    /// <summary>The user-messaging (consent) platform.</summary>
    public ConsentPlatform Consent { get; }

    /// <summary>Local wall-clock time; tests move it (app-open adverts expire after hours).</summary>
    public Func<DateTime> Now { get; set; } = () => DateTime.Now;

    /// <summary>Seconds of real time the SDK's own start and the consent platform's answers take.</summary>
    public float ServiceSeconds { get; set; } = 0.2f;

    /// <summary>Seconds of real time a full-screen advert runs before it counts as watched (and pays its reward).</summary>
    public float ViewSeconds { get; set; } = 5f;

    public string CurrencyCode { get; set; } = "USD";

    /// <summary>Revenue each impression reports, in micro-units of <see cref="CurrencyCode"/>.</summary>
    public Dictionary<AdFormat, long> PaidMicros { get; } = new()
    {
        [AdFormat.Banner] = 700,
        [AdFormat.Interstitial] = 12000,
        [AdFormat.Rewarded] = 25000,
        [AdFormat.RewardedInterstitial] = 20000,
        [AdFormat.AppOpen] = 9000,
    };

    /// <summary>The SDK is asked to raise advert events on the main thread (they always are here).</summary>
    public bool RaiseAdEventsOnMainThread { get; set; }

    /// <summary>The iOS option that pauses the app while a full-screen advert is up; kept for inspection only.</summary>
    public bool PauseAppDuringFullScreen { get; set; }

    public RequestConfiguration? RequestConfiguration { get; private set; }

    public int InitializeCalls { get; private set; }
    public bool IsInitialized { get; private set; }

    /// <summary>Every load asked for, oldest first: format, unit id and the request's extras.</summary>
    public List<(AdFormat Format, string AdUnitId, IReadOnlyDictionary<string, string> Extras, double RealTime)> Loads { get; } = new();

    /// <summary>The full-screen advert that is up, if any.</summary>
    public FullScreenAd? Showing { get; internal set; }

    /// <summary>Banner views not destroyed.</summary>
    public IReadOnlyList<BannerView> Banners => _banners;

    public AppState State { get; private set; } = AppState.Foreground;

    /// <summary>Raised on the main thread when the application goes to the background or comes back.</summary>
    public event Action<AppState>? AppStateChanged;

    public void SetRequestConfiguration(RequestConfiguration configuration) => RequestConfiguration = configuration;

    /// <summary>Starts the SDK; ON_COMPLETE gets a status, or null when the start failed (failure "init").</summary>
    public void Initialize(Action<InitializationStatus?> onComplete)
    {
        InitializeCalls++;
        After(ServiceSeconds, () =>
        {
            if (Settings.Fails("init")) { onComplete(null); return; }
            IsInitialized = true;
            onComplete(new InitializationStatus());
        });
    }

    /// <summary>The host lost the window's focus (or the automation said so).</summary>
    public void NotifyBackground() => SetState(AppState.Background);

    /// <summary>The host regained the window's focus.</summary>
    public void NotifyForeground() => SetState(AppState.Foreground);

    private void SetState(AppState state)
    {
        if (State == state) return;
        State = state;
        var handlers = AppStateChanged;
        if (handlers == null) return;
        foreach (Action<AppState> h in handlers.GetInvocationList())
        {
            try { h(state); }
            catch (Exception e) { Engine.ReportException(e, "application state handler"); }
        }
    }

    /// <summary>Runs ACTION on the main thread once SECONDS of real time have passed (at the earliest next frame).</summary>
    internal void After(float seconds, Action action)
    {
        double s = Math.Max(0f, seconds);
        // Float durations sit a shade off their decimal values; that must not cost a frame.
        _pending.Add(new Pending(Engine.Clock.RealTime + s - 1e-6 * Math.Max(1.0, s), _sequence++, Engine.Clock.FrameCount, action));
    }

    /// <summary>Decides whether a load gets an advert: an injected failure, else the fill rate.</summary>
    internal LoadAdError? LoadOutcome(AdFormat format)
    {
        if (Settings.FailsLoad(format)) return new LoadAdError(0, "Internal error: the load was made to fail (--ads-fail).");
        double roll = _fill.NextDouble();
        return roll < Settings.FillRate ? null : new LoadAdError(3, "No fill.");
    }

    internal void RecordLoad(AdFormat format, string unitId, AdRequest request) =>
        Loads.Add((format, unitId, new Dictionary<string, string>(request.Extras), Engine.Clock.RealTime));

    internal void AddBanner(BannerView b) => _banners.Add(b);
    internal void RemoveBanner(BannerView b) => _banners.Remove(b);

    internal void Raise(string what, Action? handler)
    {
        if (handler == null) return;
        try { handler(); }
        catch (Exception e) { Engine.ReportException(e, what); }
    }

    internal void Raise<T>(string what, Action<T>? handler, T arg)
    {
        if (handler == null) return;
        try { handler(arg); }
        catch (Exception e) { Engine.ReportException(e, what); }
    }

    protected internal override void Update()
    {
        if (State == AppState.Foreground) Showing?.Advance(Engine.Clock.UnscaledDeltaTime);
        if (_pending.Count == 0) return;
        double now = Engine.Clock.RealTime;
        long frame = Engine.Clock.FrameCount;
        _due.Clear();
        foreach (var p in _pending)
            if (p.Due <= now && p.Frame < frame) _due.Add(p);
        if (_due.Count == 0) return;
        foreach (var p in _due) _pending.Remove(p);
        _due.Sort(DueOrder);
        foreach (var p in _due)
        {
            try { p.Action(); }
            catch (Exception e) { Engine.ReportException(e, "advert SDK callback"); }
        }
    }

    private sealed record Pending(double Due, long Sequence, long Frame, Action Action);

    // One comparer for good: List.Sort with a lambda wraps it in a new comparer on every call.
    private static readonly IComparer<Pending> DueOrder = Comparer<Pending>.Create((a, b) => a.Due != b.Due ? a.Due.CompareTo(b.Due) : a.Sequence.CompareTo(b.Sequence));
}
