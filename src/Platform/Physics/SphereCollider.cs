/*
 * Builds a solver shape and a world-space overlap shape from one radius, each scaled by the
 * largest axis.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Offroad.Platform.Core;

namespace Offroad.Platform.Physics;

/// <summary>A sphere of <see cref="Radius"/> (local units, scaled by the largest axis of the object's scale).</summary>
public sealed class SphereCollider : Collider
{
    private float _radius = 0.5f;

    /// <summary>
    /// Assigning the same value returns before Changed() is called.
    /// </summary>
    public float Radius { get => _radius; set { if (_radius == value) return; _radius = value; Changed(); } }

    /// <summary>
    /// Absolute values keep mirrored scales positive: (-2, 1, 1) gives 2, so radius 0.5 becomes 1.
    /// </summary>
    private static float MaxAxis(Vector3 s) => MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)));

    internal override IEnumerable<RigidBodyShape> CreateShapes(Vector3 scale)
    {
        float r = _radius * MaxAxis(scale);
        // A zero scale or non-positive radius yields an empty sequence.
        if (r <= 0) yield break;
        yield return Offset(new SphereShape(r), scale);
    }

    public override bool TryGetWorldShape(out OverlapShape shape)
    {
        shape = OverlapShape.Sphere(WorldCenter, _radius * MaxAxis(Transform.LossyScale));
        return true;
    }
}
