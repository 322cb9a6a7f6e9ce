using System.Numerics;
using Offroad.Game.Content.World;
using Offroad.Platform.Rendering;
using Offroad.Platform.Ui;
using Offroad.Platform.Core;

namespace Offroad.Game.Content.Racing;

/// <summary>Race 4, canyon. Red rock walls where the road cuts through high ground, and open bends between.</summary>
public static class Track04
{
    public static RaceTrack Define() => new()
    {
        Number = 4,
        Title = "Canyon",
        Terrain = new TerrainSettings { Size = 1730f, Quads = 260, Seed = 404, HillHeight = 34f, ValleyDepth = 0f, MountainHeight = 70f },
        Points = RaceTrack.Loop(new Vector2(0, 0), 425f, 386f, lobes: 3, wobble: 0.14f, phase: 2f),
        Theme = new RaceTheme
        {
            Ground = (c, p) => Rgba.Lerp(c, Rgba.Lerp(Rgba.FromBytes(190, 98, 58), Rgba.FromBytes(214, 150, 96), 0.5f + 0.5f * MathF.Sin(p.Y * 0.7f)), 0.8f),
            Road = new RoadStyle(7f, Rgba.FromBytes(96, 78, 70), Rgba.FromBytes(226, 206, 170)),
            SkyTop = new Rgba(0.35f, 0.5f, 0.8f), SkyHorizon = new Rgba(0.92f, 0.78f, 0.62f),
            Sun = new Rgba(1f, 0.84f, 0.66f),
            Trees = 0, Rocks = 380,
        },
        Opponents = 4,
        OpponentKmh = 82f,
        OpponentCornerKmh = 44f,
        OpponentGrip = 4f,
        OpponentRhythm = 0.05f, // a small swell: a larger one strings this field out
        NitroPickups = 5,
        Checkpoints = 5,
    };
}
