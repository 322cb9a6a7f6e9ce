using System.Numerics;
using Offroad.Platform.Core;
using Offroad.Platform.Rendering;

namespace Offroad.Game.Menu;

/// <summary>Scrolls the arrow texture of its mesh steadily sideways.</summary>
public sealed class MovingArrows : Component
{
    protected override void Update()
    {
        var r = GetComponent<MeshRenderer>();
        if (r != null) r.Material.TextureOffset = new Vector2(-0.15f * (float)Time.Time, 0f);
    }
}
