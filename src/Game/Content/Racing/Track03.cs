using System.Numerics;
using Offroad.Game.Content.World;
using Offroad.Platform.Rendering;
using Offroad.Platform.Ui;
using Offroad.Platform.Core;

namespace Offroad.Game.Content.Racing;

/// <summary>Race 3, riverside. Along and over the river twice: fast banks with a ford at each end.</summary>
public static class Track03
{
    public static RaceTrack Define() => new()
    {
        Number = 3,
        Title = "Riverside",
        Terrain = new TerrainSettings { Size = 1670f, Quads = 250, Seed = 303, HillHeight = 7f, ValleyDepth = 18f, ValleyWidth = 90f, Meander = 35f },
        Points = RaceTrack.Loop(new Vector2(0, 0), 396f, 424f, lobes: 2, wobble: 0.1f, phase: 1.2f),
        Theme = new RaceTheme
        {
            RiverWidth = 14f, RiverDepth = 4f, WaterBelowRoad = 0.7f,
            Trees = 360, Rocks = 110,
        },
        Opponents = 3,
        OpponentKmh = 78f,
        OpponentCornerKmh = 40f,
        OpponentGrip = 3.9f,
        OpponentRhythm = 0.2f, // a slow field mixes: each car has its stretches
        NitroPickups = 5,
        Checkpoints = 5,
    };
}
