using System.Numerics;
using Offroad.Game.Menu;
using Offroad.Platform.Core;

namespace Offroad.Game.Story;

/// <summary>What a tiger's legs are doing.</summary>
public enum TigerGait { Idle, Walk, Run, Attack }

/// <summary>
/// Moves a tiger's parts (see <c>Content.Animals.Tiger</c>): the legs step in a walk, blend into a gallop as
/// <see cref="Speed"/> rises, and <see cref="Attack"/> rears it up with the forepaws out and the jaw open. Only local
/// rotations and the body's height change; nothing is allocated after the creation step.
/// </summary>
public sealed class TigerAnimator : Component, IBlobShadowed
{
    /// <summary>Metres per second the legs show. With <see cref="MeasureSpeed"/> it follows the object's own movement.</summary>
    public float Speed;

    /// <summary>Take <see cref="Speed"/> from how fast the object moves over the ground (a tiger moved by an agent).</summary>
    public bool MeasureSpeed = true;

    /// <summary>The attack pose: reared up, claws out, jaw open. The pose blends in and out over a fraction of a second.</summary>
    public bool Attack;

    /// <summary>Up to this speed the tiger walks; from <see cref="RunSpeed"/> it runs, blending between.</summary>
    public float WalkSpeed = 3f;
    public float RunSpeed = 5f;

    /// <summary>0 standing or moving, 1 fully in the attack pose.</summary>
    public float AttackAmount { get; private set; }

    /// <summary>0 walking, 1 galloping.</summary>
    public float RunAmount { get; private set; }

    /// <summary>The step cycle, 0 to 1.</summary>
    public float Cycle { get; private set; }

    public TigerGait Gait => AttackAmount > 0.5f ? TigerGait.Attack
        : Speed < 0.15f ? TigerGait.Idle
        : Speed < (WalkSpeed + RunSpeed) / 2f ? TigerGait.Walk : TigerGait.Run;

    private Transform? _body, _head, _jaw, _tail;
    private readonly Transform?[] _legs = new Transform?[4]; // FL, FR, BL, BR
    private Vector3 _bodyRest;
    private Vector3 _lastPosition;
    private bool _hasLast;
    private float _idleTime;

    // Where each leg is in the cycle, in fractions of a cycle: a walk steps one foot at a time, a gallop pairs them.
    private static readonly float[] WalkOffset = { 0.25f, 0.75f, 0f, 0.5f };
    private static readonly float[] RunOffset = { 0f, 0.12f, 0.5f, 0.62f };

    protected override void Awake() => FindParts();

    private void FindParts()
    {
        var so = SceneObject;
        _body = so.FindDescendant("Body")?.Transform;
        _head = so.FindDescendant("Head")?.Transform;
        _jaw = so.FindDescendant("Jaw")?.Transform;
        _tail = so.FindDescendant("Tail")?.Transform;
        string[] legs = { "LegFL", "LegFR", "LegBL", "LegBR" };
        for (int i = 0; i < 4; i++) _legs[i] = so.FindDescendant(legs[i])?.Transform;
        if (_body != null) _bodyRest = _body.LocalPosition;
    }

    protected override void OnEnable() => _hasLast = false;

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        if (dt <= 0f) return; // paused: hold the pose
        if (_body == null) FindParts();

        if (MeasureSpeed)
        {
            var p = Transform.Position;
            if (_hasLast)
            {
                var d = p - _lastPosition;
                float measured = MathF.Sqrt(d.X * d.X + d.Z * d.Z) / dt;
                Speed += (measured - Speed) * (1f - MathF.Exp(-8f * dt));
            }
            _lastPosition = p;
            _hasLast = true;
        }
        Step(dt);
    }

    /// <summary>Advances the pose by DT seconds at the current inputs.</summary>
    public void Step(float dt)
    {
        float speed = MathF.Max(0f, Speed);
        RunAmount = SmoothStep(WalkSpeed, RunSpeed, speed);
        float target = Attack ? 1f : 0f;
        AttackAmount += (target - AttackAmount) * (1f - MathF.Exp(-10f * dt));
        if (MathF.Abs(target - AttackAmount) < 0.001f) AttackAmount = target;

        // A walking stride is about 1.3 m, a bound about 2.6 m.
        float stride = 1.3f + 1.3f * RunAmount;
        Cycle = (Cycle + speed / stride * dt) % 1f;
        _idleTime += dt;
        float moving = MathF.Min(1f, speed / 0.8f);
        float swing = (0.42f + 0.4f * RunAmount) * moving;
        float phase = Cycle * MathF.Tau;

        float a = AttackAmount;
        for (int i = 0; i < 4; i++)
        {
            var leg = _legs[i];
            if (leg == null) continue;
            float offset = WalkOffset[i] + (RunOffset[i] - WalkOffset[i]) * RunAmount;
            float angle = swing * MathF.Sin(phase + offset * MathF.Tau);
            // Reared: the forelegs reach forward and up, the hind legs stay under the tilted body.
            float attack = i < 2 ? -1.35f + 0.1f * i : 0.62f;
            leg.LocalRotation = PitchOf(angle + (attack - angle) * a);
        }

        if (_body != null)
        {
            float bob = (0.03f + 0.07f * RunAmount) * moving * MathF.Sin(phase * 2f);
            float breathe = 0.01f * MathF.Sin(_idleTime * 2.4f) * (1f - moving);
            float pitch = 0.09f * RunAmount * moving * MathF.Sin(phase);
            _body.LocalPosition = _bodyRest + new Vector3(0, (bob + breathe) * (1f - a), 0);
            _body.LocalRotation = PitchOf(pitch + (-0.5f - pitch) * a);
        }
        if (_head != null)
        {
            float nod = -0.6f * (0.09f * RunAmount * moving * MathF.Sin(phase)) + 0.04f * MathF.Sin(_idleTime * 0.7f) * (1f - moving);
            _head.LocalRotation = PitchOf(nod + (0.3f - nod) * a);
        }
        if (_jaw != null) _jaw.LocalRotation = PitchOf(0.55f * a);
        if (_tail != null)
        {
            float sway = MathF.Sin(_idleTime * (1.4f + 2f * moving)) * (0.35f - 0.2f * RunAmount);
            float lift = -0.45f * RunAmount * moving - 0.7f * a;
            _tail.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, sway) * PitchOf(lift);
        }
    }

    // A positive pitch swings a hanging leg backward and tips a forward-facing part down.
    private static Quaternion PitchOf(float radians) => Quaternion.CreateFromAxisAngle(Vector3.UnitX, radians);

    private static float SmoothStep(float from, float to, float x)
    {
        if (to <= from) return x >= to ? 1f : 0f;
        float t = Math.Clamp((x - from) / (to - from), 0f, 1f);
        return t * t * (3f - 2f * t);
    }
}
