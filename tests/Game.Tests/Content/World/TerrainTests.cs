/*
 * Checks the generated ground by measuring it instead of comparing it with stored data. Each test
 * makes its own Terrain, shapes it where needed with CarveRoad or FlattenDisc, and then reads it
 * back through Height, Normal or the chunk meshes. Shaping comes before the meshes and height
 * samples, because those are what the assertions compare. The tolerances matter as much as the
 * values, since the ground is a grid of flat triangles and only approximates a smooth shape.
 */
using System.Numerics;
using Offroad.Game.Content.World;
using Offroad.Platform.Rendering;
using Offroad.Platform.Ui;

namespace Offroad.Game.Tests.Content.World;

public class TerrainTests
{
    [Fact]
    public void Default_terrain_is_sixty_four_chunks_of_modest_size()
    {
        var terrain = new Terrain();
        var chunks = terrain.BuildChunks();
        Assert.Equal(64, chunks.Count);
        // Each quad of a chunk is two triangles, so 20 by 20 quads give 800, and 64 chunks of 800
        // make the 51,200 expected below.
        Assert.All(chunks, c => Assert.Equal(20 * 20 * 2, c.Mesh.TriangleCount));
        Assert.Equal(51_200, terrain.TriangleCount);
        Assert.Equal(terrain.TriangleCount, chunks.Sum(c => c.Mesh.TriangleCount));
    }

    [Fact]
    public void Flat_ground_is_level_with_normals_straight_up()
    {
        var terrain = new Terrain(new TerrainSettings { Flat = true, Size = 100f, Quads = 20, ChunkQuads = 10 });
        foreach (var chunk in terrain.BuildChunks())
            Assert.All(chunk.Mesh.Normals, n => Assert.True(n.Y > 0.99999f));
        // The point lies off centre on both axes, so the zero has to hold away from the origin
        // too.
        Assert.Equal(0f, terrain.Height(12.3f, -40f));
        Assert.Equal(Vector3.UnitY, terrain.Normal(3f, 3f));
    }

    [Fact]
    public void The_valley_floor_lies_below_its_sides_and_the_ring_of_mountains_wears_snow()
    {
        var terrain = new Terrain();
        // The range runs from -4 to 4, so nine samples are averaged from z = -200 to 200.
        // Averaging keeps a single bump or dip from deciding the comparison.
        float floor = Enumerable.Range(-4, 9).Average(i => terrain.Height(terrain.ValleyCenterX(i * 50f), i * 50f));
        float sides = Enumerable.Range(-4, 9).Average(i => terrain.Height(terrain.ValleyCenterX(i * 50f) + 220f, i * 50f));
        // This line of samples runs near the border at x = 390, with z from -320 to 320.
        float edge = Enumerable.Range(-4, 9).Average(i => terrain.Height(390f, i * 80f));
        Assert.True(floor + 10f < sides, $"floor {floor}, sides {sides}");
        Assert.True(sides + 30f < edge, $"sides {sides}, edge {edge}");
        var colours = terrain.BuildChunks().SelectMany(c => c.Mesh.Colors).ToList();
        Assert.Contains(colours, c => c.R > 0.85f && c.G > 0.85f && c.B > 0.85f);                 // snow
        Assert.Contains(colours, c => c.G > c.R + 0.1f && c.G > c.B + 0.1f);                     // grass
        Assert.Contains(colours, c => MathF.Abs(c.R - c.G) < 0.06f && c.R is > 0.4f and < 0.55f); // rock
    }

    [Fact]
    public void A_road_lies_on_its_carved_bed_just_above_the_ground()
    {
        var terrain = new Terrain(new TerrainSettings { Size = 400f, Quads = 80, ChunkQuads = 40, Seed = 3 });
        var road = new RoadSpline(new[] { new Vector3(-150, 0, -150), new Vector3(-40, 0, -60), new Vector3(30, 0, 20), new Vector3(120, 0, 60), new Vector3(150, 0, 150) });
        var style = RoadStyle.Dirt;
        // The bed must be carved before the road is meshed, as the gap test below compares the
        // mesh with the carved heights.
        terrain.CarveRoad(road, style.HalfWidth);
        var meshes = Roads.BuildMeshes(terrain, road, style);
        Assert.True(meshes.Count >= 3);
        foreach (var m in meshes)
        for (int t = 0; t < m.Indices.Count; t += 3)
        {
            Vector3 a = m.Positions[m.Indices[t]], b = m.Positions[m.Indices[t + 1]], c = m.Positions[m.Indices[t + 2]];
            // With this winding an upward cross product means the triangle faces the sky; a
            // flipped index order would turn it negative.
            Assert.True(Vector3.Cross(b - a, c - a).Y > 0f, "a road triangle faces down");
            // A corner, an edge midpoint and the centroid are sampled, because ground can poke
            // through the middle of a triangle whose corners all clear it.
            foreach (var p in new[] { a, (a + b) / 2f, (a + b + c) / 3f })
            {
                float gap = p.Y - terrain.Height(p.X, p.Z);
                Assert.InRange(gap, 0.02f, 0.3f);
            }
        }
        // The bed is level across: both verges sit at the height of the middle.
        for (float d = 10f; d < road.Length - 10f; d += 15f)
        {
            var mid = road.PositionAt(d);
            var right = road.RightAt(d) * style.HalfWidth;
            float h = terrain.Height(mid.X, mid.Z);
            Assert.InRange(terrain.Height(mid.X + right.X, mid.Z + right.Z) - h, -0.25f, 0.25f);
            Assert.InRange(terrain.Height(mid.X - right.X, mid.Z - right.Z) - h, -0.25f, 0.25f);
        }
    }

    [Fact]
    public void A_flattened_pad_is_level()
    {
        var terrain = new Terrain(new TerrainSettings { Size = 400f, Quads = 80, ChunkQuads = 40 });
        terrain.FlattenDisc(new Vector2(20, 30), 25f, 10f, height: 7f);
        for (int i = 0; i < 12; i++)
        {
            float a = i * MathF.Tau / 12f;
            // Twelve points 30 degrees apart on an 18 m ring, well inside the 25 m radius, must
            // match the height to three decimals.
            Assert.Equal(7f, terrain.Height(20f + 18f * MathF.Cos(a), 30f + 18f * MathF.Sin(a)), 3);
        }
    }
}
