/*
 * Tests the generated meshes for scenery: basic shapes, finished props, and the batches that merge
 * props by area. Make builds a shape from its name so that one theory can check winding and
 * normals for the whole list. The prop tests check triangle budgets, footing and sign faces. The
 * batch tests place props at chosen positions and then check the merged meshes and their far level
 * by triangle counts and bounds.
 */
using System.Numerics;
using Offroad.Game.Content.World;
using Offroad.Platform.Core;
using Offroad.Platform.Rendering.Meshes;
using Offroad.Platform.Rendering;
using Offroad.Platform.Ui;

namespace Offroad.Game.Tests.Content.World;

public class ShapeTests
{
    public static TheoryData<string> ClosedShapes() => new() { "box", "cylinder", "cone", "sphere", "roof", "rock" };

    private static MeshData Make(string kind)
    {
        var m = new MeshData(kind);
        switch (kind)
        {
            case "box": Shapes.AddBox(m, new Vector3(1, 2, 3), new Vector3(2, 1, 4), Rgba.White); break;
            case "cylinder": Shapes.AddCylinder(m, new Vector3(0, -1, 0), 1f, 1f, 2f, 7, Rgba.White); break;
            // A cone is a cylinder whose top radius is zero.
            case "cone": Shapes.AddCylinder(m, new Vector3(0, -1, 0), 1f, 0f, 2f, 6, Rgba.White); break;
            case "sphere": Shapes.AddSphere(m, Vector3.Zero, new Vector3(1, 0.6f, 0.9f), 2, Rgba.White); break;
            case "roof": Shapes.AddGableRoof(m, Vector3.Zero, 6f, 8f, 2f, 0.3f, Rgba.White); break;
            // Props.Rock makes its own mesh, so the empty one from above is dropped.
            case "rock": return Props.Rock(2f, 3);
        }
        return m;
    }

    [Theory]
    [MemberData(nameof(ClosedShapes))]
    public void Faces_of_convex_shapes_point_outward_with_unit_normals(string kind)
    {
        var m = Make(kind);
        Assert.True(m.TriangleCount > 0);
        // The average of the vertices lies inside a convex solid, so outward means away from it. A
        // hollow or branching shape could fail this test with correct faces, which is why the list
        // holds convex shapes.
        var center = m.Positions.Aggregate(Vector3.Zero, (s, p) => s + p) / m.Positions.Count;
        for (int t = 0; t < m.Indices.Count; t += 3)
        {
            Vector3 a = m.Positions[m.Indices[t]], b = m.Positions[m.Indices[t + 1]], c = m.Positions[m.Indices[t + 2]];
            var face = Vector3.Cross(b - a, c - a);
            var mid = (a + b + c) / 3f;
            // The strict comparison also rejects a triangle of zero area, whose cross product is
            // zero.
            Assert.True(Vector3.Dot(face, mid - center) > 0f, $"{kind}: triangle {t / 3} faces inward");
            Assert.True(Vector3.Dot(face, m.Normals[m.Indices[t]]) > 0f, $"{kind}: normal disagrees with winding");
        }
        foreach (var n in m.Normals) Assert.Equal(1f, n.Length(), 3);
        Assert.Equal(m.Positions.Count, m.Colors.Count);
    }

    [Fact]
    public void Props_stay_low_poly_stand_on_the_ground_and_face_out()
    {
        // Each with its triangle budget and how deep below its base it may reach (rocks sit half buried).
        var props = new (MeshData Mesh, int MaxTriangles, float Sunk)[]
        {
            (Props.Tree(), 80, 0f), (Props.Rock(), 80, 0.4f), (Props.Building(9f, 6f, 2), 160, 0f), (Props.PetrolPump(), 120, 0f),
            (Props.Fence(10f), 100, 0f), (Props.Sign(true), 40, 0f), (Props.Sign(false), 40, 0f),
        };
        foreach (var (mesh, max, sunk) in props)
        {
            Assert.InRange(mesh.TriangleCount, 1, max);
            // The lowest vertex may reach only as deep as the prop's allowance, with 0.01 of
            // slack, and may not hang more than 0.3 above the base.
            Assert.InRange(mesh.Bounds.Min.Y, -sunk - 0.01f, 0.3f);
        }
        // Sign arrows face the front (+Z) whichever way they point.
        foreach (var sign in new[] { Props.Sign(true), Props.Sign(false) })
        {
            var front = sign.Normals.Where((n, i) => sign.Positions[i].Z > 0.114f).ToList();
            // Assert.All passes on an empty list, so a sign with no vertices that far forward has
            // to be caught first.
            Assert.NotEmpty(front);
            Assert.All(front, n => Assert.True(n.Z > 0.99f));
        }
    }

    [Fact]
    public void A_batch_merges_props_per_area()
    {
        var batch = new PropBatch(50f);
        var tree = Props.Tree();
        // The x positions run from 0 to 27, inside one 50 m area, while the yaw goes round in
        // steps of 36 degrees.
        for (int i = 0; i < 10; i++) batch.Add(tree, new Vector3(i * 3f, 0, 5f), i * 36f);   // one area
        batch.Add(tree, new Vector3(120f, 0, -20f), 0f, 2f);                              // another
        var meshes = batch.BuildMeshes();
        Assert.Equal(2, meshes.Count);
        Assert.Equal(11 * tree.TriangleCount, meshes.Sum(m => m.TriangleCount));
        Assert.Equal(batch.TriangleCount, meshes.Sum(m => m.TriangleCount));
        var big = meshes.Single(m => m.Bounds.Min.X > 100f);
        // The lone tree was added at scale 2, so its top must be twice as high as the original's;
        // this shows that scale is applied when merging.
        Assert.Equal(tree.Bounds.Max.Y * 2f, big.Bounds.Max.Y, 3);
    }

    // Far off an area draws only its larger props: a stone scaled up to tree size counts as large, as placed.
    [Fact]
    public void A_batch_areas_far_level_keeps_only_the_larger_props()
    {
        var batch = new PropBatch(50f);
        var tree = Props.Tree();
        var stone = Props.Rock(0.6f);
        batch.Add(tree, new Vector3(5f, 0, 5f));
        batch.Add(stone, new Vector3(10f, 0, 5f));
        // At eight times its size this stone counts as large, while the same mesh at normal size
        // above does not.
        batch.Add(stone, new Vector3(15f, 0, 5f), 0f, 8f);
        batch.Add(tree, new Vector3(120f, 0, 5f));  // an area of large props only: no far level
        var meshes = batch.BuildMeshes();
        var mixed = meshes.Single(m => m.Bounds.Max.X < 50f);
        var far = Assert.Single(mixed.Levels);
        // The far level holds the tree and the enlarged stone, three indices to a triangle; the
        // small stone is left out.
        Assert.Equal((tree.TriangleCount + stone.TriangleCount) * 3, far.Indices.Count);
        Assert.True(far.Distance > 50f);
        // Nothing would be dropped from this area, so it gets no separate level.
        Assert.Empty(meshes.Single(m => m.Bounds.Min.X > 100f).Levels);
    }
}
