using System.Globalization;
using Tessera.Engine.Audio;
using Tessera.Engine.Diagnostics;
using Tessera.Engine.Graphics;
using Tessera.Engine.Scene;
using Tessera.Engine.Time;
using Tessera.Game.Core;
using Tessera.Game.UI.Audio;

namespace Tessera.Game.Ads;

/// <summary>Drives the advertising network: one banner, an interstitial and a rewarded advertisement kept loaded, and the gate that decides whether a requested interstitial shows.</summary>
public sealed class AdsController : SceneSingleton<AdsController>
{
    /// <summary>First wait before a failed load is tried again; each further failure doubles it up to the last.</summary>
    public const float FirstRetrySeconds = 3f;
    public const float LastRetrySeconds = 120f;

    public const float RegularSeconds = 5f;
    public const float FreshBootSeconds = 10f;
    public const double UserReturnSeconds = 60;

    public static readonly Rgba BannerColor = Rgba.FromBytes(35, 35, 35);

    public IAdProvider provider = null!;
    public string sdkKey = "";
    public string bannerAdUnitId = "";
    public string interstitialAdUnitId = "";
    public string rewardedAdUnitId = "";

    /// <summary>Game seconds since the last full-screen advertisement, counted while the timer runs and none shows.</summary>
    public float timeElapsed
    {
        get => Engine.Sums[elapsed];
        set => Engine.Sums[elapsed] = value;
    }

    public bool timerEnabled
    {
        get => timerOn;
        set
        {
            timerOn = value;
            CountElapsed();
        }
    }

    public double pauseTime;
    public Node? bannerBack;
    public InterstitialType interstitialType = InterstitialType.Regular;
    public bool IsRewardedPlaying;
    public Action? onRewardedSuccessful;

    /// <summary>Run whenever a rewarded advertisement has loaded.</summary>
    public event Action? OnRewardedLoaded;

    public int interstitialRequests;
    public int interstitialsShown;
    public int rewardedShown;
    public int rewardsGranted;

    // The waits and the timer are frame sums, so the controller rests while only they run.
    private AdRetry interstitialRetry = null!;
    private AdRetry rewardedRetry = null!;
    private int elapsed;
    private bool timerOn = true;
    // Inside the network's step, where a failure counts this frame's step at once, as the frame's sum was taken before.
    private bool stepping;
    private bool fullScreen;
    private bool rewardEarned;
    private long lastShowFrame = -1;
    private bool bannerLoaded;
    private bool bannerRemoved;
    private readonly List<AudioSource> hushed = new();
    private readonly Dictionary<(string, string, AdError), string> failureLines = new();

    /// <summary>A full-screen advertisement is on screen (asked for and not yet closed).</summary>
    public bool IsShowing => fullScreen;

    /// <summary>Advertising is switched off: what an advertisement would pay for is free.</summary>
    public bool AdsOff => provider.Name == "off";

    public bool IsRewardedLoaded => provider.IsInitialized && provider.IsRewardedReady(rewardedAdUnitId);

    /// <summary>The banner is on screen.</summary>
    public bool IsBannerVisible => provider.IsBannerShowing;

    /// <summary>Seconds until the next interstitial load is tried after a failure (0: none waiting).</summary>
    public float InterstitialRetryIn => interstitialRetry.Left;

    public float RewardedRetryIn => rewardedRetry.Left;

    protected override bool KeptAcrossScenes => true;

    protected override void Claimed()
    {
        IsRewardedPlaying = false;
        interstitialType = InterstitialType.Regular;
        FrameSums sums = Engine.Sums;
        interstitialRetry = new AdRetry(sums, Wake);
        rewardedRetry = new AdRetry(sums, Wake);
        elapsed = sums.Add(realTime: false, null);
        CountElapsed();
        provider.StepsWanted += Wake;
        // The scene that goes may take the banner's strip with it.
        Engine.Scenes.Loaded += Wake;
    }

    protected override void FirstFrame()
    {
        Log.Info("InitializeSdk");
        provider.Initialized += OnSdkInitialized;
        provider.SetKey(sdkKey);
        provider.Initialize();
    }

    protected override void EveryFrame()
    {
        float real = Engine.Clock.RealDeltaTime;
        stepping = true;
        provider.Step(real);
        stepping = false;
        if (interstitialRetry.TakeDue()) LoadInterstitial();
        if (rewardedRetry.TakeDue()) LoadRewardedAd();
        if (fullScreen) HushMusic();
        bool strip = SyncBanner();
        // Awake only while something it watches changes by itself: the network works, an advertisement shows (the music
        // must stay hushed), or a tutorial under the banner's strip may end. The network asks when it has work again.
        if (!provider.NeedsSteps && !fullScreen && !(strip && Data.IsTutorialRunning)) Rest();
    }

    // Game time stands still while an advertisement holds the scene, so the timer does too.
    private void CountElapsed() => Engine.Sums.Run(elapsed, timerOn && !fullScreen);

    private void OnSdkInitialized(string configuration)
    {
        Log.Info("OnSdkInitialized: " + configuration);
        InitializeInterstitialAds();
        InitializeRewardedAds();
        InitializeBannerAds();
    }

    private void InitializeInterstitialAds()
    {
        Log.Info("InitializeInterstitialAds");
        provider.InterstitialLoaded += OnInterstitialLoadedEvent;
        provider.InterstitialLoadFailed += OnInterstitialFailedEvent;
        provider.InterstitialDisplayFailed += InterstitialFailedToDisplayEvent;
        provider.InterstitialDisplayed += InterstitialDisplayed;
        provider.InterstitialHidden += OnInterstitialDismissedEvent;
        LoadInterstitial();
    }

    private void LoadInterstitial()
    {
        Log.Info("LoadInterstitial");
        provider.LoadInterstitial(interstitialAdUnitId);
    }

    private void OnInterstitialLoadedEvent(string id)
    {
        Log.Info("OnInterstitialLoadedEvent: " + id);
        interstitialRetry.Reset();
    }

    private void OnInterstitialFailedEvent(string id, AdError error)
    {
        Log.Info(FailureLine("OnInterstitialFailedEvent", id, error));
        interstitialRetry.Fail(Counted);
    }

    private void InterstitialFailedToDisplayEvent(string id, AdError error)
    {
        Log.Info(FailureLine("InterstitialFailedToDisplayEvent", id, error));
        Release();
        LoadInterstitial();
    }

    private void InterstitialDisplayed(string id)
    {
        Log.Info("InterstitialDisplayed: " + id);
        interstitialsShown++;
        LoadInterstitial();
    }

    private void OnInterstitialDismissedEvent(string id)
    {
        Log.Info("OnInterstitialDismissedEvent: " + id);
        Release();
        LoadInterstitial();
    }

    /// <summary>Asks for an interstitial; the gate decides, and a refused request is forgotten.</summary>
    public void ShowInterstitial()
    {
        interstitialRequests++;
        Log.Info("ShowInterstitial");
        Log.Info("InterstitialType: " + interstitialType);
        if (!provider.IsInitialized || !provider.IsInterstitialReady(interstitialAdUnitId)) return;
        string? busy = Busy();
        if (busy != null)
        {
            Log.Info("ShowInterstitial refused: " + busy);
            return;
        }
        float need = interstitialType switch
        {
            InterstitialType.Regular => RegularSeconds,
            InterstitialType.FreshBoot => FreshBootSeconds,
            _ => 0f,
        };
        if (timeElapsed < need) return;
        timeElapsed = 0;
        Hold();
        interstitialType = InterstitialType.Regular;
        provider.ShowInterstitial(interstitialAdUnitId);
    }

    /// <summary>Why no full-screen advertisement may open now, or null when one may.</summary>
    private string? Busy()
    {
        if (fullScreen) return "an advertisement is showing";
        // Two occasions in one frame (a return seen by two rules, the end of a game and its panel) make one occasion.
        if (lastShowFrame == Engine.Clock.FrameCount) return "one was shown this frame";
        if (Data.IsTutorialRunning) return "the tutorial runs";
        if (Manager.instance is { isBlockTouched: true } m && !m.Node.IsDestroyed) return "a piece is held";
        if (Cells.instance is { IsClearing: true } c && !c.Node.IsDestroyed) return "lines are clearing";
        if (Data.isHaveRocketFly) return "a rocket is flying";
        return null;
    }

    private void InitializeRewardedAds()
    {
        Log.Info("InitializeRewardedAds");
        provider.RewardedLoaded += OnRewardedAdLoadedEvent;
        provider.RewardedLoadFailed += OnRewardedAdFailedEvent;
        provider.RewardedDisplayFailed += RewardedAdFailedToDisplayEvent;
        provider.RewardedDisplayed += RewardedAdDisplayed;
        provider.RewardedHidden += OnRewardedAdDismissedEvent;
        provider.RewardReceived += OnRewardedVideoReceivedReward;
        LoadRewardedAd();
    }

    private void LoadRewardedAd()
    {
        Log.Info("LoadRewardedAd");
        provider.LoadRewarded(rewardedAdUnitId);
    }

    private void OnRewardedAdLoadedEvent(string id)
    {
        Log.Info("OnRewardedAdLoadedEvent: " + id);
        rewardedRetry.Reset();
        OnRewardedLoaded?.Invoke();
    }

    private void OnRewardedAdFailedEvent(string id, AdError error)
    {
        Log.Info(FailureLine("OnRewardedAdFailedEvent", id, error));
        // The next one failing to load says nothing about the one on screen.
        if (!fullScreen) IsRewardedPlaying = false;
        rewardedRetry.Fail(Counted);
    }

    private void RewardedAdFailedToDisplayEvent(string id, AdError error)
    {
        Log.Info(FailureLine("RewardedAdFailedToDisplayEvent", id, error));
        EndRewarded(false);
        LoadRewardedAd();
    }

    private void RewardedAdDisplayed(string id)
    {
        Log.Info("RewardedAdDisplayed: " + id);
        rewardedShown++;
        LoadRewardedAd();
    }

    private void OnRewardedAdDismissedEvent(string id)
    {
        Log.Info("OnRewardedAdDismissedEvent: " + id);
        EndRewarded(rewardEarned);
        LoadRewardedAd();
    }

    private void OnRewardedVideoReceivedReward(string id, string reward)
    {
        Log.Info(string.Format(CultureInfo.InvariantCulture, "OnRewardedVideoReceivedReward: {0} {1}", id, reward));
        if (IsRewardedPlaying) rewardEarned = true;
    }

    /// <summary>Shows a rewarded advertisement; <paramref name="onSuccessful"/> runs once if the reward is earned, when the advertisement closes.</summary>
    public void ShowRewarded(Action onSuccessful)
    {
        Log.Info("ShowRewarded");
        if (!provider.IsInitialized || !provider.IsRewardedReady(rewardedAdUnitId)) return;
        if (fullScreen)
        {
            Log.Info("ShowRewarded refused: an advertisement is showing");
            return;
        }
        IsRewardedPlaying = true;
        onRewardedSuccessful = onSuccessful;
        rewardEarned = false;
        Hold();
        provider.ShowRewarded(rewardedAdUnitId);
    }

    /// <summary>Runs the reward callback if one is set, then clears it.</summary>
    public void ReceiveVideoReward()
    {
        Action? reward = onRewardedSuccessful;
        onRewardedSuccessful = null;
        if (reward == null) return;
        rewardsGranted++;
        reward();
    }

    // The grant waits for the close so the scene it changes is awake again; a closed advertisement takes its callback with it.
    private void EndRewarded(bool granted)
    {
        IsRewardedPlaying = false;
        rewardEarned = false;
        Release();
        // A rewarded advertisement is a long break of its own: no interstitial right after it.
        timeElapsed = 0;
        if (granted) ReceiveVideoReward();
        onRewardedSuccessful = null;
    }

    public void StartTimer() => timerEnabled = true;

    public void StopTimer() => timerEnabled = false;

    private void InitializeBannerAds()
    {
        Log.Info("InitializeBannerAds");
        provider.BannerLoaded += BannerAdLoaded;
        provider.BannerLoadFailed += BannerAdLoadFailed;
        provider.CreateBanner(bannerAdUnitId, BannerPosition.BottomCenter);
        provider.SetBannerBackgroundColor(bannerAdUnitId, BannerColor);
        provider.ShowBanner(bannerAdUnitId);
    }

    private void BannerAdLoaded(string id)
    {
        Log.Info("BannerAdLoaded: " + id);
        bannerLoaded = true;
        SyncBanner();
    }

    private void BannerAdLoadFailed(string id, AdError error)
    {
        Log.Info(FailureLine("BannerAdLoadFailed", id, error));
        bannerLoaded = false;
        SyncBanner();
    }

    private float Counted => stepping ? Engine.Clock.RealDeltaTime : 0;

    // Offline, the same failure comes back all run long: its line is built once.
    private string FailureLine(string evt, string id, AdError error)
    {
        if (!failureLines.TryGetValue((evt, id, error), out string? line))
        {
            line = string.Format(CultureInfo.InvariantCulture, "{0}: {1} {2}", evt, id, error);
            failureLines[(evt, id, error)] = line;
        }
        return line;
    }

    /// <summary>Hides the banner and its backdrop for the rest of the run.</summary>
    public void RemoveBanner()
    {
        bannerRemoved = true;
        SyncBanner();
    }

    /// <summary>The scene's strip behind the banner; the banner shows only in scenes that keep one free for it.</summary>
    public void SetBannerBack(Node back)
    {
        bannerBack = back;
        SyncBanner();
    }

    /// <summary>Shows or hides the banner and its strip as things stand; true when the scene has a strip for it.</summary>
    private bool SyncBanner()
    {
        bool hasStrip = bannerBack is { IsDestroyed: false, World: not null };
        // A new player's tutorial is not the place for promotions of modes its menu still hides.
        bool show = bannerLoaded && !bannerRemoved && hasStrip && !Data.IsTutorialRunning;
        if (show != provider.IsBannerShowing)
        {
            if (show) provider.ShowBanner(bannerAdUnitId);
            else provider.HideBanner(bannerAdUnitId);
        }
        if (hasStrip && bannerBack!.ActiveSelf != show) bannerBack.SetActive(show);
        return hasStrip;
    }

    protected override void AppPause(bool paused)
    {
        double now = Engine.Clock.RealTime;
        Log.Info("OnApplicationPause: " + (paused ? "True" : "False"));
        Log.Info("pauseTime: " + pauseTime.ToString(CultureInfo.InvariantCulture));
        Log.Info("realtimeSinceStartup: " + now.ToString(CultureInfo.InvariantCulture));
        if (paused)
        {
            pauseTime = now;
            // The return is a new occasion, even when no frame ran in between.
            lastShowFrame = -1;
            return;
        }
        if (interstitialType == InterstitialType.FreshBoot || now - pauseTime < UserReturnSeconds) return;
        // An advertisement still on screen is this return's advertisement.
        if (fullScreen) return;
        interstitialType = InterstitialType.UserReturn;
        ShowInterstitial();
    }

    // A full-screen advertisement holds the scene (game time, the time mode's clock, animations) and the music.
    private void Hold()
    {
        fullScreen = true;
        CountElapsed();
        // Awake while it shows, to keep the music hushed.
        Wake();
        lastShowFrame = Engine.Clock.FrameCount;
        Engine.IsHeld = true;
        HushMusic();
    }

    private void HushMusic()
    {
        MusicManager? music = MusicManager.instance;
        if (music == null) return;
        Hush(music.audioSourceBG);
        Hush(music.audioSourceSave);
    }

    private void Hush(AudioSource s)
    {
        if (!s.IsPlaying) return;
        s.Pause();
        if (!hushed.Contains(s)) hushed.Add(s);
    }

    private void Release()
    {
        if (!fullScreen) return;
        fullScreen = false;
        CountElapsed();
        Engine.IsHeld = false;
        foreach (AudioSource s in hushed)
        {
            if (Data.isMusic == 1) s.UnPause();
        }
        hushed.Clear();
    }
}
