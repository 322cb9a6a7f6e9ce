using System.Numerics;
using Offroad.Platform.Scenes;

namespace Offroad.Game.Story;

/// <summary>Keeps a walking thing (an animal, a tractor on patrol) standing on the ground wherever it is moved.</summary>
public sealed class GroundFollower : Component
{
    /// <summary>Ground height at (x, z).</summary>
    public Func<float, float, float>? Height;

    /// <summary>Stays level: turns only about the vertical, however its mover tilts it toward a waypoint.</summary>
    public bool Upright = true;

    protected override void LateUpdate()
    {
        if (Height == null) return;
        var p = Transform.Position;
        Transform.Position = new Vector3(p.X, Height(p.X, p.Z), p.Z);
        if (!Upright) return;
        var f = Transform.Forward;
        if (f.X * f.X + f.Z * f.Z < 1e-6f) return;
        Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(f.X, f.Z));
    }
}
