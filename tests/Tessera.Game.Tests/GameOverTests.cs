/*
 * Follows a game from its last move to the result panel and on to a replay or the menu. Most tests
 * use GameOverFixture: PrepareStuckGame lays a board where one move is left, PlayLastMove makes
 * it, and the second-chance popup is then accepted, declined or closed by the back key. Declining
 * starts a sequence of about 3 s with the "over" sound, end blocks and a label, after which the
 * panel opens and counts up the score. Game state sits in static members such as Data and
 * Manager.instance, so these are read only after the host has started a mode.
 */
using Tessera.Engine.Graphics;
using Tessera.Game.Core;
using Tessera.Game.UI;
using Tessera.Game.UI.Audio;
using Tessera.Game.UI.Effects;

namespace Tessera.Game.Tests;

public class GameOverTests
{
    [Theory]
    [InlineData(8, "end_block")]
    [InlineData(10, "end_block")]
    [InlineData(11, "end_block_bomb")]
    public void ANoMoveEndStoresTheBestDropsTheSaveAndOpensThePanelThreeSecondsLater(int mode, string endBlock)
    {
        using var host = new TestHost();
        host.PrepareStuckGame(mode, best: 5000, score: 120);
        // The save must be there before the end, or its absence later would prove nothing. It also
        // has to outlast the second-chance popup, since the game can still go on from there.
        Assert.Contains(Data.KEY_GAME_DATA, host.PrefsText);
        host.PlayLastMove();
        Assert.Equal(new[] { "secondChance" }, host.OpenScreens());
        Assert.Equal(7, Data.idPopup);
        Assert.Contains(Data.KEY_GAME_DATA, host.PrefsText);

        // Counted after the last single: on an 8 x 8 board the two diagonals leave 48 filled
        // cells, and the single makes 49. As many end blocks must appear.
        int filled = host.BoardRows().Sum(r => r.Count(c => c == '#'));
        host.Run("click saveme_no");
        PlayedSound over = SoundManager.Played.Single(s => s.Name == "over");
        Assert.Equal(0.6f, over.Volume);
        Assert.True(Data.isGameOver && Data.isPauseGame);
        // Stored and flushed at once: the file on disk already holds the unchanged best and no saved game.
        Assert.Contains($"{Data.KEY_BEST_SCORE} : 5000 : System.Int32", host.PrefsText);
        Assert.DoesNotContain(Data.KEY_GAME_DATA, host.PrefsText);
        var end = host.Dump().GetProperty("screen").GetProperty("labels").EnumerateArray().Single(l => l.GetProperty("kind").GetString() == "end");
        Assert.Equal(MyResources.instance!.endsName[0], end.GetProperty("text").GetString());

        // End blocks over every filled cell, each a child of its cell; the faces fade from the bottom row up.
        List<BlockEndGame> blocks = PoolsBlockEnd.instance!.pooledObjects;
        Assert.Equal(filled, blocks.Count);
        Assert.All(blocks, b => Assert.Equal(endBlock, b.spr.Sprite!.Name));
        Assert.All(blocks, b => Assert.NotNull(b.Node.Parent!.Get<Cell>()));
        host.Run("wait 0.35");
        Cell[,] cells = Cells.instance!.cells;
        int top = Data.MATRIX_N - 1;
        // Column 1 is used because the crossed board has its holes in the corners of the top and
        // bottom rows; the single fills only the bottom-left one.
        Assert.True(cells[0, 1].sprFront.Tint.A < 1, "the bottom row has not started fading");
        Assert.Equal(1, cells[top, 1].sprFront.Tint.A);

        host.WaitUntil(() => GameOver.instance!.IsOpen);
        // Measured from the "over" sound rather than from the click, with a few frames of room
        // around 3 s.
        Assert.InRange(host.Engine.Clock.RealTime - over.Time, 2.98, 3.07);
        Assert.Equal(2, Data.idPopup);
        // By the time the panel is open the sequence has cleaned up after itself: no end blocks,
        // no pieces, no label, and the board and bot moved to their end positions. A replay brings
        // the board back to 1.1.
        Assert.Empty(PoolsBlockEnd.instance.pooledObjects);
        Assert.Empty(Manager.instance!.blocks);
        Assert.DoesNotContain(host.Dump().GetProperty("screen").GetProperty("labels").EnumerateArray(), l => l.GetProperty("kind").GetString() == "end");
        Assert.Equal(12f, Manager.instance.board.Position.Y, 3);
        Assert.Equal(-8f, Manager.instance.bot.Position.Y, 3);
        Assert.Contains(SoundManager.Played, s => s.Name == "Up" && s.Volume == 0.6f);
    }

    [Fact]
    public void ThePanelCountsUpFromZeroWithATickEveryFractionOfASecond()
    {
        using var host = new TestHost();
        host.PrepareStuckGame(8, best: 5000, score: 120);
        host.PlayLastMove();
        host.DeclineAndReachPanel();
        double opened = host.Engine.Clock.RealTime;
        GameOver panel = GameOver.instance!;
        var seen = new List<int>();
        // 150 steps of 0.0167 s cover about 2.5 s, so the samples run past the end of the 2 s
        // count.
        for (int f = 0; f < 150; f++)
        {
            seen.Add(panel.Score);
            host.Run("wait 0.0167");
        }
        // The panel may already have counted for a frame or so when first read; 121 points in 2 s
        // is about one point a frame on average.
        Assert.True(seen[0] < 10, $"the score starts at {seen[0]}");
        // Equal to its own sorted copy means that the shown score never falls.
        Assert.Equal(seen.OrderBy(v => v), seen);
        Assert.Equal(121, panel.Score);
        Assert.Equal(5000, panel.Best);
        Assert.Equal("121", panel.txtScore.Text);

        // The 0.02 s of slack keeps a tick played in the frame that opened the panel. A 2 s count
        // with a tick each 0.287 s gives about 7 of them.
        double[] ticks = SoundManager.Played.Where(s => s.Name == "score" && s.Time >= opened - 0.02).Select(s => s.Time).ToArray();
        Assert.InRange(ticks.Length, 6, 8);
        Assert.All(SoundManager.Played.Where(s => s.Name == "score"), s => Assert.Equal(0.8f, s.Volume));
        // Whole frames apart (17 or 18 at 60 per second), 0.287 s on average.
        for (int k = 1; k < ticks.Length; k++) Assert.InRange(ticks[k] - ticks[k - 1], 0.27, 0.31);
        // Averaging over all gaps evens out the rounding to whole frames, so this range can be
        // tighter than the one for a single gap.
        Assert.InRange((ticks[^1] - ticks[0]) / (ticks.Length - 1), 0.28, 0.295);
        Assert.True(ticks[^1] - opened < 2.05, "ticks went on after the count ended");
    }

    [Theory]
    [InlineData("key back")]
    [InlineData("click replay")]
    public void BackOrReplayOnThePanelStartsANewGame(string line)
    {
        using var host = new TestHost();
        host.PrepareStuckGame(8, best: 5000, score: 120);
        host.PlayLastMove();
        host.DeclineAndReachPanel();
        host.Run(line, "wait 3");
        Assert.Empty(host.OpenScreens());
        Assert.Equal((0, false, false), (Data.idPopup, Data.isGameOver, Data.isPauseGame));
        Manager m = Manager.instance!;
        Assert.Equal(0, m.score);
        Assert.Equal(3, m.blocks.Count);
        Assert.All(host.BoardRows(), row => Assert.DoesNotContain('#', row));
        Assert.Equal(1.1f, m.board.Position.Y, 2);
        Assert.Equal(0, GamePlayUI.instance!.Score);
        // The ended game reached only 121, so the stored best stays at 5000.
        Assert.Equal(5000, GamePlayUI.instance.Best);
        // A move that places squares shows that the new game takes input again, which the state
        // checks alone would not.
        Assert.True(AutoPlayer.Move(host) > 0);
    }

    [Theory]
    [InlineData(9)]
    [InlineData(11)]
    public void APlacementHintShownBeforeTheClockOrABombEndsTheGameIsGoneAfterPlayAgain(int mode)
    {
        using var host = new TestHost();
        host.StartMode(mode);
        Manager m = Manager.instance!;
        m.score = 50;
        // The crossed board's only room for a 2 x 2 square is its centre.
        host.SetBoard(GameOverFixture.Crossed(8));
        host.SetTray(0);
        m.CheckAbilitiContinue();
        // The check for a possible move marks the four centre cells as the hint.
        Assert.Equal(4, host.Dump().GetProperty("hint").GetArrayLength());

        // Both modes end here without another move, one by a clock set to 1 and one by a bomb
        // followed by CheckBomb, so no drag can have removed the hint on the way.
        if (mode == 9)
        {
            TimeCount.instance!.SetActive(true, 1);
        }
        else
        {
            Cells.instance!.CreateBomb(0, 1, 1);
            m.CheckBomb();
        }
        host.WaitUntil(() => GameOver.instance!.IsOpen);
        Assert.Equal(0, host.Dump().GetProperty("hint").GetArrayLength());
        host.Run("click replay", "wait 3");
        Assert.Equal(0, host.Dump().GetProperty("hint").GetArrayLength());
    }

    [Fact]
    public void HomeFromThePanelGoesToTheMenuWithoutSavingTheEndedGameAndStopsTheCountsTicks()
    {
        using var host = new TestHost();
        host.PrepareStuckGame(8, best: 5000, score: 120);
        host.PlayLastMove();
        host.DeclineAndReachPanel();
        // Home while the score still counts.
        host.Run("wait 0.5");
        // Only a quarter of the 2 s count has passed, so ticks left running would fall inside the
        // 3 s wait that follows.
        double home = host.Engine.Clock.RealTime;
        host.Run("click home", "wait 3");
        Assert.Equal("Menu", host.Engine.Scenes.Current);
        Assert.DoesNotContain(Data.KEY_GAME_DATA, host.PrefsText);
        Assert.DoesNotContain(SoundManager.Played, s => s.Name == "score" && s.Time > home + 0.05);
    }

    [Fact]
    public void TheSecondChanceClearsItsSquareAfterTheShakesOncePerGame()
    {
        using var host = new TestHost();
        host.PrepareStuckGame(8, best: 5000, score: 120);
        host.PlayLastMove();
        var music = host.Dump().GetProperty("music");
        Assert.True(music.GetProperty("secondChance").GetBoolean());
        Assert.False(music.GetProperty("background").GetBoolean());
        string[] before = host.BoardRows();
        // Empties the sound log so that the "erase" count below sees only the rescue.
        SoundManager.ClearLog();

        // At 0.8 s the popup is closed and cells are tilted by the shake; at 1.5 s the board must
        // still be unchanged, and by 1.9 s the square is gone and all angles are back to 0.
        host.Run("click saveme_ok", "wait 0.8");
        Assert.Equal(0, Data.idPopup);
        Assert.True(host.Dump().GetProperty("music").GetProperty("background").GetBoolean());
        Cell[,] cells = Cells.instance!.cells;
        Assert.Contains(Enumerable.Range(0, 64), k => cells[k / 8, k % 8].Node.LocalAngle != 0);
        host.Run("wait 0.7");
        Assert.Equal(before, host.BoardRows());

        host.Run("wait 0.4");
        string[] after = host.BoardRows();
        (int row, int col) = RescueSquare(before, after);
        Assert.InRange(row, 0, 2);
        Assert.InRange(col, 0, 2);
        Assert.All(Enumerable.Range(0, 64), k => Assert.Equal(0, cells[k / 8, k % 8].Node.LocalAngle));
        // The rescue itself scores nothing: 120 plus the last single is still 121.
        Assert.Equal(121, Manager.instance!.score);
        Assert.False(Data.isGameOver || Data.isPauseGame);
        Assert.Equal(1, SoundManager.Played.Count(s => s.Name == "erase"));

        // The 3 x 3 fits in the cleared square now, and play goes on.
        host.Run($"drag 1 {row} {col}", "wait 0.5");
        Assert.Equal(3, Manager.instance.blocks.Count);
        Assert.Equal(130, Manager.instance.score);

        // The second end of the same game goes straight to the sequence.
        host.SetBoard(GameOverFixture.Crossed(8));
        host.SetTray(GameOverFixture.Single, GameOverFixture.Square3);
        host.PlayLastMove();
        Assert.True(Data.isGameOver);
        Assert.DoesNotContain("secondChance", host.OpenScreens());

        // A new game gets its own second chance.
        host.WaitUntil(() => GameOver.instance!.IsOpen);
        host.Run("key back", "wait 3");
        host.SetBoard(GameOverFixture.Crossed(8));
        host.SetTray(GameOverFixture.Single, GameOverFixture.Square3);
        Manager.instance.score = 50;
        host.PlayLastMove();
        Assert.Contains("secondChance", host.OpenScreens());
    }

    [Fact]
    public void AUsedSecondChanceIsSavedWithTheGameAndNotOfferedAgainAfterAReopen()
    {
        using var host = new TestHost();
        host.PrepareStuckGame(8, best: 5000, score: 120);
        host.PlayLastMove();
        // Going to the background writes the save, and the record must carry the used flag with
        // it.
        host.Run("click saveme_ok", "wait 2", "background 0.5");
        Assert.True(host.StoredRecord(Data.KEY_GAME_DATA)!.secondChanceUsed);

        // Sharing the data directory lets the second host find the first one's record, so
        // StartMode takes up the same game with its chance already spent.
        using var reopened = new TestHost(dataDir: host.DataDir);
        reopened.StartMode(8);
        reopened.SetBoard(GameOverFixture.Crossed(8));
        reopened.SetTray(GameOverFixture.Single, GameOverFixture.Square3);
        reopened.PlayLastMove();
        Assert.True(Data.isGameOver);
        Assert.DoesNotContain("secondChance", reopened.OpenScreens());
    }

    [Fact]
    public void TheBackKeyOnTheSecondChanceEndsTheGameLikeNoThanks()
    {
        using var host = new TestHost();
        host.PrepareStuckGame(8, best: 5000, score: 120);
        host.PlayLastMove();
        host.Run("key back", "wait 0.1");
        Assert.True(Data.isGameOver);
        Assert.Single(SoundManager.Played, s => s.Name == "over");
        // The wait of 0.1 s has already gone by, so the panel must come within about 3.2 s of the
        // key.
        host.WaitUntil(() => GameOver.instance!.IsOpen, 3.1);
        Assert.Equal(2, Data.idPopup);
        Assert.True(host.Dump().GetProperty("music").GetProperty("background").GetBoolean());
    }

    /// <summary>
    /// Index 1 belongs to mode 9 and index 2 to mode 11, but only when isNoMove is false; every
    /// other case here gives index 0.
    /// </summary>
    [Theory]
    [InlineData(8, false, 0)]
    [InlineData(10, false, 0)]
    [InlineData(9, false, 1)]
    [InlineData(9, true, 0)]
    [InlineData(11, false, 2)]
    [InlineData(11, true, 0)]
    public void TheEndLabelNamesTheCauseAndPulsesOnce(int mode, bool isNoMove, int index)
    {
        using var host = new TestHost();
        // The time and bomb buttons slide apart after 1.5 s; a click before that lands on the bomb button.
        host.Run("wait 1.6");
        host.StartMode(mode);
        Assert.Equal(mode, Data.idTypeGame);
        Manager m = Manager.instance!;
        m.SetTxtEnd(true, isNoMove);
        // One pulse is sampled at three points: scale 1 at 0.1 s, above 1.5 at 0.7 s and back to 1
        // at 1 s.
        host.Run("wait 0.1");
        Assert.Equal(MyResources.instance!.endsName[index], m.spriteEnd.Node.GetInChildren<TextView>()!.Text);
        Assert.Equal(1f, m.spriteEnd.Node.LocalScale.X, 3);
        host.Run("wait 0.6");
        Assert.True(m.spriteEnd.Node.LocalScale.X > 1.5f);
        host.Run("wait 0.3");
        Assert.Equal(1f, m.spriteEnd.Node.LocalScale.X, 3);
        m.SetTxtEnd(false, false);
        // Hiding is not immediate: the label is still active 0.3 s after the call and gone by 0.5
        // s.
        host.Run("wait 0.3");
        Assert.True(m.spriteEnd.Node.ActiveSelf);
        host.Run("wait 0.2");
        Assert.False(m.spriteEnd.Node.ActiveSelf);
    }

    /// <summary>The one 5 x 5 square that was emptied, everything outside it untouched.</summary>
    private static (int Row, int Col) RescueSquare(string[] before, string[] after)
    {
        int n = before.Length;
        bool Inside(int i, int j, int r, int c) => i >= r && i < r + 5 && j >= c && j < c + 5;
        // Board rows count from the bottom while the strings start at the top, so with n = 8 row 0
        // is rows[7].
        char At(string[] rows, int i, int j) => rows[n - 1 - i][j];
        var matches = new List<(int, int)>();
        // The corner runs from 0 to n - 5, the last place where five cells still fit: 0 to 3 for n
        // = 8.
        for (int r = 0; r <= n - 5; r++)
        {
            for (int c = 0; c <= n - 5; c++)
            {
                bool ok = true;
                for (int i = 0; i < n && ok; i++)
                {
                    for (int j = 0; j < n && ok; j++)
                    {
                        // Inside the candidate square each cell must now be empty; outside it each
                        // must be as before. The first mismatch ends both loops through ok.
                        ok = Inside(i, j, r, c) ? At(after, i, j) == '.' : At(after, i, j) == At(before, i, j);
                    }
                }
                if (ok) matches.Add((r, c));
            }
        }
        // Fails on no match as well as on several. On the crossed board a column or row has only
        // two holes, so a square shifted by one would take in filled cells and cannot match too.
        return Assert.Single(matches);
    }
}
