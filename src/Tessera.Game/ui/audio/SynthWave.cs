using System.Runtime.CompilerServices;

namespace Tessera.Game.UI.Audio;

/// <summary>One cycle of a periodic waveform, read with linear interpolation so oscillators cost a lookup, not a sine.</summary>
internal sealed class Wavetable
{
    private const int bits = 13;
    private const int size = 1 << bits;
    private const int fracBits = 32 - bits;

    // One cycle of Math.Sin; harmonic h at step i is cycle[h * i % size], so no other table calls Math.Sin.
    private static readonly double[] cycle = BuildCycle();

    // Just intervals above a root for 0..11 semitones, as numerator and denominator.
    private static readonly (int Num, int Den)[] just =
        [(1, 1), (16, 15), (9, 8), (6, 5), (5, 4), (4, 3), (45, 32), (3, 2), (8, 5), (5, 3), (9, 5), (15, 8)];

    // One guard entry past the end so interpolation never wraps.
    private readonly float[] table = new float[size + 1];

    public static readonly Wavetable Sine = new(1f);

    /// <summary>Mellow, for pads: falling harmonics, no edge.</summary>
    public static readonly Wavetable Soft = new(1f, 0.35f, 0.15f, 0.08f, 0.04f, 0.02f);

    /// <summary>A little brighter, for plucked and popping voices.</summary>
    public static readonly Wavetable Pluck = new(1f, 0.5f, 0.22f, 0.12f, 0.06f);

    /// <summary>Saw-like but band-limited, for buzzy refusals.</summary>
    public static readonly Wavetable Buzz = new(1f, 0.5f, 0.33f, 0.25f, 0.2f, 0.16f, 0.14f, 0.12f);

    /// <param name="harmonics">Amplitude of harmonic 1, 2, 3, ...; the table is scaled to a peak of 1.</param>
    public Wavetable(params float[] harmonics)
        : this(Numbered(harmonics.Length), harmonics, new int[harmonics.Length])
    {
    }

    /// <param name="harmonic">Which harmonic each partial is.</param>
    /// <param name="amp">Each partial's amplitude.</param>
    /// <param name="offset">Each partial's starting phase, in table steps.</param>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private Wavetable(int[] harmonic, float[] amp, int[] offset)
    {
        var sum = new double[size];
        for (int p = 0; p < harmonic.Length; p++)
        {
            for (int i = 0; i < size; i++) sum[i] += amp[p] * cycle[(int)(((long)harmonic[p] * i + offset[p]) % size)];
        }
        double peak = 0;
        foreach (double x in sum) peak = Math.Max(peak, Math.Abs(x));
        for (int i = 0; i < size; i++) table[i] = (float)(sum[i] / peak);
        table[size] = table[0];
    }

    /// <summary>
    /// One cycle of a whole chord. Its notes are tuned just, so each is a whole harmonic of one low fundamental,
    /// and a pad costs one lookup per sample instead of one per note.
    /// </summary>
    /// <param name="semitones">The chord's notes, in semitones above a reference pitch.</param>
    /// <param name="timbre">Harmonic amplitudes of each note, as for a plain table.</param>
    /// <param name="divisor">Play the table at the reference frequency divided by this.</param>
    public static Wavetable JustChord(int[] semitones, float[] timbre, out int divisor)
    {
        int common = 1;
        foreach (int s in semitones) common = Lcm(common, just[s % 12].Den);
        divisor = common;
        int count = semitones.Length * timbre.Length;
        var harmonics = new int[count];
        var amps = new float[count];
        var offsets = new int[count];
        for (int n = 0; n < semitones.Length; n++)
        {
            var (num, den) = just[semitones[n] % 12];
            int root = num * (1 << (semitones[n] / 12)) * common / den;
            // Spread the notes' starting phases so they never all peak together.
            int shift = n * size / semitones.Length;
            for (int h = 0; h < timbre.Length; h++)
            {
                int p = n * timbre.Length + h;
                harmonics[p] = root * (h + 1);
                amps[p] = timbre[h];
                offsets[p] = shift * (h + 1) % size;
            }
        }
        return new Wavetable(harmonics, amps, offsets);
    }

    /// <summary>The samples, for oscillator loops to hold in a local.</summary>
    public ReadOnlySpan<float> Table => table;

    /// <summary>
    /// Phase advance per sample for a frequency given in cycles per sample. Phase is a 32-bit fraction of a
    /// cycle, so it wraps for free when the integer overflows.
    /// </summary>
    public static uint PhaseStep(double cyclesPerSample) => (uint)(long)(cyclesPerSample * 4294967296.0);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float At(ReadOnlySpan<float> table, uint phase)
    {
        int i = (int)(phase >> fracBits);
        float frac = (int)(phase & ((1u << fracBits) - 1)) * (1f / (1u << fracBits));
        return table[i] + (table[i + 1] - table[i]) * frac;
    }

    private static int[] Numbered(int count)
    {
        var n = new int[count];
        for (int i = 0; i < count; i++) n[i] = i + 1;
        return n;
    }

    private static double[] BuildCycle()
    {
        var c = new double[size];
        for (int i = 0; i < size; i++) c[i] = Math.Sin(2 * Math.PI * i / size);
        return c;
    }

    private static int Lcm(int a, int b)
    {
        int x = a;
        int y = b;
        while (y != 0) (x, y) = (y, x % y);
        return a / x * b;
    }
}
