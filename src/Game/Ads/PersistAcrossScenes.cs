using Offroad.Platform.Core;

namespace Offroad.Game.Ads;

/// <summary>Keeps its object through scene changes from its first frame.</summary>
public sealed class PersistAcrossScenes : Component
{
    protected override void Start() => Engine.KeepThroughSceneChanges(SceneObject);
}
