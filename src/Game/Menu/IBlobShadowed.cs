using Offroad.Platform.Core;

namespace Offroad.Game.Menu;

/// <summary>
/// A creature's component that wants the soft patch under it where the shadow map does not cast it (Low), as the
/// vehicles get one; the driving screen finds them by this, knowing nothing of the creatures themselves.
/// </summary>
public interface IBlobShadowed
{
    /// <summary>The object the patch goes under (a component's own).</summary>
    SceneObject SceneObject { get; }
}
