using System.Numerics;
using Offroad.Platform.Core;

namespace Offroad.Platform.Vehicles;

/// <summary>
/// Drives the vehicle on its object along waypoints: steers at the current one, slows for the bend ahead, and
/// backs out when stuck against something. Drives only while the vehicle's control flag is set.
/// </summary>
public sealed class AiDriver : Component
{
    private VehicleController _vehicle = null!;
    private float _stuckTime;
    private float _reverseTime;
    private int _failedReverses;

    /// <summary>Waypoints as objects (used when not empty), in order.</summary>
    public List<Transform> WaypointTransforms { get; } = new();

    /// <summary>Waypoints as points, used when no objects are given.</summary>
    public List<Vector3> Waypoints { get; } = new();

    /// <summary>After the last waypoint, go on to the first (a lap); otherwise stop at the last.</summary>
    public bool Loop { get; set; } = true;

    /// <summary>Index of the waypoint being driven to.</summary>
    public int CurrentWaypoint { get; set; }

    /// <summary>Times the loop has been completed.</summary>
    public int Laps { get; private set; }

    /// <summary>True once the last waypoint of a line is reached.</summary>
    public bool Finished { get; private set; }

    /// <summary>A waypoint counts as reached within this many metres.</summary>
    public float ReachRadius { get; set; } = 7f;

    /// <summary>Top speed it drives at, km/h; 0 uses 90% of the vehicle's top speed.</summary>
    public float MaxSpeedKmh { get; set; }

    /// <summary>Speed it takes a right-angle bend at, km/h.</summary>
    public float CornerSpeedKmh { get; set; } = 35f;

    /// <summary>Braking it plans with, m/s².</summary>
    public float PlannedDeceleration { get; set; } = 5f;

    /// <summary>
    /// Sideways grip it dares in a bend, m/s²: above 0 it reads the bends along the next <see cref="LookAheadMetres"/>
    /// of its path and brakes in time for the tightest (a racing driver); 0 keeps the waypoint-by-waypoint rule.
    /// </summary>
    public float CornerGrip { get; set; }

    /// <summary>Metres of path ahead it reads for bends when <see cref="CornerGrip"/> is set.</summary>
    public float LookAheadMetres { get; set; } = 160f;

    /// <summary>Metres right (negative: left) of its path it drives, for a racing line or to go round a car.</summary>
    public float SideOffset { get; set; }

    /// <summary>The speed it aimed at on its last step, km/h, and what it would have aimed at with no car ahead.</summary>
    public float TargetSpeedKmh { get; private set; }
    public float FreeSpeedKmh { get; private set; }

    /// <summary>Times it backed out of being stuck, and times it had to be put upright.</summary>
    public int Recoveries { get; private set; }

    public int WaypointCount => WaypointTransforms.Count > 0 ? WaypointTransforms.Count : Waypoints.Count;

    public Vector3 WaypointPosition(int index)
    {
        int n = WaypointCount;
        index = ((index % n) + n) % n;
        return WaypointTransforms.Count > 0 ? WaypointTransforms[index].Position : Waypoints[index];
    }

    /// <summary>Replaces the path and starts again at its first point.</summary>
    public void SetPath(IEnumerable<Vector3> points, bool loop = true)
    {
        WaypointTransforms.Clear();
        Waypoints.Clear();
        Waypoints.AddRange(points);
        Loop = loop;
        CurrentWaypoint = 0;
        Laps = 0;
        Finished = false;
    }

    protected override void Awake()
    {
        _vehicle = GetComponent<VehicleController>() ?? throw new InvalidOperationException($"{SceneObject.Name}: an AI driver needs a vehicle controller on its object");
        _vehicle.UsePlayerControls = false;
    }

    protected override void FixedUpdate()
    {
        float dt = Time.DeltaTime;
        int n = WaypointCount;
        if (n == 0 || !_vehicle.Controllable || Finished)
        {
            _vehicle.Input = Finished ? new VehicleInput(0, 0, 1) : default;
            return;
        }
        CurrentWaypoint = Math.Clamp(CurrentWaypoint, 0, n - 1);

        var pos = Transform.Position;
        var target = Aim(CurrentWaypoint);
        var to = Flat(target - pos);
        if (to.Length() < ReachRadius || PassedCurrent(pos))
        {
            Advance();
            if (Finished) { _vehicle.Input = new VehicleInput(0, 0, 1); return; }
            target = Aim(CurrentWaypoint);
            to = Flat(target - pos);
        }

        if (SideOffset != 0f) to = Flat(Offset(CurrentWaypoint) - pos);
        var local = Transform.InverseTransformDirection(to);
        float angle = MathF.Atan2(local.X, local.Z) * 180f / MathF.PI;
        float speed = _vehicle.ForwardSpeedKmh / 3.6f;
        float allowed = (CornerGrip > 0f ? PlannedSpeed(pos, angle) : AllowedSpeed(pos, to.Length(), angle)) * Variation.Pace;
        FreeSpeedKmh = allowed * 3.6f;
        // Keep a gap to a vehicle ahead; go round one that is crawling or standing.
        if (TryFindLeader(speed, out float gap, out float leaderSpeed, out float leaderSide))
        {
            if (leaderSpeed < 4f && gap < 14f)
            {
                var passLocal = local + new Vector3(leaderSide > 0 ? -PassOffset : PassOffset, 0, 0);
                angle = MathF.Atan2(passLocal.X, passLocal.Z) * 180f / MathF.PI;
                allowed = MathF.Min(allowed, MathF.Max(3f, gap * 0.6f));
            }
            else allowed = MathF.Min(allowed, MathF.Max(0f, leaderSpeed + (gap - FollowGap) * 0.6f));
        }
        TargetSpeedKmh = allowed * 3.6f;
        float steer = Math.Clamp(angle / MathF.Max(_vehicle.Stats.MaxSteerDegrees, 1f), -1f, 1f);
        float throttle, brake = 0f;
        if (speed < allowed - 0.5f) throttle = Math.Clamp((allowed - speed) / 3f, 0.3f, 1f);
        else if (speed > allowed + 1.5f) { throttle = 0f; brake = Math.Clamp((speed - allowed) / 6f, 0.2f, 1f); }
        else throttle = 0.25f;

        steer = React(steer, dt);
        (throttle, steer) = Unstick(throttle, steer, dt);
        _vehicle.Input = new VehicleInput(throttle, steer, brake);
    }

    /// <summary>This car's own small difference from the others (pace, line, reaction); none unless the scene draws one.</summary>
    public AiVariation Variation { get; set; } = AiVariation.None;

    private float _steer;

    /// <summary>Waypoint INDEX moved across the path by the variation's line offset.</summary>
    private Vector3 Aim(int index)
    {
        var p = WaypointPosition(index);
        if (Variation.LineOffsetM == 0f) return p;
        var along = Flat(p - WaypointPosition(index - 1));
        if (along.LengthSquared() < 1e-4f) return p;
        along = Vector3.Normalize(along);
        return p + new Vector3(along.Z, 0f, -along.X) * Variation.LineOffsetM;
    }

    /// <summary>The steering follows what it wants within the variation's reaction time.</summary>
    private float React(float steer, float dt)
    {
        _steer = Variation.ReactionSeconds > 0f ? _steer + (steer - _steer) * MathF.Min(1f, dt / Variation.ReactionSeconds) : steer;
        return _steer;
    }

    /// <summary>Metres kept between its nose and the tail of a vehicle ahead.</summary>
    public float FollowGap { get; set; } = 6f;

    /// <summary>Metres to the side it aims when going round a standing vehicle.</summary>
    public float PassOffset { get; set; } = 3.5f;

    /// <summary>The nearest vehicle ahead in its lane: the gap to it (metres), its speed along our heading and which side it sits.</summary>
    private bool TryFindLeader(float speed, out float gap, out float leaderSpeed, out float side)
    {
        gap = float.MaxValue;
        leaderSpeed = 0f;
        side = 0f;
        float look = 10f + MathF.Max(0f, speed) * 1.5f;
        var pos = Transform.Position;
        var fwd = Transform.Forward;
        var right = Transform.Right;
        float halfLength = _vehicle.Stats.ChassisSize.Z * 0.5f;
        var all = VehicleSettings.Of(Engine).Vehicles;
        bool found = false;
        for (int i = 0; i < all.Count; i++)
        {
            var o = all[i];
            if (o == _vehicle) continue;
            var d = o.Transform.Position - pos;
            float ahead = Vector3.Dot(d, fwd), across = Vector3.Dot(d, right);
            float reach = halfLength + o.Stats.ChassisSize.Z * 0.5f;
            float width = (_vehicle.Stats.ChassisSize.X + o.Stats.ChassisSize.X) * 0.5f + 0.6f;
            if (ahead <= 0f || ahead - reach > look || MathF.Abs(across) > width) continue;
            float g = ahead - reach;
            if (g >= gap) continue;
            gap = g;
            leaderSpeed = Vector3.Dot(o.Body.Velocity, fwd);
            side = across;
            found = true;
        }
        return found;
    }

    private float AllowedSpeed(Vector3 pos, float distance, float headingError)
    {
        float top = (MaxSpeedKmh > 0 ? MaxSpeedKmh : _vehicle.Stats.TopSpeedKmh * 0.9f) / 3.6f;
        float corner = CornerSpeedKmh / 3.6f;
        // Speed for the bend at the current waypoint: sharper bends, slower.
        float bendSpeed = top;
        if (Loop || CurrentWaypoint < WaypointCount - 1)
        {
            var inDir = Flat(WaypointPosition(CurrentWaypoint) - WaypointPosition(CurrentWaypoint - 1));
            var outDir = Flat(WaypointPosition(CurrentWaypoint + 1) - WaypointPosition(CurrentWaypoint));
            float bend = AngleBetween(inDir, outDir);
            bendSpeed = Lerp(top, corner, Math.Clamp(bend / 90f, 0f, 1.2f));
        }
        else bendSpeed = corner;
        // Brake in time: v² = v_bend² + 2 a d.
        float allowed = MathF.Min(top, MathF.Sqrt(bendSpeed * bendSpeed + 2f * PlannedDeceleration * MathF.Max(0f, distance - ReachRadius)));
        // Pointing well away from the target: slow down to turn.
        float turn = MathF.Abs(headingError);
        if (turn > 25f) allowed = MathF.Min(allowed, Lerp(top, corner * 0.6f, Math.Clamp((turn - 25f) / 65f, 0f, 1f)));
        return MathF.Max(allowed, corner * 0.5f);
    }

    /// <summary>The aim at waypoint INDEX moved <see cref="SideOffset"/> metres further across the path.</summary>
    private Vector3 Offset(int index)
    {
        var d = Flat(WaypointPosition(index + 1) - WaypointPosition(index - 1));
        if (d.LengthSquared() < 1e-6f) return Aim(index);
        d = Vector3.Normalize(d);
        return Aim(index) + new Vector3(d.Z, 0, -d.X) * SideOffset;
    }

    /// <summary>
    /// The fastest speed from which every bend in the path ahead can still be made: each point's bend allows
    /// sqrt(grip x radius), and braking at <see cref="PlannedDeceleration"/> must get there from here (v² = v_b² + 2ad).
    /// </summary>
    private float PlannedSpeed(Vector3 pos, float headingError)
    {
        float top = (MaxSpeedKmh > 0 ? MaxSpeedKmh : _vehicle.Stats.TopSpeedKmh * 0.9f) / 3.6f;
        float corner = CornerSpeedKmh / 3.6f;
        float allowed = top;
        float d = Flat(WaypointPosition(CurrentWaypoint) - pos).Length();
        int n = WaypointCount;
        for (int k = 0; k < n && d < LookAheadMetres; k++)
        {
            int i = CurrentWaypoint + k;
            if (!Loop && i >= n - 1) { allowed = MathF.Min(allowed, MathF.Sqrt(corner * corner + 2f * PlannedDeceleration * d)); break; }
            ref readonly var at = ref BendAt(i);
            if (at.Turn > 1e-3f)
            {
                float bend = MathF.Sqrt(CornerGrip * at.Span / at.Turn);
                allowed = MathF.Min(allowed, MathF.Sqrt(bend * bend + 2f * PlannedDeceleration * d));
            }
            d += at.Step;
        }
        float off = MathF.Abs(headingError);
        if (off > 25f) allowed = MathF.Min(allowed, Lerp(top, corner * 0.6f, Math.Clamp((off - 25f) / 65f, 0f, 1f)));
        return MathF.Max(allowed, corner * 0.5f);
    }

    // The bend at each waypoint, kept with the points it was read from: every car reads the same bends ahead every
    // step (a fifth of a race's frame), and one is read again only when its points have moved.
    private struct Bend
    {
        public Vector3 A, B, C, Next;
        public float Turn, Span, Step;
        public bool Read;
    }

    private Bend[] _bends = Array.Empty<Bend>();

    /// <summary>The bend over two segments either side of waypoint I (so the 10 m steps of a gentle curve are read as one radius), and the step to the next.</summary>
    private ref readonly Bend BendAt(int i)
    {
        int n = WaypointCount;
        if (_bends.Length != n) _bends = new Bend[n];
        var a = WaypointPosition(i - 2);
        var b = WaypointPosition(i);
        var c = WaypointPosition(i + 2);
        var next = WaypointPosition(i + 1);
        ref var e = ref _bends[((i % n) + n) % n];
        if (!e.Read || e.A != a || e.B != b || e.C != c || e.Next != next)
        {
            e = new Bend
            {
                A = a, B = b, C = c, Next = next, Read = true,
                Turn = AngleBetween(Flat(b - a), Flat(c - b)) * MathF.PI / 180f,
                Span = (Flat(b - a).Length() + Flat(c - b).Length()) * 0.5f,
                Step = Flat(next - b).Length(),
            };
        }
        return ref e;
    }

    private bool PassedCurrent(Vector3 pos)
    {
        // Swept past the waypoint a little wide: it is behind us along the path and near.
        if (WaypointCount < 2 || !Loop && CurrentWaypoint == 0) return false;
        var a = WaypointPosition(CurrentWaypoint - 1);
        var b = WaypointPosition(CurrentWaypoint);
        var seg = Flat(b - a);
        if (seg.LengthSquared() < 1e-4f) return true;
        return Vector3.Dot(Flat(pos - b), seg) > 0f && Flat(pos - b).Length() < ReachRadius * 2.5f;
    }

    private void Advance()
    {
        int n = WaypointCount;
        if (CurrentWaypoint + 1 < n) { CurrentWaypoint++; return; }
        if (Loop) { CurrentWaypoint = 0; Laps++; }
        else Finished = true;
    }

    private (float Throttle, float Steer) Unstick(float throttle, float steer, float dt)
    {
        if (_reverseTime > 0f)
        {
            _reverseTime -= dt;
            return (-1f, -steer);
        }
        if (throttle > 0.2f && MathF.Abs(_vehicle.SpeedKmh) < 3f && _vehicle.EngineRunning)
        {
            _stuckTime += dt;
            if (_stuckTime > 2.5f)
            {
                _stuckTime = 0f;
                Recoveries++;
                if (++_failedReverses >= 3)
                {
                    // Backing out has not worked: stand it up again and try afresh.
                    _failedReverses = 0;
                    _vehicle.resetTovek();
                }
                else _reverseTime = 1.5f;
            }
        }
        else
        {
            _stuckTime = 0f;
            if (_vehicle.SpeedKmh > 15f) _failedReverses = 0;
        }
        return (throttle, steer);
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);

    private static float AngleBetween(Vector3 a, Vector3 b)
    {
        if (a.LengthSquared() < 1e-6f || b.LengthSquared() < 1e-6f) return 0f;
        float c = Math.Clamp(Vector3.Dot(Vector3.Normalize(a), Vector3.Normalize(b)), -1f, 1f);
        return MathF.Acos(c) * 180f / MathF.PI;
    }

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;
}
