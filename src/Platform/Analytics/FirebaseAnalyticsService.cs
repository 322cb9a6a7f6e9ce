using Offroad.Platform.Core;

namespace Offroad.Platform.Analytics;

/// <summary>The answers of the dependency check, as the Firebase SDK names them (its misspelling kept).</summary>
public enum DependencyStatus
{
    Available,
    UnavailableDisabled,
    UnavailableInvalid,
    UnavilableMissing,
    UnavailablePermission,
    UnavailableUpdating,
    UnavailableUpdaterequired,
    UnavailableOther,
}

/// <summary>
/// Stand-in for Firebase Analytics: a dependency check that answers on the main thread a moment later (set
/// <see cref="DependencyResult"/>, or --ads-fail firebase, to make it fail), the collection switch, user properties,
/// the session timeout, and events with no parameter or one string parameter. Events are dropped while collection is off.
/// </summary>
public sealed class FirebaseAnalyticsService : EngineSystem
{
    public const string Service = "firebase";
    private readonly List<(double Due, long Frame, Action Run)> _pending = new();
    private readonly List<(double Due, long Frame, Action Run)> _due = new();

    private FirebaseAnalyticsService(Engine engine) : base(engine)
    {
        AnalyticsLog.Of(engine);
        if (Ads.AdsSettings.TryParse(engine.Options.Settings, out var settings, out _) && settings.Fails("firebase"))
            DependencyResult = DependencyStatus.UnavailableOther;
    }

    public static FirebaseAnalyticsService Of(Engine engine) => engine.GetSystem(e => new FirebaseAnalyticsService(e));

    /// <summary>What the dependency check will answer.</summary>
    public DependencyStatus DependencyResult { get; set; } = DependencyStatus.Available;

    /// <summary>Seconds of real time the dependency check takes.</summary>
    public float CheckSeconds { get; set; } = 0.1f;

    public int DependencyChecks { get; private set; }
    public bool CollectionEnabled { get; private set; }
    public TimeSpan SessionTimeout { get; private set; } = TimeSpan.FromMinutes(30);
    public Dictionary<string, string> UserProperties { get; } = new(StringComparer.Ordinal);

    /// <summary>Events received while collection was off, and so dropped.</summary>
    public int Dropped { get; private set; }

    public IEnumerable<AnalyticsEvent> Events => AnalyticsLog.Of(Engine).Of(Service);

    /// <summary>Checks (and would fix) the SDK's dependencies; the answer comes on the main thread.</summary>
    public void CheckAndFixDependenciesAsync(Action<DependencyStatus> continuation)
    {
        DependencyChecks++;
        var result = DependencyResult;
        _pending.Add((Engine.Clock.RealTime + CheckSeconds, Engine.Clock.FrameCount, () => continuation(result)));
    }

    public void SetAnalyticsCollectionEnabled(bool enabled) => CollectionEnabled = enabled;

    public void SetUserProperty(string name, string value) => UserProperties[name] = value;

    public void SetSessionTimeoutDuration(TimeSpan timeout) => SessionTimeout = timeout;

    public void LogEvent(string name) => Log(name, new Dictionary<string, string>());

    public void LogEvent(string name, string parameterName, string parameterValue) =>
        Log(name, new Dictionary<string, string> { [parameterName] = parameterValue });

    private void Log(string name, Dictionary<string, string> parameters)
    {
        if (!CollectionEnabled) { Dropped++; return; }
        AnalyticsLog.Of(Engine).Record(Service, "event", name, parameters);
    }

    protected internal override void Update()
    {
        if (_pending.Count == 0) return;
        double now = Engine.Clock.RealTime;
        long frame = Engine.Clock.FrameCount;
        _due.Clear();
        foreach (var p in _pending)
            if (p.Due <= now + 1e-9 && p.Frame < frame) _due.Add(p);
        foreach (var p in _due)
        {
            _pending.Remove(p);
            try { p.Run(); }
            catch (Exception e) { Engine.ReportException(e, "Firebase dependency check continuation"); }
        }
    }
}
