using Offroad.Platform.Core;
using Offroad.Platform.Input;
using Offroad.Platform.Rendering;
using Offroad.Platform.Vehicles;

namespace Offroad.Game.Racing;

/// <summary>
/// How the race's nitro feels, in one place: the push and how long it lasts, the camera's widening, the flames and
/// the control that fires it. The player's boost, the opponents' pickups, the vehicle camera and the flames read it.
/// </summary>
public static class NitroFeel
{
    /// <summary>Push along the vehicle's forward axis while boosting, m/s² (mass ignored).</summary>
    public const float PushMps2 = 40f;
    /// <summary>No push while the body moves at or above this speed, m/s.</summary>
    public const float TopSpeedMps = 50f;
    /// <summary>Seconds of game time a boost lasts at most.</summary>
    public const float Seconds = 5f;
    /// <summary>The body's drag while a boost holds the gas down for the player.</summary>
    public const float Drag = 0.05f;

    /// <summary>The vehicle camera's field of view at rest and at its widest while boosting, degrees.</summary>
    public const float RestingFovDegrees = 60f, BoostFovDegrees = 80f;
    /// <summary>How fast the field of view widens and settles back, degrees per second.</summary>
    public const float FovDegreesPerSecond = 30f;

    /// <summary>The exhaust flames' particles, and how far either side of the middle each of the two jets sits, metres.</summary>
    public const ParticlePreset Flame = ParticlePreset.NitroFlame;
    public const float FlameOffsetM = 0.35f;

    /// <summary>The binding that fires it (the on-screen NITRO control besides).</summary>
    public const DriveAction Binding = DriveAction.Nitro;

    /// <summary>True while the nitro's keys or pad button are held.</summary>
    public static bool Held(Engine engine) => VehicleSettings.Of(engine).Bindings.Held(engine.Input, Binding);
}
