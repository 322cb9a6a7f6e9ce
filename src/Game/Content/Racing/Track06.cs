/*
 * Supplies the sixth race as pure data: Define fills one RaceTrack with terrain, a five-lobed
 * loop, a sand and water theme and opponent settings, keeping no state.
 */
using System.Numerics;
using Offroad.Game.Content.World;
using Offroad.Platform.Rendering;
using Offroad.Platform.Ui;
using Offroad.Platform.Core;

namespace Offroad.Game.Content.Racing;

/// <summary>Race 6, beach. Sand and a lagoon: a wide, flowing loop where nitro pays on the long shore straights.</summary>
public static class Track06
{
    /// <summary>
    /// Each call returns a new RaceTrack. Ground keeps a quarter of the incoming colour c and takes
    /// three quarters from the sand tone, whatever the position p. Fog, Ambient, Sun and
    /// OpponentRhythm are left out, so the defaults of RaceTheme and RaceTrack decide them.
    /// </summary>
    public static RaceTrack Define() => new()
    {
        Number = 6,
        Title = "Beach",
        Terrain = new TerrainSettings { Size = 2170f, Quads = 310, Seed = 606, HillHeight = 6f, ValleyDepth = 10f, ValleyWidth = 150f, MountainHeight = 30f },
        Points = RaceTrack.Loop(new Vector2(0, 0), 537f, 473f, lobes: 5, wobble: 0.08f, phase: 0.8f),
        Theme = new RaceTheme
        {
            Ground = (c, p) => Rgba.Lerp(c, Rgba.FromBytes(226, 206, 150), 0.75f),
            Road = new RoadStyle(7f, Rgba.FromBytes(118, 96, 70), Rgba.FromBytes(168, 140, 104)),
            SkyTop = new Rgba(0.2f, 0.5f, 0.9f), SkyHorizon = new Rgba(0.8f, 0.9f, 0.95f),
            RiverWidth = 45f, RiverDepth = 4f, WaterBelowRoad = 0.6f, Water = new Rgba(0.15f, 0.55f, 0.7f, 0.75f),
            Trees = 150, TreeTint = new Rgba(0.7f, 1f, 0.6f), Rocks = 60,
        },
        Opponents = 5,
        OpponentKmh = 102f,
        OpponentCornerKmh = 48f,
        OpponentGrip = 3.6f,
        NitroPickups = 6,
        Checkpoints = 6,
    };
}
