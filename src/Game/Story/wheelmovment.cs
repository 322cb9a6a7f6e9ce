using Offroad.Platform.Scenes;

namespace Offroad.Game.Story;

/// <summary>Keeps one wheel turned as another is (a dummy wheel beside a driven one).</summary>
#pragma warning disable CS8981 // the game's own name for it
public sealed class wheelmovment : Component
{
    public SceneObject? wheel1;
    public SceneObject? wheel2;

    protected override void Update()
    {
        if (wheel1 == null || wheel2 == null) return;
        wheel1.Transform.Rotation = wheel2.Transform.Rotation;
    }
}
#pragma warning restore CS8981
