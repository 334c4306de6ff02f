/*
 * Checks what opens with the game-over panel: the new-best panel, the rate popup and the
 * interstitial requests. The tests start from GameOverFixture's stuck board, play the last single,
 * decline the second chance and wait for the panel. Whether a new best shows is decided by the
 * stored best against the final score of 121. Later rounds in the same host must lay the stuck
 * board and tray again, because a replay starts with a fresh board.
 */
using Tessera.Game.Core;
using Tessera.Game.Persistence;
using Tessera.Game.UI;
using Tessera.Game.UI.Audio;

namespace Tessera.Game.Tests;

public class GameOverPanelTests
{
    [Theory]
    [InlineData(0, true)]
    [InlineData(5000, false)]
    public void ANewBestOpensTheNewBestPanelAndThePanelAsksForNoInterstitial(int storedBest, bool newBest)
    {
        using var host = new TestHost();
        // The last single adds 1 to the 120, so the game ends on 121: above a stored 0, below a
        // stored 5000.
        host.PrepareStuckGame(8, storedBest, score: 120);
        host.PlayLastMove();
        int before = host.InterstitialRequests();
        host.DeclineAndReachPanel();
        // One request comes from the sequence itself; the panel adds its own only without a new best.
        Assert.Equal(newBest ? 1 : 2, host.InterstitialRequests() - before);
        Assert.Equal(newBest ? new[] { "gameOver", "newBest" } : new[] { "gameOver" }, host.OpenScreens());
        Assert.Equal(newBest ? 10 : 2, Data.idPopup);
        Assert.Contains($"{Data.KEY_BEST_SCORE} : {(newBest ? 121 : 5000)} : System.Int32", host.PrefsText);
        if (!newBest) return;

        HighScore panel = HighScore.instance!;
        // The number still reads 0 after 1.9 s and has reached 121 by 3.2 s, so the count starts
        // only once the panel has been open for a while.
        host.Run("wait 1.9");
        Assert.Equal("0", panel.txtNumber.Text);
        host.Run("wait 1.3");
        Assert.Equal("121", panel.txtNumber.Text);
        host.Run("wait 1");
        Assert.All(new[] { panel.buttonClose, panel.caption, panel.number, panel.buttonShare }, n => Assert.Equal(1f, n.LocalScale.X, 2));
        Assert.Equal("animation", panel.animation.Current(0));

        // Closing the new-best panel hands popup id 2 back to the game-over panel and brings the
        // second interstitial request, counted from the same start as above. The panel's text and
        // scales return to 0, ready for the next opening.
        host.Run("key back", "wait 0.5");
        Assert.Equal(new[] { "gameOver" }, host.OpenScreens());
        Assert.Equal(2, Data.idPopup);
        Assert.Equal(2, host.InterstitialRequests() - before);
        Assert.Equal("0", panel.txtNumber.Text);
        Assert.Equal(0f, panel.buttonShare.LocalScale.X);
    }

    [Fact]
    public void ClosingTheNewBestPanelWhileItGrowsStopsItsCountAndTicks()
    {
        using var host = new TestHost();
        host.PrepareStuckGame(8, best: 0, score: 120);
        host.PlayLastMove();
        host.DeclineAndReachPanel();
        double opened = host.Engine.Clock.RealTime;
        // The close comes 0.5 s in, before the count begins. The 4 s after it are long enough for
        // a count or growth left running to show up in the checks below.
        host.Run("wait 0.5", "click highscore_close", "wait 4");
        HighScore panel = HighScore.instance!;
        Assert.False(panel.IsOpen);
        Assert.Equal("0", panel.txtNumber.Text);
        Assert.All(new[] { panel.buttonClose, panel.caption, panel.number, panel.buttonShare }, n => Assert.Equal(0f, n.LocalScale.X));
        // The game-over panel's own ticks end with its 2 s count; nothing ticks after that.
        Assert.DoesNotContain(SoundManager.Played, s => s.Name == "score" && s.Time > opened + 2.05);
        Assert.Equal(2, Data.idPopup);
    }

    [Fact]
    public void TheNewBestPanelClosesByItsButtonEveryTimeInARun()
    {
        using var host = new TestHost();
        host.PrepareStuckGame(8, best: 0, score: 120);
        for (int round = 0; round < 3; round++)
        {
            host.PlayLastMove();
            host.DeclineAndReachPanel();
            host.Run("wait 4.5", "click highscore_close", "wait 1");
            Assert.Equal(new[] { "gameOver" }, host.OpenScreens());
            host.Run("click replay", "wait 3");
            host.SetBoard(GameOverFixture.Crossed(8));
            host.SetTray(GameOverFixture.Single, GameOverFixture.Square3);
            // Each round must beat the best stored by the one before, or no new-best panel opens:
            // the rounds end on 121, 1001 and 2001.
            Manager.instance!.score = 1000 * (round + 1);
        }
    }

    [Theory]
    [InlineData("rate_now", false, true)]
    [InlineData("rate_later", true, false)]
    [InlineData("rate_never", false, false)]
    public void TheFifthGameOverOffersTheRatePopup(string button, bool stored, bool opensStore)
    {
        using var host = new TestHost();
        host.PrepareStuckGame(8, best: 5000, score: 120);
        // Four earlier game overs make the coming one the fifth.
        Rate.gameOversThisRun = 4;
        host.PlayLastMove();
        host.DeclineAndReachPanel();
        host.Run("wait 1");
        Assert.Equal(new[] { "gameOver", "rate" }, host.OpenScreens());
        Assert.Contains(SoundManager.Played, s => s.Name == "dialog" && s.Volume == 0.6f);

        host.Run("click " + button, "wait 1.2");
        Assert.Equal(new[] { "gameOver" }, host.OpenScreens());
        Assert.False(Data.ALLOW_RATE);
        // The default is true, so a missing key reads like a stored true; only "now" and "never"
        // must leave false behind. ALLOW_RATE is false after all three answers.
        Assert.Equal(stored, host.Engine.Prefs.GetBool(PrefKeys.Rate, true));
        Assert.Equal(opensStore, host.Platform.OpenedUrls.Count == 1);
        // The game is still over underneath: the settings button stays dead, the panel keeps the back key.
        Assert.True(Data.isPauseGame);
        Assert.Equal(2, Data.idPopup);

        // No more offers once answered.
        Rate.gameOversThisRun = 9;
        host.Run("key back", "wait 3");
        host.SetBoard(GameOverFixture.Crossed(8));
        host.SetTray(GameOverFixture.Single, GameOverFixture.Square3);
        // Ends on 51, below the best of 5000, so no new-best panel can open and confuse the list
        // of screens.
        Manager.instance!.score = 50;
        host.PlayLastMove();
        host.DeclineAndReachPanel();
        host.Run("wait 1");
        Assert.Equal(new[] { "gameOver" }, host.OpenScreens());
    }

    [Fact]
    public void OnAFifthGameOverWithANewBestTheRateOfferWaitsForTheNewBestPanel()
    {
        using var host = new TestHost();
        host.PrepareStuckGame(8, best: 0, score: 120);
        Rate.gameOversThisRun = 4;
        host.PlayLastMove();
        host.DeclineAndReachPanel();
        Assert.Equal(new[] { "gameOver", "newBest" }, host.OpenScreens());
        host.Run("wait 4.5", "click highscore_close", "wait 1");
        Assert.Equal(new[] { "gameOver", "rate" }, host.OpenScreens());
    }
}
