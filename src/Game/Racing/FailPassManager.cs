using System.Collections;
using Offroad.Platform.Timing;
using Offroad.Platform.Vehicles;
using Offroad.Platform.Core;

namespace Offroad.Game.Racing;

/// <summary>
/// The finish line: an opponent that crosses stops there and makes the race lost; the player crossing decides
/// the race (a win if no opponent was first), rolls out for 2 s and hands over to the finish camera.
/// </summary>
public sealed class FailPassManager : Component
{
    public static FailPassManager? instance { get => InstanceSlot.Value; set => InstanceSlot.Value = value; }
    private static readonly EngineLocal<FailPassManager?> InstanceSlot = new();

    public SceneObject? myPlayer;
    /// <summary>The last opponent that crossed the line.</summary>
    public SceneObject? Enemy;
    /// <summary>An opponent crossed first.</summary>
    public bool isFail;

    /// <summary>Who crossed, in order, with the game time of the crossing (for the result and the notes).</summary>
    public readonly List<(string Name, double Time)> crossings = new();

    /// <summary>Seconds of game time the player's vehicle rolls out before the finish camera.</summary>
    public const float RollOut = 2f;

    // A race left for the menu must not stay reachable through the singleton (and its meshes on the GPU with it).
    protected override void OnDestroy() { if (instance == this) instance = null; }

    protected override void Start()
    {
        instance = this;
        myPlayer = GameManager.Instance?.ActivePlayer;
    }

    protected override void OnTriggerEnter(SceneObject other) => StartRoutine(Crossed(other));

    private IEnumerator Crossed(SceneObject b)
    {
        var gm = GameManager.Instance;
        if (b.CompareTag("AiCar"))
        {
            b.Tag = "Untagged";
            isFail = true;
            Enemy = b;
            crossings.Add((b.Name, Time.Time));
            var v = b.GetComponent<VehicleController>();
            // It coasts on past the line and off the racing line before it stops, so the cars behind do not
            // meet a wall of stopped cars on the line.
            if (b.GetComponent<OpponentRacer>() is { } racer) racer.Finish();
            else if (v != null)
            {
                if (v.Body != null) v.Body.Drag = 5f;
                v.Controllable = false;
            }
            yield break;
        }
        if (!b.CompareTag("Player") || gm == null) yield break;

        b.Tag = "Untagged";
        crossings.Add((b.Name, Time.Time));
        b.GetComponent<PlayerScript>()?.headLight?.SetActive(true);
        bool won = !isFail;
        gm.isVictory = won;
        if (won)
        {
            gm.StopAllEnemies();
            gm.PlayFinishParticles();
        }
        var player = (myPlayer ?? b).GetComponent<VehicleController>();
        if (player != null)
        {
            player.Controllable = false;
            if (player.Body != null) player.Body.Drag = 5f;
        }
        yield return Wait.Seconds(RollOut);
        if (won) player?.KillEngine();
        gm.LerpCamera();
    }
}
