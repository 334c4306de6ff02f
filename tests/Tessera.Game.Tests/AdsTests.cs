/*
 * Drives the advertising controller inside a headless game and checks when advertisements open,
 * what they hold up and how failed loads are retried. Most tests build a host around one scripted
 * provider: the test sets what is ready, fails or closes an advertisement by hand, runs the host
 * for a while, then reads the provider's call list, the controller's fields and the log. The
 * controller and the game flags are static, so a host must exist before they are used. Other tests
 * swap in the real providers to check frame-exact retries, requests for steps, and that
 * advertising leaves the dealt game unchanged.
 */
using System.Text.Json;
using Tessera.Engine;
using Tessera.Engine.Audio;
using Tessera.Engine.Diagnostics;
using Tessera.Engine.Hosting;
using Tessera.Engine.Time;
using Tessera.Game.Ads;
using Tessera.Game.Ads.House;
using Tessera.Game.Core;
using Tessera.Game.UI.Audio;

namespace Tessera.Game.Tests;

public sealed class AdsTests
{
    /// <summary>
    /// The test framework builds a new instance of the class for each case, so the call list starts
    /// empty each time.
    /// </summary>
    private readonly TestAdProvider net = new();

    /// <summary>
    /// The factory hands the controller the same provider the test holds, which is how a test plays
    /// the network's part.
    /// </summary>
    private TestHost Host(int seed = 7) => new(seed, ads: _ => net);

    private static AdsController Ads => AdsController.instance!;

    /// <summary>
    /// Counts requests that reached the provider, so one the controller refuses leaves the number
    /// unchanged.
    /// </summary>
    private int Shown => net.Calls.Count(c => c == "show interstitial");

    /// <summary>In the menu, the network initialised, an interstitial ready and the timer counting from zero.</summary>
    private TestHost InMenu()
    {
        TestHost host = Host();
        host.Run("wait 1.6");
        net.InterstitialReady = true;
        // Reset after the start-up wait; otherwise those 1.6 seconds would count towards the waits
        // the tests measure.
        Ads.timeElapsed = 0;
        return host;
    }

    /// <summary>
    /// The pairs bracket each threshold: a regular one comes due between 3 and 6 seconds, one after
    /// a fresh boot between 9 and 11, and one for a returning player needs no wait.
    /// </summary>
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
        // Whatever the occasion was, a shown advertisement puts the type back to Regular, so the
        // special wait applies once.
        Assert.Equal(InterstitialType.Regular, Ads.interstitialType);
    }

    [Fact]
    public void ARefusedRequestIsForgottenAndTheNextIsJudgedAfresh()
    {
        using TestHost host = InMenu();
        // Two waits of 3 seconds make 6, enough for a regular show. The request refused halfway
        // neither restarts the timer nor is kept until it comes due: nothing has shown at 6
        // seconds until a new call asks.
        host.Run("wait 3");
        Ads.ShowInterstitial();
        host.Run("wait 3");
        Assert.Equal(0, Shown);
        Ads.ShowInterstitial();
        // The second call in a row finds an advertisement showing, so the count stays at 1.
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
        // Another one is made ready so that the refusal below can come from the one on screen and
        // not from an empty stock; the same one serves the second show after the close.
        net.InterstitialReady = true;
        host.Run("wait 10");
        Ads.ShowInterstitial();
        Assert.Equal(1, Shown);
        Assert.Equal(0, Ads.timeElapsed);
        Assert.Equal(menuTime, host.Engine.Clock.GameTime);
        Assert.Contains("ShowInterstitial refused: an advertisement is showing", Log.Recent);

        net.CloseInterstitial();
        Assert.False(host.Engine.IsHeld);
        // The timer stood at zero throughout the show, so a full wait is needed again after the
        // close.
        host.Run("wait 6");
        Ads.ShowInterstitial();
        Assert.Equal(2, Shown);
    }

    /// <summary>
    /// The threshold is inclusive: 59 seconds away adds no show, 60 adds one.
    /// </summary>
    [Theory]
    [InlineData(59, 1)]
    [InlineData(60, 2)]
    public void AReturnAfterAMinuteShowsOneAtOnceEvenRightAfterTheLast(int away, int shows)
    {
        using TestHost host = InMenu();
        // Showing and closing one first leaves the timer near zero, so a second show can only be
        // owed to the time away and not to the regular wait.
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
        // The wait doubles from 3 to 96 seconds; the next doubling would be 192 and is cut to 120,
        // where it stays.
        foreach (float wait in new[] { 3f, 6f, 12f, 24f, 48f, 96f, 120f, 120f })
        {
            int before = Loads();
            net.FailInterstitialLoad();
            Assert.Equal(wait, Ads.InterstitialRetryIn, 3);
            // Stops 0.1 seconds short of the retry, then steps 0.2 seconds across it, so a retry
            // that is early, late or doubled fails the test.
            host.Run($"wait {wait - 0.1f}");
            Assert.Equal(before, Loads());
            host.Run("wait 0.2");
            Assert.Equal(before + 1, Loads());
        }
        Assert.Contains("OnInterstitialFailedEvent: i NoFill", Log.Recent);
        // One successful load clears the back-off: the next failure waits 3 seconds again and not
        // 120.
        net.LoadInterstitialNow();
        net.FailInterstitialLoad();
        Assert.Equal(3f, Ads.InterstitialRetryIn, 3);
    }

    /// <summary>
    /// Must advance one frame at a time, since the tests below read the frame counter after each
    /// run and a longer run could overshoot the retry.
    /// </summary>
    private const string oneFrame = "wait 0.017";

    // Frames until a wait runs out, the first that counts it included: each frame's step taken off in turn.
    private static long FramesToWait(float wait)
    {
        // Subtracts step by step in float instead of dividing, because the rounding gathered on
        // the way can move the end by a frame and the expected count has to include it.
        float left = wait;
        long frames = 0;
        do
        {
            frames++;
            left -= FrameStep.Seconds;
        }
        while (left > 0);
        return frames;
    }

    // The controller rests while it only waits; the load is still tried again in the very frame the wait runs out,
    // whatever happens meanwhile. Time in the background does not count, as no frame runs then.
    [Theory]
    [InlineData("nothing")]
    [InlineData("a pause")]
    [InlineData("a scene change")]
    [InlineData("a rewarded advertisement")]
    public void AFailedLoadIsTriedAgainInTheFrameItsWaitRunsOutWhateverHappensMeanwhile(string meanwhile)
    {
        using TestHost host = Host();
        host.Run("wait 0.5");
        int Loads() => net.Calls.Count(c => c == "load interstitial");
        // Two failures in a row, so the second round waits 6 seconds and shows that the back-off
        // survives the interruption.
        foreach (float wait in new[] { 3f, 6f })
        {
            int before = Loads();
            net.FailInterstitialLoad();
            // Taken right after the failure, so the difference at the end is the number of frames
            // from the failure to the new try.
            long from = host.Engine.Clock.FrameCount;
            host.Run("wait 1");
            switch (meanwhile)
            {
                case "a pause":
                    host.Run("background 30");
                    break;
                case "a scene change":
                    // The first round enters the game and the second leaves it, so both rounds
                    // really change scene.
                    host.Run(wait == 3f ? "mode 8" : "key back");
                    break;
                case "a rewarded advertisement":
                    net.RewardedReady = true;
                    Ads.ShowRewarded(() => { });
                    // The rewarded advertisement is up for half a second, and those frames count
                    // towards the retry like others.
                    host.Run("wait 0.5");
                    net.CloseRewarded();
                    break;
            }
            // The limit of 1000 frames makes a retry that never comes fail on the next line
            // instead of looping for ever.
            for (int k = 0; k < 1000 && Loads() == before; k++) host.Run(oneFrame);
            Assert.Equal(before + 1, Loads());
            Assert.Equal(FramesToWait(wait), host.Engine.Clock.FrameCount - from);
        }
    }

    // A network that fails each load in its next step: the failure counts that frame, so from one try to the next is the
    // wait's own frames. Nothing else runs the controller meanwhile.
    [Fact]
    public void AFailureInTheNetworksStepCountsItsOwnFrame()
    {
        using var host = new TestHost(ads: _ => new OffAdProvider());
        host.Run("wait 0.5");
        // Tries are counted from the log, as this host does not use the scripted provider and its
        // call list.
        int Tries() => Log.Recent.Count(l => l == "LoadInterstitial");
        var at = new List<long>();
        for (int k = 0; k < 1400 && at.Count < 3; k++)
        {
            int before = Tries();
            host.Run(oneFrame);
            if (Tries() > before) at.Add(host.Engine.Clock.FrameCount);
        }
        Assert.Equal(3, at.Count);
        // The first retry seen ends the 3-second wait, so the gaps between the three retries are
        // the 6- and 12-second waits.
        Assert.Equal(new[] { FramesToWait(6), FramesToWait(12) }, new[] { at[1] - at[0], at[2] - at[1] });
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
        // Far beyond the regular wait and with an advertisement ready, so the busy board is the
        // one thing left to refuse the request; the same call passes once the state is undone.
        Ads.timeElapsed = 100;
        Action undo = Busy(host, reason);
        Ads.ShowInterstitial();
        Assert.Equal(0, Shown);
        Assert.Contains("ShowInterstitial refused: " + reason, Log.Recent);
        undo();
        Ads.ShowInterstitial();
        Assert.Equal(1, Shown);
    }

    /// <summary>
    /// Puts the game in the named state and returns the action that ends it. The flags are static,
    /// so the caller has to run that action before it expects a show.
    /// </summary>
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
                // The top row lacks its first cell, and row index 7 is the top one, so a single
                // dropped at 7, 0 completes it. After 0.1 seconds the clearing is still under way;
                // 2 more seconds see it finished.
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
        // By the timer an interstitial is due and one is ready, so the zero at the end shows that
        // the rewarded show put it off.
        Ads.timeElapsed = 100;
        net.RewardedReady = true;
        int granted = 0;
        Ads.ShowRewarded(() => granted++);
        Assert.True(Ads.IsRewardedPlaying);
        // Rewarding twice before the close must still grant once, and nothing is granted until the
        // close.
        net.Reward();
        net.Reward();
        Assert.Equal(0, granted);
        net.CloseRewarded();
        Assert.Equal(1, granted);
        Assert.False(Ads.IsRewardedPlaying);

        // Closed early: the callback goes with the advertisement, and a late reward runs nothing.
        net.RewardedReady = true;
        // Adds 10 and not 1, so a wrong grant would show as 11 and could not be mistaken for the
        // first.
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
        // With no rewarded advertisement loaded the offer is not made at all, and the stuck game
        // ends at once.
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
            // Closing early returns to the open offer: nothing is granted, the game is not over,
            // and the player may still choose.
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
        // Loaded while still in the menu, the banner stays hidden until the game scene opens,
        // without a second load.
        net.LoadBanner(true);
        Assert.False(Ads.IsBannerVisible);
        host.StartMode(8);
        Assert.True(Ads.IsBannerVisible);
        Assert.True(Ads.bannerBack!.ActiveSelf);
        Assert.Contains("banner colour " + AdsController.BannerColor, net.Calls);
        // A later failed load takes down a banner that was already visible, together with its
        // backdrop.
        net.LoadBanner(false);
        Assert.False(Ads.IsBannerVisible);
        Assert.False(Ads.bannerBack.ActiveSelf);
        Assert.Contains("BannerAdLoadFailed: b NoFill", Log.Recent);
    }

    // The controller rests between the network's events, yet it hides the banner once the scene with its strip has
    // gone, and while an advertisement shows it keeps music that starts hushed and its timer standing, even with the
    // scene let run under it.
    [Fact]
    public void TheControllerStillActsOnWhatNoNetworkEventTellsIt()
    {
        using TestHost host = Host();
        host.Run("wait 1.6");
        net.LoadBanner(true);
        host.StartMode(8);
        Assert.True(Ads.IsBannerVisible);
        host.Run("key back", "wait 0.5", "click home", "wait 1");
        Assert.False(Ads.IsBannerVisible);

        net.InterstitialReady = true;
        Ads.timeElapsed = 100;
        Ads.ShowInterstitial();
        host.Run("wait 1");
        AudioSource music = MusicManager.instance!.audioSourceBG;
        MusicManager.Play(music, 1);
        // Lets the scene run by hand while the advertisement is still up, so silence and a
        // standing timer must come from the controller and not from the hold.
        host.Engine.IsHeld = false;
        host.Run("wait 0.5");
        Assert.False(music.IsPlaying);
        Assert.Equal(0, Ads.timeElapsed);
        net.CloseInterstitial();
        Assert.True(music.IsPlaying);
    }

    // What lets the controller rest: a network says when it has work, and asks for steps whenever a call gives it some.
    [Theory]
    [InlineData("house")]
    [InlineData("off")]
    public void ANetworkAsksForStepsWheneverACallGivesItWork(string name)
    {
        IAdProvider network = name == "house" ? new HouseAdProvider(new GameSettings(), new Random(1), new FrameSums()) : new OffAdProvider();
        int asked = 0;
        network.StepsWanted += () => asked++;
        // Runs one call and checks that it asked for steps, that work is pending, and that the
        // work ends within 200 steps; a network that never finished would keep the controller
        // awake.
        void Works(Action call)
        {
            int before = asked;
            call();
            Assert.True(asked > before);
            Assert.True(network.NeedsSteps);
            for (int k = 0; k < 200 && network.NeedsSteps; k++) network.Step(FrameStep.Seconds);
            Assert.False(network.NeedsSteps);
        }
        Works(network.Initialize);
        Works(() => network.LoadInterstitial("i"));
        Works(() => network.LoadRewarded("r"));
        Works(() => network.CreateBanner("b", BannerPosition.BottomCenter));
        if (name != "house") return;
        asked = 0;
        network.ShowInterstitial("i");
        // Exactly one request is expected for the show, and the work stays pending while the
        // advertisement is up.
        Assert.Equal(1, asked);
        Assert.True(network.NeedsSteps);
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
        // The house network makes random draws of its own. Were they taken from the game's
        // generator, later pieces would shift and the two lists would part.
        var settings = new GameSettings { AdsFill = 0.5, AdsLoadSeconds = 0.2 };
        string[] off = Play(_ => new OffAdProvider());
        string[] house = Play(e => AdsSetup.Create(e, settings));
        Assert.Equal(off, house);
        // Guards against two equal but empty or very short games passing the comparison.
        Assert.True(off.Length > 10);
    }

    private static string[] Play(Func<GameEngine, IAdProvider> ads)
    {
        using var host = new TestHost(11, ads: ads);
        host.StartMode(8);
        var seen = new List<string>();
        // Ends after 20 moves or as soon as no piece fits, recording tray and board after each
        // move as raw JSON text.
        for (int k = 0; k < 20 && AutoPlayer.Move(host) > 0; k++)
        {
            JsonElement s = host.Dump();
            seen.Add(s.GetProperty("tray").GetRawText() + s.GetProperty("board").GetRawText());
        }
        return seen.ToArray();
    }
}
