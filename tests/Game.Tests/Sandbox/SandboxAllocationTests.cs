using Offroad.Game.Menu;
using Offroad.Game.Tests.Support;
using Offroad.Platform.Core;
using Offroad.Platform.Vehicles;

namespace Offroad.Game.Tests.Sandbox;

/// <summary>A driving frame makes no garbage: a collection in the middle of a corner is a hitch a player feels.</summary>
public class SandboxAllocationTests
{
    // Four AI cars spread round the loop: steady driving, wheels on the ground, dust, dashboard and camera at work.
    // (A pair of bodies that first touch costs Jitter2 an arbiter, and an emitter's first particle its pool: events,
    // not steady frames.)
    [Fact]
    public void A_steady_driving_frame_allocates_no_managed_bytes()
    {
        const int aiCars = 4;
        using var game = new GameFixture(extraArgs: new[] { "--ai-cars", aiCars.ToString(System.Globalization.CultureInfo.InvariantCulture) }).ToMainMenu();
        MainMenuController.carNumber = 0;
        game.Engine.Scenes.LoadScene("Sandbox");
        game.Frames(2);
        // The player's car follows the road loop behind the others, as a player driving it would, dashboard and all.
        var player = game.Find<VehicleController>("PlayerVehicle");
        var lead = game.Engine.FindComponent<AiDriver>()!;
        var ai = player.SceneObject.AddComponent<AiDriver>();
        ai.SetPath(lead.Waypoints, loop: true);
        ai.CurrentWaypoint = lead.CurrentWaypoint;
        game.Frames(60 * 12); // under way, every path taken once and the JIT settled

        long before = GC.GetAllocatedBytesForCurrentThread();
        game.Frames(400);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(player.SpeedKmh > 20f, $"the player's car is driving, found {player.SpeedKmh:0} km/h");
        Assert.True(allocated == 0, $"{allocated} bytes over 400 frames ({allocated / 400.0:0.0} a frame)");
    }
}
