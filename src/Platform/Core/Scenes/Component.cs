using System.Collections;
using Offroad.Platform.Timing;

namespace Offroad.Platform.Core;

/// <summary>
/// Behaviour attached to a scene object. The engine calls the steps in the order of the frame loop:
/// creation (Awake) then enabled (OnEnable) when the object first becomes active, first frame (Start),
/// fixed steps, every frame (Update), late steps, disabled and destroyed.
/// </summary>
public abstract class Component
{
    private bool _enabled = true;

    public SceneObject SceneObject { get; private set; } = null!;
    public Engine Engine => SceneObject.Engine;
    public Transform Transform => SceneObject.Transform;
    public GameClock Time => SceneObject.Engine.Clock;

    /// <summary>Where the component is in its life; the engine moves it on.</summary>
    internal ComponentState State { get; set; }

    internal bool Awoken => State != ComponentState.New;
    internal bool Started => State is ComponentState.Live or ComponentState.Sleeping;
    /// <summary>True between the enabled step and the disabled step.</summary>
    internal bool IsLive => State is ComponentState.Waiting or ComponentState.Live;
    internal bool IsDestroyed => State == ComponentState.Destroyed;

    /// <summary>An enabled component on an active object is live: it gets its steps.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            Engine.OnComponentEnabledChanged(this);
        }
    }

    /// <summary>Enabled and on an object active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => _enabled && !IsDestroyed && SceneObject.ActiveInHierarchy;

    internal void Attach(SceneObject owner) => SceneObject = owner;

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void FixedUpdate() { }
    protected virtual void Update() { }
    protected virtual void LateUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }

    /// <summary>A trigger volume and another object's body or volume began to overlap.</summary>
    protected virtual void OnTriggerEnter(SceneObject other) { }
    /// <summary>Still overlapping, once every fixed step.</summary>
    protected virtual void OnTriggerStay(SceneObject other) { }
    protected virtual void OnTriggerExit(SceneObject other) { }
    /// <summary>First contact of two solid bodies.</summary>
    protected virtual void OnCollisionEnter(Collision collision) { }
    protected virtual void OnCollisionExit(SceneObject other) { }

    internal void CallAwake() => Awake();
    internal void CallOnEnable() => OnEnable();
    internal void CallStart() => Start();
    internal void CallFixedUpdate() => FixedUpdate();
    internal void CallUpdate() => Update();
    internal void CallLateUpdate() => LateUpdate();
    internal void CallOnDisable() => OnDisable();
    internal void CallOnDestroy() => OnDestroy();
    internal void CallTriggerEnter(SceneObject other) => OnTriggerEnter(other);
    internal void CallTriggerStay(SceneObject other) => OnTriggerStay(other);
    internal void CallTriggerExit(SceneObject other) => OnTriggerExit(other);
    internal void CallCollisionEnter(Collision c) => OnCollisionEnter(c);
    internal void CallCollisionExit(SceneObject other) => OnCollisionExit(other);

    internal bool OverridesUpdate, OverridesFixedUpdate, OverridesLateUpdate;

    // ---- routines ----

    /// <summary>Starts a routine: it runs at once up to its first wait. Yield null for the next frame, a <see cref="Wait"/>, or another routine to wait for it.</summary>
    public Routine StartRoutine(IEnumerator body) => Engine.Scheduler.Start(this, body);

    public void StopRoutine(Routine? routine) => routine?.Stop();

    public void StopAllRoutines() => Engine.Scheduler.StopAll(this);

    // ---- delayed calls ----

    /// <summary>Calls the component's own operation named METHOD after SECONDS of game time, also while the object is off.</summary>
    public void Invoke(string method, float seconds) => Engine.Scheduler.Invoke(this, method, seconds);

    /// <summary>Cancels the pending delayed calls of METHOD, or all of them when no name is given.</summary>
    public void CancelInvoke(string? method = null) => Engine.Scheduler.CancelInvoke(this, method);

    public bool IsInvoking(string method) => Engine.Scheduler.IsInvoking(this, method);

    // ---- scene helpers ----

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();

    public override string ToString() => $"{GetType().Name} on {SceneObject?.Name}";
}
