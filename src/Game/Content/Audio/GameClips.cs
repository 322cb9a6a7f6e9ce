/*
 * Synthesises the game's sounds as float buffers and hands them out as shared clips. Recipes names
 * the makers, Built wraps them in Lazy at the same positions, and the public properties read Built
 * by fixed index, so table order and property numbers must agree. The makers below add tones,
 * bells and noise into buffers, filter and mix them, then set the peak level. One-shots get faded
 * edges, while loops are closed by wrapping writes round the end or by crossfading surplus
 * material. Random parts come from generators with constant seeds, which lets a clip be rebuilt
 * identically after its samples are released.
 */
using Offroad.Platform.Audio;

namespace Offroad.Game.Content.Audio;

/// <summary>
/// Every sound the game plays, synthesised in code. Each clip is built the first time it is asked for and
/// kept for the life of the process; <see cref="BuildAll"/> builds them all up front (on spare cores).
/// </summary>
public static partial class GameClips
{
    /// <summary>
    /// Samples per second: index / (float)R gives seconds, and R samples last one second.
    /// </summary>
    private const int R = Synth.Rate;

    /// <summary>Every clip by name, with whether it is meant to loop; tests build fresh copies from these.</summary>
    internal static readonly (string Name, bool Loops, Func<AudioClip> Build)[] Recipes =
    {
        ("EngineLoop", true, MakeEngineLoop),
        ("Click", false, MakeClick),
        ("Purchase", false, MakePurchase),
        ("Checkpoint", false, MakeCheckpoint),
        ("TypingTick", false, MakeTypingTick),
        ("MenuMusic", true, MakeMenuMusic),
        ("CutsceneMusic", true, MakeCutsceneMusic),
        ("GameplayMusic", true, MakeGameplayMusic),
        ("PartyMusic", true, MakePartyMusic),
        ("Roar", false, MakeRoar),
        ("Explosion", false, MakeExplosion),
        ("Applause", false, MakeApplause),
        ("RainLoop", true, MakeRainLoop),
        ("BoosterWhoosh", false, MakeBoosterWhoosh),
        ("FinishFanfare", false, MakeFinishFanfare),
        ("FailSting", false, MakeFailSting),
        ("CountdownBeep", false, MakeCountdownBeep),
        ("GoBeep", false, MakeGoBeep),
        ("WaterfallLoop", true, MakeWaterfallLoop),
        ("AmbienceLoop", true, MakeAmbienceLoop),
        ("StonesFalling", false, MakeStonesFalling),
        ("CoupleChatter", true, MakeCoupleChatter),
        ("Thud", false, MakeThud),
    };

    /// <summary>
    /// Has to stay below Recipes, because static fields are initialised in textual order and
    /// ConvertAll would otherwise receive null. Lazy's default mode lets one thread run a recipe
    /// while others asking for the same clip wait for it.
    /// </summary>
    private static readonly Lazy<AudioClip>[] Built = Array.ConvertAll(Recipes, r => new Lazy<AudioClip>(r.Build));

    /// <summary>
    /// The index is a row of Recipes. A row inserted in the middle shifts the ones after it, so
    /// their properties would return the wrong clips; adding at the end avoids renumbering.
    /// </summary>
    private static AudioClip Get(int index) => Built[index].Value;

    /// <summary>Engine at its base revs (firing at 60 Hz), a seamless 1 s loop; set the source's Pitch from the revs.</summary>
    public static AudioClip EngineLoop => Get(0);
    /// <summary>Button click.</summary>
    public static AudioClip Click => Get(1);
    /// <summary>Coin chime for a purchase.</summary>
    public static AudioClip Purchase => Get(2);
    /// <summary>Rising chime for a checkpoint.</summary>
    public static AudioClip Checkpoint => Get(3);
    /// <summary>One key of typing text.</summary>
    public static AudioClip TypingTick => Get(4);
    /// <summary>Menu music loop.</summary>
    public static AudioClip MenuMusic => Get(5);
    /// <summary>Calm cutscene music loop.</summary>
    public static AudioClip CutsceneMusic => Get(6);
    /// <summary>Driving music loop.</summary>
    public static AudioClip GameplayMusic => Get(7);
    /// <summary>Party music loop, four to the floor.</summary>
    public static AudioClip PartyMusic => Get(8);
    /// <summary>The tiger's roar.</summary>
    public static AudioClip Roar => Get(9);
    /// <summary>An explosion with a low boom and crackle.</summary>
    public static AudioClip Explosion => Get(10);
    /// <summary>A crowd clapping, swelling and fading.</summary>
    public static AudioClip Applause => Get(11);
    /// <summary>Steady rain, a seamless loop.</summary>
    public static AudioClip RainLoop => Get(12);
    /// <summary>Nitro booster whoosh.</summary>
    public static AudioClip BoosterWhoosh => Get(13);
    /// <summary>Brass fanfare at the finish.</summary>
    public static AudioClip FinishFanfare => Get(14);
    /// <summary>Falling "wah wah" when a level is failed.</summary>
    public static AudioClip FailSting => Get(15);
    /// <summary>Countdown beep (3, 2, 1).</summary>
    public static AudioClip CountdownBeep => Get(16);
    /// <summary>Higher, longer beep for "go".</summary>
    public static AudioClip GoBeep => Get(17);
    /// <summary>Waterfall roar, a seamless loop.</summary>
    public static AudioClip WaterfallLoop => Get(18);
    /// <summary>Outdoor ambience (wind and the odd bird), a seamless loop.</summary>
    public static AudioClip AmbienceLoop => Get(19);
    /// <summary>Rocks tumbling down a slope.</summary>
    public static AudioClip StonesFalling => Get(20);
    /// <summary>A man and a woman murmuring in turn, a seamless loop.</summary>
    public static AudioClip CoupleChatter => Get(21);
    /// <summary>A vehicle's body hitting a wall or a trunk: a dull knock with a short rattle.</summary>
    public static AudioClip Thud => Get(22);

    /// <summary>
    /// With no sound device nothing plays the clips, only their lengths count: waits for them to be built and lets
    /// go of their samples (each is made again, the same, if anything asks for it).
    /// </summary>
    public static void ReleaseSamples()
    {
        // Builds the clips one after another on this thread; the list comes back in Recipes order,
        // so position i below means the same clip in both.
        var clips = BuildAll(parallel: false);
        for (int i = 0; i < clips.Count; i++)
        {
            // A local of the loop body gives the lambda its own recipe. Capturing i instead would
            // share one variable, which is past the end of the table by the time the lambda runs.
            var recipe = Recipes[i].Build;
            // Calls the recipe afresh rather than going through Built, which would only return
            // this same clip without its samples.
            clips[i].ReleaseSamples(() => recipe().Samples);
        }
    }

    /// <summary>Builds every clip now (in parallel when PARALLEL), so nothing is synthesised mid-game; returns them all.</summary>
    public static IReadOnlyList<AudioClip> BuildAll(bool parallel = true)
    {
        // Recipes may run on several threads at once, so a maker must keep its buffers and
        // generator local. Parallel.For returns only when the whole range is done.
        if (parallel) Parallel.For(0, Built.Length, i => _ = Built[i].Value);
        // Without the parallel pass this line does the building, in table order; after it, the
        // line just collects. The array is new but holds the same clips the properties return.
        return Array.ConvertAll(Built, b => b.Value);
    }

    // ---- engine ----

    private static AudioClip MakeEngineLoop()
    {
        // Firing pulses at 60 Hz, an integral count in one second, so the loop repeats exactly; uneven
        // pulses and a breath of noise per firing give the roughness.
        const int cycle = R / 60;
        // Exactly one second long, which the wrapping and the whole-cycle tones below rely on.
        var x = new float[R];
        var rng = new SynthRandom(0xE61);
        // A pulse lasts two firing periods, so it overlaps the next one. At its end, 1/30 s, the
        // body has decayed to exp(-55/30), about 0.16, instead of being cut at half strength.
        int pulseLen = cycle * 2;
        for (int k = 0; k < 60; k++)
        {
            // Even firings are stronger than odd ones, which adds a 30 Hz pattern under the 60 Hz
            // firing; the noise term varies the strength from pulse to pulse.
            float amp = (k % 2 == 0 ? 1f : 0.8f) * (1f + 0.25f * rng.Noise());
            float noiseAmp = 0.35f * (1f + 0.5f * rng.Noise());
            int start = k * cycle;
            for (int i = 0; i < pulseLen; i++)
            {
                float t = i / (float)R;
                float body = MathF.Exp(-t * 55f) * (0.9f * MathF.Sin(MathF.Tau * 118f * t) + 0.35f * MathF.Sin(MathF.Tau * 260f * t));
                float rasp = MathF.Exp(-t * 140f) * rng.Noise() * noiseAmp;
                // The modulo carries the tail of the last pulse (k = 59) round to the start, where
                // it overlaps pulse 0 just as other neighbours overlap. Without it the seam would
                // be audible.
                x[(start + i) % x.Length] += amp * body + rasp;
            }
        }
        // In R samples these tones complete 30 and 60 whole cycles, so they end where they began.
        // A frequency that is not a whole number of Hz would click at the seam.
        for (int i = 0; i < x.Length; i++)
            x[i] += 0.35f * MathF.Sin(MathF.Tau * 30f * i / R) + 0.15f * Synth.Osc(Waveform.Saw, 60f * i / R);
        // A filter that started from rest would put a transient at the seam, hence loop: true on
        // both.
        Synth.LowPass(x, R, 1700f, loop: true);
        Synth.HighPass(x, R, 25f, loop: true);
        Synth.Normalize(x, 0.8f);
        return Synth.ToClip("EngineLoop", x);
    }

    // ---- interface ----

    private static AudioClip MakeClick()
    {
        var x = Synth.Buffer(0.06f);
        var rng = new SynthRandom(0xC11C);
        // The ratios multiply the base pitch: partials at 1800 and 4140 Hz. The 2.3 is
        // deliberately not a whole multiple, so the result is a knock more than a note.
        Synth.Bell(x, R, 0f, 1800f, 0.8f, 0.012f, [1f, 2.3f], [1f, 0.4f]);
        Synth.Noise(x, R, 0f, 0f, 0.5f, Adsr.Pluck(0.003f), ref rng);
        return OneShot("Click", x, 0.7f);
    }

    private static AudioClip MakePurchase()
    {
        var x = Synth.Buffer(1.1f);
        float[] ratios = [1f, 2f, 3f, 4.2f], gains = [1f, 0.4f, 0.25f, 0.1f];
        // Bells add to the buffer, so the second note at 0.08 s sounds over the first one's tail.
        Synth.Bell(x, R, 0f, Synth.NoteHz(83), 0.7f, 0.12f, ratios, gains);   // B5
        Synth.Bell(x, R, 0.08f, Synth.NoteHz(88), 0.9f, 0.17f, ratios, gains); // E6
        return OneShot("Purchase", x, 0.75f);
    }

    private static AudioClip MakeCheckpoint()
    {
        var x = Synth.Buffer(1.0f);
        float[] ratios = [1f, 2f, 3f], gains = [1f, 0.3f, 0.1f];
        int[] notes = [84, 88, 91, 96]; // C6 E6 G6 C7
        // Notes start at 0, 0.07, 0.14 and 0.21 s and ring into one another; the top one is
        // softer.
        for (int i = 0; i < notes.Length; i++)
            Synth.Bell(x, R, i * 0.07f, Synth.NoteHz(notes[i]), i == 3 ? 0.6f : 0.8f, 0.13f, ratios, gains);
        return OneShot("Checkpoint", x, 0.7f);
    }

    private static AudioClip MakeTypingTick()
    {
        var x = Synth.Buffer(0.03f);
        var rng = new SynthRandom(0x7E7);
        Synth.Noise(x, R, 0f, 0f, 0.6f, Adsr.Pluck(0.003f), ref rng);
        // Filtered before the bell is added, so only the noise loses its low end.
        Synth.HighPass(x, R, 2000f);
        Synth.Bell(x, R, 0f, 3200f, 0.4f, 0.004f, [1f], [1f]);
        return OneShot("TypingTick", x, 0.5f);
    }

    private static AudioClip MakeCountdownBeep() => Beep("CountdownBeep", 880f, 0.18f, 0.25f);

    /// <summary>
    /// Twice the countdown's 880 Hz, so one octave higher.
    /// </summary>
    private static AudioClip MakeGoBeep() => Beep("GoBeep", 1760f, 0.45f, 0.6f);

    /// <summary>
    /// The buffer must hold the held part plus the envelope's 0.05 s release: 0.18 + 0.05 fits in
    /// 0.25 s, and 0.45 + 0.05 in 0.6 s.
    /// </summary>
    private static AudioClip Beep(string name, float hz, float hold, float seconds)
    {
        var x = Synth.Buffer(seconds);
        var env = new Adsr(0.005f, 0.05f, 0.7f, 0.05f);
        Synth.Tone(x, R, 0f, hold, hz, 0.4f, Waveform.Square, env);
        Synth.Tone(x, R, 0f, hold, hz, 0.5f, Waveform.Sine, env);
        // Softens the square wave: its fifth harmonic at 880 Hz is 4400 Hz, already above the
        // cutoff.
        Synth.LowPass(x, R, 4000f);
        return OneShot(name, x, 0.7f);
    }

    // ---- creatures and events ----

    private static AudioClip MakeRoar()
    {
        // Equals the 1.1 s hold plus the 0.5 s release used with the envelope, so the roar dies
        // away just as the buffer ends.
        const float seconds = 1.6f;
        var src = Synth.Buffer(seconds);
        var rng = new SynthRandom(0x7164);
        var env = new Adsr(0.25f, 0.2f, 0.85f, 0.5f);
        float phase = 0f, growlPhase = 0f, wobble = 0f;
        for (int i = 0; i < src.Length; i++)
        {
            float t = i / (float)R;
            // pitch swells and falls; the growl is a rough amplitude flutter
            float hz = 95f + 35f * MathF.Sin(MathF.PI * Math.Min(1f, t / 1.2f)) - 15f * t;
            // Moves only 0.2% of the way to fresh noise per sample, which turns the noise into a
            // slow drift. That drift bends the flutter rate around 28 Hz.
            wobble += 0.002f * (rng.Noise() - wobble);
            growlPhase += (28f + 60f * wobble) / R;
            float growl = 0.6f + 0.4f * MathF.Sin(MathF.Tau * growlPhase);
            // Phase is summed sample by sample because the pitch moves, and multiplying the
            // current pitch by t would make it jump. The pitch starts at 95 Hz, reaches 121 Hz at
            // 0.6 s and is down to 77 Hz at 1.2 s.
            phase += hz / R;
            float v = Synth.Osc(Waveform.Saw, phase) * growl + 0.25f * rng.Noise();
            src[i] = v * env.Level(t, 1.1f);
        }
        // The filters work in place, so three parallel bands of one source need three copies.
        var low = (float[])src.Clone();
        var f1 = (float[])src.Clone();
        var f2 = (float[])src.Clone();
        Synth.LowPass(low, R, 400f);
        // The band centres glide over the clip, this one upwards from 450 to 600 Hz and the next
        // down from 1200 to 900 Hz, like a mouth changing shape.
        Synth.BandPass(f1, R, 450f, 600f, 2f);
        Synth.BandPass(f2, R, 1200f, 900f, 3f);
        var x = new float[src.Length];
        Synth.Mix(x, low, 0, 1f);
        Synth.Mix(x, f1, 0, 1.2f);
        Synth.Mix(x, f2, 0, 0.6f);
        return OneShot("Roar", x, 0.9f);
    }

    private static AudioClip MakeExplosion()
    {
        var x = Synth.Buffer(2.5f);
        var rng = new SynthRandom(0xB00);
        var blast = Synth.Buffer(2.5f);
        for (int i = 0; i < blast.Length; i++)
        {
            float t = i / (float)R;
            // Rises over 5 ms to avoid a click, then decays to about 0.17 after one second and
            // 0.01 at the end of the buffer.
            blast[i] = rng.Noise() * MathF.Min(1f, t / 0.005f) * MathF.Exp(-t * 1.8f);
        }
        // The centre sweeps down from 2200 to 120 Hz, so the blast begins bright and ends as a
        // boom.
        Synth.BandPass(blast, R, 2200f, 120f, 0.6f);
        Synth.Mix(x, blast, 0, 1.4f);
        Synth.Tone(x, R, 0f, 0f, 70f, 0.9f, Waveform.Sine, new Adsr(0.005f, 1.4f, 0f, 0.01f), endFreq: 28f);
        var crackle = Synth.Buffer(0.01f);
        for (int k = 0; k < 40; k++)
        {
            // One scratch buffer serves the 40 crackles. Noise adds to what is there, so without
            // the clear earlier bursts would pile up.
            Array.Clear(crackle);
            Synth.Noise(crackle, R, 0f, 0f, 1f, Adsr.Pluck(0.004f), ref rng);
            Synth.HighPass(crackle, R, 1500f);
            // Multiplying two draws crowds the crackles towards the start: two values of 0.5 give
            // 0.325 s, where a single one would give 0.65 s.
            float t = rng.Value() * rng.Value() * 1.3f;
            Synth.Mix(x, crackle, Synth.Frames(t), 0.5f * rng.Range(0.3f, 1f));
        }
        return OneShot("Explosion", x, 0.95f);
    }

    private static AudioClip MakeApplause()
    {
        const float seconds = 3f;
        var x = Synth.Buffer(seconds);
        var rng = new SynthRandom(0xA991);
        // Loudness of the crowd over time, from 0 to 1: full after 0.3 s and falling over the last
        // 1.2 s. At 2.4 s it is 0.6 / 1.2 = 0.5.
        static float Density(float t) => MathF.Min(1f, t / 0.3f) * MathF.Min(1f, (seconds - t) / 1.2f);
        var clap = Synth.Buffer(0.015f);
        // No increment here: k advances only when a clap is accepted, so rejected times do not
        // reduce the count of 160.
        for (int k = 0; k < 160;)
        {
            float t = rng.Range(0f, seconds - 0.02f);
            // Keeps a candidate time with probability Density(t), which thins the claps at both
            // ends. At 0.15 s about half are rejected.
            if (rng.Value() > Density(t)) continue;
            k++;
            Array.Clear(clap);
            Synth.Noise(clap, R, 0f, 0f, 1f, Adsr.Pluck(0.006f), ref rng);
            float centre = rng.Range(800f, 2500f);
            Synth.BandPass(clap, R, centre, centre, 1.5f);
            Synth.Mix(x, clap, Synth.Frames(t), rng.Range(0.4f, 1f));
        }
        var bed = Synth.Buffer(seconds);
        // Quiet continuous noise under the claps, shaped by the same curve so both swell and fade
        // together.
        for (int i = 0; i < bed.Length; i++) bed[i] = rng.Noise() * Density(i / (float)R);
        Synth.BandPass(bed, R, 1500f, 1500f, 0.7f);
        Synth.Mix(x, bed, 0, 0.15f);
        return OneShot("Applause", x, 0.85f);
    }

    private static AudioClip MakeBoosterWhoosh()
    {
        var x = Synth.Buffer(1.3f);
        var rng = new SynthRandom(0xB005);
        var env = new Adsr(0.15f, 0.1f, 0.9f, 0.6f);
        Synth.Noise(x, R, 0f, 0.6f, 1f, env, ref rng);
        // The upward sweep is applied before the rumble is mixed in, so it acts on the noise
        // alone.
        Synth.BandPass(x, R, 300f, 3000f, 1.2f);
        var rumble = Synth.Buffer(1.3f);
        Synth.Tone(rumble, R, 0f, 0.6f, 80f, 0.5f, Waveform.Saw, env, endFreq: 220f);
        Synth.LowPass(rumble, R, 600f);
        Synth.Mix(x, rumble, 0);
        return OneShot("BoosterWhoosh", x, 0.85f);
    }

    private static AudioClip MakeThud()
    {
        var x = Synth.Buffer(0.6f);
        var rng = new SynthRandom(0x7D0D);
        // A low knock that drops in pitch, a burst of muffled noise for the panel, and a few loose rattles after it.
        Synth.Tone(x, R, 0f, 0f, 95f, 1f, Waveform.Sine, new Adsr(0.002f, 0.22f, 0f, 0.01f), endFreq: 45f);
        var knock = Synth.Buffer(0.25f);
        Synth.Noise(knock, R, 0f, 0f, 1f, new Adsr(0.001f, 0.08f, 0f, 0.01f), ref rng);
        Synth.LowPass(knock, R, 700f);
        // A second identical pass steepens the cut above 700 Hz, leaving the noise duller than one
        // pass would.
        Synth.LowPass(knock, R, 700f);
        Synth.Mix(x, knock, 0, 1.6f);
        var rattle = Synth.Buffer(0.05f);
        for (int k = 0; k < 4; k++)
        {
            Array.Clear(rattle);
            Synth.Bell(rattle, R, 0f, rng.Range(300f, 600f), 1f, 0.01f, [1f, 2.7f], [1f, 0.5f]);
            // The first rattle falls at 0.05 s; the later ones spread out by a random step, the
            // fourth landing between 0.14 and 0.26 s. Levels fall as 0.25, 0.125, 0.083 and
            // 0.0625.
            Synth.Mix(x, rattle, Synth.Frames(0.05f + k * rng.Range(0.03f, 0.07f)), 0.25f / (1 + k));
        }
        return OneShot("Thud", x, 0.9f);
    }

    private static AudioClip MakeStonesFalling()
    {
        const float seconds = 2.5f;
        var x = Synth.Buffer(seconds);
        var rng = new SynthRandom(0x5707E);
        var rumble = Synth.Buffer(seconds);
        for (int i = 0; i < rumble.Length; i++)
        {
            float t = i / (float)R;
            rumble[i] = rng.Noise() * MathF.Min(1f, t / 0.05f) * MathF.Exp(-t * 1.2f);
        }
        Synth.LowPass(rumble, R, 180f);
        Synth.LowPass(rumble, R, 180f);
        Synth.Mix(x, rumble, 0, 2f);
        var knock = Synth.Buffer(0.5f);
        for (int k = 0; k < 60; k++)
        {
            // more knocks early, as the slide starts
            float t = -MathF.Log(1f - rng.Value() * 0.95f) / 1.5f;
            // The logarithm turns an even draw into an exponential one: 0.5 gives about 0.43 s.
            // The factor 0.95 keeps its argument at 0.05 or more, which limits t to about 2 s and
            // leaves room for the 0.5 s knock.
            if (t > seconds - 0.5f) continue;
            Array.Clear(knock);
            float hz = rng.Range(150f, 700f);
            Synth.Bell(knock, R, 0f, hz, 1f, rng.Range(0.02f, 0.06f), [1f, 1.7f, 2.9f], [1f, 0.6f, 0.3f]);
            Synth.Noise(knock, R, 0f, 0f, 0.6f, Adsr.Pluck(0.008f), ref rng);
            // Later stones are quieter: at 2 s the extra factor is about 0.37.
            Synth.Mix(x, knock, Synth.Frames(t), rng.Range(0.3f, 1f) * MathF.Exp(-t * 0.5f));
        }
        return OneShot("StonesFalling", x, 0.9f);
    }

    private static AudioClip MakeFinishFanfare()
    {
        var x = Synth.Buffer(2.6f);
        var rng = new SynthRandom(0xFA4);
        var brass = Synth.Buffer(2.6f);
        var env = new Adsr(0.03f, 0.1f, 0.8f, 0.15f);
        (int Note, float At, float Hold)[] tune = [(67, 0f, 0.12f), (72, 0.15f, 0.12f), (76, 0.3f, 0.12f), (79, 0.45f, 0.35f), (76, 0.85f, 0.15f), (79, 1.05f, 0.95f)];
        foreach (var (note, at, hold) in tune)
        {
            float hz = Synth.NoteHz(note);
            // Two saws 0.2% above and below the note beat slowly against each other and sound like
            // several players. Only the last note is held beyond 0.5 s, so it alone gets vibrato.
            Synth.Tone(brass, R, at, hold, hz * 1.002f, 0.5f, Waveform.Saw, env, vibratoHz: 5.5f, vibratoDepth: hold > 0.5f ? 0.006f : 0f);
            Synth.Tone(brass, R, at, hold, hz * 0.998f, 0.5f, Waveform.Saw, env);
        }
        foreach (int note in (int[])[60, 64, 67]) // C major under the last note
            Synth.Tone(brass, R, 1.05f, 0.95f, Synth.NoteHz(note), 0.3f, Waveform.Saw, env);
        // The low-passes run on the brass before the crash exists, so the crash keeps its treble.
        Synth.LowPass(brass, R, 2500f);
        Synth.LowPass(brass, R, 4000f);
        Synth.Mix(x, brass, 0);
        var crash = Synth.Buffer(1.5f);
        Synth.Noise(crash, R, 0f, 0f, 0.5f, new Adsr(0.002f, 0.6f, 0f, 0.01f), ref rng);
        Synth.HighPass(crash, R, 5000f);
        // Lands with the last note and the chord at 1.05 s; its 1.5 s end at 2.55 s, inside the
        // 2.6 s buffer.
        Synth.Mix(x, crash, Synth.Frames(1.05f));
        return OneShot("FinishFanfare", x, 0.85f);
    }

    private static AudioClip MakeFailSting()
    {
        // three falling "wah"s and a long wobbling last one
        var x = Synth.Buffer(2.1f);
        (int Note, float At, float Hold)[] tune = [(67, 0f, 0.28f), (66, 0.35f, 0.28f), (65, 0.7f, 0.28f), (64, 1.05f, 0.75f)];
        foreach (var (note, at, hold) in tune)
        {
            // A buffer per note, with 0.2 s after the hold for the 0.15 s release, lets the filter
            // sweep restart on each note.
            var wah = Synth.Buffer(hold + 0.2f);
            // The last note is recognised by its pitch, so 64 must appear only once in the tune.
            bool lastNote = note == 64;
            Synth.Tone(wah, R, 0f, hold, Synth.NoteHz(note - 12), 0.8f, Waveform.Saw, new Adsr(0.02f, 0.05f, 0.85f, 0.15f),
                vibratoHz: lastNote ? 6f : 0f, vibratoDepth: lastNote ? 0.02f : 0f);
            // Opening the band from 350 to 1200 Hz during the note makes the "wah".
            Synth.BandPass(wah, R, 350f, 1200f, 1.2f);
            Synth.Mix(x, wah, Synth.Frames(at));
        }
        return OneShot("FailSting", x, 0.8f);
    }

    // ---- ambience loops ----

    private static AudioClip MakeRainLoop()
    {
        const float seconds = 4f;
        // The half second beyond the loop length is the surplus CrossfadeLoop uses to hide the
        // seam.
        var x = Synth.Buffer(seconds + 0.5f);
        var rng = new SynthRandom(0x4A1);
        for (int i = 0; i < x.Length; i++) x[i] = rng.Noise();
        Synth.LowPass(x, R, 3500f);
        Synth.HighPass(x, R, 300f);
        Synth.Gain(x, 0.5f);
        var drop = Synth.Buffer(0.03f);
        for (int k = 0; k < 220; k++)
        {
            Array.Clear(drop);
            Synth.Bell(drop, R, 0f, rng.Range(2000f, 5000f), 1f, 0.004f, [1f], [1f]);
            // The start is chosen so that a whole drop fits before the end of the buffer.
            Synth.Mix(x, drop, rng.Range(0, x.Length - drop.Length), rng.Range(0.05f, 0.3f));
        }
        return LoopClip("RainLoop", Synth.CrossfadeLoop(x, Synth.Frames(seconds)), 0.6f);
    }

    private static AudioClip MakeWaterfallLoop()
    {
        const float seconds = 6f;
        var rng = new SynthRandom(0x3A7E5);
        var white = Synth.Buffer(seconds + 0.6f);
        for (int i = 0; i < white.Length; i++) white[i] = rng.Noise();
        var deep = (float[])white.Clone();
        Synth.LowPass(deep, R, 500f);
        Synth.LowPass(deep, R, 500f);
        var mid = (float[])white.Clone();
        Synth.BandPass(mid, R, 1400f, 1400f, 0.5f);
        // Not a copy: the high-pass below overwrites white itself, so deep and mid must be cloned
        // before it.
        var hiss = white;
        Synth.HighPass(hiss, R, 4000f);
        var x = new float[white.Length];
        Synth.Mix(x, deep, 0, 3f);
        Synth.Mix(x, mid, 0, 0.8f);
        Synth.Mix(x, hiss, 0, 0.15f);
        return LoopClip("WaterfallLoop", Synth.CrossfadeLoop(x, Synth.Frames(seconds)), 0.7f);
    }

    private static AudioClip MakeAmbienceLoop()
    {
        const float seconds = 8f;
        var rng = new SynthRandom(0xA3B1);
        var x = Synth.Buffer(seconds + 1f);
        for (int i = 0; i < x.Length; i++)
        {
            // wind: noise whose strength drifts slowly
            float t = i / (float)R;
            // The strength swings between 0.2 and 1. Its periods of 4.5 and 1.7 s do not fit the
            // loop length evenly, so the crossfade has to join the ends.
            x[i] = rng.Noise() * (0.6f + 0.3f * MathF.Sin(MathF.Tau * t / 4.5f) + 0.1f * MathF.Sin(MathF.Tau * t / 1.7f));
        }
        Synth.BandPass(x, R, 450f, 450f, 0.8f);
        // Birds are added after the wind's band-pass, which is centred on 450 Hz and would weaken
        // their 2400 Hz and higher chirps.
        for (int b = 0; b < 4; b++)
        {
            // Even a late start of 7.5 s leaves room: with four chirps the last begins 0.33 s
            // later and is over before 8 s, where the loop ends.
            float at = rng.Range(0.3f, seconds - 0.5f);
            int chirps = rng.Range(2, 5);
            float hz = rng.Range(2400f, 3600f);
            for (int c = 0; c < chirps; c++)
                Synth.Tone(x, R, at + c * 0.11f, 0.05f, hz, 0.08f, Waveform.Sine, new Adsr(0.01f, 0.02f, 0.8f, 0.02f), endFreq: hz * 1.3f);
        }
        return LoopClip("AmbienceLoop", Synth.CrossfadeLoop(x, Synth.Frames(seconds)), 0.5f);
    }

    private static AudioClip MakeCoupleChatter()
    {
        const float seconds = 6f;
        // No surplus here, as syllables running past the end are wrapped to the start instead of
        // crossfaded.
        var x = Synth.Buffer(seconds);
        var rng = new SynthRandom(0xC0C0);
        // vowel formants (Hz): a, e, i, o, u
        (float F1, float F2)[] vowels = [(800f, 1200f), (500f, 1900f), (300f, 2300f), (500f, 900f), (350f, 800f)];
        var syllable = Synth.Buffer(0.4f);
        var f2 = Synth.Buffer(0.4f);
        float t = 0f;
        bool her = false;
        while (t < seconds - 0.2f)
        {
            float voice = her ? 210f : 115f;
            float formantScale = her ? 1.15f : 1f;
            // Four to seven syllables per turn, since the upper bound is excluded. With four, the
            // pitch factor steps through 1.1, 1.05, 1.0 and 0.95 before the random variation.
            int count = rng.Range(4, 8);
            for (int s = 0; s < count && t < seconds - 0.2f; s++)
            {
                float len = rng.Range(0.12f, 0.22f);
                // intonation falls across a phrase
                float hz = voice * (1.1f - 0.2f * s / count) * rng.Range(0.92f, 1.08f);
                Array.Clear(syllable);
                Synth.Tone(syllable, R, 0f, len, hz, 1f, Waveform.Saw, new Adsr(0.02f, 0.05f, 0.8f, 0.06f), endFreq: hz * 0.95f);
                var (a, b) = vowels[rng.Range(0, vowels.Length)];
                // Copied before the first band-pass changes the syllable, so both formants are cut
                // from the same raw saw. The copy overwrites the whole of f2, which therefore
                // needs no clearing.
                Array.Copy(syllable, f2, syllable.Length);
                Synth.BandPass(syllable, R, a * formantScale, a * formantScale, 5f);
                Synth.BandPass(f2, R, b * formantScale, b * formantScale, 6f);
                Synth.Mix(syllable, f2, 0, 0.5f);
                // A syllable may start just before 5.8 s and ring past 6 s; wrap puts that tail at
                // the start of the loop.
                Synth.Mix(x, syllable, Synth.Frames(t), 1f, wrap: true);
                t += len + rng.Range(0.02f, 0.08f);
            }
            t += rng.Range(0.25f, 0.5f);
            her = !her;
        }
        Synth.LowPass(x, R, 1800f, loop: true);
        return LoopClip("CoupleChatter", x, 0.6f);
    }

    /// <summary>
    /// Fading comes after normalising, so the edges reach the clip already faded and start and stop
    /// without a click.
    /// </summary>
    private static AudioClip OneShot(string name, float[] x, float peak)
    {
        Synth.Normalize(x, peak);
        Synth.FadeEdges(x, R);
        return Synth.ToClip(name, x);
    }

    /// <summary>
    /// Expects x to be a closed loop already and applies no edge fade, which would be heard as a
    /// dip on every repeat. The rate must be the one x was generated at.
    /// </summary>
    private static AudioClip LoopClip(string name, float[] x, float peak, int rate = R)
    {
        Synth.Normalize(x, peak);
        return Synth.ToClip(name, x, rate);
    }
}
