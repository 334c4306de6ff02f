/*
 * Plays through the settings popup and the ways out of a game: sound and music switches, pausing,
 * home, restart and exit. Tests click by script, then compare three views of the same state:
 * static game data, the stored preferences and the snapshot. A restart of the program is imitated
 * by a second host opened on the first one's data directory. Waits between clicks matter, because
 * popups and scene changes take time to finish.
 */
using System.Text.Json;
using Tessera.Game.Core;
using Tessera.Game.Scenes;
using Tessera.Game.UI;
using Tessera.Game.UI.Audio;

namespace Tessera.Game.Tests;

public class SettingTests
{
    /// <summary>
    /// A fresh run starts with sound on, so one press stores 0 and a second returns it to 1.
    /// </summary>
    [Theory]
    [InlineData(1, 0)]
    [InlineData(2, 1)]
    public void TheSoundSwitchIsStoredAndReadAgainAfterARestart(int presses, int expected)
    {
        using var host = new TestHost();
        host.Run("wait 2", "click settings", "wait 0.5");
        for (int k = 0; k < presses; k++) host.Run("click sound", "wait 0.5");
        Assert.Equal(expected, Data.isSound);
        Assert.Equal(expected, host.Dump().GetProperty("stored").GetProperty("Tavroskblock3d_key_sound").GetInt32());
        Assert.Same(expected == 1 ? Sprites.SwitchOn : Sprites.SwitchOff, Setting.instance!.S.Sprite);

        // The first host stays alive until the method ends, but the static checks below are made
        // after the new run has loaded the stored value.
        using var restarted = new TestHost(dataDir: host.DataDir);
        restarted.Run("wait 0.5");
        Assert.Equal(expected, Data.isSound);
        Assert.Same(expected == 1 ? Sprites.SwitchOn : Sprites.SwitchOff, Setting.instance!.S.Sprite);
        // The switch gates every effect: a button's click is heard only with the sound on.
        SoundManager.ClearLog();
        restarted.Run("wait 1.5", "click settings", "wait 0.3");
        Assert.Equal(expected == 1 ? new[] { "btn 0.6" } : [], restarted.Sounds());
    }

    [Fact]
    public void MusicOffPausesTheTrackAndOnCarriesOnWhereItStopped()
    {
        using var host = new TestHost();
        host.Run("wait 2", "click settings", "wait 0.5");
        Engine.Audio.AudioSource bg = MusicManager.instance!.audioSourceBG;
        Assert.True(bg.IsPlaying);

        host.Run("click music", "wait 1");
        // The position is read a full second after the click, with the track already paused, and
        // serves as the lower bound for resuming.
        float stoppedAt = bg.Position;
        Assert.False(bg.IsPlaying);
        Assert.Equal(0, Data.isMusic);
        Assert.Equal(0, host.Dump().GetProperty("stored").GetProperty("Tavroskblock3d_key_music").GetInt32());
        Assert.Same(Sprites.SwitchOff, Setting.instance!.M.Sprite);

        host.Run("click music", "wait 0.5");
        Assert.True(bg.IsPlaying);
        // Starting over would land below stoppedAt, and running on silently would overshoot. The
        // 0.6 allows for the 0.5 s wait plus the frames the click takes.
        Assert.InRange(bg.Position, stoppedAt, stoppedAt + 0.6f);
        Assert.Equal(1, host.Dump().GetProperty("stored").GetProperty("Tavroskblock3d_key_music").GetInt32());
    }

    [Fact]
    public void WithMusicStoredOffTheMenuDoesNotStartTheTrack()
    {
        using var host = new TestHost();
        host.Run("wait 2", "click settings", "wait 0.5", "click music", "wait 0.5");

        // The off state now comes from storage alone, as nobody clicks the switch in this run.
        using var restarted = new TestHost(dataDir: host.DataDir);
        restarted.Run("wait 1");
        Assert.False(restarted.Dump().GetProperty("music").GetProperty("background").GetBoolean());

        // Nor does the second chance start its own.
        restarted.PrepareStuckGame(8, best: 5000, score: 120);
        restarted.PlayLastMove();
        Assert.Contains("secondChance", restarted.OpenScreens());
        Assert.False(restarted.Dump().GetProperty("music").GetProperty("secondChance").GetBoolean());
    }

    /// <summary>
    /// Each open or close string may hold several script lines separated by a bar. The flag decides
    /// whether the popup opens before the board's first load or after it, so both orders are
    /// covered.
    /// </summary>
    [Theory]
    [InlineData(8, false, "key back", "click resume")]
    [InlineData(8, true, "key back", "click resume")]
    [InlineData(9, true, "key back", "click resume")]
    // The leaderboard above the settings (its notice, with the score service off), and the tips.
    [InlineData(9, true, "key back|wait 0.4|click rank", "click leaderboard_close|wait 0.5|click resume")]
    [InlineData(9, true, "click tips", "click tips_close")]
    [InlineData(11, true, "click tips", "click tips_close")]
    public void AnOpenPopupPausesTheGameUntilItCloses(int mode, bool whileTheBoardComesIn, string open, string close)
    {
        using var host = new TestHost();
        // The board's first load comes 2.2 s after the scene opens, here under the open popup.
        host.Run("wait 2", $"mode {mode}", whileTheBoardComesIn ? "wait 2.9" : "wait 5");
        host.Run(open.Split('|'));
        // The longer wait lets the load happen while the popup is still up; the next check
        // confirms the blocks exist.
        host.Run(whileTheBoardComesIn ? "wait 3" : "wait 0.5");
        Assert.NotNull(Manager.instance!.blocks.FirstOrDefault());
        // The clock must not be running even when the board arrived under the popup. In modes
        // other than 9 it does not run after closing either.
        Assert.False(TimeCount.instance!.IsRunning);
        string[] before = host.BoardRows();
        Assert.True(Data.isPauseGame);
        Assert.NotEqual(0, Data.idPopup);
        Assert.NotEmpty(host.OpenScreens());

        // A drag made under the popup must change neither the board nor the three tray pieces.
        host.Run("drag 0 0 0", "wait 0.5");
        Assert.Equal(before, host.BoardRows());
        Assert.Equal(3, host.Dump().GetProperty("tray").GetArrayLength());

        host.Run(close.Split('|'));
        host.Run("wait 0.5");
        Assert.False(Data.isPauseGame);
        Assert.Equal(0, Data.idPopup);
        Assert.False(Setting.instance!.blackImage.Node.ActiveSelf);
        Assert.Empty(host.OpenScreens());
        // Closing starts the clock again in mode 9 only.
        Assert.Equal(mode == 9, TimeCount.instance.IsRunning);
        // A positive result means a piece was placed, which proves that input is accepted again
        // and that the refused drag was not a dead board.
        Assert.True(AutoPlayer.Move(host) > 0);
        Assert.NotEqual(before, host.BoardRows());
    }

    [Fact]
    public void HomeDuringAGameSavesItAndTheModeBringsItBack()
    {
        using var host = new TestHost(seed: 5);
        host.StartMode(8);
        Assert.True(AutoPlayer.Move(host) > 0);
        Assert.True(AutoPlayer.Move(host) > 0);
        host.Run("wait 1");
        JsonElement before = host.Dump();
        // At 0.45 s after the click the old scene is still showing, yet the save must already be
        // stored and the popups closed. Another 0.2 s brings the menu.
        host.Run("key back", "wait 0.5", "click home", "wait 0.45");
        JsonElement leaving = host.Dump();
        Assert.Equal("GamePlay", leaving.GetProperty("scene").GetString());
        Assert.True(leaving.GetProperty("stored").TryGetProperty("MapData0808", out _));
        Assert.Empty(leaving.GetProperty("screen").GetProperty("open").EnumerateArray());

        host.Run("wait 0.2");
        Assert.Equal("Menu", host.Dump().GetProperty("scene").GetString());
        host.StartMode(8);
        JsonElement after = host.Dump();
        Assert.Equal(before.GetProperty("board").ToString(), after.GetProperty("board").ToString());
        Assert.Equal(before.GetProperty("score").GetInt32(), after.GetProperty("score").GetInt32());
        // Pieces are compared by slot, shape id and sprite id, so a fresh deal would not pass for
        // the saved one.
        Assert.Equal(Tray(before), Tray(after));
    }

    [Fact]
    public void HomeAfterTheGameIsOverSavesNothingAndTheFirstBackInTheMenuQuits()
    {
        using var host = new TestHost();
        host.StartMode(8);
        Assert.True(AutoPlayer.Move(host) > 0);
        // Ends the game directly, without needing a board that has no moves left.
        Manager.instance!.GameOverFunction();
        host.Run("wait 4", "click highscore_close", "wait 1", "click home", "wait 1");
        JsonElement s = host.Dump();
        Assert.Equal("Menu", s.GetProperty("scene").GetString());
        // A finished game must leave no map behind, or the mode would bring it back on the next
        // start.
        Assert.False(s.GetProperty("stored").TryGetProperty("MapData0808", out _));
        Assert.Equal(2, Data.idPopup);

        // A single back press has to quit, so no popup state left over from the finished game may
        // swallow it.
        host.Run("wait 2", "key back");
        Assert.True(host.Platform.QuitRequested);
    }

    [Fact]
    public void RestartAsksForAnInterstitialDropsTheSavedGameAndDealsAfresh()
    {
        using var host = new TestHost();
        host.StartMode(8);
        Assert.True(AutoPlayer.Move(host) > 0);
        // Going to the background writes the save. Checking for it here makes its absence after
        // the restart meaningful.
        host.Run("background 1", "wait 0.2");
        Assert.True(host.Dump().GetProperty("stored").TryGetProperty("MapData0808", out _));
        // Requests are counted before the restart, so the test holds however many were made
        // earlier.
        int asked = host.Dump().GetProperty("interstitialRequests").GetInt32();

        host.Run("key back", "wait 0.5", "click restart", "wait 3");
        JsonElement s = host.Dump();
        Assert.Equal(asked + 1, s.GetProperty("interstitialRequests").GetInt32());
        Assert.False(s.GetProperty("stored").TryGetProperty("MapData0808", out _));
        Assert.Equal(0, s.GetProperty("score").GetInt32());
        Assert.All(host.BoardRows(), row => Assert.Equal("........", row));
        // Sorting the slots checks that 0, 1 and 2 each hold one piece without relying on the
        // tray's order in the snapshot.
        Assert.Equal(new[] { 0, 1, 2 }, s.GetProperty("tray").EnumerateArray().Select(b => b.GetProperty("slot").GetInt32()).Order());
        Assert.Equal((false, false, 0), (Data.isPauseGame, Data.isPlayEffect, Data.idPopup));
        Assert.Empty(s.GetProperty("screen").GetProperty("open").EnumerateArray());
    }

    [Fact]
    public void ARestartStoresTheBestTheAbandonedGameReachedAndTheNextGameOverIsNoNewBest()
    {
        using var host = new TestHost();
        host.StartMode(8);
        Manager m = Manager.instance!;
        // The best is set in the preferences and in the running manager, so both agree on 10
        // before the score of 40 passes it.
        host.Engine.Prefs.SetInt(Data.KEY_BEST_SCORE, 10);
        host.Engine.Prefs.Flush();
        m.bestScore = 10;
        m.SetScore(40);
        Assert.True(m.isHighScore);

        host.Run("key back", "wait 0.5", "click restart", "wait 3");
        // The best of 40 moves on to the next game while the score and the new-best mark are
        // cleared; the lines below check that it also reached the file and the screen.
        Assert.Equal((0, 40, false), (m.score, m.bestScore, m.isHighScore));
        Assert.Contains($"{Data.KEY_BEST_SCORE} : 40 : System.Int32", host.PrefsText);
        Assert.Equal(40, host.Dump().GetProperty("screen").GetProperty("counters").GetProperty("best").GetInt32());

        // A low score next: the plain game-over panel, not the new-best one.
        m.score = 5;
        host.SetBoard(GameOverFixture.Crossed(8));
        host.SetTray(GameOverFixture.Single, GameOverFixture.Square3);
        host.PlayLastMove();
        host.DeclineAndReachPanel();
        host.Run("wait 1");
        Assert.Equal(new[] { "gameOver" }, host.OpenScreens());
    }

    [Fact]
    public void ExitQuitsFromTheMenu()
    {
        using var host = new TestHost();
        host.Run("wait 2", "click settings", "wait 0.5", "click exit");
        Assert.True(host.Platform.QuitRequested);
    }

    /// <summary>
    /// Flattens the tray to slot:id:idSprite entries joined by semicolons, so two snapshots compare
    /// as strings; the order of pieces counts too.
    /// </summary>
    private static string Tray(JsonElement s) =>
        string.Join(";", s.GetProperty("tray").EnumerateArray().Select(b => $"{b.GetProperty("slot")}:{b.GetProperty("id")}:{b.GetProperty("idSprite")}"));
}
