using Offroad.Platform.Core;

namespace Offroad.Platform.Vehicles;

/// <summary>
/// How one AI car drives a little unlike the others, drawn from the game's seed when its scene is built: two seeds
/// give two races, one seed gives the same race every time. Bounded so a track's pace stays what it was tuned to,
/// and none at all under the default seed, which stays the tuned run.
/// </summary>
public readonly record struct AiVariation(float Pace, float LineOffsetM, float ReactionSeconds)
{
    /// <summary>Drives exactly as set up.</summary>
    public static readonly AiVariation None = new(1f, 0f, 0f);

    /// <summary>Largest share its speeds differ by, either way.</summary>
    public const float MaxPaceChange = 0.02f;

    /// <summary>Largest distance, metres, it aims to either side of its line.</summary>
    public const float MaxLineOffsetM = 0.9f;

    /// <summary>Longest time, seconds, its steering takes to follow what it wants.</summary>
    public const float MaxReactionSeconds = 0.15f;

    public static AiVariation Draw(GameRandom random)
    {
        if (random.Seed == EngineOptions.DefaultSeed) return None;
        return new AiVariation(
            1f + random.Range(-MaxPaceChange, MaxPaceChange),
            random.Range(-MaxLineOffsetM, MaxLineOffsetM),
            random.Range(0f, MaxReactionSeconds));
    }
}
