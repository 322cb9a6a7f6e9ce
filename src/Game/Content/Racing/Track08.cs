using System.Numerics;
using Offroad.Game.Content.World;
using Offroad.Platform.Rendering;
using Offroad.Platform.Ui;
using Offroad.Platform.Core;

namespace Offroad.Game.Content.Racing;

/// <summary>Race 8, volcanic ridge. Black rock along a smoking ridge, glowing vents beside the road.</summary>
public static class Track08
{
    public static RaceTrack Define() => new()
    {
        Number = 8,
        Title = "Volcanic ridge",
        Terrain = new TerrainSettings { Size = 2300f, Quads = 320, Seed = 808, HillHeight = 22f, ValleyDepth = 12f, MountainHeight = 90f },
        Points = RaceTrack.Loop(new Vector2(0, 0), 572f, 510f, lobes: 3, wobble: 0.14f, phase: 0.2f, lobes2: 7, wobble2: 0.03f),
        Theme = new RaceTheme
        {
            Ground = (c, p) => Rgba.Lerp(c, Rgba.FromBytes(54, 46, 44), 0.8f),
            // A pale road already: it glows less than most, so dusk keeps its ash and ember.
            Road = new RoadStyle(7f, Rgba.FromBytes(150, 140, 128), Rgba.FromBytes(196, 116, 74), Glow: 0.7f),
            Ambient = new Rgba(0.95f, 0.82f, 0.75f),
            SkyTop = new Rgba(0.3f, 0.22f, 0.24f), SkyHorizon = new Rgba(0.62f, 0.44f, 0.36f),
            Sun = new Rgba(1f, 0.7f, 0.5f),
            FogStart = 50f, FogEnd = 260f,
            Trees = 0, Rocks = 440, Vents = 18,
        },
        Opponents = 6,
        OpponentKmh = 108f,
        OpponentCornerKmh = 50f,
        OpponentGrip = 5f,
        NitroPickups = 6,
        Checkpoints = 7,
    };
}
