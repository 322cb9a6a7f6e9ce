using System.Numerics;
using Offroad.Platform.Core;
using Offroad.Platform.Rendering;

namespace Offroad.Game.Content.World;

/// <summary>
/// Keeps a road readable when the light goes: as the scene darkens (dusk, night) its surface takes a soft glow of its
/// own, so the road stands out from the slopes beside it; in daylight it glows not at all. Reflectors, lamps and gate
/// lights along the way use it with a glow of their own.
/// </summary>
public sealed class RoadGlow : Component
{
    /// <summary>The glow at full dark, added to the lit colour.</summary>
    public static readonly Rgba FullGlow = new(0.27f, 0.22f, 0.16f);

    public Material? Material;

    /// <summary>The glow this material takes at full dark (a road's soft glow unless told).</summary>
    public Rgba Glow = FullGlow;

    /// <summary>How much glow the light of RS calls for, 0 (day) to 1 (night).</summary>
    public static float Share(RenderSettings rs)
    {
        var t = rs.Tint;
        float tint = 0.3f * t.R + 0.59f * t.G + 0.11f * t.B;
        var sun = rs.SunColor;
        var dir = rs.SunDirection;
        float height = dir.LengthSquared() > 0f ? MathF.Max(0f, -dir.Y / dir.Length()) : 0f;
        float sunLight = (0.3f * sun.R + 0.59f * sun.G + 0.11f * sun.B) * height;
        float light = tint * (0.4f + 0.6f * sunLight);
        return Math.Clamp((0.7f - light) / 0.6f, 0f, 1f);
    }

    /// <summary>
    /// Draws MESH as NAME under PARENT (at LOCAL) in a material of its own that glows by GLOW at full dark: lamps and
    /// light bars on gates and arches. Drawn only, no shadow.
    /// </summary>
    public static SceneObject Lights(SceneObject parent, string name, MeshData mesh, Rgba glow, Vector3? local = null)
    {
        var o = parent.Engine.CreateObject(name, parent);
        if (local is Vector3 at) o.Transform.LocalPosition = at;
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = new Material(Rgba.White);
        r.CastsShadow = false;
        var g = o.AddComponent<RoadGlow>();
        g.Material = r.Material;
        g.Glow = glow;
        return o;
    }

    protected override void LateUpdate()
    {
        if (Material == null) return;
        float s = Share(RenderSettings.Of(Engine));
        var glow = new Rgba(Glow.R * s, Glow.G * s, Glow.B * s);
        if (Material.Emission != glow) Material.Emission = glow;
    }
}
