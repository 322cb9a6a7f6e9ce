using System.Numerics;
using Offroad.Game.Content.World;
using Offroad.Platform.Rendering;
using Offroad.Platform.Ui;
using Offroad.Platform.Core;

namespace Offroad.Game.Content.Racing;

/// <summary>Race 10, grand final. The longest race: farmland, forest, snow and red rock in one big loop, against seven fast cars.</summary>
public static class Track10
{
    public static RaceTrack Define() => new()
    {
        Number = 10,
        Title = "Grand final",
        Terrain = new TerrainSettings { Size = 2400f, Quads = 340, Seed = 1010, HillHeight = 18f, ValleyDepth = 14f, MountainHeight = 90f },
        Points = RaceTrack.Loop(new Vector2(0, 0), 577f, 541f, lobes: 5, wobble: 0.13f, phase: 0.4f, lobes2: 11, wobble2: 0.045f),
        Theme = new RaceTheme
        {
            Ground = Mixed,
            SkyHorizon = new Rgba(0.84f, 0.84f, 0.84f),
            FogEnd = 340f,
            Trees = 670, Rocks = 260, RiverWidth = 12f, RiverDepth = 3.5f, WaterBelowRoad = 0.8f,
        },
        Opponents = 7,
        OpponentKmh = 112f,
        OpponentCornerKmh = 52f,
        OpponentGrip = 4.4f,
        NitroPickups = 8,
        Checkpoints = 8,
    };

    // Farm to the south-west, forest to the south-east, snow to the north-west, red rock to the north-east.
    private static Rgba Mixed(Rgba c, Vector3 p)
    {
        float east = Noise.SmoothStep(-60f, 60f, p.X), north = Noise.SmoothStep(-60f, 60f, p.Z);
        var south = Rgba.Lerp(Rgba.Lerp(c, Rgba.FromBytes(196, 170, 96), 0.45f), Rgba.Lerp(c, Rgba.FromBytes(52, 92, 48), 0.35f), east);
        var northC = Rgba.Lerp(Rgba.Lerp(c, Rgba.FromBytes(236, 240, 246), 0.7f), Rgba.Lerp(c, Rgba.FromBytes(190, 98, 58), 0.75f), east);
        return Rgba.Lerp(south, northC, north);
    }
}
