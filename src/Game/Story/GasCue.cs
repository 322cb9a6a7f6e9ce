using Offroad.Platform.Core;
using Offroad.Platform.Ui;
using Offroad.Platform.Vehicles;

namespace Offroad.Game.Story;

/// <summary>
/// The tiger chase's "HOLD THE GAS!": shown the moment the controls come back after the tiger's briefing, until the
/// gas has been held a moment, and again whenever the chasing tiger is close while the gas is not held.
/// </summary>
public sealed class GasCue : Component
{
    public const string Words = "HOLD THE GAS!";
    public const float MinSeconds = 2.5f, HeldSeconds = 1f, NearMetres = 14f;

    public static GasCue? Current { get => CurrentSlot.Value; set => CurrentSlot.Value = value; }

    private static readonly EngineLocal<GasCue?> CurrentSlot = new();

    public SceneObject? Cue;
    public Text? Label;
    private float _shownFor, _heldFor;
    private bool _armed;
    private HoldButton? _gas;

    protected override void Awake() => Current = this;

    protected override void OnDestroy()
    {
        if (Current == this) Current = null;
    }

    /// <summary>The controls are back with the tiger loose: show the cue now.</summary>
    public static void Show()
    {
        var c = Current;
        if (c == null) return;
        c._armed = true;
        c.Raise();
    }

    private void Raise()
    {
        _shownFor = 0f;
        _heldFor = 0f;
        Cue?.SetActive(true);
    }

    protected override void Update()
    {
        if (!_armed || Cue == null) return;
        _gas ??= SceneObject.GetComponentInParent<DrivingControls>()?.GasButton;
        bool held = _gas?.IsHeld == true;
        if (Cue.ActiveSelf)
        {
            _shownFor += Time.DeltaTime;
            _heldFor = held ? _heldFor + Time.DeltaTime : 0f;
            if (_shownFor >= MinSeconds && _heldFor >= HeldSeconds) Cue.SetActive(false);
            // A slow flash, orange and white.
            if (Label != null) Label.Color = (int)(_shownFor * 3f) % 2 == 0 ? new Rgba(1f, 0.62f, 0.15f, 1f) : Rgba.White;
        }
        else if (!held && TigerNear()) Raise();
    }

    private bool TigerNear()
    {
        var tiger = DistanceCalculate.Instance;
        var player = _gas == null ? null : VehicleOf();
        return tiger is { IsActiveAndEnabled: true } && player != null
            && System.Numerics.Vector3.Distance(tiger.Transform.Position, player.Transform.Position) < NearMetres;
    }

    private VehicleController? VehicleOf()
    {
        foreach (var v in VehicleSettings.Of(Engine).Vehicles)
            if (v.UsePlayerControls) return v;
        return null;
    }
}
