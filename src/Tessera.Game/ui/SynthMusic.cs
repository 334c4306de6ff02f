using Tessera.Engine.Audio;

namespace Tessera.Game.UI;

/// <summary>The two music loops. Notes ringing past the end are folded onto the start so each loop joins seamlessly.</summary>
internal static class SynthMusic
{
    // Longest ring past the loop end: pad release plus echo room.
    private const double tail = 4;

    // Pads and mallets carry nothing near 11 kHz, and half the rate halves the start-up cost of 44 s of music.
    private static readonly Synth synth = new(22050);

    // Round fundamental with a hint of the third harmonic, like a soft wooden bar.
    private static readonly Wavetable mallet = new(1f, 0f, 0.12f);

    /// <summary>Calm C major pentatonic over four slow chords, 72 BPM, eight bars (26.7 s).</summary>
    public static AudioClip Background()
    {
        const double beat = 60.0 / 72;
        const double bar = 4 * beat;
        const double length = 8 * bar;
        // The bass carries each root, so the pads voice only the colour notes above it.
        int[][] chords =
        [
            [36, 55, 59, 64], // Cmaj7
            [33, 52, 55, 60], // Am7
            [29, 48, 52, 57], // Fmaj7
            [31, 50, 57, 59], // Gadd9
        ];
        (double Beat, int Note)[] tune =
        [
            (0, 76), (1, 79), (2, 81), (3.5, 79),
            (4, 76), (5, 74), (6.5, 72),
            (8, 69), (9, 72), (10, 76), (11.5, 74),
            (12, 72), (13, 69), (14.5, 67),
            (16, 72), (17, 74), (18, 76), (19.5, 79),
            (20, 81), (21, 79), (22.5, 76),
            (24, 74), (25, 76), (26, 79), (27.5, 81),
            (28, 79), (29.5, 76), (30, 74),
        ];

        void Harmony(float[] buf, int from, int to)
        {
            for (int c = from; c < to; c++)
            {
                double start = c * 2 * bar;
                Pad(buf, start, 2 * bar + 1.5, chords[c][1..], 0.24f, attack: 1.5, release: 2.0);
                // A soft root struck on each bar and left to ring.
                for (int b = 0; b < 2; b++)
                {
                    synth.Tone(buf, start + b * bar, bar + 0.6, Synth.Hz(chords[c][0]), 0.26f,
                        attack: 0.06, decay: 2.0, release: 0.8);
                }
            }
        }

        void Melody(float[] buf)
        {
            foreach (var (at, note) in tune)
            {
                // Off-beat notes a touch quieter so the line breathes.
                float amp = at % 1 == 0 ? 0.34f : 0.27f;
                Mallet(buf, at * beat, 2.0, Synth.Hz(note), amp);
            }
        }

        var parts = synth.RenderParts(length + tail, b => Harmony(b, 0, 2), b => Harmony(b, 2, 4), Melody);
        Synth.Mix(parts[0], parts[1], 1f);
        return Finish(SoundBank.MusicBackground, parts[0], parts[2], length, echoDelay: 0.75 * beat, echoMix: 0.3f);
    }

    /// <summary>A minor with a pulsing bass and an eighth-note arpeggio, 80 BPM, 12 s: tense but not harsh.</summary>
    public static AudioClip SecondChance()
    {
        const double beat = 0.75;
        const double bar = 4 * beat;
        const double length = 4 * bar;
        int[][] chords =
        [
            [45, 52, 57, 60], // Am
            [41, 48, 53, 57], // F
            [50, 53, 57, 62], // Dm
            [40, 47, 52, 56], // E, whose G# pulls back to Am
        ];
        int[][] arps =
        [
            [69, 72, 76, 81],
            [65, 69, 72, 77],
            [62, 65, 69, 74],
            [64, 68, 71, 76],
        ];
        int[] pattern = [0, 1, 2, 3, 2, 1, 2, 1];

        void Harmony(float[] buf)
        {
            for (int c = 0; c < chords.Length; c++)
            {
                double start = c * bar;
                Pad(buf, start, bar + 0.8, chords[c], 0.18f, attack: 0.6, release: 1.0);
                for (int b = 0; b < 4; b++)
                {
                    // The pulse leans on the downbeat like a heartbeat.
                    float amp = b == 0 ? 0.4f : 0.28f;
                    synth.Tone(buf, start + b * beat, 0.6, Synth.Hz(chords[c][0] - 12), amp,
                        attack: 0.008, decay: 0.18, release: 0.2, wave: Wavetable.Pluck);
                }
            }
        }

        void Arpeggio(float[] buf)
        {
            for (int c = 0; c < arps.Length; c++)
            {
                for (int e = 0; e < pattern.Length; e++)
                {
                    float amp = e % 2 == 0 ? 0.3f : 0.22f;
                    synth.Tone(buf, c * bar + e * beat / 2, 0.7, Synth.Hz(arps[c][pattern[e]]), amp,
                        attack: 0.003, decay: 0.16, release: 0.2, wave: Wavetable.Pluck);
                }
            }
            // The pluck's upper harmonics get tiring on repeat; round them off.
            synth.Filter(buf, FilterMode.LowPass, 3500);
        }

        var parts = synth.RenderParts(length + tail, Harmony, Arpeggio);
        return Finish(SoundBank.MusicSecondChance, parts[0], parts[1], length, echoDelay: 0.75 * beat, echoMix: 0.22f);
    }

    private static void Pad(float[] buf, double start, double length, int[] notes, float amp, double attack, double release)
    {
        foreach (int note in notes)
        {
            synth.Tone(buf, start, length, Synth.Hz(note), amp, attack: attack, release: release, detune: 4,
                wave: Wavetable.Soft);
        }
    }

    /// <summary>A soft mallet: a round tone with a brief inharmonic knock on the strike.</summary>
    private static void Mallet(float[] buf, double start, double length, double freq, float amp)
    {
        synth.Tone(buf, start, length, freq, amp, attack: 0.004, decay: 0.6, release: 0.4, wave: mallet);
        synth.Tone(buf, start, 0.2, freq * 5.4, amp * 0.08f, attack: 0.001, decay: 0.025, release: 0.05);
    }

    /// <summary>Folds both layers into the loop, gives the lead its echo, mixes and scales.</summary>
    private static AudioClip Finish(string name, float[] harmony, float[] lead, double length, double echoDelay, float echoMix)
    {
        int n = synth.Samples(length);
        var loop = Synth.Fold(harmony, n);
        var melody = Synth.Fold(lead, n);
        synth.LoopEcho(melody, echoDelay, feedback: 0.35f, mix: echoMix);
        Synth.Mix(loop, melody, 1f);
        return synth.Finish(name, loop, loop: true);
    }
}
