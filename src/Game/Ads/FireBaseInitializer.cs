/*
 * Asks for the dependency check from Awake and receives the answer in a callback, which records
 * the status and then hands over to FirebaseAnalyticsHandler to configure collection. Until that
 * callback runs, the status and the flag keep their starting values.
 */
using Offroad.Platform.Analytics;
using Offroad.Platform.Core;

namespace Offroad.Game.Ads;

/// <summary>Checks Firebase's dependencies once per run and, when they are available, turns analytics on.</summary>
public sealed class FireBaseInitializer : Component
{
    /// <summary>The first initializer created; later ones do nothing.</summary>
    public static FireBaseInitializer? Instance { get => InstanceSlot.Value; set => InstanceSlot.Value = value; }
    private static readonly EngineLocal<FireBaseInitializer?> InstanceSlot = new();

    public DependencyStatus _dependencyStatus = DependencyStatus.UnavailableOther;
    public bool _firebaseInitialized;

    protected override void Awake()
    {
        // An Instance belonging to a different engine does not block this one; it is replaced.
        if (Instance != null && Instance.Engine == Engine) return;
        Instance = this;
        if (SceneObject.Parent == null) Engine.KeepThroughSceneChanges(SceneObject);
        FirebaseAnalyticsService.Of(Engine).CheckAndFixDependenciesAsync(status =>
        {
            _dependencyStatus = status;
            if (status == DependencyStatus.Available)
            {
                _firebaseInitialized = true;
                // The handler's Awake must have run by now, because a null Instance skips the
                // configuration.
                FirebaseAnalyticsHandler.Instance?.InitializeFirebase_Analytics();
            }
            else
            {
                Engine.Log.Error("Could not resolve all Firebase dependencies: " + status);
            }
        });
    }
}
