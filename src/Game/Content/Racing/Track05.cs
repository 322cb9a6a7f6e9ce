/*
 * Supplies the fifth race as pure data: Define fills one RaceTrack with terrain, road loop, snow
 * theme and opponent settings, and holds no state between calls.
 */
using System.Numerics;
using Offroad.Game.Content.World;
using Offroad.Platform.Rendering;
using Offroad.Platform.Ui;
using Offroad.Platform.Core;

namespace Offroad.Game.Content.Racing;

/// <summary>Race 5, snowy pass. Over the pass in falling snow: white ground, short sight lines, long sweeping bends.</summary>
public static class Track05
{
    /// <summary>
    /// Builds a new RaceTrack on every call, so callers share no instance. Ground ignores the
    /// position p and mixes 70% near-white into the incoming colour c, leaving 30% of its variation
    /// visible. OpponentRhythm is not set here, so RaceTrack's own default applies.
    /// </summary>
    public static RaceTrack Define() => new()
    {
        Number = 5,
        Title = "Snowy pass",
        Terrain = new TerrainSettings { Size = 2070f, Quads = 300, Seed = 505, HillHeight = 20f, ValleyDepth = 16f, SnowLine = -80f },
        Points = RaceTrack.Loop(new Vector2(0, 0), 491f, 430f, lobes: 2, wobble: 0.18f, phase: 0.3f),
        Theme = new RaceTheme
        {
            Ground = (c, p) => Rgba.Lerp(c, Rgba.FromBytes(236, 240, 246), 0.7f),
            Road = new RoadStyle(7f, Rgba.FromBytes(120, 112, 108), Rgba.FromBytes(200, 204, 212)),
            Ambient = new Rgba(0.92f, 0.95f, 1f),
            SkyTop = new Rgba(0.6f, 0.68f, 0.78f), SkyHorizon = new Rgba(0.88f, 0.9f, 0.94f),
            FogStart = 40f, FogEnd = 230f,
            Trees = 310, TreeTint = new Rgba(0.82f, 0.9f, 0.88f), Rocks = 100,
            Weather = ParticlePreset.Snow,
        },
        Opponents = 4,
        OpponentKmh = 104f,
        OpponentCornerKmh = 46f,
        OpponentGrip = 4.4f,
        NitroPickups = 6,
        Checkpoints = 6,
    };
}
