using System.Numerics;

namespace Offroad.Platform.Vehicles;

/// <summary>
/// How a vehicle is built and how it drives. Units: kilograms, kilowatts, km/h, newtons, metres. The game's own
/// vehicles are its content; the defaults are a middling car.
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
    /// <summary>Drag coefficient times frontal area, square metres: the air's pull grows with the square of speed.</summary>
    public float DragArea { get; init; } = 0.9f;
    /// <summary>The engine's drag on the driven wheels with the gas let go, as a share of the vehicle's weight.</summary>
    public float EngineBraking { get; init; } = 0.08f;
    /// <summary>Anti-roll bar of each axle as a share of the spring rate: the force per metre of difference between its two springs.</summary>
    public float AntiRollShare { get; init; } = 0.5f;
    /// <summary>Share of the tyres' grip the steering asks for at speed: the lock narrows so a full turn stays within it.</summary>
    public float SteerGripShare { get; init; } = 0.85f;
}
