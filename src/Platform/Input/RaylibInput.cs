using System.Numerics;
using Raylib_cs;

namespace Offroad.Platform.Input;

/// <summary>
/// Feeds <see cref="InputState"/> from the window each frame: the mouse in window pixels, the keys the game knows,
/// typed characters and Ctrl+V paste, and gamepad 0 with a dead zone (the left stick also steps menu focus).
/// F11 is left to the host.
/// </summary>
public sealed class RaylibInput
{
    /// <summary>Stick deflection below this reads as 0; above it the range is stretched back to 0..1.</summary>
    public const float DeadZone = 0.18f;

    private static readonly (KeyboardKey Raw, Key Key)[] KeyMap = BuildKeyMap();
    private static readonly Dictionary<KeyboardKey, Key> KeyByRaw = KeyMap.ToDictionary(m => m.Raw, m => m.Key);
    private static readonly (GamepadButton Raw, PadButton Button)[] PadMap =
    {
        (GamepadButton.RightFaceDown, PadButton.A), (GamepadButton.RightFaceRight, PadButton.B),
        (GamepadButton.RightFaceLeft, PadButton.X), (GamepadButton.RightFaceUp, PadButton.Y),
        (GamepadButton.LeftTrigger1, PadButton.LeftShoulder), (GamepadButton.RightTrigger1, PadButton.RightShoulder),
        (GamepadButton.MiddleLeft, PadButton.Back), (GamepadButton.MiddleRight, PadButton.Start),
        (GamepadButton.LeftThumb, PadButton.LeftStick), (GamepadButton.RightThumb, PadButton.RightStick),
        (GamepadButton.LeftFaceUp, PadButton.DPadUp), (GamepadButton.LeftFaceDown, PadButton.DPadDown),
        (GamepadButton.LeftFaceLeft, PadButton.DPadLeft), (GamepadButton.LeftFaceRight, PadButton.DPadRight),
    };

    private readonly InputState _state;

    public RaylibInput(InputState state) { _state = state; }

    private static (KeyboardKey, Key)[] BuildKeyMap()
    {
        var list = new List<(KeyboardKey, Key)>();
        for (int i = 0; i < 26; i++) list.Add((KeyboardKey.A + i, Key.A + i));
        for (int i = 0; i < 10; i++) list.Add((KeyboardKey.Zero + i, Key.Digit0 + i));
        for (int i = 0; i < 12; i++) list.Add((KeyboardKey.F1 + i, Key.F1 + i));
        list.AddRange(new[]
        {
            (KeyboardKey.Space, Key.Space), (KeyboardKey.Enter, Key.Enter), (KeyboardKey.KpEnter, Key.Enter),
            (KeyboardKey.Escape, Key.Escape), (KeyboardKey.Tab, Key.Tab), (KeyboardKey.Backspace, Key.Backspace),
            (KeyboardKey.Delete, Key.Delete), (KeyboardKey.Up, Key.Up), (KeyboardKey.Down, Key.Down),
            (KeyboardKey.Left, Key.Left), (KeyboardKey.Right, Key.Right), (KeyboardKey.LeftShift, Key.LeftShift),
            (KeyboardKey.RightShift, Key.RightShift), (KeyboardKey.LeftControl, Key.LeftControl),
            (KeyboardKey.RightControl, Key.RightControl), (KeyboardKey.LeftAlt, Key.LeftAlt),
            (KeyboardKey.RightAlt, Key.RightAlt), (KeyboardKey.Home, Key.Home), (KeyboardKey.End, Key.End),
        });
        return list.ToArray();
    }

    private bool _triedEvents;
    private readonly bool[] _lastHeld = new bool[(int)Key.F12 + 1];

    /// <summary>Reads the devices into the raw input state; the host then calls BeginFrame.</summary>
    public void Poll()
    {
        _state.WindowSize = new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        if (!_triedEvents)
        {
            _triedEvents = true;
            MouseButtonEvents.TryInstall(out _); // without it, the state at the frame as before
        }
        var mouse = Raylib.GetMousePosition();
        // Every press and release as it came, so a tap inside one frame still counts; then the state as it is now.
        while (MouseButtonEvents.TryNextLeft(out bool down)) _state.SetMouse(mouse, down);
        _state.SetMouse(mouse, Raylib.IsMouseButtonDown(MouseButton.Left));
        if (Raylib.IsMouseButtonPressed(MouseButton.Left)) _state.TapMouse();
        float wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0) _state.AddWheel(wheel);

        // Held keys by merged state: Enter and keypad Enter both count.
        Span<bool> held = stackalloc bool[(int)Key.F12 + 1];
        foreach (var (raw, key) in KeyMap)
        {
            if (Raylib.IsKeyDown(raw)) held[(int)key] = true;
        }
        // Presses from raylib's queue of key events: a key let go within the frame it went down is still pressed.
        int pressed;
        while ((pressed = Raylib.GetKeyPressed()) != 0)
            if (KeyByRaw.TryGetValue((KeyboardKey)pressed, out var key)) _state.TapKey(key);
        // Only changes are passed on, so a key a script holds stays held until the real key moves.
        for (int k = 1; k < held.Length; k++)
        {
            if (held[k] == _lastHeld[k]) continue;
            _lastHeld[k] = held[k];
            _state.SetKey((Key)k, held[k]);
        }
        // Holding Backspace keeps deleting, as in any text box.
        if (Raylib.IsKeyPressedRepeat(KeyboardKey.Backspace)) _state.TapKey(Key.Backspace);

        int ch;
        while ((ch = Raylib.GetCharPressed()) > 0)
            if (ch >= 32 && ch != 127 && System.Text.Rune.IsValid(ch)) _state.AddText(char.ConvertFromUtf32(ch)); // a surrogate value would throw
        bool ctrl = held[(int)Key.LeftControl] || held[(int)Key.RightControl];
        if (ctrl && Raylib.IsKeyPressed(KeyboardKey.V))
        {
            var clip = Raylib.GetClipboardText_();
            if (!string.IsNullOrEmpty(clip)) _state.AddText(SingleLine(clip));
        }

        PollPad();
    }

    private bool _stickUp, _stickDown, _stickLeft, _stickRight;

    private void PollPad()
    {
        bool connected = Raylib.IsGamepadAvailable(0);
        _state.GamepadConnected = connected;
        if (!connected)
        {
            foreach (var (_, b) in PadMap) _state.SetPadButton(b, false);
            for (int a = 0; a <= (int)PadAxis.RightTrigger; a++) _state.SetPadAxis((PadAxis)a, 0f);
            return;
        }
        var left = ApplyDeadZone(new Vector2(Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX), Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY)));
        var right = ApplyDeadZone(new Vector2(Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightX), Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightY)));
        _state.SetPadAxis(PadAxis.LeftX, left.X);
        _state.SetPadAxis(PadAxis.LeftY, left.Y);
        _state.SetPadAxis(PadAxis.RightX, right.X);
        _state.SetPadAxis(PadAxis.RightY, right.Y);
        _state.SetPadAxis(PadAxis.LeftTrigger, Trigger(Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftTrigger)));
        _state.SetPadAxis(PadAxis.RightTrigger, Trigger(Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightTrigger)));

        // The stick pushed well over counts as the d-pad, with a little hysteresis so it steps once.
        _stickUp = Hysteresis(_stickUp, -left.Y);
        _stickDown = Hysteresis(_stickDown, left.Y);
        _stickLeft = Hysteresis(_stickLeft, -left.X);
        _stickRight = Hysteresis(_stickRight, left.X);
        foreach (var (raw, b) in PadMap)
        {
            bool down = Raylib.IsGamepadButtonDown(0, raw);
            down |= b switch
            {
                PadButton.DPadUp => _stickUp,
                PadButton.DPadDown => _stickDown,
                PadButton.DPadLeft => _stickLeft,
                PadButton.DPadRight => _stickRight,
                _ => false,
            };
            _state.SetPadButton(b, down);
        }
    }

    private static bool Hysteresis(bool was, float v) => was ? v > 0.45f : v > 0.7f;

    /// <summary>A radial dead zone: small deflections read 0, the rest is rescaled so full deflection stays 1.</summary>
    public static Vector2 ApplyDeadZone(Vector2 stick, float deadZone = DeadZone)
    {
        float len = stick.Length();
        if (len <= deadZone || !float.IsFinite(len)) return Vector2.Zero;
        float scaled = Math.Clamp((len - deadZone) / (1f - deadZone), 0f, 1f);
        return stick / len * scaled;
    }

    /// <summary>Triggers rest at -1 and read 1 fully pressed; the game wants 0 to 1.</summary>
    public static float Trigger(float raw)
    {
        float v = (raw + 1f) / 2f;
        return v < 0.05f || !float.IsFinite(v) ? 0f : Math.Clamp(v, 0f, 1f);
    }

    private static string SingleLine(string s) => s.Replace("\r", "").Replace('\n', ' ').Replace('\t', ' ');
}
