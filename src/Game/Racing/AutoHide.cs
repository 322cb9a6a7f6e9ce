using Offroad.Platform.Core;

namespace Offroad.Game.Racing;

/// <summary>Switches its object off again a while after it was switched on (the marker over a respawned opponent).</summary>
public sealed class AutoHide : Component
{
    /// <summary>Seconds of game time it stays on.</summary>
    public float seconds = 2f;

    protected override void OnEnable()
    {
        CancelInvoke(nameof(Hide));
        Invoke(nameof(Hide), seconds);
    }

    public void Hide() => SceneObject.SetActive(false);
}
