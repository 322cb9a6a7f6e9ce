using System.Numerics;

namespace Offroad.Game.Guidance;

/// <summary>
/// A route as a line on the ground: its points with the metres driven to each, so places on it are given by one
/// number (metres along) and the vehicle's place is found by projecting onto its segments, not by snapping to points.
/// Heights are ignored throughout: a route over a hill is as long as its map.
/// </summary>
public sealed class RouteLine
{
    private readonly float[] _along;

    public RouteLine(IReadOnlyList<Vector3> path)
    {
        Path = path;
        _along = new float[path.Count];
        for (int i = 1; i < path.Count; i++) _along[i] = _along[i - 1] + Flat(path[i] - path[i - 1]).Length();
    }

    public IReadOnlyList<Vector3> Path { get; }

    /// <summary>Metres from the first point to the last.</summary>
    public float Length => _along.Length > 0 ? _along[^1] : 0f;

    /// <summary>Metres along the route of point I.</summary>
    public float AlongOf(int i) => _along[i];

    /// <summary>The index of the last point at or before S metres along.</summary>
    public int IndexAt(float s)
    {
        // Array.BinarySearch's own halving, written out: the bend cue asks hundreds of times a frame and the
        // library's generic comparer path cost more than the search.
        var along = _along;
        int lo = 0, hi = along.Length - 1, i = -1;
        while (lo <= hi)
        {
            int mid = lo + ((hi - lo) >> 1);
            int order = along[mid].CompareTo(s);
            if (order == 0) { i = mid; break; }
            if (order < 0) lo = mid + 1;
            else hi = mid - 1;
        }
        if (i < 0) i = lo - 1;
        return Math.Clamp(i, 0, Math.Max(0, along.Length - 2));
    }

    /// <summary>The route's point S metres along, clamped to its ends.</summary>
    public Vector3 PointAt(float s)
    {
        if (Path.Count == 1) return Path[0];
        s = Math.Clamp(s, 0f, Length);
        int i = IndexAt(s);
        float span = _along[i + 1] - _along[i];
        return Vector3.Lerp(Path[i], Path[i + 1], span > 0f ? (s - _along[i]) / span : 0f);
    }

    /// <summary>
    /// The place on the route between FROM and TO metres along that is nearest POS: its metres along, and in
    /// DISTANCE its metres from POS on the ground. Of places equally near, the first along the route.
    /// </summary>
    public float Nearest(Vector3 pos, float from, float to, out float distance)
    {
        distance = float.MaxValue;
        if (Path.Count < 2) { distance = Path.Count == 1 ? Flat(Path[0] - pos).Length() : float.MaxValue; return 0f; }
        from = Math.Clamp(from, 0f, Length);
        to = Math.Clamp(to, from, Length);
        float best = from, bestSq = float.MaxValue;
        for (int i = IndexAt(from); i < Path.Count - 1 && _along[i] <= to; i++)
        {
            float a0 = _along[i], span = _along[i + 1] - a0;
            var seg = Flat(Path[i + 1] - Path[i]);
            float t = span > 1e-4f ? Vector3.Dot(Flat(pos - Path[i]), seg) / (span * span) : 0f;
            // Only the part of the segment inside [from, to].
            float tMin = span > 1e-4f ? Math.Max(0f, (from - a0) / span) : 0f, tMax = span > 1e-4f ? Math.Min(1f, (to - a0) / span) : 0f;
            t = Math.Clamp(t, tMin, Math.Max(tMin, tMax));
            float d = Flat(Path[i] + seg * t - pos).LengthSquared();
            if (d < bestSq - 1e-6f) { bestSq = d; best = a0 + span * t; }
        }
        distance = MathF.Sqrt(bestSq);
        return best;
    }

    /// <summary>
    /// Metres along of each of PLACES (in the order the route passes them): each is looked for from the one before
    /// on, taking the first stretch that passes within a metre or two, so a route that passes a place twice gives its right pass.
    /// </summary>
    public float[] AlongOfPlaces(IReadOnlyList<Vector3> places)
    {
        var result = new float[places.Count];
        float from = 0f;
        for (int k = 0; k < places.Count; k++)
        {
            float found = -1f;
            // Steps of a route's point spacing: the first stretch that comes close wins.
            for (float a = from; a < Length && found < 0f; a += 40f)
            {
                float s = Nearest(places[k], a, a + 40f, out float d);
                if (d < 1.5f) found = s;
            }
            if (found < 0f) found = Nearest(places[k], from, Length, out _);
            result[k] = found;
            from = found;
        }
        return result;
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
