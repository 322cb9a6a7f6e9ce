using System.Numerics;
using Offroad.Platform.Core;

namespace Offroad.Game.Cutscene;

/// <summary>A moving cutscene camera: from its start pose to its end pose over the shot's length, always looking at a point, so shots dolly, orbit or crane rather than sit still.</summary>
public sealed class CameraShot : Component
{
    public Vector3 From, To, LookAt;
    /// <summary>Degrees to orbit around LookAt over the shot (0: straight dolly from From to To).</summary>
    public float OrbitDegrees;
    /// <summary>Seconds of game time the move takes.</summary>
    public float Length = 5f;

    private float _t;

    protected override void OnEnable()
    {
        _t = 0f;
        Apply(0f);
    }

    protected override void Update()
    {
        _t += Time.DeltaTime;
        Apply(Length > 0 ? Math.Clamp(_t / Length, 0f, 1f) : 1f);
    }

    private void Apply(float t)
    {
        float s = t * t * (3f - 2f * t); // ease in and out
        var p = Vector3.Lerp(From, To, s);
        if (OrbitDegrees != 0f)
        {
            var q = Quaternion.CreateFromAxisAngle(Vector3.UnitY, OrbitDegrees * s * MathF.PI / 180f);
            p = LookAt + Vector3.Transform(p - LookAt, q);
        }
        Transform.Position = p;
        Transform.LookAt(LookAt);
    }
}
