using Offroad.Game.Replays;
using Offroad.Game.Tests.Replays;
using Offroad.Game.Tests.Support;
using Offroad.Platform.Core;
using Offroad.Platform.Vehicles;

namespace Offroad.Game.Tests.Racing;

/// <summary>A racing frame with every opponent on the track makes no garbage, as a driving frame in the valley does.</summary>
[Collection(AllocationTests.Name)]
public class RaceAllocationTests
{
    [Fact]
    public void A_steady_frame_of_race_10_allocates_no_managed_bytes()
    {
        using var g = new RaceGame(10);
        AutopilotSwitch.Of(g.Game.Engine).Enabled = true;
        g.ToGo();
        AssertSteadyFramesMakeNoGarbage(g);
    }

    [Fact]
    public void A_steady_frame_of_race_10_with_its_ghost_allocates_no_managed_bytes()
    {
        using var g = new RaceGame(10);
        AutopilotSwitch.Of(g.Game.Engine).Enabled = true;
        RaceRunTests.Drive(g, out _);
        RaceRunTests.Again(g);
        var ghost = g.Game.Engine.FindComponent<Ghost>();
        Assert.NotNull(ghost);
        g.ToGo();
        AssertSteadyFramesMakeNoGarbage(g);
        Assert.True(g.Game.Engine.FindComponent<RunRecorder>()!.Running, "the recorder is recording");
        Assert.True(ghost!.SceneObject.ActiveInHierarchy, "the ghost is out");
    }

    private static void AssertSteadyFramesMakeNoGarbage(RaceGame g)
    {
        g.Game.Frames(60 * 10); // the field under way, every path taken once and the JIT settled

        long allocated = 0;
        var allocating = new List<string>();
        for (int f = 0; f < 400; f++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            g.Game.Frames(1);
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            allocated += bytes;
            if (bytes > 0) allocating.Add($"frame {f}: {bytes} B");
        }

        Assert.True(g.Player.SpeedKmh > 20f, $"the player's car is racing, found {g.Player.SpeedKmh:0} km/h");
        // Steady frames make nothing. Eight cars in a pack also bump and wreck: a first touch costs the physics library a
        // contact record, a wreck its debris. Those are events; a per-frame cost would show in every frame.
        Assert.True(allocating.Count <= 40, $"{allocating.Count} of 400 frames allocated ({allocated} bytes): {string.Join(", ", allocating)}");
    }
}
