using System.Numerics;
using Offroad.Platform.Core;
using Offroad.Platform.Rendering;
using Offroad.Platform.Rendering.Meshes;

namespace Offroad.Game.Content.World;

/// <summary>
/// Short white posts with amber reflectors either side of the valley's roads and trails, for a level played after
/// daylight: as the light goes the reflectors glow, so a row of points shows where the way runs long after its
/// surface has merged with the slopes. Drawn only (a vehicle that leaves the way drives through them), closer in the
/// bends, and kept off the level's own route where it crosses a verge.
/// </summary>
public static class RoadsideReflectors
{
    /// <summary>Metres between posts along a straight road and a straight trail, and through any bend.</summary>
    public const float RoadSpacing = 20f, TrailSpacing = 15f, BendSpacing = 9f;

    /// <summary>Radius under which a stretch counts as a bend, metres.</summary>
    public const float BendRadius = 70f;

    /// <summary>Metres past a way's edge each post stands.</summary>
    public const float Outside = 0.9f;

    /// <summary>Metres a post keeps from the route's line, so none stands where the route leaves a way across its verge.</summary>
    public const float ClearOfRoute = 2.5f;

    /// <summary>The reflector's colour and its glow at full dark.</summary>
    public static readonly Rgba Reflector = new(1f, 0.62f, 0.22f), Glow = new(1f, 0.5f, 0.14f);

    private static readonly Rgba PostColour = new(0.92f, 0.92f, 0.88f);

    /// <summary>Where each post of VALLEY's roads and trails stands, on the ground, clear of ROUTE (may be empty).</summary>
    public static List<Vector3> Plan(ValleyWorld valley, IReadOnlyList<Vector3> route)
    {
        var ways = new List<(RoadSpline Spline, float Half, float Spacing)> { (valley.Road, RoadStyle.Dirt.HalfWidth, RoadSpacing) };
        foreach (var trail in valley.Trails) ways.Add((trail, RoadStyle.Trail.HalfWidth, TrailSpacing));
        var posts = new List<Vector3>();
        foreach (var (spline, half, spacing) in ways)
            for (float s = 0f; s < spline.Length; s += RadiusAt(spline, s) < BendRadius ? BendSpacing : spacing)
                foreach (float side in new[] { -1f, 1f })
                {
                    var p = spline.PositionAt(s) + spline.RightAt(s) * side * (half + Outside);
                    if (OnAnyWay(ways, p) || Near(route, p, ClearOfRoute)) continue;
                    posts.Add(valley.Terrain.OnGround(p.X, p.Z));
                }
        return posts;
    }

    /// <summary>Builds the posts of <see cref="Plan"/> under PARENT; returns how many stand.</summary>
    public static int Add(Engine engine, ValleyWorld valley, SceneObject parent, IReadOnlyList<Vector3> route)
    {
        var posts = Plan(valley, route);
        if (posts.Count == 0) return 0;
        var root = engine.CreateObject("RoadsideReflectors", parent);
        var postLook = new Material(Rgba.White);
        var lights = new Material(Rgba.White);
        var glow = root.AddComponent<RoadGlow>();
        glow.Material = lights;
        glow.Glow = Glow;
        (glow.From, glow.Full) = (RoadGlow.LampFrom, RoadGlow.LampFull);
        // A mesh per square of the valley, so the far ones are culled.
        const float cell = 160f;
        var cells = new Dictionary<(int, int), (MeshData Posts, MeshData Lights)>();
        foreach (var foot in posts)
        {
            var key = ((int)MathF.Floor(foot.X / cell), (int)MathF.Floor(foot.Z / cell));
            if (!cells.TryGetValue(key, out var m)) cells[key] = m = (new MeshData($"ReflectorPosts_{key.Item1}_{key.Item2}"), new MeshData($"Reflectors_{key.Item1}_{key.Item2}"));
            Shapes.AddBox(m.Posts, foot + new Vector3(0, 0.45f, 0), new Vector3(0.16f, 1.1f, 0.16f), PostColour);
            // Wider than the post, so a reflector a hundred metres off is still a pixel or two.
            Shapes.AddBox(m.Lights, foot + new Vector3(0, 0.9f, 0), new Vector3(0.3f, 0.26f, 0.3f), Reflector);
        }
        foreach (var (postMesh, lightMesh) in cells.Values)
        {
            Part(engine, root, postMesh, postLook);
            Part(engine, root, lightMesh, lights);
        }
        return posts.Count;
    }

    private static void Part(Engine engine, SceneObject root, MeshData mesh, Material material)
    {
        var r = engine.CreateObject(mesh.Name, root).AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = material;
        r.CastsShadow = false;
    }

    // A post of one way must not stand on another (where a trail leaves the road) nor on its own way's other leg.
    private static bool OnAnyWay(List<(RoadSpline Spline, float Half, float Spacing)> ways, Vector3 p)
    {
        foreach (var (spline, half, _) in ways)
        {
            spline.ClosestDistance(p, out float off);
            if (off < half + Outside - 0.05f) return true;
        }
        return false;
    }

    private static bool Near(IReadOnlyList<Vector3> line, Vector3 p, float within)
    {
        var q = new Vector2(p.X, p.Z);
        float w2 = within * within;
        for (int i = 1; i < line.Count; i++)
        {
            var a = new Vector2(line[i - 1].X, line[i - 1].Z);
            var ab = new Vector2(line[i].X, line[i].Z) - a;
            float l2 = ab.LengthSquared();
            float t = l2 > 0f ? Math.Clamp(Vector2.Dot(q - a, ab) / l2, 0f, 1f) : 0f;
            if (Vector2.DistanceSquared(q, a + ab * t) < w2) return true;
        }
        return false;
    }

    private static float RadiusAt(RoadSpline spline, float s)
    {
        var a = spline.TangentAt(s - 10f);
        var b = spline.TangentAt(s + 10f);
        float turn = MathF.Acos(Math.Clamp(Vector3.Dot(a, b), -1f, 1f));
        return turn > 1e-4f ? 20f / turn : float.PositiveInfinity;
    }
}
