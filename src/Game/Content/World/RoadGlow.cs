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

    /// <summary>
    /// The light (<see cref="Light"/>) under which a road starts to glow and at which it glows fully: late, so an
    /// evening road keeps its daytime darkness against the pale verge, and steeply, so by dusk it is a pale strip
    /// rather than the same shade as the bare earth beside it.
    /// </summary>
    public const float RoadFrom = 0.57f, RoadFull = 0.3f;

    /// <summary>The same for lamps and reflectors, which come on earlier and more gently.</summary>
    public const float LampFrom = 0.7f, LampFull = 0.1f;

    public Material? Material;

    /// <summary>The glow this material takes at full dark (a road's soft glow unless told).</summary>
    public Rgba Glow = FullGlow;

    /// <summary>The light at which this material starts to glow and at which it glows fully.</summary>
    public float From = RoadFrom, Full = RoadFull;

    /// <summary>How much light RS puts on flat ground, 0 (black) to about 0.85 (a clear day).</summary>
    public static float Light(RenderSettings rs)
    {
        var t = rs.Tint;
        float tint = 0.3f * t.R + 0.59f * t.G + 0.11f * t.B;
        var sun = rs.SunColor;
        var dir = rs.SunDirection;
        float height = dir.LengthSquared() > 0f ? MathF.Max(0f, -dir.Y / dir.Length()) : 0f;
        float sunLight = (0.3f * sun.R + 0.59f * sun.G + 0.11f * sun.B) * height;
        return tint * (0.4f + 0.6f * sunLight);
    }

    /// <summary>How much glow the light of RS calls for, 0 (day) to 1 (night), for a glow from FROM to FULL.</summary>
    public static float Share(RenderSettings rs, float from = RoadFrom, float full = RoadFull) =>
        Math.Clamp((from - Light(rs)) / MathF.Max(1e-4f, from - full), 0f, 1f);

    /// <summary>This material's glow under RS.</summary>
    public Rgba EmissionFor(RenderSettings rs)
    {
        float s = Share(rs, From, Full);
        return new Rgba(Glow.R * s, Glow.G * s, Glow.B * s);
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
        (g.From, g.Full) = (LampFrom, LampFull);
        return o;
    }

    protected override void LateUpdate()
    {
        if (Material == null) return;
        var glow = EmissionFor(RenderSettings.Of(Engine));
        if (Material.Emission != glow) Material.Emission = glow;
    }
}
