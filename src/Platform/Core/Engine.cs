using System.Collections.Concurrent;
using System.Reflection;
using Offroad.Platform.Diagnostics;
using Offroad.Platform.Input;
using Offroad.Platform.Storage;
using Offroad.Platform.Timing;

namespace Offroad.Platform.Core;

/// <summary>
/// The frame loop and the world it runs: scene objects, components, clock, scheduler and services.
/// Hosts (desktop or headless) feed it frame times; everything runs on one thread.
/// </summary>
public sealed class Engine : IDisposable
{
    private readonly List<SceneObject> _roots = new();
    private readonly List<Component> _components = new();
    private readonly List<Component> _updaters = new();
    private readonly List<Component> _fixedUpdaters = new();
    private readonly List<Component> _lateUpdaters = new();
    private readonly List<Component> _pendingAwake = new();
    private List<Component> _startQueue = new();
    private List<Component> _startSnapshot = new();
    private readonly List<SceneObject> _destroyQueue = new();
    private readonly List<Component> _componentDestroyQueue = new();
    private readonly List<EngineSystem> _systems = new();
    // What the frame loop walks: a copy, so a system first asked for inside another's step cannot break the walk.
    private EngineSystem[] _systemsSnapshot = [];
    private readonly Dictionary<Type, EngineSystem> _systemsByType = new();
    private readonly List<Component> _iteration = new();
    private int _buildDepth;
    private long _creationCounter;
    private bool _componentsDirty;
    private static readonly ConcurrentDictionary<(Type, string), bool> OverrideCache = new();

    public Engine(EngineOptions options)
    {
        Options = options;
        Log = options.Log ?? new EngineLog();
        // The version opens every run's log, so a log sent with a bug names the build that wrote it.
        Log.Info($"Offroad {GameVersion.Text}");
        Clock = new GameClock();
        Random = new GameRandom(options.Seed);
        Device = new DeviceInfo();
        if (options.DeviceRamMb is int ram) Device.MemoryMb = ram;
        if (options.Platform is string platform) Device.Platform = platform;
        DataDir = options.DataDir;
        Scheduler = new Scheduler(Clock, (e, where) => ReportException(e, where));
        Scenes = new SceneManager(this);
        Input = new InputState();
        Prefs = new Preferences(Path.Combine(DataDir, "preferences.json"), Log);
    }

    public EngineOptions Options { get; }
    public EngineLog Log { get; }
    public GameClock Clock { get; }
    public GameRandom Random { get; }
    public DeviceInfo Device { get; }
    public Scheduler Scheduler { get; }
    public SceneManager Scenes { get; }
    public InputState Input { get; }
    public Preferences Prefs { get; }

    /// <summary>The user's data folder (preferences, log, analytics).</summary>
    public string DataDir { get; }

    /// <summary>Exceptions that escaped components since start.</summary>
    public int ExceptionCount { get; private set; }

    /// <summary>Set by the game's quit operation; the host ends the process after this frame.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>True while the old scene is torn down (no trigger exits are raised then).</summary>
    public bool IsUnloadingScene { get; private set; }

    /// <summary>Opens an external address; the host decides how (the desktop's default handler, or a record in tests).</summary>
    public Func<string, bool>? UrlOpener { get; set; }

    /// <summary>Every address the game asked to open, in order.</summary>
    public List<string> OpenedUrls { get; } = new();

    public IReadOnlyList<SceneObject> Roots => _roots;

    /// <summary>Every live component in creation order.</summary>
    public IReadOnlyList<Component> AllComponents => _components;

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

    public void Quit()
    {
        Log.Info("Application quit requested");
        QuitRequested = true;
    }

    /// <summary>Opens an http or https address; anything else is refused and logged.</summary>
    public bool OpenUrl(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            Log.Warn($"refused to open '{url}': only http and https addresses are opened");
            return false;
        }
        OpenedUrls.Add(uri.AbsoluteUri);
        Log.Info($"Opening {uri.AbsoluteUri}");
        if (UrlOpener?.Invoke(uri.AbsoluteUri) ?? true) return true;
        Log.Warn($"no program could open {uri.AbsoluteUri}");
        UrlOpenFailed?.Invoke(uri.AbsoluteUri);
        return false;
    }

    /// <summary>Raised with the address when the desktop could not open it (no browser, no opener), so a screen can say so.</summary>
    public event Action<string>? UrlOpenFailed;

    // ---------------------------------------------------------------- systems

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

    // ---------------------------------------------------------------- objects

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

    /// <summary>The first active object with TAG, depth first through the roots.</summary>
    public SceneObject? FindWithTag(string tag)
    {
        foreach (var r in _roots)
        {
            var found = FindTagged(r, tag);
            if (found != null) return found;
        }
        return null;
    }

    private static SceneObject? FindTagged(SceneObject o, string tag)
    {
        if (!o.ActiveInHierarchy || o.IsDestroyed) return null;
        if (o.Tag == tag) return o;
        foreach (var c in o.Children)
        {
            var f = FindTagged(c, tag);
            if (f != null) return f;
        }
        return null;
    }

    public List<SceneObject> FindAllWithTag(string tag)
    {
        var list = new List<SceneObject>();
        foreach (var o in AllObjects()) if (o.Tag == tag && o.ActiveInHierarchy) list.Add(o);
        return list;
    }

    /// <summary>Every object, depth first: the scene's roots, then the survivors.</summary>
    public IEnumerable<SceneObject> AllObjects()
    {
        foreach (var r in _roots) if (!r.SurvivesSceneChange) foreach (var o in Walk(r)) yield return o;
        foreach (var r in _roots) if (r.SurvivesSceneChange) foreach (var o in Walk(r)) yield return o;
    }

    private static IEnumerable<SceneObject> Walk(SceneObject o)
    {
        if (o.IsDestroyed) yield break;
        yield return o;
        for (int i = 0; i < o.Children.Count; i++)
            foreach (var d in Walk(o.Children[i])) yield return d;
    }

    /// <summary>The first component of type T in creation order (the scene's, then the survivors'); inactive ones too when asked.</summary>
    public T? FindComponent<T>(bool includeInactive = false) where T : class => FindComponent(typeof(T), includeInactive) as T;

    public Component? FindComponent(Type type, bool includeInactive = true)
    {
        for (int pass = 0; pass < 2; pass++)
            foreach (var c in _components)
            {
                if (c.IsDestroyed || !type.IsInstanceOfType(c)) continue;
                if (Root(c.SceneObject).SurvivesSceneChange != (pass == 1)) continue;
                if (includeInactive || c.IsActiveAndEnabled) return c;
            }
        return null;
    }

    public List<T> FindComponents<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var c in _components)
            if (!c.IsDestroyed && c is T t && (includeInactive || c.IsActiveAndEnabled)) list.Add(t);
        return list;
    }

    private static SceneObject Root(SceneObject o)
    {
        while (o.Parent != null) o = o.Parent;
        return o;
    }

    internal void AddRoot(SceneObject o) { if (!_roots.Contains(o)) _roots.Add(o); }
    internal void RemoveRoot(SceneObject o) => _roots.Remove(o);

    // ---------------------------------------------------------------- component lifecycle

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

    // ---------------------------------------------------------------- frame loop

    /// <summary>Loads the first scene of the build list, as at any start.</summary>
    public void Start(int firstScene = 0)
    {
        ChangeScene(firstScene);
    }

    /// <summary>Runs one frame of REALSECONDS; DRAW is called after the late steps and before the end-of-frame changes.</summary>
    public void RunFrame(float realSeconds, Action? draw = null)
    {
        Clock.FrameCount++;
        Clock.UnscaledDeltaTime = realSeconds;
        Clock.RealTime += realSeconds;
        float scaled = realSeconds * Clock.TimeScale;
        Clock.DeltaTime = scaled;
        Clock.Time += scaled;

        // Components that became live before this frame get their first-frame step in it.
        (_startSnapshot, _startQueue) = (_startQueue, _startSnapshot);
        _startQueue.Clear();

        RunFixedSteps(scaled);

        foreach (var c in _startSnapshot)
        {
            // Not waiting: already started, destroyed, or switched off again (it queues again when it goes live).
            if (c.State != ComponentState.Waiting) continue;
            c.State = ComponentState.Live;
            Call(c, static x => x.CallStart(), "Start");
        }
        _startSnapshot.Clear();

        foreach (var s in _systemsSnapshot) TrySystem(s, static x => x.EarlyUpdate(), "EarlyUpdate");
        RunPhase(_updaters, static x => x.CallUpdate(), "Update");
        foreach (var s in _systemsSnapshot) TrySystem(s, static x => x.Update(), "Update");
        Scheduler.RunRoutines();
        Scheduler.RunDelayedCalls();
        RunPhase(_lateUpdaters, static x => x.CallLateUpdate(), "LateUpdate");
        foreach (var s in _systemsSnapshot) TrySystem(s, static x => x.LateUpdate(), "LateUpdate");

        if (draw != null)
        {
            try { draw(); }
            catch (Exception e) { ReportException(e, "drawing"); }
        }
        EndFrame();
    }

    private void RunFixedSteps(float scaled)
    {
        if (Clock.TimeScale <= 0f) return;
        Clock.FixedAccumulator += scaled;
        int steps = 0;
        float frameDelta = Clock.DeltaTime;
        while (Clock.FixedAccumulator >= GameClock.FixedStep - 1e-7 && steps < GameClock.MaxFixedStepsPerFrame)
        {
            Clock.InFixedStep = true;
            Clock.DeltaTime = GameClock.FixedStep;
            RunPhase(_fixedUpdaters, static x => x.CallFixedUpdate(), "FixedUpdate");
            foreach (var s in _systemsSnapshot) TrySystem(s, x => x.FixedStep(GameClock.FixedStep), "FixedStep");
            Clock.InFixedStep = false;
            Clock.FixedAccumulator -= GameClock.FixedStep;
            steps++;
        }
        if (Clock.FixedAccumulator >= GameClock.FixedStep) Clock.FixedAccumulator = 0; // dropped: too slow a frame
        Clock.DeltaTime = frameDelta;
    }

    private void RunPhase(List<Component> list, Action<Component> step, string name)
    {
        _iteration.Clear();
        _iteration.AddRange(list);
        foreach (var c in _iteration)
            if (c.IsLive && c.Started && !c.IsDestroyed) Call(c, step, name);
    }

    private void EndFrame()
    {
        if (_destroyQueue.Count > 0)
        {
            var queue = _destroyQueue.ToArray();
            _destroyQueue.Clear();
            foreach (var o in queue) DestroyNow(o);
        }
        if (_componentDestroyQueue.Count > 0)
        {
            var queue = _componentDestroyQueue.ToArray();
            _componentDestroyQueue.Clear();
            foreach (var c in queue) DestroyNow(c);
        }
        if (_componentsDirty) Compact();
        if (Scenes.TakeDue(out int index)) ChangeScene(index);
    }

    private void ChangeScene(int index)
    {
        IsUnloadingScene = true;
        foreach (var r in _roots.ToArray())
            if (!r.SurvivesSceneChange) DestroyNow(r);
        _pendingAwake.Clear();
        foreach (var s in _systemsSnapshot) TrySystem(s, static x => x.SceneUnloaded(), "SceneUnloaded");
        IsUnloadingScene = false;
        Compact();
        // A scene starts as it would in a fresh process: a fixed-step remainder carried over from the last scene
        // shifts every physics step against the frames, and the same race twice would not be the same race.
        Clock.FixedAccumulator = 0;
        Random.Reseed(Random.Seed);
        using (BeginBuild())
        {
            try { Scenes.Build(index); }
            catch (Exception e) { ReportException(e, $"building scene {index}"); }
        }
        Log.Info($"Scene {index} ({Scenes.ActiveSceneName}) loaded");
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

    // ---------------------------------------------------------------- errors

    private void Call(Component c, Action<Component> step, string name)
    {
        try { step(c); }
        catch (Exception e) { ReportException(e, $"{c.GetType().Name}.{name} on {c.SceneObject.Name}"); }
    }

    private void TrySystem(EngineSystem s, Action<EngineSystem> step, string name)
    {
        try { step(s); }
        catch (Exception e) { ReportException(e, $"{s.GetType().Name}.{name}"); }
    }

    /// <summary>Logs an exception that escaped game code with its stack; the frame goes on.</summary>
    public void ReportException(Exception e, string where)
    {
        ExceptionCount++;
        Log.Exception(e, where);
        if (ExceptionCount == 1) FirstException?.Invoke(e, where);
    }

    /// <summary>Called for the first exception the loop catches in a run (the crash report); the game runs on.</summary>
    public Action<Exception, string>? FirstException { get; set; }

    public void Dispose()
    {
        Log.Dispose();
    }
}
