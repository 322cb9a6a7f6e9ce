using System.Globalization;
using Offroad.Game.Guidance;
using Offroad.Platform.Core;
using Offroad.Platform.Input;
using Offroad.Platform.Ui;
using Offroad.Platform.Vehicles;

namespace Offroad.App.Automation;

/// <summary>
/// Drives the player's vehicle as a new player who reads only the screen (<c>--newcomer</c>, the script's
/// <c>newcomer on|off</c>): it looks at the route arrow and the speedometer every <see cref="LookSeconds"/>, acts on
/// what it saw <see cref="ReactionSeconds"/> before, and presses keys on and off through the keyboard's input path.
/// Its rules are written down in docs/NEWCOMER.md; they stay as they are, whatever a level needs.
/// </summary>
public sealed class NewcomerDriver : EngineSystem
{
    /// <summary>The command-line flag that starts the game with the newcomer driving.</summary>
    public const string Setting = "newcomer";

    public const float LookSeconds = 0.15f;
    public const float ReactionSeconds = 0.25f;
    /// <summary>The arrow further off centre than this is steered toward.</summary>
    public const float SteerDegrees = 10f;
    /// <summary>The arrow within this of straight ahead gets the gas; further round, the brake.</summary>
    public const float GasDegrees = 60f;
    public const float StallKmh = 3f;
    /// <summary>With the arrow behind, under this it turns round forward rather than braking on.</summary>
    public const float TurnRoundKmh = 15f;
    /// <summary>After backing out, the gas held this long means it rolls forward again.</summary>
    public const float RollBackSeconds = 2f;
    public const float StallSeconds = 2f;
    public const float ReverseSeconds = 1.5f;
    /// <summary>Backing out this many times without getting away, the next stall presses R instead.</summary>
    public const int ReversesBeforeRespawn = 3;
    /// <summary>A stretch without a stall after which backing out counts from nothing again.</summary>
    public const float FreshStartSeconds = 10f;
    public const float EnterEverySeconds = 1f;
    /// <summary>How long a key is held for one press (Enter, R).</summary>
    public const float TapSeconds = 0.1f;

    /// <summary>What one look at the screen took in.</summary>
    public readonly record struct Sight(double Time, bool ArrowShown, float ArrowDegrees, float SpeedKmh, bool PanelWaits, bool BackToTrackShown);

    private readonly Queue<Sight> _seen = new();
    private readonly HashSet<Key> _held = new();
    private bool _enabled;
    private double _nextLook, _nextEnter, _enterUp = double.NaN, _respawnUp = double.NaN;
    private double _stallSince = double.NaN, _outUntil = double.NaN, _lastStallEnd = double.NegativeInfinity;
    private int _tries;
    private int _outSteer = -1, _lastSteer;
    private bool _rollingBack;
    private Key _respawnKey = Platform.Input.Key.R;

    private NewcomerDriver(Engine engine) : base(engine)
    {
        _enabled = engine.Options.Settings.TryGetValue(Setting, out var v) && v == "true";
    }

    public static NewcomerDriver Of(Engine engine) => engine.GetSystem(e => new NewcomerDriver(e));

    /// <summary>Adds the script line <c>newcomer on|off</c>.</summary>
    public static void Register()
    {
        ScriptRunner.Extensions["newcomer"] = (r, a) =>
        {
            if (a.Count != 2 || a[1] is not ("on" or "off")) return "expected 'newcomer on' or 'newcomer off'";
            Of(r.Engine).Enabled = a[1] == "on";
            return null;
        };
    }

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            Reset();
        }
    }

    /// <summary>Times it pressed R (the way back to the last respawn point) or, in a race, T (back to the track) after backing out had failed.</summary>
    public int Respawns { get; private set; }

    /// <summary>Times it backed out of a stall.</summary>
    public int Reverses { get; private set; }

    /// <summary>Times it pressed Enter.</summary>
    public int Enters { get; private set; }

    /// <summary>The last look acted on, if any.</summary>
    public Sight? LastActedOn { get; private set; }

    /// <summary>Keys held down now.</summary>
    public IReadOnlyCollection<Key> HeldKeys => _held;

    public override int Order => 1000;

    private void Reset()
    {
        foreach (var k in _held.ToArray()) Key(k, false);
        _seen.Clear();
        _nextLook = _nextEnter = Engine.Clock.Time;
        _enterUp = _respawnUp = _stallSince = _outUntil = double.NaN;
        _lastStallEnd = double.NegativeInfinity;
        _tries = 0;
        _rollingBack = false;
        LastActedOn = null;
    }

    // After the frame's steps, as the screen is about to be drawn: what it reads is what the frame shows, and the
    // keys it presses arrive with the next frame, as a player's do.
    protected internal override void LateUpdate()
    {
        if (!_enabled) return;
        double now = Engine.Clock.Time;
        if (!double.IsNaN(_enterUp) && now >= _enterUp) { Key(Platform.Input.Key.Enter, false); _enterUp = double.NaN; }
        if (!double.IsNaN(_respawnUp) && now >= _respawnUp) { Key(_respawnKey, false); _respawnUp = double.NaN; }
        if (now + 1e-9 >= _nextLook)
        {
            _seen.Enqueue(Look(now));
            _nextLook = now + LookSeconds;
        }
        Sight? due = null;
        while (_seen.Count > 0 && _seen.Peek().Time <= now - ReactionSeconds + 1e-9) due = _seen.Dequeue();
        if (due is Sight s) Act(s, now);
    }

    private Sight Look(double now)
    {
        var guide = ShownArrow();
        return new Sight(now, guide != null, guide == null ? 0f : guide.Angle * 180f / MathF.PI, ShownSpeedKmh(), PanelWaits(), ButtonShown(BackToTrackCaption));
    }

    private void Act(Sight s, double now)
    {
        LastActedOn = s;
        if (s.PanelWaits || !s.ArrowShown) PressEnterOnceASecond(now);
        if (!s.ArrowShown)
        {
            // Nothing to follow: hands off, and the panel (if any) gets its Enter.
            Drive(gas: false, brake: false, steer: 0);
            _stallSince = double.NaN;
            return;
        }
        if (now < _outUntil)
        {
            Drive(gas: false, brake: true, steer: _outSteer);
            return;
        }
        if (!double.IsNaN(_outUntil))
        {
            _outUntil = double.NaN;
            _lastStallEnd = now;
            _rollingBack = true;
        }
        if (now - _lastStallEnd >= FreshStartSeconds) _tries = 0;

        float a = s.ArrowDegrees;
        int steer = MathF.Abs(a) > SteerDegrees ? MathF.Sign(a) : 0;
        bool gasWasHeld = _held.Contains(Platform.Input.Key.W);
        // It knows it rolls back from its own keys: after backing out, until the gas has stopped the roll.
        if (_rollingBack && gasWasHeld && (s.SpeedKmh < StallKmh || now - _lastStallEnd >= RollBackSeconds)) _rollingBack = false;
        // Brake and turn: the brake against a forward roll; slow, stopped or rolling back, the gas, turning round
        // forward (the brake would reverse, and a reverse toward an arrow behind never turns the car round).
        bool gas = MathF.Abs(a) <= GasDegrees || _rollingBack || s.SpeedKmh < TurnRoundKmh;

        // Stalled: the gas held and the speedometer under the mark for long enough.
        if (gasWasHeld && s.SpeedKmh < StallKmh)
        {
            if (double.IsNaN(_stallSince)) _stallSince = s.Time;
            else if (s.Time - _stallSince >= StallSeconds)
            {
                _stallSince = double.NaN;
                if (_tries >= ReversesBeforeRespawn)
                {
                    _tries = 0;
                    _lastStallEnd = now;
                    Respawns++;
                    Drive(gas: false, brake: false, steer: 0);
                    _respawnKey = s.BackToTrackShown ? Platform.Input.Key.T : Platform.Input.Key.R;
                    Key(_respawnKey, true);
                    _respawnUp = now + TapSeconds;
                    return;
                }
                _tries++;
                Reverses++;
                // Backing up with the wheels turned away from the arrow swings the nose toward it.
                _outSteer = steer != 0 ? -steer : _lastSteer != 0 ? -_lastSteer : -1;
                _outUntil = now + ReverseSeconds;
                Drive(gas: false, brake: true, steer: _outSteer);
                return;
            }
        }
        else _stallSince = double.NaN;
        Drive(gas, brake: !gas, steer);
    }

    private void PressEnterOnceASecond(double now)
    {
        if (now + 1e-9 < _nextEnter) return;
        _nextEnter = now + EnterEverySeconds;
        Enters++;
        Key(Platform.Input.Key.Enter, true);
        _enterUp = now + TapSeconds;
    }

    private void Drive(bool gas, bool brake, int steer)
    {
        Key(Platform.Input.Key.W, gas);
        Key(Platform.Input.Key.S, brake);
        Key(Platform.Input.Key.A, steer < 0);
        Key(Platform.Input.Key.D, steer > 0);
        if (steer != 0) _lastSteer = steer;
    }

    private void Key(Key key, bool down)
    {
        if (down ? !_held.Add(key) : !_held.Remove(key)) return;
        Engine.Input.SetKey(key, down);
    }

    // ---------------------------------------------------------------- what the screen shows

    /// <summary>The route arrow drawn on screen now, if one is.</summary>
    private RouteGuide? ShownArrow()
    {
        foreach (var g in Engine.ComponentsOfType<RouteGuide>())
            if (g.IsActiveAndEnabled && Drawn(g.SceneObject)) return g;
        return null;
    }

    // Shown means some picture of it is drawn with colour left after its fades.
    private static bool Drawn(SceneObject o)
    {
        if (!o.ActiveInHierarchy) return false;
        if (o.GetComponent<Image>() is { Enabled: true } img && img.Color.A * CanvasGroup.AlphaOf(o) > 0.05f) return true;
        foreach (var c in o.Children)
            if (Drawn(c)) return true;
        return false;
    }

    /// <summary>The number the speedometer shows, km/h; NaN when none is shown.</summary>
    private float ShownSpeedKmh()
    {
        foreach (var d in Engine.ComponentsOfType<Dashboard>())
        {
            if (!d.IsActiveAndEnabled || d.SpeedText is not { } t || !t.SceneObject.ActiveInHierarchy) continue;
            var text = t.Value.AsSpan().Trim();
            int n = 0;
            while (n < text.Length && (char.IsAsciiDigit(text[n]) || text[n] == '-')) n++;
            if (n > 0 && float.TryParse(text[..n], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out float kmh)) return MathF.Abs(kmh);
        }
        return float.NaN;
    }

    /// <summary>Captions of the buttons a panel waits on the player to press.</summary>
    public static readonly IReadOnlySet<string> WaitingCaptions = new HashSet<string>(StringComparer.OrdinalIgnoreCase) { "OK", "START ENGINE" };

    /// <summary>The race's button whose key (T, as the key hint says) puts the car back on the track.</summary>
    public const string BackToTrackCaption = "BACK TO TRACK";

    private bool PanelWaits() => ButtonShown(WaitingCaptions.Contains);

    private bool ButtonShown(string caption) => ButtonShown(c => string.Equals(c, caption, StringComparison.OrdinalIgnoreCase));

    private bool ButtonShown(Func<string, bool> captioned)
    {
        foreach (var b in Engine.ComponentsOfType<Button>())
        {
            if (!b.IsActiveAndEnabled || !b.IsInteractableInHierarchy) continue;
            var caption = b.SceneObject.GetComponentInChildren<Text>();
            if (caption != null && captioned(caption.Value.Trim()) && Drawn(b.SceneObject)) return true;
        }
        return false;
    }
}
