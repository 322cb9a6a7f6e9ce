using System.Numerics;
using Offroad.Platform.Core;
using Offroad.Platform.Physics;
using Offroad.Platform.Vehicles;

namespace Offroad.Platform.Tests.Vehicles;

internal static class VehicleFixture
{
    /// <summary>A middling four-wheel-drive car.</summary>
    public static readonly VehicleStats Jeep = new()
    {
        Name = "Jeep", MassKg = 1300f, PowerKw = 120f, TopSpeedKmh = 140f, Grip = 1.1f,
        SuspensionStiffness = 38000f, SuspensionDamping = 3200f, SuspensionTravel = 0.3f, BrakeForce = 15000f,
        MaxSteerDegrees = 32f, ChassisSize = new(1.8f, 0.9f, 3.8f), WheelBase = 2.5f, Track = 1.6f, WheelRadius = 0.42f,
    };

    /// <summary>A light, soft-sprung one.</summary>
    public static readonly VehicleStats Buggy = new()
    {
        Name = "Buggy", MassKg = 650f, PowerKw = 95f, TopSpeedKmh = 125f, Grip = 1.25f,
        SuspensionStiffness = 22000f, SuspensionDamping = 1800f, SuspensionTravel = 0.35f, BrakeForce = 9000f,
        MaxSteerDegrees = 34f, ChassisSize = new(1.5f, 0.6f, 2.8f), WheelBase = 2.1f, Track = 1.6f, WheelRadius = 0.38f,
    };

    /// <summary>A flat static slab whose top is at y = 0.</summary>
    public static void FlatGround(Engine e, float size = 2000f)
    {
        var g = e.CreateObject("Ground");
        g.Transform.Position = new Vector3(0, -0.5f, 0);
        g.AddComponent<BoxCollider>().Size = new Vector3(size, 1, size);
    }

    /// <summary>A vehicle driven by code (not by the player's controls), settled on its wheels.</summary>
    public static VehicleController Car(Engine e, VehicleStats stats, Vector3 at, string name = "Car")
    {
        var v = VehicleController.Create(e, name, stats, at + new Vector3(0, 1.2f, 0), Quaternion.Identity);
        v.UsePlayerControls = false;
        return v;
    }

    /// <summary>Seconds to reach SPEEDKMH at full throttle from a standstill, or infinity.</summary>
    public static float Drive(Support.TestEngine t, VehicleController v, VehicleInput input, float seconds)
    {
        v.Input = input;
        t.Frames((int)MathF.Round(seconds / 0.02f));
        return v.SpeedKmh;
    }
}
