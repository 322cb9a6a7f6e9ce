/*
 * Pins down the vehicle catalogue's data: order, prices, ownership keys, model names and the bars
 * shown for each vehicle. The first test compares whole columns with literal lists, so adding or
 * reordering a vehicle means changing them together. The second checks that the bars agree with
 * the driving figures, which HandlingTests in turn measures by simulation.
 */
using Offroad.Game.Content.Vehicles;
using Offroad.Game.Flow;

namespace Offroad.Game.Tests.Content.Vehicles;

public class VehicleCatalogueTests
{
    [Fact]
    public void The_catalogue_lists_the_four_vehicles_in_garage_order_with_their_prices_and_ownership_keys()
    {
        Assert.Equal(GameLimits.VehicleCount, VehicleCatalogue.All.Count);
        Assert.Equal(new[] { 0, 1, 2, 3 }, VehicleCatalogue.All.Select(v => v.Index));
        Assert.Equal(new[] { 0, 1500, 2500, 3500 }, VehicleCatalogue.All.Select(v => v.Price));
        // The first vehicle costs nothing and has no ownership key.
        Assert.Equal(new string?[] { null, "Car1", "Car2", "Car3" }, VehicleCatalogue.All.Select(v => v.OwnershipKey));
        Assert.Equal(new[] { 0, 1, 2, 3 }, VehicleCatalogue.All.Select(v => v.OwnedValue));
        Assert.Equal(new[] { "player1", "player2", "player3", "player4" }, VehicleCatalogue.All.Select(v => v.Model));
        // An index below the range falls back to the first vehicle instead of throwing.
        Assert.Same(VehicleCatalogue.Buggy, VehicleCatalogue.At(-1));
    }

    [Fact]
    public void The_garage_bars_rank_the_vehicles_as_their_figures_do()
    {
        var all = VehicleCatalogue.All;
        foreach (var v in all)
            foreach (var bar in new[] { v.Stats.Speed, v.Stats.Power, v.Stats.Engine, v.Stats.Brake, v.Stats.Handling, v.Stats.Drift })
                Assert.InRange(bar, 0, 100);
        // Each pair is visited in both orders, so the one-way comparisons below cover either
        // vehicle being the better one.
        for (int i = 0; i < all.Count; i++)
            for (int j = 0; j < all.Count; j++)
            {
                if (i == j) continue;
                var (a, b) = (all[i], all[j]);
                if (a.Figures.TopSpeedKmh > b.Figures.TopSpeedKmh + 5) Assert.True(a.Stats.Speed > b.Stats.Speed, $"{a.DisplayName} is faster than {b.DisplayName}");
                // Near ties are left free: 8.0 s against 8.4 s demands nothing of the bars, while
                // 8.0 s against 9.0 s does.
                if (a.Figures.ZeroTo100Seconds + 0.5f < b.Figures.ZeroTo100Seconds) Assert.True(a.Stats.Power > b.Stats.Power, $"{a.DisplayName} pulls harder than {b.DisplayName}");
                if (a.Figures.StopFrom60Metres + 1f < b.Figures.StopFrom60Metres) Assert.True(a.Stats.Brake > b.Stats.Brake, $"{a.DisplayName} stops shorter than {b.DisplayName}");
                if (a.Figures.TurningCircle60Metres + 2f < b.Figures.TurningCircle60Metres) Assert.True(a.Stats.Handling > b.Stats.Handling, $"{a.DisplayName} turns tighter than {b.DisplayName}");
            }
    }
}
