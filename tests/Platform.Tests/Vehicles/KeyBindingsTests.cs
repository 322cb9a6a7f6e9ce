/*
 * Exercises how driving actions are bound to keys and pad buttons, from refusing a clash to
 * driving a car with a rebound key. The first tests work on bindings in memory. The storage tests
 * write entries to a preferences file and load them back, each in a temp folder with a fresh GUID
 * name that is deleted in the finally block, so runs do not see each other's entries. The last
 * test runs an engine in which the on-screen controls, the car and the shared vehicle settings
 * react to simulated keys and touches.
 */
using System.Numerics;
using Offroad.Platform.Input;
using Offroad.Platform.Storage;
using Offroad.Platform.Tests.Support;
using Offroad.Platform.Ui;
using Offroad.Platform.Vehicles;
using static Offroad.Platform.Tests.Vehicles.VehicleFixture;
using Offroad.Platform.Core;

namespace Offroad.Platform.Tests.Vehicles;

public class KeyBindingsTests
{
    [Fact]
    public void A_key_another_action_uses_is_refused_naming_that_action_and_a_free_one_binds()
    {
        var b = KeyBindings.Defaults();
        Assert.False(b.TryBind(DriveAction.Nitro, false, Key.W, out var conflict));
        Assert.Equal(DriveAction.Gas, conflict);
        // A refused bind must leave the action as it was, so nitro still has its default key.
        Assert.Equal(Key.LeftShift, b[DriveAction.Nitro].Primary);
        // Escape belongs to no action yet cannot be bound, so a refusal can come with a null
        // conflict. A caller must not expect a name with each false.
        Assert.False(b.TryBind(DriveAction.Nitro, false, Key.Escape, out conflict));
        Assert.Null(conflict);
        Assert.False(b.TryBind(DriveAction.Respawn, PadButton.A, out conflict));
        Assert.Equal(DriveAction.Handbrake, conflict);

        Assert.True(b.TryBind(DriveAction.Nitro, false, Key.N, out _));
        Assert.True(b.TryBind(DriveAction.Nitro, true, Key.N, out _)); // moving it to the other slot of the same action
        // The primary slot is emptied when N moves to the secondary one, and the pad button is
        // left alone: (N, RightControl, X) becomes (None, N, X).
        Assert.Equal(new ActionBinding(Key.None, Key.N, PadButton.X), b[DriveAction.Nitro]);
        Assert.True(b.IsConsistent());
    }

    [Fact]
    public void The_defaults_put_nitro_on_modifier_keys_and_bind_nothing_twice()
    {
        var b = KeyBindings.Defaults();
        Assert.True(b.IsConsistent());
        Assert.Contains(b[DriveAction.Nitro].Primary, KeyBindings.ModifierKeys);
        Assert.Contains(b[DriveAction.Nitro].Secondary, KeyBindings.ModifierKeys);
        foreach (var a in KeyBindings.Actions) Assert.NotEqual(Key.None, b[a].Primary);
    }

    [Fact]
    public void Bindings_kept_in_the_store_come_back_and_a_damaged_entry_falls_back_to_the_defaults()
    {
        var dir = Path.Combine(Path.GetTempPath(), "offroad-tests", Guid.NewGuid().ToString("N"));
        try
        {
            var prefs = new Preferences(Path.Combine(dir, "preferences.json"), new Offroad.Platform.Diagnostics.EngineLog { EchoToStderr = false });
            var b = KeyBindings.Defaults();
            Assert.True(b.TryBind(DriveAction.Gas, false, Key.I, out _));
            Assert.True(b.TryBind(DriveAction.Camera, PadButton.RightStick, out _));
            b.Save(prefs);

            // A second Preferences on the same path, so the values cannot come from the memory of
            // the instance that saved them.
            var again = KeyBindings.Load(new Preferences(Path.Combine(dir, "preferences.json"), new Offroad.Platform.Diagnostics.EngineLog { EchoToStderr = false }));
            // Only the primary key was rebound. The secondary Up and the missing pad button come
            // back as the defaults had them.
            Assert.Equal(new ActionBinding(Key.I, Key.Up, null), again[DriveAction.Gas]);
            Assert.Equal(PadButton.RightStick, again[DriveAction.Camera].Pad);

            prefs.SetString(KeyBindings.StorePrefix + "Brake", "I,Down,None"); // clashes with the gas, listed first
            Assert.Equal(Key.I, KeyBindings.Load(prefs)[DriveAction.Gas].Primary);
        }
        finally { try { Directory.Delete(dir, true); } catch (IOException) { } }
    }

    // Stored entries that put one key or button on two actions; the slots that must change, and how the page says it.
    public static TheoryData<string, string[], string[]> Clashes => new()
    {
        { "a key of the gas stored on the brake", ["Gas=I,Up,None", "Brake=I,Down,None"], ["Brake key: I -> S"] },
        { "the brake's default taken as well", ["Gas=S,Up,None", "Brake=S,Down,None"], ["Brake key: S -> -"] },
        { "a second key on a later action", ["SteerLeft=A,Space,None"], ["Hand brake key: Space -> -"] },
        { "a pad button twice", ["Nitro=LeftShift,RightControl,A"], ["Nitro pad: A -> X"] },
        { "a key the game keeps", ["Pause=Escape,None,Start"], ["Pause key: Escape -> P"] },
        { "one action's two slots on one key", ["Gas=W,W,None"], [] },
    };

    [Theory]
    [MemberData(nameof(Clashes))]
    public void Stored_bindings_that_clash_keep_the_first_listed_and_name_every_slot_put_back(string what, string[] stored, string[] reset)
    {
        var dir = Path.Combine(Path.GetTempPath(), "offroad-tests", Guid.NewGuid().ToString("N"));
        try
        {
            var prefs = new Preferences(Path.Combine(dir, "preferences.json"), new Offroad.Platform.Diagnostics.EngineLog { EchoToStderr = false });
            foreach (var entry in stored)
            {
                // Splits "Gas=I,Up,None" at the first equals sign into "Gas" and "I,Up,None".
                var (action, value) = (entry[..entry.IndexOf('=')], entry[(entry.IndexOf('=') + 1)..]);
                prefs.SetString(KeyBindings.StorePrefix + action, value);
            }
            var b = KeyBindings.Load(prefs);
            Assert.True(b.IsConsistent(), what);
            // The whole list is compared, so an extra, missing or reordered report fails too. One
            // key in both slots of the same action is no clash and reports nothing.
            Assert.Equal(reset, b.ResetOnLoad);
            // The first stored action is listed first: it keeps its key unless the game keeps that key.
            var first = stored[0].Split('=', ',');
            var firstAction = Enum.Parse<DriveAction>(first[0]);
            // Skipped when the first action was itself put back, as with "Pause key: Escape -> P",
            // since its stored key is then gone. The space after the label stops a match on a
            // longer label that starts the same way.
            if (!reset.Any(r => r.StartsWith(KeyBindings.Label(firstAction) + " ", StringComparison.Ordinal)))
                Assert.Equal(first[1], b[firstAction].Primary.ToString());
            // Saving empties the list and writes the repaired bindings over the clashing ones, so
            // the next load has nothing to put back.
            b.Save(prefs);
            Assert.Empty(b.ResetOnLoad);
            Assert.Empty(KeyBindings.Load(prefs).ResetOnLoad);
        }
        finally { try { Directory.Delete(dir, true); } catch (IOException) { } }
    }

    [Fact]
    public void Rebound_keys_drive_the_car_the_one_press_actions_act_and_touch_controls_hide_while_keys_drive()
    {
        using var t = new TestEngine(0.02f);
        var e = t.Engine;
        FlatGround(e);
        var car = Car(e, Jeep, Vector3.Zero);
        car.UsePlayerControls = true;
        var canvas = e.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        var controls = DrivingControls.Create(canvas);
        var settings = VehicleSettings.Of(e);
        // Bound after the controls were created, so a copy of the bindings taken in Create would
        // miss the new key.
        Assert.True(settings.Bindings.TryBind(DriveAction.Gas, false, Key.I, out _));
        settings.PointerDriving = true; // the mouse drove last: the pedals show until a key drives
        var raised = new List<DriveAction>();
        controls.ActionPressed += raised.Add;

        e.Input.SetKey(Key.I, true);
        t.Frames(2);
        Assert.Equal(1f, controls.Current.Throttle);
        Assert.True(controls.TouchHidden);
        Assert.Equal(0f, CanvasGroup.AlphaOf(controls.GasButton!.SceneObject));
        Assert.True(controls.GasButton.IsHeld, "a hidden pedal still hears its key");
        e.Input.SetKey(Key.I, false);

        Assert.True(car.FourWheelDrive);
        e.Input.TapKey(Key.F);
        e.Input.TapKey(Key.C);
        t.Frames(1);
        Assert.False(car.FourWheelDrive);
        // Wheels 0 and 2 are a front and a rear one: with four-wheel drive off, only the rear
        // stays driven.
        Assert.False(car.Wheels[0].IsDriven);
        Assert.True(car.Wheels[2].IsDriven);
        Assert.Equal(CameraView.Far, settings.CameraView);
        Assert.Equal(new[] { DriveAction.FourByFour, DriveAction.Camera }, raised);

        // A touch elsewhere leaves them hidden; a touch on one brings them back.
        e.Input.SetMouse(new Vector2(640, 300), true);
        t.Frames(1);
        // The pointer is let go first so that the next press, on the pedal, begins a new touch.
        e.Input.SetMouse(new Vector2(640, 300), false);
        t.Frames(1);
        Assert.True(controls.TouchHidden);
        e.Input.SetMouse(controls.GasButton.GetComponent<UiRect>()!.ScreenRect.Center, true);
        t.Frames(1);
        Assert.False(controls.TouchHidden);
        Assert.Equal(1f, CanvasGroup.AlphaOf(controls.GasButton.SceneObject));
        Assert.True(controls.GasButton.IsPointerDown);
    }
}
