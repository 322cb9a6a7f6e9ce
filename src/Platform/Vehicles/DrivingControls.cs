using System.Numerics;
using Offroad.Platform.Core;
using Offroad.Platform.Input;
using Offroad.Platform.Ui;

namespace Offroad.Platform.Vehicles;

/// <summary>
/// The on-screen driving controls for the current control scheme (touch arrows, a steering wheel, or tilt),
/// with gas and brake pedals. The keyboard and gamepad, through the player's <see cref="KeyBindings"/>, feed the
/// same controls, and only while this object is shown; what they ask for goes to the player's vehicle. The one-press
/// actions act here too: 4x4 switches the player's drive, respawn stands it up, camera steps the chase view, and
/// pause is raised for the scene (<see cref="ActionPressed"/>). The pedals, arrows and wheel show as
/// <see cref="VehicleSettings.OnScreenControls"/> says: under auto while the mouse or a touch drives them, hidden
/// (drawn at no opacity, still held by their keys and by the automation) while the keyboard or a pad drives.
/// </summary>
public sealed class DrivingControls : Component
{
    private const float StickDeadZone = 0.15f;
    private float _tilt;

    public HoldButton? GasButton { get; set; }
    public HoldButton? BrakeButton { get; set; }
    public HoldButton? LeftButton { get; set; }
    public HoldButton? RightButton { get; set; }
    public HoldButton? HandbrakeButton { get; set; }
    public SteeringWheelControl? SteeringWheel { get; set; }

    /// <summary>How far the mouse must be from the screen's centre for full tilt steering, as a share of half the width.</summary>
    public float TiltRange { get; set; } = 0.7f;

    /// <summary>Steering, -1..1, from an assist that drives through these controls (the autopilot); added as a stick's is.</summary>
    public float AssistSteer { get; set; }

    /// <summary>The scheme shown now.</summary>
    public MobileControlScheme Scheme => VehicleSettings.Of(Engine).ControlScheme;

    /// <summary>The input written on the last frame.</summary>
    public VehicleInput Current { get; private set; }

    /// <summary>True while the on-screen pedals, arrows and wheel are hidden (never, or auto while keys or a pad drive).</summary>
    public bool TouchHidden
    {
        get
        {
            var s = VehicleSettings.Of(Engine);
            return s.OnScreenControls switch
            {
                OnScreenControls.Always => false,
                OnScreenControls.Never => true,
                _ => !s.PointerDriving,
            };
        }
    }

    /// <summary>Raised on the frame a one-press action (4x4, respawn, pause, camera) is pressed, after it has acted.</summary>
    public event Action<DriveAction>? ActionPressed;

    /// <summary>Builds the controls under PARENT (a canvas or panel): pedals bottom right, arrows or wheel bottom left.</summary>
    public static DrivingControls Create(SceneObject parent, string name = "DrivingControls")
    {
        var e = parent.Engine;
        using (e.BeginBuild())
        {
            var root = e.CreateObject(name, parent);
            root.AddComponent<UiRect>().Stretch();
            var dc = root.AddComponent<DrivingControls>();
            var accent = new Rgba(1f, 0.55f, 0.1f, 0.85f);
            var grey = new Rgba(0.35f, 0.35f, 0.38f, 0.8f);
            dc.GasButton = Button(root, "GasButton", 1f, 1f, -90, -110, 120, 170, accent, Pedal("GAS"));
            dc.BrakeButton = Button(root, "BrakeButton", 1f, 1f, -230, -95, 110, 140, grey, Pedal("BRAKE"));
            dc.HandbrakeButton = Button(root, "HandbrakeButton", 1f, 1f, -160, -255, 120, 70, grey, Pedal("HAND"));
            dc.LeftButton = Button(root, "LeftButton", 0f, 1f, 100, -100, 130, 130, grey, Arrow(-1));
            dc.RightButton = Button(root, "RightButton", 0f, 1f, 260, -100, 130, 130, grey, Arrow(1));
            var wheel = e.CreateObject("SteeringWheel", root);
            wheel.AddComponent<UiRect>().At(0f, 1f, 170, -150, 240, 240);
            dc.SteeringWheel = wheel.AddComponent<SteeringWheelControl>();
            var img = wheel.AddComponent<Image>();
            img.Color = new Rgba(0.85f, 0.85f, 0.88f, 0.9f);
            img.Picture = dc.SteeringWheel.CreatePicture();
            return dc;
        }
    }

    private static HoldButton Button(SceneObject parent, string name, float ax, float ay, float x, float y, float w, float h, Rgba colour, Picture picture)
    {
        var o = parent.Engine.CreateObject(name, parent);
        o.AddComponent<UiRect>().At(ax, ay, x, y, w, h);
        var img = o.AddComponent<Image>();
        img.Color = colour;
        img.CornerRadius = 18f;
        img.Picture = picture;
        return o.AddComponent<HoldButton>();
    }

    private static Picture Pedal(string label) => new(label, (p, r, tint) =>
    {
        p.FillRect(r, tint, 18f);
        p.StrokeRect(r, new Rgba(1, 1, 1, 0.6f * tint.A), 3f, 18f);
        p.Text(label, new Vector2(r.X + 12, r.Y + r.Height / 2f - 14), 26f, new Rgba(1, 1, 1, tint.A));
    });

    private static Picture Arrow(int dir) => new(dir < 0 ? "left arrow" : "right arrow", (p, r, tint) =>
    {
        p.FillRect(r, tint, 18f);
        var c = r.Center;
        float s = MathF.Min(r.Width, r.Height) * 0.3f;
        var white = new Rgba(1, 1, 1, tint.A);
        p.FillTriangle(c + new Vector2(dir * s, 0), c + new Vector2(-dir * s, -s), c + new Vector2(-dir * s, s), white);
    });

    protected override void OnEnable()
    {
        UiSystem.Of(Engine).ArrowsReserved = true;
        ShowScheme();
    }

    protected override void OnDisable()
    {
        UiSystem.Of(Engine).ArrowsReserved = false;
        Current = default;
        VehicleSettings.Of(Engine).PlayerInput = default;
    }

    private void ShowScheme()
    {
        var scheme = Scheme;
        bool touch = !TouchHidden;
        // Under never the pointer does not reach them; under auto a press on a hidden one brings them back.
        bool pointer = VehicleSettings.Of(Engine).OnScreenControls != OnScreenControls.Never;
        bool arrows = scheme == MobileControlScheme.TouchScreen, wheel = scheme == MobileControlScheme.SteeringWheel;
        Show(LeftButton, arrows, touch, pointer);
        Show(RightButton, arrows, touch, pointer);
        Show(SteeringWheel, wheel, touch, pointer);
        Show(GasButton, true, touch, pointer);
        Show(BrakeButton, true, touch, pointer);
        Show(HandbrakeButton, true, touch, pointer);
    }

    // Hidden controls stay switched on, at no opacity: their keys, the automation and what listens to a pedal
    // (a chase that wants the gas held) still work.
    private static void Show(Component? c, bool inScheme, bool drawn, bool pointer)
    {
        if (c == null) return;
        if (c.SceneObject.ActiveSelf != inScheme) c.SceneObject.SetActive(inScheme);
        var group = c.SceneObject.GetComponent<CanvasGroup>() ?? c.SceneObject.AddComponent<CanvasGroup>();
        group.Alpha = drawn ? 1f : 0f;
        group.BlocksRaycasts = drawn;
        if (c is HoldButton b) b.TakesPointer = pointer;
        else if (c is SteeringWheelControl w) w.TakesPointer = pointer;
    }

    /// <summary>The pointer went down on one of the scheme's controls this frame, shown or not.</summary>
    private bool PressedOnControls(InputState input)
    {
        if (!input.MousePressed) return false;
        var p = UiSystem.Of(Engine).PointerCanvas;
        bool On(Component? c) => c != null && c.SceneObject.ActiveInHierarchy && c.GetComponent<UiRect>()?.ScreenRect.Contains(p) == true;
        // Tilt steers with the mouse anywhere on the screen.
        return Scheme == MobileControlScheme.Gyro || On(GasButton) || On(BrakeButton) || On(HandbrakeButton) || On(LeftButton) || On(RightButton) || On(SteeringWheel);
    }

    protected override void Update()
    {
        var input = Engine.Input;
        var settings = VehicleSettings.Of(Engine);
        var keys = settings.Bindings;
        bool anyKey = false;
        // By index: a foreach over the read-only list boxes its enumerator every frame.
        var actions = KeyBindings.Actions;
        for (int i = 0; i < actions.Count; i++) anyKey |= keys.Held(input, actions[i]);
        if (anyKey || (input.GamepadConnected && PadDriving(input))) settings.PointerDriving = false;
        if (PressedOnControls(input)) settings.PointerDriving = true;
        ShowScheme();

        float gas = Held(GasButton) || keys.Held(input, DriveAction.Gas) ? 1f : 0f;
        float brake = Held(BrakeButton) || keys.Held(input, DriveAction.Brake) ? 1f : 0f;

        float steer = 0f;
        switch (Scheme)
        {
            case MobileControlScheme.TouchScreen:
                steer = (Held(RightButton) ? 1f : 0f) - (Held(LeftButton) ? 1f : 0f);
                break;
            case MobileControlScheme.SteeringWheel:
                SteeringWheel?.Poll();
                steer = SteeringWheel?.Steer ?? 0f;
                break;
            case MobileControlScheme.Gyro:
                // The mouse across the screen stands in for tilting the phone; a finger on a pedal keeps the last tilt.
                if (!OnAnyButton() && !TouchHidden) _tilt = Math.Clamp((UiSystem.Of(Engine).PointerCanvas.X / Canvas.Width * 2f - 1f) / TiltRange, -1f, 1f);
                steer = _tilt;
                break;
        }
        if (keys.Held(input, DriveAction.SteerLeft)) steer -= 1f;
        if (keys.Held(input, DriveAction.SteerRight)) steer += 1f;

        if (float.IsFinite(AssistSteer)) steer += AssistSteer;

        bool handbrake = keys.Held(input, DriveAction.Handbrake) || Held(HandbrakeButton);
        if (input.GamepadConnected)
        {
            float x = input.GetPadAxis(PadAxis.LeftX);
            if (MathF.Abs(x) > StickDeadZone) steer += (x - MathF.Sign(x) * StickDeadZone) / (1f - StickDeadZone);
            // Triggers rest at -1.
            gas = MathF.Max(gas, (input.GetPadAxis(PadAxis.RightTrigger) + 1f) * 0.5f);
            brake = MathF.Max(brake, (input.GetPadAxis(PadAxis.LeftTrigger) + 1f) * 0.5f);
        }

        // The pedals hear their keys and the pad's triggers, so what listens to a pedal (a chase that wants the gas
        // held) hears a keyboard or pad player too.
        bool pad = input.GamepadConnected;
        if (GasButton != null) GasButton.HeldByKeys = keys.Held(input, DriveAction.Gas) || pad && input.GetPadAxis(PadAxis.RightTrigger) > 0f;
        if (BrakeButton != null) BrakeButton.HeldByKeys = keys.Held(input, DriveAction.Brake) || pad && input.GetPadAxis(PadAxis.LeftTrigger) > 0f;
        Current = new VehicleInput(gas - brake, steer).Clamped() with { Handbrake = handbrake };
        settings.PlayerInput = Current;

        foreach (var action in OnePress)
            if (keys.Pressed(input, action)) Act(action);
    }

    private static readonly DriveAction[] OnePress = { DriveAction.FourByFour, DriveAction.Respawn, DriveAction.Camera, DriveAction.Pause };

    /// <summary>Does a one-press action as its key would: 4x4, respawn and camera act here; every one is raised.</summary>
    public void Act(DriveAction action)
    {
        var vehicle = PlayerVehicle();
        switch (action)
        {
            case DriveAction.FourByFour when vehicle != null: vehicle.FourWheelDrive = !vehicle.FourWheelDrive; break;
            case DriveAction.Respawn: vehicle?.resetTovek(); break;
            case DriveAction.Camera:
                var settings = VehicleSettings.Of(Engine);
                settings.CameraView = (CameraView)(((int)settings.CameraView + 1) % 4);
                foreach (var cam in Engine.FindComponents<FollowCamera>()) cam.View = settings.CameraView;
                break;
        }
        try { ActionPressed?.Invoke(action); }
        catch (Exception e) { Engine.ReportException(e, $"{action} of {SceneObject.Name}"); }
    }

    private VehicleController? PlayerVehicle()
    {
        foreach (var v in VehicleSettings.Of(Engine).Vehicles)
            if (v.UsePlayerControls) return v;
        return null;
    }

    private static bool PadDriving(InputState input) =>
        MathF.Abs(input.GetPadAxis(PadAxis.LeftX)) > StickDeadZone || input.GetPadAxis(PadAxis.RightTrigger) > -0.8f || input.GetPadAxis(PadAxis.LeftTrigger) > -0.8f;

    private static bool Held(HoldButton? b) => b != null && b.IsHeld;

    private bool OnAnyButton() =>
        GasButton?.IsPointerDown == true || BrakeButton?.IsPointerDown == true || HandbrakeButton?.IsPointerDown == true;
}
