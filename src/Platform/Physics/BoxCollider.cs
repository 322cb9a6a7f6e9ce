/*
 * Gives a box's volume in two forms, Jitter2 shapes for the physics body and an OverlapShape for
 * trigger tests, both from the same size, centre and scale.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Offroad.Platform.Core;

namespace Offroad.Platform.Physics;

/// <summary>A box of <see cref="Size"/> (full extents, local units) at the collider's centre.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _size = Vector3.One;

    public Vector3 Size { get => _size; set { if (_size == value) return; _size = value; Changed(); } }

    internal override IEnumerable<RigidBodyShape> CreateShapes(Vector3 scale)
    {
        var s = Vector3.Abs(_size * scale);
        if (s.X <= 0 || s.Y <= 0 || s.Z <= 0) yield break;
        yield return Offset(new BoxShape(s.X, s.Y, s.Z), scale);
    }

    public override bool TryGetWorldShape(out OverlapShape shape)
    {
        // Half extents here, where BoxShape above takes full ones: size 2 at scale 3 gives 3 here
        // and 6 there.
        shape = OverlapShape.Box(WorldCenter, Transform.Rotation, _size * Transform.LossyScale * 0.5f);
        return true;
    }
}
