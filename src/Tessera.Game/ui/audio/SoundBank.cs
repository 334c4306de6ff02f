/*
 * Synthesises the game's clips in code. CreateAll lists one recipe per clip and hands them to
 * Synth.RunAll as jobs; the two music recipes come from SynthMusic, the rest are below. An effect
 * recipe allocates a buffer, layers tones, noise or bells into it, and passes it to Finish under
 * the clip's name. Playback looks clips up by that name, case included, so a renamed clip needs
 * its callers changed too. Recipes may overlap in time, so each keeps its buffer and Random to
 * itself.
 */
using Tessera.Engine.Audio;

namespace Tessera.Game.UI.Audio;

/// <summary>Every sound the game plays, synthesised at start-up; there are no sound files.</summary>
public static class SoundBank
{
    public const string MusicBackground = "music_bg";
    public const string MusicSecondChance = "music_save";

    /// <summary>
    /// Shared by all the effect recipes, which can run at the same moment; what belongs to one
    /// sound lives in that recipe's locals, not here.
    /// </summary>
    private static readonly Synth fx = new(44100, loop: false);

    /// <summary>Builds every clip. Same output on every run: noise comes from fixed seeds.</summary>
    public static IReadOnlyList<AudioClip> CreateAll()
    {
        // Music first: the longest jobs should start before the short ones.
        Func<AudioClip>[] recipes =
        [
            SynthMusic.Background, SynthMusic.SecondChance, Button, Dialog, BoardDown, Move, MoveBad, Erase,
            () => Praise("sound_good", 72, 2, 0.8),
            () => Praise("sound_great", 74, 3, 1.0),
            () => Praise("sound_amazing", 76, 4, 1.2),
            () => Praise("sound_exilent", 77, 5, 1.4),
            BombActive, BombEat, BombBreak, Rockets, Appear, ReliveTick, CountdownBeep, GameOver, BoardUp,
            ScoreTick,
        ];
        // Each job writes only its own slot, so clips come out in recipe order whichever job ends
        // first.
        var clips = new AudioClip[recipes.Length];
        var jobs = new Action[recipes.Length];
        for (int r = 0; r < recipes.Length; r++)
        {
            // A for loop has one variable for all its passes. Without this copy the jobs would
            // read r after the loop had moved on, up to recipes.Length, which is out of range.
            int i = r;
            jobs[i] = () => clips[i] = recipes[i]();
        }
        // Clips are independent and each owns its noise seed, so building them side by side changes nothing.
        Synth.RunAll(jobs);
        // Relies on RunAll coming back only when the jobs are done; an unfinished one would leave
        // a null in its slot.
        return clips;
    }

    private static AudioClip Button()
    {
        var b = fx.Buffer(0.06);
        fx.Tone(b, 0, 0.06, 1300, 0.9f, attack: 0.0012, decay: 0.011, endFreq: 620, glide: 0.02);
        fx.Tone(b, 0, 0.06, 420, 0.35f, attack: 0.002, decay: 0.016, endFreq: 260, glide: 0.03);
        return fx.Finish("btn", b);
    }

    private static AudioClip Dialog()
    {
        // The second voice enters at 0.075 s, halfway through the first, and its 0.175 s end
        // exactly with the buffer. Its glide ends at 1320 Hz against 880, a ratio of 3:2, so the
        // pair lands on a fifth.
        var b = fx.Buffer(0.25);
        fx.Tone(b, 0, 0.15, 690, 0.8f, attack: 0.006, decay: 0.06, release: 0.03,
            endFreq: 880, glide: 0.05, wave: Wavetable.Soft);
        fx.Tone(b, 0.075, 0.175, 1040, 0.7f, attack: 0.006, decay: 0.07, release: 0.04,
            endFreq: 1320, glide: 0.05, wave: Wavetable.Soft);
        return fx.Finish("dialog", b);
    }

    private static AudioClip BoardDown()
    {
        var rng = new Random(1101);
        var b = fx.Buffer(0.4);
        fx.Tone(b, 0, 0.4, 150, 1f, attack: 0.003, decay: 0.09, release: 0.08, endFreq: 48, glide: 0.12);
        // The cutoff falls in a straight line from 450 Hz to 150 Hz at 0.2 s. It would reach zero
        // at 0.3 s, so a longer noise needs a gentler slope.
        fx.Noise(b, rng, 0, 0.2, FilterMode.LowPass, t => 450 - 1500 * t,
            t => 0.6 * Synth.Envelope(t, 0.002, 0.035));
        ReadOnlySpan<double> shimmer = [2093, 2637, 3136, 4186];
        // The fourth partial starts at 0.015 + 0.075 = 0.09 s and ends at 0.39 s, just inside the
        // 0.4 s buffer.
        for (int i = 0; i < shimmer.Length; i++)
            fx.Tone(b, 0.015 + 0.025 * i, 0.3, shimmer[i], 0.07f, attack: 0.015, decay: 0.09, release: 0.08);
        return fx.Finish("Down", b);
    }

    private static AudioClip Move()
    {
        var rng = new Random(1102);
        var b = fx.Buffer(0.12);
        // Inharmonic partials of a small struck bar read as wood rather than a beep.
        fx.Tone(b, 0, 0.12, 270, 1f, attack: 0.001, decay: 0.03, release: 0.04, endFreq: 205, glide: 0.03);
        // This partial and the next sit at about 2.76 and 5.41 times 270 Hz, off the whole-number
        // harmonics, and die faster the higher they are: 12 and 6 ms against 30.
        fx.Tone(b, 0, 0.12, 745, 0.35f, attack: 0.001, decay: 0.012);
        fx.Tone(b, 0, 0.12, 1460, 0.12f, attack: 0.001, decay: 0.006);
        fx.Noise(b, rng, 0, 0.03, FilterMode.BandPass, _ => 2200, t => 0.3 * Synth.Envelope(t, 0.0005, 0.004), q: 1.2);
        return fx.Finish("move", b);
    }

    private static AudioClip MoveBad()
    {
        // Two buzzes, the second lower and entering 10 ms before the first ends. The filter works
        // on the whole buffer, so it has to follow both.
        var b = fx.Buffer(0.2);
        fx.Tone(b, 0, 0.1, 130, 1f, attack: 0.003, decay: 0.035, release: 0.03,
            endFreq: 110, glide: 0.04, wave: Wavetable.Buzz);
        fx.Tone(b, 0.09, 0.11, 116, 1f, attack: 0.003, decay: 0.035, release: 0.04,
            endFreq: 96, glide: 0.05, wave: Wavetable.Buzz);
        // Dull it: the buzz should be felt, not heard as a rasp.
        fx.Filter(b, FilterMode.LowPass, 900);
        return fx.Finish("move_bad", b);
    }

    private static AudioClip Erase()
    {
        var rng = new Random(1103);
        var b = fx.Buffer(0.6);
        fx.Tone(b, 0, 0.55, 600, 0.55f, attack: 0.02, decay: 0.22, release: 0.12,
            endFreq: 2400, glide: 0.4, wave: Wavetable.Soft);
        fx.Tone(b, 0.02, 0.5, 900, 0.25f, attack: 0.03, decay: 0.2, release: 0.12, endFreq: 3600, glide: 0.4);
        // Glitter drawn from a pentatonic scale so the random pings never clash.
        ReadOnlySpan<int> glitter = [96, 98, 100, 103, 105, 108, 110];
        for (int i = 0; i < 26; i++)
        {
            // Slots are about 16 ms apart and the jitter reaches 20 ms, so neighbours can swap
            // places. The last ping starts before 0.454 s and is over by 0.554 s, within the
            // buffer. The draws share one seeded sequence with the noise below, so adding or
            // reordering one changes everything after it.
            double start = 0.03 + 0.42 * i / 26 + rng.NextDouble() * 0.02;
            double f = Synth.Hz(glitter[rng.Next(glitter.Length)]);
            fx.Tone(b, start, 0.1, f, 0.12f + 0.12f * (float)rng.NextDouble(), attack: 0.001,
                decay: 0.025 + 0.02 * rng.NextDouble(), release: 0.03);
        }
        fx.Noise(b, rng, 0, 0.6, FilterMode.HighPass, t => 3000 + 6000 * t,
            t => 0.12 * Synth.Envelope(t, 0.12, 0.15) * Synth.Release(t, 0.6, 0.1));
        return fx.Finish("erase", b);
    }

    /// <summary>Rising major arpeggio; later praise starts higher, rings longer and gets brighter partials.</summary>
    private static AudioClip Praise(string name, int rootMidi, int notes, double length)
    {
        // Five steps set the limit: notes may be at most 5, or steps[i] runs out of range.
        ReadOnlySpan<int> steps = [0, 4, 7, 12, 16];
        var rng = new Random(1200 + notes);
        var b = fx.Buffer(length);
        float brightness = notes / 5f;
        double gap = 0.085;
        for (int i = 0; i < notes; i++)
        {
            // With five notes the last starts at 0.34 s, rings for 1.06 s of the 1.4 and gets a
            // decay of about 0.23 s.
            double start = i * gap;
            bool last = i == notes - 1;
            double f = Synth.Hz(rootMidi + steps[i]);
            double ring = length - start;
            // The last note rings to the end, reaching about -40 dB just as the clip stops.
            double decay = last ? ring / 4.6 : 0.22;
            fx.Bell(b, start, ring, f, last ? 1f : 0.75f, decay, brightness);
        }
        // True for sound_amazing and sound_exilent, which pass 4 and 5 notes.
        if (notes >= 4)
        {
            // A soft chord underneath and sparkles on top for the bigger praise.
            double chordStart = (notes - 1) * gap;
            for (int i = 0; i < 3; i++)
            {
                fx.Tone(b, chordStart, length - chordStart, Synth.Hz(rootMidi - 12 + steps[i]), 0.18f,
                    attack: 0.04, decay: (length - chordStart) / 4, release: 0.1, wave: Wavetable.Soft);
            }
            int sparkles = notes == 5 ? 18 : 10;
            for (int i = 0; i < sparkles; i++)
            {
                // Holding back 0.25 s leaves room for the 0.15 s ping. The length must exceed
                // chordStart by more than that, or starts could fall before the chord; with four
                // notes the span is 1.2 - 0.255 - 0.25 = 0.695 s.
                double start = chordStart + rng.NextDouble() * (length - chordStart - 0.25);
                double f = Synth.Hz(rootMidi + 24 + steps[rng.Next(steps.Length)]);
                fx.Tone(b, start, 0.15, f, 0.06f + 0.06f * (float)rng.NextDouble(), attack: 0.001, decay: 0.03, release: 0.04);
            }
        }
        return fx.Finish(name, b);
    }

    private static AudioClip BombActive()
    {
        var rng = new Random(1104);
        var b = fx.Buffer(0.4);
        fx.Tone(b, 0, 0.07, 180, 1f, attack: 0.001, decay: 0.016, release: 0.02, endFreq: 110, glide: 0.03);
        fx.Noise(b, rng, 0, 0.012, FilterMode.BandPass, _ => 1500, t => 0.5 * Synth.Envelope(t, 0.0005, 0.003), q: 1.5);
        // Inside the callbacks t counts from the start of the noise, so Release is given the
        // noise's length, 0.39, and not the buffer's 0.4.
        fx.Noise(b, rng, 0.01, 0.39, FilterMode.HighPass, _ => 5000,
            t => 0.35 * Synth.Envelope(t, 0.04, 0) * Synth.Release(t, 0.39, 0.12));
        // Sparse crackles ride on the hiss like a burning fuse.
        for (int i = 0; i < 22; i++)
        {
            double start = 0.03 + rng.NextDouble() * 0.3;
            // Drawn outside the callback so the band stays put for the whole crackle; a draw
            // inside would take a new number at each call.
            double centre = 2500 + rng.NextDouble() * 4000;
            float amp = 0.25f + 0.25f * (float)rng.NextDouble();
            fx.Noise(b, rng, start, 0.008, FilterMode.BandPass, _ => centre,
                t => amp * Synth.Envelope(t, 0.0004, 0.0015), q: 2);
        }
        return fx.Finish("boomActive", b);
    }

    private static AudioClip BombEat()
    {
        var rng = new Random(1105);
        var b = fx.Buffer(0.4);
        fx.Tone(b, 0, 0.08, 900, 0.8f, attack: 0.0015, decay: 0.02, release: 0.03, endFreq: 250, glide: 0.03);
        // The centre drops tenfold over 0.38 s at an even rate in pitch: 7000 Hz at the start,
        // about 2200 halfway, 700 at 0.38 s.
        fx.Noise(b, rng, 0.015, 0.385, FilterMode.BandPass, t => 7000 * Math.Pow(0.1, t / 0.38),
            t => 0.6 * Synth.Envelope(t, 0.01, 0.12) * Synth.Release(t, 0.385, 0.08), q: 2);
        return fx.Finish("boomEat", b);
    }

    private static AudioClip BombBreak()
    {
        var rng = new Random(1106);
        var b = fx.Buffer(1.2);
        fx.Tone(b, 0, 1.2, 95, 1f, attack: 0.002, decay: 0.32, release: 0.2, endFreq: 32, glide: 0.5);
        // The cutoff opens at 6000 Hz, is near 2300 after 0.15 s and then settles towards 150, so
        // the blast dulls into a rumble.
        fx.Noise(b, rng, 0, 1.2, FilterMode.LowPass, t => 150 + 5850 * Math.Exp(-t / 0.15),
            t => 0.9 * Synth.Envelope(t, 0.002, 0.28) * Synth.Release(t, 1.2, 0.2));
        for (int i = 0; i < 30; i++)
        {
            // Squaring crowds the debris towards the blast: a draw of 0.5 gives 0.17 s, not 0.32.
            // Later pieces are also quieter, from about 0.46 at 0.02 s down to 0.04 at 0.62 s.
            double start = 0.02 + Math.Pow(rng.NextDouble(), 2) * 0.6;
            double centre = 800 + rng.NextDouble() * 3000;
            float amp = (float)(0.5 * Math.Exp(-start / 0.25));
            fx.Noise(b, rng, start, 0.02, FilterMode.BandPass, _ => centre,
                t => amp * Synth.Envelope(t, 0.0005, 0.004), q: 1.5);
        }
        // Comes after every layer so that it shapes the summed blast and debris together.
        Synth.Saturate(b, 1.6);
        return fx.Finish("boomBreak", b);
    }

    private static AudioClip Rockets()
    {
        var rng = new Random(1107);
        var b = fx.Buffer(0.8);
        // The sweep multiplies evenly, passing about 1095 Hz at 0.4 s, where the half-sine
        // loudness peaks. The 0.8 in the callbacks must match the noise length: past it the sine
        // turns negative, and raising that to 1.5 gives NaN.
        fx.Noise(b, rng, 0, 0.8, FilterMode.BandPass, t => 300 * Math.Pow(4000.0 / 300, t / 0.8),
            t => Math.Pow(Math.Sin(Math.PI * t / 0.8), 1.5), q: 1.8);
        fx.Noise(b, rng, 0, 0.8, FilterMode.LowPass, _ => 400,
            t => 0.4 * Math.Pow(Math.Sin(Math.PI * t / 0.8), 2));
        return fx.Finish("RocketsFlight", b);
    }

    private static AudioClip Appear()
    {
        var rng = new Random(1108);
        var b = fx.Buffer(0.4);
        fx.Bell(b, 0, 0.4, 1319, 0.8f, 0.1, brightness: 0.8f);
        // Enters 60 ms late, a fifth above the first bell, and ends with the buffer: 0.06 + 0.34 =
        // 0.4.
        fx.Bell(b, 0.06, 0.34, 1976, 1f, 0.13, brightness: 0.8f);
        fx.Noise(b, rng, 0.04, 0.2, FilterMode.HighPass, _ => 7000, t => 0.1 * Synth.Envelope(t, 0.005, 0.04));
        return fx.Finish("appear", b);
    }

    private static AudioClip ReliveTick()
    {
        var rng = new Random(1109);
        var b = fx.Buffer(0.05);
        fx.Noise(b, rng, 0, 0.03, FilterMode.BandPass, _ => 3200, t => Synth.Envelope(t, 0.0005, 0.004), q: 3);
        fx.Tone(b, 0, 0.05, 1600, 0.5f, attack: 0.0006, decay: 0.008, release: 0.02);
        // TimeCount plays this name on each tick that leaves more than 10 seconds.
        return fx.Finish("ReliveCountdown", b);
    }

    private static AudioClip CountdownBeep()
    {
        var rng = new Random(1110);
        var b = fx.Buffer(0.12);
        fx.Tone(b, 0, 0.12, 1047, 0.8f, attack: 0.003, decay: 0.08, release: 0.035, wave: Wavetable.Soft);
        fx.Tone(b, 0, 0.12, 2093, 0.2f, attack: 0.003, decay: 0.05, release: 0.035);
        fx.Noise(b, rng, 0, 0.03, FilterMode.BandPass, _ => 3200, t => 0.4 * Synth.Envelope(t, 0.0005, 0.004), q: 3);
        // TimeCount plays this name at 10 seconds and then on every fourth tick, so at 6 and 2 on
        // a whole-second clock.
        return fx.Finish("Countdown", b);
    }

    private static AudioClip GameOver()
    {
        var b = fx.Buffer(1.2);
        ReadOnlySpan<int> phrase = [67, 64, 60];
        for (int i = 0; i < phrase.Length; i++)
        {
            double start = 0.3 * i;
            // Each note rings to the end of the buffer, for 1.2, 0.9 and 0.6 s. The last has the
            // least room, so its decay is cut to 0.6 / 4.5, about 0.13 s, to fade out in time.
            double length = 1.2 - start;
            bool last = i == phrase.Length - 1;
            double f = Synth.Hz(phrase[i]);
            double decay = last ? length / 4.5 : 0.3;
            fx.Tone(b, start, length, f, 1f, attack: 0.01, decay: decay, release: 0.2, wave: Wavetable.Soft);
            fx.Tone(b, start, length, f * 2, 0.15f, attack: 0.005, decay: 0.15, release: 0.2);
            fx.Tone(b, start, length, f * 4, 0.05f, attack: 0.002, decay: 0.05, release: 0.2);
        }
        return fx.Finish("over", b);
    }

    private static AudioClip BoardUp()
    {
        var rng = new Random(1111);
        var b = fx.Buffer(0.5);
        // The centre climbs from 250 Hz to 14 times that, 3500, at 0.5 s while loudness grows from
        // zero; Release then takes the peak down over the last 0.12 s to avoid a hard cut.
        fx.Noise(b, rng, 0, 0.5, FilterMode.BandPass, t => 250 * Math.Pow(14, t / 0.5),
            t => Math.Pow(t / 0.5, 1.2) * Synth.Release(t, 0.5, 0.12), q: 1.4);
        fx.Tone(b, 0, 0.5, 220, 0.15f, attack: 0.3, decay: 0, release: 0.15, endFreq: 880, glide: 0.5);
        return fx.Finish("Up", b);
    }

    private static AudioClip ScoreTick()
    {
        var b = fx.Buffer(0.04);
        fx.Tone(b, 0, 0.04, 2637, 1f, attack: 0.0005, decay: 0.006, release: 0.008);
        // An octave above the first tone, with half its decay, so it colours only the strike.
        fx.Tone(b, 0, 0.04, 5274, 0.3f, attack: 0.0005, decay: 0.003, release: 0.008);
        return fx.Finish("score", b);
    }
}
