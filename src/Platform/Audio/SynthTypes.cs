namespace Offroad.Platform.Audio;

/// <summary>Basic oscillator shapes.</summary>
public enum Waveform { Sine, Triangle, Saw, Square }

/// <summary>An attack-decay-sustain-release envelope. Times in seconds; sustain 0 to 1.</summary>
public readonly record struct Adsr(float Attack, float Decay, float Sustain, float Release)
{
    /// <summary>Fast attack, no sustain: plucks, bells, drums.</summary>
    public static Adsr Pluck(float decay) => new(0.003f, decay, 0f, 0.01f);

    /// <summary>Soft pad: slow attack and release.</summary>
    public static Adsr Pad => new(0.25f, 0.3f, 0.8f, 0.6f);

    /// <summary>Seconds a note held for HOLD seconds keeps sounding.</summary>
    public float Length(float hold) => hold + Release;

    /// <summary>Level at T seconds into a note held for HOLD seconds (the release starts at HOLD).</summary>
    public float Level(float t, float hold)
    {
        if (t < 0f) return 0f;
        if (t < hold) return Held(t);
        if (Release <= 0f) return 0f;
        float r = 1f - (t - hold) / Release;
        return r <= 0f ? 0f : Held(hold) * r;
    }

    private float Held(float t)
    {
        if (t < Attack) return t / Attack;
        t -= Attack;
        if (t < Decay) return 1f - (1f - Sustain) * (t / Decay);
        return Sustain;
    }
}

/// <summary>A small seeded generator (xorshift) so every synthesised clip comes out the same on every run.</summary>
public struct SynthRandom
{
    private uint _state;

    public SynthRandom(uint seed) { _state = seed == 0 ? 0x9E3779B9u : seed; }

    public uint NextUInt()
    {
        uint x = _state;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _state = x;
        return x;
    }

    /// <summary>White noise sample from -1 to 1.</summary>
    public float Noise() => (NextUInt() >> 8) * (2f / 16777216f) - 1f;

    /// <summary>A number from 0 to 1.</summary>
    public float Value() => (NextUInt() >> 8) * (1f / 16777216f);

    /// <summary>A number from MIN to MAX.</summary>
    public float Range(float min, float max) => min + Value() * (max - min);

    /// <summary>A whole number from MIN (inclusive) to MAX (exclusive).</summary>
    public int Range(int min, int max) => max <= min ? min : min + (int)(NextUInt() % (uint)(max - min));
}
