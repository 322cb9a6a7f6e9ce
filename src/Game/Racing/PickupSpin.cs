using System.Numerics;
using Offroad.Platform.Core;

namespace Offroad.Game.Racing;

/// <summary>Turns and bobs a pickup's look so it reads as something to drive through.</summary>
public sealed class PickupSpin : Component
{
    /// <summary>Degrees per second.</summary>
    public float speed = 90f;
    private float _t;
    private Vector3 _rest;

    protected override void Start() => _rest = Transform.LocalPosition;

    protected override void Update()
    {
        _t += Time.DeltaTime;
        Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, _t * speed * MathF.PI / 180f);
        Transform.LocalPosition = _rest + new Vector3(0, 0.25f * MathF.Sin(_t * 2.5f), 0);
    }
}
