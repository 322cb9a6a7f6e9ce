/*
 * Checks that a car outside a 100 m square world is put back on the road, and that one driven at
 * the edge is held inside. Each test calls World for a fresh engine with ground, bounds and a
 * settled car, and disposes that engine itself. It then changes the car's state or input and steps
 * frames before asserting.
 */
using System.Numerics;
using Offroad.Platform.Tests.Support;
using Offroad.Platform.Vehicles;
using static Offroad.Platform.Tests.Vehicles.VehicleFixture;
using Offroad.Platform.Core;

namespace Offroad.Platform.Tests.Vehicles;

public class WorldBoundsTests
{
    private const float Step = 0.02f;

    // A 100 m square world on flat ground, with a road along X at z = 0.
    private static (TestEngine T, WorldBounds Bounds, VehicleController Car) World(Vector3 carAt)
    {
        var t = new TestEngine(Step);
        FlatGround(t.Engine, 400f);
        // Ground height is 0 everywhere, and the last callback picks the road pose: X clamped to
        // ±40, Z forced to 0, so (12, 0, 20) gives (12, 0, 0).
        var bounds = WorldBounds.Create(t.Engine, new Vector2(-50, -50), new Vector2(50, 50), (_, _) => 0f,
            p => new SafePose(new Vector3(Math.Clamp(p.X, -40f, 40f), 0, 0), Vector3.UnitX));
        var car = Car(t.Engine, Jeep, carAt);
        // 60 steps of 0.02 s give 1.2 s to land, since Car spawns it 1.2 m above carAt.
        t.Frames(60); // settle
        return (t, bounds, car);
    }

    public static TheoryData<string, Vector3> Lost => new()
    {
        { "fallen through the ground", new Vector3(12, -30, 20) },
        { "past the east edge", new Vector3(90, 2, 20) },
        { "past the south edge", new Vector3(12, 2, -300) },
        { "thrown above the ceiling", new Vector3(12, 5000, 20) },
    };

    [Theory]
    [MemberData(nameof(Lost))]
    public void Anything_outside_the_world_is_put_back_on_the_road_near_where_it_left_upright_and_still(string how, Vector3 lostAt)
    {
        var (t, bounds, car) = World(new Vector3(12, 0, 20));
        using var _ = t;
        car.Body.Teleport(lostAt, Quaternion.CreateFromAxisAngle(Vector3.UnitX, 2.5f)); // upside down as well
        car.Body.Velocity = new Vector3(0, -40, 0);
        t.Frames(2);
        Assert.True(bounds.RecoveredCount == 1, how);
        var p = car.Transform.Position;
        // In the east edge case the lost X of 90 would clamp to 40, so passing needs the earlier
        // position near 12.
        Assert.InRange(p.X, 11f, 13f);   // the road point nearest where it was last inside
        Assert.InRange(p.Z, -0.5f, 0.5f);
        Assert.InRange(p.Y, 0f, 2.5f);
        Assert.True(car.Transform.Up.Y > 0.99f, $"{how}: upright");
        t.Frames(100);
        Assert.True(car.IsGrounded, $"{how}: on its wheels");
        Assert.True(car.SpeedKmh < 3f, $"{how}: at rest, found {car.SpeedKmh:0.0} km/h");
        // Checked again 100 frames later to catch a recovery that repeats.
        Assert.Equal(1, bounds.RecoveredCount);
        Assert.Contains(t.Engine.Log.Lines, l => l.Contains("left the world"));
    }

    [Fact]
    public void Driving_flat_out_at_the_edge_meets_a_wall_and_never_leaves()
    {
        var (t, bounds, car) = World(new Vector3(0, 0, 0)); // facing +Z, the north edge 50 m ahead
        using var _ = t;
        car.Input = new VehicleInput(1f, 0f);
        float furthest = 0f;
        for (int i = 0; i < 500; i++) // 10 s: far enough for 150 m unhindered
        {
            t.Frames(1);
            furthest = MathF.Max(furthest, car.Transform.Position.Z);
        }
        // Without this lower bound, a car that never moved would pass.
        Assert.True(furthest > 35f, $"it reached the wall, furthest z {furthest:0.0}");
        Assert.True(furthest < 50f, $"it stayed inside, furthest z {furthest:0.0}");
        Assert.Equal(0, bounds.RecoveredCount);
        Assert.True(car.Transform.Up.Y > 0.8f, "still on its wheels");
    }
}
