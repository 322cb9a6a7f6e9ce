/*
 * Runs a text script against a running game engine, so that a test or bench can drive the game,
 * check its state and print figures without a person at the keys. The host calls BeforeFrame
 * before each frame; it first serves a pending click release, frame count or real-time wait, then
 * splits and executes lines until one asks for frames. Execute picks the built-in command or a
 * handler from Extensions; objects, types and member paths are looked up through SceneQuery.
 * Commands report trouble as a returned string, which ends the run through Fail, while running out
 * of lines ends it through Finish. Both set IsDone, after which BeforeFrame returns false.
 */
using System.Globalization;
using System.Reflection;
using System.Text.Json;
using System.Text;
using Offroad.Platform.Core;
using Offroad.Platform.Input;
using Offroad.Platform.Ui;

namespace Offroad.App.Automation;

/// <summary>What a script needs of the host it runs in.</summary>
public interface IScriptHost
{
    Engine Engine { get; }

    /// <summary>The fixed frame step of a headless host, or null when frames take real time.</summary>
    float? FixedFrameSeconds { get; }

    /// <summary>
    /// Returns false with the reason in error; the script's screenshot line then fails with that
    /// text and the run stops.
    /// </summary>
    bool TryScreenshot(string path, out string error);
}

/// <summary>
/// Runs an automation script frame by frame: before each frame it carries out lines until one asks for frames to pass.
/// The first failed expectation or bad line stops the run with its line number and what was expected and found.
/// </summary>
public sealed class ScriptRunner
{
    private readonly IScriptHost _host;
    private readonly string[] _lines;
    private readonly SceneQuery _query;
    private readonly TextWriter _out;
    /// <summary>
    /// Zero-based index of the next line to read. It moves on before a line executes, so during a
    /// command it already points past that line.
    /// </summary>
    private int _next;
    /// <summary>
    /// Frames still to pass before the next line is read. "frames 2" sets 2: the call that ran the
    /// line takes one and lets a frame go, the next call takes the other, and the third reads on.
    /// </summary>
    private int _framesToRun;
    /// <summary>
    /// Where the mouse went down, in window coordinates, set only between the two frames of a
    /// click.
    /// </summary>
    private System.Numerics.Vector2? _clickRelease;
    /// <summary>
    /// The clock reading at which a real-time wait ends; NaN means no such wait is pending, so test
    /// it with IsNaN and not by comparison.
    /// </summary>
    private double _realTimeUntil = double.NaN;
    private readonly int _exceptionsAtStart;

    /// <summary>Commands added by subsystems (hold, teleport, advert...): return null when done, or an error.</summary>
    // Registered by every engine made (tests make them side by side), so written from several threads.
    public static readonly System.Collections.Concurrent.ConcurrentDictionary<string, Func<ScriptRunner, IReadOnlyList<string>, string?>> Extensions = new(StringComparer.Ordinal);

    /// <summary>
    /// The query object and the exception baseline are taken from the engine the host has now,
    /// while the Engine property asks the host each time, so a host must keep the same engine for
    /// the runner's life. Exceptions counted before this point are not held against the script.
    /// </summary>
    public ScriptRunner(IScriptHost host, string[] lines, TextWriter? output = null)
    {
        _host = host;
        _lines = lines;
        _query = new SceneQuery(host.Engine);
        _out = output ?? Console.Out;
        _exceptionsAtStart = host.Engine.ExceptionCount;
    }

    /// <summary>
    /// A file that cannot be read throws here, before there is a runner to hold a Failure, so the
    /// caller has to handle it.
    /// </summary>
    public static ScriptRunner FromFile(IScriptHost host, string path, TextWriter? output = null) =>
        new(host, File.ReadAllLines(path), output);

    public Engine Engine => _host.Engine;
    public SceneQuery Query => _query;

    public bool IsDone { get; private set; }

    /// <summary>The number of the line the script goes on with (1 is the first).</summary>
    public int NextLine => _next + 1;

    /// <summary>An <see cref="Automation.ExitCode"/>: 0 all went well, 1 a failed expectation or bad line, 3 the script ended but a component threw.</summary>
    public int ExitCode { get; private set; }

    /// <summary>The message of the failure that stopped the run, if any.</summary>
    public string? Failure { get; private set; }

    /// <summary>Called before each frame; false once the script has ended.</summary>
    public bool BeforeFrame()
    {
        if (IsDone) return false;
        // This comes before the frame count: Click's own frame has been used by now, and the
        // release needs a frame of its own before further lines run.
        if (_clickRelease is System.Numerics.Vector2 at)
        {
            // the second frame of a click: the button comes up where it went down
            Engine.Input.SetMouse(at, false);
            _clickRelease = null;
            return true;
        }
        if (_framesToRun > 0) { _framesToRun--; return true; }
        if (!double.IsNaN(_realTimeUntil))
        {
            // The small tolerance keeps rounding in the clock's sum from costing one more frame.
            // Once the time is reached the wait is cleared and the same call goes on to the next
            // line.
            if (Engine.Clock.RealTime + 1e-9 < _realTimeUntil) return true;
            _realTimeUntil = double.NaN;
        }
        // Lines that ask for no frames all run before the same frame. A trailing wait or click is
        // still played out, because the end of the script is only noticed on the call after it.
        while (_next < _lines.Length)
        {
            int lineNo = _next + 1;
            var text = _lines[_next++];
            if (!ScriptLexer.TrySplit(text, out var args, out var lexError)) return Fail(lineNo, lexError);
            if (args.Count == 0) continue;
            string? error;
            try { error = Execute(args); }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                // Whatever a line reaches into (a property that throws, an operation given null) fails that line, never the run.
                var inner = e is TargetInvocationException t && t.InnerException != null ? t.InnerException : e;
                // Call invokes operations by reflection, which wraps what they throw in
                // TargetInvocationException; the inner exception is unwrapped so that the message
                // names the real cause.
                error = $"{args[0]} failed: {inner.GetType().Name}: {inner.Message}";
            }
            if (error != null) return Fail(lineNo, error);
            if (_framesToRun > 0) { _framesToRun--; return true; }
            if (!double.IsNaN(_realTimeUntil)) return true;
        }
        Finish();
        return false;
    }

    /// <summary>
    /// Exceptions that escape components do not stop the script while it runs; they are counted
    /// here against the baseline. With none, ExitCode keeps its default 0.
    /// </summary>
    private void Finish()
    {
        IsDone = true;
        int thrown = Engine.ExceptionCount - _exceptionsAtStart;
        if (thrown > 0)
        {
            // The enum is qualified because inside this class the plain name ExitCode means the
            // int property.
            ExitCode = (int)Automation.ExitCode.ComponentThrew;
            Failure = $"the script ended but {thrown} exception(s) escaped components (see the log)";
        }
    }

    /// <summary>
    /// Returns false so that BeforeFrame can hand the result straight to the host. An exit code of
    /// 1 stands even if components threw as well, since Finish is not reached.
    /// </summary>
    private bool Fail(int line, string message)
    {
        IsDone = true;
        ExitCode = (int)Automation.ExitCode.Failed;
        Failure = $"line {line}: {message}";
        return false;
    }

    /// <summary>
    /// Returns null when the line is done, or the text of its failure. Lines that take time do not
    /// block: they set _framesToRun or _realTimeUntil, which BeforeFrame looks at right after this
    /// returns.
    /// </summary>
    private string? Execute(List<string> a)
    {
        string cmd = a[0];
        switch (cmd)
        {
            case "load":
                if (a.Count != 2) return Usage("load SCENE");
                if (!Engine.Scenes.TryGetIndex(a[1], out int index)) return $"no scene '{a[1]}' in the build list";
                // No frame passes by this line alone, so a script follows it with a frames or wait
                // line before touching what the new scene holds, as the bench does with "load
                // Sandbox" and "frames 2".
                Engine.Scenes.LoadScene(index);
                return null;
            case "wait":
                // The parser accepts "NaN", which would slip through both range comparisons, hence
                // the separate finite check. The upper limit also keeps the frame count within an
                // int: a day at 60 frames a second is 5,184,000.
                if (a.Count != 2 || !double.TryParse(a[1], NumberStyles.Float, CultureInfo.InvariantCulture, out double seconds)
                    || !double.IsFinite(seconds) || seconds < 0 || seconds > MaxWaitSeconds)
                    return $"expected 'wait SECONDS' with SECONDS from 0 to {MaxWaitSeconds}";
                // Part of a frame counts as a whole one: 0.21 s at 1/60 s is 12.6 steps, so 13
                // frames. Taking off 1e-6 stops a quotient a hair above a whole number from adding
                // a frame, and "wait 0" gives 0, so the next line runs before the same frame.
                if (_host.FixedFrameSeconds is float step) _framesToRun = (int)Math.Ceiling(seconds / step - 1e-6);
                else _realTimeUntil = Engine.Clock.RealTime + seconds;
                return null;
            case "frames":
                if (a.Count != 2 || !int.TryParse(a[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int frames) || frames < 0)
                    return Usage("frames N");
                _framesToRun = frames;
                return null;
            case "tap": return Tap(a);
            case "click": return Click(a);
            case "show":
            case "hide":
                {
                    if (a.Count != 2) return Usage($"{cmd} OBJECT");
                    if (!_query.TryFind(a[1], out var obj, out var err)) return err;
                    obj.SetActive(cmd == "show");
                    return null;
                }
            case "key": return KeyLine(a);
            case "call": return Call(a);
            case "set": return Set(a);
            case "pref": return Pref(a);
            case "expect": return Expect(a);
            case "dump": return Dump(a);
            case "memory":
                {
                    if (a.Count != 1) return Usage("memory");
                    var (resident, managed) = ProcessMemory.AfterFullCollection();
                    // The bench's RoundTrips finds this line by its start, "memory: resident ",
                    // and parses the third space-separated word as an invariant number, so the
                    // wording, order and culture must stay in step with it.
                    _out.WriteLine(string.Create(CultureInfo.InvariantCulture, $"memory: resident {resident:0.0} MB, managed {managed:0.0} MB, scene {Engine.Scenes.ActiveSceneIndex}"));
                    return null;
                }
            case "screenshot":
                if (a.Count != 2) return Usage("screenshot FILE");
                return _host.TryScreenshot(a[1], out var shotError) ? null : shotError;
        }
        // Built-in names are matched first, so an extension cannot replace one. The handler gets
        // the whole line with the command's name at index 0, and cannot reach the wait fields, so
        // the following line runs before the same frame.
        if (Extensions.TryGetValue(cmd, out var handler)) return handler(this, a);
        return $"unknown command '{cmd}'";
    }

    private static string Usage(string form) => $"expected '{form}'";

    /// <summary>The longest wait a line may ask for: a day, so a typo cannot hang a run.</summary>
    public const double MaxWaitSeconds = 86400;

    /// <summary>
    /// Clicks the button directly, with no pointer involved, so something drawn over it does not
    /// take the click as it could with Click. A refusal by the button fails the line with the
    /// button's reason.
    /// </summary>
    private string? Tap(List<string> a)
    {
        if (a.Count != 2) return Usage("tap OBJECT");
        if (!_query.TryFind(a[1], out var obj, out var err)) return err;
        var button = obj.GetComponent<Button>();
        if (button == null) return $"'{a[1]}' is not a button";
        return button.TryClick(out var why) ? null : $"cannot tap: {why}";
    }

    // The mouse goes down on the middle of OBJECT as drawn (scale included) and comes up there a frame later:
    // whatever the pointer reaches there gets the click, as a player's would.
    private string? Click(List<string> a)
    {
        if (a.Count != 2) return Usage("click OBJECT");
        if (!_query.TryFind(a[1], out var obj, out var err)) return err;
        var rect = obj.GetComponent<UiRect>();
        if (rect == null) return $"'{a[1]}' is not on a canvas";
        var at = Canvas.CanvasToWindow(rect.ScreenRect.Center, Engine.Input.WindowSize);
        Engine.Input.SetMouse(at, true);
        _clickRelease = at;
        // Makes BeforeFrame stop reading lines and let one frame see the button down; the release
        // follows on the next call.
        _framesToRun = 1;
        return null;
    }

    /// <summary>
    /// Only changes the key's state: it stays down until a "key up" line, and a down and an up with
    /// no wait or frames between them both land before the same frame.
    /// </summary>
    private string? KeyLine(List<string> a)
    {
        if (a.Count != 3 || a[1] is not ("down" or "up")) return Usage("key down|up KEY");
        if (!TryKey(a[2], out var key)) return $"no key named '{a[2]}'";
        Engine.Input.SetKey(key, a[1] == "down");
        return null;
    }

    internal static bool TryKey(string name, out Key key)
    {
        var aliases = new Dictionary<string, Key>(StringComparer.OrdinalIgnoreCase)
        {
            ["esc"] = Key.Escape, ["return"] = Key.Enter, ["shift"] = Key.LeftShift, ["ctrl"] = Key.LeftControl,
            ["alt"] = Key.LeftAlt, ["backspace"] = Key.Backspace, ["arrowup"] = Key.Up, ["arrowdown"] = Key.Down,
            ["arrowleft"] = Key.Left, ["arrowright"] = Key.Right,
        };
        if (aliases.TryGetValue(name, out key)) return true;
        // Digits are handled before Enum.TryParse, which would read "7" as the key whose
        // underlying value is 7. The sum relies on Digit0 to Digit9 being consecutive in Key.
        if (name.Length == 1 && char.IsAsciiDigit(name[0])) { key = Key.Digit0 + (name[0] - '0'); return true; }
        // TryParse also accepts numbers that match no member, so IsDefined is needed to refuse
        // them.
        return Enum.TryParse(name, ignoreCase: true, out key) && key != Key.None && Enum.IsDefined(key);
    }

    /// <summary>
    /// Splits the path at its last dot: "MainMenuCutScene.Skip" gives owner "MainMenuCutScene" and
    /// operation "Skip". An owner without a dot is a type name; a longer one is a member path whose
    /// current value becomes the holder. Arguments are converted to the parameter types of the
    /// first overload that accepts them all.
    /// </summary>
    private string? Call(List<string> a)
    {
        if (a.Count < 2) return Usage("call PATH [ARG...]");
        int dot = a[1].LastIndexOf('.');
        if (dot <= 0) return $"'{a[1]}' is not Type.operation";
        var args = a.Skip(2).ToList();
        // Resolve the holder through the path up to the operation.
        object? holder;
        Type holderType;
        string opName = a[1][(dot + 1)..];
        string ownerPath = a[1][..dot];
        if (!ownerPath.Contains('.'))
        {
            if (!_query.TryType(ownerPath, out holderType, out var typeErr)) return typeErr;
            // A static method of that name and argument count, declared on the type itself, wins
            // over a component, so such a call works with no instance in the scene. Otherwise a
            // component is looked for, inactive ones included.
            bool hasStatic = holderType.GetMethods(BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static).Any(m => m.Name == opName && m.GetParameters().Length == args.Count);
            holder = hasStatic ? null : Engine.FindComponent(holderType, includeInactive: true);
            if (!hasStatic && holder == null) return $"no {holderType.Name} in the scene or among the surviving objects";
        }
        else
        {
            if (!_query.TryResolve(ownerPath, out var t, out var err)) return err;
            holder = SceneQuery.GetValue(t.Holder, t.Member);
            if (holder == null) return $"{ownerPath} is null";
            // The runtime type is used, not the member's declared one, so operations added by a
            // derived class are found.
            holderType = holder.GetType();
        }
        var flags = BindingFlags.Public | BindingFlags.NonPublic | (holder == null ? BindingFlags.Static : BindingFlags.Instance);
        var candidates = holderType.GetMethods(flags | BindingFlags.FlattenHierarchy).Where(m => m.Name == opName).ToList();
        if (candidates.Count == 0) return $"{holderType.Name} has no operation '{opName}'";
        string lastError = $"{holderType.Name}.{opName} takes no {args.Count} argument(s)";
        foreach (var m in candidates)
        {
            var ps = m.GetParameters();
            // Optional parameters count too: defaults are not filled in, so the script must give
            // each argument.
            if (ps.Length != args.Count) continue;
            var values = new object?[ps.Length];
            bool ok = true;
            // Stops at the first argument that will not convert. Its message replaces lastError,
            // so when no overload fits, the script sees the complaint of the last one whose
            // conversion was tried.
            for (int i = 0; i < ps.Length && ok; i++)
                ok = SceneQuery.TryConvert(args[i], ps[i].ParameterType, out values[i], out lastError);
            if (!ok) continue;
            var result = m.Invoke(holder, values);
            // Calling an iterator method runs none of its body, so the returned routine has to be
            // started on its component. Other return values are dropped.
            if (result is System.Collections.IEnumerator routine && holder is Component owner)
                owner.StartRoutine(routine); // an operation that is a routine is started as the game would start it
            return null;
        }
        return lastError;
    }

    /// <summary>
    /// The checks go from path to operation to writability to conversion, and nothing is written
    /// until all have passed, so a failing line leaves the member as it was.
    /// </summary>
    private string? Set(List<string> a)
    {
        if (a.Count != 3) return Usage("set PATH VALUE");
        if (!_query.TryResolve(a[1], out var t, out var err)) return err;
        if (t.Member is MethodInfo) return $"'{a[1]}' is an operation";
        if (!SceneQuery.CanSet(t, out err)) return err;
        if (!SceneQuery.TryConvert(a[2], SceneQuery.ValueType(t.Member), out var value, out err)) return err;
        SceneQuery.SetValue(t.Holder, t.Member, value);
        return null;
    }

    private string? Pref(List<string> a)
    {
        var prefs = Engine.Prefs;
        if (a.Count >= 3 && a[1] == "del" && a.Count == 3) { prefs.DeleteKey(a[2]); return null; }
        // The inner quotes look unbalanced because Usage adds the outer pair, giving two
        // separately quoted forms in the message.
        if (a.Count is not (4 or 5) || a[1] != "set") return Usage("pref set KEY VALUE [int|float|string]' or 'pref del KEY");
        string key = a[2], value = a[3];
        string type = a.Count == 5 ? a[4] : InferType(value);
        var inv = CultureInfo.InvariantCulture;
        switch (type)
        {
            case "int":
                if (!int.TryParse(value, NumberStyles.Integer, inv, out int i)) return $"'{value}' is not an int";
                prefs.SetInt(key, i);
                return null;
            case "float":
                if (!float.TryParse(value, NumberStyles.Float, inv, out float f)) return $"'{value}' is not a float";
                prefs.SetFloat(key, f);
                return null;
            case "string":
                prefs.SetString(key, value);
                return null;
            default:
                return $"unknown type '{type}' (int, float or string)";
        }
    }

    /// <summary>
    /// Tries int, then float, then string: "1" is an int, "1.5" and "3000000000" (too large for an
    /// int) are floats, "1,5" is a string. Spaces around a fraction make it a string, while " 7 "
    /// is still an int. To store a whole number as a float, the line must name the type.
    /// </summary>
    private static string InferType(string v)
    {
        var inv = CultureInfo.InvariantCulture;
        if (int.TryParse(v, NumberStyles.Integer, inv, out _)) return "int";
        if (float.TryParse(v, NumberStyles.Float, inv, out _) && v.Trim() == v) return "float";
        return "string";
    }

    /// <summary>
    /// Each check looks once, at the moment its line runs, and does not retry; a script has to wait
    /// long enough beforehand.
    /// </summary>
    private string? Expect(List<string> a)
    {
        if (a.Count < 2) return Usage("expect pref|active|text|scene|log|field|scale ...");
        switch (a[1])
        {
            case "pref":
                {
                    if (a.Count != 4) return Usage("expect pref KEY VALUE");
                    var found = PrefText(a[2], a[3]);
                    return SceneQuery.Matches(a[3], found) ? null : Mismatch($"pref {a[2]}", a[3], found);
                }
            case "active":
                {
                    if (a.Count != 4 || !bool.TryParse(a[3], out bool want)) return Usage("expect active OBJECT true|false");
                    if (!_query.TryFind(a[2], out var obj, out var err)) return err;
                    bool active = obj.ActiveInHierarchy;
                    return active == want ? null : Mismatch($"{a[2]} active", SceneQuery.Format(want), SceneQuery.Format(active));
                }
            case "text":
                {
                    if (a.Count != 4) return Usage("expect text OBJECT TEXT");
                    if (!_query.TryFind(a[2], out var obj, out var err)) return err;
                    if (!TryText(obj, out var found)) return $"'{a[2]}' shows no text";
                    return SceneQuery.Matches(a[3], found) ? null : Mismatch($"text of {a[2]}", a[3], found);
                }
            case "scene":
                {
                    if (a.Count != 3) return Usage("expect scene INDEX");
                    var scenes = Engine.Scenes;
                    string found = SceneQuery.Format(scenes.ActiveSceneIndex);
                    // Accepts the scene's index or its exact, case-sensitive name.
                    bool ok = SceneQuery.Matches(a[2], found) || a[2] == scenes.ActiveSceneName;
                    return ok ? null : Mismatch("scene", a[2], $"{found} ({scenes.ActiveSceneName})");
                }
            case "scale":
                {
                    // the object's own scale, across and down, lies within MIN..MAX (a pulsing or popping widget)
                    var inv = CultureInfo.InvariantCulture;
                    if (a.Count != 5 || !float.TryParse(a[3], NumberStyles.Float, inv, out float min) || !float.TryParse(a[4], NumberStyles.Float, inv, out float max))
                        return Usage("expect scale OBJECT MIN MAX");
                    if (!_query.TryFind(a[2], out var obj, out var err)) return err;
                    var s = obj.Transform.LocalScale;
                    // Both bounds are inclusive and depth is ignored. A NaN bound or scale makes
                    // the comparisons false, so the expectation fails.
                    bool inside = s.X >= min && s.X <= max && s.Y >= min && s.Y <= max;
                    return inside ? null : Mismatch($"scale of {a[2]}", $"{a[3]} to {a[4]}", string.Create(inv, $"{s.X:0.###} x {s.Y:0.###}"));
                }
            case "log":
                {
                    if (a.Count != 3) return Usage("expect log TEXT");
                    return Engine.Log.Contains(a[2]) ? null : $"expected a log line containing \"{a[2]}\", found none";
                }
            case "field":
                {
                    if (a.Count != 4) return Usage("expect field PATH VALUE");
                    if (!_query.TryResolve(a[2], out var t, out var err)) return err;
                    if (t.Member is MethodInfo) return $"'{a[2]}' is an operation";
                    var found = SceneQuery.Format(SceneQuery.GetValue(t.Holder, t.Member));
                    return SceneQuery.Matches(a[3], found) ? null : Mismatch(a[2], a[3], found);
                }
        }
        return $"unknown expectation '{a[1]}'";
    }

    /// <summary>
    /// An absent key cannot be told from a stored default: with no such key, "expect pref KEY 0" is
    /// compared with "0", and a non-numeric expectation with empty text.
    /// </summary>
    private string PrefText(string key, string expected)
    {
        var prefs = Engine.Prefs;
        if (prefs.Values.TryGetValue(key, out var v)) return SceneQuery.Format(v);
        // An absent key compares its default, of the kind the expectation is written in.
        var inv = CultureInfo.InvariantCulture;
        if (int.TryParse(expected, NumberStyles.Integer, inv, out _)) return "0";
        if (double.TryParse(expected, NumberStyles.Float, inv, out _)) return "0";
        return "";
    }

    /// <summary>
    /// The object's own label comes first, then its own input field, then a label beneath it, even
    /// an inactive one; this is how naming a button checks its caption.
    /// </summary>
    private static bool TryText(SceneObject obj, out string text)
    {
        if (obj.GetComponent<Text>() is Text t) { text = t.Value; return true; }
        if (obj.GetComponent<InputField>() is InputField f) { text = f.Text; return true; }
        if (obj.GetComponentInChildren<Text>(includeInactive: true) is Text c) { text = c.Value; return true; }
        text = "";
        return false;
    }

    private static string Mismatch(string what, string expected, string found) => $"expected {what} to be \"{expected}\", found \"{found}\"";

    private string? Dump(List<string> a)
    {
        if (a.Count > 2) return Usage("dump [OBJECT]");
        // The bench's Startup picks out lines beginning with {"scene": and reads the number from
        // the tenth character, so this key has to come first and the output has to stay compact,
        // on one line.
        var doc = new Dictionary<string, object?> { ["scene"] = Engine.Scenes.ActiveSceneIndex };
        if (a.Count == 2)
        {
            if (!_query.TryFind(a[1], out var obj, out var err)) return err;
            var comps = new Dictionary<string, object?>();
            foreach (var c in obj.Components)
            {
                var state = new Dictionary<string, object?>();
                foreach (var (name, value) in SceneQuery.PublicState(c)) state[name] = JsonValue(value);
                // Keyed by type name, so of two components of the same type only the later one
                // appears.
                comps[c.GetType().Name] = state;
            }
            doc["object"] = new Dictionary<string, object?>
            {
                ["name"] = obj.Name,
                ["active"] = obj.ActiveInHierarchy,
                ["tag"] = obj.Tag,
                ["position"] = Vec(obj.Transform.Position),
                ["rotation"] = Vec(obj.Transform.EulerAngles),
                ["components"] = comps,
            };
        }
        _out.WriteLine(JsonSerializer.Serialize(doc, DumpJson));
        return null;
    }

    // NaN and infinity print as "NaN" and "Infinity" rather than stopping the dump.
    private static readonly JsonSerializerOptions DumpJson = new() { NumberHandling = System.Text.Json.Serialization.JsonNumberHandling.AllowNamedFloatingPointLiterals };

    private static float[] Vec(System.Numerics.Vector3 v) => new[] { v.X, v.Y, v.Z };

    /// <summary>
    /// Vectors become arrays because the serializer skips public fields by default, and X, Y and Z
    /// are fields. Enums print by name rather than number; null and other values pass through
    /// unchanged.
    /// </summary>
    private static object? JsonValue(object? v) => v switch
    {
        System.Numerics.Vector3 v3 => Vec(v3),
        System.Numerics.Vector2 v2 => new[] { v2.X, v2.Y },
        float f when !float.IsFinite(f) => SceneQuery.Format(f),
        double d when !double.IsFinite(d) => SceneQuery.Format(d),
        Enum e => e.ToString(),
        _ => v,
    };
}
