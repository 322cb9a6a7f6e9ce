using Offroad.Platform.Core;
using Offroad.Platform.Ui;

namespace Offroad.Platform.Vehicles;

/// <summary>
/// An on-screen pedal or arrow: held while the pointer is down over its rectangle, while the keys or pad bound to
/// its action are held, or while code has marked it pressed. Raises <see cref="Pressed"/> and <see cref="Released"/>
/// as the held state changes, so what listens to the pedal hears a keyboard player too.
/// </summary>
public sealed class HoldButton : Component
{
    private bool _marked;
    private bool _wasHeld;
    private bool _keys;

    /// <summary>The keys or pad bound to this button's action are held (set by the driving controls each frame).</summary>
    public bool HeldByKeys
    {
        get => _keys;
        set
        {
            if (_keys == value) return;
            _keys = value;
            Notice();
        }
    }

    /// <summary>Marked pressed by code (a boost holding the gas, the automation's hold).</summary>
    public bool IsMarkedPressed => _marked;

    /// <summary>False: the pointer does not press it (on-screen controls switched off); its keys still do.</summary>
    public bool TakesPointer { get; set; } = true;

    /// <summary>The pointer is down over the button now.</summary>
    public bool IsPointerDown
    {
        get
        {
            if (!TakesPointer || !IsActiveAndEnabled || !Engine.Input.MouseHeld) return false;
            var rect = GetComponent<UiRect>();
            return rect != null && rect.ScreenRect.Contains(UiSystem.Of(Engine).PointerCanvas);
        }
    }

    /// <summary>Held by the pointer, its keys, or marked pressed, while shown.</summary>
    public bool IsHeld => IsActiveAndEnabled && (_marked || _keys || IsPointerDown);

    public event Action? Pressed;
    public event Action? Released;

    /// <summary>Marks the button pressed until <see cref="Release"/>.</summary>
    public void Press()
    {
        _marked = true;
        Notice();
    }

    /// <summary>Clears the mark; a finger still on the button keeps it held.</summary>
    public void Release()
    {
        _marked = false;
        Notice();
    }

    protected override void Update() => Notice();

    protected override void OnDisable()
    {
        _marked = false;
        _keys = false;
        if (_wasHeld) Raise(false);
    }

    private void Notice()
    {
        bool held = IsHeld;
        if (held != _wasHeld) Raise(held);
    }

    private void Raise(bool held)
    {
        _wasHeld = held;
        try { (held ? Pressed : Released)?.Invoke(); }
        catch (Exception e) { Engine.ReportException(e, $"{(held ? "press" : "release")} of {SceneObject.Name}"); }
    }
}
