/*
 * Checks that a HeightField samples its ground correctly and that the chunk meshes TerrainMesh
 * makes from it match that ground. The first tests pin down sampling: planes, the diagonal each
 * square is split on, and the edge. The chunk tests then build meshes from wavy fields and hold
 * their triangles against Sample, compare a deferred build with an immediate one, and check the
 * coarser levels for cover and whole edges. Sampling and meshing must agree on the split, or the
 * drawn ground parts from the sampled one.
 */
using System.Numerics;
using Offroad.Platform.Core;
using Offroad.Platform.Rendering.Meshes;
using Offroad.Platform.Rendering;
using Offroad.Platform.Ui;

namespace Offroad.Game.Tests.Content.World;

public class HeightFieldTests
{
    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(3f, 0.2f, -0.1f)]
    [InlineData(-5f, -0.4f, 0.7f)]
    public void A_plane_samples_exactly_with_its_own_normal(float h0, float sx, float sz)
    {
        // 17 samples a side make 16 squares. A plane is the same on both triangles of a square, so
        // the field should reproduce it but for rounding.
        var field = HeightField.FromFunction(new Vector2(-20, -10), 40f, 17, (x, z) => h0 + sx * x + sz * z);
        // The normal of y = h0 + sx*x + sz*z is (-sx, 1, -sz) scaled to length one: slopes of 0.2
        // and -0.1 give about (-0.195, 0.976, 0.098).
        var expected = Vector3.Normalize(new Vector3(-sx, 1, -sz));
        // A fixed seed, so a failing point comes up again on the next run.
        var random = new Random(4);
        for (int i = 0; i < 200; i++)
        {
            float x = -20f + (float)random.NextDouble() * 40f, z = -10f + (float)random.NextDouble() * 40f;
            Assert.Equal(h0 + sx * x + sz * z, field.Sample(x, z), 1e-3);
            var n = field.Normal(x, z);
            Assert.True(Vector3.Distance(expected, n) < 1e-4f, $"normal {n} at {x},{z}");
        }
    }

    [Fact]
    public void Squares_split_from_their_least_corner_to_their_far_corner()
    {
        // One square with a single raised corner (x+1, z+1): on the split diagonal the height is half of it.
        var field = new HeightField(Vector2.Zero, 1f, 2, new float[] { 0, 0, 0, 2 });
        // Split along the other diagonal, this point would lie between two corners at 0 and give
        // 0, not 1.
        Assert.Equal(1f, field.Sample(0.5f, 0.5f), 5);
        // On this triangle the height is 2 * z, so 0.5; blending all four corners would give 2 *
        // 0.5 * 0.25 = 0.25.
        Assert.Equal(0.5f, field.Sample(0.5f, 0.25f), 5); // the triangle (0,0) (1,0) (1,1)
        Assert.Equal(0.5f, field.Sample(0.25f, 0.5f), 5); // the triangle (0,0) (1,1) (0,1)
        Assert.Equal(2f, field.Sample(5f, 5f), 5);         // beyond the edge: the edge extended
    }

    [Fact]
    public void The_chunk_meshes_lie_exactly_on_the_sampled_surface_and_face_up()
    {
        var field = HeightField.FromFunction(new Vector2(-50, -50), 100f, 26, (x, z) => 6f * MathF.Sin(x / 9f) * MathF.Cos(z / 7f) + 0.05f * x * z);
        var chunks = TerrainMesh.Build(field, 10, (_, _) => Rgba.White);
        Assert.Equal(9, chunks.Count); // 25 squares a side in tens: 10, 10, 5
        // Two triangles for each square, 1250 in all: a square left out or built by two chunks
        // would change the sum.
        Assert.Equal(25 * 25 * 2, chunks.Sum(c => c.Mesh.TriangleCount));
        foreach (var chunk in chunks)
        {
            var m = chunk.Mesh;
            for (int t = 0; t < m.Indices.Count; t += 3)
            {
                Vector3 a = m.Positions[m.Indices[t]], b = m.Positions[m.Indices[t + 1]], c = m.Positions[m.Indices[t + 2]];
                // The cross product's Y is positive when the winding faces up, so swapping two
                // indices of a triangle fails here.
                Assert.True(Vector3.Cross(b - a, c - a).Y > 0f, "a terrain triangle faces down");
                // Points inside each triangle: what is drawn is what is sampled.
                foreach (var (u, v) in new[] { (1 / 3f, 1 / 3f), (0.6f, 0.2f), (0.1f, 0.8f) })
                {
                    // The weights are u for b, v * (1 - u) for c and the rest for a, so the point
                    // stays inside: (0.6, 0.2) gives 0.6, 0.08 and 0.32.
                    var p = a + (b - a) * u + (c - a) * v * (1 - u);
                    Assert.Equal(p.Y, field.Sample(p.X, p.Z), 1e-3);
                }
            }
            foreach (var n in m.Normals) Assert.Equal(1f, n.Length(), 3);
        }
    }

    // Drawn-only ground is made at its first draw: until then nothing is built; the first read of any chunk makes
    // them all, the same as an immediate build, and the finishing step runs once on each, in order.
    [Fact]
    public void Deferred_chunks_are_made_all_at_once_on_first_read_as_built_ones()
    {
        var field = HeightField.FromFunction(new Vector2(-50, -50), 100f, 26, (x, z) => 4f * MathF.Sin(x / 7f) + 0.1f * z);
        // The colour depends on both height and normal, so comparing colours also shows that the
        // deferred build shades from the same inputs.
        Rgba Shade(Vector3 p, Vector3 n) => new(n.Y, p.Y / 10f + 0.5f, 0.2f);
        var built = TerrainMesh.Build(field, 10, Shade);
        var finished = new List<string>();
        // The finishing step leaves two traces: the name shows order and count, and the white
        // first colour shows that it changed the mesh.
        var deferred = TerrainMesh.BuildDeferred(field, 10, Shade, finish: m => { finished.Add(m.Name); m.Colors[0] = Rgba.White; });
        // Names, corners and sizes must be readable without making the meshes, as the next two
        // assertions confirm.
        Assert.Equal(built.Select(c => (c.Mesh.Name, c.X0, c.Z0, c.Quads)), deferred.Select(c => (c.Mesh.Name, c.X0, c.Z0, c.Quads)));
        Assert.All(deferred, c => Assert.True(c.Mesh.IsDeferred));
        Assert.Empty(finished);

        // Reading one chunk's triangle count is what triggers the making of all nine.
        Assert.Equal(built[4].Mesh.TriangleCount, deferred[4].Mesh.TriangleCount);
        Assert.All(deferred, c => Assert.False(c.Mesh.IsDeferred));
        Assert.Equal(deferred.Select(c => c.Mesh.Name), finished);
        for (int k = 0; k < built.Count; k++)
        {
            MeshData a = built[k].Mesh, b = deferred[k].Mesh;
            Assert.Equal(a.Positions, b.Positions);
            Assert.Equal(a.Normals, b.Normals);
            // The first colour is skipped because the finishing step overwrote it in the deferred
            // mesh alone.
            Assert.Equal(a.Colors.Skip(1), b.Colors.Skip(1));
            Assert.Equal(Rgba.White, b.Colors[0]);
            Assert.Equal(a.Indices, b.Indices);
            Assert.Equal(a.Levels.Select(l => (l.Distance, l.Indices.Count)), b.Levels.Select(l => (l.Distance, l.Indices.Count)));
        }
    }

    // The plainer levels of a chunk: the ground they cover is the chunk's, once, facing up, far fewer triangles, and
    // every vertex of the chunk's edge is kept so that neighbours drawn at different levels meet without a crack.
    [Fact]
    public void A_chunks_plainer_levels_cover_it_once_face_up_and_keep_its_whole_edge()
    {
        var field = HeightField.FromFunction(new Vector2(-50, -50), 100f, 51, (x, z) => 6f * MathF.Sin(x / 9f) * MathF.Cos(z / 7f));
        var chunks = TerrainMesh.Build(field, 20, (_, _) => Rgba.White); // 50 squares a side: 20, 20, 10
        var full = chunks.Single(c => c.X0 == 0 && c.Z0 == 0).Mesh;
        Assert.Equal(2, full.Levels.Count);
        // The full chunk has 20 * 20 * 2 = 800 triangles, so this level must stay under 160.
        Assert.True(full.Levels[1].Indices.Count < full.Indices.Count / 5, "the farthest level draws under a fifth of the triangles");
        Assert.Single(chunks.Single(c => c.X0 == 40 && c.Z0 == 20).Mesh.Levels); // ten squares wide: no level of every fourth line
        foreach (var chunk in chunks)
        {
            var m = chunk.Mesh;
            var (min, max) = m.Bounds;
            float area = (max.X - min.X) * (max.Z - min.Z);
            // Vertices lie in rows along x: a chunk ten squares wide has 11 to a row. Rounding
            // takes up the float error in the bounds.
            int row = (int)MathF.Round((max.X - min.X) / field.CellSize) + 1, rows = m.Positions.Count / row;
            float last = 0;
            Assert.NotEmpty(m.Levels);
            foreach (var level in m.Levels)
            {
                Assert.True(level.Distance > last, "levels go from near to far");
                last = level.Distance;
                Assert.True(level.Indices.Count < m.Indices.Count, $"{level.Indices.Count / 3} triangles of {m.TriangleCount}");
                float covered = 0;
                for (int t = 0; t < level.Indices.Count; t += 3)
                {
                    Vector3 a = m.Positions[level.Indices[t]], b = m.Positions[level.Indices[t + 1]], c = m.Positions[level.Indices[t + 2]];
                    // Twice the triangle's area as seen from above, whatever its slope, which is
                    // why half of it is added to the cover.
                    float up = Vector3.Cross(b - a, c - a).Y;
                    Assert.True(up > 0f, "a coarse triangle faces down or is flat");
                    covered += up / 2f;
                }
                // With every triangle facing up, a gap would make the sum too small and an overlap
                // too large. The tolerance scales with the chunk's area.
                Assert.Equal(area, covered, area * 1e-4f);
                var used = level.Indices.ToHashSet();
                for (int i = 0; i < m.Positions.Count; i++)
                {
                    // In rows of 11, vertex 24 is column 2 of row 2.
                    int x = i % row, z = i / row;
                    if (x == 0 || z == 0 || x == row - 1 || z == rows - 1) Assert.Contains(i, used);
                }
            }
        }
    }

    [Fact]
    public void Rejects_bad_sizes()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => new HeightField(Vector2.Zero, 10f, 1));
        Assert.Throws<ArgumentOutOfRangeException>(() => new HeightField(Vector2.Zero, 0f, 4));
        // Four samples a side need 16 heights. Throws wants this exact type, so the derived
        // ArgumentOutOfRangeException would not pass.
        Assert.Throws<ArgumentException>(() => new HeightField(Vector2.Zero, 10f, 4, new float[15]));
    }
}
