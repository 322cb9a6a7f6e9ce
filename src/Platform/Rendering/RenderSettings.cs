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

    /// <summary>The tint the shader applies: the ambient colour, never darker than <see cref="NightFloor"/>.</summary>
    public Rgba Tint => new(
        MathF.Max(Clamp01(AmbientColor.R), NightFloor.R),
        MathF.Max(Clamp01(AmbientColor.G), NightFloor.G),
        MathF.Max(Clamp01(AmbientColor.B), NightFloor.B));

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
    }

    protected internal override void SceneUnloaded() => Reset();

    private static float Clamp01(float v) => float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : 0f;
    private static Rgba Mul(Rgba a, Rgba b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A);
}
