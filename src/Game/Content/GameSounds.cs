using Offroad.Platform.Audio;

namespace Offroad.Game.Content;

/// <summary>Which clip a named sound source plays; filled in by the clip library at start.</summary>
public static class GameSounds
{
    /// <summary>Source name to clip; sources whose name is missing play nothing.</summary>
    public static Func<string, AudioClip?> Resolve = _ => null;

    public static AudioClip? Clip(string sourceName) => Resolve(sourceName);
}
