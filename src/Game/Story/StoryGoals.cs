using System.Numerics;
using Offroad.Game.Guidance;

namespace Offroad.Game.Story;

/// <summary>
/// A story level's checkpoints and finish as the route guide reads them: a checkpoint is behind the vehicle once
/// it has been switched off by driving through it, and the finish counts once it is armed.
/// </summary>
public sealed class StoryGoals(LevelRoute route) : IRouteGoals
{
    public LevelRoute Route { get; } = route;

    public int Count => Route.Checkpoints.Count;

    public Vector3 PositionOf(int i) => Route.Checkpoints[i].Transform.Position;

    public bool IsPassed(int i) => Route.Checkpoints[i] is { IsDestroyed: true } or { ActiveSelf: false };

    public Vector3? Finish => Route.Finish?.Transform.Position;

    public bool FinishCounts
    {
        get
        {
            var finish = Route.Finish;
            if (finish == null) return false;
            var arming = finish.GetComponent<FinishAfterCheckpoints>();
            return arming != null ? arming.Armed : finish.Tag == FinishAfterCheckpoints.FinishTag;
        }
    }
}
