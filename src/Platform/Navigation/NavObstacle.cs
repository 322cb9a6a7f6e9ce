using System.Numerics;

namespace Offroad.Platform.Navigation;

public enum NavObstacleShape { Circle, Box }

/// <summary>A static obstacle in the ground plane (X, Z): a circle or a box turned about the vertical axis.</summary>
public sealed class NavObstacle
{
    private NavObstacle(NavObstacleShape shape, Vector2 center, float radius, Vector2 halfSize, float yawDegrees)
    {
        Shape = shape;
        Center = center;
        Radius = radius;
        HalfSize = halfSize;
        YawDegrees = yawDegrees;
        float yaw = yawDegrees * MathF.PI / 180f;
        _cos = MathF.Cos(yaw);
        _sin = MathF.Sin(yaw);
        BoundingRadius = shape == NavObstacleShape.Circle ? radius : halfSize.Length();
    }

    private readonly float _cos, _sin;

    public static NavObstacle Circle(Vector2 center, float radius) => new(NavObstacleShape.Circle, center, MathF.Max(0f, radius), Vector2.Zero, 0f);

    /// <summary>A box of HALFSIZE (x across, y along Z before turning) turned by YAWDEGREES as a transform's yaw turns it.</summary>
    public static NavObstacle Box(Vector2 center, Vector2 halfSize, float yawDegrees = 0f) =>
        new(NavObstacleShape.Box, center, 0f, Vector2.Abs(halfSize), yawDegrees);

    public NavObstacleShape Shape { get; }

    /// <summary>Centre as (x, z) in metres.</summary>
    public Vector2 Center { get; }
    public float Radius { get; }
    public Vector2 HalfSize { get; }
    public float YawDegrees { get; }

    /// <summary>Radius of a circle that holds the whole obstacle.</summary>
    public float BoundingRadius { get; }

    /// <summary>Distance from P to the obstacle's outline; negative inside.</summary>
    public float Distance(Vector2 p)
    {
        var d = p - Center;
        if (Shape == NavObstacleShape.Circle) return d.Length() - Radius;
        // Into the box's own frame: a transform's yaw turns +Z toward +X.
        var local = new Vector2(d.X * _cos - d.Y * _sin, d.X * _sin + d.Y * _cos);
        var q = Vector2.Abs(local) - HalfSize;
        var outside = Vector2.Max(q, Vector2.Zero).Length();
        return outside + MathF.Min(MathF.Max(q.X, q.Y), 0f);
    }

    /// <summary>Pushes P out to CLEARANCE from the obstacle; false when it was clear already.</summary>
    internal bool PushOut(ref Vector2 p, float clearance)
    {
        float dist = Distance(p);
        if (dist >= clearance) return false;
        const float h = 0.01f;
        var grad = new Vector2(Distance(p + new Vector2(h, 0)) - Distance(p - new Vector2(h, 0)),
                               Distance(p + new Vector2(0, h)) - Distance(p - new Vector2(0, h)));
        if (grad.LengthSquared() < 1e-12f) grad = p - Center;
        if (grad.LengthSquared() < 1e-12f) grad = Vector2.UnitX;
        p += Vector2.Normalize(grad) * (clearance - dist);
        return true;
    }
}
