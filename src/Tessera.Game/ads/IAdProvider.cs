using Tessera.Engine.Graphics;

namespace Tessera.Game.Ads;

/// <summary>An advertising network as the controller uses it. Events are raised on the main thread, from the calls below or from <see cref="Step"/>.</summary>
public interface IAdProvider
{
    /// <summary>"house", "off", or a test's name (shown in the snapshot).</summary>
    string Name { get; }

    bool IsInitialized { get; }

    /// <summary>The full-screen advertisement on screen, if any.</summary>
    AdShowing? Showing { get; }

    /// <summary>The banner is on screen.</summary>
    bool IsBannerShowing { get; }

    /// <summary>Initialised, with the network's configuration text.</summary>
    event Action<string>? Initialized;

    event Action<string>? InterstitialLoaded;

    event Action<string, AdError>? InterstitialLoadFailed;

    event Action<string, AdError>? InterstitialDisplayFailed;

    event Action<string>? InterstitialDisplayed;

    event Action<string>? InterstitialHidden;

    event Action<string>? RewardedLoaded;

    event Action<string, AdError>? RewardedLoadFailed;

    event Action<string, AdError>? RewardedDisplayFailed;

    event Action<string>? RewardedDisplayed;

    event Action<string>? RewardedHidden;

    /// <summary>The reward was earned: the unit id and the network's reward text.</summary>
    event Action<string, string>? RewardReceived;

    event Action<string>? BannerLoaded;

    event Action<string, AdError>? BannerLoadFailed;

    void SetKey(string key);

    void Initialize();

    void LoadInterstitial(string unitId);

    bool IsInterstitialReady(string unitId);

    void ShowInterstitial(string unitId);

    void LoadRewarded(string unitId);

    bool IsRewardedReady(string unitId);

    void ShowRewarded(string unitId);

    /// <summary>Creates the banner and starts loading it.</summary>
    void CreateBanner(string unitId, BannerPosition position);

    void SetBannerBackgroundColor(string unitId, Rgba color);

    void ShowBanner(string unitId);

    void HideBanner(string unitId);

    /// <summary>One frame of real time passes (loads finish, countdowns run).</summary>
    void Step(float realSeconds);

    /// <summary>Whether <see cref="Step"/> has work in the coming frames; while not, steps may be left out until a call
    /// to the network or <see cref="StepsWanted"/>.</summary>
    bool NeedsSteps { get; }

    /// <summary>Raised when <see cref="Step"/> has work again: a call gave the network some, or a wait of its own ran out.</summary>
    event Action? StepsWanted;
}
