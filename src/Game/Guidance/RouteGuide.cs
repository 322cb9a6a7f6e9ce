using System.Numerics;
using Offroad.Platform.Core;
using Offroad.Platform.Ui;

namespace Offroad.Game.Guidance;

/// <summary>
/// The arrow at the top of a driving screen: which way to drive from here, relative to the way the vehicle faces.
/// Given the route's goals (<see cref="GoalsOf"/>), it leads along the route to the next checkpoint not yet passed,
/// then to the finish once that counts; past a checkpoint that was cut it leads back along the route to it. Without
/// goals (a race's lap) it aims a little ahead along the route. The angle it shows turns at a bounded rate and does
/// not cross from one side to the other while the way is straight behind, so it never flips.
/// </summary>
public sealed class RouteGuide : Component
{
    /// <summary>How far ahead along the route the arrow aims, metres.</summary>
    public const float LookAhead = 28f;
    /// <summary>How far along the route the vehicle's progress is looked for each frame, metres.</summary>
    public const float SearchAhead = 45f;
    /// <summary>Metres from the route beyond which the vehicle is off it.</summary>
    public const float OffRoute = 25f;
    /// <summary>How much harder a metre across country is than a metre along the route, when leading back to it.</summary>
    public const float OffRoadCost = 1.5f;
    /// <summary>Fastest the shown angle turns, radians a second.</summary>
    public const float MaxTurnRate = 4f;
    /// <summary>Seconds the shown angle takes to settle on a small change.</summary>
    public const float Settle = 0.08f;
    /// <summary>While the way is within this of straight behind, radians, the arrow keeps the side it turned to.</summary>
    public const float BehindBand = 0.45f;
    /// <summary>Metres of route just past a checkpoint on which the vehicle counts as having gone past it (and on from there).</summary>
    public const float MissedReach = 150f;
    /// <summary>Where the goals count progress only on the course, metres past the counted place the guide leads from.</summary>
    public const float CountedAhead = 30f;

    /// <summary>The angle the arrow is drawn with: the turn from the vehicle's heading to the way, radians, positive right.</summary>
    public float Angle { get; private set; }
    /// <summary>The turn to the way this frame, before smoothing, radians.</summary>
    public float RawAngle { get; private set; }
    /// <summary>Index of the route point the vehicle's place on the route is at.</summary>
    public int Progress { get; private set; }
    /// <summary>The point the arrow aims at.</summary>
    public Vector3 Target { get; private set; }
    /// <summary>The route as a line, and the vehicle's place on it, metres along.</summary>
    public RouteLine? Line => _line;
    public float Along { get; private set; }

    /// <summary>True while the guide leads to a goal (a checkpoint or the finish).</summary>
    public bool HasGoal { get; private set; }
    /// <summary>The goal is the finish (every checkpoint is behind).</summary>
    public bool GoalIsFinish { get; private set; }
    /// <summary>1-based number of the checkpoint led to, of <see cref="GoalCount"/>.</summary>
    public int GoalNumber { get; private set; }
    public int GoalCount { get; private set; }
    /// <summary>The goal's place on the ground.</summary>
    public Vector3 GoalPosition { get; private set; }
    /// <summary>Metres to drive to the goal: along the route, plus the way back onto it.</summary>
    public float GoalDistance { get; private set; }
    /// <summary>The vehicle has gone past the checkpoint led to without driving through it.</summary>
    public bool Missed { get; private set; }
    /// <summary>Metres from the vehicle to the stretch of route it is on (to the next goal).</summary>
    public float RouteDistance { get; private set; }

    /// <summary>The route to follow.</summary>
    public Func<IReadOnlyList<Vector3>?>? PathOf;
    /// <summary>The vehicle driven.</summary>
    public Func<SceneObject?>? VehicleOf;
    /// <summary>The route's checkpoints and finish, where it has them.</summary>
    public Func<IRouteGoals?>? GoalsOf;
    /// <summary>The route is a lap: after its last point comes its first.</summary>
    public bool Loop;

    private IReadOnlyList<Vector3>? _route;
    private RouteLine? _line;
    private IRouteGoals? _goals;
    private float[] _goalAlong = Array.Empty<float>();
    private int _goal = -2;
    private float _along, _missedFor, _backFor, _rejoin = float.NaN;
    // Metres along, past the checkpoint led to, where the vehicle was last found past it.
    private float _beyond = float.NaN;
    // Metres by which another place to rejoin the route must be better before the arrow swaps to it.
    private const float RejoinMargin = 15f;
    private Vector3 _last;
    private bool _shown;
    private const float JumpDistance = 12f;

    /// <summary>The picture the arrow is drawn with: it reads the guide's angle when the frame is painted.</summary>
    public Picture Arrow() => new("RouteArrow", (p, r, tint) =>
    {
        var c = new Vector2(r.X + r.Width / 2f, r.Y + r.Height / 2f);
        float s = MathF.Min(r.Width, r.Height) * 0.5f, cos = MathF.Cos(Angle), sin = MathF.Sin(Angle);
        Vector2 At(float x, float y) => c + new Vector2(x * cos - y * sin, x * sin + y * cos) * s;
        var shade = new Rgba(0f, 0f, 0f, 0.35f * tint.A);
        p.FillCircle(c, s, shade);
        p.FillTriangle(At(0f, -0.85f), At(0.55f, -0.05f), At(-0.55f, -0.05f), tint);
        p.FillTriangle(At(-0.22f, -0.1f), At(0.22f, -0.1f), At(0.22f, 0.65f), tint);
        p.FillTriangle(At(-0.22f, -0.1f), At(0.22f, 0.65f), At(-0.22f, 0.65f), tint);
    });

    protected override void OnDisable() => _shown = false;

    protected override void Update()
    {
        var route = PathOf?.Invoke();
        var vehicle = VehicleOf?.Invoke();
        if (route == null || vehicle == null || route.Count < 2) { HasGoal = Missed = false; return; }
        var pos = vehicle.Transform.Position;
        bool fresh = !ReferenceEquals(route, _route);
        if (fresh)
        {
            _route = route;
            _line = new RouteLine(route);
            Progress = 0;
            _along = 0f;
            _goals = null;
            _last = pos;
        }
        // A jump (a respawn sent the vehicle back): its place on the route is looked for afresh.
        bool jumped = fresh || Flat(pos - _last).LengthSquared() > JumpDistance * JumpDistance;
        _last = pos;
        var goals = GoalsOf?.Invoke();
        if (goals != null && (goals.Count > 0 || goals.Finish != null)) TowardGoal(goals, pos, jumped);
        else AlongLap(route, pos, jumped);
        // Relative to the vehicle, not the camera: the camera swings behind the car a moment late, and steering
        // until the arrow points up should be all a player has to do.
        RawAngle = TurnTo(vehicle.Transform.Forward, vehicle.Transform.Right, Target - pos);
        // Shown for the first time, or after a jump: straight to the way, as there is nothing to turn from.
        Angle = !_shown || jumped ? RawAngle : Follow(Angle, RawAngle, Time.DeltaTime);
        _shown = true;
    }

    private void AlongLap(IReadOnlyList<Vector3> route, Vector3 pos, bool jumped)
    {
        HasGoal = Missed = false;
        // A loop's start is not mistaken for its end after a jump.
        if (jumped) Progress = FirstNear(route, pos);
        // Off the route, progress stays where the vehicle left it rather than jumping to another leg nearby.
        Progress = NearestAhead(route, Progress, pos, loop: Loop);
        Target = PointAhead(route, Progress, LookAhead, Loop);
        RouteDistance = Flat(route[Progress] - pos).Length();
        Along = _line!.AlongOf(Progress);
    }

    private void TowardGoal(IRouteGoals goals, Vector3 pos, bool jumped)
    {
        var line = _line!;
        if (!ReferenceEquals(goals, _goals) || _goalAlong.Length != goals.Count + 1)
        {
            _goals = goals;
            var places = new List<Vector3>();
            for (int i = 0; i < goals.Count; i++) places.Add(goals.PositionOf(i));
            places.Add(goals.Finish ?? line.Path[^1]);
            _goalAlong = line.AlongOfPlaces(places);
            _goal = -2;
        }
        // The next checkpoint not yet passed, in the route's order; after them all, the finish.
        int next = goals.Count;
        for (int i = 0; i < goals.Count; i++)
            if (!goals.IsPassed(i)) { next = i; break; }
        bool changed = next != _goal;
        _goal = next;
        GoalIsFinish = next == goals.Count;
        HasGoal = !GoalIsFinish || (goals.Finish != null && goals.FinishCounts);
        GoalNumber = next + 1;
        GoalCount = goals.Count;
        float lo = next > 0 ? _goalAlong[next - 1] : 0f, hi = _goalAlong[next];
        if (hi < lo) hi = lo;
        // Where progress counts only on the course, the car is led on from where it was last counted: a stretch
        // driven beside the course, or a cut, counts for nothing, so the arrow leads back to where it left.
        float reach = hi;
        if (goals.CountedTo is float counted)
        {
            lo = Math.Clamp(counted - 5f, lo, hi);
            reach = Math.Clamp(counted + CountedAhead, lo, hi);
        }

        // The vehicle's place on this stretch: followed from last frame's, looked for over the whole stretch after
        // a jump, a new goal, or when it has left the route (back to the route, not to where it left it).
        float d;
        if (changed || jumped) _along = line.Nearest(pos, lo, reach, out d);
        else
        {
            _along = line.Nearest(pos, Math.Max(lo, Math.Min(_along, reach) - SearchAhead), Math.Min(reach, _along + SearchAhead), out d);
            if (d > OffRoute)
            {
                float s = line.Nearest(pos, lo, reach, out float dAll);
                if (dAll < d - 5f) (_along, d) = (s, dAll);
            }
        }
        RouteDistance = d;
        Along = _along;
        Progress = line.IndexAt(_along);

        // Past the checkpoint: on the route beyond it, and nearer there than to the stretch leading to it. The
        // verdict takes half a second to give and a second to take back, so the arrow does not swap its mind.
        float beyond = float.NaN, dBeyond = float.MaxValue;
        // (Not counted that far yet, the way back to the counted place below leads there.)
        // Only the route just past it, or on from where the vehicle was last found past it: a route that comes back
        // by the checkpoint much later (a tour round the valley) is no sign it was passed, and "turn back" would
        // lead the whole way round backwards.
        if (changed) _beyond = float.NaN;
        if (!GoalIsFinish && hi + 20f < line.Length && reach >= hi)
        {
            beyond = line.Nearest(pos, hi + 20f, Math.Min(line.Length, hi + MissedReach), out dBeyond);
            if (float.IsFinite(_beyond))
            {
                float on = line.Nearest(pos, Math.Max(hi + 20f, _beyond - SearchAhead), Math.Min(line.Length, _beyond + SearchAhead), out float dOn);
                if (dOn < dBeyond) (beyond, dBeyond) = (on, dOn);
            }
        }
        bool past = !float.IsNaN(beyond) && dBeyond < 30f && dBeyond + 10f < d;
        if (past) _beyond = beyond;
        if (changed) { Missed = false; _missedFor = _backFor = 0f; }
        float dt = Time.DeltaTime;
        if (past) { _missedFor += dt; _backFor = 0f; } else { _backFor += dt; _missedFor = 0f; }
        if (!Missed && _missedFor >= 0.5f) Missed = true;
        else if (Missed && _backFor >= 1f) Missed = false;

        GoalPosition = line.PointAt(hi);
        if (changed || jumped) _rejoin = float.NaN;
        if (Missed && !float.IsNaN(beyond))
        {
            // Back along the route toward the checkpoint, the way it came: a short cut across would be as likely to
            // miss it again, and two ways of much the same length would take turns.
            Target = line.PointAt(Math.Max(beyond - LookAhead, hi));
            GoalDistance = beyond - hi + dBeyond;
        }
        else if (d > OffRoute)
        {
            // Off the route: toward the best place to rejoin it on the way to the goal.
            float best = Rejoin(line, pos, lo, reach, hi);
            Target = line.PointAt(best);
            GoalDistance = Flat(Target - pos).Length() + hi - best;
        }
        else
        {
            _rejoin = float.NaN;
            Target = line.PointAt(Math.Min(_along + LookAhead, hi));
            GoalDistance = hi - _along + d;
        }
        if (!HasGoal) Missed = false;
    }

    /// <summary>
    /// The place between FROM and TO metres along to make for on the way to the goal at GOAL metres: the way across
    /// counts <see cref="OffRoadCost"/> times the way along (so where the route runs straight to the goal, it is the
    /// goal). The place chosen last frame is kept unless another is clearly better, so two ways of much the same
    /// length do not take turns.
    /// </summary>
    private float Rejoin(RouteLine line, Vector3 pos, float from, float to, float goal)
    {
        float Cost(float at) => OffRoadCost * Flat(line.PointAt(at) - pos).Length() + MathF.Abs(goal - at);
        float best = from, bestCost = float.MaxValue;
        for (float a = from; a < to + 5f; a += 5f)
        {
            float at = Math.Min(a, to), cost = Cost(at);
            if (cost < bestCost) (bestCost, best) = (cost, at);
        }
        if (float.IsFinite(_rejoin) && _rejoin >= from - 5f && _rejoin <= to + 5f)
        {
            float kept = Math.Clamp(_rejoin, from, to);
            if (Cost(kept) <= bestCost + RejoinMargin) best = kept;
        }
        _rejoin = best;
        return best;
    }

    /// <summary>
    /// The shown angle a frame of DT seconds later, following RAW: eased, at most <see cref="MaxTurnRate"/>, the
    /// short way round; while RAW is within <see cref="BehindBand"/> of straight behind on the other side, the shown
    /// angle stays on its own side (straight behind at most), so a way behind does not swap left and right.
    /// </summary>
    public static float Follow(float shown, float raw, float dt)
    {
        if (dt <= 0f) return shown;
        float delta = Wrap(raw - shown);
        bool hold = MathF.Abs(shown + delta) > MathF.PI && MathF.Abs(raw) > MathF.PI - BehindBand;
        if (hold) delta = MathF.CopySign(MathF.PI, shown) - shown;
        float step = delta * (1f - MathF.Exp(-dt / Settle));
        float max = MaxTurnRate * dt;
        float next = shown + Math.Clamp(step, -max, max);
        return hold ? MathF.CopySign(MathF.Min(MathF.Abs(next), MathF.PI), shown) : Wrap(next);
    }

    /// <summary>An angle in (-pi, pi].</summary>
    public static float Wrap(float a)
    {
        a %= MathF.Tau;
        if (a > MathF.PI) a -= MathF.Tau;
        else if (a <= -MathF.PI) a += MathF.Tau;
        return a;
    }

    /// <summary>
    /// The nearest route point from FROM onward, looking no further than AHEAD metres along the route, so progress
    /// never jumps back, nor forward to a later leg that passes close by.
    /// </summary>
    public static int NearestAhead(IReadOnlyList<Vector3> path, int from, Vector3 pos, float ahead = SearchAhead, bool loop = false)
    {
        int best = from;
        float bestD = Flat(path[from] - pos).LengthSquared(), along = 0f;
        for (int k = 1; k < path.Count; k++)
        {
            int prev = (from + k - 1) % path.Count, i = (from + k) % path.Count;
            if (!loop && from + k >= path.Count) break;
            along += Vector3.Distance(path[prev], path[i]);
            if (along > ahead) break;
            float d = Flat(path[i] - pos).LengthSquared();
            if (d < bestD) { bestD = d; best = i; }
        }
        return best;
    }

    /// <summary>The first route point within a few metres of POS, else the nearest of all.</summary>
    public static int FirstNear(IReadOnlyList<Vector3> path, Vector3 pos)
    {
        for (int i = 0; i < path.Count; i++)
            if (Flat(path[i] - pos).LengthSquared() < 10f * 10f) return i;
        return NearestAhead(path, 0, pos, float.MaxValue);
    }

    /// <summary>The point DISTANCE metres along the path after index I (the last point past the end, unless a lap).</summary>
    public static Vector3 PointAhead(IReadOnlyList<Vector3> path, int i, float distance, bool loop = false)
    {
        float left = distance;
        int segments = loop ? path.Count : path.Count - 1 - i;
        for (int n = 0; n < segments; n++)
        {
            int k = (i + n) % path.Count, next = (k + 1) % path.Count;
            float seg = Vector3.Distance(path[k], path[next]);
            if (seg >= left) return Vector3.Lerp(path[k], path[next], seg > 0f ? left / seg : 0f);
            left -= seg;
        }
        return loop ? path[i] : path[^1];
    }

    /// <summary>Signed turn on the ground from FORWARD to TOWARD, positive toward RIGHT.</summary>
    public static float TurnTo(Vector3 forward, Vector3 right, Vector3 toward)
    {
        var t = Flat(toward);
        if (t.LengthSquared() < 1e-6f) return 0f;
        return MathF.Atan2(Vector3.Dot(t, Flat(right)), Vector3.Dot(t, Flat(forward)));
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
