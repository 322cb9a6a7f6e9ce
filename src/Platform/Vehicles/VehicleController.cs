using System.Numerics;
using Offroad.Platform.Audio;
using Offroad.Platform.Hosting;
using Offroad.Platform.Physics;
using Offroad.Platform.Scenes;

namespace Offroad.Platform.Vehicles;

/// <summary>
/// A drivable vehicle: a chassis <see cref="Body"/> held up by four ray-cast wheels with springs, tyre grip that
/// slides when pushed past its limit, an engine that drives the wheels, brakes, a hand brake and steering.
/// Input comes from the shown driving controls (the player's vehicle) or from <see cref="Input"/> (an AI driver).
/// </summary>
public sealed class VehicleController : Component
{
    private const float Gravity = 9.81f;
    // Share of a wheel's sideways slide that the tyre removes in one step; higher starts to shake.
    private const float LateralStiffness = 0.45f;
    // Tyre forces act this far from the contact toward the centre of mass: less body roll, fewer roll-overs.
    private const float AntiRoll = 0.6f;
    private const float SteerSpeedDegrees = 140f;
    private const int Gears = 5;
    private static readonly float[] GearTops = { 0.2f, 0.38f, 0.56f, 0.77f, 1.0f };

    private readonly List<WheelState> _wheels = new();
    private readonly float[] _previousCompression = new float[4];
    private readonly bool[] _grounded = new bool[4];
    private readonly SceneObject?[] _wheelObjects = new SceneObject?[4];
    private readonly Vector3[] _wheelRest = new Vector3[4];
    private readonly RaycastHit[] _hits = new RaycastHit[4];
    private VehicleStats _stats = new();
    private float _steer;
    private PhysicsWorld? _world;
    private float _revs;

    /// <summary>How it is built and drives; set before the object is switched on, or later to rebuild it.</summary>
    public VehicleStats Stats
    {
        get => _stats;
        set
        {
            _stats = value ?? new VehicleStats();
            if (Body != null) ApplyStats();
        }
    }

    public Body Body { get; private set; } = null!;

    /// <summary>The control flag: while false no input reaches the vehicle (it coasts).</summary>
    public bool Controllable { get; set; } = true;

    /// <summary>True while the engine runs; a stopped engine drives no wheel.</summary>
    public bool EngineRunning { get; private set; } = true;

    /// <summary>Read the player's driving controls each step; an AI driver clears it and sets <see cref="Input"/>.</summary>
    public bool UsePlayerControls { get; set; } = true;

    /// <summary>The input used by the next fixed steps.</summary>
    public VehicleInput Input { get; set; }

    /// <summary>Played while the engine runs, its pitch following the revs.</summary>
    public AudioSource? EngineSound { get; set; }

    /// <summary>Speed of the body, km/h.</summary>
    public float SpeedKmh { get; private set; }

    /// <summary>Speed along the vehicle's forward direction, km/h (negative reversing).</summary>
    public float ForwardSpeedKmh { get; private set; }

    /// <summary>Engine speed from 0 (off) through idle to 1 (the limiter), for sound and the dashboard.</summary>
    public float Revs => _revs;

    /// <summary>1 to 5 going forward, -1 reversing, 0 standing.</summary>
    public int Gear { get; private set; }

    /// <summary>Seconds the vehicle has lain on its side or roof; at <see cref="ResetTime"/> it is put back upright.</summary>
    public float ResetTimer { get; set; }

    /// <summary>Seconds on its side or roof before the automatic upright reset.</summary>
    public float ResetTime { get; set; } = 3f;

    public IReadOnlyList<WheelState> Wheels => _wheels;

    /// <summary>Current steering angle of the front wheels, degrees.</summary>
    public float SteerAngle => _steer;

    public bool IsGrounded { get; private set; }

    /// <summary>Extra power and top speed while the input asks for nitro.</summary>
    public float NitroMultiplier { get; set; } = 1.5f;

    /// <summary>Builds a ready vehicle: object NAME with body, chassis box, controller and four wheel objects to hang meshes on.</summary>
    public static VehicleController Create(Engine engine, string name, VehicleStats stats, Vector3 position, Quaternion rotation, SceneObject? parent = null)
    {
        using (engine.BeginBuild())
        {
            var obj = engine.CreateObject(name, parent);
            obj.Transform.Position = position;
            obj.Transform.Rotation = rotation;
            obj.AddComponent<Body>();
            obj.AddComponent<BoxCollider>();
            var v = obj.AddComponent<VehicleController>();
            v._stats = stats;
            return v;
        }
    }

    public static readonly string[] WheelNames = { "WheelFL", "WheelFR", "WheelRL", "WheelRR" };

    protected override void Awake()
    {
        Body = GetComponent<Body>() ?? SceneObject.AddComponent<Body>();
        ApplyStats();
    }

    private void ApplyStats()
    {
        var s = _stats;
        Body.Mass = s.MassKg;
        Body.Drag = 0.01f;
        Body.AngularDrag = 0.5f;
        var box = GetComponent<BoxCollider>() ?? SceneObject.AddComponent<BoxCollider>();
        box.Size = s.ChassisSize;
        // The body's origin is its centre of mass: keep it low, near the suspension tops.
        box.Center = new Vector3(0, s.ChassisSize.Y * 0.5f - 0.15f, 0);

        _wheels.Clear();
        float x = s.Track * 0.5f, z = s.WheelBase * 0.5f;
        var mounts = new[] { new Vector3(-x, 0, z), new Vector3(x, 0, z), new Vector3(-x, 0, -z), new Vector3(x, 0, -z) };
        for (int i = 0; i < 4; i++)
        {
            bool front = i < 2;
            _wheels.Add(new WheelState(WheelNames[i], mounts[i], front, s.AllWheelDrive || !front) { SpringLength = s.SuspensionTravel });
            var w = SceneObject.FindDescendant(WheelNames[i]);
            if (w == null)
            {
                w = Engine.CreateObject(WheelNames[i], SceneObject);
                w.Transform.LocalPosition = mounts[i] - new Vector3(0, RestSpringLength, 0);
            }
            _wheelObjects[i] = w;
            _wheelRest[i] = w.Transform.LocalPosition;
            _previousCompression[i] = 0f;
        }
    }

    /// <summary>Spring length standing still under the vehicle's own weight: where wheel meshes are drawn at rest.</summary>
    public float RestSpringLength => MathF.Max(0f, _stats.SuspensionTravel - _stats.MassKg * Gravity / (4f * _stats.SuspensionStiffness));

    /// <summary>Starts the engine (and its sound).</summary>
    public void StartEngine()
    {
        if (EngineRunning) return;
        EngineRunning = true;
        if (EngineSound != null) { EngineSound.Loop = true; EngineSound.Play(); }
    }

    /// <summary>Stops the engine: no more drive, and its sound stops.</summary>
    public void KillEngine()
    {
        if (!EngineRunning) return;
        EngineRunning = false;
        EngineSound?.Stop();
    }

    /// <summary>
    /// The upright reset: below 5 km/h and not kinematic, stands the vehicle on its wheels where it is (pitch and
    /// roll 0, heading kept), 1.5 m higher, and zeroes the reset timer. Otherwise does nothing.
    /// </summary>
    public void resetTovek()
    {
        if (Body == null || SpeedKmh >= 5f || Body.IsKinematic) return;
        var fwd = Transform.Forward;
        var flat = new Vector3(fwd.X, 0, fwd.Z);
        // Lying on its nose or tail: take the heading from the roof instead.
        if (flat.LengthSquared() < 1e-4f) { var up = Transform.Up; flat = new Vector3(up.X, 0, up.Z) * -MathF.Sign(fwd.Y); }
        float yaw = flat.LengthSquared() < 1e-8f ? 0f : MathF.Atan2(flat.X, flat.Z);
        Body.Teleport(Transform.Position + new Vector3(0, 1.5f, 0), Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw));
        Body.AngularVelocity = Vector3.Zero;
        ResetTimer = 0f;
    }

    protected override void OnDisable() => VehicleSettings.Of(Engine).Vehicles.Remove(this);

    protected override void OnEnable()
    {
        VehicleSettings.Of(Engine).Vehicles.Add(this);
        if (EngineRunning && EngineSound != null && !EngineSound.IsPlaying) { EngineSound.Loop = true; EngineSound.Play(); }
    }

    protected override void FixedUpdate()
    {
        float dt = Time.DeltaTime;
        if (dt <= 0f) return;
        var v = Body.Velocity;
        var fwd = Transform.Forward;
        SpeedKmh = v.Length() * 3.6f;
        float forwardSpeed = Vector3.Dot(v, fwd);
        ForwardSpeedKmh = forwardSpeed * 3.6f;

        UpdateResetTimer(dt);
        if (Body.IsKinematic)
        {
            foreach (var w in _wheels) { w.Grounded = false; w.Load = 0; w.SpinRate = 0; }
            IsGrounded = false;
            UpdateRevs(0f, dt);
            return;
        }

        if (UsePlayerControls) Input = VehicleSettings.Of(Engine).PlayerInput;
        var input = Controllable ? Input.Clamped() : default;
        Drive(input, forwardSpeed, dt);
    }

    private void Drive(VehicleInput input, float forwardSpeed, float dt)
    {
        var s = _stats;
        float topSpeed = s.TopSpeedKmh / 3.6f;
        float speedFactor = Math.Clamp(MathF.Abs(forwardSpeed) / topSpeed, 0f, 1f);
        float target = input.Steer * s.MaxSteerDegrees * (1f - 0.55f * speedFactor);
        _steer = MoveTowards(_steer, target, SteerSpeedDegrees * dt);

        // Gas while rolling backwards, or reverse while rolling forwards, brakes first.
        float drive = 0f, braking = input.Brake;
        if (input.Throttle > 0f)
        {
            if (forwardSpeed < -1f) braking = MathF.Max(braking, input.Throttle); else drive = input.Throttle;
        }
        else if (input.Throttle < 0f)
        {
            if (forwardSpeed > 1f) braking = MathF.Max(braking, -input.Throttle); else drive = input.Throttle;
        }
        if (!EngineRunning) drive = 0f;

        bool nitro = input.Nitro && drive > 0f;
        float power = s.PowerKw * 1000f * (nitro ? NitroMultiplier : 1f);
        float limit = drive >= 0f ? topSpeed * (nitro ? 1.2f : 1f) : s.ReverseTopSpeedKmh / 3.6f;
        float speedAbs = MathF.Abs(forwardSpeed);
        // Power over speed, limited at a standstill, fading to nothing at the top speed.
        float engineForce = MathF.Min(power / MathF.Max(speedAbs, 2f), s.MassKg * Gravity * s.Grip * 1.2f);
        engineForce *= Math.Clamp((limit - speedAbs) / (0.06f * limit), 0f, 1f);
        float driveForce = engineForce * drive;

        var rot = Transform.Rotation;
        var pos = Transform.Position;
        var up = Vector3.Transform(Vector3.UnitY, rot);
        var world = _world ??= PhysicsWorld.Of(Engine);
        var com = Body.Position;
        var velocity = Body.Velocity;
        var spin = Body.AngularVelocity;
        // Wheel forces add up to one force and one torque about the centre of mass, handed over once.
        var force = Vector3.Zero;
        var torque = Vector3.Zero;
        var frontHeading = Vector3.Transform(Vector3.UnitZ, rot * Quaternion.CreateFromAxisAngle(Vector3.UnitY, _steer * MathF.PI / 180f));
        var rearHeading = Vector3.Transform(Vector3.UnitZ, rot);
        float massShare = s.MassKg / 4f;
        int drivenGrounded = 0;
        var grounded = _grounded;
        var hits = _hits;
        float rayLength = s.SuspensionTravel + s.WheelRadius;
        for (int i = 0; i < 4; i++)
        {
            var w = _wheels[i];
            var origin = pos + Vector3.Transform(w.Mount, rot);
            grounded[i] = world.Raycast(origin, -up, rayLength, out hits[i], null, Body);
            if (grounded[i] && w.IsDriven) drivenGrounded++;
        }
        IsGrounded = false;
        float slipMax = 0f;
        for (int i = 0; i < 4; i++)
        {
            var w = _wheels[i];
            w.SteerAngle = w.IsFront ? _steer : 0f;
            if (!grounded[i])
            {
                w.Grounded = false;
                w.Load = 0f;
                w.Compression = 0f;
                w.SpringLength = s.SuspensionTravel;
                w.Slip = 0f;
                _previousCompression[i] = 0f;
                // A free wheel spins up under throttle and slowly runs down.
                w.SpinRate = w.SpinRate * 0.98f + (w.IsDriven ? drive * 40f * dt : 0f);
                continue;
            }
            IsGrounded = true;
            var hit = hits[i];
            float springLength = MathF.Max(0f, hit.Distance - s.WheelRadius);
            float compression = s.SuspensionTravel - springLength;
            float compressionSpeed = (compression - _previousCompression[i]) / dt;
            _previousCompression[i] = compression;
            float load = MathF.Max(0f, compression * s.SuspensionStiffness + compressionSpeed * s.SuspensionDamping);
            var springForce = up * load;
            force += springForce;
            torque += Vector3.Cross(hit.Point - com, springForce);

            var n = hit.Normal;
            var heading = w.IsFront ? frontHeading : rearHeading;
            var wf = heading - n * Vector3.Dot(heading, n);
            if (wf.LengthSquared() < 1e-8f) wf = heading;
            wf = Vector3.Normalize(wf);
            var ws = Vector3.Cross(n, wf);
            var pv = velocity + Vector3.Cross(spin, hit.Point - com);
            float vLong = Vector3.Dot(pv, wf), vLat = Vector3.Dot(pv, ws);

            float lateral = -vLat * massShare / dt * LateralStiffness;
            float longitudinal = w.IsDriven && drivenGrounded > 0 ? driveForce / drivenGrounded : 0f;
            float stopForce = MathF.Abs(vLong) * massShare / dt;
            float brakeForce = braking * s.BrakeForce / 4f;
            bool locked = input.Handbrake && !w.IsFront;
            if (locked) brakeForce = MathF.Max(brakeForce, s.BrakeForce * 0.4f);
            // Rolling resistance, and a standing vehicle with nothing asked of it holds still on a slope.
            brakeForce += load * 0.015f;
            if (drive == 0f && MathF.Abs(forwardSpeed) < 0.6f) brakeForce = MathF.Max(brakeForce, load * 0.8f);
            longitudinal -= MathF.Sign(vLong) * MathF.Min(brakeForce, stopForce);

            // Friction circle: past the tyre's limit it slides.
            float maxGrip = s.Grip * load * (locked ? 0.55f : 1f);
            float asked = MathF.Sqrt(lateral * lateral + longitudinal * longitudinal);
            float slip = 0f;
            if (asked > maxGrip && asked > 0f)
            {
                slip = asked / MathF.Max(maxGrip, 1f) - 1f;
                float k = maxGrip / asked;
                lateral *= k;
                longitudinal *= k;
            }
            var at = hit.Point + up * (Vector3.Dot(com - hit.Point, up) * AntiRoll);
            var tyreForce = ws * lateral + wf * longitudinal;
            force += tyreForce;
            torque += Vector3.Cross(at - com, tyreForce);

            w.Grounded = true;
            w.Load = load;
            w.SpringLength = springLength;
            w.Compression = Math.Clamp(compression / s.SuspensionTravel, 0f, 1f);
            w.ContactPoint = hit.Point;
            w.ContactNormal = n;
            w.Slip = slip;
            slipMax = MathF.Max(slipMax, slip);
            float roll = vLong / s.WheelRadius;
            if (w.IsDriven && slip > 0f && MathF.Abs(driveForce) > 0f) roll += MathF.Sign(drive) * MathF.Min(slip, 2f) * 15f;
            w.SpinRate = locked ? 0f : roll;
        }
        if (force != Vector3.Zero)
        {
            Body.AddForce(force);
            Body.AddTorque(torque);
        }
        Steady(up, dt);
        foreach (var w in _wheels) w.SpinAngle = Wrap(w.SpinAngle + w.SpinRate * dt * 180f / MathF.PI);

        UpdateGearAndRevs(forwardSpeed, drive, slipMax, dt);
    }

    /// <summary>Radians per second squared with which a vehicle off its wheels turns back upright.</summary>
    private const float AirRighting = 3f;

    // Arcade steadiness: with fewer than two wheels on the ground the body's tumble is damped and it leans back
    // toward upright, so a bump at speed gives a hop rather than a roll down the hillside.
    private void Steady(Vector3 up, float dt)
    {
        int onGround = 0;
        foreach (var g in _grounded) if (g) onGround++;
        if (onGround >= 2 || Body.IsKinematic) return;
        var spin = Body.AngularVelocity;
        var yaw = Vector3.UnitY * spin.Y;
        var tumble = (spin - yaw) / (1f + 2.5f * dt);
        var lean = Vector3.Cross(up, Vector3.UnitY); // axis and sine of the tilt
        Body.AngularVelocity = yaw + tumble + lean * (AirRighting * dt);
    }

    private void UpdateGearAndRevs(float forwardSpeed, float drive, float slip, float dt)
    {
        if (!EngineRunning) { Gear = 0; UpdateRevs(0f, dt); return; }
        float top = _stats.TopSpeedKmh / 3.6f;
        float speed = MathF.Abs(forwardSpeed);
        float target;
        if (forwardSpeed < -0.5f) { Gear = -1; target = 0.2f + 0.8f * Math.Clamp(speed / (_stats.ReverseTopSpeedKmh / 3.6f), 0f, 1f); }
        else if (speed < 0.5f && drive == 0f) { Gear = 0; target = 0.15f; }
        else
        {
            int g = 0;
            while (g < Gears - 1 && speed > GearTops[g] * top) g++;
            Gear = g + 1;
            float lo = g == 0 ? 0f : GearTops[g - 1] * top, hi = GearTops[g] * top;
            target = (g == 0 ? 0.2f : 0.35f) + (g == 0 ? 0.8f : 0.65f) * Math.Clamp((speed - lo) / (hi - lo), 0f, 1f);
        }
        // Throttle in the air or with spinning wheels revs it up.
        if (!IsGrounded || slip > 0.3f) target = MathF.Max(target, 0.3f + 0.7f * MathF.Abs(drive));
        UpdateRevs(target, dt);
    }

    private void UpdateRevs(float target, float dt) => _revs = MoveTowards(_revs, Math.Clamp(target, 0f, 1f), 3f * dt);

    private void UpdateResetTimer(float dt)
    {
        bool lyingOver = Transform.Up.Y < 0.35f;
        if (lyingOver && SpeedKmh < 5f && !Body.IsKinematic)
        {
            ResetTimer += dt;
            if (ResetTimer >= ResetTime) resetTovek();
        }
        else ResetTimer = 0f;
    }

    protected override void Update()
    {
        // Wheel objects (ours, or a model's of the same names) follow the springs, steering and roll.
        for (int i = 0; i < _wheels.Count; i++)
        {
            var w = _wheels[i];
            var obj = _wheelObjects[i];
            if (obj == null || obj.IsDestroyed) continue;
            obj.Transform.LocalPosition = _wheelRest[i] + new Vector3(0, RestSpringLength - w.SpringLength, 0);
            obj.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, w.SteerAngle * MathF.PI / 180f)
                * Quaternion.CreateFromAxisAngle(Vector3.UnitX, w.SpinAngle * MathF.PI / 180f);
        }
        if (EngineSound != null)
        {
            EngineSound.Pitch = 0.6f + 1.4f * _revs;
            if (!EngineRunning && EngineSound.IsPlaying) EngineSound.Stop();
        }
    }

    private static float MoveTowards(float current, float target, float maxDelta) =>
        MathF.Abs(target - current) <= maxDelta ? target : current + MathF.Sign(target - current) * maxDelta;

    private static float Wrap(float deg)
    {
        deg %= 360f;
        return deg < 0 ? deg + 360f : deg;
    }
}
