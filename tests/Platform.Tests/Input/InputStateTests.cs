/*
 * Checks how InputState turns raw input into what the game sees in one frame. The Set, Add and Tap
 * calls report events as they arrive, and BeginFrame then publishes them as the state that the
 * getters return until the next BeginFrame. Presses and releases therefore last one frame, while
 * held states carry over. The quick-tap tests cover a press and release that both arrive before a
 * frame, and the last one checks that the native window library has the symbols the event hook
 * uses.
 */
using System.Numerics;
using Offroad.Platform.Input;

namespace Offroad.Platform.Tests.Input;

public class InputStateTests
{
    [Fact]
    public void The_mouse_is_one_finger_that_begins_moves_stands_and_ends()
    {
        // One InputState runs through the whole table, so each row depends on the one before it
        // and their order matters.
        var input = new InputState();
        // position, held, then expected touch count, phase, delta
        var steps = new (Vector2 At, bool Held, int Count, TouchPhase? Phase, Vector2 Delta)[]
        {
            (new(10, 10), false, 0, null, default),
            (new(20, 10), true, 1, TouchPhase.Began, Vector2.Zero),
            (new(25, 12), true, 1, TouchPhase.Moved, new(5, 2)),
            (new(25, 12), true, 1, TouchPhase.Stationary, Vector2.Zero),
            (new(30, 12), false, 1, TouchPhase.Ended, new(5, 0)),
            (new(30, 12), false, 0, null, default),
        };
        foreach (var s in steps)
        {
            // The position is set before BeginFrame, which compares it with the previous frame's:
            // (25, 12) after (20, 10) gives a delta of (5, 2). A touch that has just begun reports
            // zero even though the mouse moved to get there.
            input.SetMouse(s.At, s.Held);
            input.BeginFrame();
            Assert.Equal(s.Count, input.TouchCount);
            // The frame of the release still counts one touch, with phase Ended, so game code gets
            // to see the end. The touch is gone a frame later, and asking for it then throws.
            if (s.Phase is TouchPhase phase)
            {
                var touch = input.GetTouch(0);
                Assert.Equal(phase, touch.Phase);
                Assert.Equal(s.Delta, touch.DeltaPosition);
                Assert.Equal(s.At, touch.Position);
                Assert.Equal(0, touch.FingerId);
            }
            else Assert.Throws<ArgumentOutOfRangeException>(() => input.GetTouch(0));
        }
    }

    [Fact]
    public void Press_and_release_are_edges_of_one_frame_and_held_lasts()
    {
        var input = new InputState();
        input.SetMouse(new(5, 5), true);
        input.BeginFrame();
        Assert.True(input.MousePressed && input.MouseHeld && !input.MouseReleased);
        // No new mouse event arrives before this frame: the press edge must clear by itself while
        // the button stays held.
        input.BeginFrame();
        Assert.True(!input.MousePressed && input.MouseHeld);
        input.SetMouse(new(5, 5), false);
        input.BeginFrame();
        Assert.True(input.MouseReleased && !input.MouseHeld);
        input.BeginFrame();
        Assert.False(input.MouseReleased);
        Assert.Throws<ArgumentOutOfRangeException>(() => input.GetTouch(1));
    }

    [Fact]
    public void Keys_report_down_held_and_up_and_a_tap_between_frames_still_counts_once()
    {
        var input = new InputState();
        input.SetKey(Key.Space, true);
        input.BeginFrame();
        Assert.True(input.GetKeyDown(Key.Space) && input.GetKey(Key.Space));
        input.BeginFrame();
        Assert.True(!input.GetKeyDown(Key.Space) && input.GetKey(Key.Space));
        input.SetKey(Key.Space, false);
        input.BeginFrame();
        Assert.True(input.GetKeyUp(Key.Space) && !input.GetKey(Key.Space));

        input.SetKey(Key.Enter, true);
        input.SetKey(Key.Enter, false); // pressed and let go before the frame began
        input.BeginFrame();
        // A key that went down and up before the frame reports down without being held. The mouse
        // differs here: its release waits for the following frame.
        Assert.True(input.GetKeyDown(Key.Enter));
        Assert.False(input.GetKey(Key.Enter));
        input.BeginFrame();
        Assert.False(input.GetKeyDown(Key.Enter));

        input.TapKey(Key.Escape);
        input.BeginFrame();
        Assert.True(input.GetKeyDown(Key.Escape));
    }

    [Fact]
    public void Typed_text_wheel_and_pad_belong_to_the_frame_they_arrive_in()
    {
        var input = new InputState();
        input.AddText("ab");
        input.AddText("c");
        input.AddWheel(1.5f);
        input.SetPadButton(PadButton.A, true);
        // An axis value outside the range is clamped, so 3 reads back as 1.
        input.SetPadAxis(PadAxis.LeftX, 3f);
        input.BeginFrame();
        Assert.Equal("abc", input.TextTyped);
        Assert.Equal(1.5f, input.MouseWheel);
        Assert.True(input.GetPadButtonDown(PadButton.A));
        Assert.Equal(1f, input.GetPadAxis(PadAxis.LeftX));
        // With nothing new reported, text and wheel start afresh, but the pad button stays held
        // until a release is set; only its down edge goes.
        input.BeginFrame();
        Assert.Equal("", input.TextTyped);
        Assert.Equal(0f, input.MouseWheel);
        Assert.True(input.GetPadButton(PadButton.A));
        Assert.False(input.GetPadButtonDown(PadButton.A));
    }
}

public class QuickTapTests
{
    [Fact]
    public void A_press_and_release_between_two_frames_is_seen_as_a_press_then_a_release()
    {
        var input = new Offroad.Platform.Input.InputState();
        input.SetMouse(new System.Numerics.Vector2(10, 10), false);
        input.BeginFrame();
        // TapMouse takes no position, and its two halves are spread over two frames: pressed with
        // one touch in the first, released with phase Ended in the second, nothing in the third.
        input.TapMouse(); // went down and up again before the frame
        input.BeginFrame();
        Assert.True(input.MousePressed);
        Assert.Equal(1, input.TouchCount);
        input.BeginFrame();
        Assert.True(input.MouseReleased);
        Assert.Equal(Offroad.Platform.Input.TouchPhase.Ended, input.GetTouch(0).Phase);
        input.BeginFrame();
        Assert.Equal(0, input.TouchCount);
    }

    [Fact]
    public void A_press_and_release_reported_within_one_frame_is_seen_as_a_press_then_a_release()
    {
        var input = new Offroad.Platform.Input.InputState();
        var at = new System.Numerics.Vector2(10, 10);
        input.SetMouse(at, false);
        input.BeginFrame();
        input.SetMouse(at, true); // the window's events, both before the frame
        // The latest state is already up when the frame begins. Keeping only that state would lose
        // the click, so the press has to be remembered and the release held back one frame.
        input.SetMouse(at, false);
        input.BeginFrame();
        Assert.True(input.MousePressed);
        input.BeginFrame();
        Assert.True(input.MouseReleased);
        input.BeginFrame();
        Assert.False(input.MousePressed || input.MouseHeld);
    }

    [Fact]
    public void The_window_library_carries_the_button_callback_that_the_event_hook_needs()
    {
        // Elsewhere the test returns at once and counts as passed, since the library it examines
        // is the Linux build.
        if (!OperatingSystem.IsLinux()) return;
        var path = Path.Combine(AppContext.BaseDirectory, "runtimes", "linux-x64", "native", "libraylib.so");
        // ElfSymbols reads names and addresses from the file itself, without loading it.
        Assert.True(Offroad.Platform.Input.ElfSymbols.TryRead(path, out var symbols, out var why), why);
        foreach (var name in new[] { "glfwSetMouseButtonCallback", "MouseButtonCallback", "GetWindowHandle", "InitWindow" })
            Assert.True(symbols.ContainsKey(name), name);
        // The table's addresses are the library's own: two exports sit at one offset from them.
        var lib = System.Runtime.InteropServices.NativeLibrary.Load(path);
        // The library may be loaded at a different address in each run, so the offset has no fixed
        // expected value. It must only be the same for both functions, which shows that the
        // table's addresses can be turned into live ones by adding it.
        long Bias(string name) => (long)System.Runtime.InteropServices.NativeLibrary.GetExport(lib, name) - (long)symbols[name];
        Assert.Equal(Bias("GetWindowHandle"), Bias("InitWindow"));
        Assert.False(Offroad.Platform.Input.ElfSymbols.TryRead(typeof(QuickTapTests).Assembly.Location, out _, out _), "a managed file is not read as one");
    }
}
