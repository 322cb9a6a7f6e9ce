using System.Numerics;
using Offroad.Platform.Core;
using Offroad.Platform.Physics;

namespace Offroad.Platform.Vehicles;

/// <summary>A place to put something back: where, and which way it faces there (flat on the ground plane).</summary>
public readonly record struct SafePose(Vector3 Position, Vector3 Forward);

/// <summary>
/// The world's edges. Every moving body is held inside a rectangle of the ground plane by an invisible wall
/// <see cref="WallMargin"/> metres inside it; anything that still ends up outside the rectangle, below the ground,
/// above <see cref="Ceiling"/> or at a position that is not a number is put back, upright and at rest, at the
/// safe pose nearest the last place it was seen inside (on the road, where the scene gives one).
/// </summary>
public sealed class WorldBounds : Component
{
    private readonly Dictionary<Body, Vector3> _lastGood = new();
    private readonly List<Body> _gone = new();
    private float _sinceGood;

    /// <summary>The world's extent on the ground plane: X from Min.X to Max.X, Z from Min.Y to Max.Y.</summary>
    public Vector2 Min { get; set; } = new(-500f, -500f);
    public Vector2 Max { get; set; } = new(500f, 500f);

    /// <summary>How far inside the extent the invisible wall stands.</summary>
    public float WallMargin { get; set; } = 12f;

    /// <summary>Ground height at (x, z); null means flat ground at 0.</summary>
    public Func<float, float, float>? GroundHeight { get; set; }

    /// <summary>How far below the ground a body's centre may be before it counts as fallen through.</summary>
    public float BelowGround { get; set; } = 4f;

    /// <summary>Height above which a body counts as thrown out of the world.</summary>
    public float Ceiling { get; set; } = 2000f;

    /// <summary>The safe pose nearest a point (the road, in a driving scene); null: the point itself, on the ground.</summary>
    public Func<Vector3, SafePose>? SafePoseNear { get; set; }

    /// <summary>Seconds between the snapshots of where each body was last inside.</summary>
    public float SnapshotInterval { get; set; } = 0.5f;

    /// <summary>Bodies put back since the scene started.</summary>
    public int RecoveredCount { get; private set; }

    /// <summary>Raised after a body was put back, with where it was found.</summary>
    public event Action<Body, Vector3>? Recovered;

    /// <summary>Adds the bounds to a new object of the scene; set its extent, ground and safe poses next.</summary>
    public static WorldBounds Create(Engine engine, Vector2 min, Vector2 max, Func<float, float, float>? groundHeight = null, Func<Vector3, SafePose>? safePoseNear = null)
    {
        var b = engine.CreateObject("WorldBounds").AddComponent<WorldBounds>();
        b.Min = min;
        b.Max = max;
        b.GroundHeight = groundHeight;
        b.SafePoseNear = safePoseNear;
        return b;
    }

    private float Ground(float x, float z)
    {
        if (GroundHeight == null) return 0f;
        x = Math.Clamp(x, Min.X, Max.X);
        z = Math.Clamp(z, Min.Y, Max.Y);
        return GroundHeight(x, z);
    }

    /// <summary>True when P is somewhere a body may be: inside the extent, above the ground's allowance, under the ceiling.</summary>
    public bool IsInside(Vector3 p) =>
        float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z)
        && p.X >= Min.X && p.X <= Max.X && p.Z >= Min.Y && p.Z <= Max.Y
        && p.Y <= Ceiling && p.Y >= Ground(p.X, p.Z) - BelowGround;

    protected override void FixedUpdate()
    {
        var bodies = PhysicsWorld.Of(Engine).Bodies;
        _sinceGood += Time.DeltaTime;
        bool snapshot = _sinceGood >= SnapshotInterval;
        if (snapshot) _sinceGood = 0f;
        for (int i = 0; i < bodies.Count; i++)
        {
            var body = bodies[i];
            if (body.IsKinematic || !body.IsSimulated) continue;
            var p = body.Position;
            if (!IsInside(p)) { PutBack(body, p); continue; }
            HoldInside(body, p);
            if (snapshot || !_lastGood.ContainsKey(body)) _lastGood[body] = p;
        }
        if (snapshot && _lastGood.Count > bodies.Count) Prune(bodies);
    }

    // The wall: a body past it heading out loses its outward speed and is nudged back.
    private void HoldInside(Body body, Vector3 p)
    {
        var v = body.Velocity;
        var before = v;
        if (p.X > Max.X - WallMargin && v.X > 0) v.X = -0.2f * v.X - 0.5f;
        if (p.X < Min.X + WallMargin && v.X < 0) v.X = -0.2f * v.X + 0.5f;
        if (p.Z > Max.Y - WallMargin && v.Z > 0) v.Z = -0.2f * v.Z - 0.5f;
        if (p.Z < Min.Y + WallMargin && v.Z < 0) v.Z = -0.2f * v.Z + 0.5f;
        if (v != before) body.Velocity = v;
    }

    /// <summary>Puts BODY back at the safe pose nearest where it was last inside, upright and at rest.</summary>
    public void PutBack(Body body, Vector3 foundAt)
    {
        var from = _lastGood.TryGetValue(body, out var good) ? good : Clamped(foundAt);
        var pose = SafePoseNear?.Invoke(from) ?? new SafePose(new Vector3(from.X, Ground(from.X, from.Z), from.Z), Flat(body.Transform.Forward));
        var fwd = Flat(pose.Forward);
        // Of the two ways along the road, the one nearer the way it was facing.
        var facing = Flat(body.Transform.Forward);
        if (SafePoseNear != null && Vector3.Dot(fwd, facing) < 0) fwd = -fwd;
        var rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(fwd.X, fwd.Z));
        var at = pose.Position;
        // A safe pose outside the world would only be found outside again next step.
        if (!float.IsFinite(at.X) || !float.IsFinite(at.Z) || at.X < Min.X || at.X > Max.X || at.Z < Min.Y || at.Z > Max.Y) at = Clamped(from);
        var position = new Vector3(at.X, Ground(at.X, at.Z) + Lift(body), at.Z);
        body.Teleport(position, rotation);
        body.Velocity = Vector3.Zero;
        body.AngularVelocity = Vector3.Zero;
        _lastGood[body] = position;
        foreach (var cam in Engine.FindComponents<FollowCamera>())
            if (cam.Target == body.Transform) cam.Snap();
        RecoveredCount++;
        Engine.Log.Info($"{body.SceneObject.Name} left the world at {Format(foundAt)}; put back at {Format(position)}");
        Recovered?.Invoke(body, foundAt);
    }

    // A vehicle's body sits on its springs and wheels; anything else a little above the ground.
    private static float Lift(Body body)
    {
        var v = body.GetComponent<VehicleController>();
        return v != null ? v.RestSpringLength + v.Stats.WheelRadius + 0.4f : 1f;
    }

    private Vector3 Clamped(Vector3 p)
    {
        if (!float.IsFinite(p.X) || !float.IsFinite(p.Z)) p = new Vector3((Min.X + Max.X) / 2f, 0f, (Min.Y + Max.Y) / 2f);
        return new Vector3(Math.Clamp(p.X, Min.X + WallMargin, Max.X - WallMargin), 0f, Math.Clamp(p.Z, Min.Y + WallMargin, Max.Y - WallMargin));
    }

    private static Vector3 Flat(Vector3 v)
    {
        var f = new Vector3(v.X, 0, v.Z);
        return f.LengthSquared() > 1e-8f && float.IsFinite(f.X) && float.IsFinite(f.Z) ? Vector3.Normalize(f) : Vector3.UnitZ;
    }

    private void Prune(IReadOnlyList<Body> bodies)
    {
        var live = new HashSet<Body>(bodies);
        foreach (var b in _lastGood.Keys) if (!live.Contains(b)) _gone.Add(b);
        foreach (var b in _gone) _lastGood.Remove(b);
        _gone.Clear();
    }

    private static string Format(Vector3 p) => string.Create(System.Globalization.CultureInfo.InvariantCulture, $"({p.X:0.#}, {p.Y:0.#}, {p.Z:0.#})");
}
