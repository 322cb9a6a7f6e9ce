/*
 * Synthesises four looping music tracks from code. Each Make method picks a chord list and a
 * tempo, allocates a buffer exactly as long as the tune, lets the layer methods add their notes to
 * it, and passes it to LoopClip. The layers take a bar as four beats and give each chord one bar,
 * so chord c starts at beat c * 4. Buffer length, chord count and the bar count given to Drums
 * must therefore change together. The random draws come from fixed seeds, so a track sounds the
 * same each time it is built.
 */
using Offroad.Platform.Audio;

namespace Offroad.Game.Content.Audio;

// The music loops: a few bars of a simple progression with pad, bass, melody and beat. Every note is
// written with wrap on, so tails ringing past the end sound at the start and the loop joins seamlessly.
public static partial class GameClips
{
    private const int M = Synth.MusicRate;

    /// <summary>
    /// Root is a note number in semitones, in which 48 is a C and 12 make an octave. The third lies
    /// 3 semitones up in a minor chord and 4 in a major one.
    /// </summary>
    private readonly record struct Chord(int Root, bool Minor)
    {
        public int Third => Root + (Minor ? 3 : 4);
        public int Fifth => Root + 7;
        /// <summary>
        /// Tells whether a note belongs to the chord in whatever octave. The remainder is taken
        /// twice because C# keeps the sign: for root 48 and note 43, -5 becomes 7, the fifth.
        /// </summary>
        public bool Has(int note) { int pc = ((note - Root) % 12 + 12) % 12; return pc == 0 || pc == (Minor ? 3 : 4) || pc == 7; }
    }

    /// <summary>
    /// Semitone steps above the key note, rising from 0; Melody relies on both the order and the 0.
    /// </summary>
    private static readonly int[] MajorScale = [0, 2, 4, 5, 7, 9, 11];
    private static readonly int[] MinorScale = [0, 2, 3, 5, 7, 8, 10];

    private static AudioClip MakeMenuMusic()
    {
        // C  G  Am  F, relaxed
        Chord[] chords = [new(48, false), new(55, false), new(57, true), new(53, false)];
        const float beat = 60f / 100f;
        // Four chords of four beats make 16 beats, at 0.6 seconds each 9.6 seconds. A longer
        // buffer would end in silence, and a shorter one would fold the last notes over the first.
        var x = new float[Synth.Frames(beat * 16, M)];
        Pad(x, beat, chords, 4, 0.22f);
        Bass(x, beat, chords, [0f, 2f, 2.5f], 0.45f);
        Melody(x, beat, chords, [(0f, 1f), (1f, 0.5f), (1.5f, 1.5f), (3f, 1f)], 60, MajorScale, 0x3E1, Waveform.Triangle, 0.3f);
        Drums(x, beat, 4, kick: [0f, 2.5f], snare: [1f, 3f], hat: [0f, 0.5f, 1f, 1.5f, 2f, 2.5f, 3f, 3.5f], 0.5f);
        return LoopClip("MenuMusic", x, 0.8f, M);
    }

    private static AudioClip MakeCutsceneMusic()
    {
        // Am  F  C  G, slow and soft, no drums
        Chord[] chords = [new(45, true), new(53, false), new(48, false), new(55, false)];
        const float beat = 60f / 70f;
        var x = new float[Synth.Frames(beat * 16, M)];
        Pad(x, beat, chords, 4, 0.3f);
        Arpeggio(x, beat, chords, 0.12f);
        Bass(x, beat, chords, [0f], 0.35f);
        // The rhythm has whole beats only, so Melody picks chord tones throughout and takes no
        // scale steps between them.
        Melody(x, beat, chords, [(0f, 2f), (2f, 1f), (3f, 1f)], 69, MinorScale, 0xC57, Waveform.Sine, 0.22f);
        return LoopClip("CutsceneMusic", x, 0.75f, M);
    }

    private static AudioClip MakeGameplayMusic()
    {
        // Em  C  G  D, twice, driving eighths
        Chord[] chords = [new(52, true), new(48, false), new(55, false), new(50, false), new(52, true), new(48, false), new(55, false), new(50, false)];
        const float beat = 60f / 128f;
        // Eight chords need 32 beats, which at 128 beats a minute last 15 seconds.
        var x = new float[Synth.Frames(beat * 32, M)];
        Pad(x, beat, chords, 4, 0.14f);
        Bass(x, beat, chords, [0f, 0.5f, 1f, 1.5f, 2f, 2.5f, 3f, 3.5f], 0.4f);
        Melody(x, beat, chords, [(0f, 0.5f), (0.5f, 0.5f), (1f, 1f), (2f, 0.5f), (2.5f, 0.5f), (3f, 0.5f), (3.5f, 0.5f)], 64, MinorScale, 0x6A3E, Waveform.Square, 0.13f);
        Drums(x, beat, 8, kick: [0f, 1.5f, 2f], snare: [1f, 3f], hat: [0.5f, 1.5f, 2.5f, 3.5f], 0.8f);
        return LoopClip("GameplayMusic", x, 0.8f, M);
    }

    private static AudioClip MakePartyMusic()
    {
        // F  Dm  Bb  C, twice, four to the floor with off-beat chords
        Chord[] chords = [new(53, false), new(50, true), new(46, false), new(48, false), new(53, false), new(50, true), new(46, false), new(48, false)];
        const float beat = 60f / 120f;
        var x = new float[Synth.Frames(beat * 32, M)];
        Stabs(x, beat, chords, 0.18f);
        Bass(x, beat, chords, [0.5f, 1.5f, 2.5f, 3.5f], 0.45f);
        Melody(x, beat, chords, [(0f, 0.75f), (0.75f, 0.75f), (1.5f, 0.5f), (2f, 1f), (3f, 0.5f), (3.5f, 0.5f)], 65, MajorScale, 0x9A27, Waveform.Triangle, 0.28f);
        Drums(x, beat, 8, kick: [0f, 1f, 2f, 3f], snare: [1f, 3f], hat: [0.5f, 1.5f, 2.5f, 3.5f], 0.9f);
        return LoopClip("PartyMusic", x, 0.8f, M);
    }

    /// <summary>Sustained chords from two slightly detuned saws, softened.</summary>
    private static void Pad(float[] x, float beat, Chord[] chords, int beatsPerChord, float amp)
    {
        // The pad gets its own buffer so that the low-pass filters soften it alone and not the
        // layers already in x.
        var pad = new float[x.Length];
        for (int c = 0; c < chords.Length; c++)
        {
            float start = c * beatsPerChord * beat;
            // Ends the hold 0.3 seconds before the next chord, which leaves room for the fade. A
            // chord must last longer than that.
            float hold = beatsPerChord * beat - 0.3f;
            foreach (int n in (int[])[chords[c].Root + 12, chords[c].Third + 12, chords[c].Fifth + 12])
            {
                float hz = Synth.NoteHz(n);
                // The two saws lie 0.3 percent above and below the note. At 440 Hz that is 441.32
                // and 438.68, which beat against each other about 2.6 times a second and make the
                // chord sound wider.
                Synth.Tone(pad, M, start, hold, hz * 1.003f, amp, Waveform.Saw, Adsr.Pad, wrap: true);
                Synth.Tone(pad, M, start, hold, hz * 0.997f, amp, Waveform.Saw, Adsr.Pad, wrap: true);
            }
        }
        Synth.LowPass(pad, M, 1100f, loop: true);
        // The second pass makes the cut above 1100 Hz steeper than one filter gives.
        Synth.LowPass(pad, M, 1100f, loop: true);
        Synth.Mix(x, pad, 0);
    }

    /// <summary>Short off-beat chord stabs.</summary>
    private static void Stabs(float[] x, float beat, Chord[] chords, float amp)
    {
        var stab = new float[x.Length];
        // The stabs fall half a beat after each beat and last a quarter of one, so they alternate
        // with a kick on the beat.
        var env = new Adsr(0.005f, 0.12f, 0.3f, 0.08f);
        for (int c = 0; c < chords.Length; c++)
            for (int b = 0; b < 4; b++)
                foreach (int n in (int[])[chords[c].Root + 12, chords[c].Third + 12, chords[c].Fifth + 12])
                    Synth.Tone(stab, M, (c * 4 + b + 0.5f) * beat, beat * 0.25f, Synth.NoteHz(n), amp, Waveform.Saw, env, wrap: true);
        Synth.LowPass(stab, M, 2200f, loop: true);
        Synth.Mix(x, stab, 0);
    }

    /// <summary>Chord tones rising in eighths, two octaves up.</summary>
    private static void Arpeggio(float[] x, float beat, Chord[] chords, float amp)
    {
        for (int c = 0; c < chords.Length; c++)
        {
            // Four tones over eight eighths, so the figure is played twice in each bar.
            int[] tones = [chords[c].Root + 24, chords[c].Third + 24, chords[c].Fifth + 24, chords[c].Root + 36];
            for (int i = 0; i < 8; i++)
                Synth.Tone(x, M, (c * 4 + i * 0.5f) * beat, 0.05f, Synth.NoteHz(tones[i % 4]), amp, Waveform.Triangle, Adsr.Pluck(0.4f), wrap: true);
        }
    }

    /// <summary>Chord roots an octave below the chord, at the given beats of each bar.</summary>
    private static void Bass(float[] x, float beat, Chord[] chords, float[] beats, float amp)
    {
        var bass = new float[x.Length];
        var env = new Adsr(0.005f, 0.15f, 0.6f, 0.05f);
        for (int c = 0; c < chords.Length; c++)
            foreach (float b in beats)
            {
                float hz = Synth.NoteHz(chords[c].Root - 12);
                float at = (c * 4 + b) * beat;
                Synth.Tone(bass, M, at, beat * 0.4f, hz, amp, Waveform.Triangle, env, wrap: true);
                // A quieter saw on the same note adds overtones to the triangle; the filter below
                // then trims them above 700 Hz.
                Synth.Tone(bass, M, at, beat * 0.4f, hz, amp * 0.3f, Waveform.Saw, env, wrap: true);
            }
        Synth.LowPass(bass, M, 700f, loop: true);
        Synth.Mix(x, bass, 0);
    }

    /// <summary>
    /// A melody over the chords with the same rhythm each bar: chord tones on the beat, steps of the scale
    /// between, never leaping far, ending on the key note so the loop comes home.
    /// </summary>
    private static void Melody(float[] x, float beat, Chord[] chords, (float At, float Beats)[] rhythm, int key, int[] scale, uint seed, Waveform wave, float amp)
    {
        // Each draw depends on the ones before it, so adding or removing a draw changes the rest
        // of the tune, not just one note.
        var rng = new SynthRandom(seed);
        var notes = new List<int>();
        // Lists three octaves of the scale in rising order, 21 notes for a scale of seven, so that
        // moving idx by one is one scale step. The key note of the middle octave sits at index 7.
        for (int o = -1; o <= 1; o++) foreach (int s in scale) notes.Add(key + 12 * o + s);
        int idx = notes.IndexOf(key);
        var env = new Adsr(0.01f, 0.1f, 0.7f, 0.12f);
        for (int c = 0; c < chords.Length; c++)
            for (int r = 0; r < rhythm.Length; r++)
            {
                bool last = c == chords.Length - 1 && r == rhythm.Length - 1;
                // The closing note is forced to the key whatever its beat. Other notes on a whole
                // beat search for a chord tone, and those between beats take a small random step
                // along the scale, clamped to stay three notes away from either end of the list.
                if (last) idx = notes.IndexOf(key);
                else if (rhythm[r].At % 1f == 0f)
                {
                    // nearest chord tone, searching outwards from the current note
                    for (int d = 0; d < notes.Count; d++)
                    {
                        // At distance 0 both sides are the current note, so it is kept when it
                        // already fits the chord. From C (60) over a G chord, distance 1 offers D
                        // above and B below; both fit, and the random preference decides. The
                        // clamping lets the search go on in one direction after the other has
                        // reached the end of the list.
                        int up = Math.Min(notes.Count - 1, idx + d), down = Math.Max(0, idx - d);
                        bool preferUp = rng.Value() < 0.5f;
                        if (chords[c].Has(notes[preferUp ? up : down])) { idx = preferUp ? up : down; break; }
                        if (chords[c].Has(notes[preferUp ? down : up])) { idx = preferUp ? down : up; break; }
                    }
                }
                else idx = Math.Clamp(idx + (rng.Value() < 0.5f ? -1 : 1) * rng.Range(1, 3), 3, notes.Count - 4);
                float at = (c * 4 + rhythm[r].At) * beat;
                Synth.Tone(x, M, at, rhythm[r].Beats * beat * 0.85f, Synth.NoteHz(notes[idx]), amp, wave, env,
                    wrap: true, vibratoHz: 5f, vibratoDepth: 0.004f);
            }
    }

    private static void Drums(float[] x, float beat, int bars, float[] kick, float[] snare, float[] hat, float amp)
    {
        var rng = new SynthRandom(0xD2);
        // Kick, snare and hat are each rendered once here and then mixed in at every hit, which
        // saves synthesising them again.
        var k = Synth.Buffer(0.3f, M);
        Synth.Tone(k, M, 0f, 0f, 110f, 1f, Waveform.Sine, new Adsr(0.002f, 0.25f, 0f, 0.01f), endFreq: 40f);
        var s = Synth.Buffer(0.2f, M);
        Synth.Noise(s, M, 0f, 0f, 0.8f, Adsr.Pluck(0.12f), ref rng);
        Synth.BandPass(s, M, 1800f, 1800f, 0.7f);
        // Added after the band-pass, so the filter shapes the noise and leaves this 190 Hz body
        // alone.
        Synth.Tone(s, M, 0f, 0f, 190f, 0.4f, Waveform.Sine, Adsr.Pluck(0.08f));
        var h = Synth.Buffer(0.05f, M);
        Synth.Noise(h, M, 0f, 0f, 0.5f, Adsr.Pluck(0.03f), ref rng);
        Synth.HighPass(h, M, 6000f);
        for (int bar = 0; bar < bars; bar++)
        {
            // Beats count from the start of the tune: a hit at 1.5 in bar 2 falls on beat 9.5.
            // Wrapping carries the tail of a late hit over to the start of the loop.
            foreach (float b in kick) Synth.Mix(x, k, Synth.Frames((bar * 4 + b) * beat, M), amp, wrap: true);
            foreach (float b in snare) Synth.Mix(x, s, Synth.Frames((bar * 4 + b) * beat, M), amp * 0.6f, wrap: true);
            foreach (float b in hat) Synth.Mix(x, h, Synth.Frames((bar * 4 + b) * beat, M), amp * 0.4f, wrap: true);
        }
    }
}
