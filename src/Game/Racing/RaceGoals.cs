using System.Numerics;
using Offroad.Game.Guidance;
using Offroad.Platform.Core;

namespace Offroad.Game.Racing;

/// <summary>
/// A race's checkpoints and finish for the route guide and its beacon: a checkpoint counts as passed once the race
/// counts the player's progress past it (so one cut past does not count), and the finish always counts.
/// </summary>
public sealed class RaceGoals : IRouteGoals
{
    private readonly RacePlace _place;
    private readonly SceneObject _car;
    private readonly IReadOnlyList<float> _along;
    private readonly IReadOnlyList<Vector3> _at;

    /// <summary>Checkpoints AT, ALONG metres along the line, for CAR, with the finish at FINISH.</summary>
    public RaceGoals(RacePlace place, SceneObject car, IReadOnlyList<float> along, IReadOnlyList<Vector3> at, Vector3 finish)
    {
        _place = place;
        _car = car;
        _along = along;
        _at = at;
        Finish = finish;
    }

    public int Count => _at.Count;
    public Vector3 PositionOf(int i) => _at[i];
    public bool IsPassed(int i) => _place.MetresAlong(_car) >= _along[i];
    public Vector3? Finish { get; }
    public bool FinishCounts => true;
    public float? CountedTo => _place.MetresAlong(_car);
}
