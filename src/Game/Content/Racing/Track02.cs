using System.Numerics;
using Offroad.Game.Content.World;
using Offroad.Platform.Rendering;
using Offroad.Platform.Ui;
using Offroad.Platform.Core;

namespace Offroad.Game.Content.Racing;

/// <summary>Race 2, pine forest. A winding loop through dense pines; the trees close in on the bends.</summary>
public static class Track02
{
    public static RaceTrack Define() => new()
    {
        Number = 2,
        Title = "Pine forest",
        Terrain = new TerrainSettings { Size = 1545f, Quads = 240, Seed = 202, HillHeight = 12f, ValleyDepth = 14f, Meander = 40f },
        Points = RaceTrack.Loop(new Vector2(0, 0), 389f, 335f, lobes: 3, wobble: 0.1f, phase: 0.6f),
        Theme = new RaceTheme
        {
            Ground = (c, p) => Rgba.Lerp(c, Rgba.FromBytes(52, 92, 48), 0.35f),
            // Pale gravel under the dark pines.
            Road = new RoadStyle(7f, Rgba.FromBytes(170, 152, 118), Rgba.FromBytes(120, 96, 70)),
            SkyHorizon = new Rgba(0.72f, 0.8f, 0.78f),
            FogStart = 50f, FogEnd = 260f,
            Trees = 760, Rocks = 70,
        },
        Opponents = 3,
        OpponentKmh = 64f,
        OpponentCornerKmh = 38f,
        OpponentGrip = 3.2f,
        OpponentRhythm = 0.2f, // a slow field mixes: each car has its stretches
        NitroPickups = 4,
        Checkpoints = 4,
    };
}
