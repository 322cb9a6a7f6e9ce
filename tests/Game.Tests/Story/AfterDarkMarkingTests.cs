/*
 * Checks the roadside marking of dusk levels against a built world rather than a picture: which
 * objects exist, what they emit, and that no collider hangs on them. Two tests build a story level
 * and read the valley it leaves in ValleyWorld.LatestBuilt, so the level must be started before
 * that is read; the third does the same kind of check on a race. Post positions come from the same
 * RoadsideReflectors.Plan call on the valley and route, and are measured against the route with
 * DistanceToLine.
 */
using System.Numerics;
using Offroad.Game.Content.World;
using Offroad.Game.Tests.Racing;
using Offroad.Platform.Physics;
using Offroad.Platform.Rendering;
using Offroad.Platform.Vehicles;

namespace Offroad.Game.Tests.Story;

public class AfterDarkMarkingTests
{
    /// <summary>
    /// Height is dropped, so a post up a bank counts by its plan distance only. Each segment gives
    /// its nearest point and the smallest distance wins: for a segment from (0,0) to (10,0) and a
    /// point at (4,3), t is 0.4 and the distance 3. A line of fewer than two points returns
    /// float.MaxValue, which passes any minimum distance check.
    /// </summary>
    private static float DistanceToLine(IReadOnlyList<Vector3> line, Vector3 p)
    {
        var q = new Vector2(p.X, p.Z);
        float best = float.MaxValue;
        for (int i = 1; i < line.Count; i++)
        {
            var a = new Vector2(line[i - 1].X, line[i - 1].Z);
            var ab = new Vector2(line[i].X, line[i].Z) - a;
            // The clamp keeps the nearest point within the segment, so beyond an end the distance
            // is to that end. Two equal points in a row would divide by zero, hence t = 0, which
            // measures to the point itself.
            float t = ab.LengthSquared() > 0f ? Math.Clamp(Vector2.Dot(q - a, ab) / ab.LengthSquared(), 0f, 1f) : 0f;
            best = MathF.Min(best, Vector2.Distance(q, a + ab * t));
        }
        return best;
    }

    [Fact]
    public void At_dusk_glowing_reflectors_line_the_ways_and_a_lit_lane_leads_into_the_finish_all_drawn_only_and_off_the_route()
    {
        using var s = new StoryLevel(10, handOver: false);
        s.Game.Frames(2);
        var valley = ValleyWorld.LatestBuilt!;
        var reflectors = valley.Root.FindChild("RoadsideReflectors");
        Assert.NotNull(reflectors);
        Assert.Empty(reflectors!.GetComponentsInChildren<Collider>());
        Assert.Empty(reflectors.GetComponentsInChildren<SightBlockers>());

        var route = s.Route.Path;
        var posts = RoadsideReflectors.Plan(valley, route);
        // A range, not an exact count; the lower bound also keeps the loop below from passing on
        // an empty plan.
        Assert.InRange(posts.Count, 150, 800);
        foreach (var p in posts)
        {
            // The centimetre here and the 0.2 m below absorb rounding and sampling differences at
            // the exact limit.
            Assert.True(DistanceToLine(route, p) >= RoadsideReflectors.ClearOfRoute - 0.01f, $"a post at {p} stands on the route");
            Assert.False(valley.NearRoad(new Vector2(p.X, p.Z), RoadsideReflectors.Outside - 0.2f), $"a post at {p} stands on a road or trail");
        }
        var glow = reflectors.GetComponent<RoadGlow>()!.Material!.Emission;
        Assert.True(glow.R > 0.3f, $"the reflectors glow {glow} at dusk");

        // The lane into the arch: bollards either side of the route's last metres, lit, with nothing solid.
        var arch = s.Lc.levels[9].FindDescendant("FinishArch")!;
        Assert.Empty(arch.GetComponentsInChildren<Collider>());
        var lane = arch.FindDescendant("LeadInLights")!;
        // The arch shows once the checkpoints are behind the car; its lights take the glow of the hour it shows in.
        var laneGlow = lane.GetComponent<RoadGlow>()!.EmissionFor(RenderSettings.Of(s.Game.Engine));
        Assert.True(laneGlow.G > 0.3f, $"the lane's lights glow {laneGlow}");
        Assert.Equal(Offroad.Game.Content.Story.RouteKit.LeadInPairs * 2 * 24, lane.GetComponent<MeshRenderer>()!.Mesh!.Positions.Count);
    }

    [Fact]
    public void A_day_level_has_no_reflectors_and_no_lane_and_its_gates_do_not_glow()
    {
        using var s = new StoryLevel(1, handOver: false);
        s.Game.Frames(2);
        Assert.Null(ValleyWorld.LatestBuilt!.Root.FindChild("RoadsideReflectors"));
        var level = s.Lc.levels[0];
        Assert.Null(level.FindDescendant("LeadInLights"));
        // Inactive objects are included because a gate that is still hidden must not glow either
        // when its turn comes.
        foreach (var lights in level.GetComponentsInChildren<RoadGlow>(includeInactive: true))
            Assert.Equal(0f, lights.EmissionFor(RenderSettings.Of(s.Game.Engine)).R);
    }

    [Fact]
    public void The_dusk_race_carries_reflectors_and_its_gates_light_up_with_nothing_solid()
    {
        using var race = new RaceGame(8);
        race.Game.Frames(2);
        var reflectors = race.Game.Object("Reflectors");
        Assert.Empty(reflectors.GetComponentsInChildren<Collider>());
        foreach (var name in new[] { "ArchLights", "GateLights" })
        {
            // First throws when no object of that name carries a RoadGlow, so a missing set of
            // lights fails the test too.
            var lights = race.Game.Engine.FindComponents<RoadGlow>().First(g => g.SceneObject.Name == name);
            Assert.Null(lights.SceneObject.GetComponent<Collider>());
            Assert.True(lights.Material!.Emission.R > 0.2f, $"{name} glow {lights.Material.Emission} at dusk");
        }
    }
}
