using System.Numerics;
using Offroad.Platform.Scenes;

namespace Offroad.Game.Story;

/// <summary>
/// Patrols a loop of waypoints: heads for the current one, turning smoothly toward it. After the fourth (index 3)
/// it goes back to the first, so a longer list is only walked up to its fourth entry; with fewer than four the
/// object stops at the last one.
/// </summary>
public sealed class WayPoinySystem : Component
{
    public Transform?[] waypoints = Array.Empty<Transform?>();
    public float moveSpeed = 5f;
    public float rotationSpeed = 5f;
    public int currentWaypoint;

    private const float Reached = 0.1f;

    protected override void Update()
    {
        if (waypoints == null || currentWaypoint < 0 || currentWaypoint >= waypoints.Length) return;
        var target = waypoints[currentWaypoint];
        if (target == null) return;
        float dt = Time.DeltaTime;
        var d = target.Position - Transform.Position;
        float length = d.Length();
        if (length > 0.00001f)
        {
            // No further than the waypoint itself: a long frame would otherwise carry it past and back for ever.
            Transform.Position += d / length * MathF.Min(moveSpeed * dt, length);
            var look = LookAlong(d / length);
            Transform.Rotation = Quaternion.Slerp(Transform.Rotation, look, Math.Clamp(rotationSpeed * dt, 0f, 1f));
        }
        if (Vector3.Distance(Transform.Position, target.Position) < Reached)
            currentWaypoint = currentWaypoint == 3 ? 0 : currentWaypoint + 1;
    }

    /// <summary>The rotation that turns +Z along DIRECTION with +Y kept up (straight up or down: turned about X).</summary>
    public static Quaternion LookAlong(Vector3 direction)
    {
        var z = Vector3.Normalize(direction);
        var up = MathF.Abs(z.Y) > 0.999f ? Vector3.UnitZ : Vector3.UnitY;
        var x = Vector3.Normalize(Vector3.Cross(up, z));
        var y = Vector3.Cross(z, x);
        var m = new Matrix4x4(x.X, x.Y, x.Z, 0, y.X, y.Y, y.Z, 0, z.X, z.Y, z.Z, 0, 0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }
}
