/*
 * Drives a vehicle at the openings of two solid places and checks that it gets through. Each case
 * loads the sandbox scene, builds the story places into its valley, sets the vehicle down outside
 * the named mark facing inward, and presses the gas. It then tracks how far past the mark the body
 * gets.
 */
using System.Numerics;
using Offroad.Game.Content.Story;
using Offroad.Game.Content.World;
using Offroad.Game.Menu;
using Offroad.Game.Tests.Support;
using Offroad.Platform.Physics;
using Offroad.Platform.Vehicles;

namespace Offroad.Game.Tests.Story;

public class PlaceEntryTests
{
    /// <summary>Solid places still let a vehicle in where a level takes it: through the wash bay, through the reserve's gate.</summary>
    [Theory]
    [InlineData("JeepwashArea", "WashBay", 3)]
    [InlineData("L7", "Gate", 0)]
    public void A_vehicle_driven_at_the_way_in_goes_through_it(string place, string mark, int car)
    {
        using var game = new GameFixture(extraArgs: new[] { "--dt", "0.02", "--ai-cars", "0" }).ToMainMenu();
        MainMenuController.carNumber = car;
        game.Engine.Scenes.LoadScene("Sandbox");
        game.Frames(2);
        var valley = ValleyWorld.LatestBuilt!;
        var places = StoryEnvironment.Build(game.Engine, valley, game.Engine.CreateObject("Env"));
        var way = places[place].FindDescendant(mark)!.Transform;
        var outward = way.Forward with { Y = 0 };
        outward = Vector3.Normalize(outward);
        var start = way.Position + outward * 14f;
        var body = game.Find<VehicleController>("PlayerVehicle").SceneObject.GetComponent<Body>()!;
        // The yaw turns +Z to point against outward: with outward at +X, Atan2(-1, 0) is -90
        // degrees, which faces -X.
        body.Teleport(valley.Terrain.OnGround(start.X, start.Z, 1.3f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(-outward.X, -outward.Z)));
        body.Velocity = Vector3.Zero;
        game.Frames(30);
        game.Engine.FindComponent<DrivingControls>()!.GasButton!.Press();
        float deepest = float.MaxValue;
        for (int i = 0; i < 50 * 6; i++)
        {
            game.Frames(1);
            // Signed distance along outward: about 14 at the start, 0 level with the mark,
            // negative once past it.
            deepest = MathF.Min(deepest, Vector3.Dot(body.Transform.Position - way.Position, outward));
        }
        Assert.True(deepest < -5f, $"it got {-deepest:0.0} m past the way in");
    }
}
