/*
 * Searches breadth first from the engine and then the static fields, so the path returned is one
 * with the fewest steps from a starting point.
 */
using System.Reflection;
using Offroad.Platform.Core;

namespace Offroad.Game.Tests.Support;

/// <summary>
/// Which chain of fields keeps an object alive, found by walking the object graph from every static field of the
/// game's assemblies and the engine: a failed "left scene is collected" test names its culprit.
/// </summary>
public static class ReachablePath
{
    public static string To(object target, Engine engine)
    {
        // Compared by identity, so equal but separate objects are both walked, and cycles end.
        var seen = new HashSet<object>(ReferenceEqualityComparer.Instance);
        var queue = new Queue<(object Obj, string Path)>();
        void Visit(object? o, string path)
        {
            // Strings, types and primitives are never queued, so a target of those kinds would not
            // be found.
            if (o == null || o is string || o is Type || o.GetType().IsPrimitive || !seen.Add(o)) return;
            if (o is Engine e && !ReferenceEquals(e, engine)) path += "(another test's engine)";
            queue.Enqueue((o, path));
        }
        Visit(engine, "engine");
        // Open generic types are left out because their static fields have no value to read;
        // constants hold no object worth following.
        foreach (var asm in new[] { typeof(Offroad.Game.OffroadGame).Assembly, typeof(Engine).Assembly, typeof(Offroad.App.CommandLine).Assembly })
            foreach (var t in asm.GetTypes().Where(t => !t.ContainsGenericParameters))
                foreach (var f in t.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic).Where(f => !f.IsLiteral && !f.FieldType.IsPointer))
                    Visit(f.GetValue(null), $"{t.Name}.{f.Name}");
        while (queue.Count > 0)
        {
            var (o, path) = queue.Dequeue();
            if (ReferenceEquals(o, target)) return path;
            if (o is Array array)
            {
                if (array.GetType().GetElementType()!.IsPrimitive) continue;
                int i = 0;
                foreach (var e in array) Visit(e, $"{path}[{i++}]");
                continue;
            }
            // Climbs the base types because reflection does not return a base class's private
            // fields when asked about the derived type.
            for (var t = o.GetType(); t != null; t = t.BaseType)
                foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                    if (!f.FieldType.IsPrimitive && !f.FieldType.IsPointer) Visit(f.GetValue(o), $"{path}.{f.Name}");
        }
        // Reached only when the whole graph has been walked without meeting the target.
        return "(no path from a static field: held by a local or a GC handle)";
    }
}
