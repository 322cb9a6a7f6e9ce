using System.Numerics;

namespace Offroad.Platform.Core;

/// <summary>What a component learns about a solid contact: the other object and where and how hard they met.</summary>
public sealed class Collision
{
    public Collision(SceneObject other, Vector3 point, Vector3 normal, Vector3 relativeVelocity)
    {
        Other = other;
        Point = point;
        Normal = normal;
        RelativeVelocity = relativeVelocity;
    }

    public SceneObject Other { get; }
    public Vector3 Point { get; }
    /// <summary>Contact normal pointing from the other object toward this one.</summary>
    public Vector3 Normal { get; }
    public Vector3 RelativeVelocity { get; }
}
