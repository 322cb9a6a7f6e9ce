using Offroad.Platform.Physics;
using Offroad.Platform.Rendering;
using Offroad.Platform.Core;

namespace Offroad.Game.Racing;

/// <summary>A boost's settings (from <see cref="NitroFeel"/>) and state, kept on the player's vehicle.</summary>
public sealed class NosFunc
{
    /// <summary>Push along the vehicle's forward axis while boosting, m/s² (mass ignored).</summary>
    public float value = NitroFeel.PushMps2;
    /// <summary>No push while the body moves at or above this speed, m/s.</summary>
    public float maxVelocity = NitroFeel.TopSpeedMps;
    /// <summary>Field-of-view change, degrees per second.</summary>
    public float CameraFovSpeed = NitroFeel.FovDegreesPerSecond;
    public Body? m_rigidbody;
    public Camera? mainCam;
    public float minFOV = NitroFeel.RestingFovDegrees;
    public float MaxFOV = NitroFeel.BoostFovDegrees;
    public bool IsNosRun;
    /// <summary>A boost then only plays its sound; nothing sets it.</summary>
    public bool isAutoBoost;
    public bool isBoostCam;
    /// <summary>Exhaust flames.</summary>
    public SceneObject? NosBoosterParticles;
}
