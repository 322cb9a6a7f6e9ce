using System.Numerics;
using Offroad.Platform.Core;
using Offroad.Platform.Physics;
using Offroad.Platform.Vehicles;

namespace Offroad.Game.Racing;

/// <summary>
/// What makes an opponent race rather than follow: a racing line to the inside of the bends ahead, going round a
/// slower car instead of queueing behind it, a push while it chases the car just ahead, the nitro pickups it drives
/// through and keeps for an attack, a mild catch-up that never asks more than the car's top speed, and at the finish
/// a coast on past the line and off the racing line before it stops.
/// </summary>
public sealed class OpponentRacer : Component
{
    /// <summary>The track's middle line, in driving order.</summary>
    public List<Vector3> line = new();
    public float halfWidth = 7f;
    /// <summary>Its pace for this race: top speed it races at (km/h) and the sideways grip it dares in bends (m/s²).</summary>
    public float paceKmh = 100f, grip = 5f;
    /// <summary>Share of pace gained at most when far behind the player, and given up at most when far ahead.</summary>
    public float catchUp = 0.08f, holdBack = 0.12f;
    /// <summary>
    /// Its form round the lap: pace swells and fades by this share over <see cref="RhythmWaves"/> waves a lap, from
    /// its own phase (radians), so two cars of one pace each have stretches where they are the quicker.
    /// </summary>
    public float rhythm = 0.08f, phase;
    public const int RhythmWaves = 7;
    /// <summary>Share of pace gained chasing the car just ahead of it in the race, so a car that lost a place comes back at it.</summary>
    public float draft = 0.10f;
    /// <summary>Metres of the road's width it may use for its racing line, each side of the middle.</summary>
    public float lineShare = 0.55f;

    /// <summary>The race's nitro pickups; it steers through one ahead when it can.</summary>
    public List<SceneObject> pickups = new();

    /// <summary>Metres it coasts past the finish line before it stops.</summary>
    public const float CoastMetres = 30f;
    /// <summary>Nitro as the player's: push (m/s²), the speed it stops pushing at at most (m/s), and how long it lasts (s).</summary>
    public const float NitroPush = NitroFeel.PushMps2, NitroTop = NitroFeel.TopSpeedMps, NitroSeconds = NitroFeel.Seconds;
    /// <summary>Its boost's limit as a share of its pace.</summary>
    public const float NitroShare = 1.35f;
    /// <summary>Metres along the course within which the car ahead pulls it on: fully up to the first, fading to none at the second.</summary>
    public const float ChaseNearMetres = 25f, DraftMetres = 80f;
    /// <summary>Metres to the car ahead within which it fires a boost it holds, and metres from the finish where it fires it anyway.</summary>
    public const float AttackMetres = 60f, LastDashMetres = 400f;
    /// <summary>Share of pace it pushes on by while it goes round a slower car.</summary>
    public const float PassPush = 0.05f;
    /// <summary>Metres across between its middle and a slower car's as it goes by.</summary>
    public const float PassClearance = 3.4f;

    private VehicleController _vehicle = null!;
    private AiDriver _ai = null!;
    private RacePlace? _place;
    private float _nitro, _pass, _passAt, _passDir, _line;
    private int _held;
    private bool _finished;
    private Vector3 _finishedAt;
    private float _coastSide = 1f, _coastMetres = CoastMetres;
    // Along the road between the spots of finished cars on the same side.
    private const float SpotSpacingMetres = 9f;

    /// <summary>Nitro pickups it has driven through, and cars it has gone round.</summary>
    public int Boosts { get; private set; }
    public int Passes { get; private set; }
    public bool Coasting => _finished && _vehicle.Controllable;

    protected override void Awake()
    {
        _vehicle = GetComponent<VehicleController>()!;
        _ai = GetComponent<AiDriver>()!;
    }

    protected override void Start() => _place = Engine.FindComponent<RacePlace>();

    /// <summary>Crossed the line: coast on off the racing line, then stop as the finish line stops a car.</summary>
    public void Finish()
    {
        // Cars that finished before it took their sides and spots: it takes the next, so no two stop against each
        // other (a pair leaning on one another keeps the physics solving every step for the rest of the evening).
        int before = 0;
        foreach (var o in Engine.FindComponents<OpponentRacer>()) if (o != this && o._finished) before++;
        _finished = true;
        _finishedAt = Transform.Position;
        _nitro = 0f;
        _coastSide = before % 2 == 0 ? 1f : -1f;
        _coastMetres = CoastMetres + SpotSpacingMetres * (before / 2);
    }

    protected override void OnTriggerEnter(SceneObject other)
    {
        if (_finished || !other.CompareTag("nos") || !_vehicle.Controllable) return;
        other.SetActive(false);
        _held++;
        Boosts++;
    }

    protected override void FixedUpdate()
    {
        if (_ai == null || line.Count < 3 || !_vehicle.Controllable) return;
        float dt = Time.DeltaTime;
        if (_finished) { Coast(); return; }
        var body = _vehicle.Body;
        bool racing = body != null && body.Drag <= 1f;
        if (!racing) return;

        float top = _vehicle.Stats.TopSpeedKmh;
        float form = 1f + Form();
        Scan(out bool slower, out Vector3 slowerAt);
        // Committed to a pass, it pushes on to get by rather than sit beside the car.
        float pace = MathF.Min(paceKmh * form * (1f + CatchUpShare() + ChaseShare() + (_pass > 0f ? PassPush : 0f)), top);
        _ai.CornerGrip = grip * form;
        _ai.PlannedDeceleration = 5f;
        // A boost lifts it by a share of its own pace (at most the player's boost limit), so a slow field's boosts
        // shuffle it rather than send one car off alone.
        float boostTop = MathF.Min(NitroTop, paceKmh * NitroShare / 3.6f);
        _ai.MaxSpeedKmh = _nitro > 0f ? MathF.Max(pace, boostTop * 3.6f) : pace;
        // A boost picked up is kept for a fight: fired at the car ahead once it is within reach, or for the line.
        if (_nitro <= 0f && _held > 0 && (GapAhead() is > 3f and < AttackMetres || _place != null && _place.MetresToFinish(SceneObject) < LastDashMetres))
        {
            _held--;
            _nitro = NitroSeconds;
        }
        if (_nitro > 0f)
        {
            _nitro -= dt;
            // The player's push, only while under the limit and while it wants to go faster.
            if (body!.Velocity.Length() < boostTop && _vehicle.ForwardSpeedKmh < _ai.TargetSpeedKmh)
                body.AddForce(Transform.Forward * NitroPush, ForceMode.Acceleration);
        }
        _ai.SideOffset = Steer(dt, slower, slowerAt);
    }

    private float Form()
    {
        if (_place == null || _place.LapMetres <= 0f) return 0f;
        return rhythm * MathF.Sin(MathF.Tau * RhythmWaves * _place.MetresAlong(SceneObject) / _place.LapMetres + phase);
    }

    /// <summary>
    /// A share of pace: more when the player is ahead of it, less when it leads the car behind it (the player or
    /// another) by far, so the field keeps together and a car that got away can be caught again.
    /// </summary>
    private float CatchUpShare()
    {
        if (_place == null || GameManager.Instance?.ActivePlayer is not { } player) return 0f;
        float mine = _place.MetresAlong(SceneObject);
        float behind = _place.MetresAlong(player) - mine;
        if (behind > 0f) return catchUp * Math.Clamp(behind / 250f, 0f, 1f);
        // Only a car the player is behind waits for the car behind it: one chasing the player races it.
        return -holdBack * Math.Clamp((LeadBehind() - 10f) / 80f, 0f, 1f);
    }

    /// <summary>Metres it leads the car just behind it in the race by (0 when last or not placed).</summary>
    private float LeadBehind()
    {
        if (_place == null) return 0f;
        var order = _place.Order;
        int i = IndexIn(order);
        if (i < 0 || i + 1 >= order.Count) return 0f;
        return _place.MetresAlong(SceneObject) - _place.MetresAlong(order[i + 1]);
    }

    /// <summary>A share of pace while the car just ahead in the race (the player or another) is close: its tow and the push to get by.</summary>
    private float ChaseShare() => draft * Math.Clamp((DraftMetres - GapAhead()) / (DraftMetres - ChaseNearMetres), 0f, 1f);

    /// <summary>Metres along the course to the car just ahead of it in the race (infinite when it leads).</summary>
    private float GapAhead()
    {
        if (_place == null) return float.PositiveInfinity;
        var order = _place.Order;
        int i = IndexIn(order);
        if (i <= 0) return float.PositiveInfinity;
        return _place.MetresAlong(order[i - 1]) - _place.MetresAlong(SceneObject);
    }

    private int IndexIn(IReadOnlyList<SceneObject> order)
    {
        for (int i = 0; i < order.Count; i++) if (order[i] == SceneObject) return i;
        return -1;
    }

    /// <summary>Metres right of its path: the inside of the bend ahead, or round a slower car.</summary>
    private float Steer(float dt, bool slower, Vector3 slowerAt)
    {
        float speed = MathF.Max(_vehicle.ForwardSpeedKmh / 3.6f, 5f);
        int i = _ai.CurrentWaypoint;
        // The bend about two seconds ahead: positive turns right.
        int ahead = Math.Clamp((int)(speed * 2f / 10f), 2, 8);
        float turn = SignedTurn(i + ahead - 2, i + ahead, i + ahead + 2);
        float inside = Math.Clamp(turn / 0.35f, -1f, 1f) * halfWidth * lineShare;
        // Eased, so the car drifts across the road instead of darting.
        _line += Math.Clamp(inside - _line, -2.5f * dt, 2.5f * dt);

        float limit = halfWidth - 1.4f;
        float lane = PathLane();
        if (_pass > 0f) _pass -= dt;
        if (slower)
        {
            // Across the road from where that car is, not from its own line: two cars in lanes side by side would
            // otherwise both move over and one sit behind the other for good. The side, once chosen, is kept.
            float theirs = Lateral(slowerAt);
            if (_pass <= 0f)
            {
                Passes++;
                float side = theirs - Lateral(Transform.Position);
                _passDir = MathF.Abs(side) > 0.4f ? -MathF.Sign(side) : (turn >= 0f ? 1f : -1f);
            }
            // No room that side: the other.
            if (MathF.Abs(theirs + _passDir * PassClearance) > limit) _passDir = -_passDir;
            _passAt = theirs + _passDir * PassClearance;
            _pass = 2.5f;
        }
        float target = _pass > 0f ? _passAt : lane + (PickupAhead(speed) ?? _line);
        return Math.Clamp(target, -limit, limit) - lane;
    }

    /// <summary>SLOWER when a car ahead in its way is slower than it wants to go, AT where that car is.</summary>
    private void Scan(out bool slower, out Vector3 at)
    {
        slower = false;
        at = default;
        var pos = Transform.Position;
        var fwd = Transform.Forward;
        var right = Transform.Right;
        float speed = MathF.Max(_vehicle.ForwardSpeedKmh / 3.6f, 5f);
        float want = _ai.FreeSpeedKmh / 3.6f;
        var all = VehicleSettings.Of(Engine).Vehicles;
        float best = float.MaxValue;
        for (int k = 0; k < all.Count; k++)
        {
            var o = all[k];
            if (o == _vehicle || !o.SceneObject.ActiveInHierarchy) continue;
            var d = o.Transform.Position - pos;
            float along = Vector3.Dot(d, fwd), across = Vector3.Dot(d, right);
            if (along < 2f || MathF.Abs(across) > 2.6f || along > 12f + speed * 1.2f) continue;
            float theirs = Vector3.Dot(o.Body.Velocity, fwd);
            // Slower than it would go on an open road: held up, so it goes round.
            if (theirs > want - 0.8f || along >= best) continue;
            best = along;
            at = o.Transform.Position;
            slower = true;
        }
    }

    /// <summary>Metres right of its path of a pickup still standing a little ahead, if any.</summary>
    private float? PickupAhead(float speed)
    {
        var pos = Transform.Position;
        var fwd = Transform.Forward;
        var right = Transform.Right;
        float reach = 15f + speed * 2.5f;
        float? best = null, bestAlong = float.MaxValue;
        for (int k = 0; k < pickups.Count; k++)
        {
            var o = pickups[k];
            if (!o.ActiveSelf) continue;
            var d = o.Transform.Position - pos;
            float along = Vector3.Dot(d, fwd), across = Vector3.Dot(d, right);
            if (along < 3f || along > reach || MathF.Abs(across) > halfWidth || along >= bestAlong) continue;
            bestAlong = along;
            best = _ai.SideOffset + across;
        }
        return best;
    }

    /// <summary>How far right of the middle line its own path runs here (its lane).</summary>
    private float PathLane() => Lateral(_ai.WaypointPosition(_ai.CurrentWaypoint));

    /// <summary>Metres right of the middle line of P, measured at the line point it drives to.</summary>
    private float Lateral(Vector3 p)
    {
        int n = line.Count;
        int j = ((_ai.CurrentWaypoint % n) + n) % n;
        var a = line[(j - 1 + n) % n];
        var b = line[(j + 1) % n];
        var dir = new Vector3(b.X - a.X, 0, b.Z - a.Z);
        if (dir.LengthSquared() < 1e-6f) return 0f;
        dir = Vector3.Normalize(dir);
        var rightOf = new Vector3(dir.Z, 0, -dir.X);
        var d = p - line[j];
        return d.X * rightOf.X + d.Z * rightOf.Z;
    }

    private float SignedTurn(int a, int b, int c)
    {
        int n = line.Count;
        Vector3 P(int k) => line[((k % n) + n) % n];
        var u = P(b) - P(a);
        var v = P(c) - P(b);
        float cross = u.Z * v.X - u.X * v.Z; // positive when the line turns right (clockwise seen from above)
        float dot = u.X * v.X + u.Z * v.Z;
        return MathF.Atan2(cross, dot);
    }

    private void Coast()
    {
        // Off the racing line to the outside edge, the throttle shut, so the cars behind cross a clear line.
        _ai.MaxSpeedKmh = 1f;
        _ai.PlannedDeceleration = 1.5f;
        float limit = halfWidth + 3f;
        _ai.SideOffset = Math.Clamp(_ai.SideOffset + 4f * Time.DeltaTime * _coastSide, -limit, limit);
        var d = Transform.Position - _finishedAt;
        // Stopped as the line stops a car once it is at its spot, or once it has rolled to a stand before that.
        if (new Vector2(d.X, d.Z).Length() < _coastMetres && MathF.Abs(_vehicle.SpeedKmh) > 3f) return;
        if (_vehicle.Body != null) _vehicle.Body.Drag = 5f;
        _vehicle.Controllable = false;
    }
}
