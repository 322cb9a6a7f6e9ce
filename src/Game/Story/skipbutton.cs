using Offroad.Game.Menu;
using Offroad.Platform.Core;

namespace Offroad.Game.Story;

/// <summary>The free skip of a start sequence: shows its control in the levels that offer it and hands the vehicle over at once.</summary>
#pragma warning disable CS8981 // the scene calls it by this name
public sealed class skipbutton : Component
#pragma warning restore CS8981
{
    /// <summary>Set at creation: the level flow reads <see cref="skipoff"/> through it in its own creation step.</summary>
    public static skipbutton? Instance { get => InstanceSlot.Value; set => InstanceSlot.Value = value; }
    private static readonly EngineLocal<skipbutton?> InstanceSlot = new();

    /// <summary>The free skip control.</summary>
    public SceneObject? skipoff;
    /// <summary>The story's levels, level N at entry N - 1: which of them offer the free skip.</summary>
    public IReadOnlyList<LevelRecord> LevelRecords = Array.Empty<LevelRecord>();

    protected override void Awake() => Instance = this;

    protected override void Start()
    {
        if (LevelRecord.Find(LevelRecords, MainMenuController.levelNo)?.FreeSkip == true) skipoff?.SetActive(true);
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    public void skip()
    {
        var handler = CutSceneHandler.Instance;
        handler?.HideForFreeSkip();
        // The levels with a mid cutscene are those the free skip hands over in.
        if (LevelRecord.Find(LevelRecords, MainMenuController.levelNo)?.Mid.Count > 0)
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
