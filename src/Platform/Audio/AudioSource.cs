using Offroad.Platform.Core;

namespace Offroad.Platform.Audio;

/// <summary>A sound source: a clip that plays, pauses, stops and loops, plus one-shots; the state is real with or without a device.</summary>
public sealed class AudioSource : Component
{
    private float _volume = 1f;
    private readonly List<OneShot> _oneShots = new();

    public AudioClip? Clip { get; set; }

    /// <summary>0 to 1.</summary>
    public float Volume { get => _volume; set => _volume = Math.Clamp(float.IsFinite(value) ? value : 0f, 0f, 1f); }

    /// <summary>Playback rate (1 normal); the engine sound follows revs through it.</summary>
    public float Pitch { get; set; } = 1f;

    public bool Loop { get; set; }
    public bool PlayOnAwake { get; set; }
    public bool Mute { get; set; }

    public bool IsPaused { get; private set; }

    /// <summary>Seconds into the clip.</summary>
    public float PlaybackTime { get; internal set; }

    /// <summary>True while the clip plays (a non-looping clip stops at its end).</summary>
    public bool IsPlaying { get; private set; }

    /// <summary>Bumped on every Play so a back end can restart its voice.</summary>
    internal int PlayVersion { get; private set; }

    internal IReadOnlyList<OneShot> OneShots => _oneShots;

    /// <summary>Back ends keep their voice here.</summary>
    public object? BackendData { get; set; }

    /// <summary>Count of Play and PlayOneShot calls that made sound, for tests.</summary>
    public int PlayCount { get; private set; }

    public AudioClip? LastOneShot { get; private set; }

    protected override void Awake() => AudioSystem.Of(Engine).Register(this);

    protected override void OnEnable()
    {
        if (PlayOnAwake && Clip != null) Play();
    }

    protected override void OnDisable()
    {
        IsPlaying = false;
        IsPaused = false;
        _oneShots.Clear();
    }

    protected override void OnDestroy() => AudioSystem.Of(Engine).Unregister(this);

    public void Play()
    {
        if (!CanPlay("Play")) return;
        if (Clip == null) return;
        IsPlaying = true;
        IsPaused = false;
        PlaybackTime = 0f;
        PlayVersion++;
        PlayCount++;
    }

    public void Stop()
    {
        IsPlaying = false;
        IsPaused = false;
        PlaybackTime = 0f;
    }

    public void Pause()
    {
        if (!IsPlaying) return;
        IsPlaying = false;
        IsPaused = true;
    }

    public void UnPause()
    {
        if (!IsPaused) return;
        IsPaused = false;
        IsPlaying = true;
    }

    /// <summary>Plays CLIP once over whatever the source plays, at VOLUMESCALE of the source's volume.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip == null || !CanPlay("PlayOneShot")) return;
        _oneShots.Add(new OneShot(clip, volumeScale));
        LastOneShot = clip;
        PlayCount++;
    }

    private bool CanPlay(string what)
    {
        if (IsActiveAndEnabled) return true;
        Engine.Log.Warn($"Can not {what} a disabled audio source ({SceneObject.Name})");
        return false;
    }

    /// <summary>Moves playback on by real seconds; ends clips and one-shots that ran out.</summary>
    internal void Advance(float seconds)
    {
        if (IsPlaying && Clip != null)
        {
            PlaybackTime += seconds * Math.Max(0.01f, Pitch);
            if (PlaybackTime >= Clip.Length)
            {
                if (Loop && Clip.Length > 0) PlaybackTime %= Clip.Length;
                else Stop();
            }
        }
        for (int i = _oneShots.Count - 1; i >= 0; i--)
        {
            var s = _oneShots[i];
            s.Elapsed += seconds;
            if (s.Elapsed >= s.Clip.Length) _oneShots.RemoveAt(i);
        }
    }

    internal sealed class OneShot(AudioClip clip, float volumeScale)
    {
        public AudioClip Clip { get; } = clip;
        public float VolumeScale { get; } = volumeScale;
        public float Elapsed { get; set; }
        /// <summary>Set by the back end once it has started this one-shot.</summary>
        public bool Started { get; set; }
    }
}
