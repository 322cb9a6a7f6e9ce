/*
 * Checks that the valley's scenery stops a vehicle, and that its colliders are in the physics
 * world only near a body. Both tests load the Sandbox scene without AI cars, take house positions
 * from the valley that was just built, and place the player's body by teleport. Frames are 0.02 s,
 * so frame counts stand for time: 50 make a second.
 */
using System.Numerics;
using Offroad.Game.Content.World;
using Offroad.Game.Menu;
using Offroad.Game.Tests.Support;
using Offroad.Platform.Core;
using Offroad.Platform.Physics;
using Offroad.Platform.Vehicles;

namespace Offroad.Game.Tests.Sandbox;

public class SolidSceneryTests
{
    private static GameFixture Sandbox(int car)
    {
        var game = new GameFixture(extraArgs: new[] { "--dt", "0.02", "--ai-cars", "0" }).ToMainMenu();
        MainMenuController.carNumber = car;
        game.Engine.Scenes.LoadScene("Sandbox");
        game.Frames(2);
        return game;
    }

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    public void A_vehicle_driven_at_a_house_stops_at_its_wall_with_a_bump_and_never_gets_into_or_onto_it(int car)
    {
        using var game = Sandbox(car);
        // A static set by building a valley, so it is read only after the scene has loaded.
        var valley = ValleyWorld.LatestBuilt!;
        var player = game.Find<VehicleController>("PlayerVehicle");
        var body = player.SceneObject.GetComponent<Body>()!;
        // The centre is a ground-plane vector, so c.Y is the world's Z; half holds half the width
        // and half the depth, and yaw is in degrees.
        var (c, half, yaw) = valley.Houses[0];
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathF.PI / 180f);
        var front = Vector3.Transform(Vector3.UnitZ, turn);
        var side = Vector3.Transform(Vector3.UnitX, turn);
        // Half the depth reaches the front wall, and 16 m more is the run-up.
        var start = new Vector3(c.X, 0, c.Y) + front * (half.Y + 16f);
        start = valley.Terrain.OnGround(start.X, start.Z, 1.2f);
        // The heading that turns +Z to the opposite of front, so the vehicle faces the wall.
        body.Teleport(start, Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(-front.X, -front.Z)));
        body.Velocity = Vector3.Zero;
        game.Frames(30);
        float ground = player.Transform.Position.Y;
        float hitAt = float.NaN;
        int sinceHit = -1;
        // Keeps the hardest impact and restarts the count at each one, so the speed after the hit
        // is read ten frames after the latest. With no impact hitAt and afterHit stay NaN, and the
        // comparisons on them below fail.
        player.Impacted += kmh => { hitAt = MathF.Max(kmh, float.IsNaN(hitAt) ? 0f : hitAt); sinceHit = 0; };

        game.Engine.FindComponent<DrivingControls>()!.GasButton!.Press();
        float nearest = float.MaxValue, fastest = 0f, highest = 0f, afterHit = float.NaN;
        for (int i = 0; i < 50 * 7; i++)
        {
            game.Frames(1);
            var p = player.Transform.Position;
            // Height is left out, so the dot products measure distance along the ground, out from
            // the wall and sideways.
            var rel = new Vector3(p.X - c.X, 0, p.Z - c.Y);
            // Only while in front of the wall: once it has come off the wall it may well drive on round the house.
            if (MathF.Abs(Vector3.Dot(rel, side)) < half.X) nearest = MathF.Min(nearest, Vector3.Dot(rel, front));
            fastest = MathF.Max(fastest, player.SpeedKmh);
            highest = MathF.Max(highest, p.Y - ground);
            if (sinceHit >= 0 && ++sinceHit == 10) afterHit = player.SpeedKmh;
        }
        Assert.True(fastest > 20f, $"it got going, {fastest:0} km/h at most");
        Assert.True(hitAt > 15f, $"the hit was felt ({hitAt:0} km/h into the wall)");
        Assert.True(afterHit < 15f, $"it stopped at the wall, {afterHit:0.0} km/h 0.2 s after the hit");
        // The front of the vehicle meets the wall: its middle stays about half its length outside.
        Assert.True(nearest > half.Y + 0.8f, $"its middle came within {nearest - half.Y:0.00} m of the wall");
        Assert.True(nearest < half.Y + 4f, $"it reached the wall, {nearest - half.Y:0.00} m away at the nearest");
        Assert.True(highest < 2f, $"it stayed on the ground beside the house, {highest:0.0} m up at most");
    }

    [Fact]
    public void Only_the_scenery_near_a_body_is_in_the_physics_world_and_it_comes_in_before_the_body_arrives()
    {
        using var game = Sandbox(0);
        var valley = ValleyWorld.LatestBuilt!;
        var scenery = valley.Scenery;
        Assert.True(scenery.Count > 300, $"trees, rocks, houses, fences and the pump, {scenery.Count}");
        // Inactive ones are included, because most of the scenery is expected to be switched out
        // when it is counted.
        var colliders = scenery.SceneObject.GetComponentsInChildren<Collider>(includeInactive: true);
        game.Frames(40); // all in at the start, so every body is made while the scene loads; then only what is near
        int live = colliders.Count(k => k.IsActiveAndEnabled);
        Assert.InRange(live, 0, colliders.Count / 10);
        Assert.InRange(scenery.LiveCells, 0, 16);

        // Dropped at speed next to a house: its wall is solid by the time the vehicle could reach it.
        var body = game.Find<VehicleController>("PlayerVehicle").SceneObject.GetComponent<Body>()!;
        var (c, half, yaw) = valley.Houses[1];
        // Found by exact equality of X and Z, so the house object must stand precisely at the
        // centre the valley lists.
        var wall = scenery.SceneObject.Children.First(o => new Vector2(o.Transform.Position.X, o.Transform.Position.Z) == c);
        Assert.False(wall.ActiveInHierarchy);
        var at = valley.Terrain.OnGround(c.X + 25f, c.Y, 1.5f);
        body.Teleport(at, Quaternion.CreateFromAxisAngle(Vector3.UnitY, -MathF.PI / 2f));
        // From 25 m away at 30 m/s towards the house, one frame covers 0.6 m; the wall must
        // therefore be in the world while the vehicle is still more than 20 m off.
        body.Velocity = new Vector3(-30f, 0, 0);
        game.Frames(1);
        Assert.True(wall.ActiveInHierarchy);

        // Gone far away, the area leaves the world again.
        body.Teleport(valley.Terrain.OnGround(c.X, c.Y + 200f, 1.5f), Quaternion.Identity);
        body.Velocity = Vector3.Zero;
        // Leaving is given 40 frames, 0.8 s, while coming in had to happen within one.
        game.Frames(40);
        Assert.False(wall.ActiveInHierarchy);
    }
}
