using System.Numerics;
using Offroad.Platform.Core;

namespace Offroad.Platform.Rendering;

/// <summary>How a mesh looks: a colour code can change, optional emission, transparency and a scrolling texture offset.</summary>
public sealed class Material
{
    public Material(Rgba color) { Color = color; }

    public Rgba Color { get; set; }

    /// <summary>Light of its own, unaffected by the sun or ambient (headlights, fire, lamps).</summary>
    public Rgba Emission { get; set; } = Rgba.Black;

    /// <summary>Drawn after opaque meshes with alpha blending.</summary>
    public bool Transparent { get; set; }

    /// <summary>0 matte to 1 glossy (mud, water).</summary>
    public float Gloss { get; set; }

    /// <summary>Name of a procedural texture the renderer knows ("stripes", "checker", "water", "arrows"...); null: plain colour.</summary>
    public string? Texture { get; set; }

    /// <summary>Texture offset in UV units; scrolled by code for moving arrows or water.</summary>
    public Vector2 TextureOffset { get; set; }

    public Vector2 TextureScale { get; set; } = Vector2.One;

    /// <summary>Ignore lighting entirely (sky, UI-like overlays in 3D).</summary>
    public bool Unlit { get; set; }
}
