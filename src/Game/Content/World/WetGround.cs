using System.Numerics;
using Offroad.Platform.Core;

namespace Offroad.Game.Content.World;

/// <summary>Where the scene's standing water lies, for splashes and for washing the mud off a vehicle.</summary>
public sealed class WetGround : EngineSystem
{
    private WetGround(Engine engine) : base(engine) { }

    public static WetGround Of(Engine engine) => engine.GetSystem(e => new WetGround(e));

    /// <summary>The water's surface height at world Z, or null where the scene has none.</summary>
    public Func<float, float?>? WaterHeight { get; set; }

    /// <summary>Metres of water over a point at height Y and world Z (0 when dry), by <see cref="WaterHeight"/> alone.</summary>
    public float DepthAt(float y, float z) => WaterHeight?.Invoke(z) is float w && w > y ? w - y : 0f;

    /// <summary>Metres of water over a world point: the scene's water along Z and any pool it stands in.</summary>
    public float DepthAt(Vector3 p)
    {
        float depth = DepthAt(p.Y, p.Z);
        foreach (var (centre, radius) in _pools)
        {
            float dx = p.X - centre.X, dz = p.Z - centre.Z;
            if (dx * dx + dz * dz < radius * radius && centre.Y - p.Y > depth) depth = centre.Y - p.Y;
        }
        return depth;
    }

    /// <summary>Still water round CENTRE (its surface at CENTRE's height) out to RADIUS metres: a lake, a pond.</summary>
    public void AddPool(Vector3 centre, float radius) => _pools.Add((centre, radius));

    private readonly List<(Vector3 Centre, float Radius)> _pools = new();

    protected override void SceneUnloaded()
    {
        WaterHeight = null;
        _pools.Clear();
    }
}
