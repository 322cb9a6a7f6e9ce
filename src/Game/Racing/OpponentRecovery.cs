using System.Numerics;
using Offroad.Platform.Vehicles;
using Offroad.Platform.Core;

namespace Offroad.Game.Racing;

/// <summary>
/// Puts a racing opponent back on its line when it has made no headway for a while (wedged, or backing out did not
/// help) or has strayed far off the road: on the waypoint behind the one it drives to, facing along the line.
/// </summary>
public sealed class OpponentRecovery : Component
{
    /// <summary>Seconds without headway before it is put back.</summary>
    public float stuckSeconds = 7f;
    /// <summary>Metres off its line that count as lost, and how long it may stay there.</summary>
    public float offLine = 16f, offLineSeconds = 4f;

    private VehicleController _vehicle = null!;
    private AiDriver _ai = null!;
    private Vector3 _anchor;
    private float _still, _off;
    private RacePlace? _place;

    /// <summary>Times it has been put back on its line.</summary>
    public int Recoveries { get; private set; }

    protected override void Awake()
    {
        _vehicle = GetComponent<VehicleController>()!;
        _ai = GetComponent<AiDriver>()!;
    }

    protected override void OnEnable()
    {
        _anchor = Transform.Position;
        _still = _off = 0f;
    }

    protected override void FixedUpdate()
    {
        if (_vehicle == null || _ai == null || _ai.WaypointCount < 2) return;
        bool racing = _vehicle.Controllable && _vehicle.Body != null && _vehicle.Body.Drag <= 1f && !_ai.Finished;
        if (!racing) { _anchor = Transform.Position; _still = _off = 0f; return; }
        float dt = Time.DeltaTime;
        var pos = Transform.Position;
        if (Vector3.Distance(pos, _anchor) > 4f) { _anchor = pos; _still = 0f; }
        else _still += dt;
        // Off the course as the race counts it: a car that wandered onto another stretch of the loop is lost too.
        _place ??= Engine.FindComponent<RacePlace>();
        float off = _place != null && _place.line.Count == _ai.WaypointCount ? _place.MetresOffCourse(SceneObject) : DistanceFromLine(pos);
        _off = off > offLine ? _off + dt : 0f;
        if (_still > stuckSeconds || _off > offLineSeconds) PutBack();
    }

    private float DistanceFromLine(Vector3 pos)
    {
        var a = _ai.WaypointPosition(_ai.CurrentWaypoint - 1);
        var b = _ai.WaypointPosition(_ai.CurrentWaypoint);
        var p = new Vector2(pos.X, pos.Z);
        var a2 = new Vector2(a.X, a.Z);
        var ab = new Vector2(b.X, b.Z) - a2;
        float t = ab.LengthSquared() > 1e-6f ? Math.Clamp(Vector2.Dot(p - a2, ab) / ab.LengthSquared(), 0f, 1f) : 0f;
        return Vector2.Distance(p, a2 + ab * t);
    }

    /// <summary>
    /// Back on the line where it left the course, standing, facing along it (at the waypoint behind the current one
    /// when the race keeps no progress).
    /// </summary>
    public void PutBack()
    {
        if (Engine.FindComponent<RacePlace>() is { } place && place.line.Count == _ai.WaypointCount)
        {
            int at = place.PutBack(_vehicle);
            _ai.CurrentWaypoint = (at + 1) % _ai.WaypointCount;
            _anchor = Transform.Position;
            _still = _off = 0f;
            Recoveries++;
            return;
        }
        var from = _ai.WaypointPosition(_ai.CurrentWaypoint - 1);
        var to = _ai.WaypointPosition(_ai.CurrentWaypoint);
        var dir = new Vector3(to.X - from.X, 0, to.Z - from.Z);
        float yaw = dir.LengthSquared() > 1e-6f ? MathF.Atan2(dir.X, dir.Z) : 0f;
        _vehicle.Body.Teleport(from + new Vector3(0, 1.5f, 0), Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw));
        _vehicle.Body.Velocity = Vector3.Zero;
        _vehicle.Body.AngularVelocity = Vector3.Zero;
        _anchor = from;
        _still = _off = 0f;
        Recoveries++;
    }
}
