using System.Reflection;
using System.Runtime.CompilerServices;

namespace Offroad.Platform.Hosting;

/// <summary>
/// Compiles the methods of the game's own assemblies on a low-priority worker thread, without running any of them,
/// so the first frames of a scene do not stop for the JIT (about 100 ms of the main menu's first build went to it).
/// Started by the desktop host while the splash shows; nothing waits for it.
/// </summary>
public static class CodeWarmup
{
    /// <summary>Starts compiling every method with a body in ASSEMBLIES; the task's result is the count compiled.</summary>
    public static Task<int> Start(params Assembly[] assemblies)
    {
        var done = new TaskCompletionSource<int>();
        var thread = new Thread(() =>
        {
            try { done.SetResult(Compile(assemblies)); }
            catch (Exception e) { done.SetException(e); }
        })
        {
            IsBackground = true,
            Priority = ThreadPriority.BelowNormal,
            Name = "code warm-up",
        };
        thread.Start();
        return done.Task;
    }

    /// <summary>Compiles every method with a body in ASSEMBLIES here and now; returns the count.</summary>
    public static int Compile(IEnumerable<Assembly> assemblies)
    {
        const BindingFlags all = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;
        int count = 0;
        foreach (var assembly in assemblies)
        {
            Type[] types;
            try { types = assembly.GetTypes(); }
            catch (ReflectionTypeLoadException e) { types = e.Types.Where(t => t != null).ToArray()!; }
            foreach (var type in types)
            {
                // Open generics have no code until they are given their arguments.
                if (type.ContainsGenericParameters || type.IsInterface) continue;
                foreach (var method in type.GetMethods(all).Cast<MethodBase>().Concat(type.GetConstructors(all)))
                {
                    if (method.IsAbstract || method.ContainsGenericParameters) continue;
                    if ((method.MethodImplementationFlags & (MethodImplAttributes.InternalCall | MethodImplAttributes.Runtime)) != 0) continue;
                    if ((method.Attributes & MethodAttributes.PinvokeImpl) != 0) continue;
                    try
                    {
                        RuntimeHelpers.PrepareMethod(method.MethodHandle);
                        count++;
                    }
                    catch (Exception e) when (e is ArgumentException or BadImageFormatException or TypeLoadException or MissingMethodException or NotSupportedException or InvalidOperationException)
                    {
                        // A method the runtime will not compile ahead is compiled on its first call as usual.
                    }
                }
            }
        }
        return count;
    }
}
