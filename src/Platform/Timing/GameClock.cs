namespace Offroad.Platform.Timing;

/// <summary>The game's clock: frame time, time scale, real time and the fixed step.</summary>
public sealed class GameClock
{
    private float _timeScale = 1f;

    /// <summary>Fixed physics step in seconds of scaled time.</summary>
    public const float FixedStep = 0.02f;

    /// <summary>Most fixed steps run in one frame; the rest are dropped so a slow frame cannot snowball.</summary>
    public const int MaxFixedStepsPerFrame = 5;

    /// <summary>Scaled seconds of the current frame (inside a fixed step: the fixed step).</summary>
    public float DeltaTime { get; internal set; }

    /// <summary>Real seconds of the current frame.</summary>
    public float UnscaledDeltaTime { get; internal set; }

    /// <summary>Scaled seconds since start; stands still at time scale 0.</summary>
    public double Time { get; internal set; }

    /// <summary>Real seconds since start. The headless host advances it by its fixed step so tests repeat.</summary>
    public double RealTime { get; internal set; }

    /// <summary>1 normal, 0 paused, 0.5 slow motion. Negative values are taken as 0.</summary>
    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = float.IsFinite(value) && value > 0 ? value : 0f;
    }

    /// <summary>Frames the host should aim for; 0 or below means "as fast as the display allows" (vertical sync).</summary>
    public int TargetFrameRate { get; set; } = 60;

    /// <summary>Frames run since start.</summary>
    public long FrameCount { get; internal set; }

    /// <summary>True while fixed steps run, so DeltaTime is the fixed step.</summary>
    public bool InFixedStep { get; internal set; }

    internal double FixedAccumulator;

    /// <summary>How early a wait of SECONDS still counts as due: float frame steps and durations sit a shade off
    /// their decimal values (0.02f is under 0.02), and that must not cost a whole frame.</summary>
    internal static double DueSlack(float seconds) => 1e-6 * Math.Max(1.0, Math.Abs((double)seconds));
}
