using System.Numerics;
using Offroad.Platform.Core;
using Offroad.Platform.Ui;

namespace Offroad.Platform.Tweens;

/// <summary>Moves a transform's world (or local) position.</summary>
public sealed class MoveTween : Tween
{
    private readonly Vector3 _to;
    private readonly bool _local;
    private Vector3 _from;

    internal MoveTween(TweenSystem system, SceneObject target, Vector3 to, float duration, bool local) : base(system, target, duration)
    {
        _to = to;
        _local = local;
    }

    protected override void Begin() => _from = _local ? Target!.Transform.LocalPosition : Target!.Transform.Position;

    protected override void ApplyProgress(float p)
    {
        var v = _from + (_to - _from) * p;
        if (_local) Target!.Transform.LocalPosition = v;
        else Target!.Transform.Position = v;
    }
}

/// <summary>Turns a transform's world (or local) rotation the short way round.</summary>
public sealed class RotateTween : Tween
{
    private readonly Quaternion _to;
    private readonly bool _local;
    private Quaternion _from;

    internal RotateTween(TweenSystem system, SceneObject target, Quaternion to, float duration, bool local) : base(system, target, duration)
    {
        _to = Quaternion.Normalize(to);
        _local = local;
    }

    protected override void Begin() => _from = _local ? Target!.Transform.LocalRotation : Target!.Transform.Rotation;

    protected override void ApplyProgress(float p)
    {
        // Slerp takes the shorter arc (it flips the sign of a quaternion more than 180 degrees away).
        var q = Quaternion.Normalize(Quaternion.Slerp(_from, _to, p));
        if (_local) Target!.Transform.LocalRotation = q;
        else Target!.Transform.Rotation = q;
    }
}

/// <summary>Scales a transform's local scale toward a target scale.</summary>
public sealed class ScaleTween : Tween
{
    private readonly Vector3 _to;
    private Vector3 _from;

    internal ScaleTween(TweenSystem system, SceneObject target, Vector3 to, float duration) : base(system, target, duration) { _to = to; }

    protected override void Begin() => _from = Target!.Transform.LocalScale;

    protected override void ApplyProgress(float p) => Target!.Transform.LocalScale = _from + (_to - _from) * p;
}

/// <summary>
/// Shakes a transform's local scale about the scale it had when the shake began. The path is a chain of
/// <c>vibrato</c> jolts a second, each pointing roughly opposite the last (off by up to <c>randomness</c>
/// degrees) and <c>strength</c> long; with fade-out the jolts shrink evenly to nothing, otherwise they keep
/// their size to the last one. The ease shapes each jolt. The path always ends on the original scale. The path is drawn once, from
/// <see cref="Hosting.Engine.Random"/>, so every loop repeats it: an endless yoyo shake plays the path forward
/// (strong to calm), then backward (calm to strong), for ever, passing through the original scale at each turn.
/// </summary>
public sealed class ShakeScaleTween : Tween
{
    private readonly Vector3[] _offsets;
    private Vector3 _from;

    internal ShakeScaleTween(TweenSystem system, SceneObject target, float duration, Vector3 strength, int vibrato, float randomness, bool fadeOut)
        : base(system, target, duration)
    {
        int jolts = Math.Max(2, (int)MathF.Round(Math.Max(1, vibrato) * Duration));
        _offsets = new Vector3[jolts + 1];
        var random = system.Engine.Random;
        var dir = RandomUnit(random);
        float spread = Math.Clamp(randomness, 0f, 180f) * MathF.PI / 180f;
        for (int i = 0; i < jolts; i++)
        {
            float size = fadeOut ? (jolts - i) / (float)jolts : 1f;
            _offsets[i] = dir * strength * size;
            // Next jolt: the opposite way, turned off-line by up to the randomness about a random axis.
            var axis = Vector3.Cross(dir, RandomUnit(random));
            if (axis.LengthSquared() < 1e-6f) axis = Vector3.Cross(dir, Vector3.UnitX);
            if (axis.LengthSquared() < 1e-6f) axis = Vector3.UnitY;
            dir = Vector3.Normalize(Vector3.Transform(-dir, Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), random.Range(-spread, spread))));
        }
        _offsets[jolts] = Vector3.Zero;
    }

    /// <summary>Jolts along the path (the last is the rest position).</summary>
    public IReadOnlyList<Vector3> Path => _offsets;

    /// <summary>The scale the shake is about; unset, the scale the target has when the shake begins.</summary>
    public Vector3? About { get; internal set; }

    protected override void Begin() => _from = About ?? Target!.Transform.LocalScale;

    // The ease shapes each jolt, not the whole shake, so in-out-back gives every jolt a little snap.
    protected override void ApplyTime(float t)
    {
        float u = Math.Clamp(t, 0f, 1f) * _offsets.Length;
        int i = Math.Min((int)u, _offsets.Length - 1);
        var a = i == 0 ? Vector3.Zero : _offsets[i - 1];
        var b = _offsets[i];
        float e = Easing.Evaluate(Ease, Math.Min(1f, u - i));
        Target!.Transform.LocalScale = _from + (e >= 1f ? b : a + (b - a) * e);
    }

    protected override void ApplyProgress(float p) => ApplyTime(p);

    private static Vector3 RandomUnit(Core.GameRandom random)
    {
        for (int tries = 0; tries < 16; tries++)
        {
            var v = new Vector3(random.Range(-1f, 1f), random.Range(-1f, 1f), random.Range(-1f, 1f));
            float len = v.Length();
            if (len > 0.05f && len <= 1f) return v / len;
        }
        return Vector3.UnitY;
    }
}

/// <summary>Fills an image widget (<see cref="Image.FillAmount"/>) toward a value.</summary>
public sealed class FillTween : Tween
{
    private readonly Image _image;
    private readonly float _to;
    private float _from;

    internal FillTween(TweenSystem system, Image image, float to, float duration) : base(system, image.SceneObject, duration)
    {
        _image = image;
        _to = to;
    }

    protected override void Begin() => _from = _image.FillAmount;

    protected override void ApplyProgress(float p) => _image.FillAmount = _from + (_to - _from) * p;
}

/// <summary>Drives any float through a setter, from a fixed start value or one read when it starts.</summary>
public sealed class FloatTween : Tween
{
    private readonly Func<float> _getFrom;
    private readonly float _to;
    private readonly Action<float> _set;
    private float _from;

    internal FloatTween(TweenSystem system, SceneObject? target, Func<float> getFrom, float to, Action<float> set, float duration) : base(system, target, duration)
    {
        _getFrom = getFrom;
        _to = to;
        _set = set;
    }

    protected override void Begin() => _from = _getFrom();

    protected override void ApplyProgress(float p) => _set(_from + (_to - _from) * p);
}
