using System.Collections;
using Offroad.Platform.Timing;

namespace Offroad.Platform.Core;

/// <summary>Handle of a running routine; its owner can stop it.</summary>
public sealed class Routine
{
    internal Routine(Component owner, IEnumerator body, long order)
    {
        Owner = owner;
        Body = body;
        Order = order;
    }

    public Component Owner { get; }
    internal IEnumerator Body { get; }
    internal Func<GameClock, bool>? Due { get; set; }
    internal Routine? WaitingFor { get; set; }
    internal long Order { get; }
    /// <summary>Frame in which the routine last ran, so it runs at most once a frame.</summary>
    internal long LastFrame { get; set; } = -1;

    public bool IsRunning { get; internal set; } = true;

    public void Stop() => IsRunning = false;
}
