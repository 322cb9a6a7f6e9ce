using System.Numerics;
using Offroad.Platform.Vehicles;
using Offroad.Platform.Core;

namespace Offroad.Game.Racing;

/// <summary>
/// Catches a vehicle that has gone through the ground or far off the map (a jump at nitro speed can do it) and puts
/// it back on the track's line where it left the course, standing, facing along the line.
/// </summary>
public sealed class TrackGuard : Component
{
    /// <summary>Ground height at (x, z).</summary>
    public Func<float, float, float>? ground;
    /// <summary>The track's line in driving order.</summary>
    public List<Vector3> line = new();
    /// <summary>Half the side of the square the track's area covers, metres.</summary>
    public float halfSize = 500f;

    /// <summary>Times a vehicle has been put back.</summary>
    public int Catches { get; private set; }

    protected override void FixedUpdate()
    {
        if (ground == null || line.Count < 2) return;
        var all = VehicleSettings.Of(Engine).Vehicles;
        for (int i = 0; i < all.Count; i++)
        {
            var v = all[i];
            var p = v.Transform.Position;
            bool outside = MathF.Abs(p.X) > halfSize || MathF.Abs(p.Z) > halfSize;
            if (!outside && p.Y > ground(p.X, p.Z) - 2.5f) continue;
            PutBack(v);
        }
    }

    /// <summary>Where it left the course, as the race keeps its progress: never a later stretch of the loop.</summary>
    private void PutBack(VehicleController v)
    {
        if (Engine.FindComponent<RacePlace>() is not { } place) return;
        int stood = place.PutBack(v);
        if (v.SceneObject.GetComponent<AiDriver>() is { } ai && ai.WaypointCount == place.line.Count) ai.CurrentWaypoint = (stood + 1) % ai.WaypointCount;
        Catches++;
    }
}
