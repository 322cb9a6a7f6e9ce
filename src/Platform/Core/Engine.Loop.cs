using Offroad.Platform.Timing;

namespace Offroad.Platform.Core;

/// <summary>The frame loop: fixed steps, first-frame steps, the update phases, the end of the frame and scene changes.</summary>
public sealed partial class Engine
{
    /// <summary>Loads the first scene of the build list, as at any start.</summary>
    public void Start(int firstScene = 0)
    {
        Enter();
        ChangeScene(firstScene);
    }

    /// <summary>Runs one frame of REALSECONDS; DRAW is called after the late steps and before the end-of-frame changes.</summary>
    public void RunFrame(float realSeconds, Action? draw = null)
    {
        Enter();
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
}
