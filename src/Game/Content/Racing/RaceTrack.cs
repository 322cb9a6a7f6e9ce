using System.Numerics;
using Offroad.Game.Content.World;
using Offroad.Platform.Rendering;
using Offroad.Platform.Ui;
using Offroad.Platform.Core;

namespace Offroad.Game.Content.Racing;

/// <summary>The look of a track's area: light, sky, fog, ground colours and what grows or lies beside the road.</summary>
public sealed record RaceTheme
{
    public Rgba Ambient { get; init; } = Rgba.White;
    public Rgba SkyTop { get; init; } = new(0.3f, 0.52f, 0.85f);
    public Rgba SkyHorizon { get; init; } = new(0.78f, 0.84f, 0.88f);
    public Rgba Sun { get; init; } = new(1f, 0.9f, 0.74f);
    public float FogStart { get; init; } = 60f;
    public float FogEnd { get; init; } = 320f;
    /// <summary>Turns the valley's ground colour at a point into this area's (sand, snow, basalt...).</summary>
    public Func<Rgba, Vector3, Rgba>? Ground { get; init; }
    /// <summary>A dark earth road with pale edges, so it stands out from fields, forest and snow alike.</summary>
    public RoadStyle Road { get; init; } = new(7f, Rgba.FromBytes(96, 74, 54), Rgba.FromBytes(214, 200, 160));
    public int Trees { get; init; } = 120;
    public int Rocks { get; init; } = 60;
    public Rgba? TreeTint { get; init; }
    /// <summary>A river (or lagoon) along the valley's floor line, metres wide and deep; 0 wide for none.</summary>
    public float RiverWidth { get; init; }
    public float RiverDepth { get; init; } = 3f;
    /// <summary>Height of a water plane, metres below the lowest point of the road (null: no water).</summary>
    public float? WaterBelowRoad { get; init; }
    public Rgba Water { get; init; } = new(0.2f, 0.45f, 0.6f, 0.7f);
    /// <summary>Weather that follows the camera (snow), if any.</summary>
    public ParticlePreset? Weather { get; init; }
    /// <summary>Lamps along the road (the night circuit), metres apart; 0 for none.</summary>
    public float LampSpacing { get; init; }
    /// <summary>Reflectors on the edge posts that shine in the dark (the night circuit).</summary>
    public bool Reflectors { get; init; }
    /// <summary>Smoking vents beside the road (the volcanic ridge).</summary>
    public int Vents { get; init; }
    /// <summary>Farm buildings and fences near the start.</summary>
    public bool Farm { get; init; }
}

/// <summary>One race: its area, its line, its opponents and how fast they drive.</summary>
public sealed record RaceTrack
{
    public required int Number { get; init; }
    public required string Title { get; init; }
    public required TerrainSettings Terrain { get; init; }
    /// <summary>The road's control points on the ground plane, in driving order (heights come from the ground).</summary>
    public required IReadOnlyList<Vector3> Points { get; init; }
    public required RaceTheme Theme { get; init; }
    /// <summary>Opponents on the grid.</summary>
    public required int Opponents { get; init; }
    /// <summary>Top speed the opponents race at, km/h (each a little apart from the next).</summary>
    public required float OpponentKmh { get; init; }
    /// <summary>Speed the opponents take a right-angle bend at, km/h.</summary>
    public float OpponentCornerKmh { get; init; } = 38f;
    /// <summary>Sideways grip the opponents dare in the bends, m/s² (the bend's speed is the root of grip x radius).</summary>
    public float OpponentGrip { get; init; } = 5f;
    /// <summary>Share by which each opponent's pace swells and fades round the lap, each from its own phase.</summary>
    public float OpponentRhythm { get; init; } = 0.08f;
    public int NitroPickups { get; init; } = 3;
    public int Checkpoints { get; init; } = 4;

    /// <summary>
    /// A closed loop round CENTER: RX by RZ metres, its radius swelling LOBES times by WOBBLE (a share), turned by
    /// PHASE radians, with a second, finer swell of LOBES2 by WOBBLE2; a point about every 40 m.
    /// </summary>
    public static List<Vector3> Loop(Vector2 center, float rx, float rz, int lobes = 0, float wobble = 0f, float phase = 0f, bool clockwise = false,
        int lobes2 = 0, float wobble2 = 0f)
    {
        float perimeter = MathF.PI * (rx + rz) * (1f + wobble * lobes * 0.5f + wobble2 * lobes2 * 0.5f);
        int count = Math.Max(12, (int)(perimeter / 32f));
        var pts = new List<Vector3>(count);
        for (int i = 0; i < count; i++)
        {
            float t = (clockwise ? -1f : 1f) * i * MathF.Tau / count;
            float r = 1f + wobble * MathF.Sin(lobes * t + phase) + wobble2 * MathF.Sin(lobes2 * t + 2f * phase);
            pts.Add(new Vector3(center.X + rx * r * MathF.Cos(t), 0, center.Y + rz * r * MathF.Sin(t)));
        }
        return pts;
    }
}
