using System.Numerics;

namespace Offroad.Game.Guidance;

/// <summary>
/// What a route is driven through, fed to the guide by the mode that owns it: the checkpoints in the order the
/// route passes them, which of them are behind the vehicle, and the finish after them.
/// </summary>
public interface IRouteGoals
{
    /// <summary>How many checkpoints the route has.</summary>
    int Count { get; }

    /// <summary>Where checkpoint I stands.</summary>
    Vector3 PositionOf(int i);

    /// <summary>True once the vehicle has driven through checkpoint I.</summary>
    bool IsPassed(int i);

    /// <summary>Where the finish stands; null when the route has none.</summary>
    Vector3? Finish { get; }

    /// <summary>True once crossing the finish ends the route (every checkpoint it asks for is passed).</summary>
    bool FinishCounts { get; }

    /// <summary>
    /// Metres along the route to which the mode has counted the vehicle, where it counts progress only on the course
    /// and a little at a time (a race); null where passing a checkpoint is all that counts.
    /// </summary>
    float? CountedTo => null;
}
