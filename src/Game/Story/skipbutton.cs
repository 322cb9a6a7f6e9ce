using Offroad.Game.Menu;
using Offroad.Platform.Core;

namespace Offroad.Game.Story;

/// <summary>The free skip of level 1's start sequence: shows its control there and hands the vehicle over at once.</summary>
#pragma warning disable CS8981 // the scene calls it by this name
public sealed class skipbutton : Component
#pragma warning restore CS8981
{
    /// <summary>Set at creation: the level flow reads <see cref="skipoff"/> through it in its own creation step.</summary>
    public static skipbutton? Instance { get => InstanceSlot.Value; set => InstanceSlot.Value = value; }
    private static readonly EngineLocal<skipbutton?> InstanceSlot = new();

    /// <summary>The free skip control.</summary>
    public SceneObject? skipoff;

    protected override void Awake() => Instance = this;

    protected override void Start()
    {
        if (MainMenuController.levelNo == 1) skipoff?.SetActive(true);
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    public void skip()
    {
        int level = MainMenuController.levelNo;
        var handler = CutSceneHandler.Instance;
        handler?.HideForFreeSkip(level);
        if (level >= 1 && level <= 6)
        {
            var lc = LevelController.Instance;
            lc?.DrivingControls?.SetActive(true);
            lc?.VehicleCamera?.SetActive(true);
            skipoff?.SetActive(false);
            // A player who skips expects the opening to be over: no shot or panel comes back and the music starts.
            handler?.EndStartSequence();
        }
    }
}
