using System.Numerics;
using Offroad.Platform.Core;
using Offroad.Platform.Vehicles;

namespace Offroad.Game.Content.World;

/// <summary>The valley's edges: its terrain's square is the world, and whatever leaves it comes back on the road.</summary>
public static class ValleyBounds
{
    /// <summary>Adds the bounds for VALLEY to the scene being built (one call per driving scene).</summary>
    public static WorldBounds Add(Engine engine, ValleyWorld valley)
    {
        var field = valley.Field;
        var min = field.Origin;
        var max = field.Origin + new Vector2(field.Size, field.Size);
        var road = valley.Road;
        return WorldBounds.Create(engine, min, max, valley.Terrain.Height, p => OnRoad(road, p));
    }

    /// <summary>The middle of the road nearest P, facing along it.</summary>
    public static SafePose OnRoad(RoadSpline road, Vector3 p)
    {
        float along = road.ClosestDistance(p, out _);
        return new SafePose(road.PositionAt(along), road.TangentAt(along));
    }
}
