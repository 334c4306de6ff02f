using System.Runtime.CompilerServices;

namespace Tessera.Game.UI;

/// <summary>One cycle of a periodic waveform, read with linear interpolation so oscillators cost a lookup, not a sine.</summary>
internal sealed class Wavetable
{
    private const int bits = 11;
    private const int size = 1 << bits;
    private const int fracBits = 32 - bits;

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
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public Wavetable(params float[] harmonics)
    {
        // Harmonic h at step i is the fundamental at step h * i, so one cycle of Math.Sin serves every harmonic.
        var cycle = new double[size];
        for (int i = 0; i < size; i++) cycle[i] = Math.Sin(2 * Math.PI * i / size);
        var sum = new double[size];
        double peak = 0;
        for (int i = 0; i < size; i++)
        {
            for (int h = 0; h < harmonics.Length; h++) sum[i] += harmonics[h] * cycle[(h + 1) * i % size];
            peak = Math.Max(peak, Math.Abs(sum[i]));
        }
        for (int i = 0; i < size; i++) table[i] = (float)(sum[i] / peak);
        table[size] = table[0];
    }

    /// <summary>
    /// Phase advance per sample for a frequency given in cycles per sample. Phase is a 32-bit fraction of a
    /// cycle, so it wraps for free when the integer overflows.
    /// </summary>
    public static uint PhaseStep(double cyclesPerSample) => (uint)(long)(cyclesPerSample * 4294967296.0);

    /// <summary>The samples, for oscillator loops to hold in a local.</summary>
    public ReadOnlySpan<float> Table => table;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float At(ReadOnlySpan<float> table, uint phase)
    {
        int i = (int)(phase >> fracBits);
        float frac = (phase & ((1u << fracBits) - 1)) * (1f / (1u << fracBits));
        return table[i] + (table[i + 1] - table[i]) * frac;
    }
}
