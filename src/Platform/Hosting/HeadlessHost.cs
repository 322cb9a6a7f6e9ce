using Offroad.Platform.Core;

namespace Offroad.Platform.Hosting;

/// <summary>Runs the engine with no window: a fixed frame step that also advances real time, so runs repeat exactly.</summary>
public sealed class HeadlessHost
{
    public HeadlessHost(Engine engine, float frameSeconds = 1f / 60f)
    {
        if (!(frameSeconds > 0f) || !float.IsFinite(frameSeconds)) throw new ArgumentOutOfRangeException(nameof(frameSeconds), "the frame step must be a positive number of seconds");
        Engine = engine;
        FrameSeconds = frameSeconds;
        PlatformSystems.Register(engine);
    }

    public Engine Engine { get; }

    /// <summary>Seconds of real time each frame stands for.</summary>
    public float FrameSeconds { get; }

    /// <summary>Called before each frame (the automation feeds input and runs its lines here).</summary>
    public Action? BeforeFrame { get; set; }

    /// <summary>Loads the first scene, as at any start.</summary>
    public void Start(int firstScene = 0) => Engine.Start(firstScene);

    public void RunFrame()
    {
        BeforeFrame?.Invoke();
        Step();
    }

    /// <summary>One frame of the fixed step: the input's frame boundary, then the engine's frame. Every headless
    /// driver (the app, the automation, tests) steps through here.</summary>
    public void Step() => Step(FrameSeconds);

    /// <summary>One frame of FRAMESECONDS instead of the fixed step (a kept run's frames, driven again as they came).</summary>
    public void Step(float frameSeconds)
    {
        Engine.Input.BeginFrame();
        Engine.RunFrame(frameSeconds);
    }

    public void RunFrames(int count)
    {
        for (int i = 0; i < count && !Engine.QuitRequested; i++) RunFrame();
    }

    /// <summary>Runs the frames of SECONDS of real time, rounded up to whole frames.</summary>
    public void RunSeconds(double seconds) => RunFrames(FramesFor(seconds));

    public int FramesFor(double seconds) => (int)Math.Ceiling(seconds / FrameSeconds - 1e-6);

    /// <summary>Runs frames until CONDITION holds or MAXSECONDS pass; true when it held.</summary>
    public bool RunUntil(Func<bool> condition, double maxSeconds = 30)
    {
        int limit = FramesFor(maxSeconds);
        for (int i = 0; i < limit; i++)
        {
            if (condition()) return true;
            if (Engine.QuitRequested) return false;
            RunFrame();
        }
        return condition();
    }
}
