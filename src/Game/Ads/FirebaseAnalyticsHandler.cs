using System.Globalization;
using Offroad.Platform.Analytics;
using Offroad.Platform.Core;

namespace Offroad.Game.Ads;

/// <summary>Carries the advertising events to Firebase Analytics, dropping them until Firebase is initialised.</summary>
public sealed class FirebaseAnalyticsHandler : Component
{
    /// <summary>The first handler created.</summary>
    public static FirebaseAnalyticsHandler? Instance { get => InstanceSlot.Value; set => InstanceSlot.Value = value; }
    private static readonly EngineLocal<FirebaseAnalyticsHandler?> InstanceSlot = new();

    /// <summary>Analytics collection is configured; events are dropped until then.</summary>
    public bool isInitialized;

    private FirebaseAnalyticsService Firebase => FirebaseAnalyticsService.Of(Engine);

    protected override void Awake()
    {
        if (Instance == null || Instance.Engine != Engine) { Instance = this; return; }
        // A later handler removes itself (the component, not its object); the first one carries the events.
        if (Instance != this) Engine.Destroy(this);
    }

    public void LogFirebaseEvent(string eventName, string parameterName, string parameterValue)
    {
        if (isInitialized) Firebase.LogEvent(eventName, parameterName, parameterValue);
    }

    public void LogFirebaseEvent(string eventName)
    {
        var init = FireBaseInitializer.Instance;
        string state = init == null ? "" : init._firebaseInitialized.ToString(CultureInfo.InvariantCulture);
        Engine.Log.Info(state + " " + eventName);
        if (isInitialized) Firebase.LogEvent(eventName);
    }

    public void InitializeFirebase_Analytics()
    {
        var firebase = Firebase;
        Engine.Log.Info("Enabling data collection.");
        firebase.SetAnalyticsCollectionEnabled(true);
        Engine.Log.Info("Set user properties.");
        firebase.SetUserProperty("sign_up_method", "Google");
        firebase.SetSessionTimeoutDuration(TimeSpan.FromMinutes(30));
        isInitialized = true;
    }
}
