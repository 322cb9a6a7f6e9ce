using System.Numerics;

namespace Offroad.Platform.Input;

/// <summary>
/// What the player's hands do this frame: the mouse as one finger, keys, typed text and one gamepad.
/// Hosts and the automation write the raw state; <see cref="BeginFrame"/> works out edges and touch phases.
/// Positions are in window pixels; the UI canvas maps them to the virtual canvas.
/// </summary>
public sealed class InputState
{
    private readonly HashSet<Key> _held = new();
    private readonly HashSet<Key> _heldLastFrame = new();
    private readonly HashSet<Key> _rawHeld = new();
    private readonly HashSet<PadButton> _pad = new();
    private readonly HashSet<PadButton> _padLast = new();
    private readonly HashSet<PadButton> _rawPad = new();
    private readonly float[] _axes = new float[6];
    private readonly float[] _rawAxes = new float[6];
    private readonly List<Key> _rawPressedThisFrame = new();
    private Vector2 _rawMouse;
    private bool _rawMouseDown;
    private bool _mouseWasDown;
    private Vector2 _lastMouse;
    private string _rawText = "";

    /// <summary>Pointer position in window pixels.</summary>
    public Vector2 MousePosition { get; private set; }
    public Vector2 MouseDelta { get; private set; }
    public bool MouseHeld { get; private set; }
    public bool MousePressed { get; private set; }
    public bool MouseReleased { get; private set; }
    public float MouseWheel { get; private set; }
    private float _rawWheel;

    /// <summary>Fingers on the screen: 1 while the mouse button is held (and on the frame it is let go).</summary>
    public int TouchCount { get; private set; }
    private Touch _touch;

    /// <summary>Characters typed this frame.</summary>
    public string TextTyped { get; private set; } = "";

    public bool GamepadConnected { get; set; }

    /// <summary>Window size in pixels, set by the host (1280x720 headless).</summary>
    public Vector2 WindowSize { get; set; } = new(1280, 720);

    public Touch GetTouch(int index)
    {
        if (index != 0 || TouchCount == 0) throw new ArgumentOutOfRangeException(nameof(index), "no such touch");
        return _touch;
    }

    public bool GetKey(Key key) => _held.Contains(key);
    public bool GetKeyDown(Key key) => _held.Contains(key) && !_heldLastFrame.Contains(key) || _pressedThisFrame.Contains(key);
    public bool GetKeyUp(Key key) => !_held.Contains(key) && _heldLastFrame.Contains(key);
    private readonly HashSet<Key> _pressedThisFrame = new();

    public bool GetPadButton(PadButton b) => _pad.Contains(b);
    public bool GetPadButtonDown(PadButton b) => _pad.Contains(b) && !_padLast.Contains(b);
    public float GetPadAxis(PadAxis axis) => _axes[(int)axis];

    // ---- raw state, written by the host or the automation ----

    /// <summary>The pointer and the button as the window reports them; a press that is let go before the frame still counts.</summary>
    public void SetMouse(Vector2 position, bool held)
    {
        if (held && !_rawMouseDown) _rawMouseTapped = true;
        _rawMouse = position;
        _rawMouseDown = held;
    }

    /// <summary>
    /// The button went down since the last frame even if it is already up again (a quick tap):
    /// the press is seen this frame and the release the next, so no click is lost.
    /// </summary>
    public void TapMouse() => _rawMouseTapped = true;

    private bool _rawMouseTapped;
    private bool _releaseNextFrame;

    public void AddWheel(float amount) => _rawWheel += amount;

    public void SetKey(Key key, bool held)
    {
        if (held)
        {
            if (_rawHeld.Add(key)) _rawPressedThisFrame.Add(key);
        }
        else _rawHeld.Remove(key);
    }

    /// <summary>Counts a press this frame even when the key is let go before the frame starts (a fast tap).</summary>
    public void TapKey(Key key) => _rawPressedThisFrame.Add(key);

    public void AddText(string text) => _rawText += text;

    public void SetPadButton(PadButton b, bool held)
    {
        if (held) _rawPad.Add(b); else _rawPad.Remove(b);
    }

    public void SetPadAxis(PadAxis axis, float value) => _rawAxes[(int)axis] = Math.Clamp(value, -1f, 1f);

    /// <summary>Turns the raw state into this frame's view; called by the host before each frame.</summary>
    public void BeginFrame()
    {
        _heldLastFrame.Clear();
        _heldLastFrame.UnionWith(_held);
        _held.Clear();
        _held.UnionWith(_rawHeld);
        _pressedThisFrame.Clear();
        foreach (var k in _rawPressedThisFrame) if (!_heldLastFrame.Contains(k)) _pressedThisFrame.Add(k);
        _rawPressedThisFrame.Clear();

        _padLast.Clear();
        _padLast.UnionWith(_pad);
        _pad.Clear();
        _pad.UnionWith(_rawPad);
        Array.Copy(_rawAxes, _axes, _axes.Length);

        TextTyped = _rawText;
        _rawText = "";
        MouseWheel = _rawWheel;
        _rawWheel = 0;

        bool down = _rawMouseDown;
        if (_releaseNextFrame && !_rawMouseDown) { down = false; _releaseNextFrame = false; }
        else if (_rawMouseTapped && !_rawMouseDown && !_mouseWasDown) { down = true; _releaseNextFrame = true; }
        else _releaseNextFrame = false;
        _rawMouseTapped = false;
        MousePosition = _rawMouse;
        MouseDelta = MousePosition - _lastMouse;
        _lastMouse = MousePosition;
        MousePressed = down && !_mouseWasDown;
        MouseReleased = !down && _mouseWasDown;
        MouseHeld = down;
        if (MousePressed) { TouchCount = 1; _touch = new Touch(0, MousePosition, Vector2.Zero, TouchPhase.Began); }
        else if (MouseHeld) { TouchCount = 1; _touch = new Touch(0, MousePosition, MouseDelta, MouseDelta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved); }
        else if (MouseReleased) { TouchCount = 1; _touch = new Touch(0, MousePosition, MouseDelta, TouchPhase.Ended); }
        else TouchCount = 0;
        _mouseWasDown = down;
    }
}
