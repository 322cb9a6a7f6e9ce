using Offroad.Platform.Core;

namespace Offroad.Platform.Tweens;

/// <summary>How a looping tween starts each further loop.</summary>
public enum LoopType
{
    /// <summary>Jumps back to the start values and plays forward again.</summary>
    Restart,
    /// <summary>Plays forward, then backward, then forward...</summary>
    Yoyo,
}

/// <summary>
/// A value animated over game time by the <see cref="TweenSystem"/>. Made by <see cref="Tweens"/>; configured
/// fluently (<c>Tweens.Scale(obj, 1f, 0.4f).SetDelay(0.1f).SetEase(Ease.OutBack)</c>). Start values are taken
/// when the tween starts playing, after its delay. The delay runs once, before the first loop.
/// </summary>
public abstract class Tween
{
    private Action? _onComplete;
    private float _elapsed;     // seconds since the delay ended
    private float _delayLeft;
    private bool _started;

    protected Tween(TweenSystem system, SceneObject? target, float duration)
    {
        System = system;
        Target = target;
        Duration = duration > 0f && float.IsFinite(duration) ? duration : 0f;
    }

    internal TweenSystem System { get; }

    /// <summary>The object the tween acts on; the tween is killed when it is destroyed. Null for a free value tween.</summary>
    public SceneObject? Target { get; }

    /// <summary>Seconds of one loop.</summary>
    public float Duration { get; }

    /// <summary>Seconds before the first loop starts.</summary>
    public float Delay { get; private set; }

    public Ease Ease { get; private set; } = Ease.OutQuad;

    /// <summary>Number of loops; -1 loops for ever.</summary>
    public int Loops { get; private set; } = 1;

    public LoopType LoopType { get; private set; } = LoopType.Restart;

    /// <summary>Advances on real time instead of game time (runs while the game is paused).</summary>
    public bool IgnoreTimeScale { get; private set; }

    /// <summary>Still in the system (not yet completed or killed).</summary>
    public bool IsActive { get; internal set; } = true;

    /// <summary>Reached its end (not set when killed without completing).</summary>
    public bool IsComplete { get; private set; }

    /// <summary>Loops finished so far.</summary>
    public int CompletedLoops { get; private set; }

    public Tween SetDelay(float seconds) { Delay = Math.Max(0f, seconds); _delayLeft = Delay; return this; }
    public Tween SetEase(Ease ease) { Ease = ease; return this; }

    /// <summary>Sets the loop count (-1: endless) and how each loop begins.</summary>
    public Tween SetLoops(int loops, LoopType type = LoopType.Restart)
    {
        Loops = loops < 0 ? -1 : Math.Max(1, loops);
        LoopType = type;
        return this;
    }

    public Tween SetIgnoreTimeScale(bool ignore = true) { IgnoreTimeScale = ignore; return this; }

    /// <summary>Called once when the tween reaches its end (never for endless loops unless killed with completion).</summary>
    public Tween OnComplete(Action callback) { _onComplete += callback; return this; }

    /// <summary>Stops the tween; with COMPLETE it jumps to its end values first and calls its completion callback.</summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive) return;
        IsActive = false;
        if (complete)
        {
            if (!_started) { _started = true; Begin(); }
            ApplyTime(EndProgress());
            Finish();
        }
    }

    /// <summary>Advances by DT seconds; the last step lands exactly on the end values.</summary>
    internal void Advance(float dt)
    {
        if (!IsActive) return;
        if (_delayLeft > 0f)
        {
            _delayLeft -= dt;
            if (_delayLeft > 0f) return;
            dt = -_delayLeft;
            _delayLeft = 0f;
        }
        if (!_started) { _started = true; Begin(); }
        _elapsed += dt;

        if (Duration <= 0f)
        {
            ApplyTime(EndProgress());
            CompletedLoops = Loops < 0 ? CompletedLoops + 1 : Loops;
            if (Loops >= 0) { IsActive = false; Finish(); }
            return;
        }
        if (Loops >= 0 && _elapsed >= Duration * Loops)
        {
            CompletedLoops = Loops;
            ApplyTime(EndProgress());
            IsActive = false;
            Finish();
            return;
        }
        int loop = (int)(_elapsed / Duration);
        float t = (_elapsed - loop * Duration) / Duration;
        CompletedLoops = loop;
        ApplyTime(LoopType == LoopType.Yoyo && loop % 2 == 1 ? 1f - t : t);
    }

    // The end of a yoyo with an even number of loops is back at the start.
    private float EndProgress() => LoopType == LoopType.Yoyo && Loops > 0 && Loops % 2 == 0 ? 0f : 1f;

    private void Finish()
    {
        IsComplete = true;
        if (_onComplete == null) return;
        try { _onComplete(); }
        catch (Exception e) { System.Engine.ReportException(e, $"tween completion on {Target?.Name ?? "value"}"); }
    }

    /// <summary>Takes the start values from the target.</summary>
    protected abstract void Begin();

    /// <summary>Sets the target for T, the time through one loop (0 to 1, running backward on a yoyo's way back).</summary>
    protected virtual void ApplyTime(float t) => ApplyProgress(Easing.Evaluate(Ease, t));

    /// <summary>Sets the target to the eased progress P (0 start, 1 end; may leave 0..1 with back curves).</summary>
    protected abstract void ApplyProgress(float p);
}
