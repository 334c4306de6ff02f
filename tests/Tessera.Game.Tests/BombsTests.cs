/*
 * Checks the bomb mode, mode 11, by playing real drops on boards laid out by hand. Each test
 * places filled cells and sometimes bombs, drops single squares, then reads the live bomb list,
 * the step counter and the sounds played. Two counters matter throughout: the manager's count of
 * drops without a line, which leads to a new bomb, and each bomb's own countdown. The tests follow
 * bombs through laying, defusing, exploding, previews, saving and the other modes.
 */
using Tessera.Game.Core;
using Tessera.Game.Core.Items;
using Tessera.Game.UI;
using Tessera.Game.UI.Audio;

namespace Tessera.Game.Tests;

public class BombsTests
{
    private const int single = GameOverFixture.Single;

    // The bottom row has one hole at the right; nothing else is filled.
    private static readonly string[] bottomRowOpen =
    {
        "........", "........", "........", "........", "........", "........", "........", "#######.",
    };

    // Cells of the upper half where a single completes no line.
    private static readonly (int I, int J)[] freeSpots = { (4, 0), (4, 2), (4, 4), (4, 6), (5, 1), (5, 3) };

    /// <summary>
    /// The game's own live list, looked up on each use, so it follows the host that is running.
    /// </summary>
    private static List<Bomb> Bombs => PoolsBomb.instance!.listBomb;

    /// <summary>
    /// Replaces the whole tray with one square in slot 0 and drags it to row i, column j. No wait
    /// follows the drag, so callers see the state as the drop leaves it; SetTray itself lets 0.6
    /// seconds pass beforehand.
    /// </summary>
    private static void DropSingle(TestHost host, int i, int j)
    {
        host.SetTray(single);
        host.Run($"drag 0 {i} {j}");
    }

    /// <summary>
    /// Fills the cell with status 3, the bomb code, before adding the bomb, so that cell and bomb
    /// agree. The new bomb is the last in the list.
    /// </summary>
    private static Bomb PutBomb(int i, int j, int count)
    {
        Cells.instance!.SetActiveCell(true, 1, 3, i, j);
        Cells.instance.CreateBomb(i, j, count);
        return Bombs[^1];
    }

    [Fact]
    public void TheSixthDropWithoutALineLaysABombThatTheSameDropCountsToNine()
    {
        using var host = new TestHost();
        host.StartMode(11);
        host.SetBoard(bottomRowOpen);
        Manager m = Manager.instance!;
        for (int k = 0; k < 5; k++)
        {
            DropSingle(host, freeSpots[k].I, freeSpots[k].J);
            Assert.Empty(Bombs);
            Assert.Equal(k + 1, m.countStep);
        }
        Assert.DoesNotContain("boomActive", host.SoundNames());

        DropSingle(host, freeSpots[5].I, freeSpots[5].J);
        // The bomb may lie on any filled cell, so the checks below take its position from the bomb
        // instead of expecting a fixed one.
        Bomb bomb = Assert.Single(Bombs);
        Assert.Equal(9, bomb.Count);
        Assert.Equal("9", bomb.txtCount.Text);
        // Laying a bomb starts the step count again from zero.
        Assert.Equal(0, m.countStep);
        Assert.Contains(SoundManager.Played, s => s.Name == "boomActive" && s.Volume == 1.0f);
        Cell cell = Cells.instance!.cells[bomb.IBomb, bomb.JBomb];
        Assert.Equal(3, cell.status);
        Assert.Equal(200 / 255f, cell.sprFront.Tint.A, 3);
        Assert.Equal(cell.Node.Position.Z - 0.3f, bomb.Node.Position.Z, 3);

        var reported = host.Dump().GetProperty("bombs").EnumerateArray().Single();
        Assert.Equal((bomb.IBomb, bomb.JBomb, 9), (reported.GetProperty("i").GetInt32(), reported.GetProperty("j").GetInt32(), reported.GetProperty("count").GetInt32()));
    }

    [Fact]
    public void WithNoFilledCellFreeOfItemsEveryDropRetriesAndNothingChanges()
    {
        using var host = new TestHost();
        host.StartMode(11);
        host.SetBoard(bottomRowOpen);
        Cells board = Cells.instance!;
        // Every filled cell already carries an item: rocket and time-bonus codes, and bomb codes without a bomb.
        for (int j = 0; j < 7; j++) board.SetActiveCell(true, 1, 3 + (j % 3), 0, j);
        Manager m = Manager.instance!;
        // Past the point where a bomb is due. The two calls raise it to 8, whereas a laid bomb
        // would have set it back to 0.
        m.countStep = 6;

        m.CreateBomb();
        m.CreateBomb();

        Assert.Equal(8, m.countStep);
        Assert.Empty(Bombs);
        Assert.DoesNotContain("boomActive", host.SoundNames());
        // The codes come from 3 + j % 3 for the seven filled cells; the open cell at the right
        // stays 0.
        Assert.Equal(new[] { 3, 4, 5, 3, 4, 5, 3, 0 }, Enumerable.Range(0, 8).Select(j => board.cells[0, j].status));
    }

    [Fact]
    public void ALineThroughABombDefusesItAndItLeavesWhenTheWaveReachesIt()
    {
        using var host = new TestHost();
        host.StartMode(11);
        host.SetBoard(bottomRowOpen);
        // With a count of 1, the bomb would go off in this very drop if the countdown reached it.
        Bomb bomb = PutBomb(0, 2, 1);
        Manager m = Manager.instance!;
        // One more drop without a line would lay a bomb, so the value 5 after the drop shows that
        // completing a line did not count as a step.
        m.countStep = 5;

        DropSingle(host, 0, 7);
        double dropped = host.Engine.Clock.RealTime;

        // Eaten at once, so this drop's countdown skips it; it has not gone off and the line did not count as a step.
        Assert.True(bomb.IsEat);
        Assert.Equal(1, bomb.Count);
        Assert.DoesNotContain("boomBreak", host.SoundNames());
        Assert.False(Data.isPauseGame);
        Assert.Equal(5, m.countStep);
        Assert.Single(Bombs);

        // The piece sat 5 cells from the bomb, so the wave takes 0.5 s to reach it.
        host.WaitUntil(() => Bombs.Count == 0);
        Assert.InRange(host.Engine.Clock.RealTime - dropped, 0.45, 0.55);
        Assert.True(bomb.Node.IsDestroyed);
        Assert.Contains(SoundManager.Played, s => s.Name == "boomEat" && s.Volume == 1.0f);
    }

    [Fact]
    public void AnEmptiedBombCellNeverExplodesAndKeepsCounting()
    {
        using var host = new TestHost();
        host.StartMode(11);
        host.SetBoard(bottomRowOpen);
        // A bomb left behind on a cell that was emptied without going through the clearing wave.
        Bomb bomb = PutBomb(3, 3, 1);
        // Empties the cell alone; the bomb stays in the list and goes on being counted.
        Cells.instance!.cells[3, 3].SetActive(false, 0, 0);

        DropSingle(host, 4, 0);
        DropSingle(host, 4, 2);

        // Two drops take it from 1 through 0 to -1, and neither sets it off because its cell is
        // empty.
        Assert.Equal(-1, bomb.Count);
        Assert.Single(Bombs);
        Assert.DoesNotContain("boomBreak", host.SoundNames());
    }

    [Fact]
    public void TheFirstBombToRunOutTakesTheOthersWithItAndTheGameEndsASecondLater()
    {
        using var host = new TestHost();
        // A board on which nothing fits after the move: the explosion must end the game, not the second chance.
        host.PrepareStuckGame(11, best: 5000, score: 120);
        Cells board = Cells.instance!;
        // The stuck board decides which cells of row 3 are filled, so the bombs go on the first
        // two found there.
        int[] filled = Enumerable.Range(0, 8).Where(j => board.cells[3, j].status != 0).ToArray();
        Bomb first = PutBomb(3, filled[0], 1);
        Bomb second = PutBomb(3, filled[1], 3);

        host.PlayLastMove();

        Assert.Empty(Bombs);
        Assert.True(first.Node.IsDestroyed && second.Node.IsDestroyed);
        // Still 3: the first bomb, earlier in the list, ran out before the second was counted
        // down, and the explosion removed both.
        Assert.Equal(3, second.Count);
        PlayedSound boom = SoundManager.Played.Single(s => s.Name == "boomBreak");
        Assert.Equal(1.0f, boom.Volume);
        Assert.True(Data.isPauseGame);
        var end = host.Dump().GetProperty("screen").GetProperty("labels").EnumerateArray().Single(l => l.GetProperty("kind").GetString() == "end");
        // An explosion shows the label at index 2, while an end for lack of moves shows the one at
        // index 0.
        Assert.Equal(MyResources.instance!.endsName[2], end.GetProperty("text").GetString());

        host.WaitUntil(() => Data.isGameOver);
        PlayedSound over = SoundManager.Played.Single(s => s.Name == "over");
        Assert.InRange(over.Time - boom.Time, 0.98, 1.05);
        Assert.DoesNotContain("secondChance", host.OpenScreens());
        host.WaitUntil(() => GameOver.instance!.IsOpen);
        // Looked at again once the game-over screen is open, as an offer could also appear between
        // the end of the game and that screen.
        Assert.DoesNotContain("secondChance", host.OpenScreens());
    }

    [Fact]
    public void ANoMoveEndInBombModeShowsTheNoMoveLabelAndRemovesTheBombs()
    {
        using var host = new TestHost();
        host.PrepareStuckGame(11, best: 5000, score: 120);
        int j = Enumerable.Range(0, 8).First(c => Cells.instance!.cells[3, c].status != 0);
        // A count of 9 is far from running out, so the end can only come from the lack of moves.
        Bomb bomb = PutBomb(3, j, 9);

        host.PlayLastMove();
        // The last move still counts the bomb down, before the player has answered the offer.
        Assert.Equal(8, bomb.Count);
        // Declining the second chance is what ends the game and clears the bombs.
        host.Run("click saveme_no");

        Assert.Empty(Bombs);
        Assert.True(bomb.Node.IsDestroyed);
        Assert.DoesNotContain("boomBreak", host.SoundNames());
        var end = host.Dump().GetProperty("screen").GetProperty("labels").EnumerateArray().Single(l => l.GetProperty("kind").GetString() == "end");
        Assert.Equal(MyResources.instance!.endsName[0], end.GetProperty("text").GetString());
    }

    [Fact]
    public void ABombBouncesWhileAHeldPieceWouldClearItsLineAndSettlesWhenItMovesAway()
    {
        using var host = new TestHost();
        host.StartMode(11);
        host.SetBoard(bottomRowOpen);
        Bomb bomb = PutBomb(0, 2, 5);
        float rest = bomb.Node.LocalPosition.Y;
        Cells board = Cells.instance!;
        // The square at row 0, column 7 fills the one hole in the bottom row, which also holds the
        // bomb. It is only previewed, so no line is cleared.
        var landing = new List<BPoint> { new(0, 7, 1) };

        board.CheckAbilitySpriteCells(landing, 2);
        Assert.True(bomb.isShake);
        host.Run("wait 0.3");
        // The bounce only lifts the bomb above its resting height, by at most 0.08.
        Assert.InRange(bomb.Node.LocalPosition.Y - rest, 0.001f, 0.08f);

        board.ResetAbilitySpriteCells(landing);
        Assert.False(bomb.isShake);
        // The bomb is back at its stored position at once, with no frame run in between; the wait
        // that follows shows it does not move again.
        Assert.Equal(bomb.localPos, bomb.Node.LocalPosition);
        host.Run("wait 0.3");
        Assert.Equal(rest, bomb.Node.LocalPosition.Y);

        // A landing that completes no line through the bomb leaves it still.
        board.CheckAbilitySpriteCells(new List<BPoint> { new(4, 4, 1) }, 2);
        Assert.False(bomb.isShake);
    }

    [Fact]
    public void ASavedBombGameComesBackWithTheLiveCountsAndTheStepCounter()
    {
        using var first = new TestHost();
        first.StartMode(11);
        first.SetBoard(bottomRowOpen);
        PutBomb(0, 1, 7);
        PutBomb(0, 4, 2);
        Manager.instance!.countStep = 3;
        // One drop without a line before saving: the bombs go from 7 and 2 to 6 and 1, and the
        // step counter from 3 to 4.
        DropSingle(first, 4, 0);
        Manager.instance.SaveGameData();

        // Shares the first host's data folder, which is how the saved game reaches it.
        using var second = new TestHost(dataDir: first.DataDir);
        second.StartMode(11);
        Assert.Equal(new[] { (0, 1, 6), (0, 4, 1) }, Bombs.Select(b => (b.IBomb, b.JBomb, b.Count)));
        Assert.All(Bombs, b => Assert.Equal(3, Cells.instance!.cells[b.IBomb, b.JBomb].status));
        Assert.Equal(4, Manager.instance!.countStep);

        // The restored counts are the live ones: the next drop sets off the bomb at 1.
        DropSingle(second, 4, 2);
        Assert.Contains("boomBreak", second.SoundNames());
    }

    [Theory]
    [InlineData(8)]
    [InlineData(9)]
    [InlineData(10)]
    public void OtherModesNeverLayCountOrExplodeBombs(int mode)
    {
        using var host = new TestHost();
        host.StartMode(mode);
        Manager m = Manager.instance!;
        // Well above the six steps that lay a bomb in bomb mode, so a mode that used the counter
        // at all would lay one or change the value.
        m.countStep = 20;
        int n = Data.MATRIX_N;
        // The board size is read from the running mode. The last string is the bottom row, filled
        // but for its right end, so the drops in row 4 complete no line.
        host.SetBoard(Enumerable.Range(0, n).Select(r => r == n - 1 ? new string('#', n - 1) + "." : new string('.', n)).ToArray());
        // A bomb code on a cell is only a filled cell here.
        Cells.instance!.SetActiveCell(true, 1, 3, 0, 0);

        for (int k = 0; k < 3; k++) DropSingle(host, 4, 2 * k);

        Assert.Empty(Bombs);
        Assert.Equal(20, m.countStep);
        Assert.DoesNotContain(host.SoundNames(), s => s.StartsWith("boom", StringComparison.Ordinal));
        // The status is kept as it was set: without a bomb behind it, the code neither counts down
        // nor changes.
        Assert.Equal(3, Cells.instance.cells[0, 0].status);
    }
}
