using System.Numerics;
using Offroad.Game.Content.Audio;
using Offroad.Game.Content.World;
using Offroad.Platform.Audio;
using Offroad.Platform.Core;
using Offroad.Platform.Rendering;
using Offroad.Platform.Vehicles;

namespace Offroad.Game.Content.Sandbox;

/// <summary>
/// What a hit on a wall, a trunk or another car looks and sounds like: a thud as loud as the hit was hard (and
/// fainter the farther it is from the camera), a puff of dust where the car met the obstacle, and leaves shaken
/// down from a tree's crown.
/// </summary>
public sealed class ImpactEffects : Component
{
    private VehicleController? _vehicle;
    private Action<float>? _onImpact;

    public AudioSource? Sound { get; set; }
    public ParticleEmitter? Dust { get; set; }
    public ParticleEmitter? Leaves { get; set; }

    /// <summary>km/h of a hit that plays at full volume and throws the most dust.</summary>
    public float HardHitKmh = 50f;

    /// <summary>Metres from the camera within which a hit is heard at full volume, and past which it is not heard.</summary>
    public float NearMetres = 15f, FarMetres = 90f;

    /// <summary>How far above the hit the leaves come down from (a trunk's crown).</summary>
    public float CrownHeight = 3f;

    /// <summary>Puts the thud, dust and leaves on V.</summary>
    public static ImpactEffects AddTo(VehicleController v)
    {
        var engine = v.Engine;
        var fx = v.SceneObject.AddComponent<ImpactEffects>();
        var sound = engine.CreateObject("ImpactSound", v.SceneObject);
        fx.Sound = sound.AddComponent<AudioSource>();
        fx.Sound.Clip = GameClips.Thud;
        fx.Dust = Emitter(engine, v.SceneObject, "ImpactDust");
        // Thrown out wide and up, past the car's outline: the camera is behind it, the wall in front.
        var dust = fx.Dust;
        dust.LifetimeMin = 0.9f;
        dust.LifetimeMax = 1.6f;
        dust.SpeedMin = 1.5f;
        dust.SpeedMax = 4f;
        dust.Spread = 85f;
        dust.StartSizeMin = 0.5f;
        dust.StartSizeMax = 0.9f;
        dust.StartColor = new Rgba(0.74f, 0.64f, 0.5f, 0.65f);
        fx.Leaves = Emitter(engine, v.SceneObject, "ImpactLeaves");
        var leaves = fx.Leaves;
        leaves.LifetimeMin = 1.8f;
        leaves.LifetimeMax = 2.6f;
        leaves.SpeedMin = 0.3f;
        leaves.SpeedMax = 1.2f;
        leaves.Direction = -Vector3.UnitY;
        leaves.Spread = 70f;
        leaves.Gravity = new Vector3(0, -1.5f, 0);
        leaves.Drag = 0.8f;
        leaves.Flutter = 1.4f;
        leaves.SpinMax = 4f;
        leaves.SpawnBox = new Vector3(2.4f, 0.8f, 2.4f);
        leaves.StartSizeMin = 0.16f;
        leaves.StartSizeMax = 0.3f;
        leaves.EndSizeScale = 1f;
        leaves.StartColor = new Rgba(0.3f, 0.5f, 0.18f, 0.95f);
        leaves.EndColor = new Rgba(0.45f, 0.4f, 0.15f, 0f);
        leaves.Palette.Add(new Rgba(0.3f, 0.5f, 0.18f, 0.95f));
        leaves.Palette.Add(new Rgba(0.42f, 0.55f, 0.2f, 0.95f));
        leaves.Palette.Add(new Rgba(0.55f, 0.45f, 0.2f, 0.95f));
        return fx;
    }

    private static ParticleEmitter Emitter(Engine engine, SceneObject parent, string name)
    {
        var o = engine.CreateObject(name, parent);
        var e = ParticleEmitter.AddTo(o, ParticlePreset.Dust);
        e.Rate = 0f;
        e.MaxParticles = 60;
        return e;
    }

    protected override void Awake() => _vehicle = GetComponent<VehicleController>();

    protected override void OnEnable()
    {
        if (_vehicle == null) return;
        _onImpact ??= OnImpact;
        _vehicle.Impacted += _onImpact;
    }

    protected override void OnDisable()
    {
        if (_vehicle != null && _onImpact != null) _vehicle.Impacted -= _onImpact;
    }

    private void OnImpact(float kmh)
    {
        if (_vehicle == null) return;
        float hard = Math.Clamp(kmh / HardHitKmh, 0.25f, 1f);
        var at = _vehicle.LastImpactPoint;
        var cam = Camera.Current(Engine);
        float distance = cam == null ? 0f : Vector3.Distance(cam.Transform.Position, at);
        float near = 1f - Math.Clamp((distance - NearMetres) / (FarMetres - NearMetres), 0f, 1f);
        if (near <= 0f) return;
        Sound?.PlayOneShot(Sound.Clip, hard * near);
        float share = DisplaySettings.Of(Engine).ParticleShare;
        if (Dust != null)
        {
            Dust.Transform.Position = at;
            Dust.Emit((int)MathF.Ceiling(30f * hard * share));
        }
        if (Leaves != null && _vehicle.LastImpactOther?.Name == Solids.TrunkName)
        {
            Leaves.Transform.Position = at + new Vector3(0, CrownHeight, 0);
            Leaves.Emit((int)MathF.Ceiling(40f * hard * share));
        }
    }
}
