/*
 * Checks whether pairs of boxes, spheres and capsules are found to overlap. Cases lists names with
 * the expected answer, Shapes builds the two shapes for a name, and the theory compares them in
 * both orders. A new case therefore needs an entry in Cases and an arm in Shapes.
 */
using System.Numerics;
using Offroad.Platform.Physics;

namespace Offroad.Platform.Tests.Physics;

public class OverlapTests
{
    private static readonly Quaternion Turn45 = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4);

    /// <summary>
    /// Near misses and near hits are paired on purpose around each shape's surface: a name with no
    /// arm in Shapes throws, and an arm not named here is never run.
    /// </summary>
    public static TheoryData<string, bool> Cases => new()
    {
        { "box-box apart", false },
        { "box-box touching", true },
        { "turned box reaches over", true },
        { "turned boxes corner gap", false },
        { "sphere near box corner outside", false },
        { "sphere on box face", true },
        { "capsule past box edge", false },
        { "capsule through box", true },
        { "capsules parallel apart", false },
        { "capsules crossing", true },
        { "sphere on capsule side", true },
    };

    /// <summary>
    /// Boxes take half extents, so two of size one touch at a centre distance of 2: 2.1 leaves a
    /// gap and 1.99 overlaps. A sphere or capsule 0.5 past a corner on two axes is sqrt(0.5) =
    /// 0.707 away, more than its radius of 0.6. Capsules meet when their axes are closer than the
    /// sum of the radii: 1.1 against 1.0 is apart, 0.3 against 0.4 meets.
    /// </summary>
    private static (OverlapShape, OverlapShape) Shapes(string name) => name switch
    {
        "box-box apart" => (OverlapShape.Box(Vector3.Zero, Quaternion.Identity, Vector3.One), OverlapShape.Box(new Vector3(2.1f, 0, 0), Quaternion.Identity, Vector3.One)),
        "box-box touching" => (OverlapShape.Box(Vector3.Zero, Quaternion.Identity, Vector3.One), OverlapShape.Box(new Vector3(1.99f, 0, 0), Quaternion.Identity, Vector3.One)),
        // Turned 45 degrees, a unit box reaches sqrt(2) along X.
        "turned box reaches over" => (OverlapShape.Box(Vector3.Zero, Turn45, Vector3.One), OverlapShape.Box(new Vector3(2.3f, 0, 0), Quaternion.Identity, Vector3.One)),
        // Bounds overlap, the shapes do not: two diamonds side by side along the diagonal.
        "turned boxes corner gap" => (OverlapShape.Box(Vector3.Zero, Turn45, Vector3.One), OverlapShape.Box(new Vector3(2.0f, 0, 2.0f), Turn45, Vector3.One)),
        "sphere near box corner outside" => (OverlapShape.Box(Vector3.Zero, Quaternion.Identity, Vector3.One), OverlapShape.Sphere(new Vector3(1.5f, 1.5f, 0), 0.6f)),
        "sphere on box face" => (OverlapShape.Box(Vector3.Zero, Quaternion.Identity, Vector3.One), OverlapShape.Sphere(new Vector3(1.5f, 0.9f, 0), 0.6f)),
        "capsule past box edge" => (OverlapShape.Box(Vector3.Zero, Quaternion.Identity, Vector3.One), OverlapShape.Capsule(new Vector3(1.5f, 3, 1.5f), new Vector3(1.5f, -3, 1.5f), 0.6f)),
        "capsule through box" => (OverlapShape.Box(Vector3.Zero, Turn45, Vector3.One), OverlapShape.Capsule(new Vector3(1.3f, 3, 0), new Vector3(1.3f, -3, 0), 0.2f)),
        "capsules parallel apart" => (OverlapShape.Capsule(new Vector3(0, -1, 0), new Vector3(0, 1, 0), 0.5f), OverlapShape.Capsule(new Vector3(1.1f, -1, 0), new Vector3(1.1f, 1, 0), 0.5f)),
        "capsules crossing" => (OverlapShape.Capsule(new Vector3(-2, 0, 0), new Vector3(2, 0, 0), 0.2f), OverlapShape.Capsule(new Vector3(0, -2, 0.3f), new Vector3(0, 2, 0.3f), 0.2f)),
        "sphere on capsule side" => (OverlapShape.Capsule(new Vector3(0, -1, 0), new Vector3(0, 1, 0), 0.5f), OverlapShape.Sphere(new Vector3(0.9f, 0.5f, 0), 0.5f)),
        _ => throw new ArgumentException(name),
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Shapes_overlap_only_when_their_volumes_meet(string name, bool expected)
    {
        var (a, b) = Shapes(name);
        // Swapping the arguments must not change the answer, which matters most for pairs of two
        // different kinds.
        Assert.Equal(expected, Overlap.Test(a, b));
        Assert.Equal(expected, Overlap.Test(b, a));
    }
}
