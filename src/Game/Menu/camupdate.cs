using Offroad.Platform.Core;

namespace Offroad.Game.Menu;

#pragma warning disable CS8981 // the game's own name for this component, kept as the scenes know it

/// <summary>Eases the garage camera rig toward the pose of the vehicle on show: 6% of the way each frame.</summary>
public sealed class camupdate : Component
{
    protected override void Update()
    {
        var menu = MainMenuController.Instance;
        if (menu?.myCam == null) return;
        int i = MainMenuController.carNumber;
        if (i < 0 || i >= menu.Poses.Count) return;
        var pose = menu.Poses[i].Transform;
        var cam = menu.myCam.Transform;
        cam.Position += (pose.Position - cam.Position) * 0.06f;
        cam.Rotation = pose.Rotation;
    }
}
