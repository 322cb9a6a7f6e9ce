using System.Collections.Concurrent;
using System.Reflection;

namespace Offroad.Platform.Core;

/// <summary>A component's life: creation, switching on and off, and destruction with its object.</summary>
public sealed partial class Engine
{
    private static readonly ConcurrentDictionary<(Type, string), bool> OverrideCache = new();

    internal void OnComponentAdded(Component c)
    {
        var type = c.GetType();
        c.OverridesUpdate = Overrides(type, "Update");
        c.OverridesFixedUpdate = Overrides(type, "FixedUpdate");
        c.OverridesLateUpdate = Overrides(type, "LateUpdate");
        _components.Add(c);
        for (int i = 0; i < _typed.Count; i++) _typed[i].Offer(c);
        if (c.OverridesUpdate) _updaters.Add(c);
        if (c.OverridesFixedUpdate) _fixedUpdaters.Add(c);
        if (c.OverridesLateUpdate) _lateUpdaters.Add(c);
        if (_buildDepth > 0) { _pendingAwake.Add(c); return; }
        Enter();
        if (c.SceneObject.ActiveInHierarchy) AwakeAndEnable(c);
    }

    /// <summary>Whether TYPE overrides the component callback named METHOD (looked up once per type).</summary>
    internal static bool Overrides(Type type, string method) => OverrideCache.GetOrAdd((type, method), key =>
    {
        var m = key.Item1.GetMethod(key.Item2, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public);
        return m != null && m.DeclaringType != typeof(Component);
    });

    private void AwakeAndEnable(Component c)
    {
        if (!c.Awoken)
        {
            c.State = ComponentState.Idle;
            Call(c, static x => x.CallAwake(), "Awake");
        }
        if (c.Enabled && !c.IsLive && !c.IsDestroyed && c.SceneObject.ActiveInHierarchy) GoLive(c);
    }

    private void GoLive(Component c)
    {
        if (c.Started) c.State = ComponentState.Live;
        else
        {
            // A component toggled before its first frame may sit in the queue twice; the first entry starts it.
            c.State = ComponentState.Waiting;
            _startQueue.Add(c);
        }
        Call(c, static x => x.CallOnEnable(), "OnEnable");
    }

    private void GoDead(Component c)
    {
        if (!c.IsLive) return;
        c.State = c.Started ? ComponentState.Sleeping : ComponentState.Idle;
        Call(c, static x => x.CallOnDisable(), "OnDisable");
    }

    /// <summary>
    /// Bumped by every change to which objects and components there are, where they hang, and which are switched on:
    /// what the UI's draw order is made from, so it is gathered again only after one.
    /// </summary>
    internal long StructureVersion { get; private set; }

    internal void StructureChanged() => StructureVersion++;

    internal void OnComponentEnabledChanged(Component c)
    {
        StructureChanged();
        if (c.IsDestroyed || !c.SceneObject.ActiveInHierarchy || _buildDepth > 0 && !c.Awoken) return;
        Enter();
        if (c.Enabled) AwakeAndEnable(c);
        else GoDead(c);
    }

    internal void OnActiveChanged(SceneObject obj, bool nowActive)
    {
        if (_buildDepth > 0 && nowActive)
        {
            QueueForBatchEnd(obj); // the batch's end wakes what is active then
            return;
        }
        Enter();
        if (nowActive) Activate(obj);
        else Deactivate(obj);
    }

    private void QueueForBatchEnd(SceneObject obj)
    {
        foreach (var c in obj.Components) _pendingAwake.Add(c);
        foreach (var child in obj.Children)
            if (child.ActiveSelf) QueueForBatchEnd(child);
    }

    // Switching walks snapshots, since a step may add components or children on the way; the snapshots are pooled,
    // so switching scenery on and off as cars drive about makes no garbage.
    private void Activate(SceneObject obj)
    {
        if (!obj.ActiveInHierarchy) return;
        var comps = Snapshot(obj.Components, out int nc);
        for (int i = 0; i < nc; i++)
        {
            var c = comps[i];
            if (c.IsDestroyed || !obj.ActiveInHierarchy) break;
            if (!c.Awoken || c.Enabled && !c.IsLive) AwakeAndEnable(c);
        }
        Release(comps, nc);
        var children = Snapshot(obj.Children, out int nk);
        for (int i = 0; i < nk; i++)
            if (children[i].ActiveSelf) Activate(children[i]);
        Release(children, nk);
    }

    private void Deactivate(SceneObject obj)
    {
        // Called once the object is already off in the hierarchy; walk what was on.
        Scheduler.StopAllOf(obj);
        var comps = Snapshot(obj.Components, out int nc);
        for (int i = 0; i < nc; i++) GoDead(comps[i]);
        Release(comps, nc);
        var children = Snapshot(obj.Children, out int nk);
        for (int i = 0; i < nk; i++)
            if (children[i].ActiveSelf) Deactivate(children[i]);
        Release(children, nk);
    }

    private static T[] Snapshot<T>(IReadOnlyList<T> list, out int count)
    {
        count = list.Count;
        var a = System.Buffers.ArrayPool<T>.Shared.Rent(Math.Max(1, count));
        for (int i = 0; i < count; i++) a[i] = list[i];
        return a;
    }

    private static void Release<T>(T[] snapshot, int count)
    {
        Array.Clear(snapshot, 0, count);
        System.Buffers.ArrayPool<T>.Shared.Return(snapshot);
    }

    private void DestroyNow(SceneObject obj)
    {
        if (obj.IsDestroyed) return;
        // Switched off first so disabled steps (and trigger exits) run as for any switch-off.
        if (obj.ActiveInHierarchy) Deactivate(obj);
        MarkDestroyed(obj);
        obj.DetachFromParent();
        _roots.Remove(obj);
        _componentsDirty = true;
    }

    private void MarkDestroyed(SceneObject obj)
    {
        foreach (var c in obj.Components.ToArray())
        {
            if (c.IsDestroyed) continue;
            if (c.Awoken) Call(c, static x => x.CallOnDestroy(), "OnDestroy");
            c.State = ComponentState.Destroyed;
            Scheduler.OnComponentDestroyed(c);
        }
        foreach (var child in obj.Children.ToArray()) MarkDestroyed(child);
        obj.IsDestroyed = true;
        StructureChanged();
    }

    private void Compact()
    {
        _components.RemoveAll(c => c.IsDestroyed);
        _updaters.RemoveAll(c => c.IsDestroyed);
        _fixedUpdaters.RemoveAll(c => c.IsDestroyed);
        _lateUpdaters.RemoveAll(c => c.IsDestroyed);
        _startQueue.RemoveAll(c => c.IsDestroyed);
        foreach (var t in _typed) t.Compact();
        _componentsDirty = false;
    }
}
