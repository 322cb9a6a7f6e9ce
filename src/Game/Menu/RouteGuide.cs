using System.Numerics;
using Offroad.Platform.Core;
using Offroad.Platform.Ui;

using Offroad.Game.Story;

namespace Offroad.Game.Menu;

/// <summary>
/// The arrow at the top of a driving screen: it points along the route (a story level's, a race's line) a little
/// ahead of the vehicle, relative to the way the vehicle faces, so a first-time player knows which way to drive.
/// Progress only moves forward along the route (a loop passing near its own start does not send the arrow back).
/// </summary>
public sealed class RouteGuide : Component
{
    /// <summary>How far ahead along the route the arrow aims, metres.</summary>
    public const float LookAhead = 28f;
    /// <summary>How far along the route the vehicle's progress is looked for each frame, metres.</summary>
    public const float SearchAhead = 45f;

    /// <summary>Turn from the vehicle's heading to the route ahead, radians; positive is to the right.</summary>
    public float Angle { get; private set; }
    /// <summary>Index of the route point the vehicle is nearest, never going back.</summary>
    public int Progress { get; private set; }
    /// <summary>The point the arrow aims at.</summary>
    public Vector3 Target { get; private set; }

    /// <summary>The route to follow; a story level's own when not set.</summary>
    public Func<IReadOnlyList<Vector3>?>? PathOf;
    /// <summary>The vehicle driven; the story's active vehicle when not set.</summary>
    public Func<SceneObject?>? VehicleOf;
    /// <summary>The route is a lap: after its last point comes its first.</summary>
    public bool Loop;

    private IReadOnlyList<Vector3>? _route;
    private Vector3 _last;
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

    protected override void Update()
    {
        var route = PathOf != null ? PathOf() : StoryDrive.Current?.Route?.Path;
        var vehicle = VehicleOf != null ? VehicleOf() : GameManagerController.Instance?.ActiveBuggy;
        if (route == null || vehicle == null || route.Count < 2) return;
        var pos = vehicle.Transform.Position;
        if (!ReferenceEquals(route, _route))
        {
            _route = route;
            Progress = 0;
            _last = pos;
        }
        // A jump (a respawn sent the vehicle back): the first stretch of route there, so a loop's start is not
        // mistaken for its end.
        if (Flat(pos - _last).LengthSquared() > JumpDistance * JumpDistance) Progress = FirstNear(route, pos);
        _last = pos;
        // Off the route, progress stays where the vehicle left it, so the arrow leads back there rather than to
        // another leg of the route that happens to be nearer.
        Progress = NearestAhead(route, Progress, pos, loop: Loop);
        Target = PointAhead(route, Progress, LookAhead, Loop);
        // Relative to the vehicle, not the camera: the camera swings behind the car a moment late, and steering
        // until the arrow points up should be all a player has to do.
        Angle = TurnTo(vehicle.Transform.Forward, vehicle.Transform.Right, Target - pos);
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
