using System.Numerics;

namespace Offroad.Game.Content.World;

/// <summary>
/// A Catmull-Rom curve through control points (a loop when closed), measured by arc length so positions, headings
/// and AI waypoints can be taken every so many metres. Keep neighbouring control points at similar spacing for an
/// even curve.
/// </summary>
public sealed class RoadSpline
{
    private const int SamplesPerSegment = 32;
    private readonly Vector3[] _points;
    private readonly List<Vector3> _dense = new();
    private readonly List<float> _distance = new();

    public RoadSpline(IEnumerable<Vector3> controlPoints, bool closed = false)
    {
        _points = controlPoints.ToArray();
        if (_points.Length < 2) throw new ArgumentException("a road needs at least two control points", nameof(controlPoints));
        Closed = closed && _points.Length >= 3;
        int segments = Closed ? _points.Length : _points.Length - 1;
        float total = 0f;
        for (int s = 0; s < segments; s++)
        for (int i = 0; i < SamplesPerSegment; i++)
        {
            var p = Evaluate(s, i / (float)SamplesPerSegment);
            if (_dense.Count > 0) total += Vector3.Distance(_dense[^1], p);
            _dense.Add(p);
            _distance.Add(total);
        }
        var end = Closed ? _points[0] : _points[^1];
        total += Vector3.Distance(_dense[^1], end);
        _dense.Add(end);
        _distance.Add(total);
        Length = total;
    }

    public IReadOnlyList<Vector3> ControlPoints => _points;
    public bool Closed { get; }

    /// <summary>Metres along the whole curve.</summary>
    public float Length { get; }

    /// <summary>Point DISTANCE metres along; wraps round a loop, clamps to the ends otherwise.</summary>
    public Vector3 PositionAt(float distance)
    {
        Locate(distance, out int i, out float f);
        return Vector3.Lerp(_dense[i], _dense[i + 1], f);
    }

    /// <summary>Unit direction of travel DISTANCE metres along.</summary>
    public Vector3 TangentAt(float distance)
    {
        Locate(distance, out int i, out _);
        var d = _dense[i + 1] - _dense[i];
        return d.LengthSquared() > 1e-12f ? Vector3.Normalize(d) : Vector3.UnitZ;
    }

    /// <summary>Level unit vector to the right of travel (for the road's width and roadside props).</summary>
    public Vector3 RightAt(float distance)
    {
        var t = TangentAt(distance);
        var r = Vector3.Cross(Vector3.UnitY, new Vector3(t.X, 0f, t.Z));
        return r.LengthSquared() > 1e-12f ? Vector3.Normalize(r) : Vector3.UnitX;
    }

    /// <summary>Heading in degrees (0 along +Z, 90 along +X), as a transform's yaw.</summary>
    public float YawAt(float distance)
    {
        var t = TangentAt(distance);
        return MathF.Atan2(t.X, t.Z) * 180f / MathF.PI;
    }

    /// <summary>Points every SPACING metres from the start (the end included for an open road).</summary>
    public List<Vector3> Sample(float spacing)
    {
        int n = Math.Max(1, (int)MathF.Ceiling(Length / Math.Max(0.01f, spacing)));
        var list = new List<Vector3>(n + 1);
        for (int i = 0; i < n; i++) list.Add(PositionAt(Length * i / n));
        if (!Closed) list.Add(PositionAt(Length));
        return list;
    }

    /// <summary>Distance along the curve of the point nearest P in the ground plane, and how far off it P is.</summary>
    public float ClosestDistance(Vector3 p, out float offset)
    {
        // Roadside placement asks this for every candidate prop: runs of segments whose box lies farther than a
        // near run's best are skipped. The runs left are scanned in order with the same sums, so the answer (ties
        // included) is the one the plain scan over every segment gives.
        var q = new Vector2(p.X, p.Z);
        var boxes = RunBoxes();
        int nearest = 0;
        float nearestBound = float.MaxValue;
        for (int r = 0; r < boxes.Length; r++)
        {
            float bound = boxes[r].LowerBound(q);
            if (bound < nearestBound) { nearestBound = bound; nearest = r; }
        }
        float best = float.MaxValue, along = 0f;
        ScanRun(nearest, q, ref best, ref along);
        float cap = best;
        best = float.MaxValue;
        for (int r = 0; r < boxes.Length; r++)
            if (boxes[r].LowerBound(q) <= cap) ScanRun(r, q, ref best, ref along);
        offset = MathF.Sqrt(best);
        return along;
    }

    /// <summary>The plain scan over every segment, which the pruned one must match bit for bit.</summary>
    internal float ClosestDistanceByFullScan(Vector3 p, out float offset)
    {
        float best = float.MaxValue, along = 0f;
        for (int r = 0; r < RunBoxes().Length; r++) ScanRun(r, new Vector2(p.X, p.Z), ref best, ref along);
        offset = MathF.Sqrt(best);
        return along;
    }

    private const int SegmentsPerRun = 16;
    // Wider than any rounding of a point on a segment, so a skipped run holds no point nearer than the bound.
    private const float RunBoxMargin = 0.05f;
    private RunBox[]? _runBoxes;

    private readonly record struct RunBox(float MinX, float MinZ, float MaxX, float MaxZ)
    {
        public float LowerBound(Vector2 q)
        {
            float dx = MathF.Max(MathF.Max(MinX - q.X, q.X - MaxX), 0f);
            float dz = MathF.Max(MathF.Max(MinZ - q.Y, q.Y - MaxZ), 0f);
            return dx * dx + dz * dz;
        }
    }

    private RunBox[] RunBoxes()
    {
        if (_runBoxes != null) return _runBoxes;
        int segments = _dense.Count - 1;
        var boxes = new RunBox[(segments + SegmentsPerRun - 1) / SegmentsPerRun];
        for (int r = 0; r < boxes.Length; r++)
        {
            int from = r * SegmentsPerRun, to = Math.Min(segments, from + SegmentsPerRun);
            float minX = float.MaxValue, minZ = float.MaxValue, maxX = float.MinValue, maxZ = float.MinValue;
            for (int i = from; i <= to; i++)
            {
                var d = _dense[i];
                minX = MathF.Min(minX, d.X); maxX = MathF.Max(maxX, d.X);
                minZ = MathF.Min(minZ, d.Z); maxZ = MathF.Max(maxZ, d.Z);
            }
            boxes[r] = new RunBox(minX - RunBoxMargin, minZ - RunBoxMargin, maxX + RunBoxMargin, maxZ + RunBoxMargin);
        }
        return _runBoxes = boxes;
    }

    private void ScanRun(int run, Vector2 q, ref float best, ref float along)
    {
        int from = run * SegmentsPerRun, to = Math.Min(_dense.Count - 1, from + SegmentsPerRun);
        for (int i = from; i < to; i++)
        {
            var a = new Vector2(_dense[i].X, _dense[i].Z);
            var b = new Vector2(_dense[i + 1].X, _dense[i + 1].Z);
            var ab = b - a;
            float l2 = ab.LengthSquared();
            float t = l2 > 0 ? Math.Clamp(Vector2.Dot(q - a, ab) / l2, 0f, 1f) : 0f;
            float d = Vector2.DistanceSquared(q, a + ab * t);
            if (d < best) { best = d; along = _distance[i] + (_distance[i + 1] - _distance[i]) * t; }
        }
    }

    private void Locate(float distance, out int index, out float fraction)
    {
        if (Closed) { distance %= Length; if (distance < 0) distance += Length; }
        else distance = Math.Clamp(distance, 0f, Length);
        int i = _distance.BinarySearch(distance);
        if (i < 0) i = ~i - 1;
        i = Math.Clamp(i, 0, _dense.Count - 2);
        float span = _distance[i + 1] - _distance[i];
        index = i;
        fraction = span > 0 ? Math.Clamp((distance - _distance[i]) / span, 0f, 1f) : 0f;
    }

    /// <summary>Uniform Catmull-Rom on SEGMENT (from control point SEGMENT to the next) at T in 0..1.</summary>
    public Vector3 Evaluate(int segment, float t)
    {
        Vector3 P(int i)
        {
            int n = _points.Length;
            if (Closed) return _points[((i % n) + n) % n];
            if (i < 0) return 2f * _points[0] - _points[1];
            if (i >= n) return 2f * _points[n - 1] - _points[n - 2];
            return _points[i];
        }
        var p0 = P(segment - 1); var p1 = P(segment); var p2 = P(segment + 1); var p3 = P(segment + 2);
        float t2 = t * t, t3 = t2 * t;
        return 0.5f * (2f * p1 + (p2 - p0) * t + (2f * p0 - 5f * p1 + 4f * p2 - p3) * t2 + (3f * p1 - p0 - 3f * p2 + p3) * t3);
    }
}
