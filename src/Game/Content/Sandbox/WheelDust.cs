using System.Numerics;
using Offroad.Game.Content.Vehicles;
using Offroad.Game.Content.World;
using Offroad.Platform.Core;
using Offroad.Platform.Rendering;
using Offroad.Platform.Vehicles;

namespace Offroad.Game.Content.Sandbox;

/// <summary>
/// Dust thrown up behind the rear wheels: thicker the faster the vehicle goes and the more its tyres slide. Wet
/// ground raises none: in mud and water the wheels throw spray instead.
/// </summary>
public sealed class WheelDust : Component
{
    private VehicleController? _vehicle;

    /// <summary>One emitter per rear wheel, left then right.</summary>
    public List<ParticleEmitter> Emitters { get; } = new();

    /// <summary>Below this speed (km/h) no dust rises.</summary>
    public float MinSpeedKmh = 8f;

    /// <summary>Metres from the camera beyond which no dust rises.</summary>
    public float DrawDistance = 90f;

    private VehicleLook? _look;

    protected override void Awake() => _vehicle = GetComponent<VehicleController>();

    protected override void Start() => _look = GetComponent<VehicleLook>();

    private readonly CameraLookup _cameras = new();

    protected override void Update()
    {
        if (_vehicle == null) return;
        var wheels = _vehicle.Wheels;
        float speed = _vehicle.SpeedKmh;
        // Dust far from the camera is lost in the fog: spare the particles.
        var cam = _cameras.Current(Engine);
        if (cam != null && Vector3.DistanceSquared(cam.Transform.Position, Transform.Position) > DrawDistance * DrawDistance) speed = 0f;
        if (_look?.InMud == true) speed = 0f;
        var wet = WetGround.Of(Engine);
        for (int i = 0; i < Emitters.Count && i + 2 < wheels.Count; i++)
        {
            var w = wheels[i + 2];
            float rate = 0f;
            if (w.Grounded && speed > MinSpeedKmh && wet.DepthAt(w.ContactPoint) <= VehicleLook.WetDepth)
                rate = 4f + speed * 0.25f + MathF.Min(w.Slip, 2f) * 20f;
            Emitters[i].Rate = rate * DisplaySettings.Of(Engine).ParticleShare;
        }
    }
}
