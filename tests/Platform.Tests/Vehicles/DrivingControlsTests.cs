/*
 * Checks the on-screen driving controls, the dashboard and the follow camera rig against a car
 * that really drives. Fixture puts a car that takes player controls and a canvas with
 * DrivingControls into one engine. Tests then feed keys, pointer positions or calls such as Press
 * into it, run frames, and read controls.Current or the car's speed. Input set on the engine is
 * read back only after a frame, while showing, hiding, Press and Release are checked at once. The
 * caller owns the returned engine and must dispose it.
 */
using System.Numerics;
using Offroad.Platform.Core;
using Offroad.Platform.Input;
using Offroad.Platform.Tests.Support;
using Offroad.Platform.Ui;
using Offroad.Platform.Vehicles;
using static Offroad.Platform.Tests.Vehicles.VehicleFixture;

namespace Offroad.Platform.Tests.Vehicles;

public class DrivingControlsTests
{
    private static (TestEngine T, DrivingControls Controls, VehicleController Car) Fixture()
    {
        var t = new TestEngine(0.02f);
        var e = t.Engine;
        FlatGround(e);
        var car = Car(e, Jeep, Vector3.Zero);
        car.UsePlayerControls = true;
        var canvas = e.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        var controls = DrivingControls.Create(canvas);
        return (t, controls, car);
    }

    /// <summary>
    /// Only records the pointer's place and button, so callers run a frame before they check the
    /// result.
    /// </summary>
    private static void PointerAt(TestEngine t, RectF r, bool held) => t.Engine.Input.SetMouse(r.Center, held);

    [Fact]
    public void Keyboard_drives_the_player_vehicle_only_while_the_controls_are_shown()
    {
        var (t, controls, car) = Fixture();
        using var _ = t;
        t.Frames(30);
        Assert.True(UiSystem.Of(t.Engine).ArrowsReserved);

        controls.SceneObject.SetActive(false);
        // Checked with no frame in between: hiding the controls must give the arrow keys back to
        // the UI at once.
        Assert.False(UiSystem.Of(t.Engine).ArrowsReserved);
        t.Engine.Input.SetKey(Key.W, true);
        t.Frames(100);
        Assert.True(car.SpeedKmh < 1f, "hidden controls pass no keys on");

        // W has been down since before the controls were shown. The car must now drive without a
        // fresh key press, because the key's state is read and not just its going down.
        controls.SceneObject.SetActive(true);
        t.Frames(100);
        Assert.True(car.SpeedKmh > 20f, $"shown, W drives: {car.SpeedKmh}");
        Assert.Equal(1f, controls.Current.Throttle);
        t.Engine.Input.SetKey(Key.W, false);
        t.Engine.Input.SetKey(Key.Space, true);
        t.Frames(1);
        Assert.True(controls.Current.Handbrake);
    }

    [Fact]
    public void The_gas_button_is_held_by_a_finger_or_by_code_and_reports_press_and_release()
    {
        var (t, controls, car) = Fixture();
        using var _ = t;
        var gas = controls.GasButton!;
        var events = new List<string>();
        gas.Pressed += () => events.Add("pressed");
        gas.Released += () => events.Add("released");
        t.Frames(1);
        var rect = gas.GetComponent<UiRect>()!.ScreenRect;

        PointerAt(t, rect, held: true);
        t.Frames(1);
        Assert.True(gas.IsHeld);
        Assert.Equal(1f, controls.Current.Throttle);
        PointerAt(t, rect, held: false);
        t.Frames(1);
        Assert.False(gas.IsHeld);

        // Press from code needs no pointer and lasts until Release, so the pedal stays down over
        // the 100 frames, two seconds, in which the car gathers speed.
        gas.Press();
        Assert.True(gas.IsHeld);
        Assert.True(gas.IsMarkedPressed);
        t.Frames(100);
        Assert.True(car.SpeedKmh > 20f, "the marked gas drives the car");
        gas.Release();
        Assert.False(gas.IsHeld);
        Assert.Equal(new[] { "pressed", "released", "pressed", "released" }, events);

        // Hiding the controls must let go of a held pedal. The event list ends with "pressed"
        // after this Press, so a final "released" can only come from the hiding.
        gas.Press();
        controls.SceneObject.SetActive(false);
        Assert.False(gas.IsHeld);
        Assert.Equal("released", events[^1]);
    }

    [Theory]
    [InlineData(MobileControlScheme.TouchScreen, true, false)]
    [InlineData(MobileControlScheme.SteeringWheel, false, true)]
    [InlineData(MobileControlScheme.Gyro, false, false)]
    public void Each_scheme_shows_its_own_steering_controls(MobileControlScheme scheme, bool arrows, bool wheel)
    {
        var (t, controls, _) = Fixture();
        using var _t = t;
        Assert.True(VehicleSettings.Of(t.Engine).SetControlScheme((int)scheme));
        t.Frames(1);
        Assert.Equal(arrows, controls.LeftButton!.SceneObject.ActiveInHierarchy);
        Assert.Equal(arrows, controls.RightButton!.SceneObject.ActiveInHierarchy);
        Assert.Equal(wheel, controls.SteeringWheel!.SceneObject.ActiveInHierarchy);
        Assert.True(controls.GasButton!.SceneObject.ActiveInHierarchy);
        // The schemes in the cases above go through the same integer overload. 3 matches none of
        // them, so it must be refused and leave the current scheme alone.
        Assert.False(VehicleSettings.Of(t.Engine).SetControlScheme(3));
        Assert.Equal(scheme, VehicleSettings.Of(t.Engine).ControlScheme);
    }

    [Fact]
    public void Touch_arrows_wheel_drag_and_tilt_each_steer()
    {
        var (t, controls, _) = Fixture();
        using var _t = t;
        var settings = VehicleSettings.Of(t.Engine);
        t.Frames(1);

        PointerAt(t, controls.RightButton!.GetComponent<UiRect>()!.ScreenRect, held: true);
        t.Frames(1);
        Assert.Equal(1f, controls.Current.Steer);
        // Lets go of the arrow and gives it a frame before the scheme changes, so that its
        // steering doesn't carry over into the wheel check.
        t.Engine.Input.SetMouse(Vector2.Zero, false);
        t.Frames(1);

        settings.ControlScheme = MobileControlScheme.SteeringWheel;
        t.Frames(1);
        var r = controls.SteeringWheel!.GetComponent<UiRect>()!.ScreenRect;
        // Grab the top of the wheel and drag it round a quarter turn clockwise.
        var c = r.Center;
        // 0.4 of the width is four fifths of the way from the centre to the rim, which keeps the
        // pointer on the wheel all the way round.
        float radius = r.Width * 0.4f;
        for (int deg = 0; deg <= 90; deg += 10)
        {
            float a = deg * MathF.PI / 180f;
            // Y grows downward, so 0 degrees is the point above the centre and 90 degrees the one
            // to its right. One frame for every ten degrees makes this a drag round the rim rather
            // than one jump.
            t.Engine.Input.SetMouse(c + new Vector2(MathF.Sin(a), -MathF.Cos(a)) * radius, true);
            t.Frames(1);
        }
        Assert.Equal(90f, controls.SteeringWheel.Angle, 1);
        // A quarter turn gives half steering.
        Assert.Equal(0.5f, controls.Current.Steer, 2);
        t.Engine.Input.SetMouse(c, false);
        // Let go, the wheel must turn back to exactly zero within 0.6 s.
        t.Frames(30);
        Assert.Equal(0f, controls.SteeringWheel.Angle);

        settings.ControlScheme = MobileControlScheme.Gyro;
        // In this scheme the pointer's x stands in for tilt and no button is held. The left edge
        // gives full left, and 640 + 224 = 864, which is 0.35 of the way from the middle to the
        // right edge, gives half right.
        t.Engine.Input.SetMouse(new Vector2(0, 300), false);
        t.Frames(1);
        Assert.Equal(-1f, controls.Current.Steer);
        t.Engine.Input.SetMouse(new Vector2(640 + 0.35f * 640, 300), false);
        t.Frames(1);
        Assert.Equal(0.5f, controls.Current.Steer, 2);
    }

    [Fact]
    public void The_dashboard_shows_speed_and_revs_and_hides_when_off()
    {
        var (t, controls, car) = Fixture();
        using var _t = t;
        var dash = Dashboard.Create(controls.SceneObject.Parent!);
        controls.GasButton!.Press();
        t.Frames(100);
        // The text is compared with the car's speed after the same frame, so the dashboard must
        // have read the speed that the frame ended with.
        Assert.Equal($"{MathF.Round(car.SpeedKmh):0} km/h", dash.SpeedText!.Value);
        Assert.Equal(car.Revs, dash.RevsBar!.FillAmount, 3);
        Assert.True(dash.SpeedText.SceneObject.ActiveInHierarchy);
        dash.DisplayMode = DashboardDisplayMode.Off;
        t.Frames(1);
        Assert.False(dash.SpeedText.SceneObject.ActiveInHierarchy);
    }

    [Fact]
    public void The_follow_camera_rig_has_its_camera_at_child_zero_of_child_zero_and_trails_the_target()
    {
        var (t, controls, car) = Fixture();
        using var _t = t;
        var rig = FollowCamera.CreateRig(t.Engine);
        rig.Target = car.Transform;
        Assert.NotNull(rig.SceneObject.GetChild(0)!.GetChild(0)!.GetComponent<Offroad.Platform.Rendering.Camera>());
        Assert.Same(rig.Camera, rig.CameraObject!.GetComponent<Offroad.Platform.Rendering.Camera>());
        t.Frames(2);
        // The resting place: Distance behind the car along its own forward axis and Height above
        // it. It is worked out again after the drive because the car has moved.
        var behind = car.Transform.Position - car.Transform.Forward * rig.Distance + new Vector3(0, rig.Height, 0);
        Assert.True(Vector3.Distance(rig.Transform.Position, behind) < 0.5f);

        controls.GasButton!.Press();
        t.Frames(150);
        var ideal = car.Transform.Position - car.Transform.Forward * rig.Distance + new Vector3(0, rig.Height, 0);
        float lag = Vector3.Distance(rig.Transform.Position, ideal);
        // The lower bound proves that the camera trails a moving car instead of being fixed to it,
        // and the upper one that it keeps up.
        Assert.InRange(lag, 0.05f, 6f);   // a little behind where it would sit at rest
        Assert.True(Vector3.Dot(rig.Transform.Forward, Vector3.Normalize(car.Transform.Position - rig.Transform.Position)) > 0.95f, "looking at the car");
    }

    [Theory]
    // mode, drawn at the start, drawn while a key drives, drawn after a press on the gas, whether that press holds it
    [InlineData(OnScreenControls.Auto, false, false, true, true)]
    [InlineData(OnScreenControls.Always, true, true, true, true)]
    [InlineData(OnScreenControls.Never, false, false, false, false)]
    public void The_on_screen_controls_show_as_the_setting_says_and_hidden_ones_still_hear_their_keys(
        OnScreenControls mode, bool atStart, bool whileKeys, bool afterPress, bool pressHolds)
    {
        var (t, controls, car) = Fixture();
        using var _ = t;
        var settings = VehicleSettings.Of(t.Engine);
        settings.OnScreenControls = mode;
        var gas = controls.GasButton!;
        // Looks at the group's alpha and not at whether the object is active. Controls that aren't
        // drawn have to stay active to go on hearing their keys, as the check on ActiveSelf below
        // confirms.
        float Drawn(Component c) => CanvasGroup.AlphaOf(c.SceneObject);
        t.Frames(2);
        Assert.Equal(atStart ? 1f : 0f, Drawn(gas));
        Assert.Equal(atStart ? 1f : 0f, Drawn(controls.LeftButton!));

        t.Engine.Input.SetKey(Key.W, true);
        t.Frames(50);
        Assert.Equal(whileKeys ? 1f : 0f, Drawn(gas));
        Assert.True(gas.IsHeld && gas.SceneObject.ActiveSelf, "shown or not, the pedal is held by its key");
        Assert.True(car.SpeedKmh > 5f, $"the key drives: {car.SpeedKmh:0.0} km/h");
        // The key is let go and given a frame first, so that only the pointer can be holding the
        // pedal in the checks that follow.
        t.Engine.Input.SetKey(Key.W, false);
        t.Frames(1);

        var rect = gas.GetComponent<UiRect>()!.ScreenRect;
        PointerAt(t, rect, true);
        t.Frames(2);
        Assert.Equal(afterPress ? 1f : 0f, Drawn(gas));
        Assert.Equal(afterPress ? 1f : 0f, Drawn(controls.BrakeButton!));
        // In Auto the press that brings the controls into view also works the pedal. In Never the
        // same press on the same spot must do nothing.
        Assert.Equal(pressHolds, gas.IsHeld);
        PointerAt(t, rect, false);
        t.Frames(1);
        Assert.False(gas.IsHeld);
    }
}
