using System.Numerics;
using Offroad.Platform.Core;

namespace Offroad.Platform.Rendering;

/// <summary>
/// The scene-wide light: the ambient colour as a tint over everything lit (white is full day, grey a dimmed day,
/// black reads as night), one sun, distance fog and a sky gradient that follows the ambient colour.
/// Everything returns to its defaults when a scene unloads, so each scene sets its own mood.
/// </summary>
public sealed class RenderSettings : EngineSystem
{
    /// <summary>The darkest the tint goes, so a black ambient still shows shapes against the sky (moonlight).</summary>
    public static readonly Rgba NightFloor = new(0.07f, 0.08f, 0.13f);

    private RenderSettings(Engine engine) : base(engine) { Reset(); }

    public static RenderSettings Of(Engine engine) => engine.GetSystem(e => new RenderSettings(e));

    /// <summary>Multiplies the lit scene and the sky; alpha is ignored.</summary>
    public Rgba AmbientColor { get; set; }

    /// <summary>Direction the sunlight travels (from the sun toward the ground), normalised when read by the renderer.</summary>
    public Vector3 SunDirection { get; set; }

    public Rgba SunColor { get; set; }

    /// <summary>Share of light that reaches faces turned away from the sun (sky light), 0 to 1.</summary>
    public float SkyLight { get; set; }

    public bool FogEnabled { get; set; }

    /// <summary>Metres from the camera where fog begins and where it is total.</summary>
    public float FogStart { get; set; }
    public float FogEnd { get; set; }

    /// <summary>Sky colour overhead and at the horizon, before the ambient tint; the fog takes the horizon colour.</summary>
    public Rgba SkyTop { get; set; }
    public Rgba SkyHorizon { get; set; }

    /// <summary>
    /// The brightest the hour lets the tint be (white at day): a dusk or a night caps the ambient colour without
    /// replacing it, so a scene's own darker ambient stays as it is.
    /// </summary>
    public Rgba HourCeiling { get; set; }

    /// <summary>The hour the scene is lit for; <see cref="ApplyHour"/> sets the light that goes with it.</summary>
    public DayHour Hour { get; private set; }

    /// <summary>The finish over everything drawn at the richer qualities: a colour balance and how much the darks are lifted.</summary>
    public Rgba GradeGain { get; set; }
    public float GradeLift { get; set; }
    public float GradeSaturation { get; set; }

    /// <summary>Share of the sky under cloud, 0 to 1.</summary>
    public float CloudCover { get; set; }

    /// <summary>How wet (darker and glossier) and how snow-capped the ground reads, 0 to 1.</summary>
    public float Wetness { get; set; }
    public float SnowCover { get; set; }

    /// <summary>The player's headlights, lit from the renderer when the scene is dark; set every frame by whoever drives.</summary>
    public Vector3 HeadlightPosition { get; set; }
    public Vector3 HeadlightDirection { get; set; }
    public bool HeadlightsOn { get; set; }

    /// <summary>The tint the shader applies: the ambient colour under the hour's ceiling, never darker than <see cref="NightFloor"/>.</summary>
    public Rgba Tint => new(
        MathF.Max(MathF.Min(Clamp01(AmbientColor.R), HourCeiling.R), NightFloor.R),
        MathF.Max(MathF.Min(Clamp01(AmbientColor.G), HourCeiling.G), NightFloor.G),
        MathF.Max(MathF.Min(Clamp01(AmbientColor.B), HourCeiling.B), NightFloor.B));

    /// <summary>How dark the scene reads, 0 in full day to 1 at night: what turns the headlights' beam on.</summary>
    public float Darkness
    {
        get
        {
            var t = Tint;
            return Math.Clamp((0.48f - (0.3f * t.R + 0.59f * t.G + 0.11f * t.B)) / 0.28f, 0f, 1f);
        }
    }

    /// <summary>
    /// Sets the sun, sky, sky light, hour ceiling and finish of HOUR. With KEEPCOLOURS the scene's own sky and sun
    /// colours stay (a race theme gives them) and the hour only moves the sun and sets the finish.
    /// </summary>
    public void ApplyHour(DayHour hour, bool keepColours = false)
    {
        var h = DayLight.Of(hour);
        Hour = hour;
        SunDirection = h.SunDirection;
        HourCeiling = h.Ceiling;
        GradeGain = h.GradeGain;
        GradeLift = h.GradeLift;
        GradeSaturation = h.GradeSaturation;
        CloudCover = h.Clouds;
        if (keepColours) return;
        SunColor = h.Sun;
        SkyTop = h.SkyTop;
        SkyHorizon = h.SkyHorizon;
        SkyLight = h.SkyLight;
    }

    /// <summary>The finish (colour balance, soft shoulder for what is brighter than white, lifted darks, saturation) as the shaders apply it.</summary>
    public Rgba Finish(Rgba c)
    {
        float r = Shoulder(c.R * GradeGain.R), g = Shoulder(c.G * GradeGain.G), b = Shoulder(c.B * GradeGain.B);
        float l = 0.299f * r + 0.587f * g + 0.114f * b;
        r = l + (r - l) * GradeSaturation; g = l + (g - l) * GradeSaturation; b = l + (b - l) * GradeSaturation;
        r += GradeLift * (1f - r); g += GradeLift * (1f - g); b += GradeLift * (1f - b);
        return new Rgba(Clamp01(r), Clamp01(g), Clamp01(b), c.A);
    }

    // Leaves the darks and mids alone and rolls what passes white back under it.
    private static float Shoulder(float x) => x <= 0.8f ? x : 0.8f + 0.2f * (1f - MathF.Exp(-(x - 0.8f) * 5f));

    /// <summary>Sky top as drawn.</summary>
    public Rgba SkyTopTinted => Mul(SkyTop, Tint);

    /// <summary>Horizon and fog colour as drawn.</summary>
    public Rgba FogColor => Mul(SkyHorizon, Tint);

    /// <summary>Back to the defaults: a warm day.</summary>
    public void Reset()
    {
        AmbientColor = Rgba.White;
        SunDirection = Vector3.Normalize(new Vector3(-0.45f, -0.8f, 0.4f));
        SunColor = new Rgba(1f, 0.9f, 0.74f);
        SkyLight = 0.42f;
        FogEnabled = true;
        FogStart = 60f;
        FogEnd = 320f;
        SkyTop = new Rgba(0.3f, 0.52f, 0.85f);
        SkyHorizon = new Rgba(0.78f, 0.84f, 0.88f);
        HourCeiling = Rgba.White;
        Hour = DayHour.Day;
        var day = DayLight.Of(DayHour.Day);
        (GradeGain, GradeLift, GradeSaturation, CloudCover) = (day.GradeGain, day.GradeLift, day.GradeSaturation, day.Clouds);
        Wetness = SnowCover = 0f;
        HeadlightsOn = false;
    }

    protected internal override void SceneUnloaded() => Reset();

    private static float Clamp01(float v) => float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : 0f;
    private static Rgba Mul(Rgba a, Rgba b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A);
}
