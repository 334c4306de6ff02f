/*
 * Gives an advertising network the events of its interface and protected methods to raise them,
 * since C# lets only the declaring class invoke an event. AdsController sets the key, subscribes
 * and calls Initialize; the rest of its setup and the first loads run inside the Initialized
 * event. After that its requests go down through the abstract methods, and results come back as
 * events, run synchronously on the caller's stack.
 */
using Tessera.Engine.Graphics;

namespace Tessera.Game.Ads;

/// <summary>The events of <see cref="IAdProvider"/> with the means for a network to raise them.</summary>
public abstract class AdProviderBase : IAdProvider
{
    public abstract string Name { get; }

    public bool IsInitialized { get; protected set; }

    public virtual AdShowing? Showing => null;

    /// <summary>
    /// The network must keep this true to the screen: AdsController compares it with what it wants
    /// and calls ShowBanner or HideBanner on a difference.
    /// </summary>
    public bool IsBannerShowing { get; protected set; }

    public event Action<string>? Initialized;

    public event Action<string>? InterstitialLoaded;

    public event Action<string, AdError>? InterstitialLoadFailed;

    public event Action<string, AdError>? InterstitialDisplayFailed;

    public event Action<string>? InterstitialDisplayed;

    public event Action<string>? InterstitialHidden;

    public event Action<string>? RewardedLoaded;

    public event Action<string, AdError>? RewardedLoadFailed;

    public event Action<string, AdError>? RewardedDisplayFailed;

    public event Action<string>? RewardedDisplayed;

    public event Action<string>? RewardedHidden;

    /// <summary>
    /// Must come before RewardedHidden, because AdsController only notes the reward here and grants
    /// it at the close.
    /// </summary>
    public event Action<string, string>? RewardReceived;

    public event Action<string>? BannerLoaded;

    public event Action<string, AdError>? BannerLoadFailed;

    public event Action? StepsWanted;

    /// <summary>A network that does not say is stepped every frame.</summary>
    public virtual bool NeedsSteps => true;

    protected string Key { get; private set; } = "";

    public void SetKey(string key) => Key = key;

    public abstract void Initialize();

    /// <summary>
    /// Also called from within InterstitialDisplayed, so the next load can start while the current
    /// advertisement is still showing.
    /// </summary>
    public abstract void LoadInterstitial(string unitId);

    public abstract bool IsInterstitialReady(string unitId);

    public abstract void ShowInterstitial(string unitId);

    public abstract void LoadRewarded(string unitId);

    public abstract bool IsRewardedReady(string unitId);

    public abstract void ShowRewarded(string unitId);

    public abstract void CreateBanner(string unitId, BannerPosition position);

    public abstract void SetBannerBackgroundColor(string unitId, Rgba color);

    public abstract void ShowBanner(string unitId);

    public abstract void HideBanner(string unitId);

    public abstract void Step(float realSeconds);

    /// <summary>
    /// Wakes the resting controller. A network whose NeedsSteps can turn false must call this when
    /// it has work again, or Step may not run.
    /// </summary>
    protected void RaiseStepsWanted() => StepsWanted?.Invoke();

    /// <summary>
    /// Raise once per run: AdsController subscribes its other handlers on each call, so a second
    /// would double them.
    /// </summary>
    protected void RaiseInitialized(string configuration)
    {
        // Set before the event, so handlers already find the network initialized.
        IsInitialized = true;
        Initialized?.Invoke(configuration);
    }

    protected void RaiseInterstitialLoaded(string id) => InterstitialLoaded?.Invoke(id);

    protected void RaiseInterstitialLoadFailed(string id, AdError e) => InterstitialLoadFailed?.Invoke(id, e);

    protected void RaiseInterstitialDisplayFailed(string id, AdError e) => InterstitialDisplayFailed?.Invoke(id, e);

    protected void RaiseInterstitialDisplayed(string id) => InterstitialDisplayed?.Invoke(id);

    protected void RaiseInterstitialHidden(string id) => InterstitialHidden?.Invoke(id);

    protected void RaiseRewardedLoaded(string id) => RewardedLoaded?.Invoke(id);

    protected void RaiseRewardedLoadFailed(string id, AdError e) => RewardedLoadFailed?.Invoke(id, e);

    protected void RaiseRewardedDisplayFailed(string id, AdError e) => RewardedDisplayFailed?.Invoke(id, e);

    protected void RaiseRewardedDisplayed(string id) => RewardedDisplayed?.Invoke(id);

    protected void RaiseRewardedHidden(string id) => RewardedHidden?.Invoke(id);

    protected void RaiseRewardReceived(string id, string reward) => RewardReceived?.Invoke(id, reward);

    protected void RaiseBannerLoaded(string id) => BannerLoaded?.Invoke(id);

    protected void RaiseBannerLoadFailed(string id, AdError e) => BannerLoadFailed?.Invoke(id, e);
}
