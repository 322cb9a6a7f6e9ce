using System.Numerics;
using Offroad.Game.Content.World;
using Offroad.Game.Cutscene;
using Offroad.Game.Story;
using Offroad.Platform.Core;

namespace Offroad.Game.Content.Story;

/// <summary>What a story level's builder gets and gives back: the valley, the level's own root (<c>levels[i]</c>)
/// and the start pose that the scene turns into <c>PlayerPos[i]</c>.</summary>
public sealed class LevelBuild
{
    public required Engine Engine { get; init; }
    public required ValleyWorld Valley { get; init; }
    /// <summary>Story level 1..n.</summary>
    public required int Level { get; init; }
    /// <summary>The level's content object, <c>levels[Level - 1]</c>; route content goes below it.</summary>
    public required SceneObject Root { get; init; }
    /// <summary>The places of the shared environment by name.</summary>
    public required IReadOnlyDictionary<string, SceneObject> Places { get; init; }

    /// <summary>Where the vehicle starts, on the ground; from the record at first, the route may move it.</summary>
    public Vector3 PlayerStart { get; set; }
    /// <summary>Heading at the start, degrees about the vertical axis.</summary>
    public float PlayerYaw { get; set; }

    /// <summary>True when this is the level being played in story mode (every level's content is built each time).</summary>
    public bool IsPlayed { get; init; }

    /// <summary>The cutscene shots of the scene, each a camera with a <see cref="CameraShot"/>: the start shots
    /// (<c>StartCutScene[i]</c>), the mid cutscenes (level N's is entry N - 1), the end shots and the car-wash shot per vehicle.</summary>
    public IReadOnlyList<SceneObject> StartCutScene { get; init; } = Array.Empty<SceneObject>();
    public IReadOnlyList<SceneObject> MidCutScene { get; init; } = Array.Empty<SceneObject>();
    public IReadOnlyList<SceneObject> EndCutScene { get; init; } = Array.Empty<SceneObject>();
    public IReadOnlyList<SceneObject> playersScene { get; init; } = Array.Empty<SceneObject>();

    /// <summary>What the shared components read about this level.</summary>
    public required LevelRecord Record { get; init; }

    private readonly Dictionary<CutThing, SceneObject> _handed = new();

    /// <summary>Hands a prop of this level (level 3's fuel cans) to the components that switch THING.</summary>
    public void Hand(CutThing thing, SceneObject prop) => _handed[thing] = prop;

    /// <summary>The prop this level handed over for THING, if any.</summary>
    public SceneObject? Handed(CutThing thing) => _handed.TryGetValue(thing, out var o) ? o : null;

    private readonly List<Action<Vector3, float>> _atStart = new();

    /// <summary>Sets up something that belongs with the start pose (a shot of the vehicle, props beside it) once the
    /// route has had its say, since the route may move the start; PLACE gets the start and its heading.</summary>
    public void AtStart(Action<Vector3, float> place) => _atStart.Add(place);

    /// <summary>Runs the start-pose set-ups with the final start; the scene calls it after the level's builder.</summary>
    public void PlaceAtStart()
    {
        foreach (var place in _atStart) place(PlayerStart, PlayerYaw);
        _atStart.Clear();
    }

    /// <summary>The point RIGHT, UP and FORWARD metres from START in the frame of heading YAW (degrees).</summary>
    public static Vector3 Local(Vector3 start, float yaw, float right, float up, float forward)
    {
        var q = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathF.PI / 180f);
        return start + Vector3.Transform(new Vector3(right, up, forward), q);
    }

    /// <summary>The ground point at SPOT plus an offset across and along the valley.</summary>
    public Vector3 At(PlaceSpot spot, float across = 0f, float along = 0f) =>
        new PlaceSpot(spot.Name, spot.Across + across, spot.Along + along, spot.Radius).Position(Valley);

    /// <summary>The ground point ACROSS metres from the valley's centre line at ALONG.</summary>
    public Vector3 Ground(float across, float along) => new PlaceSpot("", across, along, 0f).Position(Valley);

    /// <summary>Sets SHOT to move from FROM to TO over SECONDS, looking at LOOKAT, orbiting it by ORBIT degrees.</summary>
    public static CameraShot Shot(SceneObject shot, Vector3 from, Vector3 to, Vector3 lookAt, float seconds, float orbit = 0f)
    {
        var s = shot.GetComponent<CameraShot>() ?? shot.AddComponent<CameraShot>();
        s.From = from;
        s.To = to;
        s.LookAt = lookAt;
        s.Length = seconds;
        s.OrbitDegrees = orbit;
        return s;
    }

    /// <summary>
    /// Sets shot INDEX of the kind THING (a start, mid, end or car-wash shot) to move from FROM to TO, looking at
    /// LOOKAT and orbiting it by ORBIT degrees, over the seconds the level's record shows it.
    /// </summary>
    public void Shot(CutThing thing, int index, Vector3 from, Vector3 to, Vector3 lookAt, float orbit = 0f)
    {
        var shots = thing switch
        {
            CutThing.StartShot => StartCutScene,
            CutThing.MidShot => MidCutScene,
            CutThing.EndShot => EndCutScene,
            CutThing.WashShot => playersScene,
            _ => throw new ArgumentOutOfRangeException(nameof(thing), thing, "not a kind of shot"),
        };
        // Every vehicle's car-wash shot is the one the record shows.
        Shot(shots, index, from, to, lookAt, Record.SecondsShown(thing, thing == CutThing.WashShot ? 0 : index), orbit);
    }

    /// <summary>Sets entry INDEX of SHOTS, when there is one.</summary>
    public static void Shot(IReadOnlyList<SceneObject> shots, int index, Vector3 from, Vector3 to, Vector3 lookAt, float seconds, float orbit = 0f)
    {
        if (index >= 0 && index < shots.Count) Shot(shots[index], from, to, lookAt, seconds, orbit);
    }
}
