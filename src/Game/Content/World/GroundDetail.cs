using System.Numerics;
using Offroad.Platform.Core;
using Offroad.Platform.Rendering;

namespace Offroad.Game.Content.World;

/// <summary>
/// On a terrain's root: gives its material the fine ground texture at Medium and High quality, so the ground holds
/// up close to the camera; Low keeps the plain vertex colours.
/// </summary>
public sealed class GroundDetail : Component
{
    public const string TextureName = "ground";

    /// <summary>Times the texture repeats over the terrain's own texture coordinates (a tenth of a metre each): 2.5 m a tile.</summary>
    public const float Repeat = 4f;

    public Material? Material { get; set; }

    /// <summary>Puts the detail on MATERIAL (and keeps it for later quality changes) under ROOT.</summary>
    public static GroundDetail AddTo(SceneObject root, Material material)
    {
        var d = root.AddComponent<GroundDetail>();
        d.Material = material;
        d.Apply(DisplaySettings.Of(root.Engine).Quality);
        return d;
    }

    public void Apply(QualityPreset quality)
    {
        if (Material == null) return;
        bool on = quality != QualityPreset.Low;
        Material.Texture = on ? TextureName : null;
        Material.TextureScale = on ? new Vector2(Repeat) : Vector2.One;
    }
}
