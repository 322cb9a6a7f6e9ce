using System.Numerics;
using Offroad.Game.Content.World;
using Offroad.Platform.Rendering;
using Offroad.Platform.Ui;
using Offroad.Platform.Core;

namespace Offroad.Game.Content.Racing;

/// <summary>Race 9, mountain switchbacks. High up among the peaks: five tight turns each way and steep climbs between.</summary>
public static class Track09
{
    public static RaceTrack Define() => new()
    {
        Number = 9,
        Title = "Mountain switchbacks",
        Terrain = new TerrainSettings { Size = 1200f, Quads = 200, Seed = 909, HillHeight = 30f, ValleyDepth = 28f, SnowLine = 42f, MountainHeight = 100f },
        Points = RaceTrack.Loop(new Vector2(0, 0), 270f, 265f, lobes: 5, wobble: 0.16f, phase: 0.9f),
        Theme = new RaceTheme
        {
            SkyHorizon = new Rgba(0.8f, 0.86f, 0.92f),
            FogEnd = 360f,
            Trees = 200, Rocks = 120,
        },
        Opponents = 6,
        OpponentKmh = 104f,
        OpponentCornerKmh = 46f,
        NitroPickups = 5,
        Checkpoints = 6,
    };
}
