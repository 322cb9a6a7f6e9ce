using Offroad.Platform.Core;

namespace Offroad.Game.Racing;

/// <summary>The opponent vehicles of one race.</summary>
public sealed class EnemyCount
{
    public SceneObject[] myEnemies = Array.Empty<SceneObject>();
}
