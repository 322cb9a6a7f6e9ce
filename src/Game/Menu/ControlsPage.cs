using Offroad.Game.Flow;
using Offroad.Platform.Core;
using Offroad.Platform.Input;
using Offroad.Platform.Rendering;
using Offroad.Platform.Ui;
using Offroad.Platform.Vehicles;

namespace Offroad.Game.Menu;

/// <summary>
/// The controls page of the settings: each driving action's two keys and pad button, changed by choosing a slot and
/// pressing the new key or button. A key another action uses is refused and the page says which action has it.
/// Each row lights while its action is held (the live tester). Every change is stored at once.
/// </summary>
public sealed class ControlsPage : Component
{
    /// <summary>Per action: the labels of its key, second key and pad button slots, and its tester light.</summary>
    public readonly Dictionary<DriveAction, (Text[] Slots, Image Light)> Rows = new();
    public Text? Message, KeyHintsLabel;

    private DriveAction? _listening;
    private int _listenSlot;
    private long _listenFrame;

    private static readonly Rgba Lit = new(1f, 0.6f, 0.15f);
    private static readonly Rgba Unlit = new(1f, 1f, 1f, 0.12f);
    private static readonly Rgba Warning = new(1f, 0.42f, 0.35f);
    private static readonly Rgba Note = new(0.8f, 0.85f, 0.9f);

    private KeyBindings Bindings => VehicleSettings.Of(Engine).Bindings;

    /// <summary>The action and slot waiting for a key, if any.</summary>
    public (DriveAction Action, int Slot)? Listening => _listening is DriveAction a ? (a, _listenSlot) : null;

    protected override void OnEnable()
    {
        _listening = null;
        if (Bindings.ResetOnLoad.Count > 0) Say("Two actions shared a key, so these were reset: " + string.Join("; ", Bindings.ResetOnLoad), Warning);
        else Say("Choose a slot, then press the key or pad button for it.", Note);
        Refresh();
    }

    /// <summary>Waits for the key (SLOT 0 or 1) or pad button (SLOT 2) for ACTION.</summary>
    public void Listen(DriveAction action, int slot)
    {
        _listening = action;
        _listenSlot = Math.Clamp(slot, 0, 2);
        _listenFrame = Engine.Clock.FrameCount;
        Say(slot == 2 ? $"Press a pad button for {KeyBindings.Label(action)}" : $"Press a key for {KeyBindings.Label(action)} (Escape: cancel)", Note);
        Refresh();
    }

    /// <summary>Binds KEY to the slot being listened for, as pressing it would; false when refused.</summary>
    public bool Offer(Key key)
    {
        if (_listening is not DriveAction action || _listenSlot == 2) return false;
        _listening = null;
        if (key == Key.Escape) { Say("Unchanged.", Note); Refresh(); return false; }
        bool ok = Bindings.TryBind(action, _listenSlot == 1, key, out var conflict);
        Report(ok, action, KeyBindings.Name(key), conflict);
        return ok;
    }

    /// <summary>Binds pad BUTTON to the action being listened for; false when refused.</summary>
    public bool Offer(PadButton button)
    {
        if (_listening is not DriveAction action || _listenSlot != 2) return false;
        _listening = null;
        bool ok = Bindings.TryBind(action, button, out var conflict);
        Report(ok, action, button.ToString(), conflict);
        return ok;
    }

    private void Report(bool ok, DriveAction action, string what, DriveAction? conflict)
    {
        if (ok)
        {
            Bindings.Save(Engine.Prefs);
            Say($"{KeyBindings.Label(action)}: {what}", Note);
        }
        else Say(conflict is DriveAction c ? $"{what} already does {KeyBindings.Label(c)}: choose another or change that first" : $"{what} is kept for the menus", Warning);
        Refresh();
    }

    public void ResetDefaults()
    {
        _listening = null;
        Bindings.Reset();
        Bindings.Save(Engine.Prefs);
        Say("Default keys back.", Note);
        Refresh();
    }

    public void ToggleKeyHints()
    {
        Engine.Prefs.SetInt(OptionKeys.KeyHintsOff, PlayerOptions.KeyHintsShown(Engine) ? 1 : 0);
        Refresh();
    }

    protected override void Update()
    {
        var input = Engine.Input;
        foreach (var (action, row) in Rows) row.Light.Color = Bindings.Held(input, action) ? Lit : Unlit;
        if (_listening == null || Engine.Clock.FrameCount <= _listenFrame) return;
        if (_listenSlot == 2)
        {
            foreach (var b in Enum.GetValues<PadButton>())
                if (input.GetPadButtonDown(b)) { Offer(b); return; }
            if (input.GetKeyDown(Key.Escape)) { _listening = null; Say("Unchanged.", Note); Refresh(); }
            return;
        }
        foreach (var k in Enum.GetValues<Key>())
            if (k != Key.None && input.GetKeyDown(k)) { Offer(k); return; }
    }

    private void Say(string text, Rgba colour)
    {
        if (Message == null) return;
        Message.Value = text;
        Message.Color = colour;
    }

    private void Refresh()
    {
        foreach (var (action, row) in Rows)
        {
            var b = Bindings[action];
            string[] names = { KeyBindings.Name(b.Primary), KeyBindings.Name(b.Secondary), KeyBindings.Name(b.Pad) };
            for (int i = 0; i < 3; i++) row.Slots[i].Value = _listening == action && _listenSlot == i ? "..." : names[i];
        }
        if (KeyHintsLabel != null) KeyHintsLabel.Value = PlayerOptions.KeyHintsShown(Engine) ? "KEY HINT: ON" : "KEY HINT: OFF";
    }
}
