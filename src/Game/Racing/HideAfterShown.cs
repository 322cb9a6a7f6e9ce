using Offroad.Platform.Core;

namespace Offroad.Game.Racing;

/// <summary>
/// Switches its object off again a while after each time it is switched on (the marker over a respawned opponent);
/// a showing again before then starts the time afresh. Unlike the story's AutoHide it only ever hides.
/// </summary>
public sealed class HideAfterShown : Component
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
