using Offroad.Platform.Physics;
using Offroad.Platform.Rendering;
using Offroad.Platform.Core;

namespace Offroad.Game.Racing;

/// <summary>A boost's settings and state, kept on the player's vehicle.</summary>
public sealed class NosFunc
{
    /// <summary>Push along the vehicle's forward axis while boosting, m/s² (mass ignored).</summary>
    public float value = 40f;
    /// <summary>No push while the body moves at or above this speed, m/s.</summary>
    public float maxVelocity = 50f;
    /// <summary>Field-of-view change, degrees per second.</summary>
    public float CameraFovSpeed = 30f;
    public Body? m_rigidbody;
    public Camera? mainCam;
    public float minFOV = 60f;
    public float MaxFOV = 80f;
    public bool IsNosRun;
    /// <summary>A boost then only plays its sound; nothing sets it.</summary>
    public bool isAutoBoost;
    public bool isBoostCam;
    /// <summary>Exhaust flames.</summary>
    public SceneObject? NosBoosterParticles;
}
