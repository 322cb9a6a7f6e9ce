namespace Offroad.Platform.Core;

/// <summary>
/// A value that each engine holds for itself, for what the game knows as statics (a component's <c>Instance</c>,
/// a scene's latest build): read through <see cref="Value"/> it is the value of the engine that runs on this thread,
/// so two engines side by side (tests) see nothing of each other's, and the value goes with its engine.
/// </summary>
public sealed class EngineLocal<T>(T initial = default!)
{
    private readonly int _slot = Engine.ReserveLocal();

    private sealed class Holder
    {
        public T Value = default!;
    }

    /// <summary>ENGINE's value, or the initial one if it was never set there.</summary>
    public T Get(Engine engine) => engine.GetLocal(_slot) is Holder h ? h.Value : initial;

    public void Set(Engine engine, T value)
    {
        if (engine.GetLocal(_slot) is Holder h) h.Value = value;
        else engine.SetLocal(_slot, new Holder { Value = value });
    }

    /// <summary>The value of <see cref="Engine.Current"/>; with no engine on this thread it reads the initial value, and
    /// setting that is a no-op (a new engine starts with it), while setting anything else is a fault.</summary>
    public T Value
    {
        get => Engine.Current is { } engine ? Get(engine) : initial;
        set
        {
            if (Engine.Current is { } engine) Set(engine, value);
            else if (!EqualityComparer<T>.Default.Equals(value, initial))
                throw new InvalidOperationException($"no engine runs on this thread to hold a {typeof(T).Name}");
        }
    }
}
