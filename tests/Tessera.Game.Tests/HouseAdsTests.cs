/*
 * Runs the house advertisements inside a hosted game: the interstitial card, the rewarded preview
 * and the banner. Each test builds a TestHost whose ads come from AdsSetup.Create, asks the
 * AdsController for an advertisement and reads the outcome from the host's dump or the scene. The
 * controller is reached through a static instance, so a host has to exist before Ads is used.
 * Waits ahead of a request give the load time to finish.
 */
using System.Numerics;
using System.Text.Json;
using Tessera.Engine.Scene;
using Tessera.Engine.UI;
using Tessera.Game.Ads;
using Tessera.Game.Ads.House;
using Tessera.Game.Core;

namespace Tessera.Game.Tests;

public sealed class HouseAdsTests
{
    private static readonly GameSettings settings = new() { AdsLoadSeconds = 0.5 };

    private static TestHost Host() => new(ads: e => AdsSetup.Create(e, settings));

    private static AdsController Ads => AdsController.instance!;

    /// <summary>
    /// The value is a JSON null while no card is up, so tests check ValueKind before they read
    /// properties.
    /// </summary>
    private static JsonElement Showing(TestHost host) => host.Dump().GetProperty("ads").GetProperty("showing");

    [Fact]
    public void TheCardClosesOnlyAfterItsCountdownAndHoldsTheClockAndTheMusicTillThen()
    {
        using TestHost host = Host();
        host.StartMode(Data.TYPE_TIME);
        host.Run("wait 3");
        Ads.timeElapsed = 100;
        Ads.ShowInterstitial();
        host.Run("wait 0.1");
        // Read while the card is up; the same value 4 s later proves that the game clock stands
        // still.
        double left = host.Dump().GetProperty("clock").GetProperty("left").GetDouble();
        Assert.Equal("interstitial", Showing(host).GetProperty("kind").GetString());
        Assert.False(host.Dump().GetProperty("music").GetProperty("background").GetBoolean());

        // The first back key comes about 4.1 s into the card and is refused; the one a second
        // later, past 5 s, closes it.
        host.Run("wait 4", "key back");
        Assert.False(Showing(host).GetProperty("canClose").GetBoolean());
        Assert.Equal(left, host.Dump().GetProperty("clock").GetProperty("left").GetDouble());
        host.Run("wait 1", "key back", "wait 0.1");
        Assert.Equal(JsonValueKind.Null, Showing(host).ValueKind);
        // The back key went to the advertisement, not to the game's settings popup.
        Assert.Equal(0, Data.idPopup);
        Assert.True(host.Dump().GetProperty("music").GetProperty("background").GetBoolean());
        host.Run("wait 2.5");
        Assert.True(host.Dump().GetProperty("clock").GetProperty("left").GetDouble() < left);
        Assert.Equal(1, host.Dump().GetProperty("ads").GetProperty("interstitialsShown").GetInt32());
    }

    [Fact]
    public void WhileACardShowsTouchesGoToItAndNotToTheBoard()
    {
        using TestHost host = Host();
        host.StartMode(8);
        Ads.timeElapsed = 100;
        Ads.ShowInterstitial();
        host.Run("wait 0.1");
        string[] before = host.BoardRows();
        host.Run("drag 0 0 0", "wait 1");
        Assert.Equal(before, host.BoardRows());
        // The same drag now changes the board, so it was the card that stopped the first one and
        // not a piece that did not fit.
        host.Run("wait 5", "click ad_close", "drag 0 0 0", "wait 1");
        Assert.NotEqual(before, host.BoardRows());
    }

    [Fact]
    public void LeavingThePreviewEarlyAsksFirstAndGrantsNothingWatchingItToTheEndGrantsOnce()
    {
        using TestHost host = Host();
        host.Run("wait 2");
        int granted = 0;
        Ads.ShowRewarded(() => granted++);
        host.Run("wait 5", "click ad_close");
        Assert.True(Showing(host).GetProperty("confirming").GetBoolean());
        // The countdown must stand still while the question is open, or waiting there would count
        // as watching.
        double left = Showing(host).GetProperty("secondsLeft").GetDouble();
        host.Run("wait 2");
        Assert.Equal(left, Showing(host).GetProperty("secondsLeft").GetDouble());
        // Keeping on watching returns to the preview, so closing has to ask a second time before
        // it can be confirmed. The last second leaves time for the next preview to load.
        host.Run("click ad_keep", "click ad_close", "click ad_confirm_close", "wait 1");
        Assert.Equal(JsonValueKind.Null, Showing(host).ValueKind);
        Assert.Equal(0, granted);

        Ads.ShowRewarded(() => granted++);
        host.Run("wait 15.1");
        Assert.True(Showing(host).GetProperty("canClose").GetBoolean());
        host.Run("click ad_close");
        Assert.Equal(1, granted);
        JsonElement ads = host.Dump().GetProperty("ads");
        // Both previews count as shown, but only the one watched to its end granted a reward.
        Assert.Equal((2, 1), (ads.GetProperty("rewardedShown").GetInt32(), ads.GetProperty("rewardsGranted").GetInt32()));
    }

    [Fact]
    public void WithNoFillEveryLoadFailsAndTheBannerLeavesNoBackdrop()
    {
        // With a fill of 0 no load succeeds, and the positive retry time below shows that the
        // controller has another try planned.
        using var host = new TestHost(ads: e => AdsSetup.Create(e, new GameSettings { AdsFill = 0, AdsLoadSeconds = 0.2 }));
        host.StartMode(8);
        Assert.False(Ads.IsRewardedLoaded);
        Assert.False(Ads.IsBannerVisible);
        Assert.False(Ads.bannerBack!.ActiveSelf);
        Assert.True(Ads.InterstitialRetryIn > 0);
    }

    [Fact]
    public void TheBannerFollowsItsLineTheScreenAndTheCardsThatCoverIt()
    {
        using TestHost host = Host();
        host.StartMode(8);
        Node banner = host.Engine.World.Roots.First(r => r.Name == "HouseAds").FindChild("AdBanner")!;
        UiText line = banner.FindChild("Line")!.Get<UiText>()!;
        Assert.True(banner.ActiveInHierarchy);

        string first = line.Text;
        // The invariant culture keeps a decimal point in the command, where some system languages
        // would write a comma.
        host.Run("wait " + HouseAdProvider.BannerLineSeconds.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Assert.NotEqual(first, line.Text);

        // A denser screen has a bigger banner, laid out again by the next frame.
        Vector2 size = banner.Get<UiRect>()!.Size;
        host.Engine.Screen.Dpi = 320;
        host.Run("wait 0.02");
        Assert.NotEqual(size, banner.Get<UiRect>()!.Size);

        Ads.timeElapsed = 100;
        Ads.ShowInterstitial();
        host.Run("wait 0.1");
        // ActiveInHierarchy also turns false when a parent of the banner is hidden.
        Assert.False(banner.ActiveInHierarchy);
        host.Run("wait 5", "click ad_close", "wait 0.1");
        Assert.True(banner.ActiveInHierarchy);
    }

    // Frames until a sum of frame steps reaches the seconds, the first frame that counts included.
    private static long FramesToReach(float seconds)
    {
        // Adds step by step in float instead of dividing, because the rounding of many small sums
        // can shift the result by a frame.
        float sum = 0;
        long frames = 0;
        do
        {
            frames++;
            sum += Engine.Hosting.FrameStep.Seconds;
        }
        while (sum < seconds);
        return frames;
    }

    // The banner's line keeps its time while the controller rests: a line changes in the frame its shown time reaches
    // the line's length, the frame the banner came in counting as its first.
    [Fact]
    public void TheBannersLineChangesInTheFrameItsTimeRunsOut()
    {
        // The long load makes the banner arrive after the mode has started, so the loop below can
        // catch the frame in which it appears.
        using var host = new TestHost(ads: e => AdsSetup.Create(e, new GameSettings { AdsLoadSeconds = 4 }));
        host.Run("wait 1.6", "mode 8");
        var provider = (HouseAdProvider)AdsController.instance!.provider;
        while (!Ads.IsBannerVisible) host.Run("wait 0.017");
        // One less than the current frame, because the frame the banner came in already counts
        // towards its line. Seen in frame 100, the start is 99, and a line of 301 frames changes
        // in frame 400.
        var changes = new List<long> { host.Engine.Clock.FrameCount - 1 };
        HousePromotion line = provider.BannerPromotion;
        for (int k = 0; k < 1200; k++)
        {
            host.Run("wait 0.017");
            if (provider.BannerPromotion == line) continue;
            line = provider.BannerPromotion;
            changes.Add(host.Engine.Clock.FrameCount);
        }
        // Pairs each change with the next one: 99, 400 and 701 give gaps of 301 and 301. Exactly
        // three gaps must come out of the 1200 steps, so a missed or extra change fails too.
        long[] gaps = changes.Zip(changes.Skip(1), (a, b) => b - a).ToArray();
        Assert.Equal(Enumerable.Repeat(FramesToReach(HouseAdProvider.BannerLineSeconds), 3), gaps);
    }
}
