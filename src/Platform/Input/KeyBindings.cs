using System.Globalization;
using Offroad.Platform.Storage;

namespace Offroad.Platform.Input;

/// <summary>What a driver can do with a key or a pad button.</summary>
public enum DriveAction
{
    Gas,
    Brake,
    SteerLeft,
    SteerRight,
    Handbrake,
    Nitro,
    FourByFour,
    Respawn,
    Pause,
    Camera,
    /// <summary>In a race: back onto the racing line where the car left it.</summary>
    BackToTrack,
}

/// <summary>The keys (two per action) and the pad button that do one driving action.</summary>
public readonly record struct ActionBinding(Key Primary, Key Secondary, PadButton? Pad);

/// <summary>
/// The driving key bindings: two keys and a pad button per action, no key or button doing two actions. Kept in the
/// store under "bind.ACTION" as "PRIMARY,SECONDARY,PAD" (names; "None" for an empty slot).
/// </summary>
public sealed class KeyBindings
{
    public const string StorePrefix = "bind.";

    /// <summary>Keys a keyboard wires apart from the letters and arrows: held together with them they never ghost.</summary>
    public static readonly IReadOnlySet<Key> ModifierKeys = new HashSet<Key>
    {
        Key.LeftShift, Key.RightShift, Key.LeftControl, Key.RightControl, Key.LeftAlt, Key.RightAlt,
    };

    /// <summary>Keys the game keeps for itself (menus' back, fullscreen) and will not bind.</summary>
    public static readonly IReadOnlySet<Key> Reserved = new HashSet<Key> { Key.None, Key.Escape, Key.F11 };

    private readonly ActionBinding[] _bindings = new ActionBinding[Actions.Count];

    public static IReadOnlyList<DriveAction> Actions { get; } = Enum.GetValues<DriveAction>();

    /// <summary>
    /// WASD and the arrows for driving; nitro on Shift or Ctrl, which ghost with nothing, so steering, gas and nitro
    /// held at once always arrive; the hand brake on Space.
    /// </summary>
    public static KeyBindings Defaults()
    {
        var b = new KeyBindings();
        b._bindings[(int)DriveAction.Gas] = new(Key.W, Key.Up, null);
        b._bindings[(int)DriveAction.Brake] = new(Key.S, Key.Down, null);
        b._bindings[(int)DriveAction.SteerLeft] = new(Key.A, Key.Left, null);
        b._bindings[(int)DriveAction.SteerRight] = new(Key.D, Key.Right, null);
        b._bindings[(int)DriveAction.Handbrake] = new(Key.Space, Key.None, PadButton.A);
        b._bindings[(int)DriveAction.Nitro] = new(Key.LeftShift, Key.RightControl, PadButton.X);
        b._bindings[(int)DriveAction.FourByFour] = new(Key.F, Key.None, PadButton.Y);
        b._bindings[(int)DriveAction.Respawn] = new(Key.R, Key.None, PadButton.Back);
        b._bindings[(int)DriveAction.Pause] = new(Key.P, Key.None, PadButton.Start);
        b._bindings[(int)DriveAction.Camera] = new(Key.C, Key.None, PadButton.RightShoulder);
        b._bindings[(int)DriveAction.BackToTrack] = new(Key.T, Key.None, PadButton.LeftShoulder);
        return b;
    }

    public ActionBinding this[DriveAction action] => _bindings[(int)action];

    /// <summary>Raised after any binding changes.</summary>
    public event Action? Changed;

    /// <summary>True while any key or the pad button of ACTION is held.</summary>
    public bool Held(InputState input, DriveAction action)
    {
        var b = this[action];
        return (b.Primary != Key.None && input.GetKey(b.Primary)) || (b.Secondary != Key.None && input.GetKey(b.Secondary))
            || (b.Pad is PadButton p && input.GamepadConnected && input.GetPadButton(p));
    }

    /// <summary>True on the frame a key or the pad button of ACTION went down.</summary>
    public bool Pressed(InputState input, DriveAction action)
    {
        var b = this[action];
        return (b.Primary != Key.None && input.GetKeyDown(b.Primary)) || (b.Secondary != Key.None && input.GetKeyDown(b.Secondary))
            || (b.Pad is PadButton p && input.GamepadConnected && input.GetPadButtonDown(p));
    }

    /// <summary>The action other than EXCEPT that KEY already does, if any.</summary>
    public DriveAction? ActionOf(Key key, DriveAction? except = null)
    {
        if (key == Key.None) return null;
        foreach (var a in Actions)
            if (a != except && (_bindings[(int)a].Primary == key || _bindings[(int)a].Secondary == key)) return a;
        return null;
    }

    /// <summary>The action other than EXCEPT that pad BUTTON already does, if any.</summary>
    public DriveAction? ActionOf(PadButton button, DriveAction? except = null)
    {
        foreach (var a in Actions)
            if (a != except && _bindings[(int)a].Pad == button) return a;
        return null;
    }

    /// <summary>
    /// Puts KEY on ACTION's first (SECONDARY false) or second slot. Refused, with the action that has it in CONFLICT,
    /// when another action already uses the key; refused with no conflict for a key the game keeps.
    /// </summary>
    public bool TryBind(DriveAction action, bool secondary, Key key, out DriveAction? conflict)
    {
        conflict = ActionOf(key, action);
        if (conflict != null || Reserved.Contains(key)) return false;
        var b = this[action];
        // The same key on both slots of one action is one key: the other slot is cleared.
        b = secondary ? b with { Secondary = key, Primary = b.Primary == key ? Key.None : b.Primary }
                      : b with { Primary = key, Secondary = b.Secondary == key ? Key.None : b.Secondary };
        _bindings[(int)action] = b;
        Changed?.Invoke();
        return true;
    }

    /// <summary>Puts pad BUTTON on ACTION; refused, naming the action that has it, when another action uses it.</summary>
    public bool TryBind(DriveAction action, PadButton button, out DriveAction? conflict)
    {
        conflict = ActionOf(button, action);
        if (conflict != null) return false;
        _bindings[(int)action] = this[action] with { Pad = button };
        Changed?.Invoke();
        return true;
    }

    /// <summary>Empties one slot of ACTION (0, 1 the keys, 2 the pad button).</summary>
    public void Clear(DriveAction action, int slot)
    {
        var b = this[action];
        _bindings[(int)action] = slot switch { 0 => b with { Primary = Key.None }, 1 => b with { Secondary = Key.None }, _ => b with { Pad = null } };
        Changed?.Invoke();
    }

    /// <summary>Back to <see cref="Defaults"/>.</summary>
    public void Reset()
    {
        var d = Defaults();
        Array.Copy(d._bindings, _bindings, _bindings.Length);
        ResetOnLoad = [];
        Changed?.Invoke();
    }

    /// <summary>A key's name as the player reads it.</summary>
    public static string Name(Key key) => key switch
    {
        Key.None => "-",
        >= Key.Digit0 and <= Key.Digit9 => ((int)(key - Key.Digit0)).ToString(CultureInfo.InvariantCulture),
        Key.LeftShift => "L-Shift", Key.RightShift => "R-Shift", Key.LeftControl => "L-Ctrl", Key.RightControl => "R-Ctrl",
        Key.LeftAlt => "L-Alt", Key.RightAlt => "R-Alt",
        _ => key.ToString(),
    };

    public static string Name(PadButton? button) => button?.ToString() ?? "-";

    /// <summary>How the player reads ACTION.</summary>
    public static string Label(DriveAction action) => action switch
    {
        DriveAction.SteerLeft => "Steer left",
        DriveAction.SteerRight => "Steer right",
        DriveAction.Handbrake => "Hand brake",
        DriveAction.FourByFour => "4x4",
        DriveAction.BackToTrack => "Back to track",
        _ => action.ToString(),
    };

    /// <summary>Writes every binding to the store.</summary>
    public void Save(Preferences prefs)
    {
        ResetOnLoad = []; // the store holds what is shown now
        foreach (var a in Actions)
        {
            var b = this[a];
            prefs.SetString(StorePrefix + a, $"{b.Primary},{b.Secondary},{(b.Pad is PadButton p ? p.ToString() : "None")}");
        }
    }

    /// <summary>
    /// Slots the last <see cref="Load"/> had to change because the store put one key or pad button on two actions,
    /// as the player reads them ("Brake key: I -> S"); empty when the store was consistent.
    /// </summary>
    public IReadOnlyList<string> ResetOnLoad { get; private set; } = [];

    /// <summary>
    /// The bindings kept in the store; the default for an action that is missing there or unreadable. Where two
    /// actions share a key or pad button, the one listed first keeps it and the other's slot goes back to its
    /// default, or to none when that clashes too; <see cref="ResetOnLoad"/> names each slot so changed.
    /// </summary>
    public static KeyBindings Load(Preferences prefs)
    {
        var d = Defaults();
        var stored = new KeyBindings();
        foreach (var a in Actions)
        {
            stored._bindings[(int)a] = d[a];
            if (!prefs.HasKey(StorePrefix + a)) continue;
            var parts = prefs.GetString(StorePrefix + a).Split(',');
            if (parts.Length != 3 || !Enum.TryParse<Key>(parts[0], out var k1) || !Enum.TryParse<Key>(parts[1], out var k2)) continue;
            PadButton? pad = Enum.TryParse<PadButton>(parts[2], out var p) ? p : null;
            stored._bindings[(int)a] = new ActionBinding(k1, k2, pad);
        }
        stored.ResolveClashes(d);
        return stored;
    }

    private void ResolveClashes(KeyBindings defaults)
    {
        var keys = new HashSet<Key>();
        var pads = new HashSet<PadButton>();
        var reset = new List<string>();
        bool KeyFree(Key k) => k == Key.None || !Reserved.Contains(k) && !keys.Contains(k);
        Key Settle(DriveAction a, string slot, Key k, Key fallback)
        {
            if (KeyFree(k)) { keys.Add(k); return k; }
            var to = KeyFree(fallback) ? fallback : Key.None;
            keys.Add(to);
            reset.Add($"{Label(a)} {slot}: {Name(k)} -> {Name(to)}");
            return to;
        }
        foreach (var a in Actions)
        {
            var b = _bindings[(int)a];
            var d = defaults[a];
            var primary = Settle(a, "key", b.Primary, d.Primary);
            var secondary = b.Secondary == primary && primary != Key.None ? Key.None : Settle(a, "2nd key", b.Secondary, d.Secondary);
            PadButton? pad = b.Pad;
            if (pad is PadButton p && !pads.Add(p))
            {
                pad = d.Pad is PadButton dp && pads.Add(dp) ? dp : null;
                reset.Add($"{Label(a)} pad: {Name(b.Pad)} -> {Name(pad)}");
            }
            _bindings[(int)a] = new ActionBinding(primary, secondary, pad);
        }
        ResetOnLoad = reset;
    }

    /// <summary>No key or pad button on two actions and no reserved key bound.</summary>
    public bool IsConsistent()
    {
        var keys = new HashSet<Key>();
        var pads = new HashSet<PadButton>();
        foreach (var b in _bindings)
        {
            foreach (var k in new[] { b.Primary, b.Secondary })
                if (k != Key.None && (Reserved.Contains(k) || !keys.Add(k))) return false;
            if (b.Pad is PadButton p && !pads.Add(p)) return false;
        }
        return true;
    }
}
