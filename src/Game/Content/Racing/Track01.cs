using System.Numerics;
using Offroad.Game.Content.World;
using Offroad.Platform.Rendering;
using Offroad.Platform.Ui;
using Offroad.Platform.Core;

namespace Offroad.Game.Content.Racing;

/// <summary>Race 1, dusty farm roads. Open farm roads: two easy bends round the fields, barns and hay bales by the road.</summary>
public static class Track01
{
    public static RaceTrack Define() => new()
    {
        Number = 1,
        Title = "Dusty farm roads",
        Terrain = new TerrainSettings { Size = 1420f, Quads = 225, Seed = 101, HillHeight = 8f, ValleyDepth = 10f, ValleyWidth = 140f, Meander = 30f, MountainHeight = 60f },
        Points = RaceTrack.Loop(new Vector2(0, 0), 369f, 313f, lobes: 2, wobble: 0.08f),
        Theme = new RaceTheme
        {
            Ground = (c, p) => Rgba.Lerp(c, Rgba.FromBytes(196, 170, 96), 0.45f),
            SkyHorizon = new Rgba(0.86f, 0.84f, 0.76f),
            Trees = 90, Rocks = 30, Farm = true,
        },
        Opponents = 2,
        OpponentKmh = 48f,
        OpponentCornerKmh = 30f,
        OpponentGrip = 2.6f,
        OpponentRhythm = 0.2f, // a slow field mixes: each car has its stretches
        NitroPickups = 4,
        Checkpoints = 4,
    };
}
