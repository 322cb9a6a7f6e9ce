using Offroad.Platform.Core;

namespace Offroad.Game.Replays;

/// <summary>Opens the replay viewer on the scene's first frame, after the hub has chosen the player's vehicle (--replay).</summary>
public sealed class WatchOnStart : Component
{
    public Action Open = () => { };

    protected override void Start() => Open();
}
