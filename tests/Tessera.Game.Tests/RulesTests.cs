/*
 * Pins down the rules of the board: geometry and storage keys per mode, the dealing of pieces, the
 * fit test, line scores with their sounds, the clearing wave and the refilling of the tray. The
 * geometry tests set Data.idTypeGame and call Data.Init themselves, while the others let a
 * TestHost start the mode. Data, Manager and Cells are static state shared between tests, so a
 * test must set its mode before it reads them. Board strings run from the top row down, and drag
 * commands name a tray slot, a row and a column.
 */
using System.Numerics;
using Tessera.Game.Core;
using Tessera.Game.UI.Audio;
using Tessera.Game.UI.Effects;

namespace Tessera.Game.Tests;

public class RulesTests
{
    private const string empty8 = "........";

    /// <summary>
    /// Mode 42 is unknown to the game and gets the same geometry and keys as mode 11.
    /// </summary>
    [Theory]
    [InlineData(8, -2.94f, -2.15f, "MapData0808", "BEST0808", "Quarrine2DPelmor")]
    [InlineData(9, -2.94f, -2.15f, "MapData0808R", "BEST0808R", "Quarrine2DRPelmor")]
    [InlineData(10, -3.01f, -2.23f, "MapData", "BEST", "Sarnivel")]
    [InlineData(11, -2.94f, -2.15f, "MapData0808B", "BEST0808B", "Quarrine2DBPelmor")]
    [InlineData(42, -2.94f, -2.15f, "MapData0808B", "BEST0808B", "Quarrine2DBPelmor")]
    public void ModeFillsGeometryAndKeys(int mode, float left, float bot, string gameKey, string bestKey, string name)
    {
        // Earlier tests leave their mode in the static Data, so the start values can be checked
        // only after this reset. MATRIX_N stays 0 until Init has run.
        Data.ResetToProgramStart();
        Assert.Equal("TavroskMapData0808", Data.KEY_GAME_DATA);
        Assert.Equal(0, Data.MATRIX_N);
        Data.idTypeGame = mode;
        Data.Init();
        Assert.Equal(left, Data.B_LEFT);
        Assert.Equal(bot, Data.B_BOT);
        Assert.Equal((gameKey, bestKey, name), (Data.KEY_GAME_DATA, Data.KEY_BEST_SCORE, Data.NAME_GAME));
        Assert.Equal(mode == 10 ? 10 : 8, Data.MATRIX_N);
    }

    [Fact]
    public void CellCentresAndTheirInverse()
    {
        Data.idTypeGame = 10;
        Data.Init();
        // Rows run along Y and columns along X. With cells 0.67 apart, column 9 lies at -3.01 +
        // 6.03 = 3.02 and row 9 at -2.23 + 6.03 = 3.80.
        Vector3 last = Data.MatrixToPos(9, 9);
        Assert.Equal(3.02f, last.X, 3);
        Assert.Equal(3.80f, last.Y, 3);
        Data.idTypeGame = 8;
        Data.Init();
        Vector3 c = Data.MatrixToPos(3, 5);
        BPoint p = Data.PosToMatrix(c);
        Assert.Equal((3, 5, 1), (p.x, p.y, p.status));
        // A point below the board gives a negative row instead of being clamped to row 0, so
        // callers can tell that it is off the board.
        Assert.True(Data.PosToMatrix(new Vector3(0, -4.04f, 0)).x < 0);
    }

    /// <summary>
    /// Exact halves go to the even row: 2.5 gives 2 but 3.5 gives 4. By the same rule -0.5 gives 0,
    /// so a piece half a cell below the board still lands on row 0.
    /// </summary>
    [Theory]
    [InlineData(2.5f, 2)]
    [InlineData(3.5f, 4)]
    [InlineData(-0.5f, 0)]
    [InlineData(2.49f, 2)]
    public void HalvesRoundToTheEvenCell(float rows, int expected)
    {
        Data.idTypeGame = 8;
        Data.Init();
        var pos = new Vector3(Data.B_LEFT, Data.B_BOT + (rows * Data.DISTANCE_BLOCK), 0);
        Assert.Equal(expected, Data.PosToMatrix(pos).x);
    }

    /// <summary>
    /// max is exclusive, so 12 means ids 0 to 11. A score of exactly 3000 deals from 14 pieces
    /// while 3001 deals from 13, so the range does not simply grow with the score.
    /// </summary>
    [Theory]
    [InlineData(2999, 12)]
    [InlineData(3000, 14)]
    [InlineData(3001, 13)]
    [InlineData(4999, 13)]
    [InlineData(5000, 14)]
    public void DealRangeFollowsTheScore(int score, int max)
    {
        using var host = new TestHost();
        host.StartMode(8);
        Manager m = Manager.instance!;
        m.score = score;
        // Set equality fails if an id is missing as well as if one is out of range, so it takes
        // enough draws for each id to turn up.
        var seen = Enumerable.Range(0, 3000).Select(_ => m.GeBlockID()).ToHashSet();
        Assert.Equal(Enumerable.Range(0, max).ToHashSet(), seen);
    }

    [Fact]
    public void PieceThreeNeverTwiceInADealNorInTwoDealsRunning()
    {
        using var host = new TestHost(seed: 11);
        host.StartMode(8);
        Manager m = Manager.instance!;
        bool lastHad3 = false;
        int dealsWith3 = 0;
        for (int deal = 0; deal < 400; deal++)
        {
            // The tray is emptied first, so the count below sees this deal alone.
            m.ResetBlock();
            m.SpawBlock(3);
            int threes = m.blocks.Count(b => b.id == 3);
            Assert.True(threes <= 1, $"deal {deal} has {threes} of piece 3");
            Assert.False(lastHad3 && threes > 0, $"deal {deal} follows a deal with piece 3");
            lastHad3 = threes > 0;
            // threes is at most 1 by the assertion above, so the sum is the number of deals with
            // piece 3.
            dealsWith3 += threes;
        }
        // Without this the loop would also pass if piece 3 were never dealt.
        Assert.True(dealsWith3 > 20, "piece 3 is still dealt");
    }

    [Fact]
    public void FitTestAtTheEdgesAndOnFilledAnchors()
    {
        using var host = new TestHost();
        host.StartMode(8);
        host.SetBoard(empty8, empty8, empty8, empty8, empty8, empty8, empty8, "#.......");
        host.SetTray(1, 28);
        Block line = Manager.instance!.blocks[0];
        Block single = Manager.instance.blocks[1];
        // Piece 1 spans three columns from its anchor: from column 5 it ends on column 7, while
        // from column 6 it would need column 8.
        Assert.True(line.CheckAbilitiInMatrixBlock(0, 5));
        Assert.False(line.CheckAbilitiInMatrixBlock(0, 6));
        Assert.False(line.CheckAbilitiInMatrixBlock(-1, 2));
        Assert.False(single.CheckAbilitiInMatrixBlock(0, 0));
        Assert.True(single.CheckAbilitiInMatrixBlock(7, 7));
    }

    [Theory]
    [InlineData(0, 5, 3)]
    [InlineData(1, 6, 5)]
    [InlineData(2, 5, 4)]
    public void GuidedTutorialStepsAcceptOnlyTheirAnchor(int step, int row, int col)
    {
        using var host = new TestHost();
        host.StartMode(8);
        // On a full board the ordinary fit test refuses every anchor, so an accepted one can come
        // only from the guided step, which does not look at whether the cells are free.
        host.SetBoard("########", "########", "########", "########", "########", "########", "########", "########");
        host.SetTray(29);
        Block piece = Manager.instance!.blocks[0];
        Data.countHelp = step;
        Assert.True(piece.CheckAbilitiInMatrixBlock(row, col));
        Assert.False(piece.CheckAbilitiInMatrixBlock(row, col + 1));
        Assert.False(piece.CheckAbilitiInMatrixBlock(0, 0));
        // Step 4 is not a guided one: the ordinary fit test applies again and refuses the filled
        // cell.
        Data.countHelp = 4;
        Assert.False(piece.CheckAbilitiInMatrixBlock(row, col));
    }

    [Fact]
    public void TemplateOffsetsDoNotDependOnTheBoardSize()
    {
        var shapes = new Dictionary<int, string[]>();
        foreach (int mode in new[] { 8, 10 })
        {
            using var host = new TestHost();
            host.StartMode(mode);
            host.SetTray(3, 22, 29);
            // ToArray reads the offsets while this host is alive; a lazy query would run after its
            // disposal, against the next mode's blocks.
            shapes[mode] = Manager.instance!.blocks.Select(b => string.Join(" ", b.matrixLocal.Select(p => $"{p.x},{p.y}"))).ToArray();
        }
        Assert.Equal(shapes[8], shapes[10]);
        // Offsets are row, column from the anchor. Piece 3 is a corner of five squares: three
        // along the row and three up the column, sharing one.
        Assert.Equal("0,0 0,1 0,2 1,0 2,0", shapes[8][0]);
    }

    [Fact]
    public void RowAndColumnThroughOneSquareScoreTwoLinesAndEmptyTheCrossingOnce()
    {
        using var host = new TestHost();
        host.StartMode(8);
        host.SetBoard(
            "...#....",
            "...#....",
            "...#....",
            "...#....",
            "...#....",
            "...#....",
            "...#....",
            "###.####");
        host.SetTray(28, 28, 28);
        int before = Manager.instance!.score;
        // Cleared after the setup, so the exact list below holds only the sounds of this drop.
        SoundManager.ClearLog();
        host.Run("drag 0 0 3", "wait 1");
        // 1 point for the square and 216 for two lines, three times the 72 of a single line.
        // Counting the lines separately would give only 144.
        Assert.Equal(before + 1 + 216, Manager.instance.score);
        Assert.All(host.BoardRows(), row => Assert.DoesNotContain('#', row));
        Assert.Equal(new[] { "move 0.8", "erase 0.6", "sound_good 0.6", "sound_good 0.6", "erase 0.6" }, host.Sounds());
    }

    [Fact]
    public void OneLineScoresSeventyTwoWithTwoErasesAndNoPraise()
    {
        using var host = new TestHost();
        host.StartMode(8);
        host.SetBoard(empty8, empty8, empty8, empty8, empty8, empty8, empty8, "###.####");
        host.SetTray(28, 28, 28);
        SoundManager.ClearLog();
        host.Run("drag 1 0 3", "wait 1");
        Assert.Equal(73, Manager.instance!.score);
        Assert.Equal(new[] { "move 0.8", "erase 0.6", "erase 0.6" }, host.Sounds());
        var labels = host.Dump().GetProperty("screen").GetProperty("labels");
        // The label shows the points of the line alone, without the 1 for the placed square that
        // is in the score of 73.
        Assert.Contains(labels.EnumerateArray(), l => l.GetProperty("kind").GetString() == "points" && l.GetProperty("text").GetString() == "72");
    }

    [Theory]
    [InlineData(3, 432, "sound_great")]
    [InlineData(5, 1440, "sound_exilent")]
    // The corner piece closes three rows and three columns: six lines score as five.
    [InlineData(6, 1440, "sound_exilent")]
    public void ManyLinesAtOnce(int lines, int points, string praise)
    {
        using var host = new TestHost();
        host.StartMode(8);
        if (lines == 6)
        {
            // Piece 3 at (0, 0) fills (0, 0) to (0, 2), (1, 0) and (2, 0), just the holes of rows
            // 0 to 2 and columns 0 to 2.
            host.SetBoard("###.....", "###.....", "###.....", "###.....", "###.....", ".#######", ".#######", "...#####");
            host.SetTray(3, 28, 28);
        }
        else
        {
            string[] rows = Enumerable.Repeat(empty8, 8).ToArray();
            // Row r is at index 7 - r. The lowest rows each lack column 7, which piece 6 or 25
            // fills for three or five rows at once.
            for (int r = 0; r < lines; r++) rows[7 - r] = "#######.";
            host.SetBoard(rows);
            host.SetTray(lines == 3 ? 6 : 25, 28, 28);
        }
        // Counted before the drop, because the piece leaves the tray with it. Each square is worth
        // 1 point on top of the lines.
        int squares = Manager.instance!.blocks[0].trans.Count;
        SoundManager.ClearLog();
        host.Run(lines == 6 ? "drag 0 0 0" : "drag 0 0 7", "wait 1");
        Assert.Equal(squares + points, Manager.instance.score);
        Assert.Equal(2, host.Sounds().Count(n => n == praise + " 0.6"));
        Assert.All(host.BoardRows(), row => Assert.DoesNotContain('#', row[..3]));
    }

    /// <summary>
    /// The square lands on column 3, so column 0 bursts 0.3 s later and column 7 after 0.4 s. The
    /// tolerance of 0.02 s covers the sampling step of 0.0167 s.
    /// </summary>
    [Fact]
    public void ClearingWaveSpreadsFromTheSquareAtATenthOfASecondPerCell()
    {
        using var host = new TestHost();
        host.StartMode(8);
        host.SetBoard(empty8, empty8, empty8, empty8, empty8, empty8, empty8, "###.####");
        host.SetTray(28, 28, 28);
        var firstSeen = new Dictionary<int, double>();
        host.Run("drag 0 0 3");
        double start = host.Engine.Clock.RealTime;
        // 40 steps of 0.0167 s make about 0.67 s, longer than the 0.4 s the wave needs to reach
        // column 7.
        for (int f = 0; f < 40; f++)
        {
            host.Run("wait 0.0167");
            foreach (var burst in Pools.instance!.Node.Children)
            {
                // Bursts waiting in the pool are switched off.
                if (!burst.ActiveSelf) continue;
                int col = Data.PosToMatrix(burst.Position).y;
                // A burst is seen in many steps; TryAdd keeps the first sighting for each column.
                firstSeen.TryAdd(col, host.Engine.Clock.RealTime - start);
            }
        }
        Assert.Equal(8, firstSeen.Count);
        Assert.InRange(firstSeen[3], 0, 0.1);
        Assert.InRange(firstSeen[2] - firstSeen[3], 0.08, 0.12);
        Assert.InRange(firstSeen[4] - firstSeen[3], 0.08, 0.12);
        Assert.InRange(firstSeen[0] - firstSeen[3], 0.28, 0.32);
        Assert.InRange(firstSeen[7] - firstSeen[3], 0.38, 0.42);
    }

    [Fact]
    public void ThirdPlacedPieceRefillsTheTrayFromTheRight()
    {
        using var host = new TestHost();
        host.StartMode(8);
        host.SetBoard(Enumerable.Repeat(empty8, 8).ToArray());
        host.SetTray(28, 28, 28);
        host.Run("drag 0 7 0", "wait 0.3", "drag 1 7 2", "wait 0.3");
        Assert.Single(Manager.instance!.blocks);
        host.Run("drag 2 7 4", "wait 0.05");
        Assert.Equal(3, Manager.instance.blocks.Count);
        // Right after the deal each piece is still to the right of its slot; within the next 0.6 s
        // it slides to its exact place.
        Assert.All(Manager.instance.blocks, b => Assert.True(b.mTranform.LocalPosition.X > Data.POS_BLOCK_BOT[b.idPosInBot]));
        host.Run("wait 0.6");
        Assert.All(Manager.instance.blocks, b => Assert.Equal(Data.POS_BLOCK_BOT[b.idPosInBot], b.mTranform.LocalPosition.X, 3));
    }

    [Fact]
    public void NoFitWithZeroScoreDealsThreeMoreAndGreysTheStuckOnes()
    {
        using var host = new TestHost();
        host.StartMode(8);
        // On a checkerboard no two free cells share a side, so the 3 x 3 piece cannot fit
        // anywhere.
        host.SetBoard(
            "#.#.#.#.",
            ".#.#.#.#",
            "#.#.#.#.",
            ".#.#.#.#",
            "#.#.#.#.",
            ".#.#.#.#",
            "#.#.#.#.",
            ".#.#.#.#");
        host.SetTray(29);
        Manager m = Manager.instance!;
        // The score of 0 is what selects the extra deal: the stuck piece stays, greyed out, and
        // three more make four.
        m.score = 0;
        m.CheckAbilitiContinue();
        Assert.Equal(4, m.blocks.Count);
        Assert.False(m.blocks[0].isVisible);
        Assert.False(Data.isGameOver);
    }
}
