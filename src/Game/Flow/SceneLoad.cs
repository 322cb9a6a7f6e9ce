using Offroad.Platform.Core;

namespace Offroad.Game.Flow;

/// <summary>Sends its scene straight on to the main menu on its first frame.</summary>
public sealed class SceneLoad : Component
{
    protected override void Start() => Engine.Scenes.LoadScene(GameScenes.MainMenu);
}
