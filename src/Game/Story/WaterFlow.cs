using System.Numerics;
using Offroad.Platform.Rendering;
using Offroad.Platform.Scenes;

namespace Offroad.Game.Story;

/// <summary>Scrolls the texture of water materials: falling water streams down, a lake ripples slowly.</summary>
public sealed class WaterFlow : Component
{
    public readonly List<(Material Material, Vector2 Speed)> Surfaces = new();

    protected override void Update()
    {
        float t = (float)Time.Time;
        for (int i = 0; i < Surfaces.Count; i++)
        {
            var (m, v) = Surfaces[i];
            m.TextureOffset = new Vector2(v.X * t % 1f, v.Y * t % 1f);
        }
    }
}
