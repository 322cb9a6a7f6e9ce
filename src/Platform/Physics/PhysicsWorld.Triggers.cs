using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Offroad.Platform.Core;

namespace Offroad.Platform.Physics;

/// <summary>Trigger volumes: which bodies are inside each step, and their enter, stay and exit callbacks.</summary>
public sealed partial class PhysicsWorld
{
    private enum TriggerPhase { Enter, Stay, Exit }

    private readonly List<Collider> _triggers = new();
    private HashSet<TriggerPair> _inside = new();
    private HashSet<TriggerPair> _insideNext = new();
    private readonly List<(TriggerPair Pair, TriggerPhase Phase)> _triggerEvents = new();
    private readonly Comparison<TriggerPair> _pairOrder;
    private readonly Comparison<(TriggerPair Pair, TriggerPhase Phase)> _triggerEventOrder;

    // Each step's solid shapes of every body, and per body the range of them and their joint bounds: worked out once
    // a step instead of once for every trigger, and most trigger-body pairs are then told apart by the bounds alone.
    private readonly List<OverlapShape> _solidShapes = new();
    private readonly List<(int Start, int Count, Vector3 Min, Vector3 Max)> _solidRanges = new();

    private void DispatchTriggers()
    {
        _insideNext.Clear();
        if (_triggers.Count > 0) GatherSolidShapes();
        foreach (var t in _triggers)
        {
            if (!t.TryGetWorldShapeCached(out var volume, out var vMin, out var vMax)) continue;
            for (int i = 0; i < _bodies.Count; i++)
            {
                var b = _bodies[i];
                var range = _solidRanges[i];
                if (range.Count == 0 || b == t.AttachedBody) continue;
                if (vMin.X > range.Max.X || range.Min.X > vMax.X || vMin.Y > range.Max.Y || range.Min.Y > vMax.Y
                    || vMin.Z > range.Max.Z || range.Min.Z > vMax.Z) continue;
                for (int k = range.Start; k < range.Start + range.Count; k++)
                {
                    if (!Overlap.Test(volume, _solidShapes[k])) continue;
                    _insideNext.Add(new TriggerPair(t, b));
                    break;
                }
            }
        }
        _triggerEvents.Clear();
        foreach (var p in _insideNext) _triggerEvents.Add((p, _inside.Contains(p) ? TriggerPhase.Stay : TriggerPhase.Enter));
        foreach (var p in _inside) if (!_insideNext.Contains(p)) _triggerEvents.Add((p, TriggerPhase.Exit));
        (_inside, _insideNext) = (_insideNext, _inside);
        // Keep callbacks in a stable order: triggers as registered, then bodies as registered.
        _triggerEvents.Sort(_triggerEventOrder);

        foreach (var (pair, phase) in _triggerEvents)
        {
            // A callback may have switched one of them off already (which raised its exit).
            if (phase != TriggerPhase.Exit && !_inside.Contains(pair)) continue;
            RaiseTrigger(pair, phase);
        }
    }

    private void GatherSolidShapes()
    {
        _solidShapes.Clear();
        _solidRanges.Clear();
        foreach (var b in _bodies)
        {
            int start = _solidShapes.Count;
            Vector3 min = new(float.MaxValue), max = new(float.MinValue);
            foreach (var c in b.Colliders)
            {
                if (c.IsTrigger || !c.TryGetWorldShapeCached(out var shape, out var sMin, out var sMax)) continue;
                _solidShapes.Add(shape);
                min = Vector3.Min(min, sMin);
                max = Vector3.Max(max, sMax);
            }
            _solidRanges.Add((start, _solidShapes.Count - start, min, max));
        }
    }

    private int Compare(TriggerPair x, TriggerPair y)
    {
        int c = x.Trigger.SceneObject.CreationOrder.CompareTo(y.Trigger.SceneObject.CreationOrder);
        if (c != 0) return c;
        c = x.Other.SceneObject.CreationOrder.CompareTo(y.Other.SceneObject.CreationOrder);
        // Two trigger volumes on one object: the one registered first goes first (a hash code would differ by process).
        return c != 0 ? c : _triggers.IndexOf(x.Trigger).CompareTo(_triggers.IndexOf(y.Trigger));
    }

    private void RaiseTrigger(TriggerPair pair, TriggerPhase phase)
    {
        var volume = pair.Trigger.SceneObject;
        var other = pair.Other.SceneObject;
        var callback = phase switch
        {
            TriggerPhase.Enter => Callback.TriggerEnter,
            TriggerPhase.Stay => Callback.TriggerStay,
            _ => Callback.TriggerExit,
        };
        Deliver(volume, callback, other);
        Deliver(other, callback, volume);
    }

    private void ExitTriggersOf(Collider trigger) => ExitWhere(trigger, null);

    private void ExitTriggersOf(Body body) => ExitWhere(null, body);

    /// <summary>Ends the overlaps of TRIGGER (or of BODY) at once, raising their exits in the usual order.</summary>
    private void ExitWhere(Collider? trigger, Body? body)
    {
        if (_inside.Count == 0) return;
        // A fresh list: an exit callback may switch off something else and come back here.
        var gone = new List<TriggerPair>();
        foreach (var p in _inside) if (p.Trigger == trigger || p.Other == body) gone.Add(p);
        if (gone.Count == 0) return;
        foreach (var p in gone) _inside.Remove(p);
        // A scene change tears everything down without telling anyone.
        if (Engine.IsUnloadingScene) return;
        gone.Sort(_pairOrder);
        foreach (var p in gone) RaiseTrigger(p, TriggerPhase.Exit);
    }
}
