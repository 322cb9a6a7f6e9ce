using Offroad.Game.Flow;
using Offroad.Platform.Core;
using Offroad.Platform.Vehicles;

namespace Offroad.Game.Content.Vehicles;

/// <summary>The six garage bars of a vehicle, each 0 to 100.</summary>
public readonly record struct GarageStats(int Speed, int Power, int Engine, int Brake, int Handling, int Drift)
{
    /// <summary>
    /// The bars from how the vehicle measures on the flat: speed from its top speed, power from 0-100 km/h,
    /// engine from its output, brake from the stop from 60 km/h, handling from the turning circles at 20 and
    /// 60 km/h and drift from power to weight (how readily a light, strong car steps its tail out).
    /// </summary>
    public static GarageStats From(HandlingFigures f, VehicleStats s) => new(
        Bar(f.TopSpeedKmh / 160f),
        Bar(4f / f.ZeroTo100Seconds),
        Bar(s.PowerKw / 230f),
        Bar(13f / f.StopFrom60Metres),
        Bar((8f / f.TurningCircle20Metres + 45f / f.TurningCircle60Metres) / 2f),
        Bar(s.PowerKw / s.MassKg / 0.1f));

    private static int Bar(float share) => (int)MathF.Round(Math.Clamp(share, 0f, 1f) * 100f);
}

/// <summary>
/// What a vehicle does on the flat, as measured by the handling tests: seconds from 0 to 100 km/h, top speed, metres
/// to stop from 60 km/h on the brakes, turning circle (diameter, metres) at 20 and at 60 km/h on full keyboard lock,
/// and the roll-over threshold: the lean onto one side's wheels, degrees, from which it goes over instead of
/// falling back onto all four.
/// </summary>
public sealed record HandlingFigures(float ZeroTo100Seconds, float TopSpeedKmh, float StopFrom60Metres,
    float TurningCircle20Metres, float TurningCircle60Metres, float RollOverDegrees);

/// <summary>One vehicle of the garage: how it is shown, sold, stored and driven.</summary>
public sealed record VehicleEntry
{
    /// <summary>Garage index, the cross-scene <c>carNumber</c>.</summary>
    public required int Index { get; init; }
    public required string DisplayName { get; init; }
    /// <summary>Coins; 0 for the free vehicle.</summary>
    public required int Price { get; init; }
    /// <summary>The store key that marks it owned, or null when it is always owned.</summary>
    public string? OwnershipKey { get; init; }
    /// <summary>The value the ownership key holds once it is bought.</summary>
    public int OwnedValue { get; init; }
    /// <summary>Name of the garage's model object; <see cref="VehicleModels.Build"/> builds the look by <see cref="Index"/>.</summary>
    public required string Model { get; init; }
    public required VehicleStats Driving { get; init; }
    public required HandlingFigures Figures { get; init; }

    public GarageStats Stats => GarageStats.From(Figures, Driving);
    public bool AlwaysOwned => OwnershipKey == null;
}

/// <summary>The four vehicles in garage order: a light buggy, a jeep, a pickup and a heavy truck.</summary>
public static class VehicleCatalogue
{
    public static readonly VehicleEntry Buggy = new()
    {
        Index = 0, DisplayName = "Dune Buggy", Price = 0, Model = "player1",
        Driving = new VehicleStats
        {
            Name = "Buggy", MassKg = 650f, PowerKw = 62f, TopSpeedKmh = 125f, Grip = 1.25f,
            SuspensionStiffness = 22000f, SuspensionDamping = 1800f, SuspensionTravel = 0.35f, BrakeForce = 9000f,
            MaxSteerDegrees = 34f, ChassisSize = new(1.5f, 0.9f, 2.8f), WheelBase = 2.1f, Track = 1.6f, WheelRadius = 0.38f,
        },
        Figures = new(5.3f, 121f, 12.6f, 8.4f, 44f, 64f),
    };

    public static readonly VehicleEntry Jeep = new()
    {
        Index = 1, DisplayName = "Ranger Jeep", Price = 1500, OwnershipKey = PrefKeys.Car(1), OwnedValue = 1, Model = "player2",
        Driving = new VehicleStats
        {
            Name = "Jeep", MassKg = 1300f, PowerKw = 80f, TopSpeedKmh = 140f, Grip = 1.1f,
            SuspensionStiffness = 38000f, SuspensionDamping = 3200f, SuspensionTravel = 0.3f, BrakeForce = 13000f,
            MaxSteerDegrees = 32f, ChassisSize = new(1.8f, 0.9f, 3.8f), WheelBase = 2.5f, Track = 1.6f, WheelRadius = 0.42f,
        },
        Figures = new(8.0f, 134f, 14.5f, 10.1f, 60f, 54f),
    };

    public static readonly VehicleEntry Pickup = new()
    {
        Index = 2, DisplayName = "Trail Pickup", Price = 2500, OwnershipKey = PrefKeys.Car(2), OwnedValue = 2, Model = "player3",
        Driving = new VehicleStats
        {
            Name = "Pickup", MassKg = 1800f, PowerKw = 96f, TopSpeedKmh = 155f, Grip = 1.0f,
            SuspensionStiffness = 50000f, SuspensionDamping = 4200f, SuspensionTravel = 0.28f, BrakeForce = 19000f,
            MaxSteerDegrees = 30f, ChassisSize = new(1.9f, 1.0f, 5.0f), WheelBase = 3.1f, Track = 1.7f, WheelRadius = 0.45f,
        },
        Figures = new(9.2f, 147f, 14.6f, 12.2f, 66f, 57f),
    };

    public static readonly VehicleEntry Truck = new()
    {
        Index = 3, DisplayName = "Titan Truck", Price = 3500, OwnershipKey = PrefKeys.Car(3), OwnedValue = 3, Model = "player4",
        Driving = new VehicleStats
        {
            Name = "Truck", MassKg = 4500f, PowerKw = 150f, TopSpeedKmh = 110f, Grip = 0.9f,
            SuspensionStiffness = 120000f, SuspensionDamping = 11000f, SuspensionTravel = 0.3f, BrakeForce = 25000f,
            MaxSteerDegrees = 28f, ChassisSize = new(2.4f, 1.6f, 6.5f), WheelBase = 3.8f, Track = 2.0f, WheelRadius = 0.55f,
        },
        Figures = new(15.6f, 110f, 21.4f, 17.1f, 73f, 53f),
    };

    /// <summary>In garage order; entry i has index i.</summary>
    public static IReadOnlyList<VehicleEntry> All { get; } = new[] { Buggy, Jeep, Pickup, Truck };

    /// <summary>The entry for garage index INDEX, the buggy for anything out of range.</summary>
    public static VehicleEntry At(int index) => GameLimits.IsVehicle(index) ? All[index] : Buggy;

    /// <summary>One bar's values for the four vehicles, in garage order (the garage's stat lists).</summary>
    public static List<int> Bars(Func<GarageStats, int> bar) => All.Select(v => bar(v.Stats)).ToList();
}
