/*
 * Pins down the geometry of RoadSpline, open and closed: it meets its control points, measures in
 * metres along the curve, clamps at the end when open and wraps when closed. The nearest-point
 * search is held to the result of a plain full scan. The tests share only the bendy control
 * points, which they read and never change.
 */
using System.Numerics;
using Offroad.Game.Content.World;

namespace Offroad.Game.Tests.Content.World;

public class RoadSplineTests
{
    private static readonly Vector3[] Bendy = { new(0, 0, 0), new(30, 0, 20), new(60, 0, 0), new(90, 0, 30), new(120, 0, 10) };

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Passes_through_its_control_points(bool closed)
    {
        var road = new RoadSpline(Bendy, closed);
        for (int i = 0; i < Bendy.Length; i++)
        {
            // Index i at parameter 0 is control point i itself. On the open road the last index,
            // 4, has no segment after it and must still give the end point.
            var p = road.Evaluate(i, 0f);
            Assert.True(Vector3.Distance(p, Bendy[i]) < 1e-4f);
            float along = road.ClosestDistance(Bendy[i], out float off);
            Assert.True(off < 0.05f);
            // Positions are compared, not distances: on a loop the first point lies both at 0 and
            // at the full length.
            Assert.True(Vector3.Distance(road.PositionAt(along), Bendy[i]) < 0.05f);
        }
    }

    [Fact]
    public void A_straight_road_is_as_long_as_the_line_and_distances_are_metres()
    {
        var road = new RoadSpline(new[] { new Vector3(0, 0, 0), new Vector3(0, 0, 50), new Vector3(0, 0, 100) });
        Assert.Equal(100f, road.Length, 2);
        Assert.Equal(37.5f, road.PositionAt(37.5f).Z, 2);
        Assert.Equal(new Vector3(0, 0, 100), road.PositionAt(500f)); // clamped to the end
        Assert.Equal(0f, road.YawAt(10f), 3);
        Assert.True(Vector3.Distance(Vector3.UnitX, road.RightAt(10f)) < 1e-4f);
    }

    [Fact]
    public void Samples_are_evenly_spaced_and_a_loop_wraps_round()
    {
        var road = new RoadSpline(Bendy, closed: true);
        var pts = road.Sample(2f);
        // The straight line between two samples is never longer than the 2 m of curve between
        // them, and is a little shorter in a bend, so the range reaches further below 2 than above
        // it.
        for (int i = 1; i < pts.Count; i++) Assert.InRange(Vector3.Distance(pts[i], pts[i - 1]), 1.9f, 2.01f);
        Assert.True(Vector3.Distance(road.PositionAt(road.Length + 5f), road.PositionAt(5f)) < 1e-3f);
        Assert.True(Vector3.Distance(road.PositionAt(-5f), road.PositionAt(road.Length - 5f)) < 1e-3f);
        for (float d = 0; d < road.Length; d += 7f) Assert.Equal(1f, road.TangentAt(d).Length(), 4);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_nearest_point_is_the_one_a_scan_of_every_segment_finds(bool closed)
    {
        // A long winding road, its points asked for on it, beside it, far off and on its corners.
        var rng = new Random(7);
        var pts = Enumerable.Range(0, 40).Select(i => new Vector3(i * 25f, 0, MathF.Sin(i * 0.7f) * 60f + rng.Next(-20, 20))).ToArray();
        var road = new RoadSpline(pts, closed);
        // The road spans x from 0 to 975, while these points span -200 to 1200, so some lie beyond
        // both ends.
        var asks = Enumerable.Range(0, 3000).Select(_ => new Vector3(rng.NextSingle() * 1400f - 200f, 0, rng.NextSingle() * 600f - 300f))
            .Concat(road.Sample(0.37f)).Concat(pts).ToList();
        foreach (var q in asks)
        {
            float along = road.ClosestDistance(q, out float off);
            float expected = road.ClosestDistanceByFullScan(q, out float expectedOff);
            // Comparing bits leaves no room for rounding: both searches must settle on the very
            // same point, even where two are almost equally near.
            Assert.Equal(BitConverter.SingleToInt32Bits(expected), BitConverter.SingleToInt32Bits(along));
            Assert.Equal(BitConverter.SingleToInt32Bits(expectedOff), BitConverter.SingleToInt32Bits(off));
        }
    }

    [Fact]
    public void Needs_two_points()
    {
        Assert.Throws<ArgumentException>(() => new RoadSpline(new[] { Vector3.Zero }));
    }
}
