using System.Runtime.CompilerServices;
using System.Runtime.ExceptionServices;
using Tessera.Engine.Audio;

namespace Tessera.Game.UI.Audio;

/// <summary>
/// Small offline synthesis kit: every clip is mixed from these pieces into a float buffer at start-up.
/// A looping synth treats each buffer as a loop: notes running past its end carry on at its start.
/// </summary>
/// <remarks>
/// The sample loops are marked AggressiveOptimization: they run once, at start-up, where waiting for
/// tiered compilation would only leave them slow.
/// </remarks>
internal sealed class Synth(int rate, bool loop)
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

    /// <summary>Raised-cosine rise from 0 to 1 over attack, then exponential fall with time constant decay (0: hold).</summary>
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
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Tone(float[] buf, double start, double length, double freq, float amp,
        double attack = 0.004, double decay = 0, double release = 0.01,
        double endFreq = 0, double glide = 0, double detune = 0, Wavetable? wave = null)
    {
        var table = (wave ?? Wavetable.Sine).Table;
        int totalN = Samples(length);
        var (index, count) = Place(buf, start, totalN);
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

        for (int k = 0; k < count; k++)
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
            buf[index] += (float)(gain * s);
            if (++index == buf.Length) index = 0;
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
        float brightness)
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

    /// <summary>
    /// Adds filtered white noise; cutoff and level are functions of seconds since start. They are read every
    /// few samples, with the level ramped in between: per-sample calls would cost more than the noise.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Noise(float[] buf, Random rng, double start, double length, FilterMode mode,
        Func<double, double> cutoff, Func<double, double> level, double q = 0.707)
    {
        const int block = 16;
        var (index, count) = Place(buf, start, Samples(length));
        var filter = new Svf(Rate);
        double from = level(0);
        for (int k0 = 0; k0 < count; k0 += block)
        {
            int end = Math.Min(count, k0 + block);
            double c = cutoff((double)k0 / Rate);
            double to = level((double)end / Rate);
            double slope = (to - from) / (end - k0);
            for (int k = k0; k < end; k++)
            {
                double white = rng.NextDouble() * 2 - 1;
                buf[index] += (float)((from + slope * (k - k0)) * filter.Process(white, c, q, mode));
                if (++index == buf.Length) index = 0;
            }
            from = to;
        }
    }

    /// <summary>Runs a one-shot buffer through one fixed filter, starting from rest.</summary>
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

    /// <summary>
    /// Runs independent jobs on a few plain threads and rethrows the first failure. Waking the thread pool or
    /// Parallel at start-up costs more than the work itself.
    /// </summary>
    public static void RunAll(Action[] jobs)
    {
        int next = -1;
        ExceptionDispatchInfo? failure = null;
        void Work()
        {
            for (int i = Interlocked.Increment(ref next); i < jobs.Length; i = Interlocked.Increment(ref next))
            {
                try
                {
                    jobs[i]();
                }
                catch (Exception e)
                {
                    Interlocked.CompareExchange(ref failure, ExceptionDispatchInfo.Capture(e), null);
                }
            }
        }
        var helpers = new Thread[Math.Clamp(Environment.ProcessorCount, 1, 4) - 1];
        for (int t = 0; t < helpers.Length; t++)
        {
            helpers[t] = new Thread(Work) { IsBackground = true };
            helpers[t].Start();
        }
        Work();
        foreach (var helper in helpers) helper.Join();
        failure?.Throw();
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Mix(float[] into, float[] from)
    {
        for (int i = 0; i < into.Length; i++) into[i] += from[i];
    }

    /// <summary>Feedback echo on a loop buffer; the repeats of its end already sound at its start.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void LoopEcho(float[] buf, double delay, float feedback, float mix)
    {
        int n = buf.Length;
        int d = Samples(delay);
        var wet = new float[n];
        // Warm up over the last dozen repeats (by then below -100 dB), so the first lap already hears them.
        for (int i = Math.Max(0, n - 12 * d); i < n; i++) wet[i] = EchoAt(i);
        for (int i = 0; i < n; i++) wet[i] = EchoAt(i);
        for (int i = 0; i < n; i++) buf[i] += mix * wet[i];

        float EchoAt(int i)
        {
            int j = i < d ? i - d + n : i - d;
            return buf[j] + feedback * wet[j];
        }
    }

    /// <summary>Scales to <see cref="PeakLevel"/> and converts to PCM16; one-shots get guard fades at both edges.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public AudioClip Finish(string name, float[] buf)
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
        for (int i = 0; i < buf.Length; i++) samples[i] = (short)MathF.Round(buf[i] * scale);
        return new AudioClip(name, samples, Rate);
    }

    /// <summary>
    /// Where a sound of count samples starting at start goes: a one-shot cuts it at the buffer's end,
    /// a loop lets it run on from the start (at most one lap).
    /// </summary>
    private (int Index, int Count) Place(float[] buf, double start, int count)
    {
        int first = Samples(start);
        if (!loop) return (first, Math.Clamp(buf.Length - first, 0, count));
        return (first % buf.Length, Math.Min(count, buf.Length));
    }
}
