/*
 * Exercises the sound synthesis helpers and the audio clips made from them, without opening a
 * sound device. Signals are generated in plain float arrays, which the Synth filters and Normalize
 * change in place, and are then judged by peak level, by single samples or by the jump where a
 * loop wraps. The later tests follow finished samples into an AudioClip, into 16-bit PCM and a WAV
 * image, and through releasing and remaking a clip's samples.
 */
using Offroad.Platform.Audio;

namespace Offroad.Platform.Tests.Audio;

public class SynthTests
{
    /// <summary>
    /// Amplitude is 1, so the peak left after a filter can be read directly as that filter's gain
    /// at this frequency.
    /// </summary>
    private static float[] SineWave(float hz, int frames, int rate = Synth.Rate)
    {
        var x = new float[frames];
        for (int i = 0; i < x.Length; i++) x[i] = MathF.Sin(MathF.Tau * hz * i / rate);
        return x;
    }

    [Fact]
    public void Seeded_noise_repeats_for_the_same_seed_differs_for_another_and_stays_in_range()
    {
        var a = new SynthRandom(42);
        var b = new SynthRandom(42);
        var c = new SynthRandom(43);
        int differ = 0;
        for (int i = 0; i < 10_000; i++)
        {
            float va = a.Noise();
            Assert.Equal(va, b.Noise());
            Assert.InRange(va, -1f, 1f);
            if (va != c.Noise()) differ++;
        }
        // Two seeds may agree now and then by chance, so up to 99 equal draws in 10,000 are
        // tolerated.
        Assert.True(differ > 9_900);
        var zero = new SynthRandom(0); // a zero seed would stick at zero in a plain xorshift
        Assert.NotEqual(0u, zero.NextUInt());
    }

    /// <summary>
    /// The envelope is attack 0.1 s, decay 0.2 s, sustain level 0.5 and release 0.3 s, with the
    /// note let go at 0.5 s. At 0.65 s the release is 0.15 / 0.3 = half done, so the level is 0.5 *
    /// 0.5 = 0.25.
    /// </summary>
    [Theory]
    [InlineData(0.00f, 0.0f)]
    [InlineData(0.05f, 0.5f)]  // half-way up the attack
    [InlineData(0.10f, 1.0f)]  // peak
    [InlineData(0.20f, 0.75f)] // half-way down the decay to 0.5
    [InlineData(0.40f, 0.5f)]  // sustain
    [InlineData(0.65f, 0.25f)] // half-way through the release from the note off at 0.5
    [InlineData(0.80f, 0.0f)]  // after the release
    public void Envelope_follows_attack_decay_sustain_release(float t, float expected)
    {
        var env = new Adsr(0.1f, 0.2f, 0.5f, 0.3f);
        Assert.Equal(expected, env.Level(t, hold: 0.5f), 3);
    }

    [Fact]
    public void A_tone_written_with_wrap_continues_at_the_start_and_without_wrap_is_cut()
    {
        var wrapped = new float[1000];
        var cut = new float[1000];
        var env = new Adsr(0f, 0f, 1f, 0f);
        // 200 frames starting at frame 900
        // a square far below audio rate holds +1
        Synth.Tone(wrapped, 1000, 0.9f, 0.2f, 0.001f, 1f, Waveform.Square, env, wrap: true);
        Synth.Tone(cut, 1000, 0.9f, 0.2f, 0.001f, 1f, Waveform.Square, env);
        // The tone covers frames 900 to 1099 of a 1000-frame buffer. With wrap, frame 1050 lands
        // at index 50, while index 150 lies past the wrapped tail and stays silent.
        Assert.Equal(1f, wrapped[50]);
        Assert.Equal(0f, cut[50]);
        Assert.Equal(1f, cut[900]);
        Assert.Equal(0f, wrapped[150]);
    }

    [Fact]
    public void Stepped_envelope_of_a_tone_matches_the_envelope_formula()
    {
        var env = new Adsr(0.1f, 0.2f, 0.5f, 0.3f);
        var x = new float[Synth.Rate];
        // a square wave far below audio rate holds +1, leaving just the envelope
        Synth.Tone(x, Synth.Rate, 0f, 0.5f, 0.001f, 1f, Waveform.Square, env);
        // The buffer lasts one second but the note ends at 0.5 + 0.3 = 0.8 s, so the last samples
        // also check that nothing sounds after the release.
        for (int i = 0; i < x.Length; i += 97)
            Assert.Equal(env.Level(i / (float)Synth.Rate, 0.5f), x[i], 3);
    }

    [Theory]
    [InlineData(50f, 0.8f, 1.01f)]     // well below the cutoff: nearly all of it
    [InlineData(10_000f, 0f, 0.05f)]   // far above: almost nothing
    public void Low_pass_keeps_low_tones_and_removes_high_ones(float hz, float minGain, float maxGain)
    {
        var x = SineWave(hz, Synth.Rate / 2);
        Synth.LowPass(x, Synth.Rate, 200f);
        // Only the second half is measured, so the filter's settling at the start doesn't count
        // towards the gain.
        float gain = Synth.Peak(x.AsSpan(x.Length / 2));
        Assert.InRange(gain, minGain, maxGain);
    }

    [Fact]
    public void High_pass_and_band_pass_favour_their_bands()
    {
        var low = SineWave(50f, Synth.Rate / 2);
        var high = SineWave(5000f, Synth.Rate / 2);
        Synth.HighPass(low, Synth.Rate, 1000f);
        Synth.HighPass(high, Synth.Rate, 1000f);
        Assert.True(Synth.Peak(low.AsSpan(low.Length / 2)) < 0.1f);
        Assert.True(Synth.Peak(high.AsSpan(high.Length / 2)) > 0.9f);

        var centre = SineWave(1000f, Synth.Rate / 2);
        var off = SineWave(8000f, Synth.Rate / 2);
        Synth.BandPass(centre, Synth.Rate, 1000f, 1000f, 2f);
        Synth.BandPass(off, Synth.Rate, 1000f, 1000f, 2f);
        Assert.True(Synth.Peak(centre.AsSpan(centre.Length / 2)) > 5f * Synth.Peak(off.AsSpan(off.Length / 2)));
    }

    [Fact]
    public void Loop_filtering_keeps_a_periodic_signal_seamless_where_plain_filtering_does_not()
    {
        // ten whole cycles of a square: the loop is seamless before filtering
        var plain = new float[4410];
        // The quarter-cycle offset puts the loop point in the middle of a flat stretch of the
        // square instead of on one of its edges, so a jump there comes from the filtering.
        for (int i = 0; i < plain.Length; i++) plain[i] = Synth.Osc(Waveform.Square, 0.25f + i / 441f);
        var looped = (float[])plain.Clone();
        Synth.LowPass(plain, Synth.Rate, 300f);
        Synth.LowPass(looped, Synth.Rate, 300f, loop: true);
        float Step(float[] y) => MathF.Abs(y[0] - y[^1]);
        // The step between two neighbouring samples is the yardstick for a seamless wrap; the
        // small constant below allows for rounding when that step is nearly zero.
        float typical = MathF.Abs(looped[1] - looped[0]);
        Assert.True(Step(looped) <= typical * 1.5f + 1e-4f, $"looped wrap {Step(looped)} vs step {typical}");
        Assert.True(Step(plain) > 10f * Step(looped));
    }

    [Fact]
    public void Crossfaded_loop_joins_its_end_to_its_start_like_neighbouring_samples()
    {
        var rng = new SynthRandom(7);
        var x = new float[5000];
        for (int i = 0; i < x.Length; i++) x[i] = rng.Noise();
        Synth.LowPass(x, Synth.Rate, 2000f);
        // The 1000 source samples past the loop length give the fade its material. A loop of 6000
        // asks for more than the 5000 samples there are, so it throws.
        var loop = Synth.CrossfadeLoop(x, 4000);
        Assert.Equal(4000, loop.Length);
        Assert.Equal(x[3999], loop[^1]);
        // the first sample is (almost) the one that followed the last in the source
        Assert.InRange(loop[0] - x[4000], -0.01f, 0.01f);
        Assert.Equal(x[2000], loop[2000]); // past the fade nothing changes
        Assert.Throws<ArgumentOutOfRangeException>(() => Synth.CrossfadeLoop(x, 6000));
    }

    [Fact]
    public void Finished_clips_hold_samples_in_range_and_drop_non_finite_values()
    {
        // Finite values are clamped to -1..1, but infinity becomes 0 like NaN, not full scale.
        // Five samples at 1000 per second last 0.005 s.
        var clip = Synth.ToClip("t", [0.5f, 2f, -3f, float.NaN, float.PositiveInfinity], 1000);
        Assert.Equal(new[] { 0.5f, 1f, -1f, 0f, 0f }, clip.Samples);
        Assert.Equal(0.005f, clip.Length, 5);

        var x = new float[] { 0.1f, -0.4f, 0.2f };
        // The peak is 0.4, so each sample is scaled by 0.8 / 0.4 = 2. Silence has a peak of zero
        // and must come back as zeros, not as the NaN a division would give.
        Synth.Normalize(x, 0.8f);
        Assert.Equal(new[] { 0.2f, -0.8f, 0.4f }, x);
        var silence = new float[3];
        Synth.Normalize(silence, 0.8f);
        Assert.All(silence, v => Assert.Equal(0f, v));
    }

    /// <summary>
    /// Samples scale by 32767 and are then held to the range of a short: 0.5 gives 16383.5, rounded
    /// to 16384. That is why -1 gives -32767 while -3 reaches -32768.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(1f, 32767)]
    [InlineData(-1f, -32767)]
    [InlineData(0.5f, 16384)]
    [InlineData(3f, 32767)]
    [InlineData(-3f, -32768)]
    [InlineData(float.NaN, 0)]
    public void Device_copies_are_16_bit_pcm_held_in_range(float sample, short expected)
    {
        Assert.Equal(expected, RaylibAudioBackend.ToPcm16(sample));
    }

    [Fact]
    public void Device_wav_image_has_a_consistent_header_and_the_samples()
    {
        var clip = new AudioClip("t", [0f, 1f, -1f], 22050);
        // A 44-byte header and three samples of two bytes each. The samples start at offset 44, so
        // 46 and 48 hold the second and third.
        var wav = new byte[44 + 6];
        RaylibAudioBackend.WriteWav(wav, clip);
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(wav, 0, 4));
        Assert.Equal(wav.Length - 8, BitConverter.ToInt32(wav, 4));
        Assert.Equal(1, BitConverter.ToInt16(wav, 22));      // mono
        Assert.Equal(22050, BitConverter.ToInt32(wav, 24));  // rate
        Assert.Equal(16, BitConverter.ToInt16(wav, 34));     // bits
        Assert.Equal(6, BitConverter.ToInt32(wav, 40));      // data bytes
        Assert.Equal(32767, BitConverter.ToInt16(wav, 46));
        Assert.Equal(-32767, BitConverter.ToInt16(wav, 48));
    }

    [Fact]
    public void A_clip_let_go_of_keeps_its_length_and_gives_the_same_samples_back_when_asked()
    {
        float[] Make() => Synth.ToClip("t", [0.25f, -0.5f, 0.75f, 0f], 1000).Samples;
        var clip = new AudioClip("t", Make(), 1000);
        int remade = 0;
        clip.ReleaseSamples(() => { remade++; return Make(); });
        Assert.True(clip.SamplesReleased);
        Assert.Equal(4, clip.SampleCount);
        Assert.Equal(0.004f, clip.Length, 5);
        Assert.Equal(0, remade); // its length alone needs nothing made

        Assert.Equal(new[] { 0.25f, -0.5f, 0.75f, 0f }, clip.Samples);
        _ = clip.Samples;
        Assert.Equal(1, remade);
        Assert.False(clip.SamplesReleased);

        // A remake of the wrong length is found when the samples are next read, not when they are
        // released: 3 samples can't stand in for the clip's 4.
        clip.ReleaseSamples(() => new float[3]);
        Assert.Throws<InvalidOperationException>(() => clip.Samples);
    }
}
