namespace Offroad.Platform.Audio;

/// <summary>A mono PCM clip held in memory (clips are synthesised at start-up).</summary>
public sealed class AudioClip
{
    public AudioClip(string name, float[] samples, int sampleRate = 44100)
    {
        Name = name;
        Samples = samples;
        SampleRate = sampleRate;
    }

    public string Name { get; }

    /// <summary>Samples from -1 to 1.</summary>
    public float[] Samples { get; }

    public int SampleRate { get; }

    /// <summary>Length in seconds.</summary>
    public float Length => Samples.Length / (float)SampleRate;

    /// <summary>Opaque handle a device back end keeps for this clip.</summary>
    public object? BackendData { get; set; }

    public override string ToString() => Name;
}
