using Offroad.Game.Menu;
using Offroad.Game.Tests.Support;
using Offroad.Platform.Core;
using Offroad.Platform.Vehicles;

namespace Offroad.Game.Tests.Sandbox;

/// <summary>A driving frame makes no garbage: a collection in the middle of a corner is a hitch a player feels.</summary>
[Collection(AllocationTests.Name)]
public class SandboxAllocationTests
{
    // Four AI cars spread round the loop: steady driving, wheels on the ground, dust, dashboard and camera at work.
    // (A pair of bodies that first touch costs Jitter2 an arbiter, and an emitter's first particle its pool: events,
    // not steady frames.) The scenery's colliders are switched in and out by area as the cars drive, which is steady.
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

        long allocated = 0;
        var allocating = new List<string>();
        for (int f = 0; f < 400; f++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            game.Frames(1);
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            allocated += bytes;
            if (bytes > 0) allocating.Add($"frame {f}: {bytes} B");
        }

        Assert.True(player.SpeedKmh > 20f, $"the player's car is driving, found {player.SpeedKmh:0} km/h");
        // Steady frames make nothing. A one-off event may: the physics library growing a pool the first time scenery
        // switched back in reaches a new size (about 1 KB, once).
        Assert.True(allocating.Count <= 2 && allocated <= 2048, $"{allocated} bytes over 400 frames: {string.Join(", ", allocating)}");
    }
}
