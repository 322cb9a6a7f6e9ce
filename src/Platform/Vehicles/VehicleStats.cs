using System.Numerics;

namespace Offroad.Platform.Vehicles;

/// <summary>
/// How a vehicle is built and how it drives. Units: kilograms, kilowatts, km/h, newtons, metres. The four presets
/// run from a light buggy to a heavy truck.
/// </summary>
public sealed record VehicleStats
{
    public string Name { get; init; } = "Vehicle";
    public float MassKg { get; init; } = 1200f;
    /// <summary>Engine power at the wheels.</summary>
    public float PowerKw { get; init; } = 100f;
    public float TopSpeedKmh { get; init; } = 140f;
    public float ReverseTopSpeedKmh { get; init; } = 25f;
    /// <summary>Tyre friction coefficient: the most a tyre can push is Grip times its load.</summary>
    public float Grip { get; init; } = 1.1f;
    /// <summary>Spring rate of each wheel, newtons per metre of compression.</summary>
    public float SuspensionStiffness { get; init; } = 35000f;
    /// <summary>Damper of each wheel, newton-seconds per metre.</summary>
    public float SuspensionDamping { get; init; } = 3000f;
    /// <summary>Spring length at rest with no load, metres.</summary>
    public float SuspensionTravel { get; init; } = 0.3f;
    /// <summary>Brake force of all four wheels together.</summary>
    public float BrakeForce { get; init; } = 15000f;
    public float MaxSteerDegrees { get; init; } = 32f;
    /// <summary>Full size of the body box (width, height, length).</summary>
    public Vector3 ChassisSize { get; init; } = new(1.8f, 0.9f, 3.8f);
    /// <summary>Distance between the front and rear axles.</summary>
    public float WheelBase { get; init; } = 2.5f;
    /// <summary>Distance between the left and right wheels.</summary>
    public float Track { get; init; } = 1.6f;
    public float WheelRadius { get; init; } = 0.4f;
    public bool AllWheelDrive { get; init; } = true;

    public static readonly VehicleStats Buggy = new()
    {
        Name = "Buggy", MassKg = 650f, PowerKw = 95f, TopSpeedKmh = 125f, Grip = 1.25f,
        SuspensionStiffness = 22000f, SuspensionDamping = 1800f, SuspensionTravel = 0.35f, BrakeForce = 9000f,
        MaxSteerDegrees = 34f, ChassisSize = new(1.5f, 0.6f, 2.8f), WheelBase = 2.1f, Track = 1.6f, WheelRadius = 0.38f,
    };

    public static readonly VehicleStats Jeep = new()
    {
        Name = "Jeep", MassKg = 1300f, PowerKw = 120f, TopSpeedKmh = 140f, Grip = 1.1f,
        SuspensionStiffness = 38000f, SuspensionDamping = 3200f, SuspensionTravel = 0.3f, BrakeForce = 15000f,
        MaxSteerDegrees = 32f, ChassisSize = new(1.8f, 0.9f, 3.8f), WheelBase = 2.5f, Track = 1.6f, WheelRadius = 0.42f,
    };

    public static readonly VehicleStats Pickup = new()
    {
        Name = "Pickup", MassKg = 1800f, PowerKw = 140f, TopSpeedKmh = 155f, Grip = 1.0f,
        SuspensionStiffness = 50000f, SuspensionDamping = 4200f, SuspensionTravel = 0.28f, BrakeForce = 19000f,
        MaxSteerDegrees = 30f, ChassisSize = new(1.9f, 1.0f, 5.0f), WheelBase = 3.1f, Track = 1.7f, WheelRadius = 0.45f,
    };

    public static readonly VehicleStats Truck = new()
    {
        Name = "Truck", MassKg = 4500f, PowerKw = 220f, TopSpeedKmh = 100f, Grip = 0.9f,
        SuspensionStiffness = 120000f, SuspensionDamping = 11000f, SuspensionTravel = 0.3f, BrakeForce = 40000f,
        MaxSteerDegrees = 28f, ChassisSize = new(2.4f, 1.6f, 6.5f), WheelBase = 3.8f, Track = 2.0f, WheelRadius = 0.55f,
    };

    /// <summary>The presets in garage order: buggy, jeep, pickup, truck.</summary>
    public static IReadOnlyList<VehicleStats> Presets { get; } = new[] { Buggy, Jeep, Pickup, Truck };
}
