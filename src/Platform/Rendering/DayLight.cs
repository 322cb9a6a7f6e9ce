using System.Numerics;
using Offroad.Platform.Core;

namespace Offroad.Platform.Rendering;

/// <summary>The hours a scene can be lit for.</summary>
public enum DayHour
{
    Day = 0,
    Evening = 1,
    Dusk = 2,
    Night = 3,
}

/// <summary>
/// The light of one hour: where the sun stands and its colour, the sky, the sky light, the ceiling the hour puts on the
/// ambient tint, the clouds and the finish (warm by day, cool with lifted darks at night so shapes stay readable).
/// </summary>
public sealed record DayLight(
    Vector3 SunDirection, Rgba Sun, Rgba SkyTop, Rgba SkyHorizon, float SkyLight, Rgba Ceiling,
    Rgba GradeGain, float GradeLift, float GradeSaturation, float Clouds)
{
    private static readonly DayLight[] Hours =
    {
        // Day: the scene's defaults, with a warm balance.
        new(Vector3.Normalize(new Vector3(-0.45f, -0.8f, 0.4f)), new Rgba(1f, 0.9f, 0.74f),
            new Rgba(0.3f, 0.52f, 0.85f), new Rgba(0.78f, 0.84f, 0.88f), 0.42f, Rgba.White,
            new Rgba(1.04f, 1f, 0.94f), 0f, 1.1f, 0.45f),
        // Evening: a lower, golden sun and a warmer horizon.
        new(Vector3.Normalize(new Vector3(-0.75f, -0.42f, 0.4f)), new Rgba(1f, 0.78f, 0.52f),
            new Rgba(0.3f, 0.44f, 0.74f), new Rgba(0.95f, 0.78f, 0.6f), 0.4f, new Rgba(1f, 0.92f, 0.84f),
            new Rgba(1.07f, 1f, 0.9f), 0f, 1.12f, 0.35f),
        // Dusk: the sun on the skyline, a violet sky over an orange horizon.
        new(Vector3.Normalize(new Vector3(-0.8f, -0.25f, 0.3f)), new Rgba(1f, 0.62f, 0.35f),
            new Rgba(0.32f, 0.3f, 0.52f), new Rgba(0.95f, 0.62f, 0.42f), 0.38f, new Rgba(0.72f, 0.58f, 0.52f),
            new Rgba(1.05f, 0.98f, 0.95f), 0.02f, 1.08f, 0.3f),
        // Night: a pale moon high up, a deep blue sky; the finish lifts the darks so the road and shapes still read.
        new(Vector3.Normalize(new Vector3(0.35f, -0.75f, -0.45f)), new Rgba(0.4f, 0.46f, 0.68f),
            new Rgba(0.04f, 0.05f, 0.12f), new Rgba(0.16f, 0.18f, 0.3f), 0.5f, new Rgba(0.34f, 0.36f, 0.52f),
            new Rgba(1.1f, 1.12f, 1.2f), 0.05f, 0.95f, 0.15f),
    };

    public static DayLight Of(DayHour hour) => Hours[Math.Clamp((int)hour, 0, Hours.Length - 1)];
}
