using Offroad.Platform.Core;

namespace Offroad.Game.Story;

/// <summary>
/// The level's mission on the driving screen: large among the notices for a few seconds when the player is first
/// given the vehicle, then small at the top left for as long as the driving screen shows.
/// </summary>
public sealed class MissionLine : Component
{
    public const float LargeSeconds = 4f;

    public SceneObject? Large, Small;
    private float _shownFor = -1f;

    protected override void OnEnable()
    {
        if (_shownFor < 0f) _shownFor = 0f;
        Show();
    }

    protected override void Update()
    {
        if (_shownFor < LargeSeconds) _shownFor += Time.DeltaTime;
        Show();
    }

    private void Show()
    {
        bool large = _shownFor < LargeSeconds;
        if (Large != null && Large.ActiveSelf != large) Large.SetActive(large);
        if (Small != null && Small.ActiveSelf == large) Small.SetActive(!large);
    }
}
