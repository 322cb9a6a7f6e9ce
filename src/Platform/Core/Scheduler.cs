/*
 * Steps coroutine-style iterators and makes delayed method calls by name for components, timed by
 * a shared game clock. Start runs a body up to its first yield at once; after that RunRoutines
 * steps it, while Invoke queues a call that RunDelayedCalls later makes through reflection.
 * Stopping and cancelling only set flags, and the flagged entries leave the lists at the end of
 * the next run pass. Exceptions thrown by game code go to the callback, so one failure does not
 * stop the others.
 */
using System.Collections;
using System.Reflection;
using Offroad.Platform.Timing;

namespace Offroad.Platform.Core;

/// <summary>Runs routines and delayed calls in the order they were started.</summary>
public sealed class Scheduler
{
    private readonly GameClock _clock;
    private readonly Action<Exception, string> _onException;
    private readonly List<Routine> _routines = new();
    private readonly List<DelayedCall> _calls = new();
    private readonly List<Routine> _routineSnapshot = new();
    private readonly List<DelayedCall> _callSnapshot = new();
    private long _order;

    internal Scheduler(GameClock clock, Action<Exception, string> onException)
    {
        _clock = clock;
        _onException = onException;
    }

    public int RoutineCount => _routines.Count(r => r.IsRunning);
    public int DelayedCallCount => _calls.Count(c => !c.Cancelled);

    internal Routine Start(Component owner, IEnumerator body)
    {
        var routine = new Routine(owner, body, _order++) { LastFrame = _clock.FrameCount };
        _routines.Add(routine);
        // The body runs to its first yield before Start returns, so the routine handed back may
        // already have ended.
        Step(routine);
        return routine;
    }

    internal void StopAll(Component owner)
    {
        foreach (var r in _routines) if (r.Owner == owner) r.IsRunning = false;
    }

    /// <summary>Ends the routines of every component of OBJECT (it was switched off or destroyed).</summary>
    internal void StopAllOf(SceneObject obj)
    {
        // Only routines are flagged here; delayed calls of the same components stay queued.
        foreach (var r in _routines) if (r.Owner.SceneObject == obj) r.IsRunning = false;
    }

    internal void Invoke(Component owner, string method, float seconds)
    {
        var info = FindMethod(owner.GetType(), method);
        if (info == null)
        {
            _onException(new MissingMethodException(owner.GetType().Name, method), $"Invoke on {owner}");
            return;
        }
        seconds = Math.Max(0f, seconds);
        // A negative delay has become 0 by now, so a call asked for at -2 seconds is due as one
        // asked for at 0.
        _calls.Add(new DelayedCall(owner, method, info, _clock.Time + seconds - GameClock.DueSlack(seconds), _order++));
    }

    internal void CancelInvoke(Component owner, string? method)
    {
        foreach (var c in _calls)
            if (c.Owner == owner && (method == null || c.Method == method)) c.Cancelled = true;
    }

    internal bool IsInvoking(Component owner, string method)
    {
        foreach (var c in _calls)
            if (!c.Cancelled && c.Owner == owner && c.Method == method) return true;
        return false;
    }

    /// <summary>Runs the routines due this frame, each at most once and never in the frame it was started.</summary>
    internal void RunRoutines()
    {
        long frame = _clock.FrameCount;
        // Stepped bodies can start routines, which appends to _routines; walking a copy keeps that
        // from breaking the loop.
        _routineSnapshot.Clear();
        _routineSnapshot.AddRange(_routines);
        foreach (var r in _routineSnapshot)
        {
            // A routine started in frame 7 has LastFrame 7, so it is first stepped here in frame
            // 8.
            if (!r.IsRunning || r.LastFrame >= frame) continue;
            if (r.WaitingFor != null)
            {
                // The list is in start order: waiting on an earlier routine can resume in the
                // frame that one ends, waiting on a later one resumes a frame after.
                if (r.WaitingFor.IsRunning) continue;
                r.WaitingFor = null;
            }
            else if (r.Due != null && !IsDue(r)) continue;
            r.LastFrame = frame;
            Step(r);
        }
        _routines.RemoveAll(r => !r.IsRunning);
    }

    /// <summary>Runs the delayed calls that are due, in the order they were made.</summary>
    internal void RunDelayedCalls()
    {
        _callSnapshot.Clear();
        _callSnapshot.AddRange(_calls);
        foreach (var c in _callSnapshot)
        {
            if (c.Cancelled || _clock.Time < c.DueTime) continue;
            // Flagged before the call, so IsInvoking no longer counts it and a method that invokes
            // itself again queues a fresh entry, which waits for the next pass even with no delay.
            c.Cancelled = true;
            if (c.Owner.IsDestroyed) continue;
            try { c.Info.Invoke(c.Owner, null); }
            catch (TargetInvocationException e) { _onException(e.InnerException ?? e, $"{c.Owner}.{c.Method}"); }
        }
        _calls.RemoveAll(c => c.Cancelled);
    }

    internal void OnComponentDestroyed(Component c)
    {
        foreach (var r in _routines) if (r.Owner == c) r.IsRunning = false;
        foreach (var d in _calls) if (d.Owner == c) d.Cancelled = true;
    }

    internal void Clear()
    {
        // The flags matter as well as the emptied list: a RunRoutines pass still walking its
        // snapshot skips these routines.
        foreach (var r in _routines) r.IsRunning = false;
        _routines.Clear();
        _calls.Clear();
    }

    // A wait condition is game code too: if it throws, that routine ends and the frame goes on.
    private bool IsDue(Routine r)
    {
        try { return r.Due!(_clock); }
        catch (Exception e)
        {
            r.IsRunning = false;
            _onException(e, $"wait condition of a routine of {r.Owner}");
            return false;
        }
    }

    private void Step(Routine r)
    {
        try
        {
            if (!r.Body.MoveNext())
            {
                r.IsRunning = false;
                return;
            }
        }
        catch (Exception e)
        {
            r.IsRunning = false;
            _onException(e, $"routine of {r.Owner}");
            return;
        }
        // The yielded value sets what the next step waits for; null or an unrecognised value, such
        // as a number, means the next frame.
        switch (r.Body.Current)
        {
            case null: r.Due = null; break;
            case Wait w: r.Due = w.Arm(_clock); break;
            case Routine other: r.WaitingFor = other; r.Due = null; break;
            // The nested body takes its first step right here under the same owner, so StopAll
            // ends both. Even if it finishes at once, the outer routine resumes only in a later
            // RunRoutines.
            case IEnumerator nested: r.WaitingFor = Start(r.Owner, nested); r.Due = null; break;
            default: r.Due = null; break;
        }
    }

    private static MethodInfo? FindMethod(Type type, string name)
    {
        for (var t = type; t != null; t = t.BaseType)
        {
            // Reflection does not return a base class's private methods, so each level is searched
            // by itself, most derived first. Asking for no parameters picks the overload that can
            // be invoked with null arguments.
            var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes);
            if (m != null) return m;
        }
        return null;
    }

    private sealed class DelayedCall(Component owner, string method, MethodInfo info, double dueTime, long order)
    {
        public Component Owner { get; } = owner;
        public string Method { get; } = method;
        public MethodInfo Info { get; } = info;
        public double DueTime { get; } = dueTime;
        public long Order { get; } = order;
        public bool Cancelled { get; set; }
    }
}
