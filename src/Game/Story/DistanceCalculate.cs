using System.Collections;
using System.Numerics;
using Offroad.Platform.Core;
using Offroad.Platform.Timing;
using Offroad.Platform.Vehicles;

namespace Offroad.Game.Story;

/// <summary>
/// On an attacking creature (level 7's chasing tiger): each frame the vehicle tagged "Player" is within 4 units and
/// the gas button is not held, an attack starts; the first one fails the level about 4.1 s later.
/// </summary>
public sealed class DistanceCalculate : Component
{
    public const float Reach = 4.0f;

    public static DistanceCalculate? Instance { get => InstanceSlot.Value; set => InstanceSlot.Value = value; }

    private static readonly EngineLocal<DistanceCalculate?> InstanceSlot = new();

    public HoldButton? GassButton;

    private SceneObject? _player;
    private bool _inReach;

    protected override void Start() => Instance = this;

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    protected override void Update()
    {
        // The tagged vehicle is looked up again only when the one found last is gone, off or re-tagged.
        if (_player == null || !_player.ActiveInHierarchy || _player.IsDestroyed || _player.Tag != "Player")
            _player = Engine.FindWithTag("Player");
        if (_player == null) return;
        bool inReach = Vector3.Distance(_player.Transform.Position, Transform.Position) <= Reach;
        // Logged as the vehicle comes within reach, not every frame it stays there.
        if (inReach && !_inReach) Engine.Log.Info("Check Distance");
        _inReach = inReach;
        if (inReach) CheckDis();
    }

    public void CheckDis()
    {
        if (GassButton == null || !GassButton.IsHeld) StartRoutine(CheckForAim());
    }

    public IEnumerator CheckForAim()
    {
        yield return Wait.Seconds(0.1f);
        var gm = GameManagerController.Instance;
        LevelController.Instance?.DrivingControls?.SetActive(false);
        PlayAttack();
        gm?.BloodScreen?.SetActive(true);
        yield return Wait.Seconds(4f);
        gm?.BloodScreen?.SetActive(false);
        gm?.FailBecause(FailReason.Tiger);
    }

    /// <summary>True once an attack has started (the creature is in its attack pose).</summary>
    public bool Attacked { get; private set; }

    private void PlayAttack()
    {
        Attacked = true;
        var pose = GetComponent<TigerAnimator>() ?? SceneObject.GetComponentInChildren<TigerAnimator>(includeInactive: true);
        if (pose != null) pose.Attack = true;
    }
}
