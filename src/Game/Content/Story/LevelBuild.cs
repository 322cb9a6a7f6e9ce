using System.Numerics;
using Offroad.Game.Content.World;
using Offroad.Platform.Core;

namespace Offroad.Game.Content.Story;

/// <summary>What a story level's builder gets and gives back: the valley, the level's own root (<c>levels[i]</c>)
/// and the start pose that the scene turns into <c>PlayerPos[i]</c>.</summary>
public sealed class LevelBuild
{
    public required Engine Engine { get; init; }
    public required ValleyWorld Valley { get; init; }
    /// <summary>Story level 1..10.</summary>
    public required int Level { get; init; }
    /// <summary>The level's content object, <c>levels[Level - 1]</c>; route content goes below it.</summary>
    public required SceneObject Root { get; init; }
    /// <summary>The places of the shared environment by name.</summary>
    public required IReadOnlyDictionary<string, SceneObject> Places { get; init; }

    /// <summary>Where the vehicle starts, on the ground; the start builder sets it, the route may move it.</summary>
    public Vector3 PlayerStart { get; set; }
    /// <summary>Heading at the start, degrees about the vertical axis.</summary>
    public float PlayerYaw { get; set; }
}
