using System.Numerics;
using Offroad.Platform.Core;
using Offroad.Platform.Ui;

namespace Offroad.Platform.Vehicles;

/// <summary>
/// Whether the autopilot drives the player's vehicle (<c>--autopilot</c>, the script's <c>autopilot on|off</c>).
/// Kept through scene changes; each driving scene reads it and hands its vehicle and path to an <see cref="Autopilot"/>.
/// </summary>
public sealed class AutopilotSwitch : EngineSystem
{
    /// <summary>The command-line setting that starts the game with the autopilot on.</summary>
    public const string Setting = "autopilot";

    private bool _enabled;

    private AutopilotSwitch(Engine engine) : base(engine)
    {
        _enabled = engine.Options.Settings.TryGetValue(Setting, out var v) && v == "true";
    }

    public static AutopilotSwitch Of(Engine engine) => engine.GetSystem(e => new AutopilotSwitch(e));

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            Changed?.Invoke(value);
        }
    }

    /// <summary>Raised with the new state when it is switched.</summary>
    public event Action<bool>? Changed;
}

/// <summary>
/// Drives a player's vehicle along a path through the driving controls, as a player would: it holds and lets go of
/// the gas and brake pedals, steers as a stick does, taps the buttons it is given when they show (the 4x4 button),
/// backs out when stuck, and can keep the gas held throughout (a chase). It drives only while the controls are shown.
/// Put it on the vehicle's object.
/// </summary>
public sealed class Autopilot : Component
{
    private readonly List<Vector3> _path = new();
    private readonly List<float> _distance = new();
    private readonly List<float> _cornerSpeed = new();
    private int _segment;
    private float _stuckTime;
    private float _reverseTime;
    private int _failedReverses;
    private float _tapCooldown;
    private float _reverseSteer;

    /// <summary>Metres to the right of the path it aims at (negative: left), to go round a slower vehicle.</summary>
    public float SideOffset { get; set; }

    /// <summary>The controls it drives through.</summary>
    public DrivingControls? Controls { get; set; }

    /// <summary>The vehicle it reads speed and pose from; the vehicle on its object when not set.</summary>
    public VehicleController? Vehicle { get; set; }

    /// <summary>The path's points in driving order.</summary>
    public IReadOnlyList<Vector3> Path => _path;

    /// <summary>Go round again after the last point (a lap); otherwise stop there.</summary>
    public bool Loop { get; private set; }

    /// <summary>Metres along the path of the point nearest the vehicle.</summary>
    public float Progress { get; private set; }

    /// <summary>Metres along the whole path.</summary>
    public float PathLength => _distance.Count > 0 ? _distance[^1] : 0f;

    /// <summary>True once the end of an open path is reached: it stands on the brake.</summary>
    public bool Finished { get; private set; }

    /// <summary>Top speed it drives at, km/h; 0 uses 80% of the vehicle's top speed.</summary>
    public float MaxSpeedKmh { get; set; }

    /// <summary>Sideways acceleration it takes bends with, m/s².</summary>
    public float CornerGrip { get; set; } = 4.5f;

    /// <summary>Slowest it plans to take any bend, km/h.</summary>
    public float MinCornerSpeedKmh { get; set; } = 18f;

    /// <summary>Braking it plans with, m/s².</summary>
    public float PlannedDeceleration { get; set; } = 3.5f;

    /// <summary>Keeps the gas pedal down all the time; the brake pedal, pressed with it, only lets the vehicle coast.</summary>
    public bool HoldGas { get; set; }

    /// <summary>Buttons it taps whenever they are shown (at most once a second), like the 4x4 button in mud.</summary>
    public List<Button> TapWhenShown { get; } = new();

    /// <summary>Called when backing out has failed three times running (a scene can respawn the vehicle).</summary>
    public Action? GiveUp { get; set; }

    /// <summary>Times it backed out of being stuck.</summary>
    public int Recoveries { get; private set; }

    /// <summary>Times it gave up and called <see cref="GiveUp"/>.</summary>
    public int GiveUps { get; private set; }

    /// <summary>What it asked for on the last frame: gas, brake, steering.</summary>
    public (bool Gas, bool Brake, float Steer) LastOutput { get; private set; }

    /// <summary>Replaces the path and starts from its point nearest the vehicle.</summary>
    public void SetPath(IEnumerable<Vector3> points, bool loop = false)
    {
        _path.Clear();
        _distance.Clear();
        foreach (var p in points)
            if (_path.Count == 0 || Vector3.DistanceSquared(_path[^1], p) > 0.01f) _path.Add(p);
        if (loop && _path.Count > 2) _path.Add(_path[0]);
        Loop = loop;
        float total = 0f;
        for (int i = 0; i < _path.Count; i++)
        {
            if (i > 0) total += Flat(_path[i] - _path[i - 1]).Length();
            _distance.Add(total);
        }
        BuildCornerSpeeds();
        Finished = false;
        _segment = 0;
        _segment = FindNearestSegment(global: true);
    }

    protected override void Awake() => Vehicle ??= GetComponent<VehicleController>();

    protected override void OnDisable() => ReleaseAll();

    /// <summary>Lets go of every pedal and centres the steering.</summary>
    public void ReleaseAll()
    {
        Controls?.GasButton?.Release();
        Controls?.BrakeButton?.Release();
        if (Controls != null) Controls.AssistSteer = 0f;
        LastOutput = default;
    }

    protected override void Update()
    {
        var v = Vehicle;
        var c = Controls;
        if (v == null || c == null || _path.Count < 2) return;
        if (!c.IsActiveAndEnabled) { _stuckTime = 0f; return; }
        float dt = Time.DeltaTime;
        if (dt <= 0f) return;

        TapButtons(dt);
        var pos = v.Transform.Position;
        _segment = FindNearestSegment(global: false);
        Progress = ProjectOnSegment(_segment, pos);
        if (!Loop && Progress >= PathLength - 3f) Finished = true;
        if (Finished)
        {
            Output(c, gas: false, brake: true, steer: 0f);
            return;
        }

        float speed = v.ForwardSpeedKmh / 3.6f;
        float look = Math.Clamp(5f + MathF.Abs(speed) * 0.6f, 6f, 22f);
        var target = PointAt(Progress + look);
        if (SideOffset != 0f)
        {
            var along = Flat(PointAt(Progress + look + 2f) - PointAt(Progress + look - 2f));
            if (along.LengthSquared() > 1e-4f) target += Vector3.Normalize(Vector3.Cross(Vector3.UnitY, along)) * SideOffset;
        }
        var local = v.Transform.InverseTransformDirection(Flat(target - pos));
        float alpha = MathF.Atan2(local.X, local.Z);
        float l = MathF.Max(local.Length(), 1f);
        // Pure pursuit: the arc through the look-ahead point, turned into the front wheels' angle.
        float curvature = 2f * MathF.Sin(alpha) / l;
        float wheelAngle = MathF.Atan(curvature * v.Stats.WheelBase) * 180f / MathF.PI;
        // The vehicle's own lock at this speed: a full input turns the wheels this far and no further.
        float maxAngle = MathF.Max(0.5f, v.SteerLock(MathF.Abs(speed)));
        float steer = Math.Clamp(wheelAngle / maxAngle, -1f, 1f);
        // Facing well away from the path (after a respawn or a spin): full lock toward it.
        if (MathF.Abs(alpha) > 1.2f) steer = MathF.Sign(alpha);

        float allowed = AllowedSpeed(Progress, alpha);
        bool gas, brake;
        if (speed < allowed - 0.3f) { gas = true; brake = false; }
        else if (speed > allowed + 2f) { gas = false; brake = true; }
        else { gas = false; brake = false; }

        (gas, brake, steer) = Unstick(v, gas, brake, steer, alpha, dt);
        if (HoldGas && _reverseTime <= 0f)
        {
            // Gas stays down; the brake pressed with it takes the drive away, so the vehicle coasts.
            if (!gas) brake = true;
            gas = true;
        }
        Output(c, gas, brake, steer);
    }

    private void Output(DrivingControls c, bool gas, bool brake, float steer)
    {
        if (gas) c.GasButton?.Press(); else c.GasButton?.Release();
        if (brake) c.BrakeButton?.Press(); else c.BrakeButton?.Release();
        c.AssistSteer = steer;
        LastOutput = (gas, brake, steer);
    }

    private void TapButtons(float dt)
    {
        _tapCooldown -= dt;
        if (_tapCooldown > 0f) return;
        foreach (var b in TapWhenShown)
        {
            if (b == null || !b.SceneObject.ActiveInHierarchy || !b.IsInteractableInHierarchy) continue;
            if (b.TryClick(out _)) _tapCooldown = 1f;
        }
    }

    private (bool Gas, bool Brake, float Steer) Unstick(VehicleController v, bool gas, bool brake, float steer, float alpha, float dt)
    {
        if (_reverseTime > 0f)
        {
            _reverseTime -= dt;
            return (false, true, _reverseSteer);
        }
        if (gas && MathF.Abs(v.SpeedKmh) < 2.5f && v.EngineRunning && !v.Body.IsKinematic)
        {
            _stuckTime += dt;
            if (_stuckTime > 2f)
            {
                _stuckTime = 0f;
                if (++_failedReverses > 3)
                {
                    _failedReverses = 0;
                    GiveUps++;
                    GiveUp?.Invoke();
                    return (false, false, 0f);
                }
                Recoveries++;
                _reverseTime = 1.6f;
                // Backing up with the wheels turned away swings the nose toward the path.
                _reverseSteer = -MathF.Sign(alpha == 0f ? 1f : alpha);
                return (false, true, _reverseSteer);
            }
        }
        else
        {
            _stuckTime = 0f;
            if (v.SpeedKmh > 12f) _failedReverses = 0;
        }
        return (gas, brake, steer);
    }

    private float AllowedSpeed(float progress, float headingError)
    {
        var v = Vehicle!;
        float top = (MaxSpeedKmh > 0 ? MaxSpeedKmh : v.Stats.TopSpeedKmh * 0.8f) / 3.6f;
        float allowed = top;
        // Brake in time for every bend ahead: v² = v_bend² + 2 a d.
        for (int i = _segment + 1; i < _path.Count; i++)
        {
            float d = _distance[i] - progress;
            if (d < 0f) continue;
            if (d > 90f) break;
            allowed = MathF.Min(allowed, MathF.Sqrt(_cornerSpeed[i] * _cornerSpeed[i] + 2f * PlannedDeceleration * d));
        }
        if (!Loop)
        {
            float toEnd = MathF.Max(0f, PathLength - progress);
            allowed = MathF.Min(allowed, MathF.Sqrt(2f * PlannedDeceleration * toEnd) + 2f);
        }
        float turn = MathF.Abs(headingError);
        if (turn > 0.5f) allowed = MathF.Min(allowed, MinCornerSpeedKmh / 3.6f);
        return MathF.Max(allowed, MinCornerSpeedKmh / 3.6f * 0.6f);
    }

    private void BuildCornerSpeeds()
    {
        _cornerSpeed.Clear();
        float minV = MinCornerSpeedKmh / 3.6f;
        for (int i = 0; i < _path.Count; i++)
        {
            // Radius of the circle through the points about 6 m either side.
            var a = PointAt(_distance[i] - 6f);
            var b = _path[i];
            var c = PointAt(_distance[i] + 6f);
            float r = CircleRadius(Flat(a), Flat(b), Flat(c));
            _cornerSpeed.Add(MathF.Max(minV, MathF.Sqrt(CornerGrip * r)));
        }
    }

    private static float CircleRadius(Vector3 a, Vector3 b, Vector3 c)
    {
        float ab = Vector3.Distance(a, b), bc = Vector3.Distance(b, c), ca = Vector3.Distance(c, a);
        float area2 = MathF.Abs(Vector3.Cross(b - a, c - a).Y);
        if (area2 < 1e-4f) return 1e4f;
        return ab * bc * ca / (2f * area2);
    }

    /// <summary>The path's point DISTANCE metres along (wrapping on a loop, clamped otherwise).</summary>
    public Vector3 PointAt(float distance)
    {
        float len = PathLength;
        if (_path.Count == 0) return Vector3.Zero;
        if (len <= 0f) return _path[0];
        if (Loop) { distance %= len; if (distance < 0) distance += len; }
        else distance = Math.Clamp(distance, 0f, len);
        int i = _distance.BinarySearch(distance);
        if (i < 0) i = ~i - 1;
        i = Math.Clamp(i, 0, _path.Count - 2);
        float span = _distance[i + 1] - _distance[i];
        float f = span > 0 ? (distance - _distance[i]) / span : 0f;
        return Vector3.Lerp(_path[i], _path[i + 1], Math.Clamp(f, 0f, 1f));
    }

    private float ProjectOnSegment(int s, Vector3 p)
    {
        var a = Flat(_path[s]);
        var ab = Flat(_path[s + 1]) - a;
        float l2 = ab.LengthSquared();
        float t = l2 > 0 ? Math.Clamp(Vector3.Dot(Flat(p) - a, ab) / l2, 0f, 1f) : 0f;
        return _distance[s] + (_distance[s + 1] - _distance[s]) * t;
    }

    private float SegmentDistance(int s, Vector3 p)
    {
        var a = Flat(_path[s]);
        var ab = Flat(_path[s + 1]) - a;
        float l2 = ab.LengthSquared();
        float t = l2 > 0 ? Math.Clamp(Vector3.Dot(Flat(p) - a, ab) / l2, 0f, 1f) : 0f;
        return Vector3.Distance(Flat(p), a + ab * t);
    }

    private int FindNearestSegment(bool global)
    {
        int n = _path.Count - 1;
        if (n < 1) return 0;
        var v = Vehicle ?? GetComponent<VehicleController>();
        if (v == null) return 0;
        var p = v.Transform.Position;
        int best = Math.Clamp(_segment, 0, n - 1);
        float bestD = float.MaxValue;
        // Near the last place it was, a little behind and well ahead: it does not jump to a later pass of a crossing path.
        int from = global ? 0 : Math.Max(0, _segment - 2), to = global ? n - 1 : Math.Min(n - 1, _segment + 10);
        for (int s = from; s <= to; s++)
        {
            float d = SegmentDistance(s, p);
            if (d < bestD - 0.01f) { bestD = d; best = s; }
        }
        if (!global && bestD > 15f)
        {
            // Far from where it was (a respawn, a long slide): look along the whole path, preferring what lies ahead.
            var fwd = Flat(v.Transform.Forward);
            float bestScore = float.MaxValue;
            for (int s = 0; s < n; s++)
            {
                float d = SegmentDistance(s, p);
                var dir = Flat(_path[s + 1] - _path[s]);
                float facing = dir.LengthSquared() > 0 && fwd.LengthSquared() > 0 ? Vector3.Dot(Vector3.Normalize(dir), Vector3.Normalize(fwd)) : 0f;
                float score = d + (1f - facing) * 4f;
                if (score < bestScore) { bestScore = score; best = s; }
            }
        }
        if (Loop && best == n - 1 && ProjectOnSegment(best, p) >= PathLength - 0.5f) best = 0;
        return best;
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);
}
