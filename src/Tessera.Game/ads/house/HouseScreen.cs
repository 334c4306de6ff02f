namespace Tessera.Game.Ads.House;

/// <summary>A full-screen house advertisement on screen: its countdown, its promotion and, for a rewarded one, the leave-early question and the reward.</summary>
public sealed class HouseScreen
{
    public HouseScreen(string id, bool isRewarded, double duration, HousePromotion promotion, int previewSeed)
    {
        Id = id;
        IsRewarded = isRewarded;
        Duration = duration;
        Promotion = promotion;
        PreviewSeed = previewSeed;
    }

    public string Id { get; }

    public bool IsRewarded { get; }

    /// <summary>The countdown (interstitial) or the preview's length (rewarded), seconds.</summary>
    public double Duration { get; }

    public double Elapsed { get; set; }

    public HousePromotion Promotion { get; }

    /// <summary>Seed of the rewarded preview's own little game.</summary>
    public int PreviewSeed { get; }

    public bool Confirming { get; set; }

    public bool Earned { get; set; }

    public bool CanClose => IsRewarded ? Earned : Elapsed >= Duration;

    public int SecondsLeft => (int)Math.Ceiling(Math.Max(0, Duration - Elapsed) - 1e-9);
}
