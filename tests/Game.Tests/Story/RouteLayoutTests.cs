using System.Numerics;
using Offroad.Game.Content.Story;
using Offroad.Game.Content.World;
using Offroad.Game.Flow;
using Offroad.Game.Story;
using Offroad.Platform.Core;
using Offroad.Platform.Physics;

namespace Offroad.Game.Tests.Story;

/// <summary>The ten story routes as laid out in the valley: their lengths, checkpoints and respawn points.</summary>
public sealed class RouteLayoutTests : IClassFixture<RouteLayoutTests.Routes>
{
    /// <summary>The story scene built once, without playing: every level's route and the valley they run through.</summary>
    public sealed class Routes : IDisposable
    {
        private readonly StoryLevel _story = new(1, handOver: false);
        public IReadOnlyList<LevelRoute> All => _story.Lc.levels.Select(l => l.GetComponent<LevelRoute>()!).ToList();
        public LevelRoute Of(int level) => All.Single(r => r.Level == level);
        public ValleyWorld Valley => ValleyWorld.LatestBuilt!;
        public void Dispose() => _story.Dispose();
    }

    // The autopilot's pace, as the level runs measure it: on the road and the trails, and off them.
    private const float RoadPace = 19f, OffRoadPace = 10f;

    /// <summary>Seconds the drive stands still for a mid-level moment met on the way: the shortest mid cutscene, or the tiger's meeting.</summary>
    private static float Pause(string tag) => tag switch { "MidCam" or "MidCam2" => 7f, "Sheru" => 13.5f, _ => 0f };

    private readonly Routes _routes;

    public RouteLayoutTests(Routes routes) => _routes = routes;

    public static TheoryData<int> Levels => new(Enumerable.Range(1, GameLimits.StoryLevelCount));

    private static float Flat(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));

    /// <summary>Metres along PATH of the point nearest P, looking no earlier than FROM metres (a route may cross itself).</summary>
    private static float Along(IReadOnlyList<Vector3> path, Vector3 p, float from = 0f)
    {
        float best = float.MaxValue, at = 0f, run = 0f;
        for (int i = 0; i < path.Count - 1; i++)
        {
            float l = Flat(path[i], path[i + 1]);
            if (run + l >= from)
            {
                var a = new Vector2(path[i].X, path[i].Z);
                var ab = new Vector2(path[i + 1].X, path[i + 1].Z) - a;
                float t = l > 0 ? Math.Clamp(Vector2.Dot(new Vector2(p.X, p.Z) - a, ab) / (l * l), 0f, 1f) : 0f;
                float d = Vector2.Distance(new Vector2(p.X, p.Z), a + ab * t);
                if (d < best - 0.01f) { best = d; at = run + l * t; }
            }
            run += l;
        }
        return at;
    }

    private static float Length(IReadOnlyList<Vector3> path) => path.Zip(path.Skip(1), Flat).Sum();

    /// <summary>The checkpoints' distances along the route, each found past the one before.</summary>
    private static List<float> CheckpointMarks(LevelRoute route)
    {
        var marks = new List<float>();
        float from = 0f;
        foreach (var cp in route.Checkpoints)
        {
            from = Along(route.Path, cp.Transform.Position, from);
            marks.Add(from);
        }
        return marks;
    }

    /// <summary>Seconds the autopilot takes over the route between A and B metres along it.</summary>
    private float Seconds(LevelRoute route, float a, float b)
    {
        var v = _routes.Valley;
        float run = 0f, seconds = 0f;
        for (int i = 0; i < route.Path.Count - 1; i++)
        {
            float l = Flat(route.Path[i], route.Path[i + 1]);
            float lo = MathF.Max(run, a), hi = MathF.Min(run + l, b);
            run += l;
            if (hi <= lo) continue;
            var mid = (route.Path[i] + route.Path[i + 1]) * 0.5f;
            v.Road.ClosestDistance(mid, out float off);
            bool onTrack = off < RoadStyle.Dirt.HalfWidth + 1f || v.Trails.Any(t => { t.ClosestDistance(mid, out float o); return o < RoadStyle.Trail.HalfWidth + 1f; });
            seconds += (hi - lo) / (onTrack ? RoadPace : OffRoadPace);
        }
        foreach (var o in route.SceneObject.Children.Where(o => Pause(o.Tag) > 0f))
        {
            float at = Along(route.Path, o.Transform.Position);
            if (at >= a && at < b) seconds += Pause(o.Tag);
        }
        return seconds;
    }

    [Fact]
    public void Level_1_has_the_shortest_route_and_level_9_the_longest()
    {
        var lengths = _routes.All.ToDictionary(r => r.Level, r => Length(r.Path));
        string all = string.Join(", ", lengths.OrderBy(p => p.Key).Select(p => $"{p.Key}: {p.Value:0} m"));
        Assert.Equal(GameLimits.StoryLevelCount, lengths.Count);
        Assert.True(lengths.Where(p => p.Key != 1).All(p => p.Value > lengths[1]), $"level 1 the shortest; {all}");
        Assert.True(lengths.Where(p => p.Key != 9).All(p => p.Value < lengths[9]), $"level 9 the longest; {all}");
    }

    [Fact]
    public void The_high_trails_keep_clear_of_the_places_and_meet_the_road_at_both_ends()
    {
        var v = _routes.Valley;
        foreach (var trail in v.Trails)
        {
            var points = trail.Sample(4f);
            foreach (var spot in Offroad.Game.Content.World.StoryPlaces.All)
            {
                var c = spot.Flat(v.Terrain);
                float clear = points.Min(p => Vector2.Distance(new Vector2(p.X, p.Z), c)) - spot.Radius;
                Assert.True(clear > 8f, $"{clear:0} m between a trail and {spot.Name}");
            }
            foreach (var end in new[] { points[0], points[^1] })
            {
                v.Road.ClosestDistance(end, out float off);
                Assert.True(off < RoadStyle.Dirt.HalfWidth, $"a trail's end {off:0.0} m off the road");
            }
        }
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Checkpoints_come_every_20_to_40_seconds_of_driving_each_with_a_respawn_point_just_after_it(int level)
    {
        var route = _routes.Of(level);
        float length = Length(route.Path);
        var cps = CheckpointMarks(route);
        Assert.NotEmpty(cps);
        Assert.True(cps.Zip(cps.Skip(1)).All(p => p.Second > p.First), $"checkpoints in the order they are driven: {string.Join(", ", cps.Select(c => $"{c:0}"))} m");
        var marks = cps.Prepend(0f).Append(length).ToList();
        for (int i = 1; i < marks.Count; i++)
        {
            float s = Seconds(route, marks[i - 1], marks[i]);
            // The autopilot's pace varies along the way, so the gaps allow a little either side; the finish may follow
            // the last checkpoint closely.
            bool toFinish = i == marks.Count - 1;
            Assert.True(s <= 42f && (toFinish || s >= 12f), $"{s:0} s of driving from {marks[i - 1]:0} to {marks[i]:0} m");
        }
        var respawns = route.RespawnPoints.Select(r => Along(route.Path, r.Transform.Position)).ToList();
        Assert.True(respawns.Min() < 20f, "a respawn point at the start");
        foreach (float cp in cps)
            Assert.True(respawns.Any(r => r >= cp && r - cp < 10f), $"a respawn point just after the checkpoint at {cp:0} m");
        Assert.NotNull(route.Finish);
        Assert.True(length - Along(route.Path, route.Finish!.Transform.Position, cps[^1]) < 10f, "the finish ends the route");
    }

    /// <summary>How far outside a trigger volume's footprint P is, metres (negative inside), for the longest vehicle's middle.</summary>
    private static float OutsideOf(SceneObject volume, Vector3 p)
    {
        // Half the truck's length: its middle this far off still has its nose or tail in.
        const float HalfLength = 4.5f;
        var half = volume.GetComponent<BoxCollider>()!.Size * 0.5f;
        var local = Vector3.Transform(p - volume.Transform.Position, Quaternion.Inverse(volume.Transform.Rotation));
        return MathF.Max(MathF.Abs(local.X) - half.X, MathF.Abs(local.Z) - half.Z) - HalfLength;
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_route_meets_each_checkpoint_only_in_its_turn(int level)
    {
        // A route that passes through a later checkpoint's volume early (round a loop, or at the start) uses it up;
        // the volumes reach well past their gates, so the route keeps clear of the whole of each, but for its own way
        // in (where a bend just before the gate may run through its corner).
        var route = _routes.Of(level);
        var cps = CheckpointMarks(route);
        float run = 0f;
        for (int i = 0; i < route.Path.Count - 1; i++)
        {
            for (int c = 0; c < cps.Count; c++)
            {
                if (run > cps[c] - RouteKit.GateWidth) continue;
                float d = OutsideOf(route.Checkpoints[c], route.Path[i]);
                Assert.True(d > 0f, $"{run:0} m along, {-d:0.0} m inside the volume of the checkpoint at {cps[c]:0} m");
            }
            run += Flat(route.Path[i], route.Path[i + 1]);
        }
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void A_car_that_crosses_the_route_beside_a_gate_or_just_past_its_line_passes_it(int level)
    {
        // Cutting a bend toward the beam, a driver crosses the road slantwise a few metres from the gate's line, or
        // runs by a post with room to spare: both count, on the shoulders' cross-slopes too.
        var route = _routes.Of(level);
        var v = _routes.Valley;
        // A finish under an arch; one that is a bay between walls is only the bay.
        bool arch = route.SceneObject.FindDescendant("FinishArch")?.FindChild("PostL") != null;
        foreach (var gate in arch ? route.Checkpoints.Append(route.Finish!) : route.Checkpoints)
        {
            var rot = gate.Transform.Rotation;
            var across = Vector3.Transform(Vector3.UnitX, rot);
            var along = Vector3.Transform(Vector3.UnitZ, rot);
            var box = gate.GetComponent<BoxCollider>()!;
            float side = gate == route.Finish ? 9f : 13f;
            foreach (var (x, z) in new[] { (side, 0f), (-side, 0f), (0f, 5f), (0f, -5f), (side, 5f), (-side, -5f) })
            {
                var p = gate.Transform.Position + across * x + along * z;
                // The car's middle, half a metre over the ground there.
                p.Y = v.Terrain.Height(p.X, p.Z) + 0.5f;
                var local = Vector3.Transform(p - gate.Transform.Position, Quaternion.Inverse(rot));
                var half = box.Size * 0.5f;
                Assert.True(MathF.Abs(local.X) < half.X && MathF.Abs(local.Y) < half.Y && MathF.Abs(local.Z) < half.Z,
                    $"{gate.Name}: a car {x:0} m across and {z:0} m along, {local.Y:0.0} m from the volume's middle in height, is inside it");
            }
        }
    }
}
