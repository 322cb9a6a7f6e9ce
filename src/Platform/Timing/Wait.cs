namespace Offroad.Platform.Timing;

/// <summary>What a routine waits for before it resumes.</summary>
public abstract class Wait
{
    /// <summary>Resume next frame (yielding null does the same).</summary>
    public static readonly Wait NextFrame = new NextFrameWait();

    /// <summary>Resume after SECONDS of game time; stands still at time scale 0.</summary>
    public static Wait Seconds(float seconds) => new GameSecondsWait(seconds);

    /// <summary>Resume after SECONDS of real time, whatever the time scale.</summary>
    public static Wait RealSeconds(float seconds) => new RealSecondsWait(seconds);

    /// <summary>Resume on the first frame CONDITION holds.</summary>
    public static Wait Until(Func<bool> condition) => new UntilWait(condition);

    internal abstract Func<GameClock, bool> Arm(GameClock clock);

    private sealed class NextFrameWait : Wait
    {
        internal override Func<GameClock, bool> Arm(GameClock clock) => static _ => true;
    }

    private sealed class GameSecondsWait(float seconds) : Wait
    {
        internal override Func<GameClock, bool> Arm(GameClock clock)
        {
            double due = clock.Time + seconds - GameClock.DueSlack(seconds);
            return c => c.Time >= due;
        }
    }

    private sealed class RealSecondsWait(float seconds) : Wait
    {
        internal override Func<GameClock, bool> Arm(GameClock clock)
        {
            double due = clock.RealTime + seconds - GameClock.DueSlack(seconds);
            return c => c.RealTime >= due;
        }
    }

    private sealed class UntilWait(Func<bool> condition) : Wait
    {
        internal override Func<GameClock, bool> Arm(GameClock clock) => _ => condition();
    }
}
