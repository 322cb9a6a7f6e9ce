/*
 * Checks that releasing a mesh empties the storage of its vertex, index and level lists, while the
 * bounds and triangle count read beforehand stay the same.
 */
using System.Numerics;
using Offroad.Platform.Rendering;

namespace Offroad.Platform.Tests.Rendering;

public class MeshReleaseTests
{
    [Fact]
    public void A_released_mesh_lets_go_of_its_lists_and_keeps_its_bounds_and_triangle_count()
    {
        var m = new MeshData("ground") { GpuOnly = true };
        // With i from 0 to 39, x runs 0 to 39, y cycles through -5, -4, -3 and z runs 0 to -78,
        // which gives the literal bounds asserted below.
        for (int i = 0; i < 40; i++) m.AddVertex(new Vector3(i, i % 3 - 5, -2 * i), Vector3.UnitY, new Core.Rgba(1, 0, 0, 1), new Vector2(i, 0));
        for (int i = 0; i + 2 < 40; i++) m.AddTriangle(i, i + 1, i + 2);
        m.Levels.Add(new MeshLevel(50f, m.Indices.Take(9).ToList()));
        var bounds = m.Bounds;
        int triangles = m.TriangleCount;

        m.ReleaseVertices();
        m.ReleaseVertices(); // a second call changes nothing

        Assert.True(m.Released);
        Assert.Equal(bounds, m.Bounds);
        Assert.Equal((new Vector3(0, -5, -78), new Vector3(39, -3, 0)), m.Bounds);
        Assert.Equal(triangles, m.TriangleCount);
        Assert.All(new[] { m.Positions.Capacity, m.Normals.Capacity, m.Colors.Capacity, m.TexCoords.Capacity, m.Indices.Capacity, m.Levels[0].Indices.Capacity },
            c => Assert.Equal(0, c));
    }
}
