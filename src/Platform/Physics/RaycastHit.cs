using System.Numerics;
using Offroad.Platform.Core;

namespace Offroad.Platform.Physics;

/// <summary>What a ray cast met first.</summary>
public readonly record struct RaycastHit(Vector3 Point, Vector3 Normal, float Distance, Collider Collider)
{
    /// <summary>The object of the collider that was hit.</summary>
    public SceneObject SceneObject => Collider.SceneObject;

    /// <summary>The body the collider belongs to, or null for static ground.</summary>
    public Body? Body => Collider.AttachedBody;
}
