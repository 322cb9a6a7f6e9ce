using Offroad.Platform.Core;
using Offroad.Platform.Rendering;

namespace Offroad.Game.Guidance;

/// <summary>
/// Places the goal beacons after every late step, when the follow camera has moved: a beacon placed from last
/// frame's camera would wobble against the hills at speed.
/// </summary>
internal sealed class BeaconPlacement(Engine engine) : EngineSystem(engine)
{
    protected override void LateUpdate()
    {
        var beacons = Engine.ComponentsOfType<GoalBeacon>();
        if (beacons.Count == 0) return;
        var camera = Camera.Current(Engine);
        for (int i = 0; i < beacons.Count; i++)
            if (beacons[i].IsActiveAndEnabled) beacons[i].Place(camera);
    }
}
