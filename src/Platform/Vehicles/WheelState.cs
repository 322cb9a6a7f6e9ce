using System.Numerics;
using Offroad.Platform.Core;
using Offroad.Platform.Physics;

namespace Offroad.Platform.Vehicles;

/// <summary>One wheel as the last fixed step left it, for moving wheel meshes and for effects (dust, mud).</summary>
public sealed class WheelState
{
    internal WheelState(string name, Vector3 mount, bool front, bool driven)
    {
        Name = name;
        Mount = mount;
        IsFront = front;
        IsDriven = driven;
    }

    public string Name { get; }
    /// <summary>Top of the suspension in the vehicle's local frame.</summary>
    public Vector3 Mount { get; }
    public bool IsFront { get; }
    public bool IsDriven { get; internal set; }

    /// <summary>Degrees, positive to the right (front wheels only).</summary>
    public float SteerAngle { get; internal set; }
    /// <summary>Degrees the wheel has rolled, kept within 0..360.</summary>
    public float SpinAngle { get; internal set; }
    /// <summary>Radians per second of roll.</summary>
    public float SpinRate { get; internal set; }
    /// <summary>0 with the spring fully out (or the wheel in the air), 1 fully in.</summary>
    public float Compression { get; internal set; }
    /// <summary>Spring length now, metres: where the wheel's centre hangs below the mount.</summary>
    public float SpringLength { get; internal set; }
    public bool Grounded { get; internal set; }
    /// <summary>World point where the tyre meets the ground (valid while grounded).</summary>
    public Vector3 ContactPoint { get; internal set; }
    public Vector3 ContactNormal { get; internal set; }
    /// <summary>How much the tyre slides: 0 gripping, 1 and above sliding.</summary>
    public float Slip { get; internal set; }
    /// <summary>Newtons the spring pushes with.</summary>
    public float Load { get; internal set; }

    // The controller's working state for this wheel between steps.
    internal float PendingCompression;
    internal Vector3 MountWorld;
    internal float AntiRollLoad;
    internal float DamperSpeed;
    internal RaycastHit Hit;
    internal SceneObject? Object;
    internal Vector3 RestPosition;

    /// <summary>Off the ground: the spring hangs fully out and carries nothing.</summary>
    internal void Lift(float travel)
    {
        Grounded = false;
        Load = 0f;
        Compression = 0f;
        SpringLength = travel;
        Slip = 0f;
    }
}
