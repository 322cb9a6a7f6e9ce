using Offroad.Platform.Core;

namespace Offroad.Platform.Tweens;

/// <summary>
/// Runs every tween once a frame after the components' every-frame steps, on game time (so tweens stand still
/// at time scale 0) unless a tween asks for real time. Tweens whose target object has been destroyed are killed.
/// </summary>
public sealed class TweenSystem : EngineSystem
{
    private readonly List<Tween> _tweens = new();
    private readonly List<Tween> _snapshot = new();

    private TweenSystem(Engine engine) : base(engine) { }

    public static TweenSystem Of(Engine engine) => engine.GetSystem(e => new TweenSystem(e));

    /// <summary>Tweens still running (delayed ones included).</summary>
    public int ActiveCount
    {
        get
        {
            int n = 0;
            foreach (var t in _tweens) if (t.IsActive && !TargetGone(t)) n++;
            return n;
        }
    }

    internal T Add<T>(T tween) where T : Tween
    {
        _tweens.Add(tween);
        return tween;
    }

    /// <summary>The live tweens acting on TARGET.</summary>
    public List<Tween> TweensOf(SceneObject target)
    {
        var list = new List<Tween>();
        foreach (var t in _tweens) if (t.IsActive && t.Target == target) list.Add(t);
        return list;
    }

    /// <summary>Kills every tween on TARGET; with COMPLETE each jumps to its end and reports completion. Returns how many.</summary>
    public int Kill(SceneObject target, bool complete = false)
    {
        int n = 0;
        foreach (var t in TweensOf(target)) { t.Kill(complete); n++; }
        return n;
    }

    protected internal override void Update()
    {
        // Tweens made during this pass (completion callbacks chaining the next) start next frame.
        _snapshot.Clear();
        _snapshot.AddRange(_tweens);
        float scaled = Engine.Clock.DeltaTime;
        float real = Engine.Clock.UnscaledDeltaTime;
        foreach (var t in _snapshot)
        {
            if (!t.IsActive) continue;
            if (TargetGone(t)) { t.Kill(); continue; }
            try { t.Advance(t.IgnoreTimeScale ? real : scaled); }
            catch (Exception e)
            {
                t.Kill();
                Engine.ReportException(e, $"tween on {t.Target?.Name ?? "value"}");
            }
        }
        _tweens.RemoveAll(static t => !t.IsActive);
    }

    private static bool TargetGone(Tween t) => t.Target != null && t.Target.IsDestroyed;
}
