using Offroad.Platform.Rendering;

namespace Offroad.Game.Story;

/// <summary>The creature a story level's vehicle events know about.</summary>
public enum LevelCreature
{
    None,
    /// <summary>The tiger that meets the vehicle and chases it (the "Sheru", "SheruOff" and "thingsoff" volumes).</summary>
    TigerChase,
    /// <summary>The tigers gathered by the road: touching one ("ObstaGle") roars and fails the run as a tiger's.</summary>
    TigerGathering,
}

/// <summary>Where a story level's vehicle starts: metres across the valley's centre line at ALONG, heading YAW degrees.</summary>
public readonly record struct VehicleStart(float Across, float Along, float Yaw);

/// <summary>
/// Everything that makes one story level differ from the others, for the shared components that run it: the
/// cutscene handler's start sequence and mid cutscene, the vehicle's ending, the environment switches, the
/// checkpoint objects, the panels' texts. Each level's record lives with its content.
/// </summary>
public sealed class LevelRecord
{
    /// <summary>Story level 1..n.</summary>
    public required int Number { get; init; }
    public required VehicleStart Vehicle { get; init; }

    /// <summary>What the guide says on the start panel (typed out).</summary>
    public required string Statement { get; init; }
    /// <summary>What the mid-cutscene panel says (typed out).</summary>
    public string MidStatement { get; init; } = "";
    /// <summary>What the short notice panel says.</summary>
    public string Notice { get; init; } = "Careful! Something is on the road ahead.";

    /// <summary>The start sequence, from the handler's first frame to the hand-over of the vehicle.</summary>
    public required IReadOnlyList<CutStep> Opening { get; init; }
    /// <summary>The mid cutscene a "MidCam" volume starts; empty when the level has none.</summary>
    public IReadOnlyList<CutStep> Mid { get; init; } = Array.Empty<CutStep>();
    /// <summary>What the finish plays before the level is complete.</summary>
    public IReadOnlyList<CutStep> Ending { get; init; } = Array.Empty<CutStep>();

    /// <summary>The environment's places switched off, and on, on the level's first frame; the rest keep their state.</summary>
    public IReadOnlyList<string> PlacesOff { get; init; } = Array.Empty<string>();
    public IReadOnlyList<string> PlacesOn { get; init; } = Array.Empty<string>();
    /// <summary>The place a "thingsoff" volume switches off, if any.</summary>
    public string? PlaceOffAtThingsoff { get; init; }

    /// <summary>The <c>CPobjects</c> each checkpoint shows for 3 s, with its chime; none, and checkpoints are silent.</summary>
    public IReadOnlyList<int> CheckpointObjects { get; init; } = Array.Empty<int>();
    /// <summary>True when the level offers the free skip of its start sequence.</summary>
    public bool FreeSkip { get; init; }
    public LevelCreature Creature { get; init; }
    /// <summary>True when the level runs against the countdown on the driving screen (<see cref="BuggyLevelTime"/>).</summary>
    public bool Countdown { get; init; }
    /// <summary>The hour the level is played at.</summary>
    public DayHour Hour { get; init; } = DayHour.Day;

    /// <summary>The seconds the start panel stays up: the wait after it comes on in the start sequence (4 s when it never does).</summary>
    public float PanelSeconds
    {
        get
        {
            for (int i = 0; i + 1 < Opening.Count; i++)
                if (Opening[i] is { Op: CutOp.On, Thing: CutThing.Panel } && Opening[i + 1].Op == CutOp.Wait) return Opening[i + 1].Seconds;
            return 4f;
        }
    }

    /// <summary>
    /// The game seconds THING[INDEX] shows for in the level's sequences: the waits from its switching on to its
    /// switching off (or to the sequence's end when it stays on); 0 when no sequence shows it.
    /// </summary>
    public float SecondsShown(CutThing thing, int index)
    {
        foreach (var steps in new[] { Opening, Mid, Ending })
        {
            float seconds = 0f;
            bool shown = false;
            foreach (var s in steps)
            {
                bool it = s.Thing == thing && s.Index == index;
                if (!shown) shown = it && s.Op == CutOp.On;
                else if (s.Op == CutOp.Wait) seconds += s.Seconds;
                else if (it && s.Op == CutOp.Off) return seconds;
            }
            if (shown) return seconds;
        }
        return 0f;
    }

    /// <summary>What the level does to the place NAME on its first frame: true on, false off, null unchanged.</summary>
    public bool? Switch(string name) => PlacesOff.Contains(name) ? false : PlacesOn.Contains(name) ? true : null;

    /// <summary>The record of story level LEVEL in RECORDS (level N is entry N - 1), or null outside them.</summary>
    public static LevelRecord? Find(IReadOnlyList<LevelRecord>? records, int level) =>
        records != null && level >= 1 && level <= records.Count ? records[level - 1] : null;
}
