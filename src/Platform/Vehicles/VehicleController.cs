using System.Numerics;
using Offroad.Platform.Audio;
using Offroad.Platform.Core;
using Offroad.Platform.Physics;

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
    // Share of the full lock per second the steering turns in (a key held ramps in, as a wheel would) and turns back.
    private const float SteerRampIn = 2.6f;
    private const float SteerReturn = 5f;
    // Speed, m/s, below which the full lock is always there.
    private const float FullLockSpeed = 3f;
    private const float AirDensity = 1.2f;
    // Speed, m/s, at and above which the engine's drag with the gas let go is full.
    private const float EngineBrakingSpeed = 4f;
    // Metres per second below which gas against the roll (or reverse while rolling on) drives instead of braking.
    private const float DirectionChangeSpeed = 1f;
    // Power over speed would be endless at a standstill: below this speed the force is that of this speed.
    private const float PowerFloorSpeed = 2f;
    // A launch pushes with at most this share of the tyres' grip of the whole weight, leaving some grip to hold a line.
    private const float LaunchGripShare = 0.85f;
    // Share of the top speed over which the drive fades to nothing.
    private const float TopSpeedFade = 0.06f;
    // Share of the full brakes that the hand brake puts on the rear wheels, and the grip a locked tyre keeps.
    private const float HandbrakeShare = 0.4f;
    private const float LockedGripShare = 0.55f;
    // Share of a tyre's load that rolling costs, on a road and off it (grass and fields give under the tyres).
    private const float RollingResistance = 0.015f;
    private const float OffRoadRollingResistance = 0.06f;
    // Off the roads the drive fades at this share of the top speed: a car easier to hold where there is no road to follow.
    public const float OffRoadTopSpeedShare = 0.45f;
    // Seconds between looks at whether the vehicle is off the roads.
    private const float OffRoadLookSeconds = 0.1f;
    // Below walking pace with nothing pressed the brakes hold the vehicle with this share of its weight.
    private const float HoldSpeed = 1.4f;
    private const float HoldGrip = 0.8f;
    // Wheel spin shown for slipping driven tyres, and an airborne wheel's spin-up and run-down per step.
    private const float WheelspinSlipCap = 2f;
    private const float WheelspinRate = 15f;
    private const float FreeWheelSpinUp = 40f;
    private const float FreeWheelRunDown = 0.98f;
    // A wheel whose ray meets the ground this far off square (cosine) is a vehicle on its side: the tyre does not push.
    private const float MinContactFacing = 0.35f;
    // Ground this steep (the up part of its normal) is a wall or a trunk, not something a tyre stands on: a wheel
    // pressed against a house would otherwise push the car up its face.
    private const float MinGroundUp = 0.4f;
    // A wheel ray that starts inside a solid (the mount pushed into a wall) meets it at once; that is no ground either.
    private const float InsideSolidDistance = 1e-3f;
    // How far the body box reaches below the centre of mass, and the least room it leaves under itself at rest.
    private const float BoxDrop = 0.35f;
    private const float GroundClearance = 0.25f;
    // Per second, the share of the body's roll rate taken out while it stands on its wheels.
    private const float RollDamping = 16f;
    // Share of a wheel's rolling speed the brakes may take out in one step.
    private const float BrakeBite = 0.5f;
    private const int Gears = 5;
    // A contact whose normal is this far from level (its up part) is ground met by the body, not an obstacle.
    private const float ObstacleMaxNormalUp = 0.7f;
    // Seconds after a hit in which another contact is the same hit (a wall's two boxes, a trunk and its neighbour).
    private const float ImpactRepeatSeconds = 0.4f;
    // Share of the speed into a fixed obstacle that comes back as a bounce, and the most it gives, m/s.
    private const float ImpactBounce = 0.2f;
    private const float MaxBounce = 2f;
    private static readonly float[] GearTops = { 0.2f, 0.38f, 0.56f, 0.77f, 1.0f };

    private readonly List<WheelState> _wheels = new();
    private VehicleStats _stats = new();
    private float _steer;
    private float _steerInput;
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

    /// <summary>
    /// Raised once per hit on something solid from the side or front (a wall, a trunk, another vehicle), not the
    /// ground, with the speed lost into it, km/h, when that is at least <see cref="ImpactThresholdKmh"/>.
    /// </summary>
    public event Action<float>? Impacted;

    /// <summary>
    /// Tells whether a place on the ground is off the roads, where the vehicle is slower (see
    /// <see cref="OffRoadTopSpeedShare"/>); null where all ground drives alike. Asked every 0.1 s.
    /// </summary>
    public Func<Vector3, bool>? OffRoad { get; set; }

    /// <summary>True while the vehicle was last found off the roads.</summary>
    public bool IsOffRoad { get; private set; }

    private float _offRoadLook;

    /// <summary>Least speed into an obstacle, km/h, that counts as a hit.</summary>
    public float ImpactThresholdKmh { get; set; } = 10f;

    /// <summary>Where the last hit was, and what was hit (valid once <see cref="Impacted"/> has been raised).</summary>
    public Vector3 LastImpactPoint { get; private set; }
    public SceneObject? LastImpactOther { get; private set; }

    private float _sinceImpact = float.PositiveInfinity;

    /// <summary>Current steering angle of the front wheels, degrees.</summary>
    public float SteerAngle => _steer;

    public bool IsGrounded { get; private set; }

    /// <summary>
    /// Drive on all four wheels (the 4x4 switch); off, only the rear wheels drive. Starts as the stats say.
    /// </summary>
    public bool FourWheelDrive
    {
        get => _wheels.Count > 0 ? _wheels[0].IsDriven : _stats.AllWheelDrive;
        set { foreach (var w in _wheels) if (w.IsFront) w.IsDriven = value; }
    }

    /// <summary>Per second, the share of the turning rate beyond what the steering asks that is taken out on the ground.</summary>
    public float YawSteadiness { get; set; } = 8f;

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
        // The body's origin is its centre of mass, at the suspension tops. The box reaches well below it (leaving
        // ground clearance) so a car on its side rests on the box's flank instead of teetering back onto its wheels.
        float drop = MathF.Max(0.15f, MathF.Min(BoxDrop, RestSpringLength + s.WheelRadius - GroundClearance));
        box.Center = new Vector3(0, s.ChassisSize.Y * 0.5f - drop, 0);

        _wheels.Clear();
        float x = s.Track * 0.5f, z = s.WheelBase * 0.5f;
        var mounts = new[] { new Vector3(-x, 0, z), new Vector3(x, 0, z), new Vector3(-x, 0, -z), new Vector3(x, 0, -z) };
        for (int i = 0; i < 4; i++)
        {
            bool front = i < 2;
            var wheel = new WheelState(WheelNames[i], mounts[i], front, s.AllWheelDrive || !front) { SpringLength = s.SuspensionTravel };
            var w = SceneObject.FindDescendant(WheelNames[i]);
            if (w == null)
            {
                w = Engine.CreateObject(WheelNames[i], SceneObject);
                w.Transform.LocalPosition = mounts[i] - new Vector3(0, RestSpringLength, 0);
            }
            wheel.Object = w;
            wheel.RestPosition = w.Transform.LocalPosition;
            _wheels.Add(wheel);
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

    /// <summary>Brings the vehicle to rest where it stands: no linear or angular velocity, no wheel spinning, the reset timer zeroed.</summary>
    public void Halt()
    {
        if (Body != null)
        {
            Body.Velocity = Vector3.Zero;
            Body.AngularVelocity = Vector3.Zero;
        }
        foreach (var w in _wheels) w.SpinRate = 0f;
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
        _sinceImpact += dt;
        if (Body.IsKinematic)
        {
            foreach (var w in _wheels) { w.Grounded = false; w.Load = 0; w.SpinRate = 0; }
            IsGrounded = false;
            UpdateRevs(0f, dt);
            return;
        }

        if (OffRoad == null) IsOffRoad = false;
        else if ((_offRoadLook -= dt) <= 0f)
        {
            _offRoadLook = OffRoadLookSeconds;
            IsOffRoad = OffRoad(Transform.Position);
        }
        if (UsePlayerControls) Input = VehicleSettings.Of(Engine).PlayerInput;
        var input = Controllable ? Input.Clamped() : default;
        Drive(input, forwardSpeed, dt);
    }

    private void Drive(VehicleInput input, float forwardSpeed, float dt)
    {
        UpdateSteering(input.Steer, forwardSpeed, dt);
        var (drive, braking) = DriveOrBrake(input, forwardSpeed);
        float driveForce = EngineForce(drive, forwardSpeed) * drive;
        bool parked = drive == 0f && braking == 0f && MathF.Abs(input.Throttle) == 0f && SpeedKmh / 3.6f < HoldSpeed;

        var step = _stepFrame;
        step.Set(this, input, drive, braking, driveForce, forwardSpeed, dt);
        step.Parked = parked;
        step.DrivenGrounded = CastWheels(step);
        IsGrounded = false;
        float slipMax = 0f;
        // Wheel forces add up to one force and one torque about the centre of mass, handed over once.
        var force = Vector3.Zero;
        var torque = Vector3.Zero;
        foreach (var w in _wheels)
        {
            w.SteerAngle = w.IsFront ? _steer : 0f;
            if (!w.Grounded)
            {
                w.Lift(_stats.SuspensionTravel);
                // A free wheel spins up under throttle and slowly runs down.
                w.SpinRate = w.SpinRate * FreeWheelRunDown + (w.IsDriven ? drive * FreeWheelSpinUp * dt : 0f);
                continue;
            }
            IsGrounded = true;
            SolveWheel(w, step, ref force, ref torque);
            slipMax = MathF.Max(slipMax, w.Slip);
        }
        force += AirDrag(step.Velocity);
        if (force != Vector3.Zero)
        {
            Body.AddForce(force);
            Body.AddTorque(torque);
        }
        if (IsGrounded) { DampRoll(dt); SteadyYaw(input, forwardSpeed, dt); }
        Steady(step.Up, dt);
        foreach (var w in _wheels) w.SpinAngle = Wrap(w.SpinAngle + w.SpinRate * dt * 180f / MathF.PI);

        UpdateGearAndRevs(forwardSpeed, drive, slipMax, dt);
    }

    // One per car, filled again every fixed step: a new one each step would be garbage on every frame.
    private readonly StepFrame _stepFrame = new();

    /// <summary>What every wheel of one fixed step shares: the chassis pose and motion and what the driver asks.</summary>
    private sealed class StepFrame
    {
        public Quaternion Rotation;
        public Vector3 Position, Up, CentreOfMass, Velocity, Spin, FrontHeading, RearHeading;
        public float Drive, Braking, DriveForce, ForwardSpeed, Dt, MassShare;
        public bool Handbrake;
        public bool Parked;
        public int DrivenGrounded;

        public void Set(VehicleController v, VehicleInput input, float drive, float braking, float driveForce, float forwardSpeed, float dt)
        {
            Rotation = v.Transform.Rotation;
            Position = v.Transform.Position;
            Up = Vector3.Transform(Vector3.UnitY, Rotation);
            CentreOfMass = v.Body.Position;
            Velocity = v.Body.Velocity;
            Spin = v.Body.AngularVelocity;
            FrontHeading = Vector3.Transform(Vector3.UnitZ, Rotation * Quaternion.CreateFromAxisAngle(Vector3.UnitY, v._steer * MathF.PI / 180f));
            RearHeading = Vector3.Transform(Vector3.UnitZ, Rotation);
            Drive = drive;
            Braking = braking;
            DriveForce = driveForce;
            ForwardSpeed = forwardSpeed;
            Dt = dt;
            MassShare = v._stats.MassKg / 4f;
            Handbrake = input.Handbrake;
        }
    }

    /// <summary>
    /// The steering turns toward the asked share of lock at a steady rate, back faster than out; the lock itself
    /// narrows with speed so full steering asks the tyres for no more than <see cref="VehicleStats.SteerGripShare"/>
    /// of their grip: a held key turns the car round a circle instead of spinning it.
    /// </summary>
    private void UpdateSteering(float steer, float forwardSpeed, float dt)
    {
        bool outward = MathF.Abs(steer) > MathF.Abs(_steerInput) && (steer * _steerInput >= 0f);
        _steerInput = MoveTowards(_steerInput, steer, (outward ? SteerRampIn : SteerReturn) * dt);
        _steer = _steerInput * SteerLock(MathF.Abs(forwardSpeed));
    }

    /// <summary>Degrees of full lock at SPEED metres per second.</summary>
    public float SteerLock(float speed)
    {
        var s = _stats;
        float v = MathF.Max(speed, FullLockSpeed);
        float gripLock = MathF.Atan(s.WheelBase * s.SteerGripShare * s.Grip * Gravity / (v * v)) * 180f / MathF.PI;
        return MathF.Min(s.MaxSteerDegrees, gripLock);
    }

    /// <summary>Drive (-1..1, negative reversing) and brake (0..1): gas while rolling backwards, or reverse while rolling forwards, brakes first.</summary>
    private (float Drive, float Braking) DriveOrBrake(VehicleInput input, float forwardSpeed)
    {
        float drive = 0f, braking = input.Brake;
        if (input.Throttle > 0f)
        {
            if (forwardSpeed < -DirectionChangeSpeed) braking = MathF.Max(braking, input.Throttle); else drive = input.Throttle;
        }
        else if (input.Throttle < 0f)
        {
            if (forwardSpeed > DirectionChangeSpeed) braking = MathF.Max(braking, -input.Throttle); else drive = input.Throttle;
        }
        if (!EngineRunning) drive = 0f;
        return (drive, braking);
    }

    /// <summary>Newtons the engine can push with at this speed: power over speed, limited at a standstill, fading to nothing at the top speed.</summary>
    private float EngineForce(float drive, float forwardSpeed)
    {
        var s = _stats;
        float power = s.PowerKw * 1000f;
        float limit = drive >= 0f ? s.TopSpeedKmh / 3.6f * (IsOffRoad ? OffRoadTopSpeedShare : 1f) : s.ReverseTopSpeedKmh / 3.6f;
        float speedAbs = MathF.Abs(forwardSpeed);
        float force = MathF.Min(power / MathF.Max(speedAbs, PowerFloorSpeed), s.MassKg * Gravity * s.Grip * LaunchGripShare);
        return force * Math.Clamp((limit - speedAbs) / (TopSpeedFade * limit), 0f, 1f);
    }

    private Vector3 AirDrag(Vector3 velocity)
    {
        float speed = velocity.Length();
        return speed < 1e-3f ? Vector3.Zero : -velocity * (0.5f * AirDensity * _stats.DragArea * speed);
    }

    /// <summary>Casts each wheel's ray down from its mount; returns how many driven wheels touch the ground.</summary>
    private int CastWheels(StepFrame step)
    {
        var world = _world ??= PhysicsWorld.Of(Engine);
        float rayLength = _stats.SuspensionTravel + _stats.WheelRadius;
        int drivenGrounded = 0;
        foreach (var w in _wheels)
        {
            var origin = step.Position + Vector3.Transform(w.Mount, step.Rotation);
            w.MountWorld = origin;
            w.Grounded = world.Raycast(origin, -step.Up, rayLength, out w.Hit, null, Body) && StandsOn(w.Hit, step.Up, origin, step.CentreOfMass)
                && OnSmoothGround(ref w.Hit, origin, -step.Up, rayLength);
            if (w.Grounded && w.IsDriven) drivenGrounded++;
            w.PendingCompression = w.Grounded ? _stats.SuspensionTravel - MathF.Max(0f, w.Hit.Distance - _stats.WheelRadius) : 0f;
        }
        // Each axle's anti-roll bar pushes the more compressed side up and the other down by their difference.
        // The two dampers of an axle work on its mean speed: the body's roll is damped as a whole (DampRoll), since
        // per-wheel dampers, explicit and a step late, rock a light wide car from side to side.
        for (int axle = 0; axle < _wheels.Count; axle += 2)
        {
            var (left, right) = (_wheels[axle], _wheels[axle + 1]);
            float bar = (left.PendingCompression - right.PendingCompression) * _stats.AntiRollShare * _stats.SuspensionStiffness;
            left.AntiRollLoad = bar;
            right.AntiRollLoad = -bar;
            float sl = CompressionSpeed(left, step), sr = CompressionSpeed(right, step);
            float mean = left.Grounded && right.Grounded ? (sl + sr) * 0.5f : left.Grounded ? sl : sr;
            left.DamperSpeed = right.DamperSpeed = mean;
        }
        return drivenGrounded;
    }

    /// <summary>
    /// Whether the wheel's ray met something a tyre stands on. A ray that starts inside a solid (the mount pushed into
    /// it) has no surface to go by: the solid's face seen from the chassis' middle tells a wall from the ground.
    /// </summary>
    private bool StandsOn(in RaycastHit hit, Vector3 up, Vector3 mount, Vector3 centre)
    {
        bool inside = hit.Distance <= InsideSolidDistance;
        // Under the terrain (a hard landing) the spring still pushes the car back out, as it always has.
        if (!inside || hit.Collider is TerrainCollider)
            return Vector3.Dot(hit.Normal, up) > MinContactFacing && (inside || hit.Normal.Y > MinGroundUp);
        var toMount = mount - centre;
        float reach = toMount.Length();
        _insideOf = hit.Collider;
        _isInsideOf ??= c => c == _insideOf;
        if (reach < 1e-4f || !_world!.Raycast(centre, toMount, reach, out var face, _isInsideOf, Body)) return true;
        return face.Normal.Y > MinGroundUp;
    }

    /// <summary>
    /// A wheel on a height-field ground that asks for it rides the field's smooth surface instead of its triangles:
    /// at speed the kinks between triangles on a curved slope (a brow, a dip) bounce the car from wheel pair to wheel
    /// pair and off the ground, and it barely steers. False when the smooth surface lies beyond the wheel's reach.
    /// </summary>
    private static bool OnSmoothGround(ref RaycastHit hit, Vector3 origin, Vector3 down, float reach)
    {
        if (hit.Collider is not TerrainCollider { SmoothForWheels: true, FieldRays: true, Field: { } field } || hit.Distance <= InsideSolidDistance) return true;
        float height = field.SmoothSample(hit.Point.X, hit.Point.Z, out var normal);
        float facing = Vector3.Dot(down, normal);
        if (facing > -0.2f) return true;
        // Where the ray meets the smooth surface's tangent plane at the hit.
        float distance = hit.Distance + (height - hit.Point.Y) * normal.Y / facing;
        if (distance > reach) return false;
        if (distance <= InsideSolidDistance) return true;
        hit = hit with { Point = origin + down * distance, Normal = normal, Distance = distance };
        return true;
    }

    // The solid a wheel's mount is in, for the one ray that looks at its face; the filter is made once per car.
    private Collider? _insideOf;
    private Func<Collider, bool>? _isInsideOf;

    /// <summary>How fast the wheel's mount closes on the ground plane now (a difference with the last step lags a step behind).</summary>
    private static float CompressionSpeed(WheelState w, StepFrame step)
    {
        if (!w.Grounded) return 0f;
        var mountVelocity = step.Velocity + Vector3.Cross(step.Spin, w.MountWorld - step.CentreOfMass);
        float facing = Vector3.Dot(step.Up, w.Hit.Normal);
        return facing > 0.2f ? -Vector3.Dot(mountVelocity, w.Hit.Normal) / facing : 0f;
    }

    /// <summary>One grounded wheel: spring and damper, then drive, brakes and sideways grip within the tyre's friction circle.</summary>
    private void SolveWheel(WheelState w, StepFrame step, ref Vector3 force, ref Vector3 torque)
    {
        var s = _stats;
        var hit = w.Hit;
        var up = step.Up;
        var com = step.CentreOfMass;
        float dt = step.Dt;
        float springLength = MathF.Max(0f, hit.Distance - s.WheelRadius);
        float compression = s.SuspensionTravel - springLength;
        float compressionSpeed = w.DamperSpeed;
        float load = MathF.Max(0f, compression * s.SuspensionStiffness + compressionSpeed * s.SuspensionDamping + w.AntiRollLoad);
        // The ground pushes back square to itself: along the body's own up a tipped car's low side would push it
        // back upright from any lean, past the point where it is really going over.
        var springForce = hit.Normal * load;
        force += springForce;
        torque += Vector3.Cross(hit.Point - com, springForce);

        var n = hit.Normal;
        var heading = w.IsFront ? step.FrontHeading : step.RearHeading;
        var wf = heading - n * Vector3.Dot(heading, n);
        if (wf.LengthSquared() < 1e-8f) wf = heading;
        wf = Vector3.Normalize(wf);
        var ws = Vector3.Cross(n, wf);
        // Tyre forces act this far from the contact toward the centre of mass, and the slide is measured where they
        // act: the force then does no work the motion there does not take.
        var at = hit.Point + up * (Vector3.Dot(com - hit.Point, up) * AntiRoll);
        var pv = step.Velocity + Vector3.Cross(step.Spin, at - com);
        float vLong = Vector3.Dot(pv, wf), vLat = Vector3.Dot(pv, ws);

        float lateral = -vLat * step.MassShare / dt * LateralStiffness;
        float longitudinal = w.IsDriven && step.DrivenGrounded > 0 ? step.DriveForce / step.DrivenGrounded : 0f;
        float brakeForce = step.Braking * s.BrakeForce / 4f;
        bool locked = step.Handbrake && !w.IsFront;
        if (locked) brakeForce = MathF.Max(brakeForce, s.BrakeForce * HandbrakeShare);
        // Rolling resistance, the engine's drag with the gas let go, and a vehicle below walking pace with nothing
        // pressed held on its brakes (it stands on a slope instead of rolling away).
        brakeForce += load * (IsOffRoad ? OffRoadRollingResistance : RollingResistance);
        if (w.IsDriven && EngineRunning && step.Drive == 0f)
            brakeForce += step.MassShare * Gravity * s.EngineBraking * Math.Clamp(MathF.Abs(vLong) / EngineBrakingSpeed, 0f, 1f) * (s.AllWheelDrive ? 1f : 2f);
        if (step.Parked) brakeForce = MathF.Max(brakeForce, step.MassShare * Gravity * HoldGrip);
        // Brakes take out part of the wheel's share of the roll each step and hold it against the slope, no more;
        // all of it at once overshoots, since the force lands a step later, and rocks the car to and fro.
        float downhill = -Gravity * wf.Y;
        float toStop = -(BrakeBite * vLong / dt + downhill) * step.MassShare;
        longitudinal += Math.Clamp(toStop, -brakeForce, brakeForce);

        // Friction circle: past the tyre's limit it slides.
        float maxGrip = s.Grip * load * (locked ? LockedGripShare : 1f);
        float asked = MathF.Sqrt(lateral * lateral + longitudinal * longitudinal);
        float slip = 0f;
        if (asked > maxGrip && asked > 0f)
        {
            slip = asked / MathF.Max(maxGrip, 1f) - 1f;
            float k = maxGrip / asked;
            lateral *= k;
            longitudinal *= k;
        }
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
        float roll = vLong / s.WheelRadius;
        if (w.IsDriven && slip > 0f && MathF.Abs(step.DriveForce) > 0f) roll += MathF.Sign(step.Drive) * MathF.Min(slip, WheelspinSlipCap) * WheelspinRate;
        w.SpinRate = locked ? 0f : roll;
    }

    // On its wheels the body's roll rate is damped as a whole, which the per-wheel dampers, working a step behind
    // on a light car, cannot do without rocking it.
    private void DampRoll(float dt)
    {
        var axis = Transform.Forward;
        var spin = Body.AngularVelocity;
        float roll = Vector3.Dot(spin, axis);
        Body.AngularVelocity = spin - axis * (roll * (1f - 1f / (1f + RollDamping * dt)));
    }

    // Arcade stability: on the ground the turning rate is drawn toward the one the front wheels' angle gives at this
    // speed, so a bump under one wheel does not dart the car aside and a let-go key leaves no turn behind. The hand
    // brake is for sliding it round, so it is left alone then.
    private void SteadyYaw(VehicleInput input, float forwardSpeed, float dt)
    {
        if (input.Handbrake || YawSteadiness <= 0f) return;
        var up = Transform.Up;
        if (up.Y < 0.5f) return;
        var spin = Body.AngularVelocity;
        float yaw = Vector3.Dot(spin, up);
        float asked = forwardSpeed * MathF.Tan(_steer * MathF.PI / 180f) / MathF.Max(_stats.WheelBase, 0.5f);
        float keep = 1f / (1f + YawSteadiness * dt);
        Body.AngularVelocity = spin + up * ((asked + (yaw - asked) * keep) - yaw);
    }

    /// <summary>Radians per second squared with which a vehicle off its wheels turns back upright.</summary>
    private const float AirRighting = 3f;

    // Per second, the share of an airborne tumble taken out: a hop settles, a hard kick off a jump still rolls it.
    private const float AirTumbleDamping = 2.5f;

    // Arcade steadiness: in the air with fewer than two wheels touching, the body's tumble is damped and it leans back
    // toward upright, so a bump at speed gives a hop rather than a roll down the hillside.
    private void Steady(Vector3 up, float dt)
    {
        int onGround = 0;
        foreach (var w in _wheels) if (w.Grounded) onGround++;
        if (onGround >= 2 || Body.IsKinematic) return;
        // Only in the air: a vehicle lying on the ground has rolled over and stays so until the upright reset.
        var clearance = _stats.SuspensionTravel + _stats.WheelRadius + MathF.Max(_stats.ChassisSize.X, _stats.ChassisSize.Y) * 0.5f;
        if (_world!.Raycast(Body.Position, -Vector3.UnitY, clearance, out _, null, Body)) return;
        var spin = Body.AngularVelocity;
        var yaw = Vector3.UnitY * spin.Y;
        var tumble = (spin - yaw) / (1f + AirTumbleDamping * dt);
        var lean = Vector3.Cross(up, Vector3.UnitY); // axis and sine of the tilt
        Body.AngularVelocity = yaw + tumble + lean * (AirRighting * dt);
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        var n = collision.Normal;
        if (MathF.Abs(n.Y) > ObstacleMaxNormalUp || Body == null || Body.IsKinematic) return;
        // The normal points from the obstacle toward this vehicle: the speed along it, going in, is lost in the hit.
        float into = -Vector3.Dot(collision.RelativeVelocity, n);
        if (into * 3.6f < ImpactThresholdKmh || _sinceImpact < ImpactRepeatSeconds) return;
        _sinceImpact = 0f;
        // A wall or a trunk does not give: the vehicle comes back off it a little instead of stopping dead against it.
        if (collision.Other.GetComponent<Body>() == null)
        {
            var level = Vector3.Normalize(new Vector3(n.X, 0f, n.Z));
            Body.Velocity += level * MathF.Min(into * ImpactBounce, MaxBounce);
        }
        LastImpactPoint = collision.Point;
        LastImpactOther = collision.Other;
        try { Impacted?.Invoke(into * 3.6f); }
        catch (Exception e) { Engine.ReportException(e, $"Impacted of {SceneObject.Name}"); }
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
        var up = Transform.Up;
        foreach (var w in _wheels)
        {
            var obj = w.Object;
            if (obj == null || obj.IsDestroyed) continue;
            obj.Transform.LocalPosition = w.RestPosition + new Vector3(0, RestSpringLength - DrawnSpringLength(w, up), 0);
            obj.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, w.SteerAngle * MathF.PI / 180f)
                * Quaternion.CreateFromAxisAngle(Vector3.UnitX, w.SpinAngle * MathF.PI / 180f);
        }
        if (EngineSound != null)
        {
            EngineSound.Pitch = 0.6f + 1.4f * _revs;
            if (!EngineRunning && EngineSound.IsPlaying) EngineSound.Stop();
        }
    }

    /// <summary>
    /// The spring's length as drawn: measured from where the body stands now down to the ground the wheel last met.
    /// The step's own length was taken before the physics moved the body, so on a landing the drawn wheel sank a
    /// step's fall into the ground.
    /// </summary>
    private float DrawnSpringLength(WheelState w, Vector3 up)
    {
        if (!w.Grounded) return w.SpringLength;
        float facing = Vector3.Dot(up, w.ContactNormal);
        if (facing < 0.2f) return w.SpringLength;
        var mount = Vector3.Transform(w.Mount, Transform.LocalToWorld);
        float along = Vector3.Dot(mount - w.ContactPoint, w.ContactNormal) / facing;
        return Math.Clamp(along - _stats.WheelRadius, 0f, _stats.SuspensionTravel);
    }

    private static float MoveTowards(float current, float target, float maxDelta) =>
        MathF.Abs(target - current) <= maxDelta ? target : current + MathF.Sign(target - current) * maxDelta;

    private static float Wrap(float deg)
    {
        deg %= 360f;
        return deg < 0 ? deg + 360f : deg;
    }
}
