using Offroad.Platform.Core;

namespace Offroad.Platform.Rendering;

/// <summary>
/// Several mesh renderers that, from <see cref="Distance"/> metres off the camera on, are drawn as one plainer mesh
/// at this object's transform: a vehicle's body and wheels are one draw instead of five once its wheels are too small
/// to see turn. The member renderers name the group (<see cref="MeshRenderer.Group"/>).
/// </summary>
public sealed class LodGroup : Component
{
    public MeshData? FarMesh { get; set; }
    public Material FarMaterial { get; set; } = new(Rgba.White);
    public float Distance { get; set; } = 35f;

    /// <summary>Whether the last frame drew the far mesh in place of the members.</summary>
    public bool UsingFar { get; internal set; }

    protected override void OnDisable() => UsingFar = false;
}
