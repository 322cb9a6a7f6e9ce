using Offroad.Platform.Vehicles;
using Offroad.Platform.Core;

namespace Offroad.Game.Racing;

/// <summary>The racing scene's second controller: publishes itself and asks for the display's own frame rate.</summary>
public sealed class LevelControllerRacing : Component
{
    public static LevelControllerRacing? Instance { get => InstanceSlot.Value; set => InstanceSlot.Value = value; }
    private static readonly EngineLocal<LevelControllerRacing?> InstanceSlot = new();

    // Wired by the scene; nothing reads them.
    public SceneObject[] levels = Array.Empty<SceneObject>();
    public SceneObject? dashboardCanvas;
    public DrivingControls? drivingControls;
    public SceneObject? vehicleCamera;
    public Transform[] PlayerPos = Array.Empty<Transform>();

    // A race left for the menu must not stay reachable through the singleton (and its meshes on the GPU with it).
    protected override void OnDestroy() { if (Instance == this) Instance = null; }

    protected override void Awake()
    {
        Instance = this;
        Time.TargetFrameRate = 0;
    }
}
