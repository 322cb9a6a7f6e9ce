using System.Numerics;
using Offroad.Platform.Core;

namespace Offroad.Platform.Navigation;

/// <summary>
/// The ground agents walk on: a height function and static obstacles in the X-Z plane. Paths are found by A* over
/// a grid laid around start and goal (cells whose centres are too close to an obstacle for the agent are closed),
/// then pulled straight wherever the agent fits. A scene sets it up; it is cleared when the scene goes.
/// </summary>
public sealed class NavSurface : EngineSystem
{
    private const float BucketSize = 16f;
    private readonly List<NavObstacle> _obstacles = new();
    // Obstacles filed by the squares their bounding circles touch, so a query looks only at its neighbourhood.
    private Dictionary<(int, int), List<NavObstacle>>? _buckets;
    private readonly List<NavObstacle> _nearby = new();
    private readonly HashSet<NavObstacle> _seen = new();

    private NavSurface(Engine engine) : base(engine) { }

    public static NavSurface Of(Engine engine) => engine.GetSystem(e => new NavSurface(e));

    /// <summary>Ground height at (x, z); flat ground at 0 when not set.</summary>
    public Func<float, float, float>? HeightSampler { get; set; }

    public IReadOnlyList<NavObstacle> Obstacles => _obstacles;

    /// <summary>Grid spacing of the path search in metres.</summary>
    public float CellSize { get; set; } = 1f;

    /// <summary>Metres the search grid reaches beyond the box around start and goal.</summary>
    public float SearchMargin { get; set; } = 40f;

    /// <summary>Most cells one search may use; coarser cells are used for longer trips.</summary>
    public int MaxCells { get; set; } = 90_000;

    /// <summary>Walkable area as (min x, min z) to (max x, max z); null: unbounded.</summary>
    public (Vector2 Min, Vector2 Max)? Bounds { get; set; }

    public float SampleHeight(float x, float z) => HeightSampler?.Invoke(x, z) ?? 0f;

    public NavObstacle AddCircle(Vector2 centerXZ, float radius) => Add(NavObstacle.Circle(centerXZ, radius));

    public NavObstacle AddBox(Vector2 centerXZ, Vector2 halfSize, float yawDegrees = 0f) => Add(NavObstacle.Box(centerXZ, halfSize, yawDegrees));

    public NavObstacle Add(NavObstacle obstacle)
    {
        _obstacles.Add(obstacle);
        _buckets = null;
        return obstacle;
    }

    public bool Remove(NavObstacle obstacle)
    {
        _buckets = null;
        return _obstacles.Remove(obstacle);
    }

    public void Clear()
    {
        _obstacles.Clear();
        _buckets = null;
        HeightSampler = null;
        Bounds = null;
    }

    protected internal override void SceneUnloaded() => Clear();

    /// <summary>True when a disc of RADIUS at P touches no obstacle and lies inside the bounds.</summary>
    public bool IsFree(Vector2 p, float radius)
    {
        if (Bounds is var (min, max) && (p.X < min.X || p.Y < min.Y || p.X > max.X || p.Y > max.Y)) return false;
        foreach (var o in Near(p - new Vector2(radius), p + new Vector2(radius)))
        {
            if (Vector2.DistanceSquared(p, o.Center) > Sq(o.BoundingRadius + radius)) continue;
            if (o.Distance(p) < radius) return false;
        }
        return true;
    }

    /// <summary>True when a disc of RADIUS can slide from A to B without touching an obstacle.</summary>
    public bool IsSegmentFree(Vector2 a, Vector2 b, float radius)
    {
        if (Bounds is var (min, max) && (!Inside(a, min, max) || !Inside(b, min, max))) return false;
        var ab = b - a;
        float len = ab.Length();
        foreach (var o in Near(Vector2.Min(a, b) - new Vector2(radius), Vector2.Max(a, b) + new Vector2(radius)))
        {
            float reach = o.BoundingRadius + radius;
            if (SegmentPointDistance(a, b, o.Center) > reach) continue;
            if (o.Shape == NavObstacleShape.Circle) return false; // within reach of a circle means touching it
            // Boxes: march along the segment in steps no longer than the clearance we can be sure of.
            float s = 0f;
            while (true)
            {
                var p = len > 0f ? a + ab * (s / len) : a;
                float d = o.Distance(p) - radius;
                if (d < 0f) return false;
                if (s >= len) break;
                s = MathF.Min(len, s + MathF.Max(d, 0.02f));
            }
        }
        return true;
    }

    /// <summary>
    /// Finds a way for a disc of RADIUS from FROM to TO and fills CORNERS with the turning points after FROM, ending
    /// at TO. When TO cannot be reached the path ends at the nearest reachable point and the result is false.
    /// </summary>
    public bool TryFindPath(Vector2 from, Vector2 to, float radius, List<Vector2> corners)
    {
        corners.Clear();
        if (IsSegmentFree(from, to, radius))
        {
            corners.Add(to);
            return true;
        }
        var grid = new SearchGrid(this, from, to, radius);
        bool reached = grid.Search(out var cells);
        var raw = new List<Vector2>(cells.Count + 2) { from };
        for (int i = 1; i < cells.Count; i++) raw.Add(grid.CenterOf(cells[i]));
        if (reached && IsFree(to, radius)) { if (raw.Count > 1) raw[^1] = to; else raw.Add(to); }
        else if (raw.Count == 1) return false; // boxed in: nowhere better to go
        Smooth(raw, radius, corners);
        return reached && corners.Count > 0 && corners[^1] == to;
    }

    // Keeps a point only where the straight line from the last kept point to the next cannot be taken.
    private void Smooth(List<Vector2> raw, float radius, List<Vector2> corners)
    {
        int anchor = 0;
        while (anchor < raw.Count - 1)
        {
            int best = anchor + 1;
            for (int j = raw.Count - 1; j > best; j--)
                if (IsSegmentFree(raw[anchor], raw[j], radius)) { best = j; break; }
            corners.Add(raw[best]);
            anchor = best;
        }
    }

    // The obstacles whose bounding circles may reach into the box MIN..MAX (each once).
    private List<NavObstacle> Near(Vector2 min, Vector2 max)
    {
        _nearby.Clear();
        if (_obstacles.Count == 0) return _nearby;
        if (_buckets == null)
        {
            _buckets = new();
            foreach (var o in _obstacles)
            {
                var r = new Vector2(o.BoundingRadius);
                ForBuckets(o.Center - r, o.Center + r, key =>
                {
                    if (!_buckets.TryGetValue(key, out var list)) _buckets[key] = list = new();
                    list.Add(o);
                });
            }
        }
        _seen.Clear();
        int x0 = (int)MathF.Floor(min.X / BucketSize), x1 = (int)MathF.Floor(max.X / BucketSize);
        int z0 = (int)MathF.Floor(min.Y / BucketSize), z1 = (int)MathF.Floor(max.Y / BucketSize);
        bool single = x0 == x1 && z0 == z1;
        for (int z = z0; z <= z1; z++)
        for (int x = x0; x <= x1; x++)
        {
            if (!_buckets.TryGetValue((x, z), out var list)) continue;
            if (single) return list; // one square: its list has no repeats
            foreach (var o in list) if (_seen.Add(o)) _nearby.Add(o);
        }
        return _nearby;
    }

    private static void ForBuckets(Vector2 min, Vector2 max, Action<(int, int)> visit)
    {
        int x0 = (int)MathF.Floor(min.X / BucketSize), x1 = (int)MathF.Floor(max.X / BucketSize);
        int z0 = (int)MathF.Floor(min.Y / BucketSize), z1 = (int)MathF.Floor(max.Y / BucketSize);
        for (int z = z0; z <= z1; z++)
        for (int x = x0; x <= x1; x++) visit((x, z));
    }

    private static bool Inside(Vector2 p, Vector2 min, Vector2 max) => p.X >= min.X && p.Y >= min.Y && p.X <= max.X && p.Y <= max.Y;

    private static float Sq(float x) => x * x;

    internal static float SegmentPointDistance(Vector2 a, Vector2 b, Vector2 p)
    {
        var ab = b - a;
        float l2 = ab.LengthSquared();
        float t = l2 > 0f ? Math.Clamp(Vector2.Dot(p - a, ab) / l2, 0f, 1f) : 0f;
        return Vector2.Distance(p, a + ab * t);
    }

    /// <summary>One A* search over the cells of a rectangle around start and goal.</summary>
    private sealed class SearchGrid
    {
        private readonly NavSurface _surface;
        private readonly float _radius;
        private readonly Vector2 _origin;
        private readonly float _cell;
        private readonly int _w, _h;
        private readonly sbyte[] _free; // 0 unknown, 1 free, -1 closed
        private readonly int _start, _goal;

        public SearchGrid(NavSurface surface, Vector2 from, Vector2 to, float radius)
        {
            _surface = surface;
            _radius = radius;
            var min = Vector2.Min(from, to) - new Vector2(surface.SearchMargin);
            var max = Vector2.Max(from, to) + new Vector2(surface.SearchMargin);
            if (surface.Bounds is var (bmin, bmax))
            {
                min = Vector2.Max(min, bmin);
                max = Vector2.Min(max, bmax);
                max = Vector2.Max(max, min + new Vector2(1f));
            }
            var size = max - min;
            _cell = MathF.Max(surface.CellSize, 0.05f);
            float needed = MathF.Sqrt(size.X * size.Y / Math.Max(1, surface.MaxCells));
            if (needed > _cell) _cell = needed;
            _w = Math.Max(1, (int)MathF.Ceiling(size.X / _cell));
            _h = Math.Max(1, (int)MathF.Ceiling(size.Y / _cell));
            _origin = min;
            _free = new sbyte[_w * _h];
            _start = CellOf(from);
            _goal = CellOf(to);
        }

        public Vector2 CenterOf(int cell) => _origin + new Vector2((cell % _w + 0.5f) * _cell, (cell / _w + 0.5f) * _cell);

        private int CellOf(Vector2 p)
        {
            int x = Math.Clamp((int)((p.X - _origin.X) / _cell), 0, _w - 1);
            int y = Math.Clamp((int)((p.Y - _origin.Y) / _cell), 0, _h - 1);
            return y * _w + x;
        }

        private bool Open(int cell)
        {
            if (cell == _start) return true; // an agent squeezed against a wall may still leave
            ref sbyte f = ref _free[cell];
            if (f == 0) f = _surface.IsFree(CenterOf(cell), _radius) ? (sbyte)1 : (sbyte)-1;
            return f > 0;
        }

        private float Heuristic(int cell)
        {
            int dx = Math.Abs(cell % _w - _goal % _w), dy = Math.Abs(cell / _w - _goal / _w);
            return (Math.Max(dx, dy) + 0.41421356f * Math.Min(dx, dy)) * _cell;
        }

        /// <summary>Cells from start to goal (or to the cell nearest the goal); true when the goal was reached.</summary>
        public bool Search(out List<int> path)
        {
            var cost = new float[_free.Length];
            Array.Fill(cost, float.PositiveInfinity);
            var came = new int[_free.Length];
            var closed = new bool[_free.Length];
            var open = new PriorityQueue<int, float>();
            cost[_start] = 0f;
            came[_start] = -1;
            open.Enqueue(_start, Heuristic(_start));
            int best = _start;
            float bestH = Heuristic(_start);
            bool reached = false;
            while (open.TryDequeue(out int cell, out _))
            {
                if (closed[cell]) continue;
                closed[cell] = true;
                if (cell == _goal) { reached = true; best = cell; break; }
                float h = Heuristic(cell);
                if (h < bestH) { bestH = h; best = cell; }
                int cx = cell % _w, cy = cell / _w;
                for (int dy = -1; dy <= 1; dy++)
                for (int dx = -1; dx <= 1; dx++)
                {
                    if (dx == 0 && dy == 0) continue;
                    int nx = cx + dx, ny = cy + dy;
                    if (nx < 0 || ny < 0 || nx >= _w || ny >= _h) continue;
                    int n = ny * _w + nx;
                    if (closed[n] || !Open(n)) continue;
                    // No cutting corners past a closed cell.
                    if (dx != 0 && dy != 0 && (!Open(cy * _w + nx) || !Open(ny * _w + cx))) continue;
                    float c = cost[cell] + (dx != 0 && dy != 0 ? 1.41421356f : 1f) * _cell;
                    if (c >= cost[n]) continue;
                    cost[n] = c;
                    came[n] = cell;
                    open.Enqueue(n, c + Heuristic(n));
                }
            }
            path = new List<int>();
            for (int c = best; c != -1; c = came[c]) path.Add(c);
            path.Reverse();
            return reached;
        }
    }
}
