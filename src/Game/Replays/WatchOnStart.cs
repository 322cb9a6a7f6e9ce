using Offroad.Platform.Core;

namespace Offroad.Game.Replays;

/// <summary>Opens the replay viewer on the scene's first frame, after the hub has chosen the player's vehicle (--replay).</summary>
public sealed class WatchOnStart : Component
{
    public Action Open = () => { };

    private bool _opened;

    // In the first update, after every component of the scene has had its start.
    protected override void Update()
    {
        if (_opened) return;
        _opened = true;
        Open();
    }
}
