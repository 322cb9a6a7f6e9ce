/*
 * Turns the names and text of automation scripts into live objects, members and values, and values
 * back into text. TryFind walks object names, while TryResolve finds a type by its simple name and
 * follows members by reflection to a holder and its last member. GetValue, ValueType and SetValue
 * act on that pair, and TryConvert, Format and Matches deal with the text. An instance holds only
 * the engine; the type table is static, built on first use and shared. Failed lookups return false
 * with a message, but reading or assigning the wrong kind of member throws.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using Offroad.Platform.Core;

namespace Offroad.App.Automation;

/// <summary>Finds objects by name or A/B path, resolves member paths (Type.member...), converts and prints values.</summary>
public sealed class SceneQuery
{
    /// <summary>
    /// Scripts may reach non-public members too. FlattenHierarchy adds the public and protected
    /// statics of base classes; private members of a base class are not found through a derived
    /// type.
    /// </summary>
    private const BindingFlags Members = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.FlattenHierarchy;
    /// <summary>
    /// Lazy, so the walk over the assemblies is paid for once, by the first lookup.
    /// </summary>
    private static readonly Lazy<Dictionary<string, List<Type>>> TypesByName = new(LoadTypes);
    private readonly Engine _engine;

    public SceneQuery(Engine engine) { _engine = engine; }

    // ---------------------------------------------------------------- objects

    /// <summary>One object named NAME, or below A for "A/B"; inactive ones count. Several matches is an error naming them.</summary>
    public bool TryFind(string path, out SceneObject obj, out string error)
    {
        obj = null!;
        // Empty parts are dropped, so "/A//B" reads as "A/B", and "/" alone is an empty name.
        var parts = path.Split('/', StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length == 0) { error = "empty object name"; return false; }
        // The first name may match an object at any depth, not just a root.
        IEnumerable<SceneObject> candidates = _engine.AllObjects().Where(o => o.Name == parts[0]);
        for (int i = 1; i < parts.Length; i++)
        {
            var name = parts[i];
            // Each further name is looked for in the whole subtree, so "A/B" finds B below A at
            // any depth. With an A inside another A, the same B is reached twice, and Distinct
            // keeps it from counting as two matches.
            candidates = candidates.SelectMany(c => Descendants(c).Where(d => d.Name == name)).Distinct().ToList();
        }
        var list = candidates.Where(o => !o.IsDestroyed).Distinct().ToList();
        if (list.Count == 0) { error = $"no object named '{path}'"; return false; }
        if (list.Count > 1)
        {
            // The paths of up to six matches are listed, so the script's writer can choose a
            // longer path.
            error = $"'{path}' names {list.Count} objects: {string.Join(", ", list.Take(6).Select(o => o.Path))}";
            return false;
        }
        obj = list[0];
        error = "";
        return true;
    }

    /// <summary>
    /// Depth first, without o itself and without regard to whether objects are active.
    /// </summary>
    private static IEnumerable<SceneObject> Descendants(SceneObject o)
    {
        foreach (var c in o.Children)
        {
            yield return c;
            foreach (var d in Descendants(c)) yield return d;
        }
    }

    // ---------------------------------------------------------------- member paths

    /// <summary>A resolved path: the object holding the last member and that member.</summary>
    public sealed record Target(object? Holder, MemberInfo Member, string Path);

    /// <summary>Resolves "Type.a.b" to the holder of b; statics first, else the first component of Type (active or not).</summary>
    public bool TryResolve(string path, out Target target, out string error)
    {
        target = null!;
        var parts = path.Split('.');
        if (parts.Length < 2) { error = $"'{path}' is not Type.member"; return false; }
        if (!TryType(parts[0], out var type, out error)) return false;

        // A null holder stands for static access through the rest of the method.
        object? holder = null;
        // One static member of that name is enough to choose static access, and then no component
        // has to exist in the scene.
        bool isStatic = type.GetMember(parts[1], Members).Any(IsStaticMember);
        if (!isStatic)
        {
            holder = _engine.FindComponent(type, includeInactive: true);
            if (holder == null) { error = $"no {type.Name} in the scene or among the surviving objects"; return false; }
        }
        var currentType = type;
        // For "Type.a.b", the first turn reads a and makes its value the holder, and the second
        // finds b and returns. For "Type.a" the first turn already returns, with the component as
        // holder, or null for a static.
        for (int i = 1; i < parts.Length; i++)
        {
            var member = FindMember(currentType, parts[i], holder == null);
            if (member == null) { error = $"{currentType.Name} has no member '{parts[i]}'"; return false; }
            if (i == parts.Length - 1)
            {
                target = new Target(holder, member, path);
                error = "";
                return true;
            }
            // An operation has no value to step into, so it can stand only at the end of a path.
            if (member is MethodInfo) { error = $"'{parts[i]}' is an operation, not a value"; return false; }
            holder = GetValue(holder, member);
            if (holder == null) { error = $"{string.Join('.', parts.Take(i + 1))} is null"; return false; }
            // The value's runtime type is used, not the declared one, so members of a derived
            // class can be named.
            currentType = holder.GetType();
        }
        // Two parts or more are certain here and the last one returns from the loop, so this line
        // only completes the method for the compiler.
        error = "unreachable";
        return false;
    }

    /// <summary>
    /// A property counts as static by its getter, or by its setter when it has no getter.
    /// </summary>
    private static bool IsStaticMember(MemberInfo m) => m switch
    {
        FieldInfo f => f.IsStatic,
        PropertyInfo p => (p.GetMethod ?? p.SetMethod)?.IsStatic ?? false,
        MethodInfo mi => mi.IsStatic,
        _ => false,
    };

    /// <summary>
    /// Passes over events, constructors and nested types. Among overloads it returns the first that
    /// reflection lists, so a caller who needs a particular one must choose it itself, as
    /// ScriptRunner.Call does.
    /// </summary>
    private static MemberInfo? FindMember(Type type, string name, bool staticOnly)
    {
        foreach (var m in type.GetMember(name, Members))
        {
            if (m is not (FieldInfo or PropertyInfo or MethodInfo)) continue;
            if (staticOnly && !IsStaticMember(m)) continue;
            return m;
        }
        return null;
    }

    /// <summary>
    /// A simple name shared by several types is an error rather than a silent pick.
    /// </summary>
    public bool TryType(string name, out Type type, out string error)
    {
        type = null!;
        if (!TypesByName.Value.TryGetValue(name, out var list)) { error = $"no type named '{name}'"; return false; }
        if (list.Count > 1) { error = $"'{name}' names several types: {string.Join(", ", list.Select(t => t.FullName))}"; return false; }
        type = list[0];
        error = "";
        return true;
    }

    /// <summary>
    /// Maps each simple type name, case included, to the types that bear it; a list is kept so that
    /// TryType can report clashes.
    /// </summary>
    private static Dictionary<string, List<Type>> LoadTypes()
    {
        var map = new Dictionary<string, List<Type>>(StringComparer.Ordinal);
        var assemblies = new[] { typeof(Engine).Assembly, typeof(Offroad.Game.OffroadGame).Assembly, typeof(SceneQuery).Assembly };
        foreach (var a in assemblies.Distinct())
            foreach (var t in a.GetTypes())
            {
                // "&&" binds tighter than "||": this skips nested types that are not public, and
                // names holding '<', which no script would write. Top-level internal types stay
                // in.
                if (t.IsNested && !t.IsNestedPublic || t.Name.Contains('<')) continue;
                if (!map.TryGetValue(t.Name, out var list)) map[t.Name] = list = new List<Type>();
                list.Add(t);
            }
        return map;
    }

    /// <summary>
    /// For a static member the holder may be null. Operations throw, so callers test for MethodInfo
    /// first.
    /// </summary>
    public static object? GetValue(object? holder, MemberInfo m) => m switch
    {
        FieldInfo f => f.GetValue(holder),
        PropertyInfo p => p.GetValue(holder),
        _ => throw new InvalidOperationException($"{m.Name} is not a value"),
    };

    /// <summary>
    /// Void for an operation, a type TryConvert refuses.
    /// </summary>
    public static Type ValueType(MemberInfo m) => m switch
    {
        FieldInfo f => f.FieldType,
        PropertyInfo p => p.PropertyType,
        _ => typeof(void),
    };

    public static void SetValue(object? holder, MemberInfo m, object? value)
    {
        switch (m)
        {
            case FieldInfo f: f.SetValue(holder, value); break;
            // A property without a setter falls through to the default case and throws.
            case PropertyInfo p when p.CanWrite: p.SetValue(holder, value); break;
            default: throw new InvalidOperationException($"{m.Name} cannot be assigned");
        }
    }

    // ---------------------------------------------------------------- values

    /// <summary>Converts script text to TYPE (numbers, booleans, enums, strings, null).</summary>
    public static bool TryConvert(string text, Type type, out object? value, out string error)
    {
        error = "";
        value = null;
        var inv = CultureInfo.InvariantCulture;
        // Nullable types are converted as the type they wrap, so int? takes the same text as int.
        var t = Nullable.GetUnderlyingType(type) ?? type;
        // The parsers signal bad text by throwing: "abc" for an int is a FormatException and
        // "3000000000" an OverflowException, and both end in the same message. The invariant
        // culture makes "0.5" read the same on every machine.
        try
        {
            // Tested before strings, so the word null gives a string member a null reference, not
            // the text. Value types do not take it.
            if (text == "null" && !t.IsValueType) return true;
            if (t == typeof(string)) { value = text; return true; }
            if (t == typeof(int)) { value = int.Parse(text, NumberStyles.Integer, inv); return true; }
            if (t == typeof(long)) { value = long.Parse(text, NumberStyles.Integer, inv); return true; }
            if (t == typeof(float)) { value = float.Parse(text, NumberStyles.Float, inv); return true; }
            if (t == typeof(double)) { value = double.Parse(text, NumberStyles.Float, inv); return true; }
            if (t == typeof(bool)) { value = bool.Parse(text); return true; }
            if (t.IsEnum) { value = Enum.Parse(t, text, ignoreCase: true); return true; }
        }
        catch (Exception e) when (e is FormatException or OverflowException or ArgumentException)
        {
            error = $"'{text}' is not a {t.Name}";
            return false;
        }
        // Reached by types with no written form here, such as vectors and scene objects.
        error = $"values of type {t.Name} cannot be written in a script";
        return false;
    }

    /// <summary>A value as the invariant culture writes it: true/false, 0.5, null, [x,y,z].</summary>
    public static string Format(object? value) => value switch
    {
        null => "null",
        bool b => b ? "true" : "false",
        float f => f.ToString("R", CultureInfo.InvariantCulture),
        double d => d.ToString("R", CultureInfo.InvariantCulture),
        IFormattable n and (int or long or short or byte or uint or ulong) => n.ToString(null, CultureInfo.InvariantCulture),
        string s => s,
        Vector3 v => $"[{Format(v.X)},{Format(v.Y)},{Format(v.Z)}]",
        Vector2 v => $"[{Format(v.X)},{Format(v.Y)}]",
        SceneObject o => o.Name,
        Component c => c.ToString(),
        Enum e => e.ToString(),
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => value.ToString() ?? "null",
    };

    /// <summary>Numbers compare as numbers when both sides are numbers with no white space; booleans ignore case; the rest is exact text.</summary>
    public static bool Matches(string expected, string found)
    {
        // The tolerance is a millionth of the larger number, but never less than 0.000001: 1000
        // matches 1000.0005, while 0 does not match 0.001. It absorbs the rounding between float
        // values and decimal text.
        if (IsPlainNumber(expected, out double a) && IsPlainNumber(found, out double b))
            return a == b || Math.Abs(a - b) <= 1e-6 * Math.Max(1.0, Math.Max(Math.Abs(a), Math.Abs(b)));
        if (IsBool(expected) && IsBool(found)) return string.Equals(expected, found, StringComparison.OrdinalIgnoreCase);
        return expected == found;
    }

    private static bool IsBool(string s) => s.Equals("true", StringComparison.OrdinalIgnoreCase) || s.Equals("false", StringComparison.OrdinalIgnoreCase);

    /// <summary>
    /// White space is refused by hand because NumberStyles.Float would accept it. NaN and
    /// infinities are refused too, so they compare as text and "NaN" matches "NaN".
    /// </summary>
    private static bool IsPlainNumber(string s, out double value)
    {
        value = 0;
        if (s.Length == 0 || char.IsWhiteSpace(s[0]) || char.IsWhiteSpace(s[^1])) return false;
        return double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && double.IsFinite(value);
    }

    /// <summary>Public fields and simple properties of a component, for dump.</summary>
    public static IEnumerable<(string Name, object? Value)> PublicState(Component c)
    {
        // Public fields of any type are reported, reduced by Simple; properties only when their
        // type is already plain.
        foreach (var f in c.GetType().GetFields(BindingFlags.Public | BindingFlags.Instance))
            yield return (f.Name, Simple(f.GetValue(c)));
        foreach (var p in c.GetType().GetProperties(BindingFlags.Public | BindingFlags.Instance))
        {
            // Leaves out indexers, properties that cannot be read and those declared by Component
            // itself.
            if (p.GetIndexParameters().Length > 0 || p.GetMethod == null || p.DeclaringType == typeof(Component)) continue;
            var t = p.PropertyType;
            if (!(t.IsPrimitive || t.IsEnum || t == typeof(string) || t == typeof(Vector3) || t == typeof(Vector2))) continue;
            object? v;
            // A getter that throws drops its own entry, not the whole dump. The value is yielded
            // after the block because C# allows no yield return inside a try that has a catch.
            try { v = p.GetValue(c); }
            catch (TargetInvocationException) { continue; }
            yield return (p.Name, v);
        }
    }

    /// <summary>
    /// Reduces a value to something a dump can print: objects and components become names,
    /// sequences become lists of names and texts. Strings are matched before IEnumerable, or they
    /// would be split into characters.
    /// </summary>
    private static object? Simple(object? v) => v switch
    {
        null => null,
        string or bool or int or long or float or double or Vector3 or Vector2 or Enum => v,
        SceneObject o => o.Name,
        Component c => c.SceneObject?.Name,
        IEnumerable e => e.Cast<object?>().Select(x => x switch { SceneObject o => o.Name, Component c => c.SceneObject?.Name, _ => Format(x) }).ToList(),
        _ => Format(v),
    };
}
