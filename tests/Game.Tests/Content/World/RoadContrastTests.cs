using System.Numerics;
using Offroad.Game.Content.World;
using Offroad.Platform.Core;
using Offroad.Platform.Rendering;

namespace Offroad.Game.Tests.Content.World;

public class RoadContrastTests
{
    /// <summary>The least colour difference (0 to about 1.7, as drawn) between a way and the ground beside it; a clear day gives about 0.25.</summary>
    private const float LeastContrast = 0.15f;

    // Flat ground of ALBEDO glowing by EMISSION as the lit shader draws it under RS: sky light and the sun on a face
    // turned up, the glow on top, then the finish.
    private static Rgba Drawn(RenderSettings rs, Rgba albedo, Rgba emission)
    {
        var t = rs.Tint;
        var dir = Vector3.Normalize(rs.SunDirection);
        float sun = MathF.Max(0f, -dir.Y) * (1f - rs.SkyLight * 0.5f);
        float Channel(float a, float tint, float sunColour, float e) => a * tint * (rs.SkyLight + sunColour * sun) + e;
        return rs.Finish(new Rgba(Channel(albedo.R, t.R, rs.SunColor.R, emission.R), Channel(albedo.G, t.G, rs.SunColor.G, emission.G),
            Channel(albedo.B, t.B, rs.SunColor.B, emission.B)));
    }

    private static float Difference(Rgba a, Rgba b) =>
        MathF.Sqrt((a.R - b.R) * (a.R - b.R) + (a.G - b.G) * (a.G - b.G) + (a.B - b.B) * (a.B - b.B));

    [Theory]
    [InlineData(DayHour.Day)]
    [InlineData(DayHour.Evening)]
    [InlineData(DayHour.Dusk)]
    [InlineData(DayHour.Night)]
    public void The_road_and_the_trails_stand_apart_from_the_ground_beside_them_at_every_hour(DayHour hour)
    {
        using var w = new WorldEngine();
        var valley = ValleyWorld.Build(w.Engine, 1);
        var rs = RenderSettings.Of(w.Engine);
        rs.ApplyHour(hour);
        var ways = new[]
        {
            ("Road", valley.Road, RoadStyle.Dirt),
            ("WestTrail", valley.WestTrail, RoadStyle.Trail),
            ("EastTrail", valley.EastTrail, RoadStyle.Trail),
        };
        foreach (var (name, spline, style) in ways)
        {
            var glow = valley.Root.FindChild(name)!.GetComponent<RoadGlow>()!.EmissionFor(rs);
            var surface = Drawn(rs, style.Surface, glow);
            var seen = new List<float>();
            for (float s = 20f; s < spline.Length - 20f; s += 30f)
                foreach (float side in new[] { -1f, 1f })
                    // Just past the edge (the bare earth of the road's bed) and a few metres out (the slope).
                    foreach (float beyond in new[] { 1f, 5f })
                    {
                        var p = spline.PositionAt(s) + spline.RightAt(s) * side * (style.HalfWidth + beyond);
                        if (valley.NearRoad(new Vector2(p.X, p.Z), 0.5f)) continue; // on another way
                        var ground = valley.Terrain.OnGround(p.X, p.Z);
                        var colour = valley.Terrain.GroundColorAt(ground, valley.Terrain.Normal(p.X, p.Z));
                        seen.Add(Difference(surface, Drawn(rs, colour, Rgba.Black)));
                    }
            seen.Sort();
            // The tenth percentile: a place's own pad or a lone patch of rock does not decide it.
            float low = seen[seen.Count / 10];
            Assert.True(low >= LeastContrast, $"{hour}: {name} differs from the ground beside it by {low:0.000} (least {LeastContrast}); its glow {glow}");
        }
    }
}
