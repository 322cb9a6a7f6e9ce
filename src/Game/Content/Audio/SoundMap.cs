using Offroad.Platform.Audio;

namespace Offroad.Game.Content.Audio;

/// <summary>Which synthesised clip each named sound source of the scenes plays.</summary>
public static class SoundMap
{
    private static readonly Dictionary<string, Func<AudioClip>> Clips = new(StringComparer.Ordinal)
    {
        ["music"] = () => GameClips.MenuMusic,
        ["SFx"] = () => GameClips.Click,
        ["carunlock"] = () => GameClips.Purchase,
        ["BtnClick"] = () => GameClips.Click,
        ["BgMusic"] = () => GameClips.MenuMusic,
        ["rainSound"] = () => GameClips.RainLoop,
    };

    public static AudioClip? Resolve(string sourceName) => Clips.TryGetValue(sourceName, out var make) ? make() : null;

    /// <summary>Sends every scene's named sources to the synthesised clips.</summary>
    public static void Use() => GameSounds.Resolve = Resolve;
}
