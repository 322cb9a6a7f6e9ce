using System.Numerics;
using Offroad.Platform.Core;

namespace Offroad.Platform.Tests.Physics;

/// <summary>The smooth surface wheels ride on a race road: through every sample, with no kink at the grid lines.</summary>
public class HeightFieldSmoothTests
{
    // A brow: level, then curving down ever more steeply along X, 4 m squares.
    private static readonly HeightField Brow =
        HeightField.FromFunction(new Vector2(-40, -40), 80f, 21, (x, z) => x < 0 ? 0f : -0.004f * x * x + 0.3f * MathF.Sin(z * 0.1f));

    [Fact]
    public void The_smooth_surface_passes_through_every_sample_and_keeps_near_the_triangles()
    {
        // The edge rows and corners too: the patch round an edge square reaches past the grid.
        for (int x = 0; x < Brow.Resolution; x++)
        for (int z = 0; z < Brow.Resolution; z++)
        {
            var p = Brow.GridPoint(x, z);
            Assert.Equal(Brow[x, z], Brow.SmoothSample(p.X, p.Y, out _), 4);
        }
        for (float x = -30f; x < 30f; x += 0.7f)
            Assert.InRange(Brow.SmoothSample(x, 3.3f, out _) - Brow.Sample(x, 3.3f), -0.05f, 0.05f);
        // In the edge squares the patch's outer samples are the edge's own: the curve bends a little more there.
        foreach (float z in new[] { -39.5f, 39.5f })
        for (float x = -39.9f; x < 40f; x += 0.7f)
            Assert.InRange(Brow.SmoothSample(x, z, out _) - Brow.Sample(x, z), -0.1f, 0.1f);
    }

    [Fact]
    public void Across_a_grid_line_on_the_brow_the_smooth_slope_runs_on_where_the_triangles_kink()
    {
        const float z = 2.5f, e = 0.01f;
        float Slope(Func<float, float> h, float x) => (h(x + e) - h(x - e)) / (2f * e);
        float Smooth(float x) => Brow.SmoothSample(x, z, out _);
        float Facets(float x) => Brow.Sample(x, z);
        // The grid line at x = 20 (squares of 4 m from -40).
        float kink = Slope(Facets, 20f + 2f * e) - Slope(Facets, 20f - 2f * e);
        float smoothKink = Slope(Smooth, 20f + 2f * e) - Slope(Smooth, 20f - 2f * e);
        Assert.True(MathF.Abs(kink) > 0.02f, $"the triangles kink by {kink}");
        Assert.True(MathF.Abs(smoothKink) < 0.002f, $"the smooth surface kinks by {smoothKink}");

        // Its normal is the slope it reports.
        Brow.SmoothSample(21.3f, z, out var n);
        Assert.Equal(-Slope(Smooth, 21.3f), n.X / n.Y, 3);
        Assert.Equal(-(Brow.SmoothSample(21.3f, z + e, out _) - Brow.SmoothSample(21.3f, z - e, out _)) / (2f * e), n.Z / n.Y, 3);
    }
}
