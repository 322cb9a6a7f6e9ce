using System.Numerics;
using Offroad.Game.Guidance;
using Offroad.Platform.Core;
using Offroad.Platform.Vehicles;

namespace Offroad.Game.Story;

/// <summary>
/// Offers the way back when the drive has gone wrong: after a few seconds stuck (the gas held and the vehicle barely
/// moving, or standing still after it had been driven) or off the route, a notice tells the player that R returns
/// to the last respawn point. Only while the respawn can be used (its button has shown).
/// </summary>
public sealed class RespawnOffer : Component
{
    public const string OfferText = "Press R to go back to the last respawn point";
    /// <summary>Seconds stuck or off the route before the offer shows.</summary>
    public const float Seconds = 3f;
    /// <summary>Below this the vehicle counts as not moving, km/h.</summary>
    public const float StuckKmh = 3f;
    /// <summary>Metres from the route's stretch to the next checkpoint that count as off the route.</summary>
    public const float OffRouteMetres = 35f;

    public RouteGuide? Guide;
    public SceneObject? Notice;
    /// <summary>A notice in the same place that goes first: while it shows, the offer waits.</summary>
    public SceneObject? GivesWayTo;

    private float _stuckFor, _offFor, _driven;
    private Vector3 _last;
    private SceneObject? _vehicle;

    /// <summary>Seconds the vehicle has been stuck, and off the route, so far.</summary>
    public float StuckSeconds => _stuckFor;
    public float OffRouteSeconds => _offFor;

    /// <summary>True while the offer is on screen.</summary>
    public bool Offered => Notice is { ActiveSelf: true };

    protected override void OnDisable() => Reset();

    protected override void Update()
    {
        var buggy = GameManagerController.Instance?.ActiveBuggy;
        var button = RespawnController.Intance?.REspawnButton;
        if (buggy == null || button is not { ActiveInHierarchy: true }) { Reset(); return; }
        float dt = Time.DeltaTime;
        // Paused: the pause box is narrower than the notice, whose ends would stick out beside it.
        if (dt <= 0f) { Show(false); return; }
        var pos = buggy.Transform.Position;
        // A new vehicle or a jump (the respawn itself): start over from here.
        if (buggy != _vehicle || Vector3.DistanceSquared(pos, _last) > 12f * 12f) { Reset(); _vehicle = buggy; }
        _driven += Vector3.Distance(pos, _last);
        _last = pos;
        var v = buggy.GetComponent<VehicleController>();
        float kmh = v?.SpeedKmh ?? 0f;
        bool pushing = MathF.Abs(VehicleSettings.Of(Engine).PlayerInput.Throttle) > 0.1f;
        bool stuck = kmh < StuckKmh && (pushing || _driven > 10f);
        _stuckFor = stuck ? _stuckFor + dt : 0f;
        bool off = Guide is { HasGoal: true } && Guide.RouteDistance > OffRouteMetres;
        _offFor = off ? _offFor + dt : 0f;
        Show(_stuckFor >= Seconds || _offFor >= Seconds);
    }

    private void Reset()
    {
        _stuckFor = _offFor = _driven = 0f;
        _vehicle = null;
        _last = GameManagerController.Instance?.ActiveBuggy?.Transform.Position ?? Vector3.Zero;
        Show(false);
    }

    private void Show(bool on)
    {
        if (GivesWayTo is { ActiveSelf: true }) on = false;
        if (Notice != null && Notice.ActiveSelf != on) Notice.SetActive(on);
    }
}
