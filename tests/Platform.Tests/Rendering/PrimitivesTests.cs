/*
 * Checks the geometry of the built-in meshes: winding, unit normals, index range and size. Shapes
 * feeds names to the winding test, and Make turns each into a mesh, a flag for closed shapes and a
 * centre to judge outward from. A new shape needs an entry in both, as Make throws on a name it
 * does not know.
 */
using System.Numerics;
using Offroad.Platform.Rendering;

namespace Offroad.Platform.Tests.Rendering;

public class PrimitivesTests
{
    public static TheoryData<string> Shapes => new() { "box", "sphere", "flat sphere", "cylinder", "flat cylinder", "cone", "capsule", "plane", "hill" };

    /// <summary>
    /// Centre must lie inside a closed shape, and the shape must be convex: only then does each
    /// outer face point away from it. For open shapes it is not used.
    /// </summary>
    private static (MeshData Mesh, bool Closed, Vector3 Centre) Make(string name) => name switch
    {
        "box" => (Primitives.Box(new Vector3(2, 1, 3)), true, Vector3.Zero),
        "sphere" => (Primitives.Sphere(1.5f, 12, 8), true, Vector3.Zero),
        "flat sphere" => (Primitives.Sphere(1.5f, 10, 6, flat: true), true, Vector3.Zero),
        "cylinder" => (Primitives.Cylinder(0.5f, 2f, 10), true, Vector3.Zero),
        "flat cylinder" => (Primitives.Cylinder(0.5f, 2f, 7, flat: true), true, Vector3.Zero),
        "cone" => (Primitives.Cone(1f, 2f, 9), true, new Vector3(0, 0.5f, 0)),
        "capsule" => (Primitives.Capsule(0.5f, 2.5f, 10, 3), true, Vector3.Zero),
        "plane" => (Primitives.Plane(4, 2, 3), false, Vector3.Zero),
        "hill" => (Primitives.Heightmap(6, 4, 1f, 1f, (x, z) => MathF.Sin(x) + z * 0.3f), false, Vector3.Zero),
        _ => throw new ArgumentException(name),
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Every_triangle_winds_counter_clockwise_from_outside_and_agrees_with_its_unit_normals(string shape)
    {
        var (m, closed, centre) = Make(shape);
        Assert.True(m.TriangleCount > 0);
        Assert.Equal(m.Positions.Count, m.Normals.Count);
        Assert.All(m.Normals, n => Assert.InRange(n.Length(), 0.999f, 1.001f));
        // Checked before the loop, which uses the indices to look up positions and normals.
        Assert.All(m.Indices, i => Assert.InRange(i, 0, m.Positions.Count - 1));
        for (int t = 0; t < m.Indices.Count; t += 3)
        {
            var a = m.Positions[m.Indices[t]]; var b = m.Positions[m.Indices[t + 1]]; var c = m.Positions[m.Indices[t + 2]];
            // The cross product points to the side from which a, b, c run counter-clockwise, and
            // its length is twice the area. For (0,0,0), (0,0,1), (1,0,0) it is (0,1,0), facing
            // up.
            var face = Vector3.Cross(b - a, c - a);
            Assert.True(face.Length() > 1e-7f, $"{shape}: degenerate triangle {t / 3}");
            // Corner normals of a smooth shape lean away from the face, so their sum is compared,
            // not each one.
            var n = m.Normals[m.Indices[t]] + m.Normals[m.Indices[t + 1]] + m.Normals[m.Indices[t + 2]];
            Assert.True(Vector3.Dot(face, n) > 0, $"{shape}: triangle {t / 3} winds against its normals");
            if (closed)
                Assert.True(Vector3.Dot(face, (a + b + c) / 3f - centre) > 0, $"{shape}: triangle {t / 3} faces inward");
            else
                Assert.True(face.Y > 0, $"{shape}: triangle {t / 3} faces down");
        }
    }

    [Fact]
    public void Box_has_the_size_asked_for_and_a_plane_faces_up()
    {
        var (min, max) = Primitives.Box(new Vector3(2, 1, 3)).Bounds;
        // The size is the full extent around the origin, so 2, 1, 3 gives half of each to either
        // side.
        Assert.Equal(new Vector3(-1, -0.5f, -1.5f), min);
        Assert.Equal(new Vector3(1, 0.5f, 1.5f), max);
        Assert.All(Primitives.Plane(4, 2).Normals, n => Assert.Equal(Vector3.UnitY, n));
    }
}
