using System.Runtime.CompilerServices;
using Tessera.Engine.Audio;

namespace Tessera.Game.UI;

/// <summary>Small offline synthesis kit: every clip is mixed from these pieces into a float buffer at start-up.</summary>
internal sealed class Synth(int rate)
{
    public int Rate { get; } = rate;

    /// <summary>Peak every finished clip is scaled to, about -3 dBFS.</summary>
    public const float PeakLevel = 0.708f;

    // Guard fades on one-shot clips; short enough not to blunt a click, long enough to never start or stop on one.
    private const double edgeIn = 0.0008;
    private const double edgeOut = 0.008;

    public int Samples(double seconds) => (int)Math.Round(seconds * Rate);

    public float[] Buffer(double seconds) => new float[Samples(seconds)];

    public static double Hz(int midiNote) => 440.0 * Math.Pow(2, (midiNote - 69) / 12.0);

    /// <summary>Raised-cosine rise from 0 to 1 over width, then exponential fall with time constant decay (0: hold).</summary>
    public static double Envelope(double t, double attack, double decay)
    {
        double rise = t < attack ? 0.5 - 0.5 * Math.Cos(Math.PI * t / attack) : 1;
        double fall = decay > 0 && t > attack ? Math.Exp(-(t - attack) / decay) : 1;
        return rise * fall;
    }

    /// <summary>1 until the last width seconds of length, then a raised-cosine fall to 0 at length.</summary>
    public static double Release(double t, double length, double width)
    {
        double left = length - t;
        if (left >= width) return 1;
        return left <= 0 ? 0 : 0.5 - 0.5 * Math.Cos(Math.PI * left / width);
    }

    /// <summary>
    /// Adds one note: an oscillator whose pitch glides exponentially from freq to endFreq over glide seconds,
    /// shaped by a raised-cosine attack, an exponential decay (0: hold) and a release ending exactly at length.
    /// A detune in cents splits it into two oscillators that far apart, whose slow beating makes a pad move.
    /// </summary>
    // Loops like this run once, at start-up: compile them optimised at once rather than wait for tiering.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Tone(float[] buf, double start, double length, double freq, float amp,
        double attack = 0.004, double decay = 0, double release = 0.01,
        double endFreq = 0, double glide = 0, double detune = 0, Wavetable? wave = null)
    {
        var table = (wave ?? Wavetable.Sine).Table;
        int first = Samples(start);
        int totalN = Samples(length);
        var span = buf.AsSpan(first, Math.Min(totalN, buf.Length - first));
        int attackN = Math.Max(1, Samples(attack));
        int releaseN = Math.Max(1, Samples(release));
        int glideN = endFreq > 0 && glide > 0 ? Samples(glide) : 0;
        double glideStep = glideN > 0 ? Math.Pow(endFreq / freq, 1.0 / glideN) : 1;
        double decayStep = decay > 0 ? Math.Exp(-1.0 / (decay * Rate)) : 1;
        bool pair = detune != 0;
        double spread = Math.Pow(2, detune / 1200);
        double stepA = freq * spread / Rate;
        double stepB = freq / spread / Rate;
        uint phaseA = 0;
        uint phaseB = 0;
        uint incA = Wavetable.PhaseStep(stepA);
        uint incB = Wavetable.PhaseStep(stepB);
        double level = pair ? amp / 2 : amp;

        // Both raised-cosine ramps run on the recurrence c[k+1] = 2 cos(w) c[k] - c[k-1], not Math.Cos.
        double attackW = 2 * Math.Cos(Math.PI / attackN);
        double attackC = 1;
        double attackPrev = attackW / 2;
        int releaseFrom = Math.Min(totalN, releaseN - 1);
        double releaseW = 2 * Math.Cos(Math.PI / releaseN);
        double releaseC = Math.Cos(Math.PI * releaseFrom / releaseN);
        double releasePrev = Math.Cos(Math.PI * (releaseFrom + 1) / releaseN);

        for (int k = 0; k < span.Length; k++)
        {
            float s = Wavetable.At(table, phaseA);
            phaseA += incA;
            if (pair)
            {
                s += Wavetable.At(table, phaseB);
                phaseB += incB;
            }
            double gain = level;
            if (k < attackN)
            {
                gain *= 0.5 - 0.5 * attackC;
                (attackC, attackPrev) = (attackW * attackC - attackPrev, attackC);
            }
            else
            {
                level *= decayStep;
            }
            if (totalN - k <= releaseFrom)
            {
                gain *= 0.5 - 0.5 * releaseC;
                (releaseC, releasePrev) = (releaseW * releaseC - releasePrev, releaseC);
            }
            span[k] += (float)(gain * s);
            if (k < glideN)
            {
                stepA *= glideStep;
                stepB *= glideStep;
                incA = Wavetable.PhaseStep(stepA);
                incB = Wavetable.PhaseStep(stepB);
            }
        }
    }

    /// <summary>
    /// A struck bell: a few inharmonic partials, the high ones dying first. Brightness 0..1 lets the
    /// upper partials through.
    /// </summary>
    public void Bell(float[] buf, double start, double length, double freq, float amp, double decay,
        float brightness = 0.5f)
    {
        ReadOnlySpan<double> ratio = [1, 2, 3, 4.2, 5.4];
        ReadOnlySpan<float> level = [1f, 0.45f, 0.22f, 0.13f, 0.07f];
        ReadOnlySpan<double> life = [1, 0.6, 0.4, 0.22, 0.14];
        for (int p = 0; p < ratio.Length; p++)
        {
            float a = p == 0 ? amp : amp * level[p] * (0.4f + 1.2f * brightness);
            if (freq * ratio[p] > Rate * 0.45) break;
            Tone(buf, start, length, freq * ratio[p], a, attack: 0.002, decay: decay * life[p],
                release: Math.Min(0.05, length / 4));
        }
    }

    /// <summary>Adds filtered white noise; cutoff and level are functions of seconds since start.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Noise(float[] buf, Random rng, double start, double length, FilterMode mode,
        Func<double, double> cutoff, Func<double, double> level, double q = 0.707)
    {
        int first = Samples(start);
        int count = Math.Min(Samples(length), buf.Length - first);
        var filter = new Svf(Rate);
        for (int k = 0; k < count; k++)
        {
            double t = (double)k / Rate;
            double white = rng.NextDouble() * 2 - 1;
            buf[first + k] += (float)(level(t) * filter.Process(white, cutoff(t), q, mode));
        }
    }

    /// <summary>Runs the whole buffer through one fixed filter.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Filter(float[] buf, FilterMode mode, double cutoff, double q = 0.707)
    {
        var filter = new Svf(Rate);
        for (int i = 0; i < buf.Length; i++) buf[i] = (float)filter.Process(buf[i], cutoff, q, mode);
    }

    /// <summary>Soft saturation for weight; drive above 1 squeezes peaks.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Saturate(float[] buf, double drive)
    {
        for (int i = 0; i < buf.Length; i++) buf[i] = (float)Math.Tanh(buf[i] * drive);
    }

    /// <summary>Renders independent layers side by side, each into its own buffer of the given length.</summary>
    public float[][] RenderParts(double seconds, params Action<float[]>[] parts)
    {
        var buffers = new float[parts.Length][];
        Parallel.For(0, parts.Length, i =>
        {
            buffers[i] = Buffer(seconds);
            parts[i](buffers[i]);
        });
        return buffers;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Mix(float[] into, float[] from, float gain)
    {
        for (int i = 0; i < into.Length; i++) into[i] += from[i] * gain;
    }

    /// <summary>Wraps everything past loopLength back onto the start, so notes ringing over the end carry on after the jump.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Fold(float[] buf, int loopLength)
    {
        var loop = buf[..loopLength];
        for (int i = loopLength; i < buf.Length; i++) loop[i - loopLength] += buf[i];
        return loop;
    }

    /// <summary>Feedback echo on a loop; it runs two laps so the echoes of the end already sound at the start.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void LoopEcho(float[] loop, double delay, float feedback, float mix)
    {
        int d = Samples(delay);
        int n = loop.Length;
        var wet = new float[n];
        for (int lap = 0; lap < 2; lap++)
        {
            for (int i = 0; i < n; i++)
            {
                int j = i - d < 0 ? i - d + n : i - d;
                wet[i] = loop[j] + feedback * wet[j];
            }
        }
        for (int i = 0; i < n; i++) loop[i] += mix * wet[i];
    }

    /// <summary>Scales to <see cref="PeakLevel"/> and converts to PCM16; one-shots get guard fades at both edges.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public AudioClip Finish(string name, float[] buf, bool loop)
    {
        if (!loop)
        {
            int inN = Math.Min(buf.Length, Samples(edgeIn));
            int outN = Math.Min(buf.Length, Samples(edgeOut));
            for (int k = 0; k < inN; k++) buf[k] *= (float)(0.5 - 0.5 * Math.Cos(Math.PI * k / inN));
            for (int k = 0; k < outN; k++) buf[buf.Length - 1 - k] *= (float)(0.5 - 0.5 * Math.Cos(Math.PI * k / outN));
        }
        float peak = 0;
        foreach (float x in buf) peak = Math.Max(peak, Math.Abs(x));
        float scale = peak > 0 ? PeakLevel * 32767f / peak : 0;
        var samples = new short[buf.Length];
        for (int i = 0; i < buf.Length; i++) samples[i] = (short)Math.Round(buf[i] * scale);
        return new AudioClip(name, samples, Rate);
    }
}
