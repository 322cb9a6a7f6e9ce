using Offroad.Platform.Vehicles;
using Offroad.Platform.Core;

namespace Offroad.Game.Racing;

/// <summary>The racing scene's second controller: publishes itself and asks for the display's own frame rate.</summary>
public sealed class LevelControllerRacing : Component
{
    public static LevelControllerRacing? Instance;

    // Wired by the scene; nothing reads them.
    public SceneObject[] levels = Array.Empty<SceneObject>();
    public SceneObject? dashboardCanvas;
    public DrivingControls? drivingControls;
    public SceneObject? vehicleCamera;
    public Transform[] PlayerPos = Array.Empty<Transform>();

    protected override void Awake()
    {
        Instance = this;
        Time.TargetFrameRate = 0;
    }
}
