using System.Text.Json;
using Tessera.Engine;
using Tessera.Engine.Diagnostics;
using Tessera.Game.Ads;
using Tessera.Game.Core;

namespace Tessera.Game.Tests;

public sealed class AdsTests
{
    private readonly TestAdProvider net = new();

    private TestHost Host(int seed = 7) => new(seed, ads: _ => net);

    private static AdsController Ads => AdsController.instance!;

    private int Shown => net.Calls.Count(c => c == "show interstitial");

    /// <summary>In the menu, the network initialised, an interstitial ready and the timer counting from zero.</summary>
    private TestHost InMenu()
    {
        TestHost host = Host();
        host.Run("wait 1.6");
        net.InterstitialReady = true;
        Ads.timeElapsed = 0;
        return host;
    }

    [Theory]
    [InlineData(InterstitialType.Regular, 3, false)]
    [InlineData(InterstitialType.Regular, 6, true)]
    [InlineData(InterstitialType.FreshBoot, 9, false)]
    [InlineData(InterstitialType.FreshBoot, 11, true)]
    [InlineData(InterstitialType.UserReturn, 0, true)]
    public void EachOccasionWaitsItsOwnTimeAndAShownOneResetsTheCount(InterstitialType type, float wait, bool shown)
    {
        using TestHost host = InMenu();
        Ads.interstitialType = type;
        if (wait > 0) host.Run($"wait {wait}");
        Ads.ShowInterstitial();
        Assert.Equal(shown ? 1 : 0, Shown);
        Assert.Equal(shown, host.Engine.IsHeld);
        if (!shown) return;
        Assert.Equal(0, Ads.timeElapsed);
        Assert.Equal(InterstitialType.Regular, Ads.interstitialType);
    }

    [Fact]
    public void ARefusedRequestIsForgottenAndTheNextIsJudgedAfresh()
    {
        using TestHost host = InMenu();
        host.Run("wait 3");
        Ads.ShowInterstitial();
        host.Run("wait 3");
        Assert.Equal(0, Shown);
        Ads.ShowInterstitial();
        Ads.ShowInterstitial();
        Assert.Equal(1, Shown);
    }

    [Fact]
    public void WhileOneShowsNoOtherOpensTheTimerStandsAndTheSceneWaits()
    {
        using TestHost host = InMenu();
        host.Run("wait 6");
        Ads.ShowInterstitial();
        double menuTime = host.Engine.Clock.GameTime;
        net.InterstitialReady = true;
        host.Run("wait 10");
        Ads.ShowInterstitial();
        Assert.Equal(1, Shown);
        Assert.Equal(0, Ads.timeElapsed);
        Assert.Equal(menuTime, host.Engine.Clock.GameTime);
        Assert.Contains("ShowInterstitial refused: an advertisement is showing", Log.Recent);

        net.CloseInterstitial();
        Assert.False(host.Engine.IsHeld);
        host.Run("wait 6");
        Ads.ShowInterstitial();
        Assert.Equal(2, Shown);
    }

    [Theory]
    [InlineData(59, 1)]
    [InlineData(60, 2)]
    public void AReturnAfterAMinuteShowsOneAtOnceEvenRightAfterTheLast(int away, int shows)
    {
        using TestHost host = InMenu();
        host.Run("wait 6");
        Ads.ShowInterstitial();
        net.CloseInterstitial();
        net.InterstitialReady = true;
        // The menu's own resume rule may ask as well: one return, at most one advertisement.
        host.Run($"background {away}", "wait 0.1");
        Assert.Equal(shows, Shown);
        Assert.Equal(InterstitialType.Regular, Ads.interstitialType);
    }

    [Fact]
    public void FailedLoadsBackOffFromThreeSecondsToTwoMinutesAndALoadResetsThat()
    {
        using TestHost host = Host();
        host.Run("wait 0.5");
        int Loads() => net.Calls.Count(c => c == "load interstitial");
        foreach (float wait in new[] { 3f, 6f, 12f, 24f, 48f, 96f, 120f, 120f })
        {
            int before = Loads();
            net.FailInterstitialLoad();
            Assert.Equal(wait, Ads.InterstitialRetryIn, 3);
            host.Run($"wait {wait - 0.1f}");
            Assert.Equal(before, Loads());
            host.Run("wait 0.2");
            Assert.Equal(before + 1, Loads());
        }
        Assert.Contains("OnInterstitialFailedEvent: i NoFill", Log.Recent);
        net.LoadInterstitialNow();
        net.FailInterstitialLoad();
        Assert.Equal(3f, Ads.InterstitialRetryIn, 3);
    }

    [Theory]
    [InlineData("a piece is held")]
    [InlineData("a rocket is flying")]
    [InlineData("the tutorial runs")]
    [InlineData("lines are clearing")]
    public void TheGateRefusesWhileTheBoardIsBusy(string reason)
    {
        using TestHost host = Host();
        host.StartMode(8);
        net.InterstitialReady = true;
        Ads.timeElapsed = 100;
        Action undo = Busy(host, reason);
        Ads.ShowInterstitial();
        Assert.Equal(0, Shown);
        Assert.Contains("ShowInterstitial refused: " + reason, Log.Recent);
        undo();
        Ads.ShowInterstitial();
        Assert.Equal(1, Shown);
    }

    private static Action Busy(TestHost host, string reason)
    {
        switch (reason)
        {
            case "a piece is held":
                Manager.instance!.isBlockTouched = true;
                return () => Manager.instance!.isBlockTouched = false;
            case "a rocket is flying":
                Data.isHaveRocketFly = true;
                return () => Data.isHaveRocketFly = false;
            case "the tutorial runs":
                Data.countHelp = 2;
                return () => Data.countHelp = 4;
            default:
                host.SetBoard(".#######", "........", "........", "........", "........", "........", "........", "........");
                host.SetTray(GameOverFixture.Single);
                host.Run("drag 0 7 0", "wait 0.1");
                return () => host.Run("wait 2");
        }
    }

    [Fact]
    public void ARewardedShowGrantsOnceWhenItClosesAndNoInterstitialFollowsIt()
    {
        using TestHost host = InMenu();
        Ads.timeElapsed = 100;
        net.RewardedReady = true;
        int granted = 0;
        Ads.ShowRewarded(() => granted++);
        Assert.True(Ads.IsRewardedPlaying);
        net.Reward();
        net.Reward();
        Assert.Equal(0, granted);
        net.CloseRewarded();
        Assert.Equal(1, granted);
        Assert.False(Ads.IsRewardedPlaying);

        // Closed early: the callback goes with the advertisement, and a late reward runs nothing.
        net.RewardedReady = true;
        Ads.ShowRewarded(() => granted += 10);
        net.CloseRewarded();
        net.Reward();
        Assert.Null(Ads.onRewardedSuccessful);
        Assert.Equal(1, granted);

        Ads.ShowInterstitial();
        Assert.Equal(0, Shown);
    }

    [Theory]
    [InlineData("reward")]
    [InlineData("early close")]
    [InlineData("not loaded")]
    public void TheSecondChanceIsARewardedAdvertisement(string how)
    {
        using TestHost host = Host();
        host.PrepareStuckGame(8, best: 5000, score: 120);
        net.RewardedReady = how != "not loaded";
        string[] before = host.BoardRows();
        host.PlayLastMove();
        if (how == "not loaded")
        {
            Assert.DoesNotContain("secondChance", host.OpenScreens());
            Assert.True(Data.isGameOver);
            return;
        }
        host.Run("click saveme_ok");
        Assert.Contains("show rewarded", net.Calls);
        Assert.True(host.Engine.IsHeld);
        if (how == "reward") net.Reward();
        net.CloseRewarded();
        host.Run("wait 2.5");
        JsonElement ads = host.Dump().GetProperty("ads");
        if (how == "reward")
        {
            Assert.DoesNotContain("secondChance", host.OpenScreens());
            Assert.NotEqual(before, host.BoardRows());
            Assert.Equal(1, ads.GetProperty("rewardsGranted").GetInt32());
        }
        else
        {
            Assert.Equal(new[] { "secondChance" }, host.OpenScreens());
            Assert.Equal(0, ads.GetProperty("rewardsGranted").GetInt32());
            Assert.False(Data.isGameOver);
        }
        Assert.Equal(1, ads.GetProperty("rewardedShown").GetInt32());
    }

    [Fact]
    public void TheBannerShowsInTheGameSceneOnlyOnceLoadedAndAFailureLeavesNoBackdrop()
    {
        using TestHost host = Host();
        host.Run("wait 1.6");
        net.LoadBanner(true);
        Assert.False(Ads.IsBannerVisible);
        host.StartMode(8);
        Assert.True(Ads.IsBannerVisible);
        Assert.True(Ads.bannerBack!.ActiveSelf);
        Assert.Contains("banner colour " + AdsController.BannerColor, net.Calls);
        net.LoadBanner(false);
        Assert.False(Ads.IsBannerVisible);
        Assert.False(Ads.bannerBack.ActiveSelf);
        Assert.Contains("BannerAdLoadFailed: b NoFill", Log.Recent);
    }

    [Fact]
    public void ANewPlayersTutorialRunsWithoutTheBanner()
    {
        using var host = new TestHost(firstRun: true, ads: _ => net);
        host.Run("wait 1.6");
        net.LoadBanner(true);
        host.Run("mode 8", "wait 5");
        Assert.InRange(Data.countHelp, 0, 3);
        Assert.False(Ads.IsBannerVisible);

        // The last step's drop raises the count to 4: play goes on, and so does the banner.
        Data.countHelp = 4;
        host.Run("wait 0.1");
        Assert.True(Ads.IsBannerVisible);
    }

    [Fact]
    public void AdvertisingOnOrOffDealsTheSameGameForOneSeed()
    {
        var settings = new GameSettings { AdsFill = 0.5, AdsLoadSeconds = 0.2 };
        string[] off = Play(_ => new OffAdProvider());
        string[] house = Play(e => AdsSetup.Create(e, settings));
        Assert.Equal(off, house);
        Assert.True(off.Length > 10);
    }

    private static string[] Play(Func<GameEngine, IAdProvider> ads)
    {
        using var host = new TestHost(11, ads: ads);
        host.StartMode(8);
        var seen = new List<string>();
        for (int k = 0; k < 20 && AutoPlayer.Move(host) > 0; k++)
        {
            JsonElement s = host.Dump();
            seen.Add(s.GetProperty("tray").GetRawText() + s.GetProperty("board").GetRawText());
        }
        return seen.ToArray();
    }
}
