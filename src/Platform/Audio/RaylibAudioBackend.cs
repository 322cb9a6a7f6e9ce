using System.Runtime.InteropServices;
using Offroad.Platform.Diagnostics;
using Raylib_cs;

namespace Offroad.Platform.Audio;

/// <summary>
/// Sound through Raylib's audio device. Each source's own clip plays as a music stream read from an in-memory
/// WAV (so it can loop, pause, change pitch and restart); one-shots play as sounds, with aliases so one clip
/// can sound several times at once. The sources' logical state stays the truth: this only follows it.
/// </summary>
public sealed unsafe class RaylibAudioBackend : IAudioBackend, IDisposable
{
    /// <summary>Logged once when there is no device.</summary>
    public const string SilentMessage = "no sound device: running silent";

    /// <summary>Copies of one clip that may sound at once; the oldest is cut when more are asked for.</summary>
    private const int MaxVoicesPerClip = 8;

    private const int WavHeaderBytes = 44;

    private readonly EngineLog _log;
    private readonly Dictionary<AudioClip, ClipData> _clips = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<AudioSource, Voice> _voices = new(ReferenceEqualityComparer.Instance);
    private bool _disposed;

    private RaylibAudioBackend(EngineLog log) { _log = log; }

    /// <summary>
    /// Opens the audio device. Returns null, after logging <see cref="SilentMessage"/> once, when there is
    /// no device; the caller then keeps the silent back end. Call after the window is open.
    /// </summary>
    public static IAudioBackend? TryCreate(EngineLog log)
    {
        try
        {
            if (!Raylib.IsAudioDeviceReady()) Raylib.InitAudioDevice();
            if (Raylib.IsAudioDeviceReady()) return new RaylibAudioBackend(log);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            log.Warn("audio library could not be loaded: " + e.Message);
        }
        if (!log.Contains(SilentMessage)) log.Info(SilentMessage);
        return null;
    }

    public bool HasDevice => !_disposed;

    public void Sync(IReadOnlyList<AudioSource> sources, float masterVolume)
    {
        if (_disposed) return;
        float master = Math.Clamp(float.IsFinite(masterVolume) ? masterVolume : 0f, 0f, 1f);
        for (int i = 0; i < sources.Count; i++) SyncSource(sources[i], master);
    }

    public void Release(AudioSource source)
    {
        if (_disposed || !_voices.Remove(source, out var voice)) return;
        voice.StopShots();
        voice.UnloadStream();
        source.BackendData = null;
    }

    private void SyncSource(AudioSource s, float master)
    {
        if (!_voices.TryGetValue(s, out var voice))
        {
            voice = new Voice { Version = s.PlayVersion, NeedsStart = s.IsPlaying };
            _voices.Add(s, voice);
            s.BackendData = voice;
        }
        float volume = s.Mute ? 0f : s.Volume * master;
        float pitch = Math.Clamp(float.IsFinite(s.Pitch) ? s.Pitch : 1f, 0.05f, 4f);

        SyncStream(s, voice, volume, pitch);
        SyncShots(s, voice, volume, pitch);
    }

    private void SyncStream(AudioSource s, Voice voice, float volume, float pitch)
    {
        if (!ReferenceEquals(voice.Clip, s.Clip))
        {
            voice.UnloadStream();
            voice.Clip = s.Clip;
            voice.NeedsStart = s.IsPlaying; // a clip swapped while playing carries on from the same time
        }
        if (s.Clip == null) return;
        if (!voice.HasStream)
        {
            var data = Data(s.Clip);
            if (data == null) return;
            fixed (byte* type = ".wav\0"u8) voice.Music = Raylib.LoadMusicStreamFromMemory((sbyte*)type, data.Wav, data.WavBytes);
            if (!Raylib.IsMusicValid(voice.Music))
            {
                data.Broken = true;
                _log.Warn($"sound {s.Clip.Name} could not be streamed");
                return;
            }
            voice.HasStream = true;
            voice.State = StreamState.Stopped;
            voice.Volume = voice.Pitch = float.NaN;
        }

        voice.Music.Looping = s.Loop;
        if (voice.Volume != volume) { Raylib.SetMusicVolume(voice.Music, volume); voice.Volume = volume; }
        if (voice.Pitch != pitch) { Raylib.SetMusicPitch(voice.Music, pitch); voice.Pitch = pitch; }

        if (s.PlayVersion != voice.Version)
        {
            // every Play starts over, even while already playing
            voice.Version = s.PlayVersion;
            if (voice.State != StreamState.Stopped) Raylib.StopMusicStream(voice.Music);
            voice.State = StreamState.Stopped;
            voice.NeedsStart = true;
        }

        if (s.IsPlaying)
        {
            if (voice.State == StreamState.Paused)
            {
                Raylib.ResumeMusicStream(voice.Music);
                voice.State = StreamState.Playing;
            }
            else if (voice.State == StreamState.Stopped && voice.NeedsStart)
            {
                Raylib.PlayMusicStream(voice.Music);
                if (s.PlaybackTime > 0.01f) Raylib.SeekMusicStream(voice.Music, s.PlaybackTime);
                voice.State = StreamState.Playing;
                voice.NeedsStart = false;
            }
        }
        else if (s.IsPaused)
        {
            if (voice.State == StreamState.Playing)
            {
                Raylib.PauseMusicStream(voice.Music);
                voice.State = StreamState.Paused;
            }
        }
        else if (voice.State != StreamState.Stopped)
        {
            Raylib.StopMusicStream(voice.Music);
            voice.State = StreamState.Stopped;
            voice.NeedsStart = false;
        }

        // streams are fed from here, once a frame
        if (voice.State == StreamState.Playing) Raylib.UpdateMusicStream(voice.Music);
    }

    private void SyncShots(AudioSource s, Voice voice, float volume, float pitch)
    {
        if (!s.IsActiveAndEnabled)
        {
            // a disabled source falls silent, one-shots included
            voice.StopShots();
            return;
        }
        // forget finished one-shots; keep the rest at the source's volume
        for (int i = voice.Shots.Count - 1; i >= 0; i--)
        {
            var (sound, scale) = voice.Shots[i];
            if (!Raylib.IsSoundPlaying(sound)) voice.Shots.RemoveAt(i);
            else if (voice.ShotVolume != volume) Raylib.SetSoundVolume(sound, Math.Clamp(volume * scale, 0f, 1f));
        }
        voice.ShotVolume = volume;

        var shots = s.OneShots;
        for (int i = 0; i < shots.Count; i++)
        {
            var shot = shots[i];
            if (shot.Started) continue;
            shot.Started = true;
            var data = Data(shot.Clip);
            if (data == null) continue;
            var sound = data.NextSound();
            float scale = Math.Max(0f, shot.VolumeScale);
            Raylib.SetSoundVolume(sound, Math.Clamp(volume * scale, 0f, 1f));
            Raylib.SetSoundPitch(sound, pitch);
            Raylib.PlaySound(sound);
            voice.Shots.Add((sound, scale));
        }
    }

    /// <summary>The device copy of CLIP, made the first time it is played; null when it cannot be played.</summary>
    private ClipData? Data(AudioClip clip)
    {
        if (_clips.TryGetValue(clip, out var data)) return data.Broken ? null : data;
        data = new ClipData(clip);
        _clips.Add(clip, data);
        if (clip.Samples.Length == 0) data.Broken = true;
        else
        {
            data.Sound = Raylib.LoadSoundFromWave(new Wave
            {
                SampleCount = (uint)clip.Samples.Length, // frames; mono
                SampleRate = (uint)clip.SampleRate,
                SampleSize = 16,
                Channels = 1,
                Data = data.Wav + WavHeaderBytes,
            });
            data.Broken = !Raylib.IsSoundValid(data.Sound);
        }
        if (data.Broken) _log.Warn($"sound {clip.Name} could not be loaded");
        return data.Broken ? null : data;
    }

    public void Dispose()
    {
        if (_disposed) return;
        foreach (var (source, voice) in _voices)
        {
            voice.StopShots();
            voice.UnloadStream();
            source.BackendData = null;
        }
        _voices.Clear();
        foreach (var data in _clips.Values) data.Unload();
        _clips.Clear();
        Raylib.CloseAudioDevice();
        _disposed = true;
    }

    private enum StreamState { Stopped, Playing, Paused }

    /// <summary>What the device holds for one source.</summary>
    private sealed class Voice
    {
        public AudioClip? Clip;
        public Music Music;
        public bool HasStream;
        public StreamState State;
        public int Version;
        public bool NeedsStart;
        public float Volume = float.NaN, Pitch = float.NaN, ShotVolume;
        public readonly List<(Sound Sound, float Scale)> Shots = new();

        public void StopShots()
        {
            foreach (var (sound, _) in Shots) Raylib.StopSound(sound);
            Shots.Clear();
        }

        public void UnloadStream()
        {
            if (!HasStream) return;
            Raylib.StopMusicStream(Music);
            Raylib.UnloadMusicStream(Music);
            HasStream = false;
            State = StreamState.Stopped;
        }
    }

    /// <summary>One clip on the device: a 16-bit WAV image in native memory (streams read it in place, so it lives until unload) and its sounds.</summary>
    private sealed class ClipData
    {
        private readonly List<Sound> _voices = new();
        private int _next;

        public ClipData(AudioClip clip)
        {
            WavBytes = WavHeaderBytes + clip.Samples.Length * 2;
            Wav = (byte*)NativeMemory.Alloc((nuint)WavBytes);
            WriteWav(new Span<byte>(Wav, WavBytes), clip);
        }

        public byte* Wav { get; private set; }
        public int WavBytes { get; }
        public Sound Sound;
        public bool Broken;

        /// <summary>A sound of this clip that is free to start: an idle one, a new alias, or the oldest one cut short.</summary>
        public Sound NextSound()
        {
            for (int i = 0; i < _voices.Count; i++)
                if (!Raylib.IsSoundPlaying(_voices[i])) return _voices[i];
            if (_voices.Count < MaxVoicesPerClip)
            {
                var s = _voices.Count == 0 ? Sound : Raylib.LoadSoundAlias(Sound);
                _voices.Add(s);
                return s;
            }
            var oldest = _voices[_next];
            _next = (_next + 1) % _voices.Count;
            Raylib.StopSound(oldest);
            return oldest;
        }

        public void Unload()
        {
            for (int i = 1; i < _voices.Count; i++) Raylib.UnloadSoundAlias(_voices[i]);
            _voices.Clear();
            if (Raylib.IsSoundValid(Sound)) Raylib.UnloadSound(Sound);
            if (Wav != null) NativeMemory.Free(Wav);
            Wav = null;
        }
    }

    /// <summary>A canonical 44-byte header and mono 16-bit samples.</summary>
    internal static void WriteWav(Span<byte> dst, AudioClip clip)
    {
        int dataBytes = clip.Samples.Length * 2;
        "RIFF"u8.CopyTo(dst);
        BitConverter.TryWriteBytes(dst[4..], 36 + dataBytes);
        "WAVEfmt "u8.CopyTo(dst[8..]);
        BitConverter.TryWriteBytes(dst[16..], 16);
        BitConverter.TryWriteBytes(dst[20..], (short)1); // PCM
        BitConverter.TryWriteBytes(dst[22..], (short)1); // mono
        BitConverter.TryWriteBytes(dst[24..], clip.SampleRate);
        BitConverter.TryWriteBytes(dst[28..], clip.SampleRate * 2);
        BitConverter.TryWriteBytes(dst[32..], (short)2);
        BitConverter.TryWriteBytes(dst[34..], (short)16);
        "data"u8.CopyTo(dst[36..]);
        BitConverter.TryWriteBytes(dst[40..], dataBytes);
        var pcm = MemoryMarshal.Cast<byte, short>(dst.Slice(WavHeaderBytes, dataBytes));
        var samples = clip.Samples;
        for (int i = 0; i < samples.Length; i++) pcm[i] = ToPcm16(samples[i]);
    }

    /// <summary>A -1..1 sample as 16-bit PCM (out-of-range and non-finite values are held in range).</summary>
    internal static short ToPcm16(float v)
    {
        if (!float.IsFinite(v)) return 0;
        return (short)Math.Clamp(MathF.Round(v * 32767f), -32768f, 32767f);
    }
}
