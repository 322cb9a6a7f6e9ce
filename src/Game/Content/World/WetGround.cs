using Offroad.Platform.Core;

namespace Offroad.Game.Content.World;

/// <summary>Where the scene's standing water lies, for splashes and for washing the mud off a vehicle.</summary>
public sealed class WetGround : EngineSystem
{
    private WetGround(Engine engine) : base(engine) { }

    public static WetGround Of(Engine engine) => engine.GetSystem(e => new WetGround(e));

    /// <summary>The water's surface height at world Z, or null where the scene has none.</summary>
    public Func<float, float?>? WaterHeight { get; set; }

    /// <summary>Metres of water over a point at height Y and world Z (0 when dry).</summary>
    public float DepthAt(float y, float z) => WaterHeight?.Invoke(z) is float w && w > y ? w - y : 0f;

    protected override void SceneUnloaded() => WaterHeight = null;
}
