/*
 * Records ad and business events in the shared AnalyticsLog and answers tracking-authorisation
 * requests through a listener. The two paths are separate: events pass through one gate that
 * Initialize opens, while authorisation requests work whether or not Initialize was called. A
 * request is queued with the frame it was made in, and Update delivers the answer once the clock
 * has reached a later frame. Recorded events are held in the log under this service's name, and
 * Events reads them back from there.
 */
using System.Globalization;
using Offroad.Platform.Core;

namespace Offroad.Platform.Analytics;

public enum GAAdAction { Undefined, Clicked, Show, FailedShow, RewardReceived, Request, Loaded }

public enum GAAdType { Undefined, Video, RewardedVideo, Playable, Interstitial, OfferWall, Banner }

/// <summary>The four answers to the iOS tracking-authorisation request.</summary>
public interface IGameAnalyticsATTListener
{
    void GameAnalyticsATTListenerNotDetermined();
    void GameAnalyticsATTListenerRestricted();
    void GameAnalyticsATTListenerDenied();
    void GameAnalyticsATTListenerAuthorized();
}

public enum TrackingAuthorization { NotDetermined, Restricted, Denied, Authorized }

/// <summary>
/// Stand-in for GameAnalytics: initialisation, the iOS tracking-authorisation request, ad events and business events.
/// Like the real service it ignores events sent before it was initialised (and counts them).
/// </summary>
public sealed class GameAnalyticsService : EngineSystem
{
    public const string Service = "gameanalytics";
    private readonly List<(long Frame, Action Run)> _pending = new();
    private readonly List<(long Frame, Action Run)> _due = new();

    private GameAnalyticsService(Engine engine) : base(engine) => AnalyticsLog.Of(engine);

    public static GameAnalyticsService Of(Engine engine) => engine.GetSystem(e => new GameAnalyticsService(e));

    public bool IsInitialized { get; private set; }
    public int InitializeCalls { get; private set; }

    /// <summary>What the tracking-authorisation request answers.</summary>
    public TrackingAuthorization TrackingAnswer { get; set; } = TrackingAuthorization.Authorized;

    public int IgnoredBeforeInitialize { get; private set; }

    public IEnumerable<AnalyticsEvent> Events => AnalyticsLog.Of(Engine).Of(Service);

    public void Initialize()
    {
        // Repeat calls are counted too, but only the first changes the state; nothing sets
        // IsInitialized back to false.
        InitializeCalls++;
        IsInitialized = true;
    }

    /// <summary>Asks for tracking authorisation; the listener hears the answer on the main thread next frame.</summary>
    public void RequestTrackingAuthorization(IGameAnalyticsATTListener listener)
    {
        // The answer is fixed when the request is made, so changing TrackingAnswer afterwards
        // affects later requests only.
        var answer = TrackingAnswer;
        // The frame stamp enforces the delay: a request made in frame 10 stays queued if Update
        // runs again in frame 10, and is answered in frame 11 at the earliest.
        _pending.Add((Engine.Clock.FrameCount, () =>
        {
            switch (answer)
            {
                case TrackingAuthorization.NotDetermined: listener.GameAnalyticsATTListenerNotDetermined(); break;
                case TrackingAuthorization.Restricted: listener.GameAnalyticsATTListenerRestricted(); break;
                case TrackingAuthorization.Denied: listener.GameAnalyticsATTListenerDenied(); break;
                default: listener.GameAnalyticsATTListenerAuthorized(); break;
            }
        }));
    }

    public void NewAdEvent(GAAdAction action, GAAdType type, string sdkName, string placement) =>
        Record("ad", action.ToString(), new Dictionary<string, string>
        {
            ["adAction"] = action.ToString(),
            ["adType"] = type.ToString(),
            ["adSdkName"] = sdkName,
            ["adPlacement"] = placement,
        });

    /// <summary>
    /// The item type doubles as the event's name in the log; the amount is formatted
    /// culture-independently so the text is the same on every machine.
    /// </summary>
    public void NewBusinessEvent(string currency, int amount, string itemType, string itemId, string cartType) =>
        Record("business", itemType, new Dictionary<string, string>
        {
            ["currency"] = currency,
            ["amount"] = amount.ToString(CultureInfo.InvariantCulture),
            ["itemType"] = itemType,
            ["itemId"] = itemId,
            ["cartType"] = cartType,
        });

    private void Record(string kind, string name, Dictionary<string, string> parameters)
    {
        // Early events are counted and dropped, not queued, so a later Initialize does not replay
        // them.
        if (!IsInitialized) { IgnoredBeforeInitialize++; return; }
        AnalyticsLog.Of(Engine).Record(Service, kind, name, parameters);
    }

    protected internal override void Update()
    {
        if (_pending.Count == 0) return;
        long frame = Engine.Clock.FrameCount;
        _due.Clear();
        // Due entries are copied out first because a listener may make a new request, and adding
        // to or removing from _pending while enumerating it would throw.
        foreach (var p in _pending)
            if (p.Frame < frame) _due.Add(p);
        foreach (var p in _due)
        {
            // Removed before it runs, so a listener that throws is reported once and not called
            // again next frame; the remaining answers still go out.
            _pending.Remove(p);
            try { p.Run(); }
            catch (Exception e) { Engine.ReportException(e, "GameAnalytics tracking answer"); }
        }
    }
}
