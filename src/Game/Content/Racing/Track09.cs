/*
 * Supplies one race's settings as plain data: Define returns a new RaceTrack on each call, and
 * TrackArea shapes the terrain, road and roadside from it.
 */
using System.Numerics;
using Offroad.Game.Content.World;
using Offroad.Platform.Rendering;
using Offroad.Platform.Ui;
using Offroad.Platform.Core;

namespace Offroad.Game.Content.Racing;

/// <summary>Race 9, mountain switchbacks. High up among the peaks: five tight turns each way and steep climbs between.</summary>
public static class Track09
{
    /// <summary>
    /// Number also seeds TrackArea's roadside scatter (9 * 97 + 5 = 878), so changing it moves
    /// trees and rocks. Trees is a ceiling: placing stops after 520 * 8 = 4160 tries.
    /// </summary>
    public static RaceTrack Define() => new()
    {
        Number = 9,
        Title = "Mountain switchbacks",
        Terrain = new TerrainSettings { Size = 2000f, Quads = 300, Seed = 909, HillHeight = 30f, ValleyDepth = 28f, SnowLine = 42f, MountainHeight = 100f },
        Points = RaceTrack.Loop(new Vector2(0, 0), 487f, 479f, lobes: 5, wobble: 0.2f, phase: 0.9f),
        Theme = new RaceTheme
        {
            SkyHorizon = new Rgba(0.8f, 0.86f, 0.92f),
            FogEnd = 360f,
            Trees = 520, Rocks = 310,
        },
        Opponents = 6,
        OpponentKmh = 104f,
        OpponentCornerKmh = 47f,
        OpponentGrip = 4.4f,
        NitroPickups = 7,
        Checkpoints = 7,
    };
}
