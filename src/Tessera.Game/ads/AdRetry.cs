namespace Tessera.Game.Ads;

/// <summary>When to try a failed load again: 3 s, then twice as long after each further failure up to 120 s; a load resets it.</summary>
public sealed class AdRetry
{
    private float next = AdsController.FirstRetrySeconds;

    /// <summary>Seconds until the next try (0: none waiting).</summary>
    public float Left { get; private set; }

    /// <summary>The wait the next failure will start.</summary>
    public float NextWait => next;

    public void Fail()
    {
        Left = next;
        next = Math.Min(next * 2, AdsController.LastRetrySeconds);
    }

    public void Reset()
    {
        next = AdsController.FirstRetrySeconds;
        Left = 0;
    }

    /// <summary>True in the frame the wait runs out.</summary>
    public bool Step(float seconds)
    {
        if (Left <= 0) return false;
        Left -= seconds;
        if (Left > 0) return false;
        Left = 0;
        return true;
    }
}
