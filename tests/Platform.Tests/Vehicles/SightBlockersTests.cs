using System.Numerics;
using Offroad.Platform.Tests.Support;
using Offroad.Platform.Vehicles;

namespace Offroad.Platform.Tests.Vehicles;

public class SightBlockersTests
{
    // A pine's cone on the ground at (0, 0, 0), 2 m wide at the foot and 4 m tall; a crown at (0, 5, 30); a cone far
    // off across several areas; a box on an object at (10, 0, 0) turned a quarter round, so its centre is at (12, 1, 0).
    private static SightBlockers Fixture(TestEngine t)
    {
        var canopies = t.Engine.CreateObject("Canopies").AddComponent<SightBlockers>();
        canopies.AddCone(Vector3.Zero, 2f, 4f);
        canopies.AddEllipsoid(new Vector3(0, 5f, 30f), new Vector3(2f, 1f, 2f));
        canopies.AddCone(new Vector3(100f, 0, 100f), 2f, 4f);
        var prop = t.Engine.CreateObject("Prop");
        prop.Transform.Position = new Vector3(10f, 0, 0);
        prop.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        var box = prop.AddComponent<SightBlockers>();
        box.AddBox(new Vector3(0, 1f, 2f), new Vector3(1f, 2f, 1f));
        return canopies;
    }

    [Theory]
    // Across the cone half way up, where it is 1 m round.
    [InlineData(-10f, 2f, 0f, 1f, 0f, 0f, 20f, 9f)]
    // Over its tip, beside it, away from it, and stopping short of it.
    [InlineData(-10f, 4.5f, 0f, 1f, 0f, 0f, 20f, -1f)]
    [InlineData(-10f, 1f, 1.6f, 1f, 0f, 0f, 20f, -1f)]
    [InlineData(-10f, 2f, 0f, -1f, 0f, 0f, 20f, -1f)]
    [InlineData(-10f, 2f, 0f, 1f, 0f, 0f, 8f, -1f)]
    // Up into its foot, and from inside it.
    [InlineData(0.5f, -5f, 0f, 0f, 1f, 0f, 20f, 5f)]
    [InlineData(0f, 1f, 0f, 1f, 0f, 0f, 20f, 0f)]
    // Down its axis onto the tip.
    [InlineData(0f, 10f, 0f, 0f, -1f, 0f, 20f, 6f)]
    // The crown: from the side, from above, from inside, and over it.
    [InlineData(-10f, 5f, 30f, 1f, 0f, 0f, 20f, 8f)]
    [InlineData(0f, 10f, 30f, 0f, -1f, 0f, 20f, 4f)]
    [InlineData(0.5f, 5f, 30f, 0f, 0f, 1f, 20f, 0f)]
    [InlineData(-10f, 6.5f, 30f, 1f, 0f, 0f, 20f, -1f)]
    // The far cone, the ray crossing into its area from the next.
    [InlineData(90f, 2f, 100f, 1f, 0f, 0f, 20f, 9f)]
    public void A_ray_meets_a_canopy_where_its_shape_is(float ox, float oy, float oz, float dx, float dy, float dz, float length, float expected)
    {
        using var t = new TestEngine(0.02f);
        var canopies = Fixture(t);
        bool hit = canopies.Raycast(new Vector3(ox, oy, oz), Vector3.Normalize(new Vector3(dx, dy, dz)), length, out float d);
        Assert.Equal(expected >= 0f, hit);
        if (hit) Assert.Equal(expected, d, 3);
    }

    [Fact]
    public void A_box_moves_and_turns_with_its_object()
    {
        using var t = new TestEngine(0.02f);
        Fixture(t);
        var box = t.Engine.FindComponents<SightBlockers>().Single(b => b.SceneObject.Name == "Prop");
        Assert.True(box.Raycast(new Vector3(0, 1f, 0), Vector3.UnitX, 20f, out float d));
        Assert.Equal(11.5f, d, 3);
        Assert.False(box.Raycast(new Vector3(0, 1f, 2f), Vector3.UnitX, 20f, out _), "where the box would stand unturned");
        box.Transform.Position = new Vector3(10f, 0, 5f);
        Assert.False(box.Raycast(new Vector3(0, 1f, 0), Vector3.UnitX, 20f, out _));
        Assert.True(box.Raycast(new Vector3(0, 1f, 5f), Vector3.UnitX, 20f, out d));
        Assert.Equal(11.5f, d, 3);
    }
}
