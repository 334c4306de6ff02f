using Tessera.Engine.Graphics;

namespace Tessera.Game.Ads;

/// <summary>Advertising switched off: the network initialises, and every load fails with no fill.</summary>
public sealed class OffAdProvider : AdProviderBase
{
    private readonly List<(string Id, Action<string, AdError> Fail)> failing = new();
    private bool initializing;

    public override string Name => "off";

    public override void Initialize() => initializing = true;

    public override void LoadInterstitial(string unitId) => failing.Add((unitId, RaiseInterstitialLoadFailed));

    public override bool IsInterstitialReady(string unitId) => false;

    public override void ShowInterstitial(string unitId) => RaiseInterstitialDisplayFailed(unitId, AdError.NotReady);

    public override void LoadRewarded(string unitId) => failing.Add((unitId, RaiseRewardedLoadFailed));

    public override bool IsRewardedReady(string unitId) => false;

    public override void ShowRewarded(string unitId) => RaiseRewardedDisplayFailed(unitId, AdError.NotReady);

    public override void CreateBanner(string unitId, BannerPosition position) => failing.Add((unitId, RaiseBannerLoadFailed));

    public override void SetBannerBackgroundColor(string unitId, Rgba color)
    {
    }

    public override void ShowBanner(string unitId)
    {
    }

    public override void HideBanner(string unitId)
    {
    }

    // Failures come a frame later, as a network's answers would, never inside the call that asked.
    public override void Step(float realSeconds)
    {
        if (initializing)
        {
            initializing = false;
            RaiseInitialized("off: every load answers no fill");
        }
        if (failing.Count == 0) return;
        (string Id, Action<string, AdError> Fail)[] due = failing.ToArray();
        failing.Clear();
        foreach ((string id, Action<string, AdError> fail) in due) fail(id, AdError.NoFill);
    }
}
