using System.Numerics;
using Offroad.Game.Story;

namespace Offroad.Game.Tests.Story;

public class RouteLayoutTests
{
    /// <summary>Metres along PATH of the point nearest P.</summary>
    private static float Along(IReadOnlyList<Vector3> path, Vector3 p)
    {
        float best = float.MaxValue, at = 0f, run = 0f;
        for (int i = 0; i < path.Count - 1; i++)
        {
            var a = new Vector2(path[i].X, path[i].Z);
            var ab = new Vector2(path[i + 1].X, path[i + 1].Z) - a;
            float l = ab.Length();
            float t = l > 0 ? Math.Clamp(Vector2.Dot(new Vector2(p.X, p.Z) - a, ab) / (l * l), 0f, 1f) : 0f;
            float d = Vector2.Distance(new Vector2(p.X, p.Z), a + ab * t);
            if (d < best - 0.01f) { best = d; at = run + l * t; }
            run += l;
        }
        return at;
    }

    [Fact]
    public void Every_route_has_spaced_checkpoints_each_with_a_respawn_point_just_after_it()
    {
        using var s = new StoryLevel(1, handOver: false);
        foreach (var route in s.Lc.levels.Select(l => l.GetComponent<LevelRoute>()!))
        {
            string level = $"level {route.Level}";
            float length = Along(route.Path, route.Path[^1]);
            var cps = route.Checkpoints.Select(c => Along(route.Path, c.Transform.Position)).Order().ToList();
            var respawns = route.RespawnPoints.Select(r => Along(route.Path, r.Transform.Position)).ToList();
            Assert.True(cps.Count >= 2, $"{level}: {cps.Count} checkpoints");
            Assert.True(respawns.Min() < 20f, $"{level}: a respawn point at the start");
            var marks = new List<float> { 0f };
            marks.AddRange(cps);
            marks.Add(length);
            // From the start to each checkpoint in turn, and on to the finish (which may follow the last one closely).
            for (int i = 1; i < marks.Count; i++)
            {
                float gap = marks[i] - marks[i - 1], least = i == marks.Count - 1 ? 20f : 80f;
                Assert.True(gap > least && gap < 460f, $"{level}: {gap:0} m between marks at {marks[i - 1]:0} and {marks[i]:0}");
            }
            foreach (float cp in cps)
                Assert.True(respawns.Any(r => r >= cp && r - cp < 10f), $"{level}: a respawn point just after the checkpoint at {cp:0} m");
            Assert.NotNull(route.Finish);
            Assert.True(length - Along(route.Path, route.Finish!.Transform.Position) < 10f, $"{level}: the finish ends the route");
        }
    }
}
