namespace Offroad.Game.Story;

/// <summary>Why a story level failed, told on a line of its own of the fail panel.</summary>
public enum FailReason
{
    None,
    TimeRanOut,
    Tiger,
    Obstacle,
    Wrecked,
}

public static class FailReasons
{
    /// <summary>The fail panel's line for REASON; empty when none was given.</summary>
    public static string Text(FailReason reason) => reason switch
    {
        FailReason.TimeRanOut => "Time ran out.",
        FailReason.Tiger => "The tiger caught you.",
        FailReason.Obstacle => "You hit an obstacle.",
        FailReason.Wrecked => "Your vehicle was wrecked.",
        _ => "",
    };
}
