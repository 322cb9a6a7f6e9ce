using System.Numerics;
using Offroad.Platform.Core;

namespace Offroad.Game.Story;

/// <summary>
/// On a story level's content: the route the level is driven along (the autopilot's path, from the start pose to
/// the finish) and the level's own objects that the vehicle's handlers switch (the finish sparks, the car wash, the
/// tigers). When the level is shown it hands them to the scene's <see cref="StoryDrive"/>.
/// </summary>
public sealed class LevelRoute : Component
{
    public int Level;
    public List<Vector3> Path = new();
    public List<SceneObject> Checkpoints = new(), RespawnPoints = new(), MudZones = new(), Obstacles = new();
    public SceneObject? Finish, FinishParticles;
    /// <summary>The autopilot keeps the gas down for a chase: from when the chaser (<see cref="sheru1"/>) is let loose, or the whole level without one.</summary>
    public bool HoldGas;
    /// <summary>Top speed the autopilot drives this level at, km/h; 0 for its own choice.</summary>
    public float AutopilotSpeedKmh;

    public SceneObject? CarwashBrushes, musicain;
    public List<SceneObject?> p4 = new();
    public SceneObject? Sheru, sheru1, Ins4;
    public List<SceneObject?> ThingsOffCube = new();

    protected override void OnEnable() => StoryDrive.Current?.UseLevel(this);
}
