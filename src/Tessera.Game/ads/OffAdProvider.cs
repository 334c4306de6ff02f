/*
 * Stands in for an advertising network that has nothing to show. Load requests and the banner's
 * creation are queued by Fail and answered with NoFill from Step, while the show calls fail at
 * once with NotReady. Initialize sets a flag that Step reports before it turns to the queue.
 */
using Tessera.Engine.Graphics;

namespace Tessera.Game.Ads;

/// <summary>Advertising switched off: the network initialises, and every load fails with no fill.</summary>
public sealed class OffAdProvider : AdProviderBase
{
    private enum Format
    {
        Interstitial,
        Rewarded,
        Banner,
    }

    // Two lists swapped each frame: a load asked for while failures are raised answers next frame, and retries allocate nothing.
    private List<(Format Format, string Id)> failing = new();
    /// <summary>
    /// The failures being raised now. A handler that retries adds to the other list, so the loop
    /// over this one stays valid.
    /// </summary>
    private List<(Format Format, string Id)> due = new();
    private bool initializing;

    public override string Name => "off";

    public override bool NeedsSteps => initializing || failing.Count > 0;

    public override void Initialize()
    {
        initializing = true;
        RaiseStepsWanted();
    }

    public override void LoadInterstitial(string unitId) => Fail(Format.Interstitial, unitId);

    public override bool IsInterstitialReady(string unitId) => false;

    public override void ShowInterstitial(string unitId) => RaiseInterstitialDisplayFailed(unitId, AdError.NotReady);

    public override void LoadRewarded(string unitId) => Fail(Format.Rewarded, unitId);

    public override bool IsRewardedReady(string unitId) => false;

    public override void ShowRewarded(string unitId) => RaiseRewardedDisplayFailed(unitId, AdError.NotReady);

    public override void CreateBanner(string unitId, BannerPosition position) => Fail(Format.Banner, unitId);

    public override void SetBannerBackgroundColor(string unitId, Rgba color)
    {
    }

    public override void ShowBanner(string unitId)
    {
    }

    public override void HideBanner(string unitId)
    {
    }

    private void Fail(Format format, string id)
    {
        // Repeats are kept: two loads of one unit before a step give two failure events.
        failing.Add((format, id));
        // The caller may leave out steps while nothing waits, so without this the failure might
        // not be raised.
        RaiseStepsWanted();
    }

    // Failures come a frame later, as a network's answers would, never inside the call that asked.
    public override void Step(float realSeconds)
    {
        if (initializing)
        {
            // Cleared before the event, so a handler that calls Initialize again is answered in
            // the next step.
            initializing = false;
            RaiseInitialized("off: every load answers no fill");
        }
        // Loads asked for by an Initialized handler are already queued here and fail in this same
        // step.
        if (failing.Count == 0) return;
        (failing, due) = (due, failing);
        foreach ((Format format, string id) in due)
        {
            switch (format)
            {
                case Format.Interstitial:
                    RaiseInterstitialLoadFailed(id, AdError.NoFill);
                    break;
                case Format.Rewarded:
                    RaiseRewardedLoadFailed(id, AdError.NoFill);
                    break;
                default:
                    RaiseBannerLoadFailed(id, AdError.NoFill);
                    break;
            }
        }
        due.Clear();
    }
}
