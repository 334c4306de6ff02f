using System.Runtime.CompilerServices;

namespace Tessera.Game.UI.Audio;

internal enum FilterMode
{
    LowPass,
    BandPass,
    HighPass,
}

/// <summary>A state-variable filter (trapezoidal form) that stays stable while its cutoff sweeps every sample.</summary>
internal struct Svf(int rate)
{
    private readonly int rate = rate;
    private double ic1;
    private double ic2;
    private double cachedCutoff = double.NaN;
    private double cachedQ = double.NaN;
    private double a1;
    private double a2;
    private double a3;
    private double k;

    /// <summary>Filters one sample; band-pass is scaled to unity gain at the cutoff.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public double Process(double x, double cutoff, double q, FilterMode mode)
    {
        // Fixed filters would otherwise pay for a tangent on every sample.
        if (cutoff != cachedCutoff || q != cachedQ)
        {
            cachedCutoff = cutoff;
            cachedQ = q;
            double g = Math.Tan(Math.PI * Math.Clamp(cutoff, 10, rate * 0.45) / rate);
            k = 1 / q;
            a1 = 1 / (1 + g * (g + k));
            a2 = g * a1;
            a3 = g * a2;
        }
        double v3 = x - ic2;
        double v1 = a1 * ic1 + a2 * v3;
        double v2 = ic2 + a2 * ic1 + a3 * v3;
        ic1 = 2 * v1 - ic1;
        ic2 = 2 * v2 - ic2;
        // A filter left ringing on silence decays into denormals, which are very slow; stop it there.
        if (Math.Abs(ic1) + Math.Abs(ic2) < 1e-20)
        {
            ic1 = 0;
            ic2 = 0;
        }
        return mode switch
        {
            FilterMode.LowPass => v2,
            FilterMode.BandPass => k * v1,
            _ => x - k * v1 - v2,
        };
    }
}
