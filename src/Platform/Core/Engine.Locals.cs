namespace Offroad.Platform.Core;

/// <summary>The thread's engine, and what it holds for the game's statics (see <see cref="EngineLocal{T}"/>).</summary>
public sealed partial class Engine
{
    [ThreadStatic] private static Engine? _current;
    private static int _localCount;
    private object?[] _locals = [];
    // A disposed engine may still be the thread's last (it was disposed on another thread): it counts as none.
    private bool _disposed;

    /// <summary>The engine that last ran on this thread (made, started, stepped or built into), until it is disposed;
    /// what <see cref="EngineLocal{T}"/> reads.</summary>
    public static Engine? Current => _current is { _disposed: false } e ? e : null;

    // Every entry from outside the loop where component code may run makes this the thread's engine.
    private void Enter() => _current = this;

    internal static int ReserveLocal() => Interlocked.Increment(ref _localCount) - 1;

    internal object? GetLocal(int slot) => slot < _locals.Length ? _locals[slot] : null;

    internal void SetLocal(int slot, object? value)
    {
        if (slot >= _locals.Length) Array.Resize(ref _locals, Math.Max(slot + 1, _localCount));
        _locals[slot] = value;
    }
}
