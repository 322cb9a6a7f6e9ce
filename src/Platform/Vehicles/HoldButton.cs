using Offroad.Platform.Core;
using Offroad.Platform.Ui;

namespace Offroad.Platform.Vehicles;

/// <summary>
/// An on-screen pedal or arrow: held while the pointer is down over its rectangle, or while code has marked
/// it pressed. Raises <see cref="Pressed"/> and <see cref="Released"/> as the held state changes.
/// </summary>
public sealed class HoldButton : Component
{
    private bool _marked;
    private bool _wasHeld;

    /// <summary>Marked pressed by code (a boost holding the gas, the automation's hold).</summary>
    public bool IsMarkedPressed => _marked;

    /// <summary>The pointer is down over the button now.</summary>
    public bool IsPointerDown
    {
        get
        {
            if (!IsActiveAndEnabled || !Engine.Input.MouseHeld) return false;
            var rect = GetComponent<UiRect>();
            return rect != null && rect.ScreenRect.Contains(UiSystem.Of(Engine).PointerCanvas);
        }
    }

    /// <summary>Held by the pointer or marked pressed, while shown.</summary>
    public bool IsHeld => IsActiveAndEnabled && (_marked || IsPointerDown);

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
