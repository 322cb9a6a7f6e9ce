using System.Globalization;
using System.Numerics;
using System.Text;
using Offroad.Game.Flow;
using Offroad.Game.Content.World;
using Offroad.Platform.Core;
using Offroad.Platform.Input;
using Offroad.Platform.Rendering;
using Offroad.Platform.Ui;
using Offroad.Platform.Vehicles;

namespace Offroad.Game.Menu;

/// <summary>
/// What every driving screen shares on the desktop: a short hint of the driving keys (F1 or the controls page
/// switches it off), the frame-rate counter when the options ask for it, and the picture quality (draw distance,
/// car shadows, particle density) put onto the scene when it starts. One call adds it: <see cref="Add"/>.
/// </summary>
public sealed class DrivingScreen : Component
{
    public SceneObject? HintPanel;
    public Text? HintText, FrameRateText;
    /// <summary>A race's screen: the hint also names the way back to the track.</summary>
    public bool Race;

    private float _baseFogStart, _baseFogEnd;
    private bool _fogTaken;
    private float _fpsTime;
    private int _fpsFrames;
    private KeyBindings? _subscribed;
    private bool _hintStale = true;

    /// <summary>Seconds of driving before the key hint fades; any F1 press shows it again.</summary>
    public const float HintSeconds = 20f;
    private const float FadeSeconds = 1f;

    /// <summary>Whether the hint names the nitro key (the story has no nitro).</summary>
    public bool Nitro = true;
    private CanvasGroup? _hintGroup;
    private float _hintShown;

    /// <summary>True while the key hint can be seen (switched on and not yet faded).</summary>
    public bool HintVisible => HintPanel is { ActiveInHierarchy: true } && (_hintGroup?.Alpha ?? 1f) > 0f;

    /// <summary>Adds the driving screen's hint and counter to CANVAS; the scene's cameras, effects and vehicles take the quality.</summary>
    public static DrivingScreen Add(SceneObject canvas, bool nitro = true)
    {
        var e = canvas.Engine;
        using (e.BeginBuild())
        {
            var root = e.CreateObject("DrivingScreen", canvas);
            root.AddComponent<UiRect>().Stretch();
            var screen = root.AddComponent<DrivingScreen>();
            screen.Nitro = nitro;
            var panel = e.CreateObject("KeyHint", root);
            HudLayout.Put(panel.AddComponent<UiRect>(), HudLayout.KeyHint);
            var bg = panel.AddComponent<Image>();
            bg.Color = new Rgba(0.05f, 0.05f, 0.07f, 0.55f);
            bg.CornerRadius = 10f;
            bg.RaycastTarget = false;
            screen._hintGroup = panel.AddComponent<CanvasGroup>();
            screen._hintGroup.BlocksRaycasts = false;
            var text = e.CreateObject("KeyHintText", panel);
            text.AddComponent<UiRect>().Stretch(4f);
            screen.HintText = text.AddComponent<Text>();
            // The nitro's words make the line longer: a size smaller, so it stays on one line in its region.
            screen.HintText.FontSize = nitro ? 15f : 16.5f;
            // One line: a key never parts from its action.
            screen.HintText.Wrap = false;
            screen.HintPanel = panel;
            var fps = e.CreateObject("FrameRate", root);
            HudLayout.Put(fps.AddComponent<UiRect>(), HudLayout.FrameRate);
            screen.FrameRateText = fps.AddComponent<Text>();
            screen.FrameRateText.FontSize = 20f;
            screen.FrameRateText.Bold = true;
            screen.FrameRateText.Align = TextAlign.Left;
            screen.FrameRateText.Color = new Rgba(0.6f, 1f, 0.6f);
            return screen;
        }
    }

    /// <summary>The hint's text for BINDINGS: each action's first key, the nitro's only where there is one, the way back to the track in a race (RACE).</summary>
    public static string HintFor(KeyBindings b, bool nitro = true, bool race = false)
    {
        string K(DriveAction a) => KeyBindings.Name(b[a].Primary);
        var s = new StringBuilder();
        s.Append(K(DriveAction.Gas)).Append('/').Append(K(DriveAction.Brake)).Append(" drive  ");
        s.Append(K(DriveAction.SteerLeft)).Append('/').Append(K(DriveAction.SteerRight)).Append(" steer  ");
        s.Append(K(DriveAction.Handbrake)).Append(" hand brake  ");
        if (nitro) s.Append(K(DriveAction.Nitro)).Append(" nitro  ");
        s.Append(K(DriveAction.FourByFour)).Append(" 4x4  ").Append(K(DriveAction.Respawn)).Append(" respawn  ");
        if (race) s.Append(K(DriveAction.BackToTrack)).Append(" back to track  ");
        s.Append(K(DriveAction.Pause)).Append(" pause  ").Append(K(DriveAction.Camera)).Append(" camera  F1 hide");
        return s.ToString();
    }

    protected override void Awake() => PlayerOptions.Apply(Engine);

    protected override void Start() => ApplyQuality();

    /// <summary>Draw distance, particles and shadows from the chosen quality.</summary>
    public void ApplyQuality()
    {
        var d = DisplaySettings.Of(Engine);
        var r = RenderSettings.Of(Engine);
        if (!_fogTaken) { (_baseFogStart, _baseFogEnd, _fogTaken) = (r.FogStart, r.FogEnd, true); }
        r.FogStart = _baseFogStart * d.DrawDistanceShare;
        r.FogEnd = _baseFogEnd * d.DrawDistanceShare;
        foreach (var cam in Engine.FindComponents<Camera>())
            if (r.FogEnabled && cam.Far > r.FogEnd + 40f) cam.Far = r.FogEnd + 40f;
        foreach (var fx in Engine.FindComponents<ParticleEmitter>())
            fx.MaxParticles = Math.Max(1, (int)MathF.Round(fx.MaxParticles * d.ParticleShare));
        foreach (var ground in Engine.FindComponents<GroundDetail>()) ground.Apply(d.Quality);
        // The shadow map casts vehicles and animals at the richer qualities; Low puts a soft patch under each instead.
        foreach (var v in Engine.FindComponents<VehicleController>(includeInactive: true))
        {
            Blob(v.SceneObject, d.BlobShadows);
            if (v.SceneObject.Tag == "Player" && v.SceneObject.GetComponent<LightBeam>() == null)
                v.SceneObject.AddComponent<LightBeam>().LocalOffset = new Vector3(0f, 0.9f, 1.6f);
        }
        foreach (var animal in Engine.FindComponents<IBlobShadowed>(includeInactive: true)) Blob(animal.SceneObject, d.BlobShadows);
    }

    private static void Blob(SceneObject o, bool wanted)
    {
        var shadow = o.GetComponent<BlobShadow>();
        if (wanted && shadow == null) o.AddComponent<BlobShadow>();
        else if (shadow != null) shadow.Enabled = wanted;
    }

    private void MarkHintStale() => _hintStale = true;

    protected override void OnDestroy()
    {
        if (_subscribed != null) _subscribed.Changed -= MarkHintStale;
        // The fog belongs to the scene; the next one starts from its own.
        if (_fogTaken) { var r = RenderSettings.Of(Engine); (r.FogStart, r.FogEnd) = (_baseFogStart, _baseFogEnd); }
    }

    protected override void Update()
    {
        var input = Engine.Input;
        if (input.GetKeyDown(Key.F1))
        {
            // A faded hint comes back with F1; a hint in view goes, and stays off.
            bool faded = PlayerOptions.KeyHintsShown(Engine) && _hintShown >= HintSeconds;
            if (!faded) Engine.Prefs.SetInt(OptionKeys.KeyHintsOff, PlayerOptions.KeyHintsShown(Engine) ? 1 : 0);
            _hintShown = 0f;
        }
        bool hints = PlayerOptions.KeyHintsShown(Engine);
        if (HintPanel != null && HintPanel.ActiveSelf != hints) HintPanel.SetActive(hints);
        // Driving time only: a pause or a cutscene (which hides this screen) does not count.
        if (hints) _hintShown += Time.DeltaTime;
        if (_hintGroup != null) _hintGroup.Alpha = 1f - Math.Clamp((_hintShown - HintSeconds) / FadeSeconds, 0f, 1f);
        var bindings = VehicleSettings.Of(Engine).Bindings;
        if (!ReferenceEquals(_subscribed, bindings))
        {
            if (_subscribed != null) _subscribed.Changed -= MarkHintStale;
            _subscribed = bindings;
            bindings.Changed += MarkHintStale;
            _hintStale = true;
        }
        if (hints && _hintStale && HintText != null)
        {
            _hintStale = false;
            HintText.Value = HintFor(bindings, Nitro, Race);
        }

        bool fps = DisplaySettings.Of(Engine).ShowFrameRate;
        if (FrameRateText == null) return;
        if (FrameRateText.SceneObject.ActiveSelf != fps) FrameRateText.SceneObject.SetActive(fps);
        _fpsTime += Time.UnscaledDeltaTime;
        _fpsFrames++;
        if (_fpsTime >= 0.25f)
        {
            // The text is only made while it is shown.
            if (fps) FrameRateText.Value = string.Create(CultureInfo.InvariantCulture, $"{_fpsFrames / _fpsTime:0} FPS");
            _fpsTime = 0f;
            _fpsFrames = 0;
        }
    }
}

/// <summary>
/// A soft dark patch on the ground under a vehicle (where its wheels touch) or an animal (under its feet), for the
/// picture quality that draws no shadow map.
/// </summary>
public sealed class BlobShadow : Component
{
    public const string ObjectName = "BlobShadow";
    private SceneObject? _patch;
    private VehicleController? _vehicle;

    /// <summary>The patch's width and length under an animal, metres.</summary>
    public static readonly Vector2 AnimalSize = new(1.1f, 2.4f);

    protected override void Start()
    {
        _vehicle = GetComponent<VehicleController>();
        _patch = Engine.CreateObject(ObjectName);
        var r = _patch.AddComponent<MeshRenderer>();
        r.Mesh = Primitives.Cylinder(0.5f, 0.02f, 20, new Rgba(0, 0, 0, 1));
        r.Material = new Material(new Rgba(0f, 0f, 0f, 0.35f)) { Transparent = true, Unlit = true };
        r.CastsShadow = false;
        _patch.Transform.LocalScale = _vehicle is { } v
            ? new Vector3(v.Stats.Track + 0.5f, 1f, v.Stats.WheelBase + 1.2f)
            : new Vector3(AnimalSize.X, 1f, AnimalSize.Y);
        _patch.SetActive(Enabled && SceneObject.ActiveInHierarchy);
    }

    protected override void OnEnable() { if (_patch is { IsDestroyed: false }) _patch.SetActive(true); }

    protected override void OnDisable() { if (_patch is { IsDestroyed: false }) _patch.SetActive(false); }

    protected override void LateUpdate()
    {
        if (_patch == null) return;
        if (_vehicle == null)
        {
            // An animal's root stands on the ground: the patch lies flat under it, turned with it.
            _patch.Transform.Position = Transform.Position + new Vector3(0f, 0.05f, 0f);
            var f = Transform.Forward;
            _patch.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(f.X, f.Z));
            return;
        }
        var sum = Vector3.Zero;
        var normal = Vector3.Zero;
        int n = 0;
        var wheels = _vehicle.Wheels; // by index: a foreach over the read-only list boxes its enumerator
        for (int i = 0; i < wheels.Count; i++)
        {
            var w = wheels[i];
            if (w.Grounded) { sum += w.ContactPoint; normal += w.ContactNormal; n++; }
        }
        bool show = n >= 2;
        if (_patch.ActiveSelf != show) _patch.SetActive(show);
        if (!show) return;
        var at = sum / n;
        var up = Vector3.Normalize(normal);
        var fwd = _vehicle.Transform.Forward;
        fwd = Vector3.Normalize(fwd - up * Vector3.Dot(fwd, up));
        var right = Vector3.Cross(up, fwd);
        var m = new Matrix4x4(right.X, right.Y, right.Z, 0, up.X, up.Y, up.Z, 0, fwd.X, fwd.Y, fwd.Z, 0, 0, 0, 0, 1);
        _patch.Transform.Position = at + up * 0.04f;
        _patch.Transform.Rotation = Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    protected override void OnDestroy()
    {
        if (_patch != null && !_patch.IsDestroyed) Engine.Destroy(_patch);
    }
}
