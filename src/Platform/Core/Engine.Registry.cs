namespace Offroad.Platform.Core;

/// <summary>The registry: systems, scene objects made, spawned and destroyed, and the lists of components by type.</summary>
public sealed partial class Engine
{
    // Lists of the components of one type, kept beside the full list for the systems that look for one type every
    // frame (the renderer, the camera, the UI): a scene holds thousands of components and a few dozen of each.
    private readonly List<TypedComponents> _typed = new();

    private abstract class TypedComponents
    {
        public abstract void Offer(Component c);
        public abstract void Compact();
    }

    private sealed class TypedComponents<T> : TypedComponents where T : Component
    {
        public readonly List<T> Items = new();
        public override void Offer(Component c) { if (c is T t) Items.Add(t); }
        public override void Compact() => Items.RemoveAll(static c => c.IsDestroyed);
    }

    /// <summary>Every live component of type T (or derived from it), in creation order, as AllComponents holds them; the
    /// list is kept up to date as components come and go, so it is not to be held across a frame's end while iterating.</summary>
    public IReadOnlyList<T> ComponentsOfType<T>() where T : Component
    {
        for (int i = 0; i < _typed.Count; i++)
            if (_typed[i] is TypedComponents<T> known) return known.Items;
        var list = new TypedComponents<T>();
        foreach (var c in _components) list.Offer(c);
        _typed.Add(list);
        return list.Items;
    }

    /// <summary>The system of type T, made by CREATE the first time it is asked for.</summary>
    public T GetSystem<T>(Func<Engine, T> create) where T : EngineSystem
    {
        if (_systemsByType.TryGetValue(typeof(T), out var s)) return (T)s;
        var made = create(this);
        _systemsByType[typeof(T)] = made;
        _systems.Add(made);
        _systems.Sort((a, b) => a.Order.CompareTo(b.Order));
        _systemsSnapshot = _systems.ToArray();
        return made;
    }

    public T? FindSystem<T>() where T : EngineSystem => _systemsByType.TryGetValue(typeof(T), out var s) ? (T)s : null;


    /// <summary>Creates a scene object under PARENT (or at the root).</summary>
    public SceneObject CreateObject(string name, SceneObject? parent = null, bool active = true)
    {
        var obj = new SceneObject(this, name) { CreationOrder = _creationCounter++ };
        if (!active) obj.SetActiveSilently(false);
        obj.AttachInitialParent(parent);
        if (parent == null) _roots.Add(obj);
        return obj;
    }

    /// <summary>Groups object creation: components added inside get their creation steps when the outermost batch ends.</summary>
    public BuildBatch BeginBuild()
    {
        _buildDepth++;
        return new BuildBatch(this);
    }

    public readonly struct BuildBatch : IDisposable
    {
        private readonly Engine _engine;
        internal BuildBatch(Engine engine) { _engine = engine; }
        public void Dispose() => _engine.EndBuild();
    }

    private void EndBuild()
    {
        if (--_buildDepth > 0) return;
        Enter();
        // Creation steps in the order components were added; those on inactive objects wait to be switched on.
        var pending = _pendingAwake.ToArray();
        _pendingAwake.Clear();
        foreach (var c in pending)
        {
            if (c.IsDestroyed || !c.SceneObject.ActiveInHierarchy) continue;
            if (!c.Awoken || c.Enabled && !c.IsLive) AwakeAndEnable(c);
        }
    }

    /// <summary>Builds a copy of TEMPLATE at a pose; its components' creation and enabled steps run at once.</summary>
    public SceneObject Spawn(Template template, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, SceneObject? parent = null)
    {
        SceneObject obj;
        using (BeginBuild())
        {
            obj = CreateObject(template.Name, parent);
            obj.Transform.Position = position;
            obj.Transform.Rotation = rotation;
            template.Build(obj);
        }
        return obj;
    }

    /// <summary>Removes the object and its children at the end of the frame; until then it is still found.</summary>
    public void Destroy(SceneObject? obj)
    {
        if (obj == null || obj.IsDestroyRequested || obj.IsDestroyed) return;
        obj.IsDestroyRequested = true;
        _destroyQueue.Add(obj);
    }

    /// <summary>Removes one component at the end of the frame (switched off and destroyed as its object would be); the object stays.</summary>
    public void Destroy(Component? component)
    {
        if (component == null || component.IsDestroyed || _componentDestroyQueue.Contains(component)) return;
        _componentDestroyQueue.Add(component);
    }

    private void DestroyNow(Component c)
    {
        if (c.IsDestroyed) return;
        GoDead(c);
        if (c.Awoken) Call(c, static x => x.CallOnDestroy(), "OnDestroy");
        c.State = ComponentState.Destroyed;
        Scheduler.OnComponentDestroyed(c);
        c.SceneObject.RemoveComponent(c);
        _componentsDirty = true;
    }

    /// <summary>Keeps a root object (and its children) through scene changes.</summary>
    public void KeepThroughSceneChanges(SceneObject obj)
    {
        if (obj.Parent != null) obj.SetParent(null, keepWorldPose: true);
        obj.SurvivesSceneChange = true;
    }

    internal void AddRoot(SceneObject o) { if (!_roots.Contains(o)) _roots.Add(o); }
    internal void RemoveRoot(SceneObject o) => _roots.Remove(o);
}
