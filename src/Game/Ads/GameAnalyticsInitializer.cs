using Offroad.Platform.Analytics;
using Offroad.Platform.Core;

namespace Offroad.Game.Ads;

/// <summary>Starts GameAnalytics on its first frame; on an iPhone only after the tracking-permission answer, whatever it is.</summary>
public sealed class GameAnalyticsInitializer : Component, IGameAnalyticsATTListener
{
    private GameAnalyticsService Service => GameAnalyticsService.Of(Engine);

    /// <summary>True on an iPhone build (--platform IPhonePlayer or iOS).</summary>
    public bool IsIPhone => Engine.Device.Platform.Equals("IPhonePlayer", StringComparison.OrdinalIgnoreCase)
        || Engine.Device.Platform.Equals("iOS", StringComparison.OrdinalIgnoreCase);

    protected override void Start()
    {
        if (IsIPhone) Service.RequestTrackingAuthorization(this);
        else Service.Initialize();
    }

    public void GameAnalyticsATTListenerNotDetermined() => Service.Initialize();
    public void GameAnalyticsATTListenerRestricted() => Service.Initialize();
    public void GameAnalyticsATTListenerDenied() => Service.Initialize();
    public void GameAnalyticsATTListenerAuthorized() => Service.Initialize();
}
