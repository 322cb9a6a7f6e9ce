using System.Globalization;
using System.Numerics;
using Offroad.Platform.Core;
using Offroad.Platform.Ui;

namespace Offroad.Game.Racing;

/// <summary>
/// The race's order ("POS 3/6") and each car's progress along the line. Progress is counted only where a car is on
/// the course and only a few line points at a time, so it never runs backwards (a car flying over the route or
/// spinning round) and a car that cuts across to a later stretch gains nothing until it is back where it left.
/// </summary>
public sealed class RacePlace : Component
{
    public Text? label;
    /// <summary>The race's line, in driving order from the start line.</summary>
    public List<Vector3> line = new();
    /// <summary>Metres either side of the line a car counts as on the course.</summary>
    public float corridor = 13f;
    /// <summary>The same for the player: the road and its shoulder, so a player running wide on a bend still counts.</summary>
    public float playerCorridor = 21f;

    /// <summary>Line segments ahead of a car's progress that it may move on to in one step.</summary>
    public const int StepAhead = 4;

    private sealed class Car
    {
        public int Laps, Index;
        public float Along;
        public double Reached;
    }

    private readonly Dictionary<SceneObject, Car> _cars = new();
    private readonly Dictionary<SceneObject, int> _start = new();
    private readonly List<SceneObject> _order = new();
    private readonly List<double> _playerTimes = new();
    private float[] _along = Array.Empty<float>();
    private float _lap;

    /// <summary>1 for the lead.</summary>
    public int Place { get; private set; }
    public int Cars { get; private set; }
    /// <summary>Every car, first to last: those that crossed the line by when they did, then the rest by progress.</summary>
    public IReadOnlyList<SceneObject> Order => _order;
    /// <summary>Game time of the Go (the driving controls up), or a negative number before it.</summary>
    public double GoTime { get; private set; } = -1;
    /// <summary>Metres of one lap of the line.</summary>
    public float LapMetres => _lap;

    protected override void FixedUpdate()
    {
        var gm = GameManager.Instance;
        if (gm?.ActivePlayer == null || line.Count < 3) return;
        if (_along.Length != line.Count) Measure();
        Track(gm.ActivePlayer, isPlayer: true);
        var enemies = gm.OpponentList();
        for (int k = 0; k < enemies.Count; k++) if (enemies[k] is { } e) Track(e, isPlayer: false);
        Rank(gm);
    }

    // Every frame, so it walks lists without closures or iterators and writes the label only when the place moves.
    protected override void Update()
    {
        if (label != null && Cars > 0 && (label.Value.Length == 0 || _labelPlace != Place || _labelCars != Cars))
        {
            _labelPlace = Place;
            _labelCars = Cars;
            label.Value = string.Create(CultureInfo.InvariantCulture, $"POS {Place}/{Cars}");
        }
    }

    private int _labelPlace, _labelCars;

    // After the frame's routines, so the Go is timed on the frame the countdown released the cars.
    protected override void LateUpdate()
    {
        var gm = GameManager.Instance;
        if (GoTime < 0 && gm?.drivingControls != null && gm.drivingControls.ActiveInHierarchy) GoTime = Time.Time;
    }

    private void Measure()
    {
        int n = line.Count;
        _along = new float[n];
        float s = 0f;
        for (int i = 0; i < n; i++)
        {
            _along[i] = s;
            s += Flat(line[(i + 1) % n] - line[i]).Length();
        }
        _lap = s;
    }

    /// <summary>Metres along the line CAR has come, laps included (0 for a car not tracked yet).</summary>
    public float MetresAlong(SceneObject car) => _cars.TryGetValue(car, out var c) ? c.Laps * _lap + c.Along : 0f;

    /// <summary>The line point at or behind CAR's progress: where it was last on the course.</summary>
    public int LineIndexOf(SceneObject car) => _cars.TryGetValue(car, out var c) ? c.Index : 0;

    /// <summary>Metres above the line a car is put back, so it settles onto its wheels.</summary>
    public const float Drop = 1.1f;

    /// <summary>
    /// Puts VEHICLE back on the line at the point at or behind where it was last on the course (its nearest line point
    /// when it is not tracked), facing along the line, at rest. Returns the line point it stands on.
    /// </summary>
    public int PutBack(Platform.Vehicles.VehicleController vehicle)
    {
        var car = vehicle.SceneObject;
        int i = _cars.ContainsKey(car) ? LineIndexOf(car) : Nearest(car.Transform.Position);
        var at = line[i];
        var next = line[(i + 1) % line.Count];
        float yaw = MathF.Atan2(next.X - at.X, next.Z - at.Z);
        vehicle.Body.Teleport(at + new Vector3(0, Drop, 0), Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw));
        vehicle.Body.Velocity = Vector3.Zero;
        vehicle.Body.AngularVelocity = Vector3.Zero;
        return i;
    }

    /// <summary>Metres from CAR's progress to the finish line (the end of its first lap).</summary>
    public float MetresToFinish(SceneObject car) => MathF.Max(0f, _lap - MetresAlong(car));

    /// <summary>Metres across from CAR to the line near its progress: how far off the course it is.</summary>
    public float MetresOffCourse(SceneObject car)
    {
        if (!_cars.TryGetValue(car, out var c) || line.Count < 3) return 0f;
        var p = car.Transform.Position;
        float best = float.MaxValue;
        for (int k = -1; k <= StepAhead; k++) best = MathF.Min(best, SegmentDistance(c.Index + k, p, out _));
        return best;
    }

    /// <summary>
    /// Seconds behind the player of a car still racing when the player finished: how long before the player's
    /// crossing the player was where that car is now; where the player never was (it did not drive that stretch),
    /// the car's distance to the line at its own average speed. Null for a car not tracked.
    /// </summary>
    public double? GapBehindPlayer(SceneObject car, double playerFinish)
    {
        if (!_cars.TryGetValue(car, out var c)) return null;
        int at = c.Laps * line.Count + c.Index;
        if (at >= 0 && at < _playerTimes.Count) return Math.Max(0.0, playerFinish - _playerTimes[at]);
        double raced = playerFinish - GoTime;
        float along = MetresAlong(car) - _along[_start.GetValueOrDefault(car)];
        if (GoTime < 0 || raced <= 0 || along <= 1f) return null;
        return MetresToFinish(car) / (along / raced);
    }

    private void Track(SceneObject car, bool isPlayer)
    {
        if (!_cars.TryGetValue(car, out var c))
        {
            c = new Car { Index = Nearest(car.Transform.Position), Reached = Time.Time };
            _start[car] = c.Index;
            c.Along = _along[c.Index];
            _cars[car] = c;
        }
        // A wrecked (hidden) car keeps its progress.
        if (car.ActiveInHierarchy)
        {
            var p = car.Transform.Position;
            int n = line.Count, best = -1;
            float bestD = isPlayer ? playerCorridor : corridor, bestT = 0f;
            for (int k = 0; k < StepAhead; k++)
            {
                float d = SegmentDistance(c.Index + k, p, out float t);
                if (d <= bestD) { bestD = d; best = k; bestT = t; }
            }
            if (best >= 0)
            {
                int i = c.Index + best, laps = c.Laps;
                if (i >= n) { i -= n; laps++; }
                float along = _along[i] + bestT * SegmentLength(i);
                if (laps * _lap + along > c.Laps * _lap + c.Along)
                {
                    c.Laps = laps;
                    c.Index = i;
                    c.Along = along;
                    c.Reached = Time.Time;
                }
            }
        }
        if (!isPlayer) return;
        int reached = c.Laps * line.Count + c.Index;
        while (_playerTimes.Count <= reached) _playerTimes.Add(Time.Time);
    }

    private void Rank(GameManager gm)
    {
        var crossed = FailPassManager.instance?.crossings;
        _order.Clear();
        _order.Add(gm.ActivePlayer!);
        var enemies = gm.OpponentList();
        for (int k = 0; k < enemies.Count; k++) if (enemies[k] is { } e) _order.Add(e);
        // Insertion sort: a handful of cars, no allocation.
        for (int i = 1; i < _order.Count; i++)
        {
            var x = _order[i];
            int j = i - 1;
            while (j >= 0 && Ahead(x, _order[j], crossed)) { _order[j + 1] = _order[j]; j--; }
            _order[j + 1] = x;
        }
        Cars = _order.Count;
        Place = _order.IndexOf(gm.ActivePlayer!) + 1;
    }

    private bool Ahead(SceneObject a, SceneObject b, List<(string Name, double Time)>? crossed)
    {
        int ca = CrossedAt(crossed, a.Name), cb = CrossedAt(crossed, b.Name);
        if (ca >= 0 || cb >= 0) return ca >= 0 && (cb < 0 || ca < cb);
        var x = _cars[a];
        var y = _cars[b];
        float pa = x.Laps * _lap + x.Along, pb = y.Laps * _lap + y.Along;
        // Level: whoever got there first.
        return pa > pb + 0.01f || MathF.Abs(pa - pb) <= 0.01f && x.Reached < y.Reached;
    }

    private static int CrossedAt(List<(string Name, double Time)>? crossed, string name)
    {
        if (crossed == null) return -1;
        for (int i = 0; i < crossed.Count; i++) if (crossed[i].Name == name) return i;
        return -1;
    }

    private float SegmentLength(int i)
    {
        int n = line.Count;
        return Flat(line[((i + 1) % n + n) % n] - line[(i % n + n) % n]).Length();
    }

    /// <summary>Metres across from P to the line's segment I (to I+1), and how far along it (0..1) P lies.</summary>
    private float SegmentDistance(int i, Vector3 p, out float t)
    {
        int n = line.Count;
        var a = line[(i % n + n) % n];
        var b = line[((i + 1) % n + n) % n];
        var ab = new Vector2(b.X - a.X, b.Z - a.Z);
        var ap = new Vector2(p.X - a.X, p.Z - a.Z);
        float len = ab.LengthSquared();
        t = len > 1e-6f ? Math.Clamp(Vector2.Dot(ap, ab) / len, 0f, 1f) : 0f;
        return Vector2.Distance(ap, ab * t);
    }

    private int Nearest(Vector3 p)
    {
        int best = 0;
        float bestD = float.MaxValue;
        for (int i = 0; i < line.Count; i++)
        {
            float d = Flat(line[i] - p).LengthSquared();
            if (d < bestD) { bestD = d; best = i; }
        }
        return best;
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);
}
