using Offroad.Platform.Core;

namespace Offroad.Game.Racing;

/// <summary>Removes a spawned effect (a wreck, a burst) after its time is up.</summary>
public sealed class DestroyAfter : Component
{
    /// <summary>Seconds of game time.</summary>
    public float seconds = 6f;

    protected override void Start() => Invoke(nameof(Remove), seconds);

    public void Remove() => Engine.Destroy(SceneObject);
}
