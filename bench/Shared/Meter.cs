using System.Globalization;
using System.Runtime.InteropServices;

namespace Tessera.Bench;

/// <summary>What both sides of the side-by-side run measure, the same way: thread CPU time, memory, allocations.</summary>
internal static partial class Meter
{
    private const int threadCpuClock = 3;

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [LibraryImport("libc", EntryPoint = "clock_gettime")]
    private static partial int ClockGetTime(int clock, out TimeSpec time);

    /// <summary>CPU time of the calling thread in nanoseconds: what the frame cost, whatever else the machine does.</summary>
    public static long ThreadCpuNs()
    {
        ClockGetTime(threadCpuClock, out TimeSpec t);
        return (t.Seconds * 1_000_000_000) + t.Nanoseconds;
    }

    /// <summary>Peak resident set of this process so far, in MB.</summary>
    public static double PeakRssMb()
    {
        foreach (string line in File.ReadLines("/proc/self/status"))
        {
            if (!line.StartsWith("VmHWM:", StringComparison.Ordinal)) continue;
            string kb = line["VmHWM:".Length..].Trim().Split(' ')[0];
            return long.Parse(kb, CultureInfo.InvariantCulture) / 1024.0;
        }
        return 0;
    }

    public static int Collections() => GC.CollectionCount(0) + GC.CollectionCount(1) + GC.CollectionCount(2);

    /// <summary>The value below which a share <paramref name="q"/> of the samples lie (nearest rank).</summary>
    public static double Quantile(List<double> samples, double q)
    {
        if (samples.Count == 0) return double.NaN;
        var sorted = new List<double>(samples);
        sorted.Sort();
        int rank = (int)Math.Ceiling(q * sorted.Count) - 1;
        return sorted[Math.Clamp(rank, 0, sorted.Count - 1)];
    }
}

/// <summary>One side's figures for one scene, as the child prints them and the runner reads them back.</summary>
internal sealed record FrameResult(
    double MedianMs,
    double P99Ms,
    double DrawCalls,
    double BytesPerFrame,
    int Collections,
    double RssFirstMb,
    double RssEndMb,
    int Frames)
{
    public const string Prefix = "RESULT ";

    /// <summary>Printed on its own line once the first frame is on screen.</summary>
    public const string FirstFrame = "FIRST";

    public string Format() => string.Create(CultureInfo.InvariantCulture,
        $"{Prefix}{MedianMs} {P99Ms} {DrawCalls} {BytesPerFrame} {Collections} {RssFirstMb} {RssEndMb} {Frames}");

    public static FrameResult? Parse(string line)
    {
        if (!line.StartsWith(Prefix, StringComparison.Ordinal)) return null;
        string[] w = line[Prefix.Length..].Split(' ');
        double D(int k) => double.Parse(w[k], CultureInfo.InvariantCulture);
        return new FrameResult(D(0), D(1), D(2), D(3), (int)D(4), D(5), D(6), (int)D(7));
    }
}
