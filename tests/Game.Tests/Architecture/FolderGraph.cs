using System.Text;
using System.Text.RegularExpressions;

namespace Offroad.Game.Tests.Architecture;

/// <summary>
/// Which namespace of a project uses which, read from its source: a file's namespace uses another when it names one
/// of that namespace's top-level types where C# would find it (through a using or an enclosing namespace), or names
/// the namespace itself (in a using, in full, or from a namespace enclosing the file's: <c>Hosting.NativeHeap</c>). Comments and the text of strings are left out; nested types are not counted, so a private helper's
/// name cannot make an edge.
/// </summary>
public sealed partial class FolderGraph
{
    private FolderGraph(Dictionary<string, SortedSet<string>> edges, Dictionary<(string, string), string> why)
    {
        Edges = edges;
        _why = why;
    }

    private readonly Dictionary<(string, string), string> _why;

    /// <summary>Where FROM first uses TO: the file and the name.</summary>
    public string Why(string from, string to) => _why.TryGetValue((from, to), out var w) ? w : "";

    /// <summary>Each namespace of the project and the namespaces of the same project it uses.</summary>
    public IReadOnlyDictionary<string, SortedSet<string>> Edges { get; }

    private sealed record SourceFile(string Path, string Namespace, string Code, List<string> Usings);

    /// <summary>Reads every .cs file under FOLDER (bin and obj left out); PREFIX is the project's root namespace.</summary>
    public static FolderGraph Read(string folder, string prefix)
    {
        var files = Directory.EnumerateFiles(folder, "*.cs", SearchOption.AllDirectories)
            .Where(p => !p.Split(System.IO.Path.DirectorySeparatorChar).Any(s => s is "bin" or "obj"))
            .Select(p => Parse(p, File.ReadAllText(p)))
            .Where(f => f.Namespace.StartsWith(prefix, StringComparison.Ordinal))
            .ToList();
        var typesIn = new Dictionary<string, HashSet<string>>(StringComparer.Ordinal);
        foreach (var f in files)
            foreach (var t in TopLevelTypes(f.Code))
            {
                if (!typesIn.TryGetValue(t, out var set)) typesIn[t] = set = new HashSet<string>(StringComparer.Ordinal);
                set.Add(f.Namespace);
            }
        var namespaces = files.Select(f => f.Namespace).ToHashSet(StringComparer.Ordinal);
        var why = new Dictionary<(string, string), string>();
        var edges = namespaces.ToDictionary(n => n, _ => new SortedSet<string>(StringComparer.Ordinal), StringComparer.Ordinal);
        foreach (var f in files)
        {
            var used = edges[f.Namespace];
            void Use(string ns, string name)
            {
                if (ns == f.Namespace) return;
                used.Add(ns);
                why.TryAdd((f.Namespace, ns), $"{System.IO.Path.GetRelativePath(folder, f.Path)}: {name}");
            }
            // A dotted name may start with a namespace, given in full or from one that encloses the file's.
            var outers = Enclosing(f.Namespace, prefix).Append(prefix.Contains('.') ? prefix[..prefix.LastIndexOf('.')] : "").Append("").ToList();
            foreach (Match m in Dotted().Matches(f.Code))
                foreach (var outer in outers)
                {
                    var full = outer.Length == 0 ? m.Value : outer + "." + m.Value;
                    if (LongestNamespace(full, namespaces) is not { } ns || ns.Length <= outer.Length) continue;
                    Use(ns, m.Value);
                    break;
                }
            var visible = f.Usings.Select(u => LongestNamespace(u, namespaces)).OfType<string>().Concat(Enclosing(f.Namespace, prefix)).ToHashSet(StringComparer.Ordinal);
            foreach (Match m in Identifier().Matches(f.Code))
            {
                if (!typesIn.TryGetValue(m.Value, out var homes) || homes.Contains(f.Namespace)) continue;
                foreach (var home in homes)
                    if (visible.Contains(home)) Use(home, m.Value);
            }
        }
        return new FolderGraph(edges, why);
    }

    /// <summary>The cycles: for each group of namespaces that reach one another, the group and one path round it.</summary>
    public List<(List<string> Group, List<string> Path)> Cycles()
    {
        var cycles = new List<(List<string>, List<string>)>();
        foreach (var group in StronglyConnected().Where(g => g.Count > 1))
        {
            // One path from the group's first member back to itself, through the group only.
            var start = group[0];
            var inGroup = group.ToHashSet(StringComparer.Ordinal);
            var from = new Dictionary<string, string> { [start] = "" };
            var queue = new Queue<string>(new[] { start });
            string? last = null;
            while (queue.Count > 0 && last == null)
            {
                var n = queue.Dequeue();
                foreach (var next in Edges[n].Where(inGroup.Contains))
                {
                    if (next == start) { last = n; break; }
                    if (from.TryAdd(next, n)) queue.Enqueue(next);
                }
            }
            var path = new List<string> { start };
            for (var n = last!; n != start; n = from[n]) path.Insert(1, n);
            path.Add(start);
            cycles.Add((group, path));
        }
        return cycles;
    }

    private List<List<string>> StronglyConnected()
    {
        int index = 0;
        var order = new Dictionary<string, int>();
        var low = new Dictionary<string, int>();
        var stack = new Stack<string>();
        var onStack = new HashSet<string>();
        var groups = new List<List<string>>();
        void Visit(string n)
        {
            order[n] = low[n] = index++;
            stack.Push(n);
            onStack.Add(n);
            foreach (var m in Edges[n])
            {
                if (!Edges.ContainsKey(m)) continue;
                if (!order.ContainsKey(m)) { Visit(m); low[n] = Math.Min(low[n], low[m]); }
                else if (onStack.Contains(m)) low[n] = Math.Min(low[n], order[m]);
            }
            if (low[n] != order[n]) return;
            var group = new List<string>();
            string x;
            do { x = stack.Pop(); onStack.Remove(x); group.Add(x); } while (x != n);
            group.Sort(StringComparer.Ordinal);
            groups.Add(group);
        }
        foreach (var n in Edges.Keys.Order(StringComparer.Ordinal))
            if (!order.ContainsKey(n)) Visit(n);
        return groups;
    }

    private static IEnumerable<string> Enclosing(string ns, string prefix)
    {
        for (var n = ns; n.Length >= prefix.Length; n = n.Contains('.') ? n[..n.LastIndexOf('.')] : "")
        {
            yield return n;
            if (n == prefix) yield break;
        }
    }

    private static string? LongestNamespace(string dotted, HashSet<string> namespaces)
    {
        for (var n = dotted; n.Length > 0; n = n.Contains('.') ? n[..n.LastIndexOf('.')] : "")
            if (namespaces.Contains(n)) return n;
        return null;
    }

    private static SourceFile Parse(string path, string text)
    {
        var code = Strip(text);
        var ns = NamespaceLine().Match(code) is { Success: true } m ? m.Groups[1].Value : "";
        var usings = UsingLine().Matches(code).Select(u => u.Groups[1].Value).ToList();
        return new SourceFile(path, ns, code, usings);
    }

    private static IEnumerable<string> TopLevelTypes(string code)
    {
        bool blockNamespace = Regex.IsMatch(code, @"\bnamespace\s+[\w.]+\s*\{");
        foreach (Match m in TypeDeclaration().Matches(code))
        {
            int depth = 0;
            for (int i = 0; i < m.Index; i++) depth += code[i] == '{' ? 1 : code[i] == '}' ? -1 : 0;
            if (depth == (blockNamespace ? 1 : 0)) yield return m.Groups[2].Value;
        }
    }

    /// <summary>The code without comments and without the text of strings and characters (an interpolation's holes stay).</summary>
    public static string Strip(string text)
    {
        var sb = new StringBuilder(text.Length);
        int i = 0;
        while (i < text.Length)
        {
            char c = text[i];
            char next = i + 1 < text.Length ? text[i + 1] : '\0';
            if (c == '/' && next == '/') { while (i < text.Length && text[i] != '\n') i++; continue; }
            if (c == '/' && next == '*') { int end = text.IndexOf("*/", i + 2, StringComparison.Ordinal); i = end < 0 ? text.Length : end + 2; continue; }
            if (c == '\'') { i = SkipQuoted(text, i + 1, '\'', verbatim: false, interpolated: false, sb); continue; }
            if (c is '$' or '@' or '"')
            {
                int j = i;
                bool interpolated = false, verbatim = false;
                while (j < text.Length && text[j] is '$' or '@') { interpolated |= text[j] == '$'; verbatim |= text[j] == '@'; j++; }
                if (j < text.Length && text[j] == '"')
                {
                    sb.Append("\"\"");
                    i = SkipQuoted(text, j + 1, '"', verbatim, interpolated, sb);
                    continue;
                }
            }
            sb.Append(c);
            i++;
        }
        return sb.ToString();
    }

    // Skips to past the closing QUOTE; an interpolation's holes are copied to SB so the names in them count.
    private static int SkipQuoted(string text, int i, char quote, bool verbatim, bool interpolated, StringBuilder sb)
    {
        while (i < text.Length)
        {
            char c = text[i];
            if (!verbatim && c == '\\') { i += 2; continue; }
            if (c == quote)
            {
                if (verbatim && i + 1 < text.Length && text[i + 1] == quote) { i += 2; continue; }
                return i + 1;
            }
            if (interpolated && c == '{')
            {
                if (i + 1 < text.Length && text[i + 1] == '{') { i += 2; continue; }
                int depth = 1;
                sb.Append(' ');
                for (i++; i < text.Length && depth > 0; i++)
                {
                    if (text[i] == '{') depth++;
                    else if (text[i] == '}') depth--;
                    if (depth > 0) sb.Append(text[i] == '"' ? ' ' : text[i]);
                }
                sb.Append(' ');
                continue;
            }
            i++;
        }
        return i;
    }

    [GeneratedRegex(@"\bnamespace\s+([\w.]+)")]
    private static partial Regex NamespaceLine();

    [GeneratedRegex(@"^\s*(?:global\s+)?using\s+(?:static\s+)?(?:\w+\s*=\s*)?([\w.]+)\s*;", RegexOptions.Multiline)]
    private static partial Regex UsingLine();

    [GeneratedRegex(@"\b(record\s+(?:class|struct)|class|struct|interface|enum|record)\s+(\w+)")]
    private static partial Regex TypeDeclaration();

    [GeneratedRegex(@"(?<![\w.])[A-Za-z_]\w*(?:\.[A-Za-z_]\w*)+")]
    private static partial Regex Dotted();

    [GeneratedRegex(@"\b[A-Za-z_]\w*\b")]
    private static partial Regex Identifier();
}
