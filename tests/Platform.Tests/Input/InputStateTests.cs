/*
 * Checks how raw input turns into the state of one frame. The Set, Add and Tap calls record what
 * arrives, and BeginFrame then makes it visible to the queries, so a test feeds input first and
 * calls BeginFrame after. Presses, releases, typed text and wheel movement last for one frame.
 * Held buttons and keys stay until a change is set.
 */
using System.Numerics;
using Offroad.Platform.Input;

namespace Offroad.Platform.Tests.Input;

public class InputStateTests
{
    [Fact]
    public void The_mouse_is_one_finger_that_begins_moves_stands_and_ends()
    {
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
            input.SetMouse(s.At, s.Held);
            input.BeginFrame();
            Assert.Equal(s.Count, input.TouchCount);
            // A null phase means that no touch is expected, and then even index 0 has to throw.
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
        // No new input has been set, so the press edge must disappear by itself while the held
        // state stays.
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

        // Enter is up both before and after these two calls, so comparing the held state of two
        // frames would miss the tap. The press has to be remembered until BeginFrame.
        input.SetKey(Key.Enter, true);
        input.SetKey(Key.Enter, false); // pressed and let go before the frame began
        input.BeginFrame();
        Assert.True(input.GetKeyDown(Key.Enter));
        Assert.False(input.GetKey(Key.Enter));
        input.BeginFrame();
        Assert.False(input.GetKeyDown(Key.Enter));

        // One call is enough for a key-down in the next frame; no matching release is set.
        input.TapKey(Key.Escape);
        input.BeginFrame();
        Assert.True(input.GetKeyDown(Key.Escape));
    }

    [Fact]
    public void Typed_text_wheel_and_pad_belong_to_the_frame_they_arrive_in()
    {
        var input = new InputState();
        // Text added in several pieces before one frame is joined in the order it came.
        input.AddText("ab");
        input.AddText("c");
        input.AddWheel(1.5f);
        input.SetPadButton(PadButton.A, true);
        // Axis values are held to a range: 3 is reported as 1.
        input.SetPadAxis(PadAxis.LeftX, 3f);
        input.BeginFrame();
        Assert.Equal("abc", input.TextTyped);
        Assert.Equal(1.5f, input.MouseWheel);
        Assert.True(input.GetPadButtonDown(PadButton.A));
        Assert.Equal(1f, input.GetPadAxis(PadAxis.LeftX));
        // Nothing new arrives for this frame, so text and wheel reset, while the pad button stays
        // held and just loses its down edge.
        input.BeginFrame();
        Assert.Equal("", input.TextTyped);
        Assert.Equal(0f, input.MouseWheel);
        Assert.True(input.GetPadButton(PadButton.A));
        Assert.False(input.GetPadButtonDown(PadButton.A));
    }
}
