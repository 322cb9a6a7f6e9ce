using System.Numerics;
using Offroad.Platform.Core;
using Offroad.Platform.Rendering;

namespace Offroad.Game.Content.Vehicles;

/// <summary>
/// A wheel's coil-over drawn between a fixed point on the body and the wheel's hub: it shortens as the spring
/// compresses and stretches as the wheel drops, so the suspension's travel shows. Sits beside the wheel object
/// under the model's root; both positions are in the root's space.
/// </summary>
public sealed class Strut : Component
{
    private static readonly Rgba Spring = Rgba.FromBytes(232, 176, 36), Damper = Rgba.FromBytes(52, 54, 58);

    /// <summary>The wheel it follows, and how far inboard of the wheel's centre its foot sits.</summary>
    public SceneObject? Wheel { get; set; }
    public Vector3 FootOffset { get; set; }

    /// <summary>Where it meets the body.</summary>
    public Vector3 Top { get; set; }

    /// <summary>The group whose plain far mesh stands in for the vehicle: far off the strut is not drawn and not moved.</summary>
    public LodGroup? Group { get; set; }

    /// <summary>The strut's length as last drawn, in metres.</summary>
    public float Length { get; private set; }

    private Vector3 _lastFoot = new(float.NaN);

    protected override void LateUpdate()
    {
        if (Wheel == null || Wheel.IsDestroyed || Group is { UsingFar: true }) return;
        var foot = Wheel.Transform.LocalPosition + FootOffset;
        if (foot == _lastFoot) return;
        _lastFoot = foot;
        var along = Top - foot;
        Length = along.Length();
        if (Length < 1e-4f) return;
        var dir = along / Length;
        // The turn that takes the mesh's upright axis onto the strut's.
        var axis = Vector3.Cross(Vector3.UnitY, dir);
        float sin = axis.Length(), cos = Vector3.Dot(Vector3.UnitY, dir);
        Transform.LocalRotation = sin < 1e-5f ? Quaternion.Identity : Quaternion.CreateFromAxisAngle(axis / sin, MathF.Atan2(sin, cos));
        Transform.LocalPosition = foot;
        Transform.LocalScale = new Vector3(1f, Length, 1f);
    }

    /// <summary>One metre tall, from y = 0 to 1: a damper with a coil round it, stretched to the strut's length.</summary>
    public static MeshData MakeMesh()
    {
        var m = new MeshData("Strut");
        m.Append(Primitives.Cylinder(0.035f, 1f, 5, Damper, flat: true), Matrix4x4.CreateTranslation(0, 0.5f, 0));
        // Rings spaced up the damper read as a coil at the distances it is drawn from.
        const int turns = 4;
        var ring = Primitives.Cylinder(0.075f, 0.04f, 6, Spring, flat: true);
        for (int i = 0; i < turns; i++) m.Append(ring, Matrix4x4.CreateTranslation(0, 0.16f + 0.68f * i / (turns - 1), 0));
        return m;
    }
}
