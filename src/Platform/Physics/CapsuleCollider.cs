/*
 * Builds a capsule from radius, height and axis, as a Jitter2 shape for the physics body and as a
 * world-space segment with a radius for trigger tests. Both forms take their measures from one
 * scaling step, so they agree in size under uneven scale.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Offroad.Platform.Core;

namespace Offroad.Platform.Physics;

public enum CapsuleAxis { X, Y, Z }

/// <summary>A capsule along a local axis: <see cref="Height"/> is the full length including the round ends.</summary>
public sealed class CapsuleCollider : Collider
{
    private float _radius = 0.5f;
    private float _height = 2f;
    private CapsuleAxis _axis = CapsuleAxis.Y;

    public float Radius { get => _radius; set { if (_radius == value) return; _radius = value; Changed(); } }
    public float Height { get => _height; set { if (_height == value) return; _height = value; Changed(); } }
    public CapsuleAxis Direction { get => _axis; set { if (_axis == value) return; _axis = value; Changed(); } }

    private Vector3 AxisVector => _axis switch { CapsuleAxis.X => Vector3.UnitX, CapsuleAxis.Z => Vector3.UnitZ, _ => Vector3.UnitY };

    /// <summary>
    /// Radius 0.5 and height 2 along Y at scale (1, 3, 2) give radius 0.5 x 2 = 1 and half segment
    /// 3 - 1 = 2, a full length of 6.
    /// </summary>
    private (float Radius, float HalfSegment) Scaled(Vector3 scale)
    {
        scale = Vector3.Abs(scale);
        float along = _axis switch { CapsuleAxis.X => scale.X, CapsuleAxis.Z => scale.Z, _ => scale.Y };
        // The cross-section stays round, so the larger of the two cross scales sets the radius.
        float across = _axis switch { CapsuleAxis.X => MathF.Max(scale.Y, scale.Z), CapsuleAxis.Z => MathF.Max(scale.X, scale.Y), _ => MathF.Max(scale.X, scale.Z) };
        float r = _radius * across;
        // A height below two radii leaves no straight part: the result is a sphere, longer than
        // the height asked for.
        float half = MathF.Max(0f, _height * along * 0.5f - r);
        return (r, half);
    }

    internal override IEnumerable<RigidBodyShape> CreateShapes(Vector3 scale)
    {
        var (r, half) = Scaled(scale);
        if (r <= 0) yield break;
        RigidBodyShape shape = new CapsuleShape(r, half * 2f);
        // Jitter2's capsule lies along Y; turn it onto the chosen axis.
        var turn = _axis switch
        {
            CapsuleAxis.X => JMatrix.CreateRotationZ(MathF.PI / 2f),
            CapsuleAxis.Z => JMatrix.CreateRotationX(MathF.PI / 2f),
            _ => JMatrix.Identity,
        };
        var c = Center * scale;
        if (_axis != CapsuleAxis.Y || c != Vector3.Zero) shape = new TransformedShape(shape, c, turn);
        yield return shape;
    }

    public override bool TryGetWorldShape(out OverlapShape shape)
    {
        var (r, half) = Scaled(Transform.LossyScale);
        var centre = WorldCenter;
        // Reaches from the centre to the middle of a round end, not its tip; the radius covers the
        // rest.
        var axis = Vector3.Transform(AxisVector, Transform.Rotation) * half;
        shape = OverlapShape.Capsule(centre - axis, centre + axis, r);
        return true;
    }
}
