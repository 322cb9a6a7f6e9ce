namespace Offroad.Platform.Vehicles;

/// <summary>
/// What a driver asks of a vehicle for the next fixed steps. Throttle -1..1 (negative brakes while rolling
/// forward, then reverses), steer -1..1 (positive turns right), brake 0..1, hand brake locks the rear wheels.
/// </summary>
public readonly record struct VehicleInput(float Throttle, float Steer, float Brake = 0f, bool Handbrake = false)
{
    /// <summary>The same input with every axis limited to its range and non-numbers taken as zero.</summary>
    public VehicleInput Clamped() => new(Clamp(Throttle, -1f), Clamp(Steer, -1f), Clamp(Brake, 0f), Handbrake);

    private static float Clamp(float v, float min) => float.IsFinite(v) ? Math.Clamp(v, min, 1f) : 0f;
}
