using Tessera.Engine.Audio;

namespace Tessera.Game.UI.Audio;

/// <summary>The two music loops. Notes ringing past the end carry on at the start, so each loop joins seamlessly.</summary>
internal static class SynthMusic
{
    // Pads and mallets carry nothing near 11 kHz, and half the rate halves the start-up cost of the music.
    private static readonly Synth synth = new(22050, loop: true);

    private static readonly float[] padTimbre = [1f, 0.35f, 0.15f, 0.08f, 0.04f, 0.02f];

    // Round fundamental with a hint of the third harmonic, like a soft wooden bar.
    private static readonly Wavetable mallet = new(1f, 0f, 0.12f);

    // A pluck with its upper harmonics rounded off: a bright one gets tiring on repeat.
    private static readonly Wavetable arp = new(1f, 0.4f, 0.15f, 0.06f, 0.02f);

    /// <summary>Calm C major pentatonic over four slow chords, 72 BPM, eight bars (26.7 s).</summary>
    public static AudioClip Background()
    {
        const double beat = 60.0 / 72;
        const double bar = 4 * beat;
        const double length = 8 * bar;
        // A bass root and the colour notes the pad voices above it, in semitones over the root.
        (int Root, int[] Pad)[] chords =
        [
            (36, [19, 23, 28]), // Cmaj7: G3 B3 E4 over C2
            (33, [19, 22, 27]), // Am7: E3 G3 C4 over A1
            (29, [19, 23, 28]), // Fmaj7: C3 E3 A3 over F1
            (31, [19, 26, 28]), // Gadd9: D3 A3 B3 over G1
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

        var harmony = synth.Buffer(length);
        for (int c = 0; c < chords.Length; c++)
        {
            double start = c * 2 * bar;
            Pad(harmony, start, 2 * bar + 1.5, chords[c].Root, chords[c].Pad, 0.5f, attack: 1.5, release: 2.0);
            // A soft root struck on each bar and left to ring.
            for (int b = 0; b < 2; b++)
            {
                synth.Tone(harmony, start + b * bar, bar + 0.6, Synth.Hz(chords[c].Root), 0.3f,
                    attack: 0.06, decay: 2.0, release: 0.8, wave: Wavetable.Soft);
            }
        }

        var lead = synth.Buffer(length);
        foreach (var (at, note) in tune)
        {
            // Off-beat notes a touch quieter so the line breathes.
            float amp = at % 1 == 0 ? 0.34f : 0.27f;
            Mallet(lead, at * beat, 2.0, Synth.Hz(note), amp);
        }

        return Finish(SoundBank.MusicBackground, harmony, lead, echoDelay: 0.75 * beat, echoMix: 0.3f);
    }

    /// <summary>A minor with a pulsing bass and an eighth-note arpeggio, 80 BPM, 12 s: tense but not harsh.</summary>
    public static AudioClip SecondChance()
    {
        const double beat = 0.75;
        const double bar = 4 * beat;
        const double length = 4 * bar;
        (int Root, int[] Pad)[] chords =
        [
            (45, [0, 7, 12, 15]), // Am
            (41, [0, 7, 12, 16]), // F
            (50, [0, 3, 7, 12]), // Dm
            (40, [0, 7, 12, 16]), // E, whose G# pulls back to Am
        ];
        int[][] arps =
        [
            [69, 72, 76, 81],
            [65, 69, 72, 77],
            [62, 65, 69, 74],
            [64, 68, 71, 76],
        ];
        int[] pattern = [0, 1, 2, 3, 2, 1, 2, 1];

        var harmony = synth.Buffer(length);
        var lead = synth.Buffer(length);
        for (int c = 0; c < chords.Length; c++)
        {
            double start = c * bar;
            Pad(harmony, start, bar + 0.8, chords[c].Root, chords[c].Pad, 0.4f, attack: 0.6, release: 1.0);
            for (int b = 0; b < 4; b++)
            {
                // The pulse leans on the downbeat like a heartbeat.
                float amp = b == 0 ? 0.4f : 0.28f;
                synth.Tone(harmony, start + b * beat, 0.6, Synth.Hz(chords[c].Root - 12), amp,
                    attack: 0.008, decay: 0.18, release: 0.2, wave: Wavetable.Pluck);
            }
            for (int e = 0; e < pattern.Length; e++)
            {
                float amp = e % 2 == 0 ? 0.3f : 0.22f;
                synth.Tone(lead, start + e * beat / 2, 0.7, Synth.Hz(arps[c][pattern[e]]), amp,
                    attack: 0.003, decay: 0.16, release: 0.2, wave: arp);
            }
        }
        return Finish(SoundBank.MusicSecondChance, harmony, lead, echoDelay: 0.75 * beat, echoMix: 0.22f);
    }

    /// <summary>
    /// A sustained chord: one just-tuned chord table read twice, a few cents apart, whose slow beating
    /// makes the pad move.
    /// </summary>
    private static void Pad(float[] buf, double start, double length, int root, int[] notes, float amp,
        double attack, double release)
    {
        var chord = Wavetable.JustChord(notes, padTimbre, out int divisor);
        synth.Tone(buf, start, length, Synth.Hz(root) / divisor, amp, attack: attack, release: release, detune: 4,
            wave: chord);
    }

    /// <summary>A soft mallet: a round tone with a brief inharmonic knock on the strike.</summary>
    private static void Mallet(float[] buf, double start, double length, double freq, float amp)
    {
        synth.Tone(buf, start, length, freq, amp, attack: 0.004, decay: 0.6, release: 0.4, wave: mallet);
        synth.Tone(buf, start, 0.2, freq * 5.4, amp * 0.08f, attack: 0.001, decay: 0.025, release: 0.05);
    }

    /// <summary>Gives the lead its echo and lays it over the harmony.</summary>
    private static AudioClip Finish(string name, float[] harmony, float[] lead, double echoDelay, float echoMix)
    {
        synth.LoopEcho(lead, echoDelay, feedback: 0.35f, mix: echoMix);
        Synth.Mix(harmony, lead);
        return synth.Finish(name, harmony);
    }
}
