using System.Numerics;
using Offroad.Platform.Core;

namespace Offroad.Platform.Rendering;

/// <summary>
/// A beam of light from its object (a vehicle's headlights, a floodlight), drawn by the richer qualities when the
/// scene is dark. The renderer lights one beam: the last one that was active this frame.
/// </summary>
public sealed class LightBeam : Component
{
    /// <summary>Where the beam starts, in the object's own space.</summary>
    public Vector3 LocalOffset { get; set; }

    /// <summary>How much the beam falls per metre ahead, so it lights the ground in front rather than the horizon.</summary>
    public float Drop { get; set; } = 0.12f;

    /// <summary>A lamp's material that glows as the scene darkens, by this much at full dark.</summary>
    public Material? Lamp { get; set; }
    public Rgba LampGlow { get; set; } = new(1f, 0.95f, 0.8f);

    protected override void LateUpdate()
    {
        var rs = RenderSettings.Of(Engine);
        var t = Transform;
        var up = t.Up;
        rs.HeadlightPosition = t.Position + Vector3.Transform(LocalOffset, t.Rotation);
        rs.HeadlightDirection = Vector3.Normalize(t.Forward - up * Drop);
        rs.HeadlightsOn = true;
        if (Lamp == null) return;
        float d = rs.Darkness;
        var glow = new Rgba(LampGlow.R * d, LampGlow.G * d, LampGlow.B * d);
        if (Lamp.Emission != glow) Lamp.Emission = glow;
    }

    protected override void OnDisable() => RenderSettings.Of(Engine).HeadlightsOn = false;
}
