using System.Numerics;
using Offroad.Game.Content.World;
using Offroad.Platform.Core;
using Offroad.Platform.Rendering;
using Offroad.Platform.Vehicles;

namespace Offroad.Game.Content.Vehicles;

/// <summary>
/// On a driven vehicle: the brake lamps light while it brakes, mud builds up on the paint and tyres in mud and
/// washes off in water and in the car wash, the rear wheels throw mud or water and leave tracks that fade.
/// </summary>
public sealed class VehicleLook : Component
{
    public static readonly Rgba BrakeOff = Rgba.FromBytes(120, 22, 18);
    private static readonly Rgba BrakeGlow = new(1f, 0.12f, 0.06f);
    private static readonly Rgba MudPaint = new(0.5f, 0.38f, 0.26f);
    private static readonly Rgba MudTyre = new(0.85f, 0.7f, 0.52f); // the rims and tread blocks brown over
    private static readonly Rgba MudSpray = new(0.28f, 0.19f, 0.11f), MudSprayEnd = new(0.22f, 0.15f, 0.09f, 0f);
    private static readonly Rgba WaterSpray = new(0.8f, 0.88f, 0.95f, 0.7f), WaterSprayEnd = new(0.85f, 0.9f, 0.95f, 0f);
    private static readonly Rgba Rut = new(0.16f, 0.1f, 0.05f, 0.8f);
    private static readonly Rgba Line = new(0.1f, 0.08f, 0.04f, 0.22f);

    /// <summary>Share of full dirt gained per second in mud at speed, and lost per second in water or the wash.</summary>
    public const float MudRate = 0.18f, WaterRate = 0.35f, WashRate = 0.3f;

    /// <summary>Metres a rut's middle lies below its lips.</summary>
    public const float RutDepth = 0.025f;

    /// <summary>Metres a wheel rolls between one track strip and the next.</summary>
    public const float StripLength = 0.6f;

    /// <summary>Metres from the camera beyond which a vehicle throws no spray and lays no tracks.</summary>
    public const float EffectDistance = 70f;

    /// <summary>Water deeper than this (metres) over a wheel's contact washes and splashes.</summary>
    public const float WetDepth = 0.08f;

    public Material? Paint { get; set; }
    /// <summary>The lower panels' paint: the mud browns it first and only then climbs the rest of the body.</summary>
    public Material? LowerPaint { get; set; }
    public Material? Tyres { get; set; }
    public Material? Brakes { get; set; }
    /// <summary>Tyre width in metres, for the tracks.</summary>
    public float TyreWidth { get; set; } = 0.35f;

    /// <summary>0 clean to 1 caked.</summary>
    public float Dirt { get; private set; }

    public bool Braking { get; private set; }

    /// <summary>In a mud volume this step (the trigger tells, every physics step it lasts).</summary>
    public bool InMud => _mudSteps > 0;

    public bool InWater { get; private set; }

    /// <summary>Tracks and spray are on (Medium and High quality).</summary>
    public bool Effects { get; set; } = true;

    private VehicleController? _vehicle;
    private readonly ParticleEmitter?[] _spray = new ParticleEmitter?[2];
    private readonly Vector3[] _lastMark = new Vector3[4];
    private readonly bool[] _marking = new bool[4], _joined = new bool[4];
    private readonly Vector3[] _lastLeft = new Vector3[4], _lastRight = new Vector3[4];
    private int _mudSteps;
    private MudSurface? _mudSurface;
    private float _washLeft;
    private float _shownDirt = -1f;
    private bool _wasWet;
    private float _basePaintGloss = -1f;

    protected override void Awake() => _vehicle = GetComponent<VehicleController>();

    protected override void Start()
    {
        Effects = DisplaySettings.Of(Engine).Quality != QualityPreset.Low;
        if (!Effects || _vehicle == null) return;
        for (int i = 0; i < 2; i++)
        {
            var w = _vehicle.Wheels[i + 2];
            var o = Engine.CreateObject(i == 0 ? "SprayRL" : "SprayRR", SceneObject);
            o.Transform.LocalPosition = w.Mount - new Vector3(0, _vehicle.RestSpringLength + _vehicle.Stats.WheelRadius * 0.7f, _vehicle.Stats.WheelRadius * 0.6f);
            var e = ParticleEmitter.AddTo(o, ParticlePreset.Mud);
            e.PlayOnEnable = false;
            e.Rate = 60f;
            e.MaxParticles = Math.Max(1, (int)(90 * DisplaySettings.Of(Engine).ParticleShare));
            e.DrawDistance = 90f;
            e.Stop();
            _spray[i] = e;
        }
    }

    /// <summary>Washes for SECONDS (the car wash's brushes).</summary>
    public void Wash(float seconds) => _washLeft = MathF.Max(_washLeft, seconds);

    /// <summary>Sets the dirt outright (a scene that starts muddy, tests).</summary>
    public void SetDirt(float dirt) => Dirt = Math.Clamp(dirt, 0f, 1f);

    protected override void OnTriggerStay(SceneObject other)
    {
        if (!other.CompareTag("MUD") && !other.CompareTag("4x")) return;
        _mudSteps = 3;
        _mudSurface = other.GetComponent<MudSurface>();
    }

    protected override void FixedUpdate()
    {
        if (_mudSteps > 0) _mudSteps--;
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        var v = _vehicle;
        float speed = v?.SpeedKmh ?? 0f;
        InWater = v != null && WheelsInWater(v);
        if (InMud && speed > 3f) Dirt = MathF.Min(1f, Dirt + MudRate * dt * Math.Clamp(speed / 20f, 0.3f, 1.5f));
        if (InWater) Dirt = MathF.Max(0f, Dirt - WaterRate * dt);
        if (_washLeft > 0f) { _washLeft -= dt; Dirt = MathF.Max(0f, Dirt - WashRate * dt); }
        ShowDirt();
        if (v == null) return;
        ShowBrakes(v);
        if (!Effects) return;
        // Spray and tracks far from the camera are lost in the fog; the ring of tracks is kept for those in sight.
        var cam = _cameras.Current(Engine);
        if (cam != null && Vector3.DistanceSquared(cam.Transform.Position, Transform.Position) > EffectDistance * EffectDistance)
        {
            StopSpray();
            Array.Clear(_marking);
            Array.Clear(_joined);
            return;
        }
        Spray(v, speed);
        Tracks(v, speed);
    }

    private readonly CameraLookup _cameras = new();

    private void StopSpray()
    {
        foreach (var e in _spray) if (e != null && e.IsEmitting) e.Stop();
    }

    private bool WheelsInWater(VehicleController v)
    {
        var wet = WetGround.Of(Engine);
        var wheels = v.Wheels;
        for (int i = 0; i < wheels.Count; i++)
        {
            var w = wheels[i];
            var at = w.Grounded ? w.ContactPoint : Transform.Position;
            if (wet.DepthAt(at) > WetDepth) return true;
        }
        return false;
    }

    private void ShowBrakes(VehicleController v)
    {
        var input = v.Input;
        float fwd = v.ForwardSpeedKmh;
        // The brake pedal and hand brake light them; so does the throttle held against the way the car rolls.
        bool braking = v.Controllable && (input.Handbrake || input.Brake > 0.05f || input.Throttle < -0.05f && fwd > 1f || input.Throttle > 0.05f && fwd < -1f);
        if (braking == Braking && Brakes?.Emission == (braking ? BrakeGlow : Rgba.Black)) return;
        Braking = braking;
        if (Brakes != null) Brakes.Emission = braking ? BrakeGlow : Rgba.Black;
    }

    private void ShowDirt()
    {
        // Steps of a few per cent, so the materials change only as often as a player could see.
        float shown = MathF.Round(Dirt * 40f) / 40f;
        if (shown == _shownDirt) return;
        _shownDirt = shown;
        if (Paint != null && _basePaintGloss < 0f) _basePaintGloss = Paint.Gloss;
        // Split in two, the lower panels take the first of the mud and the rest of the body the last.
        float upper = LowerPaint == null ? shown : Math.Clamp((shown - UpperDirtFrom) / (1f - UpperDirtFrom), 0f, 1f);
        float lower = LowerPaint == null ? shown : Math.Clamp(shown / UpperDirtFrom, 0f, 1f);
        Muddy(Paint, upper);
        Muddy(LowerPaint, lower);
        if (Tyres != null) Tyres.Color = Rgba.Lerp(Rgba.White, MudTyre, shown);
    }

    /// <summary>Share of full dirt at which the lower panels are caked and the mud starts up the rest of the body.</summary>
    public const float UpperDirtFrom = 0.4f;

    private void Muddy(Material? paint, float dirt)
    {
        if (paint == null) return;
        paint.Color = Rgba.Lerp(Rgba.White, MudPaint, dirt * 0.85f);
        // Caked mud is matte; the gloss never reaches nothing, so the glossy program stays the one in use.
        paint.Gloss = MathF.Max(0.05f, _basePaintGloss * (1f - dirt * 0.8f));
    }

    private void Spray(VehicleController v, float speed)
    {
        bool wet = InWater;
        bool entered = wet && !_wasWet;
        _wasWet = wet;
        // The car wash's jets and brushes throw water off the car, moving or not.
        bool washing = _washLeft > 0f;
        for (int i = 0; i < 2; i++)
        {
            var e = _spray[i];
            if (e == null) continue;
            var w = v.Wheels[i + 2];
            bool on = washing || (InMud || wet) && speed > 4f && (w.Grounded || wet);
            if (on)
            {
                bool water = wet || washing;
                e.StartColor = water ? WaterSpray : MudSpray;
                e.EndColor = water ? WaterSprayEnd : MudSprayEnd;
                e.SpeedMax = 3f + MathF.Min(speed, 60f) * 0.08f;
                if (!e.IsEmitting) e.Play(false);
            }
            else if (e.IsEmitting) e.Stop();
            // A ford taken at speed throws a sheet of water up at once.
            if (entered && speed > 10f) e.Emit(Math.Min(40, (int)speed));
        }
    }

    private void Tracks(VehicleController v, float speedKmh)
    {
        // Longer strips at speed: the line looks the same and the ring lasts as long in metres as in seconds.
        float strip = MathF.Max(StripLength, speedKmh / 3.6f * 0.045f);
        var wheels = v.Wheels;
        TrackMarks? marks = null;
        bool mud = InMud;
        float width = TyreWidth * (mud ? 1.1f : 0.8f);
        for (int i = 0; i < wheels.Count; i++)
        {
            var w = wheels[i];
            // The rear wheels run in the fronts' ruts; the fronts mark only while steering off their line.
            if (!w.Grounded || (w.IsFront && MathF.Abs(w.SteerAngle) < 8f)) { _marking[i] = _joined[i] = false; continue; }
            // In mud the rut lies on the drawn patch, which stands above the ground the wheel touches.
            var p = mud && _mudSurface != null ? _mudSurface.OnTop(w.ContactPoint) : w.ContactPoint;
            if (!_marking[i]) { _lastMark[i] = p; _marking[i] = true; continue; }
            if (Vector3.DistanceSquared(p, _lastMark[i]) < strip * strip) continue;
            var side = TrackMarks.Side(_lastMark[i], p, w.ContactNormal, width);
            if (side == Vector3.Zero) continue;
            marks ??= TrackMarks.For(Engine);
            // Each strip starts at the last one's end, so the line does not break at the bends.
            var (left, right) = _joined[i] ? (_lastLeft[i], _lastRight[i]) : (_lastMark[i] - side, _lastMark[i] + side);
            marks.Lay(left, right, p - side, p + side, w.ContactNormal, mud ? Rut : Line, mud ? RutDepth : 0f);
            (_lastLeft[i], _lastRight[i], _lastMark[i], _joined[i]) = (p - side, p + side, p, true);
        }
    }
}
