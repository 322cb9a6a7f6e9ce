using System.Runtime.CompilerServices;

namespace Offroad.Platform.Audio;

/// <summary>
/// Small deterministic PCM generators: oscillators, seeded noise, envelopes, filters, mixing and seamless loops.
/// Everything writes into plain float buffers; <see cref="ToClip"/> turns a finished buffer into an <see cref="AudioClip"/>.
/// With WRAP set, whatever runs past the end of the buffer continues at its start, so a loop joins without a click.
/// </summary>
public static class Synth
{
    /// <summary>Sample rate of effects, in Hz.</summary>
    public const int Rate = 44100;

    /// <summary>Sample rate of music loops, in Hz (half the work, and plenty for soft music).</summary>
    public const int MusicRate = 22050;

    /// <summary>Frames in SECONDS at RATE.</summary>
    public static int Frames(float seconds, int rate = Rate) => Math.Max(0, (int)MathF.Round(seconds * rate));

    /// <summary>A silent buffer SECONDS long.</summary>
    public static float[] Buffer(float seconds, int rate = Rate) => new float[Frames(seconds, rate)];

    /// <summary>Frequency in Hz of a MIDI note number (69 = A4 = 440 Hz).</summary>
    public static float NoteHz(float midi) => 440f * MathF.Pow(2f, (midi - 69f) / 12f);

    /// <summary>One oscillator value at PHASE (in cycles, 0 to 1).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Osc(Waveform wave, float phase)
    {
        phase -= MathF.Floor(phase);
        return wave switch
        {
            Waveform.Sine => MathF.Sin(phase * MathF.Tau),
            Waveform.Triangle => phase < 0.5f ? 4f * phase - 1f : 3f - 4f * phase,
            Waveform.Saw => 2f * phase - 1f,
            _ => phase < 0.5f ? 1f : -1f,
        };
    }

    /// <summary>
    /// Adds a tone starting at START seconds, held for HOLD seconds then released by ENV; the pitch glides
    /// exponentially from FREQ to ENDFREQ (Hz) over the whole note when ENDFREQ is above zero.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Tone(float[] dst, int rate, float start, float hold, float freq, float amp, Waveform wave, Adsr env,
        bool wrap = false, float endFreq = 0f, float vibratoHz = 0f, float vibratoDepth = 0f)
    {
        int first = (int)MathF.Round(start * rate);
        int count = Frames(env.Length(hold), rate);
        float glide = endFreq > 0f && count > 1 ? MathF.Pow(endFreq / freq, 1f / count) : 1f;
        float f = freq;
        float phase = 0f;
        float dt = 1f / rate;
        // the envelope is straight lines between these times, so it is stepped rather than evaluated per sample
        Span<float> at = [0f, MathF.Min(env.Attack, hold), MathF.Min(env.Attack + env.Decay, hold), hold, hold + env.Release];
        int i = 0;
        for (int seg = 0; seg < 4; seg++)
        {
            int end = Math.Min(count, Frames(at[seg + 1], rate));
            if (end <= i) continue;
            float e = seg < 3 ? env.Level(i * dt, float.MaxValue) : env.Level(i * dt, hold);
            float eEnd = seg < 3 ? env.Level(at[seg + 1], float.MaxValue) : 0f;
            float de = (eEnd - e) / (end - i);
            for (; i < end; i++, e += de)
            {
                float fi = vibratoDepth > 0f ? f * (1f + vibratoDepth * MathF.Sin(MathF.Tau * vibratoHz * i * dt)) : f;
                if (!Put(dst, first + i, Osc(wave, phase) * amp * e, wrap)) return;
                phase += fi * dt;
                if (phase >= 1f) phase -= 1f;
                f *= glide;
            }
        }
    }

    /// <summary>Adds a bell-like note: sine partials at RATIOS of FREQ, each with its gain, all decaying exponentially (DECAY in seconds to 1/e; higher partials die faster).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Bell(float[] dst, int rate, float start, float freq, float amp, float decay,
        ReadOnlySpan<float> ratios, ReadOnlySpan<float> gains, bool wrap = false)
    {
        int first = (int)MathF.Round(start * rate);
        int count = Frames(decay * 6f, rate);
        for (int p = 0; p < ratios.Length; p++)
        {
            float step = freq * ratios[p] / rate;
            if (step >= 0.5f) continue; // above Nyquist
            float d = MathF.Exp(-1f / (decay * rate / (1f + 0.5f * p)));
            float level = amp * gains[p];
            float attack = 0.002f * rate;
            float phase = 0f;
            for (int i = 0; i < count; i++)
            {
                float a = i < attack ? i / attack : 1f;
                if (!Put(dst, first + i, MathF.Sin(phase * MathF.Tau) * level * a, wrap)) break;
                level *= d;
                phase += step;
                if (phase >= 1f) phase -= 1f;
            }
        }
    }

    /// <summary>Adds white noise from START for HOLD seconds shaped by ENV.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Noise(float[] dst, int rate, float start, float hold, float amp, Adsr env, ref SynthRandom rng, bool wrap = false)
    {
        int first = (int)MathF.Round(start * rate);
        int count = Frames(env.Length(hold), rate);
        float dt = 1f / rate;
        for (int i = 0; i < count; i++)
            if (!Put(dst, first + i, rng.Noise() * amp * env.Level(i * dt, hold), wrap)) break;
    }

    /// <summary>Adds SRC into DST at OFFSET frames, scaled by GAIN.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Mix(float[] dst, float[] src, int offset, float gain = 1f, bool wrap = false)
    {
        for (int i = 0; i < src.Length; i++)
            if (!Put(dst, offset + i, src[i] * gain, wrap)) break;
    }

    /// <summary>Multiplies every sample by GAIN.</summary>
    public static void Gain(float[] x, float gain)
    {
        for (int i = 0; i < x.Length; i++) x[i] *= gain;
    }

    /// <summary>Scales X so its loudest sample is PEAK (silence stays silent).</summary>
    public static void Normalize(float[] x, float peak)
    {
        float max = Peak(x);
        if (max > 0f) Gain(x, peak / max);
    }

    /// <summary>The largest absolute sample.</summary>
    public static float Peak(ReadOnlySpan<float> x)
    {
        float max = 0f;
        foreach (float v in x) max = MathF.Max(max, MathF.Abs(v));
        return max;
    }

    /// <summary>Fades the first FADEIN and last FADEOUT seconds so a one-shot starts and ends without a click.</summary>
    public static void FadeEdges(float[] x, int rate, float fadeIn = 0.002f, float fadeOut = 0.01f)
    {
        int a = Math.Min(x.Length, Frames(fadeIn, rate));
        for (int i = 0; i < a; i++) x[i] *= i / (float)a;
        int b = Math.Min(x.Length, Frames(fadeOut, rate));
        for (int i = 0; i < b; i++) x[x.Length - 1 - i] *= i / (float)b;
    }

    /// <summary>
    /// One-pole low-pass at CUTOFF Hz, in place. With LOOP the buffer is treated as a ring (the filter runs
    /// round twice so its state at the start matches the end), which keeps a loop seamless.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void LowPass(float[] x, int rate, float cutoff, bool loop = false)
    {
        if (x.Length == 0) return;
        float a = 1f - MathF.Exp(-MathF.Tau * cutoff / rate);
        float y = loop ? Settle(x, a) : x[0];
        for (int i = 0; i < x.Length; i++)
        {
            y += a * (x[i] - y);
            x[i] = y;
        }
    }

    /// <summary>One-pole high-pass at CUTOFF Hz, in place (LOOP as for <see cref="LowPass"/>).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void HighPass(float[] x, int rate, float cutoff, bool loop = false)
    {
        if (x.Length == 0) return;
        float a = 1f - MathF.Exp(-MathF.Tau * cutoff / rate);
        float y = loop ? Settle(x, a) : x[0];
        for (int i = 0; i < x.Length; i++)
        {
            y += a * (x[i] - y);
            x[i] -= y;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float Settle(float[] x, float a)
    {
        float y = 0f;
        for (int i = 0; i < x.Length; i++) y += a * (x[i] - y);
        return y;
    }

    /// <summary>
    /// State-variable band-pass, in place, its centre sweeping exponentially from FROM to TO Hz across the
    /// buffer; Q above about 0.7 narrows the band. LOOP as for <see cref="LowPass"/> (use FROM = TO for loops).
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void BandPass(float[] x, int rate, float from, float to, float q, bool loop = false)
    {
        float low = 0f, band = 0f;
        float damp = 1f / Math.Max(0.1f, q);
        int passes = loop ? 2 : 1;
        float ratio = x.Length > 1 ? MathF.Pow(to / from, 1f / (x.Length - 1)) : 1f;
        for (int pass = 0; pass < passes; pass++)
        {
            bool write = pass == passes - 1;
            float fc = from;
            for (int i = 0; i < x.Length; i++)
            {
                float f = 2f * MathF.Sin(MathF.PI * MathF.Min(fc, rate * 0.2f) / rate);
                float high = x[i] - low - damp * band;
                band += f * high;
                low += f * band;
                if (write) x[i] = band;
                fc *= ratio;
            }
        }
    }

    /// <summary>
    /// Makes a seamless loop LOOPFRAMES long from a longer buffer: the part past the loop is crossfaded
    /// (equal power, for noise-like sound) into the start, so the last sample runs straight into the first.
    /// </summary>
    public static float[] CrossfadeLoop(float[] x, int loopFrames)
    {
        if (loopFrames <= 0 || loopFrames > x.Length) throw new ArgumentOutOfRangeException(nameof(loopFrames));
        int fade = Math.Min(x.Length - loopFrames, loopFrames);
        var y = new float[loopFrames];
        Array.Copy(x, y, loopFrames);
        for (int i = 0; i < fade; i++)
        {
            float t = (i + 0.5f) / fade;
            y[i] = x[i] * MathF.Sin(t * MathF.PI / 2f) + x[loopFrames + i] * MathF.Cos(t * MathF.PI / 2f);
        }
        return y;
    }

    /// <summary>A finished buffer as a clip; non-finite samples become silence and the rest is held within -1..1.</summary>
    public static AudioClip ToClip(string name, float[] x, int rate = Rate)
    {
        for (int i = 0; i < x.Length; i++)
        {
            float v = x[i];
            x[i] = float.IsFinite(v) ? Math.Clamp(v, -1f, 1f) : 0f;
        }
        return new AudioClip(name, x, rate);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool Put(float[] dst, int i, float v, bool wrap)
    {
        if ((uint)i < (uint)dst.Length) { dst[i] += v; return true; }
        if (!wrap || dst.Length == 0) return i < 0;
        dst[((i % dst.Length) + dst.Length) % dst.Length] += v;
        return true;
    }
}
