using Offroad.Platform.Core;

namespace Offroad.Platform.Audio;

/// <summary>Keeps every sound source's playback moving and hands the state to the back end once a frame.</summary>
public sealed class AudioSystem : EngineSystem
{
    private readonly List<AudioSource> _sources = new();

    private AudioSystem(Engine engine) : base(engine) { }

    public static AudioSystem Of(Engine engine) => engine.GetSystem(e => new AudioSystem(e));

    public override int Order => 1000;

    /// <summary>The device, or silence. The desktop host swaps in its device back end at start.</summary>
    public IAudioBackend Backend { get; set; } = new SilentAudioBackend();

    /// <summary>Master volume, 0 to 1.</summary>
    public float MasterVolume { get; set; } = 1f;

    public IReadOnlyList<AudioSource> Sources => _sources;

    internal void Register(AudioSource s) { if (!_sources.Contains(s)) _sources.Add(s); }
    internal void Unregister(AudioSource s)
    {
        _sources.Remove(s);
        Backend.Release(s);
    }

    protected internal override void LateUpdate()
    {
        float dt = Engine.Clock.UnscaledDeltaTime;
        foreach (var s in _sources) s.Advance(dt);
        Backend.Sync(_sources, MasterVolume);
    }
}

/// <summary>Where sound goes: a device, or nowhere.</summary>
public interface IAudioBackend
{
    /// <summary>True when sound reaches a real device.</summary>
    bool HasDevice { get; }

    /// <summary>Brings the device in line with the sources' logical state (called once a frame).</summary>
    void Sync(IReadOnlyList<AudioSource> sources, float masterVolume);

    /// <summary>The source is gone; free what the back end holds for it.</summary>
    void Release(AudioSource source);
}

/// <summary>No device: the sources keep their logical state and nothing is heard.</summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    public bool HasDevice => false;
    public void Sync(IReadOnlyList<AudioSource> sources, float masterVolume) { }
    public void Release(AudioSource source) { }
}
