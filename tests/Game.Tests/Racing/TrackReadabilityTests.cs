/*
 * Checks each race's shaped ground, without loading a scene, for what a driver has to be able to
 * see. One theory samples the ground on both sides of the road and compares its brightness with
 * the road surface. The other walks the lap for bends tighter than the sign radius, then goes
 * through the area's own bend list for posts and boards. Both read the same areas, shaped once and
 * indexed by race number minus one.
 */
using System.Numerics;
using Offroad.Game.Content.Racing;
using Offroad.Game.Flow;
using Offroad.Platform.Core;
using Xunit.Abstractions;

namespace Offroad.Game.Tests.Racing;

/// <summary>Every track read from the driving seat: a road that stands out, posts through the bends, signs before them.</summary>
public class TrackReadabilityTests(ITestOutputHelper output)
{
    /// <summary>
    /// Shaped on first use and then shared by the theories; the work runs in parallel, and
    /// AsOrdered keeps race n at index n - 1.
    /// </summary>
    private static readonly Lazy<TrackArea[]> Areas = new(() =>
        Enumerable.Range(1, GameLimits.RaceCount).AsParallel().AsOrdered().Select(r => TrackArea.Shape(RacingScene.Track(r))).ToArray());

    public static TheoryData<int> Races => new(Enumerable.Range(1, GameLimits.RaceCount));

    private static float Luminance(Rgba c) => 0.2126f * c.R + 0.7152f * c.G + 0.0722f * c.B;

    [Theory]
    [MemberData(nameof(Races))]
    public void The_road_stands_out_from_the_ground_beside_it(int race)
    {
        var area = Areas.Value[race - 1];
        var theme = area.Track.Theme;
        var diffs = new List<float>();
        for (float s = 0f; s < area.Road.Length; s += 50f)
            foreach (float side in new[] { -1f, 1f })
            {
                // Sampled 16 m past the road's edge; the sign of the side picks left or right.
                var p = area.At(s, side * (area.HalfWidth + 16f));
                var ground = area.Terrain.ColorAt(p, area.Terrain.Normal(p.X, p.Z));
                if (theme.Ground != null) ground = theme.Ground(ground, p);
                diffs.Add(MathF.Abs(Luminance(ground) - Luminance(theme.Road.Surface)));
            }
        diffs.Sort();
        // Sorted, so an index is a percentile: a 2000 m lap gives 40 stations and 80 values, with
        // the median at index 40 and the tenth at index 8.
        float median = diffs[diffs.Count / 2], low = diffs[diffs.Count / 10];
        output.WriteLine($"race {race}: road against ground, luminance apart: median {median:0.00}, tenth {low:0.00}");
        Assert.True(median >= 0.15f, $"race {race}: the road's surface and the ground beside it differ by {median:0.00} in luminance");
        Assert.True(low >= 0.05f, $"race {race}: even where they are closest ({low:0.00})");
    }

    [Theory]
    [MemberData(nameof(Races))]
    public void Every_bend_that_cannot_be_taken_flat_out_has_a_sign_before_it_and_posts_through_it(int race)
    {
        var area = Areas.Value[race - 1];
        int bends = 0, sharp = 0;
        for (float s = 0f; s < area.Road.Length; s += 5f)
        {
            // Only the step where the radius first drops under the limit counts, so a long bend
            // asks for one sign, not one every 5 m.
            if (area.RadiusAt(s) >= TrackArea.SignRadius || area.RadiusAt(s - 5f) < TrackArea.SignRadius) continue;
            bends++;
            // A bend starts here: a sign stands 20 to 120 m before it.
            Assert.Contains(area.Signs, a => Ahead(area, a, s) is >= 20f and <= 120f);
        }
        foreach (var b in area.Bends)
        {
            var posts = area.EdgePosts.Where(p => p >= b.Start && p <= b.End).ToList();
            // The lower bound of 0 also requires the posts to be listed in order along the lap.
            for (int i = 1; i < posts.Count; i++) Assert.InRange(posts[i] - posts[i - 1], 0f, 10f);
            if (!b.Sharp) continue;
            sharp++;
            // Boards belong on the outside of the bend: a right-hand bend needs a negative side,
            // which is the left.
            Assert.Contains(area.Chevrons, c => c.Along >= b.Start && c.Along <= b.End && c.Right == b.Right && MathF.Sign(c.Side) == (b.Right ? -1 : 1));
        }
        output.WriteLine($"race {race}: {bends} bends that need a sign, {sharp} sharp, {area.Signs.Count} signs, {area.Chevrons.Count} boards, {area.EdgePosts.Count} pairs of posts");
    }

    /// <summary>Metres from A forward along the loop to B.</summary>
    private static float Ahead(TrackArea area, float a, float b) => ((b - a) % area.Road.Length + area.Road.Length) % area.Road.Length;
}
