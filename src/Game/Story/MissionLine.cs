using Offroad.Platform.Core;

namespace Offroad.Game.Story;

/// <summary>
/// The level's mission on the driving screen: large among the notices for a few seconds when the player is first
/// given the vehicle (until another notice needs the room), then small at the top left for as long as the driving
/// screen shows.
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
        // A checkpoint or a warning takes the notices' room: the mission has been read by then, and goes small.
        if (_shownFor < LargeSeconds && OtherNotice()) _shownFor = LargeSeconds;
        Show();
    }

    private bool OtherNotice()
    {
        var all = Engine.ComponentsOfType<Offroad.Game.Menu.Notice>();
        for (int i = 0; i < all.Count; i++)
            if (all[i].SceneObject != Large && all[i].IsActiveAndEnabled) return true;
        return false;
    }

    private void Show()
    {
        bool large = _shownFor < LargeSeconds;
        if (Large != null && Large.ActiveSelf != large) Large.SetActive(large);
        if (Small != null && Small.ActiveSelf == large) Small.SetActive(!large);
    }
}
