namespace Offroad.Platform.Core;

/// <summary>A service that joins the frame loop at fixed points (physics, tweens, UI events, audio).</summary>
public abstract class EngineSystem
{
    protected EngineSystem(Engine engine) { Engine = engine; }

    public Engine Engine { get; }

    /// <summary>Systems of the same phase run in ascending order.</summary>
    public virtual int Order => 0;

    /// <summary>After the components' fixed steps, once per fixed step (physics, then triggers).</summary>
    protected internal virtual void FixedStep(float dt) { }

    /// <summary>Before the components' every-frame steps (UI events from pointer and keys).</summary>
    protected internal virtual void EarlyUpdate() { }

    /// <summary>After the components' every-frame steps (tweens, agents).</summary>
    protected internal virtual void Update() { }

    /// <summary>After the late steps (audio mixing, camera-dependent work).</summary>
    protected internal virtual void LateUpdate() { }

    /// <summary>The old scene has been torn down; the next one is about to be built.</summary>
    protected internal virtual void SceneUnloaded() { }
}
