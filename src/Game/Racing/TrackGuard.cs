using System.Numerics;
using Offroad.Platform.Vehicles;
using Offroad.Platform.Core;

namespace Offroad.Game.Racing;

/// <summary>
/// Catches a vehicle that has gone through the ground or far off the map (a jump at nitro speed can do it) and puts
/// it back on the track's line at the nearest point, standing, facing along the line.
/// </summary>
public sealed class TrackGuard : Component
{
    /// <summary>Ground height at (x, z).</summary>
    public Func<float, float, float>? ground;
    /// <summary>The track's line in driving order.</summary>
    public List<Vector3> line = new();
    /// <summary>Half the side of the square the track's area covers, metres.</summary>
    public float halfSize = 500f;

    /// <summary>Times a vehicle has been put back.</summary>
    public int Catches { get; private set; }

    protected override void FixedUpdate()
    {
        if (ground == null || line.Count < 2) return;
        var all = VehicleSettings.Of(Engine).Vehicles;
        for (int i = 0; i < all.Count; i++)
        {
            var v = all[i];
            var p = v.Transform.Position;
            bool outside = MathF.Abs(p.X) > halfSize || MathF.Abs(p.Z) > halfSize;
            if (!outside && p.Y > ground(p.X, p.Z) - 2.5f) continue;
            PutBack(v);
        }
    }

    private void PutBack(VehicleController v)
    {
        var p = v.Transform.Position;
        int best = 0;
        float bestD = float.MaxValue;
        for (int i = 0; i < line.Count; i++)
        {
            float d = new Vector2(line[i].X - p.X, line[i].Z - p.Z).LengthSquared();
            if (d < bestD) { bestD = d; best = i; }
        }
        var at = line[best];
        var next = line[(best + 1) % line.Count];
        float yaw = MathF.Atan2(next.X - at.X, next.Z - at.Z);
        v.Body.Teleport(at + new Vector3(0, 1.5f, 0), Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw));
        v.Body.Velocity = Vector3.Zero;
        v.Body.AngularVelocity = Vector3.Zero;
        Catches++;
    }
}
