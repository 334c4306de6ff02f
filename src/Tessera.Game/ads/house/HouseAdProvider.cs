using System.Globalization;
using Tessera.Engine.Graphics;
using Tessera.Engine.Time;

namespace Tessera.Game.Ads.House;

/// <summary>The game's own promotions as an advertising network: loads that succeed by the fill rate, full-screen cards, a rewarded preview and a banner strip.</summary>
public sealed class HouseAdProvider : AdProviderBase
{
    /// <summary>Seconds each banner line stays before the next.</summary>
    public const float BannerLineSeconds = 6f;

    private readonly Random random;
    private readonly double fill;
    private readonly double loadSeconds;
    private readonly double displayFailure;
    private readonly double interstitialSeconds;
    private readonly double rewardedSeconds;
    private readonly List<Load> loads = new();
    private readonly HashSet<string> readyInterstitials = new(StringComparer.Ordinal);
    private readonly HashSet<string> readyRewarded = new(StringComparer.Ordinal);
    private bool initializing;
    private HouseScreen? screen;
    private Rgba bannerColor = AdsController.BannerColor;
    private HousePromotion bannerPromotion = HousePromotion.All[0];
    private string? bannerId;
    private bool bannerLoaded;
    private bool bannerWanted;
    // Seconds the banner has shown its line: a frame sum, so the controller may rest between lines.
    private readonly FrameSums sums;
    private readonly int bannerClock;
    private int nextPromotion;

    /// <param name="settings">Fill rate, load time, display failures and the lengths of the screens.</param>
    /// <param name="random">The network's own draws (fill, display failures, previews), never the rules'.</param>
    /// <param name="sums">The engine's frame sums, where the banner's line keeps its time.</param>
    public HouseAdProvider(GameSettings settings, Random random, FrameSums sums)
    {
        this.random = random;
        this.sums = sums;
        bannerClock = sums.Add(realTime: true, RaiseStepsWanted);
        sums.SetMark(bannerClock, BannerLineSeconds);
        fill = settings.AdsFill;
        loadSeconds = settings.AdsLoadSeconds;
        displayFailure = settings.AdsDisplayFailure;
        interstitialSeconds = settings.AdsInterstitialSeconds;
        rewardedSeconds = settings.AdsRewardedSeconds;
    }

    private enum Format
    {
        Interstitial,
        Rewarded,
        Banner,
    }

    private sealed class Load
    {
        public required Format Format { get; init; }

        public required string Id { get; init; }

        public double Left { get; set; }
    }

    public override string Name => "house";

    public override bool NeedsSteps => initializing || loads.Count > 0 || screen != null;

    /// <summary>Raised when what the screens draw from changes: the card on screen, or the banner's showing, colour or line.
    /// A card's own countdown and question are not included: they change only while it is on screen.</summary>
    internal event Action? Changed;

    /// <summary>The full-screen card on screen, or null.</summary>
    public HouseScreen? Screen
    {
        get => screen;
        private set
        {
            screen = value;
            Changed?.Invoke();
        }
    }

    public override AdShowing? Showing => Screen == null ? null
        : new AdShowing(Screen.IsRewarded ? "rewarded" : "interstitial", Math.Max(0, Screen.Duration - Screen.Elapsed), Screen.CanClose, Screen.Confirming);

    public Rgba BannerColor
    {
        get => bannerColor;
        private set
        {
            bannerColor = value;
            Changed?.Invoke();
        }
    }

    /// <summary>The banner's promotion now.</summary>
    public HousePromotion BannerPromotion
    {
        get => bannerPromotion;
        private set
        {
            bannerPromotion = value;
            Changed?.Invoke();
        }
    }

    public override void Initialize()
    {
        initializing = true;
        RaiseStepsWanted();
    }

    public override void LoadInterstitial(string unitId) => StartLoad(Format.Interstitial, unitId, readyInterstitials);

    public override bool IsInterstitialReady(string unitId) => readyInterstitials.Contains(unitId);

    public override void ShowInterstitial(string unitId) => Open(Format.Interstitial, unitId);

    public override void LoadRewarded(string unitId) => StartLoad(Format.Rewarded, unitId, readyRewarded);

    public override bool IsRewardedReady(string unitId) => readyRewarded.Contains(unitId);

    public override void ShowRewarded(string unitId) => Open(Format.Rewarded, unitId);

    public override void CreateBanner(string unitId, BannerPosition position)
    {
        bannerId = unitId;
        bannerLoaded = false;
        StartLoad(Format.Banner, unitId, null);
    }

    public override void SetBannerBackgroundColor(string unitId, Rgba color)
    {
        if (unitId == bannerId) BannerColor = color;
    }

    public override void ShowBanner(string unitId)
    {
        if (unitId != bannerId) return;
        bannerWanted = true;
        ShowBannerIf(bannerLoaded);
    }

    public override void HideBanner(string unitId)
    {
        if (unitId != bannerId) return;
        bannerWanted = false;
        ShowBannerIf(false);
    }

    public override void Step(float realSeconds)
    {
        if (initializing)
        {
            initializing = false;
            RaiseInitialized(string.Format(CultureInfo.InvariantCulture, "house promotions; fill {0}, load {1} s, display failure {2}", fill, loadSeconds, displayFailure));
        }
        bool showing = IsBannerShowing;
        StepLoads(realSeconds);
        if (Screen != null) StepScreen(Screen, realSeconds);
        if (!IsBannerShowing) return;
        // The frame's sum was taken before this step: a banner that came in with it counts the step here.
        if (!showing) sums[bannerClock] += realSeconds;
        if (sums[bannerClock] >= BannerLineSeconds)
        {
            sums[bannerClock] = 0;
            BannerPromotion = NextPromotion();
        }
    }

    private void ShowBannerIf(bool show)
    {
        IsBannerShowing = show;
        sums.Run(bannerClock, show);
        Changed?.Invoke();
    }

    private void StartLoad(Format format, string id, HashSet<string>? ready)
    {
        if (ready != null && ready.Contains(id)) return;
        foreach (Load l in loads)
        {
            if (l.Format == format && l.Id == id) return;
        }
        loads.Add(new Load { Format = format, Id = id, Left = loadSeconds });
        RaiseStepsWanted();
    }

    private void StepLoads(float seconds)
    {
        // Only the loads pending when the step began: one an event starts is appended and waits for the next step.
        int pending = loads.Count;
        for (int k = 0; k < pending; k++)
        {
            Load l = loads[k];
            l.Left -= seconds;
            if (l.Left > 0) continue;
            loads.RemoveAt(k--);
            pending--;
            bool filled = random.NextDouble() < fill;
            switch (l.Format)
            {
                case Format.Interstitial when filled:
                    readyInterstitials.Add(l.Id);
                    RaiseInterstitialLoaded(l.Id);
                    break;
                case Format.Interstitial:
                    RaiseInterstitialLoadFailed(l.Id, AdError.NoFill);
                    break;
                case Format.Rewarded when filled:
                    readyRewarded.Add(l.Id);
                    RaiseRewardedLoaded(l.Id);
                    break;
                case Format.Rewarded:
                    RaiseRewardedLoadFailed(l.Id, AdError.NoFill);
                    break;
                case Format.Banner when filled:
                    bannerLoaded = true;
                    ShowBannerIf(bannerWanted);
                    BannerPromotion = NextPromotion();
                    RaiseBannerLoaded(l.Id);
                    break;
                default:
                    RaiseBannerLoadFailed(l.Id, AdError.NoFill);
                    break;
            }
        }
    }

    private void Open(Format format, string id)
    {
        bool rewarded = format == Format.Rewarded;
        HashSet<string> ready = rewarded ? readyRewarded : readyInterstitials;
        if (Screen != null || !ready.Remove(id))
        {
            if (rewarded) RaiseRewardedDisplayFailed(id, AdError.NotReady);
            else RaiseInterstitialDisplayFailed(id, AdError.NotReady);
            return;
        }
        if (random.NextDouble() < displayFailure)
        {
            if (rewarded) RaiseRewardedDisplayFailed(id, AdError.DisplayFailed);
            else RaiseInterstitialDisplayFailed(id, AdError.DisplayFailed);
            return;
        }
        Screen = new HouseScreen(id, rewarded, rewarded ? rewardedSeconds : interstitialSeconds, NextPromotion(), random.Next());
        RaiseStepsWanted();
        if (rewarded) RaiseRewardedDisplayed(id);
        else RaiseInterstitialDisplayed(id);
    }

    private void StepScreen(HouseScreen s, float seconds)
    {
        if (s.Confirming) return;
        s.Elapsed = Math.Min(s.Duration, s.Elapsed + seconds);
        if (s.IsRewarded && !s.Earned && s.Elapsed >= s.Duration)
        {
            s.Earned = true;
            RaiseRewardReceived(s.Id, "1 second chance");
        }
    }

    private HousePromotion NextPromotion()
    {
        HousePromotion p = HousePromotion.All[nextPromotion % HousePromotion.All.Count];
        nextPromotion++;
        return p;
    }

    /// <summary>The close button: an interstitial after its countdown; a rewarded one asks first unless the reward is earned.</summary>
    public void Close()
    {
        HouseScreen? s = Screen;
        if (s == null || s.Confirming) return;
        if (s.CanClose) Dismiss();
        else if (s.IsRewarded) s.Confirming = true;
    }

    /// <summary>"Keep watching" on the leave-early question.</summary>
    public void Keep()
    {
        if (Screen != null) Screen.Confirming = false;
    }

    /// <summary>"Close" on the leave-early question: the advertisement ends without its reward.</summary>
    public void ConfirmClose()
    {
        if (Screen is { Confirming: true }) Dismiss();
    }

    /// <summary>The back key: answers the question with "keep watching", otherwise acts as the close button.</summary>
    public void Back()
    {
        if (Screen is { Confirming: true }) Keep();
        else Close();
    }

    private void Dismiss()
    {
        HouseScreen s = Screen!;
        Screen = null;
        if (s.IsRewarded) RaiseRewardedHidden(s.Id);
        else RaiseInterstitialHidden(s.Id);
    }
}
