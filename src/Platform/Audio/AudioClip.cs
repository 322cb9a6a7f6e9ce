namespace Offroad.Platform.Audio;

/// <summary>A mono PCM clip held in memory (clips are synthesised at start-up).</summary>
public sealed class AudioClip
{
    private float[]? _samples;
    private Func<float[]>? _remake;
    private readonly object _gate = new();

    public AudioClip(string name, float[] samples, int sampleRate = 44100)
    {
        Name = name;
        _samples = samples;
        SampleCount = samples.Length;
        SampleRate = sampleRate;
    }

    public string Name { get; }

    /// <summary>Samples from -1 to 1 (made again, the same, if they were let go).</summary>
    public float[] Samples
    {
        get
        {
            if (_samples is { } s) return s;
            lock (_gate)
            {
                if (_samples != null) return _samples;
                var made = _remake!();
                if (made.Length != SampleCount) throw new InvalidOperationException($"clip {Name} came back {made.Length} samples long, not {SampleCount}");
                return _samples = made;
            }
        }
    }

    public int SampleCount { get; }

    public int SampleRate { get; }

    /// <summary>Length in seconds.</summary>
    public float Length => SampleCount / (float)SampleRate;

    /// <summary>True while the samples are let go (see <see cref="ReleaseSamples"/>).</summary>
    public bool SamplesReleased => _samples == null;

    /// <summary>
    /// Lets go of the samples while nothing will play them (no sound device: a run keeps only the clips' lengths,
    /// about 13 MB less); REMAKE gives the same samples back if they are asked for after all.
    /// </summary>
    public void ReleaseSamples(Func<float[]> remake)
    {
        lock (_gate)
        {
            _remake = remake;
            _samples = null;
        }
    }

    /// <summary>Opaque handle a device back end keeps for this clip.</summary>
    public object? BackendData { get; set; }

    public override string ToString() => Name;
}
