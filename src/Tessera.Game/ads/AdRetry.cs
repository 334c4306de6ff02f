using Tessera.Engine.Time;

namespace Tessera.Game.Ads;

/// <summary>When to try a failed load again: 3 s, then twice as long after each further failure up to 120 s; a load resets it.</summary>
/// <remarks>The wait is a frame sum counting up from minus its length, so the controller can rest while it runs: the sum
/// calls <c>due</c> in the frame the wait runs out.</remarks>
public sealed class AdRetry
{
    private readonly FrameSums sums;
    private readonly int sum;
    private float next = AdsController.FirstRetrySeconds;

    public AdRetry(FrameSums sums, Action due)
    {
        this.sums = sums;
        sum = sums.Add(realTime: true, due);
        sums.SetMark(sum, 0);
    }

    /// <summary>Seconds until the next try (0: none waiting).</summary>
    public float Left => sums.IsRunning(sum) ? -sums[sum] : 0;

    /// <summary>The wait the next failure will start.</summary>
    public float NextWait => next;

    /// <param name="counted">Seconds of this frame that count already: the frame's step, for a failure seen before the
    /// frame's count was taken.</param>
    public void Fail(float counted)
    {
        sums[sum] = -next + counted;
        sums.Run(sum, true);
        next = Math.Min(next * 2, AdsController.LastRetrySeconds);
    }

    public void Reset()
    {
        next = AdsController.FirstRetrySeconds;
        Stop();
    }

    /// <summary>True once, in the frame the wait runs out.</summary>
    public bool TakeDue()
    {
        if (!sums.IsRunning(sum) || sums[sum] < 0) return false;
        Stop();
        return true;
    }

    private void Stop()
    {
        sums.Run(sum, false);
        sums[sum] = 0;
    }
}
