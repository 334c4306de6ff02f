/*
 * Splits what a real network does by itself into moves the test makes. A load request is just
 * noted; the test later calls a method such as LoadInterstitialNow to make the ad ready and
 * announce it. Showing an ad uses up its readiness and reports it displayed, and closing or
 * rewarding is again left to the test, in the order it chooses.
 */
using Tessera.Engine.Graphics;
using Tessera.Game.Ads;

namespace Tessera.Game.Tests;

/// <summary>An advertising network the test drives: it answers loads only when told, shows nothing and records every call.</summary>
public sealed class TestAdProvider : AdProviderBase
{
    private bool initializing;

    public override string Name => "test";

    /// <summary>
    /// True from Initialize until the next Step, which is when initialization gets reported.
    /// </summary>
    public override bool NeedsSteps => initializing;

    public bool InterstitialReady { get; set; }

    public bool RewardedReady { get; set; }

    public List<string> Calls { get; } = new();

    public override void Initialize()
    {
        initializing = true;
        RaiseStepsWanted();
    }

    public override void Step(float realSeconds)
    {
        if (!initializing) return;
        // Cleared before the event so that a handler reading NeedsSteps already sees false, and
        // later steps report nothing.
        initializing = false;
        RaiseInitialized("test network");
    }

    public override void LoadInterstitial(string unitId) => Calls.Add("load interstitial");

    public override bool IsInterstitialReady(string unitId) => InterstitialReady;

    public override void ShowInterstitial(string unitId)
    {
        Calls.Add("show interstitial");
        // Reset before the displayed event: one load pays for one showing, and a handler that asks
        // finds no ad ready.
        InterstitialReady = false;
        RaiseInterstitialDisplayed(unitId);
    }

    public override void LoadRewarded(string unitId) => Calls.Add("load rewarded");

    public override bool IsRewardedReady(string unitId) => RewardedReady;

    public override void ShowRewarded(string unitId)
    {
        Calls.Add("show rewarded");
        RewardedReady = false;
        RaiseRewardedDisplayed(unitId);
    }

    public override void CreateBanner(string unitId, BannerPosition position) => Calls.Add("create banner");

    public override void SetBannerBackgroundColor(string unitId, Rgba color) => Calls.Add($"banner colour {color}");

    /// <summary>
    /// Changes the flag without adding to Calls, so tests look at IsBannerShowing instead.
    /// </summary>
    public override void ShowBanner(string unitId) => IsBannerShowing = true;

    public override void HideBanner(string unitId) => IsBannerShowing = false;

    /// <summary>
    /// The events a test triggers carry the fixed ids "i", "r" and "b", whatever id the game passed
    /// in.
    /// </summary>
    public void CloseInterstitial() => RaiseInterstitialHidden("i");

    public void FailInterstitialLoad() => RaiseInterstitialLoadFailed("i", AdError.NoFill);

    public void LoadInterstitialNow()
    {
        // Readiness comes before the event, so a handler that shows the ad at once finds it
        // available.
        InterstitialReady = true;
        RaiseInterstitialLoaded("i");
    }

    public void LoadRewardedNow()
    {
        RewardedReady = true;
        RaiseRewardedLoaded("r");
    }

    /// <summary>
    /// Does not close the ad; CloseRewarded is a separate call, so a test can also close without a
    /// reward.
    /// </summary>
    public void Reward() => RaiseRewardReceived("r", "test reward");

    public void CloseRewarded() => RaiseRewardedHidden("r");

    public void LoadBanner(bool ok)
    {
        if (ok) RaiseBannerLoaded("b");
        else RaiseBannerLoadFailed("b", AdError.NoFill);
    }
}
