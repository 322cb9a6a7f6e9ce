using Offroad.Platform.Core;

namespace Offroad.Platform.Rendering;

/// <summary>Draws a mesh at its object's world transform with a material, while the object is active and the component enabled.</summary>
public sealed class MeshRenderer : Component
{
    public MeshData? Mesh { get; set; }
    public Material Material { get; set; } = new(Offroad.Platform.Core.Rgba.White);

    /// <summary>Skips the distance cull (sky domes, terrain).</summary>
    public bool AlwaysDraw { get; set; }

    public bool CastsShadow { get; set; } = true;

    /// <summary>A plainer mesh drawn instead when the object is farther than <see cref="FarDistance"/> from the camera.</summary>
    public MeshData? FarMesh { get; set; }
    public float FarDistance { get; set; } = 40f;

    /// <summary>The group whose one far mesh stands in for this renderer when the group is far off.</summary>
    public LodGroup? Group { get; set; }
}
