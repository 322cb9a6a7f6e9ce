using System.Numerics;
using Offroad.Game.Content.Vehicles;
using Offroad.Platform.Vehicles;

namespace Offroad.Game.Tests.Content.Vehicles;

public class HandlingTests
{
    [Fact]
    public void The_four_vehicles_drive_differently_from_the_quick_buggy_to_the_heavy_truck()
    {
        var reached60 = new float[4];
        var top = new float[4];
        for (int i = 0; i < 4; i++)
        {
            using var rig = new HandlingRig(i);
            reached60[i] = rig.TimeTo(60f);
            top[i] = rig.TopSpeed(40f);
            Assert.True(rig.Vehicle.Transform.Up.Y > 0.95f, "on its wheels");
        }
        string figures = string.Join(", ", Enumerable.Range(0, 4).Select(i => $"{VehicleCatalogue.All[i].DisplayName} 0-60 {reached60[i]:0.00}s top {top[i]:0}"));
        Assert.True(reached60[0] < reached60[1] && reached60[1] < reached60[2] && reached60[2] < reached60[3], figures);
        Assert.True(top[2] > top[1] && top[1] > top[0] && top[0] > top[3], figures);
    }
}
