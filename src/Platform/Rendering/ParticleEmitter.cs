using System.Numerics;
using Offroad.Platform.Core;

namespace Offroad.Platform.Rendering;

/// <summary>One live particle, in world space.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    /// <summary>Seconds of game time since birth, and the seconds it lives.</summary>
    public float Age, Life;
    public float StartSize, EndSize;
    /// <summary>Degrees, turning at Spin degrees per second (confetti).</summary>
    public float Rotation, Spin;
    public Rgba StartColor, EndColor;
    /// <summary>The emitter's pending step this particle's motion has been played up to, and its age there.</summary>
    internal int MotionStep;
    internal float MotionAge;

    public readonly float T => Life > 0 ? Math.Clamp(Age / Life, 0f, 1f) : 1f;
    public readonly float Size => StartSize + (EndSize - StartSize) * T;
    public readonly Rgba Color => Rgba.Lerp(StartColor, EndColor, T);
}

/// <summary>A number of particles released at a time after each start of the emission cycle.</summary>
public readonly record struct ParticleBurst(float Time, int Count);

/// <summary>
/// A particle effect: continuous emission and bursts, simulated on game time (it freezes at time scale 0)
/// with random numbers seeded from the engine's, so a run repeats. Playing or stopping also plays or stops the
/// emitters on child objects (fire and its smoke). The desktop renderer draws the particles as camera-facing quads.
/// </summary>
public sealed class ParticleEmitter : Component
{
    private Particle[] _particles = Array.Empty<Particle>();
    private int _alive;
    private Random _rng = new(1);
    private float _cycleTime;
    private float _emitDebt;
    private int _nextBurst;
    private bool _playing;
    private bool _emitting;
    // Motion (velocity, position, turn) matters only where the particles are drawn or read; ages, deaths and births
    // are what the effect's state hangs on and run every step. The steps' times are kept and the motion is played
    // through them, the same sums in the same order, when the particles are next read (headless: hardly ever, and
    // most particles die unread). A full history is played through at once.
    private const int MotionHistory = 1024;
    private float[] _pendingDt = Array.Empty<float>();
    // Ages and lifetimes side by side, apart from the rest, so the every-step pass reads only them; a particle's own
    // Age is brought up to date when the particles are read.
    private float[] _ages = Array.Empty<float>(), _lives = Array.Empty<float>();
    private int _pending;
    private Vector3 _gravity;
    private float _drag, _flutter;

    /// <summary>The preset last applied, for tests and the automation's dump.</summary>
    public ParticlePreset? Preset { get; private set; }

    /// <summary>Particles per second while emitting.</summary>
    public float Rate { get; set; } = 10f;
    public List<ParticleBurst> Bursts { get; } = new();
    /// <summary>Seconds of one emission cycle; a looping emitter starts a new cycle (and its bursts) after it.</summary>
    public float Duration { get; set; } = 5f;
    public bool Looping { get; set; } = true;
    /// <summary>Plays when the object is switched on, as most scene effects do.</summary>
    public bool PlayOnEnable { get; set; } = true;
    public int MaxParticles { get; set; } = 200;

    public float LifetimeMin { get; set; } = 1f;
    public float LifetimeMax { get; set; } = 1.5f;
    public float SpeedMin { get; set; } = 1f;
    public float SpeedMax { get; set; } = 2f;
    /// <summary>Direction of launch in the object's local space.</summary>
    public Vector3 Direction { get; set; } = Vector3.UnitY;
    /// <summary>Half-angle in degrees of the cone around Direction.</summary>
    public float Spread { get; set; } = 20f;
    /// <summary>Particles are born anywhere in this box (local, full extents) around the object.</summary>
    public Vector3 SpawnBox { get; set; } = Vector3.Zero;
    /// <summary>Metres per second squared, in world space.</summary>
    public Vector3 Gravity { get => _gravity; set { CatchUp(); _gravity = value; } }
    /// <summary>Velocity lost per second (1/s).</summary>
    public float Drag { get => _drag; set { CatchUp(); _drag = value; } }
    /// <summary>Side-to-side drift in metres per second (snow).</summary>
    public float Flutter { get => _flutter; set { CatchUp(); _flutter = value; } }

    public float StartSizeMin { get; set; } = 0.2f;
    public float StartSizeMax { get; set; } = 0.3f;
    /// <summary>End size as a multiple of the start size.</summary>
    public float EndSizeScale { get; set; } = 1f;
    public Rgba StartColor { get; set; } = Rgba.White;
    public Rgba EndColor { get; set; } = Rgba.White.WithAlpha(0f);
    /// <summary>When set, each particle takes one of these colours (confetti); alpha still follows Start/EndColor.</summary>
    public List<Rgba> Palette { get; } = new();
    public float SpinMax { get; set; }

    /// <summary>Adds light instead of covering (flames, sparks).</summary>
    public bool Additive { get; set; }
    /// <summary>Ignores the ambient tint: glows at night.</summary>
    public bool Emissive { get; set; }
    /// <summary>Stretches a particle along its velocity by this many seconds of travel (rain streaks); 0: round.</summary>
    public float Stretch { get; set; }
    /// <summary>Metres from the camera past which the effect is not drawn.</summary>
    public float DrawDistance { get; set; } = 250f;

    /// <summary>Emitting, or a finished one-shot cycle whose particles still live.</summary>
    public bool IsPlaying => _playing;
    public bool IsEmitting => _emitting;
    public int AliveCount => _alive;
    public ReadOnlySpan<Particle> Particles
    {
        get
        {
            CatchUp();
            return new(_particles, 0, _alive);
        }
    }

    /// <summary>Adds an emitter with a preset's look to OBJ (fire also gets a "Smoke" child) and returns it.</summary>
    public static ParticleEmitter AddTo(SceneObject obj, ParticlePreset preset)
    {
        var e = obj.AddComponent<ParticleEmitter>();
        e.Apply(preset);
        if (preset == ParticlePreset.Fire)
        {
            var smoke = obj.Engine.CreateObject("Smoke", obj);
            smoke.Transform.LocalPosition = new Vector3(0, 0.6f, 0);
            smoke.AddComponent<ParticleEmitter>().Apply(ParticlePreset.Smoke);
        }
        return e;
    }

    /// <summary>Takes the settings of a preset; a playing emitter starts its cycle again with them (and its bursts).</summary>
    public void Apply(ParticlePreset preset)
    {
        ParticlePresets.Apply(this, preset);
        Preset = preset;
        if (_emitting) Play(withChildren: false);
    }

    protected override void Awake()
    {
        _rng = new Random(Engine.Random.Range(0, int.MaxValue));
    }

    protected override void OnEnable()
    {
        if (PlayOnEnable) Play();
    }

    protected override void OnDisable()
    {
        _playing = _emitting = false;
        _alive = 0;
    }

    /// <summary>Starts a new emission cycle (and those of child emitters); particles already out stay.</summary>
    public void Play(bool withChildren = true)
    {
        _playing = _emitting = true;
        _cycleTime = 0f;
        _nextBurst = 0;
        _emitDebt = 0f;
        if (withChildren) ForChildren(static e => e.Play(false));
        FireBursts();
    }

    /// <summary>Stops emitting (and child emitters); CLEAR also removes the particles already out.</summary>
    public void Stop(bool clear = false, bool withChildren = true)
    {
        _emitting = false;
        if (clear) _alive = 0;
        if (_alive == 0) _playing = false;
        if (withChildren) ForChildren(e => e.Stop(clear, false));
    }

    public void Clear() => _alive = 0;

    /// <summary>Releases COUNT particles at once.</summary>
    public void Emit(int count)
    {
        for (int i = 0; i < count; i++) Spawn();
    }

    private void ForChildren(Action<ParticleEmitter> act)
    {
        foreach (var e in SceneObject.GetComponentsInChildren<ParticleEmitter>(includeInactive: true))
            if (e != this) act(e);
    }

    protected override void LateUpdate() => Simulate(Time.DeltaTime);

    /// <summary>Advances the effect by DT seconds of game time.</summary>
    internal void Simulate(float dt)
    {
        if (dt <= 0f) return;
        if (_alive == 0) _pending = 0;
        else if (_pending == _pendingDt.Length) CatchUp();
        var ages = _ages;
        var lives = _lives;
        for (int i = 0; i < _alive; i++)
        {
            float age = ages[i] + dt;
            if (age >= lives[i])
            {
                int last = --_alive;
                _particles[i] = _particles[last];
                ages[i] = ages[last];
                lives[i] = lives[last];
                i--;
                continue;
            }
            ages[i] = age;
        }
        if (_alive > 0) _pendingDt[_pending++] = dt;

        if (_emitting)
        {
            _cycleTime += dt;
            FireBursts();
            _emitDebt += Rate * dt;
            while (_emitDebt >= 1f) { _emitDebt -= 1f; Spawn(); }
            if (_cycleTime >= Duration)
            {
                if (Looping) { _cycleTime -= Duration; _nextBurst = 0; FireBursts(); }
                else _emitting = false;
            }
        }
        if (!_emitting && _alive == 0) _playing = false;
    }

    /// <summary>Plays the pending steps' motion through every live particle.</summary>
    private void CatchUp()
    {
        if (_pending == 0) return;
        var gravity = _gravity;
        float drag = _drag, flutter = _flutter;
        for (int i = 0; i < _alive; i++)
        {
            ref var p = ref _particles[i];
            for (int k = p.MotionStep; k < _pending; k++)
            {
                float dt = _pendingDt[k];
                p.MotionAge += dt;
                p.Velocity += gravity * dt;
                if (drag > 0) p.Velocity *= 1f / (1f + drag * dt);
                var pos = p.Position + p.Velocity * dt;
                if (flutter > 0) pos.X += MathF.Sin(p.MotionAge * 2.3f + p.Rotation) * flutter * dt;
                p.Position = pos;
                p.Rotation += p.Spin * dt;
            }
            p.MotionStep = 0;
            p.Age = _ages[i];
        }
        _pending = 0;
    }

    private void FireBursts()
    {
        while (_nextBurst < Bursts.Count && Bursts[_nextBurst].Time <= _cycleTime)
            Emit(Bursts[_nextBurst++].Count);
    }

    private float Rand(float a, float b) => a + (float)_rng.NextDouble() * (b - a);

    private void Spawn()
    {
        if (MaxParticles <= 0 || _alive >= MaxParticles) return;
        if (_particles.Length < MaxParticles)
        {
            Array.Resize(ref _particles, MaxParticles);
            Array.Resize(ref _ages, MaxParticles);
            Array.Resize(ref _lives, MaxParticles);
        }
        if (_pendingDt.Length == 0) _pendingDt = new float[MotionHistory];
        var rot = Transform.Rotation;
        var local = new Vector3(Rand(-0.5f, 0.5f) * SpawnBox.X, Rand(-0.5f, 0.5f) * SpawnBox.Y, Rand(-0.5f, 0.5f) * SpawnBox.Z);
        var dir = Direction.LengthSquared() > 0 ? Vector3.Normalize(Direction) : Vector3.UnitY;
        dir = Vector3.Transform(RandomInCone(dir, Spread), rot);
        float size = Rand(StartSizeMin, StartSizeMax);
        Rgba start = StartColor, end = EndColor;
        if (Palette.Count > 0)
        {
            var c = Palette[_rng.Next(Palette.Count)];
            start = c.WithAlpha(StartColor.A);
            end = c.WithAlpha(EndColor.A);
        }
        var velocity = dir * Rand(SpeedMin, SpeedMax); // drawn before the lifetime, as the run's numbers always were
        float life = MathF.Max(0.01f, Rand(LifetimeMin, LifetimeMax));
        _ages[_alive] = 0f;
        _lives[_alive] = life;
        _particles[_alive++] = new Particle
        {
            Position = Transform.Position + Vector3.Transform(local, rot),
            Velocity = velocity,
            Life = life,
            StartSize = size,
            EndSize = size * EndSizeScale,
            Rotation = Rand(0f, 360f),
            Spin = Rand(-SpinMax, SpinMax),
            StartColor = start,
            EndColor = end,
            MotionStep = _pending,
        };
    }

    private Vector3 RandomInCone(Vector3 axis, float halfAngleDeg)
    {
        float half = Math.Clamp(halfAngleDeg, 0f, 180f) * MathF.PI / 180f;
        float cosT = 1f - Rand(0f, 1f) * (1f - MathF.Cos(half));
        float sinT = MathF.Sqrt(MathF.Max(0, 1 - cosT * cosT));
        float phi = Rand(0f, 2 * MathF.PI);
        var u = MathF.Abs(axis.Y) < 0.99f ? Vector3.Normalize(Vector3.Cross(axis, Vector3.UnitY)) : Vector3.UnitX;
        var v = Vector3.Cross(axis, u);
        return axis * cosT + (u * MathF.Cos(phi) + v * MathF.Sin(phi)) * sinT;
    }
}
