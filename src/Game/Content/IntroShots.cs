using Offroad.Platform.Scenes;

namespace Offroad.Game.Content;

/// <summary>Dresses the intro's four shot objects with a moving camera once the menu's 3D stage exists.</summary>
public static class IntroShots
{
    public static Action<SceneObject, int>? Configure;
}
