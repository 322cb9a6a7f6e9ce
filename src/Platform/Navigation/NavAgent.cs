using System.Numerics;
using Offroad.Platform.Core;

namespace Offroad.Platform.Navigation;

/// <summary>
/// Walks its object over the <see cref="NavSurface"/> toward a destination, around static obstacles, on game time.
/// The path is planned again when the destination moves more than <see cref="RepathDistance"/> (at most every
/// <see cref="RepathInterval"/>), when a moved destination can no longer be reached from the last corner, or when the
/// next corner drops out of sight; a clear straight line is always taken directly, so a chaser keeps up with a moving target.
/// </summary>
public sealed class NavAgent : Component
{
    private readonly List<Vector2> _corners = new();
    private Vector2 _plannedGoal;
    private Vector2 _velocity;
    private float _speed;
    private bool _hasDestination;
    private bool _blocked;
    private double _plannedAt;

    /// <summary>Top speed in metres a second.</summary>
    public float Speed { get; set; } = 3.5f;

    /// <summary>Fastest turn of the body in degrees a second.</summary>
    public float AngularSpeed { get; set; } = 120f;

    /// <summary>Speeding up and braking in metres a second per second.</summary>
    public float Acceleration { get; set; } = 8f;

    /// <summary>Stops this far (metres) short of the destination.</summary>
    public float StoppingDistance { get; set; }

    /// <summary>Radius of the agent's body in metres; it keeps this clear of obstacles.</summary>
    public float Radius { get; set; } = 0.5f;

    /// <summary>Height of the object's origin above the ground in metres.</summary>
    public float BaseOffset { get; set; }

    /// <summary>Brakes so as to stop at the destination rather than overshoot it.</summary>
    public bool AutoBraking { get; set; } = true;

    /// <summary>Turns the object to face where it walks.</summary>
    public bool UpdateRotation { get; set; } = true;

    /// <summary>Metres the destination may move before the path is planned again.</summary>
    public float RepathDistance { get; set; } = 1f;

    /// <summary>Seconds of game time between plans for a destination that keeps moving.</summary>
    public float RepathInterval { get; set; } = 0.25f;

    /// <summary>Holds the agent where it is (braking) without forgetting its destination.</summary>
    public bool IsStopped { get; set; }

    public Vector3 Destination { get; private set; }

    public bool HasPath => _hasDestination && _corners.Count > 0;

    /// <summary>False when the last plan could not reach the destination (the agent goes as near as it can).</summary>
    public bool PathComplete => HasPath && !_blocked;

    /// <summary>Metres left along the path; 0 without a destination.</summary>
    public float RemainingDistance
    {
        get
        {
            if (!HasPath) return 0f;
            var p = Flat(Transform.Position);
            float d = 0f;
            foreach (var c in _corners) { d += Vector2.Distance(p, c); p = c; }
            return d;
        }
    }

    /// <summary>World velocity in metres a second (ground plane).</summary>
    public Vector3 Velocity => new(_velocity.X, 0f, _velocity.Y);

    /// <summary>The turning points still ahead, on the ground.</summary>
    public IReadOnlyList<Vector3> Corners
    {
        get
        {
            var surface = NavSurface.Of(Engine);
            return _corners.Select(c => new Vector3(c.X, surface.SampleHeight(c.X, c.Y), c.Y)).ToArray();
        }
    }

    /// <summary>Sends the agent to TARGET; false when no way there was found (it heads as near as it can).</summary>
    public bool SetDestination(Vector3 target)
    {
        var goal = Flat(target);
        bool first = !_hasDestination;
        Destination = target;
        _hasDestination = true;
        // Small moves keep the plan when its last leg still reaches; bigger ones plan again, at most every RepathInterval.
        bool stale = Vector2.Distance(goal, _plannedGoal) > RepathDistance && Time.Time - _plannedAt >= RepathInterval;
        if (first || stale || !FollowMovedGoal(goal)) Plan(goal);
        return !_blocked;
    }

    /// <summary>Forgets the destination.</summary>
    public void ResetPath()
    {
        _hasDestination = false;
        _corners.Clear();
    }

    /// <summary>Puts the agent at POSITION on the ground at once, standing still.</summary>
    public void Warp(Vector3 position)
    {
        var surface = NavSurface.Of(Engine);
        Transform.Position = new Vector3(position.X, surface.SampleHeight(position.X, position.Z) + BaseOffset, position.Z);
        _velocity = Vector2.Zero;
        _speed = 0f;
        if (_hasDestination) Plan(Flat(Destination));
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        if (dt <= 0f) return;
        var surface = NavSurface.Of(Engine);
        var pos = Flat(Transform.Position);

        if (HasPath)
        {
            var goal = Flat(Destination);
            if (_corners.Count > 1 && !_blocked && surface.IsSegmentFree(pos, goal, Radius)) { _corners.Clear(); _corners.Add(goal); }
            else if (!surface.IsSegmentFree(pos, _corners[0], Radius * 0.9f)) Plan(goal);
        }
        // Corners reached are passed; the last one only counts as reached at the stopping distance.
        while (_corners.Count > 1 && Vector2.Distance(pos, _corners[0]) < MathF.Max(0.25f, _speed * dt * 1.5f)) _corners.RemoveAt(0);

        float remaining = RemainingDistance;
        float wanted = 0f;
        Vector2 dir = _velocity.LengthSquared() > 1e-8f ? Vector2.Normalize(_velocity) : Vector2.Zero;
        if (HasPath && !IsStopped && remaining > StoppingDistance + 1e-3f)
        {
            var toCorner = _corners[0] - pos;
            if (toCorner.LengthSquared() > 1e-10f) dir = Vector2.Normalize(toCorner);
            wanted = Speed;
            if (AutoBraking && _corners.Count == 1)
                wanted = MathF.Min(wanted, MathF.Sqrt(2f * MathF.Max(Acceleration, 0.01f) * (remaining - StoppingDistance)));
            if (UpdateRotation)
            {
                // Slow for sharp turns so the body swings round instead of sliding sideways.
                var facing = Flat(Transform.Forward);
                if (facing.LengthSquared() > 1e-8f)
                    wanted *= MathF.Max(0.25f, Vector2.Dot(Vector2.Normalize(facing), dir));
            }
        }
        _speed = MoveTowards(_speed, MathF.Min(wanted, MathF.Max(Speed, 0f)), MathF.Max(Acceleration, 0.01f) * dt);

        float step = _speed * dt;
        if (HasPath && _corners.Count == 1 && !IsStopped) step = MathF.Min(step, MathF.Max(0f, remaining - StoppingDistance));
        var next = pos + dir * step;
        // A last guard: never end a step inside an obstacle.
        foreach (var o in surface.Obstacles)
            if (Vector2.DistanceSquared(next, o.Center) < (o.BoundingRadius + Radius) * (o.BoundingRadius + Radius)) o.PushOut(ref next, Radius);
        _velocity = (next - pos) / dt;

        Transform.Position = new Vector3(next.X, surface.SampleHeight(next.X, next.Y) + BaseOffset, next.Y);
        if (UpdateRotation && dir.LengthSquared() > 0.5f && _speed > 0.01f) TurnToward(dir, dt);
    }

    private void TurnToward(Vector2 dir, float dt)
    {
        var euler = Transform.EulerAngles;
        float want = MathF.Atan2(dir.X, dir.Y) * 180f / MathF.PI;
        float delta = ((want - euler.Y) % 360f + 540f) % 360f - 180f;
        float maxTurn = AngularSpeed * dt;
        euler.Y += Math.Clamp(delta, -maxTurn, maxTurn);
        Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, euler.Y * MathF.PI / 180f);
    }

    // A goal that moved a little: keep the plan and swap its end when the last leg stays clear.
    private bool FollowMovedGoal(Vector2 goal)
    {
        if (_corners.Count == 0) return false;
        var surface = NavSurface.Of(Engine);
        var from = _corners.Count > 1 ? _corners[^2] : Flat(Transform.Position);
        if (!surface.IsSegmentFree(from, goal, Radius)) return false;
        _corners[^1] = goal;
        return true;
    }

    private void Plan(Vector2 goal)
    {
        var surface = NavSurface.Of(Engine);
        _blocked = !surface.TryFindPath(Flat(Transform.Position), goal, Radius, _corners);
        _plannedGoal = goal;
        _plannedAt = Time.Time;
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);

    private static float MoveTowards(float from, float to, float maxDelta) =>
        MathF.Abs(to - from) <= maxDelta ? to : from + MathF.Sign(to - from) * maxDelta;
}
