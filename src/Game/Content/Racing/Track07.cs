using System.Numerics;
using Offroad.Game.Content.World;
using Offroad.Platform.Rendering;
using Offroad.Platform.Ui;
using Offroad.Platform.Core;

namespace Offroad.Game.Content.Racing;

/// <summary>Race 7, night circuit. A floodlit asphalt circuit at night: headlights, lamp pools and fast chicanes.</summary>
public static class Track07
{
    public static RaceTrack Define() => new()
    {
        Number = 7,
        Title = "Night circuit",
        Terrain = new TerrainSettings { Size = 2160f, Quads = 310, Seed = 707, HillHeight = 4f, ValleyDepth = 4f, MountainHeight = 50f },
        Points = RaceTrack.Loop(new Vector2(0, 0), 531f, 466f, lobes: 5, wobble: 0.12f, phase: 1.4f),
        Theme = new RaceTheme
        {
            // The lamps light it too: a little less glow of its own keeps the night a night.
            Road = new RoadStyle(7f, Rgba.FromBytes(62, 62, 68), Rgba.FromBytes(200, 196, 180), Glow: 0.82f),
            Ambient = new Rgba(0.32f, 0.34f, 0.5f),
            SkyTop = new Rgba(0.04f, 0.05f, 0.12f), SkyHorizon = new Rgba(0.16f, 0.18f, 0.3f),
            Sun = new Rgba(0.35f, 0.4f, 0.6f),
            FogStart = 70f, FogEnd = 300f,
            Trees = 210, Rocks = 30, LampSpacing = 40f, Reflectors = true,
        },
        Opponents = 5,
        OpponentKmh = 106f,
        OpponentCornerKmh = 50f,
        OpponentGrip = 4.6f,
        NitroPickups = 6,
        Checkpoints = 7,
    };
}
